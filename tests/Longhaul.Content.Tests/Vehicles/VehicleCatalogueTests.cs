/*
 * Checks the ten-vehicle catalogue at three levels: its entries, the part plans VehiclePlanner
 * makes from them, and the live objects built from the registered templates. One id from 0 to 9
 * links them all, as it indexes both the entries and the templates and comes back as carID on the
 * built vehicle. Tests of a live vehicle's components register the templates, instantiate one by
 * id and run a frame before reading them. The showroom tests instead register scenes, load one by
 * name and look for vehicles among its root objects.
 */
using System.Numerics;
using Longhaul.Content.Vehicles;
using Longhaul.Engine;
using Longhaul.Engine.Render;
using Longhaul.Game.Vehicle;

namespace Longhaul.Content.Tests.Vehicles;

/// <summary>
/// xUnit makes a new instance of this class for every test case and disposes it afterwards, so each
/// id gets its own runtime and no vehicle or preference carries over to the next.
/// </summary>
public sealed class VehicleCatalogueTests : IDisposable
{
    private readonly Runtime runtime = new(new RuntimeOptions { InMemoryPreferences = true, LogToConsole = false, Seed = 1 });

    public void Dispose() => runtime.Dispose();

    /// <summary>
    /// Covers ids 0 to 9 as a fixed range, not read from the catalogue: a vehicle added there is
    /// left out of these theories until the range grows too.
    /// </summary>
    public static TheoryData<int> Ids() => new(Enumerable.Range(0, 10));

    /// <summary>
    /// Names are matched by exact spelling, and near twins are different objects: Lampu_Depan
    /// carries the lamp's mesh, while LampuDepan is the switchable object that holds the light
    /// beam. Hyphens and underscores are mixed, so a tidied name would break the lookup.
    /// </summary>
    private static readonly string[] NamedParts =
    [
        "Pintu_Kiri", "Dummy", "wiper-kiri", "wiper-kanan", "wiper_Suara", "Setir", "CameraSopir", "SpionSet",
        "Lampu_Belakang", "Lampu_Depan", "Lampu_Reting_Kanan", "Lampu_Reting_Kiri", "LampuDepan", "LampuBelakang", "LampuJauh", "Reting",
    ];

    [Fact]
    public void Ten_vehicles_numbered_in_garage_order_with_names_prices_and_a_mix_of_kinds()
    {
        var all = VehicleCatalogue.All;
        // An entry's id must equal its position, because the other tests use the same number in
        // All[id] and templates[id].
        Assert.Equal(Enumerable.Range(0, 10), all.Select(v => v.Id));
        Assert.Equal(10, all.Select(v => v.Name).Distinct().Count());
        Assert.Equal(10, all.Select(v => v.TemplateName).Distinct().Count());
        // The first vehicle is exempt from having a price above zero; the order check below still
        // keeps it from costing more than the second.
        Assert.All(all.Skip(1), v => Assert.True(v.Price > 0));
        // Compares the prices with a sorted copy of themselves, so equal neighbours pass but a
        // cheaper vehicle after a dearer one fails.
        Assert.Equal(all.Select(v => v.Price).Order(), all.Select(v => v.Price));
        Assert.Contains(all, v => v.Kind == VehicleKind.CityBus);
        Assert.Contains(all, v => v.Kind == VehicleKind.Coach);
        // The three truck kinds are counted together, so three of a single kind would be enough.
        Assert.True(all.Count(v => v.Kind is VehicleKind.BoxTruck or VehicleKind.Tipper or VehicleKind.Tanker) >= 3);
        // Ids just past either end give null rather than an exception.
        Assert.Null(VehicleCatalogue.Get(10));
        Assert.Null(VehicleCatalogue.Get(-1));
    }

    [Theory]
    [MemberData(nameof(Ids))]
    public void Each_template_builds_a_player_vehicle_with_the_parts_the_game_looks_for(int id)
    {
        var templates = VehicleCatalogue.Register(runtime);
        var entry = VehicleCatalogue.All[id];
        // Placed away from the origin but unrotated: world +Z is still the vehicle's forward,
        // which the beam check relies on, while positions must be converted to local space first,
        // as is done for the driver's eye.
        var vehicle = runtime.Instantiate(templates[id], new Vector3(100, 0, 50), Quaternion.Identity);
        runtime.RunFrame(0.02f);

        Assert.Equal("Player", vehicle.Tag);
        foreach (var name in NamedParts)
        {
            Assert.True(vehicle.Transform.FindDeep(name) is not null, $"{entry.Name} lacks '{name}'");
        }
        // The renderer must sit on the named object itself, not on a child. Dummy is included, so
        // the placeholder has a mesh renderer as well.
        foreach (var lamp in new[] { "Lampu_Belakang", "Lampu_Depan", "Lampu_Reting_Kanan", "Lampu_Reting_Kiri", "Dummy" })
        {
            Assert.NotNull(vehicle.Transform.FindDeep(lamp)!.Owner.GetComponent<MeshRenderer>());
        }
        Assert.False(vehicle.Transform.FindDeep("LampuDepan")!.Owner.ActiveSelf);
        // The head lamps throw their beams ahead of the body and down towards the road.
        foreach (var lamp in new[] { "LampuDepan", "LampuJauh" })
        {
            // The search has to include inactive objects because LampuDepan starts switched off.
            // Single also fails if a lamp holds two lights.
            var beam = Assert.Single(vehicle.Transform.FindDeep(lamp)!.Owner.GetComponentsInChildren<Light>(includeInactive: true));
            // For a unit direction, Z above 0.99 keeps the beam within about 8° of straight ahead,
            // and the negative Y tilts it down.
            Assert.True(beam.SpotAngle is > 0 and < 90 && beam.Direction.Z > 0.99f && beam.Direction.Y < 0,
                $"{entry.Name}'s {lamp} beam: {beam.SpotAngle}° along {beam.Direction}");
        }

        var view = vehicle.GetComponent<VehicleView>()!;
        Assert.Equal(id, view.carID);
        Assert.Equal("Setir", view.steeringWheel!.Owner.Name);
        Assert.Equal("CameraSopir", view.driverView!.Owner.Name);
        Assert.False(view.Spion!.ActiveSelf);
        // The camera limits grow with the body: a 12 m vehicle may have a view distance from 7.2
        // to 22 m.
        Assert.InRange(view.viewDistance, entry.Body.Length * 0.6f, entry.Body.Length * 1.5f + 4);
        Assert.InRange(view.viewHeight, 2f, entry.Body.Height + 3);

        // The driver sits on the right, inside the body, under the roof, looking ahead.
        var eye = vehicle.Transform.InverseTransformPoint(view.driverView.Position);
        Assert.InRange(eye.X, 0.2f, entry.Body.Width / 2);
        Assert.InRange(eye.Y, 1.2f, entry.Body.Height - 0.2f);
        Assert.InRange(eye.Z, 0, entry.Body.Length / 2);

        var doors = vehicle.GetComponent<VehicleDoors>()!;
        // All six door fields must be set even on a vehicle without such a door; there they point
        // at the Dummy part instead of null.
        Assert.All(new[] { doors.PintuKiri, doors.PintuDouble1, doors.PintuDouble2, doors.PintuKanan, doors.PintuAtas, doors.PintuBawah }, Assert.NotNull);
        Assert.Equal("Pintu_Kiri", doors.PintuKiri!.Owner.Name);
        var wiper = vehicle.GetComponent<VehicleWiper>()!;
        Assert.False(wiper.SuaraWiper!.ActiveSelf);
        // The wipers are off while the Animator is disabled, and the sweep tests switch them on by
        // enabling it.
        Assert.False(wiper.WiperKiri!.GetComponent<Animator>()!.Enabled);
        Assert.NotNull(vehicle.GetComponent<CarInput>());
    }

    [Theory]
    [MemberData(nameof(Ids))]
    public void Wheels_stand_on_the_ground_at_every_axle_and_only_the_front_steers(int id)
    {
        var entry = VehicleCatalogue.All[id];
        // The plan is plain data worked out from the entry, so no template or runtime object is
        // needed here.
        var plan = VehiclePlanner.Plan(entry);
        var wheels = plan.Parts.Where(p => p.Role == PartRole.Wheel).ToList();
        Assert.Equal(entry.Body.Axles.Length * 2, wheels.Count);
        // A wheel centre exactly one radius up puts the bottom of the wheel at height zero.
        Assert.All(wheels, w => Assert.Equal(entry.Body.WheelRadius, w.Position.Y, 4));
        // Axles count from zero at the front: with two steered axles, the wheels on axles 0 and 1
        // steer and those on axle 2 do not.
        Assert.All(wheels, w => Assert.Equal(w.Axle < entry.Body.SteeredAxles, w.Steers));
        Assert.All(wheels, w => Assert.Equal(w.Left, w.Position.X < 0));
        Assert.Contains(wheels, w => w.Name == "WheelFL");
        Assert.Contains(wheels, w => w.Name == "WheelRR");
        // Every wheel sits inside the body's length and stays within a hand's width of its sides.
        Assert.All(wheels, w => Assert.InRange(MathF.Abs(w.Position.Z), 0, entry.Body.Length / 2 - entry.Body.WheelRadius));
        Assert.All(wheels, w => Assert.InRange(MathF.Abs(w.Position.X), 0.5f, entry.Body.Width / 2 + 0.05f));
        Assert.Equal(entry.Body.Length, plan.ColliderSize.Z, 3);
    }

    [Theory]
    [InlineData(0, true, false, false)]   // city bus: split front door, no luggage hatch
    [InlineData(2, true, true, false)]    // long city bus: split front door and a middle door
    [InlineData(4, false, false, true)]   // coach: single door, driver's door, service hatch
    [InlineData(7, false, false, false)]  // tanker: nothing to unload at the back
    [InlineData(1, false, false, true)]   // box truck: tailgate
    public void Door_leaves_fall_back_to_the_placeholder_where_a_vehicle_has_none(int id, bool leaf1, bool leaf2, bool hatch)
    {
        var templates = VehicleCatalogue.Register(runtime);
        var vehicle = runtime.Instantiate(templates[id], Vector3.Zero, Quaternion.Identity);
        runtime.RunFrame(0.02f);
        var doors = vehicle.GetComponent<VehicleDoors>()!;
        // A real leaf is recognised by its name not being Dummy. The field itself is non-null
        // either way, so a null check could not tell the two apart.
        Assert.Equal(leaf1, doors.PintuDouble1!.Owner.Name != "Dummy");
        Assert.Equal(leaf2, doors.PintuDouble2!.Owner.Name != "Dummy");
        Assert.Equal(hatch, doors.PintuBawah!.Owner.Name != "Dummy");
    }

    [Theory]
    [InlineData(0)]
    [InlineData(5)]
    public void Switched_on_wiper_arms_sweep_across_the_windscreen_and_come_back(int id)
    {
        var templates = VehicleCatalogue.Register(runtime);
        var vehicle = runtime.Instantiate(templates[id], Vector3.Zero, Quaternion.Identity);
        runtime.RunFrame(0.02f);
        var arm = vehicle.GetComponent<VehicleWiper>()!.WiperKiri!;
        // The arm's own starting angle is the reference, since it need not rest at zero.
        var rest = arm.Transform.LocalEulerAngles.Z;
        arm.GetComponent<Animator>()!.Enabled = true;
        var angles = new List<float>();
        // About 55 frames of 0.02 s. The last sample must fall near the end of the animation
        // cycle, so a change to the cycle's length needs a change here.
        for (var t = 0f; t < 1.1f; t += 0.02f)
        {
            runtime.RunFrame(0.02f);
            angles.Add(arm.Transform.LocalEulerAngles.Z);
        }
        // Half-way through the sweep the arm stands well up the glass; at the end of the cycle it is back at rest.
        var furthest = angles.Max(a => MathF.Abs(MathUtil.Wrap180(a - rest)));
        // Differences are wrapped before their size is taken, so an arm going from 10° to 350°
        // counts as 20° and not 340°.
        Assert.InRange(furthest, 70f, 95f);
        Assert.InRange(MathF.Abs(MathUtil.Wrap180(angles[^1] - rest)), 0f, 6f);
    }

    [Theory]
    [MemberData(nameof(Ids))]
    public void The_wiper_arms_stay_on_the_windscreen_at_rest_and_through_the_sweep(int id)
    {
        var templates = VehicleCatalogue.Register(runtime);
        var half = VehicleCatalogue.All[id].Body.Width / 2;
        var vehicle = runtime.Instantiate(templates[id], Vector3.Zero, Quaternion.Identity);
        runtime.RunFrame(0.02f);
        var wiper = vehicle.GetComponent<VehicleWiper>()!;
        foreach (var arm in new[] { wiper.WiperKiri!, wiper.WiperKanan! })
        {
            arm.GetComponent<Animator>()!.Enabled = true;
        }
        // Bounds are read before each frame is run, so the first pass tests the arms at rest. The
        // vehicle stands unrotated at the origin, which lets world X be compared directly with
        // half the body width.
        for (var t = 0f; t < 1.1f; t += 0.05f)
        {
            foreach (var arm in new[] { wiper.WiperKiri!, wiper.WiperKanan! })
            {
                var bounds = arm.GetComponent<MeshRenderer>()!.WorldBounds;
                Assert.True(bounds.Min.X >= -half && bounds.Max.X <= half, $"{arm.Name} spans {bounds.Min.X:F2} … {bounds.Max.X:F2} at {t:F2} s on a body ±{half:F2}");
            }
            runtime.RunFrame(0.05f);
        }
    }

    [Theory]
    [MemberData(nameof(Ids))]
    public void The_physics_wheels_sit_under_the_drawn_axles_and_the_body_box_covers_the_body(int id)
    {
        var templates = VehicleCatalogue.Register(runtime);
        var entry = VehicleCatalogue.All[id];
        var vehicle = runtime.Instantiate(templates[id], Vector3.Zero, Quaternion.Identity);
        runtime.RunFrame(0.02f);
        var physics = vehicle.GetComponent<Longhaul.Engine.Vehicles.VehicleController>()!;
        // Keyed by part name, so two wheels with the same name in a plan would throw here.
        var drawn = VehiclePlanner.Plan(entry).Parts.Where(p => p.Role == PartRole.Wheel)
            .ToDictionary(p => p.Name, p => vehicle.Transform.FindDeep(p.Name)!.LocalPosition);
        // The physics front axle is the drawn front axle; its rear axle is the middle of the drawn rear axles.
        Assert.Equal(drawn["WheelFL"].Z, physics.Wheels[0].LocalPosition.Z, 2);
        // Averages the wheels that do not steer: rear axles drawn at -3.0 and -4.4 m put the
        // physics rear axle at -3.7 m.
        var rear = drawn.Where(d => !VehiclePlanner.Plan(entry).Find(d.Key)!.Steers).Average(d => d.Value.Z);
        Assert.Equal(rear, physics.Wheels[2].LocalPosition.Z, 2);
        Assert.Equal(drawn["WheelFL"].X, physics.Wheels[0].LocalPosition.X, 2);
        Assert.Equal(drawn["WheelFR"].X, physics.Wheels[1].LocalPosition.X, 2);
        // The box spans the bumpers: the front of the body and the rear lamps are inside its length.
        var box = vehicle.GetComponent<Longhaul.Engine.Physics.BoxCollider>()!;
        // World bounds can be set against the collider's local centre and size only because the
        // vehicle was placed at the origin without rotation.
        var front = vehicle.Transform.FindDeep("Lampu_Depan")!.Owner.GetComponent<MeshRenderer>()!.WorldBounds;
        var back = vehicle.Transform.FindDeep("Lampu_Belakang")!.Owner.GetComponent<MeshRenderer>()!.WorldBounds;
        // With a 12 m box centred on zero, the front lamps must end between 5.8 and 6.2 m, so they
        // may stop short of the box or stick out by 0.2 m.
        Assert.InRange(front.Max.Z, box.Center.Z + box.Size.Z / 2 - 0.2f, box.Center.Z + box.Size.Z / 2 + 0.2f);
        Assert.InRange(back.Min.Z, box.Center.Z - box.Size.Z / 2 - 0.2f, box.Center.Z - box.Size.Z / 2 + 0.2f);
    }

    [Fact]
    public void Copies_share_meshes_and_the_body_material()
    {
        var templates = VehicleCatalogue.Register(runtime);
        var a = runtime.Instantiate(templates[3], Vector3.Zero, Quaternion.Identity);
        var b = runtime.Instantiate(templates[3], new Vector3(20, 0, 0), Quaternion.Identity);
        var bodyA = a.Transform.FindDeep("Body")!.Owner.GetComponent<MeshRenderer>()!;
        var bodyB = b.Transform.FindDeep("Body")!.Owner.GetComponent<MeshRenderer>()!;
        // Same compares references, so a copy with equal contents would still fail.
        Assert.Same(bodyA.Mesh, bodyB.Mesh);
        Assert.Same(bodyA.SharedMaterials[0], bodyB.SharedMaterials[0]);
        // One material per submesh, in matching number.
        Assert.Equal(bodyA.Mesh!.SubMeshes.Count, bodyA.SharedMaterials.Length);
        // Registering again on the same runtime hands back the existing template instead of
        // building a second one.
        Assert.Same(templates[3], VehicleCatalogue.Register(runtime)[3]);
    }
}

/// <summary>
/// Each test owns its runtime and must register the showroom before loading, since the scenes are
/// found by name.
/// </summary>
public sealed class VehicleShowroomTests
{
    [Fact]
    public void Showroom_shows_all_ten_vehicles_apart_from_each_other()
    {
        using var runtime = new Runtime(new RuntimeOptions { InMemoryPreferences = true, LogToConsole = false, Seed = 1 });
        VehicleShowroom.Register(runtime);
        runtime.Scenes.Load(VehicleShowroom.SceneName);
        for (var i = 0; i < 5; i++)
        {
            runtime.RunFrame(1f / 60f);
        }
        var scene = runtime.Scenes.Get(VehicleShowroom.SceneName)!;
        var vehicles = scene.Roots.Where(r => r.GetComponent<Longhaul.Game.Vehicle.VehicleView>() is not null).ToList();
        // Root order matters as well as content: the vehicles must appear in the scene in id
        // order.
        Assert.Equal(Enumerable.Range(0, 10), vehicles.Select(v => v.GetComponent<Longhaul.Game.Vehicle.VehicleView>()!.carID));
        var places = vehicles.Select(v => v.Transform.Position).ToList();
        for (var i = 0; i < places.Count; i++)
        {
            // Starting at i + 1 tests each pair once, 45 pairs for ten vehicles. Distances run
            // between origins, not between body sides.
            for (var j = i + 1; j < places.Count; j++)
            {
                Assert.True(Vector3.Distance(places[i], places[j]) > 7f, $"vehicles {i} and {j} stand too close");
            }
        }
        // They stand on the floor on their own wheels.
        Assert.All(places, p => Assert.InRange(p.Y, -0.05f, 0.05f));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(9)]
    public void A_single_vehicle_scene_shows_that_vehicle_in_front_of_the_camera(int id)
    {
        using var runtime = new Runtime(new RuntimeOptions { InMemoryPreferences = true, LogToConsole = false, Seed = 1 });
        VehicleShowroom.Register(runtime);
        // A single vehicle's scene is named by the showroom's name, a space and the id.
        runtime.Scenes.Load($"{VehicleShowroom.SceneName} {id}");
        runtime.RunFrame(1f / 60f);
        // Single throws unless exactly one root carries a VehicleView, so a second vehicle in the
        // scene fails the test.
        var vehicle = runtime.Scenes.Get($"{VehicleShowroom.SceneName} {id}")!.Roots.Single(r => r.GetComponent<Longhaul.Game.Vehicle.VehicleView>() is not null);
        Assert.Equal(id, vehicle.GetComponent<Longhaul.Game.Vehicle.VehicleView>()!.carID);
        var camera = runtime.Objects.Find("MainCamera")!.Transform;
        // A cosine above 0.95 puts the vehicle's origin within about 18° of the camera's line of
        // sight.
        Assert.True(Vector3.Dot(Vector3.Normalize(vehicle.Transform.Position - camera.Position), camera.Forward) > 0.95f);
    }
}
