using System.Numerics;
using Longhaul.Engine;
using Longhaul.Engine.Physics;
using Longhaul.Engine.Render;

namespace Longhaul.Content.Vehicles;

/// <summary>
/// Scenes for looking the vehicles over: "VehicleShowroom" shows all ten on a floor in two rows, and
/// "VehicleShowroom 0" … "VehicleShowroom 9" one vehicle close up from its front kerb-side corner.
/// </summary>
public static class VehicleShowroom
{
    public const string SceneName = "VehicleShowroom";

    /// <summary>Registers the showroom scenes and the test-drive yard (and the vehicle templates they need) on a runtime.</summary>
    public static void Register(Runtime runtime)
    {
        runtime.Scenes.Register(SceneName, scene => Build(scene));
        for (var i = 0; i < VehicleCatalogue.All.Count; i++)
        {
            var id = i;
            runtime.Scenes.Register($"{SceneName} {id}", scene => BuildOne(scene, id));
        }
        // The yard for trying a vehicle out belongs with the vehicles' own scenes.
        VehicleTestDrive.Register(runtime);
    }

    /// <summary>Fills a scene with the floor, the sun, a camera and the ten vehicles; returns the vehicles.</summary>
    public static List<SceneObject> Build(Scene scene)
    {
        var runtime = scene.Runtime;
        var templates = VehicleCatalogue.Register(runtime);
        Stage(scene);
        var vehicles = new List<SceneObject>();
        var perRow = (templates.Length + 1) / 2;
        for (var i = 0; i < templates.Length; i++)
        {
            var row = i / perRow;
            var x = (i % perRow - (perRow - 1) / 2f) * 8f + row * 4f;
            // Turned a little, so the front, the kerb side and the cab all show.
            var copy = runtime.Instantiate(templates[i], new Vector3(x, 0, row * 18f), MathUtil.FromEuler(0, 200, 0), scene: scene);
            copy.Tag = "Untagged";
            vehicles.Add(copy);
        }
        Camera(scene, new Vector3(-14, 11, -30), new Vector3(2, 1.5f, 8), 50);
        return vehicles;
    }

    /// <summary>One vehicle close up, seen from ahead on its kerb (left) side.</summary>
    public static SceneObject BuildOne(Scene scene, int id)
    {
        var runtime = scene.Runtime;
        var templates = VehicleCatalogue.Register(runtime);
        Stage(scene);
        var copy = runtime.Instantiate(templates[id], Vector3.Zero, Quaternion.Identity, scene: scene);
        copy.Tag = "Untagged";
        var length = VehicleCatalogue.All[id].Body.Length;
        Camera(scene, new Vector3(-0.8f * length - 3, 3.5f, 0.65f * length + 2), new Vector3(0, 1.5f, 0), 45);
        return copy;
    }

    internal static void Stage(Scene scene)
    {
        var floor = scene.Create("Floor");
        floor.AddComponent(new MeshRenderer { Mesh = Meshes.Plane(160, 100), SharedMaterial = Material.Colored(new Color(0.45f, 0.47f, 0.5f)) });
        // The vehicles stand on their own suspension, so the floor must be solid.
        floor.AddComponent(new BoxCollider { Size = new Vector3(160, 1, 100), Center = new Vector3(0, -0.5f, 0) });
        var sun = scene.Create("Sun");
        sun.Transform.Rotation = MathUtil.FromEuler(50, 150, 0);
        sun.AddComponent(new Light { Kind = LightKind.Directional, Intensity = 1.1f });
    }

    internal static void Camera(Scene scene, Vector3 at, Vector3 lookAt, float fieldOfView)
    {
        var camera = scene.Create("MainCamera");
        camera.Tag = Engine.Render.Camera.MainCameraTag;
        camera.Transform.Position = at;
        camera.Transform.LookAt(lookAt);
        camera.AddComponent(new Camera { FieldOfView = fieldOfView });
    }
}
