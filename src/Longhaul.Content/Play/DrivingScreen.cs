/*
 * Builds the object tree of the trip's canvas once and leaves the running of it to others. Build
 * makes the root, then passes it with the GameManager to one builder per region. Each builder
 * stores the panels, labels and images that change during a trip in the manager's fields, and
 * hands the manager's methods to the buttons as click handlers. Steering, brake and handbrake go
 * round the manager and send their values straight to GameInput. The wheel's picture is drawn in
 * code and registered under a name before the controls refer to it.
 */
using System.Numerics;
using Longhaul.Engine;
using Longhaul.Engine.UI;
using Longhaul.Game;
using Longhaul.Game.Cameras;
using Longhaul.Game.Trip;
using Longhaul.Game.Vehicle;
using static Longhaul.Content.Play.Widgets;

namespace Longhaul.Content.Play;

/// <summary>
/// The driving screen of "Play": top bar with money, route and fare; steering wheel or steering buttons, pedals and
/// handbrake; the next-tile panel, the finish panel, the loading screen and the fade overlay. Fills the
/// GameManager's screen fields and binds every button to its handler.
/// </summary>
internal static class DrivingScreen
{
    /// <summary>
    /// Key that ties two steps together: Build registers the drawn texture under it, and the
    /// wheel's image in BuildControls asks for its picture by the same name.
    /// </summary>
    public const string WheelPicture = "UI/Setir";

    /// <summary>
    /// Anchor points as fractions of the parent, x from the left and y from the bottom, so (1, 0)
    /// is the bottom right corner.
    /// </summary>
    private static readonly Vector2 TopLeft = new(0, 1), TopRight = new(1, 1), TopCentre = new(0.5f, 1);
    private static readonly Vector2 BottomLeft = new(0, 0), BottomRight = new(1, 0), Centre = new(0.5f, 0.5f);

    public static SceneObject Build(Scene scene, GameManager game, CameraController camera)
    {
        var runtime = scene.Runtime;
        // Must come before BuildControls, whose wheel image holds only the name. The method is
        // passed, not called, so the picture is drawn only when the name is not registered yet.
        runtime.Assets.GetOrAdd<Asset>(WheelPicture, WheelTexture);

        var root = scene.Create("Canvas Trip");
        // Sizes and offsets in this class are in units of this 1280 by 720 reference, not in
        // screen pixels: the top bar's 72 is a tenth of the height.
        root.AddComponent(new Canvas { ReferenceResolution = new Vector2(1280, 720), MatchWidthOrHeight = 0.5f });
        root.AddComponent(new UiRect { AnchorMin = Vector2.Zero, AnchorMax = Vector2.One, SizeDelta = Vector2.Zero });

        BuildTopBar(scene, root, game, camera);
        BuildControls(scene, root, game);
        MinimapScene.Build(scene, root);
        MirrorScene.BuildScreen(scene, root, camera);

        var fade = Fill(scene, "ScreenFade", root);
        // Starts black: the trip fades in once the first tile is there. Never catches pointers.
        game.screenFade = Panel(fade, new Color(0, 0, 0, 1), blocksPointers: false);

        BuildNextTilePanel(scene, root, game);
        StopButtons.Build(scene, root, game);
        BuildFinishPanel(scene, root, game);
        TripMedia.Build(scene, root, game);
        BuildLoadingScreen(scene, root, game);
        return root;
    }

    private static void BuildTopBar(Scene scene, SceneObject root, GameManager game, CameraController camera)
    {
        // Anchored to both upper corners, so the size's x is added to the parent's width: 0 means
        // full width. The y of 72 is a plain height, hanging down from the top edge.
        var bar = Rect(scene, "PanelTopMenu", root, new Vector2(0, 1), Vector2.One, new Vector2(0.5f, 1), Vector2.Zero, new Vector2(0, 72));
        Panel(bar, Bar);
        game.PanelTopMenu = bar;

        // Offsets run from the bar's left edge: Money covers 24 to 194, and Fare starts at 214,
        // leaving a gap of 20. Widening Money means moving Fare.
        game.Uang = Readout(scene, "Money", bar, new Vector2(0, 0.5f), new Vector2(24, 0), 170, "MONEY");
        game.gaji = Readout(scene, "Fare", bar, new Vector2(0, 0.5f), new Vector2(214, 0), 130, "FARE");

        var route = At(scene, "Route", bar, new Vector2(0.5f, 0.5f), new Vector2(-20, 0), new Vector2(460, 60));
        Label(Rect(scene, "Caption", route, new Vector2(0, 0.58f), Vector2.One, Centre, Vector2.Zero, Vector2.Zero),
            "ROUTE", 14, TextAlignment.MiddleCenter, Muted);
        // The line is split 0.44, 0.12 and 0.44, about 202, 55 and 202 of the 460 units. Origin is
        // aligned right and Destination left, so both names stay close to the arrow whatever their
        // length.
        var line = Rect(scene, "Line", route, Vector2.Zero, new Vector2(1, 0.62f), Centre, Vector2.Zero, Vector2.Zero);
        game.Origin = Label(Rect(scene, "Origin", line, Vector2.Zero, new Vector2(0.44f, 1), Centre, Vector2.Zero, Vector2.Zero),
            "Origin", 22, TextAlignment.MiddleRight, Ink, bold: true);
        Label(Rect(scene, "Arrow", line, new Vector2(0.44f, 0), new Vector2(0.56f, 1), Centre, Vector2.Zero, Vector2.Zero),
            "->", 22, TextAlignment.MiddleCenter, Accent, bold: true);
        game.Destination = Label(Rect(scene, "Destination", line, new Vector2(0.56f, 0), Vector2.One, Centre, Vector2.Zero, Vector2.Zero),
            "Destination", 22, TextAlignment.MiddleLeft, Ink, bold: true);

        // The three buttons are placed from the right edge inwards: Menu covers 16 to 126,
        // Controls 136 to 256, and Camera starts at 266. A new width for one shifts those to its
        // left if the gap of 10 is to stay.
        Button(At(scene, "ButtonKamera", bar, new Vector2(1, 0.5f), new Vector2(-266, 0), new Vector2(120, 48)), "Camera", Neutral,
            camera.NextCameraMode, 18);
        Button(At(scene, "ButtonSembunyi", bar, new Vector2(1, 0.5f), new Vector2(-136, 0), new Vector2(120, 48)), "Controls", Neutral,
            game.SembunyiKontrol, 18);
        Button(At(scene, "ButtonMenu", bar, new Vector2(1, 0.5f), new Vector2(-16, 0), new Vector2(110, 48)), "Menu", Stop,
            game.KembaliKemenu, 18);
    }

    /// <summary>
    /// Builds both ways of steering in the same corner, where their rectangles overlap. This method
    /// hides neither; the manager receives both roots, so that one can be shown without the other.
    /// </summary>
    private static void BuildControls(Scene scene, SceneObject root, GameManager game)
    {
        var controls = Fill(scene, "PanelKontrol", root);
        game.PanelKontrol = controls;
        // This group sits on the parent of wheel, steering buttons and pedals, so it covers them
        // together; the wheel has a further group of its own.
        game.PanelSembunyi = controls.AddComponent<CanvasGroup>();

        // Steering wheel mode: the wheel sits bottom-left, where a left thumb rests.
        var wheelPanel = At(scene, "KontrolSetir", controls, BottomLeft, new Vector2(36, 28), new Vector2(280, 280));
        game.KontrolSetir = wheelPanel;
        var wheel = Fill(scene, "Setir", wheelPanel);
        var wheelImage = Panel(wheel, new Color(1, 1, 1, 0.5f));
        wheelImage.PictureName = WheelPicture;
        wheelImage.PreserveAspect = true;
        wheel.AddComponent<CanvasGroup>();
        wheel.AddComponent<PointerEventReceiver>();
        // Takes the image built above, and is itself handed to the desktop controls next, so the
        // order image, Setir, desktop controls has to stay.
        var setir = wheel.AddComponent(new Setir { setir = wheelImage });
        // Keys, mouse and gamepad work these same controls; F1 shows their help.
        Longhaul.Content.Vehicles.DrivingControlsUi.BuildDesktopControls(root, setir);

        // Steering button mode.
        var buttons = At(scene, "KontrolTombol", controls, BottomLeft, new Vector2(36, 36), new Vector2(320, 140));
        game.KontrolTombol = buttons;
        // The pair of actions sends full left, -1, for the press and 0 for the release, so
        // steering returns to centre once the button is let go.
        Hold(At(scene, "TombolKiri", buttons, new Vector2(0, 0.5f), new Vector2(0, 0), new Vector2(140, 130)), "<", Neutral,
            () => GameInput.VehicleSteer(-1), () => GameInput.VehicleSteer(0), 44);
        Hold(At(scene, "TombolKanan", buttons, new Vector2(1, 0.5f), new Vector2(0, 0), new Vector2(140, 130)), ">", Neutral,
            () => GameInput.VehicleSteer(1), () => GameInput.VehicleSteer(0), 44);

        // Pedals bottom-right: brake left of the accelerator, as in the cab; handbrake above them. Positions are of the
        // rectangles' outer corners, so the margins to the screen edge read directly.
        Hold(At(scene, "Rem", controls, BottomRight, new Vector2(-186, 36), new Vector2(120, 150)), "BRAKE", Stop,
            () => GameInput.VehicleBrake(1), () => GameInput.VehicleBrake(0), 20);
        // Spans 36 to 306 from the right edge, so its left side lines up with the brake's (186 +
        // 120 = 306). The 150 units between the brake and the right margin are left free beside
        // it.
        Hold(At(scene, "Handrem", controls, BottomRight, new Vector2(-36, 236), new Vector2(270, 56)), "HANDBRAKE", Neutral,
            () => GameInput.VehicleHandbrake(1), () => GameInput.VehicleHandbrake(0), 18);
        // The accelerator of each gear, the switches, the fuel display and their keys.
        CabPanel.Build(scene, root, controls, game);
    }

    private static void BuildNextTilePanel(Scene scene, SceneObject root, GameManager game)
    {
        var panel = At(scene, "PanelLoadingMap", root, Centre, Vector2.Zero, new Vector2(560, 240));
        Panel(panel, Card);
        game.PanelLoadingMap = panel;
        // With the anchors stretched across the panel, a width of -40 means 40 less than the
        // parent: 520 of 560. The title ends 64 below the top and the body starts at 72.
        Label(Rect(scene, "Title", panel, new Vector2(0, 1), Vector2.One, new Vector2(0.5f, 1), new Vector2(0, -20), new Vector2(-40, 44)),
            "Next area ahead", 30, TextAlignment.MiddleCenter, Accent, bold: true);
        Label(Rect(scene, "Body", panel, new Vector2(0, 1), Vector2.One, new Vector2(0.5f, 1), new Vector2(0, -72), new Vector2(-40, 40)),
            "Drive on into the next part of the road?", 20, TextAlignment.MiddleCenter, Muted);
        Button(At(scene, "TombolNextMap", panel, new Vector2(0.5f, 0), new Vector2(-110, 55), new Vector2(200, 64)), "Continue", Go,
            game.TombolNextMap);
        Button(At(scene, "TombolHome", panel, new Vector2(0.5f, 0), new Vector2(110, 55), new Vector2(200, 64)), "Menu", Neutral,
            game.TombolHome);
        // Hidden only after its children are in place. The reference kept in PanelLoadingMap is
        // the handle for showing it again.
        panel.SetActive(false);
    }

    private static void BuildFinishPanel(Scene scene, SceneObject root, GameManager game)
    {
        var panel = At(scene, "PanelFinish", root, Centre, Vector2.Zero, new Vector2(600, 320));
        Panel(panel, Card);
        game.PanelFinish = panel;
        Label(Rect(scene, "Title", panel, new Vector2(0, 1), Vector2.One, new Vector2(0.5f, 1), new Vector2(0, -22), new Vector2(-40, 48)),
            "Destination reached", 34, TextAlignment.MiddleCenter, Accent, bold: true);
        Label(Rect(scene, "FareCaption", panel, new Vector2(0, 1), Vector2.One, new Vector2(0.5f, 1), new Vector2(0, -86), new Vector2(-40, 28)),
            "Your fare", 18, TextAlignment.MiddleCenter, Muted);
        var fare = Label(Rect(scene, "Gaji", panel, new Vector2(0, 1), Vector2.One, new Vector2(0.5f, 1), new Vector2(0, -116), new Vector2(-40, 64)),
            "", 52, TextAlignment.MiddleCenter, Ink, bold: true);
        // Sits on the panel itself and holds the fare label, which starts out empty, along with
        // the manager.
        panel.AddComponent(new FinishManager { gameManager = game, gaji = fare });

        // No and Yes in the names answer the offer of an advert: No takes the plain fare, Yes asks
        // for the tripled one.
        Button(At(scene, "TombolFinishNo", panel, new Vector2(0.5f, 0), new Vector2(-140, 60), new Vector2(250, 70)), "Take fare", Go,
            game.TombolFinishNo, 24);
        Button(At(scene, "TombolFinishYes", panel, new Vector2(0.5f, 0), new Vector2(140, 60), new Vector2(250, 70)), "Fare x3 (advert)", Neutral,
            game.TombolFinishYes, 20);

        // The negative offset puts the warning below the panel: its bottom is 86 under the panel's
        // lower edge and it is 70 high, which leaves a gap of 16.
        var warning = At(scene, "WarningConnection", panel, new Vector2(0.5f, 0), new Vector2(0, -86), new Vector2(600, 70));
        Panel(warning, Stop);
        Label(Fill(scene, "Text", warning, 8), "No advertisement is available right now.", 20, TextAlignment.MiddleCenter, Ink);
        // The whole warning acts as a button that closes itself when clicked.
        warning.AddComponent<Button>().OnClick.Add(() => warning.SetActive(false));
        game.WarningConnection = warning;
        // Switched off on its own as well as through its parent, so that showing the finish panel
        // does not bring up the warning too.
        warning.SetActive(false);
        panel.SetActive(false);
    }

    /// <summary>
    /// Unlike the two panels above, this screen is left active when built, so it is there from the
    /// start of the scene.
    /// </summary>
    private static void BuildLoadingScreen(Scene scene, SceneObject root, GameManager game)
    {
        var loading = Fill(scene, "CanvasLoading", root);
        Panel(loading, new Color(0.04f, 0.05f, 0.08f, 1));
        game.CanvasLoading = loading;
        FrontEnd.Backdrops.AddTo(loading);
        Label(At(scene, "Title", loading, Centre, new Vector2(0, 60), new Vector2(800, 80)), "LONGHAUL", 56, TextAlignment.MiddleCenter, Accent, bold: true);
        Label(At(scene, "Status", loading, Centre, new Vector2(0, -10), new Vector2(800, 40)), "Loading the road...", 22, TextAlignment.MiddleCenter, Muted);
        var track = At(scene, "BarTrack", loading, Centre, new Vector2(0, -70), new Vector2(640, 18));
        Panel(track, new Color(1, 1, 1, 0.12f));
        var fill = Fill(scene, "Bar", track);
        var bar = Panel(fill, Accent);
        bar.FillMethod = FillMethod.Horizontal;
        // The bar has the full size of its track and is revealed by its fill amount, from 0 for
        // empty to 1 for full; at 0.5 it covers 320 of the 640 units.
        bar.FillAmount = 0;
        game.loadingBar = bar;
    }

    // A steering wheel drawn in code: rim, three spokes and a hub, on transparency.
    private static Asset WheelTexture()
    {
        var rim = new Color(0.92f, 0.94f, 0.98f, 1);
        var spoke = new Color(0.80f, 0.83f, 0.90f, 1);
        var texture = Longhaul.Engine.Render.Texture.Generate(256, 256, (u, v) =>
        {
            // Moves the origin to the picture's centre: u and v of 0 to 1 become -1 to 1, so r is
            // 0 at the hub and 1 at the middle of each side.
            var x = u * 2 - 1;
            var y = v * 2 - 1;
            var r = MathF.Sqrt(x * x + y * y);
            if (r is > 0.80f and < 0.98f)
            {
                return rim;
            }
            if (r < 0.22f)
            {
                // An amber cap inside a ring of the spokes' colour. The hub is tested before the
                // spokes, so they cannot cross the cap.
                return r < 0.12f ? new Color(0.98f, 0.72f, 0.10f, 1) : spoke;
            }
            if (r < 0.82f)
            {
                // Spokes at 90° (left), 270° (right) and 180° (down), 0.12 wide.
                var horizontal = MathF.Abs(y) < 0.07f;
                // Only the lower half gets a vertical spoke: (0, -0.5) is painted, while (0, 0.5)
                // stays clear. Spokes run on to 0.82, past the rim's inner edge at 0.80, so no gap
                // opens where they meet.
                var down = y < 0 && MathF.Abs(x) < 0.07f;
                if (horizontal || down)
                {
                    return spoke;
                }
            }
            return new Color(0, 0, 0, 0);
        });
        // Keeps samples at one edge from blending with the opposite edge.
        texture.Wrap = Longhaul.Engine.Render.WrapMode.Clamp;
        return texture;
    }
}
