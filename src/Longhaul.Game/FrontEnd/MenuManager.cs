using System.Collections;
using System.Globalization;
using Longhaul.Engine;
using Longhaul.Engine.Input;
using Longhaul.Engine.UI;

namespace Longhaul.Game.FrontEnd;

/// <summary>
/// The menu's central component, in the scene "Menu": seeds the store on the first run, shows the wallet and the
/// title, switches between the garage, the settings and the route map, stores the settings the trip reads, and
/// loads the driving scene behind a loading bar. The garage's operations are in MenuManager.Garage.cs.
/// </summary>
public sealed partial class MenuManager : Component
{
    /// <summary>The menu's own scene name, the one the trip goes back to.</summary>
    public const string SceneName = Trip.GameManager.MenuScene;

    /// <summary>The driving scene.</summary>
    public const string PlayScene = Trip.GameManager.PlayScene;

    /// <summary>The choice panels of the settings: control mode, graphics level, traffic density.</summary>
    public SceneObject? PanelControl, PanelGraphic, PanelTraffic;

    /// <summary>The screens: garage, customisation, route map, loading.</summary>
    public SceneObject? CanvasGarage, CanvasCustom, CanvasMap, CanvasLoading;

    /// <summary>The wallet, shown every frame.</summary>
    public Text? Uang;

    /// <summary>The title: the product name in capitals.</summary>
    public Text? Judul;

    /// <summary>Full-screen fade overlay.</summary>
    public Image? screenFade;

    /// <summary>The loading bar (fill 0 … 1); may be absent.</summary>
    public Image? loadingBar;

    /// <summary>The running load of the next scene.</summary>
    public LoadOperation? async;

    /// <summary>
    /// Lets the H key wipe every stored value, as a tool for whoever builds the game. Off for players: on a desktop
    /// every player has that key, and one press would lose all progress.
    /// </summary>
    public bool developerReset;

    // The amount the wallet label shows, so the label is rewritten only when the money changes.
    private int shownMoney = int.MinValue;

    protected override void OnStart()
    {
        gDPR?.PrivacyPolicy();
        ScreenFadeOut(0.3f);
        Runtime.Clock.TargetFrameRate = 60;
        // The menu always runs at this level; the stored graphics word applies only in the trip.
        Runtime.Device.QualityLevel = 3;
        if (Judul is not null)
        {
            Judul.Value = Runtime.Device.ProductName.ToUpperInvariant();
        }
        WriteFirstRunDefaults();
        ID = StoredCarID();
        if (Runtime.Objects.FindWithTag(PlayerTag) is null)
        {
            CreateShownCar();
        }
        ShowCarDetails();
        ManagemenLivery();
        if (LiveryText is not null)
        {
            LiveryText.Value = Runtime.Prefs.GetInt(PrefKeys.Livery(ID)).ToString(CultureInfo.CurrentCulture);
        }
    }

    /// <summary>Writes the first-run grants unless "FirstRun" already holds 3: vehicle 0 and body part 0 of every kind for ten vehicles.</summary>
    public void WriteFirstRunDefaults()
    {
        var prefs = Runtime.Prefs;
        if (PrefKeys.IsOwned(prefs.GetInt(PrefKeys.FirstRun)))
        {
            return;
        }
        prefs.SetInt(PrefKeys.FirstRun, PrefKeys.OwnedMark);
        prefs.SetInt(PrefKeys.Car(0), PrefKeys.OwnedMark);
        for (var n = 0; n < 10; n++)
        {
            foreach (var kind in PrefKeys.BodyKitKinds)
            {
                prefs.SetInt(PrefKeys.BodyKit(n, kind, 0), PrefKeys.OwnedMark);
            }
        }
    }

    protected override void OnUpdate()
    {
        if (developerReset && Runtime.Input.GetKeyDown(Key.H))
        {
            Runtime.Prefs.DeleteAll();
            Runtime.Log.Info("Every stored value was deleted (developer reset).");
        }
        Keuangan.LoadCurrency();
        ShowMoney();
        ReadKeys();
    }

    private void ShowMoney()
    {
        if (Uang is not null && shownMoney != Keuangan.currency)
        {
            shownMoney = Keuangan.currency;
            Uang.Value = Money.Wallet(shownMoney);
        }
    }

    /// <summary>Shows the garage.</summary>
    public void TombolGarage() => Panels(garage: true);

    /// <summary>Shows the control-mode choice.</summary>
    public void TombolControl() => Panels(control: true);

    /// <summary>Shows the graphics-level choice.</summary>
    public void TombolGraphic() => Panels(graphic: true);

    /// <summary>Shows the traffic-density choice.</summary>
    public void TombolTraffic() => Panels(traffic: true);

    /// <summary>Shows the customisation screen.</summary>
    public void TombolCustom() => Panels(custom: true);

    /// <summary>Shows the route map.</summary>
    public void TombolMap() => Panels(map: true);

    /// <summary>Shows the loading screen; the garage and customisation screens stay as they are beneath it.</summary>
    public void TombolLoading()
    {
        PanelControl?.SetActive(false);
        PanelGraphic?.SetActive(false);
        PanelTraffic?.SetActive(false);
        PanelTimeOfDay?.SetActive(false);
        CanvasMap?.SetActive(false);
        CanvasLoading?.SetActive(true);
        SndPlayer.playClick();
    }

    private void Panels(bool control = false, bool graphic = false, bool traffic = false, bool garage = false, bool custom = false, bool map = false, bool timeOfDay = false)
    {
        PanelControl?.SetActive(control);
        PanelGraphic?.SetActive(graphic);
        PanelTraffic?.SetActive(traffic);
        PanelTimeOfDay?.SetActive(timeOfDay);
        CanvasGarage?.SetActive(garage);
        CanvasCustom?.SetActive(custom);
        CanvasMap?.SetActive(map);
        SndPlayer.playClick();
    }

    /// <summary>Steering buttons.</summary>
    public void KontrolTombol() => Store(PrefKeys.Setir, ControlModes.Tombol);

    /// <summary>Steering by tilt.</summary>
    public void KontrolTilt() => Store(PrefKeys.Setir, ControlModes.Tilt);

    /// <summary>The on-screen steering wheel.</summary>
    public void KontrolSetir() => Store(PrefKeys.Setir, ControlModes.Setir);

    /// <summary>Stores a graphics level word unchanged; the trip applies the words it knows.</summary>
    public void PilihGraphic(string Kualitas) => Store(PrefKeys.Graphic, Kualitas);

    /// <summary>Light traffic.</summary>
    public void TrafficLow() => Store(PrefKeys.Traffic, TrafficDensities.Low);

    /// <summary>Ordinary traffic.</summary>
    public void TrafficMedium() => Store(PrefKeys.Traffic, TrafficDensities.Medium);

    /// <summary>Heavy traffic.</summary>
    public void TrafficHigh() => Store(PrefKeys.Traffic, TrafficDensities.High);

    private void Store(string key, string value)
    {
        Runtime.Prefs.SetString(key, value);
        SndPlayer.playClick();
    }

    /// <summary>Loads a scene at once in place of the menu.</summary>
    public void GantiScene(string sceneName) => Runtime.Scenes.Load(sceneName);

    /// <summary>Shows the loading screen and loads a scene behind it.</summary>
    public void GantiScenePlay(string sapi)
    {
        TombolLoading();
        StartSequence(LoadScene(sapi));
    }

    /// <summary>Starts the trip: the map calls this once the destination is chosen.</summary>
    public void TombolPlay()
    {
        ManagemenLivery();
        var prefs = Runtime.Prefs;
        Runtime.Log.Info($"Starting the trip from city {prefs.GetInt(PrefKeys.OriginID)} to city {prefs.GetInt(PrefKeys.DestinationID)}.");
        TombolLoading();
        StartSequence(LoadScene(PlayScene));
    }

    /// <summary>Loads a scene in place of the menu, filling the loading bar with its progress.</summary>
    public IEnumerator LoadScene(string sceneName)
    {
        async = Runtime.Scenes.Load(sceneName);
        while (!async.IsDone)
        {
            if (loadingBar is not null)
            {
                loadingBar.FillAmount = async.Progress;
            }
            yield return null;
        }
    }

    /// <summary>Clears a black overlay over 1 / speed seconds; does nothing when the overlay is already partly clear.</summary>
    public Sequence? ScreenFadeOut(float speed) => screenFade is null || screenFade.Color.A > 0 ? null : StartSequence(FadeOut(speed));

    private IEnumerator FadeOut(float speed)
    {
        var colour = screenFade!.Color with { A = 1 };
        screenFade.Color = colour;
        while (colour.A > 0)
        {
            colour = colour with { A = colour.A - Runtime.Clock.FrameTime * speed };
            screenFade.Color = colour;
            yield return null;
        }
    }
}
