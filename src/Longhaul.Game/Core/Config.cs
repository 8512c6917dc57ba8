namespace Longhaul.Game;

/// <summary>
/// The game's advertisement units and the addresses of its pages. The built-in provider accepts any unit name; a
/// network provider would be given its own. No address of a consent service is set, so the consent check answers
/// "in the region" and the privacy notice is asked for until accepted.
/// </summary>
public static class Config
{
    /// <summary>Unit of the full-screen cards shown when leaving a tile or the trip.</summary>
    public const string Interstitial = "longhaul-interstitial";

    /// <summary>Unit of the cards watched for a reward.</summary>
    public const string Rewarded = "longhaul-rewarded";

    /// <summary>Unit of the one rewarded full-screen card a trip offers when the fuel runs low.</summary>
    public const string RewardedInterstitial = "longhaul-rewarded-interstitial";

    /// <summary>Unit of the card shown as the game comes up.</summary>
    public const string AppOpen = "longhaul-app-open";

    /// <summary>The keyword the rewarded full-screen card's request carries.</summary>
    public static string RewardedInterstitialKeyword { get; set; } = "driving";

    /// <summary>The maker's photo page.</summary>
    public static string PhotoPage { get; set; } = "https://longhaul.example/photos";

    /// <summary>The maker's video channel.</summary>
    public static string VideoChannel { get; set; } = "https://longhaul.example/videos";

    /// <summary>The maker's other games.</summary>
    public static string MoreGames { get; set; } = "https://longhaul.example/games";

    /// <summary>The page where players rate this game: its own page, not a store's.</summary>
    public static string RatePage { get; set; } = "https://longhaul.example/rate";

    /// <summary>The privacy notice in full.</summary>
    public static string PrivacyPage { get; set; } = "https://longhaul.example/privacy";

    /// <summary>
    /// The https address that answers whether the privacy notice must be asked for; null (the default) asks no
    /// one and treats the player as in the region.
    /// </summary>
    public static string? ConsentQueryUrl { get; set; }
}
