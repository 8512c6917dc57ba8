using System.Numerics;
using Longhaul.Content.Vehicles;
using Longhaul.Content.World;
using Longhaul.Engine;
using Longhaul.Engine.Audio;
using Longhaul.Engine.Physics;
using Longhaul.Engine.Render;
using Longhaul.Game;
using Longhaul.Game.Cameras;
using Longhaul.Game.FrontEnd;

namespace Longhaul.Content.FrontEnd;

/// <summary>
/// The menu scene "Menu": the garage stage with the shown vehicle on its turntable under studio light, the garage
/// camera, the MenuManager with the vehicle catalogue, and the menu's screens (garage, settings, route map, loading).
/// </summary>
public static class MenuScene
{
    /// <summary>The scene's name.</summary>
    public const string Name = MenuManager.SceneName;

    /// <summary>Where the shown vehicle stands: the middle of the turntable.</summary>
    public static readonly Vector3 StagePoint = new(0, TurntableHeight, 0);

    private const float TurntableHeight = 0.12f;

    /// <summary>Registers "Menu" on the game's world.</summary>
    public static void Register(Runtime runtime)
    {
        runtime.Scenes.Register(Name, scene => Build(scene, WorldLayout.Default));
        // "Menu Custom Livery 7", "Menu Custom Rims 2" and the like: the menu opened on a customisation tab, for a look.
        foreach (var tab in new[] { "Livery", "FrontBumper", "RearBumper", "SideSkirt", "Spoiler", "Rims", "Camber" })
        {
            foreach (var choice in new[] { 1, 2, 3, 7, 12, 40 })
            {
                runtime.Scenes.Register($"{Name} Custom {tab} {choice}", scene =>
                {
                    Build(scene, WorldLayout.Default);
                    scene.Create("CustomPreview").AddComponent(new CustomPreview { tab = tab, choice = choice });
                });
            }
        }
    }

    /// <summary>Builds the menu into <paramref name="scene"/>.</summary>
    public static MenuManager Build(Scene scene, WorldLayout world)
    {
        var runtime = scene.Runtime;
        Studio(scene);

        var respawn = scene.Create("RespawnPoint", StagePoint);
        // Seen first from ahead on the kerb side, where the doors are.
        respawn.Transform.Rotation = Quaternion.Identity;

        var holder = scene.Create("MenuManager");
        holder.AddComponent<AudioSource>();
        holder.AddComponent<SndPlayer>();

        var catalogue = VehicleCatalogue.Register(runtime);
        var menu = holder.AddComponent(new MenuManager
        {
            RespawnPoint = respawn,
            vehicles = catalogue,
            vehicleNames = VehicleCatalogue.All.Select(v => v.Name).ToArray(),
            Values = VehicleCatalogue.All.Select(v => v.Price).ToArray(),
            vehicleMaterial = VehicleCatalogue.All.Select(v => VehicleTemplates.BodyMaterial(runtime, v)).ToArray(),
            vehicleLivery = VehicleCatalogue.All.Select(v => VehicleTemplates.FactoryTexture(runtime, v)).ToArray(),
            vehicleRims = VehicleCatalogue.All.Select(v => VehicleTemplates.RimsMaterial(runtime, v)).ToArray(),
        });

        var target = scene.Create("CameraTarget", StagePoint + new Vector3(0, 1.7f, 0));
        var cameraObject = scene.Create("MainCamera");
        cameraObject.Tag = Camera.MainCameraTag;
        cameraObject.Transform.Rotation = MathUtil.FromEuler(14, 145, 0);
        cameraObject.AddComponent(new Camera { FieldOfView = 42, NearClip = 0.3f, FarClip = 400 });
        // Our vehicles are 7 to 14 m long: the nearest view stays outside the longest of them.
        cameraObject.AddComponent(new CameraMenu
        {
            target = target.Transform,
            distance = 15,
            distanceMin = 10,
            distanceMax = 32,
            AutoRotate = true,
        });

        MenuScreen.Build(scene, menu, world);
        return menu;
    }

    // A dark studio: a floor, a turntable with a lit rim, a key light, a fill light from the other side and a rim
    // light behind, so the paint reads from every side the camera swings to.
    private static void Studio(Scene scene)
    {
        var runtime = scene.Runtime;
        var render = runtime.Render;
        render.SkyColor = new Color(0.10f, 0.12f, 0.17f);
        render.HorizonColor = new Color(0.20f, 0.22f, 0.27f);
        render.GroundColor = new Color(0.08f, 0.08f, 0.09f);
        render.SkyExposure = 1f;
        render.AmbientColor = new Color(0.42f, 0.44f, 0.50f);
        render.AmbientIntensity = 1f;
        render.FogEnabled = true;
        render.FogColor = render.HorizonColor;
        render.FogDensity = 0.012f;

        var key = scene.Create("KeyLight").AddComponent<Light>();
        key.Kind = LightKind.Directional;
        key.Color = new Color(1f, 0.96f, 0.90f);
        key.Intensity = 1.15f;
        key.Transform.EulerAngles = new Vector3(48, 125, 0);
        render.Sun = key;
        var fill = scene.Create("FillLight").AddComponent<Light>();
        fill.Kind = LightKind.Directional;
        fill.Color = new Color(0.70f, 0.80f, 1f);
        fill.Intensity = 0.45f;
        fill.Transform.EulerAngles = new Vector3(30, -60, 0);
        var back = scene.Create("RimLight").AddComponent<Light>();
        back.Kind = LightKind.Directional;
        back.Color = new Color(1f, 0.85f, 0.60f);
        back.Intensity = 0.35f;
        back.Transform.EulerAngles = new Vector3(20, 0, 0);

        var floorMaterial = runtime.Assets.GetOrAdd("Menu/Floor", () => Material.Colored(new Color(0.17f, 0.18f, 0.21f), "Menu floor"));
        var floor = scene.Create("Floor");
        floor.AddComponent(new MeshRenderer { Mesh = runtime.Assets.GetOrAdd("Menu/FloorMesh", () => Meshes.Plane(240, 240, name: "Menu floor")), SharedMaterial = floorMaterial, Static = true });
        floor.AddComponent(new BoxCollider { Size = new Vector3(240, 1, 240), Center = new Vector3(0, -0.5f, 0) });

        var rimMaterial = runtime.Assets.GetOrAdd("Menu/TurntableRim", () => Material.Colored(new Color(0.62f, 0.44f, 0.12f), "Turntable rim"));
        rimMaterial.EmissionColor = new Color(0.10f, 0.06f, 0.01f);
        var deckMaterial = runtime.Assets.GetOrAdd("Menu/TurntableDeck", () => Material.Colored(new Color(0.30f, 0.31f, 0.35f), "Turntable deck"));
        var rim = scene.Create("TurntableRim", new Vector3(0, TurntableHeight * 0.5f - 0.01f, 0));
        rim.AddComponent(new MeshRenderer { Mesh = runtime.Assets.GetOrAdd("Menu/RimMesh", () => Meshes.Cylinder(9.4f, TurntableHeight - 0.02f, 64, "Turntable rim")), SharedMaterial = rimMaterial, Static = true });
        var deck = scene.Create("Turntable", new Vector3(0, TurntableHeight * 0.5f, 0));
        deck.AddComponent(new MeshRenderer { Mesh = runtime.Assets.GetOrAdd("Menu/DeckMesh", () => Meshes.Cylinder(9.2f, TurntableHeight, 64, "Turntable deck")), SharedMaterial = deckMaterial, Static = true });
        // Solid under the wheels; the corners beyond the round deck lie under nothing a vehicle reaches.
        deck.AddComponent(new BoxCollider { Size = new Vector3(18.4f, TurntableHeight, 18.4f) });
    }
}
