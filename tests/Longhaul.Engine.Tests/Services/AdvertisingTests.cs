/*
 * Takes the advertising service through loading, showing, rewarding and closing, with HouseAds,
 * which shows cards on a countdown, and with UnrulyProvider, which answers from another thread and
 * repeats itself. Load and Show only set things going; what comes of them is checked after Run has
 * stepped the runtime's frames. Pictures are painted on real worker threads that frames do not
 * drive, so those tests wait by the clock instead. xUnit makes a new instance for each test, so no
 * runtime is shared between them.
 */
using Longhaul.Engine.Input;
using Longhaul.Engine.Services;

namespace Longhaul.Engine.Tests.Services;

public sealed class AdvertisingTests : IDisposable
{
    private readonly Runtime runtime = new(new RuntimeOptions { InMemoryPreferences = true, LogToConsole = false, Seed = 1 });

    public void Dispose() => runtime.Dispose();

    private void Run(float seconds, float dt = 0.1f)
    {
        // The small tolerance keeps rounding in the summed steps from adding a frame: 0.5 s at 0.1
        // s a frame is five frames, not six.
        for (var t = 0f; t < seconds - 1e-4f; t += dt)
        {
            runtime.RunFrame(dt);
        }
    }

    /// <summary>
    /// Cards are titled from "Card 1" upwards; a count of 0 gives a provider with nothing to show.
    /// </summary>
    private (Advertising Ads, HouseAds House) House(int cards = 2)
    {
        var house = new HouseAds(runtime, Enumerable.Range(1, cards).Select(i => new HouseAdCard("Card " + i, "line")).ToArray());
        return (new Advertising(runtime, house), house);
    }

    [Fact]
    public void ARewardedCardPaysOnceWhenItsCountdownEndsAndThenCloses()
    {
        var (ads, house) = House();
        var ad = ads.CreateRewarded("rewarded");
        var rewards = new List<AdReward>();
        var closes = 0;
        ad.UserEarnedReward += (_, r) => rewards.Add(r);
        ad.AdClosed += (_, _) => closes++;
        ad.Load(new AdRequest());
        // No frame has run since Load, so the advertisement is not ready and Show refuses.
        Assert.False(ad.Show());
        Run(0.5f);
        Assert.True(ad.IsLoaded);

        Assert.True(ad.Show());
        // A second Show is refused while the first is still on screen.
        Assert.False(ad.Show());
        Run(0.2f);
        Assert.Equal("Card 1", house.Showing?.Title);
        Assert.Equal("Reward in 5 s", house.Showing?.Countdown);
        Run(4.5f);
        // 4.7 s have passed since Show, just short of the 5 s countdown; the next run takes it to
        // 5.7 s.
        Assert.Empty(rewards);
        Run(1f);
        Assert.Single(rewards);
        Assert.Equal("Reward earned", house.Showing?.Countdown);
        // Earning the reward does not close the card: it stays up until the player dismisses it,
        // here with Escape.
        Assert.Equal(0, closes);

        runtime.Input.Next.PressKey(Key.Escape);
        Run(0.3f);
        Assert.Single(rewards);
        Assert.Equal(1, closes);
        Assert.Null(house.Showing);
    }

    [Fact]
    public void ClosingEarlyPaysNothingAndInterstitialsCloseAtOnce()
    {
        var (ads, house) = House();
        var ad = ads.CreateRewarded("rewarded");
        var rewarded = 0;
        var closes = 0;
        ad.UserEarnedReward += (_, _) => rewarded++;
        ad.AdClosed += (_, _) => closes++;
        ad.Load(new AdRequest());
        Run(0.5f);
        ad.Show();
        Run(2f);
        house.Showing!.Close();
        // Runs well past the 5 s countdown, to show that a closed card does not go on counting
        // towards a reward.
        Run(6f);
        Assert.Equal(0, rewarded);
        Assert.Equal(1, closes);

        var card = ads.CreateInterstitial("interstitial");
        var cardClosed = false;
        card.Closed += () => cardClosed = true;
        card.Load(new AdRequest());
        Run(0.5f);
        Assert.True(card.Show());
        Run(0.1f);
        // An interstitial has no reward to wait for, so its countdown is blank and it can be
        // closed straight away.
        Assert.Equal("", house.Showing?.Countdown);
        house.Showing!.Close();
        Run(0.1f);
        Assert.True(cardClosed);
    }

    [Fact]
    public void ALoadPaintsTheNextCardsPictureOnAWorkerOnceAndTheCardTakesThatOne()
    {
        // Filled by the painting thread and read by the test, hence a concurrent queue.
        var painted = new System.Collections.Concurrent.ConcurrentQueue<(string Name, int Thread)>();
        runtime.Assets.RegisterPrefix("Poster/", name =>
        {
            painted.Enqueue((name, Environment.CurrentManagedThreadId));
            return new Longhaul.Engine.Render.Texture(1, 1, new byte[4]);
        });
        var ads = new Advertising(runtime, new HouseAds(runtime, [new HouseAdCard("A", "line", "Poster/A"), new HouseAdCard("B", "line", "Poster/B")]));
        var ad = ads.CreateInterstitial("interstitial");
        ad.Load(new AdRequest());
        Run(1);
        Assert.True(ad.IsLoaded);
        // The name is queued before the texture is made, so the Load below may come while painting
        // is still going on; a second painting would show as a second entry in the queue.
        Assert.True(SpinWait.SpinUntil(() => !painted.IsEmpty, 5000));
        var picture = runtime.Assets.Load<Longhaul.Engine.Render.Texture>("Poster/A");
        Assert.True(ad.Show());
        Assert.Same(picture, runtime.Assets.Load<Longhaul.Engine.Render.Texture>("Poster/A"));
        // Only the card that shows next, painted once and not on the main thread.
        var (name, thread) = Assert.Single(painted);
        Assert.Equal("Poster/A", name);
        Assert.NotEqual(Environment.CurrentManagedThreadId, thread);
    }

    [Fact]
    public async Task TheNextCardsPictureIsGivenToBeDrawnOnceUnderACoveringScreenOnlyWhenItIsPainted()
    {
        using var painting = new ManualResetEventSlim();
        var poster = new Longhaul.Engine.Render.Texture(1, 1, new byte[4]);
        runtime.Assets.RegisterPrefix("Poster/", _ =>
        {
            // Holds the painter until the test sets the event, so the unfinished state can be
            // examined for as long as needed.
            painting.Wait();
            return poster;
        });
        var ads = new Advertising(runtime, new HouseAds(runtime, [new HouseAdCard("A", "line", "Poster/A")]));
        ads.CreateInterstitial("interstitial").Load(new AdRequest());
        var warm = new List<Longhaul.Engine.Render.Texture>();
        // Still being painted: a covered frame must not wait for the worker.
        await Task.Run(() => runtime.UI.TakePicturesToWarm(warm, covered: true)).WaitAsync(TimeSpan.FromSeconds(5));
        Assert.Empty(warm);
        painting.Set();
        Assert.True(SpinWait.SpinUntil(() => runtime.Assets.IsReady("Poster/A"), 5000));
        // An uncovered frame gets nothing and does not use the picture up: the covered call after
        // it still receives it.
        runtime.UI.TakePicturesToWarm(warm, covered: false);
        Assert.Empty(warm);
        runtime.UI.TakePicturesToWarm(warm, covered: true);
        Assert.Same(poster, Assert.Single(warm));
        // The list still holds the poster from the call before, so an empty result shows both that
        // the picture is given once and that the call clears the list.
        runtime.UI.TakePicturesToWarm(warm, covered: true);
        Assert.Empty(warm);
    }

    [Fact]
    public void WithoutCardsALoadFails()
    {
        var (ads, _) = House(cards: 0);
        var ad = ads.CreateInterstitial("interstitial");
        AdError? failure = null;
        ad.LoadFailed += e => failure = e;
        ad.Load(new AdRequest());
        Run(0.1f);
        Assert.Equal("There is no advertisement to show.", failure?.Message);
        Assert.False(ad.Show());

        RewardedInterstitial? loaded = null;
        AdError? error = null;
        // Here failure comes through the callback, as a null advertisement together with an error,
        // and not through an event.
        ads.LoadRewardedInterstitial("ri", new AdRequest("keyword"), (a, e) => (loaded, error) = (a, e));
        Run(0.1f);
        Assert.Null(loaded);
        Assert.NotNull(error);
    }

    [Fact]
    public void AProviderOnAnotherThreadThatRewardsTwiceReachesTheGameOnceOnTheMainThread()
    {
        var provider = new UnrulyProvider();
        var ads = new Advertising(runtime, provider);
        var main = Environment.CurrentManagedThreadId;
        var threads = new List<int>();
        var ad = ads.CreateRewarded("r");
        ad.UserEarnedReward += (_, _) => threads.Add(Environment.CurrentManagedThreadId);
        // Closing is noted as the negative thread id, so one list shows the order, the number and
        // the thread of both events.
        ad.AdClosed += (_, _) => threads.Add(-Environment.CurrentManagedThreadId);
        ad.Load(new AdRequest());
        // Join throws on a thread that was never started, so this relies on Load having called the
        // provider before it returned.
        provider.Worker.Join();
        Assert.False(ad.IsLoaded); // not before a frame has run
        Run(0.1f);
        Assert.True(ad.Show());
        provider.Worker.Join();
        // The provider has reported everything by now, but its events are held back until the next
        // frame.
        Assert.Empty(threads);
        Run(0.1f);
        Assert.Equal([main, -main], threads);
    }

    [Fact]
    public void ARewardedInterstitialReportsItsWholeShowing()
    {
        var (ads, house) = House();
        RewardedInterstitial? ad = null;
        ads.LoadRewardedInterstitial("ri", new AdRequest("keyword"), (a, _) => ad = a);
        Run(0.5f);
        Assert.NotNull(ad);
        var events = new List<string>();
        ad!.Presented += () => events.Add("presented");
        ad.ImpressionRecorded += () => events.Add("impression");
        ad.Dismissed += () => events.Add("dismissed");
        Assert.True(ad.Show(_ => events.Add("reward")));
        // The refused call must not replace the first callback: "again" is absent from the events
        // below.
        Assert.False(ad.Show(_ => events.Add("again")));
        Run(5.5f);
        house.Showing!.Close();
        Run(0.1f);
        Assert.Equal(["presented", "impression", "reward", "dismissed"], events);
    }

    /// <summary>Answers from a worker thread, and reports every reward twice.</summary>
    private sealed class UnrulyProvider : IAdProvider
    {
        public Thread Worker { get; private set; } = new(() => { });

        public void Start(Action ready) => ready();

        public void Load(AdFormat format, string unitId, AdRequest request, Action<AdError?> done) => Spawn(() => done(null));

        /// <summary>
        /// Closing is reported twice as well as the reward, so the service has to drop both
        /// repeats.
        /// </summary>
        public void Show(AdFormat format, string unitId, AdShowHandlers handlers) => Spawn(() =>
        {
            handlers.Opened?.Invoke();
            handlers.Rewarded?.Invoke(new AdReward("coins", 1));
            handlers.Rewarded?.Invoke(new AdReward("coins", 1));
            handlers.Closed?.Invoke();
            handlers.Closed?.Invoke();
        });

        private void Spawn(Action work)
        {
            // Each call replaces Worker, so Join waits only for the latest piece of work.
            Worker = new Thread(() => work());
            Worker.Start();
        }
    }
}
