/*
 * Plays rewarded, rewarded interstitial and interstitial ads through a scripted provider and
 * checks what the trip pays, loads, logs and leaves pending. Each test starts a Trip, presses a
 * GameManager button, runs frames so the ad can show, then has the script reward or close it and
 * runs frames again. The order of reward, close and leaving the trip decides the outcome, so the
 * tests vary it. The provider also records its loads, shows, events and opened links for the
 * checks.
 */
using Longhaul.Engine;
using Longhaul.Engine.Services;
using Longhaul.Game.Trip;
using Longhaul.Game.Vehicle;

namespace Longhaul.Game.Tests.Trip;

[Collection(GameStatics.Name)]
public sealed class GameManagerAdsTests
{
    /// <summary>
    /// Bundles a started trip scene with its scripted ads and the extra parts these tests read;
    /// disposing it disposes the scene.
    /// </summary>
    private sealed class Trip : IDisposable
    {
        public readonly TripScene Scene = new();
        public readonly ScriptedAds Ads;
        public FuelSystem Fuel = null!;
        public SceneObject Warning = null!, FuelLimit = null!;

        /// <summary>
        /// The ads and setUp come before the scene starts, because the game already requests ads at
        /// the start of a trip.
        /// </summary>
        public Trip(bool withAds = true, Action<ScriptedAds>? setUp = null)
        {
            Ads = new ScriptedAds(Scene.Runtime);
            setUp?.Invoke(Ads);
            if (!withAds)
            {
                // The scripted ads object still exists here, but the game finds no Advertising
                // service.
                Scene.Runtime.Services.Set<Advertising>(null!);
            }
            // These parts are wired to the game while the scene is being built. The warning is
            // hidden first, so finding it active later shows that a button press raised it.
            Scene.AuthorPlay = scene =>
            {
                Fuel = scene.Create("Fuel").AddComponent(new FuelSystem { kapasitas = 150 });
                Scene.Game.fuelSystem = Fuel;
                Warning = scene.Create("WarningConnection");
                Warning.SetActive(false);
                Scene.Game.WarningConnection = Warning;
                FuelLimit = scene.Create("PanelFuelLimit");
                Scene.Game.PanelFuelLimit = FuelLimit;
            };
            Scene.Start(withMenu: true);
            Scene.RunFrames(3);
            // The fare is set after the first frames, so the tests work from a fixed 1500 whatever
            // the route would give.
            Scene.Game.TotalGaji = 1500;
        }

        public GameManager Game => Scene.Game;

        public void Frames(int n = 2) => Scene.RunFrames(n);

        public void Dispose() => Scene.Dispose();
    }

    [Fact]
    public void A_rescue_closed_early_stays_pending_and_the_next_reward_pays_it_with_unlimited_fuel()
    {
        using var trip = new Trip();
        var start = trip.Scene.Player.Transform.Position;
        // Kept so the test can tell that closing the ad put a new one in its place.
        var first = trip.Game.rewardedAd;
        trip.Game.TombolTeleport();
        trip.Frames();
        trip.Ads.Close();
        trip.Frames();
        Assert.Equal(start, trip.Scene.Player.Transform.Position);
        Assert.NotSame(first, trip.Game.rewardedAd);
        // One load came from the start of the trip and one replaced the closed ad.
        Assert.Equal(2, trip.Ads.LoadsOf(AdFormat.Rewarded));
        Assert.True(trip.Game.rewardedTeleport);

        // Two rewards are now pending, the rescue and the fuel; the single reward below must pay
        // both and clear both flags.
        trip.Game.TombolUnlimitedBBM();
        trip.Frames();
        trip.Ads.Reward();
        trip.Frames();
        Assert.Equal(TripScene.CraneAt(1), trip.Scene.Player.Transform.Position);
        Assert.True(trip.Fuel.unlimited);
        Assert.False(trip.Game.rewardedTeleport || trip.Game.rewardedfuelunlimited);
        Assert.Contains(trip.Scene.Lines, l => l.Text == "HandleUserEarnedReward 10 Coins");
    }

    [Fact]
    public void The_tripled_fare_pays_three_times_once_and_loads_the_menu_at_once_without_an_interstitial()
    {
        using var trip = new Trip();
        trip.Scene.Prefs.SetInt("Currency", 100);
        trip.Game.TombolFinishYes();
        trip.Frames();
        trip.Ads.Reward();
        // A provider that reports the reward twice, then the close: still one payment.
        trip.Ads.Reward();
        trip.Ads.Close();
        // Three frames are enough because this path does not wait before it loads the menu.
        trip.Frames(3);
        // 100 in the wallet plus three times the 1500 fare makes 4600; a second payment would make
        // 9100.
        Assert.Equal(100 + 4500, trip.Scene.Prefs.GetInt("Currency"));
        Assert.True(trip.Scene.Runtime.Scenes.IsLoaded(GameManager.MenuScene));
        Assert.DoesNotContain(AdFormat.Interstitial, trip.Ads.Shows);
    }

    [Fact]
    public void A_reward_that_comes_after_the_trip_was_left_pays_nothing()
    {
        using var trip = new Trip();
        trip.Scene.Prefs.SetInt("Currency", 100);
        trip.Game.TombolFinishYes();
        trip.Frames();
        // The trip is left while the reward is still pending, so the reward that follows must add
        // neither the tripled nor the plain fare.
        trip.Game.KembaliKemenu();
        trip.Ads.Reward();
        // The frames give the menu time to load and a wrong late payment time to show up.
        trip.Frames(80);
        Assert.Equal(100, trip.Scene.Prefs.GetInt("Currency"));
        Assert.True(trip.Scene.Runtime.Scenes.IsLoaded(GameManager.MenuScene));
    }

    [Fact]
    public void Without_advertising_the_reward_buttons_show_the_warning_and_leave_nothing_pending()
    {
        using var trip = new Trip(withAds: false);
        trip.Game.TombolTeleport();
        trip.Game.TombolUnlimitedBBM();
        trip.Game.TombolFinishYes();
        Assert.True(trip.Warning.ActiveSelf);
        Assert.False(trip.Game.rewardedTeleport || trip.Game.rewardedfuelunlimited || trip.Game.rewardedFinish);
        trip.Game.ShowRewardedInterstitialAd();
        // There is no provider to supply an error text, so nothing follows the colon.
        Assert.True(trip.Scene.Logged(LogLevel.Info, "Rewarded Interstitial ad load failed with error: "));
    }

    [Fact]
    public void The_low_fuel_card_logs_its_life_pays_unlimited_fuel_and_shows_once_per_trip()
    {
        using var trip = new Trip();
        // Single also proves that exactly one ad of this kind was requested at the start.
        Assert.Equal(["driving"], trip.Ads.Loads.Single(l => l.Format == AdFormat.RewardedInterstitial).Request.Keywords);
        // The controls are hidden beforehand, so finding them active later shows that the end of
        // the ad brought them back.
        trip.Scene.PanelKontrol.SetActive(false);
        trip.Game.ShowRewardedInterstitialAd();
        trip.Frames();
        trip.Ads.Reward();
        trip.Ads.Close();
        trip.Frames();
        Assert.True(trip.Fuel.unlimited);
        Assert.True(trip.Scene.PanelKontrol.ActiveSelf);
        Assert.False(trip.FuelLimit.ActiveSelf);
        Assert.Null(trip.Game.rewardedInterstitialAd);
        string[] expected =
        [
            "Requesting Rewarded Interstitial ad.",
            "Rewarded Interstitial ad loaded.",
            "Rewarded Interstitial ad presented.",
            "Rewarded Interstitial ad recorded an impression.",
            "Rewarded interstitial ad has received a paid event.",
            "Rewarded Interstitial ad dismissed.",
        ];
        // The first letter is left out of the filter because the paid event line writes
        // "interstitial" in lower case and the others in upper case.
        Assert.Equal(expected, trip.Scene.Lines.Select(l => l.Text).Where(t => t.Contains("nterstitial ad", StringComparison.Ordinal)));
        // The ad was dropped after its showing and not requested again, so this second call must
        // add neither a show nor a load.
        trip.Game.ShowRewardedInterstitialAd();
        trip.Frames();
        Assert.Single(trip.Ads.Shows, AdFormat.RewardedInterstitial);
        Assert.Equal(1, trip.Ads.LoadsOf(AdFormat.RewardedInterstitial));
    }

    [Fact]
    public void A_failed_low_fuel_load_is_logged_and_the_countdown_then_shows_nothing()
    {
        // Failure is switched on before the start, so the trip's first load already fails.
        using var trip = new Trip(setUp: ads => ads.FailLoads = true);
        trip.Game.ShowRewardedInterstitialAd();
        trip.Frames();
        Assert.True(trip.Scene.Logged(LogLevel.Info, "Rewarded Interstitial ad load failed with error: no fill"));
        Assert.Empty(trip.Ads.Shows);
    }

    [Fact]
    public void Each_tile_change_shows_the_interstitial_it_loaded_and_asks_for_the_next()
    {
        using var trip = new Trip();
        for (var change = 1; change <= 2; change++)
        {
            var tile = change;
            // Both sequences run side by side as one tile change: from tile 1 to 2 in the first
            // round and from 2 to 3 in the second.
            trip.Game.StartSequence(trip.Game.LoadNewMap());
            trip.Game.StartSequence(trip.Game.LoadSceneSpawn(TripRules.TileScene(tile), TripRules.TileScene(tile + 1), 1));
            trip.Scene.Run(3);
            Assert.Equal(change, trip.Ads.Shows.Count(s => s == AdFormat.Interstitial));
            // Loads stay one ahead of shows, as the trip starts with one request: two loads after
            // the first change, three after the second.
            Assert.Equal(change + 1, trip.Ads.LoadsOf(AdFormat.Interstitial));
        }
        // An interstitial not loaded (late) is skipped: the action goes on without it.
        trip.Ads.LoadLate = true;
        // The new request does not finish loading, so the home button has nothing to show and the
        // count stays at two.
        trip.Game.RequestInterstitial();
        trip.Game.TombolHome();
        trip.Frames();
        Assert.Equal(2, trip.Ads.Shows.Count(s => s == AdFormat.Interstitial));
    }

    [Fact]
    public void The_trip_buttons_log_their_events_and_open_their_links()
    {
        using var trip = new Trip();
        (Action Press, string Event, string Parameter)[] cases =
        [
            (trip.Game.TombolTeleport, "tombol_teleport", "teleport"),
            (trip.Game.TombolUnlimitedBBM, "tombol_unlimited_bbm", "unlimited_bbm"),
            (trip.Game.TombolFinishYes, "tombol_finish_yes", "finish_yes"),
            (trip.Game.TombolInstagram, "tombol_instagram", "instagram"),
            (trip.Game.TombolYoutube, "tombol_youtube", "youtube"),
            (trip.Game.TombolFinishNo, "tombol_finish_no", "finish_no"),
        ];
        foreach (var (press, name, parameter) in cases)
        {
            press();
            // No frame runs between the press and this check, so the event must be logged within
            // the button call itself.
            Assert.Equal((name, parameter, "auto"), trip.Ads.Events[^1]);
        }
        Assert.Equal([Config.PhotoPage, Config.VideoChannel], trip.Ads.Links.Opened);
        // The menu button gets a fresh trip because the first one has already been finished by the
        // last case.
        using var other = new Trip();
        other.Game.KembaliKemenu();
        Assert.Equal(("kembali_kemenu", "menu", "auto"), other.Ads.Events[^1]);
    }
}
