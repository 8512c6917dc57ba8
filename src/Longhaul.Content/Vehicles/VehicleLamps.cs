using System.Numerics;
using Longhaul.Engine;
using Longhaul.Engine.Render;
using Longhaul.Game.Vehicle;

namespace Longhaul.Content.Vehicles;

/// <summary>
/// The lamp set of a player vehicle: the six lamp materials (shared by every vehicle), the strobe beacon and light
/// bar on the roof with their animation, and the <see cref="VehicleLamp"/> filled from the vehicle's named parts.
/// </summary>
internal static class VehicleLamps
{
    /// <summary>The shader name the strobe-on material wears, which tells the strobe to animate.</summary>
    public const string StrobeShader = "Lit/Strobe";

    public static VehicleLamp Build(SceneObject root, IReadOnlyDictionary<string, SceneObject> objects, Vector3 colliderCenter, Vector3 colliderSize)
    {
        var runtime = root.Runtime;
        var assets = runtime.Assets;
        var mati = assets.GetOrAdd("Vehicle/Lamp/Mati", () => Material.Colored(new Color(0.62f, 0.63f, 0.64f), "LampuMati"));
        // Lit lamps glow: their emission carries them through the dusk and the night.
        var kuning = assets.GetOrAdd("Vehicle/Lamp/Kuning", () => new Material("LampuKuning") { Color = new Color(1f, 0.62f, 0.1f), EmissionColor = new Color(1f, 0.55f, 0.05f) });
        var merah = assets.GetOrAdd("Vehicle/Lamp/Merah", () => new Material("LampuMerah") { Color = new Color(0.9f, 0.06f, 0.04f), EmissionColor = new Color(0.95f, 0.04f, 0.02f) });
        var putih = assets.GetOrAdd("Vehicle/Lamp/Putih", () => new Material("LampuPutih") { Color = new Color(1f, 0.98f, 0.92f), EmissionColor = new Color(1f, 0.96f, 0.85f) });
        var stroboOff = assets.GetOrAdd("Vehicle/Lamp/StroboOff", () => Material.Colored(new Color(0.55f, 0.36f, 0.08f), "LampuStroboOff"));
        var stroboOn = assets.GetOrAdd("Vehicle/Lamp/StroboOn", () => new Material("LampuStroboOn", StrobeShader) { Color = new Color(0.2f, 0.2f, 0.2f) });

        var top = colliderCenter.Y + colliderSize.Y / 2;
        var rear = colliderCenter.Z - colliderSize.Z / 2;
        var bar = Strobe(root, "StroboList", new Vector3(0, top + 0.06f, rear + 0.35f), new Vector3(colliderSize.X * 0.55f, 0.1f, 0.16f), stroboOff);
        var beacon = Strobe(root, "StroboLamp", new Vector3(-colliderSize.X * 0.36f, top + 0.16f, rear + 0.35f), new Vector3(0.2f, 0.2f, 0.2f), stroboOff, animate: false);

        var dummy = objects["Dummy"];
        MeshRenderer? Surface(string name) => objects.TryGetValue(name, out var o) ? o.GetComponent<MeshRenderer>() : null;
        MeshRenderer? SurfaceOrDummy(string name) => Surface(name) ?? dummy.GetComponent<MeshRenderer>();
        // Lamp surfaces start in the "off" material, so switching a lamp off looks the same as never having had it on.
        foreach (var name in new[] { "Lampu_Depan", "Lampu_Belakang", "Lampu_Reting_Kanan", "Lampu_Reting_Kiri" })
        {
            if (Surface(name) is { } r)
            {
                r.SharedMaterial = mati;
            }
        }
        if (objects.GetValueOrDefault("Reting") is { } signals)
        {
            signals.AddComponent(new SignalFlasher { material = kuning });
        }
        return root.AddComponent(new VehicleLamp
        {
            LampuBelakang = Surface("Lampu_Belakang"),
            LampuDepan = Surface("Lampu_Depan"),
            LampuRetingKanan = Surface("Lampu_Reting_Kanan"),
            LampuRetingKiri = Surface("Lampu_Reting_Kiri"),
            LampuBelakangG = SurfaceOrDummy("LampuBelakangG"),
            LampuRetingKananG = SurfaceOrDummy("LampuRetingKananG"),
            LampuRetingKiriG = SurfaceOrDummy("LampuRetingKiriG"),
            StroboLamp = beacon,
            StroboList = bar,
            LampuNyalaDepan = objects.GetValueOrDefault("LampuDepan"),
            LampuNyalaBelakang = objects.GetValueOrDefault("LampuBelakang"),
            LampuJauh = objects.GetValueOrDefault("LampuJauh"),
            Reting = objects.GetValueOrDefault("Reting"),
            LampuMati = mati,
            LampuKuning = kuning,
            LampuMerah = merah,
            LampuPutih = putih,
            LampuStroboOff = stroboOff,
            LampuStroboOn = stroboOn,
        });
    }

    private static MeshRenderer Strobe(SceneObject root, string name, Vector3 at, Vector3 size, Material off, bool animate = true)
    {
        var runtime = root.Runtime;
        var obj = root.Scene.Create(name, at, root);
        obj.Transform.LocalPosition = at;
        var renderer = obj.AddComponent(new MeshRenderer
        {
            Mesh = runtime.Assets.GetOrAdd($"Vehicle/Mesh/{name}/{size.X:F2}", () => Meshes.Box(size, name)),
            SharedMaterial = off,
        });
        if (!animate)
        {
            // The beacon wears the same "on" material as the bar, which animates it for both.
            return renderer;
        }
        var strobe = obj.AddComponent(new StroboLamp { Animations = Animations(runtime) });
        strobe.Enabled = false;
        obj.AddComponent(new ControlStrobo { shader1 = StrobeShader });
        return renderer;
    }

    // Two patterns: a quick double flash along the bar, then a sweep back and forth.
    private static List<TAnimation> Animations(Runtime runtime)
    {
        var flash = runtime.Assets.GetOrAdd("Vehicle/Strobe/Flash", () => Atlas(4, 2, (col, row) => (col + row) % 2 == 0 ? 1f : 0.05f));
        var sweep = runtime.Assets.GetOrAdd("Vehicle/Strobe/Sweep", () => Atlas(3, 1, (col, _) => col == 1 ? 1f : 0.25f));
        return
        [
            new TAnimation { AnimTexture = flash, XTiles = 4, YTiles = 2, FPS = 12, PlayCount = 3 },
            new TAnimation { AnimTexture = sweep, XTiles = 3, YTiles = 1, FPS = 8, PlayCount = 3, FramesOrder = TOrder.PingPong },
        ];
    }

    // An atlas of equal frames, each one grey level; the strobe's colour cycle tints it.
    private static Texture Atlas(int columns, int rows, Func<int, int, float> level) =>
        Texture.Generate(columns * 8, rows * 8, (u, v) =>
        {
            var col = Math.Min(columns - 1, (int)(u * columns));
            var row = Math.Min(rows - 1, (int)((1 - v) * rows));
            var l = level(col, row);
            return new Color(l, l, l, 1);
        });
}
