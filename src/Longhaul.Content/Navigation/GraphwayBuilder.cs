using System.Globalization;
using System.Numerics;
using Longhaul.Engine;
using Longhaul.Game.Navigation;

namespace Longhaul.Content.Navigation;

/// <summary>A node of a road-graph description: its number and world position.</summary>
public readonly record struct GraphwayNodeData(int Id, Vector3 Position);

/// <summary>A road of a road-graph description: the two nodes, the ways it may be driven, and whether it is closed.</summary>
public readonly record struct GraphwayConnectionData(
    int A,
    int B,
    GraphwayConnectionTypes Type = GraphwayConnectionTypes.Bidirectional,
    bool Disabled = false);

/// <summary>
/// Scene data of the road graph (Part 4.1): builds the `Graphway` object of the driving scene with its "Nodes"
/// and "Connections" children from a description of nodes and roads, in the description's order (which is
/// the order the search's tie-breaks follow).
/// </summary>
public static class GraphwayBuilder
{
    /// <summary>Name of the graph object.</summary>
    public const string ObjectName = "Graphway";

    /// <summary>
    /// Creates the graph object under <paramref name="parent"/> (or as a root of <paramref name="scene"/>), one child
    /// of "Nodes" per node at its world position and one child of "Connections" per road. The graph reads them when
    /// it starts, before its first frame.
    /// </summary>
    public static Graphway Build(
        Scene scene,
        IEnumerable<GraphwayNodeData> nodes,
        IEnumerable<GraphwayConnectionData> connections,
        SceneObject? parent = null,
        Action<Graphway>? configure = null)
    {
        var graph = scene.Create(ObjectName, parent);
        var nodesObject = scene.Create(Graphway.NodesChild, graph);
        var connectionsObject = scene.Create(Graphway.ConnectionsChild, graph);
        foreach (var node in nodes)
        {
            var obj = scene.Create("Node " + node.Id.ToString(CultureInfo.InvariantCulture), nodesObject);
            obj.Transform.Position = node.Position;
            obj.AddComponent(new GraphwayNode { nodeID = node.Id });
        }
        foreach (var road in connections)
        {
            var obj = scene.Create(
                string.Create(CultureInfo.InvariantCulture, $"Connection {road.A}-{road.B}"), connectionsObject);
            obj.AddComponent(new GraphwayConnection
            {
                nodeIDA = road.A,
                nodeIDB = road.B,
                connectionType = road.Type,
                disabled = road.Disabled,
            });
        }
        // Added last, so that its start finds every child in place.
        var component = new Graphway();
        configure?.Invoke(component);
        return graph.AddComponent(component);
    }
}
