using Longhaul.Engine;
using Longhaul.Engine.Services;

namespace Longhaul.Game;

/// <summary>The game's usage events and links, through the run's services (nothing happens when a run has none).</summary>
public static class GameEvents
{
    /// <summary>The fixed value the buttons' events carry.</summary>
    public const string Auto = "auto";

    /// <summary>Logs a button's event with its one parameter set to "auto".</summary>
    public static void Log(Runtime runtime, string name, string parameter) =>
        runtime.Services.Get<Analytics>()?.LogEvent(name, parameter, Auto);

    /// <summary>Logs an event with one whole-number parameter.</summary>
    public static void Log(Runtime runtime, string name, string parameter, int value) =>
        runtime.Services.Get<Analytics>()?.LogEvent(name, parameter, value);

    /// <summary>Opens a page in the system's browser; without one, the run's links service shows the address instead.</summary>
    public static void Open(Runtime runtime, string address) => runtime.Services.Get<Links>()?.Open(address);
}
