/*
 * Builds a small driving world for the trip tests on a real Runtime with in-memory preferences and
 * a fixed seed. The constructor only registers scene builders; Start loads "Play", which runs
 * BuildPlay to create the GameManager and wire its fields, and tile builders run when their scenes
 * are loaded. Tests therefore set SpawnAt, Vehicles and AuthorPlay before Start, then advance time
 * with Run or RunFrames and read the public fields. Lines and Built record log output and tile
 * builds along the way, and Dispose ends the runtime.
 */
using System.Numerics;
using Longhaul.Engine;
using Longhaul.Engine.Storage;
using Longhaul.Engine.UI;
using Longhaul.Game.Trip;
using Longhaul.Game.Vehicle;

namespace Longhaul.Game.Tests.Trip;

/// <summary>
/// The smallest driving scene that shows the trip: a "Play" scene with the GameManager and its labels and panels,
/// twelve spawn points (city n in the middle of tile n), two vehicle templates and twelve tile scenes with Data objects.
/// </summary>
internal sealed class TripScene : IDisposable
{
    public const float Frame = 1f / 60f;

    public readonly Runtime Runtime;
    public readonly List<(LogLevel Level, string Text)> Lines = new();
    /// <summary>
    /// Numbers of tiles whose builder throws. The set is read when a tile is built, so a number can
    /// be added or removed between loads to make a tile fail once and succeed later.
    /// </summary>
    public readonly HashSet<int> BrokenTiles = new();
    /// <summary>
    /// Scene names in the order their builders ran, with failed attempts included. A tile loaded
    /// twice appears twice, which lets a test count loads.
    /// </summary>
    public readonly List<string> Built = new();

    /// <summary>
    /// This field and the scene parts below are null until BuildPlay runs, and a further load of
    /// "Play" points them at the new objects.
    /// </summary>
    public GameManager Game = null!;
    public Text Origin = null!, Destination = null!, Gaji = null!, Uang = null!;
    public Image Fade = null!, Bar = null!, Indicator = null!;
    public CanvasGroup Sembunyi = null!;
    public SceneObject KontrolSetir = null!, KontrolTombol = null!, PanelLoadingMap = null!, CanvasLoading = null!;
    public SceneObject PanelTopMenu = null!, PanelKontrol = null!, PanelFinish = null!;
    public SceneObject TrafficLow = null!, TrafficMedium = null!, TrafficHight = null!;
    /// <summary>
    /// Thirteen slots let the city number serve as the index; slot 0 stays unused here and in
    /// SpawnAt.
    /// </summary>
    public readonly SceneObject[] Spawns = new SceneObject[13];

    /// <summary>Where city n's spawn point stands; a test may move one before the scene loads.</summary>
    public readonly Vector3[] SpawnAt = new Vector3[13];

    /// <summary>Extra objects authored into "Play" (for example a vehicle or a tile of its own).</summary>
    public Action<Scene>? AuthorPlay;

    /// <summary>
    /// The log handler is attached straight after the runtime is made, so that messages from the
    /// later set-up and from scene builds reach Lines. GamePrefs and GameInput are static and
    /// outlive one scene, which is why they are bound and reset here for each new TripScene.
    /// </summary>
    public TripScene()
    {
        Runtime = new Runtime(new RuntimeOptions { InMemoryPreferences = true, LogToConsole = false, Seed = 1 });
        Runtime.Log.Written += (level, text) => Lines.Add((level, text));
        GameStatics.Fresh();
        GamePrefs.Bind(Runtime);
        GameInput.ResetAll();
        for (var n = 1; n <= 12; n++)
        {
            // City 1 stands at x = 2000 and city 12 at x = 46000, halfway between tile borders, so
            // rounding at a border cannot affect a default spawn. The z value differs per city,
            // which tells the points apart on that axis too.
            SpawnAt[n] = new Vector3(4000 * (n - 1) + 2000, 0, 10 * n);
        }
        Vehicles =
        [
            VehicleTemplate("Bus 0", cab: true),
            VehicleTemplate("Truck 1", cab: false),
        ];
        Runtime.Scenes.Register("Play", BuildPlay);
        for (var n = 1; n <= 12; n++)
        {
            // The lambda runs long after the loop has ended. A for loop has one shared variable,
            // so capturing n itself would make each builder see 13; the copy keeps its own number.
            var tile = n;
            Runtime.Scenes.Register(TripRules.TilePrefix + tile, scene => BuildTile(scene, tile));
        }
    }

    public PreferenceStore Prefs => Runtime.Prefs;

    /// <summary>
    /// BuildPlay hands this array to the GameManager, so a replacement array must be set before
    /// Start. The index is the vehicle number: 0 has a cab with lamps and wipers, 1 has neither.
    /// </summary>
    public Template[] Vehicles;

    /// <summary>Entry point k (1 … 4) of tile n: on the tile's road, facing along a direction of its own.</summary>
    public static Vector3 EntryAt(int tile, int k) => new(4000 * (tile - 1) + 100 * k, 1, 50 * k);

    /// <summary>
    /// The middle angle is 90, 180, 270 or 360 for k = 1 … 4, so a test can tell from the facing
    /// alone which entry point was used.
    /// </summary>
    public static Quaternion EntryFacing(int k) => MathUtil.FromEuler(0, 90 * k, 0);

    /// <summary>
    /// Tile 2 begins at x = 4000, so its crane stands at (4030, 2, -30), apart from the four entry
    /// points, whose z is positive.
    /// </summary>
    public static Vector3 CraneAt(int tile) => new(4000 * (tile - 1) + 30, 2, -30);

    /// <summary>
    /// The menu scene is registered only on request, so a test can also cover a trip with no menu
    /// to go to. One frame follows the load so that the trip has begun running when Start returns.
    /// </summary>
    public void Start(bool withMenu = false)
    {
        if (withMenu)
        {
            Runtime.Scenes.Register(GameManager.MenuScene, scene => scene.Create("Menu root"));
        }
        Runtime.Scenes.Load("Play");
        Runtime.RunFrame(Frame);
    }

    public void Run(float seconds) => Runtime.RunFor(seconds, Frame);

    /// <summary>
    /// Steps an exact number of frames, for checks that depend on frame count where a length in
    /// seconds would leave rounding to RunFor.
    /// </summary>
    public void RunFrames(int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            Runtime.RunFrame(Frame);
        }
    }

    /// <summary>The four context buttons, made and handed to the trip, all hidden.</summary>
    public (SceneObject Fuel, SceneObject Pickup, SceneObject Board, SceneObject Ferry) AddContextButtons()
    {
        // Call this after Start: both the "Play" scene and Game must exist, and the null-forgiving
        // mark does not check that.
        var scene = Runtime.Scenes.Get("Play")!;
        SceneObject Button(string name)
        {
            var b = scene.Create(name);
            b.SetActive(false);
            return b;
        }
        var buttons = (Button("ButtonFuel"), Button("ButtonPickup"), Button("ButtonBukaPintu"), Button("ButtonKapal"));
        Game.ButtonFuel = buttons.Item1;
        Game.ButtonPickup = buttons.Item2;
        Game.ButtonBukaPintu = buttons.Item3;
        Game.ButtonKapal = buttons.Item4;
        return buttons;
    }

    /// <summary>
    /// The mark only quiets the compiler; the value is still null as long as the GameManager has no
    /// player.
    /// </summary>
    public SceneObject Player => Game.player!;

    /// <summary>
    /// The filter is lazy and runs again at each enumeration. Copy the result with ToList before
    /// advancing time if the earlier state is to be compared.
    /// </summary>
    public IEnumerable<string> LoadedTiles =>
        Runtime.Scenes.Loaded.Where(s => s.Name.StartsWith(TripRules.TilePrefix, StringComparison.Ordinal)).Select(s => s.Name);

    /// <summary>
    /// Matches the exact level and a case-sensitive part of the text, over the lines written since
    /// construction.
    /// </summary>
    public bool Logged(LogLevel level, string part) => Lines.Any(l => l.Level == level && l.Text.Contains(part, StringComparison.Ordinal));

    /// <summary>The lamp materials of the vehicle with a cab (vehicle 0).</summary>
    public readonly Longhaul.Engine.Render.Material Mati = new("Mati"), Kuning = new("Kuning"), Putih = new("Putih"), Merah = new("Merah"),
        StroboOff = new("StroboOff"), StroboOn = new("StroboOn", "Strobe");

    public Image IndKanan = null!, IndLampu = null!, IndJauh = null!;
    public ColorToggle Toggle = null!;

    /// <summary>
    /// Builds a vehicle's parts when the template is instantiated. The door parts must be the first
    /// children of the root, because they are picked up by index below; a child created ahead of
    /// them would shift the doors by one.
    /// </summary>
    private Template VehicleTemplate(string name, bool cab) => new(name, root =>
    {
        root.AddComponent<SpawnManager>();
        root.AddComponent<Longhaul.Engine.Vehicles.VehicleAudio>();
        var doors = new VehicleDoors();
        foreach (var part in new[] { "Pintu_Kiri", "Double1", "Double2", "Pintu_Kanan", "Pintu_Mesin", "Pintu_Bagasi" })
        {
            root.Scene.Create(part, root);
        }
        // The indexes follow the name list above: 0 is "Pintu_Kiri", 3 is "Pintu_Kanan", 4 is
        // "Pintu_Mesin" and 5 is "Pintu_Bagasi". Changing the order of that list means changing
        // these lines too.
        doors.PintuKiri = root.Transform.GetChild(0);
        doors.PintuDouble1 = root.Transform.GetChild(1);
        doors.PintuDouble2 = root.Transform.GetChild(2);
        doors.PintuKanan = root.Transform.GetChild(3);
        doors.PintuAtas = root.Transform.GetChild(4);
        doors.PintuBawah = root.Transform.GetChild(5);
        root.AddComponent(doors);
        // The stop detectors, with the places where passengers and the load ride (a placeholder load aboard).
        var seats = root.Scene.Create("Penumpang Point", root);
        var load = root.Scene.Create("Pickup Point", root);
        root.Scene.Create("Muatan Kosong", load);
        root.AddComponent(new FuelManager());
        root.AddComponent(new PenumpangManager { pickupPoint = seats });
        root.AddComponent(new PickupManager { pickupPoint = load });
        root.AddComponent(new KapalManager());
        if (cab)
        {
            AddCab(root);
        }
    }, tag: "Player");

    // Lamp surfaces, light objects, the lamp set and two wiper arms, as a vehicle template carries them.
    private void AddCab(SceneObject root)
    {
        // Lamp surfaces carry a renderer whose material can be swapped, while light objects are
        // bare. Some names differ only by an underscore: "Lampu_Depan" is a surface and
        // "LampuDepan" a light. The materials are this class's own fields, so a test can compare a
        // renderer's material with Mati or Kuning by reference.
        var scene = root.Scene;
        Longhaul.Engine.Render.MeshRenderer Surface(string part) => scene.Create(part, root).AddComponent<Longhaul.Engine.Render.MeshRenderer>();
        SceneObject Light(string part) => scene.Create(part, root);
        var lamp = new VehicleLamp
        {
            LampuBelakang = Surface("Lampu_Belakang"),
            LampuDepan = Surface("Lampu_Depan"),
            LampuRetingKanan = Surface("Lampu_Reting_Kanan"),
            LampuRetingKiri = Surface("Lampu_Reting_Kiri"),
            LampuBelakangG = Surface("LampuBelakangG"),
            LampuRetingKananG = Surface("LampuRetingKananG"),
            LampuRetingKiriG = Surface("LampuRetingKiriG"),
            StroboLamp = Surface("StroboLamp"),
            StroboList = Surface("StroboList"),
            LampuNyalaDepan = Light("LampuDepan"),
            LampuNyalaBelakang = Light("LampuBelakang"),
            LampuJauh = Light("LampuJauh"),
            Reting = Light("Reting"),
            LampuMati = Mati,
            LampuKuning = Kuning,
            LampuPutih = Putih,
            LampuMerah = Merah,
            LampuStroboOff = StroboOff,
            LampuStroboOn = StroboOn,
        };
        root.AddComponent(lamp);
        var left = scene.Create("wiper-kiri", root);
        // Both arms begin with their animators off, so an enabled animator later shows that the
        // wipers were switched on.
        left.AddComponent<Longhaul.Engine.Render.Animator>().Enabled = false;
        var right = scene.Create("wiper-kanan", root);
        right.AddComponent<Longhaul.Engine.Render.Animator>().Enabled = false;
        root.AddComponent(new VehicleWiper { WiperKiri = left, WiperKanan = right, SuaraWiper = scene.Create("wiper_Suara", root) });
    }

    /// <summary>
    /// Runs on each load of "Play". Objects are made from the outside in, since a child needs its
    /// parent, and each part is stored twice: in the GameManager field the game uses and in the
    /// field the tests read.
    /// </summary>
    private void BuildPlay(Scene scene)
    {
        var controller = scene.Create("GameController");
        controller.Tag = GameManager.ControllerTag;
        Game = controller.AddComponent(new GameManager());
        Game.Vehicle = Vehicles;
        for (var n = 1; n <= 12; n++)
        {
            Spawns[n] = scene.Create("Spawn" + n, SpawnAt[n]);
        }
        Game.Spawn1 = Spawns[1];
        Game.Spawn2 = Spawns[2];
        Game.Spawn3 = Spawns[3];
        Game.Spawn4 = Spawns[4];
        Game.Spawn5 = Spawns[5];
        Game.Spawn6 = Spawns[6];
        Game.Spawn7 = Spawns[7];
        Game.Spawn8 = Spawns[8];
        Game.Spawn9 = Spawns[9];
        Game.Spawn10 = Spawns[10];
        Game.Spawn11 = Spawns[11];
        Game.Spawn12 = Spawns[12];
        // The trip starts out pointing at city 1 as its origin and city 2 as its goal.
        Game.Spawnpoint = Spawns[1];
        Game.finishPoint = Spawns[2];
        // The "Finish" tag sits on the child volume and not on the marker's root, so a search by
        // tag finds the child.
        Game.finishObject = new Template("Finish marker", root => root.Scene.Create("Volume", root).Tag = "Finish");

        var ui = scene.Create("Canvas");
        ui.AddComponent<Canvas>();
        Text Label(string name, string text)
        {
            var label = scene.Create(name, ui).AddComponent<Text>();
            label.Value = text;
            return label;
        }
        // The two city labels begin with recognisable text, so a test can tell a label the trip
        // has written from one it left alone.
        Game.Origin = Origin = Label("Origin", "scene origin");
        Game.Destination = Destination = Label("Destination", "scene destination");
        Game.gaji = Gaji = Label("Gaji", "");
        Game.Uang = Uang = Label("Uang", "");
        Game.screenFade = Fade = scene.Create("Fade", ui).AddComponent<Image>();
        Fade.Color = new Color(0, 0, 0, 0);
        Game.IndRetingKiri = Indicator = scene.Create("Reting kiri", ui).AddComponent<Image>();
        Indicator.Color = new Color(0.2f, 0.8f, 0.2f, 1);
        // Copies the colour of Indicator, which therefore has to be created before the first call.
        Image Icon(string name)
        {
            var image = scene.Create(name, ui).AddComponent<Image>();
            image.Color = Indicator.Color;
            return image;
        }
        Game.IndRetingKanan = IndKanan = Icon("Reting kanan");
        Game.IndLampu = IndLampu = Icon("Lampu");
        Game.IndLampuJauh = IndJauh = Icon("Lampu jauh");
        Toggle = scene.Create("Toggle", ui).AddComponent(new ColorToggle(Color.Black, Color.White));
        Game.PanelTopMenu = PanelTopMenu = scene.Create("PanelTopMenu", ui);
        Game.PanelKontrol = PanelKontrol = scene.Create("PanelKontrol", ui);
        // The group sits on PanelKontrol, the parent of both control sets below, so it covers them
        // together while each set can still be switched on its own.
        Sembunyi = PanelKontrol.AddComponent<CanvasGroup>();
        Game.PanelSembunyi = Sembunyi;
        Game.KontrolSetir = KontrolSetir = scene.Create("KontrolSetir", PanelKontrol);
        Game.KontrolTombol = KontrolTombol = scene.Create("KontrolTombol", PanelKontrol);
        Game.PanelFinish = PanelFinish = scene.Create("PanelFinish", ui);
        PanelFinish.SetActive(false);
        Game.PanelLoadingMap = PanelLoadingMap = scene.Create("PanelLoadingMap", ui);
        PanelLoadingMap.SetActive(false);
        Game.CanvasLoading = CanvasLoading = scene.Create("CanvasLoading", ui);
        Game.loadingBar = Bar = scene.Create("Bar", CanvasLoading).AddComponent<Image>();
        Game.TrafficLow = TrafficLow = Inactive(scene, "TrafficLow");
        Game.TrafficMedium = TrafficMedium = Inactive(scene, "TrafficMedium");
        Game.TrafficHight = TrafficHight = Inactive(scene, "TrafficHight");
        // Runs last, so the callback finds Game and the interface wired and may add to them or
        // replace them.
        AuthorPlay?.Invoke(scene);
    }

    private static SceneObject Inactive(Scene scene, string name)
    {
        var obj = scene.Create(name);
        obj.SetActive(false);
        return obj;
    }

    /// <summary>
    /// The name is recorded before the check for a broken tile, so a build that throws is still
    /// counted in Built. A broken tile throws before it creates any object.
    /// </summary>
    private void BuildTile(Scene scene, int tile)
    {
        Built.Add(scene.Name);
        if (BrokenTiles.Contains(tile))
        {
            throw new InvalidOperationException("broken terrain data");
        }
        // The parent's name is built from the scene's, for example "Terrain 3 Data", and the
        // tile's other objects hang under it.
        var data = scene.Create(scene.Name + " Data");
        scene.Create("Crane", CraneAt(tile), data);
        for (var k = 1; k <= 4; k++)
        {
            var entry = scene.Create("Teleport" + k, EntryAt(tile, k), data);
            entry.Transform.LocalRotation = EntryFacing(k);
        }
        scene.Create("CinematicParent", data);
        scene.Create("Sensor east", data).AddComponent(new SceneLoader { before = false, sensorID = 1 });
    }

    public void Dispose() => Runtime.Dispose();
}
