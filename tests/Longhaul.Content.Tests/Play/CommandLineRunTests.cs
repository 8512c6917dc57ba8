/*
 * Checks that options given on the command line act on one run and leave the stored preferences as
 * they were. Most tests write a known preferences file, start the game on it, and then compare the
 * file's bytes or single values. Where a second process matters, such as a locked file or a killed
 * run, the built game is started as a child process; the others use the host in this process. Each
 * test has a temporary directory of its own, deleted with its contents at the end.
 */
using System.Diagnostics;
using Longhaul.Engine.Storage;

namespace Longhaul.Content.Tests.Play;

/// <summary>Runs from the command line change values of their own run only, never the player's stored settings.</summary>
[Collection(PlaySceneCollection.Name)]
public sealed class CommandLineRunTests : IDisposable
{
    private readonly DirectoryInfo dir = Directory.CreateTempSubdirectory("longhaul-run-");

    private string PrefsPath => Path.Combine(dir.FullName, "prefs.json");

    public void Dispose() => dir.Delete(recursive: true);

    /// <summary>
    /// The store is closed before the file is read, so the returned bytes are the finished file and
    /// no lock remains when a game is started on it. Tests compare against these bytes, which
    /// catches even a rewrite that keeps the values.
    /// </summary>
    private byte[] StorePlayerSettings()
    {
        using (var store = PreferenceStore.Open(PrefsPath))
        {
            store.SetString("Setir", "Tilt");
            store.SetString("Graphic", "Fantastic");
            store.SetString("Traffic", "Low");
            store.SetString("Origin", "Satu");
            store.SetString("Destination", "Dua");
            store.SetInt("OriginID", 1);
            store.SetInt("DestinationID", 2);
            store.SetInt("Currency", 12345);
        }
        return File.ReadAllBytes(PrefsPath);
    }

    /// <summary>
    /// Runs the built Longhaul.dll with the dotnet host named in DOTNET_HOST_PATH if that file
    /// exists, or else with the dotnet found on the path. Arguments go through ArgumentList, so a
    /// directory name with spaces needs no quoting. The caller owns the returned process.
    /// </summary>
    private Process StartGame(params string[] options)
    {
        var app = Path.Combine(AppContext.BaseDirectory, "Longhaul.dll");
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host && File.Exists(host) ? host : "dotnet";
        var start = new ProcessStartInfo(dotnet) { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in new[] { app, "--headless", "--prefs", PrefsPath }.Concat(options))
        {
            start.ArgumentList.Add(a);
        }
        return Process.Start(start)!;
    }

    private async Task<(int Code, string Output)> RunGame(params string[] options)
    {
        using var game = StartGame(options);
        // Both streams are read from the start, before the wait. A child that fills a pipe nobody
        // empties would block and never exit.
        var output = game.StandardOutput.ReadToEndAsync();
        var errors = game.StandardError.ReadToEndAsync();
        // Fails with a timeout after 60 seconds instead of letting a stuck game hold up the test
        // run.
        await game.WaitForExitAsync().WaitAsync(TimeSpan.FromSeconds(60));
        return (game.ExitCode, await output + await errors);
    }

    // A second game on the same file, in a process of its own: it starts, says so, and writes nothing.
    [Fact]
    public async Task A_second_game_on_the_same_preferences_starts_from_memory_and_leaves_the_file_to_the_first()
    {
        var before = StorePlayerSettings();
        // Kept open while the game runs, so the game finds the file taken; the disposal at the end
        // of the block closes the store before the file is reopened below.
        using (var first = PreferenceStore.Open(PrefsPath))
        {
            var (code, output) = await RunGame("--frames", "10");
            Assert.True(code == 0, output);
            Assert.Contains("already running", output, StringComparison.Ordinal);
            Assert.Equal(before, File.ReadAllBytes(PrefsPath));
            // The first owner can still write after the second game has come and gone, and its
            // value is the one found in the file.
            first.SetInt("Currency", 999);
        }
        Assert.Equal(999, PreferenceStore.Open(PrefsPath).GetInt("Currency"));
    }

    // A file that once ended every start with an unhandled exception.
    [Fact]
    public async Task A_file_with_a_version_that_is_no_number_is_kept_aside_and_the_game_starts()
    {
        // The version is the text \"1\" where a number belongs, and the key and the value each
        // hold an unpaired surrogate escape, which is not a valid character.
        var content = "{\"format\":\"longhaul-preferences\",\"version\":\"1\",\"values\":{\"\\ud800x\":{\"string\":\"\\ud800x\"}}}"u8.ToArray();
        File.WriteAllBytes(PrefsPath, content);
        var (code, output) = await RunGame("--frames", "10");
        Assert.True(code == 0, output);
        Assert.Contains("unknown format version \"1\"", output, StringComparison.Ordinal);
        // Exactly one file must have been set aside, with the bytes unchanged, so nothing the
        // player had stored is lost.
        Assert.Equal(content, File.ReadAllBytes(Assert.Single(Directory.GetFiles(dir.FullName, "prefs.json.corrupt-*"))));
        Assert.Equal(4000, PreferenceStore.Open(PrefsPath).GetInt("Currency")); // a fresh store, saved
    }

    // The executable itself, killed once its autopilot holds its own control mode: nothing is left to put back.
    [Theory]
    [InlineData("KILL")]
    [InlineData("TERM")]
    public async Task A_killed_autodrive_run_leaves_the_stored_settings_as_they_were(string signal)
    {
        var before = StorePlayerSettings();
        using var game = StartGame("--autodrive", "--seconds", "600");
        // Completed from the output reader's thread when the autopilot reports that it drives. The
        // signal must not come earlier, or the run would end before the held control mode is in
        // use.
        var driving = new TaskCompletionSource();
        game.ErrorDataReceived += (_, e) =>
        {
            // Data is null when the stream ends, hence the null-conditional call compared with
            // true.
            if (e.Data?.Contains("The autopilot drives this trip", StringComparison.Ordinal) == true)
            {
                driving.TrySetResult();
            }
        };
        game.BeginErrorReadLine();
        // Standard output is redirected too, so it is drained although nobody looks at it; a full
        // pipe would stall the game.
        game.BeginOutputReadLine();
        try
        {
            await driving.Task.WaitAsync(TimeSpan.FromSeconds(60));
            // A few frames of driving, with the held mode in use, before the signal.
            await Task.Delay(300);
            // Sends the signal through the kill command, since Process.Kill offers no choice of
            // signal. This needs a system that has that command.
            using (var kill = Process.Start("kill", ["-" + signal, game.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)]))
            {
                kill.WaitForExit();
            }
            Assert.True(game.WaitForExit(TimeSpan.FromSeconds(20)), $"SIG{signal} did not end the run.");
        }
        finally
        {
            // Reached with a live process when the wait or an assertion has failed; the game is
            // then ended so that it does not drive on for its 600 seconds.
            if (!game.HasExited)
            {
                game.Kill(entireProcessTree: true);
            }
        }
        Assert.Equal(before, File.ReadAllBytes(PrefsPath));
    }

    [Fact]
    public void A_quality_option_holds_through_the_trip_start_up_that_applies_the_stored_level()
    {
        StorePlayerSettings();
        var options = HostOptions.Parse(["--headless", "--quality", "0", "--prefs", PrefsPath, "--scene", "Play"]);
        using var runtime = Program.CreateRuntime(options);
        Assert.True(Program.StartScene(runtime, options));
        for (var i = 0; i < 5; i++)
        {
            runtime.RunFrame(1f / 60f);
        }
        Assert.NotNull(runtime.Objects.FindWithTag("GameController"));
        // The stored level is Fantastic, so 0 here can only have come from the option, and the
        // stored text must still read Fantastic afterwards.
        Assert.Equal(0, runtime.Device.QualityLevel);
        Assert.Equal("Fantastic", runtime.Prefs.GetString("Graphic"));
    }

    [Theory]
    [InlineData("--seconds", "NaN", "--seconds needs a number of seconds, not 'NaN'")]
    [InlineData("--seconds", "Infinity", "not 'Infinity'")]
    [InlineData("--seconds", "-2", "not '-2'")]
    [InlineData("--view", "moon", "--view needs one of city, country, hills, junction, sign, fuel, stop, cargo, ferry, crossing, train, field, not 'moon'")]
    [InlineData("--quality", "6", "from 0 to 5")]
    public void A_bad_option_value_is_refused_with_a_message_and_exit_code_2(string option, string value, string message)
    {
        var error = Assert.Throws<ArgumentException>(() => HostOptions.Parse(["--headless", option, value]));
        Assert.Contains(message, error.Message, StringComparison.Ordinal);
        // The error stream belongs to the whole process. It is silenced for the expected message
        // and put back in the finally block, even if the assertion fails.
        var console = Console.Error;
        try
        {
            Console.SetError(TextWriter.Null);
            Assert.Equal(2, Program.Main(["--headless", option, value, "--prefs", PrefsPath]));
        }
        finally
        {
            Console.SetError(console);
        }
        Assert.False(File.Exists(PrefsPath)); // refused before anything was opened
    }
}
