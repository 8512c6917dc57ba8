using System.Diagnostics;
using System.Globalization;
using Longhaul.Engine;
using Longhaul.Game;

namespace Longhaul;

/// <summary>Entry point: reads the options and runs the chosen host.</summary>
public static class Program
{
    /// <summary>Runs the game.</summary>
    public static int Main(string[] args)
    {
        HostOptions options;
        try
        {
            options = HostOptions.Parse(args);
        }
        catch (ArgumentException ex)
        {
            Console.Error.WriteLine(ex.Message);
            Console.Error.WriteLine(HostOptions.Usage);
            return 2;
        }
        if (options.ShowHelp)
        {
            Console.WriteLine(HostOptions.Usage);
            return 0;
        }
        if (options.MapPath is { } map)
        {
            Longhaul.Content.World.MapPicture.Write(Longhaul.Content.World.WorldLayout.Default, map);
            return 0;
        }
        return HeadlessHost.Run(options);
    }
}

/// <summary>Command-line options of the executable.</summary>
public sealed class HostOptions
{
    /// <summary>Help text.</summary>
    public const string Usage =
        "Usage: Longhaul [--headless] [--frames N] [--seconds S] [--prefs FILE] [--log FILE] [--seed N] [--map FILE.png] [--help]";

    /// <summary>Run without a window.</summary>
    public bool Headless { get; private set; }

    /// <summary>Frames to run before exiting; 0 for no limit.</summary>
    public int Frames { get; private set; }

    /// <summary>Game seconds to run before exiting; 0 for no limit.</summary>
    public float Seconds { get; private set; }

    /// <summary>Preference file, or null for the default.</summary>
    public string? PrefsPath { get; private set; }

    /// <summary>Log file, or null.</summary>
    public string? LogPath { get; private set; }

    /// <summary>Random seed, or null.</summary>
    public int? Seed { get; private set; }

    /// <summary>Write the world map picture to this PNG file and exit, or null.</summary>
    public string? MapPath { get; private set; }

    /// <summary>Print usage and exit.</summary>
    public bool ShowHelp { get; private set; }

    /// <summary>Parses arguments; throws <see cref="ArgumentException"/> with a readable message on bad input.</summary>
    public static HostOptions Parse(IReadOnlyList<string> args)
    {
        var o = new HostOptions();
        for (var i = 0; i < args.Count; i++)
        {
            var a = args[i];
            string Next()
            {
                if (i + 1 >= args.Count)
                {
                    throw new ArgumentException($"Option {a} needs a value.");
                }
                return args[++i];
            }
            int NextInt()
            {
                var v = Next();
                if (!int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) || n < 0)
                {
                    throw new ArgumentException($"Option {a} needs a whole number, not '{v}'.");
                }
                return n;
            }
            switch (a)
            {
                case "--headless": o.Headless = true; break;
                case "--frames": o.Frames = NextInt(); break;
                case "--seconds":
                    var s = Next();
                    if (!float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var sec) || sec < 0)
                    {
                        throw new ArgumentException($"Option --seconds needs a number of seconds, not '{s}'.");
                    }
                    o.Seconds = sec;
                    break;
                case "--prefs": o.PrefsPath = Next(); break;
                case "--log": o.LogPath = Next(); break;
                case "--seed": o.Seed = NextInt(); break;
                case "--map": o.MapPath = Next(); break;
                case "--help" or "-h": o.ShowHelp = true; break;
                default: throw new ArgumentException($"Unknown option '{a}'.");
            }
        }
        return o;
    }
}

/// <summary>Runs the frame loop without a window, at a fixed step, and prints frame-time figures.</summary>
public static class HeadlessHost
{
    /// <summary>Runs until the frame or time limit; returns the process exit code.</summary>
    public static int Run(HostOptions options)
    {
        using var runtime = new Runtime(new RuntimeOptions
        {
            PreferencesPath = options.PrefsPath,
            LogPath = options.LogPath,
            Seed = options.Seed,
        });
        // The wallet and other static holders reach the store through this binding.
        GamePrefs.Bind(runtime);
        const float frame = 1f / 60f;
        var frames = options.Frames > 0 ? options.Frames
            : options.Seconds > 0 ? (int)MathF.Ceiling(options.Seconds / frame)
            : 600;
        var sw = Stopwatch.StartNew();
        for (var i = 0; i < frames; i++)
        {
            runtime.RunFrame(frame);
        }
        sw.Stop();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{frames} frames in {sw.Elapsed.TotalMilliseconds:F1} ms ({sw.Elapsed.TotalMilliseconds / frames:F3} ms per frame)"));
        return 0;
    }
}
