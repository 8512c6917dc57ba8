using System.Numerics;

namespace Longhaul.Engine.Input;

/// <summary>
/// The input of the current frame: keys, mouse, touches (the mouse is touch 0), acceleration sensor and gamepad.
/// The host writes <see cref="Next"/> between frames; at the start of each frame, before starts and physics
/// steps, the runtime takes it over and works out what went down and up and how the touches moved.
/// </summary>
public sealed class InputState : IFrameSystem
{
    private readonly Runtime runtime;
    private readonly List<string> dropped = new();
    private readonly bool[] keysHeld = new bool[InputFrame.KeyCount];
    private readonly bool[] keysDown = new bool[InputFrame.KeyCount];
    private readonly bool[] keysUp = new bool[InputFrame.KeyCount];
    private readonly bool[] mouseHeld = new bool[3];
    private readonly bool[] mouseDown = new bool[3];
    private readonly bool[] mouseUp = new bool[3];
    private readonly bool[] padHeld = new bool[InputFrame.ButtonCount];
    private readonly bool[] padDown = new bool[InputFrame.ButtonCount];
    private readonly bool[] padUp = new bool[InputFrame.ButtonCount];
    private readonly float[] padAxes = new float[InputFrame.AxisCount];
    private readonly List<Touch> touches = new();
    private readonly List<Touch> previousTouches = new();
    private readonly Dictionary<int, double> lastChange = new();
    private bool anyKeyHeld;
    private bool anyKeyDown;

    /// <summary>Input state of a runtime (reach it as <c>Runtime.Input</c>).</summary>
    public InputState(Runtime runtime) => this.runtime = runtime;

    /// <summary>The buffer the host fills for the next frame; tests simulate input through it too.</summary>
    public InputFrame Next { get; } = new();

    /// <summary>Whether the mouse's left button makes touch 0 (default true, as on the desktop).</summary>
    public bool MouseAsTouch { get; set; } = true;

    /// <summary>The frame this state belongs to.</summary>
    public long Frame { get; private set; }

    /// <summary>
    /// True while a text field has the keyboard: the key queries then answer false, so what the player types drives
    /// nothing else; the field reads its keys through <see cref="GetTypingKeyDown"/>.
    /// </summary>
    public Func<bool>? KeyboardTaken { get; set; }

    private bool Taken => KeyboardTaken is { } taken && taken();

    /// <summary>True while a key is held (never while a text field has the keyboard).</summary>
    public bool GetKey(Key key) => keysHeld[(int)key] && !Taken;

    /// <summary>True only in the frame a key went down (never while a text field has the keyboard).</summary>
    public bool GetKeyDown(Key key) => keysDown[(int)key] && !Taken;

    /// <summary>True only in the frame a key was released (never while a text field has the keyboard).</summary>
    public bool GetKeyUp(Key key) => keysUp[(int)key] && !Taken;

    /// <summary>True only in the frame a key went down, for the text field that has the keyboard.</summary>
    public bool GetTypingKeyDown(Key key) => keysDown[(int)key];

    /// <summary>True while any key, mouse button or gamepad button is held.</summary>
    public bool AnyKey => anyKeyHeld;

    /// <summary>True in a frame in which any key, mouse button or gamepad button went down.</summary>
    public bool AnyKeyDown => anyKeyDown;

    /// <summary>Whether there is a mouse pointer.</summary>
    public bool MousePresent { get; private set; }

    /// <summary>Mouse position in screen pixels, origin bottom-left, y up.</summary>
    public Vector2 MousePosition { get; private set; }

    /// <summary>Mouse movement since the last frame, in pixels.</summary>
    public Vector2 MouseDelta { get; private set; }

    /// <summary>Wheel turn this frame in notches (positive: scroll up).</summary>
    public float MouseWheel { get; private set; }

    /// <summary>True while a mouse button is held.</summary>
    public bool GetMouseButton(MouseButton button) => mouseHeld[(int)button];

    /// <summary>True only in the frame a mouse button went down.</summary>
    public bool GetMouseButtonDown(MouseButton button) => mouseDown[(int)button];

    /// <summary>True only in the frame a mouse button was released.</summary>
    public bool GetMouseButtonUp(MouseButton button) => mouseUp[(int)button];

    /// <summary>Number of touches this frame, those that ended in it included.</summary>
    public int TouchCount => touches.Count;

    /// <summary>The touches of this frame; the mouse's touch 0 comes first.</summary>
    public IReadOnlyList<Touch> Touches => touches;

    /// <summary>The touch at an index (0 … <see cref="TouchCount"/> − 1).</summary>
    public Touch GetTouch(int index) => touches[index];

    /// <summary>The touch with an id, if it is on the screen this frame.</summary>
    public bool TryGetTouchById(int id, out Touch touch)
    {
        foreach (var t in touches)
        {
            if (t.Id == id)
            {
                touch = t;
                return true;
            }
        }
        touch = default;
        return false;
    }

    /// <summary>The acceleration sensor in units of standard gravity; setting it (a simulated tilt) takes effect at once and stays.</summary>
    public Vector3 Acceleration
    {
        get => acceleration;
        set
        {
            acceleration = value;
            Next.Acceleration = value;
        }
    }

    private Vector3 acceleration;

    /// <summary>Whether a gamepad is connected.</summary>
    public bool GamepadConnected { get; private set; }

    /// <summary>True while a gamepad button is held.</summary>
    public bool GetGamepadButton(GamepadButton button) => padHeld[(int)button];

    /// <summary>True only in the frame a gamepad button went down.</summary>
    public bool GetGamepadButtonDown(GamepadButton button) => padDown[(int)button];

    /// <summary>True only in the frame a gamepad button was released.</summary>
    public bool GetGamepadButtonUp(GamepadButton button) => padUp[(int)button];

    /// <summary>A gamepad axis (sticks −1 … 1, right and up positive; triggers 0 … 1).</summary>
    public float GetGamepadAxis(GamepadAxis axis) => padAxes[(int)axis];

    /// <summary>Text typed since the last frame.</summary>
    public string Text { get; private set; } = "";

    /// <summary>Files dropped onto the window since the last frame (full paths, in the order dropped).</summary>
    public IReadOnlyList<string> DroppedFiles => dropped;

    /// <summary>Takes over the next-frame buffer; the runtime calls this first thing in every frame.</summary>
    public void BeginFrame()
    {
        Frame = runtime.Clock.FrameCount;
        var next = Next;

        anyKeyHeld = false;
        anyKeyDown = false;
        Take(next.KeysHeld, next.KeysPressed, keysHeld, keysDown, keysUp);
        Take(next.MouseHeld, next.MousePressed, mouseHeld, mouseDown, mouseUp);
        Take(next.PadHeld, next.PadPressed, padHeld, padDown, padUp);
        Array.Copy(next.PadAxes, padAxes, padAxes.Length);
        GamepadConnected = next.GamepadConnected;
        acceleration = next.Acceleration;

        var oldMouse = MousePosition;
        MouseDelta = MousePresent && next.MousePresent ? next.MousePosition - oldMouse : Vector2.Zero;
        MousePresent = next.MousePresent;
        MousePosition = next.MousePosition;
        MouseWheel = next.MouseWheel;
        Text = next.TextTyped.Length == 0 ? "" : next.TextTyped.ToString();
        if (dropped.Count > 0 || next.Dropped.Count > 0)
        {
            dropped.Clear();
            dropped.AddRange(next.Dropped);
        }

        UpdateTouches(next);
        next.ClearEvents();
    }

    private void Take(bool[] nextHeld, bool[] nextPressed, bool[] held, bool[] down, bool[] up)
    {
        for (var i = 0; i < held.Length; i++)
        {
            var was = held[i];
            var now = nextHeld[i] || nextPressed[i];
            held[i] = now;
            down[i] = nextPressed[i] || (now && !was);
            up[i] = was && !now;
            anyKeyHeld |= now;
            anyKeyDown |= down[i];
        }
        // A press already released again still counts as held for this one frame; it goes up in the next.
    }

    private void UpdateTouches(InputFrame next)
    {
        previousTouches.Clear();
        previousTouches.AddRange(touches);
        touches.Clear();
        var now = runtime.Clock.RealTime;

        if (MouseAsTouch && MousePresent)
        {
            var left = (int)MouseButton.Left;
            if (mouseHeld[left] || mouseUp[left])
            {
                var phase = mouseUp[left] && !mouseDown[left] ? TouchPhase.Ended : (FindPrevious(0) is null || mouseDown[left]) ? TouchPhase.Began : TouchPhase.Moved;
                AddTouch(0, MousePosition, phase, isMouse: true, now);
            }
        }
        foreach (var (id, position) in next.Fingers)
        {
            if (MouseAsTouch && id == 0)
            {
                continue;
            }
            AddTouch(id, position, FindPrevious(id) is { Phase: not TouchPhase.Ended } ? TouchPhase.Moved : TouchPhase.Began, isMouse: false, now);
        }
        // Fingers that were down last frame and are gone now end here.
        foreach (var old in previousTouches)
        {
            if (old.Phase == TouchPhase.Ended || old.IsMouse || (MouseAsTouch && old.Id == 0))
            {
                continue;
            }
            if (!TryGetTouchById(old.Id, out _))
            {
                touches.Add(old with { Phase = TouchPhase.Ended, Delta = Vector2.Zero, DeltaTime = (float)(now - lastChange.GetValueOrDefault(old.Id, now)) });
                lastChange.Remove(old.Id);
            }
        }
    }

    private Touch? FindPrevious(int id)
    {
        foreach (var t in previousTouches)
        {
            if (t.Id == id)
            {
                return t;
            }
        }
        return null;
    }

    private void AddTouch(int id, Vector2 position, TouchPhase phase, bool isMouse, double now)
    {
        var previous = FindPrevious(id);
        if (phase == TouchPhase.Began || previous is null || previous.Value.Phase == TouchPhase.Ended)
        {
            lastChange[id] = now;
            touches.Add(new Touch { Id = id, Position = position, Phase = TouchPhase.Began, StartPosition = position, IsMouse = isMouse });
            return;
        }
        var prev = previous.Value;
        var delta = position - prev.Position;
        var since = (float)(now - lastChange.GetValueOrDefault(id, now));
        if (phase == TouchPhase.Ended)
        {
            touches.Add(prev with { Position = position, Delta = delta, Phase = TouchPhase.Ended, DeltaTime = since });
            lastChange.Remove(id);
            return;
        }
        var moved = delta != Vector2.Zero;
        if (moved)
        {
            lastChange[id] = now;
        }
        touches.Add(prev with
        {
            Position = position,
            Delta = delta,
            Phase = moved ? TouchPhase.Moved : TouchPhase.Stationary,
            DeltaTime = moved ? since : prev.DeltaTime,
        });
    }
}
