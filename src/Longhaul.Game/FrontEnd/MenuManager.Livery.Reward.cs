namespace Longhaul.Game.FrontEnd;

public sealed partial class MenuManager
{
    /// <summary>The previewed livery for watching a rewarded card to its end.</summary>
    public void AdsLivery()
    {
        RewardedLivery = true;
        rewardedAd?.Show();
    }

    // The previewed livery becomes the vehicle's own, in place of any picture of the player's.
    private void PayLiveryReward()
    {
        if (!RewardedLivery)
        {
            return;
        }
        Runtime.Prefs.SetInt(PrefKeys.Livery(ID), LiveryNumber);
        Runtime.Prefs.DeleteKey(PrefKeys.Gambar(ID));
        RewardedLivery = false;
    }
}
