namespace Longhaul.Game.Vehicle;

// Pending the engine's vehicle physics: replaced by the real wiring.
public sealed partial class VehicleView
{
    private void TakeVehicle() { }
}

public partial class CarInput
{
    private void TakeVehicle() { }

    private float TiltX() => Runtime.Input.Acceleration.X;

    private void ApplyToVehicle() { }
}
