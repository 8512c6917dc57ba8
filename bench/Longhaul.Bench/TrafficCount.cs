/*
 * Runs one simulated trip per traffic setting and prints a line of figures for each. Print drives
 * a fresh runtime frame by frame, files each car count under town or country by where the player
 * stands, and hands both lists to Figures, which reduces them to text.
 */
using System.Globalization;
using System.Numerics;
using Longhaul.Content.World;
using Longhaul.Game.Traffic;

namespace Longhaul.Bench;

/// <summary>
/// How busy the roads look: the unattended trip from city 1 to city 2 at each traffic setting, counting the traffic
/// cars driving within 450 m of the player every ten game seconds, apart for town and country.
/// </summary>
internal static class TrafficCount
{
    private const float Reach = 450, Every = 10, Longest = 1500;

    public static void Print()
    {
        foreach (var setting in new[] { "Low", "Medium", "High" })
        {
            using var runtime = TripBench.StartTrip(setting);
            var town = new List<int>();
            var country = new List<int>();
            var next = Every;
            Longhaul.Game.Trip.AutoDriver? driver = null;
            // Until the driver is found, its null result keeps the loop running; the game-time cap
            // ends a trip that never reports one.
            while (runtime.Clock.GameTime < Longest && driver?.ResultLine is null)
            {
                runtime.RunFrame(1f / 60f);
                if (runtime.Clock.GameTime < next)
                {
                    continue;
                }
                // Stepping from the last due time, not the clock, keeps samples at 10, 20, 30 s
                // without drift, even when one is dropped below.
                next += Every;
                driver ??= runtime.Objects.FindFirst<Longhaul.Game.Trip.AutoDriver>();
                if (runtime.Objects.FindWithTag("Player")?.Transform.Position is not { } at)
                {
                    continue;
                }
                var near = runtime.Objects.FindAll<CarAIController>().Count(c => c.IsActiveAndEnabled && Vector3.Distance(c.Transform.Position, at) < Reach);
                // Only leading zeros are dropped: counts 0, 0, 12, 0 are kept as 12, 0.
                if (near == 0 && town.Count + country.Count == 0)
                {
                    // The traffic has not started yet.
                    continue;
                }
                (TileGeometry.InTown(WorldLayout.Default, new Vector2(at.X, at.Z), 0) is not null ? town : country).Add(near);
            }
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{setting,-6} town {Figures(town)}; country {Figures(country)}; trip {runtime.Clock.GameTime:F0} s"));
        }
    }

    private static string Figures(List<int> counts)
    {
        // An empty list has no first or last element to index below.
        if (counts.Count == 0)
        {
            return "no samples";
        }
        var sorted = counts.Order().ToList();
        // An even count takes the upper middle: 3, 5, 8, 9 gives 8.
        return string.Create(CultureInfo.InvariantCulture, $"median {sorted[sorted.Count / 2]} ({sorted[0]}–{sorted[^1]}, {counts.Count} samples)");
    }
}
