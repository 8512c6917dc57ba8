using Longhaul.Engine;
using Longhaul.Engine.Storage;

namespace Longhaul.Game.Tests;

/// <summary>Tests that touch the game's process-wide holders run one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class GameStatics
{
    public const string Name = "Game statics";

    /// <summary>A fresh in-memory store bound for the game, with its log lines collected, and the wallet reset to its creation state.</summary>
    public static (PreferenceStore Store, List<string> Lines) Fresh()
    {
        var store = PreferenceStore.InMemory();
        var lines = new List<string>();
        var log = new Log { ToConsole = false };
        log.Written += (_, text) => lines.Add(text);
        GamePrefs.Bind(store, log);
        Keuangan.currency = 0;
        Keuangan.startingCurrency = 4000;
        SndPlayer.current = null;
        Longhaul.Game.Trip.GameManager.LampuOn = false;
        Longhaul.Game.FrontEnd.GDPR.ForgetAnswer();
        Longhaul.Game.FrontEnd.AppOpenShow.instance = null;
        Longhaul.Game.FrontEnd.MenuManager.ForgetGiftCountdown();
        return (store, lines);
    }
}
