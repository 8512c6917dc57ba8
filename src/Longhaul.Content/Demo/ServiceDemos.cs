/*
 * Fills a runtime's scene list with four named scenes, each a small stage for looking at one
 * service or menu part. Register ties a name to a builder, and the builder fills the scene it is
 * handed: three builders make their own camera and objects, while the gift scene reuses the real
 * menu. Builders only create and configure objects. Work that belongs to a started scene, such as
 * pressing the gift button, loading an advertisement or opening the file dialog, sits in the
 * private components' OnStart.
 */
using Longhaul.Engine;
using Longhaul.Engine.Render;
using Longhaul.Engine.Services;
using Longhaul.Engine.Storage;
using Longhaul.Engine.UI;

namespace Longhaul.Content.Demo;

/// <summary>
/// Scenes for looking at the platform's own services: "FileDialog" opens the file dialog on the user's music folder;
/// "HouseAd" shows a rewarded card of the built-in advertising provider counting down; "AdPosters" shows every card's
/// picture at once; "MenuGift" opens the menu's gift panel.
/// </summary>
public static class ServiceDemos
{
    /// <summary>The file dialog scene's name.</summary>
    public const string FileDialogScene = "FileDialog";

    /// <summary>The advertisement scene's name.</summary>
    public const string HouseAdScene = "HouseAd";

    /// <summary>Every advertisement card's picture in a grid.</summary>
    public const string PostersScene = "AdPosters";

    /// <summary>The menu with its gift panel open.</summary>
    public const string GiftScene = "MenuGift";

    /// <summary>Registers the scenes.</summary>
    public static void Register(Runtime runtime)
    {
        runtime.Scenes.Register(FileDialogScene, BuildFileDialog);
        runtime.Scenes.Register(HouseAdScene, BuildHouseAd);
        runtime.Scenes.Register(PostersScene, BuildPosters);
        // The menu comes first and the helper is added to it, so the panel is opened by the menu's
        // own button and click handlers rather than by a copy of them here.
        runtime.Scenes.Register(GiftScene, scene =>
        {
            FrontEnd.MenuScene.Build(scene, World.WorldLayout.Default);
            scene.Create("Gift opener").AddComponent<GiftOpener>();
        });
    }

    private static void BuildHouseAd(Scene scene)
    {
        var cam = scene.Create("Camera").AddComponent<Camera>();
        cam.Clear = CameraClear.SolidColor;
        cam.ClearColor = new Color(0.30f, 0.45f, 0.62f);
        cam.Owner.Tag = Camera.MainCameraTag;
        scene.Create("Advert").AddComponent<AdvertShower>();
    }

    private static void BuildPosters(Scene scene)
    {
        var cam = scene.Create("Camera").AddComponent<Camera>();
        cam.Clear = CameraClear.SolidColor;
        cam.ClearColor = new Color(0.10f, 0.12f, 0.16f);
        cam.Owner.Tag = Camera.MainCameraTag;
        var root = scene.Create("Canvas Posters");
        root.AddComponent(new Canvas { ReferenceResolution = new System.Numerics.Vector2(1280, 720), MatchWidthOrHeight = 0.5f });
        root.AddComponent(new UiRect { AnchorMin = System.Numerics.Vector2.Zero, AnchorMax = System.Numerics.Vector2.One, SizeDelta = System.Numerics.Vector2.Zero });
        var cards = HouseAdverts.Cards();
        const int columns = 5;
        const float w = AdPosters.Width / 2f, h = AdPosters.Height / 2f;
        for (var i = 0; i < cards.Count; i++)
        {
            // Cards fill rows of five from the top left, with 8 units between them. Card 7 has
            // column 7 % 5 = 2 and row 7 / 5 = 1, so it lands at x = 20 + 2 * (w + 8), y = -20 -
            // (h + 8). Rows go down by negative y, and the row number relies on integer division.
            var at = new System.Numerics.Vector2(20 + i % columns * (w + 8), -20 - i / columns * (h + 8));
            // Used as both anchor and pivot, so a position is the offset from the canvas's top
            // left corner to the poster's own.
            var corner = new System.Numerics.Vector2(0, 1);
            var o = scene.Create("Poster " + i, root);
            o.AddComponent(new UiRect()).Place(corner, at, new System.Numerics.Vector2(w, h), corner);
            o.AddComponent(new Image { PictureName = cards[i].PictureName, PreserveAspect = true, RaycastTarget = false });
        }
    }

    // Presses the gift button once the menu has started, as a player would.
    private sealed class GiftOpener : Component
    {
        /// <summary>
        /// The button is looked up by object name, so renaming "GiftButton" in the menu stops this
        /// scene from opening the panel. A missing object or component ends the chain quietly, with
        /// nothing logged.
        /// </summary>
        protected override void OnStart() => Runtime.Objects.Find("GiftButton")?.GetComponent<Button>()?.OnClick.Invoke(Runtime.Log);
    }

    /// <summary>
    /// Keeps one advertisement going round: OnStart loads it, OnUpdate shows it, and closing it
    /// loads the next.
    /// </summary>
    private sealed class AdvertShower : Component
    {
        /// <summary>
        /// Stays null when the run has no advertising service, which turns OnUpdate into a no-op.
        /// </summary>
        private RewardedAdvert? ad;

        protected override void OnStart()
        {
            if (Runtime.Services.Get<Advertising>() is not { } ads)
            {
                Runtime.Log.Warning("No advertising service in this run.");
                return;
            }
            ad = ads.CreateRewarded("demo");
            // Both handlers are attached before the first Load, so no event raised by loading or
            // showing can come too early for them.
            ad.UserEarnedReward += (_, reward) => Runtime.Log.Info($"Reward earned: {reward.Amount} {reward.Type}");
            // The same object is loaded again after a close; without this the scene would show one
            // card and then stop.
            ad.AdClosed += (_, _) => ad.Load(new AdRequest());
            ad.Load(new AdRequest());
        }

        protected override void OnUpdate()
        {
            // Shows the card as soon as it has loaded, and again after each close.
            ad?.Show();
        }
    }

    private static void BuildFileDialog(Scene scene)
    {
        var cam = scene.Create("Camera").AddComponent<Camera>();
        cam.Clear = CameraClear.SolidColor;
        cam.ClearColor = new Color(0.16f, 0.17f, 0.2f);
        cam.Owner.Tag = Camera.MainCameraTag;

        var canvas = scene.Create("Dialog UI");
        canvas.AddComponent<Canvas>();
        var holder = scene.Create("File dialog", canvas);
        holder.AddComponent<UiRect>().Stretch();
        var dialog = holder.AddComponent<FileDialog>();
        dialog.Title = "Choose a song";
        dialog.Browser.AddFilter("Music", ".mp3");
        dialog.Browser.Exclude(".lnk", ".tmp", ".zip", ".rar", ".exe");
        // The music filter has to be added before it can be selected here by its extension.
        dialog.Browser.SelectFilterFor(".mp3");
        dialog.Browser.QuickLinks.Add(new QuickLink("Music", KnownFolders.Music));
        dialog.Browser.QuickLinks.Add(new QuickLink("Home", KnownFolders.Home));
        scene.Create("Opener").AddComponent(new DialogOpener(dialog));
    }

    /// <summary>
    /// Shows the dialog at the start and again after every answer, so the scene never runs out of
    /// something to look at.
    /// </summary>
    private sealed class DialogOpener(FileDialog dialog) : Component
    {
        protected override void OnStart() => Open();

        /// <summary>
        /// The callback gets null when no file was chosen. In either case it logs the answer and
        /// calls Open again, and the dialog starts from the music folder each time, not from the
        /// folder last visited.
        /// </summary>
        private void Open() => dialog.Show(path =>
        {
            Runtime.Log.Info(path is null ? "No file chosen." : "Chosen: " + path);
            Open();
        }, KnownFolders.Music);
    }
}
