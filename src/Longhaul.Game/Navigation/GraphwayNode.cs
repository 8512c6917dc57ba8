using Longhaul.Engine;

namespace Longhaul.Game.Navigation;

/// <summary>An authored node of the road graph; its position is the world position of its object.</summary>
public sealed class GraphwayNode : Component
{
    /// <summary>The node's number in the graph.</summary>
    public int nodeID = -1;

    /// <summary>Authoring operation: sets <see cref="nodeID"/>.</summary>
    public void SetNodeID(int nodeID) => this.nodeID = nodeID;
}
