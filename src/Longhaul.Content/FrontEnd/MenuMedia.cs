/*
 * Builds the menu's reward, gift, link and privacy parts and the launch splash out of interface
 * objects, and wires them to the components that run them. Build calls one method per part. The
 * first four work under the menu's root and hand what the menu must later reach, such as panels
 * and the clock text, to MenuManager's fields, while their buttons call back into MenuManager,
 * GiftManager or GDPR. The splash stands apart on its own canvas and draws its two pictures in
 * code, registering them as assets that its images find by name.
 */
using System.Numerics;
using Longhaul.Engine;
using Longhaul.Engine.Render;
using Longhaul.Engine.UI;
using Longhaul.Game.FrontEnd;
using static Longhaul.Content.Play.Widgets;

namespace Longhaul.Content.FrontEnd;

/// <summary>
/// The menu's reward, gift, link and privacy screens, and the splash at launch: the shop offer and the
/// no-advertisement warning, the gift button with its count and countdown and the gift panel, the four link
/// buttons, the privacy notice, and the splash picture with the game's mark growing into place.
/// </summary>
internal static class MenuMedia
{
    /// <summary>
    /// Asset names shared by both sides: BuildSplash registers the generated textures under them,
    /// and its images ask for them through PictureName.
    /// </summary>
    public const string SplashPicture = "UI/Splash", MarkPicture = "UI/Mark";

    /// <summary>What the privacy panel says.</summary>
    public const string PrivacyText =
        "Longhaul runs entirely on this computer and sends nothing over the internet.\n\n" +
        "If you accept, the game keeps a small usage file, analytics.jsonl, in its data folder beside your saved " +
        "progress. Each line records one button you pressed in the game (for example \"tombol_gift\" or " +
        "\"kembali_kemenu\"), the time, and a fixed value. It holds no name, no address, no files of yours and no " +
        "identifier of you or your computer, and it never leaves this machine. You can delete it at any time.\n\n" +
        "The advertisements are the game's own cards about its vehicles and cities. Nothing is kept until you accept.";

    /// <summary>
    /// Anchor and pivot points as fractions of a rectangle, with y rising from the bottom. Offsets
    /// from a top anchor are therefore negative to move down.
    /// </summary>
    private static readonly Vector2 Centre = new(0.5f), TopRight = new(1, 1), TopLeft = new(0, 1), BottomLeft = new(0, 0);

    public static void Build(Scene scene, SceneObject root, MenuManager menu)
    {
        BuildShop(scene, root, menu);
        BuildGift(scene, root, menu);
        BuildLinks(scene, root, menu);
        BuildPrivacy(scene, root, menu);
        BuildSplash(scene);
    }

    private static void BuildShop(Scene scene, SceneObject root, MenuManager menu)
    {
        // The amounts in this text and in the button captions are only words. The payment itself
        // is made through menu.FreeMoney, so a changed reward needs both places changed.
        var shop = Dialog(scene, root, "Shop", "Short of money?",
            "Watch a short advertisement to the end and 1,000 goes straight into your wallet.");
        // Centres 250 apart and widths of 220 leave a gap of 30 between the two buttons.
        Button(At(scene, "Watch", shop.Card, new Vector2(0.5f, 0), new Vector2(-125, 58), new Vector2(220, 60)), "Watch (+1,000)", Go, menu.FreeMoney, 21);
        Button(At(scene, "Close", shop.Card, new Vector2(0.5f, 0), new Vector2(125, 58), new Vector2(220, 60)), "Not now", Neutral,
            () => shop.Root.SetActive(false), 21);
        menu.Shop = shop.Root;

        var warning = Dialog(scene, root, "WarningConnection", "No advertisement",
            "There is no advertisement to show right now. Try again in a moment.");
        Button(At(scene, "Ok", warning.Card, new Vector2(0.5f, 0), new Vector2(0, 58), new Vector2(220, 60)), "OK", Neutral,
            () => warning.Root.SetActive(false), 22);
        menu.WarningConnection = warning.Root;
    }

    private static void BuildGift(Scene scene, SceneObject root, MenuManager menu)
    {
        // The gift button and the countdown lie on top of each other in this holder, with the same
        // centre and size. The holder also carries GiftManager, so hiding either child leaves the
        // manager's own object active.
        var holder = At(scene, "Gift", root, TopRight, new Vector2(-300, -8), new Vector2(150, 56));
        var button = At(scene, "GiftButton", holder, Centre, Vector2.Zero, new Vector2(150, 56));
        var badge = At(scene, "Badge", button, TopRight, new Vector2(-4, -4), new Vector2(30, 30));
        var wait = At(scene, "GiftWait", holder, Centre, Vector2.Zero, new Vector2(150, 56));
        Panel(wait, new Color(0.16f, 0.18f, 0.24f, 0.92f));
        Label(Rect(scene, "Caption", wait, new Vector2(0, 0.55f), Vector2.One, Centre, Vector2.Zero, Vector2.Zero), "NEXT GIFTS IN", 12, TextAlignment.MiddleCenter, Muted);
        var clock = Label(Rect(scene, "tampilJam", wait, Vector2.Zero, new Vector2(1, 0.6f), Centre, Vector2.Zero, Vector2.Zero), "", 22, TextAlignment.MiddleCenter, Ink, bold: true);
        menu.tampilJam = clock;

        var panel = Dialog(scene, root, "giftPanel", "A gift for you",
            "Keep it and 500 goes into your wallet. Want more? Watch an advertisement for another 1,000.");
        menu.giftPanel = panel.Root;
        // Created after the button and the panel because it takes both, and before the click
        // handlers below, which call it. The menu and this manager hold the same panel root, so
        // hiding it through one hides it for the other.
        var gifts = holder.AddComponent(new GiftManager { giftButton = button, giftPanel = panel.Root, menuManager = menu });
        gifts.countdownPanel = wait;

        // One click informs both managers, the menu first. The caption is recoloured through the
        // first Text found under the button, so this must run before the badge gets its number:
        // the badge is already a child of the button, and its label could be found instead.
        Button(button, "Gift", Accent, () =>
        {
            menu.TombolGift();
            gifts.TombolGift();
        }, 22).Owner.GetComponentInChildren<Text>()!.Color = new Color(0.10f, 0.08f, 0.02f, 1);
        Panel(badge, Play.Widgets.Stop, blocksPointers: false);
        gifts.giftNumber = Label(Fill(scene, "giftNumber", badge), "2", 17, TextAlignment.MiddleCenter, Ink, bold: true);

        // Three buttons 170 wide with centres 190 apart leave gaps of 20. Keep goes to the gift
        // manager, while the advertisement uses the same menu.FreeMoney as the shop.
        Button(At(scene, "Keep", panel.Card, new Vector2(0.5f, 0), new Vector2(-190, 58), new Vector2(170, 60)), "Keep (+500)", Go, gifts.Claim, 20);
        Button(At(scene, "Advert", panel.Card, new Vector2(0.5f, 0), new Vector2(0, 58), new Vector2(170, 60)), "Advert (+1,000)", Neutral, menu.FreeMoney, 18);
        // Cancelling informs both managers in the same order as opening does, so neither is left
        // thinking the panel is open.
        Button(At(scene, "Cancel", panel.Card, new Vector2(0.5f, 0), new Vector2(190, 58), new Vector2(170, 60)), "Later", Neutral, () =>
        {
            menu.TombolCancelGift();
            gifts.TombolCancelGift();
        }, 20);
    }

    private static void BuildLinks(Scene scene, SceneObject root, MenuManager menu)
    {
        // In the top bar between the title and the gift: the garage's browse buttons and hint line fill the bottom.
        var row = At(scene, "Links", root, TopLeft, new Vector2(300, -16), new Vector2(440, 40));
        // With the pivot in the top left corner, the offset of (300, -16) places that corner, and
        // the row covers x from 300 to 740.
        row.GetComponent<UiRect>()!.Pivot = TopLeft;
        (string Caption, Action Click)[] links =
        [
            ("Photos", menu.TombolInstagram),
            ("Videos", menu.TombolYoutube),
            ("More games", menu.TombolMore),
            ("Rate", menu.TombolRate),
        ];
        for (var i = 0; i < links.Length; i++)
        {
            // Each button takes a 110 step, 102 for itself and 8 for the gap, so four steps fill
            // the row's 440. Spaces are dropped from the object's name: "More games" becomes
            // "TombolMoregames". A fifth link would run past the row.
            var at = Rect(scene, "Tombol" + links[i].Caption.Replace(" ", "", StringComparison.Ordinal), row, BottomLeft, BottomLeft, BottomLeft,
                new Vector2(i * 110, 0), new Vector2(102, 40));
            Button(at, links[i].Caption, new Color(0.16f, 0.18f, 0.24f, 0.85f), links[i].Click, 15);
        }
    }

    private static void BuildPrivacy(Scene scene, SceneObject root, MenuManager menu)
    {
        var shade = Fill(scene, "PanelPrivacy", root);
        Panel(shade, new Color(0, 0, 0, 0.7f));
        var card = At(scene, "Card", shade, Centre, Vector2.Zero, new Vector2(760, 500));
        Panel(card, Card);
        Label(Rect(scene, "Title", card, new Vector2(0, 1), Vector2.One, new Vector2(0.5f, 1), new Vector2(0, -22), new Vector2(-48, 44)),
            "Your privacy", 32, TextAlignment.MiddleCenter, Accent, bold: true);
        // The text area stretches with the card and is smaller by 72 and 180: on a 760 by 500 card
        // it measures 688 by 320. Raised by 18, it leaves 72 above for the title and 108 below for
        // the buttons.
        var body = Label(Rect(scene, "Body", card, Vector2.Zero, Vector2.One, Centre, new Vector2(0, 18), new Vector2(-72, -180)),
            PrivacyText, 18, TextAlignment.UpperLeft, Ink);
        body.Wrap = true;
        // The component sits on the menu's root, not on the notice, so it stays on an active
        // object while the notice is hidden. It must exist before the buttons, whose clicks are
        // bound to its methods.
        var gdpr = root.AddComponent<GDPR>();
        gdpr.PanelPrivacy = shade;
        menu.gDPR = gdpr;
        Button(At(scene, "Accept", card, new Vector2(0.5f, 0), new Vector2(-140, 58), new Vector2(250, 60)), "Accept", Go, gdpr.AcceptPrivacyPolicy, 22);
        Button(At(scene, "Read", card, new Vector2(0.5f, 0), new Vector2(140, 58), new Vector2(250, 60)), "Full notice", Neutral, gdpr.TombolPrivacyPolicy, 20);
        // Hidden as built: outside the consent region the notice is not asked for.
        shade.SetActive(false);
    }

    private static void BuildSplash(Scene scene)
    {
        var runtime = scene.Runtime;
        // GetOrAdd runs the drawing function only when the name is not yet registered, so building
        // the menu again reuses the pictures.
        runtime.Assets.GetOrAdd<Asset>(SplashPicture, SplashTexture);
        runtime.Assets.GetOrAdd<Asset>(MarkPicture, MarkTexture);

        var root = scene.Create("Splash");
        // The high sort order puts this canvas over the menu's, whatever order they were created
        // in.
        root.AddComponent(new Canvas { ReferenceResolution = new Vector2(1280, 720), MatchWidthOrHeight = 0.5f, SortOrder = 20000 });
        root.AddComponent(new UiRect { AnchorMin = Vector2.Zero, AnchorMax = Vector2.One, SizeDelta = Vector2.Zero });
        // The group sits on the splash's root, so one alpha covers the background, the mark and
        // both lines of text.
        var group = root.AddComponent<CanvasGroup>();
        var picture = root.AddComponent<Image>();
        picture.PictureName = SplashPicture;
        var logo = At(scene, "Logo", root, Centre, new Vector2(0, 40), new Vector2(520, 300));
        // The logo starts at 0.55 of its size and SplashScreen is given full size as its target.
        // The mark and the texts are its children and scale with it.
        logo.Transform.LocalScale = new Vector3(0.55f);
        logo.AddComponent(new SplashScreen { targetScale = Vector3.One, transitionSpeed = 0.4f });
        var mark = At(scene, "Mark", logo, new Vector2(0.5f, 1), new Vector2(0, 0), new Vector2(150, 150));
        mark.AddComponent(new Image { PictureName = MarkPicture, PreserveAspect = true, RaycastTarget = false });
        Label(At(scene, "Name", logo, new Vector2(0.5f, 0), new Vector2(0, 58), new Vector2(520, 80)), "LONGHAUL", 72, TextAlignment.MiddleCenter, Accent, bold: true);
        Label(At(scene, "Line", logo, new Vector2(0.5f, 0), new Vector2(0, 14), new Vector2(520, 30)), "Trucks and buses across twelve cities", 20, TextAlignment.MiddleCenter, Ink);
        root.AddComponent(new AppOpenShow { SplashScreen = picture, splashGroup = group });
    }

    // Dusk over an open road: the sky fades from deep blue to amber at the horizon, the road runs to a point on it.
    private static Asset SplashTexture()
    {
        // Called with u and v as fractions of the picture, v rising upwards. Everything above the
        // horizon returns early as sky; the rest is ground with the road on it.
        var texture = Texture.Generate(480, 270, (u, v) =>
        {
            const float horizon = 0.42f;
            if (v > horizon)
            {
                // Runs from 0 at the horizon to 1 at the top edge. The power below 1 makes amber
                // give way quickly: halfway up, 0.5 becomes about 0.68, already two thirds of the
                // way to blue.
                var t = (v - horizon) / (1 - horizon);
                var low = new Color(0.95f, 0.55f, 0.22f, 1);
                var high = new Color(0.06f, 0.08f, 0.20f, 1);
                var sky = Mix(low, high, MathF.Pow(t, 0.55f));
                // A glow centred on the horizon, 1 in the middle and falling off much faster
                // upwards than sideways: 0.1 to the side leaves about 0.67, 0.1 up only about
                // 0.05.
                var sun = MathF.Exp(-((u - 0.5f) * (u - 0.5f) * 40 + (v - horizon) * (v - horizon) * 300));
                return Mix(sky, new Color(1f, 0.85f, 0.55f, 1), sun * 0.8f);
            }
            // Nearness to the viewer, 0 at the horizon and 1 at the bottom edge. It widens the
            // road evenly, from a half width of 0.02 to 0.48, which gives the perspective.
            var depth = (horizon - v) / horizon;
            var halfWidth = 0.02f + depth * 0.46f;
            var dx = MathF.Abs(u - 0.5f);
            var ground = Mix(new Color(0.10f, 0.09f, 0.10f, 1), new Color(0.05f, 0.06f, 0.06f, 1), depth);
            if (dx < halfWidth)
            {
                var road = Mix(new Color(0.20f, 0.19f, 0.21f, 1), new Color(0.13f, 0.13f, 0.15f, 1), depth);
                // Dividing by depth squeezes the sine's waves together towards the horizon, so far
                // dashes come out shorter. The added 0.08 keeps the divisor above zero at depth 0,
                // where the phase is 225; at the bottom it is about 16.7.
                var dash = dx < 0.004f + depth * 0.012f && MathF.Sin(18 / (0.08f + depth) ) > 0;
                var edge = dx > halfWidth * 0.94f;
                return dash ? new Color(0.98f, 0.78f, 0.20f, 1) : edge ? new Color(0.85f, 0.85f, 0.85f, 1) : road;
            }
            return ground;
        });
        // Clamping keeps filtering at the border from blending in colours from the opposite edge.
        texture.Wrap = WrapMode.Clamp;
        return texture;
    }

    // The game's mark: an amber badge with a road running up into it, a white dash on the road.
    private static Asset MarkTexture()
    {
        var texture = Texture.Generate(256, 256, (u, v) =>
        {
            // Moves the origin to the middle, so x and y run from -1 to 1 and r is the distance
            // from the centre. The tests then go from the outside in: clear corners, rim, road,
            // face. The rim is tested before the road and so cuts off its lower end.
            var x = u * 2 - 1;
            var y = v * 2 - 1;
            var r = MathF.Sqrt(x * x + y * y);
            if (r > 0.98f)
            {
                return new Color(0, 0, 0, 0);
            }
            if (r > 0.86f)
            {
                return new Color(0.98f, 0.72f, 0.10f, 1);
            }
            // The road narrows upwards: half width is about 0.29 at y = 0 and 0.08 at its top, y =
            // 0.6. Above that the formula would soon turn negative, and the y test ends the road
            // first.
            var halfWidth = 0.08f + (0.6f - y) * 0.35f;
            if (y < 0.6f && MathF.Abs(x) < halfWidth)
            {
                // Bands 0.2 tall alternate between dash and gap. At y = 0.1 the floor of 10.5 is
                // 10, even, so a dash; at y = 0.3 it is 11, a gap.
                var dash = MathF.Abs(x) < 0.03f + (0.6f - y) * 0.02f && ((int)MathF.Floor((y + 2) * 5) % 2 == 0);
                return dash ? Color.White : new Color(0.14f, 0.15f, 0.19f, 1);
            }
            // The with part replaces red, green and blue, so only the alpha of the first colour
            // survives. Edit the later values to change the badge's face.
            return new Color(0.98f, 0.72f, 0.10f, 1) with { R = 0.99f, G = 0.80f, B = 0.30f };
        });
        texture.Wrap = WrapMode.Clamp;
        return texture;
    }

    /// <summary>
    /// Blends each channel, alpha included, from a at t = 0 to b at t = 1. It doesn't clamp t, so
    /// callers must keep it within that range, as the drawing code above does.
    /// </summary>
    private static Color Mix(Color a, Color b, float t) =>
        new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);

    /// <summary>
    /// Root is the whole dialog, the object to show or hide; Card is the box inside it that buttons
    /// are placed on.
    /// </summary>
    private sealed record DialogParts(SceneObject Root, SceneObject Card);

    private static DialogParts Dialog(Scene scene, SceneObject root, string name, string title, string body)
    {
        var (shade, card) = MenuScreen.Dialog(scene, root, name, title, body);
        return new DialogParts(shade, card);
    }
}
