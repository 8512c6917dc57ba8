using System.Numerics;
using Longhaul.Engine;
using Longhaul.Engine.Input;
using Raylib_cs;
using EngineAxis = Longhaul.Engine.Input.GamepadAxis;
using EngineButton = Longhaul.Engine.Input.GamepadButton;
using EngineMouse = Longhaul.Engine.Input.MouseButton;
using RayAxis = Raylib_cs.GamepadAxis;
using RayButton = Raylib_cs.GamepadButton;
using RayMouse = Raylib_cs.MouseButton;

namespace Longhaul.Desktop.Input;

/// <summary>
/// Fills the engine's input state from raylib's keyboard, mouse, wheel and first gamepad, and tells the
/// interface the window size. The window host calls <see cref="Feed"/> once per frame, after raylib polled its
/// events (after EndDrawing) and before <see cref="Runtime.RunFrame"/>; positions are turned from raylib's top-left
/// origin into the engine's bottom-left, y-up pixels here. The mouse's left button makes touch 0 in the engine.
/// </summary>
public static class InputFeeder
{
    private static readonly (KeyboardKey Ray, Key Engine)[] Keys = BuildKeys();

    private static readonly Key[] KeyList = Keys.Select(k => k.Engine).ToArray();

    private static readonly (RayButton Ray, EngineButton Engine)[] Buttons =
    [
        (RayButton.RightFaceDown, EngineButton.South),
        (RayButton.RightFaceRight, EngineButton.East),
        (RayButton.RightFaceLeft, EngineButton.West),
        (RayButton.RightFaceUp, EngineButton.North),
        (RayButton.LeftTrigger1, EngineButton.LeftShoulder),
        (RayButton.RightTrigger1, EngineButton.RightShoulder),
        (RayButton.LeftTrigger2, EngineButton.LeftTrigger),
        (RayButton.RightTrigger2, EngineButton.RightTrigger),
        (RayButton.MiddleLeft, EngineButton.Select),
        (RayButton.MiddleRight, EngineButton.Start),
        (RayButton.Middle, EngineButton.Home),
        (RayButton.LeftThumb, EngineButton.LeftStick),
        (RayButton.RightThumb, EngineButton.RightStick),
        (RayButton.LeftFaceUp, EngineButton.DpadUp),
        (RayButton.LeftFaceDown, EngineButton.DpadDown),
        (RayButton.LeftFaceLeft, EngineButton.DpadLeft),
        (RayButton.LeftFaceRight, EngineButton.DpadRight),
    ];

    private static readonly (RayMouse Ray, EngineMouse Engine)[] MouseButtons =
    [
        (RayMouse.Left, EngineMouse.Left),
        (RayMouse.Right, EngineMouse.Right),
        (RayMouse.Middle, EngineMouse.Middle),
    ];

    /// <summary>Sticks within this distance of the centre read as 0 (worn pads drift).</summary>
    public static float StickDeadZone { get; set; } = 0.12f;

    /// <summary>
    /// Reads raylib's input of this frame into <c>runtime.Input.Next</c> and sets <c>runtime.UI</c>'s screen size.
    /// Needs an open window; call it before every <see cref="Runtime.RunFrame"/>.
    /// </summary>
    public static void Feed(Runtime runtime)
    {
        Read(Frame);
        Apply(Frame, runtime);
    }

    private static readonly RawInput Frame = new();

    /// <summary>Copies raylib's view of this frame into <paramref name="raw"/> (engine keys and buttons, raylib's top-left mouse).</summary>
    internal static void Read(RawInput raw)
    {
        raw.Clear();
        raw.Width = Raylib.GetScreenWidth();
        raw.Height = Raylib.GetScreenHeight();
        raw.Focused = Raylib.IsWindowFocused();
        foreach (var (ray, key) in Keys)
        {
            if (Raylib.IsKeyDown(ray))
            {
                raw.KeysHeld.Add(key);
            }
            if (Raylib.IsKeyPressed(ray))
            {
                raw.KeysPressed.Add(key);
            }
        }
        raw.MouseTopLeft = Raylib.GetMousePosition();
        foreach (var (ray, button) in MouseButtons)
        {
            raw.MouseHeld[(int)button] = Raylib.IsMouseButtonDown(ray);
            raw.MousePressed[(int)button] = Raylib.IsMouseButtonPressed(ray);
        }
        raw.Wheel = Raylib.GetMouseWheelMove();
        raw.CursorOnScreen = Raylib.IsCursorOnScreen();
        int c;
        while ((c = Raylib.GetCharPressed()) != 0)
        {
            raw.Characters.Add(c);
        }
        ReadDroppedFiles(raw);
        raw.GamepadPresent = Raylib.IsGamepadAvailable(0);
        if (!raw.GamepadPresent)
        {
            return;
        }
        foreach (var (ray, button) in Buttons)
        {
            if (Raylib.IsGamepadButtonDown(0, ray))
            {
                raw.PadHeld.Add(button);
            }
            if (Raylib.IsGamepadButtonPressed(0, ray))
            {
                raw.PadPressed.Add(button);
            }
        }
        raw.Axes[(int)EngineAxis.LeftX] = Raylib.GetGamepadAxisMovement(0, RayAxis.LeftX);
        raw.Axes[(int)EngineAxis.LeftY] = Raylib.GetGamepadAxisMovement(0, RayAxis.LeftY);
        raw.Axes[(int)EngineAxis.RightX] = Raylib.GetGamepadAxisMovement(0, RayAxis.RightX);
        raw.Axes[(int)EngineAxis.RightY] = Raylib.GetGamepadAxisMovement(0, RayAxis.RightY);
        raw.Axes[(int)EngineAxis.LeftTrigger] = Raylib.GetGamepadAxisMovement(0, RayAxis.LeftTrigger);
        raw.Axes[(int)EngineAxis.RightTrigger] = Raylib.GetGamepadAxisMovement(0, RayAxis.RightTrigger);
    }

    private static unsafe void ReadDroppedFiles(RawInput raw)
    {
        if (!Raylib.IsFileDropped())
        {
            return;
        }
        var list = Raylib.LoadDroppedFiles();
        for (var i = 0; i < list.Count; i++)
        {
            if (System.Runtime.InteropServices.Marshal.PtrToStringUTF8((nint)list.Paths[i]) is { Length: > 0 } path)
            {
                raw.Dropped.Add(path);
            }
        }
        Raylib.UnloadDroppedFiles(list);
    }

    /// <summary>Puts one frame of raylib's input into the engine's next input frame, in the engine's own terms.</summary>
    internal static void Apply(RawInput raw, Runtime runtime)
    {
        var width = Math.Max(1, raw.Width);
        var height = Math.Max(1, raw.Height);
        runtime.UI.SetScreenSize(width, height);
        var next = runtime.Input.Next;

        if (!raw.Focused)
        {
            // Keys released while another window had the focus would otherwise stay held.
            next.ReleaseAll();
        }
        foreach (var key in KeyList)
        {
            next.SetKey(key, raw.KeysHeld.Contains(key));
            if (raw.KeysPressed.Contains(key))
            {
                next.PressKey(key);
            }
        }

        next.MousePosition = new Vector2(raw.MouseTopLeft.X, height - raw.MouseTopLeft.Y);
        var anyButton = false;
        foreach (var (_, button) in MouseButtons)
        {
            var held = raw.MouseHeld[(int)button];
            anyButton |= held;
            next.SetMouseButton(button, held);
            if (raw.MousePressed[(int)button])
            {
                next.PressMouseButton(button);
            }
        }
        if (float.IsFinite(raw.Wheel))
        {
            next.MouseWheel += raw.Wheel;
        }
        // A cursor outside the window hovers nothing, unless a button is held (a drag may leave the window).
        next.MousePresent = raw.CursorOnScreen || anyButton;

        foreach (var c in raw.Characters)
        {
            if (c is > 0 and <= 0x10FFFF and not (>= 0xD800 and <= 0xDFFF))
            {
                next.AddText(char.ConvertFromUtf32(c));
            }
        }

        foreach (var path in raw.Dropped)
        {
            next.DropFile(path);
        }

        next.GamepadConnected = raw.GamepadPresent;
        if (!raw.GamepadPresent)
        {
            // A pad pulled out mid-press must not leave the accelerator held.
            foreach (var (_, button) in Buttons)
            {
                next.SetGamepadButton(button, false);
            }
            foreach (var axis in Enum.GetValues<EngineAxis>())
            {
                next.SetGamepadAxis(axis, 0);
            }
            return;
        }
        foreach (var (_, button) in Buttons)
        {
            next.SetGamepadButton(button, raw.PadHeld.Contains(button));
            if (raw.PadPressed.Contains(button))
            {
                next.PressGamepadButton(button);
            }
        }
        // raylib's stick y grows downwards; the engine's grows upwards. Triggers run −1 (released) … 1.
        next.SetGamepadAxis(EngineAxis.LeftX, Stick(raw.Axes[(int)EngineAxis.LeftX]));
        next.SetGamepadAxis(EngineAxis.LeftY, -Stick(raw.Axes[(int)EngineAxis.LeftY]));
        next.SetGamepadAxis(EngineAxis.RightX, Stick(raw.Axes[(int)EngineAxis.RightX]));
        next.SetGamepadAxis(EngineAxis.RightY, -Stick(raw.Axes[(int)EngineAxis.RightY]));
        next.SetGamepadAxis(EngineAxis.LeftTrigger, Trigger(raw.Axes[(int)EngineAxis.LeftTrigger]));
        next.SetGamepadAxis(EngineAxis.RightTrigger, Trigger(raw.Axes[(int)EngineAxis.RightTrigger]));
    }

    /// <summary>The raylib key of an engine key (for hosts that poll raylib themselves), or null.</summary>
    public static KeyboardKey? ToRaylib(Key key)
    {
        foreach (var (ray, engine) in Keys)
        {
            if (engine == key)
            {
                return ray;
            }
        }
        return null;
    }

    internal static float Stick(float v)
    {
        if (!float.IsFinite(v))
        {
            return 0;
        }
        var a = MathF.Abs(v);
        if (a <= StickDeadZone)
        {
            return 0;
        }
        // Rescaled so the value still reaches 1 at the edge.
        return MathF.Sign(v) * Math.Clamp((a - StickDeadZone) / (1 - StickDeadZone), 0f, 1f);
    }

    internal static float Trigger(float v) => float.IsFinite(v) ? Math.Clamp((v + 1f) * 0.5f, 0f, 1f) : 0f;

    private static (KeyboardKey, Key)[] BuildKeys()
    {
        var list = new List<(KeyboardKey, Key)>();
        for (var i = 0; i < 26; i++)
        {
            list.Add((KeyboardKey.A + i, Key.A + i));
        }
        for (var i = 0; i < 10; i++)
        {
            list.Add((KeyboardKey.Zero + i, Key.Digit0 + i));
            list.Add((KeyboardKey.Kp0 + i, Key.Keypad0 + i));
        }
        for (var i = 0; i < 12; i++)
        {
            list.Add((KeyboardKey.F1 + i, Key.F1 + i));
        }
        list.AddRange(
        [
            (KeyboardKey.Space, Key.Space), (KeyboardKey.Enter, Key.Enter), (KeyboardKey.Escape, Key.Escape),
            (KeyboardKey.Tab, Key.Tab), (KeyboardKey.Backspace, Key.Backspace), (KeyboardKey.Insert, Key.Insert),
            (KeyboardKey.Delete, Key.Delete), (KeyboardKey.Home, Key.Home), (KeyboardKey.End, Key.End),
            (KeyboardKey.PageUp, Key.PageUp), (KeyboardKey.PageDown, Key.PageDown),
            (KeyboardKey.Up, Key.UpArrow), (KeyboardKey.Down, Key.DownArrow), (KeyboardKey.Left, Key.LeftArrow), (KeyboardKey.Right, Key.RightArrow),
            (KeyboardKey.LeftShift, Key.LeftShift), (KeyboardKey.RightShift, Key.RightShift),
            (KeyboardKey.LeftControl, Key.LeftControl), (KeyboardKey.RightControl, Key.RightControl),
            (KeyboardKey.LeftAlt, Key.LeftAlt), (KeyboardKey.RightAlt, Key.RightAlt),
            (KeyboardKey.Minus, Key.Minus), (KeyboardKey.Equal, Key.Equals),
            (KeyboardKey.LeftBracket, Key.LeftBracket), (KeyboardKey.RightBracket, Key.RightBracket),
            (KeyboardKey.Backslash, Key.Backslash), (KeyboardKey.Semicolon, Key.Semicolon), (KeyboardKey.Apostrophe, Key.Apostrophe),
            (KeyboardKey.Comma, Key.Comma), (KeyboardKey.Period, Key.Period), (KeyboardKey.Slash, Key.Slash), (KeyboardKey.Grave, Key.Backquote),
            (KeyboardKey.CapsLock, Key.CapsLock), (KeyboardKey.PrintScreen, Key.PrintScreen), (KeyboardKey.Pause, Key.Pause),
            (KeyboardKey.KpDecimal, Key.KeypadPeriod), (KeyboardKey.KpDivide, Key.KeypadDivide), (KeyboardKey.KpMultiply, Key.KeypadMultiply),
            (KeyboardKey.KpSubtract, Key.KeypadMinus), (KeyboardKey.KpAdd, Key.KeypadPlus), (KeyboardKey.KpEnter, Key.KeypadEnter),
        ]);
        return list.ToArray();
    }
}

/// <summary>One frame of raylib's input, read in one place so that what the feeder does with it can be tested without a window.</summary>
internal sealed class RawInput
{
    /// <summary>Window width in pixels.</summary>
    public int Width;

    /// <summary>Window height in pixels.</summary>
    public int Height;

    /// <summary>Whether the window has the keyboard focus.</summary>
    public bool Focused = true;

    /// <summary>Keys held now.</summary>
    public readonly HashSet<Key> KeysHeld = new();

    /// <summary>Keys that went down since the last frame.</summary>
    public readonly HashSet<Key> KeysPressed = new();

    /// <summary>The cursor in raylib's pixels: origin at the top-left, y down.</summary>
    public Vector2 MouseTopLeft;

    /// <summary>Mouse buttons held, by engine button.</summary>
    public readonly bool[] MouseHeld = new bool[Enum.GetValues<EngineMouse>().Length];

    /// <summary>Mouse buttons that went down since the last frame.</summary>
    public readonly bool[] MousePressed = new bool[Enum.GetValues<EngineMouse>().Length];

    /// <summary>Wheel movement of this frame (positive away from the user).</summary>
    public float Wheel;

    /// <summary>Whether the cursor is over the window.</summary>
    public bool CursorOnScreen = true;

    /// <summary>Unicode code points typed this frame.</summary>
    public readonly List<int> Characters = new();

    /// <summary>Files dropped onto the window this frame.</summary>
    public readonly List<string> Dropped = new();

    /// <summary>Whether the first gamepad is there.</summary>
    public bool GamepadPresent;

    /// <summary>Gamepad buttons held.</summary>
    public readonly HashSet<EngineButton> PadHeld = new();

    /// <summary>Gamepad buttons that went down since the last frame.</summary>
    public readonly HashSet<EngineButton> PadPressed = new();

    /// <summary>raylib's axis readings by engine axis: sticks −1 … 1 with y down, triggers −1 (released) … 1.</summary>
    public readonly float[] Axes = new float[Enum.GetValues<EngineAxis>().Length];

    /// <summary>Forgets the last frame.</summary>
    public void Clear()
    {
        Focused = true;
        CursorOnScreen = true;
        KeysHeld.Clear();
        KeysPressed.Clear();
        Array.Clear(MouseHeld);
        Array.Clear(MousePressed);
        Wheel = 0;
        Characters.Clear();
        Dropped.Clear();
        GamepadPresent = false;
        PadHeld.Clear();
        PadPressed.Clear();
        Array.Clear(Axes);
    }
}
