namespace Longhaul.Engine;

/// <summary>Facts about the machine and the settings of the running game.</summary>
public sealed class Device
{
    /// <summary>Names of the six quality levels, lowest first.</summary>
    public static readonly IReadOnlyList<string> QualityNames = ["Fastest", "Fast", "Simple", "Good", "Beautiful", "Fantastic"];

    private int qualityLevel = 2;

    /// <summary>System memory in megabytes.</summary>
    public int MemoryMegabytes { get; set; } = (int)Math.Min(int.MaxValue, GC.GetGCMemoryInfo().TotalAvailableMemoryBytes / (1024 * 1024));

    /// <summary>The product name shown to players.</summary>
    public string ProductName { get; set; } = "Longhaul";

    /// <summary>The application identifier.</summary>
    public string ApplicationId { get; set; } = "games.longhaul.desktop";

    /// <summary>Graphics quality level, 0 (fastest) to 5 (fantastic); setting it does nothing while the level is held.</summary>
    public int QualityLevel
    {
        get => qualityLevel;
        set
        {
            if (QualityHeld)
            {
                return;
            }
            var clamped = Math.Clamp(value, 0, QualityNames.Count - 1);
            if (clamped == qualityLevel)
            {
                return;
            }
            qualityLevel = clamped;
            QualityChanged?.Invoke(clamped);
        }
    }

    /// <summary>True once a level is held for the whole run (one given on the command line).</summary>
    public bool QualityHeld { get; private set; }

    /// <summary>Sets the level and holds it for the rest of the run: the stored setting applied later leaves it.</summary>
    public void HoldQualityLevel(int level)
    {
        QualityHeld = false;
        QualityLevel = level;
        QualityHeld = true;
    }

    /// <summary>Raised when the quality level changes.</summary>
    public event Action<int>? QualityChanged;
}
