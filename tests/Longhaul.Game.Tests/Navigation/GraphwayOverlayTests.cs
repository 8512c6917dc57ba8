/*
 * Checks the debug drawing of a road graph in two steps: GraphwayOverlay.Build turns the nodes
 * into spheres, lines and arrow rays, and GraphwayDebugView shows or removes an overlay object
 * under the graph when F3 is pressed. Both tests use the same three-node graph, whose nodes are
 * filled by the single frame that Graph runs.
 */
using System.Numerics;
using Longhaul.Engine.Input;
using Longhaul.Engine.Render;
using Longhaul.Game.Navigation;

namespace Longhaul.Game.Tests.Navigation;

[Collection(nameof(Graphway))]
public sealed class GraphwayOverlayTests
{
    private static Graphway Graph(Action<Graphway>? configure = null)
    {
        var runtime = GraphScenes.NewRuntime();
        // 1 ↔ 2 two-way, 2 → 3 one-way, 1 — 3 closed.
        var layout = new GraphLayout().Node(1, 0).Node(2, 100).Node(3, 100, 0, 100)
            .Road(1, 2)
            .Road(2, 3, GraphwayConnectionTypes.UnidirectionalAToB)
            .Road(1, 3, disabled: true);
        var graph = GraphScenes.Create(runtime, layout, configure: configure);
        graph.Owner.AddComponent<GraphwayDebugView>();
        runtime.RunFrame(GraphScenes.Frame);
        return graph;
    }

    [Fact]
    public void NodesLinesAndArrowHeadsOfTheGraph()
    {
        var graph = Graph(g => g.nodeSize = 8);
        var (spheres, lines, arrows) = GraphwayOverlay.Build(graph.nodes, graph.nodeSize);

        var lift = new Vector3(0, 0.01f, 0);
        Assert.Equal([new Vector3(0, 0, 0) + lift, new Vector3(100, 0, 0) + lift, new Vector3(100, 0, 100) + lift], spheres.Select(s => s.Centre));
        // The radius is half the node size: 8 / 2 = 4.
        Assert.All(spheres, s => Assert.Equal(4f, s.Radius));
        // The closed road draws nothing; the two-way road draws a line each way.
        Assert.Equal(3, lines.Count);
        Assert.DoesNotContain(lines, l => l.From.X == 0 && l.To.Z == 100);

        // One arrow head, at the midpoint of the one-way road (pointing +z): rays back and to either side.
        Assert.Equal(2, arrows.Count);
        var middle = new Vector3(100, 0, 50) + lift;
        Assert.All(arrows, a => Assert.Equal(middle, a.From));
        var ends = arrows.Select(a => a.To - a.From).OrderBy(d => d.X).ToArray();
        // Each ray is 4 long and lies 30 degrees off the backward direction, giving 2 to the side
        // and about -3.464 along z. The ends are sorted by x, so the negative side comes first.
        var side = 4 * MathF.Sin(30 * MathF.PI / 180);
        var back = -4 * MathF.Cos(30 * MathF.PI / 180);
        Assert.Equal(-side, ends[0].X, 4);
        Assert.Equal(side, ends[1].X, 4);
        Assert.All(ends, d => Assert.Equal(back, d.Z, 4));
    }

    [Fact]
    public void F3TurnsTheOverlayOnAndOff()
    {
        var graph = Graph();
        var runtime = graph.Runtime;
        var view = graph.GetComponent<GraphwayDebugView>()!;
        Assert.Null(graph.Transform.Find(GraphwayDebugView.OverlayName));

        // The press is queued in the input for the next frame, so it acts only once RunFrame is
        // called.
        runtime.Input.Next.PressKey(Key.F3);
        runtime.RunFrame(GraphScenes.Frame);
        Assert.True(view.visible);
        var overlay = graph.Transform.Find(GraphwayDebugView.OverlayName);
        Assert.NotNull(overlay);
        var mesh = overlay!.Owner.GetComponent<MeshRenderer>()!.Mesh!;
        // The nodes span x from 0 to 100 and their spheres stick out at both ends, so the bounds
        // must exceed 100.
        Assert.True(mesh.Bounds.Size.X > 100);

        runtime.Input.Next.PressKey(Key.F3);
        runtime.RunFrame(GraphScenes.Frame);
        // One more frame passes after the key press before the overlay object is expected to be
        // gone.
        runtime.RunFrame(GraphScenes.Frame);
        Assert.False(view.visible);
        Assert.Null(graph.Transform.Find(GraphwayDebugView.OverlayName));
    }
}
