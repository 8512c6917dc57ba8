namespace Longhaul.Engine;

/// <summary>Severity of a log line.</summary>
public enum LogLevel
{
    /// <summary>Information.</summary>
    Info,

    /// <summary>Something unexpected that the game handled.</summary>
    Warning,

    /// <summary>Something failed.</summary>
    Error,
}

/// <summary>Log lines at three levels, to the console (standard error) and optionally to a file.</summary>
public sealed class Log : IDisposable
{
    private readonly object gate = new();
    private StreamWriter? file;

    /// <summary>Lines below this level are not written to the console (the file and listeners get all).</summary>
    public LogLevel ConsoleLevel { get; set; } = LogLevel.Info;

    /// <summary>When false nothing goes to the console (tests keep quiet).</summary>
    public bool ToConsole { get; set; } = true;

    /// <summary>Raised for every line, with its level and text.</summary>
    public event Action<LogLevel, string>? Written;

    /// <summary>Writes to a file as well; a file that cannot be opened is reported on the console and skipped.</summary>
    public void OpenFile(string path)
    {
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir))
            {
                Directory.CreateDirectory(dir);
            }
            lock (gate)
            {
                file?.Dispose();
                file = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.Read)) { AutoFlush = true };
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Write(LogLevel.Warning, $"Log file '{path}' cannot be opened: {ex.Message}");
        }
    }

    /// <summary>Information.</summary>
    public void Info(string message) => Write(LogLevel.Info, message);

    /// <summary>A warning.</summary>
    public void Warning(string message) => Write(LogLevel.Warning, message);

    /// <summary>An error.</summary>
    public void Error(string message) => Write(LogLevel.Error, message);

    /// <summary>Writes a line at a level.</summary>
    public void Write(LogLevel level, string message)
    {
        Written?.Invoke(level, message);
        var prefix = level switch { LogLevel.Warning => "warning: ", LogLevel.Error => "error: ", _ => "" };
        lock (gate)
        {
            if (ToConsole && level >= ConsoleLevel)
            {
                Console.Error.WriteLine(prefix + message);
            }
            file?.WriteLine($"{DateTime.Now:yyyy-MM-dd HH:mm:ss.fff} {level,-7} {message}");
        }
    }

    /// <inheritdoc/>
    public void Dispose()
    {
        lock (gate)
        {
            file?.Dispose();
            file = null;
        }
    }
}
