using System.Numerics;
using Longhaul.Engine.Render;

namespace Longhaul.Engine.UI;

public sealed partial class UiSystem
{
    private readonly List<UiDrawItem> coverItems = new();

    /// <summary>
    /// True when an opaque plain element (a loading screen, a faded-out screen, a full panel) covers the whole screen,
    /// so nothing drawn beneath it can be seen. The pictures of the elements drawn above the topmost cover are added
    /// to <paramref name="shownAbove"/> (a render texture among them still has to be drawn). When the screen is not
    /// covered, <paramref name="opaqueAreas"/> is given the parts of it that opaque elements hide (see
    /// <see cref="OpaqueArea"/>): the whole interface is drawn after the world, so the world need not be shaded there.
    /// </summary>
    public bool IsScreenCovered(HashSet<Texture>? shownAbove = null, List<Rect>? opaqueAreas = null)
    {
        shownAbove?.Clear();
        opaqueAreas?.Clear();
        CollectDrawList(coverItems);
        for (var i = coverItems.Count - 1; i >= 0; i--)
        {
            var item = coverItems[i];
            if (PlainOpaqueArea(item, plainOnly: true) is { } area && CoversScreen(area))
            {
                coverItems.Clear();
                opaqueAreas?.Clear();
                return true;
            }
            if (shownAbove is not null && item.Graphic is Image image && image.ResolvePicture() is { } picture)
            {
                shownAbove.Add(picture);
            }
            if (opaqueAreas is not null && OpaqueArea(item) is { } hidden)
            {
                opaqueAreas.Add(hidden);
            }
        }
        shownAbove?.Clear();
        coverItems.Clear();
        return false;
    }

    /// <summary>Pixels shaved off each side of an opaque area: a filter over the finished picture reads a little way across its edge.</summary>
    public const float OpaqueInset = 2f;

    /// <summary>Smallest width and height in pixels of an opaque area worth keeping the world from.</summary>
    public const float OpaqueMinSide = 24f;

    /// <summary>
    /// The screen rectangle (pixels from the bottom-left) that an element hides, or null: a plain, fully opaque,
    /// unrotated element, or one showing a render texture whole (a mirror, the map), shrunk by
    /// <see cref="OpaqueInset"/> on every side and kept only when still <see cref="OpaqueMinSide"/> wide and high.
    /// </summary>
    public Rect? OpaqueArea(UiDrawItem item)
    {
        if (PlainOpaqueArea(item, plainOnly: false) is not { } area)
        {
            return null;
        }
        var min = Vector2.Max(new Vector2(area.XMin, area.YMin), Vector2.Zero) + new Vector2(OpaqueInset);
        var max = Vector2.Min(new Vector2(area.XMax, area.YMax), new Vector2(ScreenWidth, ScreenHeight)) - new Vector2(OpaqueInset);
        return max.X - min.X >= OpaqueMinSide && max.Y - min.Y >= OpaqueMinSide ? Rect.FromMinMax(min, max) : null;
    }

    // The screen rectangle of a fully opaque, unrotated image, or null: a plain one (no picture, whole fill), or, when
    // not plainOnly, one showing a render texture. Other pictures are left out: their pixels may be transparent.
    private static Rect? PlainOpaqueArea(UiDrawItem item, bool plainOnly)
    {
        if (item.Graphic is not Image image || item.Color.A < 0.999f
            || (image.FillMethod != FillMethod.None && image.FillAmount < 1f))
        {
            return null;
        }
        var picture = image.ResolvePicture();
        if (picture is not null && (plainOnly || picture is not RenderTexture || image.PreserveAspect))
        {
            return null;
        }
        var m = item.Layout.ToScreen;
        if (MathF.Abs(m.M12) > 1e-4f || MathF.Abs(m.M21) > 1e-4f)
        {
            return null;
        }
        var (bl, _, tr, _) = item.Layout.ScreenCorners;
        return Rect.FromMinMax(Vector2.Min(bl, tr), Vector2.Max(bl, tr));
    }

    private bool CoversScreen(Rect area)
    {
        const float Slack = 0.5f;
        return area.XMin <= Slack && area.YMin <= Slack && area.XMax >= ScreenWidth - Slack && area.YMax >= ScreenHeight - Slack;
    }
}
