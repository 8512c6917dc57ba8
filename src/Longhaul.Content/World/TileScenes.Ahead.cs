namespace Longhaul.Content.World;

public static partial class TileScenes
{
    // Scenery started before its tile's load is asked for: the route map starts the origin's tile while the player
    // picks the destination. Only the main thread sets or takes it.
    private static (WorldLayout Layout, int Tile, float Density, Task<TileGeometry> Work)? ahead;

    /// <summary>The tile whose scenery is being made ahead of its load, or null.</summary>
    internal static (int Tile, float Density)? Ahead => ahead is { } a ? (a.Tile, a.Density) : null;

    /// <summary>Starts making tile <paramref name="n"/>'s scenery on a worker thread; its load takes it if nothing else was asked for meanwhile.</summary>
    public static void PrepareAhead(WorldLayout layout, int n, float density)
    {
        if (ahead is { } a && a.Layout == layout && a.Tile == n && a.Density == density)
        {
            return;
        }
        ahead = (layout, n, density, Task.Run(() => TileGeometry.Make(layout, n, density)));
    }

    // The scenery started ahead when it is the one wanted, else a new start; either way the slot is empty afterwards.
    private static Task<TileGeometry> Scenery(WorldLayout layout, int n, float density)
    {
        var a = ahead;
        ahead = null;
        return a is { } p && p.Layout == layout && p.Tile == n && p.Density == density
            ? p.Work
            : Task.Run(() => TileGeometry.Make(layout, n, density));
    }
}
