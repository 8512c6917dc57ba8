using Longhaul.Engine;
using Longhaul.Engine.Render;

namespace Longhaul.Game.Trip;

/// <summary>Sits on a tile's city sign and writes the name of the tile's city on it: tile N shows city N.</summary>
public sealed class CityManager : Component
{
    /// <summary>The tile scene holding this sign.</summary>
    public string currentScene = "";

    /// <summary>N, from the holding scene's name.</summary>
    public int currentSceneID;

    /// <summary>The faces of the sign; either may be absent.</summary>
    public WorldText? cityText1, cityText2;

    protected override void OnStart()
    {
        currentScene = Owner.Scene.Name;
        if (!TripRules.TryParseTile(currentScene, out var n))
        {
            // A sign outside a tile has no city of its own: it keeps whatever words it was authored with.
            Runtime.Log.Warning($"City sign '{Owner.Name}' is in scene '{currentScene}', which is not a terrain tile; its name is left as it is.");
            return;
        }
        currentSceneID = n;
        var name = Runtime.Prefs.GetString(PrefKeys.Kota(n));
        if (Exists(cityText1))
        {
            cityText1!.Value = name;
        }
        if (Exists(cityText2))
        {
            cityText2!.Value = name;
        }
    }
}
