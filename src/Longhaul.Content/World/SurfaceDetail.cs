using Longhaul.Engine;
using Longhaul.Engine.Render;

namespace Longhaul.Content.World;

/// <summary>
/// Generated grain for the ground and the roads, laid over their vertex colours from above: asphalt with its
/// stones, patches and wear (markings wear with it), and grass with soil and greener tufts.
/// </summary>
public static class SurfaceDetail
{
    /// <summary>Side of the detail pictures in pixels.</summary>
    public const int Size = 128;

    private static readonly Lazy<Texture> Asphalt = new(() => Make("Asphalt Grain", AsphaltAt));
    private static readonly Lazy<Texture> Grass = new(() => Make("Grass Grain", GrassAt));

    /// <summary>Gives a tile material its grain when it is the road's or the ground's.</summary>
    public static void Apply(Material m)
    {
        switch (m.Name)
        {
            case "Road":
                m.SetTexture(Material.DetailMapProperty, Asphalt.Value);
                m.SetFloat(Material.DetailScaleProperty, 3f);
                break;
            case "Ground":
                m.SetTexture(Material.DetailMapProperty, Grass.Value);
                m.SetFloat(Material.DetailScaleProperty, 9f);
                break;
        }
    }

    // Around mid grey (0.5 changes nothing): fine stones, darker tar patches and lighter worn bands.
    private static float AsphaltAt(int x, int y)
    {
        var stones = Noise.Hash(x, y, 71) - 0.5f;
        var patches = Periodic(x, y, 8, 72) - 0.5f;
        var wear = Periodic(x, y, 4, 73) - 0.5f;
        return 0.5f + stones * 0.12f + patches * 0.08f + wear * 0.06f;
    }

    // Grass: blades, soil showing through in patches, and broad tufts.
    private static float GrassAt(int x, int y)
    {
        var blades = Noise.Hash(x, y, 81) - 0.5f;
        var tufts = Periodic(x, y, 16, 82) - 0.5f;
        var soil = Noise.SmoothStep(0.62f, 0.8f, Periodic(x, y, 6, 83));
        return 0.5f + blades * 0.12f + tufts * 0.14f - soil * 0.12f;
    }

    // Noise over a lattice of cells that repeats across the picture.
    private static float Periodic(int x, int y, int cells, int seed) => Noise.Periodic(x * cells / (float)Size, y * cells / (float)Size, cells, seed);

    private static Texture Make(string name, Func<int, int, float> shade)
    {
        var px = new byte[Size * Size * 4];
        for (var y = 0; y < Size; y++)
        {
            for (var x = 0; x < Size; x++)
            {
                var v = Color.ToByte(shade(x, y));
                var i = (y * Size + x) * 4;
                px[i] = v;
                px[i + 1] = v;
                px[i + 2] = v;
                px[i + 3] = 255;
            }
        }
        return new Texture(Size, Size, px) { Name = name, Filter = FilterMode.Trilinear, Wrap = WrapMode.Repeat };
    }
}
