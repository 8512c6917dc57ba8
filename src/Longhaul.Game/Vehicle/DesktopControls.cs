using System.Numerics;
using Longhaul.Engine;
using Longhaul.Engine.Input;

namespace Longhaul.Game.Vehicle;

/// <summary>
/// Keyboard and gamepad driving on the desktop. They work the same controls a touch player uses: the
/// pedal and handbrake amounts, and by the control mode stored under "Setir" the on-screen wheel, the
/// steering buttons or the simulated tilt of the acceleration sensor. F1 shows or hides the controls help.
/// Amounts are written only when a key or pad state changes, so on-screen buttons keep working alongside.
/// </summary>
public sealed class DesktopControls : Component
{
    /// <summary>The on-screen wheel the steering keys turn in the "Setir" mode.</summary>
    public Setir? wheel;

    /// <summary>The controls help, shown and hidden by F1.</summary>
    public SceneObject? helpOverlay;

    /// <summary>Degrees per second a held steering key turns the wheel.</summary>
    public float wheelTurnSpeed = 540;

    /// <summary>Units of standard gravity per second a held key tilts the simulated sensor.</summary>
    public float tiltSpeed = 2.5f;

    /// <summary>Stick travel below which the stick counts as centred.</summary>
    public float stickDeadZone = 0.15f;

    /// <summary>The gear selector: the pad's accelerator drives the way the selected gear says.</summary>
    public Transmisi? transmisi;

    private float lastAccel, lastBrake, lastHandbrake, lastSteer;

    /// <inheritdoc/>
    protected override void OnUpdate()
    {
        var input = Runtime.Input;
        if (input.GetKeyDown(Key.F1) && helpOverlay is not null)
        {
            helpOverlay.SetActive(!helpOverlay.ActiveSelf);
        }

        var pad = input.GamepadConnected;
        if (transmisi is null)
        {
            // Without the cab's switch keys, the keys drive the amounts themselves.
            var accel = Held(input, Key.UpArrow, Key.W) ? 1f : pad ? input.GetGamepadAxis(GamepadAxis.RightTrigger) : 0f;
            var brake = Held(input, Key.DownArrow, Key.S) ? 1f : pad ? input.GetGamepadAxis(GamepadAxis.LeftTrigger) : 0f;
            var handbrake = input.GetKey(Key.Space) || (pad && input.GetGamepadButton(GamepadButton.South)) ? 1f : 0f;
            Write(ref lastAccel, accel, GameInput.VehicleAccel);
            Write(ref lastBrake, brake, GameInput.VehicleBrake);
            Write(ref lastHandbrake, handbrake, GameInput.VehicleHandbrake);
        }
        else if (pad)
        {
            // The triggers are analog, so they pass their amounts; the accelerator drives the selected gear's way.
            Write(ref lastAccel, input.GetGamepadAxis(GamepadAxis.RightTrigger) * transmisi.Direction, GameInput.VehicleAccel);
            Write(ref lastBrake, input.GetGamepadAxis(GamepadAxis.LeftTrigger), GameInput.VehicleBrake);
        }

        var steer = (Held(input, Key.RightArrow, Key.D) ? 1f : 0f) - (Held(input, Key.LeftArrow, Key.A) ? 1f : 0f);
        if (steer == 0 && pad)
        {
            var x = input.GetGamepadAxis(GamepadAxis.LeftX);
            steer = MathF.Abs(x) < stickDeadZone ? 0 : x;
        }
        switch (Runtime.Prefs.GetString("Setir"))
        {
            case "Tombol":
                Write(ref lastSteer, MathF.Sign(steer), GameInput.VehicleSteer);
                break;
            case "Tilt":
                var tilt = input.Acceleration;
                var dt = Runtime.Clock.FrameTime;
                var wanted = steer;
                if (wanted != 0 || tilt.X != 0)
                {
                    input.Acceleration = new Vector3(MathUtil.MoveTowards(tilt.X, wanted, tiltSpeed * dt), tilt.Y, tilt.Z);
                }
                break;
            default:
                if (wheel is not null)
                {
                    wheel.heldTurn = steer * wheelTurnSpeed;
                }
                break;
        }
    }

    private static bool Held(InputState input, Key a, Key b) => input.GetKey(a) || input.GetKey(b);

    private static void Write(ref float last, float value, Action<float> handler)
    {
        if (value == last)
        {
            return;
        }
        last = value;
        handler(value);
    }
}
