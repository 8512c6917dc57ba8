/*
 * Guards the rules that meshes keep for drawing: clockwise front faces that agree with the
 * normals, bounds that enclose the positions, indices within range and a version that rises on
 * change. The winding test runs over each shape named in Builders, which Build turns into a mesh.
 * The rest call Meshes, MeshBuilder or Bounds directly, and no runtime is needed.
 */
using System.Numerics;
using Longhaul.Engine.Render;

namespace Longhaul.Engine.Tests.Render;

public class MeshTests
{
    public static TheoryData<string> Builders => new() { "box", "cylinder", "sphere", "plane", "quad" };

    /// <summary>
    /// A name without an arm of its own falls through to the quad, so a name added to Builders
    /// alone would only test the quad again.
    /// </summary>
    private static Mesh Build(string kind) => kind switch
    {
        "box" => Meshes.Box(new Vector3(2, 1, 3)),
        "cylinder" => Meshes.Cylinder(0.5f, 2f, 12),
        "sphere" => Meshes.Sphere(1f, 12, 8),
        "plane" => Meshes.Plane(4, 4, 3),
        _ => Meshes.Quad(2, 1),
    };

    [Theory]
    [MemberData(nameof(Builders))]
    public void Front_faces_are_clockwise_and_point_along_the_normals(string kind)
    {
        var mesh = Build(kind);
        Assert.True(mesh.TriangleCount > 0);
        for (var t = 0; t < mesh.Indices.Length; t += 3)
        {
            int a = mesh.Indices[t], b = mesh.Indices[t + 1], c = mesh.Indices[t + 2];
            // With this order of edges a clockwise face gives a vector towards the viewer. For a
            // (0, 0), b (0, 1) and c (1, 0), seen from −z, the cross product is (0, 0, −1).
            var face = Vector3.Cross(mesh.Positions[b] - mesh.Positions[a], mesh.Positions[c] - mesh.Positions[a]);
            if (face.LengthSquared() < 1e-12f)
            {
                continue; // a pole triangle of the sphere
            }
            var n = mesh.Normals[a] + mesh.Normals[b] + mesh.Normals[c];
            Assert.True(Vector3.Dot(face, n) > 0, $"{kind} triangle {t / 3} faces against its normals");
        }
    }

    [Fact]
    public void A_quad_faces_minus_z_and_a_plane_faces_up()
    {
        Assert.All(Meshes.Quad().Normals, n => Assert.Equal(-Vector3.UnitZ, n));
        Assert.All(Meshes.Plane().Normals, n => Assert.Equal(Vector3.UnitY, n));
    }

    [Fact]
    public void Bounds_cover_the_positions()
    {
        var box = Meshes.Box(new Vector3(2, 4, 6));
        Assert.Equal(Vector3.Zero, box.Bounds.Center);
        Assert.Equal(new Vector3(1, 2, 3), box.Bounds.Extents);
    }

    [Fact]
    public void Builder_merges_transformed_parts_and_keeps_the_front_under_a_mirror()
    {
        var b = new MeshBuilder();
        var quad = Meshes.Quad();
        b.Add(quad, Matrix4x4.CreateTranslation(10, 0, 0), Color.Red);
        b.Add(quad, Matrix4x4.CreateScale(-1, 1, 1));
        var merged = b.ToMesh("Merged");
        Assert.Equal(8, merged.VertexCount);
        Assert.Equal(4, merged.TriangleCount);
        Assert.Equal(Color.Red, merged.Colors![0]);
        Assert.Equal(Color.White, merged.Colors![4]);
        // The first quad is moved by 10 and reaches half a unit further; the mirrored one stays
        // around the origin.
        Assert.Equal(10.5f, merged.Bounds.Max.X);
        // The mirrored copy still faces −z: its winding was swapped.
        var i = merged.Indices;
        // Each quad has two triangles, six indices, so 6 to 8 are the first triangle of the
        // mirrored copy.
        var face = Vector3.Cross(merged.Positions[i[7]] - merged.Positions[i[6]], merged.Positions[i[8]] - merged.Positions[i[6]]);
        Assert.True(face.Z < 0);
    }

    [Fact]
    public void Changes_count_up_the_version()
    {
        var mesh = Meshes.Cube();
        var v = mesh.Version;
        mesh.SetColors(null);
        Assert.True(mesh.Version > v);
    }

    [Fact]
    public void Bad_indices_are_refused_with_a_message()
    {
        var ex = Assert.Throws<ArgumentException>(() => Meshes.Custom([Vector3.Zero, Vector3.UnitX, Vector3.UnitY], [0, 1, 5]));
        Assert.Contains("index 5", ex.Message);
    }

    [Fact]
    public void Bounds_transform_gives_the_box_around_a_turned_box()
    {
        var b = new Bounds(Vector3.Zero, new Vector3(1, 1, 1));
        // The product turns first and moves second; the other way round, the turn would swing the
        // centre away from x = 5. At 45° a half-size of 1 reaches cos 45° + sin 45° = √2 along x,
        // while y stays 1.
        var turned = b.Transform(Matrix4x4.CreateRotationY(MathF.PI / 4) * Matrix4x4.CreateTranslation(5, 0, 0));
        Assert.Equal(5f, turned.Center.X, 4);
        Assert.Equal(MathF.Sqrt(2), turned.Extents.X, 4);
        Assert.Equal(1f, turned.Extents.Y, 4);
    }
}
