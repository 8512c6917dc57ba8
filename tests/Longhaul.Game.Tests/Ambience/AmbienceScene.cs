using System.Numerics;
using Longhaul.Engine;
using Longhaul.Game.Ambience;

namespace Longhaul.Game.Tests.Ambience;

/// <summary>A quiet runtime stepped by hand at 50 frames a second, with helpers for routes and movers.</summary>
internal sealed class AmbienceScene : IDisposable
{
    public const float Frame = 0.02f;

    public readonly Runtime Runtime = new(new RuntimeOptions { InMemoryPreferences = true, LogToConsole = false, Seed = 3 });
    public readonly List<(LogLevel Level, string Text)> Lines = new();

    public AmbienceScene() => Runtime.Log.Written += (level, text) => Lines.Add((level, text));

    public IEnumerable<string> Warnings => Lines.Where(l => l.Level == LogLevel.Warning).Select(l => l.Text);

    /// <summary>A route through the points, each waypoint set up by <paramref name="configure"/> (by index).</summary>
    public WaypointsHolder Route(string name, Vector3[] points, Action<int, Waypoint>? configure = null)
    {
        var holder = Runtime.CreateObject(name);
        for (var i = 0; i < points.Length; i++)
        {
            var w = Runtime.CreateObject($"{name} {i}", holder);
            w.Transform.Position = points[i];
            var wp = w.AddComponent(new Waypoint());
            configure?.Invoke(i, wp);
        }
        return holder.AddComponent(new WaypointsHolder());
    }

    /// <summary>A mover object at a place, set up by <paramref name="configure"/> before it goes live.</summary>
    public WaypointMover Mover(Vector3 at, WaypointsHolder? route, Action<WaypointMover>? configure = null, string name = "Walker")
    {
        var obj = Runtime.CreateObject(name);
        obj.Transform.Position = at;
        var m = new WaypointMover { waypointsHolder = route };
        configure?.Invoke(m);
        return obj.AddComponent(m);
    }

    public void Frames(int n)
    {
        for (var i = 0; i < n; i++)
        {
            Runtime.RunFrame(Frame);
        }
    }

    public void Seconds(float s) => Frames((int)MathF.Round(s / Frame));

    public void Dispose() => Runtime.Dispose();
}
