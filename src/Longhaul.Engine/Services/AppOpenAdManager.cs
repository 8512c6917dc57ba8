namespace Longhaul.Engine.Services;

/// <summary>
/// Keeps one app-open advertisement ready for the moment the game comes up: <see cref="LoadAd"/> asks for one,
/// <see cref="ShowAdIfAvailable"/> shows it when it has loaded and does nothing otherwise. One manager per run,
/// kept in <see cref="Runtime.Services"/>; a loaded card older than <see cref="MaxAge"/> is asked for again.
/// </summary>
public sealed class AppOpenAdManager
{
    private readonly Runtime runtime;
    private readonly Advertising advertising;
    private readonly string unitId;
    private Interstitial? ad;
    private double loadedAt;
    private bool showing;
    private bool failed;

    /// <summary>A manager loading <paramref name="unitId"/> through <paramref name="advertising"/>.</summary>
    public AppOpenAdManager(Runtime runtime, Advertising advertising, string unitId)
    {
        this.runtime = runtime;
        this.advertising = advertising;
        this.unitId = unitId;
    }

    /// <summary>How long a loaded card stays good.</summary>
    public static readonly TimeSpan MaxAge = TimeSpan.FromHours(4);

    /// <summary>The run's manager for a unit, made on first use; null when the run has no advertising.</summary>
    public static AppOpenAdManager? For(Runtime runtime, string unitId)
    {
        if (runtime.Services.Get<AppOpenAdManager>() is { } existing)
        {
            return existing;
        }
        if (runtime.Services.Get<Advertising>() is not { } ads)
        {
            return null;
        }
        var manager = new AppOpenAdManager(runtime, ads, unitId);
        runtime.Services.Set(manager);
        return manager;
    }

    /// <summary>Whether a card has loaded and waits to be shown.</summary>
    public bool IsAdAvailable => ad is { IsLoaded: true } && runtime.Clock.RealTime - loadedAt < MaxAge.TotalSeconds;

    /// <summary>Whether the card is on screen now.</summary>
    public bool IsShowing => showing;

    /// <summary>Asks for a card unless one is loaded or loading.</summary>
    public void LoadAd()
    {
        var loading = ad is { IsLoaded: false } && !failed && !showing;
        if (IsAdAvailable || loading)
        {
            return;
        }
        var next = advertising.CreateAppOpen(unitId);
        ad = next;
        failed = false;
        next.LoadFailed += error =>
        {
            failed = true;
            runtime.Log.Warning("App-open advertisement failed to load: " + error);
        };
        next.Closed += () =>
        {
            showing = false;
            LoadAd();
        };
        next.Load(new AdRequest());
        loadedAt = runtime.Clock.RealTime;
    }

    /// <summary>Shows the loaded card; nothing when none has loaded or one is showing. True when it showed.</summary>
    public bool ShowAdIfAvailable()
    {
        if (showing || !IsAdAvailable)
        {
            return false;
        }
        showing = ad!.Show();
        return showing;
    }
}
