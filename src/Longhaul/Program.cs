using System.Diagnostics;
using System.Globalization;
using Longhaul.Content;
using Longhaul.Desktop;
using Longhaul.Engine;
using Longhaul.Game;
using Longhaul.Game.Trip;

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
            try
            {
                Longhaul.Content.World.MapPicture.Write(Longhaul.Content.World.WorldLayout.Default, map);
                return 0;
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine($"Could not write the map picture to '{map}': {ex.Message}");
                return 1;
            }
        }
        if (options.Headless)
        {
            return HeadlessHost.Run(options);
        }
        // Checked before the runtime exists, so a machine without a display gets one line and no raylib crash.
        if (DisplayCheck.Problem() is { } problem)
        {
            Console.Error.WriteLine(problem);
            return 3;
        }
        using var runtime = CreateRuntime(options);
        if (!StartScene(runtime, options))
        {
            return 2;
        }
        if (options.AutoDrive)
        {
            return AutoDriveRun.Window(runtime, options);
        }
        return WindowHost.Run(runtime, new WindowOptions
        {
            Frames = options.Frames,
            Seconds = options.Seconds,
            ScreenshotPath = options.ScreenshotPath,
            Bench = options.Bench,
            FrameLog = options.FrameLog,
            AntiAliasing = options.AntiAliasing,
        }, host => Attach(runtime, host));
    }

    /// <summary>The window's sound, input and interface, and the pictures a watch of the trip takes.</summary>
    public static void Attach(Runtime runtime, WindowHost host)
    {
        HostParts.Attach(host);
        if (runtime.Services.Get<StopLook>() is { } look)
        {
            look.Shoot = host.Screenshot;
        }
    }

    /// <summary>A runtime with the options' preferences, log and seed, the game's bindings and every scene registered.</summary>
    public static Runtime CreateRuntime(HostOptions options)
    {
        var runtime = new Runtime(new RuntimeOptions
        {
            PreferencesPath = options.PrefsPath,
            LogPath = options.LogPath,
            Seed = options.RandomSeed,
            Repeatable = options.Headless,
        });
        if (options.RandomSeed is { } seed)
        {
            runtime.Log.Info($"Random seed {seed.ToString(CultureInfo.InvariantCulture)}.");
        }
        // The wallet and other static holders reach the store through this binding.
        GamePrefs.Bind(runtime);
        if (options.Quality is { } q)
        {
            // Held for the whole run: the trip's start-up applies the stored "Graphic", which must not undo it.
            runtime.Device.HoldQualityLevel(q);
        }
        if (options.Route is { } route)
        {
            RouteOption.Apply(runtime.Prefs, Longhaul.Content.World.WorldLayout.Default, route.Origin, route.Destination);
        }
        if (options.AutoDrive)
        {
            // The driving scene looks for this request when it is built and adds its autopilot.
            runtime.Services.Set(new AutoDriveRequest());
        }
        if (options.TimeOfDay is { } hours)
        {
            runtime.Services.Set(new Longhaul.Game.Ambience.TimeOfDayChoice(hours));
        }
        if (options.Camera is { } camera)
        {
            runtime.AddSystem(new CameraChoice(runtime, camera));
        }
        if (options.Look is { } look)
        {
            runtime.AddSystem(new TrafficLook(runtime, look, endWhenFramed: options.ScreenshotPath is not null));
        }
        if (options.Watch is { } watch)
        {
            var stopLook = new StopLook(runtime, watch, options.ScreenshotPath ?? "watch.png");
            runtime.AddSystem(stopLook);
            runtime.Services.Set(stopLook);
        }
        PlatformServices.Register(runtime, options);
        ContentRegistry.RegisterAll(runtime);
        if (options.FontPath is { } font)
        {
            Longhaul.Desktop.Ui.UiDrawer.FontFile = font;
        }
        if (options.View is { } view)
        {
            Longhaul.Content.World.TileScenes.PreviewViewpoint = view;
        }
        return runtime;
    }

    /// <summary>
    /// Starts loading the scene the options ask for (or the default); false with a message when there is none. The
    /// autopilot's runs start straight in the trip, on the stored route or the one the options name.
    /// </summary>
    public static bool StartScene(Runtime runtime, HostOptions options)
    {
        var requested = options.Scene ?? (options.AutoDrive ? Longhaul.Content.Play.PlayScene.Name : null);
        var name = ContentRegistry.StartScene(runtime, requested);
        if (name is null)
        {
            Console.Error.WriteLine(options.Scene is null
                ? "No scene is registered."
                : $"No scene '{options.Scene}'; the scenes are: {string.Join(", ", runtime.Scenes.Registered)}.");
            return false;
        }
        runtime.Scenes.Load(name);
        return true;
    }
}

/// <summary>Command-line options of the executable.</summary>
public sealed class HostOptions
{
    /// <summary>Help text.</summary>
    public const string Usage =
        """
        Usage: Longhaul [options]
          (no option)        open the game window (1280x720, resizable; F11 toggles full screen)
          --headless         run the frame loop without a window
          --scene NAME       start in a named scene (default "Menu", else "Play", else the first registered scene)
          --frames N         stop after N frames
          --seconds S        stop after S seconds
          --screenshot FILE  save the screen as PNG after the last frame (default 60 frames) and exit
          --bench            run uncapped and print frame-time median, p95, p99 and draw calls at exit
          --frame-log FILE   write one CSV row per window frame (times, draw calls, vertices, loading) at exit
          --antialiasing AA  smooth edges with none, fxaa or msaa whatever the quality level (for measuring)
          --quality N        graphics quality 0 (fastest) to 5 (fantastic)
          --prefs FILE       preference file (default: the user's data folder)
          --log FILE         also write the log to a file
          --seed N           seed of the random source (headless runs use 1 unless given one)
          --map FILE.png     write the world map picture and exit
          --autodrive        let the autopilot drive the trip (from the stored route) to the finish and print the finish line
          --route O D        drive from city O to city D (1 to 12) in this run, leaving the stored route as it is
          --time HOURS       start the day's clock at a time of day, 0 to 24 (hold N in the trip to hurry it)
          --camera MODE      start the driving camera in driver, follow, orbit or cinematic mode
          --watch SUBJECT    point the trip's camera at a job and picture its moments beside the --screenshot path:
                             boarding (passengers walking to the bus and seated), ferry (boarded, at sea, landed),
                             train (with --view train: barriers down, the train going by, barriers up)
          --look SUBJECT     point the trip's camera at the traffic: red (a queue at a red light), oncoming, trailer
                             (with --screenshot the run ends as soon as the subject is in view)
          --font FILE        TrueType font for the interface's letters (default: a sans-serif font of the system)
          --view NAME        where a terrain tile loaded on its own is seen from: city, country, hills, junction, sign, fuel, stop, cargo, ferry, crossing, train, field
          --help             this text
        """;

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

    /// <summary>The seed a headless run draws from when none is given, so that every such run repeats the last.</summary>
    public const int HeadlessSeed = 1;

    /// <summary>The seed of the run: the one given, the fixed one headless, else null (a new one each time).</summary>
    public int? RandomSeed => Seed ?? (Headless ? HeadlessSeed : null);

    /// <summary>Write the world map picture to this PNG file and exit, or null.</summary>
    public string? MapPath { get; private set; }

    /// <summary>Viewpoint of a terrain tile loaded on its own, or null for the city.</summary>
    public string? View { get; private set; }

    /// <summary>TrueType file for the interface's letters, or null for the system's.</summary>
    public string? FontPath { get; private set; }

    /// <summary>Print usage and exit.</summary>
    public bool ShowHelp { get; private set; }

    /// <summary>The scene to start in, or null for the default.</summary>
    public string? Scene { get; private set; }

    /// <summary>A PNG file to save the screen into after the last frame, or null.</summary>
    public string? ScreenshotPath { get; private set; }

    /// <summary>Print frame-time figures at exit.</summary>
    public bool Bench { get; private set; }

    /// <summary>Edge smoothing fixed for the run, or null for the quality level's.</summary>
    public Longhaul.Engine.Render.AntiAliasing? AntiAliasing { get; private set; }

    /// <summary>A CSV file for one row per window frame, or null.</summary>
    public string? FrameLog { get; private set; }

    /// <summary>The driving camera's mode at the start, or null for its own default.</summary>
    public Longhaul.Game.Cameras.Mode? Camera { get; private set; }

    /// <summary>What of the traffic the trip's camera frames, or null for the driving camera.</summary>
    public TrafficLookMode? Look { get; private set; }

    /// <summary>The job the trip's camera watches, or null.</summary>
    public StopLookMode? Watch { get; private set; }

    /// <summary>Let the autopilot drive the trip from the origin to the destination.</summary>
    public bool AutoDrive { get; private set; }

    /// <summary>The time of day a trip starts at, in hours, or null for the stored or authored one.</summary>
    public float? TimeOfDay { get; private set; }

    /// <summary>The route of this run (city numbers), or null for the stored route.</summary>
    public (int Origin, int Destination)? Route { get; private set; }

    /// <summary>Graphics quality level 0 … 5, or null for the stored or default level.</summary>
    public int? Quality { get; private set; }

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
                    if (!float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var sec) || !float.IsFinite(sec) || sec < 0)
                    {
                        throw new ArgumentException($"Option --seconds needs a number of seconds, not '{s}'.");
                    }
                    o.Seconds = sec;
                    break;
                case "--prefs": o.PrefsPath = Next(); break;
                case "--log": o.LogPath = Next(); break;
                case "--seed": o.Seed = NextInt(); break;
                case "--map": o.MapPath = Next(); break;
                case "--view":
                    var view = Next();
                    if (!Longhaul.Content.World.TileScenes.Viewpoints.Contains(view))
                    {
                        throw new ArgumentException($"Option --view needs one of {string.Join(", ", Longhaul.Content.World.TileScenes.Viewpoints)}, not '{view}'.");
                    }
                    o.View = view;
                    break;
                case "--font": o.FontPath = Next(); break;
                case "--help" or "-h": o.ShowHelp = true; break;
                case "--scene": o.Scene = Next(); break;
                case "--screenshot": o.ScreenshotPath = Next(); break;
                case "--bench": o.Bench = true; break;
                case "--frame-log": o.FrameLog = Next(); break;
                case "--antialiasing":
                    var aa = Next();
                    o.AntiAliasing = aa switch
                    {
                        "none" => Longhaul.Engine.Render.AntiAliasing.None,
                        "fxaa" => Longhaul.Engine.Render.AntiAliasing.Fxaa,
                        "msaa" => Longhaul.Engine.Render.AntiAliasing.Msaa4x,
                        _ => throw new ArgumentException($"Option --antialiasing needs none, fxaa or msaa, not '{aa}'."),
                    };
                    break;
                case "--autodrive": o.AutoDrive = true; break;
                case "--route":
                    var from = RouteOption.ParseCity(Next());
                    var to = RouteOption.ParseCity(Next());
                    if (from == to)
                    {
                        throw new ArgumentException($"Option --route needs two different cities, not {from} twice.");
                    }
                    o.Route = (from, to);
                    break;
                case "--camera": o.Camera = CameraChoice.Parse(Next()); break;
                case "--look": o.Look = TrafficLook.Parse(Next()); break;
                case "--watch": o.Watch = StopLook.Parse(Next()); break;
                case "--time":
                    var time = Next();
                    if (!float.TryParse(time, NumberStyles.Float, CultureInfo.InvariantCulture, out var hours) || hours is < 0 or > 24)
                    {
                        throw new ArgumentException($"Option --time needs a time of day in hours from 0 to 24 (such as 19.5), not '{time}'.");
                    }
                    o.TimeOfDay = hours % 24;
                    break;
                case "--quality":
                    var q = NextInt();
                    if (q > 5)
                    {
                        throw new ArgumentException($"Option --quality needs a level from 0 to 5, not {q}.");
                    }
                    o.Quality = q;
                    break;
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
        using var runtime = Program.CreateRuntime(options);
        if (!Program.StartScene(runtime, options))
        {
            return 2;
        }
        const float frame = 1f / 60f;
        if (options.AutoDrive)
        {
            return AutoDriveRun.Headless(runtime, options, frame);
        }
        var frames = options.Frames > 0 ? options.Frames
            : options.Seconds > 0 ? (int)MathF.Ceiling(options.Seconds / frame)
            : 600;
        var sw = Stopwatch.StartNew();
        for (var i = 0; i < frames; i++)
        {
            runtime.Scenes.WaitForWorkers(AutoDriveRun.WorkerWait);
            runtime.RunFrame(frame);
        }
        sw.Stop();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{frames} frames in {sw.Elapsed.TotalMilliseconds:F1} ms ({sw.Elapsed.TotalMilliseconds / frames:F3} ms per frame)"));
        return 0;
    }
}
