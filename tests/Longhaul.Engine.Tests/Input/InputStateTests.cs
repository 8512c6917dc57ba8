/*
 * Checks how raw input becomes per-frame input state. Tests write keys, mouse, fingers, text and
 * gamepad values into input.Next, and RunFrame turns them into what the getters report for that
 * frame. Order matters: a value written to Next is asserted only after the following RunFrame, and
 * one-frame facts such as "went down" must be gone after the one after that. Each test creates and
 * disposes its own runtime, so no input state is shared between them.
 */
using System.Numerics;
using Longhaul.Engine.Input;

namespace Longhaul.Engine.Tests.Input;

public class InputStateTests
{
    private static Runtime NewRuntime() => new(new RuntimeOptions { InMemoryPreferences = true, LogToConsole = false, Seed = 1 });

    [Fact]
    public void KeyWentDownOnlyForOneFrame()
    {
        using var rt = NewRuntime();
        var input = rt.Input;
        input.Next.SetKey(Key.C, true);
        rt.RunFrame(1f / 60);
        Assert.True(input.GetKeyDown(Key.C));
        Assert.True(input.GetKey(Key.C));
        Assert.True(input.AnyKeyDown);

        // No new input is written before this frame: the key stays held because its state carries
        // over, while the "went down" fact expires.
        rt.RunFrame(1f / 60);
        Assert.False(input.GetKeyDown(Key.C));
        Assert.True(input.GetKey(Key.C));
        Assert.False(input.GetKeyUp(Key.C));

        input.Next.SetKey(Key.C, false);
        rt.RunFrame(1f / 60);
        Assert.False(input.GetKey(Key.C));
        Assert.True(input.GetKeyUp(Key.C));
        rt.RunFrame(1f / 60);
        Assert.False(input.GetKeyUp(Key.C));
    }

    [Fact]
    public void PressReleasedBeforeTheFrameStillGoesDown()
    {
        using var rt = NewRuntime();
        // Both the press and the release happen before the frame runs. The down is reported in the
        // first frame and the up is held back to the second, so a tap shorter than a frame is not
        // lost.
        rt.Input.Next.PressKey(Key.F11);
        rt.RunFrame(1f / 60);
        Assert.True(rt.Input.GetKeyDown(Key.F11));
        rt.RunFrame(1f / 60);
        Assert.False(rt.Input.GetKeyDown(Key.F11));
        Assert.True(rt.Input.GetKeyUp(Key.F11));
        Assert.False(rt.Input.GetKey(Key.F11));
    }

    private sealed class StepReader : Component
    {
        public List<bool> Seen { get; } = new();

        /// <summary>
        /// Adds one entry per physics step, so the list shows both how many steps ran and what
        /// input each of them saw.
        /// </summary>
        protected internal override void OnStep() => Seen.Add(Runtime.Input.GetKey(Key.Space));
    }

    [Fact]
    public void InputIsTakenBeforeThePhysicsSteps()
    {
        using var rt = NewRuntime();
        var reader = rt.CreateObject("Reader").AddComponent<StepReader>();
        _ = rt.Input;
        rt.RunFrame(0.02f); // starts the reader
        // Entries from the starting frame are dropped, so that the list holds only steps run after
        // the key was set.
        reader.Seen.Clear();
        rt.Input.Next.SetKey(Key.Space, true);
        rt.RunFrame(0.02f);
        // A single true means that the 0.02 s frame ran one step and that the key was already
        // visible in it. Input taken after the steps would give false here.
        Assert.Equal(new[] { true }, reader.Seen);
    }

    [Fact]
    public void MouseIsTouchZeroWhileHeld()
    {
        using var rt = NewRuntime();
        var input = rt.Input;
        // The position is set before the press, so the touch starts at (100, 100) and the later
        // delta is measured from there. A mouse that only hovers does not count as a touch.
        input.Next.MousePosition = new Vector2(100, 100);
        rt.RunFrame(0.1f);
        Assert.Equal(0, input.TouchCount);

        input.Next.SetMouseButton(MouseButton.Left, true);
        rt.RunFrame(0.1f);
        Assert.Equal(1, input.TouchCount);
        var t = input.GetTouch(0);
        Assert.Equal((0, TouchPhase.Began, true), (t.Id, t.Phase, t.IsMouse));

        rt.RunFrame(0.1f);
        Assert.Equal(TouchPhase.Stationary, input.GetTouch(0).Phase);

        input.Next.MousePosition = new Vector2(130, 90);
        rt.RunFrame(0.1f);
        t = input.GetTouch(0);
        Assert.Equal(TouchPhase.Moved, t.Phase);
        // The move from (100, 100) to (130, 90) gives (30, -10).
        Assert.Equal(new Vector2(30, -10), t.Delta);
        Assert.Equal(0.2f, t.DeltaTime, 4); // last change was the press two frames ago
        Assert.Equal(new Vector2(30, -10), input.MouseDelta);

        input.Next.SetMouseButton(MouseButton.Left, false);
        rt.RunFrame(0.1f);
        // A released touch stays readable for one frame as Ended, and only the next frame drops it
        // from the count.
        Assert.Equal(TouchPhase.Ended, input.GetTouch(0).Phase);
        rt.RunFrame(0.1f);
        Assert.Equal(0, input.TouchCount);
    }

    [Fact]
    public void FingersBeginMoveAndEnd()
    {
        using var rt = NewRuntime();
        var input = rt.Input;
        input.Next.SetFinger(1, new Vector2(10, 10));
        input.Next.SetFinger(2, new Vector2(50, 50));
        rt.RunFrame(1f / 60);
        Assert.Equal(2, input.TouchCount);
        Assert.All(input.Touches, t => Assert.Equal(TouchPhase.Began, t.Phase));

        input.Next.SetFinger(1, new Vector2(20, 10));
        input.Next.RemoveFinger(2);
        rt.RunFrame(1f / 60);
        Assert.True(input.TryGetTouchById(1, out var one));
        Assert.Equal((TouchPhase.Moved, new Vector2(10, 0)), (one.Phase, one.Delta));
        // The lifted finger can still be found by its id in the frame in which it ends, so code
        // tracking an id gets to see the end.
        Assert.True(input.TryGetTouchById(2, out var two));
        Assert.Equal(TouchPhase.Ended, two.Phase);

        rt.RunFrame(1f / 60);
        Assert.Equal(1, input.TouchCount);
        // Finger 2 is gone and finger 1 takes index 0. It was given no new position, so it is
        // Stationary rather than Moved.
        Assert.Equal(TouchPhase.Stationary, input.GetTouch(0).Phase);
    }

    [Fact]
    public void WheelAndTextLastOneFrameWhileAccelerationStays()
    {
        using var rt = NewRuntime();
        var input = rt.Input;
        input.Next.MouseWheel += 2;
        // Wheel and text are amounts for one frame and reset by themselves, unlike acceleration,
        // which is a lasting value set directly on the input and not through Next.
        input.Next.AddText("ab");
        input.Acceleration = new Vector3(0.3f, -1, 0);
        Assert.Equal(0.3f, input.Acceleration.X); // a simulated tilt shows at once
        rt.RunFrame(1f / 60);
        Assert.Equal(2, input.MouseWheel);
        Assert.Equal("ab", input.Text);
        rt.RunFrame(1f / 60);
        Assert.Equal(0, input.MouseWheel);
        Assert.Equal("", input.Text);
        Assert.Equal(0.3f, input.Acceleration.X);
    }

    [Fact]
    public void GamepadButtonsAndAxes()
    {
        using var rt = NewRuntime();
        var input = rt.Input;
        input.Next.GamepadConnected = true;
        input.Next.SetGamepadButton(GamepadButton.South, true);
        input.Next.SetGamepadAxis(GamepadAxis.LeftX, -0.5f);
        rt.RunFrame(1f / 60);
        Assert.True(input.GamepadConnected);
        Assert.True(input.GetGamepadButtonDown(GamepadButton.South));
        Assert.Equal(-0.5f, input.GetGamepadAxis(GamepadAxis.LeftX));
        rt.RunFrame(1f / 60);
        Assert.False(input.GetGamepadButtonDown(GamepadButton.South));
        // The button was set only once; being held persists across frames until it is set to
        // false, just as for keys.
        Assert.True(input.GetGamepadButton(GamepadButton.South));
    }
}
