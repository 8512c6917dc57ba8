using System.Numerics;
using Longhaul.Engine;
using Longhaul.Engine.UI;

namespace Longhaul.Content.Play;

/// <summary>Small helpers that lay out the driving screen's widgets on a 1280 × 720 reference canvas.</summary>
internal static class Widgets
{
    public static readonly Color Ink = new(0.96f, 0.97f, 1f, 1f);
    public static readonly Color Muted = new(0.72f, 0.76f, 0.84f, 1f);
    public static readonly Color Bar = new(0.06f, 0.08f, 0.12f, 0.78f);
    public static readonly Color Card = new(0.09f, 0.11f, 0.16f, 0.94f);
    public static readonly Color Accent = new(0.98f, 0.72f, 0.10f, 1f);
    public static readonly Color Go = new(0.20f, 0.66f, 0.33f, 1f);
    public static readonly Color Stop = new(0.78f, 0.20f, 0.18f, 1f);
    public static readonly Color Neutral = new(0.24f, 0.29f, 0.38f, 0.92f);

    /// <summary>An object with a rectangle anchored in its parent.</summary>
    public static SceneObject Rect(Scene scene, string name, SceneObject parent, Vector2 anchorMin, Vector2 anchorMax,
        Vector2 pivot, Vector2 position, Vector2 size)
    {
        var obj = scene.Create(name, parent);
        obj.AddComponent(new UiRect
        {
            AnchorMin = anchorMin,
            AnchorMax = anchorMax,
            Pivot = pivot,
            AnchoredPosition = position,
            SizeDelta = size,
        });
        return obj;
    }

    /// <summary>A rectangle at one anchor point of its parent, of a fixed size.</summary>
    public static SceneObject At(Scene scene, string name, SceneObject parent, Vector2 anchor, Vector2 position, Vector2 size) =>
        Rect(scene, name, parent, anchor, anchor, anchor, position, size);

    /// <summary>A rectangle filling its parent, less a margin.</summary>
    public static SceneObject Fill(Scene scene, string name, SceneObject parent, float margin = 0) =>
        Rect(scene, name, parent, Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, new Vector2(-2 * margin));

    /// <summary>A coloured panel.</summary>
    public static Image Panel(SceneObject obj, Color color, bool blocksPointers = true)
    {
        var image = obj.AddComponent<Image>();
        image.Color = color;
        image.RaycastTarget = blocksPointers;
        return image;
    }

    /// <summary>A text label filling a rectangle.</summary>
    public static Text Label(SceneObject obj, string text, float size, TextAlignment alignment, Color? color = null, bool bold = false)
    {
        var label = obj.AddComponent<Text>();
        label.Value = text;
        label.FontSize = size;
        label.Alignment = alignment;
        label.Color = color ?? Ink;
        label.Bold = bold;
        label.Wrap = false;
        label.RaycastTarget = false;
        return label;
    }

    /// <summary>A caption above a value, in a box at an anchor; returns the value label.</summary>
    public static Text Readout(Scene scene, string name, SceneObject parent, Vector2 anchor, Vector2 position, float width, string caption)
    {
        var box = At(scene, name, parent, anchor, position, new Vector2(width, 52));
        Label(Rect(scene, "Caption", box, new Vector2(0, 0.58f), Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero),
            caption, 14, TextAlignment.MiddleLeft, Muted);
        return Label(Rect(scene, "Value", box, Vector2.Zero, new Vector2(1, 0.62f), new Vector2(0.5f), Vector2.Zero, Vector2.Zero),
            "", 24, TextAlignment.MiddleLeft, Ink, bold: true);
    }

    /// <summary>A button with a caption that calls <paramref name="click"/>.</summary>
    public static Button Button(SceneObject obj, string caption, Color color, Action click, float fontSize = 22)
    {
        Panel(obj, color);
        var button = obj.AddComponent<Button>();
        button.OnClick.Add(click);
        Label(Fill(obj.Scene, "Caption", obj, 4), caption, fontSize, TextAlignment.MiddleCenter, Ink, bold: true);
        return button;
    }

    /// <summary>A button held down: <paramref name="press"/> when pressed, <paramref name="release"/> when let go.</summary>
    public static Button Hold(SceneObject obj, string caption, Color color, Action press, Action release, float fontSize = 22)
    {
        Panel(obj, color);
        var button = obj.AddComponent<Button>();
        button.OnPress.Add(press);
        button.OnRelease.Add(release);
        Label(Fill(obj.Scene, "Caption", obj, 4), caption, fontSize, TextAlignment.MiddleCenter, Ink, bold: true);
        return button;
    }
}
