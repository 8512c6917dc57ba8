/*
 * Hosts the reference search as a component, so that tests can drive it through the same calls as
 * Graphway. OnStart builds its graph from this object's transform, OnUpdate advances the search
 * once a frame, and the rest passes straight through to Search.
 */
using System.Numerics;
using Longhaul.Bench.Navigation;
using Longhaul.Engine;
using Longhaul.Game.Navigation;

namespace Longhaul.Game.Tests.Navigation;

/// <summary>A graph component that runs <see cref="ReferencePathSearch"/>: built when it starts, served every frame.</summary>
public sealed class ReferenceGraphway : Component
{
    /// <summary>
    /// Created with the component, so a frame limit can be set before OnStart builds the graph.
    /// </summary>
    public ReferencePathSearch Search { get; } = new();

    public int pathfindFrameLimit
    {
        get => Search.pathfindFrameLimit;
        set => Search.pathfindFrameLimit = value;
    }

    public GwMap<GwNode> nodes => Search.nodes;

    public List<GwJob>? jobs => Search.jobs;

    public List<int>? closedNodes => Search.closedNodes;

    public int nodeCounter => Search.nodeCounter;

    public void PathFind(Vector3 origin, Vector3 targetPosition, Action<GwWaypoint[]?>? callback) =>
        Search.PathFind(origin, targetPosition, callback);

    protected override void OnStart() => Search.Build(Transform, Runtime.Log);

    protected override void OnUpdate() => Search.Update(this);
}
