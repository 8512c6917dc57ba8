/*
 * Drives the train crossing, the ferry, idle animals and walking characters through a headless
 * scene and checks the state they end up in. Crossing and the Ferry fixture build the objects from
 * code; a test then moves or calls something, runs frames or seconds on the AmbienceScene, and
 * reads the result. State changes are looked for only after frames have run, so the number of
 * frames between an action and its assertion is part of what is tested. Every scene belongs to one
 * test and is disposed by it.
 */
using System.Numerics;
using Longhaul.Engine;
using Longhaul.Engine.Audio;
using Longhaul.Engine.Physics;
using Longhaul.Engine.Render;
using Longhaul.Game.Ambience;

namespace Longhaul.Game.Tests.Ambience;

public class SetPieceTests
{
    /// <summary>
    /// Gives the object an animator with one clip per named state, so a test can read CurrentState
    /// to see which state was requested. The names must match those the component under test plays;
    /// the motion in the clips is only filler.
    /// </summary>
    private static Animator Swinging(SceneObject o, params string[] states)
    {
        var anim = o.AddComponent(new Animator());
        foreach (var s in states)
        {
            anim.AddState(s, new AnimationClip(s).Position("x", (0, Vector3.Zero), (1, Vector3.One)));
        }
        return anim;
    }

    // A crossing laid out as the train expects it: close sensor, two barriers, the stop, open sensor; and a train
    // body that moves along z through both sensors.
    private static (AmbienceScene S, KAManager Train, SceneObject Stop, AudioSource Bell, Animator Barrier) Crossing(bool maju = true)
    {
        // Along z the sensors cover 18 to 22 and 58 to 62, and the train's box reaches 1 m either
        // side of its centre. Stops at 0, 20, 40, 60 and 80 are therefore clearly inside one
        // sensor or clear of both.
        var s = new AmbienceScene();
        var root = s.Runtime.CreateObject("Perlintasan");
        var close = s.Runtime.CreateObject("Sensor Tutup", root);
        close.Tag = "KAclose";
        close.Transform.Position = new Vector3(0, 0, 20);
        close.AddComponent(new BoxCollider { Size = new Vector3(4, 4, 4), IsTrigger = true });
        var b1 = s.Runtime.CreateObject("Palang1", root);
        var anim = Swinging(b1, "KAclose", "KAopen");
        var bell = b1.AddComponent(new AudioSource { Clip = AudioClip.Generate("bell", 0.5f, _ => 0), Loop = true });
        Swinging(s.Runtime.CreateObject("Palang2", root), "KAclose", "KAopen");
        var stop = s.Runtime.CreateObject("Stop", root);
        // Starts hidden, so finding it active later proves that the crossing was closed.
        stop.SetActive(false);
        var open = s.Runtime.CreateObject("Sensor Buka", root);
        open.Tag = "KAopen";
        open.Transform.Position = new Vector3(0, 0, 60);
        open.AddComponent(new BoxCollider { Size = new Vector3(4, 4, 4), IsTrigger = true });
        var train = s.Runtime.CreateObject("Kereta");
        train.AddComponent(new BoxCollider { Size = new Vector3(2, 2, 2) });
        // Kinematic and without gravity, so the train stays exactly where TrainTo puts it.
        train.AddComponent(new Rigidbody { IsKinematic = true, UseGravity = false });
        var ka = train.AddComponent(new KAManager { Maju = maju });
        return (s, ka, stop, bell, anim);
    }

    /// <summary>
    /// Jumps the train to z and runs two frames, so that entering or leaving a sensor has been
    /// handled before the caller asserts. The jump skips what lies between, so a test must stop
    /// inside each sensor it wants noticed.
    /// </summary>
    private static void TrainTo(AmbienceScene s, KAManager train, float z)
    {
        train.Transform.Position = new Vector3(0, 0, z);
        s.Frames(2);
    }

    [Fact]
    public void A_train_closes_the_crossing_before_it_and_opens_it_after_it_in_both_directions()
    {
        var (s, train, stop, bell, barrier) = Crossing();
        using var _ = s;
        TrainTo(s, train, 0);
        Assert.False(stop.ActiveSelf);
        // Forward: into the close sensor, out of it, over the crossing, into the open sensor, out of it.
        TrainTo(s, train, 20);
        Assert.True(train.Closed && stop.ActiveSelf && bell.IsPlaying);
        Assert.Equal("KAclose", barrier.CurrentState);
        TrainTo(s, train, 40);
        // Leaving the close sensor changes nothing: the crossing stays shut while the train is on
        // it and the direction is kept.
        Assert.True(train.Maju && train.Closed);
        TrainTo(s, train, 60);
        // Asserting false on an "or" demands that all three are off, not just one of them.
        Assert.False(train.Closed || stop.ActiveSelf || bell.IsPlaying);
        Assert.Equal("KAopen", barrier.CurrentState);
        TrainTo(s, train, 80);
        // The direction flips on leaving the far sensor, not on entering it. Flipped on entry, the
        // same pass would already count as a return trip.
        Assert.False(train.Maju);
        // Back: the open sensor now closes the same crossing, the close sensor opens it and restores forward mode.
        TrainTo(s, train, 60);
        Assert.True(train.Closed && stop.ActiveSelf);
        TrainTo(s, train, 40);
        TrainTo(s, train, 20);
        Assert.False(train.Closed || stop.ActiveSelf);
        TrainTo(s, train, 0);
        Assert.True(train.Maju);
    }

    [Fact]
    public void A_train_that_starts_backwards_at_the_open_sensor_knows_no_crossing_and_does_nothing()
    {
        // With Maju false the open sensor is the one that closes a crossing, but this train has
        // not passed a close sensor that would have given it a crossing to act on.
        var (s, train, stop, bell, _) = Crossing(maju: false);
        using var scene = s;
        TrainTo(s, train, 80);
        TrainTo(s, train, 60);
        Assert.False(train.Closed || stop.ActiveSelf || bell.IsPlaying);
        Assert.Null(train.Parent);
    }

    // A ferry between two landings 100 m apart on z, carrying a "Player" vehicle on its deck.
    private sealed class Ferry : IDisposable
    {
        public readonly AmbienceScene S = new();
        public readonly Scene Play, Tile;
        public readonly SceneObject Vehicle, Marker;
        public readonly FerryShuttle Shuttle;
        public readonly KapalWalk Walk;
        public readonly Animator Rear, Front;
        public readonly AudioSource Engine;

        public Ferry()
        {
            var rt = S.Runtime;
            // The vehicle's scene and the ferry's scene are separate, so the tests can see which
            // one owns the vehicle and unload the tile alone.
            rt.Scenes.Register("Play", sc => sc.Create("Play Root"));
            rt.Scenes.Register("Terrain 7", sc => sc.Create("Tile Root"));
            rt.Scenes.Load("Play");
            S.Frames(1);
            var op = rt.Scenes.Load("Terrain 7", LoadMode.Add);
            // The added scene is not ready at once; op.Scene is read only after the operation
            // reports done.
            while (!op.IsDone)
            {
                S.Frames(1);
            }
            Play = rt.Scenes.Get("Play")!;
            Tile = op.Scene!;
            Vehicle = Play.Create("Bus");
            Vehicle.Tag = "Player";
            Vehicle.AddComponent(new Rigidbody { UseGravity = false });
            Vehicle.AddComponent(new BoxCollider { Size = new Vector3(2, 2, 6) });
            var ferry = Tile.Create("Kapal");
            Rear = Swinging(Tile.Create("Pintu Belakang", ferry), "Buka", "Tutup");
            Front = Swinging(Tile.Create("Pintu Depan", ferry), "Buka", "Tutup");
            Marker = Tile.Create("Marker", ferry);
            Marker.Tag = "Kapal";
            Engine = ferry.AddComponent(new AudioSource { Clip = AudioClip.Generate("engine", 0.5f, _ => 0), Loop = true });
            var route = Tile.Create("Route").AddComponent(new WaypointsHolder());
            // The arguments are evaluated before the waypoint is added, so the names count up from
            // the current size of the list. The message is the name of the method to be called on
            // arrival.
            void Add(float z, string message) => route.CreateWaypoint(new Vector3(0, 0, z), "w" + route.waypoints.Count).callFunction = message;
            // One cycled list holds both crossings: the first three points go out to z = 100, the
            // last three come back to 0. The doors shut 2 m after leaving a landing and open on
            // reaching the other.
            Add(2, "TutupPintu");
            Add(50, "");
            Add(100, "BukaPintu");
            Add(98, "TutupPintuDepan");
            Add(50, "");
            Add(0, "BukaPintuBelakang");
            // At 25 m/s the 100 m crossing takes about 4 s. The tests rely on this: after 1 s the
            // ferry is at sea, after 5 s it has landed.
            var mover = ferry.AddComponent(new WaypointMover { waypointsHolder = route, loopingType = LoopType.Cycled, movementSpeed = 25, waypointActivationDistance = 0.5f });
            Walk = ferry.AddComponent(new KapalWalk { audioSource = Engine, hornClip = AudioClip.Generate("horn", 0.5f, _ => 0), animPintuBelakang = Rear, animPintuDepan = Front });
            Shuttle = ferry.AddComponent(new FerryShuttle { mover = mover, kapalWalk = Walk, marker = Marker, berthA = Vector3.Zero, berthB = new Vector3(0, 0, 100), deck = new Vector3(7, 0, 20) });
            // This frame lets the new components start, so the rear door already stands open when
            // a test makes its first assertion.
            S.Frames(1);
        }

        public void Board()
        {
            // Placed in world space while the ferry is still at the origin, so the vehicle is 5 m
            // forward on the deck. Parenting comes before Sail, because the ferry has to find its
            // load aboard when it leaves.
            Vehicle.Transform.Position = new Vector3(0, 1, 5);
            Vehicle.Transform.SetParent(Shuttle.Transform);
            // Lowers the marker by 10 m as boarding does; the landing test checks that this offset
            // is undone.
            Marker.Transform.Translate(new Vector3(0, -10, 0));
            Shuttle.Sail();
        }

        public void Dispose() => S.Dispose();
    }

    [Fact]
    public void The_ferry_waits_open_sails_with_its_doors_shut_and_hands_the_vehicle_back_on_landing()
    {
        using var f = new Ferry();
        Assert.Equal("Buka", f.Rear.CurrentState);
        Assert.Equal(0, f.Shuttle.Berth);
        f.Board();
        f.S.Seconds(1);
        Assert.Equal("Tutup", f.Rear.CurrentState);
        Assert.True(f.Engine.IsPlaying);
        // Berth is 0 or 1 at a landing and -1 in between.
        Assert.Equal(-1, f.Shuttle.Berth);
        Assert.True(f.Walk.Carries);
        // Parenting to the ferry has moved the vehicle into the tile's scene, which is why landing
        // must hand it back.
        Assert.Equal("Terrain 7", f.Vehicle.Scene.Name);
        // It boarded at z = 5 and the ferry has covered about 25 m, so a vehicle left behind would
        // fail here.
        Assert.True(f.Vehicle.Transform.Position.Z > 20);
        f.S.Seconds(4);
        // Landed: front door open, engine off, the vehicle free in the driving scene, the marker back for the way home.
        Assert.Equal(1, f.Shuttle.Berth);
        Assert.Equal("Buka", f.Front.CurrentState);
        Assert.False(f.Engine.IsPlaying);
        Assert.Null(f.Vehicle.Transform.Parent);
        Assert.Equal("Play", f.Vehicle.Scene.Name);
        Assert.Equal(Vector3.Zero, f.Marker.Transform.LocalPosition);
        // Unloading the tile is the real proof of the handover: a vehicle still owned by it would
        // be destroyed too.
        f.S.Runtime.Scenes.Unload("Terrain 7");
        Assert.True(SceneObject.Exists(f.Vehicle));
    }

    [Fact]
    public void An_idle_ferry_comes_over_when_called_from_the_other_landing_but_not_from_its_own()
    {
        using var f = new Ferry();
        f.Shuttle.Call(0);
        f.S.Seconds(1);
        Assert.Equal(0, f.Shuttle.Berth);
        f.Shuttle.Call(1);
        f.S.Seconds(5);
        Assert.Equal(1, f.Shuttle.Berth);
        // The ferry crossed empty, so the vehicle, which never boarded, must not have been picked
        // up.
        Assert.Equal("Play", f.Vehicle.Scene.Name);
        Assert.Null(f.Vehicle.Transform.Parent);
    }

    [Fact]
    public void A_vehicle_driven_off_the_deck_at_sea_is_put_back_aboard_at_rest()
    {
        using var f = new Ferry();
        f.Board();
        f.S.Seconds(1);
        // Outside the deck both ways: 30 is beyond the half length of 20, and -6 is below the
        // deck's height of 0.
        f.Vehicle.Transform.LocalPosition = new Vector3(0, -6, 30);
        f.Vehicle.GetComponent<Rigidbody>()!.Velocity = new Vector3(0, -3, 8);
        f.S.Frames(2);
        Assert.True(f.Walk.Carries);
        var local = f.Vehicle.Transform.LocalPosition;
        Assert.True(MathF.Abs(local.Z) <= 20 && local.Y >= 0, $"vehicle at {local}");
        Assert.True(f.Vehicle.GetComponent<Rigidbody>()!.Velocity.Length() < 0.5f);
    }

    [Fact]
    public void A_tile_unloading_under_a_vehicle_on_the_ferry_does_not_take_the_vehicle()
    {
        using var f = new Ferry();
        var gm = f.Play.Create("GameController").AddComponent(new Longhaul.Game.Trip.GameManager());
        gm.player = f.Vehicle;
        f.Board();
        f.S.Seconds(1);
        // Must come before the unload, since at this moment the vehicle is still a child of the
        // ferry inside that scene.
        gm.KeepPlayerOutOf("Terrain 7");
        f.S.Runtime.Scenes.Unload("Terrain 7");
        Assert.True(SceneObject.Exists(f.Vehicle));
        Assert.Equal("Play", f.Vehicle.Scene.Name);
    }

    [Fact]
    public void Standing_animals_change_pose_every_three_to_five_seconds_even_with_a_single_pose()
    {
        using var s = new AmbienceScene();
        var hen = s.Runtime.CreateObject("Ayam");
        var anim = Swinging(hen, "peck");
        var times = new List<double>();
        // With a single pose the animator's state cannot show a change, so the test watches the
        // timer instead.
        var chicken = hen.AddComponent(new ChickenController { animNames = ["peck"] });
        s.Frames(1);
        var last = chicken.timer;
        for (var i = 0; i < 2000; i++)
        {
            s.Frames(1);
            // The timer counts down, so a rise from one frame to the next means that it was
            // refilled for a new pose.
            if (chicken.timer > last)
            {
                times.Add(s.Runtime.Clock.GameTime);
            }
            last = chicken.timer;
        }
        Assert.True(times.Count >= 7, $"{times.Count} poses in 40 s");
        var gaps = times.Zip(times.Skip(1), (a, b) => b - a).ToList();
        // Gaps are measured in whole frames, so the upper limit allows two frames beyond five
        // seconds.
        Assert.All(gaps, g => Assert.InRange(g, 3.0, 5.0 + 2 * AmbienceScene.Frame));
        Assert.Equal("peck", anim.CurrentState);
    }

    [Fact]
    public void A_seated_passenger_keeps_the_pose_until_the_animation_stands_it_up_and_a_pedestrians_run_lasts_one_frame()
    {
        using var s = new AmbienceScene();
        var route = s.Route("Route", [new(0, 0, 0), new(0, 0, 30)]);
        var p = s.Mover(Vector3.Zero, route, name: "Penumpang");
        var pAnim = Swinging(p.Owner, "walk", "idle", "sit", "run");
        var passenger = p.Owner.AddComponent(new PenumpangMover());
        var w = s.Mover(Vector3.Zero, route, name: "Pejalan");
        var wAnim = Swinging(w.Owner, "walk", "idle1", "run", "sit");
        var walker = w.Owner.AddComponent(new CharacterWalk());
        s.Frames(3);
        Assert.Equal("walk", pAnim.CurrentState);
        passenger.Sit();
        walker.Run();
        // Three frames are enough for the one-frame run to be over, while the sitting pose must
        // still hold.
        s.Frames(3);
        Assert.Equal("sit", pAnim.CurrentState);
        Assert.True(passenger.inSpecialAction);
        Assert.Equal("walk", wAnim.CurrentState);
        // Stands in for the animation leaving the sitting state by itself. The passenger drops its
        // special action in the first frame after that, and is seen walking again after the
        // second.
        pAnim.Play("idle");
        s.Frames(1);
        Assert.False(passenger.inSpecialAction);
        s.Frames(1);
        Assert.Equal("walk", pAnim.CurrentState);
    }
}
