using BenchmarkDotNet.Attributes;
using Longhaul.Engine.Storage;

namespace Longhaul.Bench;

/// <summary>One change to a 500-key store written to disk: serialize, write a new file, force it out, rename it over the old.</summary>
[MemoryDiagnoser]
public class PreferenceBench
{
    private DirectoryInfo dir = null!;
    private PreferenceStore store = null!;
    private int n;

    /// <summary>Number of keys.</summary>
    [Params(500)]
    public int Keys { get; set; }

    /// <summary>Fills a store of int, float and string keys in a temporary folder.</summary>
    [GlobalSetup]
    public void Setup()
    {
        dir = Directory.CreateTempSubdirectory("longhaul-bench-");
        store = PreferenceStore.Open(Path.Combine(dir.FullName, "prefs.json"));
        for (var i = 0; i < Keys; i++)
        {
            switch (i % 3)
            {
                case 0: store.SetInt("Car" + i, 3); break;
                case 1: store.SetFloat("CamberFL" + i, i * 0.37f); break;
                default: store.SetString("Gambar" + i, "/home/player/Pictures/livery-" + i + ".png"); break;
            }
        }
        store.Flush();
    }

    /// <summary>Removes the folder.</summary>
    [GlobalCleanup]
    public void Cleanup() => dir.Delete(recursive: true);

    /// <summary>Set one key and flush the whole store.</summary>
    [Benchmark]
    public void WriteAndFlush()
    {
        store.SetInt("Currency", n++);
        store.Flush();
    }
}
