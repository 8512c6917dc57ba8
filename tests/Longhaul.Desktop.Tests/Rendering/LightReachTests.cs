using System.Numerics;
using Longhaul.Desktop.Rendering;
using Longhaul.Engine.Render;

namespace Longhaul.Desktop.Tests.Rendering;

/// <summary>
/// A surface is shaded only with the point lights that reach its bounds; a light wrongly left out shows as a hard
/// edge of light on the ground, a light wrongly kept in only costs time.
/// </summary>
public class LightReachTests
{
    // A flat 100 m ground around the origin, and a 2 m box standing 10 m away along x.
    private static readonly Bounds Ground = new(Vector3.Zero, new Vector3(50, 0, 50));
    private static readonly Bounds Box = new(new Vector3(10, 1, 0), Vector3.One);

    public static TheoryData<string, Vector3, float, bool> Cases => new()
    {
        // A lantern just above the middle of a large ground: far from the box centre, yet over the surface.
        { "ground", new Vector3(30, 0.6f, -20), 4f, true },
        { "ground", new Vector3(0, 5f, 0), 4f, false },
        { "ground", new Vector3(53, 0.5f, 0), 4f, true },
        { "ground", new Vector3(55, 0.5f, 0), 4f, false },
        // Inside the box.
        { "box", new Vector3(10, 1, 0), 0.5f, true },
        // Beside a face and beyond a corner: the nearest point of the box counts, not its centre.
        { "box", new Vector3(13.9f, 1, 0), 3f, true },
        { "box", new Vector3(13, 4, 3), 3.4f, false },
        { "box", new Vector3(13, 4, 3), 3.5f, true },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_light_reaches_the_bounds_its_range_overlaps(string surface, Vector3 light, float range, bool expected)
    {
        var bounds = surface == "ground" ? Ground : Box;
        Assert.Equal(expected, LitShaders.Reaches(light, range, bounds));
    }
}
