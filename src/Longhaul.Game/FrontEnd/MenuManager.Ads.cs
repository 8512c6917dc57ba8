using Longhaul.Engine.Services;

namespace Longhaul.Game.FrontEnd;

/// <summary>The menu's advertising: one rewarded card kept loaded for the free money and the livery, and the link buttons.</summary>
public sealed partial class MenuManager
{
    /// <summary>The menu's interstitial: loaded, never shown here.</summary>
    public Interstitial? interstitial;

    /// <summary>The current rewarded card; a new one loads after every close.</summary>
    public RewardedAdvert? rewardedAd;

    /// <summary>What the next earned reward pays: money first, else the previewed livery.</summary>
    public bool RewardedMoney;

    /// <summary>The consent component, asked at start to show the privacy panel if needed.</summary>
    public GDPR? gDPR;

    protected override void OnCreate() => StartServices();

    // Usage events are kept only once the privacy notice has been accepted.
    private void StartServices()
    {
        if (Runtime.Services.Get<Analytics>() is { } analytics)
        {
            analytics.Consented = Runtime.Prefs.GetInt(PrefKeys.Policy) == 1;
        }
        Runtime.Services.Get<Advertising>()?.Start(() => { });
        RequestInterstitial();
        RequestRewarded();
    }

    /// <summary>A new interstitial, loading.</summary>
    public void RequestInterstitial()
    {
        interstitial = Runtime.Services.Get<Advertising>()?.CreateInterstitial(Config.Interstitial);
        interstitial?.Load(new AdRequest());
    }

    /// <summary>A new rewarded card with the menu's handlers, loading.</summary>
    public void RequestRewarded()
    {
        rewardedAd = Runtime.Services.Get<Advertising>()?.CreateRewarded(Config.Rewarded);
        if (rewardedAd is null)
        {
            return;
        }
        rewardedAd.UserEarnedReward += HandleUserEarnedReward;
        rewardedAd.AdClosed += HandleRewardedAdClosed;
        rewardedAd.Load(new AdRequest());
    }

    /// <summary>The card closed: a fresh one starts loading.</summary>
    public void HandleRewardedAdClosed(object? sender, EventArgs args)
    {
        if (Exists(this))
        {
            RequestRewarded();
        }
    }

    /// <summary>Pays the reward that waits: 1000 money first, otherwise the previewed livery.</summary>
    public void HandleUserEarnedReward(object? sender, AdReward args)
    {
        Runtime.Log.Info($"HandleUserEarnedReward {args.Amount.ToString(System.Globalization.CultureInfo.InvariantCulture)} {args.Type}");
        if (!Exists(this))
        {
            return;
        }
        Shop?.SetActive(false);
        if (RewardedMoney)
        {
            Keuangan.AddCurrency(1000);
            RewardedMoney = false;
        }
        else
        {
            PayLiveryReward();
        }
    }

    /// <summary>Free money for watching a rewarded card to its end.</summary>
    public void FreeMoney()
    {
        if (rewardedAd is not null)
        {
            rewardedAd.Show();
            RewardedMoney = true;
        }
        else
        {
            WarningConnection?.SetActive(true);
        }
        SndPlayer.playClick();
        GameEvents.Log(Runtime, "free_money", "money", counter);
    }

    /// <summary>The maker's photo page.</summary>
    public void TombolInstagram() => Link(Config.PhotoPage, "tombol_instagram", "instagram");

    /// <summary>The maker's video channel.</summary>
    public void TombolYoutube() => Link(Config.VideoChannel, "tombol_youtube", "youtube");

    /// <summary>The maker's other games.</summary>
    public void TombolMore() => Link(Config.MoreGames, "tombol_more", "more");

    /// <summary>This game's rating page.</summary>
    public void TombolRate() => Link(Config.RatePage, "tombol_rate", "rate");

    private void Link(string address, string eventName, string parameter)
    {
        GameEvents.Open(Runtime, address);
        SndPlayer.playClick();
        GameEvents.Log(Runtime, eventName, parameter);
    }
}
