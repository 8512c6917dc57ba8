namespace Longhaul.Engine.UI;

/// <summary>
/// Base of the widgets the pointer works (buttons, toggles, sliders): interactable or not, and tinting their
/// target graphic by state (normal, highlighted, pressed, disabled).
/// </summary>
public abstract class Selectable : Component, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler
{
    private Graphic? targetGraphic;
    private int pressCount;
    private int hoverCount;

    /// <summary>Whether the widget reacts; a non-interactable widget shows the disabled tint and fires nothing.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>The graphic that shows the widget's state; by default the graphic on the same object.</summary>
    public Graphic? TargetGraphic
    {
        get => targetGraphic ??= GetComponent<Graphic>();
        set
        {
            if (targetGraphic is not null && targetGraphic != value)
            {
                targetGraphic.Tint = Color.White;
            }
            targetGraphic = value;
        }
    }

    /// <summary>Tint at rest.</summary>
    public Color NormalColor { get; set; } = Color.White;

    /// <summary>Tint while the mouse is over the widget.</summary>
    public Color HighlightedColor { get; set; } = new(0.96f, 0.96f, 0.96f, 1f);

    /// <summary>Tint while pressed.</summary>
    public Color PressedColor { get; set; } = new(0.78f, 0.78f, 0.78f, 1f);

    /// <summary>Tint while not interactable.</summary>
    public Color DisabledColor { get; set; } = new(0.78f, 0.78f, 0.78f, 0.5f);

    /// <summary>True while a pointer that went down on the widget is held.</summary>
    public bool IsPressed => pressCount > 0;

    /// <summary>True while a pointer is over the widget.</summary>
    public bool IsHovered => hoverCount > 0;

    /// <summary>Interactable itself and not under a non-interactable transparency group, on a live object.</summary>
    public bool IsInteractable() => Interactable && IsActiveAndEnabled && CanvasGroup.Resolve(Owner).Interactable;

    /// <summary>The tint for the current state.</summary>
    public Color CurrentTint =>
        !IsInteractable() ? DisabledColor : IsPressed ? PressedColor : IsHovered ? HighlightedColor : NormalColor;

    internal void ApplyTint()
    {
        if (TargetGraphic is { } g)
        {
            g.Tint = CurrentTint;
        }
    }

    /// <inheritdoc/>
    public virtual void OnPointerDown(PointerEventData e)
    {
        if (IsInteractable())
        {
            pressCount++;
        }
    }

    /// <inheritdoc/>
    public virtual void OnPointerUp(PointerEventData e)
    {
        if (pressCount > 0)
        {
            pressCount--;
        }
    }

    /// <inheritdoc/>
    public virtual void OnPointerEnter(PointerEventData e) => hoverCount++;

    /// <inheritdoc/>
    public virtual void OnPointerExit(PointerEventData e) => hoverCount = Math.Max(0, hoverCount - 1);

    /// <summary>Counts a press that did not come from a pointer (a key driving an on-screen button).</summary>
    protected void HoldPress() => pressCount++;

    /// <summary>Ends a press that did not come from a pointer.</summary>
    protected void EndPress() => pressCount = Math.Max(0, pressCount - 1);

    /// <inheritdoc/>
    protected internal override void OnEnable() => Runtime.UI.AddSelectable(this);

    /// <inheritdoc/>
    protected internal override void OnDisable()
    {
        pressCount = 0;
        hoverCount = 0;
        Runtime.UI.RemoveSelectable(this);
        if (targetGraphic is not null)
        {
            targetGraphic.Tint = Color.White;
        }
    }
}

/// <summary>
/// A push button: <see cref="OnPress"/> when a pointer goes down on it, <see cref="OnRelease"/> when that pointer
/// is released (wherever it is, so a held pedal never sticks), <see cref="OnClick"/> when it is released over the button.
/// </summary>
public class Button : Selectable, IPointerClickHandler
{
    private int heldByPointers;

    /// <summary>Pressed and released over the button while interactable.</summary>
    public UiEvent OnClick { get; } = new();

    /// <summary>A pointer went down on the interactable button (held buttons: pedal down).</summary>
    public UiEvent OnPress { get; } = new();

    /// <summary>The pointer of an accepted press was released (held buttons: pedal up).</summary>
    public UiEvent OnRelease { get; } = new();

    /// <inheritdoc/>
    public override void OnPointerDown(PointerEventData e)
    {
        if (!IsInteractable())
        {
            return;
        }
        base.OnPointerDown(e);
        heldByPointers++;
        OnPress.Invoke(Runtime.Log);
    }

    /// <inheritdoc/>
    public override void OnPointerUp(PointerEventData e)
    {
        base.OnPointerUp(e);
        if (heldByPointers == 0)
        {
            return;
        }
        heldByPointers--;
        OnRelease.Invoke(Runtime.Log);
    }

    /// <inheritdoc/>
    public virtual void OnPointerClick(PointerEventData e)
    {
        if (IsInteractable())
        {
            OnClick.Invoke(Runtime.Log);
        }
    }

    /// <summary>Presses the button as a pointer would (desktop keys driving on-screen buttons); false when not interactable.</summary>
    public bool Press()
    {
        if (!IsInteractable())
        {
            return false;
        }
        HoldPress();
        OnPress.Invoke(Runtime.Log);
        return true;
    }

    /// <summary>Releases a press made by <see cref="Press"/>.</summary>
    public void Release()
    {
        EndPress();
        OnRelease.Invoke(Runtime.Log);
    }

    /// <summary>Clicks the button as a pointer would; false when not interactable.</summary>
    public bool Click()
    {
        if (!IsInteractable())
        {
            return false;
        }
        OnClick.Invoke(Runtime.Log);
        return true;
    }

    /// <inheritdoc/>
    protected internal override void OnDisable()
    {
        heldByPointers = 0;
        base.OnDisable();
    }
}

/// <summary>An on/off switch: a click flips <see cref="IsOn"/>; its check mark shows while on.</summary>
public sealed class Toggle : Selectable, IPointerClickHandler
{
    private bool isOn;
    private ToggleGroup? group;

    /// <summary>The graphic shown while on (enabled) and hidden while off.</summary>
    public Graphic? Checkmark { get; set; }

    /// <summary>Fires with the new state when it changes.</summary>
    public UiEvent<bool> OnValueChanged { get; } = new();

    /// <summary>The group that keeps at most one of its toggles on.</summary>
    public ToggleGroup? Group
    {
        get => group;
        set
        {
            group?.Members.Remove(this);
            group = value;
            if (group is not null && !group.Members.Contains(this))
            {
                group.Members.Add(this);
            }
            if (group is not null && isOn)
            {
                group.TurnedOn(this);
            }
        }
    }

    /// <summary>On or off; setting it fires <see cref="OnValueChanged"/> when it changes.</summary>
    public bool IsOn
    {
        get => isOn;
        set => Set(value, notify: true);
    }

    /// <summary>Sets the state without firing the event.</summary>
    public void SetIsOnWithoutNotify(bool value) => Set(value, notify: false);

    private void Set(bool value, bool notify)
    {
        if (value == isOn)
        {
            ShowCheckmark();
            return;
        }
        if (!value && group is { AllowSwitchOff: false } g && g.Members.Contains(this) && !g.AnyOtherOn(this))
        {
            return;
        }
        isOn = value;
        ShowCheckmark();
        if (isOn)
        {
            group?.TurnedOn(this);
        }
        if (notify && Owner is not null)
        {
            OnValueChanged.Invoke(isOn, Runtime.Log);
        }
    }

    private void ShowCheckmark()
    {
        if (Checkmark is not null)
        {
            Checkmark.Enabled = isOn;
        }
    }

    /// <inheritdoc/>
    public void OnPointerClick(PointerEventData e)
    {
        if (IsInteractable())
        {
            IsOn = !isOn;
        }
    }

    /// <inheritdoc/>
    protected internal override void OnEnable()
    {
        base.OnEnable();
        ShowCheckmark();
    }
}

/// <summary>Keeps at most one toggle of its members on.</summary>
public sealed class ToggleGroup : Component
{
    internal readonly List<Toggle> Members = new();

    /// <summary>Whether the last toggle that is on may be switched off.</summary>
    public bool AllowSwitchOff { get; set; }

    /// <summary>The first member that is on, or null.</summary>
    public Toggle? ActiveToggle => Members.Find(t => t.IsOn);

    internal bool AnyOtherOn(Toggle toggle) => Members.Exists(t => t != toggle && t.IsOn);

    internal void TurnedOn(Toggle toggle)
    {
        foreach (var other in Members.ToArray())
        {
            if (other != toggle && other.IsOn)
            {
                other.IsOn = false;
            }
        }
    }
}
