/*
 * Checks how CarInput turns the static GameInput amounts and the static wheel angle into smoothed
 * driver values, one fixed step at a time. Each test sets the amounts, runs frames of one step
 * through the runtime and reads the component's properties. Pedals and button steering ramp
 * towards their target, while wheel steering is taken over at once. Because the inputs are static,
 * they are reset both before the component is created and on disposal, so nothing carries over
 * between tests.
 */
using Longhaul.Engine;
using Longhaul.Game.Vehicle;

namespace Longhaul.Game.Tests.Vehicle;

[Collection(DriverInputCollection.Name)]
public sealed class CarInputTests : IDisposable
{
    private const float Step = 0.02f;
    private readonly Runtime runtime = new(new RuntimeOptions { InMemoryPreferences = true, LogToConsole = false, Seed = 1 });
    private readonly CarInput input;

    public CarInputTests()
    {
        GameInput.ResetAll();
        Setir.wheelAngle = 0;
        input = runtime.CreateObject("Bus").AddComponent<CarInput>();
        runtime.RunFrame(0);
    }

    public void Dispose()
    {
        GameInput.ResetAll();
        Setir.wheelAngle = 0;
        runtime.Dispose();
    }

    /// <summary>
    /// Reads the value after each frame, so index i holds the result of step i + 1.
    /// </summary>
    private List<float> Steps(int count, Func<CarInput, float> read)
    {
        var seen = new List<float>();
        for (var i = 0; i < count; i++)
        {
            runtime.RunFrame(Step);
            seen.Add(read(input));
        }
        return seen;
    }

    [Fact]
    public void Throttle_ramps_up_and_down_by_a_twentieth_per_step()
    {
        GameInput.VehicleAccel(1);
        var up = Steps(20, c => c.Accell);
        // Each step adds 0.05, so index 18 is 19 × 0.05 = 0.95 and the twentieth step must land
        // exactly on 1, without float drift.
        Assert.Equal(0.05f, up[0], 5);
        Assert.Equal(0.10f, up[1], 5);
        Assert.Equal(0.15f, up[2], 5);
        Assert.Equal(0.95f, up[18], 4);
        Assert.Equal(1f, up[19]);

        GameInput.VehicleAccel(0);
        var down = Steps(20, c => c.Accell);
        Assert.Equal(0.95f, down[0], 4);
        Assert.Equal(0f, down[19]);
    }

    [Theory]
    [InlineData("handbrake", new[] { 0.4f, 0.8f, 1f })]
    [InlineData("brake", new[] { 0.2f, 0.4f, 0.6f, 0.8f, 1f })]
    public void Brakes_ramp_at_their_own_rates(string which, float[] expected)
    {
        if (which == "brake")
        {
            GameInput.VehicleBrake(1);
        }
        else
        {
            GameInput.VehicleHandbrake(1);
        }
        // Runs one step more than expected to show the ramp stops at 1. The handbrake goes 0.4,
        // 0.8, then 1.2 limited to 1.
        var seen = Steps(expected.Length + 1, c => which == "brake" ? c.Brake : c.Handbrake);
        for (var i = 0; i < expected.Length; i++)
        {
            Assert.Equal(expected[i], seen[i], 5);
        }
        Assert.Equal(1f, seen[^1]);
    }

    [Fact]
    public void Button_steering_takes_twenty_steps_from_full_left_to_full_right()
    {
        runtime.Prefs.SetString("Setir", "Tombol");
        GameInput.VehicleSteer(-1);
        // At 0.1 a step, ten steps go from 0 to -1, and the full swing of 2 takes twenty.
        Steps(10, c => c.Steer);
        Assert.Equal(-1f, input.Steer);
        GameInput.VehicleSteer(1);
        var seen = Steps(20, c => c.Steer);
        Assert.True(seen[18] < 1f);
        Assert.Equal(1f, seen[19]);
    }

    [Theory]
    [InlineData("Setir")]
    [InlineData("")]
    [InlineData("setir")]
    [InlineData("Tombool")]
    public void Any_other_mode_takes_the_wheel_directly(string mode)
    {
        if (mode.Length > 0)
        {
            runtime.Prefs.SetString("Setir", mode);
        }
        // The opposing button press must be ignored: the result is 250 / 500 = 0.5, not a move
        // towards -1.
        GameInput.VehicleSteer(-1);
        Setir.wheelAngle = 250;
        runtime.RunFrame(Step);
        Assert.Equal(0.5f, input.Steer);
    }

    [Fact]
    public void The_mode_is_read_anew_every_step()
    {
        GameInput.VehicleSteer(1);
        Setir.wheelAngle = -500;
        runtime.RunFrame(Step);
        Assert.Equal(-1f, input.Steer);
        runtime.Prefs.SetString("Setir", "Tombol");
        runtime.RunFrame(Step);
        // Button steering carries on from the last value, so one step from -1 towards 1 gives -0.9
        // rather than restarting at 0.
        Assert.Equal(-0.9f, input.Steer, 5);
    }

    [Fact]
    public void Zeroing_the_amounts_runs_the_pedals_down_but_leaves_wheel_steering_alone()
    {
        GameInput.VehicleAccel(1);
        GameInput.VehicleBrake(1);
        GameInput.VehicleHandbrake(1);
        Setir.wheelAngle = 100;
        Steps(20, c => c.Accell);
        // Resetting the amounts does not touch the wheel angle, so steering stays at 100 / 500 =
        // 0.2 while each pedal falls by its own step.
        GameInput.ResetAll();
        runtime.RunFrame(Step);
        Assert.Equal(0.95f, input.Accell, 4);
        Assert.Equal(0.8f, input.Brake, 5);
        Assert.Equal(0.6f, input.Handbrake, 5);
        Assert.Equal(0.2f, input.Steer);
        Steps(20, c => c.Accell);
        Assert.Equal((0f, 0f, 0f), (input.Accell, input.Brake, input.Handbrake));
    }
}
