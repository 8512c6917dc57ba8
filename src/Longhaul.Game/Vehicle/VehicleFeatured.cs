using Longhaul.Engine;

namespace Longhaul.Game.Vehicle;

/// <summary>Marks which vehicle components a vehicle was authored with; a note for whoever edits the vehicle.</summary>
public sealed class VehicleFeatured : Component
{
    public bool carInput;
    public bool vehicleController;
    public bool vehicleAudio;
    public bool vehicleTireEffect;
    public bool vehicleView;
    public bool vehicleLamp;
    public bool vehicleWiper;
    public bool vehicleDoor;
    public bool fuelManager;
    public bool spawnManager;
    public bool penumpangManager;
    public bool pickupManager;
}
