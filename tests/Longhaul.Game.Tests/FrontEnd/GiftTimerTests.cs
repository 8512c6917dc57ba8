/*
 * Checks the one-hour countdown that brings two gifts back once the menu's counter is 0, and the
 * gift panel's buttons. The Gifts helper gives a MenuFixture's menu a clock the test sets and an
 * empty counter; getSecondsLeft then starts, continues or ends the countdown and writes the time
 * left. TargetTime is stored as seconds since midnight, so it can be picked up after a restart,
 * while during play the countdown follows game time. Pass moves game time and the wall clock,
 * together or apart, before asking again.
 */
using Longhaul.Engine;
using Longhaul.Engine.UI;
using Longhaul.Game.FrontEnd;

namespace Longhaul.Game.Tests.FrontEnd;

[Collection(GameStatics.Name)]
public sealed class GiftTimerTests
{
    private sealed class WallClock(TimeSpan timeOfDay) : TimeProvider
    {
        public DateTimeOffset Now = new DateTimeOffset(2026, 3, 10, 0, 0, 0, TimeSpan.Zero) + timeOfDay;

        public override DateTimeOffset GetUtcNow() => Now;

        /// <summary>
        /// Makes local time equal the time given on any machine, so 10:00 is 36000 s after midnight
        /// wherever the test runs.
        /// </summary>
        public override TimeZoneInfo LocalTimeZone => TimeZoneInfo.Utc;
    }

    private sealed class Gifts : IDisposable
    {
        public readonly MenuFixture F;
        public readonly WallClock Clock;
        public readonly Text Shown;

        public Gifts(TimeSpan startAt, Action<Runtime>? seed = null)
        {
            F = new MenuFixture(seed);
            Clock = new WallClock(startAt);
            F.Menu.clock = Clock;
            Shown = F.Runtime.Scenes.Active.Create("tampilJam").AddComponent<Text>();
            F.Menu.tampilJam = Shown;
            // With no gifts left, the next getSecondsLeft starts a countdown.
            F.Menu.counter = 0;
        }

        // Real time passes for the game and for the wall clock alike.
        public void Pass(float seconds, float moveWallClockBy = 0)
        {
            // Whole seconds run as one-second frames and the rest as one shorter frame: 1799.5
            // becomes 1799 frames and one of half a second.
            var whole = (int)seconds;
            for (var i = 0; i < whole; i++)
            {
                F.Runtime.RunFrame(1);
            }
            if (seconds > whole)
            {
                F.Runtime.RunFrame(seconds - whole);
            }
            // The shift reaches the wall clock alone: 600 s with a shift of -7200 sets it back by
            // 6600 s while the game gains 600.
            Clock.Now += TimeSpan.FromSeconds(seconds + moveWallClockBy);
            F.Menu.getSecondsLeft();
        }

        public void Dispose() => F.Dispose();
    }

    private static readonly TimeSpan Ten = TimeSpan.FromHours(10);

    [Fact]
    public void A_countdown_started_at_ten_ends_at_eleven_reads_minutes_and_seconds_and_brings_two_gifts_back()
    {
        using var g = new Gifts(Ten);
        g.F.Menu.getSecondsLeft();
        // 10:00 is 36000 s after midnight, and an hour more makes 39600.
        Assert.Equal(39600f, g.F.Runtime.Prefs.GetFloat("TargetTime"));
        Assert.Equal("59:59", g.Shown.Value);
        g.Pass(1800);
        Assert.Equal("29:59", g.Shown.Value);
        Assert.Equal(0, g.F.Menu.counter);
        // Now 3599.5 s have passed. The display runs a second below the time left, so the
        // countdown is over although half a second of the hour remains.
        g.Pass(1799.5f);
        Assert.Equal(2, g.F.Menu.counter);
        Assert.False(g.F.Runtime.Prefs.HasKey("TargetTime"));
        Assert.Equal("-01:-01", g.Shown.Value);
        g.Pass(100);
        Assert.Equal("-01:-01", g.Shown.Value);
    }

    [Theory]
    [InlineData(-7200f, "moved back two hours")]
    [InlineData(5400f, "moved forward ninety minutes")]
    public void Moving_the_system_clock_during_play_changes_nothing(float shift, string _)
    {
        using var g = new Gifts(Ten);
        g.F.Menu.getSecondsLeft();
        // 3600 - 600 leaves 3000 s, shown as 49:59 in both rows. By the wall clock the first row
        // would have 10200 s left and the second would be over.
        g.Pass(600, shift);
        Assert.Equal("49:59", g.Shown.Value);
        Assert.Equal(0, g.F.Menu.counter);
    }

    [Fact]
    public void A_countdown_started_before_midnight_ends_an_hour_later_not_at_once()
    {
        using var g = new Gifts(new TimeSpan(23, 30, 0));
        g.F.Menu.getSecondsLeft();
        // 23:30 is 84600 s; an hour more is 88200, which wraps past midnight (86400) to 1800. The
        // target is then smaller than the time now, yet it must not count as passed.
        Assert.Equal(1800f, g.F.Runtime.Prefs.GetFloat("TargetTime"));
        g.Pass(60);
        Assert.Equal(0, g.F.Menu.counter);
        Assert.Equal("58:59", g.Shown.Value);
    }

    /// <summary>
    /// At 36000 s, a target of 37800 leaves 1800 s and reads 29:59. 34200 is 1800 s past; a second
    /// less is -1801, which reads as -31 minutes, rounded down, and -1 second. 50400 is 14400 s
    /// ahead, more than a countdown can have left, so a fresh hour replaces it.
    /// </summary>
    [Theory]
    [InlineData(14 * 3600f, true, "59:59")]    // four hours ahead of 10:00: the clock went back, or another day
    [InlineData(10.5f * 3600, false, "29:59")] // half an hour ahead: a countdown going on across a restart
    [InlineData(9.5f * 3600, false, "-31:-01")] // passed while the game was closed: the gifts are back
    public void A_stored_target_is_honoured_within_one_hour_and_mended_beyond_it(float stored, bool warned, string reads)
    {
        using var g = new Gifts(Ten, rt => rt.Prefs.SetFloat("TargetTime", stored));
        g.F.Menu.getSecondsLeft();
        Assert.Equal(warned, g.F.Lines.Any(l => l.Level == LogLevel.Warning && l.Text.Contains("TargetTime", StringComparison.Ordinal)));
        Assert.Equal(reads, g.Shown.Value);
        if (warned)
        {
            Assert.Equal(39600f, g.F.Runtime.Prefs.GetFloat("TargetTime"));
        }
    }

    [Fact]
    public void A_stored_target_that_is_not_a_number_starts_a_fresh_hour_with_a_warning()
    {
        // Puts text under a key that is read as a number.
        using var g = new Gifts(Ten, rt => rt.Prefs.SetString("TargetTime", "soon"));
        g.F.Menu.getSecondsLeft();
        Assert.Contains(g.F.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains("TargetTime", StringComparison.Ordinal));
        Assert.Equal(39600f, g.F.Runtime.Prefs.GetFloat("TargetTime"));
        // The unreadable target is not taken for one that has passed, so no gifts come back.
        Assert.Equal(0, g.F.Menu.counter);
    }

    [Fact]
    public void Two_gifts_taken_hide_the_button_a_cancel_brings_it_back_and_keeping_the_last_starts_the_countdown()
    {
        using var f = new MenuFixture(rt => rt.Prefs.SetInt("Currency", 0));
        var scene = f.Runtime.Scenes.Active;
        var button = scene.Create("giftButton");
        var panel = scene.Create("giftPanel");
        var gifts = scene.Create("Gifts").AddComponent(new GiftManager
        {
            giftButton = button,
            giftPanel = panel,
            giftNumber = scene.Create("giftNumber").AddComponent<Text>(),
            menuManager = f.Menu,
        });
        f.Runtime.RunFrame(MenuFixture.Frame);
        Assert.Equal("2", gifts.giftNumber!.Value);
        gifts.TombolGift();
        gifts.Claim();
        gifts.Claim();
        gifts.TombolGift();
        Assert.False(button.ActiveSelf);
        Assert.Equal("0", gifts.giftNumber.Value);
        // Cancelling returns the gift just taken to the count, from 0 to 1, so the button has
        // something to offer again.
        gifts.TombolCancelGift();
        Assert.True(button.ActiveSelf);
        Assert.Equal("1", gifts.giftNumber.Value);
        gifts.TombolGift();
        gifts.Claim();
        // The currency was seeded with 0, so this is the sum of what all the Claim calls above
        // paid.
        Assert.Equal(1000, f.Runtime.Prefs.GetInt("Currency"));
        Assert.Equal(0, f.Menu.counter);
        f.Runtime.RunFrame(MenuFixture.Frame);
        // Only the key's presence is checked, since this test leaves the menu's clock alone and
        // the target depends on the time of day.
        Assert.True(f.Runtime.Prefs.HasKey("TargetTime"));
    }
}
