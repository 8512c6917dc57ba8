using System.Numerics;
using Longhaul.Engine;
using Longhaul.Engine.Audio;
using Longhaul.Engine.Physics;
using Longhaul.Engine.Render;
using Longhaul.Engine.Vehicles;
using Longhaul.Game.Traffic;

namespace Longhaul.Content.Traffic;

/// <summary>How a traffic vehicle's body is shaped.</summary>
public enum TrafficBody
{
    /// <summary>A low body with a glasshouse: city cars, hatchbacks, saloons, estates.</summary>
    Car,

    /// <summary>A cab with an open load bed.</summary>
    Pickup,

    /// <summary>One tall box with a sloped front: vans and minibuses.</summary>
    Van,

    /// <summary>A cab with a box body behind it.</summary>
    Truck,

    /// <summary>A long box with windows all along: buses and coaches.</summary>
    Bus,

    /// <summary>A box truck drawing a trailer.</summary>
    Lorry,
}

/// <summary>One of the twenty traffic vehicles: its pool label, size, weight and shape.</summary>
public sealed record TrafficKind(string Label, string Name, TrafficBody Body, float Length, float Width, float Height, float Mass, float WheelRadius,
    float Hood = 0.8f, float Boot = 0.5f, float Glass = 0.45f, uint Trim = 0x2A2C30FF);

/// <summary>
/// The twenty traffic vehicle templates behind the pool labels "Car1" … "Car20", from small to large: city cars and
/// hatchbacks, saloons and an estate, an SUV, pick-ups, vans and a minibus, box trucks, a city bus, a coach and a lorry
/// with a trailer (the trailer's body tagged "Trailer"). Each is tagged "Car" on layer 15 and carries a box collider,
/// body, car physics with its wheels, drawn wheels that steer and roll, lamps, a horn sensor with its horn and a
/// livery on its own body material. Meshes and the materials other than the livery are shared by every copy.
/// </summary>
public static class TrafficTemplates
{
    /// <summary>Layer of traffic car bodies, which the spawner's occupied test and the red lights share.</summary>
    public const int TrafficLayer = 15;

    /// <summary>The twenty kinds, index 0 = "Car1".</summary>
    public static readonly TrafficKind[] Kinds =
    [
        new("Car1", "City car", TrafficBody.Car, 3.4f, 1.55f, 1.48f, 850, 0.28f, Hood: 0.55f, Boot: 0.25f, Glass: 0.5f),
        new("Car2", "Small hatchback", TrafficBody.Car, 3.8f, 1.65f, 1.48f, 980, 0.29f, Hood: 0.75f, Boot: 0.3f),
        new("Car3", "Hatchback", TrafficBody.Car, 4.1f, 1.72f, 1.46f, 1150, 0.31f, Hood: 0.85f, Boot: 0.3f),
        new("Car4", "Compact saloon", TrafficBody.Car, 4.4f, 1.74f, 1.44f, 1250, 0.31f, Hood: 1.0f, Boot: 0.8f),
        new("Car5", "Saloon", TrafficBody.Car, 4.7f, 1.8f, 1.45f, 1400, 0.32f, Hood: 1.1f, Boot: 0.9f),
        new("Car6", "Estate", TrafficBody.Car, 4.8f, 1.8f, 1.5f, 1450, 0.32f, Hood: 1.05f, Boot: 0.2f),
        new("Car7", "Executive saloon", TrafficBody.Car, 5.0f, 1.86f, 1.47f, 1700, 0.33f, Hood: 1.25f, Boot: 0.95f, Trim: 0xB8BCC4FF),
        new("Car8", "SUV", TrafficBody.Car, 4.7f, 1.9f, 1.8f, 1900, 0.37f, Hood: 1.0f, Boot: 0.15f, Glass: 0.5f),
        new("Car9", "Pick-up", TrafficBody.Pickup, 5.1f, 1.8f, 1.78f, 1800, 0.36f, Hood: 1.2f, Boot: 1.9f),
        new("Car10", "Double-cab pick-up", TrafficBody.Pickup, 5.3f, 1.86f, 1.82f, 2050, 0.37f, Hood: 1.2f, Boot: 1.5f),
        new("Car11", "People carrier", TrafficBody.Van, 4.6f, 1.78f, 1.85f, 1700, 0.32f, Hood: 0.9f),
        new("Car12", "Panel van", TrafficBody.Van, 5.0f, 1.9f, 2.2f, 2200, 0.34f, Hood: 0.7f, Glass: 0f),
        new("Car13", "Minibus", TrafficBody.Van, 5.4f, 1.95f, 2.4f, 2900, 0.35f, Hood: 0.6f, Glass: 0.55f),
        new("Car14", "High-roof van", TrafficBody.Van, 6.0f, 2.0f, 2.7f, 3300, 0.36f, Hood: 0.7f, Glass: 0f),
        new("Car15", "Light box truck", TrafficBody.Truck, 6.6f, 2.1f, 3.0f, 4500, 0.4f, Hood: 1.8f),
        new("Car16", "Box truck", TrafficBody.Truck, 8.0f, 2.4f, 3.5f, 7500, 0.48f, Hood: 2.1f),
        new("Car17", "Delivery truck", TrafficBody.Truck, 9.0f, 2.45f, 3.7f, 9000, 0.5f, Hood: 2.2f, Trim: 0x8A1F1FFF),
        new("Car18", "City bus", TrafficBody.Bus, 12.0f, 2.5f, 3.1f, 11500, 0.5f, Glass: 0.55f),
        new("Car19", "Coach", TrafficBody.Bus, 12.6f, 2.5f, 3.6f, 13000, 0.5f, Glass: 0.5f),
        new("Car20", "Lorry with trailer", TrafficBody.Lorry, 8.2f, 2.5f, 3.8f, 16000, 0.5f, Hood: 2.2f, Boot: 7.2f),
    ];

    /// <summary>Registers the twenty templates (once per runtime) and returns them in label order.</summary>
    public static Template[] Register(Runtime runtime)
    {
        // The livery pictures are registered by name here, ahead of the templates, so every caller
        // that gets templates also has the pictures available by name.
        Liveries.Register(runtime);
        var result = new Template[Kinds.Length];
        // Results keep the order of Kinds, because callers use the same index for a template, its
        // label and its pool size.
        for (var i = 0; i < Kinds.Length; i++)
        {
            var kind = Kinds[i];
            // Looking the name up first makes repeated calls on one runtime return the templates
            // already there. The variable kind is declared inside the loop, so each stored
            // callback keeps its own vehicle instead of sharing the last one.
            result[i] = runtime.Templates.Get(TemplateName(kind)) ?? runtime.Templates.Register(new Template(TemplateName(kind), root => Build(root, kind), "Car"));
        }
        return result;
    }

    /// <summary>Template name of a kind: "Traffic Car1 City car".</summary>
    public static string TemplateName(TrafficKind kind) => "Traffic " + kind.Label + " " + kind.Name;

    private static void Build(SceneObject root, TrafficKind kind)
    {
        var runtime = root.Runtime;
        var scene = root.Scene;
        root.Layer = TrafficLayer;
        var (length, width, height) = (kind.Length, kind.Width, kind.Height);
        var clearance = kind.WheelRadius * 0.9f;
        root.AddComponent(new BoxCollider
        {
            Center = new Vector3(0, (clearance + height) / 2, 0),
            Size = new Vector3(width, height - clearance, length),
        });
        root.AddComponent(new Rigidbody { Mass = kind.Mass, AngularDrag = 0.5f });
        var holder = root.AddComponent(new WheelHolder());
        var heavy = kind.Mass > 4000;

        var livery = new Material("Traffic livery " + kind.Label) { Color = Color.White };
        var shared = Shared(runtime, kind);
        Part(scene, root, "Body", Vector3.Zero, shared.Body, livery);
        Part(scene, root, "Details", Vector3.Zero, shared.Details, shared.DetailMaterial);

        var car = root.AddComponent(new TrafficCar());
        var axles = Axles(kind);
        foreach (var (z, steers) in axles)
        {
            AddAxle(scene, root, car, holder, shared, kind, z, steers, Vector3.Zero);
        }
        if (kind.Body == TrafficBody.Lorry)
        {
            // The trailer: its own box on the lorry's body, tagged so that the cars behind stop for it.
            var trailerLength = kind.Boot;
            var trailer = scene.Create("Trailer", root);
            trailer.Tag = "Trailer";
            trailer.Layer = TrafficLayer;
            var tz = -(length / 2 + 0.9f + trailerLength / 2);
            trailer.Transform.LocalPosition = new Vector3(0, 0, tz);
            trailer.AddComponent(new BoxCollider { Center = new Vector3(0, (clearance + height) / 2, 0), Size = new Vector3(width, height - clearance, trailerLength) });
            Part(scene, trailer, "Body", Vector3.Zero, shared.TrailerBody!, livery);
            Part(scene, trailer, "Details", Vector3.Zero, shared.TrailerDetails!, shared.DetailMaterial);
            AddAxle(scene, trailer, car, holder, shared, kind, -trailerLength / 2 + 1.4f, false, new Vector3(0, 0, tz));
            AddAxle(scene, trailer, car, holder, shared, kind, -trailerLength / 2 + 2.7f, false, new Vector3(0, 0, tz), physics: false);
        }

        root.AddComponent(new CarController
        {
            TopSpeed = 30,
            CenterOfMassHeight = heavy ? 0.9f : 0.45f,
            MaxSteerAngle = 20,
            Grip = 1.0f,
            SuspensionTravel = heavy ? 0.25f : 0.2f,
        });

        var sensor = scene.Create("HornSensor", new Vector3(0, 0.9f, length / 2 + 0.1f), root);
        sensor.Transform.LocalPosition = new Vector3(0, 0.9f, length / 2 + 0.1f);
        var horn = root.AddComponent(new AudioSource { Clip = shared.Horn, Volume = 0 });
        var engine = root.AddComponent(new AudioSource { Clip = shared.Engine, Loop = true, Volume = 0 });
        root.AddComponent(new hornSensor { raycastPoint = sensor.Transform, horn = horn, layerMask = Layers.All });
        root.AddComponent(new TrafficSound { horn = horn, engine = engine, EngineVolume = heavy ? 0.16f : 0.1f });
        root.AddComponent(new RandomTextureAI { vehicleMaterial = livery });
        Vehicles.ContactShadow.Add(root);
    }

    /// <summary>
    /// Yields the steered front axle first, then the rear one, as distances from the middle of the
    /// body. Cars, pick-ups and vans place them by wheel radius: Car1 gets 1.7 - 0.73 = 0.97 and
    /// -1.7 + 0.83 = -0.87. Larger bodies use fixed overhangs, so Car18 gets 3.4 and -2.8.
    /// </summary>
    private static IEnumerable<(float Z, bool Steers)> Axles(TrafficKind kind)
    {
        var r = kind.WheelRadius;
        var front = kind.Length / 2 - (kind.Body is TrafficBody.Bus ? 2.6f : kind.Body is TrafficBody.Truck or TrafficBody.Lorry ? 1.3f : r + 0.45f);
        var rear = -kind.Length / 2 + (kind.Body is TrafficBody.Bus ? 3.2f : kind.Body is TrafficBody.Truck or TrafficBody.Lorry ? 1.9f : r + 0.55f);
        yield return (front, true);
        yield return (rear, false);
    }

    /// <summary>
    /// Adds a left and a right wheel at z in the parent's space. The offset is the parent's
    /// position on the root and goes only into the physics wheel, because the drawn wheel is a
    /// child of the parent and is already moved by it.
    /// </summary>
    private static void AddAxle(Scene scene, SceneObject parent, TrafficCar car, WheelHolder holder, SharedParts shared, TrafficKind kind, float z, bool steers, Vector3 offset, bool physics = true)
    {
        var r = kind.WheelRadius;
        // Set in from the side so that the tyre stays within the body: a 0.24 wide wheel ends 0.10
        // inside it, a 0.42 wide one 0.01 inside.
        var x = kind.Width / 2 - 0.22f;
        foreach (var side in new[] { -1, 1 })
        {
            var local = new Vector3(side * x, r, z);
            var source = -1;
            if (physics)
            {
                holder.AddWheel(local + offset, r);
                // AddWheel appends, so the new wheel's index is the last one; it is read at once,
                // before the other side is added.
                source = holder.Wheels.Count - 1;
            }
            // Two nested objects per wheel: the pivot holds the position and can be turned for
            // steering, while the child holds the mesh and can roll, so neither rotation disturbs
            // the other.
            var pivot = scene.Create(side < 0 ? "WheelL" : "WheelR", parent);
            pivot.Transform.LocalPosition = local;
            var spin = scene.Create("Spin", pivot);
            spin.AddComponent(new MeshRenderer { Mesh = shared.Wheel, SharedMaterial = shared.DetailMaterial });
            // Without physics the index points at the axle added last: with six wheels in the
            // holder, left gives 6 - 2 + 0 = 4 and right gives 5. This relies on that axle having
            // added left before right, and on the holder not being empty.
            car.wheels.Add(new TrafficCar.Wheel(pivot.Transform, spin.Transform, physics ? source : holder.Wheels.Count - 2 + (side < 0 ? 0 : 1), steers));
        }
    }

    private static void Part(Scene scene, SceneObject parent, string name, Vector3 at, Mesh mesh, Material material)
    {
        var obj = scene.Create(name, parent);
        obj.Transform.LocalPosition = at;
        obj.AddComponent(new MeshRenderer { Mesh = mesh, SharedMaterial = material });
    }

    /// <summary>
    /// The trailer meshes are null for every body but the lorry. Build reads them only under the
    /// same body test, which is what its null-forgiving marks rest on.
    /// </summary>
    private sealed record SharedParts(Mesh Body, Mesh Details, Mesh? TrailerBody, Mesh? TrailerDetails, Mesh Wheel, Material DetailMaterial, AudioClip Horn, AudioClip Engine);

    private static SharedParts Shared(Runtime runtime, TrafficKind kind)
    {
        var key = "Traffic/" + kind.Label;
        var detailMaterial = DetailMaterial(runtime);
        var wheel = runtime.Assets.GetOrAdd(key + "/Wheel", () => WheelMesh(kind.WheelRadius, kind.Mass > 4000 ? 0.42f : 0.24f));
        var bodyMesh = runtime.Assets.GetOrAdd(key + "/Body", () => BodyMesh(kind));
        var details = runtime.Assets.GetOrAdd(key + "/Details", () => DetailMesh(kind));
        Mesh? trailerBody = null, trailerDetails = null;
        if (kind.Body == TrafficBody.Lorry)
        {
            trailerBody = runtime.Assets.GetOrAdd(key + "/TrailerBody", () => TrailerMesh(kind, true));
            trailerDetails = runtime.Assets.GetOrAdd(key + "/TrailerDetails", () => TrailerMesh(kind, false));
        }
        var horn = kind.Mass > 4000
            ? runtime.Assets.GetOrAdd("Traffic/Horn/Air", () => AudioTones.Horn("Air horn", 0.9f, 233.1f, 277.2f, 0.5f))
            : kind.Mass > 1600
                ? runtime.Assets.GetOrAdd("Traffic/Horn/Van", () => AudioTones.Horn("Van horn", 0.45f, 370f, 466.2f, 0.45f))
                : runtime.Assets.GetOrAdd("Traffic/Horn/Car", () => AudioTones.Horn("Car horn", 0.35f, 415.3f, 523.3f, 0.45f));
        // Diesels fire slowly and deep; small petrol engines hum higher.
        var engine = kind.Mass > 4000
            ? runtime.Assets.GetOrAdd("Traffic/Engine/Diesel", () => AudioTones.EngineLoop("Traffic diesel", 28f, 1f, 0.5f))
            : runtime.Assets.GetOrAdd("Traffic/Engine/Petrol", () => AudioTones.EngineLoop("Traffic petrol", 52f, 1f, 0.4f));
        return new SharedParts(bodyMesh, details, trailerBody, trailerDetails, wheel, detailMaterial, horn, engine);
    }

    // ---- meshes ----

    // The livery picture's top strip is plain paint: faces other than the two sides take a patch of it.
    private static readonly (Vector2 Min, Vector2 Max) PlainPatch = (new Vector2(0.3f, 0.9f), new Vector2(0.7f, 0.97f));

    /// <summary>
    /// Adds five faces and no underside. The sides stretch the whole picture over the box whatever
    /// its size, so even a thin roof panel has the full picture squeezed into its edges.
    /// </summary>
    private static void LiveryBox(MeshBuilder b, Vector3 min, Vector3 max)
    {
        var full = (Vector2.Zero, Vector2.One);
        // Sides: the whole picture, reading from the rear to the front on the right and from the front to the rear on the left.
        Face(b, new(max.X, min.Y, min.Z), new(max.X, max.Y, min.Z), new(max.X, max.Y, max.Z), new(max.X, min.Y, max.Z), full);
        Face(b, new(min.X, min.Y, max.Z), new(min.X, max.Y, max.Z), new(min.X, max.Y, min.Z), new(min.X, min.Y, min.Z), full);
        // Top, front and rear take the plain patch. Its v range of 0.9 to 0.97 lies above 1 -
        // Liveries.PlainTop = 0.86, so no pattern reaches it; raising that strip's lower edge past
        // 0.9 would let stripes show here.
        Face(b, new(min.X, max.Y, min.Z), new(min.X, max.Y, max.Z), new(max.X, max.Y, max.Z), new(max.X, max.Y, min.Z), PlainPatch);
        Face(b, new(max.X, min.Y, max.Z), new(max.X, max.Y, max.Z), new(min.X, max.Y, max.Z), new(min.X, min.Y, max.Z), PlainPatch);
        Face(b, new(min.X, min.Y, min.Z), new(min.X, max.Y, min.Z), new(max.X, max.Y, min.Z), new(max.X, min.Y, min.Z), PlainPatch);
    }

    /// <summary>
    /// Expects the corners as lower left, upper left, upper right, lower right in picture terms.
    /// That order also fixes the normal's direction, so reversing it turns the face inward. The
    /// first three corners must not lie on one line, or the normal becomes NaN. Vertices are not
    /// shared between faces, which keeps the edges hard.
    /// </summary>
    private static void Face(MeshBuilder b, Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, (Vector2 Min, Vector2 Max) uv)
    {
        var n = Vector3.Normalize(Vector3.Cross(p1 - p0, p2 - p0));
        var i0 = b.AddVertex(p0, n, new Vector2(uv.Min.X, uv.Min.Y));
        var i1 = b.AddVertex(p1, n, new Vector2(uv.Min.X, uv.Max.Y));
        var i2 = b.AddVertex(p2, n, new Vector2(uv.Max.X, uv.Max.Y));
        var i3 = b.AddVertex(p3, n, new Vector2(uv.Max.X, uv.Min.Y));
        b.AddTriangle(i0, i1, i2);
        b.AddTriangle(i0, i2, i3);
    }

    /// <summary>
    /// The material of every traffic vehicle's details (glass, bumpers, lamps). Its emission map lights the lamps'
    /// lenses only, each in its own colour; the night turns its emission colour up (the street lighting does).
    /// </summary>
    public static Material DetailMaterial(Runtime runtime) =>
        runtime.Assets.GetOrAdd("Traffic/Details", () => new Material("Traffic details")
        {
            Color = Color.White,
            EmissionMap = runtime.Assets.GetOrAdd("Traffic/Lamp Glow", LampGlow),
            EmissionColor = Color.Black,
        });

    // What glows on a part with the details' material: nothing, a head lamp or a tail lamp; each is one texel of the
    // glow picture.
    private enum Glow { None, Head, Tail }

    /// <summary>The glow picture: one texel per kind of lens, black for everything that does not glow.</summary>
    public static Texture LampGlow()
    {
        Color[] texels = [Color.Black, Color.FromBytes(255, 240, 200), Color.FromBytes(255, 30, 20)];
        var px = new byte[texels.Length * 4];
        for (var i = 0; i < texels.Length; i++)
        {
            px[i * 4] = Color.ToByte(texels[i].R);
            px[i * 4 + 1] = Color.ToByte(texels[i].G);
            px[i * 4 + 2] = Color.ToByte(texels[i].B);
            px[i * 4 + 3] = 255;
        }
        return new Texture(texels.Length, 1, px) { Name = "Traffic lamp glow", Filter = FilterMode.Point, Wrap = WrapMode.Clamp };
    }

    // A box of the details mesh: all its corners read the glow picture at the texel of what it is.
    private static void Block(MeshBuilder b, Vector3 min, Vector3 max, Color color, Glow glow = Glow.None)
    {
        var first = b.VertexCount;
        b.Add(Meshes.Box(max - min), Matrix4x4.CreateTranslation((min + max) / 2), color);
        var uv = GlowUv(glow);
        b.MapUvs(first, (_, _) => uv);
    }

    private static Vector2 GlowUv(Glow glow) => new(((int)glow + 0.5f) / 3f, 0.5f);

    private static readonly Color GlassColor = Color.FromBytes(34, 44, 56);
    private static readonly Color Head = Color.FromBytes(255, 248, 214);
    private static readonly Color Tail = Color.FromBytes(220, 24, 20);
    private static readonly Color Black = Color.FromBytes(22, 22, 24);

    private static Mesh BodyMesh(TrafficKind k)
    {
        var b = new MeshBuilder();
        var (hl, hw) = (k.Length / 2, k.Width / 2);
        var sill = k.WheelRadius * 0.9f;
        // There is no default case: a new body shape needs a case here and in DetailMesh, and a
        // look at Axles, or its body mesh comes out empty.
        switch (k.Body)
        {
            case TrafficBody.Car:
            {
                var belt = sill + (k.Height - sill) * 0.5f;
                LiveryBox(b, new(-hw, sill, -hl), new(hw, belt, hl));
                // Roof panel over the glasshouse.
                var roofFront = hl - k.Hood - 0.7f;
                // A boot under 0.4 means a steep tail with the roof almost to the end; a longer
                // one leaves 0.5 for a rear screen. Car1 gets a roof from -1.4 to 0.45, Car4 from
                // -0.9 to 0.5. DetailMesh repeats both formulas for the glass below the roof.
                var roofRear = -hl + k.Boot + (k.Boot < 0.4f ? 0.05f : 0.5f);
                LiveryBox(b, new(-hw + 0.12f, k.Height - 0.06f, roofRear), new(hw - 0.12f, k.Height, roofFront));
                break;
            }
            case TrafficBody.Pickup:
            {
                var belt = sill + (k.Height - sill) * 0.45f;
                LiveryBox(b, new(-hw, sill, -hl), new(hw, belt, hl));
                var cabRear = -hl + k.Boot;
                LiveryBox(b, new(-hw + 0.1f, k.Height - 0.07f, cabRear + 0.1f), new(hw - 0.1f, k.Height, hl - k.Hood - 0.6f));
                // The bed's sides rise a little above the belt.
                LiveryBox(b, new(-hw, belt, -hl), new(-hw + 0.08f, belt + 0.22f, cabRear));
                LiveryBox(b, new(hw - 0.08f, belt, -hl), new(hw, belt + 0.22f, cabRear));
                break;
            }
            case TrafficBody.Van:
            {
                LiveryBox(b, new(-hw, sill, -hl), new(hw, k.Height, hl - k.Hood));
                // The sloped nose is a single step: a low box reaching 42 % of the body's height.
                // The windscreen in DetailMesh starts at the same height.
                LiveryBox(b, new(-hw, sill, hl - k.Hood), new(hw, sill + (k.Height - sill) * 0.42f, hl));
                break;
            }
            case TrafficBody.Truck or TrafficBody.Lorry:
            {
                // The cargo box carries the livery; the cab is painted in the trim colour.
                LiveryBox(b, new(-hw, sill + 0.55f, -hl), new(hw, k.Height, hl - k.Hood - 0.15f));
                break;
            }
            case TrafficBody.Bus:
            {
                LiveryBox(b, new(-hw, sill, -hl), new(hw, k.Height, hl));
                break;
            }
        }
        return b.ToMesh(k.Label + " body");
    }

    private static Mesh DetailMesh(TrafficKind k)
    {
        var b = new MeshBuilder();
        var (hl, hw) = (k.Length / 2, k.Width / 2);
        var sill = k.WheelRadius * 0.9f;
        var trim = Color.FromBytes((byte)(k.Trim >> 24), (byte)(k.Trim >> 16), (byte)(k.Trim >> 8));
        var lampY = k.Body is TrafficBody.Bus or TrafficBody.Truck or TrafficBody.Lorry ? sill + 0.45f : sill + (k.Height - sill) * 0.38f;
        switch (k.Body)
        {
            case TrafficBody.Car:
            {
                var belt = sill + (k.Height - sill) * 0.5f;
                var roofFront = hl - k.Hood - 0.7f;
                var roofRear = -hl + k.Boot + (k.Boot < 0.4f ? 0.05f : 0.5f);
                // Glasshouse, drawn dark, with a raked screen in front and behind.
                Block(b, new(-hw + 0.1f, belt, roofRear), new(hw - 0.1f, k.Height - 0.06f, roofFront), GlassColor);
                Block(b, new(-hw + 0.14f, belt, roofFront), new(hw - 0.14f, belt + (k.Height - belt) * 0.55f, hl - k.Hood), GlassColor);
                if (k.Boot > 0.4f)
                {
                    Block(b, new(-hw + 0.14f, belt, -hl + k.Boot), new(hw - 0.14f, belt + (k.Height - belt) * 0.5f, roofRear), GlassColor);
                }
                break;
            }
            case TrafficBody.Pickup:
            {
                var belt = sill + (k.Height - sill) * 0.45f;
                var cabRear = -hl + k.Boot;
                Block(b, new(-hw + 0.1f, belt, cabRear + 0.1f), new(hw - 0.1f, k.Height - 0.07f, hl - k.Hood - 0.6f), GlassColor);
                Block(b, new(-hw + 0.14f, belt, hl - k.Hood - 0.6f), new(hw - 0.14f, belt + (k.Height - belt) * 0.6f, hl - k.Hood), GlassColor);
                // The load bed's floor, dark.
                Block(b, new(-hw + 0.08f, belt - 0.02f, -hl + 0.05f), new(hw - 0.08f, belt + 0.02f, cabRear), Black);
                break;
            }
            case TrafficBody.Van:
            {
                var screenBottom = sill + (k.Height - sill) * 0.42f;
                Block(b, new(-hw + 0.1f, screenBottom, hl - k.Hood - 0.02f), new(hw - 0.1f, k.Height - 0.15f, hl - k.Hood + 0.04f), GlassColor);
                // Cab side windows; a minibus or people carrier has windows all along.
                var windowsTo = k.Glass > 0 ? -hl + 0.5f : hl - k.Hood - 1.0f;
                Block(b, new(-hw - 0.02f, screenBottom + 0.1f, windowsTo), new(hw + 0.02f, k.Height - 0.25f, hl - k.Hood - 0.1f), GlassColor);
                break;
            }
            case TrafficBody.Truck or TrafficBody.Lorry:
            {
                var cabBack = hl - k.Hood;
                Block(b, new(-hw + 0.05f, sill + 0.2f, cabBack), new(hw - 0.05f, k.Height * 0.78f, hl), trim);
                Block(b, new(-hw + 0.12f, k.Height * 0.5f, hl - 0.02f), new(hw - 0.12f, k.Height * 0.74f, hl + 0.02f), GlassColor);
                Block(b, new(-hw - 0.02f, k.Height * 0.5f, hl - 1.0f), new(hw + 0.02f, k.Height * 0.74f, hl - 0.3f), GlassColor);
                // Chassis rails under the cargo box.
                Block(b, new(-hw + 0.35f, sill + 0.15f, -hl + 0.2f), new(hw - 0.35f, sill + 0.55f, cabBack), Black);
                break;
            }
            case TrafficBody.Bus:
            {
                var low = k.Height * (k.Label == "Car19" ? 0.45f : 0.38f);
                Block(b, new(-hw - 0.02f, low, -hl + 0.6f), new(hw + 0.02f, k.Height - 0.3f, hl - 1.3f), GlassColor);
                Block(b, new(-hw + 0.1f, sill + 0.5f, hl - 0.02f), new(hw - 0.1f, k.Height - 0.25f, hl + 0.03f), GlassColor);
                // Destination board over the screen.
                Block(b, new(-hw + 0.4f, k.Height - 0.24f, hl - 0.01f), new(hw - 0.4f, k.Height - 0.06f, hl + 0.04f), Color.FromBytes(255, 170, 20));
                break;
            }
        }
        // Bumpers, head lamps and tail lamps.
        Block(b, new(-hw, sill - 0.05f, hl - 0.02f), new(hw, sill + 0.18f, hl + 0.08f), Black);
        Block(b, new(-hw, sill - 0.05f, -hl - 0.08f), new(hw, sill + 0.18f, -hl + 0.02f), Black);
        foreach (var side in new[] { -1f, 1f })
        {
            var x = side * (hw - 0.28f);
            Block(b, new(x - 0.18f, lampY, hl), new(x + 0.18f, lampY + 0.14f, hl + 0.06f), Head, Glow.Head);
            if (k.Body != TrafficBody.Lorry)
            {
                Block(b, new(x - 0.14f, lampY, -hl - 0.06f), new(x + 0.14f, lampY + 0.16f, -hl), Tail, Glow.Tail);
            }
        }
        return b.ToMesh(k.Label + " details");
    }

    private static Mesh TrailerMesh(TrafficKind k, bool livery)
    {
        var b = new MeshBuilder();
        var (hl, hw) = (k.Boot / 2, k.Width / 2);
        var sill = k.WheelRadius * 0.9f;
        if (livery)
        {
            LiveryBox(b, new(-hw, sill + 0.55f, -hl), new(hw, k.Height, hl));
            return b.ToMesh(k.Label + " trailer body");
        }
        Block(b, new(-hw + 0.35f, sill + 0.15f, -hl + 0.2f), new(hw - 0.35f, sill + 0.55f, hl), Black);
        // Drawbar to the lorry's coupling.
        Block(b, new(-0.08f, sill + 0.2f, hl), new(0.08f, sill + 0.32f, hl + 1.0f), Black);
        Block(b, new(-hw, sill - 0.05f, -hl - 0.08f), new(hw, sill + 0.18f, -hl + 0.02f), Black);
        foreach (var side in new[] { -1f, 1f })
        {
            var x = side * (hw - 0.28f);
            Block(b, new(x - 0.14f, sill + 0.45f, -hl - 0.06f), new(x + 0.14f, sill + 0.61f, -hl), Tail, Glow.Tail);
        }
        return b.ToMesh(k.Label + " trailer details");
    }

    private static Mesh WheelMesh(float radius, float width)
    {
        var b = new MeshBuilder();
        var turn = Matrix4x4.CreateRotationZ(MathF.PI / 2);
        b.Add(Meshes.Cylinder(radius, width, 14), turn, Black);
        b.Add(Meshes.Cylinder(radius * 0.55f, width + 0.02f, 10), turn, Color.FromBytes(170, 172, 176));
        // The wheels wear the details' material: none of them glows.
        b.MapUvs(0, (_, _) => GlowUv(Glow.None));
        return b.ToMesh("Traffic wheel");
    }
}
