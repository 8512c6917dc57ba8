using Longhaul.Engine;
using Longhaul.Game.Ambience;
using Longhaul.Game.Trip;

namespace Longhaul.Game.Navigation;

/// <summary>
/// Keeps the road graph's ferry connection open exactly while a ferry can carry the vehicle (see
/// <see cref="AutoFerry.CanCarry"/>), so the route line leads over the water only when the crossing can be made,
/// and round by road otherwise. Sits on the graph object; looks at the ferry twice a second.
/// </summary>
public sealed class FerryLink : Component
{
    /// <summary>The graph nodes at the two landings' road ends.</summary>
    public int nodeA, nodeB;

    /// <summary>Seconds between two looks at the ferry.</summary>
    public float interval = 0.5f;

    private Graphway? graph;
    private FerryShuttle? ferry;
    private double looked = double.NegativeInfinity;

    /// <summary>The connection's state as last set: null before the first look.</summary>
    public bool? Open { get; private set; }

    protected override void OnUpdate()
    {
        if (Runtime.Clock.GameTime - looked < interval)
        {
            return;
        }
        looked = Runtime.Clock.GameTime;
        graph ??= GetComponent<Graphway>();
        if (ferry is null || !SceneObject.Exists(ferry.Owner))
        {
            ferry = Runtime.Objects.FindFirst<FerryShuttle>();
        }
        var open = AutoFerry.CanCarry(ferry is not null && SceneObject.Exists(ferry.Owner) ? ferry : null);
        if (open != Open && graph is not null && graph.SetRoadOpen(nodeA, nodeB, open))
        {
            Open = open;
        }
    }
}
