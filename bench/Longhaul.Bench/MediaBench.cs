using BenchmarkDotNet.Attributes;
using Longhaul.Content;
using Longhaul.Engine;
using Longhaul.Engine.Audio;
using Longhaul.Engine.UI;
using Longhaul.Game;
using Longhaul.Game.FrontEnd;
using Longhaul.Game.Media;

namespace Longhaul.Bench;

/// <summary>
/// The player's music on the main thread: one frame of the music player while a song streams (against the same
/// frame with the player stopped), and the menu's first frame with the splash, the consent check and the gift timer.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(launchCount: 1, warmupCount: 2, iterationCount: 10)]
public class MediaBench
{
    private const int Frames = 600;
    private Runtime runtime = null!;
    private MP3Manager music = null!;
    private DirectoryInfo folder = null!;

    /// <summary>A folder of two silent songs of a few minutes, the first one playing.</summary>
    [GlobalSetup]
    public void Setup()
    {
        folder = Directory.CreateTempSubdirectory("longhaul-bench-music-");
        var frame = new byte[417];
        frame[0] = 0xFF;
        frame[1] = 0xFB;
        frame[2] = 0x90;
        foreach (var name in new[] { "a.mp3", "b.mp3" })
        {
            using var file = File.Create(Path.Combine(folder.FullName, name));
            for (var i = 0; i < 8000; i++)
            {
                file.Write(frame);
            }
        }
        runtime = new Runtime(new RuntimeOptions { LogToConsole = false, InMemoryPreferences = true, Seed = 1 });
        GamePrefs.Bind(runtime);
        runtime.Prefs.SetString(PrefKeys.FolderMP3, folder.FullName);
        var holder = runtime.Scenes.Persistent.Create("Music");
        var source = holder.AddComponent<AudioSource>();
        Text Label(string name) => runtime.Scenes.Persistent.Create(name, holder).AddComponent<Text>();
        music = holder.AddComponent(new MP3Manager { audioSource = source, FileName = Label("FileName"), FilePath = Label("FilePath"), FileDir = Label("FileDir"), message = Label("Message") });
        runtime.RunFrame(1f / 60f);
    }

    /// <summary>Removes the songs.</summary>
    [GlobalCleanup]
    public void Cleanup()
    {
        runtime.Dispose();
        folder.Delete(recursive: true);
    }

    /// <summary>Frames with a song streaming (reported per frame).</summary>
    [Benchmark(OperationsPerInvoke = Frames)]
    public void FrameWithMusic()
    {
        if (!(music.audioSource?.IsPlaying ?? false))
        {
            music.Play();
            while (music.IsLoading)
            {
                Thread.Sleep(1);
                runtime.RunFrame(1f / 60f);
            }
        }
        for (var i = 0; i < Frames; i++)
        {
            runtime.RunFrame(1f / 60f);
        }
    }

    /// <summary>The same frames with the player stopped.</summary>
    [Benchmark(Baseline = true, OperationsPerInvoke = Frames)]
    public void FrameStopped()
    {
        music.Stop();
        for (var i = 0; i < Frames; i++)
        {
            runtime.RunFrame(1f / 60f);
        }
    }

    /// <summary>A new run's menu up to its first frame: the splash, the consent check and the menu's services.</summary>
    [Benchmark]
    public void MenuFirstFrame()
    {
        using var rt = new Runtime(new RuntimeOptions { LogToConsole = false, InMemoryPreferences = true, Seed = 1 });
        GamePrefs.Bind(rt);
        GDPR.ForgetAnswer();
        AppOpenShow.instance = null;
        ContentRegistry.RegisterAll(rt);
        rt.Scenes.Load(MenuManager.SceneName);
        rt.RunFrame(1f / 60f);
    }
}
