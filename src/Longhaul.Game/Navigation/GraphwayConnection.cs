using Longhaul.Engine;

namespace Longhaul.Game.Navigation;

/// <summary>An authored road between two nodes of the graph.</summary>
public sealed class GraphwayConnection : Component
{
    /// <summary>The first node joined.</summary>
    public int nodeIDA = -1;

    /// <summary>The second node joined.</summary>
    public int nodeIDB = -1;

    /// <summary>The road is closed.</summary>
    public bool disabled;

    /// <summary>Carried by the authored data; the run-time graph does not use it.</summary>
    public float speedWeight = 1.0f;

    /// <summary>Which ways the road may be driven.</summary>
    public GraphwayConnectionTypes connectionType = GraphwayConnectionTypes.Bidirectional;

    /// <summary>Bookkeeping of the authoring tool; not used at run time.</summary>
    public int editorSubnodeCounter;

    /// <summary>Authoring operation: sets the two nodes and the connection type.</summary>
    public void SetConnectionData(int nodeIDA, int nodeIDB, GraphwayConnectionTypes connectionType)
    {
        this.nodeIDA = nodeIDA;
        this.nodeIDB = nodeIDB;
        this.connectionType = connectionType;
    }
}
