using System.Globalization;
using Longhaul.Engine;
using Longhaul.Engine.Input;
using Longhaul.Engine.UI;
using Longhaul.Game.FrontEnd;

namespace Longhaul.Game.Navigation;

/// <summary>
/// The route map of the menu: the player picks the origin city, then the destination city (never the origin
/// again), and the trip starts on the destination's pick. Stores the cities' display names under "Kota1" … "Kota12".
/// </summary>
public sealed class MapManager : Component
{
    /// <summary>The menu, whose TombolPlay starts the trip.</summary>
    public MenuManager? menuManager;

    /// <summary>Display names of cities 1 to 12.</summary>
    public string Satu = "", Dua = "", Tiga = "", Empat = "", Lima = "", Enam = "",
        Tujuh = "", Delapan = "", Sembilan = "", Sepuluh = "", Sebelas = "", Duabelas = "";

    /// <summary>The origin-choice panel and the destination-choice panel.</summary>
    public SceneObject? PanelOrigin, PanelDestination;

    /// <summary>City names on the origin panel.</summary>
    public Text? Kota1, Kota2, Kota3, Kota4, Kota5, Kota6, Kota7, Kota8, Kota9, Kota10, Kota11, Kota12;

    /// <summary>City names on the destination panel.</summary>
    public Text? KotaDestination1, KotaDestination2, KotaDestination3, KotaDestination4, KotaDestination5, KotaDestination6,
        KotaDestination7, KotaDestination8, KotaDestination9, KotaDestination10, KotaDestination11, KotaDestination12;

    /// <summary>The destination panel's city buttons.</summary>
    public Button? Destination1, Destination2, Destination3, Destination4, Destination5, Destination6,
        Destination7, Destination8, Destination9, Destination10, Destination11, Destination12;

    /// <summary>Per destination, a line with the road distance and the fare from the chosen origin.</summary>
    public Text?[] tripDetails = new Text?[Cities.Count];

    /// <summary>The panel's heading, which names the chosen origin once there is one.</summary>
    public Text? heading;

    /// <summary>Road distance in metres between two cities (from the world's road graph); null shows the fare alone.</summary>
    public Func<int, int, float>? roadDistance;

    /// <summary>Told of every origin picked, so the work of the trip's start can begin while the player chooses the destination.</summary>
    public Action<int>? originPicked;

    /// <summary>The number of the origin picked on this screen, 0 before the first pick.</summary>
    public int chosenOrigin;

    /// <summary>The city the arrow keys have come to (0 before the first key), and how its card is lit.</summary>
    public int focus;
    public Color focusColor = new(0.20f, 0.66f, 0.33f, 1f), labelColor = new(0.96f, 0.97f, 1f, 1f);

    protected override void OnCreate()
    {
        var prefs = Runtime.Prefs;
        for (var n = 1; n <= Cities.Count; n++)
        {
            var name = CityName(n);
            SetText(OriginLabel(n), name);
            SetText(DestinationLabel(n), name);
            prefs.SetString(PrefKeys.Kota(n), name);
        }
    }

    protected override void OnStart()
    {
        if (menuManager is not null)
        {
            menuManager.mapBack = TombolBack;
        }
    }

    // The arrows walk the cities in number order (the road runs through them in that order), Enter picks the one
    // reached; the buttons of the panel on screen are the ones walked.
    protected override void OnUpdate()
    {
        var input = Runtime.Input;
        var step = input.GetKeyDown(Key.RightArrow) || input.GetKeyDown(Key.DownArrow) || input.GetGamepadButtonDown(GamepadButton.DpadRight) ? 1
            : input.GetKeyDown(Key.LeftArrow) || input.GetKeyDown(Key.UpArrow) || input.GetGamepadButtonDown(GamepadButton.DpadLeft) ? -1
            : 0;
        var destination = PanelDestination is not null && PanelDestination.ActiveSelf;
        if (step != 0)
        {
            var next = focus;
            do
            {
                next = next == 0 ? (step > 0 ? 1 : Cities.Count) : (next - 1 + step + Cities.Count) % Cities.Count + 1;
            }
            while (destination && next == chosenOrigin);
            Focus(next, destination);
            SndPlayer.playClick();
        }
        else if (focus != 0 && (input.GetKeyDown(Key.Enter) || input.GetKeyDown(Key.KeypadEnter) || input.GetGamepadButtonDown(GamepadButton.South)))
        {
            var city = focus;
            Focus(0, destination);
            if (destination)
            {
                TombolDestination(city);
            }
            else
            {
                TombolOrigin(city);
            }
        }
    }

    private void Focus(int city, bool destination)
    {
        for (var n = 1; n <= Cities.Count; n++)
        {
            if (OriginLabel(n) is { } origin)
            {
                origin.Color = n == city && !destination ? focusColor : labelColor;
            }
            if (DestinationLabel(n) is { } target)
            {
                target.Color = n == city && destination ? focusColor : labelColor;
            }
        }
        focus = city;
    }

    /// <summary>Picks the origin and turns to the destination panel, where the origin cannot be pressed.</summary>
    public void TombolOrigin(int nomor)
    {
        SndPlayer.playClick();
        Focus(0, destination: true);
        PanelOrigin?.SetActive(false);
        PanelDestination?.SetActive(true);
        if (nomor is < 1 or > Cities.Count)
        {
            return;
        }
        var prefs = Runtime.Prefs;
        prefs.SetString(PrefKeys.Origin, Cities.Word(nomor));
        prefs.SetInt(PrefKeys.OriginID, nomor);
        chosenOrigin = nomor;
        for (var n = 1; n <= Cities.Count; n++)
        {
            if (DestinationButton(n) is { } button)
            {
                button.Interactable = n != nomor;
            }
            SetText(tripDetails[n - 1], n == nomor ? "You are here" : Details(nomor, n));
        }
        SetText(heading, "From " + CityName(nomor) + ": choose where to go");
        originPicked?.Invoke(nomor);
    }

    /// <summary>Picks the destination and starts the trip.</summary>
    public void TombolDestination(int nomor)
    {
        SndPlayer.playClick();
        if (nomor is < 1 or > Cities.Count)
        {
            return;
        }
        var prefs = Runtime.Prefs;
        prefs.SetString(PrefKeys.Destination, Cities.Word(nomor));
        prefs.SetInt(PrefKeys.DestinationID, nomor);
        menuManager?.TombolPlay();
    }

    /// <summary>One step back: from the destination panel to the origin panel, from the origin panel to the garage.</summary>
    public void TombolBack()
    {
        if (PanelDestination is not null && PanelDestination.ActiveSelf)
        {
            PanelDestination.SetActive(false);
            PanelOrigin?.SetActive(true);
            SndPlayer.playClick();
            return;
        }
        menuManager?.TombolGarage();
    }

    /// <summary>"12.4 km · fare 1,000" for a trip between two cities.</summary>
    public string Details(int from, int to)
    {
        var fare = Trip.TripRules.Fare(from, to).ToString("N0", CultureInfo.CurrentCulture);
        if (roadDistance is null)
        {
            return "Fare " + fare;
        }
        var km = roadDistance(from, to) / 1000f;
        return string.Format(CultureInfo.CurrentCulture, "{0:0.0} km · fare {1}", km, fare);
    }

    /// <summary>City N's display name, or the empty string outside 1 … 12.</summary>
    public string CityName(int n) => n switch
    {
        1 => Satu,
        2 => Dua,
        3 => Tiga,
        4 => Empat,
        5 => Lima,
        6 => Enam,
        7 => Tujuh,
        8 => Delapan,
        9 => Sembilan,
        10 => Sepuluh,
        11 => Sebelas,
        12 => Duabelas,
        _ => "",
    };

    /// <summary>Sets city N's display name.</summary>
    public void SetCityName(int n, string name)
    {
        switch (n)
        {
            case 1: Satu = name; break;
            case 2: Dua = name; break;
            case 3: Tiga = name; break;
            case 4: Empat = name; break;
            case 5: Lima = name; break;
            case 6: Enam = name; break;
            case 7: Tujuh = name; break;
            case 8: Delapan = name; break;
            case 9: Sembilan = name; break;
            case 10: Sepuluh = name; break;
            case 11: Sebelas = name; break;
            case 12: Duabelas = name; break;
        }
    }

    /// <summary>The origin panel's label of city N.</summary>
    public Text? OriginLabel(int n) => n switch
    {
        1 => Kota1, 2 => Kota2, 3 => Kota3, 4 => Kota4, 5 => Kota5, 6 => Kota6,
        7 => Kota7, 8 => Kota8, 9 => Kota9, 10 => Kota10, 11 => Kota11, 12 => Kota12,
        _ => null,
    };

    /// <summary>The destination panel's label of city N.</summary>
    public Text? DestinationLabel(int n) => n switch
    {
        1 => KotaDestination1, 2 => KotaDestination2, 3 => KotaDestination3, 4 => KotaDestination4,
        5 => KotaDestination5, 6 => KotaDestination6, 7 => KotaDestination7, 8 => KotaDestination8,
        9 => KotaDestination9, 10 => KotaDestination10, 11 => KotaDestination11, 12 => KotaDestination12,
        _ => null,
    };

    /// <summary>The destination panel's button of city N.</summary>
    public Button? DestinationButton(int n) => n switch
    {
        1 => Destination1, 2 => Destination2, 3 => Destination3, 4 => Destination4,
        5 => Destination5, 6 => Destination6, 7 => Destination7, 8 => Destination8,
        9 => Destination9, 10 => Destination10, 11 => Destination11, 12 => Destination12,
        _ => null,
    };

    /// <summary>Fills the twelve labels and buttons of the scene, city by city.</summary>
    public void SetCity(int n, Text? originLabel, Text? destinationLabel, Button? destinationButton)
    {
        switch (n)
        {
            case 1: Kota1 = originLabel; KotaDestination1 = destinationLabel; Destination1 = destinationButton; break;
            case 2: Kota2 = originLabel; KotaDestination2 = destinationLabel; Destination2 = destinationButton; break;
            case 3: Kota3 = originLabel; KotaDestination3 = destinationLabel; Destination3 = destinationButton; break;
            case 4: Kota4 = originLabel; KotaDestination4 = destinationLabel; Destination4 = destinationButton; break;
            case 5: Kota5 = originLabel; KotaDestination5 = destinationLabel; Destination5 = destinationButton; break;
            case 6: Kota6 = originLabel; KotaDestination6 = destinationLabel; Destination6 = destinationButton; break;
            case 7: Kota7 = originLabel; KotaDestination7 = destinationLabel; Destination7 = destinationButton; break;
            case 8: Kota8 = originLabel; KotaDestination8 = destinationLabel; Destination8 = destinationButton; break;
            case 9: Kota9 = originLabel; KotaDestination9 = destinationLabel; Destination9 = destinationButton; break;
            case 10: Kota10 = originLabel; KotaDestination10 = destinationLabel; Destination10 = destinationButton; break;
            case 11: Kota11 = originLabel; KotaDestination11 = destinationLabel; Destination11 = destinationButton; break;
            case 12: Kota12 = originLabel; KotaDestination12 = destinationLabel; Destination12 = destinationButton; break;
        }
    }

    private static void SetText(Text? label, string value)
    {
        if (label is not null)
        {
            label.Value = value;
        }
    }
}
