using Longhaul.Engine;
using Longhaul.Engine.Physics;

namespace Longhaul.Game.Trip;

/// <summary>On the player vehicle: notices the tile sensors it drives into and asks the trip to offer the next tile.</summary>
public sealed class SpawnManager : Component
{
    public string currentScene = "";
    public string nextScene = "";

    /// <summary>The last sensor entered.</summary>
    public SceneObject? Tanda;

    public int sensorID;
    public GameManager? gameManager;

    protected override void OnStart()
    {
        gameManager = Runtime.Objects.FindWithTag("GameController")?.GetComponent<GameManager>();
    }

    protected override void OnTriggerEnter(Collider other)
    {
        var sensor = other.Owner;
        if (sensor.Tag != "Sensor")
        {
            return;
        }
        Tanda = sensor;
        if (sensor.GetComponent<SceneLoader>() is { } loader)
        {
            currentScene = loader.currentScene;
            nextScene = loader.nextScene;
            sensorID = loader.sensorID;
        }
        if (gameManager is not null)
        {
            StartSequence(gameManager.LoadNewMap());
        }
    }
}
