using System.Numerics;
using Longhaul.Engine;
using Longhaul.Engine.Render;
using Longhaul.Engine.UI;
using Raylib_cs;
using EColor = Longhaul.Engine.Color;
using EImage = Longhaul.Engine.UI.Image;
using RColor = Raylib_cs.Color;

namespace Longhaul.Desktop.Ui;

/// <summary>
/// Draws the engine's interface (every live canvas, in sort order, back to front) with raylib: images as
/// textured or plain triangles (fills, radial fills, rotation and kept proportions come from
/// <see cref="UiGeometry"/>), texts, and the colour picker. The window host calls <see cref="Draw"/> once per frame
/// between BeginDrawing and EndDrawing, after the 3D view; <see cref="Shutdown"/> before closing the window.
/// The engine's bottom-left, y-up pixels become raylib's top-left ones here.
/// </summary>
public static class UiDrawer
{
    private static readonly List<UiDrawItem> Items = new();
    private static readonly List<UiVertex> Triangles = new();
    private static readonly List<Texture> Warm = new();
    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<Text, TextLines> TextCache = new();
    private static readonly UiTextures Textures = new();
    private static readonly UiFonts Fonts = new();

    /// <summary>The interface's letters, which the 3D drawer also writes world texts with.</summary>
    internal static UiFonts SharedFonts => Fonts;

    /// <summary>
    /// Supplies the GPU texture of an engine texture from the 3D drawer's cache (it must for render textures,
    /// which only the 3D drawer renders into); null or a null answer lets the interface upload the texture itself.
    /// </summary>
    public static Func<Texture, UiTexture?>? TextureSource { get; set; }

    /// <summary>A TrueType file for the interface's letters, tried before the system's (set before the first draw).</summary>
    public static string? FontFile
    {
        get => Fonts.PreferredFile;
        set => Fonts.PreferredFile = value;
    }

    /// <summary>Draw letters with raylib's built-in font only (set before the first draw; for machines without fonts and for tests).</summary>
    public static bool UseBuiltInFont
    {
        get => Fonts.BuiltInOnly;
        set => Fonts.BuiltInOnly = value;
    }

    /// <summary>Number of interface elements drawn in the last frame.</summary>
    public static int DrawnElements { get; private set; }

    /// <summary>
    /// Draws the interface of <paramref name="runtime"/> over whatever is on the screen, for a window of
    /// <paramref name="screenWidth"/> × <paramref name="screenHeight"/> pixels (which it also gives the interface).
    /// Needs an open window, inside BeginDrawing / EndDrawing.
    /// </summary>
    public static void Draw(Runtime runtime, int screenWidth, int screenHeight)
    {
        var ui = runtime.UI;
        ui.SetScreenSize(screenWidth, screenHeight);
        ui.CollectDrawList(Items);
        DrawnElements = 0;
        ui.TakePicturesToWarm(Warm, runtime.Render.ScreenCovered);
        if (Items.Count == 0 && Warm.Count == 0)
        {
            return;
        }
        // Fills may wind either way; the interface is flat, so nothing needs culling.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthTest();
        foreach (var picture in Warm)
        {
            WarmUp(runtime, picture, screenHeight);
        }
        foreach (var item in Items)
        {
            if (item.Color.A <= 0.002f && item.Graphic is not ColorPicker)
            {
                continue;
            }
            try
            {
                switch (item.Graphic)
                {
                    case EImage image:
                        DrawImage(runtime, image, item, screenHeight);
                        break;
                    case Text text:
                        DrawText(text, item, screenHeight);
                        break;
                    case ColorPicker picker:
                        DrawPicker(picker, item, screenHeight);
                        break;
                    default:
                        continue;
                }
                DrawnElements++;
            }
            catch (Exception ex)
            {
                runtime.Log.Error($"Drawing {item.Graphic} failed: {ex.Message}");
            }
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Items.Clear();
    }

    /// <summary>Releases the fonts and textures the interface loaded; call before closing the window.</summary>
    public static void Shutdown()
    {
        Textures.Clear();
        Fonts.Unload();
    }

    private static void DrawImage(Runtime runtime, EImage image, UiDrawItem item, int screenHeight)
    {
        var picture = image.ResolvePicture();
        UiTexture? gpu = null;
        if (picture is not null)
        {
            gpu = TextureSource?.Invoke(picture) ?? Textures.Get(picture, runtime.Log);
        }
        var aspect = 0f;
        if (gpu is { } g && g.Texture.Height > 0)
        {
            aspect = g.Texture.Width / (float)g.Texture.Height;
        }
        else if (picture is { Width: > 0, Height: > 0 })
        {
            aspect = picture.Width / (float)picture.Height;
        }
        Triangles.Clear();
        UiGeometry.BuildImage(image, item.Layout, item.Color, aspect, Triangles);
        if (picture is not null && gpu is null)
        {
            return; // a render target the 3D drawer has not made yet
        }
        Submit(Triangles, gpu, screenHeight);
    }

    // A picture shown soon for the first time, drawn now under the covering screen as it will be drawn then but fully
    // transparent: its upload and the rasteriser's first draw of its kind happen in a frame nobody watches.
    private static void WarmUp(Runtime runtime, Texture picture, int screenHeight)
    {
        if ((TextureSource?.Invoke(picture) ?? Textures.Get(picture, runtime.Log)) is not { } gpu)
        {
            return;
        }
        Triangles.Clear();
        var clear = new EColor(1, 1, 1, 0);
        Triangles.AddRange([
            new UiVertex(new Vector2(0, 0), new Vector2(0, 0), clear), new UiVertex(new Vector2(16, 0), new Vector2(1, 0), clear),
            new UiVertex(new Vector2(16, 16), new Vector2(1, 1), clear)]);
        Submit(Triangles, gpu, screenHeight);
        Rlgl.DrawRenderBatchActive();
    }

    private static void Submit(List<UiVertex> triangles, UiTexture? texture, int screenHeight)
    {
        if (triangles.Count == 0)
        {
            return;
        }
        var id = texture?.Texture.Id ?? Rlgl.GetTextureIdDefault();
        var flip = texture?.TopRowFirst ?? false;
        var start = 0;
        while (start < triangles.Count)
        {
            // Each triangle goes as a quad with its last corner twice: rlgl keeps a texture only within
            // quad batches (beginning another mode resets it), which is how raylib draws its own textured shapes.
            var count = Math.Min(triangles.Count - start, 3 * 1024);
            Rlgl.CheckRenderBatchLimit(count / 3 * 4);
            Rlgl.SetTexture(id);
            Rlgl.Begin(DrawMode.Quads);
            for (var i = start; i < start + count; i += 3)
            {
                Emit(triangles[i], flip, screenHeight);
                Emit(triangles[i + 1], flip, screenHeight);
                Emit(triangles[i + 2], flip, screenHeight);
                Emit(triangles[i + 2], flip, screenHeight);
            }
            Rlgl.End();
            Rlgl.SetTexture(0);
            start += count;
        }
    }

    private static void Emit(UiVertex v, bool flip, int screenHeight)
    {
        var c = ToRaylib(v.Color);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.TexCoord2f(v.Uv.X, flip ? 1f - v.Uv.Y : v.Uv.Y);
        Rlgl.Vertex2f(v.Position.X, screenHeight - v.Position.Y);
    }

    private static void DrawText(Text text, UiDrawItem item, int screenHeight)
    {
        if (string.IsNullOrEmpty(text.Value))
        {
            return;
        }
        var layout = item.Layout;
        var rect = layout.Rect;
        var pixelsPerUnit = layout.ScreenScale.Y;
        if (pixelsPerUnit <= 0)
        {
            return;
        }
        var widthScale = layout.ScreenScale.X / pixelsPerUnit;
        var maxWidth = rect.Width * pixelsPerUnit * widthScale;
        var cache = TextCache.GetOrCreateValue(text);
        if (!cache.Matches(text, pixelsPerUnit, maxWidth))
        {
            cache.Fill(text, pixelsPerUnit, maxWidth, rect.Height);
        }
        var drawSize = cache.DrawSize;
        var lines = cache.Lines;
        var widths = cache.Widths;
        var unitSize = drawSize / pixelsPerUnit; // the letter height in the element's own units
        var lineHeight = unitSize * text.LineSpacing;
        var blockHeight = unitSize + lineHeight * (lines.Length - 1);
        var va = text.VerticalAnchor;
        var ha = text.HorizontalAnchor;
        var top = rect.Y + va * rect.Height + (1 - va) * blockHeight;
        var rotation = -layout.ScreenRotation;
        var color = ToRaylib(item.Color);
        for (var i = 0; i < lines.Length; i++)
        {
            var line = lines[i];
            if (line.Length == 0)
            {
                continue;
            }
            var width = widths[i] / pixelsPerUnit / widthScale;
            var local = new Vector2(rect.X + (rect.Width - width) * ha, top - lineHeight * i);
            var screen = layout.ToScreenPoint(local);
            var at = new Vector2(screen.X, screenHeight - screen.Y);
            Fonts.Draw(line, at, rotation, drawSize, color);
            if (text.Bold)
            {
                var nudge = Vector2.Transform(new Vector2(MathF.Max(1f, drawSize / 28f), 0), Matrix3x2.CreateRotation(rotation * MathUtil.Deg2Rad));
                Fonts.Draw(line, at + nudge, rotation, drawSize, color);
            }
        }
    }

    // Wrapped lines of a text, kept until its string, size, width or wrapping changes (measuring every frame would churn).
    private sealed class TextLines
    {
        private string value = "";
        private float fontSize = -1, lineSpacing, minSize, scale, width;
        private bool wrap, bestFit;

        public float DrawSize;
        public string[] Lines = [];
        public float[] Widths = [];

        public bool Matches(Text t, float pixelsPerUnit, float maxWidth) =>
            string.Equals(value, t.Value, StringComparison.Ordinal) && fontSize == t.FontSize && wrap == t.Wrap && bestFit == t.BestFit
            && lineSpacing == t.LineSpacing && minSize == t.MinFontSize && scale == pixelsPerUnit && MathF.Abs(width - maxWidth) < 0.25f;

        public void Fill(Text t, float pixelsPerUnit, float maxWidth, float height)
        {
            value = t.Value;
            fontSize = t.FontSize;
            wrap = t.Wrap;
            bestFit = t.BestFit;
            lineSpacing = t.LineSpacing;
            minSize = t.MinFontSize;
            scale = pixelsPerUnit;
            width = maxWidth;
            var size = t.FontSize;
            while (true)
            {
                var ds = Fonts.DrawSize(size * pixelsPerUnit);
                DrawSize = ds;
                UiGeometry.WrapText(t.Value, maxWidth, t.Wrap, s => Fonts.Measure(s, ds), Scratch);
                if (!t.BestFit || size <= t.MinFontSize)
                {
                    break;
                }
                var fits = Scratch.Count * size * t.LineSpacing <= height + 0.01f;
                foreach (var line in Scratch)
                {
                    fits &= Fonts.Measure(line, ds) <= maxWidth + 0.5f;
                }
                if (fits)
                {
                    break;
                }
                size = MathF.Max(t.MinFontSize, size - 1f);
            }
            Lines = Scratch.ToArray();
            Widths = new float[Lines.Length];
            for (var i = 0; i < Lines.Length; i++)
            {
                Widths[i] = Fonts.Measure(Lines[i], DrawSize);
            }
        }

        private static readonly List<string> Scratch = new();
    }

    private static void DrawPicker(ColorPicker picker, UiDrawItem item, int screenHeight)
    {
        var layout = item.Layout;
        var tint = item.Color;
        Triangles.Clear();
        var sq = picker.SquareArea;
        // Saturation grows to the right, value upwards: white top-left, the hue top-right, black along the bottom.
        Quad(layout, sq, EColor.Black * tint, EColor.Black * tint, picker.HueColor * tint, EColor.White * tint);
        var bar = picker.HueArea;
        for (var k = 0; k < 6; k++)
        {
            var y0 = bar.Y + bar.Height * k / 6f;
            var y1 = bar.Y + bar.Height * (k + 1) / 6f;
            var c0 = EColor.FromHsv(k / 6f, 1, 1) * tint;
            var c1 = EColor.FromHsv((k + 1) / 6f, 1, 1) * tint;
            Quad(layout, new Rect(bar.X, y0, bar.Width, y1 - y0), c0, c0, c1, c1);
        }
        // Markers: a ring on the square and a bar across the hue strip, dark inside light so they show on any colour.
        var at = new Vector2(sq.X + sq.Width * picker.Saturation, sq.Y + sq.Height * picker.Brightness);
        var scale = layout.ScreenScale.Y;
        var hy = bar.Y + bar.Height * picker.Hue;
        var thick = 2f / MathF.Max(scale, 0.01f);
        var white = EColor.White * tint;
        var black = EColor.Black * tint;
        Quad(layout, new Rect(bar.X - thick, hy - thick * 1.5f, bar.Width + 2 * thick, thick * 3), black, black, black, black);
        Quad(layout, new Rect(bar.X - thick, hy - thick * 0.5f, bar.Width + 2 * thick, thick), white, white, white, white);
        Submit(Triangles, null, screenHeight);
        var p = layout.ToScreenPoint(at);
        var centre = new Vector2(p.X, screenHeight - p.Y);
        var r = MathF.Max(4f, 6f * scale);
        Raylib.DrawRing(centre, r - 1.5f, r + 1.5f, 0, 360, 24, ToRaylib(black));
        Raylib.DrawRing(centre, r - 0.5f, r + 0.5f, 0, 360, 24, ToRaylib(white));
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
    }

    // A rectangle in the element's own units with a colour per corner (bottom-left, bottom-right, top-right, top-left).
    private static void Quad(UiLayout layout, Rect r, EColor bl, EColor br, EColor tr, EColor tl)
    {
        var a = new UiVertex(layout.ToScreenPoint(new Vector2(r.XMin, r.YMin)), Vector2.Zero, bl);
        var b = new UiVertex(layout.ToScreenPoint(new Vector2(r.XMax, r.YMin)), Vector2.Zero, br);
        var c = new UiVertex(layout.ToScreenPoint(new Vector2(r.XMax, r.YMax)), Vector2.Zero, tr);
        var d = new UiVertex(layout.ToScreenPoint(new Vector2(r.XMin, r.YMax)), Vector2.Zero, tl);
        Triangles.AddRange([a, b, c, a, c, d]);
    }

    /// <summary>An engine colour as raylib's 8-bit colour.</summary>
    public static RColor ToRaylib(EColor c) => new(EColor.ToByte(c.R), EColor.ToByte(c.G), EColor.ToByte(c.B), EColor.ToByte(c.A));
}
