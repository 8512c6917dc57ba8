/*
 * Wraps a Runtime for tests: console logging is off and written log lines go into Lines, from
 * which Warnings and Errors filter anew on each enumeration.
 */
using Longhaul.Engine;

namespace Longhaul.Engine.Tests;

/// <summary>A quiet runtime with in-memory preferences and the log lines collected.</summary>
internal sealed class TestRuntime : IDisposable
{
    public TestRuntime(int seed = 1, string? prefsPath = null)
    {
        Runtime = new Runtime(new RuntimeOptions
        {
            LogToConsole = false,
            InMemoryPreferences = prefsPath is null,
            PreferencesPath = prefsPath,
            Seed = seed,
        });
        // Hooked once the Runtime exists, so lines written while it is being constructed are not
        // in Lines.
        Runtime.Log.Written += (level, text) => Lines.Add((level, text));
    }

    public Runtime Runtime { get; }

    public List<(LogLevel Level, string Text)> Lines { get; } = new();

    public IEnumerable<string> Warnings => Lines.Where(l => l.Level == LogLevel.Warning).Select(l => l.Text);

    public IEnumerable<string> Errors => Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Text);

    public void Dispose() => Runtime.Dispose();
}
