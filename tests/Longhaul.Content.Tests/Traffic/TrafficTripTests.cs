using System.Numerics;
using Longhaul.Content.Traffic;
using Longhaul.Engine;
using Longhaul.Game;
using Longhaul.Game.Traffic;
using Longhaul.Game.Trip;
using Vorn;

namespace Longhaul.Content.Tests.Traffic;

/// <summary>Heavy traffic in the first town with the autopilot driving, on the real tile and the real templates.</summary>
[Collection(Play.PlaySceneCollection.Name)]
public sealed class TrafficTripTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void Heavy_traffic_keeps_its_side_obeys_the_lights_and_stays_within_its_pools(int lajurTraffic)
    {
        using var runtime = new Runtime(new RuntimeOptions { LogToConsole = false, InMemoryPreferences = true, Seed = 5 });
        GamePrefs.Bind(runtime);
        runtime.Prefs.SetString("Origin", "Satu");
        runtime.Prefs.SetString("Destination", "Dua");
        runtime.Prefs.SetString("Traffic", "High");
        runtime.Services.Set(new AutoDriveRequest());
        ContentRegistry.RegisterAll(runtime);
        runtime.Scenes.Load("Play");
        runtime.RunFrame(1f / 60);
        var game = runtime.Objects.FindWithTag(GameManager.ControllerTag)!.GetComponent<GameManager>()!;
        game.lajurTraffic = lajurTraffic;
        var registry = runtime.Objects.FindFirst<RecyclerManager>()!;

        // Every car set up after the first passes stands in the ring, never nearer than 350 m.
        var managers = runtime.Objects.FindAll<TrafficManager>();
        Assert.Equal(WorldLayoutCount(), managers.Count);
        var firstPassDone = false;
        var tooNear = new List<float>();
        foreach (var m in managers)
        {
            m.Spawned += car =>
            {
                if (firstPassDone)
                {
                    var d = Vector3.Distance(car.Transform.Position, game.player!.Transform.Position);
                    if (d <= TrafficManager.NearDistance)
                    {
                        tooNear.Add(d);
                    }
                }
            };
        }

        var wall = System.Diagnostics.Stopwatch.StartNew();
        while (runtime.Objects.FindAll<CarAIController>().Count == 0 && wall.Elapsed.TotalSeconds < 120)
        {
            runtime.RunFrame(1f / 60);
        }
        Assert.NotEmpty(runtime.Objects.FindAll<CarAIController>());
        firstPassDone = true;

        var stoppedAtRed = new HashSet<CarAIController>();
        var wentOnAfterRed = new HashSet<CarAIController>();
        var offSide = new Dictionary<string, int>();
        for (var f = 0; f < 60 * 70; f++)
        {
            runtime.RunFrame(1f / 60);
            if (f % 10 != 0)
            {
                continue;
            }
            CheckPools(registry);
            foreach (var d in runtime.Objects.FindAll<CarAIController>())
            {
                if (d.curMoveSpeed == 0 && d.Ahead?.Tag == CarAIController.RedLightTag)
                {
                    stoppedAtRed.Add(d);
                }
                else if (stoppedAtRed.Contains(d) && d.curMoveSpeed > 3)
                {
                    wentOnAfterRed.Add(d);
                }
                if (Side(d, lajurTraffic) is { } problem)
                {
                    var who = problem[..problem.IndexOf(" off ", StringComparison.Ordinal)];
                    offSide[who] = offSide.GetValueOrDefault(who) + 1;
                }
            }
        }
        Assert.Empty(tooNear);
        Assert.NotEmpty(stoppedAtRed);
        Assert.NotEmpty(wentOnAfterRed);
        // A car may swing wide through a tight corner (a sample is taken every sixth of a second; the tightest town
        // corner takes about four seconds); none drives with its whole body over the middle line for six.
        Assert.True(offSide.Values.DefaultIfEmpty().Max() < 36, string.Join("\n", offSide.OrderByDescending(x => x.Value).Take(5)));
    }

    private static int WorldLayoutCount() => Longhaul.Content.World.WorldLayout.Default.Traffic.Length;

    // Each pool's copies: idle on its stack, or out and driving; never more than its maximum, none unaccounted.
    private static void CheckPools(RecyclerManager registry)
    {
        foreach (var pool in registry.Pools)
        {
            Assert.InRange(pool.ObjectCount, 0, pool.MaxItems);
            var copies = registry.Runtime.Objects.FindAllWithTag("Car").Where(c => RecyclerManager.GetRecycleBin(c) == pool).ToList();
            var idle = pool.PooledObjects.Count;
            var live = copies.Count(c => c.ActiveSelf);
            Assert.True(live + idle == pool.ObjectCount, $"{pool.Label}: {live} out and {idle} idle of {pool.ObjectCount} made");
            Assert.All(copies, c => Assert.NotNull(c.GetComponent<CarAIController>()));
        }
    }

    // A car on a two-way road drives on the side its traffic keeps to: seen along its lane's direction, the road's
    // middle line lies to its right when traffic keeps left and to its left when it keeps right.
    private static string? Side(CarAIController d, int lajurTraffic)
    {
        if (d.movePath is not { trafficManager: { numberOfWays: 2 or 4 } road } path || road.pathPoint.Count < 2 || d.curMoveSpeed < 2)
        {
            return null;
        }
        var p = d.Transform.Position;
        var best = float.MaxValue;
        var offset = Vector3.Zero;
        var along = Vector3.UnitZ;
        for (var k = 0; k + 1 < road.pathPoint.Count; k++)
        {
            var a = road.pathPoint[k].Transform.Position;
            var b = road.pathPoint[k + 1].Transform.Position;
            var ab = b - a;
            var t = Math.Clamp(Vector3.Dot(p - a, ab) / MathF.Max(ab.LengthSquared(), 1e-6f), 0, 1);
            var q = a + ab * t;
            if (Vector3.DistanceSquared(p, q) < best)
            {
                best = Vector3.DistanceSquared(p, q);
                offset = (p - q) with { Y = 0 };
                along = path.forward ? ab : -ab;
            }
        }
        // Positive: the car is to the right of the middle line (in this world's left-handed frame). Only the part of
        // the offset across the road counts: beyond a road's end the nearest point is the end itself.
        var across = Vector3.Dot(Vector3.Cross(Vector3.Normalize(along with { Y = 0 }), offset), Vector3.UnitY);
        var right = across > 0;
        return MathF.Abs(across) > 2.5f && right == (lajurTraffic == 0) ? d.Owner.Name + "#" + d.Owner.Id + $" lane {path.w} fwd {path.forward} loop {road.loopPath} on {road.Name} off {offset.Length():F1}" : null;
    }
}
