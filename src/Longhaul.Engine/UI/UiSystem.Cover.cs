using System.Numerics;
using Longhaul.Engine.Render;

namespace Longhaul.Engine.UI;

public sealed partial class UiSystem
{
    private readonly List<UiDrawItem> coverItems = new();

    /// <summary>
    /// True when an opaque plain element (a loading screen, a faded-out screen, a full panel) covers the whole screen,
    /// so nothing drawn beneath it can be seen. The pictures of the elements drawn above the topmost cover are added
    /// to <paramref name="shownAbove"/> (a render texture among them still has to be drawn).
    /// </summary>
    public bool IsScreenCovered(HashSet<Texture>? shownAbove = null)
    {
        shownAbove?.Clear();
        CollectDrawList(coverItems);
        for (var i = coverItems.Count - 1; i >= 0; i--)
        {
            var item = coverItems[i];
            if (Covers(item))
            {
                coverItems.Clear();
                return true;
            }
            if (shownAbove is not null && item.Graphic is Image image && image.ResolvePicture() is { } picture)
            {
                shownAbove.Add(picture);
            }
        }
        shownAbove?.Clear();
        coverItems.Clear();
        return false;
    }

    // A plain, fully opaque, unrotated rectangle over every pixel. Pictures are left out: their pixels may be transparent.
    private bool Covers(UiDrawItem item)
    {
        if (item.Graphic is not Image image || item.Color.A < 0.999f || image.ResolvePicture() is not null
            || (image.FillMethod != FillMethod.None && image.FillAmount < 1f))
        {
            return false;
        }
        var m = item.Layout.ToScreen;
        if (MathF.Abs(m.M12) > 1e-4f || MathF.Abs(m.M21) > 1e-4f)
        {
            return false;
        }
        var (bl, _, tr, _) = item.Layout.ScreenCorners;
        const float Slack = 0.5f;
        return MathF.Min(bl.X, tr.X) <= Slack && MathF.Min(bl.Y, tr.Y) <= Slack
            && MathF.Max(bl.X, tr.X) >= ScreenWidth - Slack && MathF.Max(bl.Y, tr.Y) >= ScreenHeight - Slack;
    }
}
