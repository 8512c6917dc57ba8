using System.Globalization;
using Longhaul.Engine;
using Longhaul.Engine.UI;

namespace Longhaul.Game.FrontEnd;

/// <summary>
/// The gift button and its count: opening the panel takes a gift, cancelling puts it back, and the button goes
/// when none is left. A gift opened and kept is paid with <see cref="Claim"/>; when the last one is kept, the menu's
/// countdown starts, and when it ends the gifts come back.
/// </summary>
public sealed class GiftManager : Component
{
    /// <summary>The gift button.</summary>
    public SceneObject? giftButton;

    /// <summary>The gift panel.</summary>
    public SceneObject? giftPanel;

    /// <summary>Shows how many gifts are left.</summary>
    public Text? giftNumber;

    /// <summary>Gifts left.</summary>
    public int counter = 2;

    /// <summary>The menu whose countdown brings the gifts back (scene).</summary>
    public MenuManager? menuManager;

    /// <summary>Shows the countdown while no gift is left (may be absent).</summary>
    public SceneObject? countdownPanel;

    /// <summary>Money a kept gift pays.</summary>
    public int giftMoney = 500;

    // A gift taken out by opening the panel and neither kept nor put back yet.
    private bool opened;

    /// <summary>Shows the count.</summary>
    public void start() => ShowCount();

    /// <summary>Takes a gift and opens the panel.</summary>
    public void TombolGift()
    {
        counter--;
        opened = true;
        giftPanel?.SetActive(true);
        ShowCount();
        SndPlayer.playBeep();
        if (counter == 0)
        {
            giftButton?.SetActive(false);
        }
    }

    /// <summary>Puts the gift back and closes the panel.</summary>
    public void TombolCancelGift()
    {
        counter++;
        opened = false;
        giftPanel?.SetActive(false);
        ShowCount();
        SndPlayer.playBeep();
        if (counter > 0)
        {
            giftButton?.SetActive(true);
        }
    }

    /// <summary>Keeps the opened gift: its money goes to the wallet; the last one kept starts the countdown.</summary>
    public void Claim()
    {
        if (!opened)
        {
            return;
        }
        opened = false;
        Keuangan.AddCurrency(giftMoney);
        giftPanel?.SetActive(false);
        SndPlayer.playBeep();
        if (menuManager is not null && counter == 0)
        {
            menuManager.counter = 0;
        }
        ShowCount();
    }

    protected override void OnStart()
    {
        // The gifts are out while the menu's countdown runs (it outlives this scene in the store).
        if (menuManager is not null && Runtime.Prefs.HasKey(PrefKeys.TargetTime))
        {
            menuManager.counter = 0;
            counter = 0;
            giftButton?.SetActive(false);
        }
        start();
    }

    protected override void OnUpdate()
    {
        if (menuManager is null || counter != 0 || opened)
        {
            return;
        }
        menuManager.getSecondsLeft();
        if (menuManager.counter != 0)
        {
            // The countdown ended: the gifts are back.
            counter = menuManager.counter;
            giftButton?.SetActive(true);
            ShowCount();
        }
    }

    private void ShowCount()
    {
        countdownPanel?.SetActive(counter == 0 && !opened);
        if (giftNumber is not null)
        {
            giftNumber.Value = counter.ToString(CultureInfo.InvariantCulture);
        }
    }
}
