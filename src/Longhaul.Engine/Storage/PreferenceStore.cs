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
/// A file that cannot be read is moved aside, never overwritten, and the store starts empty.
/// <para>
/// Above the stored values sits the run layer: values that hold for this process only, set by the host for a
/// command-line run (the autopilot's control mode, a route or a quality given as options). Every read answers from
/// the run layer first; a set or delete of a key held in the run layer changes only the run layer; nothing in it is
/// ever written to the file. So a run that is killed at any moment leaves the player's stored settings exactly as
/// they were, with nothing to put back. Keys not held in the run layer read and write the stored values as usual.
/// </para>
/// </summary>
public sealed class PreferenceStore : IFrameSystem, IDisposable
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
    private readonly ArrayBufferWriter<byte> buffer = new(16 * 1024);
    private readonly List<string> sortedKeys = new();
    private bool writeFailing;
    private bool writeBlocked;

    private PreferenceStore(string? path, Log? log)
    {
        Path = path;
        this.log = log;
    }

    /// <summary>The file the store lives in; null for a store kept in memory only.</summary>
    public string? Path { get; }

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
    public static PreferenceStore InMemory() => new(null, null);

    /// <summary>Opens (loads) the store in a file; a missing file gives an empty store, an unreadable one is moved aside.</summary>
    public static PreferenceStore Open(string path, Log? log = null)
    {
        var store = new PreferenceStore(System.IO.Path.GetFullPath(path), log);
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
        foreach (var key in runValues.Keys)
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

    /// <summary>Writes the store now when something changed (the frame loop does this at the end of every frame).</summary>
    public void Flush()
    {
        if (!IsDirty)
        {
            return;
        }
        if (Path is null)
        {
            IsDirty = false;
            return;
        }
        if (writeBlocked)
        {
            return;
        }
        Write(Path);
    }

    void IFrameSystem.EndFrame() => Flush();

    /// <summary>Writes what is still unsaved.</summary>
    public void Dispose() => Flush();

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

    private void Write(string path)
    {
        var temp = path + ".tmp";
        try
        {
            Serialize();
            var dir = System.IO.Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(dir))
            {
                Directory.CreateDirectory(dir);
            }
            // Write the new store beside the old one, force it to disk, then rename over: the rename is the commit.
            using (var file = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None, 1, FileOptions.None))
            {
                file.Write(buffer.WrittenSpan);
                file.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true);
            IsDirty = false;
            WriteCount++;
            if (writeFailing)
            {
                writeFailing = false;
                log?.Info($"Preferences saved to '{path}' again.");
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            // Stay dirty and try again next frame; say so once per run of failures.
            if (!writeFailing)
            {
                writeFailing = true;
                log?.Warning($"Preferences cannot be saved to '{path}': {ex.Message}");
            }
            TryDelete(temp);
        }
    }

    private void Serialize()
    {
        buffer.ResetWrittenCount();
        sortedKeys.Clear();
        sortedKeys.AddRange(values.Keys);
        sortedKeys.Sort(StringComparer.Ordinal);
        using var w = new Utf8JsonWriter(buffer, WriterOptions);
        w.WriteStartObject();
        w.WriteString("format", FormatName);
        w.WriteNumber("version", FormatVersion);
        w.WriteStartObject("values");
        foreach (var key in sortedKeys)
        {
            var v = values[key];
            w.WriteStartObject(key);
            switch (v.Kind)
            {
                case PreferenceKind.Int:
                    w.WriteNumber("int", v.Int);
                    break;
                case PreferenceKind.Float when float.IsFinite(v.Float):
                    w.WriteNumber("float", v.Float);
                    break;
                case PreferenceKind.Float:
                    // JSON has no NaN or infinity; keep them as their names.
                    w.WriteString("float", v.Float.ToString(CultureInfo.InvariantCulture));
                    break;
                default:
                    w.WriteString("string", v.String);
                    break;
            }
            w.WriteEndObject();
        }
        w.WriteEndObject();
        w.WriteEndObject();
        w.Flush();
        buffer.Write("\n"u8);
    }

    private void Load()
    {
        var path = Path!;
        byte[] bytes;
        try
        {
            if (!File.Exists(path))
            {
                return;
            }
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            MoveAside(path, $"cannot be read ({ex.Message})");
            return;
        }
        if (!TryParse(bytes, values, out var problem))
        {
            values.Clear();
            MoveAside(path, problem);
        }
    }

    private void MoveAside(string path, string problem)
    {
        var stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var aside = $"{path}.corrupt-{stamp}";
        for (var n = 1; File.Exists(aside); n++)
        {
            aside = $"{path}.corrupt-{stamp}-{n}";
        }
        try
        {
            File.Move(path, aside);
            log?.Warning($"Preferences file '{path}' {problem}; kept as '{aside}', starting with empty preferences.");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // The bad file must never be overwritten in place, so this run keeps its preferences in memory.
            writeBlocked = true;
            log?.Warning($"Preferences file '{path}' {problem} and cannot be moved aside ({ex.Message}); starting with empty preferences that are not saved.");
        }
    }

    // Strict: any part that is not what this store writes makes the whole file unreadable.
    private static bool TryParse(byte[] bytes, Dictionary<string, Value> into, out string problem)
    {
        ReadOnlySpan<byte> span = bytes;
        if (span.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF]))
        {
            span = span[3..];
        }
        if (span.Trim(" \t\r\n"u8).IsEmpty)
        {
            problem = "is empty";
            return false;
        }
        try
        {
            using var doc = JsonDocument.Parse(span.ToArray(), new JsonDocumentOptions { AllowTrailingCommas = false, CommentHandling = JsonCommentHandling.Skip });
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("values", out var list) || list.ValueKind != JsonValueKind.Object)
            {
                problem = "is not a preferences file (no \"values\" object)";
                return false;
            }
            if (root.TryGetProperty("version", out var version) && (!version.TryGetInt32(out var ver) || ver > FormatVersion))
            {
                problem = $"has an unknown format version {version}";
                return false;
            }
            foreach (var entry in list.EnumerateObject())
            {
                if (!TryValue(entry.Value, out var value))
                {
                    problem = $"has a value of the wrong type under \"{entry.Name}\"";
                    return false;
                }
                into[entry.Name] = value;
            }
        }
        catch (JsonException ex)
        {
            problem = $"is not valid JSON ({ex.Message})";
            return false;
        }
        catch (DecoderFallbackException ex)
        {
            problem = $"is not valid text ({ex.Message})";
            return false;
        }
        problem = "";
        return true;
    }

    private static bool TryValue(JsonElement e, out Value value)
    {
        value = default;
        if (e.ValueKind != JsonValueKind.Object)
        {
            return false;
        }
        using var props = e.EnumerateObject();
        if (!props.MoveNext())
        {
            return false;
        }
        var p = props.Current;
        if (props.MoveNext())
        {
            return false;
        }
        switch (p.Name)
        {
            case "int" when p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetInt32(out var i):
                value = new Value(PreferenceKind.Int, i, 0, null);
                return true;
            case "float" when p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetSingle(out var f) && float.IsFinite(f):
                value = new Value(PreferenceKind.Float, 0, f, null);
                return true;
            case "float" when p.Value.ValueKind == JsonValueKind.String
                && p.Value.GetString() is "NaN" or "Infinity" or "-Infinity":
                value = new Value(PreferenceKind.Float, 0, float.Parse(p.Value.GetString()!, CultureInfo.InvariantCulture), null);
                return true;
            case "string" when p.Value.ValueKind == JsonValueKind.String:
                value = new Value(PreferenceKind.String, 0, 0, p.Value.GetString()!);
                return true;
            default:
                return false;
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            if (File.Exists(path))
            {
                File.Delete(path);
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // A leftover temporary file is harmless: it is never loaded and the next write replaces it.
        }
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
