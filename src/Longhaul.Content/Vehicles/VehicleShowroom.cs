using System.Numerics;
using Longhaul.Engine;
using Longhaul.Engine.Render;

namespace Longhaul.Content.Vehicles;

/// <summary>A scene that shows all ten vehicles side by side on a floor, for looking them over.</summary>
public static class VehicleShowroom
{
    public const string SceneName = "VehicleShowroom";

    /// <summary>Registers the scene builder (and the vehicle templates it needs) on a runtime.</summary>
    public static void Register(Runtime runtime) => runtime.Scenes.Register(SceneName, scene => Build(scene));

    /// <summary>Fills a scene with the floor, the sun, a camera and the ten vehicles; returns the vehicles.</summary>
    public static List<SceneObject> Build(Scene scene)
    {
        var runtime = scene.Runtime;
        var templates = VehicleCatalogue.Register(runtime);
        var floor = scene.Create("Floor");
        floor.AddComponent(new MeshRenderer { Mesh = Meshes.Plane(120, 60), SharedMaterial = Material.Colored(new Color(0.45f, 0.47f, 0.5f)) });
        var sun = scene.Create("Sun");
        sun.Transform.Rotation = MathUtil.FromEuler(50, 150, 0);
        sun.AddComponent(new Light { Kind = LightKind.Directional, Intensity = 1.1f });
        var vehicles = new List<SceneObject>();
        for (var i = 0; i < templates.Length; i++)
        {
            var x = (i - (templates.Length - 1) / 2f) * 7.5f;
            // Turned a little, so the front, the kerb side and the cab all show.
            var copy = runtime.Instantiate(templates[i], new Vector3(x, 0, 0), MathUtil.FromEuler(0, 200, 0), scene: scene);
            copy.Tag = "Untagged";
            vehicles.Add(copy);
        }
        var camera = scene.Create("MainCamera");
        camera.Tag = Camera.MainCameraTag;
        camera.Transform.Position = new Vector3(-30, 14, -48);
        camera.Transform.LookAt(new Vector3(0, 1.5f, 0));
        camera.AddComponent(new Camera { FieldOfView = 50 });
        return vehicles;
    }
}
