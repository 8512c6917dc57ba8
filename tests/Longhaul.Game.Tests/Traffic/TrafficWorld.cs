using System.Numerics;
using Longhaul.Engine;
using Longhaul.Engine.Physics;
using Longhaul.Engine.Vehicles;
using Longhaul.Game.Traffic;
using Longhaul.Game.Trip;
using Vorn;

namespace Longhaul.Game.Tests.Traffic;

/// <summary>
/// A small traffic world: flat ground 2 km square on layer 0, the trip's controller, a player box, and pools of a
/// plain car ("Car1" … "Car20", each copy named after its label) on a registry.
/// </summary>
internal sealed class TrafficWorld : IDisposable
{
    public const float Frame = 1f / 60f;

    public readonly Runtime Runtime;
    public readonly Scene Scene;
    public readonly GameManager Game;
    public readonly SceneObject Player;
    public readonly RecyclerManager Registry;
    public readonly List<(LogLevel Level, string Text)> Lines = new();

    public TrafficWorld(int lajurTraffic = 0, int poolSize = 30, float groundHalf = 1000)
    {
        Runtime = new Runtime(new RuntimeOptions { InMemoryPreferences = true, LogToConsole = false, Seed = 3 });
        Runtime.Log.Written += (level, text) => Lines.Add((level, text));
        Scene = Runtime.Scenes.Active;
        var ground = Runtime.CreateObject("Ground");
        ground.AddComponent(new BoxCollider { Size = new Vector3(groundHalf * 2, 1, groundHalf * 2), Center = new Vector3(0, -0.5f, 0) });
        var controller = Runtime.CreateObject("GameController");
        controller.Tag = GameManager.ControllerTag;
        Game = controller.AddComponent(new GameManager { lajurTraffic = lajurTraffic });
        Player = Runtime.CreateObject("Player");
        Player.Tag = "Player";
        Player.Transform.Position = new Vector3(0, 0, -900);
        Player.AddComponent(new BoxCollider { Size = new Vector3(2.5f, 3, 12), Center = new Vector3(0, 1.6f, 0) });
        Player.AddComponent(new Rigidbody { Mass = 12000, IsKinematic = true });
        var registry = Runtime.CreateObject("RecyclerManager");
        Registry = registry.AddComponent(new RecyclerManager
        {
            Pools = [.. Enumerable.Range(1, 20).Select(i => new RecycleBin { label = "Car" + i, MaxItems = poolSize, Template = CarTemplate("Car" + i) })],
        });
    }

    /// <summary>A plain car: tagged "Car" on layer 15 with a box, body, wheels and car physics.</summary>
    public static Template CarTemplate(string name) => new(name, root =>
    {
        root.Layer = 15;
        root.AddComponent(new BoxCollider { Size = new Vector3(1.8f, 1.3f, 4.2f), Center = new Vector3(0, 0.95f, 0) });
        root.AddComponent(new Rigidbody { Mass = 1200 });
        root.AddComponent(new WheelHolder());
        root.AddComponent(new CarController { TopSpeed = 30 });
        root.AddComponent(new TrafficCar());
    }, "Car");

    /// <summary>A road along +z through the given z values at x = 0, with its manager (created inactive-free: live at once).</summary>
    public TrafficManager Road(int lanes, IEnumerable<float> zs, bool loop = false, Func<float, float>? x = null, bool start = false)
    {
        var obj = Runtime.CreateObject("Road");
        obj.SetActive(false);
        var manager = obj.AddComponent(new TrafficManager { numberOfWays = lanes, loopPath = loop, groundMask = 1 });
        var i = 0;
        foreach (var z in zs)
        {
            manager.CreateWaypoint(new Vector3(x?.Invoke(z) ?? 0, 0, z), "P" + i++);
        }
        if (!start)
        {
            // Lanes without the manager's own timed spawning: the tests call the passes themselves.
            manager.Enabled = false;
        }
        obj.SetActive(true);
        manager.gameManager = Game;
        manager.player = Player;
        manager.DrawCurved(false);
        return manager;
    }

    public void Frames(int n)
    {
        for (var i = 0; i < n; i++)
        {
            Runtime.RunFrame(Frame);
        }
    }

    public List<CarAIController> Drivers() => Runtime.Objects.FindAll<CarAIController>();

    public void Dispose() => Runtime.Dispose();
}
