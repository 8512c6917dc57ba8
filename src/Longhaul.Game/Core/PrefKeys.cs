using System.Globalization;
using Longhaul.Engine;

namespace Longhaul.Game;

/// <summary>
/// Every preference key the game uses, as a constant or as a builder for the keys made from a number.
/// Numbers are written in plain decimal digits without leading zeros: <c>Car(12)</c> is "Car12",
/// <c>BodyKit(3, FrontBumper, 1)</c> is "3FrontBumper1".
/// </summary>
public static class PrefKeys
{
    /// <summary>The wallet's money (int).</summary>
    public const string Currency = "Currency";

    /// <summary>3 once the first-run grants are stored (int).</summary>
    public const string FirstRun = "FirstRun";

    /// <summary>Number of the selected vehicle (int).</summary>
    public const string CarID = "CarID";

    /// <summary>Control mode, one of <see cref="ControlModes"/> (string).</summary>
    public const string Setir = "Setir";

    /// <summary>Graphics quality name, one of <see cref="GraphicLevels.Names"/> (string).</summary>
    public const string Graphic = "Graphic";

    /// <summary>Traffic density, one of <see cref="TrafficDensities"/> (string).</summary>
    public const string Traffic = "Traffic";

    /// <summary>Word of the origin city (string).</summary>
    public const string Origin = "Origin";

    /// <summary>Number of the origin city, 1 to 12 (int).</summary>
    public const string OriginID = "OriginID";

    /// <summary>Word of the destination city (string).</summary>
    public const string Destination = "Destination";

    /// <summary>Number of the destination city, 1 to 12 (int).</summary>
    public const string DestinationID = "DestinationID";

    /// <summary>1 once the privacy notice was accepted (int).</summary>
    public const string Policy = "Policy";

    /// <summary>1 once the splash screen's first opening wait ran to its end (int).</summary>
    public const string IsFirst = "IsFirst";

    /// <summary>When the next gift is available, as seconds of the day (float).</summary>
    public const string TargetTime = "TargetTime";

    /// <summary>The time of day a trip starts at, in hours 0 … 24 (float); absent, the day's clock starts at its authored hour.</summary>
    public const string TimeOfDay = "TimeOfDay";

    /// <summary>1 to show the mirror views as small pictures in the chase view too (int).</summary>
    public const string MirrorInsets = "MirrorInsets";

    /// <summary>Folder of the player's music files (string).</summary>
    public const string FolderMP3 = "FolderMP3";

    /// <summary>Path of the music file played last (string).</summary>
    public const string LastMP3 = "LastMP3";

    /// <summary>Body-kit kind word: front bumper.</summary>
    public const string FrontBumper = "FrontBumper";

    /// <summary>Body-kit kind word: rear bumper.</summary>
    public const string RearBumper = "RearBumper";

    /// <summary>Body-kit kind word: side skirt.</summary>
    public const string SideSkirt = "SideSkirt";

    /// <summary>Body-kit kind word: rims.</summary>
    public const string Rims = "Rims";

    /// <summary>Body-kit kind word: spoiler.</summary>
    public const string Spoiler = "Spoiler";

    /// <summary>The five body-kit kind words in their usual order.</summary>
    public static readonly IReadOnlyList<string> BodyKitKinds = [FrontBumper, RearBumper, SideSkirt, Rims, Spoiler];

    /// <summary>The value of an ownership or done flag that means owned or done; any other value means not.</summary>
    public const int OwnedMark = 3;

    /// <summary>True when a flag's value means owned or done.</summary>
    public static bool IsOwned(int flag) => flag == OwnedMark;

    /// <summary>"Car" + n: 3 when vehicle n is owned (int).</summary>
    public static string Car(int n) => "Car" + Digits(n);

    /// <summary>"Livery" + n: the factory livery bought for vehicle n, 0 for its own paint (int).</summary>
    public static string Livery(int n) => "Livery" + Digits(n);

    /// <summary>"Gambar" + n: path of the gallery picture used as vehicle n's livery (string).</summary>
    public static string Gambar(int n) => "Gambar" + Digits(n);

    /// <summary>n + Kind + k: 3 when part k of that kind is owned for vehicle n (int).</summary>
    public static string BodyKit(int n, string kind, int k) => Digits(n) + KindWord(kind) + Digits(k);

    /// <summary>n + Kind + "ID": index of the part of that kind fitted to vehicle n (int).</summary>
    public static string BodyKitFitted(int n, string kind) => Digits(n) + KindWord(kind) + "ID";

    /// <summary>"CamberFL" + n: front-left camber of vehicle n in degrees (float).</summary>
    public static string CamberFL(int n) => "CamberFL" + Digits(n);

    /// <summary>"CamberFR" + n: front-right camber of vehicle n in degrees (float).</summary>
    public static string CamberFR(int n) => "CamberFR" + Digits(n);

    /// <summary>"CamberRL" + n: rear-left camber of vehicle n in degrees (float).</summary>
    public static string CamberRL(int n) => "CamberRL" + Digits(n);

    /// <summary>"CamberRR" + n: rear-right camber of vehicle n in degrees (float).</summary>
    public static string CamberRR(int n) => "CamberRR" + Digits(n);

    /// <summary>"AirSus" + n: ride-height offset of vehicle n's air suspension (float).</summary>
    public static string AirSus(int n) => "AirSus" + Digits(n);

    /// <summary>"Kota" + N: display name of city N (string).</summary>
    public static string Kota(int city) => "Kota" + Digits(city);

    private static string Digits(int n) => n.ToString(CultureInfo.InvariantCulture);

    private static string KindWord(string kind) =>
        BodyKitKinds.Contains(kind) ? kind : throw new ArgumentException($"'{kind}' is not a body-kit kind.", nameof(kind));
}

/// <summary>Values of the control-mode key.</summary>
public static class ControlModes
{
    /// <summary>The on-screen steering wheel (also what an empty value means).</summary>
    public const string Setir = "Setir";

    /// <summary>The steering buttons.</summary>
    public const string Tombol = "Tombol";

    /// <summary>Steering by tilting the device.</summary>
    public const string Tilt = "Tilt";

    /// <summary>The three modes.</summary>
    public static readonly IReadOnlyList<string> All = [Setir, Tombol, Tilt];

    /// <summary>The mode a stored value stands for: the empty string, or a value that is no mode (said on <paramref name="log"/>), counts as the steering wheel.</summary>
    public static string Resolve(string stored, Log? log = null) => StoredSetting.Choice(PrefKeys.Setir, stored, All, Setir, Setir, "\"Setir\" (the steering wheel)", log)!;
}

/// <summary>Values of the graphics key: the quality names, levels 0 to 5.</summary>
public static class GraphicLevels
{
    /// <summary>The quality names, lowest first.</summary>
    public static IReadOnlyList<string> Names => Device.QualityNames;

    /// <summary>The level an empty value stands for ("Simple").</summary>
    public const int DefaultLevel = 2;

    /// <summary>
    /// The level of a stored name, the empty string counting as "Simple"; null for a name that is no level, which
    /// leaves the current level as it is (said on <paramref name="log"/>, naming that level).
    /// </summary>
    public static int? Resolve(string stored, int current, Log? log = null)
    {
        if (string.IsNullOrEmpty(stored))
        {
            return DefaultLevel;
        }
        for (var i = 0; i < Names.Count; i++)
        {
            if (Names[i] == stored)
            {
                return i;
            }
        }
        StoredSetting.Unknown(log, PrefKeys.Graphic, stored, $"the current level \"{Names[Math.Clamp(current, 0, Names.Count - 1)]}\"");
        return null;
    }
}

/// <summary>Values of the traffic key.</summary>
public static class TrafficDensities
{
    /// <summary>Light traffic.</summary>
    public const string Low = "Low";

    /// <summary>Ordinary traffic (also what an empty value means).</summary>
    public const string Medium = "Medium";

    /// <summary>Heavy traffic.</summary>
    public const string High = "High";

    /// <summary>The three densities.</summary>
    public static readonly IReadOnlyList<string> All = [Low, Medium, High];

    /// <summary>The density a stored value stands for: the empty string counts as medium; a value that is no density gives null, no traffic (said on <paramref name="log"/>).</summary>
    public static string? Resolve(string stored, Log? log = null) => StoredSetting.Choice(PrefKeys.Traffic, stored, All, Medium, null, "no traffic", log);
}

/// <summary>Stored settings read against their known values, with one warning for a value that is none of them.</summary>
public static class StoredSetting
{
    /// <summary>
    /// The stored value when it is one of <paramref name="known"/>; the empty string gives <paramref name="empty"/>;
    /// any other value gives <paramref name="unknown"/> and one warning saying <paramref name="unknownMeans"/> is used.
    /// </summary>
    public static string? Choice(string key, string stored, IReadOnlyList<string> known, string empty, string? unknown, string unknownMeans, Log? log)
    {
        if (string.IsNullOrEmpty(stored))
        {
            return empty;
        }
        if (known.Contains(stored))
        {
            return stored;
        }
        Unknown(log, key, stored, unknownMeans);
        return unknown;
    }

    /// <summary>The one warning for a stored value the game does not know: the key, the value and what is used instead.</summary>
    public static void Unknown(Log? log, string key, string value, string fallback) =>
        log?.Warning($"Stored \"{key}\" holds \"{value}\", which is not a value the game knows; using {fallback}.");
}
