using System.Numerics;

namespace Longhaul.Engine.Input;

/// <summary>
/// The input of the next frame as the host (or a test) reports it: what is held now, plus the presses,
/// wheel turns and text that happened since the last frame. The runtime takes it at the start of each frame;
/// held states and positions carry over, events are cleared once taken.
/// </summary>
public sealed class InputFrame
{
    internal static readonly int KeyCount = Enum.GetValues<Key>().Length;
    internal static readonly int ButtonCount = Enum.GetValues<GamepadButton>().Length;
    internal static readonly int AxisCount = Enum.GetValues<GamepadAxis>().Length;

    internal readonly bool[] KeysHeld = new bool[KeyCount];
    internal readonly bool[] KeysPressed = new bool[KeyCount];
    internal readonly bool[] MouseHeld = new bool[3];
    internal readonly bool[] MousePressed = new bool[3];
    internal readonly bool[] PadHeld = new bool[ButtonCount];
    internal readonly bool[] PadPressed = new bool[ButtonCount];
    internal readonly float[] PadAxes = new float[AxisCount];
    internal readonly List<(int Id, Vector2 Position)> Fingers = new();
    internal readonly System.Text.StringBuilder TextTyped = new();
    internal readonly List<string> Dropped = new();
    private Vector2 mousePosition;

    /// <summary>Mouse position in screen pixels, origin bottom-left, y up; setting it also marks the mouse present.</summary>
    public Vector2 MousePosition
    {
        get => mousePosition;
        set
        {
            mousePosition = value;
            MousePresent = true;
        }
    }

    /// <summary>Whether there is a mouse pointer on the screen (false headless until a position is set).</summary>
    public bool MousePresent { get; set; }

    /// <summary>Wheel turn since the last frame, in notches; positive away from the user (scroll up).</summary>
    public float MouseWheel { get; set; }

    /// <summary>The acceleration sensor in units of standard gravity (x right, y up, z out of the screen); kept until changed.</summary>
    public Vector3 Acceleration { get; set; }

    /// <summary>Whether a gamepad is connected.</summary>
    public bool GamepadConnected { get; set; }

    /// <summary>Reports a key as held or released.</summary>
    public void SetKey(Key key, bool held) => KeysHeld[(int)key] = held;

    /// <summary>Reports a press of a key since the last frame; it counts as going down even if it was released before the frame ran.</summary>
    public void PressKey(Key key) => KeysPressed[(int)key] = true;

    /// <summary>Releases every key, mouse button and gamepad button (focus lost).</summary>
    public void ReleaseAll()
    {
        Array.Clear(KeysHeld);
        Array.Clear(MouseHeld);
        Array.Clear(PadHeld);
        Fingers.Clear();
    }

    /// <summary>Reports a mouse button as held or released.</summary>
    public void SetMouseButton(MouseButton button, bool held) => MouseHeld[(int)button] = held;

    /// <summary>Reports a press of a mouse button since the last frame (counts even if released again).</summary>
    public void PressMouseButton(MouseButton button) => MousePressed[(int)button] = true;

    /// <summary>Reports a gamepad button as held or released.</summary>
    public void SetGamepadButton(GamepadButton button, bool held) => PadHeld[(int)button] = held;

    /// <summary>Reports a press of a gamepad button since the last frame.</summary>
    public void PressGamepadButton(GamepadButton button) => PadPressed[(int)button] = true;

    /// <summary>Sets a gamepad axis (sticks −1 … 1, right and up positive; triggers 0 … 1).</summary>
    public void SetGamepadAxis(GamepadAxis axis, float value) => PadAxes[(int)axis] = value;

    /// <summary>A gamepad axis as last set.</summary>
    public float GetGamepadAxis(GamepadAxis axis) => PadAxes[(int)axis];

    /// <summary>Puts a finger down or moves it (touch screens; id 0 belongs to the mouse while it acts as touch 0).</summary>
    public void SetFinger(int id, Vector2 position)
    {
        for (var i = 0; i < Fingers.Count; i++)
        {
            if (Fingers[i].Id == id)
            {
                Fingers[i] = (id, position);
                return;
            }
        }
        Fingers.Add((id, position));
    }

    /// <summary>Lifts a finger.</summary>
    public void RemoveFinger(int id) => Fingers.RemoveAll(f => f.Id == id);

    /// <summary>Lifts every finger.</summary>
    public void ClearFingers() => Fingers.Clear();

    /// <summary>Adds text typed since the last frame.</summary>
    public void AddText(string text) => TextTyped.Append(text);

    /// <summary>Adds one typed character.</summary>
    public void AddText(char c) => TextTyped.Append(c);

    /// <summary>Reports a file dropped onto the window since the last frame (its full path).</summary>
    public void DropFile(string path) => Dropped.Add(path);

    internal void ClearEvents()
    {
        Dropped.Clear();
        Array.Clear(KeysPressed);
        Array.Clear(MousePressed);
        Array.Clear(PadPressed);
        MouseWheel = 0;
        TextTyped.Clear();
    }
}
