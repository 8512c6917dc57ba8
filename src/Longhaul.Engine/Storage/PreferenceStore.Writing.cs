using System.Buffers;
using System.Globalization;
using System.Runtime.InteropServices;
using System.Text.Json;

namespace Longhaul.Engine.Storage;

public sealed partial class PreferenceStore
{
    /// <summary>Time between tries of a save that keeps failing.</summary>
    public static readonly TimeSpan RetryDelay = TimeSpan.FromSeconds(3);

    private readonly ArrayBufferWriter<byte> buffer = new(16 * 1024);
    private readonly List<string> sortedKeys = new();

    // The file saves replace: the path, or the file a symbolic link at the path leads to.
    private string? target;
    private FileStream? lockFile;
    private bool saveFailing;
    private long retryAt;
    private long tempCounter;

    /// <summary>Saves that failed since the store opened (for tests and figures).</summary>
    public int FailedWriteCount { get; private set; }

    /// <summary>The lock file beside a preferences file.</summary>
    public static string LockPath(string path) => path + ".lock";

    private bool TakeLock()
    {
        try
        {
            if (System.IO.Path.GetDirectoryName(target!) is { Length: > 0 } dir)
            {
                Directory.CreateDirectory(dir);
            }
            // Exclusive and held while the store is open: the operating system drops it when the process dies.
            lockFile = new FileStream(LockPath(target!), FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, 1, FileOptions.None);
            return true;
        }
        catch (IOException)
        {
            KeepInMemory($"Longhaul is already running with the preferences '{Path}'; this run reads them but keeps its own changes in memory and saves nothing.");
        }
        catch (UnauthorizedAccessException ex)
        {
            KeepInMemory($"Preferences '{Path}' cannot be locked ({ex.Message}); this run keeps its preferences in memory and saves nothing.");
        }
        return false;
    }

    private void ReleaseLock()
    {
        lockFile?.Dispose();
        lockFile = null;
    }

    // Temporary files of saves that a kill cut short; only the lock holder clears them, so none is in use.
    private void RemoveLeftoverTempFiles()
    {
        var dir = System.IO.Path.GetDirectoryName(target!);
        if (dir is null || !Directory.Exists(dir))
        {
            return;
        }
        var name = System.IO.Path.GetFileName(target!);
        try
        {
            foreach (var file in Directory.EnumerateFiles(dir, name + ".*tmp"))
            {
                TryDelete(file);
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Leftovers are harmless: they are never loaded.
        }
    }

    private void Save()
    {
        if (Path is null)
        {
            IsDirty = false;
            return;
        }
        if (IsReadOnly)
        {
            return;
        }
        var file = target!;
        // Unique per process and save, so no two writers ever share (and truncate) one temporary file.
        var temp = string.Create(CultureInfo.InvariantCulture, $"{file}.{Environment.ProcessId}-{++tempCounter}.tmp");
        try
        {
            Serialize();
            var dir = System.IO.Path.GetDirectoryName(file);
            if (!string.IsNullOrEmpty(dir))
            {
                Directory.CreateDirectory(dir);
            }
            var mode = ModeToKeep(file);
            // Write the new store beside the old one, force it to disk, then rename over: the rename is the commit.
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.None))
            {
                if (mode is { } m && !OperatingSystem.IsWindows())
                {
                    File.SetUnixFileMode(stream.SafeFileHandle, m);
                }
                stream.Write(buffer.WrittenSpan);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, file, overwrite: true);
            // The rename itself lives in the folder: sync it too, so a power loss cannot undo a finished save.
            DirectorySync.Flush(dir);
            IsDirty = false;
            WriteCount++;
            if (saveFailing)
            {
                saveFailing = false;
                log?.Info($"Preferences saved to '{Path}' again.");
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            TryDelete(temp);
            FailedWriteCount++;
            // Stay dirty and try again a few seconds later; say so once per run of failures.
            retryAt = time.GetTimestamp() + (long)(RetryDelay.TotalSeconds * time.TimestampFrequency);
            if (!saveFailing)
            {
                saveFailing = true;
                log?.Warning($"Preferences cannot be saved to '{Path}': {ex.Message}. Trying again every {RetryDelay.TotalSeconds:0} seconds.");
            }
        }
    }

    // The existing file's permissions, which the new file takes over; a file without write permission is not replaced.
    private static UnixFileMode? ModeToKeep(string file)
    {
        if (OperatingSystem.IsWindows())
        {
            if (File.Exists(file) && File.GetAttributes(file).HasFlag(FileAttributes.ReadOnly))
            {
                throw new UnauthorizedAccessException("the file is read-only");
            }
            return null;
        }
        if (!File.Exists(file))
        {
            return null;
        }
        var mode = File.GetUnixFileMode(file);
        if (!mode.HasFlag(UnixFileMode.UserWrite))
        {
            throw new UnauthorizedAccessException("the file is read-only");
        }
        return mode;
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

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // A leftover temporary file is harmless: it is never loaded and the next start removes it.
        }
    }

    /// <summary>Forces a folder's entries (a rename) to disk where the system allows opening a folder.</summary>
    private static class DirectorySync
    {
        private const int ReadOnly = 0; // O_RDONLY, the same on every Unix

        public static void Flush(string? dir)
        {
            if (string.IsNullOrEmpty(dir) || !(OperatingSystem.IsLinux() || OperatingSystem.IsMacOS()))
            {
                return;
            }
            var fd = Open(dir, ReadOnly);
            if (fd < 0)
            {
                return;
            }
            _ = Fsync(fd);
            _ = Close(fd);
        }

        [DllImport("libc", EntryPoint = "open", SetLastError = true)]
        private static extern int Open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

        [DllImport("libc", EntryPoint = "fsync", SetLastError = true)]
        private static extern int Fsync(int fd);

        [DllImport("libc", EntryPoint = "close", SetLastError = true)]
        private static extern int Close(int fd);
    }
}
