using System.Numerics;

namespace Longhaul.Engine.UI;

/// <summary>Which way a slider's value grows.</summary>
public enum SliderDirection
{
    LeftToRight, RightToLeft, BottomToTop, TopToBottom,
}

/// <summary>
/// A value between <see cref="MinValue"/> and <see cref="MaxValue"/> set by pressing or dragging along the slider.
/// Its fill rectangle stretches from the start to the value and its handle sits at the value.
/// </summary>
public sealed class Slider : Selectable, IDragHandler, IBeginDragHandler
{
    private float minValue;
    private float maxValue = 1f;
    private float value;
    private bool wholeNumbers;
    private Vector2 grabOffset;

    /// <summary>Fires with the new value whenever it changes (by the pointer or by code).</summary>
    public UiEvent<float> OnValueChanged { get; } = new();

    /// <summary>The rectangle stretched from the start to the value (its anchors are set by the slider), or null.</summary>
    public UiRect? FillRect { get; set; }

    /// <summary>The handle placed at the value (its anchors are set by the slider), or null.</summary>
    public UiRect? HandleRect { get; set; }

    /// <summary>Which way the value grows.</summary>
    public SliderDirection Direction { get; set; } = SliderDirection.LeftToRight;

    /// <summary>The smallest value.</summary>
    public float MinValue
    {
        get => minValue;
        set
        {
            minValue = value;
            Set(this.value, notify: true);
        }
    }

    /// <summary>The largest value.</summary>
    public float MaxValue
    {
        get => maxValue;
        set
        {
            maxValue = value;
            Set(this.value, notify: true);
        }
    }

    /// <summary>Round the value to whole numbers.</summary>
    public bool WholeNumbers
    {
        get => wholeNumbers;
        set
        {
            wholeNumbers = value;
            Set(this.value, notify: true);
        }
    }

    /// <summary>The value, kept within the range (and whole when asked); setting it fires <see cref="OnValueChanged"/> on a change.</summary>
    public float Value
    {
        get => value;
        set => Set(value, notify: true);
    }

    /// <summary>The value as 0 … 1 of the range.</summary>
    public float NormalizedValue
    {
        get => MathF.Abs(maxValue - minValue) < 1e-12f ? 0f : Math.Clamp((value - minValue) / (maxValue - minValue), 0f, 1f);
        set => Value = minValue + (maxValue - minValue) * Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Sets the value without firing the event (the visuals follow).</summary>
    public void SetValueWithoutNotify(float newValue) => Set(newValue, notify: false);

    private float Clamp(float v)
    {
        if (!float.IsFinite(v))
        {
            v = minValue;
        }
        var lo = MathF.Min(minValue, maxValue);
        var hi = MathF.Max(minValue, maxValue);
        v = Math.Clamp(v, lo, hi);
        return wholeNumbers ? MathF.Round(v) : v;
    }

    private void Set(float newValue, bool notify)
    {
        var v = Clamp(newValue);
        var changed = v != value;
        value = v;
        UpdateVisuals();
        if (changed && notify && Owner is not null)
        {
            OnValueChanged.Invoke(value, Runtime.Log);
        }
    }

    private int Axis => Direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft ? 0 : 1;

    private bool Reversed => Direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;

    /// <summary>Places the fill and the handle for the current value.</summary>
    public void UpdateVisuals()
    {
        var n = NormalizedValue;
        if (FillRect is { } fill)
        {
            var min = fill.AnchorMin;
            var max = fill.AnchorMax;
            SetAxis(ref min, Reversed ? 1f - n : 0f);
            SetAxis(ref max, Reversed ? 1f : n);
            fill.AnchorMin = min;
            fill.AnchorMax = max;
        }
        if (HandleRect is { } handle)
        {
            var min = handle.AnchorMin;
            var max = handle.AnchorMax;
            var at = Reversed ? 1f - n : n;
            SetAxis(ref min, at);
            SetAxis(ref max, at);
            handle.AnchorMin = min;
            handle.AnchorMax = max;
        }
    }

    private void SetAxis(ref Vector2 v, float x)
    {
        if (Axis == 0)
        {
            v.X = x;
        }
        else
        {
            v.Y = x;
        }
    }

    // The area the pointer moves along: the handle's parent, else the fill's parent, else the slider itself.
    private UiLayout TrackLayout()
    {
        var track = HandleRect?.Transform.Parent?.Owner ?? FillRect?.Transform.Parent?.Owner ?? Owner;
        return UiRect.LayoutOf(track);
    }

    private void Follow(Vector2 screen)
    {
        var track = TrackLayout();
        if (!track.TryToLocal(screen, out var local))
        {
            return;
        }
        local -= grabOffset;
        var r = track.Rect;
        var t = Axis == 0
            ? (r.Width > 0 ? (local.X - r.X) / r.Width : 0f)
            : (r.Height > 0 ? (local.Y - r.Y) / r.Height : 0f);
        t = Math.Clamp(t, 0f, 1f);
        NormalizedValue = Reversed ? 1f - t : t;
    }

    /// <inheritdoc/>
    public override void OnPointerDown(PointerEventData e)
    {
        if (!IsInteractable())
        {
            return;
        }
        base.OnPointerDown(e);
        grabOffset = Vector2.Zero;
        // Grabbing the handle keeps it under the finger instead of jumping its centre there.
        if (HandleRect is { } handle && handle.Contains(e.Position))
        {
            var track = TrackLayout();
            if (track.TryToLocal(e.Position, out var local) && track.TryToLocal(handle.Layout.ScreenCenter, out var centre))
            {
                grabOffset = local - centre;
            }
            return;
        }
        Follow(e.Position);
    }

    /// <inheritdoc/>
    public void OnBeginDrag(PointerEventData e)
    {
    }

    /// <inheritdoc/>
    public void OnDrag(PointerEventData e)
    {
        if (IsInteractable() && e.IsPressed)
        {
            Follow(e.Position);
        }
    }

    /// <inheritdoc/>
    protected internal override void OnEnable()
    {
        base.OnEnable();
        UpdateVisuals();
    }
}
