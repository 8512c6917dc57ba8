namespace Longhaul.Engine.Input;

/// <summary>Keyboard keys the engine knows, named after what is printed on them (US layout).</summary>
public enum Key
{
    /// <summary>No key.</summary>
    None = 0,

    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,

    /// <summary>The digit keys of the main block, 0 to 9.</summary>
    Digit0, Digit1, Digit2, Digit3, Digit4, Digit5, Digit6, Digit7, Digit8, Digit9,

    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,

    Space, Enter, Escape, Tab, Backspace, Insert, Delete, Home, End, PageUp, PageDown,

    /// <summary>The arrow keys.</summary>
    UpArrow, DownArrow, LeftArrow, RightArrow,

    LeftShift, RightShift, LeftControl, RightControl, LeftAlt, RightAlt,

    Minus, Equals, LeftBracket, RightBracket, Backslash, Semicolon, Apostrophe, Comma, Period, Slash, Backquote,

    CapsLock, PrintScreen, Pause,

    /// <summary>The keys of the numeric keypad.</summary>
    Keypad0, Keypad1, Keypad2, Keypad3, Keypad4, Keypad5, Keypad6, Keypad7, Keypad8, Keypad9,
    KeypadPeriod, KeypadDivide, KeypadMultiply, KeypadMinus, KeypadPlus, KeypadEnter,
}

/// <summary>Mouse buttons.</summary>
public enum MouseButton
{
    /// <summary>The primary (left) button; it also makes touch 0.</summary>
    Left,

    /// <summary>The secondary (right) button.</summary>
    Right,

    /// <summary>The middle button (wheel press).</summary>
    Middle,
}

/// <summary>Gamepad (joystick) buttons, by position on a standard pad.</summary>
public enum GamepadButton
{
    /// <summary>Lower face button (A on an Xbox pad, cross on a PlayStation pad).</summary>
    South,

    /// <summary>Right face button (B, circle).</summary>
    East,

    /// <summary>Left face button (X, square).</summary>
    West,

    /// <summary>Upper face button (Y, triangle).</summary>
    North,

    LeftShoulder, RightShoulder,

    /// <summary>The small button left of centre (Back, Select, Share).</summary>
    Select,

    /// <summary>The small button right of centre (Start, Menu, Options).</summary>
    Start,

    /// <summary>The centre button (Guide, PS).</summary>
    Home,

    /// <summary>Pressing the left stick in.</summary>
    LeftStick,

    /// <summary>Pressing the right stick in.</summary>
    RightStick,

    DpadUp, DpadDown, DpadLeft, DpadRight,

    /// <summary>The left trigger read as a button (pressed past half way).</summary>
    LeftTrigger,

    /// <summary>The right trigger read as a button (pressed past half way).</summary>
    RightTrigger,
}

/// <summary>Gamepad axes. Sticks are −1 … 1 with right and up positive; triggers 0 (released) … 1 (fully pressed).</summary>
public enum GamepadAxis
{
    LeftX, LeftY, RightX, RightY, LeftTrigger, RightTrigger,
}

/// <summary>Where a touch is in its life.</summary>
public enum TouchPhase
{
    /// <summary>The finger touched the screen this frame.</summary>
    Began,

    /// <summary>The finger moved this frame.</summary>
    Moved,

    /// <summary>The finger is down and did not move this frame.</summary>
    Stationary,

    /// <summary>The finger left the screen this frame (the touch is gone next frame).</summary>
    Ended,
}
