using System.Numerics;
using Longhaul.Engine;
using Longhaul.Engine.Render;

namespace Longhaul.Content.World;

/// <summary>
/// The small repeated pieces of scenery (trees, street lamps, signal heads) as shared meshes in vertex colours,
/// and helpers that place boxes and prisms into a mesh builder. Everything here is plain geometry, safe on worker threads.
/// </summary>
internal static class TileProps
{
    private static readonly Mesh UnitBox = Meshes.Cube("Unit Box");

    /// <summary>A round broadleaf tree about 7 m tall.</summary>
    public static readonly Mesh Broadleaf = MakeBroadleaf(Color.FromBytes(70, 120, 50), "Broadleaf Tree");

    /// <summary>The same tree in a lighter, yellower green.</summary>
    public static readonly Mesh BroadleafLight = MakeBroadleaf(Color.FromBytes(104, 140, 56), "Broadleaf Tree Light");

    /// <summary>A conifer about 10 m tall, for the hills.</summary>
    public static readonly Mesh Conifer = MakeConifer(Color.FromBytes(50, 100, 60), "Conifer");

    /// <summary>A darker conifer.</summary>
    public static readonly Mesh ConiferDark = MakeConifer(Color.FromBytes(36, 76, 48), "Conifer Dark");

    /// <summary>A coconut palm about 9 m tall, for the coast.</summary>
    public static readonly Mesh Palm = MakePalm();

    /// <summary>A street lamp: pole, arm and head, 8 m tall, the arm reaching towards +x.</summary>
    public static readonly Mesh StreetLamp = MakeLamp();

    /// <summary>The placement matrix of a scale, a yaw in degrees and a position (row-vector convention).</summary>
    public static Matrix4x4 Place(Vector3 position, float yaw, Vector3 scale) =>
        Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(MathUtil.FromEuler(0, yaw, 0)) * Matrix4x4.CreateTranslation(position);

    /// <summary>Adds a box of a size whose bottom centre stands at a point, turned by a yaw.</summary>
    public static void Box(MeshBuilder b, Vector3 bottomCentre, Vector3 size, float yaw, Color color) =>
        b.Add(UnitBox, Matrix4x4.CreateTranslation(0, 0.5f, 0) * Place(bottomCentre, yaw, size), color);

    /// <summary>Adds a gable roof (a prism) over a box footprint: ridge along the local x axis.</summary>
    public static void GableRoof(MeshBuilder b, Vector3 baseCentre, float width, float depth, float height, float yaw, Color color)
    {
        var m = Place(baseCentre, yaw, Vector3.One);
        Vector3 P(float x, float y, float z) => Vector3.Transform(new Vector3(x, y, z), m);
        float hx = width / 2 + 0.3f, hz = depth / 2 + 0.4f;
        var ridgeW = P(-hx, height, 0);
        var ridgeE = P(hx, height, 0);
        // Two slopes, front (−z) and back (+z), clockwise seen from outside.
        b.AddQuad(P(-hx, 0, -hz), ridgeW, ridgeE, P(hx, 0, -hz), color);
        b.AddQuad(P(hx, 0, hz), ridgeE, ridgeW, P(-hx, 0, hz), color);
        // Gable ends, in the wall colour's shade of the roof.
        var end = Color.Lerp(color, new Color(0.9f, 0.88f, 0.82f), 0.6f);
        AddTriangle(b, P(-hx, 0, hz), ridgeW, P(-hx, 0, -hz), end);
        AddTriangle(b, P(hx, 0, -hz), ridgeE, P(hx, 0, hz), end);
    }

    /// <summary>A colour darkened by a factor, its alpha kept.</summary>
    public static Color Shade(Color c, float k) => new(c.R * k, c.G * k, c.B * k, c.A);

    /// <summary>Adds one flat triangle (corners clockwise seen from the front).</summary>
    public static void AddTriangle(MeshBuilder b, Vector3 p0, Vector3 p1, Vector3 p2, Color color)
    {
        var n = Vector3.Cross(p1 - p0, p2 - p0);
        n = n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : Vector3.UnitY;
        var i0 = b.AddVertex(p0, n, Vector2.Zero, color);
        var i1 = b.AddVertex(p1, n, Vector2.Zero, color);
        var i2 = b.AddVertex(p2, n, Vector2.Zero, color);
        b.AddTriangle(i0, i1, i2);
    }

    // An upright cone (or frustum) with its base centred at y0.
    private static void Cone(MeshBuilder b, float y0, float height, float radius, int segments, Color color)
    {
        var apex = new Vector3(0, y0 + height, 0);
        for (var i = 0; i < segments; i++)
        {
            var a0 = i / (float)segments * MathF.Tau;
            var a1 = (i + 1) / (float)segments * MathF.Tau;
            var p0 = new Vector3(-MathF.Sin(a0) * radius, y0, MathF.Cos(a0) * radius);
            var p1 = new Vector3(-MathF.Sin(a1) * radius, y0, MathF.Cos(a1) * radius);
            // Seen from outside p1 lies to the right of p0 (the same sense as the engine's cylinders).
            AddTriangle(b, p0, apex, p1, color);
            AddTriangle(b, p1, new Vector3(0, y0, 0), p0, Shade(color, 0.7f));
        }
    }

    private static Mesh MakeBroadleaf(Color leaves, string name)
    {
        var b = new MeshBuilder();
        Cone(b, 0, 3.2f, 0.3f, 4, Color.FromBytes(105, 80, 55));
        b.Add(Meshes.Sphere(2.6f, 6, 4), Matrix4x4.CreateScale(1, 0.85f, 1) * Matrix4x4.CreateTranslation(0, 4.6f, 0), leaves);
        return b.ToMesh(name);
    }

    private static Mesh MakeConifer(Color needles, string name)
    {
        var b = new MeshBuilder();
        Cone(b, 0, 3f, 0.25f, 4, Color.FromBytes(95, 70, 50));
        Cone(b, 1.5f, 5.5f, 2.4f, 6, Shade(needles, 0.9f));
        Cone(b, 4.2f, 5.8f, 1.8f, 6, needles);
        return b.ToMesh(name);
    }

    private static Mesh MakePalm()
    {
        var b = new MeshBuilder();
        Cone(b, 0, 9f, 0.25f, 4, Color.FromBytes(130, 110, 80));
        var leaf = Color.FromBytes(75, 135, 55);
        for (var i = 0; i < 5; i++)
        {
            // Fronds: flat boxes reaching out and drooping.
            var m = Matrix4x4.CreateTranslation(0, 0, 1.9f) * Matrix4x4.CreateScale(0.9f, 0.08f, 1) * Matrix4x4.CreateRotationX(0.45f)
                * Matrix4x4.CreateRotationY(i * MathF.Tau / 5) * Matrix4x4.CreateTranslation(0, 8.4f, 0);
            b.Add(Meshes.Box(new Vector3(1, 1, 3.8f)), m, leaf);
        }
        return b.ToMesh("Palm");
    }

    private static Mesh MakeLamp()
    {
        var b = new MeshBuilder();
        var grey = Color.FromBytes(120, 124, 128);
        b.Add(Meshes.Cylinder(0.09f, 8f, 6), Matrix4x4.CreateTranslation(0, 4f, 0), grey);
        b.Add(UnitBox, Matrix4x4.CreateScale(1.6f, 0.1f, 0.1f) * Matrix4x4.CreateTranslation(0.8f, 7.9f, 0), grey);
        b.Add(UnitBox, Matrix4x4.CreateScale(0.7f, 0.18f, 0.35f) * Matrix4x4.CreateTranslation(1.6f, 7.8f, 0), Color.FromBytes(235, 232, 210));
        return b.ToMesh("Street Lamp");
    }

    /// <summary>
    /// The simpler stand-in drawn for a prop far from the camera (a few cones and boxes of its outline and colours),
    /// or null for a prop without one.
    /// </summary>
    public static Mesh? FarOf(Mesh near) => FarMeshes.TryGetValue(near, out var far) ? far : null;

    private static readonly Dictionary<Mesh, Mesh> FarMeshes = new()
    {
        [Broadleaf] = FarBroadleaf(Color.FromBytes(70, 120, 50), "Broadleaf Tree Far"),
        [BroadleafLight] = FarBroadleaf(Color.FromBytes(104, 140, 56), "Broadleaf Tree Light Far"),
        [Conifer] = FarConifer(Color.FromBytes(50, 100, 60), "Conifer Far"),
        [ConiferDark] = FarConifer(Color.FromBytes(36, 76, 48), "Conifer Dark Far"),
        [Palm] = FarPalm(),
        [StreetLamp] = FarLamp(),
    };

    private static Mesh FarBroadleaf(Color leaves, string name)
    {
        var b = new MeshBuilder();
        Cone(b, 0, 3.2f, 0.3f, 3, Color.FromBytes(105, 80, 55));
        // The round crown as a five-sided prism with pointed ends, its corners shared and smoothly lit: a third of
        // the sphere's vertices.
        const int Sides = 5;
        var centre = new Vector3(0, 4.6f, 0);
        int Corner(Vector3 p, Color c) => b.AddVertex(p, Vector3.Normalize(p - centre), Vector2.Zero, c);
        var top = Corner(new Vector3(0, 6.8f, 0), leaves);
        var bottom = Corner(new Vector3(0, 2.4f, 0), Shade(leaves, 0.75f));
        var high = new int[Sides];
        var low = new int[Sides];
        for (var i = 0; i < Sides; i++)
        {
            var a = i / (float)Sides * MathF.Tau;
            high[i] = Corner(new Vector3(-MathF.Sin(a) * 2.6f, 5.6f, MathF.Cos(a) * 2.6f), leaves);
            low[i] = Corner(new Vector3(-MathF.Sin(a) * 2.6f, 3.6f, MathF.Cos(a) * 2.6f), Shade(leaves, 0.85f));
        }
        for (var i = 0; i < Sides; i++)
        {
            var j = (i + 1) % Sides;
            b.AddTriangle(high[i], top, high[j]);
            b.AddTriangle(low[i], high[i], high[j]);
            b.AddTriangle(low[i], high[j], low[j]);
            b.AddTriangle(low[j], bottom, low[i]);
        }
        return b.ToMesh(name);
    }

    private static Mesh FarConifer(Color needles, string name)
    {
        var b = new MeshBuilder();
        Cone(b, 0, 2f, 0.25f, 3, Color.FromBytes(95, 70, 50));
        Cone(b, 1.5f, 8.5f, 2.4f, 4, needles);
        return b.ToMesh(name);
    }

    private static Mesh FarPalm()
    {
        var b = new MeshBuilder();
        Cone(b, 0, 9f, 0.25f, 3, Color.FromBytes(130, 110, 80));
        Cone(b, 7.4f, 1.4f, 3.4f, 5, Color.FromBytes(75, 135, 55));
        return b.ToMesh("Palm Far");
    }

    private static Mesh FarLamp()
    {
        var b = new MeshBuilder();
        var grey = Color.FromBytes(120, 124, 128);
        b.Add(UnitBox, Matrix4x4.CreateScale(0.16f, 8f, 0.16f) * Matrix4x4.CreateTranslation(0, 4f, 0), grey);
        b.Add(UnitBox, Matrix4x4.CreateScale(1.9f, 0.18f, 0.3f) * Matrix4x4.CreateTranslation(0.95f, 7.85f, 0), grey);
        return b.ToMesh("Street Lamp Far");
    }

    /// <summary>Where the glass under a street lamp's head is, in the lamp's own space.</summary>
    public static readonly Vector3 LampHead = new(1.6f, 7.7f, 0);

    /// <summary>The glass under a lamp's head, which glows at night (placed at <see cref="LampHead"/>).</summary>
    public static readonly Mesh LampGlass = Meshes.Box(new Vector3(0.3f, 0.04f, 0.3f), "Street Lamp Glass");

    /// <summary>Name of the lamp glass's material.</summary>
    public const string LampGlassMaterial = "Lamp Glass";

    /// <summary>Colour of the lamp glass by day.</summary>
    public static readonly Color LampGlassColour = Color.FromBytes(245, 240, 220);

    /// <summary>Name of the buildings' window material (dark glass by day, lit panes at night).</summary>
    public const string WindowMaterial = "Windows";

    /// <summary>Panes across the window picture (a band of windows shows a run of them).</summary>
    public const int WindowColumns = 16;

    /// <summary>Rows of panes in the window picture (a band of windows shows one).</summary>
    public const int WindowRows = 8;

    /// <summary>
    /// What the windows give off at night: a grid of panes, about half of them lit in warm lamp light, a few in cool
    /// white or a dim glow, with a dark frame round each; the rest dark. Brightest at the top of a pane, as under a
    /// ceiling lamp. Times the window material's emission colour, so by day (no emission) it shows nothing.
    /// </summary>
    public static Texture WindowPanes()
    {
        const int pane = 16;
        var picture = Texture.Generate(WindowColumns * pane, WindowRows * pane, (u, v) =>
        {
            var column = (int)(u * WindowColumns);
            var row = (int)(v * WindowRows);
            var px = u * WindowColumns - column;
            var py = v * WindowRows - row;
            if (px < 0.12f || px > 0.88f || py < 0.1f || py > 0.9f)
            {
                return Color.Black;
            }
            var pick = Noise.Hash(column, row, 71);
            var lit = pick switch
            {
                < 0.34f => new Color(1f, 0.78f, 0.46f),
                < 0.44f => new Color(0.82f, 0.88f, 1f),
                < 0.52f => new Color(0.55f, 0.4f, 0.26f),
                _ => Color.Black,
            };
            // A drawn curtain darkens one side of some lit panes.
            var curtain = Noise.Hash(column, row, 73) > 0.7f && px > 0.55f ? 0.45f : 1f;
            return lit * ((0.7f + 0.3f * py) * curtain);
        });
        picture.Name = "Window Panes";
        picture.Filter = FilterMode.Bilinear;
        picture.Wrap = WrapMode.Repeat;
        return picture;
    }

    /// <summary>The face of a city sign: a green board with a white border (its words are world texts of their own).</summary>
    public static byte[] SignPixels(int width, int height)
    {
        var px = new byte[width * height * 4];
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                var border = x < 3 || y < 3 || x >= width - 3 || y >= height - 3;
                var i = (y * width + x) * 4;
                (px[i], px[i + 1], px[i + 2], px[i + 3]) = border ? ((byte)240, (byte)240, (byte)235, (byte)255) : ((byte)20, (byte)105, (byte)60, (byte)255);
            }
        }
        return px;
    }
}
