using System.Numerics;
using Longhaul.Engine;
using Longhaul.Engine.Render;
using Longhaul.Game.Ambience;

namespace Longhaul.Content.World;

/// <summary>
/// Flags on poles at the city signs and the fuel stations, and on the ferries' bridge houses: waving cloth by
/// flip-book, its frames the children of one container per tile.
/// </summary>
public static class TileFlags
{
    /// <summary>Frames of one wave of the cloth.</summary>
    public const int FrameCount = 12;

    /// <summary>Width (along the wind) and height of a flag, metres.</summary>
    public const float Width = 2.4f, Height = 1.5f;

    private const float PoleHeight = 7f;

    /// <summary>The cloth at each step of one wave, hung from its left edge at the origin, reaching along +x.</summary>
    public static readonly Mesh[] Frames = Enumerable.Range(0, FrameCount).Select(Cloth).ToArray();

    private static readonly Mesh Pole = Meshes.Cylinder(0.05f, PoleHeight, 6, "Flag Pole");

    /// <summary>Builds the flags of tile <paramref name="n"/>.</summary>
    public static void Build(Scene scene, SceneObject root, WorldLayout layout, int n, Func<string, Color, Material> material)
    {
        var flags = scene.Create("Flags", root);
        var container = scene.Create("Flag Frames", flags);
        for (var i = 0; i < Frames.Length; i++)
        {
            scene.Create("Frame " + i, container).AddComponent(new MeshRenderer { Mesh = Frames[i] });
        }
        // The container only holds the frames: it is never drawn.
        container.SetActive(false);

        var pole = material("Flag Pole", Color.FromBytes(200, 200, 205));
        var white = Color.FromBytes(245, 245, 240);
        var city = Cloth(scene, "Flag City", Color.FromBytes(30, 130, 70), white);
        var fuel = Cloth(scene, "Flag Fuel", Color.FromBytes(220, 40, 40), Color.FromBytes(250, 200, 30));
        var sea = Cloth(scene, "Flag Ferry", Color.FromBytes(30, 70, 150), white);

        foreach (var s in layout.Signs.Where(s => s.Tile == n))
        {
            Flag(scene, flags, container, s.Place.Position + Vector3.Transform(new Vector3(0, 0, 1.2f), s.Place.Rotation), s.Place.Yaw, pole, city, true);
        }
        foreach (var s in layout.Stops.Where(s => s.Tile == n && s.Kind == StopKind.Fuel))
        {
            var pad = s.Pad;
            var turn = MathUtil.FromEuler(0, pad.Yaw, 0);
            foreach (var z in new[] { -1f, 1f })
            {
                // At the back corners: the front ones would stand where vehicles turn in.
                var local = new Vector3(-s.Side * (pad.HalfRight - 0.8f), 0, z * (pad.HalfForward - 1.2f));
                Flag(scene, flags, container, pad.Centre + Vector3.Transform(local, turn), pad.Yaw, pole, fuel, true);
            }
        }
        foreach (var landing in new[] { layout.Ferry.A, layout.Ferry.B })
        {
            if (LandingFlag(layout, landing) is var at && WorldLayout.TileOf(at.Position.X) == n)
            {
                Flag(scene, flags, container, at.Position, at.Yaw, pole, sea, true);
            }
        }
        var ferries = new List<SceneObject>();
        for (var i = 0; i < root.Transform.ChildCount; i++)
        {
            if (root.Transform.GetChild(i)!.Owner is { } o && o.Name.StartsWith("Kapal ", StringComparison.Ordinal))
            {
                ferries.Add(o);
            }
        }
        foreach (var ferry in ferries)
        {
            // On the bridge house's roof at the stern, swinging with the ferry.
            var flag = Flag(scene, ferry, container, Vector3.Zero, 0, pole, sea, false);
            flag.Transform.LocalPosition = new Vector3(0, 9.2f, -20f);
            flag.Transform.LocalRotation = Quaternion.Identity;
        }
    }

    /// <summary>
    /// Where a ferry landing's flag stands: beside its road a little short of the pier head, to the left as one drives
    /// down to the water.
    /// </summary>
    public static Placement LandingFlag(WorldLayout layout, FerryLanding landing)
    {
        var road = layout.Road(landing.RoadId);
        var berth = Geometry.Plan(landing.Berth.Position);
        // The road's end nearer the berth is the pier head; the flag stands 10 m back along the road from it.
        var atEnd = Vector2.Distance(Geometry.Plan(road.Centerline[^1]), berth) < Vector2.Distance(Geometry.Plan(road.Centerline[0]), berth);
        var s = atEnd ? MathF.Max(road.Length - 10, 0) : MathF.Min(10, road.Length);
        var (p, dir) = Geometry.Sample(road.Centerline, s);
        var towardsWater = atEnd ? dir : -dir;
        var side = Geometry.Left(towardsWater) * (road.HalfWidth + 1.5f);
        return new Placement(p + new Vector3(side.X, 0, side.Y), Geometry.Yaw(towardsWater));
    }

    private static SceneObject Flag(Scene scene, SceneObject parent, SceneObject frames, Vector3 foot, float yaw, Material pole, Material cloth, bool world)
    {
        var site = scene.Create("Flag", parent);
        if (world)
        {
            site.Transform.Position = foot;
            site.Transform.Rotation = MathUtil.FromEuler(0, yaw, 0);
        }
        var stick = scene.Create("Pole", site);
        stick.Transform.LocalPosition = new Vector3(0, PoleHeight / 2, 0);
        stick.AddComponent(new MeshRenderer { Mesh = Pole, SharedMaterial = pole, Static = world });
        var flag = scene.Create("Cloth", site);
        flag.Transform.LocalPosition = new Vector3(0.05f, PoleHeight - 0.1f, 0);
        flag.AddComponent(new MeshRenderer { Mesh = Frames[0], SharedMaterial = cloth, CastShadows = true });
        flag.AddComponent(new FlagAnimatedMesh
        {
            meshContainerFBX = frames,
            playSpeed = 16,
            playSpeedRandom = 3,
            randomStartDelay = new Vector2(0, 0.6f),
        });
        return site;
    }

    private static Material Cloth(Scene scene, string name, Color top, Color bottom) =>
        scene.Runtime.Assets.GetOrAdd("Flags/" + name, () => new Material(name)
        {
            MainTexture = Bands(top, bottom),
            DoubleSided = true,
        });

    // Two bands, one colour over the other, with a stripe of the lower colour along the hoist.
    private static Texture Bands(Color colour, Color lower)
    {
        const int w = 16, h = 8;
        var px = new byte[w * h * 4];
        for (var y = 0; y < h; y++)
        {
            for (var x = 0; x < w; x++)
            {
                var c = y < h / 2 || x < 2 ? lower : colour;
                var i = (y * w + x) * 4;
                px[i] = Color.ToByte(c.R);
                px[i + 1] = Color.ToByte(c.G);
                px[i + 2] = Color.ToByte(c.B);
                px[i + 3] = 255;
            }
        }
        return new Texture(w, h, px) { Filter = FilterMode.Point, Wrap = WrapMode.Clamp };
    }

    // One step of a wave running out along the cloth, growing from the hoist to the fly end.
    private static Mesh Cloth(int frame)
    {
        const int nx = 10, ny = 4;
        var phase = frame / (float)FrameCount * MathF.Tau;
        var positions = new Vector3[(nx + 1) * (ny + 1)];
        var uvs = new Vector2[positions.Length];
        for (var j = 0; j <= ny; j++)
        {
            for (var i = 0; i <= nx; i++)
            {
                var u = i / (float)nx;
                var v = j / (float)ny;
                var x = u * Width * (1 - 0.06f * u);
                var wave = MathF.Sin(u * 5.5f - phase + v * 0.8f) * 0.22f * u;
                var droop = -0.12f * u * u;
                positions[j * (nx + 1) + i] = new Vector3(x, -Height + v * Height + droop, wave);
                uvs[j * (nx + 1) + i] = new Vector2(u, v);
            }
        }
        var indices = new List<int>();
        for (var j = 0; j < ny; j++)
        {
            for (var i = 0; i < nx; i++)
            {
                var a = j * (nx + 1) + i;
                var b = a + 1;
                var c = a + nx + 1;
                var d = c + 1;
                indices.AddRange([a, c, d, a, d, b]);
            }
        }
        var mesh = Meshes.Custom(positions, indices.ToArray(), uvs, name: "Flag Frame " + frame);
        return mesh;
    }
}
