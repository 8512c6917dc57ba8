using System.Numerics;
using Longhaul.Content.World;
using Longhaul.Engine;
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
/// same subject has been found at two picks in a row and shows what it should (a queue of three or more at a red
/// light, a car coming the other way on a country road, a lorry with its trailer): a screenshot then shows it.
/// </summary>
public sealed class TrafficLook(Runtime runtime, TrafficLookMode mode, bool endWhenFramed = false) : IFrameSystem
{
    private const float Reach = 300;

    /// <summary>Cars in a queue at a red light that make a picture of one.</summary>
    public const int FullQueue = 3;

    private SceneObject? subject;
    private Subject framed;
    private double nextPick;
    private float? ownFieldOfView;

    // What is framed: the car, and for a queue at a red light the red lamp it waits for and the cars in the queue.
    private readonly record struct Subject(SceneObject Car, Transform? Lamp, int Queue);

    /// <summary>Parses "red", "oncoming" or "trailer" (any case); throws a readable error otherwise.</summary>
    public static TrafficLookMode Parse(string name) => LookOption.Parse<TrafficLookMode>("--look", name);

    /// <inheritdoc/>
    public void AfterUpdate()
    {
        var camera = runtime.Objects.FindWithTag(Longhaul.Engine.Render.Camera.MainCameraTag);
        var player = runtime.Objects.FindWithTag("Player");
        if (camera is null || player is null)
        {
            return;
        }
        // The player's vehicle is drawn from outside.
        if (!LookOption.TakeCamera(runtime, camera, fromOutside: true))
        {
            return;
        }
        if (runtime.Clock.GameTime >= nextPick || subject is not { IsLive: true })
        {
            nextPick = runtime.Clock.GameTime + 1;
            // Panels the trip opens meanwhile are put away again.
            LookOption.HidePanels(runtime);
            var found = Pick(player.Transform);
            if (endWhenFramed && found is { } f && f.Car == subject && Shows(f, player.Transform))
            {
                runtime.RequestQuit();
            }
            if (found is { } pick)
            {
                framed = pick;
            }
            subject = found?.Car ?? (subject is { IsLive: true } ? subject : null);
        }
        var lens = camera.GetComponent<Longhaul.Engine.Render.Camera>();
        if (lens is not null)
        {
            ownFieldOfView ??= lens.FieldOfView;
            lens.FieldOfView = ownFieldOfView.Value;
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
                case TrafficLookMode.Red when framed.Lamp is { Owner.IsLive: true } lamp:
                    // From behind the front of the queue on the side of the signal, looking along it to the red lamp,
                    // the view narrowed to the first cars and the lamp so that the lamp reads as lit.
                    var along = Flat(s.Forward);
                    var side = Vector3.Cross(Vector3.UnitY, along);
                    var toLamp = Vector3.Dot(lamp.Position - s.Position, side) >= 0 ? 1 : -1;
                    eye = s.Position - along * 42 + side * (toLamp * 2.5f) + Vector3.UnitY * 6f;
                    target = Vector3.Lerp(s.Position - along * 6, lamp.Position, 0.5f);
                    if (lens is not null)
                    {
                        var behind = s.Position - along * 16;
                        var spread = MathF.Max(MathUtil.Angle(target - eye, lamp.Position - eye), MathUtil.Angle(target - eye, behind - eye));
                        lens.FieldOfView = Math.Clamp(2.2f * spread, 16, ownFieldOfView!.Value);
                    }
                    break;
                case TrafficLookMode.Red:
                    // Behind the car and a little above it, looking past it to the junction and its lamps.
                    eye = s.Position - s.Forward * 17 + s.Right * 3.5f + Vector3.UnitY * 4.5f;
                    target = s.Position + s.Forward * 9 + Vector3.UnitY * 3;
                    break;
                case TrafficLookMode.Oncoming:
                    // From behind the player's vehicle, above the middle of the road, looking ahead at the car coming the
                    // other way in its own lane.
                    var ahead = Flat(p.Forward);
                    var across = Vector3.Cross(Vector3.UnitY, ahead);
                    var towards = Vector3.Dot(s.Position - p.Position, across) >= 0 ? across : -across;
                    eye = p.Position - ahead * 12 + towards * 3.5f + Vector3.UnitY * 4f;
                    target = Vector3.Lerp(p.Position + ahead * 10, s.Position, 0.7f) + Vector3.UnitY;
                    break;
                default:
                    // Three-quarters from the front and above, far enough to see the whole rig over the cars beside it.
                    eye = s.Position + s.Forward * 12 + s.Right * 14 + Vector3.UnitY * 9;
                    target = s.Position - s.Forward * 5;
                    break;
            }
        }
        camera.Transform.Position = eye;
        camera.Transform.Rotation = MathUtil.LookRotation(target - eye, Vector3.UnitY);
    }

    // Whether a pick shows what the picture is for.
    private bool Shows(Subject pick, Transform player) => mode switch
    {
        TrafficLookMode.Red => pick.Queue >= FullQueue && pick.Lamp is not null && pick.Car.GetComponent<CarAIController>() is { waktuStop: > 3 },
        TrafficLookMode.Oncoming => WorldLayout.Default.TownAt(new Vector2(player.Position.X, player.Position.Z)) is null && Vector3.Distance(pick.Car.Transform.Position, player.Position) < 40,
        // A lorry on the move, not hemmed in by a queue.
        _ => pick.Car.GetComponent<CarAIController>() is { curMoveSpeed: > 4 },
    };

    private Subject? Pick(Transform player)
    {
        Subject? best = null;
        var bestScore = float.MaxValue;
        var cars = runtime.Objects.FindAll<CarAIController>();
        foreach (var car in cars)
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
            Subject? pick = mode switch
            {
                TrafficLookMode.Red when car.tempStop && car.Ahead?.Tag == CarAIController.RedLightTag => Queue(car, cars),
                // Ahead of the player, heading the other way, near enough to read.
                TrafficLookMode.Oncoming when distance is > 25 and < 110 && Vector3.Dot(offset, player.Forward) > 0 && Vector3.Dot(t.Forward, player.Forward) < -0.8f => new Subject(car.Owner, null, 1),
                TrafficLookMode.Trailer when HasTrailer(car.Owner) => new Subject(car.Owner, null, 1),
                _ => null,
            };
            if (pick is null)
            {
                continue;
            }
            // A longer queue makes the better picture of a red light.
            var score = distance / Math.Min(pick.Value.Queue, FullQueue + 1);
            if (score < bestScore)
            {
                best = pick;
                bestScore = score;
            }
        }
        return best;
    }

    // A car waiting at a red light with its queue (the stopped cars whose feelers lead to it, car by car) and the lamp it waits for.
    private static Subject Queue(CarAIController head, IReadOnlyList<CarAIController> cars)
    {
        var queue = 1;
        foreach (var car in cars)
        {
            if (car == head || !car.IsActiveAndEnabled || !car.tempStop)
            {
                continue;
            }
            var next = car;
            for (var link = 0; link < 12 && next is not null && next != head; link++)
            {
                next = next.Ahead?.GetComponent<CarAIController>() ?? next.Ahead?.Transform.Parent?.Owner.GetComponent<CarAIController>();
                next = next is { tempStop: true } ? next : null;
            }
            if (next != head)
            {
                continue;
            }
            queue++;
        }
        return new Subject(head.Owner, RedLamp(head.Ahead!), queue);
    }

    // The lit lamp of the red state that a stop body belongs to.
    private static Transform? RedLamp(SceneObject stop)
    {
        foreach (var part in stop.Transform.Parent?.Children ?? [])
        {
            if (part.Owner.Name == "Lamp")
            {
                return part;
            }
        }
        return null;
    }

    private static Vector3 Flat(Vector3 v)
    {
        var flat = v with { Y = 0 };
        return flat.LengthSquared() > 1e-6f ? Vector3.Normalize(flat) : Vector3.UnitZ;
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
