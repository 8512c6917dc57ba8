/*
 * Builds a small but working menu on a private Runtime, so that tests can press its buttons and
 * read the results. The constructor creates the runtime, resets and binds the static game state,
 * runs the test's seed, registers the "Play" and menu scenes, loads the menu and runs one frame.
 * Build fills the menu scene and publishes its two managers through Menu and Map. Tests then act
 * on those, advance time through Runtime, and check Prefs, Lines and ShownCars. Disposing the
 * fixture disposes the runtime.
 */
using System.Numerics;
using Longhaul.Engine;
using Longhaul.Engine.UI;
using Longhaul.Game.FrontEnd;
using Longhaul.Game.Navigation;

namespace Longhaul.Game.Tests.FrontEnd;

/// <summary>
/// The smallest menu that shows the front end: a "Menu" scene with the MenuManager, its panels and texts, three
/// vehicle templates with prices 0, 1000 and 2500, the route map with its twelve cities, and an empty "Play".
/// </summary>
internal sealed class MenuFixture : IDisposable
{
    public const float Frame = 1f / 60f;
    /// <summary>
    /// The position in this list is the vehicle number; the templates are made from it, and
    /// vehicleNames in Build must keep the same length and order.
    /// </summary>
    public static readonly int[] Prices = [0, 1000, 2500];

    public readonly Runtime Runtime;
    public readonly List<(LogLevel Level, string Text)> Lines = [];
    public MenuManager Menu = null!;
    public MapManager Map = null!;

    /// <summary>Runs before the menu scene is built, on a fresh store (a test may seed it here).</summary>
    public MenuFixture(Action<Runtime>? seed = null, string? prefsPath = null, bool withShop = false)
    {
        Runtime = new Runtime(prefsPath is null
            ? new RuntimeOptions { InMemoryPreferences = true, LogToConsole = false, Seed = 1 }
            : new RuntimeOptions { PreferencesPath = prefsPath, LogToConsole = false, Seed = 1 });
        // Subscribed before the seed and the scene load, so that warnings logged while the menu
        // starts can be asserted on.
        Runtime.Log.Written += (level, text) => Lines.Add((level, text));
        // The order matters: static state left by an earlier test is cleared first, then the
        // preferences are bound to this runtime, and the seed runs last so that the menu starts on
        // its values.
        GameStatics.Fresh();
        GamePrefs.Bind(Runtime);
        seed?.Invoke(Runtime);
        var templates = Prices.Select((_, i) => Runtime.Templates.Register(new Template("Vehicle " + i, root => root.Scene.Create("Body " + i, root), "Player"))).ToArray();
        Runtime.Scenes.Register("Play", scene => scene.Create("Trip"));
        Runtime.Scenes.Register(MenuManager.SceneName, scene => Build(scene, templates, withShop));
        Runtime.Scenes.Load(MenuManager.SceneName);
        // This frame lets the menu's start-up work finish, so a test can read texts and stored
        // keys as soon as the constructor returns.
        Runtime.RunFrame(Frame);
    }

    private void Build(Scene scene, Template[] templates, bool withShop)
    {
        SceneObject Hidden(string name)
        {
            var obj = scene.Create(name);
            obj.SetActive(false);
            return obj;
        }
        Text Label(string name) => scene.Create(name).AddComponent<Text>();
        var respawn = scene.Create("RespawnPoint", new Vector3(1, 0.1f, 2));
        var holder = scene.Create("MenuManager");
        holder.AddComponent<Longhaul.Engine.Audio.AudioSource>();
        holder.AddComponent<SndPlayer>();
        // Menu has to be assigned before the MapManager below is created, because the map takes it
        // as its menuManager.
        Menu = holder.AddComponent(new MenuManager
        {
            vehicles = templates,
            vehicleNames = ["Small", "Middle", "Large"],
            Values = Prices,
            RespawnPoint = respawn,
            Uang = Label("Uang"),
            Judul = Label("Judul"),
            vehicleNameText = Label("Name"),
            vehiclePriceText = Label("Price"),
            Play = scene.Create("Play"),
            Buy = scene.Create("Buy"),
            warningPanel = Hidden("warningPanel"),
            Shop = withShop ? Hidden("Shop") : null,
            resetConfirm = Hidden("resetConfirm"),
            PanelControl = Hidden("PanelControl"),
            PanelGraphic = Hidden("PanelGraphic"),
            PanelTraffic = Hidden("PanelTraffic"),
            PanelTimeOfDay = Hidden("PanelTimeOfDay"),
            CanvasGarage = scene.Create("CanvasGarage"),
            CanvasCustom = Hidden("CanvasCustom"),
            CanvasMap = Hidden("CanvasMap"),
            CanvasLoading = Hidden("CanvasLoading"),
        });
        var mapObject = scene.Create("Map");
        Map = new MapManager { menuManager = Menu, PanelOrigin = scene.Create("PanelOrigin"), PanelDestination = Hidden("PanelDestination") };
        // Cities are numbered from 1 but tripDetails from 0, so city 1 fills slot 0 and city 12
        // fills slot 11.
        for (var n = 1; n <= Cities.Count; n++)
        {
            Map.SetCityName(n, "City of " + n);
            var button = scene.Create("Destination" + n).AddComponent<Button>();
            Map.SetCity(n, Label("Kota" + n), Label("KotaDestination" + n), button);
            Map.tripDetails[n - 1] = Label("Details" + n);
        }
        // The map is attached last, once its names, labels and buttons are in place for its
        // start-up to use.
        mapObject.AddComponent(Map);
    }

    /// <summary>
    /// Wraps the live runtime and holds no values, so each read shows what is stored at that
    /// moment.
    /// </summary>
    public Store Prefs => new(Runtime);

    /// <summary>The shown cars alive after the end of the frame.</summary>
    public List<SceneObject> ShownCars() => Runtime.Objects.FindAllWithTag(MenuManager.PlayerTag);

    public void Dispose() => Runtime.Dispose();

    /// <summary>Short reads of the store.</summary>
    public readonly struct Store(Runtime runtime)
    {
        public int Int(string key) => runtime.Prefs.GetInt(key);
        public string Text(string key) => runtime.Prefs.GetString(key);
        public bool Has(string key) => runtime.Prefs.HasKey(key);
    }
}
