namespace Longhaul.Game.Vehicle;

// Pending the engine's vehicle physics: replaced by the real wiring.
public sealed partial class VehicleView
{
    private void TakeVehicle() { }
}
