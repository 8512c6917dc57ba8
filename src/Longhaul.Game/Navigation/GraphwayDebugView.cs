using System.Numerics;
using Longhaul.Engine;
using Longhaul.Engine.Input;
using Longhaul.Engine.Render;

namespace Longhaul.Game.Navigation;

/// <summary>
/// Shows the road graph's debug overlay while the game runs: F3 turns it on and off. Sits on the graph's object;
/// the overlay's geometry (<see cref="GraphwayOverlay"/>) is made into one unlit mesh each time it is turned on,
/// so closed and reopened roads show as they stand at that moment. F4 adds a view from straight above the player
/// vehicle over the whole screen, for checking the route line against the roads.
/// </summary>
/// <remarks>
/// A run without a keyboard (a screenshot run) can start with either on through the environment variable
/// <see cref="StartVariable"/>: a list holding "overlay" and/or "top" (for example "overlay,top").
/// </remarks>
public sealed class GraphwayDebugView : Component
{
    /// <summary>The key that turns the overlay on and off.</summary>
    public const Key ToggleKey = Key.F3;

    /// <summary>The key that turns the view from above on and off.</summary>
    public const Key TopViewKey = Key.F4;

    /// <summary>Environment variable naming what is on from the start.</summary>
    public const string StartVariable = "LONGHAUL_GRAPH_DEBUG";

    /// <summary>Name of the camera object of the view from above.</summary>
    public const string TopViewName = "GraphwayTopView";

    /// <summary>Height of the view from above over the player vehicle, in metres.</summary>
    public float topViewHeight = 260f;

    /// <summary>Name of the child object that carries the overlay's mesh.</summary>
    public const string OverlayName = "GraphwayOverlay";

    /// <summary>Width of a drawn connection or arrow ray, in metres.</summary>
    public float lineWidth = 0.6f;

    /// <summary>True while the overlay is shown.</summary>
    public bool visible;

    private SceneObject? overlay;
    private Camera? topView;

    /// <inheritdoc/>
    protected override void OnStart()
    {
        var start = Environment.GetEnvironmentVariable(StartVariable) ?? "";
        var asked = start.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries);
        if (asked.Contains("overlay"))
        {
            SetVisible(true);
        }
        if (asked.Contains("top"))
        {
            SetTopView(true);
        }
    }

    /// <inheritdoc/>
    protected override void OnUpdate()
    {
        if (Runtime.Input.GetKeyDown(ToggleKey))
        {
            SetVisible(!visible);
        }
        if (Runtime.Input.GetKeyDown(TopViewKey))
        {
            SetTopView(topView is null);
        }
    }

    /// <inheritdoc/>
    protected override void OnAfterUpdate()
    {
        if (topView is not null && Runtime.Objects.FindWithTag("Player") is { } player)
        {
            topView.Transform.Position = player.Transform.Position + new Vector3(0, topViewHeight, 0);
            // Looking straight down, with the world's +z (forward) at the top of the screen.
            topView.Transform.Rotation = MathUtil.FromEuler(90, 0, 0);
        }
    }

    /// <summary>Turns the view from above on (a camera drawn after every other) or off.</summary>
    public void SetTopView(bool on)
    {
        if (topView is not null)
        {
            Runtime.Objects.Destroy(topView.Owner);
            topView = null;
        }
        if (!on)
        {
            return;
        }
        var obj = Owner.Scene.Create(TopViewName);
        topView = obj.AddComponent(new Camera { FieldOfView = 60, NearClip = 1f, FarClip = 3000f, LimitFarByQuality = false, Depth = 100, Fog = false });
    }

    /// <summary>Shows the overlay (built from the graph as it stands now) or hides it.</summary>
    public void SetVisible(bool show)
    {
        visible = show;
        if (overlay is not null)
        {
            Runtime.Objects.Destroy(overlay);
            overlay = null;
        }
        if (!show || GetComponent<Graphway>() is not { } graph)
        {
            return;
        }
        var mesh = BuildMesh(graph, lineWidth);
        if (mesh is null)
        {
            return;
        }
        overlay = Owner.Scene.Create(OverlayName, Owner);
        overlay.Transform.Position = Vector3.Zero;
        overlay.Transform.Rotation = Quaternion.Identity;
        var c = graph.nodeColor;
        overlay.AddComponent(new MeshRenderer
        {
            Mesh = mesh,
            SharedMaterial = new Material("Graphway overlay", Shaders.Unlit) { Color = new Color(c.X, c.Y, c.Z, c.W) },
            CastShadows = false,
        });
    }

    /// <summary>The overlay as one mesh in world space, or null when the graph has no nodes.</summary>
    public static Mesh? BuildMesh(Graphway graph, float lineWidth)
    {
        if (graph.nodes.Count == 0)
        {
            return null;
        }
        var (spheres, lines, arrows) = GraphwayOverlay.Build(graph.nodes, graph.nodeSize);
        var builder = new MeshBuilder();
        var ball = Meshes.Sphere(0.5f, 10, 6, "Overlay node");
        foreach (var sphere in spheres)
        {
            var d = sphere.Radius * 2;
            builder.Add(ball, Matrix4x4.CreateScale(d) * Matrix4x4.CreateTranslation(sphere.Centre));
        }
        var bar = Meshes.Box(Vector3.One, "Overlay line");
        foreach (var segment in lines.Concat(arrows))
        {
            AddBar(builder, bar, segment.From, segment.To, lineWidth);
        }
        return builder.ToMesh("Graphway overlay");
    }

    // A thin box from one point to another: the straight line of the overlay, visible from any side.
    internal static void AddBar(MeshBuilder builder, Mesh bar, Vector3 from, Vector3 to, float width, Color? tint = null)
    {
        var along = to - from;
        var length = along.Length();
        if (length <= 0)
        {
            return;
        }
        var forward = along / length;
        var up = MathF.Abs(forward.Y) > 0.99f ? Vector3.UnitX : Vector3.UnitY;
        var right = Vector3.Normalize(Vector3.Cross(up, forward));
        up = Vector3.Cross(forward, right);
        var centre = (from + to) * 0.5f;
        var place = new Matrix4x4(
            right.X * width, right.Y * width, right.Z * width, 0,
            up.X * width, up.Y * width, up.Z * width, 0,
            forward.X * length, forward.Y * length, forward.Z * length, 0,
            centre.X, centre.Y, centre.Z, 1);
        builder.Add(bar, place, tint);
    }
}
