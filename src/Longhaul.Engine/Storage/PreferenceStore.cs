using System.Buffers;
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Longhaul.Engine.Storage;

/// <summary>The kind of a stored preference value.</summary>
public enum PreferenceKind
{
    /// <summary>A 32-bit signed integer.</summary>
    Int,

    /// <summary>A 32-bit float.</summary>
    Float,

    /// <summary>A string.</summary>
    String,
}

/// <summary>
/// Everything the game keeps between runs: a flat map from case-sensitive keys to 32-bit integers,
/// 32-bit floats or strings, kept in one human-readable JSON file. A change is written by the end of the
/// frame it was made in, as a new file renamed over the old one, so a crash leaves the old or the new store.
/// One process owns a file at a time (a lock file beside it); a second one reads it and keeps its own changes in
/// memory. A file that cannot be parsed is kept aside under another name and the store starts empty; an entry that is
/// malformed on its own is dropped and the rest kept; a file that cannot be read right now is left untouched.
/// <para>
/// Above the stored values sits the run layer: values that hold for this process only, set by the host for a
/// command-line run (the autopilot's control mode, a route or a quality given as options). Every read answers from
/// the run layer first; a set or delete of a key held in the run layer changes only the run layer; nothing in it is
/// ever written to the file. So a run that is killed at any moment leaves the player's stored settings exactly as
/// they were, with nothing to put back. Keys not held in the run layer read and write the stored values as usual.
/// </para>
/// </summary>
public sealed partial class PreferenceStore : IFrameSystem, IDisposable
{
    /// <summary>Name of the file in the user's data folder.</summary>
    public const string DefaultFileName = "prefs.json";

    private const string FormatName = "longhaul-preferences";
    private const int FormatVersion = 1;

    private static readonly JsonWriterOptions WriterOptions = new() { Indented = true, Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    private readonly Dictionary<string, Value> values = new(StringComparer.Ordinal);

    // The run layer: a key held here answers every read and takes every write; null means "absent for this run".
    private readonly Dictionary<string, Value?> runValues = new(StringComparer.Ordinal);
    private readonly Log? log;
    private readonly TimeProvider time;

    private PreferenceStore(string? path, Log? log, TimeProvider? time)
    {
        Path = path;
        this.log = log;
        this.time = time ?? TimeProvider.System;
    }

    /// <summary>The file the store lives in, as it was named; null for a store kept in memory only.</summary>
    public string? Path { get; }

    /// <summary>True when this run keeps its changes in memory only (the file belongs to another process, or could not be read).</summary>
    public bool IsReadOnly => readOnlyReason is not null;

    /// <summary>True when a change waits to be written.</summary>
    public bool IsDirty { get; private set; }

    /// <summary>Number of times the file has been written (for tests and figures).</summary>
    public int WriteCount { get; private set; }

    /// <summary>Number of keys stored in the file (the run layer not counted).</summary>
    public int Count => values.Count;

    /// <summary>The keys stored in the file (the run layer not counted), in no particular order.</summary>
    public IEnumerable<string> Keys => values.Keys;

    /// <summary>The default file: the user's data folder, then Longhaul/prefs.json.</summary>
    public static string DefaultPath
    {
        get
        {
            var data = Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData, Environment.SpecialFolderOption.DoNotVerify);
            if (string.IsNullOrEmpty(data))
            {
                data = Environment.CurrentDirectory;
            }
            return System.IO.Path.Combine(data, "Longhaul", DefaultFileName);
        }
    }

    /// <summary>A store kept in memory only; nothing touches the disk.</summary>
    public static PreferenceStore InMemory() => new(null, null, null);

    /// <summary>Opens (locks and loads) the store in a file; a missing file gives an empty store.</summary>
    /// <param name="path">The file.</param>
    /// <param name="log">Where warnings go.</param>
    /// <param name="time">The clock the back-off of failing saves counts on (tests pass their own).</param>
    public static PreferenceStore Open(string path, Log? log = null, TimeProvider? time = null)
    {
        var store = new PreferenceStore(System.IO.Path.GetFullPath(path), log, time);
        store.Load();
        return store;
    }

    /// <summary>The store a runtime's options ask for.</summary>
    public static PreferenceStore Open(RuntimeOptions options, Log? log = null) =>
        options.InMemoryPreferences ? InMemory() : Open(options.PreferencesPath ?? DefaultPath, log);

    /// <summary>The stored integer, or 0 when the key holds no integer.</summary>
    public int GetInt(string key) => GetInt(key, 0);

    /// <summary>The stored integer, or <paramref name="fallback"/> when the key holds no integer.</summary>
    public int GetInt(string key, int fallback) =>
        TryRead(key, out var v) && v.Kind == PreferenceKind.Int ? v.Int : fallback;

    /// <summary>The stored float, or 0 when the key holds no float.</summary>
    public float GetFloat(string key) =>
        TryRead(key, out var v) && v.Kind == PreferenceKind.Float ? v.Float : 0f;

    /// <summary>The stored string, or the empty string when the key holds no string.</summary>
    public string GetString(string key) =>
        TryRead(key, out var v) && v.Kind == PreferenceKind.String ? v.String! : "";

    /// <summary>Stores an integer, replacing any value under the key.</summary>
    public void SetInt(string key, int value) => Set(key, new Value(PreferenceKind.Int, value, 0, null));

    /// <summary>Stores a float, replacing any value under the key.</summary>
    public void SetFloat(string key, float value) => Set(key, new Value(PreferenceKind.Float, 0, value, null));

    /// <summary>Stores a string (null counts as empty), replacing any value under the key.</summary>
    public void SetString(string key, string? value) => Set(key, new Value(PreferenceKind.String, 0, 0, value ?? ""));

    /// <summary>True when a float is stored under the key.</summary>
    public bool HasFloat(string key) => TryRead(key, out var v) && v.Kind == PreferenceKind.Float;

    /// <summary>True when a value of any kind is stored under the key.</summary>
    public bool HasKey(string key) => TryRead(key, out _);

    /// <summary>Removes the key; nothing happens when it is absent.</summary>
    public void DeleteKey(string key)
    {
        if (runValues.ContainsKey(Checked(key)))
        {
            runValues[key] = null;
        }
        else if (values.Remove(key))
        {
            IsDirty = true;
        }
    }

    /// <summary>Removes every key (the keys of the run layer become absent for this run).</summary>
    public void DeleteAll()
    {
        foreach (var key in runValues.Keys.ToArray())
        {
            runValues[key] = null;
        }
        if (values.Count > 0)
        {
            values.Clear();
            IsDirty = true;
        }
    }

    /// <summary>The kind stored under a key, or null when it is absent.</summary>
    public PreferenceKind? KindOf(string key) => TryRead(key, out var v) ? v.Kind : null;

    /// <summary>Holds an integer under the key for this run only: reads see it, writes of the key stay in the run, the file never does.</summary>
    public void OverrideInt(string key, int value) => runValues[Checked(key)] = new Value(PreferenceKind.Int, value, 0, null);

    /// <summary>Holds a float under the key for this run only (see <see cref="OverrideInt"/>).</summary>
    public void OverrideFloat(string key, float value) => runValues[Checked(key)] = new Value(PreferenceKind.Float, 0, value, null);

    /// <summary>Holds a string under the key for this run only (see <see cref="OverrideInt"/>).</summary>
    public void OverrideString(string key, string? value) => runValues[Checked(key)] = new Value(PreferenceKind.String, 0, 0, value ?? "");

    /// <summary>True when the key is held in the run layer, whatever the file stores under it.</summary>
    public bool IsOverridden(string key) => runValues.ContainsKey(Checked(key));

    /// <summary>The keys held in the run layer.</summary>
    public IEnumerable<string> OverriddenKeys => runValues.Keys;

    /// <summary>Writes the store now when something changed, even while failed saves are backing off (hosts call this at exit).</summary>
    public void Flush()
    {
        if (IsDirty)
        {
            Save();
        }
    }

    // Once a frame: a save that failed is tried again only after the back-off, not every frame.
    void IFrameSystem.EndFrame()
    {
        if (IsDirty && time.GetTimestamp() >= retryAt)
        {
            Save();
        }
    }

    /// <summary>Writes what is still unsaved and lets another process have the file.</summary>
    public void Dispose()
    {
        Flush();
        ReleaseLock();
    }

    private static string Checked(string key) => key ?? throw new ArgumentNullException(nameof(key));

    private bool TryRead(string key, out Value value)
    {
        if (runValues.TryGetValue(Checked(key), out var held))
        {
            value = held.GetValueOrDefault();
            return held.HasValue;
        }
        return values.TryGetValue(key, out value);
    }

    private void Set(string key, Value value)
    {
        if (runValues.ContainsKey(Checked(key)))
        {
            runValues[key] = value;
            return;
        }
        if (values.TryGetValue(key, out var old) && old.SameAs(value))
        {
            return;
        }
        values[key] = value;
        IsDirty = true;
    }

    private readonly record struct Value(PreferenceKind Kind, int Int, float Float, string? String)
    {
        // Bit equality for floats, so NaN equals NaN and −0 differs from 0.
        public bool SameAs(Value other) => Kind == other.Kind && Kind switch
        {
            PreferenceKind.Int => Int == other.Int,
            PreferenceKind.Float => BitConverter.SingleToInt32Bits(Float) == BitConverter.SingleToInt32Bits(other.Float),
            _ => string.Equals(String, other.String, StringComparison.Ordinal),
        };
    }
}
