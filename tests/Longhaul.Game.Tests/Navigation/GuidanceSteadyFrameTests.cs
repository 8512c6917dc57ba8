using System.Numerics;
using Longhaul.Engine;
using Longhaul.Engine.Render;
using Longhaul.Game.Navigation;
using Longhaul.Game.Tests.Trip;

namespace Longhaul.Game.Tests.Navigation;

/// <summary>The route guidance on a grid of roads, with no trip around it: its frames once every road has been driven.</summary>
// The guidance asks the scene's graph through a process-wide reference.
[Collection(GameStatics.Name)]
public sealed class GuidanceSteadyFrameTests
{
    private const int Side = 8;
    private const float Spacing = 50;

    [Fact]
    public void FramesOverRoadsAlreadyDrivenAllocateNothing()
    {
        using var runtime = GraphScenes.NewRuntime();
        runtime.Prefs.SetString("Destination", "Dua");
        var layout = new GraphLayout();
        for (var z = 0; z < Side; z++)
        {
            for (var x = 0; x < Side; x++)
            {
                var id = z * Side + x;
                layout.Node(id, x * Spacing, 0, z * Spacing);
                if (x > 0)
                {
                    layout.Road(id - 1, id);
                }
                if (z > 0)
                {
                    layout.Road(id - Side, id);
                }
            }
        }
        // Few expansions per frame: most searches span frames, so requests wait in the queue and answer later.
        GraphScenes.Create<Graphway>(runtime, layout, configure: g => g.pathfindFrameLimit = 5);
        var vehicle = runtime.CreateObject("Vehicle");
        vehicle.Tag = "Player";
        var finish = runtime.CreateObject("Spawn2");
        finish.Transform.Position = new Vector3((Side - 1) * Spacing + 20, 0, (Side - 1) * Spacing + 20);
        var guidance = runtime.CreateObject("GraphwayGPS");
        var line = guidance.AddComponent<LineRenderer>();
        var gps = guidance.AddComponent(new GraphwayGPS { Spawn2 = finish });

        // A drive along the grid's diagonal and back, 1 m a frame: the path shrinks and grows as nodes pass.
        var lap = new List<Vector3>();
        for (var d = 0f; d <= (Side - 1) * Spacing; d += 1)
        {
            lap.Add(new Vector3(d, 0, d));
        }
        lap.AddRange(Enumerable.Reverse(lap).ToList());
        var drive = lap.ToArray();

        void Drive(ref int answers)
        {
            var last = gps.waypoints;
            foreach (var at in drive)
            {
                vehicle.Transform.Position = at;
                runtime.RunFrame(GraphScenes.Frame);
                if (gps.waypoints != last)
                {
                    answers++;
                    last = gps.waypoints;
                }
            }
        }

        var warmUp = 0;
        Drive(ref warmUp);
        Assert.NotNull(gps.waypoints);

        var answers = 0;
        var before = GC.GetAllocatedBytesForCurrentThread();
        Drive(ref answers);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // The lap did take new answers of new lengths, and the line still follows them.
        Assert.True(answers > 10, $"only {answers} changes of the path in a lap");
        Assert.Equal(gps.waypoints!.Length + 1, line.PositionCount);
        Assert.Equal(finish.Transform.Position, gps.waypoints[^1].position);
    }
}
