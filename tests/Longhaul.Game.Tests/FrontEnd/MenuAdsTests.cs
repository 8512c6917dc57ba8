/*
 * Checks how the menu handles rewarded advertising, with scripted ads whose rewards and closings
 * the test triggers itself. Start seeds a MenuFixture with 500 money and returns both the menu and
 * its ads. The reward tests follow one path: press a button, run a frame, call Reward or Close,
 * run on, then read the stored money or livery. The last two tests cover a menu without
 * advertising and the usage events and pages behind the buttons.
 */
using Longhaul.Engine;
using Longhaul.Engine.Services;

namespace Longhaul.Game.Tests.FrontEnd;

/// <summary>
/// The collection is shared with the other menu test classes, so xUnit does not run them in
/// parallel; they reset and rebind the same static game state.
/// </summary>
[Collection(GameStatics.Name)]
public sealed class MenuAdsTests
{
    /// <summary>
    /// The ads are created in the seed callback, which the fixture's constructor calls before it
    /// builds the menu scene, so ads is set by the time it is returned.
    /// </summary>
    private static (MenuFixture Menu, ScriptedAds Ads) Start(Action<ScriptedAds>? setUp = null)
    {
        ScriptedAds? ads = null;
        var menu = new MenuFixture(rt =>
        {
            ads = new ScriptedAds(rt);
            setUp?.Invoke(ads);
            rt.Prefs.SetInt("Currency", 500);
            // Accepted before: the menu keeps usage events.
            rt.Prefs.SetInt("Policy", 1);
        }, withShop: true);
        menu.Runtime.RunFrame(MenuFixture.Frame);
        return (menu, ads!);
    }

    [Fact]
    public void Free_money_watched_to_the_end_pays_1000_once_and_hides_the_shop_even_when_pressed_twice()
    {
        var (f, ads) = Start();
        using var _ = f;
        f.Menu.Shop!.SetActive(true);
        f.Menu.FreeMoney();
        // The second press comes before a frame has run, and the doubled Reward below must not pay
        // again either: 500 + 1000 = 1500, not 2500.
        f.Menu.FreeMoney();
        f.Runtime.RunFrame(MenuFixture.Frame);
        ads.Reward();
        ads.Reward();
        ads.Close();
        f.Runtime.RunFrame(MenuFixture.Frame);
        Assert.Equal(1500, f.Prefs.Int("Currency"));
        Assert.False(f.Menu.Shop.ActiveSelf);
        Assert.False(f.Menu.RewardedMoney);
        // The 10 in this log line is not the sum paid, which is 1000.
        Assert.Contains(f.Lines, l => l.Text == "HandleUserEarnedReward 10 Coins");
    }

    [Fact]
    public void Closing_early_pays_nothing_and_a_new_card_loads()
    {
        var (f, ads) = Start();
        using var _ = f;
        var first = f.Menu.rewardedAd;
        f.Menu.FreeMoney();
        f.Runtime.RunFrame(MenuFixture.Frame);
        ads.Close();
        f.Runtime.RunFrame(MenuFixture.Frame);
        Assert.Equal(500, f.Prefs.Int("Currency"));
        Assert.NotSame(first, f.Menu.rewardedAd);
        Assert.Equal(2, ads.LoadsOf(AdFormat.Rewarded));
        Assert.True(f.Menu.RewardedMoney);
    }

    [Fact]
    public void With_both_rewards_waiting_money_is_paid_first_and_the_livery_by_the_next_reward()
    {
        var (f, ads) = Start();
        using var _ = f;
        f.Runtime.Prefs.SetString("Gambar0", "/pictures/own.png");
        f.Menu.LiveryNumber = 17;
        f.Menu.AdsLivery();
        f.Runtime.RunFrame(MenuFixture.Frame);
        // Closing without a Reward leaves the livery claim open, so it is still waiting when the
        // money is asked for.
        ads.Close();
        f.Runtime.RunFor(0.1f, MenuFixture.Frame);
        f.Menu.FreeMoney();
        f.Runtime.RunFrame(MenuFixture.Frame);
        // One reward settles one claim: the money goes to 1500 while the livery stays pending and
        // no Livery0 key is written.
        ads.Reward();
        ads.Close();
        f.Runtime.RunFor(0.1f, MenuFixture.Frame);
        Assert.Equal(1500, f.Prefs.Int("Currency"));
        Assert.False(f.Prefs.Has("Livery0"));
        Assert.True(f.Menu.RewardedLivery);

        f.Menu.AdsLivery();
        f.Runtime.RunFrame(MenuFixture.Frame);
        ads.Reward();
        f.Runtime.RunFrame(MenuFixture.Frame);
        Assert.Equal(17, f.Prefs.Int("Livery0"));
        // Being paid livery 17 also removes the player's own picture, seeded above, from the same
        // vehicle.
        Assert.False(f.Prefs.Has("Gambar0"));
        Assert.Equal(1500, f.Prefs.Int("Currency"));
    }

    [Fact]
    public void Without_advertising_free_money_shows_the_warning()
    {
        using var f = new MenuFixture(rt => rt.Prefs.SetInt("Currency", 500));
        f.Menu.WarningConnection = f.Runtime.Scenes.Active.Create("WarningConnection");
        f.Menu.WarningConnection.SetActive(false);
        f.Menu.FreeMoney();
        Assert.True(f.Menu.WarningConnection.ActiveSelf);
        Assert.False(f.Menu.RewardedMoney);
    }

    [Fact]
    public void The_menu_buttons_log_their_events_and_open_their_pages()
    {
        var (f, ads) = Start();
        using var _ = f;
        // The free_money case below expects this counter as its event value, the text "1".
        f.Menu.counter = 1;
        (Action Press, string Event, string Parameter, string Value)[] cases =
        [
            (f.Menu.TombolInstagram, "tombol_instagram", "instagram", "auto"),
            (f.Menu.TombolYoutube, "tombol_youtube", "youtube", "auto"),
            (f.Menu.TombolMore, "tombol_more", "more", "auto"),
            (f.Menu.TombolRate, "tombol_rate", "rate", "auto"),
            (f.Menu.FreeMoney, "free_money", "money", "1"),
            (f.Menu.TombolGift, "tombol_gift", "gift", "auto"),
            (f.Menu.TombolCancelGift, "cancel_gift", "cancel_gift", "auto"),
        ];
        foreach (var (press, name, parameter, value) in cases)
        {
            press();
            Assert.Equal((name, parameter, value), ads.Events[^1]);
        }
        // Four of the seven buttons open a page; the exact list also proves that the other three
        // open none.
        Assert.Equal([Config.PhotoPage, Config.VideoChannel, Config.MoreGames, Config.RatePage], ads.Links.Opened);
    }
}
