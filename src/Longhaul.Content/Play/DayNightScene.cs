using System.Numerics;
using Longhaul.Content.World;
using Longhaul.Engine;
using Longhaul.Engine.Render;
using Longhaul.Game.Ambience;

namespace Longhaul.Content.Play;

/// <summary>
/// The day of "Play": the clock with its sun, the authored curves of a tropical day (a bright noon, a warm evening,
/// a short dusk and a dark night), the sky's colours through the day, and the cloud layer over the player.
/// </summary>
public static class DayNightScene
{
    /// <summary>Name of the clock's object; its first child carries the sun.</summary>
    public const string CycleName = "DayNight";

    /// <summary>Height of the cloud layer over the player, metres.</summary>
    public const float CloudHeight = 140f;

    /// <summary>Builds the clock, the sky and the clouds into a scene and returns the clock.</summary>
    public static DayNightCycle Build(Scene scene)
    {
        var runtime = scene.Runtime;
        var root = scene.Create(CycleName);
        // The sun's path leans north of overhead and runs across the roads, which lie mostly east to west.
        root.Transform.LocalEulerAngles = new Vector3(-28, 0, 0);
        var sunObject = scene.Create("Sun", root);
        // Pointing straight down at a roll of 0 (noon); the clock's roll carries it east to west.
        sunObject.Transform.LocalEulerAngles = new Vector3(90, 0, 0);
        sunObject.AddComponent(new Light { Kind = LightKind.Directional, Color = new Color(1f, 0.95f, 0.86f), Intensity = 1.05f, Shadows = true });

        var clouds = BuildClouds(scene);
        var cycle = root.AddComponent(new DayNightCycle
        {
            // Fractions of the day: 0.25 is 6:00, 0.5 noon, 0.75 18:00.
            sunExposure = new Curve((0.23f, 0f), (0.27f, 0.25f), (0.33f, 0.95f), (0.5f, 1.1f), (0.66f, 0.95f), (0.72f, 0.55f), (0.765f, 0f)),
            skyExposure = new Curve((0.2f, 0.1f), (0.26f, 0.55f), (0.32f, 1f), (0.68f, 1f), (0.75f, 0.5f), (0.8f, 0.1f)),
            shadowsExposure = new Curve((0.21f, 0f), (0.3f, 0.9f), (0.5f, 1f), (0.7f, 0.9f), (0.79f, 0f)),
            dayAmbientLight = new Color(0.42f, 0.44f, 0.48f),
            nightAmbientLight = new Color(0.11f, 0.12f, 0.18f),
            Cloud = clouds,
        });
        runtime.Render.AmbientFromSky = false;
        clouds.AddComponent<CloudScript>();
        root.AddComponent(new ClockControl { cycle = cycle });

        root.AddComponent(new DaySky
        {
            clouds = clouds.GetComponent<MeshRenderer>()!.SharedMaterial,
            keys =
            [
                new(0.00f, Rgb(6, 10, 26), Rgb(16, 22, 44), Rgb(90, 110, 160), Rgb(30, 34, 48)),
                new(0.21f, Rgb(8, 12, 30), Rgb(24, 28, 52), Rgb(120, 110, 150), Rgb(34, 36, 52)),
                new(0.25f, Rgb(60, 80, 140), Rgb(240, 150, 100), Rgb(255, 170, 110), Rgb(235, 160, 140)),
                new(0.30f, Rgb(80, 130, 210), Rgb(200, 205, 215), Rgb(255, 225, 185), Rgb(245, 240, 235)),
                new(0.40f, Rgb(77, 133, 214), Rgb(194, 214, 230), Rgb(255, 242, 220), Rgb(250, 250, 250)),
                new(0.62f, Rgb(77, 133, 214), Rgb(194, 214, 230), Rgb(255, 242, 220), Rgb(250, 250, 250)),
                new(0.70f, Rgb(70, 110, 190), Rgb(235, 190, 140), Rgb(255, 200, 140), Rgb(250, 225, 200)),
                new(0.745f, Rgb(50, 60, 120), Rgb(250, 120, 60), Rgb(255, 140, 70), Rgb(240, 140, 110)),
                new(0.79f, Rgb(12, 16, 40), Rgb(40, 36, 70), Rgb(100, 90, 140), Rgb(40, 40, 60)),
            ],
        });
        BuildStreetLights(scene);
        return cycle;
    }

    // Four lights that go to the street lamps nearest the camera at night.
    private static void BuildStreetLights(Scene scene)
    {
        var obj = scene.Create("StreetLampLights");
        var lights = new Light[4];
        for (var i = 0; i < lights.Length; i++)
        {
            lights[i] = scene.Create("Lamp Light " + i, obj).AddComponent(new Light { Kind = LightKind.Point, Range = 22f, Intensity = 0 });
            lights[i].Enabled = false;
        }
        obj.AddComponent(new StreetLampLights
        {
            glass = TileScenes.LampGlass,
            windows = TileScenes.Windows,
            vehicleLamps = Traffic.TrafficTemplates.DetailMaterial(scene.Runtime),
            lights = lights,
        });
    }

    private static Color Rgb(byte r, byte g, byte b) => Color.FromBytes(r, g, b);

    // A wide sheet of cloud, thinning towards its rim so that its edge never shows against the sky.
    private static SceneObject BuildClouds(Scene scene)
    {
        var runtime = scene.Runtime;
        var obj = scene.Create("Cloud");
        var mesh = runtime.Assets.GetOrAdd("Sky/Cloud Sheet", () =>
        {
            const float size = 2400f;
            var m = Meshes.Plane(size, size, 16, 6f, "Cloud Sheet");
            var positions = m.Positions;
            var colours = new Color[positions.Length];
            for (var i = 0; i < positions.Length; i++)
            {
                positions[i].Y = CloudHeight;
                var r = new Vector2(positions[i].X, positions[i].Z).Length() / (size * 0.5f);
                colours[i] = Color.White.WithAlpha(Noise.SmoothStep(0.95f, 0.45f, r));
            }
            m.Set(positions, m.Indices, m.Normals, m.Uvs, colours);
            return m;
        });
        var material = runtime.Assets.GetOrAdd("Sky/Cloud", () => new Material("Cloud", Shaders.UnlitTransparent)
        {
            MainTexture = runtime.Assets.GetOrAdd("Sky/Cloud Texture", CloudTexture),
            DoubleSided = true,
        });
        obj.AddComponent(new MeshRenderer { Mesh = mesh, SharedMaterial = material, CastShadows = false });
        return obj;
    }

    /// <summary>A tiling picture of cumulus: white, its alpha the cover of cloud.</summary>
    public static Texture CloudTexture()
    {
        const int size = 256;
        var px = new byte[size * size * 4];
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var n = 0f;
                var amp = 0.5f;
                for (var o = 0; o < 5; o++)
                {
                    var period = 4 << o;
                    n += amp * Noise.Periodic(x * period / (float)size, y * period / (float)size, period, 11 + o);
                    amp *= 0.5f;
                }
                // Patches of cloud with clear sky between them.
                var cover = Noise.SmoothStep(0.48f, 0.72f, n);
                var i = (y * size + x) * 4;
                var shade = (byte)(215 + 40 * cover);
                px[i] = shade;
                px[i + 1] = shade;
                px[i + 2] = (byte)Math.Min(255, shade + 6);
                px[i + 3] = (byte)(255 * cover);
            }
        }
        return new Texture(size, size, px) { Name = "Cloud", Filter = FilterMode.Bilinear, Wrap = WrapMode.Repeat };
    }
}
