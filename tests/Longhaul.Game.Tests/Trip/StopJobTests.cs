/*
 * Checks what happens when a stop's button is pressed, by the player or by the autopilot:
 * boarding, loading, refuelling, the ferry, the paid rescue and the fare. A test lays out a stop
 * in the Play scene, fills in the vehicle's detector by hand (its flag, its marker Tanda and its
 * object Barang) and runs a frame, after which the game manager holds that stop as its current
 * target. Only then is the button's method called, often twice, because a repeated press must not
 * pay, load or sink anything again. The last test lets real trigger contacts set a detector
 * instead.
 */
using System.Numerics;
using Longhaul.Engine;
using Longhaul.Engine.Physics;
using Longhaul.Game.Ambience;
using Longhaul.Game.Trip;
using Longhaul.Game.Vehicle;

namespace Longhaul.Game.Tests.Trip;

/// <summary>
/// Keuangan keeps the balance in a static field, so these tests must not run in parallel with
/// others that touch it; sharing one xUnit collection ensures that.
/// </summary>
[Collection(GameStatics.Name)]
public class StopJobTests
{
    // A stop laid out as the tiles lay them out: the marker first, the stop's object second.
    private static (SceneObject Marker, SceneObject Job) Stop(TripScene trip, string tag, params string[] children)
    {
        // Marker and job are siblings under one site, so sinking the marker leaves the passengers
        // or cargo where they are.
        var scene = trip.Runtime.Scenes.Get("Play")!;
        var site = scene.Create("Stop " + tag);
        var marker = scene.Create("Marker", site);
        marker.Tag = tag;
        var job = scene.Create("Job", site);
        foreach (var c in children)
        {
            var child = scene.Create(c, job);
            // The mover starts disabled, so finding it enabled later shows that the button set the
            // passenger walking.
            child.AddComponent(new WaypointMover { penumpang = true, Enabled = false });
        }
        return (marker, job);
    }

    /// <summary>
    /// One frame is enough for the first tile to stand. The fare test builds its own scene instead,
    /// because its origin and destination have to be stored before Start. The caller disposes the
    /// result.
    /// </summary>
    private static TripScene Started()
    {
        var trip = new TripScene();
        trip.Start();
        trip.RunFrames(1);
        return trip;
    }

    [Fact]
    public void Buttons_follow_their_detectors_and_where_stops_overlap_the_passenger_stop_wins_over_the_cargo()
    {
        using var trip = Started();
        var (cargoMarker, cargo) = Stop(trip, "Pickup");
        var (stopMarker, group) = Stop(trip, "Penumpang", "Passenger 1");
        var buttons = trip.AddContextButtons();
        var pickup = trip.Player.GetComponent<PickupManager>()!;
        var passengers = trip.Player.GetComponent<PenumpangManager>()!;
        // Both detectors are up at once, as where two stops overlap. Each shows its own button,
        // but the manager has a single target, and the passenger stop takes it.
        pickup.Pickup = true; pickup.Tanda = cargoMarker; pickup.Barang = cargo;
        passengers.Penumpang = true; passengers.Tanda = stopMarker; passengers.Barang = group; passengers.daftarPenumpang = [group.GetChild(0)!];
        trip.RunFrames(1);
        Assert.True(buttons.Pickup.ActiveSelf && buttons.Board.ActiveSelf);
        Assert.False(buttons.Fuel.ActiveSelf || buttons.Ferry.ActiveSelf);
        Assert.Same(stopMarker, trip.Game.Tanda);
        Assert.Same(group, trip.Game.Barang);
        // Only the flag drops, and the detector keeps its marker and group, as a real one does on
        // leaving. The manager must therefore go by the flag and fall back to the cargo.
        passengers.Penumpang = false;
        trip.RunFrames(1);
        Assert.False(buttons.Board.ActiveSelf);
        Assert.Same(cargoMarker, trip.Game.Tanda);
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(1, false)]
    public void Boarding_sinks_the_marker_sends_the_passengers_walking_and_opens_the_kerb_side_door(int lajur, bool left)
    {
        using var trip = Started();
        // lajur 0 must open the left door (rotateKiri) and 1 the right one (rotateKanan), so the
        // door is on the kerb side in either kind of traffic.
        trip.Game.lajurTraffic = lajur;
        var (marker, group) = Stop(trip, "Penumpang", "Passenger 1", "Passenger 2");
        var passengers = trip.Player.GetComponent<PenumpangManager>()!;
        passengers.Penumpang = true; passengers.Tanda = marker; passengers.Barang = group; passengers.daftarPenumpang = [group.GetChild(0)!, group.GetChild(1)!];
        trip.RunFrames(1);
        var before = marker.Transform.Position;
        trip.Game.AngkutPenumpang();
        // Sinking the marker by 10 takes it out of the vehicle's reach, which is what ends the
        // contact and so the offer of this stop.
        Assert.Equal(before.Y - 10, marker.Transform.Position.Y, 3);
        Assert.All(passengers.daftarPenumpang, p => Assert.True(p.GetComponent<WaypointMover>()!.Enabled));
        Assert.Equal(left, trip.Game.rotateKiri);
        Assert.Equal(!left, trip.Game.rotateKanan);
        // The group now hangs on the vehicle's pickup point, so the passengers travel along when
        // it drives off.
        Assert.Same(passengers.pickupPoint!.Transform, group.Transform.Parent);
    }

    [Fact]
    public void A_second_cargo_takes_the_place_of_the_first_and_a_second_press_changes_nothing()
    {
        using var trip = Started();
        var point = trip.Player.GetComponent<PickupManager>()!.pickupPoint!;
        // The point already holds one child before any loading; the first cargo has to replace it
        // just as the second replaces the first.
        var placeholder = point.GetChild(0)!;
        var pickup = trip.Player.GetComponent<PickupManager>()!;
        foreach (var n in new[] { 1, 2 })
        {
            var (marker, cargo) = Stop(trip, "Pickup");
            pickup.Pickup = true; pickup.Tanda = marker; pickup.Barang = cargo;
            trip.RunFrames(1);
            trip.Game.PickupBarang();
            // Pressed again before a frame has run, so the detector's flag is still up and cannot
            // be what stops the second press.
            trip.Game.PickupBarang();
            trip.RunFrames(1);
            // One child after each round: the placeholder gives way to cargo 1, and cargo 1 to
            // cargo 2.
            Assert.Equal(1, point.Transform.ChildCount);
            Assert.Same(cargo, point.GetChild(0));
            Assert.Equal(Vector3.Zero, cargo.Transform.LocalPosition);
        }
        Assert.False(SceneObject.Exists(placeholder));
    }

    [Theory]
    [InlineData(199, 199, false)]
    [InlineData(200, 0, true)]
    public void The_paid_rescue_moves_the_vehicle_to_the_rescue_point_at_rest_only_when_the_wallet_can_pay(int wallet, int left, bool moved)
    {
        using var trip = Started();
        var shop = trip.Runtime.Scenes.Get("Play")!.Create("Shop");
        // Hidden at first, so finding it open afterwards shows that the refused rescue sent the
        // player to the shop.
        shop.SetActive(false);
        trip.Game.Shop = shop;
        trip.Prefs.SetInt("Currency", wallet);
        // The balance is held apart from the preference, so it has to be read again after the
        // preference is written.
        Keuangan.LoadCurrency();
        // On its roof in a ditch, still rolling.
        var body = trip.Player.AddComponent(new Rigidbody { UseGravity = false });
        // Turned by 180 degrees about z, the vehicle lies on its roof. Gravity is off, so only the
        // rescue can move it, and 199, one short of the price, must leave it exactly here.
        trip.Player.Transform.SetPositionAndRotation(new Vector3(5, -3, 7), MathUtil.FromEuler(0, 0, 180));
        body.AngularVelocity = new Vector3(0, 0, 2);
        trip.Game.teleportPlayerPay();
        Assert.Equal(left, trip.Prefs.GetInt("Currency"));
        Assert.Equal(!moved, shop.ActiveSelf);
        if (moved)
        {
            Assert.Equal(trip.Game.Crane!.Position, trip.Player.Transform.Position);
            Assert.Equal(Vector3.Zero, body.AngularVelocity);
            // Turns the up axis by the vehicle's rotation; a height above 0.99 means it stands
            // within about 8 degrees of upright.
            Assert.True(Vector3.Transform(Vector3.UnitY, trip.Player.Transform.Rotation).Y > 0.99f);
        }
        else
        {
            Assert.Equal(new Vector3(5, -3, 7), trip.Player.Transform.Position);
        }
    }

    [Fact]
    public void The_fare_is_paid_once_however_often_its_button_is_pressed()
    {
        using var trip = new TripScene();
        trip.Prefs.SetString("Origin", "Tiga");
        trip.Prefs.SetInt("OriginID", 3);
        trip.Prefs.SetString("Destination", "Sepuluh");
        trip.Prefs.SetInt("DestinationID", 10);
        trip.Prefs.SetInt("Currency", 100);
        trip.Start();
        trip.RunFrames(1);
        Assert.Equal(3500, trip.Game.TotalGaji);
        // Pressed twice, the wallet must hold 100 + 3500 = 3600; a fare paid again would make it
        // 7100.
        trip.Game.TombolFinishNo();
        trip.Game.TombolFinishNo();
        Assert.Equal(100 + trip.Game.TotalGaji, trip.Prefs.GetInt("Currency"));
        Assert.True(trip.Game.FarePaid);
    }

    [Fact]
    public void The_ferry_button_puts_the_vehicle_on_the_ferry_and_starts_it_once_and_a_ferry_without_route_stays()
    {
        using var trip = Started();
        var scene = trip.Runtime.Scenes.Get("Play")!;
        var ferry = scene.Create("Kapal");
        var marker = scene.Create("Marker", ferry);
        marker.Tag = "Kapal";
        var mover = ferry.AddComponent(new WaypointMover { Enabled = false });
        var kapal = trip.Player.GetComponent<KapalManager>()!;
        // The ferry itself is the detector's object, and the manager takes the mover from it
        // during the next frame.
        kapal.KapalMaju = true; kapal.Tanda = marker; kapal.Barang = ferry;
        trip.RunFrames(1);
        Assert.Same(mover, trip.Game.waypointMover);
        trip.Game.TombolKapalMaju();
        trip.Game.TombolKapalMaju();
        Assert.True(mover.Enabled);
        // As a child of the ferry the vehicle is carried along when the ferry moves.
        Assert.Same(ferry.Transform, trip.Player.Transform.Parent);
        // The marker started at height 0 and stands at −20 after both presses, so a change in how
        // far or how often it sinks shows here.
        Assert.Equal(-20, marker.Transform.Position.Y, 3);

        var bare = scene.Create("Kapal Rusak");
        var bareMarker = scene.Create("Marker", bare);
        bareMarker.Tag = "Kapal";
        // This ferry has no WaypointMover. The press must warn with the ferry's name and leave the
        // marker at 0, so the stop is not used up.
        kapal.Tanda = bareMarker; kapal.Barang = bare;
        trip.RunFrames(1);
        trip.Game.TombolKapalMaju();
        Assert.True(trip.Logged(LogLevel.Warning, "Kapal Rusak"));
        Assert.Equal(0, bareMarker.Transform.Position.Y, 3);
    }

    [Fact]
    public void The_autopilot_takes_the_fare_once_in_a_wallet_held_for_the_run()
    {
        using var trip = Started();
        trip.Prefs.SetInt("Currency", 1000);
        // The wallet is held first and the balance read afterwards, so both calls to TakeFare work
        // on the held amount. The second must add nothing.
        AutoStops.HoldWallet(trip.Runtime);
        Keuangan.LoadCurrency();
        AutoStops.TakeFare(trip.Game);
        AutoStops.TakeFare(trip.Game);
        Assert.Equal(1000 + trip.Game.TotalGaji, Keuangan.currency);
        Assert.True(trip.Prefs.IsOverridden("Currency"));
    }

    // What the autopilot does at a stop it stands at: a bus boards and carries no cargo, a truck loads once and
    // takes no passengers, any vehicle refuels below the threshold; nothing while it rolls; each button pressed once,
    // though the detector's flag stays up until the next physics step after the marker sank. A bus that has taken
    // on as many passengers as it has seats calls at no more passenger stops.
    [Theory]
    [InlineData("Penumpang", true, 1.0f, 0f, true, 3)]
    [InlineData("Penumpang", true, 1.0f, 0f, true, AutoStops.Seats)]
    [InlineData("Penumpang", true, 1.0f, 3f, false, 3)]
    [InlineData("Penumpang", false, 1.0f, 0f, false, 3)]
    [InlineData("POM", false, 0.4f, 0f, true, 0)]
    [InlineData("POM", true, 0.7f, 0f, false, 0)]
    [InlineData("Pickup", false, 1.0f, 0f, true, 0)]
    [InlineData("Pickup", true, 1.0f, 0f, false, 0)]
    public void The_autopilot_works_a_stops_button_once_when_it_wants_what_the_stop_offers(string tag, bool bus, float tank, float speed, bool pressed, int waiting)
    {
        using var trip = Started();
        trip.Prefs.SetInt("Currency", 1000);
        Keuangan.LoadCurrency();
        trip.AddContextButtons();
        // A WaypointManager below the vehicle is what makes it a bus to the autopilot; without one
        // it counts as a truck.
        if (bus)
        {
            trip.Runtime.Scenes.Get("Play")!.Create("Waypoint", trip.Player).AddComponent(new WaypointManager());
        }
        var fuel = trip.Runtime.Scenes.Get("Play")!.Create("Fuel").AddComponent(new FuelSystem());
        trip.Game.fuelSystem = fuel;
        var (marker, job) = Stop(trip, tag, [.. Enumerable.Range(1, waiting).Select(i => $"Passenger {i}")]);
        switch (tag)
        {
            case "Penumpang":
                var passengers = trip.Player.GetComponent<PenumpangManager>()!;
                passengers.Penumpang = true; passengers.Tanda = marker; passengers.Barang = job; passengers.daftarPenumpang = [.. Enumerable.Range(0, waiting).Select(i => job.GetChild(i)!)];
                break;
            case "POM":
                var pump = trip.Player.GetComponent<FuelManager>()!;
                pump.FuelPump = true; pump.Tanda = marker;
                break;
            default:
                var pickup = trip.Player.GetComponent<PickupManager>()!;
                pickup.Pickup = true; pickup.Tanda = marker; pickup.Barang = job;
                break;
        }
        trip.RunFrames(1);
        // Filled after the frame, so the share is exact when Serve looks at it. 0.4 must lead to
        // refuelling and 0.7 must not, so the threshold lies between them.
        fuel.current = fuel.kapasitas * tank;
        var stops = new AutoStops();
        for (var i = 0; i < 2; i++)
        {
            stops.Serve(trip.Game, speed);
            // Puts the target back as a detector whose flag is still up would, so the second Serve
            // meets the same stop again.
            trip.Game.Tanda = marker;
        }
        // One press sinks the marker to −10; if the second round pressed too, it would stand at
        // −20.
        Assert.Equal(pressed ? -10 : 0, marker.Transform.Position.Y, 3);
        if (tag == "Penumpang")
        {
            Assert.Equal(pressed, job.GetChild(0)!.GetComponent<WaypointMover>()!.Enabled);
            Assert.Equal(pressed ? waiting : 0, stops.Boarded);
            // With 3 aboard a bus still wants passengers, with Seats aboard it does not. One that
            // rolled past has boarded 0 and goes on wanting them, while a truck does not want them
            // at all.
            Assert.Equal(bus && stops.Boarded < AutoStops.Seats, stops.Wants(trip.Game, StopJob.Passengers));
        }
        if (tag == "Pickup")
        {
            Assert.Equal(pressed, stops.Loaded);
        }
    }

    [Fact]
    public void A_detector_raises_its_flag_inside_its_marker_and_drops_only_the_flag_on_leaving()
    {
        using var s = new Longhaul.Game.Tests.Ambience.AmbienceScene();
        var marker = s.Runtime.CreateObject("Marker POM");
        marker.Tag = "POM";
        marker.AddComponent(new BoxCollider { Size = new Vector3(6, 4, 6), IsTrigger = true });
        var vehicle = s.Runtime.CreateObject("Bus");
        vehicle.AddComponent(new BoxCollider { Size = new Vector3(2, 2, 2) });
        vehicle.AddComponent(new Rigidbody { IsKinematic = true, UseGravity = false });
        var fuel = vehicle.AddComponent(new FuelManager());
        // Frames are run after each change because the flag follows trigger contacts, which are
        // found only when physics steps.
        s.Frames(2);
        Assert.True(fuel.FuelPump);
        Assert.Same(marker, fuel.Tanda);
        // The marker's box is 4 high, so at −10 it spans −12 to −8, clear of the vehicle's −1 to
        // 1, and the contact ends.
        marker.Transform.Translate(new Vector3(0, -10, 0));
        s.Frames(2);
        Assert.False(fuel.FuelPump);
        // The marker is still remembered after leaving, so Tanda means something only while the
        // flag is up.
        Assert.Same(marker, fuel.Tanda);
    }
}
