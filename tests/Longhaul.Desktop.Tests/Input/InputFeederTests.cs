/*
 * Checks how raw raylib readings become the engine's input. The key table and the axis curves are
 * called directly; everything else goes through a real Runtime. Fed owns that runtime and one
 * RawInput: its Frame clears the readings, lets the test fill them in, applies them and runs one
 * frame, after which the test asserts on Input or UI. Engine state carries over from one Frame to
 * the next, so the down and up checks depend on the order of the calls.
 */
using System.Numerics;
using Longhaul.Desktop.Input;
using Longhaul.Engine;
using Longhaul.Engine.Input;
using Longhaul.Engine.UI;

namespace Longhaul.Desktop.Tests.Input;

// Only the pure mappings: nothing here touches raylib's native library.
public class InputFeederTests
{
    [Fact]
    public void EveryEngineKeyHasARaylibKey()
    {
        // Key.None is the one value allowed to have no mapping. Collecting the others in a list
        // makes a failure name the unmapped keys.
        var missing = Enum.GetValues<Key>().Where(k => k != Key.None && InputFeeder.ToRaylib(k) is null).ToList();
        Assert.Empty(missing);
        // A non-null result does not prove the right key, so a function key, a top-row digit, a
        // keypad digit and a letter are pinned by value.
        Assert.Equal(Raylib_cs.KeyboardKey.F11, InputFeeder.ToRaylib(Key.F11));
        Assert.Equal(Raylib_cs.KeyboardKey.Seven, InputFeeder.ToRaylib(Key.Digit7));
        Assert.Equal(Raylib_cs.KeyboardKey.Kp3, InputFeeder.ToRaylib(Key.Keypad3));
        Assert.Equal(Raylib_cs.KeyboardKey.Z, InputFeeder.ToRaylib(Key.Z));
    }

    /// <summary>
    /// 0.56 giving 0.5 shows that the travel past the dead zone is stretched over the full range:
    /// with a zone of 0.12, (0.56 - 0.12) / (1 - 0.12) = 0.5. The sign is kept, and results are
    /// compared to two decimals.
    /// </summary>
    [Theory]
    [InlineData(0.05f, 0f)]
    [InlineData(-0.1f, 0f)]
    [InlineData(1f, 1f)]
    [InlineData(-1f, -1f)]
    [InlineData(0.56f, 0.5f)]
    public void SticksHaveADeadZoneAndStillReachTheEdge(float raw, float expected) =>
        Assert.Equal(expected, InputFeeder.Stick(raw), 2);

    /// <summary>
    /// A raw trigger rests at -1, not 0, so the values follow (raw + 1) / 2: 0 gives 0.5. NaN has
    /// to read as released, because arithmetic alone would pass it on.
    /// </summary>
    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(0f, 0.5f)]
    [InlineData(1f, 1f)]
    [InlineData(float.NaN, 0f)]
    public void TriggersRunFromReleasedToFullyPressed(float raw, float expected) =>
        Assert.Equal(expected, InputFeeder.Trigger(raw), 3);

    // A runtime fed frame by frame from hand-made raylib readings, as the window host does from the real ones.
    private sealed class Fed : IDisposable
    {
        /// <summary>
        /// Preferences stay in memory and the seed is fixed, so a run neither depends on a saved
        /// file nor varies by chance.
        /// </summary>
        public Runtime Runtime { get; } = new(new RuntimeOptions { InMemoryPreferences = true, LogToConsole = false, Seed = 1 });

        public InputState Input => Runtime.Input;

        public RawInput Raw { get; } = new() { Width = 1280, Height = 720 };

        /// <summary>
        /// Readings do not carry over: a key still held must be added again in each callback, and a
        /// call without a callback means everything was let go and no pad is attached.
        /// </summary>
        public void Frame(Action<RawInput>? set = null)
        {
            // The size is put back after Clear, so a test can set it on Raw once and it holds for
            // later frames.
            var (w, h) = (Raw.Width, Raw.Height);
            Raw.Clear();
            (Raw.Width, Raw.Height) = (w, h);
            set?.Invoke(Raw);
            // Apply comes before RunFrame so that the frame, including its UI, works with the new
            // readings.
            InputFeeder.Apply(Raw, Runtime);
            Runtime.RunFrame(1f / 60f);
        }

        public void Dispose() => Runtime.Dispose();
    }

    [Fact]
    public void KeysGoDownAreHeldAndComeUp()
    {
        using var f = new Fed();
        f.Frame(r => { r.KeysHeld.Add(Key.W); r.KeysPressed.Add(Key.W); });
        Assert.True(f.Input.GetKeyDown(Key.W));
        Assert.True(f.Input.GetKey(Key.W));
        // Held but not pressed: key-down must last one frame while GetKey stays true.
        f.Frame(r => r.KeysHeld.Add(Key.W));
        Assert.False(f.Input.GetKeyDown(Key.W));
        Assert.True(f.Input.GetKey(Key.W));
        f.Frame();
        Assert.False(f.Input.GetKey(Key.W));
        Assert.True(f.Input.GetKeyUp(Key.W));

        // A tap between two frames (down and up already) still counts as went-down once.
        f.Frame(r => r.KeysPressed.Add(Key.Space));
        Assert.True(f.Input.GetKeyDown(Key.Space));
        f.Frame();
        Assert.False(f.Input.GetKeyDown(Key.Space));
    }

    [Fact]
    public void MouseBecomesBottomLeftPointerAndTouchZeroWhilePressed()
    {
        using var f = new Fed();
        // y is flipped against the window height: 720 - 20 = 700. No button is held, so hovering
        // makes no touch.
        f.Frame(r => r.MouseTopLeft = new Vector2(100, 20));
        Assert.Equal(new Vector2(100, 700), f.Input.MousePosition);
        Assert.Equal(0, f.Input.TouchCount);

        f.Frame(r =>
        {
            r.MouseTopLeft = new Vector2(100, 20);
            r.MouseHeld[(int)MouseButton.Left] = true;
            r.MousePressed[(int)MouseButton.Left] = true;
        });
        Assert.True(f.Input.GetMouseButtonDown(MouseButton.Left));
        Assert.Equal(1, f.Input.TouchCount);
        Assert.Equal(0, f.Input.GetTouch(0).Id);
        Assert.Equal(new Vector2(100, 700), f.Input.GetTouch(0).Position);

        // The held button keeps touch 0 alive while it moves: 720 - 400 = 320.
        f.Frame(r => { r.MouseTopLeft = new Vector2(300, 400); r.MouseHeld[(int)MouseButton.Left] = true; });
        Assert.Equal(new Vector2(300, 320), f.Input.GetTouch(0).Position);
        f.Frame(r => r.MouseTopLeft = new Vector2(300, 400));
        Assert.True(f.Input.GetMouseButtonUp(MouseButton.Left));
    }

    [Fact]
    public void WheelAddsUpAndUnreadableReadingsAreDropped()
    {
        using var f = new Fed();
        f.Frame(r => r.Wheel = 1.5f);
        Assert.Equal(1.5f, f.Input.MouseWheel);
        f.Frame(r => r.Wheel = float.NaN);
        Assert.Equal(0f, f.Input.MouseWheel);
        // 0xD800 is a lone surrogate and -5 is no code point, so both are skipped without losing
        // their neighbours. 0x1F69A lies above 0xFFFF and takes two chars in the string.
        f.Frame(r => { r.Characters.AddRange([(int)'k', 0xD800, 0x1F69A, -5]); });
        Assert.Equal("k\U0001F69A", f.Input.Text);
    }

    [Fact]
    public void CursorOutsideTheWindowHoversNothingUnlessItDrags()
    {
        using var f = new Fed();
        var canvas = f.Runtime.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        var panel = f.Runtime.CreateObject("Panel", canvas);
        // The stretched panel fills the canvas, so the same mouse position is over it in each
        // frame; only the cursor leaving the window can turn the answer to false.
        panel.AddComponent<UiRect>().Stretch();
        panel.AddComponent<Image>();

        f.Frame(r => r.MouseTopLeft = new Vector2(640, 360));
        Assert.True(f.Runtime.UI.IsPointerOverUI());
        f.Frame(r => { r.MouseTopLeft = new Vector2(640, 360); r.CursorOnScreen = false; });
        Assert.False(f.Input.MousePresent);
        Assert.False(f.Runtime.UI.IsPointerOverUI());
        // A held button keeps the pointer present outside the window, so a drag does not end at
        // the edge.
        f.Frame(r => { r.MouseTopLeft = new Vector2(640, 360); r.CursorOnScreen = false; r.MouseHeld[(int)MouseButton.Right] = true; });
        Assert.True(f.Input.MousePresent);
    }

    [Fact]
    public void GamepadSticksTriggersAndAPadPulledOut()
    {
        using var f = new Fed();
        f.Frame();
        Assert.False(f.Input.GamepadConnected);
        // A raw 0 on a trigger would map to 0.5, so this also rules out an absent pad reading as
        // half-pressed.
        Assert.All(Enum.GetValues<GamepadAxis>(), a => Assert.Equal(0f, f.Input.GetGamepadAxis(a)));

        f.Frame(r =>
        {
            r.GamepadPresent = true;
            r.PadHeld.Add(GamepadButton.South);
            r.PadPressed.Add(GamepadButton.South);
            r.Axes[(int)GamepadAxis.LeftX] = 0.05f;   // drift inside the dead zone
            r.Axes[(int)GamepadAxis.LeftY] = -1f;     // pushed away from the player: raylib's y is down
            r.Axes[(int)GamepadAxis.RightTrigger] = 1f;
            r.Axes[(int)GamepadAxis.LeftTrigger] = -1f;
        });
        Assert.True(f.Input.GamepadConnected);
        Assert.True(f.Input.GetGamepadButtonDown(GamepadButton.South));
        Assert.Equal(0f, f.Input.GetGamepadAxis(GamepadAxis.LeftX));
        Assert.Equal(1f, f.Input.GetGamepadAxis(GamepadAxis.LeftY), 3);
        Assert.Equal(1f, f.Input.GetGamepadAxis(GamepadAxis.RightTrigger), 3);
        Assert.Equal(0f, f.Input.GetGamepadAxis(GamepadAxis.LeftTrigger), 3);

        // Pulled out while the button and the trigger were held: nothing stays pressed.
        f.Frame();
        // The release still has to be reported as a button-up, or code waiting for it would miss
        // the end of the press.
        Assert.False(f.Input.GamepadConnected);
        Assert.False(f.Input.GetGamepadButton(GamepadButton.South));
        Assert.True(f.Input.GetGamepadButtonUp(GamepadButton.South));
        Assert.Equal(0f, f.Input.GetGamepadAxis(GamepadAxis.RightTrigger));
    }

    [Fact]
    public void WindowResizeReachesTheInterface()
    {
        using var f = new Fed();
        var canvas = f.Runtime.CreateObject("Canvas").AddComponent<Canvas>();
        var corner = f.Runtime.CreateObject("Corner", canvas.Owner);
        // Placed at (1, 1) with its pivot at (1, 1) and no offset, the element's top-right corner
        // sits on the canvas's, so XMax and YMax equal the window size.
        var rect = corner.AddComponent<UiRect>().Place(new Vector2(1, 1), Vector2.Zero, new Vector2(100, 100), pivot: new Vector2(1, 1));

        // One runtime both grows and shrinks, so a layout kept from the previous size would be
        // caught.
        foreach (var (w, h) in new[] { (1280, 720), (1920, 1080), (800, 600) })
        {
            f.Raw.Width = w;
            f.Raw.Height = h;
            f.Frame(r => r.MouseTopLeft = new Vector2(w - 1, 1));
            Assert.Equal((w, h), (f.Runtime.UI.ScreenWidth, f.Runtime.UI.ScreenHeight));
            Assert.Equal(w, rect.ScreenRect.XMax, 2);
            Assert.Equal(h, rect.ScreenRect.YMax, 2);
            // The top-right pixel of raylib is the top-right of the engine too.
            Assert.Equal(new Vector2(w - 1, h - 1), f.Input.MousePosition);
        }
    }
}
