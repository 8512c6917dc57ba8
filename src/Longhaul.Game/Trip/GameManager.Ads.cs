using Longhaul.Engine;
using Longhaul.Engine.Services;

namespace Longhaul.Game.Trip;

/// <summary>
/// The trip's advertisements: an interstitial per tile, a rewarded card kept loaded for the rescue, unlimited fuel
/// and the tripled fare, one rewarded full-screen card for low fuel, and the two link buttons.
/// </summary>
public sealed partial class GameManager
{
    /// <summary>The current interstitial; replaced by each request.</summary>
    public Interstitial? interstitial;

    /// <summary>The current rewarded advertisement; replaced after every close.</summary>
    public RewardedAdvert? rewardedAd;

    /// <summary>The low-fuel card once it has loaded; none again once it was dismissed or could not show.</summary>
    public RewardedInterstitial? rewardedInterstitialAd;

    /// <summary>The low-fuel panel.</summary>
    public SceneObject? PanelFuelLimit;

    /// <summary>Rewards waiting for the next earned reward, set by the rescue, unlimited-fuel and finish buttons.</summary>
    public bool rewardedfuelunlimited, rewardedTeleport, rewardedFinish;

    // Set as the trip is left: a reward reported after that belongs to no trip and is not paid.
    private bool tripOver;

    private Advertising? Ads => Runtime.Services.Get<Advertising>();

    /// <summary>Starts the trip's advertising: an interstitial, a rewarded card and the low-fuel card.</summary>
    private void StartAdvertising()
    {
        RequestInterstitial();
        RequestRewarded();
        RequestAndLoadRewardedInterstitialAd();
    }

    /// <summary>A new interstitial in place of the last one, loading.</summary>
    public void RequestInterstitial()
    {
        interstitial = Ads?.CreateInterstitial(Config.Interstitial);
        interstitial?.Load(new AdRequest());
    }

    /// <summary>A new rewarded card in place of the last one, with the trip's handlers, loading.</summary>
    public void RequestRewarded()
    {
        rewardedAd = Ads?.CreateRewarded(Config.Rewarded);
        if (rewardedAd is null)
        {
            return;
        }
        rewardedAd.UserEarnedReward += HandleUserEarnedReward;
        rewardedAd.AdClosed += HandleRewardedAdClosed;
        rewardedAd.Load(new AdRequest());
    }

    /// <summary>Shows the interstitial when one has loaded; the action goes on either way.</summary>
    private void ShowInterstitial() => interstitial?.Show();

    /// <summary>
    /// A reward button: shows the rewarded card and marks what it pays, or the no-connection warning when there is no card.
    /// </summary>
    private void ShowRewarded(ref bool pending)
    {
        if (rewardedAd is null)
        {
            WarningConnection?.SetActive(true);
            return;
        }
        rewardedAd.Show();
        pending = true;
    }

    /// <summary>The rewarded card closed: a fresh one starts loading, whether or not the reward was earned.</summary>
    public void HandleRewardedAdClosed(object? sender, EventArgs args)
    {
        if (!tripOver)
        {
            RequestRewarded();
        }
    }

    /// <summary>Pays every reward that waits: the rescue, unlimited fuel, then the tripled fare.</summary>
    public void HandleUserEarnedReward(object? sender, AdReward args)
    {
        Runtime.Log.Info($"HandleUserEarnedReward {args.Amount.ToString(System.Globalization.CultureInfo.InvariantCulture)} {args.Type}");
        if (tripOver || !Exists(this))
        {
            return;
        }
        if (rewardedTeleport)
        {
            TeleportToRescue();
            rewardedTeleport = false;
        }
        if (rewardedfuelunlimited)
        {
            GrantUnlimitedFuel();
            rewardedfuelunlimited = false;
        }
        if (rewardedFinish)
        {
            rewardedFinish = false;
            TripleFare();
        }
    }

    /// <summary>Asks for the one low-fuel card of this trip.</summary>
    public void RequestAndLoadRewardedInterstitialAd()
    {
        Runtime.Log.Info("Requesting Rewarded Interstitial ad.");
        var ads = Ads;
        if (ads is null)
        {
            Runtime.Log.Info("Rewarded Interstitial ad load failed with error: there is no advertising service.");
            return;
        }
        ads.LoadRewardedInterstitial(Config.RewardedInterstitial, CreateAdRequest(), (ad, error) =>
        {
            if (ad is null)
            {
                Runtime.Log.Info("Rewarded Interstitial ad load failed with error: " + error);
                return;
            }
            if (tripOver || !Exists(this))
            {
                return;
            }
            rewardedInterstitialAd = ad;
            Runtime.Log.Info("Rewarded Interstitial ad loaded.");
            ad.Presented += () => Runtime.Log.Info("Rewarded Interstitial ad presented.");
            ad.Dismissed += () =>
            {
                Runtime.Log.Info("Rewarded Interstitial ad dismissed.");
                if (Exists(this))
                {
                    PanelFuelLimit?.SetActive(false);
                    rewardedInterstitialAd = null;
                }
            };
            ad.FailedToPresent += _ =>
            {
                Runtime.Log.Info("Rewarded Interstitial ad failed to present with error: ");
                rewardedInterstitialAd = null;
            };
            ad.PaidEvent += () => Runtime.Log.Info("Rewarded interstitial ad has received a paid event.");
            ad.ImpressionRecorded += () => Runtime.Log.Info("Rewarded Interstitial ad recorded an impression.");
        });
    }

    /// <summary>The low-fuel card's request, with the game's keyword.</summary>
    public static AdRequest CreateAdRequest() => new(Config.RewardedInterstitialKeyword);

    /// <summary>The low-fuel countdown ran out: shows the low-fuel card when one has loaded.</summary>
    public void ShowRewardedInterstitialAd() => rewardedInterstitialAd?.Show(userEarnedRewardCallback);

    /// <summary>The low-fuel card paid: unlimited fuel, the controls back, the low-fuel panel gone.</summary>
    public void userEarnedRewardCallback(AdReward reward)
    {
        if (tripOver || !Exists(this))
        {
            return;
        }
        GrantUnlimitedFuel();
        PanelKontrol?.SetActive(true);
        PanelFuelLimit?.SetActive(false);
    }

    /// <summary>The photo-page button.</summary>
    public void TombolInstagram()
    {
        GameEvents.Open(Runtime, Config.PhotoPage);
        GameEvents.Log(Runtime, "tombol_instagram", "instagram");
    }

    /// <summary>The video-channel button.</summary>
    public void TombolYoutube()
    {
        GameEvents.Open(Runtime, Config.VideoChannel);
        GameEvents.Log(Runtime, "tombol_youtube", "youtube");
    }

    /// <summary>Rescue for an advertisement.</summary>
    public void TombolTeleport()
    {
        ShowRewarded(ref rewardedTeleport);
        SndPlayer.playClick();
        GameEvents.Log(Runtime, "tombol_teleport", "teleport");
    }

    /// <summary>Unlimited fuel for an advertisement.</summary>
    public void TombolUnlimitedBBM()
    {
        ShowRewarded(ref rewardedfuelunlimited);
        SndPlayer.playClick();
        GameEvents.Log(Runtime, "tombol_unlimited_bbm", "unlimited_bbm");
    }

    private void GrantUnlimitedFuel()
    {
        if (fuelSystem is null)
        {
            Runtime.Log.Warning("The trip has no fuel component; unlimited fuel was not granted.");
            return;
        }
        fuelSystem.freeUnlimitedFuel();
    }

    // The tripled fare: paid at once and straight back to the menu, without a fade or an interstitial.
    private void TripleFare()
    {
        TotalGaji = Money.Sum(0, TotalGaji * 3L);
        Keuangan.AddCurrency(TotalGaji);
        EndTrip();
        Runtime.Scenes.Load(Runtime.Scenes.Exists(MenuScene) ? MenuScene : PlayScene);
    }

    /// <summary>The trip is being left: nothing an advertisement reports from now on pays.</summary>
    private void EndTrip() => tripOver = true;
}
