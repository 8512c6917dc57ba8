using System.Numerics;
using Longhaul.Content.Vehicles;
using Longhaul.Content.World;
using Longhaul.Engine;
using Longhaul.Engine.Physics;
using Longhaul.Engine.Render;
using Longhaul.Game.Cameras;
using Longhaul.Game.Trip;

namespace Longhaul.Content.Play;

/// <summary>A city's spawn point, which also serves as the finish point of trips that end there.</summary>
public readonly record struct SpawnPoint(string Name, Vector3 Position, Quaternion Rotation);

/// <summary>
/// The driving scene "Play": the trip's GameManager on the object tagged "GameController" with every scene field
/// filled, the main camera with its controller, the spawn points, the finish marker, the vehicle list, the traffic
/// set-ups and the driving screen.
/// </summary>
public static class PlayScene
{
    /// <summary>The scene's name.</summary>
    public const string Name = GameManager.PlayScene;

    /// <summary>Registers "Play" on the game's world: its twelve spawn points and its roads for the autopilot.</summary>
    public static void RegisterWorld(Runtime runtime)
    {
        var world = WorldLayout.Default;
        var spawns = world.SpawnPoints.Select(s => new SpawnPoint(s.Name, s.Place.Position, s.Place.Rotation)).ToArray();
        Register(runtime, spawns, (from, to, lajur, ferry) => AutoRoute.Between(world, from, to, lajur, ferry), p => TurningRoomNear(world, p));
    }

    // The turning squares beside the spawn points, for an autopilot that starts facing away from its road.
    private static TurningRoom? TurningRoomNear(WorldLayout world, Vector3 p) =>
        world.TurningNear(p, TurnRound.Reach) is { } square ? new TurningRoom(square.Centre, City.TurningLoopRadius) : null;

    /// <summary>Registers "Play" with spawn points and, for the autopilot, a way to find the road between two points.</summary>
    public static void Register(Runtime runtime, IReadOnlyList<SpawnPoint> spawns, Func<Vector3, Vector3, int, bool, Vector3[]>? findRoad = null,
        Func<Vector3, TurningRoom?>? findTurningRoom = null) =>
        runtime.Scenes.Register(Name, scene => Build(scene, spawns, findRoad, findTurningRoom));

    /// <summary>Builds the driving scene into <paramref name="scene"/>.</summary>
    public static GameManager Build(Scene scene, IReadOnlyList<SpawnPoint> spawns, Func<Vector3, Vector3, int, bool, Vector3[]>? findRoad = null,
        Func<Vector3, TurningRoom?>? findTurningRoom = null)
    {
        var runtime = scene.Runtime;
        var controller = scene.Create("GameController");
        controller.Tag = GameManager.ControllerTag;
        var game = controller.AddComponent(new GameManager
        {
            Vehicle = PlayerVehicles(runtime),
            finishObject = FinishMarker(runtime),
            // Traffic keeps to the left, as in the cities this road runs through.
            lajurTraffic = 0,
        });

        var points = scene.Create("SpawnPoints");
        var byName = new Dictionary<string, SceneObject>();
        foreach (var spawn in spawns)
        {
            var obj = scene.Create(spawn.Name, spawn.Position, points);
            obj.Transform.Rotation = spawn.Rotation;
            byName[spawn.Name] = obj;
        }
        SceneObject? Spawn(int n) => byName.GetValueOrDefault("Spawn" + n);
        game.Spawn1 = Spawn(1);
        game.Spawn2 = Spawn(2);
        game.Spawn3 = Spawn(3);
        game.Spawn4 = Spawn(4);
        game.Spawn5 = Spawn(5);
        game.Spawn6 = Spawn(6);
        game.Spawn7 = Spawn(7);
        game.Spawn8 = Spawn(8);
        game.Spawn9 = Spawn(9);
        game.Spawn10 = Spawn(10);
        game.Spawn11 = Spawn(11);
        game.Spawn12 = Spawn(12);
        // Scene defaults for a stored route that names no city.
        game.Spawnpoint = game.Spawn1;
        game.finishPoint = game.Spawn2;

        // Three traffic densities; the trip switches on the stored one.
        Traffic.TrafficSetups.Build(scene, game, WorldLayout.Default);

        var cameraObject = scene.Create("MainCamera");
        cameraObject.Tag = Camera.MainCameraTag;
        cameraObject.AddComponent(new Camera { FieldOfView = 60, NearClip = 0.3f, FarClip = 1500, CullingMask = MinimapScene.WorldMask });
        game.cameraControl = cameraObject.AddComponent<CameraController>();

        Media.InterfaceSounds.Add(scene);
        DrivingScreen.Build(scene, game, game.cameraControl);
        DayNightScene.Build(scene);
        Navigation.RouteGuidanceScene.Build(scene, WorldLayout.Default, game.lajurTraffic == 0 ? AutoRoute.LaneOffset : -AutoRoute.LaneOffset);

        if (runtime.Services.Get<AutoDriveRequest>() is not null)
        {
            scene.Create("AutoDriver").AddComponent(new AutoDriver
            {
                gameManager = game,
                findRoad = findRoad,
                findTurningRoom = findTurningRoom,
                laneOffset = AutoRoute.LaneOffset,
                stops = [.. WorldLayout.Default.Stops.Select(s => new RoadStop(s.Bay, s.Kind switch
                {
                    StopKind.Fuel => StopJob.Fuel,
                    StopKind.Passenger => StopJob.Passengers,
                    _ => StopJob.Cargo,
                }, s.Pad.HalfForward, WorldLayout.Default.Road(s.RoadId) is { OneWay: false, Class: not RoadClass.Toll, Lanes: <= 2 }))],
            });
        }
        return game;
    }

    /// <summary>The catalogue's vehicles in garage order, each with the trip's tile detector.</summary>
    public static Template[] PlayerVehicles(Runtime runtime)
    {
        var catalogue = VehicleCatalogue.Register(runtime);
        var vehicles = new Template[catalogue.Length];
        for (var i = 0; i < catalogue.Length; i++)
        {
            var template = catalogue[i];
            vehicles[i] = runtime.Templates.Get(template.Name + " (trip)") ?? runtime.Templates.Register(new Template(template.Name + " (trip)", root =>
            {
                template.Build(root);
                root.AddComponent<SpawnManager>();
                MinimapScene.AddArrow(root);
                MirrorScene.AddMirrors(root);
                ContactShadow.Add(root);
            }, template.Tag));
        }
        return vehicles;
    }

    /// <summary>The finish marker: a gantry over the road whose volume, tagged "Finish", ends the trip.</summary>
    public static Template FinishMarker(Runtime runtime) =>
        runtime.Templates.Get("Finish") ?? runtime.Templates.Register(new Template("Finish", root =>
        {
            var scene = root.Scene;
            var volume = scene.Create("FinishVolume", new Vector3(0, 2.5f, 0), root);
            volume.Tag = "Finish";
            volume.AddComponent(new BoxCollider { IsTrigger = true, Size = new Vector3(14, 5, 6) });

            var post = runtime.Assets.GetOrAdd("Finish/Post", () => Meshes.Box(new Vector3(0.4f, 6, 0.4f), "Finish post"));
            var beam = runtime.Assets.GetOrAdd("Finish/Banner", () => Meshes.Box(new Vector3(14.4f, 1.2f, 0.3f), "Finish banner"));
            var white = runtime.Assets.GetOrAdd("Finish/White", () => Material.Colored(new Color(0.95f, 0.95f, 0.95f), "Finish white"));
            var gold = runtime.Assets.GetOrAdd("Finish/Gold", () => Material.Colored(new Color(0.98f, 0.72f, 0.10f), "Finish gold"));
            Part(scene, root, "PostLeft", new Vector3(-7, 3, 0), post, white);
            Part(scene, root, "PostRight", new Vector3(7, 3, 0), post, white);
            Part(scene, root, "Banner", new Vector3(0, 6.3f, 0), beam, gold);
        }));

    private static void Part(Scene scene, SceneObject parent, string name, Vector3 at, Mesh mesh, Material material)
    {
        var obj = scene.Create(name, at, parent);
        obj.AddComponent(new MeshRenderer { Mesh = mesh, SharedMaterial = material });
    }
}
