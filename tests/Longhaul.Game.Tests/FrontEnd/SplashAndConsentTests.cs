/*
 * Covers what the player meets before the menu proper: the privacy question and the splash with
 * its app-open card. The consent tests use the Menu helper, which adds a GDPR component and a
 * hidden panel to a running menu, then call PrivacyPolicy and look at the panel, the log and the
 * recorded events. The splash tests use the Splash class, which loads a bare "Menu" scene holding
 * an AppOpenShow and is driven by simulated time in steps of 0.1 seconds.
 */
using Longhaul.Engine;
using Longhaul.Engine.Services;
using Longhaul.Engine.UI;
using Longhaul.Game.FrontEnd;

namespace Longhaul.Game.Tests.FrontEnd;

[Collection(GameStatics.Name)]
public sealed class SplashAndConsentTests
{
    /// <summary>
    /// Anything but the bare word false counts as in the region, so 0, a missing key, a cut-off
    /// answer and no text at all lead to the player being asked. White space before the word is
    /// allowed.
    /// </summary>
    [Theory]
    [InlineData("{\"is_request_in_eea_or_unknown\": false}", false)]
    [InlineData("{\"is_request_in_eea_or_unknown\":\n\tfalse,\"x\":1}", false)]
    [InlineData("{\"is_request_in_eea_or_unknown\":true}", true)]
    [InlineData("{\"is_request_in_eea_or_unknown\":0}", true)]
    [InlineData("{\"something_else\":false}", true)]
    [InlineData("{\"is_request_in_eea_or_unknown\":", true)]
    [InlineData("", true)]
    public void The_region_answer_is_out_of_the_region_only_for_the_word_false(string text, bool inRegion) =>
        Assert.Equal(inRegion, GDPR.ParseAnswer(text));

    private static (MenuFixture F, GDPR Consent, SceneObject Panel, ScriptedAds Ads) Menu(int? policy = null, string? address = null)
    {
        GDPR? consent = null;
        SceneObject? panel = null;
        ScriptedAds? ads = null;
        // The address is static, so it is set just for the building of the menu and cleared
        // afterwards; a test that wants one during PrivacyPolicy sets it itself.
        Config.ConsentQueryUrl = address;
        var f = new MenuFixture(rt =>
        {
            ads = new ScriptedAds(rt);
            if (policy is { } p)
            {
                rt.Prefs.SetInt("Policy", p);
            }
            // The consent object is authored into the menu scene before the menu starts.
            rt.Scenes.Register("Consent", _ => { });
        });
        Config.ConsentQueryUrl = null;
        consent = f.Runtime.Scenes.Active.Create("GDPR").AddComponent<GDPR>();
        panel = f.Runtime.Scenes.Active.Create("PanelPrivacy");
        panel.SetActive(false);
        // The panel is attached after the component was created, so it must be in place before a
        // test calls PrivacyPolicy.
        consent.PanelPrivacy = panel;
        return (f, consent, panel, ads!);
    }

    [Fact]
    public void With_no_address_the_player_is_in_the_region_and_the_panel_asks_until_accepted_then_events_are_kept()
    {
        var (f, consent, panel, ads) = Menu();
        using var _ = f;
        Assert.False(ads.Analytics.Consented);
        consent.PrivacyPolicy();
        Assert.True(panel.ActiveSelf);
        Assert.Contains(f.Lines, l => l.Text == "from EEA: True");
        f.Menu.TombolGift();
        Assert.Empty(ads.Events);

        consent.AcceptPrivacyPolicy();
        Assert.False(panel.ActiveSelf);
        Assert.Equal(1, f.Runtime.Prefs.GetInt("Policy"));
        Assert.Contains(f.Lines, l => l.Text == "Privacy Policy  Accepted");
        f.Menu.TombolGift();
        // A single event shows that the press made before consent was dropped, not held back and
        // sent on acceptance.
        Assert.Single(ads.Events);
    }

    [Fact]
    public void An_accepted_notice_is_not_asked_again()
    {
        // The policy is stored before the menu is built, so consent holds from the start, without
        // AcceptPrivacyPolicy being called.
        var (f, consent, panel, ads) = Menu(policy: 1);
        using var _ = f;
        consent.PrivacyPolicy();
        Assert.False(panel.ActiveSelf);
        Assert.True(ads.Analytics.Consented);
    }

    [Fact]
    public void A_failing_question_is_logged_as_an_error_and_counts_as_in_the_region_without_holding_the_frame()
    {
        var (f, consent, panel, _) = Menu();
        using var __ = f;
        // A clear-text address is refused before anything is sent.
        Config.ConsentQueryUrl = "http://consent.invalid/getconfig/pubvendors";
        var started = System.Diagnostics.Stopwatch.StartNew();
        consent.PrivacyPolicy();
        f.Runtime.RunFrame(MenuFixture.Frame);
        // Cleared again because the address is static and would otherwise carry over into later
        // tests.
        Config.ConsentQueryUrl = null;
        // This is real time, not simulated time: a call that waited on the network would hold up
        // the frame and show here.
        Assert.True(started.Elapsed < TimeSpan.FromSeconds(1));
        Assert.True(panel.ActiveSelf);
        Assert.True(GDPR.IsEEA);
        Assert.Contains(f.Lines, l => l.Level == LogLevel.Error && l.Text.StartsWith("The privacy region could not be checked", StringComparison.Ordinal));
        Assert.Contains(f.Lines, l => l.Text == "from EEA: True");
    }

    private sealed class Splash : IDisposable
    {
        public readonly Runtime Runtime = new(new RuntimeOptions { InMemoryPreferences = true, LogToConsole = false });
        public readonly ScriptedAds Ads;
        public Image Picture = null!;

        public Splash(int isFirst, float alpha = 1)
        {
            GameStatics.Fresh();
            GamePrefs.Bind(Runtime);
            Ads = new ScriptedAds(Runtime);
            Runtime.Prefs.SetInt("IsFirst", isFirst);
            Runtime.Scenes.Register("Menu", scene =>
            {
                var root = scene.Create("Splash");
                var picture = root.AddComponent(new Image { Color = new Color(1, 1, 1, alpha) });
                // Keeps the image of the first load. When "Menu" is loaded again, Picture still
                // refers to the first splash, not to the new one.
                Picture ??= picture;
                root.AddComponent(new AppOpenShow { SplashScreen = picture });
            });
            Runtime.Scenes.Load("Menu");
            // This first frame already counts 0.1 seconds towards the five that the splash waits.
            Runtime.RunFrame(0.1f);
        }

        public void Dispose() => Runtime.Dispose();
    }

    /// <summary>
    /// With 0 stored, no card is shown and the value becomes 1; with 1 stored, the card is shown
    /// and the value stays.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 1)]
    [InlineData(1, 1, 1)]
    public void The_splash_waits_five_seconds_shows_the_app_open_card_from_the_second_launch_then_fades(int isFirst, int cards, int isFirstAfter)
    {
        using var s = new Splash(isFirst);
        // The card is asked for on both launches, even on the first, where it is not shown.
        Assert.Equal(1, s.Ads.LoadsOf(AdFormat.AppOpen));
        // Brings the time to 4.9 seconds, just short of the wait; the 0.4 seconds below bring it
        // to 5.3, just past it.
        s.Runtime.RunFor(4.8f, 0.1f);
        Assert.Empty(s.Ads.Shows);
        Assert.Equal(1, s.Picture.Color.A);
        s.Runtime.RunFor(0.4f, 0.1f);
        Assert.Equal(cards, s.Ads.Shows.Count(x => x == AdFormat.AppOpen));
        Assert.Equal(isFirstAfter, s.Runtime.Prefs.GetInt("IsFirst"));
        // At 1.5 an opaque splash clears in about two thirds of a second.
        s.Runtime.RunFor(0.1f, 0.1f);
        Assert.True(s.Picture.Color.A is > 0 and < 1);
        // 0.7 seconds at 1.5 per second take away 1.05, enough to clear whatever is left of the
        // splash.
        s.Runtime.RunFor(0.7f, 0.1f);
        Assert.True(s.Picture.Color.A <= 0);
        Assert.False(s.Picture.RaycastTarget);
    }

    [Fact]
    public void A_menu_loaded_again_asks_for_a_card_then_its_splash_removes_itself_and_shows_nothing()
    {
        using var s = new Splash(1);
        // Seven seconds cover the wait of five and the fade of under one.
        s.Runtime.RunFor(7, 0.1f);
        var first = AppOpenShow.instance;
        // The open card is closed before the menu is loaded again, so the count of one below comes
        // from the first load.
        s.Ads.CloseLast();
        s.Runtime.Scenes.Load("Menu");
        s.Runtime.RunFor(7, 0.1f);
        Assert.Same(first, AppOpenShow.instance);
        Assert.Single(s.Runtime.Objects.FindAll<AppOpenShow>());
        Assert.Equal(1, s.Ads.Shows.Count(x => x == AdFormat.AppOpen));
        Assert.True(s.Picture.Color.A <= 0);
    }

    [Fact]
    public void A_splash_authored_transparent_still_waits_and_shows_the_card()
    {
        using var s = new Splash(1, alpha: 0);
        s.Runtime.RunFor(5.2f, 0.1f);
        Assert.Single(s.Ads.Shows);
        // An alpha of 0 from the start does not shorten the wait, and the invisible picture must
        // still stop catching touches at the end.
        Assert.False(s.Picture.RaycastTarget);
    }
}
