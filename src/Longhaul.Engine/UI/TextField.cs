using Longhaul.Engine.Input;

namespace Longhaul.Engine.UI;

/// <summary>
/// A one-line box the player types into: a click gives it the keyboard, typed characters are added, Backspace takes
/// the last one off, Enter submits, Escape gives the keyboard back. It shows its value (or a placeholder) through a
/// text label and a blinking caret while it has the keyboard. Only one field has the keyboard at a time
/// (<see cref="UiSystem.FocusedField"/>), so the game can leave keys alone while the player types.
/// </summary>
public sealed class TextField : Selectable, IPointerClickHandler
{
    private string value = "";
    private float caretClock;

    /// <summary>The label that shows the value; the field writes its text and colour.</summary>
    public Text? Label { get; set; }

    /// <summary>Shown in <see cref="PlaceholderColor"/> while the value is empty.</summary>
    public string Placeholder { get; set; } = "";

    /// <summary>The colour of the value's text.</summary>
    public Color TextColor { get; set; } = Color.White;

    /// <summary>The colour of the placeholder.</summary>
    public Color PlaceholderColor { get; set; } = new(1, 1, 1, 0.45f);

    /// <summary>The most characters the value holds.</summary>
    public int CharacterLimit { get; set; } = 1024;

    /// <summary>Fires with the value when the player presses Enter.</summary>
    public UiEvent<string> OnSubmit { get; } = new();

    /// <summary>Fires with the value whenever it changes.</summary>
    public UiEvent<string> OnValueChanged { get; } = new();

    /// <summary>The text in the box; setting it from code fires <see cref="OnValueChanged"/> on a change.</summary>
    public string Value
    {
        get => value;
        set
        {
            var text = Clean(value ?? "");
            if (text == this.value)
            {
                return;
            }
            this.value = text;
            OnValueChanged.Invoke(text, Runtime.Log);
        }
    }

    /// <summary>Whether this field has the keyboard.</summary>
    public bool IsFocused => ReferenceEquals(Runtime.UI.FocusedField, this);

    /// <summary>Gives this field the keyboard.</summary>
    public void Focus()
    {
        if (IsInteractable())
        {
            Runtime.UI.FocusedField = this;
            caretClock = 0;
        }
    }

    /// <summary>Gives the keyboard back (nothing is submitted).</summary>
    public void Blur()
    {
        if (IsFocused)
        {
            Runtime.UI.FocusedField = null;
        }
    }

    /// <inheritdoc />
    public void OnPointerClick(PointerEventData e) => Focus();

    /// <inheritdoc />
    protected internal override void OnDisable()
    {
        Blur();
        base.OnDisable();
    }

    /// <inheritdoc />
    protected internal override void OnUpdate()
    {
        var input = Runtime.Input;
        if (IsFocused)
        {
            if (!IsInteractable())
            {
                Blur();
            }
            else
            {
                Type(input);
            }
        }
        Show();
    }

    private void Type(InputState input)
    {
        // A press anywhere outside the box takes the keyboard away, as desktop fields do.
        if (input.GetMouseButtonDown(MouseButton.Left) && GetComponent<UiRect>() is { } rect && !rect.Contains(input.MousePosition))
        {
            Blur();
            return;
        }
        if (input.GetTypingKeyDown(Key.Escape))
        {
            Blur();
            return;
        }
        var text = value;
        if (input.Text.Length > 0)
        {
            text += input.Text;
        }
        if (input.GetTypingKeyDown(Key.Backspace) && text.Length > 0)
        {
            // A surrogate pair goes as one character.
            var cut = text.Length >= 2 && char.IsLowSurrogate(text[^1]) && char.IsHighSurrogate(text[^2]) ? 2 : 1;
            text = text[..^cut];
        }
        Value = text;
        caretClock += Runtime.Clock.RealFrameTime;
        if (input.GetTypingKeyDown(Key.Enter) || input.GetTypingKeyDown(Key.KeypadEnter))
        {
            OnSubmit.Invoke(value, Runtime.Log);
        }
    }

    private void Show()
    {
        if (Label is null)
        {
            return;
        }
        var caret = IsFocused && caretClock % 1f < 0.55f ? "|" : "";
        if (value.Length == 0 && !IsFocused)
        {
            Label.Value = Placeholder;
            Label.Color = PlaceholderColor;
        }
        else
        {
            Label.Value = value + caret;
            Label.Color = TextColor;
        }
    }

    private string Clean(string text)
    {
        var limit = Math.Max(0, CharacterLimit);
        var builder = new System.Text.StringBuilder(Math.Min(text.Length, limit));
        foreach (var c in text)
        {
            if (builder.Length >= limit)
            {
                break;
            }
            if (!char.IsControl(c))
            {
                builder.Append(c);
            }
        }
        return builder.ToString();
    }
}
