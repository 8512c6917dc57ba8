using System.Globalization;
using System.Numerics;
using Longhaul.Engine;
using Longhaul.Game.Ambience;

namespace Longhaul;

/// <summary>What the trip's camera is pointed at for pictures of the world's jobs.</summary>
public enum StopLookMode
{
    /// <summary>Beside the bus while the passengers of a stop walk to its door, then inside it once they sit.</summary>
    Boarding,

    /// <summary>The ferry from its landing as the vehicle boards, at sea with its doors shut, and as it lands.</summary>
    Ferry,

    /// <summary>
    /// The level crossing from where the camera stands (a tile's "train" view): the barriers down before the train
    /// comes, the train going by, the barriers up again.
    /// </summary>
    Train,
}

/// <summary>
/// Takes the driving camera over in a trip (usually one the autopilot drives) to frame the moments of a job, and
/// pictures each of them through <see cref="Shoot"/>: until a moment comes the game's own camera drives on. Each
/// picture is named after the run's screenshot path with the moment's name added ("shot.png" gives
/// "shot-walking.png" and so on); the run ends after the last one.
/// </summary>
public sealed class StopLook(Runtime runtime, StopLookMode mode, string screenshotPath) : IFrameSystem
{
    private readonly List<string> taken = new();
    private double since = double.NaN;
    private SceneObject? walker;
    private int side = 1;
    private FerryShuttle? ferry;
    private int lastBerth = int.MinValue;
    private double berthSince, closedSince = double.NaN;

    /// <summary>Saves the picture of the next frame drawn under the path given (the window host's screenshot).</summary>
    public Action<string>? Shoot { get; set; }

    /// <summary>Parses "boarding", "ferry" or "train" (any case); throws a readable error otherwise.</summary>
    public static StopLookMode Parse(string name) => LookOption.Parse<StopLookMode>("--watch", name);

    /// <inheritdoc/>
    public void AfterUpdate()
    {
        if (mode == StopLookMode.Train)
        {
            Train();
            return;
        }
        var camera = runtime.Objects.FindWithTag(Longhaul.Engine.Render.Camera.MainCameraTag);
        var player = runtime.Objects.FindWithTag("Player");
        if (camera is null || player is null)
        {
            return;
        }
        var view = mode == StopLookMode.Boarding ? Boarding(player.Transform) : Ferry(player.Transform);
        if (view is not var (eye, target))
        {
            return;
        }
        LookOption.TakeCamera(runtime, camera);
        camera.Transform.Position = eye;
        camera.Transform.Rotation = MathUtil.LookRotation(target - eye, Vector3.UnitY);
    }

    // Beside the door while a stop's passengers walk to it, then from the front of the aisle once they have sat down.
    private (Vector3, Vector3)? Boarding(Transform bus)
    {
        var now = runtime.Clock.GameTime;
        if (double.IsNaN(since))
        {
            foreach (var mover in runtime.Objects.FindAll<WaypointMover>())
            {
                if (mover.penumpang && mover.IsActiveAndEnabled)
                {
                    walker = mover.Owner;
                    since = now;
                    side = Vector3.Dot(walker.Transform.Position - bus.Position, bus.Right) >= 0 ? 1 : -1;
                    break;
                }
            }
            if (double.IsNaN(since))
            {
                return null;
            }
        }
        var t = now - since;
        Moment("walking", t >= 2.5);
        Moment("door", t >= 6);
        if (t < 14)
        {
            return (bus.Position + bus.Right * (side * 9) + bus.Forward * 7 + Vector3.UnitY * 3,
                bus.Position + bus.Right * side + bus.Forward * 2 + Vector3.UnitY * 1.2f);
        }
        Moment("seated", t >= 16, last: true);
        // Inside, under the roof at the front, looking down the aisle.
        return (bus.Position + bus.Forward * 4.5f + Vector3.UnitY * 2.6f, bus.Position - bus.Forward * 5 + Vector3.UnitY * 0.9f);
    }

    // The ferry from its landing's side: the door the vehicle drove in by while it is aboard, the whole ferry at sea,
    // the door it leaves by on landing.
    private (Vector3, Vector3)? Ferry(Transform player)
    {
        if (ferry is null || !SceneObject.Exists(ferry.Owner))
        {
            ferry = runtime.Objects.FindFirst<FerryShuttle>();
            if (ferry is null)
            {
                return null;
            }
        }
        var now = runtime.Clock.GameTime;
        if (ferry.Berth != lastBerth)
        {
            lastBerth = ferry.Berth;
            berthSince = now;
        }
        var f = ferry.Transform;
        // On the deck: within its length and width in the ferry's own frame, or carried already.
        var local = Vector3.Transform(player.Position - f.Position, Quaternion.Inverse(f.Rotation));
        var aboard = (ferry.kapalWalk?.Carries ?? false)
            || (MathF.Abs(local.X) < ferry.deck.X && MathF.Abs(local.Z) < ferry.deck.Z - 6 && MathF.Abs(local.Y - ferry.deck.Y) < 2.5f);
        var t = now - berthSince;
        // Looking at the end of the ferry the player faces away from (boarding) or towards (landing).
        var end = MathF.Sign(Vector3.Dot(player.Forward, f.Forward));
        // High over the end, above the trees of the shore, looking down at the door.
        (Vector3, Vector3) AtEnd(float towards) =>
            (f.Position + f.Forward * (towards * 42) + f.Right * 18 + Vector3.UnitY * 22, f.Position + f.Forward * (towards * 16) + Vector3.UnitY * 2);
        if (!taken.Contains("boarded"))
        {
            if (!aboard || ferry.Berth < 0 || Vector3.Distance(player.Position, f.Position) > 120)
            {
                since = double.NaN;
                return null;
            }
            since = double.IsNaN(since) ? now : since;
            Moment("boarded", now - since >= 0.5);
            return AtEnd(-end);
        }
        if (ferry.Berth < 0)
        {
            Moment("sailing", t >= 8);
            return (f.Position + f.Right * 55 + Vector3.UnitY * 14, f.Position);
        }
        if (taken.Contains("sailing"))
        {
            Moment("landed", t >= 4, last: true);
            return AtEnd(end);
        }
        return AtEnd(-end);
    }

    // The crossing's three moments, seen by whatever camera stands there.
    private void Train()
    {
        var train = runtime.Objects.FindFirst<KAManager>();
        if (train is null)
        {
            return;
        }
        var now = runtime.Clock.GameTime;
        var crossing = train.Parent?.Transform.Position;
        var near = crossing is { } c && Vector3.Distance(train.Transform.Position, c) < 20;
        // Down once their swing is over, before the train is there.
        closedSince = train.Closed ? (double.IsNaN(closedSince) ? now : closedSince) : double.NaN;
        Moment("closed", train.Closed && !near && now - closedSince >= 4.5);
        Moment("passing", train.Closed && near);
        if (taken.Contains("passing") && !train.Closed)
        {
            since = double.IsNaN(since) ? now : since;
            Moment("open", now - since >= 5, last: true);
        }
    }

    // Takes the moment's picture once, when it has come; the last one ends the run a moment later.
    private void Moment(string name, bool come, bool last = false)
    {
        if (!come || taken.Contains(name))
        {
            return;
        }
        taken.Add(name);
        var path = Path.Combine(Path.GetDirectoryName(Path.GetFullPath(screenshotPath)) ?? ".",
            string.Create(CultureInfo.InvariantCulture, $"{Path.GetFileNameWithoutExtension(screenshotPath)}-{name}.png"));
        Shoot?.Invoke(path);
        runtime.Log.Info($"The {mode.ToString().ToLowerInvariant()} look takes its '{name}' picture.");
        if (last)
        {
            runtime.RequestQuit();
        }
    }
}
