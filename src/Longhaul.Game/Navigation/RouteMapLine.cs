using Longhaul.Engine;
using Longhaul.Engine.Render;

namespace Longhaul.Game.Navigation;

/// <summary>
/// Draws the route of another line again with a look of its own: the minimap's bold line over the same points as
/// the narrow line on the road, which from high above would be too faint to follow.
/// </summary>
public sealed class RouteMapLine : Component
{
    /// <summary>The line whose points are shown (the route guidance's).</summary>
    public LineRenderer? source;

    private LineRenderer? own;
    private int seen = -1;

    /// <inheritdoc/>
    protected override void OnStart() => own = GetComponent<LineRenderer>();

    /// <inheritdoc/>
    protected override void OnAfterUpdate()
    {
        // After the guidance has redrawn its line this frame; only a changed line is copied.
        if (own is null || source is null || source.Version == seen)
        {
            return;
        }
        seen = source.Version;
        own.SetPositions(source.Positions);
    }
}
