using System.Text.Json;

namespace Longhaul.Engine.Services;

/// <summary>
/// Usage events, kept on this machine only: one JSON line per event ({"time":…,"event":…,"parameter":…,"value":…})
/// appended to a file in the game's data folder, and only while <see cref="Consented"/> is true. Events logged
/// before consent are dropped, not kept for later. A file that cannot be written is reported once and the game goes on.
/// </summary>
public sealed class Analytics
{
    private readonly Log? log;
    private bool failed;

    /// <summary>Events go to <paramref name="path"/> (null keeps the last few in memory only, for tests).</summary>
    public Analytics(string? path, Log? log = null)
    {
        Path = path;
        this.log = log;
    }

    /// <summary>The file the events go to, or null.</summary>
    public string? Path { get; }

    /// <summary>Whether the player has agreed to the events being kept.</summary>
    public bool Consented { get; set; }

    /// <summary>The events written in this run, newest last (at most 200 kept); a number's value in invariant digits.</summary>
    public List<(string Name, string Parameter, string Value)> Recent { get; } = new();

    /// <summary>The default file: the game's data folder, then analytics.jsonl.</summary>
    public static string DefaultPath(string dataFolder) => System.IO.Path.Combine(dataFolder, "analytics.jsonl");

    /// <summary>Logs an event with one string parameter; nothing happens without consent.</summary>
    public void LogEvent(string name, string parameter, string value) => Write(name, parameter, value, value);

    /// <summary>Logs an event with one whole-number parameter (written as a JSON number); nothing happens without consent.</summary>
    public void LogEvent(string name, string parameter, int value) =>
        Write(name, parameter, value.ToString(System.Globalization.CultureInfo.InvariantCulture), value);

    private void Write(string name, string parameter, string value, object written)
    {
        if (!Consented)
        {
            return;
        }
        Recent.Add((name, parameter, value));
        if (Recent.Count > 200)
        {
            Recent.RemoveAt(0);
        }
        if (Path is null)
        {
            return;
        }
        var line = JsonSerializer.Serialize(new Dictionary<string, object>
        {
            ["time"] = DateTimeOffset.UtcNow.ToString("O", System.Globalization.CultureInfo.InvariantCulture),
            ["event"] = name,
            ["parameter"] = parameter,
            ["value"] = written,
        });
        try
        {
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(Path)!);
            File.AppendAllText(Path, line + "\n");
            failed = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (!failed)
            {
                failed = true;
                log?.Warning($"Usage events cannot be written to {Path}: {e.Message}");
            }
        }
    }
}
