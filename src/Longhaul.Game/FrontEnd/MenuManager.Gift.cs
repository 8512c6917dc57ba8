using System.Globalization;
using Longhaul.Engine;
using Longhaul.Engine.UI;

namespace Longhaul.Game.FrontEnd;

/// <summary>
/// The gift countdown: once the gifts are used up, they come back an hour later. The hour is kept as the time of
/// day it ends ("TargetTime"), so it goes on across restarts. While the game runs, the countdown follows the game's
/// own steady clock, not the system clock: setting the system clock forward or back during play changes nothing.
/// At each start the stored time is read against the system clock once, and a countdown can never be longer than
/// one hour, so a changed clock can bring the gifts back at most as often as waiting would.
/// </summary>
public sealed partial class MenuManager
{
    /// <summary>Seconds from the gifts being used up to their return.</summary>
    public const float GiftPeriod = 3600;

    private const float SecondsPerDay = 86400;

    /// <summary>Time of day, in seconds, at which the gifts come back.</summary>
    public float targetSec;

    /// <summary>Time of day, in seconds, at the last countdown update.</summary>
    public float nowSec;

    /// <summary>Seconds left.</summary>
    public float diff;

    /// <summary>Shows the countdown.</summary>
    public Text? tampilJam;

    /// <summary>The gift panel.</summary>
    public SceneObject? giftPanel;

    /// <summary>The system clock the countdown is set from (tests give their own).</summary>
    public TimeProvider clock = TimeProvider.System;

    // The countdown of this run: the target it counts to, and the steady time at which it had a known number of
    // seconds left. Shared by every menu of the run, so a trip in between does not re-read the system clock.
    private static (float Target, double At, float Left)? anchor;

    /// <summary>Forgets this run's countdown (a new run reads the stored time against the clock again).</summary>
    internal static void ForgetGiftCountdown() => anchor = null;

    /// <summary>The time of day of a moment in seconds: hour × 3600 + minute × 60 + second.</summary>
    public static float SecondsOfDay(DateTimeOffset moment) => moment.Hour * 3600 + moment.Minute * 60 + moment.Second;

    /// <summary>Updates the countdown while the gifts are used up; ends it, with the gifts back, when it runs out.</summary>
    public void getSecondsLeft()
    {
        if (counter != 0)
        {
            return;
        }
        var prefs = Runtime.Prefs;
        var now = clock.GetLocalNow();
        var steady = Runtime.Clock.RealTime;
        if (prefs.HasKey(PrefKeys.TargetTime))
        {
            targetSec = prefs.HasFloat(PrefKeys.TargetTime) ? prefs.GetFloat(PrefKeys.TargetTime) : float.NaN;
        }
        else
        {
            targetSec = SecondsOfDay(now.AddHours(1));
            prefs.SetFloat(PrefKeys.TargetTime, targetSec);
        }

        if (anchor is not { } a || a.Target != targetSec)
        {
            var starting = StartingLeft(SecondsOfDay(now));
            a = (targetSec, steady, starting);
            anchor = a;
        }
        var left = a.Left - (float)(steady - a.At);
        nowSec = Wrap(targetSec - left);
        diff = left - 1;
        if (diff <= 0)
        {
            prefs.DeleteKey(PrefKeys.TargetTime);
            counter = 2;
            anchor = null;
        }
        if (tampilJam is not null)
        {
            tampilJam.Value = string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}", MathF.Floor(diff / 60), MathF.Floor(diff % 60));
        }
    }

    // Seconds from now to the stored target. A target just past midnight while now is just before it lies ahead, not
    // a day behind; a stored value that is no time of day, or lies more than one period ahead (the clock was set back,
    // or the game reopened earlier on another day), starts a fresh period and says so.
    private float StartingLeft(float now)
    {
        if (!float.IsFinite(targetSec) || targetSec < 0 || targetSec >= SecondsPerDay)
        {
            Runtime.Log.Warning("Stored TargetTime is not a time of day in seconds; the gifts come back in one hour.");
            return RestartPeriod(now);
        }
        var left = targetSec - now;
        if (left <= GiftPeriod - SecondsPerDay)
        {
            left += SecondsPerDay;
        }
        if (left > GiftPeriod)
        {
            Runtime.Log.Warning($"Stored TargetTime {targetSec.ToString(CultureInfo.InvariantCulture)} lies more than an hour ahead of the clock; the gifts come back in one hour.");
            return RestartPeriod(now);
        }
        return left;
    }

    private float RestartPeriod(float now)
    {
        targetSec = Wrap(now + GiftPeriod);
        Runtime.Prefs.SetFloat(PrefKeys.TargetTime, targetSec);
        return GiftPeriod;
    }

    private static float Wrap(float seconds) => ((seconds % SecondsPerDay) + SecondsPerDay) % SecondsPerDay;

    /// <summary>Opens the gift panel.</summary>
    public void TombolGift()
    {
        giftPanel?.SetActive(true);
        SndPlayer.playBeep();
        GameEvents.Log(Runtime, "tombol_gift", "gift");
    }

    /// <summary>Closes the gift panel.</summary>
    public void TombolCancelGift()
    {
        giftPanel?.SetActive(false);
        SndPlayer.playBeep();
        GameEvents.Log(Runtime, "cancel_gift", "cancel_gift");
    }
}
