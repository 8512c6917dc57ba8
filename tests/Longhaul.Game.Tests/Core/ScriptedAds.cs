using Longhaul.Engine;
using Longhaul.Engine.Services;

namespace Longhaul.Game.Tests;

/// <summary>
/// An advertising provider the test drives: loads succeed at once, late (on <see cref="FinishLoads"/>) or fail;
/// the showing on screen is rewarded, closed or rewarded twice by hand. Registers itself with analytics kept in
/// memory and links that only record.
/// </summary>
internal sealed class ScriptedAds : IAdProvider
{
    private readonly List<Action> waitingLoads = [];

    public ScriptedAds(Runtime runtime)
    {
        runtime.Services.Set(new Advertising(runtime, this));
        runtime.Services.Set(Analytics);
        runtime.Services.Set<Links>(Links);
    }

    public bool FailLoads { get; set; }
    public bool LoadLate { get; set; }
    public Analytics Analytics { get; } = new(null) { Consented = true };
    public RecordedLinks Links { get; } = new();
    public List<(AdFormat Format, string Unit, AdRequest Request)> Loads { get; } = [];
    public List<AdFormat> Shows { get; } = [];
    /// <summary>The last rewarded showing (an interstitial shown since does not replace it).</summary>
    public AdShowHandlers? Showing { get; private set; }

    public int LoadsOf(AdFormat format) => Loads.Count(l => l.Format == format);

    public void Start(Action ready) => ready();

    public void Load(AdFormat format, string unitId, AdRequest request, Action<AdError?> done)
    {
        Loads.Add((format, unitId, request));
        Action finish = FailLoads ? () => done(new AdError("no fill")) : () => done(null);
        if (LoadLate)
        {
            waitingLoads.Add(finish);
        }
        else
        {
            finish();
        }
    }

    public void FinishLoads()
    {
        var all = waitingLoads.ToArray();
        waitingLoads.Clear();
        foreach (var finish in all)
        {
            finish();
        }
    }

    public void Show(AdFormat format, string unitId, AdShowHandlers handlers)
    {
        Shows.Add(format);
        Last = handlers;
        if (format is AdFormat.Rewarded or AdFormat.RewardedInterstitial)
        {
            Showing = handlers;
        }
        handlers.Opened?.Invoke();
        handlers.Impression?.Invoke();
        handlers.Paid?.Invoke();
    }

    /// <summary>The last showing of any kind.</summary>
    public AdShowHandlers? Last { get; private set; }

    public void CloseLast() => Last!.Closed?.Invoke();

    public void Reward() => Showing!.Rewarded?.Invoke(new AdReward("Coins", 10));

    public void Close() => Showing!.Closed?.Invoke();

    public void FailShowing() => Showing!.FailedToShow?.Invoke(new AdError("gone"));

    public List<(string Name, string Parameter, string Value)> Events => Analytics.Recent;

    internal sealed class RecordedLinks : Links
    {
        public List<string> Opened { get; } = [];

        protected override bool Launch(string address)
        {
            Opened.Add(address);
            return true;
        }
    }
}
