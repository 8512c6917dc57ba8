using System.Globalization;
using System.Numerics;
using Longhaul.Engine;
using Longhaul.Engine.Physics;
using Longhaul.Engine.Vehicles;
using Longhaul.Game.Ambience;
using Longhaul.Game.Vehicle;

namespace Longhaul.Game.Trip;

/// <summary>Asks the driving scene for an autopilot run; the host registers it as a service.</summary>
public sealed class AutoDriveRequest
{
    /// <summary>The autopilot of the driving scene, once it has started; the host reads its result.</summary>
    public AutoDriver? Driver { get; internal set; }
}

/// <summary>
/// Drives the player vehicle from the origin to the destination through the same pedal and steering-button
/// amounts a player's buttons set, confirms the next-tile panel, and reports the finish.
/// </summary>
public sealed class AutoDriver : Component
{
    /// <summary>The trip.</summary>
    public GameManager? gameManager;

    /// <summary>
    /// Finds the driving line from a point to another for a side of the road (from the world's road graph), over the
    /// ferry when the last argument says a ferry can carry the vehicle.
    /// </summary>
    public Func<Vector3, Vector3, int, bool, Vector3[]>? findRoad;

    /// <summary>Finds the turning room nearest a point (the towns' squares by their spawn points), or none.</summary>
    public Func<Vector3, TurningRoom?>? findTurningRoom;

    /// <summary>The world's stops, which the pilot pulls in at when it wants what they offer.</summary>
    public RoadStop[] stops = [];

    /// <summary>Distance of the driven lane from the road's centreline, as <see cref="findRoad"/> offsets it.</summary>
    public float laneOffset = 1.6f;

    /// <summary>The line printed when the run ended, or null while it goes on.</summary>
    public string? ResultLine { get; private set; }

    /// <summary>True when the finish was reached.</summary>
    public bool Reached { get; private set; }

    private AutoPilot? pilot;
    private TrafficCaution? caution;
    private double startTime;
    private bool panelWasShown;
    private Transmisi? selectorFound;
    private FerryShuttle? ferryFound;
    private AutoFerry? crossing;
    private bool plannedByFerry;
    private double ferryLooked = double.NegativeInfinity;
    private (RoadStop Stop, Detour Way, RoutePath Before)? detour;
    private bool crossedIn;
    private Detour? leaving;
    private double stoppedSince = double.NaN, pulledIn, stopsLooked = double.NegativeInfinity, gapLooked = double.NegativeInfinity, gapSince = double.NaN;
    private bool gapClear = true;
    private readonly List<Collider> near = new();
    private readonly List<(Vector3, Vector3)> traffic = new();
    private readonly HashSet<Vector3> called = new();
    private readonly AutoStops jobs = new();
    private RoutePath? stationsOf;
    private float[] stations = [];
    private readonly AutoWatch watch = new();
    private readonly AutoRescue rescue = new();
    private PilotCommand lastCommand;
    private Vector3 lastPosition;

    protected override void OnStart()
    {
        gameManager ??= Runtime.Objects.FindWithTag(GameManager.ControllerTag)?.GetComponent<GameManager>();
        startTime = Runtime.Clock.GameTime;
        if (Runtime.Services.Get<AutoDriveRequest>() is { } request)
        {
            request.Driver = this;
        }
        // The pilot steers with the steering-button amount, which the driver input reads in this mode. The mode is
        // held for this run only, so the player's stored choice is never touched, however the run ends.
        Runtime.Prefs.OverrideString(PrefKeys.Setir, ControlModes.Tombol);
        AutoStops.HoldWallet(Runtime);
        Runtime.Log.Info($"The autopilot drives this trip; the control mode \"{ControlModes.Tombol}\" holds for this run only.");
        // The steering buttons the pilot works are the ones on screen while it drives.
        gameManager?.PilihKemudi();
    }

    private void End(string line, bool reached)
    {
        ResultLine = line;
        Reached = reached;
        GameInput.ResetAll();
    }

    protected override void OnUpdate()
    {
        if (ResultLine is not null || gameManager?.player is not { } player)
        {
            return;
        }
        if (gameManager.Finish)
        {
            AutoStops.TakeFare(gameManager);
            if (gameManager.fuelSystem is { } tank)
            {
                Runtime.Log.Info(string.Create(CultureInfo.InvariantCulture, $"The tank holds {tank.current:F0} of {tank.kapasitas:F0} at the finish."));
            }
            End(string.Create(CultureInfo.InvariantCulture,
                $"finish: origin {gameManager.OriginCity} destination {gameManager.DestinationCity} fare {gameManager.TotalGaji} seconds {Elapsed:F1}"), true);
            return;
        }
        var body = player.GetComponent<Rigidbody>();
        var t = player.Transform;
        var speed = body is null ? 0 : Vector3.Dot(body.Velocity, t.Forward);
        if (pilot is null)
        {
            pilot = MakePilot(player);
        }
        else if (rescue.RescueCalled && Vector3.Distance(t.Position, lastPosition) > 30 && MakePilot(player, quiet: true) is { } fromRescue)
        {
            // The rescue put the vehicle somewhere else: the old route's plan (a ferry leg, say) no longer fits.
            rescue.RescueCalled = false;
            detour = null;
            pilot = fromRescue;
            Runtime.Log.Info("The autopilot plans its route again from the rescue point.");
        }
        else
        {
            Replan(player);
        }
        lastPosition = t.Position;
        if (pilot is null)
        {
            return;
        }
        SelectDrive();
        jobs.Observe(gameManager, t.Position);
        jobs.Serve(gameManager, speed);
        Ambience.NightLamps.Keep(gameManager);

        var panel = gameManager.PanelLoadingMap;
        var shown = panel is not null && panel.ActiveSelf;
        if (shown && !panelWasShown)
        {
            gameManager.TombolNextMap();
        }
        panelWasShown = shown;

        caution ??= new TrafficCaution(player);
        pilot.SpeedCap = caution.SpeedLimit(speed);
        pilot.SpeedCap = MathF.Min(pilot.SpeedCap, PadCap(t.Position));
        // Full steering means the vehicle's own lock, which differs between a coach and a small truck and narrows with speed.
        if (player.GetComponent<VehicleController>() is { } vehicle)
        {
            pilot.SteerBy(vehicle);
        }
        var command = pilot.Drive(t.Position, t.Forward, speed);
        if (detour is null && crossing is not { Current: AutoFerry.Step.WaitForFerry or AutoFerry.Step.Boarding or AutoFerry.Step.Riding })
        {
            LookForStop(pilot);
        }
        var hold = detour is not null ? PullIn(pilot, t.Position, speed) : crossing is not null && Cross(pilot, t.Position, speed);
        if (hold)
        {
            command = new PilotCommand(0, 0, 1, MathF.Abs(speed) < 0.5f ? 1 : 0);
        }
        GameInput.VehicleSteer(command.Steer);
        GameInput.VehicleAccel(command.Accel);
        GameInput.VehicleBrake(command.Brake);
        GameInput.VehicleHandbrake(command.Handbrake);
        lastCommand = command;
        if (watch.Observe(Elapsed, t.Position, speed, pilot.Remaining, Holding) is { } report)
        {
            Runtime.Log.Info(report);
        }
        if (rescue.Look(gameManager, watch, caution, command, hold) is { } act)
        {
            Runtime.Log.Warning(act);
        }
    }

    // What keeps the vehicle standing, for the log and for a run that does not arrive.
    private string Holding()
    {
        var ahead = caution is null ? "nothing ahead" : AutoWatch.Describe(caution.Ahead, caution.AheadDistance);
        var doing = gameManager?.fuelSystem is { IsEmpty: true } ? "the tank is empty"
            : detour is { Stop: var stop } ? $"it is pulling in at the {StopName(stop.Job)}{(detour.Value.Way.Across && !crossedIn ? ", waiting to cross the road" : "")}"
            : crossing is { Current: not AutoFerry.Step.ToLanding and not AutoFerry.Step.DrivingOff } c ? $"it is taking the ferry ({c.Current})"
            : pilot is { Remaining: < 1 } ? "it is at the end of its route"
            : string.Create(CultureInfo.InvariantCulture, $"throttle {lastCommand.Accel:F2}, brake {lastCommand.Brake:F2}, speed cap {pilot?.SpeedCap:F1} m/s");
        return $"{ahead}; {doing}";
    }

    // Like a player, the pilot puts the selector in D (and lets the parking brake off) before it drives.
    private void SelectDrive()
    {
        var selector = selectorFound ??= Runtime.Objects.FindFirst<Transmisi>();
        if (selector is null)
        {
            return;
        }
        if (selector.Selected != 'D')
        {
            selector.buttonD();
        }
        if (selector.isHandbrake)
        {
            selector.tombolHandbrake();
        }
    }

    /// <summary>Game seconds since the trip started.</summary>
    public double Elapsed => Runtime.Clock.GameTime - startTime;

    /// <summary>Ends an unfinished run, describing where the vehicle stands.</summary>
    public string GiveUp()
    {
        if (ResultLine is not null)
        {
            return ResultLine;
        }
        var where = gameManager?.player?.Transform.Position;
        var place = where is { } p ? "vehicle " + AutoWatch.Place(p) : "no vehicle";
        var left = pilot is null ? "" : string.Create(CultureInfo.InvariantCulture, $", {pilot.Remaining:F0} m of road to go");
        // A vehicle that stood at the end says for how long and what held it, so that the line alone explains the run.
        var stood = watch.StoodFor >= 1
            ? string.Create(CultureInfo.InvariantCulture, $"; it had stood there for {watch.StoodFor:F0} s: {Holding()}")
            : "";
        End(string.Create(CultureInfo.InvariantCulture, $"finish: not reached after {Elapsed:F1} seconds; {place}{left}{stood}"), false);
        return ResultLine!;
    }

    // The ferry the pilot may take: looked for again at most once a second (its tile may load or unload meanwhile).
    private FerryShuttle? Ferry()
    {
        if (Runtime.Clock.GameTime - ferryLooked >= 1 || (ferryFound is not null && !SceneObject.Exists(ferryFound.Owner)))
        {
            ferryLooked = Runtime.Clock.GameTime;
            ferryFound = Runtime.Objects.FindFirst<FerryShuttle>();
        }
        return ferryFound is not null && SceneObject.Exists(ferryFound.Owner) ? ferryFound : null;
    }

    // Until it is on its way over the ferry, the pilot takes the other way as soon as the ferry comes or goes.
    private void Replan(SceneObject player)
    {
        var canCarry = AutoFerry.CanCarry(Ferry());
        // A route that may take the ferry but does not is the road route already; one over it must go round once it is away.
        var changed = canCarry ? !plannedByFerry : crossing is not null;
        if (!changed || detour is not null || crossing is { Current: not AutoFerry.Step.ToLanding })
        {
            return;
        }
        if (MakePilot(player, quiet: true) is { } replanned)
        {
            pilot = replanned;
        }
    }

    // Twice a second: a stop the pilot wants just ahead beside its lane turns the route onto its pad.
    private void LookForStop(AutoPilot autoPilot)
    {
        if (Runtime.Clock.GameTime - stopsLooked < 0.5)
        {
            return;
        }
        stopsLooked = Runtime.Clock.GameTime;
        var side = gameManager!.lajurTraffic == 0 ? -1 : 1;
        foreach (var stop in stops)
        {
            // A station is taken when the tank would not carry the vehicle safely to the next one on the route (or to
            // the finish), across the road if need be; one beside the lane also once the tank is below the share.
            var needed = stop.Job == StopJob.Fuel && jobs.Short(gameManager, NextStationBeyond(autoPilot, stop));
            if (called.Contains(stop.Bay) || !(needed || jobs.Wants(gameManager, stop.Job))
                || StopDetour.Find(autoPilot.Route, autoPilot.Progress, stop, side, across: needed) is not { } legs)
            {
                continue;
            }
            jobs.FuelCalled = needed;
            called.Add(stop.Bay);
            detour = (stop, legs, autoPilot.Route);
            crossedIn = !legs.Across;
            stoppedSince = gapSince = double.NaN;
            pulledIn = Runtime.Clock.GameTime;
            Runtime.Log.Info(string.Create(CultureInfo.InvariantCulture, $"The autopilot pulls in at the {StopName(stop.Job)} ahead{(legs.Across ? " across the road" : "")} (bay at {stop.Bay.X:F0}, {stop.Bay.Z:F0})."));
            autoPilot.Reset(new RoutePath(legs.ToMarker), gameManager.player!.Transform.Position);
            return;
        }
    }

    // The way from a station ahead to the next one the route passes, or to the route's end; the stations of a route
    // are found once for it.
    private float NextStationBeyond(AutoPilot autoPilot, RoadStop stop)
    {
        var route = autoPilot.Route;
        if (stationsOf != route)
        {
            stationsOf = route;
            stations = StopDetour.Stations(route, stops, gameManager!.lajurTraffic == 0 ? -1 : 1);
        }
        var at = route.Project(stop.Bay, autoPilot.Progress + StopDetour.FarthestAhead / 2, StopDetour.FarthestAhead);
        foreach (var s in stations)
        {
            if (s > at + 50)
            {
                return s - at;
            }
        }
        return route.Length - at;
    }

    private static string StopName(StopJob job) => job switch { StopJob.Fuel => "fuel station", StopJob.Passengers => "passenger stop", _ => "cargo point" };

    // On the way to a stop's bay; true when the vehicle is to stand still. It stops at the bay's end of the leg; there
    // the stop's job is done by the same buttons as anywhere (AutoStops), then the pilot rejoins its route. A stop it
    // cannot reach within a minute is left.
    private bool PullIn(AutoPilot autoPilot, Vector3 position, float speed)
    {
        var now = Runtime.Clock.GameTime;
        var game = gameManager!;
        var (stop, way, before) = detour!.Value;
        var job = stop.Job;
        if (double.IsNaN(stoppedSince))
        {
            if (!crossedIn && Vector3.Dot(position - way.TurnIn, way.Along) > -10)
            {
                // Across the road: wait short of the turn for a gap in the oncoming traffic. The minute to reach the
                // stop counts from the turn; one that gives no gap for a minute and a half is left.
                gapSince = double.IsNaN(gapSince) ? now : gapSince;
                if (now - gapSince > 90)
                {
                    Runtime.Log.Warning("The autopilot found no gap to cross the road to the stop; it goes on.");
                    autoPilot.Reset(before, position);
                    detour = null;
                    return false;
                }
                if (!GapClear(way.TurnIn, way, merging: false, now - gapSince))
                {
                    return true;
                }
                crossedIn = true;
                pulledIn = now;
                gapSince = double.NaN;
            }
            if (now - pulledIn > 60)
            {
                Runtime.Log.Warning("The autopilot could not reach the stop; it goes on.");
                autoPilot.Reset(before, position);
                detour = null;
                jobs.FuelCalled = false;
                return false;
            }
            if (autoPilot.Remaining >= 1)
            {
                return false;
            }
            if (MathF.Abs(speed) >= 0.5f)
            {
                return true;
            }
            stoppedSince = now;
        }
        var waited = now - stoppedSince;
        // The job's marker goes once it is done; passengers then need time to walk to their seats.
        var up = job switch { StopJob.Fuel => game.FuelPump, StopJob.Passengers => game.Penumpang, _ => game.Pickup };
        var done = (!up && waited > (job == StopJob.Passengers ? 8 : 2)) || waited > 25;
        if (!done)
        {
            return true;
        }
        // Back across the road only through a gap in the traffic, taking a shorter one the longer it waits; after
        // a minute and a half it edges out whatever comes (the traffic brakes for it).
        if (way.Across)
        {
            gapSince = double.IsNaN(gapSince) ? now : gapSince;
            if (now - gapSince < 90 && !GapClear(way.TurnOut, way, merging: true, now - gapSince))
            {
                return true;
            }
        }
        Rejoin(autoPilot, position);
        return false;
    }

    private void Rejoin(AutoPilot autoPilot, Vector3 position)
    {
        Runtime.Log.Info("The autopilot rejoins its route.");
        autoPilot.Reset(new RoutePath(detour!.Value.Way.Rejoin), position);
        leaving = detour.Value.Way;
        detour = null;
    }

    // On and about a stop's pad the vehicle keeps to a walking pace: it brakes gently for it before turning in, and
    // keeps it until it is back on the road.
    private float PadCap(Vector3 position)
    {
        if (detour is { Way: var way })
        {
            var before = -Vector3.Dot(position - way.TurnIn, way.Along);
            return StopDetour.PadSpeed + MathF.Sqrt(2 * 1.5f * MathF.Max(0, before));
        }
        if (leaving is { } left && Vector3.Dot(position - left.TurnOut, left.Along) < 0)
        {
            return StopDetour.PadSpeed;
        }
        leaving = null;
        return float.PositiveInfinity;
    }

    // Four times a second while it waits to cross: the traffic near the crossing point, and whether it leaves a gap
    // after waiting so long.
    private bool GapClear(Vector3 at, Detour way, bool merging, double waited)
    {
        if (Runtime.Clock.GameTime - gapLooked < 0.25)
        {
            return gapClear;
        }
        gapLooked = Runtime.Clock.GameTime;
        traffic.Clear();
        var physics = Runtime.Physics;
        for (var a = Gap.BehindFrom; a <= Gap.OncomingTo; a += 10)
        {
            physics.OverlapSphere(at + way.Along * a + way.Towards * 2 + Vector3.UnitY, 7, near, layerMask: 1 << 15);
            foreach (var c in near)
            {
                if (Array.IndexOf(TrafficCaution.Tags, c.Owner.Tag) >= 0 && c.Owner.Tag != "LampuMerah")
                {
                    traffic.Add((c.Owner.Transform.Position, c.AttachedRigidbody?.Velocity ?? Vector3.Zero));
                }
            }
        }
        var was = gapClear;
        gapClear = Gap.Clear(traffic, at, way.Along, way.Towards, merging, Gap.Needed(waited));
        if (!gapClear && was)
        {
            Runtime.Log.Info("The autopilot waits for a gap in the traffic.");
        }
        return gapClear;
    }

    // One frame of the crossing; true when the vehicle is to stand still.
    private bool Cross(AutoPilot autoPilot, Vector3 position, float speed)
    {
        var ferry = Ferry();
        var sight = ferry is null
            ? new FerrySight(-1, false, false)
            : new FerrySight(ferry.Berth, ferry.kapalWalk?.Carries ?? false, gameManager!.KapalMaju);
        var legDone = autoPilot.Remaining < 1 && MathF.Abs(speed) < 0.5f;
        var (action, leg) = crossing!.Advance(legDone, sight);
        if (leg is not null)
        {
            Runtime.Log.Info($"The autopilot {(crossing.Current == AutoFerry.Step.Boarding ? "drives onto the ferry" : "drives off the ferry")}.");
            autoPilot.Reset(new RoutePath(leg), position);
        }
        if (action == FerryAction.Press)
        {
            Runtime.Log.Info("The autopilot starts the ferry.");
            gameManager!.TombolKapalMaju();
        }
        return action != FerryAction.Drive;
    }

    private AutoPilot? MakePilot(SceneObject player, bool quiet = false)
    {
        var finish = gameManager!.finishPoint;
        var ferry = Ferry();
        var byFerry = AutoFerry.CanCarry(ferry);
        var road = finish is null || findRoad is null
            ? []
            : findRoad(player.Transform.Position, finish.Transform.Position, gameManager.lajurTraffic, byFerry);
        if (road.Length < 2)
        {
            if (quiet)
            {
                return null;
            }
            Runtime.Log.Error("The autopilot found no road to the finish.");
            End("finish: not reached; the autopilot found no road to the finish", false);
            return null;
        }
        road = TurnedRound(road, player.Transform);
        plannedByFerry = byFerry;
        crossing = byFerry ? AutoFerry.Plan(road, ferry!.berthA, ferry.berthB) : null;
        if (crossing is not null)
        {
            Runtime.Log.Info("The autopilot's route goes over the ferry.");
            road = crossing.Approach;
        }
        return new AutoPilot(new RoutePath(road));
    }

    // A road that leads away behind the vehicle starts with a loop round the turning room ahead, when there is one.
    private Vector3[] TurnedRound(Vector3[] road, Transform vehicle)
    {
        if (!TurnRound.Needed(road, vehicle.Forward) || findTurningRoom?.Invoke(vehicle.Position + vehicle.Forward * (TurnRound.Reach / 2)) is not { } room)
        {
            return road;
        }
        var ahead = Vector3.Dot(room.Centre - vehicle.Position, vehicle.Forward);
        if (ahead <= 0 || ahead > TurnRound.Reach)
        {
            return road;
        }
        var side = gameManager!.lajurTraffic == 0 ? -laneOffset : laneOffset;
        return TurnRound.Loop(road, vehicle.Position, vehicle.Forward, room, side);
    }
}
