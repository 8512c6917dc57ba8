/*
 * Exercises SndPlayer, whose static current decides which player answers the static playClick and
 * playBeep. Tests build players through Make or through registered scenes, then read what sounded
 * from a source's active one-shots or from the runtime's audio events. That static outlives a
 * test, so the constructor resets the game's statics before making a fresh Runtime, and Dispose
 * clears current again. The shared collection keeps these tests from running in parallel with
 * others that touch the same statics.
 */
using Longhaul.Engine;
using Longhaul.Engine.Audio;

namespace Longhaul.Game.Tests;

[Collection(GameStatics.Name)]
public sealed class SndPlayerTests : IDisposable
{
    private readonly Runtime runtime;

    public SndPlayerTests()
    {
        GameStatics.Fresh();
        runtime = new Runtime(new RuntimeOptions { LogToConsole = false, InMemoryPreferences = true });
    }

    public void Dispose()
    {
        // Without this the static would still refer to a player of the disposed runtime when the
        // next test starts.
        SndPlayer.current = null;
        runtime.Dispose();
    }

    /// <summary>
    /// The object stays inactive while it is put together, so the player is enabled only at the
    /// last SetActive, with its source and clips in place. Enabling plays the engine start at once
    /// and needs both.
    /// </summary>
    private SndPlayer Make(string name, string clipPrefix)
    {
        var obj = runtime.CreateObject(name);
        obj.SetActive(false);
        obj.AddComponent<AudioSource>();
        var snd = obj.AddComponent(new SndPlayer
        {
            engineStartClip = AudioClip.Generate(clipPrefix + "Start", 0.5f, _ => 0.1f),
            clickClip = AudioClip.Generate(clipPrefix + "Click", 0.05f, _ => 0.1f),
            beepClip = AudioClip.Generate(clipPrefix + "Beep", 0.1f, _ => 0.1f),
        });
        obj.SetActive(true);
        return snd;
    }

    /// <summary>
    /// Lists clip names in the order they were started. The tests that use it run no frame in
    /// between, so even the 0.05 s click is still listed.
    /// </summary>
    private static string[] Shots(SndPlayer snd) => snd.audioSource!.ActiveOneShots.Select(s => s.Clip.Name).ToArray();

    [Fact]
    public void Enabling_takes_over_and_plays_the_engine_start_once()
    {
        var snd = Make("Sounds", "A");
        Assert.Same(snd, SndPlayer.current);
        Assert.Same(snd.GetComponent<AudioSource>(), snd.audioSource);
        Assert.Equal(["AStart"], Shots(snd));
    }

    [Fact]
    public void Clicks_and_beeps_overlap_as_one_shots()
    {
        var snd = Make("Sounds", "A");
        SndPlayer.playClick();
        SndPlayer.playBeep();
        SndPlayer.playClick();
        Assert.Equal(["AStart", "AClick", "ABeep", "AClick"], Shots(snd));
        Assert.False(snd.audioSource!.IsPlaying); // the main clip is left alone
    }

    [Fact]
    public void The_one_enabled_last_serves_every_request_with_its_own_clips_and_source()
    {
        var first = Make("First", "A");
        var second = Make("Second", "B");
        SndPlayer.playClick();
        SndPlayer.playBeep();
        Assert.Equal(["AStart"], Shots(first));
        Assert.Equal(["BStart", "BClick", "BBeep"], Shots(second));

        // Disabling does not hand the sounds back.
        second.Enabled = false;
        Assert.Same(second, SndPlayer.current);
    }

    [Fact]
    public void Nothing_plays_before_any_player_or_after_the_current_one_is_gone()
    {
        SndPlayer.playClick(); // none enabled yet: returns normally
        SndPlayer.playBeep();

        runtime.Scenes.Register("Menu", scene =>
        {
            var obj = scene.Create("Sounds");
            obj.AddComponent<AudioSource>();
            obj.AddComponent<SndPlayer>();
        });
        runtime.Scenes.Register("Play", scene =>
        {
            var obj = scene.Create("Sounds");
            obj.SetActive(false); // its player is not enabled yet
            obj.AddComponent<AudioSource>();
            obj.AddComponent<SndPlayer>();
        });
        runtime.Scenes.Load("Menu");
        runtime.RunFrame(0.02f);
        var menu = SndPlayer.current!;
        Assert.NotNull(menu);
        // Play's own player sits on an inactive object and so never takes over, which leaves
        // current referring to the player that went away with Menu.
        runtime.Scenes.Load("Play");
        runtime.RunFrame(0.02f);
        Assert.Same(menu, SndPlayer.current);
        // Drops what Menu's player sounded on being enabled, so a one-shot found below could only
        // come from playClick.
        runtime.Audio.ClearEvents();
        SndPlayer.playClick();
        Assert.DoesNotContain(runtime.Audio.Events, e => e.Kind == AudioEventKind.OneShot);
    }

    [Fact]
    public void Unset_clips_are_the_shared_generated_sounds()
    {
        var a = runtime.CreateObject("A");
        a.AddComponent<AudioSource>();
        var sa = a.AddComponent<SndPlayer>();
        var b = runtime.CreateObject("B");
        b.AddComponent<AudioSource>();
        var sb = b.AddComponent<SndPlayer>();
        Assert.Same(sa.clickClip, sb.clickClip);
        Assert.Equal(GameSounds.ClickName, sa.clickClip!.Name);
        Assert.Equal(GameSounds.BeepName, sa.beepClip!.Name);
        Assert.True(sa.clickClip.Length > 0);
        SndPlayer.playBeep();
        // The second player was enabled last, so it answers the beep after its own engine start.
        Assert.Equal([GameSounds.EngineStartName, GameSounds.BeepName], sb.audioSource!.ActiveOneShots.Select(s => s.Clip.Name));
    }

    [Fact]
    public void A_player_without_a_source_stays_silent()
    {
        var obj = runtime.CreateObject("Lonely");
        var lines = new List<string>();
        // Subscribed before the player is added, so a line written while it is being enabled is
        // caught too.
        runtime.Log.Written += (_, t) => lines.Add(t);
        obj.AddComponent<SndPlayer>();
        SndPlayer.playClick();
        Assert.Single(lines, l => l.Contains("'Lonely'", StringComparison.Ordinal));
    }
}
