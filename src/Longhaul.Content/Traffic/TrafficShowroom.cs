using System.Numerics;
using Longhaul.Content.Vehicles;
using Longhaul.Engine;

namespace Longhaul.Content.Traffic;

/// <summary>
/// "TrafficShowroom": the twenty traffic vehicles side by side in four rows, small cars at the front and the bus,
/// coach and lorry with its trailer at the back, each in the livery it draws, for looking them over.
/// </summary>
public static class TrafficShowroom
{
    /// <summary>The scene's name.</summary>
    public const string SceneName = "TrafficShowroom";

    /// <summary>Registers the scene, and "TrafficShowroom 1" … "TrafficShowroom 20" with one vehicle close up.</summary>
    public static void Register(Runtime runtime)
    {
        runtime.Scenes.Register(SceneName, Build);
        for (var i = 0; i < TrafficTemplates.Kinds.Length; i++)
        {
            var index = i;
            runtime.Scenes.Register(SceneName + " " + (i + 1), scene => BuildOne(scene, index));
        }
    }

    private static void BuildOne(Scene scene, int index)
    {
        var templates = TrafficTemplates.Register(scene.Runtime);
        VehicleShowroom.Stage(scene);
        scene.Runtime.Instantiate(templates[index], Vector3.Zero, MathUtil.FromEuler(0, 150, 0), scene: scene);
        var kind = TrafficTemplates.Kinds[index];
        var reach = kind.Length + (kind.Body == TrafficBody.Lorry ? kind.Boot : 0);
        // Looking at the middle of the whole vehicle, trailer included, from ahead on its left.
        var middle = new Vector3(0, kind.Height * 0.4f, (kind.Length - reach) / 2);
        VehicleShowroom.Camera(scene, middle + new Vector3(-1.0f * reach - 3, 1.5f + kind.Height * 0.6f, 0.55f * reach + 2), middle, 45);
    }

    private static void Build(Scene scene)
    {
        var templates = TrafficTemplates.Register(scene.Runtime);
        VehicleShowroom.Stage(scene);
        for (var i = 0; i < templates.Length; i++)
        {
            var row = i / 5;
            var x = (i % 5 - 2) * (row == 3 ? 5.5f : 4.2f);
            var z = row * 14f + (row == 3 ? 6 : 0);
            scene.Runtime.Instantiate(templates[i], new Vector3(x, 0, z), MathUtil.FromEuler(0, 205, 0), scene: scene);
        }
        VehicleShowroom.Camera(scene, new Vector3(-12, 9, -13), new Vector3(1, 1, 16), 55);
    }
}
