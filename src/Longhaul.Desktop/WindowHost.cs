using System.Diagnostics;
using System.Globalization;
using Longhaul.Desktop.Rendering;
using Longhaul.Engine;
using Raylib_cs;

namespace Longhaul.Desktop;

/// <summary>Options of the window host.</summary>
public sealed class WindowOptions
{
    /// <summary>Window width in pixels at start.</summary>
    public int Width { get; init; } = 1280;

    /// <summary>Window height in pixels at start.</summary>
    public int Height { get; init; } = 720;

    /// <summary>The window title.</summary>
    public string Title { get; init; } = "Longhaul";

    /// <summary>Frames to run before closing; 0 for no limit.</summary>
    public int Frames { get; init; }

    /// <summary>Real seconds to run before closing; 0 for no limit.</summary>
    public float Seconds { get; init; }

    /// <summary>A PNG file to save the screen into after the last frame, or null.</summary>
    public string? ScreenshotPath { get; init; }

    /// <summary>Run as fast as possible and print frame-time figures at exit.</summary>
    public bool Bench { get; init; }

    /// <summary>Open the window hidden (tests).</summary>
    public bool Hidden { get; init; }

    /// <summary>Edge smoothing fixed for the whole run whatever the quality level (for measuring the choices), or null.</summary>
    public Engine.Render.AntiAliasing? AntiAliasing { get; init; }

    /// <summary>A CSV file that gets one row per frame (times, draw calls, vertices, loading), or null.</summary>
    public string? FrameLog { get; init; }
}

/// <summary>Frame-time figures of a window run.</summary>
public sealed record FrameFigures(int Frames, double MedianMs, double P95Ms, double P99Ms, double MeanMs, int DrawCalls, long Triangles, int StaticBatches, string AntiAliasing, double SubmitMedianMs, double PresentMedianMs)
{
    /// <summary>The figures as one line.</summary>
    public override string ToString() => string.Create(CultureInfo.InvariantCulture,
        $"bench: {Frames} frames, frame time median {MedianMs:F2} ms, p95 {P95Ms:F2} ms, p99 {P99Ms:F2} ms, mean {MeanMs:F2} ms; " +
        $"{DrawCalls} draw calls, {Triangles} triangles in the last frame; {StaticBatches} static batches; anti-aliasing {AntiAliasing}; " +
        $"median drawing {SubmitMedianMs:F2} ms, finishing and presenting {PresentMedianMs:F2} ms");
}

/// <summary>
/// The desktop window on raylib: opens a resizable window, runs the runtime's frame loop at the target frame rate
/// with real frame times, and draws every camera, then the UI layer. F11 switches to a full-screen window and back.
/// </summary>
public sealed class WindowHost : IDisposable
{
    private readonly Runtime runtime;
    private readonly WindowOptions options;
    private readonly List<double> frameMs = new();
    private GpuResources? gpu;
    private SceneRenderer? renderer;
    private Rendering.BatchRing? batches;
    private int frame;
    private bool screenshotPending;
    private Engine.Render.AntiAliasing antiAliasing;

    private WindowHost(Runtime runtime, WindowOptions options)
    {
        this.runtime = runtime;
        this.options = options;
    }

    /// <summary>Called before each frame of the runtime (the input feeder reads raylib's input here).</summary>
    public event Action<WindowHost>? BeforeFrame;

    /// <summary>Called after each frame (audio playback follows the audio model here).</summary>
    public event Action<WindowHost>? AfterFrame;

    /// <summary>Draws the UI layer in screen space after every camera (the UI drawer hooks in here).</summary>
    public event Action<WindowHost>? DrawUi;

    /// <summary>Called once when the window closes, before GPU resources are freed.</summary>
    public event Action<WindowHost>? Closing;

    /// <summary>The runtime being shown.</summary>
    public Runtime Runtime => runtime;

    /// <summary>GPU copies of textures and meshes (the UI drawer resolves pictures and render textures here).</summary>
    public GpuResources Gpu => gpu ?? throw new InvalidOperationException("The window is not open.");

    /// <summary>Width of the window in pixels.</summary>
    public int ScreenWidth => Raylib.GetScreenWidth();

    /// <summary>Height of the window in pixels.</summary>
    public int ScreenHeight => Raylib.GetScreenHeight();

    /// <summary>Frames drawn so far.</summary>
    public int FrameCount => frame;

    /// <summary>Figures of the frames run so far (warm-up frames left out).</summary>
    public FrameFigures Figures()
    {
        var sorted = frameMs.Skip(Math.Min(30, frameMs.Count / 4)).OrderBy(x => x).ToArray();
        double At(double q) => sorted.Length == 0 ? 0 : sorted[Math.Clamp((int)Math.Ceiling(q * sorted.Length) - 1, 0, sorted.Length - 1)];
        static double Median(List<double> list) => list.Count == 0 ? 0 : list.OrderBy(x => x).ElementAt(list.Count / 2);
        return new FrameFigures(sorted.Length, At(0.5), At(0.95), At(0.99), sorted.Length == 0 ? 0 : sorted.Average(),
            renderer?.DrawCalls ?? 0, renderer?.Triangles ?? 0, renderer?.StaticBatchCount ?? 0, antiAliasing.ToString(),
            Median(submitMs), Median(presentMs));
    }

    /// <summary>
    /// Opens the window and runs until it is closed or a limit is reached; returns the exit code. Without a display it
    /// prints one line on the error stream and returns 3 before raylib is touched.
    /// </summary>
    public static int Run(Runtime runtime, WindowOptions options, Action<WindowHost>? configure = null)
    {
        var problem = DisplayCheck.Problem();
        if (problem is not null)
        {
            Console.Error.WriteLine(problem);
            return 3;
        }
        using var host = new WindowHost(runtime, options);
        // Frames come at the display's rate, the physics at 50 Hz: moving bodies are drawn between their steps.
        runtime.Physics.Interpolation = true;
        configure?.Invoke(host);
        return host.Loop();
    }

    private int Loop()
    {
        var quality = runtime.Render.Quality;
        antiAliasing = options.AntiAliasing ?? quality.AntiAliasing;
        var flags = ConfigFlags.ResizableWindow;
        if (antiAliasing == Engine.Render.AntiAliasing.Msaa4x)
        {
            flags |= ConfigFlags.Msaa4xHint;
        }
        if (options.Hidden)
        {
            flags |= ConfigFlags.HiddenWindow;
        }
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(options.Width, options.Height, options.Title);
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("The window could not be opened (no usable OpenGL 3.3 display).");
            return 3;
        }
        Raylib.SetWindowMinSize(320, 180);
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetTargetFPS(options.Bench ? 0 : Math.Max(0, runtime.Clock.TargetFrameRate));
        batches = new Rendering.BatchRing();
        gpu = new GpuResources(runtime.Log);
        gpu.BlendMipLevels = BlendsMipLevels(quality.Level);
        renderer = new SceneRenderer(runtime, gpu) { Fxaa = antiAliasing == Engine.Render.AntiAliasing.Fxaa };
        frameLog = options.FrameLog is { } logPath ? new FrameLog(logPath) : null;
        runtime.Device.QualityChanged += OnQualityChanged;
        runtime.Draw += OnDraw;
        runtime.Services.Set<Engine.Services.Clipboard>(new WindowClipboard());
        try
        {
            var frames = options.Frames > 0 ? options.Frames
                : options.ScreenshotPath is not null || options.Bench ? (options.Seconds > 0 ? 0 : 600)
                : 0;
            var clock = Stopwatch.StartNew();
            var last = clock.Elapsed.TotalSeconds;
            while (!Raylib.WindowShouldClose())
            {
                var now = clock.Elapsed.TotalSeconds;
                var dt = frame == 0 ? 1f / 60f : (float)(now - last);
                if (frame > 0)
                {
                    frameMs.Add(dt * 1000.0);
                }
                last = now;
                if (Raylib.IsKeyPressed(KeyboardKey.F11))
                {
                    ToggleFullscreen();
                }
                runtime.Render.ScreenWidth = Raylib.GetScreenWidth();
                runtime.Render.ScreenHeight = Raylib.GetScreenHeight();
                var lastFrame = (frames > 0 && frame + 1 >= frames) || (options.Seconds > 0 && now >= options.Seconds) || runtime.QuitRequested;
                screenshotPending = lastFrame && options.ScreenshotPath is not null;
                BeforeFrame?.Invoke(this);
                var frameStart = Stopwatch.GetTimestamp();
                lastSubmitMs = lastPresentMs = 0;
                runtime.RunFrame(dt);
                frameLog?.Row(frame, dt, Stopwatch.GetElapsedTime(frameStart).TotalMilliseconds, lastSubmitMs, lastPresentMs, renderer, runtime);
                AfterFrame?.Invoke(this);
                frame++;
                if (lastFrame)
                {
                    break;
                }
            }
            if (options.Bench)
            {
                Console.WriteLine(Figures().ToString());
            }
            frameLog?.Write(runtime.Log);
            return 0;
        }
        finally
        {
            runtime.Draw -= OnDraw;
            runtime.Device.QualityChanged -= OnQualityChanged;
            Closing?.Invoke(this);
        }
    }

    // Blending mipmap levels doubles the texture reads of a pixel: kept for the top levels only.
    private static bool BlendsMipLevels(int level) => level >= 4;

    // Multisampling is chosen when the window opens; the filter can be switched on and off at any time.
    private void OnQualityChanged(int level)
    {
        if (gpu is not null)
        {
            gpu.BlendMipLevels = BlendsMipLevels(level);
        }
        if (renderer is not null && antiAliasing != Engine.Render.AntiAliasing.Msaa4x && options.AntiAliasing is null)
        {
            antiAliasing = Engine.Render.QualityProfile.For(level).AntiAliasing == Engine.Render.AntiAliasing.None
                ? Engine.Render.AntiAliasing.None : Engine.Render.AntiAliasing.Fxaa;
            renderer.Fxaa = antiAliasing == Engine.Render.AntiAliasing.Fxaa;
        }
    }

    private void OnDraw()
    {
        var start = Stopwatch.GetTimestamp();
        Raylib.BeginDrawing();
        try
        {
            renderer!.DrawFrame();
            DrawUi?.Invoke(this);
            if (shotPending is { } shot)
            {
                SaveScreenshot(shot);
                shotPending = null;
            }
            if (screenshotPending)
            {
                SaveScreenshot(options.ScreenshotPath!);
                screenshotPending = false;
            }
        }
        finally
        {
            var submitted = Stopwatch.GetTimestamp();
            Raylib.EndDrawing();
            lastSubmitMs = Stopwatch.GetElapsedTime(start, submitted).TotalMilliseconds;
            lastPresentMs = Stopwatch.GetElapsedTime(submitted).TotalMilliseconds;
            if (frame > 0)
            {
                submitMs.Add(lastSubmitMs);
                presentMs.Add(lastPresentMs);
            }
        }
    }

    private readonly List<double> submitMs = new();
    private double lastSubmitMs, lastPresentMs;
    private FrameLog? frameLog;
    private readonly List<double> presentMs = new();

    private string? shotPending;

    /// <summary>Saves a picture of the next frame drawn (its interface included) under <paramref name="path"/>.</summary>
    public void Screenshot(string path) => shotPending = path;

    private void SaveScreenshot(string path)
    {
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(dir))
        {
            Directory.CreateDirectory(dir);
        }
        var img = Raylib.LoadImageFromScreen();
        var ok = Raylib.ExportImage(img, full);
        Raylib.UnloadImage(img);
        if (ok)
        {
            runtime.Log.Info($"Screenshot saved to {full}");
        }
        else
        {
            runtime.Log.Error($"Screenshot could not be saved to {full}");
        }
    }

    private int windowedWidth;
    private int windowedHeight;

    private void ToggleFullscreen()
    {
        // A borderless window the size of the monitor: no video-mode switch, quick to leave again.
        if (!Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode))
        {
            windowedWidth = Raylib.GetScreenWidth();
            windowedHeight = Raylib.GetScreenHeight();
            Raylib.ToggleBorderlessWindowed();
        }
        else
        {
            Raylib.ToggleBorderlessWindowed();
            if (windowedWidth > 0)
            {
                Raylib.SetWindowSize(windowedWidth, windowedHeight);
            }
        }
    }

    /// <inheritdoc/>
    public void Dispose()
    {
        renderer?.Dispose();
        gpu?.Dispose();
        batches?.Dispose();
        if (Raylib.IsWindowReady())
        {
            Raylib.CloseWindow();
        }
    }
}
