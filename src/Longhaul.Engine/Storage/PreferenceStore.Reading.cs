using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;
using System.Text.Json;

namespace Longhaul.Engine.Storage;

public sealed partial class PreferenceStore
{
    /// <summary>Tries at reading a file that cannot be read right now (locked, permissions) before the run goes on from memory.</summary>
    public const int ReadTries = 5;

    private static readonly TimeSpan ReadRetryPause = TimeSpan.FromMilliseconds(100);

    // Why this run keeps its changes in memory; null while it saves to the file.
    private string? readOnlyReason;

    private void Load()
    {
        var path = Path!;
        if (Directory.Exists(path))
        {
            KeepInMemory($"Preferences path '{path}' is a folder, not a file; this run keeps its preferences in memory and saves nothing.");
            return;
        }
        target = FinalTarget(path);
        // Without the lock the file is still read: a second start shows the player's progress, it only never writes it.
        if (TakeLock())
        {
            RemoveLeftoverTempFiles();
        }

        var bytes = ReadWithRetries(target, out var readProblem);
        if (readProblem is not null)
        {
            // Never replaced: the file is probably fine, this process just cannot have it now.
            KeepInMemory($"Preferences file '{path}' cannot be read ({readProblem}); it is left untouched and this run keeps its preferences in memory, saving nothing.");
            return;
        }
        if (bytes is null)
        {
            return;
        }

        var dropped = new List<(string Key, string Problem)>();
        if (!TryParse(bytes, values, dropped, out var problem))
        {
            values.Clear();
            SetAside(path, problem);
            return;
        }
        if (dropped.Count == 0)
        {
            return;
        }
        var aside = IsReadOnly ? null : CopyAside();
        var kept = aside is null ? "" : $"; the file as it was is kept as '{aside}'";
        foreach (var (key, why) in dropped)
        {
            log?.Warning($"Preferences entry \"{key}\" in '{path}' {why}; it is dropped and every other entry kept{kept}.");
        }
        // The mended store replaces the damaged file at the first save.
        IsDirty = !IsReadOnly;
    }

    private void KeepInMemory(string warning)
    {
        readOnlyReason ??= warning;
        log?.Warning(warning);
    }

    // The file a symbolic link points to (through every link), so a save replaces the file, not the link.
    private static string FinalTarget(string path)
    {
        try
        {
            var info = new FileInfo(path);
            if (info.LinkTarget is not null && info.ResolveLinkTarget(returnFinalTarget: true) is { } final)
            {
                return final.FullName;
            }
        }
        catch (IOException)
        {
            // A loop of links or a link that cannot be followed: the path itself is read and written.
        }
        return path;
    }

    private byte[]? ReadWithRetries(string path, out string? problem)
    {
        for (var attempt = 1; ; attempt++)
        {
            try
            {
                problem = null;
                return File.ReadAllBytes(path);
            }
            catch (Exception ex) when (ex is FileNotFoundException or DirectoryNotFoundException)
            {
                problem = null;
                return null;
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                if (attempt >= ReadTries)
                {
                    problem = ex.Message;
                    return null;
                }
                Thread.Sleep(ReadRetryPause);
            }
        }
    }

    private void SetAside(string path, string problem)
    {
        if (IsReadOnly)
        {
            // The file belongs to the process that holds the lock (or cannot be had now): it is not ours to move.
            log?.Warning($"Preferences file '{path}' {problem}; this run starts with empty preferences in memory and leaves the file alone.");
            return;
        }
        var aside = AsideName();
        try
        {
            File.Move(target!, aside);
            log?.Warning($"Preferences file '{path}' {problem}; kept as '{aside}', starting with empty preferences.");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // The bad file must never be overwritten in place, so this run keeps its preferences in memory.
            KeepInMemory($"Preferences file '{path}' {problem} and cannot be moved aside ({ex.Message}); starting with empty preferences that are not saved.");
        }
    }

    // A copy of a file whose damaged entries are dropped, before the mended store replaces it; null when that fails.
    private string? CopyAside()
    {
        var aside = AsideName();
        try
        {
            File.Copy(target!, aside);
            return aside;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            KeepInMemory($"Preferences file '{Path}' has damaged entries and cannot be copied aside ({ex.Message}); this run keeps its preferences in memory so the file stays as it is.");
            return null;
        }
    }

    private string AsideName()
    {
        var stamp = time.GetLocalNow().ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var aside = $"{target}.corrupt-{stamp}";
        for (var n = 1; File.Exists(aside); n++)
        {
            aside = $"{target}.corrupt-{stamp}-{n}";
        }
        return aside;
    }

    // The file as a whole must be this store's JSON; each entry is then taken or dropped on its own.
    private static bool TryParse(byte[] bytes, Dictionary<string, Value> into, List<(string Key, string Problem)> dropped, out string problem)
    {
        ReadOnlyMemory<byte> text = bytes;
        if (text.Span.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF]))
        {
            text = text[3..];
        }
        if (text.Span.Trim(" \t\r\n"u8).IsEmpty)
        {
            problem = "is empty";
            return false;
        }
        try
        {
            using var doc = JsonDocument.Parse(text, new JsonDocumentOptions { AllowTrailingCommas = false, CommentHandling = JsonCommentHandling.Skip });
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("values", out var list) || list.ValueKind != JsonValueKind.Object)
            {
                problem = "is not a preferences file (no \"values\" object)";
                return false;
            }
            if (root.TryGetProperty("version", out var version)
                && (version.ValueKind != JsonValueKind.Number || !version.TryGetInt32(out var ver) || ver < 1 || ver > FormatVersion))
            {
                problem = $"has an unknown format version {Shown(version)}";
                return false;
            }
            foreach (var entry in list.EnumerateObject())
            {
                var key = KeyOf(entry);
                if (key is null)
                {
                    dropped.Add((Shown(JsonMarshal.GetRawUtf8PropertyName(entry)), "has a name that is not valid text"));
                }
                else if (ValueOf(entry.Value, out var value) is { } why)
                {
                    dropped.Add((key, why));
                }
                else
                {
                    into[key] = value;
                }
            }
        }
        catch (JsonException ex)
        {
            problem = $"is not valid JSON ({ex.Message})";
            return false;
        }
        catch (InvalidOperationException ex)
        {
            problem = $"is not valid text ({ex.Message})";
            return false;
        }
        problem = "";
        return true;
    }

    // The key, or null when its text is not valid UTF-8 or holds a lone surrogate.
    private static string? KeyOf(JsonProperty entry)
    {
        try
        {
            var name = entry.Name;
            return IsWellFormed(name) ? name : null;
        }
        catch (InvalidOperationException)
        {
            return null;
        }
    }

    // Null when the entry is good, else what is wrong with it.
    private static string? ValueOf(JsonElement e, out Value value)
    {
        value = default;
        if (e.ValueKind != JsonValueKind.Object)
        {
            return $"is a bare {Kind(e)}, not an object naming its kind";
        }
        using var props = e.EnumerateObject();
        if (!props.MoveNext())
        {
            return "names no kind";
        }
        var p = props.Current;
        if (props.MoveNext())
        {
            return "names more than one kind";
        }
        var v = p.Value;
        switch (p.Name)
        {
            case "int" when v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var i):
                value = new Value(PreferenceKind.Int, i, 0, null);
                return null;
            case "int":
                return $"holds {Shown(v)}, which is no 32-bit whole number";
            case "float" when v.ValueKind == JsonValueKind.Number && v.TryGetSingle(out var f) && float.IsFinite(f):
                value = new Value(PreferenceKind.Float, 0, f, null);
                return null;
            case "float" when v.ValueKind == JsonValueKind.String && v.ValueEquals("NaN"):
                value = new Value(PreferenceKind.Float, 0, float.NaN, null);
                return null;
            case "float" when v.ValueKind == JsonValueKind.String && v.ValueEquals("Infinity"):
                value = new Value(PreferenceKind.Float, 0, float.PositiveInfinity, null);
                return null;
            case "float" when v.ValueKind == JsonValueKind.String && v.ValueEquals("-Infinity"):
                value = new Value(PreferenceKind.Float, 0, float.NegativeInfinity, null);
                return null;
            case "float":
                return $"holds {Shown(v)}, which is no 32-bit float";
            case "string" when v.ValueKind == JsonValueKind.String && TextOf(v) is { } text:
                value = new Value(PreferenceKind.String, 0, 0, text);
                return null;
            case "string" when v.ValueKind == JsonValueKind.String:
                return "holds a string that is not valid text";
            case "string":
                return $"holds a {Kind(v)} where a string belongs";
            default:
                return $"names an unknown kind \"{p.Name}\"";
        }
    }

    private static string? TextOf(JsonElement v)
    {
        try
        {
            var text = v.GetString()!;
            return IsWellFormed(text) ? text : null;
        }
        catch (InvalidOperationException)
        {
            return null;
        }
    }

    // No lone surrogate: such a string cannot be written back as UTF-8.
    private static bool IsWellFormed(string text)
    {
        var rest = text.AsSpan();
        if (!rest.ContainsAnyInRange('\uD800', '\uDFFF'))
        {
            return true;
        }
        while (!rest.IsEmpty)
        {
            if (Rune.DecodeFromUtf16(rest, out _, out var used) != System.Buffers.OperationStatus.Done)
            {
                return false;
            }
            rest = rest[used..];
        }
        return true;
    }

    private static string Kind(JsonElement e) => e.ValueKind.ToString().ToLowerInvariant();

    // A value as it stands in the file, short and with bad bytes shown as replacement characters.
    private static string Shown(JsonElement v) => Shown(JsonMarshal.GetRawUtf8Value(v));

    private static string Shown(ReadOnlySpan<byte> raw)
    {
        var text = Encoding.UTF8.GetString(raw);
        return text.Length <= 40 ? text : text[..40] + "…";
    }
}
