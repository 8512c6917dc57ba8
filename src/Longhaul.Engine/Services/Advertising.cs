using System.Collections.Concurrent;

namespace Longhaul.Engine.Services;

/// <summary>The kinds of advertisement the game asks for.</summary>
public enum AdFormat
{
    /// <summary>A full-screen card the player can close at once.</summary>
    Interstitial,

    /// <summary>A card watched to its end for a reward.</summary>
    Rewarded,

    /// <summary>A full-screen card offered at a moment of the game, with a reward at its end.</summary>
    RewardedInterstitial,

    /// <summary>A card shown when the game comes up.</summary>
    AppOpen,
}

/// <summary>What a load asks for: keywords only, today.</summary>
public sealed class AdRequest
{
    /// <summary>A request without keywords.</summary>
    public AdRequest()
    {
    }

    /// <summary>A request carrying keywords.</summary>
    public AdRequest(params string[] keywords) => Keywords = keywords;

    /// <summary>The request's keywords.</summary>
    public IReadOnlyList<string> Keywords { get; } = [];
}

/// <summary>Why an advertisement could not load or show.</summary>
public sealed record AdError(string Message)
{
    /// <inheritdoc />
    public override string ToString() => Message;
}

/// <summary>The reward an advertisement grants: a kind and an amount.</summary>
public sealed record AdReward(string Type, double Amount);

/// <summary>
/// The handlers of one showing. A provider calls <see cref="Opened"/> when the card is up, <see cref="Rewarded"/> at
/// most once when the player has earned the reward, <see cref="Closed"/> when the card goes, or
/// <see cref="FailedToShow"/> instead of all of them.
/// </summary>
public sealed class AdShowHandlers
{
    /// <summary>The card is on screen.</summary>
    public Action? Opened { get; init; }

    /// <summary>The card recorded that it was seen.</summary>
    public Action? Impression { get; init; }

    /// <summary>The showing earned money for the game (a network provider's report; the house provider has none).</summary>
    public Action? Paid { get; init; }

    /// <summary>The player earned the reward.</summary>
    public Action<AdReward>? Rewarded { get; init; }

    /// <summary>The card was closed.</summary>
    public Action? Closed { get; init; }

    /// <summary>Nothing could be shown.</summary>
    public Action<AdError>? FailedToShow { get; init; }
}

/// <summary>
/// What an advertising network does for the game: start, load one advertisement of a kind and unit, show it.
/// Callbacks may come on any thread; <see cref="Advertising"/> hands them to the game on the main thread.
/// </summary>
public interface IAdProvider
{
    /// <summary>Starts the provider; <paramref name="ready"/> is called once when it can load.</summary>
    void Start(Action ready);

    /// <summary>Loads an advertisement; <paramref name="done"/> gets null when it loaded, or the reason it did not.</summary>
    void Load(AdFormat format, string unitId, AdRequest request, Action<AdError?> done);

    /// <summary>Shows a loaded advertisement of a kind and unit (each load shows once).</summary>
    void Show(AdFormat format, string unitId, AdShowHandlers handlers);
}

/// <summary>
/// The game's advertising service: loads and shows advertisements through one provider and delivers every callback
/// on the main thread, in the frame after the provider reported it (before the components' per-frame calls).
/// A host registers one in <see cref="Runtime.Services"/>; without one, the game has no advertisements.
/// </summary>
public sealed class Advertising : IFrameSystem
{
    private readonly ConcurrentQueue<Action> pending = new();
    private readonly Runtime runtime;

    /// <summary>A service on a provider, delivering its callbacks in <paramref name="runtime"/>'s frames.</summary>
    public Advertising(Runtime runtime, IAdProvider provider)
    {
        this.runtime = runtime;
        Provider = provider;
        runtime.AddSystem(this);
    }

    /// <summary>The provider behind the service.</summary>
    public IAdProvider Provider { get; }

    /// <summary>Whether <see cref="Start"/> has been answered.</summary>
    public bool Started { get; private set; }

    /// <summary>Starts the provider; <paramref name="ready"/> runs on the main thread once it is.</summary>
    public void Start(Action? ready = null) => Provider.Start(() => Post(() =>
    {
        Started = true;
        ready?.Invoke();
    }));

    /// <summary>A new interstitial for a unit (load it before showing).</summary>
    public Interstitial CreateInterstitial(string unitId) => new(this, AdFormat.Interstitial, unitId);

    /// <summary>A new rewarded advertisement for a unit (attach its handlers, then load).</summary>
    public RewardedAdvert CreateRewarded(string unitId) => new(this, AdFormat.Rewarded, unitId);

    /// <summary>A new app-open advertisement for a unit.</summary>
    public Interstitial CreateAppOpen(string unitId) => new(this, AdFormat.AppOpen, unitId);

    /// <summary>
    /// Loads a rewarded interstitial; <paramref name="done"/> gets the advertisement, or null and the reason it did not load.
    /// </summary>
    public void LoadRewardedInterstitial(string unitId, AdRequest request, Action<RewardedInterstitial?, AdError?> done)
    {
        var ad = new RewardedInterstitial(this, unitId);
        Provider.Load(AdFormat.RewardedInterstitial, unitId, request, error => Post(() =>
        {
            if (error is null)
            {
                ad.MarkLoaded();
                done(ad, null);
            }
            else
            {
                done(null, error);
            }
        }));
    }

    /// <summary>Runs an action on the main thread at the next frame (any thread may call this).</summary>
    public void Post(Action action) => pending.Enqueue(action);

    void IFrameSystem.BeforeUpdate()
    {
        // Only what was queued before this frame runs now; callbacks queued by these run next frame.
        for (var n = pending.Count; n > 0 && pending.TryDequeue(out var action); n--)
        {
            try
            {
                action();
            }
            catch (Exception e)
            {
                runtime.Log.Error($"An advertising callback failed: {e.Message}");
            }
        }
    }

    internal void Load(AdFormat format, string unitId, AdRequest request, Action<AdError?> done) =>
        Provider.Load(format, unitId, request, error => Post(() => done(error)));

    internal void Show(AdFormat format, string unitId, AdShowHandlers handlers)
    {
        // Every handler comes back on the main thread, and a reward counts once per showing whatever the provider reports.
        var rewarded = false;
        var closed = false;
        Provider.Show(format, unitId, new AdShowHandlers
        {
            Opened = handlers.Opened is { } opened ? () => Post(opened) : null,
            Impression = handlers.Impression is { } impression ? () => Post(impression) : null,
            Paid = handlers.Paid is { } paid ? () => Post(paid) : null,
            Rewarded = reward => Post(() =>
            {
                if (!rewarded && !closed)
                {
                    rewarded = true;
                    handlers.Rewarded?.Invoke(reward);
                }
            }),
            Closed = () => Post(() =>
            {
                if (!closed)
                {
                    closed = true;
                    handlers.Closed?.Invoke();
                }
            }),
            FailedToShow = error => Post(() =>
            {
                if (!closed)
                {
                    closed = true;
                    handlers.FailedToShow?.Invoke(error);
                }
            }),
        });
    }
}

/// <summary>An advertisement of one kind and unit that is loaded, then shown once per load.</summary>
public abstract class Advert
{
    private protected Advert(Advertising service, AdFormat format, string unitId)
    {
        Service = service;
        Format = format;
        UnitId = unitId;
    }

    private protected Advertising Service { get; }

    /// <summary>The advertisement's kind.</summary>
    public AdFormat Format { get; }

    /// <summary>The unit it is for.</summary>
    public string UnitId { get; }

    /// <summary>Fires when a load failed, with the reason.</summary>
    public event Action<AdError>? LoadFailed;

    /// <summary>Whether it has loaded and not been shown yet.</summary>
    public bool IsLoaded { get; private set; }

    /// <summary>Asks the provider for the advertisement.</summary>
    public void Load(AdRequest request) => Service.Load(Format, UnitId, request, error =>
    {
        IsLoaded = error is null;
        if (error is not null)
        {
            LoadFailed?.Invoke(error);
        }
    });

    /// <summary>Shows it when it has loaded (false, and nothing shown, otherwise).</summary>
    public bool Show()
    {
        if (!IsLoaded)
        {
            return false;
        }
        IsLoaded = false;
        Service.Show(Format, UnitId, Handlers());
        return true;
    }

    /// <summary>The handlers of one showing.</summary>
    private protected abstract AdShowHandlers Handlers();
}

/// <summary>An interstitial or app-open advertisement: load, ask whether it has loaded, show once.</summary>
public sealed class Interstitial : Advert
{
    internal Interstitial(Advertising service, AdFormat format, string unitId)
        : base(service, format, unitId)
    {
    }

    /// <summary>Fires when the card closed.</summary>
    public event Action? Closed;

    private protected override AdShowHandlers Handlers() => new() { Closed = () => Closed?.Invoke() };
}

/// <summary>A rewarded advertisement: handlers for the earned reward and the close, then load and show.</summary>
public sealed class RewardedAdvert : Advert
{
    internal RewardedAdvert(Advertising service, AdFormat format, string unitId)
        : base(service, format, unitId)
    {
    }

    /// <summary>Fires when the player has earned the reward (at most once per showing).</summary>
    public event EventHandler<AdReward>? UserEarnedReward;

    /// <summary>Fires when the card closed, reward or not.</summary>
    public event EventHandler? AdClosed;

    private protected override AdShowHandlers Handlers() => new()
    {
        Rewarded = reward => UserEarnedReward?.Invoke(this, reward),
        Closed = () => AdClosed?.Invoke(this, EventArgs.Empty),
        FailedToShow = _ => AdClosed?.Invoke(this, EventArgs.Empty),
    };
}

/// <summary>A loaded rewarded interstitial: full-screen handlers, shown once with a reward handler.</summary>
public sealed class RewardedInterstitial
{
    private readonly Advertising service;
    private bool loaded;

    internal RewardedInterstitial(Advertising service, string unitId)
    {
        this.service = service;
        UnitId = unitId;
    }

    /// <summary>The unit it is for.</summary>
    public string UnitId { get; }

    /// <summary>Fires when the card is on screen.</summary>
    public event Action? Presented;

    /// <summary>Fires when the card was closed.</summary>
    public event Action? Dismissed;

    /// <summary>Fires when it could not be shown, with the reason.</summary>
    public event Action<AdError>? FailedToPresent;

    /// <summary>Fires when the showing earned money (network providers only).</summary>
    public event Action? PaidEvent;

    /// <summary>Fires when the showing recorded an impression.</summary>
    public event Action? ImpressionRecorded;

    internal void MarkLoaded() => loaded = true;

    /// <summary>Shows it once; <paramref name="userEarnedReward"/> runs when the reward is earned. False when already shown.</summary>
    public bool Show(Action<AdReward> userEarnedReward)
    {
        if (!loaded)
        {
            return false;
        }
        loaded = false;
        service.Show(AdFormat.RewardedInterstitial, UnitId, new AdShowHandlers
        {
            Opened = () => Presented?.Invoke(),
            Impression = () => ImpressionRecorded?.Invoke(),
            Paid = () => PaidEvent?.Invoke(),
            Rewarded = userEarnedReward,
            Closed = () => Dismissed?.Invoke(),
            FailedToShow = error => FailedToPresent?.Invoke(error),
        });
        return true;
    }
}
