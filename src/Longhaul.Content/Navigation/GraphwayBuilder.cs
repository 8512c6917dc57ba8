using System.Globalization;
using System.Numerics;
using Longhaul.Content.World;
using Longhaul.Engine;
using Longhaul.Engine.Render;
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
/// Scene data of the road graph: builds the `Graphway` object of the driving scene with its "Nodes"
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

/// <summary>
/// Route guidance of the driving scene: the world's road graph as the `Graphway` object (with its debug overlay on
/// F3) and the `GraphwayGPS` object with the polyline renderer that draws the route line.
/// </summary>
public static class RouteGuidanceScene
{
    /// <summary>Name of the guidance object.</summary>
    public const string GpsObjectName = "GraphwayGPS";

    /// <summary>The route line's colour: a clear cyan that stands out against road, grass and sky, a little see-through.</summary>
    public static readonly Color LineColor = new(0.10f, 0.85f, 1.00f, 0.62f);

    /// <summary>Width of the route line in metres: a narrow strip on the lane, which leaves the road readable from the cab.</summary>
    public const float LineWidth = 0.7f;

    /// <summary>Width of the minimap's route line in metres: bold enough to follow from the map's height.</summary>
    public const float MapLineWidth = 3.2f;

    /// <summary>Spacing of the direction marks along the route line, in metres.</summary>
    public const float MarkSpacing = 4f;

    /// <summary>
    /// How far the route line floats above the graph's points, which lie on the road's centreline: enough to stay
    /// clear of the road over crests (see <see cref="RouteGraph"/>), low enough to pass under the cab's floor.
    /// </summary>
    public const float LineLift = 0.3f;

    /// <summary>
    /// The route line's look: a faint band with a bright chevron every <see cref="MarkSpacing"/> metres pointing
    /// the way to go (the texture runs along the line from the vehicle towards the destination).
    /// </summary>
    public static Material Marks => marks.Value;

    private static readonly Lazy<Material> marks = new(() => new Material("Route Marks", Shaders.UnlitTransparent)
    {
        MainTexture = Texture.Generate(64, 32, (u, v) =>
        {
            // A chevron whose tip points along +u: its two arms run back to the band's edges.
            var arm = MathF.Abs(u - (0.8f - 0.45f * MathF.Abs(v - 0.5f) * 2));
            var onMark = arm < 0.11f && u > 0.2f;
            return onMark ? new Color(1, 1, 1, 1) : new Color(1, 1, 1, 0.45f);
        }),
    });

    /// <summary>
    /// Adds the world's road graph and the route guidance to a driving scene; the line lies <paramref name="lane"/>
    /// metres to the left of the road's middle (negative: to the right), on the lane traffic keeps to.
    /// </summary>
    public static (Graphway Graph, GraphwayGPS Gps) Build(Scene scene, WorldLayout world, float lane = 0)
    {
        var (nodes, roads, _) = RouteGraph.FromWorld(world);
        var graphway = GraphwayBuilder.Build(scene, nodes, roads, configure: g =>
        {
            // The overlay's spheres at the authored default (20 m across) would hide the junctions they mark.
            g.nodeSize = 4f;
        });
        graphway.Owner.AddComponent<GraphwayDebugView>();
        var (ferryA, ferryB) = RouteGraph.FerryCrossing(world);
        graphway.Owner.AddComponent(new FerryLink { nodeA = ferryA, nodeB = ferryB });

        var gpsObject = scene.Create(GpsObjectName);
        gpsObject.AddComponent(new LineRenderer
        {
            Alignment = LineAlignment.Flat,
            Width = LineWidth,
            Color = LineColor,
            HeightOffset = LineLift,
            LateralOffset = lane,
            Material = Marks,
            TextureLength = MarkSpacing,
        });
        var gps = gpsObject.AddComponent<GraphwayGPS>();

        // The minimap's own copy of the route: wide and solid, on the layer only the map sees.
        var mapLine = scene.Create(GpsObjectName + " Map", gpsObject);
        mapLine.Layer = Play.MinimapScene.MapOnlyLayer;
        mapLine.AddComponent(new LineRenderer
        {
            Alignment = LineAlignment.Flat,
            Width = MapLineWidth,
            Color = new Color(LineColor.R, LineColor.G, LineColor.B),
            HeightOffset = LineLift,
        });
        mapLine.AddComponent(new RouteMapLine { source = gpsObject.GetComponent<LineRenderer>() });
        return (graphway, gps);
    }
}
