using System.Globalization;
using BenchmarkDotNet.Running;
using Longhaul.Content.World;
using Longhaul.Engine;

namespace Longhaul.Bench;

/// <summary>Runs the benchmarks chosen on the command line (for example --filter *Frame*).</summary>
public static class Program
{
    /// <summary>
    /// Entry point. "--tile-frames N" prints the frame times of loading tile N instead (a quick look without
    /// BenchmarkDotNet); "--traffic-count" the traffic cars around the player on a trip at each traffic setting;
    /// "--traffic-sound FILE.wav [SECONDS]" a recording of the trip's sound in heavy traffic, mixed from the audio model.
    /// </summary>
    public static void Main(string[] args)
    {
        if (args.Length == 2 && args[0] == "--tile-frames")
        {
            TileFrames(int.Parse(args[1], CultureInfo.InvariantCulture));
            return;
        }
        if (args.Length == 1 && args[0] == "--traffic-count")
        {
            TrafficCount.Print();
            return;
        }
        if (args.Length is 2 or 3 && args[0] == "--traffic-sound")
        {
            TrafficRecording.Record(args[1], args.Length == 3 ? float.Parse(args[2], CultureInfo.InvariantCulture) : 30);
            return;
        }
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    }

    private static void TileFrames(int tile)
    {
        using var runtime = new Runtime(new RuntimeOptions { LogToConsole = false, InMemoryPreferences = true, Seed = 1 });
        _ = WorldLayout.Default;
        TileScenes.Register(runtime);
        var sw = System.Diagnostics.Stopwatch.StartNew();
        var allocated = GC.GetTotalAllocatedBytes(precise: true);
        var g = TileGeometry.Make(WorldLayout.Default, tile, 0.6f);
        var geometryMb = (GC.GetTotalAllocatedBytes(precise: true) - allocated) / 1048576.0;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"geometry on workers: {sw.Elapsed.TotalMilliseconds:F0} ms, {geometryMb:F1} MB allocated; {g.Pieces.Count} pieces, {g.Pieces.Sum(p => p.Mesh.TriangleCount)} triangles ({string.Join(", ", g.Pieces.GroupBy(p => p.Material).Select(x => $"{x.Key} {x.Sum(p => p.Mesh.TriangleCount)}"))}); {g.Collisions.Count} collision meshes, {g.Collisions.Sum(c => c.Mesh.TriangleCount)} triangles"));
        for (var round = 0; round < 3; round++)
        {
            var frames = new List<double>();
            TileBuildBench.GcPause = 0;
            var watch = System.Diagnostics.Stopwatch.StartNew();
            allocated = GC.GetTotalAllocatedBytes(precise: true);
            TileBuildBench.Load(runtime, tile, frames: frames, paced: true);
            var loadMb = (GC.GetTotalAllocatedBytes(precise: true) - allocated) / 1048576.0;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"tile {tile} round {round}: {frames.Count} frames, main thread {frames.Sum():F1} ms, longest {frames.Max():F1} ms, of which GC pauses {TileBuildBench.GcPause:F1} ms, a frame of the finished tile {TileBuildBench.IdleFrame:F2} ms, wall {watch.Elapsed.TotalMilliseconds:F1} ms, {loadMb:F1} MB allocated (all threads); frames over 1 ms: {string.Join(" ", frames.Where(f => f > 1).Select(f => f.ToString("F1", CultureInfo.InvariantCulture)))}"));
        }
    }
}
