using System.Globalization;
using Longhaul.Engine;
using Longhaul.Engine.UI;
using Longhaul.Game.Trip;

namespace Longhaul.Game.Vehicle;

/// <summary>The countdown on the low-fuel panel: when it runs out it asks the trip for an advertisement, once.</summary>
public sealed class FuelLimit : Component
{
    /// <summary>The trip.</summary>
    public GameManager? gameManager;

    /// <summary>Seconds left.</summary>
    public float timeLeft = 5;

    /// <summary>Shows the seconds left.</summary>
    public Text? countdownTxt;

    /// <summary>The advertisement has been asked for.</summary>
    public bool onetime;

    /// <summary>The trip's advertising call the countdown makes when it runs out; bound by the trip's advertising.</summary>
    public Action? ShowRewardedInterstitialAd;

    /// <inheritdoc/>
    protected override void OnUpdate()
    {
        timeLeft -= Runtime.Clock.FrameTime;
        if (countdownTxt is not null)
        {
            countdownTxt.Value = Math.Max(0, timeLeft).ToString("0", CultureInfo.InvariantCulture);
        }
        if (timeLeft < 0)
        {
            timeLeft = 0;
            if (!onetime)
            {
                ShowRewardedInterstitialAd?.Invoke();
                onetime = true;
            }
        }
    }
}
