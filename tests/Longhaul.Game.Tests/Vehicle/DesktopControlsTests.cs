/*
 * Drives the keyboard and gamepad controls through simulated input and checks what they write: the
 * static GameInput amounts, the static wheel angle or the tilt sensor. The fixture puts a wheel
 * and the controls on one object and links them, then runs a frame before any key is pressed. A
 * test changes the state of the next input, runs frames and reads the result. The stored steering
 * mode decides which of the three outputs the steering keys act on, while the pedals work the same
 * way throughout.
 */
using Longhaul.Engine;
using Longhaul.Engine.Input;
using Longhaul.Game.Vehicle;

namespace Longhaul.Game.Tests.Vehicle;

[Collection(DriverInputCollection.Name)]
public sealed class DesktopControlsTests : IDisposable
{
    private const float Dt = 0.02f;
    private readonly Runtime runtime = new(new RuntimeOptions { InMemoryPreferences = true, LogToConsole = false, Seed = 1 });
    private readonly Setir wheel;
    private readonly DesktopControls controls;

    public DesktopControlsTests()
    {
        GameInput.ResetAll();
        Setir.wheelAngle = 0;
        var screen = runtime.CreateObject("Screen");
        wheel = screen.AddComponent(new Setir());
        controls = screen.AddComponent(new DesktopControls { wheel = wheel });
        runtime.RunFrame(Dt);
    }

    public void Dispose()
    {
        GameInput.ResetAll();
        Setir.wheelAngle = 0;
        runtime.Dispose();
    }

    /// <summary>
    /// Sets the key once and then runs the frames. The state lasts until it is changed, so a key
    /// held by one call is still down in the next and has to be released explicitly.
    /// </summary>
    private void Hold(Key key, bool held, int frames = 1)
    {
        runtime.Input.Next.SetKey(key, held);
        for (var i = 0; i < frames; i++)
        {
            runtime.RunFrame(Dt);
        }
    }

    [Theory]
    [InlineData(Key.W, "accel")]
    [InlineData(Key.UpArrow, "accel")]
    [InlineData(Key.S, "brake")]
    [InlineData(Key.DownArrow, "brake")]
    [InlineData(Key.Space, "handbrake")]
    public void Keys_press_and_release_the_pedals(Key key, string pedal)
    {
        // Reads the static amount afresh at each call, so the same helper serves both the pressed
        // and the released check.
        float Read() => pedal switch { "accel" => GameInput.accelAmount, "brake" => GameInput.brakeAmount, _ => GameInput.handbrakeAmount };
        Hold(key, true);
        Assert.Equal(1f, Read());
        Hold(key, false);
        Assert.Equal(0f, Read());
    }

    [Fact]
    public void Idle_keys_leave_an_on_screen_pedal_alone()
    {
        GameInput.VehicleAccel(1); // a finger on the on-screen pedal
        // With no key down the controls must not write zero, since that would cancel the touch
        // press. Two frames show that the amount also survives repeated updates.
        runtime.RunFrame(Dt);
        runtime.RunFrame(Dt);
        Assert.Equal(1f, GameInput.accelAmount);
    }

    [Fact]
    public void In_the_wheel_mode_a_held_key_turns_the_wheel_at_a_fixed_rate_and_it_springs_back()
    {
        Hold(Key.D, true, 10);
        var angle = Setir.wheelAngle;
        // Ten frames are 0.2 s of turning. The lower bound accepts one frame less, 0.18 s, and the
        // small margin above absorbs float error.
        Assert.InRange(angle, 9 * Dt * controls.wheelTurnSpeed, 10 * Dt * controls.wheelTurnSpeed + 0.01f);
        // Another 4 s of holding takes the wheel to its lock, where it must stop exactly.
        Hold(Key.D, true, 200);
        Assert.Equal(Setir.maxAngle, Setir.wheelAngle);
        // The released wheel goes back step by step, so it is given 60 frames to reach zero from
        // the lock.
        Hold(Key.D, false, 60);
        Assert.Equal(0f, Setir.wheelAngle);
        Hold(Key.LeftArrow, true, 5);
        Assert.True(Setir.wheelAngle < 0);
    }

    [Fact]
    public void In_the_button_mode_keys_press_the_steering_buttons()
    {
        // The mode is stored after the controls have already run a frame, so they must pick up a
        // change while running.
        runtime.Prefs.SetString("Setir", "Tombol");
        Hold(Key.A, true);
        Assert.Equal(-1f, GameInput.steerAmount);
        Hold(Key.A, false);
        Assert.Equal(0f, GameInput.steerAmount);
        Hold(Key.RightArrow, true);
        Assert.Equal(1f, GameInput.steerAmount);
        // Button mode must leave the wheel itself unturned.
        Assert.Equal(0f, Setir.wheelAngle);
    }

    [Fact]
    public void In_the_tilt_mode_keys_tilt_the_sensor_and_let_it_level_again()
    {
        runtime.Prefs.SetString("Setir", "Tilt");
        Hold(Key.D, true, 5);
        var x = runtime.Input.Acceleration.X;
        // Tilt builds up with time: five frames are 0.1 s, so the sensor reads a tenth of the tilt
        // speed.
        Assert.Equal(5 * Dt * controls.tiltSpeed, x, 3);
        // One more second of holding must stop at a reading of 1 instead of growing further.
        Hold(Key.D, true, 50);
        Assert.Equal(1f, runtime.Input.Acceleration.X, 4);
        Hold(Key.D, false, 50);
        Assert.Equal(0f, runtime.Input.Acceleration.X);
    }

    [Fact]
    public void F1_shows_and_hides_the_help()
    {
        var help = runtime.CreateObject("Help");
        help.SetActive(false);
        controls.helpOverlay = help;
        // PressKey needs no matching release: a second call counts as a new press and toggles the
        // panel back.
        runtime.Input.Next.PressKey(Key.F1);
        runtime.RunFrame(Dt);
        Assert.True(help.ActiveSelf);
        runtime.Input.Next.PressKey(Key.F1);
        runtime.RunFrame(Dt);
        Assert.False(help.ActiveSelf);
    }

    [Theory]
    [InlineData(GamepadAxis.RightTrigger, 0.6f, "accel", 0.6f)]
    [InlineData(GamepadAxis.LeftTrigger, 1f, "brake", 1f)]
    public void Pad_triggers_press_the_pedals_by_how_far_they_are_pulled(GamepadAxis trigger, float pull, string pedal, float expected)
    {
        float Read() => pedal == "accel" ? GameInput.accelAmount : GameInput.brakeAmount;
        runtime.Input.Next.GamepadConnected = true;
        runtime.Input.Next.SetGamepadAxis(trigger, pull);
        runtime.RunFrame(Dt);
        // A trigger passes its pull on as a fraction, 0.6 in and 0.6 out, where a key gives a full
        // 1.
        Assert.Equal(expected, Read(), 3);
        runtime.Input.Next.SetGamepadAxis(trigger, 0);
        runtime.RunFrame(Dt);
        Assert.Equal(0f, Read());
    }

    [Theory]
    [InlineData("Setir", 0.1f, false)]  // inside the dead zone: the wheel stays centred
    [InlineData("Setir", 0.8f, true)]
    [InlineData("Tombol", -0.5f, true)]
    public void The_pad_stick_steers_like_the_keys_outside_its_dead_zone(string mode, float stick, bool steers)
    {
        runtime.Prefs.SetString("Setir", mode);
        runtime.Input.Next.GamepadConnected = true;
        runtime.Input.Next.SetGamepadAxis(GamepadAxis.LeftX, stick);
        // Wheel steering builds up over frames, so ten of them give the angle time to move clearly
        // away from zero.
        for (var i = 0; i < 10; i++)
        {
            runtime.RunFrame(Dt);
        }
        var steered = mode == "Tombol" ? GameInput.steerAmount : Setir.wheelAngle;
        if (steers)
        {
            // Only the direction is compared, because one mode yields an amount and the other an
            // angle in degrees.
            Assert.Equal(MathF.Sign(stick), MathF.Sign(steered));
        }
        else
        {
            Assert.Equal(0f, steered);
        }
    }

    [Fact]
    public void The_pad_south_button_holds_the_handbrake()
    {
        runtime.Input.Next.GamepadConnected = true;
        runtime.Input.Next.SetGamepadButton(GamepadButton.South, true);
        runtime.RunFrame(Dt);
        Assert.Equal(1f, GameInput.handbrakeAmount);
        // As with keys, the button stays down until it is cleared, and clearing it must bring the
        // amount back to zero.
        runtime.Input.Next.SetGamepadButton(GamepadButton.South, false);
        runtime.RunFrame(Dt);
        Assert.Equal(0f, GameInput.handbrakeAmount);
    }
}
