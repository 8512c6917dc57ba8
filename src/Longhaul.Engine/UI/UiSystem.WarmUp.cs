using Longhaul.Engine.Render;

namespace Longhaul.Engine.UI;

public sealed partial class UiSystem
{
    private readonly List<string> toWarm = new();

    /// <summary>
    /// Asks for the picture of a name, which the interface will show soon for the first time (an advertisement
    /// card's poster), to be drawn once beforehand where nobody sees it: the first draw of a picture uploads it, and
    /// the software rasteriser compiles its way of sampling that kind of picture in the frame that first draws one
    /// (tens of milliseconds). The window's drawer takes such pictures through <see cref="TakePicturesToWarm"/>.
    /// </summary>
    public void WarmBeforeShown(string pictureName)
    {
        if (!toWarm.Contains(pictureName))
        {
            toWarm.Add(pictureName);
        }
    }

    /// <summary>
    /// The pictures asked for by <see cref="WarmBeforeShown"/> that the drawer is to draw once now, into
    /// <paramref name="into"/>: only in a frame that an opaque screen covers (<paramref name="covered"/>), whose own
    /// time nobody sees, and only the pictures that are made already (one still painted on a worker waits for a later
    /// covered frame rather than hold this one up). Each picture is given once.
    /// </summary>
    public void TakePicturesToWarm(List<Texture> into, bool covered)
    {
        into.Clear();
        if (!covered || toWarm.Count == 0)
        {
            return;
        }
        for (var i = 0; i < toWarm.Count; i++)
        {
            if (!runtime.Assets.IsReady(toWarm[i]))
            {
                continue;
            }
            if (runtime.Assets.Load<Texture>(toWarm[i]) is { } picture)
            {
                into.Add(picture);
            }
            toWarm.RemoveAt(i--);
        }
    }
}
