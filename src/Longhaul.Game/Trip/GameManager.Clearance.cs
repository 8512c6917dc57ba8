using System.Numerics;
using Longhaul.Engine;
using Longhaul.Engine.Physics;
using Longhaul.Game.Traffic;
using Vorn;

namespace Longhaul.Game.Trip;

public sealed partial class GameManager
{
    /// <summary>Room kept free round the vehicle's box at a tile's entry point, metres.</summary>
    public const float EntryClearance = 2;

    /// <summary>
    /// Hands back the traffic cars that stand where the vehicle has just been put (a tile's entry point): a car left
    /// inside it would throw it into the air at the first step, and it could come down stuck beside the road.
    /// </summary>
    private void ClearEntry()
    {
        if (player?.GetComponent<BoxCollider>() is not { } box)
        {
            return;
        }
        var t = player.Transform;
        var half = box.Size / 2 + new Vector3(EntryClearance);
        var centre = t.TransformPoint(box.Center);
        var reach = half.Length();
        foreach (var hit in Runtime.Physics.OverlapSphere(centre, reach, 1 << 15))
        {
            if (hit.Owner.GetComponentInParent<CarAIController>() is not { } car || !car.Owner.ActiveSelf)
            {
                continue;
            }
            // Within the box (grown by the clearance) in the vehicle's own axes, not just within the sphere round it.
            var local = Vector3.Transform(car.Transform.Position - centre, Quaternion.Inverse(t.Rotation));
            if (MathF.Abs(local.X) <= half.X + 1 && MathF.Abs(local.Z) <= half.Z + 2.5f)
            {
                Runtime.Log.Info($"Traffic car '{car.Owner.Name}' stood at the tile's entry point and goes back to its pool.");
                car.Owner.Recycle();
            }
        }
    }
}
