using System.Numerics;
using Longhaul.Engine;
using Longhaul.Game.Cameras;
using Longhaul.Engine.UI;
using Longhaul.Game.Traffic;

namespace Longhaul;

/// <summary>What the trip's camera is pointed at for a picture of the traffic.</summary>
public enum TrafficLookMode
{
    /// <summary>The queue behind the traffic car nearest the player that waits at a red light.</summary>
    Red,

    /// <summary>From behind the player, along the road towards the nearest car coming the other way.</summary>
    Oncoming,

    /// <summary>Beside the lorry with its trailer nearest the player.</summary>
    Trailer,
}

/// <summary>
/// Takes the driving camera over in a trip to frame a piece of the traffic (for screenshots and demonstrations):
/// it picks its subject again every second, keeps the last one while nothing better is found, and follows the
/// player from behind when there is nothing to show yet. With <paramref name="endWhenFramed"/> the run ends once the
/// same subject has been found at two picks in a row (a screenshot then shows it).
/// </summary>
public sealed class TrafficLook(Runtime runtime, TrafficLookMode mode, bool endWhenFramed = false) : IFrameSystem
{
    private const float Reach = 300;
    private SceneObject? subject;
    private double nextPick;

    /// <summary>Parses "red", "oncoming" or "trailer" (any case); throws a readable error otherwise.</summary>
    public static TrafficLookMode Parse(string name) =>
        Enum.TryParse<TrafficLookMode>(name, ignoreCase: true, out var mode) && Enum.IsDefined(mode) && !int.TryParse(name, out _)
            ? mode
            : throw new ArgumentException($"Option --look needs red, oncoming or trailer, not '{name}'.");

    /// <inheritdoc/>
    public void AfterUpdate()
    {
        var camera = runtime.Objects.FindWithTag(Longhaul.Engine.Render.Camera.MainCameraTag);
        var player = runtime.Objects.FindWithTag("Player");
        if (camera is null || player is null)
        {
            return;
        }
        if (camera.GetComponent<CameraController>() is { Enabled: true } controller)
        {
            // The player's vehicle is drawn from outside: the controller first shows it in the follow mode for a frame.
            if (controller.mode != (int)Mode.Follow)
            {
                controller.mode = (int)Mode.Follow;
                return;
            }
            controller.Enabled = false;
        }
        if (runtime.Clock.GameTime >= nextPick || subject is not { IsLive: true })
        {
            nextPick = runtime.Clock.GameTime + 1;
            // The picture is of the road: the trip's panels and gauges are put away.
            foreach (var canvas in runtime.Objects.FindAll<Canvas>())
            {
                canvas.Enabled = false;
            }
            var found = Pick(player.Transform);
            if (endWhenFramed && found is not null && found == subject)
            {
                runtime.RequestQuit();
            }
            subject = found ?? (subject is { IsLive: true } ? subject : null);
        }
        var p = player.Transform;
        Vector3 eye, target;
        if (subject is null)
        {
            eye = p.Position - p.Forward * 16 + Vector3.UnitY * 6;
            target = p.Position + p.Forward * 10;
        }
        else
        {
            var s = subject.Transform;
            switch (mode)
            {
                case TrafficLookMode.Red:
                    // Behind the queue and a little above it, looking past the first car to the junction and its lamps.
                    eye = s.Position - s.Forward * 17 + s.Right * 3.5f + Vector3.UnitY * 4.5f;
                    target = s.Position + s.Forward * 9 + Vector3.UnitY * 3;
                    break;
                case TrafficLookMode.Oncoming:
                    eye = p.Position - p.Forward * 14 + Vector3.UnitY * 4.5f;
                    target = Vector3.Lerp(p.Position, s.Position, 0.5f);
                    break;
                default:
                    // Three-quarters from the front on the lorry's kerb side, far enough to see the whole rig.
                    eye = s.Position + s.Forward * 9 + s.Right * 13 + Vector3.UnitY * 4;
                    target = s.Position - s.Forward * 4;
                    break;
            }
        }
        camera.Transform.Position = eye;
        camera.Transform.Rotation = MathUtil.LookRotation(target - eye, Vector3.UnitY);
    }

    private SceneObject? Pick(Transform player)
    {
        SceneObject? best = null;
        var bestScore = float.MaxValue;
        foreach (var car in runtime.Objects.FindAll<CarAIController>())
        {
            if (!car.IsActiveAndEnabled)
            {
                continue;
            }
            var t = car.Transform;
            var offset = t.Position - player.Position;
            var distance = offset.Length();
            if (distance > (mode == TrafficLookMode.Trailer ? 450 : Reach))
            {
                continue;
            }
            var fits = mode switch
            {
                TrafficLookMode.Red => car.tempStop && car.Ahead?.Tag == CarAIController.RedLightTag,
                // Ahead of the player, heading the other way, near enough to read.
                TrafficLookMode.Oncoming => distance is > 20 and < 110 && Vector3.Dot(offset, player.Forward) > 0 && Vector3.Dot(t.Forward, player.Forward) < -0.8f,
                _ => HasTrailer(car.Owner),
            };
            if (fits && distance < bestScore)
            {
                best = car.Owner;
                bestScore = distance;
            }
        }
        return best;
    }

    private static bool HasTrailer(SceneObject car)
    {
        foreach (var part in car.Transform.Children)
        {
            if (part.Owner.Tag == "Trailer")
            {
                return true;
            }
        }
        return false;
    }
}
