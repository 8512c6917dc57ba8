/*
 * Builds the garage's customisation screen out of scene objects and wires its buttons to the
 * components that do the work. Build makes the shop first, because every body-part tab reads its
 * prices from it and hands back the lock icons and price labels for it to update. The tab panels
 * share one card and start hidden, and CustomCar receives them all so that its button handlers can
 * switch between them. MenuManager is given the controls it drives: the livery offer, the message
 * line, the rim colour picker and the picture chooser. The shop's and chooser's objects hang from
 * the root beside the screen, not inside it, so hiding the screen does not hide them.
 */
using System.Globalization;
using System.Numerics;
using Longhaul.Engine;
using Longhaul.Engine.Render;
using Longhaul.Engine.Services;
using Longhaul.Engine.UI;
using Longhaul.Game;
using Longhaul.Game.FrontEnd;
using static Longhaul.Content.Play.Widgets;

namespace Longhaul.Content.FrontEnd;

/// <summary>
/// The customisation screen beside the garage: tabs down the left (livery, the five body parts, camber), the chosen
/// tab's panel on the right, the tuning shop's purchase panel, and the picture chooser for the player's own pictures
/// (which also takes a picture file dropped onto the window).
/// </summary>
internal static class CustomScreen
{
    /// <summary>Prices of the body-part variants by kind; variant 0 is the stock part.</summary>
    public static readonly int[] FrontBumperPrices = [0, 1200, 1800, 2600], RearBumperPrices = [0, 1000, 1500, 2200],
        SideSkirtPrices = [0, 1500, 2200, 3000], RimsPrices = [0, 800, 1400, 2000], SpoilerPrices = [0, 900, 1600, 2400];

    /// <summary>
    /// Indexed by the number of the ItemType and then by variant, so the rows must stay in the
    /// enum's order. Each row needs at least as many names as the matching price list has entries,
    /// or building the tab fails with an index out of range.
    /// </summary>
    private static readonly string[][] VariantNames =
    [
        ["Stock", "Sport", "Bull bar", "Splitter"],
        ["Stock", "Step", "Diffuser", "Tow bar"],
        ["None", "Body colour", "Chrome line", "Aero"],
        ["Stock", "Full disc", "Five spoke", "Deep dish"],
        ["None", "Sun visor", "Roof wing", "Light bar"],
    ];

    /// <summary>
    /// The grid is sized to the card: four cells of 96, three gaps of 8 and two margins of 31 make
    /// up its width of 470. A further column or row also needs new positions in LiveryTab, where
    /// the paging buttons sit directly under the fourth row.
    /// </summary>
    private const int LiveryColumns = 4, LiveryRows = 4;

    /// <summary>
    /// Returns the screen hidden, with the livery tab already chosen for the first time it is
    /// shown. The menu must exist beforehand, since its methods are bound to buttons here and its
    /// fields are filled in along the way.
    /// </summary>
    public static SceneObject Build(Scene scene, SceneObject root, MenuManager menu)
    {
        var screen = Fill(scene, MenuScreen.CustomName, root);
        menu.CanvasCustom = screen;

        var tabs = screen.AddComponent<CustomCar>();
        // One card holds all the tab panels on top of each other, which is why only one of them
        // should be active at a time.
        var panelArea = At(scene, "TabPanel", screen, new Vector2(1, 1), new Vector2(-28, -144), new Vector2(470, 560));
        Panel(panelArea, Card);

        // Must come before the body-part tabs: KitTab asks the shop for its prices to know how
        // many rows to make.
        var shop = BuildShop(scene, root);
        tabs.Livery = LiveryTab(scene, panelArea, menu);
        tabs.FrontBumper = KitTab<T_FrontBumperSelection>(scene, panelArea, shop, ItemType.FrontBumper, "Front bumper");
        tabs.RearBumper = KitTab<T_RearBumperSelection>(scene, panelArea, shop, ItemType.RearBumper, "Rear bumper");
        tabs.SideSkirt = KitTab<T_SideSkirtSelection>(scene, panelArea, shop, ItemType.SideSkirt, "Side skirts");
        tabs.Spoiler = KitTab<T_SpoilerSelection>(scene, panelArea, shop, ItemType.Spoiler, "Roof");
        tabs.Rims = KitTab<T_RimsSelection>(scene, panelArea, shop, ItemType.Rims, "Rims");
        // Adds to the finished rims panel, so it has to follow the tab's creation.
        RimsColour(scene, tabs.Rims, menu);
        tabs.Camber = CamberTab(scene, panelArea, menu);

        (string Caption, Action Click)[] buttons =
        [
            ("Livery", tabs.TombolLivery),
            ("Front bumper", tabs.TombolFrontBumper),
            ("Rear bumper", tabs.TombolRearBumper),
            ("Side skirts", tabs.TombolSideSkirt),
            ("Roof", tabs.TombolSpoiler),
            ("Rims", tabs.TombolRims),
            ("Camber", tabs.TombolCamber),
        ];
        // The tabs run along the top, under the title bar.
        const float tabWidth = 150, gap = 8;
        // Seven tabs of 150 with a gap of 8 after each would take 1106; the last gap is taken off,
        // leaving 1098, so that the row is truly centred.
        var row = At(scene, "Tabs", screen, new Vector2(0.5f, 1), new Vector2(0, -84), new Vector2(buttons.Length * (tabWidth + gap) - gap, 48));
        for (var i = 0; i < buttons.Length; i++)
        {
            // Declared inside the loop, so each button's handler keeps its own action. The caption
            // without its spaces also names the object: "Front bumper" gives "TombolFrontBumper".
            var (caption, click) = buttons[i];
            Button(At(scene, "Tombol" + caption.Replace(" ", ""), row, new Vector2(0, 0.5f), new Vector2(i * (tabWidth + gap), 0), new Vector2(tabWidth, 48)),
                caption, Neutral, () => { click(); SndPlayer.playClick(); }, 19);
        }
        Button(At(scene, "BackToGarage", screen, new Vector2(0, 0), new Vector2(28, 28), new Vector2(240, 56)),
            "Back to garage", Go, menu.TombolGarage, 21);

        BuildPictureChooser(scene, root, menu);
        // Every panel was created hidden, so a first tab is chosen here, once all the panels have
        // been assigned, and before the screen itself is hidden.
        tabs.TombolLivery();
        screen.SetActive(false);
        return screen;
    }

    /// <summary>
    /// Makes a tab's panel with its heading and returns it already hidden; callers go on adding
    /// children to the inactive panel. The heading stretches with the card, less 20 on each side.
    /// </summary>
    private static SceneObject TabPanel(Scene scene, SceneObject area, string name, string title)
    {
        var panel = Fill(scene, name, area);
        Label(Rect(scene, "Title", panel, new Vector2(0, 1), Vector2.One, new Vector2(0.5f, 1), new Vector2(0, -14), new Vector2(-40, 40)),
            title, 28, TextAlignment.MiddleLeft, Accent, bold: true);
        panel.SetActive(false);
        return panel;
    }

    /// <summary>
    /// Builds a fixed set of cells that the pager reuses for every page; the cells start without a
    /// number, and turning a page changes their contents, not the objects.
    /// </summary>
    private static SceneObject LiveryTab(Scene scene, SceneObject area, MenuManager menu)
    {
        var panel = TabPanel(scene, area, "Livery", "Livery");
        var pager = panel.AddComponent<LiveryPager>();
        pager.menu = menu;
        pager.perPage = LiveryColumns * LiveryRows;
        for (var i = 0; i < pager.perPage; i++)
        {
            // Cells run left to right, then down. Cell 6 is column 2, row 1, so it is placed at x
            // = 31 + 2 × 104 = 239 and y = -70 - 70 = -140.
            var (col, row) = (i % LiveryColumns, i / LiveryColumns);
            var cell = At(scene, "Livery " + i, panel, new Vector2(0, 1), new Vector2(31 + col * 104, -70 - row * 70), new Vector2(96, 62));
            var picture = Panel(cell, Color.White);
            // A dark strip over the lower 34% of the cell keeps the number readable on any livery.
            // It lets pointers through, so a click on it still reaches the cell's button.
            var band = Rect(scene, "Band", cell, Vector2.Zero, new Vector2(1, 0.34f), new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
            Panel(band, new Color(0, 0, 0, 0.55f), blocksPointers: false);
            var number = Label(Fill(scene, "Number", band), "", 13, TextAlignment.MiddleCenter, Ink, bold: true);
            // The loop variable is shared by all the handlers, which would otherwise all see its
            // final value, 16. The copy holds the cell's place on the page, 0 to 15, and not a
            // livery number.
            var slot = i;
            cell.AddComponent<Button>().OnClick.Add(() => pager.Preview(slot));
            // Added in slot order, so that a cell's index in this list equals the slot its button
            // passes to Preview.
            pager.cells.Add((picture, number));
        }
        pager.pageText = Label(At(scene, "Page", panel, new Vector2(0.5f, 1), new Vector2(0, -354), new Vector2(200, 34)), "", 16, TextAlignment.MiddleCenter, Muted);
        Button(At(scene, "PreviousPage", panel, new Vector2(0, 1), new Vector2(31, -354), new Vector2(80, 34)), "<", Neutral, () => pager.Turn(-1), 22);
        Button(At(scene, "NextPage", panel, new Vector2(1, 1), new Vector2(-31, -354), new Vector2(80, 34)), ">", Neutral, () => pager.Turn(1), 22);

        // The offer strip is divided by fractions of its width: text up to 0.42, the buy button
        // from 0.43 to 0.70 and the advert button from 0.71 to 0.98. It stays hidden until
        // something activates it through menu.LiveryShop.
        var offer = At(scene, "LiveryShop", panel, new Vector2(0.5f, 1), new Vector2(0, -402), new Vector2(420, 46));
        Panel(offer, new Color(0.16f, 0.19f, 0.27f, 1));
        pager.offerText = Label(Rect(scene, "Text", offer, Vector2.Zero, new Vector2(0.42f, 1), new Vector2(0.5f), new Vector2(8, 0), Vector2.Zero),
            "", 17, TextAlignment.MiddleLeft, Ink);
        Button(Rect(scene, "Buy", offer, new Vector2(0.43f, 0.1f), new Vector2(0.70f, 0.9f), new Vector2(0.5f), Vector2.Zero, Vector2.Zero),
            "Buy " + MenuManager.LiveryPrice.ToString("#,0", CultureInfo.CurrentCulture), Accent, menu.BeliLivery, 16);
        Button(Rect(scene, "Advert", offer, new Vector2(0.71f, 0.1f), new Vector2(0.98f, 0.9f), new Vector2(0.5f), Vector2.Zero, Vector2.Zero),
            "Free (advert)", Go, menu.AdsLivery, 16);
        menu.LiveryShop = offer;
        offer.SetActive(false);

        Button(At(scene, "OwnPicture", panel, new Vector2(0, 0), new Vector2(25, 60), new Vector2(205, 48)), "My own picture...", Neutral, menu.CariGambarBody, 18);
        Button(At(scene, "FactoryLook", panel, new Vector2(1, 0), new Vector2(-25, 60), new Vector2(205, 48)), "Factory look", Neutral, menu.ResetLivery, 18);
        var message = Label(At(scene, "PictureMessage", panel, new Vector2(0.5f, 0), new Vector2(0, 14), new Vector2(420, 36)),
            "Or drop a PNG or JPEG picture onto the window.", 14, TextAlignment.MiddleCenter, Muted);
        message.Wrap = true;
        // The menu keeps this label so that the hint can be replaced by a message about the
        // player's picture.
        menu.pictureMessage = message;
        panel.AddComponent<PictureDrop>().menu = menu;
        return panel;
    }

    /// <summary>
    /// Builds one body part's tab, a row per entry in the shop's price list. T is the selection
    /// component that handles a click on a row; the shop gets the row's lock and price label, in
    /// variant order, to keep them up to date.
    /// </summary>
    private static SceneObject KitTab<T>(Scene scene, SceneObject area, TuningShop shop, ItemType type, string title) where T : BodyKitSelection, new()
    {
        var panel = TabPanel(scene, area, type.ToString(), title);
        var prices = shop.Prices(type);
        var locks = new SceneObject?[prices.Length];
        var texts = new Text?[prices.Length];
        // The shop is set in the initialiser, so the component already has it when it is attached
        // to the panel.
        var selection = panel.AddComponent(new T { tShop = shop });
        for (var k = 0; k < prices.Length; k++)
        {
            // A copy for each row, because the click handler runs long after the loop has moved
            // on.
            var variant = k;
            // Rows are 66 high and 78 apart. The fourth starts at -310 and ends at -376, which on
            // the rims tab leaves only a narrow space above the colour caption; a fifth row would
            // run into it.
            var row = At(scene, "Variant " + k, panel, new Vector2(0.5f, 1), new Vector2(0, -76 - k * 78), new Vector2(420, 66));
            Button(row, "", Neutral, () => selection.Select(variant), 20);
            Label(Rect(scene, "Name", row, Vector2.Zero, new Vector2(0.62f, 1), new Vector2(0.5f), new Vector2(18, 0), Vector2.Zero),
                VariantNames[(int)type][k], 21, TextAlignment.MiddleLeft, Ink, bold: true);
            // Left empty here; the text comes from the shop, which receives the array below.
            texts[k] = Label(Rect(scene, "Price", row, new Vector2(0.55f, 0), new Vector2(0.84f, 1), new Vector2(0.5f), Vector2.Zero, Vector2.Zero),
                "", 19, TextAlignment.MiddleRight, Accent, bold: true);
            var lockIcon = At(scene, "Lock", row, new Vector2(1, 0.5f), new Vector2(-30, 0), new Vector2(30, 36));
            lockIcon.AddComponent(new Image { Picture = LockPicture(scene.Runtime), RaycastTarget = false, PreserveAspect = true });
            locks[k] = lockIcon;
        }
        // The shop has separate fields for each kind of part. The default branch serves the
        // spoiler, so a new ItemType needs its own case, or its arrays would replace the
        // spoiler's.
        switch (type)
        {
            case ItemType.FrontBumper: (shop.FrontBumperLocks, shop.FrontBumperPriceTexts) = (locks, texts); break;
            case ItemType.RearBumper: (shop.RearBumperLocks, shop.RearBumperPriceTexts) = (locks, texts); break;
            case ItemType.SideSkirt: (shop.SideSkirtLocks, shop.SideSkirtPriceTexts) = (locks, texts); break;
            case ItemType.Rims: (shop.RimsLocks, shop.RimsPriceTexts) = (locks, texts); break;
            default: (shop.SpoilerLocks, shop.SpoilerPriceTexts) = (locks, texts); break;
        }
        return panel;
    }

    /// <summary>
    /// Puts the colour picker in the space under the variant rows.
    /// </summary>
    private static void RimsColour(Scene scene, SceneObject rimsTab, MenuManager menu)
    {
        Label(At(scene, "ColourCaption", rimsTab, new Vector2(0, 0), new Vector2(25, 146), new Vector2(300, 24)),
            "Rim colour (this visit only)", 14, TextAlignment.MiddleLeft, Muted);
        var pickerObject = At(scene, "RimColour", rimsTab, new Vector2(0.5f, 0), new Vector2(0, 24), new Vector2(420, 116));
        menu.picker = pickerObject.AddComponent<ColorPicker>();
        // The starting grey is set without raising a change, so it does not count as a choice by
        // the player. The picker is assigned and coloured before StartPaint is called.
        menu.picker.SetColorWithoutNotify(new Color(0.72f, 0.73f, 0.75f));
        menu.StartPaint();
    }

    /// <summary>
    /// Three sliders, all centred on zero at the start, whose values are read by the CamberManager;
    /// its SaveCamber runs from the Save button.
    /// </summary>
    private static SceneObject CamberTab(Scene scene, SceneObject area, MenuManager menu)
    {
        var panel = TabPanel(scene, area, "Camber", "Camber and ride height");
        var manager = panel.AddComponent(new CamberManager { menuManager = menu });
        // The format has a part each for positive, negative and zero values: 4.5 shows as "+4.5°"
        // and -4.5 as "-4.5°". A value that rounds to zero, such as 0.04, uses the third part and
        // shows as "0°", without a sign.
        manager.frontChamberSlider = SliderRow(scene, panel, "Front camber", 0, -12, 12, v => v.ToString("+0.0;-0.0;0", CultureInfo.CurrentCulture) + "°");
        manager.rearChamberSlider = SliderRow(scene, panel, "Rear camber", 1, -12, 12, v => v.ToString("+0.0;-0.0;0", CultureInfo.CurrentCulture) + "°");
        // The slider works in hundredfold smaller units than it displays: its ends, -0.2 and 0.15,
        // read "-20 cm" and "+15 cm".
        manager.airSusSlider = SliderRow(scene, panel, "Ride height", 2, -0.2f, 0.15f, v => (v * 100).ToString("+0;-0;0", CultureInfo.CurrentCulture) + " cm");
        Label(At(scene, "Note", panel, new Vector2(0.5f, 0), new Vector2(0, 110), new Vector2(420, 40)),
            "For the look of it: the vehicle drives the same.", 15, TextAlignment.MiddleCenter, Muted);
        Button(At(scene, "Save", panel, new Vector2(0.5f, 0), new Vector2(0, 40), new Vector2(300, 54)), "Save", Go, manager.SaveCamber, 22);
        return panel;
    }

    /// <summary>
    /// Lays out a caption, a value label and a slider bar, and returns the slider at zero. The
    /// range given must include zero.
    /// </summary>
    private static Slider SliderRow(Scene scene, SceneObject panel, string caption, int row, float min, float max, Func<float, string> format)
    {
        // Each row takes 96. Row 1 has its caption at -176 and its bar 40 lower, at -216.
        var y = -80 - row * 96;
        Label(At(scene, caption, panel, new Vector2(0, 1), new Vector2(25, y), new Vector2(240, 30)), caption, 19, TextAlignment.MiddleLeft, Ink, bold: true);
        var value = Label(At(scene, caption + " value", panel, new Vector2(1, 1), new Vector2(-25, y), new Vector2(140, 30)), "", 19, TextAlignment.MiddleRight, Accent, bold: true);
        var bar = At(scene, caption + " slider", panel, new Vector2(0.5f, 1), new Vector2(0, y - 40), new Vector2(400, 18));
        Panel(bar, new Color(0.25f, 0.28f, 0.34f, 1));
        var fillArea = Fill(scene, "Fill Area", bar);
        var fill = scene.Create("Fill", fillArea);
        var fillRect = fill.AddComponent<UiRect>();
        // The fill starts with no width at the bar's left edge, at full height; the slider
        // receives it as its FillRect to stretch. Fill and handle both ignore pointers, leaving
        // the bar to take the drag.
        fillRect.SetAnchors(Vector2.Zero, new Vector2(0, 1));
        fillRect.SizeDelta = Vector2.Zero;
        fill.AddComponent(new Image { Color = Accent, RaycastTarget = false });
        var handle = scene.Create("Handle", bar);
        var handleRect = handle.AddComponent<UiRect>();
        handleRect.SizeDelta = new Vector2(22, 34);
        handle.AddComponent(new Image { Color = Ink, RaycastTarget = false });
        var slider = bar.AddComponent<Slider>();
        slider.FillRect = fillRect;
        slider.HandleRect = handleRect;
        // The range is set before the value, so that the value is judged against these limits and
        // not the slider's defaults.
        slider.MinValue = min;
        slider.MaxValue = max;
        slider.OnValueChanged.Add(v => value.Value = format(v));
        slider.Value = 0;
        // Written directly as well, because setting a slider to the value it already has may raise
        // no change, and the label would then stay empty.
        value.Value = format(0);
        return slider;
    }

    /// <summary>
    /// Makes the shop component and its two dialogs, one to confirm a purchase and one for too
    /// little money, both hidden. The lock and price label arrays are still missing when it
    /// returns; each KitTab call supplies those of its own kind.
    /// </summary>
    private static TuningShop BuildShop(Scene scene, SceneObject root)
    {
        var holder = scene.Create("TuningShop", root);
        holder.AddComponent(new UiRect()).Stretch();
        // The prices are in place from the start, since the tabs ask for them as soon as the shop
        // is returned.
        var shop = holder.AddComponent(new TuningShop
        {
            FrontBumperPrice = FrontBumperPrices,
            RearBumperPrice = RearBumperPrices,
            SideSkirtPrice = SideSkirtPrices,
            RimsPrice = RimsPrices,
            SpoilerPrice = SpoilerPrices,
        });

        var window = Fill(scene, "shopWindow", holder);
        Panel(window, new Color(0, 0, 0, 0.5f));
        var card = At(scene, "Card", window, new Vector2(0.5f), Vector2.Zero, new Vector2(560, 220));
        Panel(card, Card);
        Label(Rect(scene, "Title", card, new Vector2(0, 1), Vector2.One, new Vector2(0.5f, 1), new Vector2(0, -20), new Vector2(-40, 40)),
            "Tuning shop", 30, TextAlignment.MiddleCenter, Accent, bold: true);
        // The shop writes the item on offer into this label; the buttons below call its Cancel and
        // Purchase.
        shop.itemText = Label(Rect(scene, "Item", card, new Vector2(0, 1), Vector2.One, new Vector2(0.5f, 1), new Vector2(0, -72), new Vector2(-40, 36)),
            "", 22, TextAlignment.MiddleCenter, Ink);
        Button(At(scene, "Cancel", card, new Vector2(0.5f, 0), new Vector2(-120, 30), new Vector2(200, 56)), "Not now", Neutral, shop.Cancel, 21);
        Button(At(scene, "Confirm", card, new Vector2(0.5f, 0), new Vector2(120, 30), new Vector2(200, 56)), "Buy and fit", Go, shop.Purchase, 21);
        shop.shopWindow = window;
        window.SetActive(false);

        var offer = Fill(scene, "offerPanel", holder);
        Panel(offer, new Color(0, 0, 0, 0.5f));
        var offerCard = At(scene, "Card", offer, new Vector2(0.5f), Vector2.Zero, new Vector2(560, 220));
        Panel(offerCard, Card);
        Label(Rect(scene, "Title", offerCard, new Vector2(0, 1), Vector2.One, new Vector2(0.5f, 1), new Vector2(0, -20), new Vector2(-40, 40)),
            "Not enough money", 30, TextAlignment.MiddleCenter, Accent, bold: true);
        var body = Label(Rect(scene, "Body", offerCard, new Vector2(0, 1), Vector2.One, new Vector2(0.5f, 1), new Vector2(0, -72), new Vector2(-60, 60)),
            "Drive a trip or two: every city further pays more.", 19, TextAlignment.UpperCenter, Ink);
        body.Wrap = true;
        // Only closes the panel; no shop method is called, so nothing is bought or cancelled here.
        Button(At(scene, "Ok", offerCard, new Vector2(0.5f, 0), Vector2.Zero + new Vector2(0, 30), new Vector2(200, 56)), "OK", Neutral, () => offer.SetActive(false), 21);
        shop.offerPanel = offer;
        offer.SetActive(false);
        return shop;
    }

    /// <summary>
    /// The picker shares its object with the FileDialog, which is added first so that it is already
    /// there when the picker is attached. The menu reaches the chooser through its gallery field.
    /// </summary>
    private static void BuildPictureChooser(Scene scene, SceneObject root, MenuManager menu)
    {
        var holder = scene.Create("PictureChooser", root);
        holder.AddComponent(new UiRect()).Stretch();
        holder.AddComponent<FileDialog>();
        menu.gallery = holder.AddComponent<PicturePicker>();
    }

    // A padlock, drawn once: a rounded shackle over a solid body.
    private static Texture LockPicture(Runtime runtime) => runtime.Assets.GetOrAdd("Ui/Lock", () => Texture.Generate(30, 36, (u, v) =>
    {
        // Works in a space 30 wide and 36 high, with x zero in the middle and y rising from the
        // bottom. The body fills the lower 20.
        var x = u * 30 - 15;
        var y = v * 36;
        var body = y < 20 && MathF.Abs(x) < 13;
        var ring = MathF.Sqrt(x * x + (y - 22) * (y - 22));
        // The upper part of a ring around (0, 22), 4 thick. It begins at y = 20, where the body
        // ends, so the two join without a gap. At (8.5, 22) the radius is 8.5 and the point is
        // metal; at (0, 25) it is 3 and the point is clear.
        var shackle = y >= 20 && ring is > 6.5f and < 10.5f;
        var keyhole = body && MathF.Abs(x) < 2 && y is > 6 and < 14;
        // The keyhole lies inside the body, so it has to be tested first. Everything outside the
        // lock is fully transparent and lets the row show through.
        return keyhole ? new Color(0.1f, 0.1f, 0.12f, 1) : body || shackle ? new Color(0.98f, 0.72f, 0.1f, 1) : new Color(0, 0, 0, 0);
    }));
}
