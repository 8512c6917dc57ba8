using System.Diagnostics;
using System.Text;
using Raylib_cs;

namespace Longhaul.Desktop.Tests.Window;

/// <summary>A screenshot of the game window: RGB bytes, row 0 at the top as the file stores them.</summary>
internal sealed class Screenshot
{
    private readonly byte[] rgb;

    public Screenshot(int width, int height, byte[] rgb)
    {
        Width = width;
        Height = height;
        this.rgb = rgb;
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>The colour at (x from the left, y from the bottom), in 0 … 1, the way the engine counts pixels.</summary>
    public (float R, float G, float B) At(int x, int yUp)
    {
        var y = Height - 1 - yUp;
        Assert.InRange(x, 0, Width - 1);
        Assert.InRange(y, 0, Height - 1);
        var i = (y * Width + x) * 3;
        return (rgb[i] / 255f, rgb[i + 1] / 255f, rgb[i + 2] / 255f);
    }

    /// <summary>The mean colour of the (2r+1)² pixels around a point, so one stray pixel of an edge does not decide.</summary>
    public (float R, float G, float B) Around(int x, int yUp, int r = 3)
    {
        float sr = 0, sg = 0, sb = 0;
        var n = 0;
        for (var dy = -r; dy <= r; dy++)
        {
            for (var dx = -r; dx <= r; dx++)
            {
                var (cr, cg, cb) = At(x + dx, yUp + dy);
                sr += cr;
                sg += cg;
                sb += cb;
                n++;
            }
        }
        return (sr / n, sg / n, sb / n);
    }

    public static Screenshot Load(string path)
    {
        var image = Raylib.LoadImage(path);
        try
        {
            Assert.True(image.Width > 0 && image.Height > 0, $"The screenshot {path} cannot be decoded.");
            var rgb = new byte[image.Width * image.Height * 3];
            for (var y = 0; y < image.Height; y++)
            {
                for (var x = 0; x < image.Width; x++)
                {
                    var c = Raylib.GetImageColor(image, x, y);
                    var i = (y * image.Width + x) * 3;
                    rgb[i] = c.R;
                    rgb[i + 1] = c.G;
                    rgb[i + 2] = c.B;
                }
            }
            return new Screenshot(image.Width, image.Height, rgb);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}

/// <summary>Starts the built game in a window (under its own Xvfb when xvfb-run is installed) and takes a screenshot.</summary>
internal static class AppWindow
{
    /// <summary>The path of xvfb-run, or null when it is not installed.</summary>
    public static string? XvfbRun { get; } = FindOnPath("xvfb-run");

    /// <summary>Runs the game on <paramref name="scene"/> for <paramref name="frames"/> frames (with any further options) and returns its last screen and what it printed.</summary>
    public static (Screenshot Shot, string Output) Shoot(string scene, int frames, params string[] options)
    {
        var dir = Directory.CreateTempSubdirectory("longhaul-window-");
        try
        {
            var shot = Path.Combine(dir.FullName, scene + ".png");
            var app = Path.Combine(AppContext.BaseDirectory, "Longhaul.dll");
            Assert.True(File.Exists(app), $"The game is not built next to the tests: {app} is missing.");
            var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host && File.Exists(host) ? host : "dotnet";
            string[] game =
            [
                dotnet, app, "--scene", scene, "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture),
                "--screenshot", shot, "--prefs", Path.Combine(dir.FullName, "prefs.json"), .. options,
            ];
            // Several test runs may share this machine, and two xvfb-run -a started together can pick the same server
            // number and lose it to each other; a server number of our own and a few tries make that harmless.
            // A machine where no server starts at all still fails, on the last try.
            const int tries = 3;
            string output;
            for (var attempt = 1; ; attempt++)
            {
                (var code, output, var how) = Run(game, frames);
                var noDisplay = code == 3 || output.Contains("Failed to open display", StringComparison.Ordinal);
                if (noDisplay && XvfbRun is not null && attempt < tries)
                {
                    continue;
                }
                Assert.True(code == 0, $"The game {how} exited with code {code}{(noDisplay ? " (no window could be opened)" : "")}. Output:\n{output}");
                Assert.True(File.Exists(shot), $"The game {how} saved no screenshot. Output:\n{output}");
                break;
            }
            return (Screenshot.Load(shot), output);
        }
        finally
        {
            dir.Delete(true);
        }
    }

    private static (int Code, string Output, string How) Run(string[] game, int frames)
    {
        var start = new ProcessStartInfo
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        string how;
        if (XvfbRun is { } xvfb)
        {
            // Our own server of a known size, whatever DISPLAY says: the pixels checked depend on it.
            start.FileName = xvfb;
            var server = Random.Shared.Next(200, 30000).ToString(System.Globalization.CultureInfo.InvariantCulture);
            foreach (var a in new[] { "-a", "-n", server, "-s", "-screen 0 1280x720x24" })
            {
                start.ArgumentList.Add(a);
            }
            foreach (var a in game)
            {
                start.ArgumentList.Add(a);
            }
            how = "under xvfb-run";
        }
        else
        {
            start.FileName = game[0];
            foreach (var a in game[1..])
            {
                start.ArgumentList.Add(a);
            }
            how = $"on DISPLAY '{Environment.GetEnvironmentVariable("DISPLAY")}'";
        }

        using var process = Process.Start(start) ?? throw new InvalidOperationException($"{start.FileName} could not be started.");
        var output = new StringBuilder();
        process.OutputDataReceived += (_, e) => { lock (output) { output.AppendLine(e.Data); } };
        process.ErrorDataReceived += (_, e) => { lock (output) { output.AppendLine(e.Data); } };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        if (!process.WaitForExit(TimeSpan.FromMinutes(2)))
        {
            process.Kill(entireProcessTree: true);
            Assert.Fail($"The game {how} did not finish {frames} frames within two minutes. Output:\n{output}");
        }
        process.WaitForExit();
        lock (output)
        {
            return (process.ExitCode, output.ToString(), how);
        }
    }

    private static string? FindOnPath(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            var path = Path.Combine(dir, name);
            if (File.Exists(path))
            {
                return path;
            }
        }
        return null;
    }
}
