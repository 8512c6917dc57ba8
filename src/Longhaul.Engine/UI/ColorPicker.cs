using System.Numerics;

namespace Longhaul.Engine.UI;

/// <summary>
/// A colour-picker widget: a saturation/value square (saturation left to right, value bottom to top) and a hue bar
/// (hue bottom to top) side by side in its rectangle. Pressing or dragging in either picks; the colour is reported
/// through <see cref="OnValueChanged"/>.
/// </summary>
public sealed class ColorPicker : Graphic, IPointerDownHandler, IDragHandler, IBeginDragHandler
{
    private float hue;
    private float saturation = 1f;
    private float brightness = 1f;
    private float alpha = 1f;
    private int dragging; // 0 none, 1 square, 2 hue bar

    /// <summary>Fires with the picked colour (red, green, blue, alpha) whenever it changes.</summary>
    public UiEvent<Color> OnValueChanged { get; } = new();

    /// <summary>Whether the pointer picks.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>Share of the width taken by the hue bar (default 0.12).</summary>
    public float HueBarWidth { get; set; } = 0.12f;

    /// <summary>Share of the width between the square and the bar (default 0.04).</summary>
    public float Gap { get; set; } = 0.04f;

    /// <summary>Hue, 0 … 1 (red at 0).</summary>
    public float Hue
    {
        get => hue;
        set => SetHsv(value, saturation, brightness, alpha, notify: true);
    }

    /// <summary>Saturation, 0 … 1.</summary>
    public float Saturation
    {
        get => saturation;
        set => SetHsv(hue, value, brightness, alpha, notify: true);
    }

    /// <summary>Value (brightness), 0 … 1.</summary>
    public float Brightness
    {
        get => brightness;
        set => SetHsv(hue, saturation, value, alpha, notify: true);
    }

    /// <summary>Alpha of the picked colour, 0 … 1.</summary>
    public float Alpha
    {
        get => alpha;
        set => SetHsv(hue, saturation, brightness, value, notify: true);
    }

    /// <summary>The picked colour; setting it moves the markers and fires the event on a change.</summary>
    public Color SelectedColor
    {
        get => Color.FromHsv(hue, saturation, brightness, alpha);
        set => SetColor(value, notify: true);
    }

    /// <summary>The fully saturated, full-value colour of the current hue (the square's top-right corner).</summary>
    public Color HueColor => Color.FromHsv(hue, 1f, 1f);

    /// <summary>Sets the picked colour without firing the event.</summary>
    public void SetColorWithoutNotify(Color color) => SetColor(color, notify: false);

    private void SetColor(Color color, bool notify)
    {
        var (h, s, v) = color.ToHsv();
        // A grey has no hue of its own: keep the bar where it is.
        if (s <= 1e-6f || v <= 1e-6f)
        {
            h = hue;
        }
        SetHsv(h, s, v, color.A, notify);
    }

    private void SetHsv(float h, float s, float v, float a, bool notify)
    {
        var before = SelectedColor;
        hue = float.IsFinite(h) ? Math.Clamp(h, 0f, 1f) : 0f;
        saturation = float.IsFinite(s) ? Math.Clamp(s, 0f, 1f) : 0f;
        brightness = float.IsFinite(v) ? Math.Clamp(v, 0f, 1f) : 0f;
        alpha = float.IsFinite(a) ? Math.Clamp(a, 0f, 1f) : 1f;
        if (notify && Owner is not null && SelectedColor != before)
        {
            OnValueChanged.Invoke(SelectedColor, Runtime.Log);
        }
    }

    /// <summary>The saturation/value square in the widget's own units.</summary>
    public Rect SquareArea
    {
        get
        {
            var r = Layout.Rect;
            var w = r.Width * Math.Clamp(1f - HueBarWidth - Gap, 0.1f, 1f);
            return new Rect(r.X, r.Y, w, r.Height);
        }
    }

    /// <summary>The hue bar in the widget's own units.</summary>
    public Rect HueArea
    {
        get
        {
            var r = Layout.Rect;
            var w = r.Width * Math.Clamp(HueBarWidth, 0f, 0.9f);
            return new Rect(r.XMax - w, r.Y, w, r.Height);
        }
    }

    private bool CanPick => Interactable && IsActiveAndEnabled && CanvasGroup.Resolve(Owner).Interactable;

    /// <inheritdoc/>
    public void OnPointerDown(PointerEventData e)
    {
        dragging = 0;
        if (!CanPick || !Layout.TryToLocal(e.Position, out var p))
        {
            return;
        }
        if (HueArea.Contains(p))
        {
            dragging = 2;
        }
        else if (p.X <= SquareArea.XMax)
        {
            dragging = 1;
        }
        Pick(p);
    }

    /// <inheritdoc/>
    public void OnBeginDrag(PointerEventData e)
    {
    }

    /// <inheritdoc/>
    public void OnDrag(PointerEventData e)
    {
        if (CanPick && dragging != 0 && Layout.TryToLocal(e.Position, out var p))
        {
            Pick(p);
        }
    }

    private void Pick(Vector2 p)
    {
        if (dragging == 1)
        {
            var sq = SquareArea;
            var s = sq.Width > 0 ? (p.X - sq.X) / sq.Width : 0f;
            var v = sq.Height > 0 ? (p.Y - sq.Y) / sq.Height : 0f;
            SetHsv(hue, s, v, alpha, notify: true);
        }
        else if (dragging == 2)
        {
            var bar = HueArea;
            var h = bar.Height > 0 ? (p.Y - bar.Y) / bar.Height : 0f;
            SetHsv(h, saturation, brightness, alpha, notify: true);
        }
    }
}
