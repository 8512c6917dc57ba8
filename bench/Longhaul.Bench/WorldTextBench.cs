using System.Numerics;
using BenchmarkDotNet.Attributes;
using Longhaul.Engine;
using Longhaul.Engine.Render;

namespace Longhaul.Bench;

/// <summary>
/// What the window host asks of every world text in every camera each frame (is it visible, its box, its world
/// bounds and the quad's placement), for a street full of signs; and the cost of a text that changes every frame.
/// </summary>
[MemoryDiagnoser]
public class WorldTextBench
{
    private Runtime runtime = null!;
    private WorldText changing = null!;
    private int step;

    /// <summary>Number of texts.</summary>
    [Params(100)]
    public int Texts { get; set; }

    /// <summary>A row of signs, two faces each, with city names of a few words.</summary>
    [GlobalSetup]
    public void Setup()
    {
        runtime = new Runtime(new RuntimeOptions { LogToConsole = false, InMemoryPreferences = true, Seed = 1 });
        for (var i = 0; i < Texts; i++)
        {
            var o = runtime.CreateObject("Sign " + i);
            o.Transform.Position = new Vector3(i * 20, 3, 0);
            o.Transform.EulerAngles = new Vector3(0, i * 7, 0);
            o.AddComponent(new WorldText { Value = "Selamat Datang\nKota " + i, LineHeight = 0.6f, Padding = 0.1f, BackgroundColor = new Color(0, 0.4f, 0.2f) });
        }
        changing = runtime.CreateObject("Speed").AddComponent(new WorldText { LineHeight = 0.5f });
        runtime.RunFrame(1f / 60f);
    }

    /// <summary>Disposes the runtime.</summary>
    [GlobalCleanup]
    public void Cleanup() => runtime.Dispose();

    /// <summary>One camera's pass over every text: the sum keeps the work from being skipped.</summary>
    [Benchmark]
    public float PerCameraPass()
    {
        var sum = 0f;
        foreach (var t in runtime.Render.Texts)
        {
            if (!t.IsVisible)
            {
                continue;
            }
            var b = t.WorldBounds;
            var m = t.BoxMatrix * t.Transform.LocalToWorld;
            sum += b.Extents.X + m.M41;
        }
        return sum;
    }

    /// <summary>A text given a new value (a readout) and laid out again.</summary>
    [Benchmark]
    public float NewValue()
    {
        changing.Value = (step++ % 120).ToString(System.Globalization.CultureInfo.InvariantCulture) + " km/h";
        return changing.LocalRect.Width;
    }
}
