/*
 * Checks what ray casts, sphere casts and sphere overlaps find in small scenes whose hit distances
 * can be worked out by hand. Wall lays three boxes along +Z for the tests of masks, reach and
 * sphere travel; the other tests build their own scene. Each test disposes its own PhysicsScene,
 * so no state carries over between them. In several tests the order of calls is the point: a query
 * follows a change with no step between, or comes before and after SyncPending or Rebase, to pin
 * down when bodies are built.
 */
using System.Numerics;
using Longhaul.Engine.Physics;

namespace Longhaul.Engine.Tests.Physics;

public class QueryTests
{
    /// <summary>
    /// Sizes are full extents, so the face that a ray along +Z meets first lies 0.5 before each
    /// centre: the trigger at 1.5, Near at 4.5, Far at 9.5. All three cover x = 0, y = 1, the line
    /// the casts follow, and each has its own layer so that a mask can single it out. The caller
    /// must dispose the returned scene.
    /// </summary>
    private static PhysicsScene Wall(out SceneObject near, out SceneObject far, out SceneObject volume)
    {
        var s = new PhysicsScene();
        near = s.Ground(new Vector3(0, 2, 5), new Vector3(4, 4, 1), name: "Near", layer: 3);
        near.Tag = "Car";
        far = s.Ground(new Vector3(0, 2, 10), new Vector3(4, 4, 1), name: "Far", layer: 4);
        volume = s.TriggerBox(new Vector3(0, 1, 2), new Vector3(2, 2, 1), tag: "Sensor", layer: 5);
        return s;
    }

    /// <summary>
    /// The volume is nearest, so it hides Near unless the mask or the trigger choice drops it. The
    /// Default row masks out layer 5, so it says nothing about how Default treats triggers. Nothing
    /// is on layer 7: that row expects a miss, and its distance of 0 is not compared.
    /// </summary>
    [Theory]
    [InlineData(Layers.All, TriggerQuery.Collide, "Volume", 1.5f)]
    [InlineData(Layers.All, TriggerQuery.Ignore, "Near", 4.5f)]
    [InlineData(1 << 4, TriggerQuery.Collide, "Far", 9.5f)]
    [InlineData((1 << 3) | (1 << 4), TriggerQuery.Default, "Near", 4.5f)]
    [InlineData(1 << 7, TriggerQuery.Collide, null, 0f)]
    public void Ray_casts_respect_the_layer_mask_and_trigger_choice(int mask, TriggerQuery triggers, string? expected, float distance)
    {
        using var s = Wall(out _, out _, out _);
        var found = s.Physics.Raycast(new Vector3(0, 1, 0), Vector3.UnitZ, out var hit, 50, mask, triggers: triggers);
        Assert.Equal(expected is not null, found);
        if (found)
        {
            Assert.Equal(expected, hit.Object.Name);
            Assert.Equal(distance, hit.Distance, 3);
            Assert.Equal(-1, hit.Normal.Z, 3);
            Assert.Equal(new Vector3(0, 1, distance), hit.Point);
        }
    }

    public enum VolumeChange
    {
        None,
        Moved,
        ParentMoved,
        Resized,
    }

    /// <summary>
    /// The volume first spans x from 4 to 6, clear of the queries at x = 0. Moving it there, or
    /// moving its parent by -5, makes that -1 to 1; a width of 12 around x = 5 makes it -1 to 11.
    /// </summary>
    [Theory]
    [InlineData(VolumeChange.None, false)]
    [InlineData(VolumeChange.Moved, true)]
    [InlineData(VolumeChange.ParentMoved, true)]
    [InlineData(VolumeChange.Resized, true)]
    public void Queries_find_a_volume_where_it_is_now_even_when_it_changed_since_the_last_step(VolumeChange change, bool onThePath)
    {
        using var s = new PhysicsScene();
        var holder = s.Runtime.CreateObject("Holder");
        var volume = s.TriggerBox(new Vector3(5, 1, 2), new Vector3(2, 2, 1), tag: "Sensor");
        volume.Transform.SetParent(holder.Transform);
        s.Steps(2); // the volume's box is taken at each step, off to the side of the queries below
        // No step runs between this change and the queries, so a query that used the box taken at
        // the last step would give the old answer.
        switch (change)
        {
            case VolumeChange.Moved:
                volume.Transform.Position = new Vector3(0, 1, 2);
                break;
            case VolumeChange.ParentMoved:
                holder.Transform.Position = new Vector3(-5, 0, 0);
                break;
            case VolumeChange.Resized:
                volume.GetComponent<BoxCollider>()!.Size = new Vector3(12, 2, 1);
                break;
        }
        var from = new Vector3(0, 1, 0);
        // No trigger choice is passed here, yet a trigger has to be found, so the test also relies
        // on the default including triggers.
        Assert.Equal(onThePath, s.Physics.Raycast(from, Vector3.UnitZ, out var hit, 10));
        Assert.Equal(onThePath, s.Physics.SphereCast(from, 0.25f, Vector3.UnitZ, out var swept, 10));
        Assert.Equal(onThePath, s.Physics.CheckSphere(new Vector3(0, 1, 2), 0.2f));
        if (onThePath)
        {
            Assert.Equal(1.5f, hit.Distance, 3);
            // A sweep measures the centre's travel: 1.5 to the face less the radius of 0.25.
            Assert.Equal(1.25f, swept.Distance, 2);
            Assert.Equal(volume, hit.Object);
        }
    }

    [Fact]
    public void While_a_loading_screen_spreads_the_bodies_a_ray_sees_those_built_so_far()
    {
        using var s = new PhysicsScene();
        var down = -Vector3.UnitY;
        s.MeshGround(Vector3.Zero, 20, 4);
        s.Physics.SpreadingPending = true;
        // The road is not built yet, and a ray must not build it while SpreadingPending is set, so
        // this one passes through.
        Assert.False(s.Physics.Raycast(new Vector3(0, 10, 0), down, out _, 20));
        // The call in the condition does the work and returns true once nothing is left to build,
        // so the body stays empty.
        while (!s.Physics.SyncPending(1000))
        {
        }
        Assert.True(s.Physics.Raycast(new Vector3(0, 10, 0), down, out _, 20));
        // Without a screen spreading them, a ray builds what is pending first.
        s.Physics.SpreadingPending = false;
        s.MeshGround(new Vector3(100, 0, 0), 20, 4);
        Assert.True(s.Physics.Raycast(new Vector3(100, 10, 0), down, out _, 20));
    }

    [Fact]
    public void Ray_casts_stop_at_the_maximum_distance_and_skip_the_ignored_and_the_collider_they_start_in()
    {
        using var s = Wall(out var near, out var far, out _);
        // Near's face is at 4.5, just past the reach of 4.4. Triggers are ignored because the
        // volume at 1.5 would be hit first.
        Assert.False(s.Physics.Raycast(new Vector3(0, 1, 0), Vector3.UnitZ, out _, 4.4f, triggers: TriggerQuery.Ignore));
        var ignore = new IgnoreSet().Add(near.GetComponent<Collider>()!);
        Assert.True(s.Physics.Raycast(new Vector3(0, 1, 0), Vector3.UnitZ, out var hit, 50, ignore: ignore, triggers: TriggerQuery.Ignore));
        Assert.Equal(far, hit.Object);
        // This ray starts at Near's centre. Near is not in an ignore set here, so it is skipped
        // only because the start lies inside it.
        Assert.True(s.Physics.Raycast(new Vector3(0, 1, 5), Vector3.UnitZ, out hit, 50, triggers: TriggerQuery.Ignore));
        Assert.Equal(far, hit.Object);
        // A miss yields null, so the assertion fails on a miss as well as on a wrong tag.
        Assert.Equal("Car", s.Physics.Raycast(new Vector3(0, 1, 0), Vector3.UnitZ, out hit, 50, triggers: TriggerQuery.Ignore) ? hit.Tag : null);
    }

    /// <summary>
    /// The car's boxes are centred at z = 3 and z = 5, both on the path and in front of the wall.
    /// The set holds the body, not a collider, so reaching the wall shows that the added box is
    /// hidden too.
    /// </summary>
    [Fact]
    public void A_rigid_body_in_an_ignore_set_hides_all_its_colliders()
    {
        using var s = new PhysicsScene();
        var car = s.Box(new Vector3(0, 0, 3), new Vector3(2, 2, 2));
        car.AddComponent(new BoxCollider { Center = new Vector3(0, 0, 2) });
        car.GetComponent<Rigidbody>()!.UseGravity = false;
        s.Ground(new Vector3(0, 1, 10), new Vector3(4, 4, 1), name: "Wall");
        var ignore = new IgnoreSet(car.GetComponent<Rigidbody>()!);
        Assert.True(s.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit, 50, ignore: ignore));
        Assert.Equal("Wall", hit.Object.Name);
        Assert.True(s.Physics.SphereCast(Vector3.Zero, 0.3f, Vector3.UnitZ, out hit, 50, ignore: ignore));
        Assert.Equal("Wall", hit.Object.Name);
    }

    [Fact]
    public void A_sphere_cast_reports_how_far_the_centre_travels()
    {
        using var s = Wall(out var near, out _, out _);
        Assert.True(s.Physics.SphereCast(new Vector3(0, 1, 0), 0.5f, Vector3.UnitZ, out var hit, 50, triggers: TriggerQuery.Ignore));
        Assert.Equal(near, hit.Object);
        // The face at 4.5 less the radius of 0.5 gives 4.0 for the centre, while Point lies on the
        // face itself.
        Assert.Equal(4.0f, hit.Distance, 2);
        Assert.Equal(-1, hit.Normal.Z, 2);
        Assert.Equal(4.5f, hit.Point.Z, 2);
        Assert.True(s.Physics.SphereCast(new Vector3(0, 1, 0), 0.5f, Vector3.UnitZ, out hit, 50, triggers: TriggerQuery.Collide));
        Assert.Equal("Volume", hit.Object.Name);
        Assert.Equal(1.0f, hit.Distance, 2);
        Assert.False(s.Physics.SphereCast(new Vector3(0, 1, 0), 0.5f, Vector3.UnitZ, out _, 3.9f, triggers: TriggerQuery.Ignore));
    }

    [Fact]
    public void Sphere_overlap_lists_colliders_on_the_mask_once_each()
    {
        using var s = new PhysicsScene();
        s.MeshGround(Vector3.Zero, 20, 10);
        var car = s.Box(new Vector3(0, 0.5f, 0), Vector3.One, layer: 15);
        car.AddComponent(new BoxCollider { Center = new Vector3(0, 0, 1) });
        // Same layer, but its near face at x = 5.5 is out of reach of a radius of 2, so it must
        // not be counted.
        s.Box(new Vector3(6, 0.5f, 0), Vector3.One, layer: 15);
        var results = new List<Collider>();
        Assert.Equal(2, s.Physics.OverlapSphere(new Vector3(0, 0.5f, 0), 2, results, 1 << 15));
        Assert.All(results, c => Assert.Equal(car, c.Owner));
        Assert.Equal(3, s.Physics.OverlapSphere(new Vector3(0, 0.5f, 0), 2, results)); // and the road mesh, once
        var carBody = new IgnoreSet(car.GetComponent<Rigidbody>()!);
        Assert.Equal(0, s.Physics.OverlapSphere(new Vector3(0, 0.5f, 0), 2, results, 1 << 15, ignore: carBody));
        Assert.Equal("Road", Assert.Single(s.Physics.OverlapSphere(new Vector3(0, 0.5f, 0), 2, ignore: carBody)).Owner.Name);
        Assert.False(s.Physics.CheckSphere(new Vector3(0, 0.5f, 0), 2, 1 << 15, ignore: carBody));
        // The sphere sits midway between the faces at x = 0.5 and x = 5.5, 2.5 from each: a radius
        // of 1 touches neither, 2.6 touches both.
        Assert.False(s.Physics.CheckSphere(new Vector3(3, 0.5f, 0), 1, 1 << 15));
        Assert.True(s.Physics.CheckSphere(new Vector3(3, 0.5f, 0), 2.6f, 1 << 15));
    }

    /// <summary>
    /// Grid lines fall on multiples of 5, so 12.5, 12.5 is the middle of the cell from 10 to 15. On
    /// a shared edge a ray could slip through if each triangle left the edge to its neighbour.
    /// </summary>
    [Theory]
    [InlineData(10f, 3f)] // on a grid line
    [InlineData(10f, 5f)] // on a vertex
    [InlineData(12.5f, 12.5f)] // on a cell's diagonal
    [InlineData(0f, 0f)]
    [InlineData(11.3f, 3.3f)] // inside a triangle
    public void A_ray_straight_down_onto_a_road_mesh_hits_it_even_on_its_edges(float x, float z)
    {
        using var s = new PhysicsScene();
        var road = s.MeshGround(Vector3.Zero, 200, 40); // 5 m cells
        Assert.True(s.Physics.Raycast(new Vector3(x, 5, z), -Vector3.UnitY, out var hit));
        Assert.Equal(road, hit.Object);
        Assert.Equal(5, hit.Distance, 3);
        Assert.True(Vector3.Distance(new Vector3(x, 0, z), hit.Point) < 0.001f);
        Assert.Equal(1, hit.Normal.Y, 3);
        Assert.True(s.Physics.Raycast(new Vector3(x - 20, 0.5f, z), Vector3.UnitX, out _, 19.9f) == false); // level over the road: nothing
    }

    [Fact]
    public void Rays_hit_a_triangle_mesh_far_from_the_origin_after_a_rebase()
    {
        using var s = new PhysicsScene();
        var road = s.MeshGround(new Vector3(45000, 0, 0), 100, 20);
        // Floats near 45000 are about 4 mm apart. The same world position is used again after the
        // rebase, since queries take world coordinates and not ones relative to Origin.
        Assert.True(s.Physics.Raycast(new Vector3(45010.3f, 5, 3.3f), -Vector3.UnitY, out var hit));
        Assert.Equal(road, hit.Object);
        s.Physics.Rebase(new Vector3(44000, 0, 0));
        Assert.Equal(new Vector3(44000, 0, 0), s.Physics.Origin);
        Assert.True(s.Physics.Raycast(new Vector3(45010.3f, 5, 3.3f), -Vector3.UnitY, out hit));
        Assert.Equal(5, hit.Distance, 3);
        Assert.Equal(Vector3.UnitY, hit.Normal);
    }

    [Fact]
    public void After_a_rebase_big_meshes_can_be_rebuilt_one_per_call_and_rays_still_see_them_where_they_are()
    {
        using var s = new PhysicsScene();
        s.MeshGround(new Vector3(45000, 0, 0), 100, 20, "West");
        s.MeshGround(new Vector3(45200, 0, 0), 100, 20, "East");
        // Builds both meshes first, so that the calls below count only the rebuilding that the
        // rebase causes.
        Assert.True(s.Physics.SyncPending(double.PositiveInfinity));
        s.Physics.Rebase(new Vector3(44000, 0, 0));

        // No time at all per call still rebuilds one body each time.
        Assert.False(s.Physics.SyncPending(0));
        // With two meshes, the first call leaves one pending and returns false; this one builds
        // the last and returns true, and the next finds nothing to do.
        Assert.True(s.Physics.SyncPending(0));
        Assert.True(s.Physics.SyncPending(0));

        Assert.True(s.Physics.Raycast(new Vector3(45210.3f, 5, 3.3f), -Vector3.UnitY, out var hit));
        Assert.Equal("East", hit.Object!.Name);
        Assert.Equal(5, hit.Distance, 3);
    }
}
