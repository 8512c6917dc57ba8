using BenchmarkDotNet.Attributes;
using Longhaul.Engine.Storage;

namespace Longhaul.Bench;

/// <summary>
/// One change to a 500-key store written to disk: serialize, write a new file, force it out, rename it over the old,
/// sync the folder. And the frame cost of a save that keeps failing, which backs off instead of trying every frame.
/// </summary>
[MemoryDiagnoser]
public class PreferenceBench
{
    private DirectoryInfo dir = null!;
    private PreferenceStore store = null!;
    private PreferenceStore failing = null!;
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

        // A folder where the file should be: every save fails at the rename.
        var blocked = Path.Combine(dir.FullName, "blocked.json");
        failing = PreferenceStore.Open(blocked);
        Directory.CreateDirectory(blocked);
        failing.SetInt("Currency", 1);
        ((Longhaul.Engine.IFrameSystem)failing).EndFrame();
    }

    /// <summary>Removes the folder.</summary>
    [GlobalCleanup]
    public void Cleanup()
    {
        store.Dispose();
        Directory.Delete(Path.Combine(dir.FullName, "blocked.json"));
        failing.Dispose();
        dir.Delete(recursive: true);
    }

    /// <summary>Set one key and flush the whole store.</summary>
    [Benchmark]
    public void WriteAndFlush()
    {
        store.SetInt("Currency", n++);
        store.Flush();
    }

    /// <summary>The end of a frame while a change waits behind a failing save.</summary>
    [Benchmark]
    public void FrameWithFailingSave()
    {
        failing.SetInt("Currency", n++);
        ((Longhaul.Engine.IFrameSystem)failing).EndFrame();
    }
}
