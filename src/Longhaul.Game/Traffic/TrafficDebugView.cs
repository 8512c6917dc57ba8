using System.Numerics;
using Longhaul.Engine;
using Longhaul.Engine.Render;
using Longhaul.Game.Navigation;

namespace Longhaul.Game.Traffic;

/// <summary>
/// The traffic part of the F3 debug overlay: the lanes of the roads near the player (green where the lane's mark is
/// forward, red otherwise) and, for every traffic car, a yellow line to the lane point it is heading for (orange
/// while it is stopping for something). Starts on with the same environment variable as the road graph's overlay.
/// </summary>
public sealed class TrafficDebugView : Component
{
    /// <summary>Name of the object that carries the lanes' mesh.</summary>
    public const string LanesName = "TrafficLanesOverlay";

    /// <summary>Name of the object that carries the target lines' mesh.</summary>
    public const string TargetsName = "TrafficTargetsOverlay";

    /// <summary>Roads within this distance of the player are drawn, metres.</summary>
    public float reach = 600;

    /// <summary>True while the overlay is shown.</summary>
    public bool visible;

    private MeshRenderer? lanes, targets;
    private float lanesAge = float.MaxValue;
    private readonly MeshBuilder builder = new();
    private static readonly Mesh Bar = Meshes.Box(Vector3.One, "Traffic overlay bar");
    private static readonly Color Forward = new(0.2f, 1f, 0.3f), Backward = new(1f, 0.25f, 0.2f), Target = new(1f, 0.9f, 0.1f), Stopping = new(1f, 0.5f, 0f);

    /// <inheritdoc/>
    protected override void OnStart()
    {
        var start = Environment.GetEnvironmentVariable(GraphwayDebugView.StartVariable) ?? "";
        if (start.Split(',', StringSplitOptions.TrimEntries).Contains("overlay"))
        {
            SetVisible(true);
        }
    }

    /// <summary>Shows or hides the overlay.</summary>
    public void SetVisible(bool show)
    {
        visible = show;
        lanes = Ensure(lanes, LanesName);
        targets = Ensure(targets, TargetsName);
        lanes.Owner.SetActive(show);
        targets.Owner.SetActive(show);
        lanesAge = float.MaxValue;
    }

    private MeshRenderer Ensure(MeshRenderer? renderer, string name)
    {
        if (renderer is not null)
        {
            return renderer;
        }
        var obj = Owner.Scene.Create(name, Owner);
        obj.Transform.Position = Vector3.Zero;
        return obj.AddComponent(new MeshRenderer { SharedMaterial = new Material(name, Shaders.Unlit) { Color = Color.White }, CastShadows = false });
    }

    /// <inheritdoc/>
    protected override void OnUpdate()
    {
        if (Runtime.Input.GetKeyDown(GraphwayDebugView.ToggleKey))
        {
            SetVisible(!visible);
        }
        if (!visible || Runtime.Objects.FindWithTag("Player") is not { } player)
        {
            return;
        }
        var at = player.Transform.Position;
        // The lanes change only when the player moves on: rebuilt twice a second.
        lanesAge += Runtime.Clock.FrameTime;
        if (lanesAge > 0.5f)
        {
            lanesAge = 0;
            builder.Clear();
            foreach (var road in Runtime.Objects.FindAll<TrafficManager>())
            {
                if (road.points is null)
                {
                    continue;
                }
                if (road.debugSegments.Count == 0)
                {
                    road.DrawCurved(true);
                }
                foreach (var (from, to, forward) in road.debugSegments)
                {
                    if (Vector3.Distance(from, at) < reach)
                    {
                        GraphwayDebugView.AddBar(builder, Bar, from + Vector3.UnitY * 0.3f, to + Vector3.UnitY * 0.3f, 0.35f, forward ? Forward : Backward);
                    }
                }
            }
            lanes!.Mesh = builder.VertexCount > 0 ? builder.ToMesh("Traffic lanes overlay") : null;
        }
        builder.Clear();
        foreach (var driver in Runtime.Objects.FindAll<CarAIController>())
        {
            if (driver.movePath is not { } path || !driver.Owner.IsLive)
            {
                continue;
            }
            var lift = Vector3.UnitY * 1.8f;
            var colour = driver.tempStop ? Stopping : Target;
            GraphwayDebugView.AddBar(builder, Bar, driver.Transform.Position + lift, path.finishPos + lift, 0.15f, colour);
            GraphwayDebugView.AddBar(builder, Bar, path.finishPos, path.finishPos + lift * 1.5f, 0.5f, colour);
        }
        targets!.Mesh = builder.VertexCount > 0 ? builder.ToMesh("Traffic targets overlay") : null;
    }
}
