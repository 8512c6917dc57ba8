using System.Numerics;

namespace Longhaul.Engine.Render;

/// <summary>Procedural meshes: box, cylinder, sphere, plane, quad and custom geometry, all centred on the origin.</summary>
public static class Meshes
{
    /// <summary>A box of a size with flat faces, each face's uvs spanning the picture once.</summary>
    public static Mesh Box(Vector3 size, string name = "Box")
    {
        var b = new MeshBuilder();
        var h = size * 0.5f;
        // Each face: corners clockwise seen from outside, starting at the face's lower-left.
        Face(new Vector3(h.X, -h.Y, -h.Z), new Vector3(h.X, h.Y, -h.Z), new Vector3(h.X, h.Y, h.Z), new Vector3(h.X, -h.Y, h.Z));       // +x
        Face(new Vector3(-h.X, -h.Y, h.Z), new Vector3(-h.X, h.Y, h.Z), new Vector3(-h.X, h.Y, -h.Z), new Vector3(-h.X, -h.Y, -h.Z));   // −x
        Face(new Vector3(-h.X, h.Y, -h.Z), new Vector3(-h.X, h.Y, h.Z), new Vector3(h.X, h.Y, h.Z), new Vector3(h.X, h.Y, -h.Z));       // +y
        Face(new Vector3(-h.X, -h.Y, h.Z), new Vector3(-h.X, -h.Y, -h.Z), new Vector3(h.X, -h.Y, -h.Z), new Vector3(h.X, -h.Y, h.Z));   // −y
        Face(new Vector3(h.X, -h.Y, h.Z), new Vector3(h.X, h.Y, h.Z), new Vector3(-h.X, h.Y, h.Z), new Vector3(-h.X, -h.Y, h.Z));       // +z
        Face(new Vector3(-h.X, -h.Y, -h.Z), new Vector3(-h.X, h.Y, -h.Z), new Vector3(h.X, h.Y, -h.Z), new Vector3(h.X, -h.Y, -h.Z));   // −z
        return b.ToMesh(name);

        void Face(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3) => b.AddQuad(p0, p1, p2, p3);
    }

    /// <summary>A unit cube (1 × 1 × 1).</summary>
    public static Mesh Cube(string name = "Cube") => Box(Vector3.One, name);

    /// <summary>An upright cylinder (along y) with caps; <paramref name="segments"/> around.</summary>
    public static Mesh Cylinder(float radius = 0.5f, float height = 1f, int segments = 24, string name = "Cylinder")
    {
        segments = Math.Max(3, segments);
        var b = new MeshBuilder();
        var hy = height * 0.5f;
        // Side: a ring of vertices at the bottom and the top, with a seam vertex for the uvs.
        for (var i = 0; i <= segments; i++)
        {
            var a = i / (float)segments * MathF.Tau;
            // From +z towards −x: seen from outside, u grows to the right.
            var dir = new Vector3(-MathF.Sin(a), 0, MathF.Cos(a));
            b.AddVertex(dir * radius + new Vector3(0, -hy, 0), dir, new Vector2(i / (float)segments, 0));
            b.AddVertex(dir * radius + new Vector3(0, hy, 0), dir, new Vector2(i / (float)segments, 1));
        }
        for (var i = 0; i < segments; i++)
        {
            int b0 = i * 2, t0 = b0 + 1, b1 = b0 + 2, t1 = b0 + 3;
            // Seen from outside the next column lies to the right: bottom, top, next top runs clockwise.
            b.AddTriangle(b0, t0, t1);
            b.AddTriangle(b0, t1, b1);
        }
        Cap(hy, Vector3.UnitY);
        Cap(-hy, -Vector3.UnitY);
        return b.ToMesh(name);

        void Cap(float y, Vector3 n)
        {
            var centre = b.AddVertex(new Vector3(0, y, 0), n, new Vector2(0.5f, 0.5f));
            var first = b.VertexCount;
            for (var i = 0; i <= segments; i++)
            {
                var a = i / (float)segments * MathF.Tau;
                float s = -MathF.Sin(a), c = MathF.Cos(a);
                b.AddVertex(new Vector3(s * radius, y, c * radius), n, new Vector2(0.5f + s * 0.5f, 0.5f + c * 0.5f));
            }
            for (var i = 0; i < segments; i++)
            {
                // Seen from above the ring runs anticlockwise; seen from below it runs clockwise.
                if (n.Y > 0)
                {
                    b.AddTriangle(centre, first + i + 1, first + i);
                }
                else
                {
                    b.AddTriangle(centre, first + i, first + i + 1);
                }
            }
        }
    }

    /// <summary>A uv sphere with <paramref name="segments"/> around and <paramref name="rings"/> from pole to pole.</summary>
    public static Mesh Sphere(float radius = 0.5f, int segments = 24, int rings = 16, string name = "Sphere")
    {
        segments = Math.Max(3, segments);
        rings = Math.Max(2, rings);
        var b = new MeshBuilder();
        for (var r = 0; r <= rings; r++)
        {
            var v = r / (float)rings;
            var phi = v * MathF.PI; // 0 at the bottom pole
            var y = -MathF.Cos(phi);
            var ringRadius = MathF.Sin(phi);
            for (var s = 0; s <= segments; s++)
            {
                var u = s / (float)segments;
                var a = u * MathF.Tau;
                var n = new Vector3(-MathF.Sin(a) * ringRadius, y, MathF.Cos(a) * ringRadius);
                b.AddVertex(n * radius, n, new Vector2(u, v));
            }
        }
        var row = segments + 1;
        for (var r = 0; r < rings; r++)
        {
            for (var s = 0; s < segments; s++)
            {
                int i0 = r * row + s, i1 = i0 + row, i2 = i1 + 1, i3 = i0 + 1;
                b.AddTriangle(i0, i1, i2);
                b.AddTriangle(i0, i2, i3);
            }
        }
        return b.ToMesh(name);
    }

    /// <summary>A flat plane in x and z facing up (+y), split into <paramref name="subdivisions"/> squares a side; uvs repeat <paramref name="uvRepeat"/> times.</summary>
    public static Mesh Plane(float width = 10f, float depth = 10f, int subdivisions = 1, float uvRepeat = 1f, string name = "Plane")
    {
        subdivisions = Math.Max(1, subdivisions);
        var b = new MeshBuilder();
        var n = subdivisions;
        for (var j = 0; j <= n; j++)
        {
            for (var i = 0; i <= n; i++)
            {
                var u = i / (float)n;
                var v = j / (float)n;
                b.AddVertex(new Vector3((u - 0.5f) * width, 0, (v - 0.5f) * depth), Vector3.UnitY, new Vector2(u, v) * uvRepeat);
            }
        }
        for (var j = 0; j < n; j++)
        {
            for (var i = 0; i < n; i++)
            {
                int i0 = j * (n + 1) + i, i1 = i0 + n + 1, i2 = i1 + 1, i3 = i0 + 1;
                b.AddTriangle(i0, i1, i2);
                b.AddTriangle(i0, i2, i3);
            }
        }
        return b.ToMesh(name);
    }

    /// <summary>An upright quad in x and y facing −z (towards a camera that looks along +z at it).</summary>
    public static Mesh Quad(float width = 1f, float height = 1f, string name = "Quad")
    {
        var b = new MeshBuilder();
        float hx = width * 0.5f, hy = height * 0.5f;
        b.AddQuad(new Vector3(-hx, -hy, 0), new Vector3(-hx, hy, 0), new Vector3(hx, hy, 0), new Vector3(hx, -hy, 0));
        return b.ToMesh(name);
    }

    /// <summary>A mesh from caller-given arrays; missing normals are computed from the triangles.</summary>
    public static Mesh Custom(Vector3[] positions, int[] indices, Vector2[]? uvs = null, Vector3[]? normals = null, Color[]? colors = null, string name = "Custom") =>
        new(name, positions, indices, normals, uvs, colors);
}
