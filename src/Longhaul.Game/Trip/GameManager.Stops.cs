namespace Longhaul.Game.Trip;

public sealed partial class GameManager
{
    /// <summary>
    /// Before a tile unloads: a player vehicle that belongs to it (riding on its ferry) moves back into the driving
    /// scene first, so the tile never takes the vehicle with it.
    /// </summary>
    internal void KeepPlayerOutOf(string tileScene)
    {
        if (Engine.SceneObject.Exists(player) && player!.Scene.Name == tileScene)
        {
            Runtime.Scenes.MoveToScene(player, "Play");
        }
    }
}
