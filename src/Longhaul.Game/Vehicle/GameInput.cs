namespace Longhaul.Game.Vehicle;

/// <summary>
/// The amounts the on-screen driving buttons ask for. They are process-wide, so a held pedal survives a
/// scene change until something writes it; the fuel system, the finish and the tile change zero them.
/// </summary>
public static class GameInput
{
    /// <summary>Requested throttle.</summary>
    public static float accelAmount;

    /// <summary>Requested steering in the "Tombol" control mode.</summary>
    public static float steerAmount;

    /// <summary>Requested brake.</summary>
    public static float brakeAmount;

    /// <summary>Requested handbrake.</summary>
    public static float handbrakeAmount;

    /// <summary>Throttle pedal handler: stores the amount its button passes.</summary>
    public static void VehicleAccel(float amount) => accelAmount = amount;

    /// <summary>Steering button handler: stores the amount its button passes.</summary>
    public static void VehicleSteer(float amount) => steerAmount = amount;

    /// <summary>Brake pedal handler: stores the amount its button passes.</summary>
    public static void VehicleBrake(float amount) => brakeAmount = amount;

    /// <summary>Handbrake button handler: stores the amount its button passes.</summary>
    public static void VehicleHandbrake(float amount) => handbrakeAmount = amount;

    /// <summary>Sets all four amounts to 0 (empty tank, finish, a new spawn point).</summary>
    public static void ResetAll()
    {
        accelAmount = 0;
        steerAmount = 0;
        brakeAmount = 0;
        handbrakeAmount = 0;
    }
}
