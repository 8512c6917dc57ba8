using Longhaul.Engine;
using Longhaul.Game.Vehicle;

namespace Longhaul.Bench;

/// <summary>The drive the vehicle-frame benchmarks measure: a steady circle at part throttle, settled before timing.</summary>
internal static class CirclingDrive
{
    /// <summary>Holds part throttle and steering, then runs six seconds so the vehicle is well into its circle.</summary>
    public static void Start(Runtime runtime)
    {
        GameInput.ResetAll();
        GameInput.VehicleAccel(0.4f);
        GameInput.VehicleSteer(0.3f);
        for (var i = 0; i < 300; i++)
        {
            runtime.RunFrame(0.02f);
        }
    }

    /// <summary>Lets go of the controls and disposes the runtime.</summary>
    public static void Stop(Runtime runtime)
    {
        GameInput.ResetAll();
        runtime.Dispose();
    }
}
