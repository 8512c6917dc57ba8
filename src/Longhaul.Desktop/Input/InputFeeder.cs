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
        var width = Raylib.GetScreenWidth();
        var height = Raylib.GetScreenHeight();
        runtime.UI.SetScreenSize(width, height);
        var next = runtime.Input.Next;

        if (!Raylib.IsWindowFocused())
        {
            // Keys released while another window had the focus would otherwise stay held.
            next.ReleaseAll();
        }
        foreach (var (ray, key) in Keys)
        {
            next.SetKey(key, Raylib.IsKeyDown(ray));
            if (Raylib.IsKeyPressed(ray))
            {
                next.PressKey(key);
            }
        }

        var mouse = Raylib.GetMousePosition();
        next.MousePosition = new Vector2(mouse.X, height - mouse.Y);
        foreach (var (ray, button) in MouseButtons)
        {
            next.SetMouseButton(button, Raylib.IsMouseButtonDown(ray));
            if (Raylib.IsMouseButtonPressed(ray))
            {
                next.PressMouseButton(button);
            }
        }
        next.MouseWheel += Raylib.GetMouseWheelMove();
        // A cursor outside the window hovers nothing, unless a button is held (a drag may leave the window).
        next.MousePresent = Raylib.IsCursorOnScreen() || Raylib.IsMouseButtonDown(RayMouse.Left)
            || Raylib.IsMouseButtonDown(RayMouse.Right) || Raylib.IsMouseButtonDown(RayMouse.Middle);

        int c;
        while ((c = Raylib.GetCharPressed()) != 0)
        {
            if (c is > 0 and <= 0x10FFFF and not (>= 0xD800 and <= 0xDFFF))
            {
                next.AddText(char.ConvertFromUtf32(c));
            }
        }

        var pad = Raylib.IsGamepadAvailable(0);
        next.GamepadConnected = pad;
        if (!pad)
        {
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
        foreach (var (ray, button) in Buttons)
        {
            next.SetGamepadButton(button, Raylib.IsGamepadButtonDown(0, ray));
            if (Raylib.IsGamepadButtonPressed(0, ray))
            {
                next.PressGamepadButton(button);
            }
        }
        // raylib's stick y grows downwards; the engine's grows upwards. Triggers run −1 (released) … 1.
        next.SetGamepadAxis(EngineAxis.LeftX, Stick(Raylib.GetGamepadAxisMovement(0, RayAxis.LeftX)));
        next.SetGamepadAxis(EngineAxis.LeftY, -Stick(Raylib.GetGamepadAxisMovement(0, RayAxis.LeftY)));
        next.SetGamepadAxis(EngineAxis.RightX, Stick(Raylib.GetGamepadAxisMovement(0, RayAxis.RightX)));
        next.SetGamepadAxis(EngineAxis.RightY, -Stick(Raylib.GetGamepadAxisMovement(0, RayAxis.RightY)));
        next.SetGamepadAxis(EngineAxis.LeftTrigger, Trigger(Raylib.GetGamepadAxisMovement(0, RayAxis.LeftTrigger)));
        next.SetGamepadAxis(EngineAxis.RightTrigger, Trigger(Raylib.GetGamepadAxisMovement(0, RayAxis.RightTrigger)));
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
