using System.Numerics;
using Longhaul.Desktop.Rendering;

namespace Longhaul.Desktop.Tests.Rendering;

/// <summary>A head lamp lights a cone ahead of it, full in its middle and fading at its rim; a lamp without a cone lights all round.</summary>
public class LampBeamTests
{
    // What the lit shader does with a beam for the direction from the lamp to a lit point.
    private static float Share(Vector4 beam, Vector3 towards) =>
        Math.Clamp(Vector3.Dot(Vector3.Normalize(towards), new Vector3(beam.X, beam.Y, beam.Z)) - beam.W, 0f, 1f);

    private static Vector3 Off(float degrees) => new(MathF.Sin(degrees * MathF.PI / 180), 0, MathF.Cos(degrees * MathF.PI / 180));

    public static TheoryData<float, float, float, float> Cases => new()
    {
        // cone angle, degrees off the lamp's axis, least and most share of the light
        { 0, 0, 1, 1 },
        { 0, 135, 1, 1 },
        { 60, 0, 1, 1 },
        { 60, 15, 1, 1 },
        { 60, 25, 0.1f, 0.9f },
        { 60, 31, 0, 0 },
        { 60, 90, 0, 0 },
        { 60, 180, 0, 0 },
        { 20, 8, 0.05f, 0.95f },
        { 20, 12, 0, 0 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_beam_lights_its_cone_and_fades_at_the_rim(float cone, float off, float least, float most)
    {
        // Turned to look along x: the share depends on the angle from the lamp's own axis, not from the world's z.
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        var share = Share(LitShaders.Beam(Vector3.Transform(Vector3.UnitZ, turn), cone), Vector3.Transform(Off(off), turn));
        Assert.InRange(share, least, most);
    }
}
