/*
 * Builds the menu's canvas in code and wires it to a MenuManager that must already exist. Build
 * creates the root, then runs one step per screen; each step places rectangles, binds clicks to
 * the manager's methods and hands it the objects and texts it will show, hide or fill.
 * CustomScreen, MenuMedia and MapScreen add their parts to the same root in between. The settings
 * panels share SettingsPanel, and the dialogs share Dialog, which MenuMedia uses too. Panels that
 * open on demand are switched off once built, so showing them is left to the manager.
 */
using System.Globalization;
using System.Numerics;
using Longhaul.Content.World;
using Longhaul.Engine;
using Longhaul.Engine.UI;
using Longhaul.Game;
using Longhaul.Game.FrontEnd;
using static Longhaul.Content.Play.Widgets;

namespace Longhaul.Content.FrontEnd;

/// <summary>
/// The menu's screens on a 1280 × 720 reference canvas: the top bar with the title and the wallet, the side menu,
/// the garage (arrows, name, price, Buy / Drive), the three settings panels, the warnings, the reset question, the
/// route map, the loading screen and the fade. Fills the MenuManager's screen fields and binds every button.
/// </summary>
internal static class MenuScreen
{
    /// <summary>Names of the screen objects a test or a later screen looks for.</summary>
    public const string GarageName = "CanvasGarage", CustomName = "CanvasCustom";

    /// <summary>
    /// Anchors are fractions of the parent with y counted from the bottom, so (0, 1) is the top
    /// left corner.
    /// </summary>
    private static readonly Vector2 TopLeft = new(0, 1), TopRight = new(1, 1), Centre = new(0.5f, 0.5f);
    private static readonly Vector2 BottomCentre = new(0.5f, 0), BottomRight = new(1, 0), LeftMiddle = new(0, 0.5f), RightMiddle = new(1, 0.5f);

    public static SceneObject Build(Scene scene, MenuManager menu, WorldLayout world)
    {
        var root = scene.Create("Canvas Menu");
        // Sizes and offsets below are in units of this 1280 by 720 reference. A match of 0.5
        // weighs width and height equally when the window has another shape.
        root.AddComponent(new Canvas { ReferenceResolution = new Vector2(1280, 720), MatchWidthOrHeight = 0.5f });
        root.AddComponent(new UiRect { AnchorMin = Vector2.Zero, AnchorMax = Vector2.One, SizeDelta = Vector2.Zero });

        BuildTopBar(scene, root, menu);
        BuildSideMenu(scene, root, menu);
        BuildGarage(scene, root, menu);
        CustomScreen.Build(scene, root, menu);
        BuildSettings(scene, root, menu);
        BuildWarning(scene, root, menu);
        BuildResetQuestion(scene, root, menu);
        MenuMedia.Build(scene, root, menu);
        MapScreen.Build(scene, root, menu, world);
        BuildLoadingScreen(scene, root, menu);

        // Created after the other screens on this root so that it can lie over them. It lets
        // pointers through, or the clear overlay would swallow the presses meant for the buttons.
        var fade = Fill(scene, "ScreenFade", root);
        // Transparent as built: the menu's fade-out starts only from a clear overlay, covers the screen, then clears it.
        menu.screenFade = Panel(fade, new Color(0, 0, 0, 0), blocksPointers: false);
        return root;
    }

    private static void BuildTopBar(Scene scene, SceneObject root, MenuManager menu)
    {
        var bar = Rect(scene, "TopBar", root, new Vector2(0, 1), Vector2.One, new Vector2(0.5f, 1), Vector2.Zero, new Vector2(0, 72));
        Panel(bar, Bar);
        // The text stays empty here; the manager writes the title through this field, as it does
        // the wallet's amount through Uang.
        menu.Judul = Label(At(scene, "Judul", bar, LeftMiddle, new Vector2(28, 0), new Vector2(400, 56)).Pivot(new Vector2(0, 0.5f)),
            "", 36, TextAlignment.MiddleLeft, Accent, bold: true);
        var wallet = At(scene, "Wallet", bar, RightMiddle, new Vector2(-28, 0), new Vector2(240, 56)).Pivot(new Vector2(1, 0.5f));
        Label(Rect(scene, "Caption", wallet, new Vector2(0, 0.58f), Vector2.One, Centre, Vector2.Zero, Vector2.Zero),
            "MONEY", 14, TextAlignment.MiddleRight, Muted);
        menu.Uang = Label(Rect(scene, "Uang", wallet, Vector2.Zero, new Vector2(1, 0.62f), Centre, Vector2.Zero, Vector2.Zero),
            "", 28, TextAlignment.MiddleRight, Ink, bold: true);
    }

    private static void BuildSideMenu(Scene scene, SceneObject root, MenuManager menu)
    {
        var side = At(scene, "SideMenu", root, LeftMiddle, new Vector2(28, 10), new Vector2(220, 330)).Pivot(new Vector2(0, 0.5f));
        (string Caption, Action Click)[] items =
        [
            ("Garage", menu.TombolGarage),
            ("Controls", menu.TombolControl),
            ("Graphics", menu.TombolGraphic),
            ("Traffic", menu.TombolTraffic),
            ("Time of day", menu.TombolTimeOfDay),
        ];
        for (var i = 0; i < items.Length; i++)
        {
            // Buttons 56 high at steps of 66 leave gaps of 10. The name keeps the caption's
            // spaces, as in "TombolTime of day", so a lookup by name must include them.
            Button(At(scene, "Tombol" + items[i].Caption, side, TopLeft, new Vector2(0, -i * 66), new Vector2(220, 56)).Pivot(TopLeft),
                items[i].Caption, Neutral, items[i].Click, 22);
        }
        // Placed from the number of items, so a new entry pushes it down. With five, the last
        // button ends at 320 and this one starts at 346, a wider gap that sets it apart.
        Button(At(scene, "TombolReset", side, TopLeft, new Vector2(0, -items.Length * 66 - 16), new Vector2(220, 44)).Pivot(TopLeft),
            "Reset progress", new Color(0.36f, 0.16f, 0.16f, 0.92f), menu.TombolReset, 17);
    }

    private static void BuildGarage(Scene scene, SceneObject root, MenuManager menu)
    {
        var garage = Fill(scene, GarageName, root);
        menu.CanvasGarage = garage;

        // The card reaches 230 to each side of the centre and the arrows start at 252, which
        // leaves 22 between them. A wider card needs the arrows moved too.
        var card = At(scene, "VehicleCard", garage, BottomCentre, new Vector2(0, 36), new Vector2(460, 112)).Pivot(new Vector2(0.5f, 0));
        Panel(card, Card);
        menu.vehicleNameText = Label(Rect(scene, "vehicleNameText", card, new Vector2(0, 0.45f), Vector2.One, Centre, Vector2.Zero, new Vector2(-24, 0)),
            "", 34, TextAlignment.MiddleCenter, Ink, bold: true);
        var priceLine = Rect(scene, "Price", card, Vector2.Zero, new Vector2(1, 0.48f), Centre, Vector2.Zero, new Vector2(-24, 0));
        // The line is split at its middle: the caption is aligned right and the price left, each
        // moved 6 away, so they meet around a gap of 12 whatever the length of the price.
        Label(Rect(scene, "Caption", priceLine, Vector2.Zero, new Vector2(0.5f, 1), Centre, new Vector2(-6, 0), Vector2.Zero),
            "PRICE", 16, TextAlignment.MiddleRight, Muted);
        menu.vehiclePriceText = Label(Rect(scene, "vehiclePriceText", priceLine, new Vector2(0.5f, 0), Vector2.One, Centre, new Vector2(6, 0), Vector2.Zero),
            "", 26, TextAlignment.MiddleLeft, Accent, bold: true);

        Button(At(scene, "PrevCar", garage, BottomCentre, new Vector2(-300, 36), new Vector2(96, 112)).Pivot(new Vector2(0.5f, 0)),
            "<", Neutral, menu.PrevCar, 48);
        Button(At(scene, "NextCar", garage, BottomCentre, new Vector2(300, 36), new Vector2(96, 112)).Pivot(new Vector2(0.5f, 0)),
            ">", Neutral, menu.NextCar, 48);

        // Play and Buy fill the same rectangle and both are active as built. The manager gets each
        // one separately so that it can show the one that fits the vehicle.
        var play = At(scene, "Play", garage, BottomRight, new Vector2(-36, 36), new Vector2(240, 112)).Pivot(new Vector2(1, 0));
        Button(play, "Drive", Go, menu.SelectCar, 34);
        menu.Play = play;
        var buy = At(scene, "Buy", garage, BottomRight, new Vector2(-36, 36), new Vector2(240, 112)).Pivot(new Vector2(1, 0));
        Button(buy, "Buy", Accent, menu.BuyCar, 34).Owner.GetComponentInChildren<Text>()!.Color = new Color(0.10f, 0.08f, 0.02f, 1);
        menu.Buy = buy;
        // Starts at 160, which is the 36 margin plus the 112 of the button below plus a gap of 12.
        Button(At(scene, "Customise", garage, BottomRight, new Vector2(-36, 160), new Vector2(240, 56)).Pivot(new Vector2(1, 0)),
            "Customise", Neutral, menu.TombolCustom, 24);
        Label(At(scene, "Hint", garage, BottomCentre, new Vector2(0, 10), new Vector2(700, 22)).Pivot(new Vector2(0.5f, 0)),
            "Drag to look around · wheel to zoom · arrows to browse and to change screens · Enter to buy or drive", 14, TextAlignment.MiddleCenter, Muted);
    }

    private static void BuildSettings(Scene scene, SceneObject root, MenuManager menu)
    {
        // The middle value of each choice is what resolve must return for that choice to count as
        // chosen; the caption is free text.
        menu.PanelControl = SettingsPanel(scene, root, menu, "PanelControl", "Controls", "How you steer on the road", PrefKeys.Setir, s => ControlModes.Resolve(s),
        [
            ("Steering wheel", ControlModes.Setir, menu.KontrolSetir),
            ("Buttons", ControlModes.Tombol, menu.KontrolTombol),
            ("Tilt", ControlModes.Tilt, menu.KontrolTilt),
        ]);
        // Caption and value are the same name here, and each lambda captures its own n. Resolve
        // gives an index into Names; when it gives nothing the result is null, which equals none
        // of the values.
        menu.PanelGraphic = SettingsPanel(scene, root, menu, "PanelGraphic", "Graphics", "Detail on the road; the garage always looks its best", PrefKeys.Graphic,
            s => GraphicLevels.Resolve(s, GraphicLevels.DefaultLevel) is { } level ? GraphicLevels.Names[level] : null,
            [.. GraphicLevels.Names.Select(n => (n, n, (Action)(() => menu.PilihGraphic(n))))]);
        menu.PanelTraffic = SettingsPanel(scene, root, menu, "PanelTraffic", "Traffic", "How busy the roads are", PrefKeys.Traffic, s => TrafficDensities.Resolve(s),
        [
            ("Light", TrafficDensities.Low, menu.TrafficLow),
            ("Normal", TrafficDensities.Medium, menu.TrafficMedium),
            ("Heavy", TrafficDensities.High, menu.TrafficHigh),
        ]);
        // The day's clock runs on during the trip; nothing stored starts it in the afternoon.
        (string Caption, float Hours)[] times = [("Dawn", 6f), ("Morning", 9f), ("Noon", 12f), ("Afternoon", 16f), ("Evening", 18f), ("Night", 22f)];
        // Values are the hours as invariant text, so 16f becomes "16" in any culture and matches
        // the "16" that stands for an empty setting, which marks Afternoon. This panel passes its
        // own reader, while the others leave it null.
        menu.PanelTimeOfDay = SettingsPanel(scene, root, menu, "PanelTimeOfDay", "Time of day", "When the trip starts; the clock runs on as you drive",
            PrefKeys.TimeOfDay, s => s == "" ? "16" : s,
            [.. times.Select(t => (t.Caption, t.Hours.ToString(CultureInfo.InvariantCulture), (Action)(() => menu.PilihWaktu(t.Hours))))],
            read: r => MenuManager.StoredTimeOfDay(r.Prefs));
    }

    /// <summary>
    /// Builds one hidden panel with a button per choice. The key names the stored setting, resolve
    /// turns the stored text into the value in force, and read, when given, supplies that text in
    /// another way.
    /// </summary>
    private static SceneObject SettingsPanel(Scene scene, SceneObject root, MenuManager menu, string name, string title, string subtitle,
        string key, Func<string, string?> resolve, (string Caption, string Value, Action Click)[] choices, Func<Runtime, string>? read = null)
    {
        const float rowHeight = 58;
        // The height grows with the choices: 128 for the heading, 58 per row and 70 for the Done
        // button, so three choices give 372 and six give 546 of the 720 available.
        var height = 128 + choices.Length * rowHeight + 70;
        var panel = At(scene, name, root, RightMiddle, new Vector2(-36, 0), new Vector2(400, height)).Pivot(new Vector2(1, 0.5f));
        Panel(panel, Card);
        Label(Rect(scene, "Title", panel, new Vector2(0, 1), Vector2.One, new Vector2(0.5f, 1), new Vector2(0, -18), new Vector2(-48, 44)),
            title, 32, TextAlignment.MiddleLeft, Accent, bold: true);
        Label(Rect(scene, "Subtitle", panel, new Vector2(0, 1), Vector2.One, new Vector2(0.5f, 1), new Vector2(0, -64), new Vector2(-48, 28)),
            subtitle, 16, TextAlignment.MiddleLeft, Muted);
        for (var i = 0; i < choices.Length; i++)
        {
            var (caption, value, click) = choices[i];
            // Rows are 50 high with gaps of 8, the first starting 112 below the top. Because the
            // height follows the same step, the last row ends 26 above the Done button for any
            // number of choices.
            var obj = At(scene, "Choice " + value, panel, new Vector2(0.5f, 1), new Vector2(0, -112 - i * rowHeight), new Vector2(352, rowHeight - 8))
                .Pivot(new Vector2(0.5f, 1));
            var button = Button(obj, caption, Neutral, click, 21);
            // Each choice carries its own mark, with the button's background image and the two
            // colours to give it, so the highlight follows the setting and not the click.
            obj.AddComponent(new SettingMark
            {
                key = key,
                value = value,
                resolve = resolve,
                read = read,
                background = button.Owner.GetComponent<Image>(),
                chosen = Go,
                other = Neutral,
            });
        }
        // Leaves through the same handler as the side menu's Garage button instead of hiding the
        // panel here, so the manager stays in charge of which screen is open.
        Button(At(scene, "Back", panel, new Vector2(0.5f, 0), new Vector2(0, 20), new Vector2(352, 48)).Pivot(new Vector2(0.5f, 0)),
            "Done", Neutral, menu.TombolGarage, 20);
        panel.SetActive(false);
        return panel;
    }

    private static void BuildWarning(Scene scene, SceneObject root, MenuManager menu)
    {
        var (panel, card) = Dialog(scene, root, "warningPanel", "Not enough money",
            "This vehicle costs more than you have. Drive trips to earn the rest: every city further pays more.");
        // Closing needs nothing from the manager, so the button just hides the panel. The reset
        // question below differs: both its answers go to the manager.
        Button(At(scene, "Ok", card, new Vector2(0.5f, 0), new Vector2(0, 28), new Vector2(220, 60)).Pivot(new Vector2(0.5f, 0)),
            "OK", Neutral, () => panel.SetActive(false), 22);
        menu.warningPanel = panel;
    }

    private static void BuildResetQuestion(Scene scene, SceneObject root, MenuManager menu)
    {
        var (panel, card) = Dialog(scene, root, "resetConfirm", "Reset all progress?",
            "Your money, your vehicles and your settings go back to a new start. This cannot be undone.");
        Button(At(scene, "Cancel", card, new Vector2(0.5f, 0), new Vector2(-125, 28), new Vector2(220, 60)).Pivot(new Vector2(0.5f, 0)),
            "Keep playing", Neutral, menu.TombolResetBatal, 22);
        // Hapus is bound nowhere else in this class; the side menu's reset button calls
        // TombolReset instead.
        Button(At(scene, "Confirm", card, new Vector2(0.5f, 0), new Vector2(125, 28), new Vector2(220, 60)).Pivot(new Vector2(0.5f, 0)),
            "Reset", Longhaul.Content.Play.Widgets.Stop, menu.Hapus, 22);
        menu.resetConfirm = panel;
    }

    // A centred card over a dimmed screen that catches every pointer beneath it; returns the screen and the card.
    internal static (SceneObject Shade, SceneObject Card) Dialog(Scene scene, SceneObject root, string name, string title, string body)
    {
        var shade = Fill(scene, name, root);
        Panel(shade, new Color(0, 0, 0, 0.55f));
        var card = At(scene, "Card", shade, Centre, Vector2.Zero, new Vector2(600, 260));
        Panel(card, Card);
        Label(Rect(scene, "Title", card, new Vector2(0, 1), Vector2.One, new Vector2(0.5f, 1), new Vector2(0, -22), new Vector2(-48, 44)),
            title, 32, TextAlignment.MiddleCenter, Accent, bold: true);
        // The text box starts 74 below the card's top and is 80 high, so it ends at 154 of 260.
        // The callers' buttons reach 88 from the bottom, which leaves little room for a longer
        // text.
        var text = Label(Rect(scene, "Body", card, new Vector2(0, 1), Vector2.One, new Vector2(0.5f, 1), new Vector2(0, -74), new Vector2(-64, 80)),
            body, 19, TextAlignment.UpperCenter, Ink);
        text.Wrap = true;
        // Switched off before the callers add their buttons to the card. They must keep the
        // returned shade, since that is the object to switch on and off.
        shade.SetActive(false);
        return (shade, card);
    }

    private static void BuildLoadingScreen(Scene scene, SceneObject root, MenuManager menu)
    {
        var loading = Fill(scene, "CanvasLoading", root);
        Panel(loading, new Color(0.04f, 0.05f, 0.08f, 1));
        menu.CanvasLoading = loading;
        Backdrops.AddTo(loading);
        Label(At(scene, "Title", loading, Centre, new Vector2(0, 60), new Vector2(800, 80)), "LONGHAUL", 56, TextAlignment.MiddleCenter, Accent, bold: true);
        Label(At(scene, "Status", loading, Centre, new Vector2(0, -10), new Vector2(800, 40)), "Getting your vehicle ready...", 22, TextAlignment.MiddleCenter, Muted);
        var track = At(scene, "BarTrack", loading, Centre, new Vector2(0, -70), new Vector2(640, 18));
        Panel(track, new Color(1, 1, 1, 0.12f));
        // The bar fills the whole track and shows progress by its fill amount, not its width: 0 is
        // empty and 1 is full. The manager moves it through loadingBar.
        var bar = Panel(Fill(scene, "Bar", track), Accent);
        bar.FillMethod = FillMethod.Horizontal;
        bar.FillAmount = 0;
        menu.loadingBar = bar;
        loading.SetActive(false);
    }

    // Sets the pivot of the object's rectangle, so positions read from the named corner or edge.
    internal static SceneObject Pivot(this SceneObject obj, Vector2 pivot)
    {
        // Needs an object that already has a UiRect and fails on a null reference without one. The
        // offset itself is not changed, so a pivot of (1, 0) with (-36, 36) puts the lower right
        // corner 36 in from both edges. Returning the object lets the call be chained.
        obj.GetComponent<UiRect>()!.Pivot = pivot;
        return obj;
    }
}
