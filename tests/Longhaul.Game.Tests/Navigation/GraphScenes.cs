using System.Numerics;
using Longhaul.Engine;
using Longhaul.Game.Navigation;

namespace Longhaul.Game.Tests.Navigation;

/// <summary>A road graph as authored data: nodes with positions, connections with a type and a closed flag.</summary>
public sealed record GraphLayout(List<(int Id, Vector3 Position)> Nodes, List<(int A, int B, GraphwayConnectionTypes Type, bool Disabled)> Connections)
{
    public GraphLayout() : this(new(), new()) { }

    public GraphLayout Node(int id, float x, float y = 0, float z = 0)
    {
        Nodes.Add((id, new Vector3(x, y, z)));
        return this;
    }

    public GraphLayout Road(int a, int b, GraphwayConnectionTypes type = GraphwayConnectionTypes.Bidirectional, bool disabled = false)
    {
        Connections.Add((a, b, type, disabled));
        return this;
    }
}

/// <summary>Builds the smallest scenes that the navigation tests need, on a runtime stepped by hand.</summary>
public static class GraphScenes
{
    public const float Frame = 1f / 60f;

    public static Runtime NewRuntime() => new(new RuntimeOptions { InMemoryPreferences = true, LogToConsole = false, Seed = 1 });

    /// <summary>A graph object with "Nodes" and "Connections" children, carrying a graph component of kind T.</summary>
    public static T Create<T>(Runtime runtime, GraphLayout layout, string name = "Graphway", Action<T>? configure = null)
        where T : Component, new()
    {
        var graph = runtime.CreateObject(name);
        var nodes = runtime.CreateObject("Nodes", graph);
        var connections = runtime.CreateObject("Connections", graph);
        foreach (var (id, position) in layout.Nodes)
        {
            var node = runtime.CreateObject($"Node {id}", nodes);
            node.Transform.Position = position;
            node.AddComponent(new GraphwayNode { nodeID = id });
        }
        foreach (var (a, b, type, disabled) in layout.Connections)
        {
            var connection = runtime.CreateObject($"Connection {a}-{b}", connections);
            connection.AddComponent(new GraphwayConnection { nodeIDA = a, nodeIDB = b, connectionType = type, disabled = disabled });
        }
        var component = new T();
        configure?.Invoke(component);
        return graph.AddComponent(component);
    }

    /// <summary>Every log line of a runtime, with its level.</summary>
    public static List<(LogLevel Level, string Text)> Capture(Runtime runtime)
    {
        var lines = new List<(LogLevel, string)>();
        runtime.Log.Written += (level, text) => lines.Add((level, text));
        return lines;
    }

    public static Vector3[] Positions(GwWaypoint[]? path) => path?.Select(w => w.position).ToArray() ?? [];
}
