using System.Numerics;
using Longhaul.Engine.Input;
using Longhaul.Engine.Render;
using Longhaul.Engine.UI;

namespace Longhaul.Engine.Services;

/// <summary>One of the game's own advertisement cards: a title, a line of text and an optional picture resource.</summary>
public sealed record HouseAdCard(string Title, string Line, string? PictureName = null);

/// <summary>
/// The built-in advertising provider: the game's own cards, shown over everything in the window, offline.
/// Interstitial and app-open cards can be closed at once. A rewarded card counts down <see cref="RewardSeconds"/> of
/// real time with the count on screen and grants its reward when the count ends; closing it earlier grants nothing.
/// Loads succeed after <see cref="LoadSeconds"/> while there are cards to show. Escape closes a card, as its button does.
/// A load paints the next card's picture on a worker thread (<see cref="AssetLibrary.MakeAhead"/>), so the pictures'
/// factories must be safe to run there.
/// </summary>
public sealed class HouseAds : IAdProvider
{
    private readonly Runtime runtime;
    private readonly HashSet<(AdFormat, string)> loaded = new();
    private readonly List<(double At, Action Run)> timers = new();
    private HouseAdOverlay? overlay;
    private int nextCard;

    /// <summary>A provider showing <paramref name="cards"/> in turn in <paramref name="runtime"/>'s window.</summary>
    public HouseAds(Runtime runtime, IReadOnlyList<HouseAdCard> cards)
    {
        this.runtime = runtime;
        Cards = cards;
    }

    /// <summary>The cards shown, in turn.</summary>
    public IReadOnlyList<HouseAdCard> Cards { get; }

    /// <summary>Seconds a rewarded card counts down before its reward is granted.</summary>
    public float RewardSeconds { get; set; } = 5;

    /// <summary>Seconds a load takes.</summary>
    public float LoadSeconds { get; set; } = 0.25f;

    /// <summary>The card on screen now, or null.</summary>
    public HouseAdOverlay? Showing => overlay is { IsShowing: true } ? overlay : null;

    /// <inheritdoc />
    public void Start(Action ready) => ready();

    /// <inheritdoc />
    public void Load(AdFormat format, string unitId, AdRequest request, Action<AdError?> done)
    {
        if (Cards.Count == 0)
        {
            done(new AdError("There is no advertisement to show."));
            return;
        }
        // The picture of the card that shows next is painted meanwhile on a worker: painted in the frame the card
        // opens, it would hold that frame up for tens of milliseconds.
        // It is also drawn once beforehand under the next covering screen (a loading screen), where its upload and
        // the first draw of a picture of its kind cost no frame that is watched.
        if (Cards[nextCard % Cards.Count].PictureName is { } picture)
        {
            runtime.Assets.MakeAhead(picture);
            runtime.UI.WarmBeforeShown(picture);
        }
        After(LoadSeconds, () =>
        {
            loaded.Add((format, unitId));
            done(null);
        });
    }

    /// <inheritdoc />
    public void Show(AdFormat format, string unitId, AdShowHandlers handlers)
    {
        if (!loaded.Remove((format, unitId)))
        {
            handlers.FailedToShow?.Invoke(new AdError("The advertisement has not loaded."));
            return;
        }
        overlay ??= CreateOverlay();
        if (overlay.IsShowing)
        {
            handlers.FailedToShow?.Invoke(new AdError("Another advertisement is on screen."));
            return;
        }
        var card = Cards[nextCard++ % Cards.Count];
        var rewarded = format is AdFormat.Rewarded or AdFormat.RewardedInterstitial;
        overlay.Open(card, rewarded ? RewardSeconds : 0, handlers);
    }

    private void After(float seconds, Action run)
    {
        // Loads finish a little later, on the main thread, as a network's would.
        overlay ??= CreateOverlay();
        timers.Add((runtime.Clock.RealTime + seconds, run));
        overlay.Timers = timers;
    }

    private HouseAdOverlay CreateOverlay()
    {
        var root = runtime.Scenes.Persistent.Create("House advertisements");
        var canvas = root.AddComponent<Canvas>();
        canvas.SortOrder = 30000;
        return root.AddComponent<HouseAdOverlay>();
    }
}

/// <summary>The card of <see cref="HouseAds"/> on its own canvas above everything; it runs the provider's timers too.</summary>
public sealed class HouseAdOverlay : Component
{
    private AdShowHandlers? handlers;
    private SceneObject? card;
    private Text? title;
    private Text? line;
    private Text? countdown;
    private Text? closeCaption;
    private Image? picture;
    private float remaining;
    private bool rewardDue;
    private bool rewardGranted;

    internal List<(double At, Action Run)>? Timers { get; set; }

    /// <summary>Whether a card is on screen.</summary>
    public bool IsShowing => handlers is not null;

    /// <summary>Seconds left before the reward (0 when none is due or it was granted).</summary>
    public float Remaining => remaining;

    /// <summary>The card's title as shown.</summary>
    public string Title => title?.Value ?? "";

    /// <summary>The countdown line as shown.</summary>
    public string Countdown => countdown?.Value ?? "";

    /// <summary>Closes the card (a reward not yet earned is lost).</summary>
    public void Close()
    {
        if (handlers is not { } h)
        {
            return;
        }
        handlers = null;
        card?.SetActive(false);
        h.Closed?.Invoke();
    }

    internal void Open(HouseAdCard shown, float rewardSeconds, AdShowHandlers show)
    {
        Build();
        handlers = show;
        remaining = rewardSeconds;
        rewardDue = rewardSeconds > 0;
        rewardGranted = false;
        title!.Value = shown.Title;
        line!.Value = shown.Line;
        picture!.PictureName = shown.PictureName;
        picture.Owner.SetActive(shown.PictureName is not null);
        card!.SetActive(true);
        ShowCount();
        show.Opened?.Invoke();
        show.Impression?.Invoke();
    }

    /// <inheritdoc />
    protected internal override void OnUpdate()
    {
        RunTimers();
        if (handlers is not { } h)
        {
            return;
        }
        if (rewardDue)
        {
            remaining = MathF.Max(0, remaining - Runtime.Clock.RealFrameTime);
            if (remaining <= 0)
            {
                rewardDue = false;
                rewardGranted = true;
                h.Rewarded?.Invoke(new AdReward("Reward", 1));
            }
        }
        ShowCount();
        if (Runtime.Input.GetKeyDown(Key.Escape) || Runtime.Input.GetGamepadButtonDown(GamepadButton.East))
        {
            Close();
        }
    }

    private void RunTimers()
    {
        if (Timers is not { Count: > 0 } timers)
        {
            return;
        }
        var now = Runtime.Clock.RealTime;
        for (var i = 0; i < timers.Count; i++)
        {
            if (timers[i].At <= now)
            {
                var run = timers[i].Run;
                timers.RemoveAt(i--);
                run();
            }
        }
    }

    private void ShowCount()
    {
        countdown!.Value = rewardDue ? $"Reward in {MathF.Ceiling(remaining):0} s" : rewardGranted ? "Reward earned" : "";
        closeCaption!.Value = rewardDue ? "Close (no reward)" : "Close";
    }

    private void Build()
    {
        if (card is not null)
        {
            return;
        }
        var scene = Owner.Scene;
        card = scene.Create("Card", Owner);
        card.AddComponent(new UiRect()).Stretch();
        card.AddComponent(new Image { Color = new Color(0, 0, 0, 0.72f) });

        var box = scene.Create("Box", card);
        box.AddComponent(new UiRect()).Place(new Vector2(0.5f), Vector2.Zero, new Vector2(760, 460));
        box.AddComponent(new Image { Color = new Color(0.10f, 0.12f, 0.18f, 1) });

        SceneObject Place(SceneObject parent, string name, Vector2 anchor, Vector2 offset, Vector2 size)
        {
            var o = scene.Create(name, parent);
            o.AddComponent(new UiRect()).Place(anchor, offset, size, anchor);
            return o;
        }

        var top = new Vector2(0.5f, 1);
        Place(box, "Tag", new Vector2(0, 1), new Vector2(20, -16), new Vector2(200, 24))
            .AddComponent(new Text { Value = "ADVERTISEMENT", FontSize = 14, Color = new Color(0.7f, 0.74f, 0.82f, 1), Alignment = TextAlignment.MiddleLeft, Wrap = false });
        picture = Place(box, "Picture", top, new Vector2(0, -48), new Vector2(480, 220)).AddComponent(new Image { PreserveAspect = true, RaycastTarget = false });
        title = Place(box, "Title", top, new Vector2(0, -280), new Vector2(700, 44))
            .AddComponent(new Text { FontSize = 32, Bold = true, Color = Color.White, Alignment = TextAlignment.MiddleCenter, Wrap = false });
        line = Place(box, "Line", top, new Vector2(0, -326), new Vector2(700, 30))
            .AddComponent(new Text { FontSize = 20, Color = new Color(0.85f, 0.88f, 0.94f, 1), Alignment = TextAlignment.MiddleCenter, Wrap = false });
        countdown = Place(box, "Countdown", new Vector2(0, 0), new Vector2(24, 24), new Vector2(360, 40))
            .AddComponent(new Text { FontSize = 22, Bold = true, Color = new Color(0.98f, 0.72f, 0.10f, 1), Alignment = TextAlignment.MiddleLeft, Wrap = false });
        var close = Place(box, "Close", new Vector2(1, 0), new Vector2(-24, 20), new Vector2(240, 48));
        close.AddComponent(new Image { Color = new Color(0.24f, 0.29f, 0.38f, 1) });
        close.AddComponent<Button>().OnClick.Add(Close);
        var caption = scene.Create("Caption", close);
        caption.AddComponent(new UiRect()).Stretch();
        closeCaption = caption.AddComponent(new Text { Value = "Close", FontSize = 20, Bold = true, Color = Color.White, Alignment = TextAlignment.MiddleCenter, Wrap = false });
    }
}
