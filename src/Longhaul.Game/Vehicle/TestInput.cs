using System.Globalization;
using Longhaul.Engine;
using Longhaul.Engine.UI;
using Longhaul.Engine.Vehicles;

namespace Longhaul.Game.Vehicle;

/// <summary>A diagnostic readout of the four inputs the player vehicle's physics last received.</summary>
public sealed class TestInput : Component
{
    /// <summary>The player vehicle, found by its tag at start.</summary>
    public SceneObject? player;

    /// <summary>The player vehicle's physics.</summary>
    public VehicleController? vehicleController;

    /// <summary>Steering readout.</summary>
    public Text? Setir;

    /// <summary>Throttle readout.</summary>
    public Text? Gas;

    /// <summary>Brake readout.</summary>
    public Text? rem;

    /// <summary>Handbrake readout.</summary>
    public Text? Handrem;

    /// <inheritdoc/>
    protected override void OnStart()
    {
        player = Runtime.Objects.FindWithTag("Player");
        vehicleController = player?.GetComponent<VehicleController>();
    }

    /// <inheritdoc/>
    protected override void OnUpdate()
    {
        if (!Component.Exists(vehicleController))
        {
            return;
        }
        var v = vehicleController!;
        Show(Setir, v.SteerInput);
        Show(Gas, v.ThrottleInput);
        Show(rem, v.BrakeInput);
        Show(Handrem, v.HandbrakeInput);
    }

    private static void Show(Text? label, float value)
    {
        if (Component.Exists(label))
        {
            label!.Value = value.ToString(CultureInfo.CurrentCulture);
        }
    }
}
