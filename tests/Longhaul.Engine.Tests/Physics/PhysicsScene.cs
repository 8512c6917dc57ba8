/*
 * Gives the physics tests a ready runtime, short builders for grounds, boxes, meshes and trigger
 * volumes, and a fixed-step clock. A test creates the scene, adds objects, advances it with Steps
 * or Seconds and then reads transforms, the physics world or the collected log lines. Time moves
 * only through RunFrame, so nothing happens between those calls. TriggerLog is a component to put
 * on an object whose trigger calls a test wants to examine afterwards.
 */
using System.Numerics;
using Longhaul.Engine.Physics;

namespace Longhaul.Engine.Tests.Physics;

/// <summary>A runtime with helpers to build the small scenes the physics tests need.</summary>
internal sealed class PhysicsScene : IDisposable
{
    /// <summary>
    /// Matches the 50 Hz physics rate, so one frame of this length runs one physics step and tests
    /// can count steps as frames.
    /// </summary>
    public const float Step = 0.02f;

    public PhysicsScene()
    {
        Runtime = new Runtime(new RuntimeOptions { InMemoryPreferences = true, LogToConsole = false, Seed = 1 });
        // Subscribed before any object exists, so warnings raised while a test builds its scene
        // are collected too. Other levels are dropped.
        Runtime.Log.Written += (level, text) =>
        {
            if (level == LogLevel.Warning)
            {
                Warnings.Add(text);
            }
            if (level == LogLevel.Error)
            {
                Errors.Add(text);
            }
        };
    }

    public Runtime Runtime { get; }

    public PhysicsWorld Physics => Runtime.Physics;

    public List<string> Warnings { get; } = new();

    public List<string> Errors { get; } = new();

    /// <summary>A static box whose top face is at <paramref name="topY"/>.</summary>
    public SceneObject Ground(Vector3 center, Vector3 size, string name = "Ground", int layer = 0)
    {
        var obj = Runtime.CreateObject(name);
        obj.Layer = layer;
        // The given centre is that of the top face, so the box is lowered by half its height:
        // size.Y = 1 at height 0 puts the middle at -0.5. Without a Rigidbody it stays static.
        obj.Transform.Position = center - new Vector3(0, size.Y / 2, 0);
        obj.AddComponent(new BoxCollider { Size = size });
        return obj;
    }

    /// <summary>A flat static triangle-mesh square of side <paramref name="size"/> at height <paramref name="y"/>, made of cells.</summary>
    public SceneObject MeshGround(Vector3 center, float size, int cells, string name = "Road")
    {
        var obj = Runtime.CreateObject(name);
        obj.Transform.Position = center;
        var (vertices, indices) = Grid(size, cells);
        obj.AddComponent(new MeshCollider()).SetMesh(vertices, indices);
        return obj;
    }

    /// <summary>
    /// Builds (cells + 1)² vertices, row after row along z and centred on the origin. A size of 200
    /// with 40 cells gives points 5 apart from -100 to 100, and 2 × 40 × 40 = 3200 triangles. The
    /// height function receives local x and z; without one the grid is flat. Cells must be at least
    /// 1, since the spacing is divided by it.
    /// </summary>
    public static (Vector3[] Vertices, int[] Indices) Grid(float size, int cells, Func<float, float, float>? height = null)
    {
        var n = cells + 1;
        var vertices = new Vector3[n * n];
        for (var z = 0; z < n; z++)
        {
            for (var x = 0; x < n; x++)
            {
                var px = -size / 2 + size * x / cells;
                var pz = -size / 2 + size * z / cells;
                vertices[z * n + x] = new Vector3(px, height?.Invoke(px, pz) ?? 0, pz);
            }
        }
        var indices = new List<int>();
        for (var z = 0; z < cells; z++)
        {
            for (var x = 0; x < cells; x++)
            {
                // The four corners of a cell, as indices into the row-ordered vertices. With 2
                // cells a row has 3 points, so the first cell is a = 0, b = 1, c = 3, d = 4 and
                // yields the triangles 0, 3, 1 and 1, 3, 4.
                var a = z * n + x;
                var b = a + 1;
                var c = a + n;
                var d = c + 1;
                // Clockwise seen from above: faces up.
                indices.AddRange([a, c, b, b, c, d]);
            }
        }
        return (vertices, indices.ToArray());
    }

    /// <summary>
    /// Here the position is the centre of the box, unlike Ground, so a box of height 1 resting on a
    /// ground at 0 belongs at y = 0.5.
    /// </summary>
    public SceneObject Box(Vector3 position, Vector3 size, float mass = 100, string name = "Box", bool kinematic = false, int layer = 0)
    {
        var obj = Runtime.CreateObject(name);
        obj.Layer = layer;
        obj.Transform.Position = position;
        obj.AddComponent(new BoxCollider { Size = size });
        obj.AddComponent(new Rigidbody { Mass = mass, IsKinematic = kinematic });
        return obj;
    }

    /// <summary>
    /// Has no Rigidbody, so the volume stays where it is put and only reports what enters it.
    /// </summary>
    public SceneObject TriggerBox(Vector3 position, Vector3 size, string tag = "Untagged", string name = "Volume", int layer = 0)
    {
        var obj = Runtime.CreateObject(name);
        obj.Tag = tag;
        obj.Layer = layer;
        obj.Transform.Position = position;
        obj.AddComponent(new BoxCollider { Size = size, IsTrigger = true });
        return obj;
    }

    public void Steps(int count)
    {
        for (var i = 0; i < count; i++)
        {
            Runtime.RunFrame(Step);
        }
    }

    /// <summary>
    /// Rounds because the float division can land just beside a whole number, and a bare cast would
    /// then lose a step; 3 s gives 150 steps.
    /// </summary>
    public void Seconds(float seconds) => Steps((int)MathF.Round(seconds / Step));

    public void Dispose() => Runtime.Dispose();
}

/// <summary>Records the trigger calls its object receives, one list entry per call.</summary>
internal sealed class TriggerLog : Component
{
    /// <summary>
    /// Kept in the order of arrival, each call stamped with the physics step count at that moment,
    /// so tests can check both sequence and timing.
    /// </summary>
    public List<(TriggerPhase Phase, Collider Other, long Step)> Calls { get; } = new();

    /// <summary>
    /// Without a collider it counts the calls of that phase from all colliders together.
    /// </summary>
    public int Count(TriggerPhase phase, Collider? other = null) => Calls.Count(c => c.Phase == phase && (other is null || c.Other == other));

    protected internal override void OnTriggerEnter(Collider other) => Calls.Add((TriggerPhase.Enter, other, Runtime.Physics.StepCount));

    protected internal override void OnTriggerStay(Collider other) => Calls.Add((TriggerPhase.Stay, other, Runtime.Physics.StepCount));

    protected internal override void OnTriggerLeave(Collider other) => Calls.Add((TriggerPhase.Leave, other, Runtime.Physics.StepCount));
}
