using Longhaul.Engine;

namespace Longhaul.Game.Trip;

/// <summary>Sits on a tile's sensor (a trigger volume tagged "Sensor") and names the tile it leads to.</summary>
public sealed class SceneLoader : Component
{
    /// <summary>The tile scene holding this sensor.</summary>
    public string currentScene = "";

    /// <summary>The tile this sensor offers.</summary>
    public string nextScene = "";

    /// <summary>True for a sensor leading back to tile N − 1, false for one leading on to N + 1.</summary>
    public bool before;

    /// <summary>1 … 4: picks the entry point in the next tile.</summary>
    public int sensorID;

    /// <summary>N, N − 1 and N + 1, from the holding scene's name.</summary>
    public int currentSceneID, beforeSceneID, nextSceneID;

    protected override void OnStart()
    {
        currentScene = Owner.Scene.Name;
        if (!TripRules.TryParseTile(currentScene, out var n))
        {
            // Without a tile number the sensor leads nowhere; a load of "" fails and the player stays put.
            Runtime.Log.Error($"Sensor '{Owner.Name}' is in scene '{currentScene}', which is not a terrain tile.");
            return;
        }
        currentSceneID = n;
        beforeSceneID = n - 1;
        nextSceneID = n + 1;
        nextScene = TripRules.TilePrefix + (before ? beforeSceneID : nextSceneID);
    }
}
