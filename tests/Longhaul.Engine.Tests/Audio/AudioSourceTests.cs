/*
 * Drives an AudioSource through a headless runtime and checks its state and the events it leaves
 * in Runtime.Audio, without listening to any sound. Positions move only when RunFrame advances
 * game time, so each test calls Play or PlayOneShot, runs a known number of 0.1 s frames and
 * compares the result. Calls such as Play, Pause and Stop show in the source's state at once, with
 * no frame in between. Most tests get their runtime from Make and must dispose it themselves.
 */
using Longhaul.Engine.Audio;

namespace Longhaul.Engine.Tests.Audio;

public class AudioSourceTests
{
    /// <summary>
    /// Game seconds per frame. The test runtime's clock cuts frames at 0.1 s by default, so a
    /// larger value here would not move positions any further.
    /// </summary>
    private const float Frame = 0.1f;

    /// <summary>
    /// Gives a source with a clip, on an active object, not yet playing. The caller owns the
    /// returned runtime, and the object's name is what the warning test looks for.
    /// </summary>
    private static (TestRuntime Test, AudioSource Source) Make(float clipSeconds = 1f)
    {
        var test = new TestRuntime();
        var obj = test.Runtime.CreateObject("Speaker");
        var source = obj.AddComponent<AudioSource>();
        source.Clip = AudioClip.Generate("Tone", clipSeconds, t => MathF.Sin(t * 100));
        return (test, source);
    }

    [Fact]
    public void Playing_moves_the_position_with_game_time_and_stops_at_the_end()
    {
        var (test, source) = Make(clipSeconds: 0.5f);
        using var _ = test;
        source.Play();
        Assert.True(source.IsPlaying);
        test.Runtime.RunFrame(Frame);
        test.Runtime.RunFrame(Frame);
        Assert.Equal(0.2f, source.Time, 3);
        // Three more frames bring the total to 0.5 s, the length of the clip. Reaching the end
        // also puts the position back to 0, as a stop does.
        test.Runtime.RunFrame(Frame);
        test.Runtime.RunFrame(Frame);
        test.Runtime.RunFrame(Frame);
        Assert.False(source.IsPlaying);
        Assert.Equal(0f, source.Time);
        Assert.Contains(test.Runtime.Audio.Events, e => e.Kind == AudioEventKind.Ended && e.Source == source);
    }

    [Theory]
    [InlineData(true, 1f, 0.2f, true)]   // 1.2 s into a looping 1 s clip
    [InlineData(false, 1f, 0f, false)]  // a clip that does not loop has ended
    [InlineData(false, 0.5f, 0.6f, true)] // half pitch plays half as fast
    public void Loop_and_pitch_shape_the_position(bool loop, float pitch, float expectedTime, bool stillPlaying)
    {
        var (test, source) = Make(clipSeconds: 1f);
        using var _ = test;
        source.Loop = loop;
        source.Pitch = pitch;
        source.Play();
        // Twelve frames make 1.2 s. At pitch 1 the loop wraps that to 0.2; at pitch 0.5 each frame
        // adds only 0.05 s, giving 0.6.
        for (var i = 0; i < 12; i++)
        {
            test.Runtime.RunFrame(Frame);
        }
        Assert.Equal(stillPlaying, source.IsPlaying);
        Assert.Equal(expectedTime, source.Time, 3);
    }

    [Fact]
    public void Pause_holds_the_position_and_stop_rewinds()
    {
        var (test, source) = Make(clipSeconds: 5f);
        using var _ = test;
        source.Play();
        test.Runtime.RunFrame(Frame);
        test.Runtime.RunFrame(Frame);
        source.Pause();
        Assert.False(source.IsPlaying);
        Assert.True(source.IsPaused);
        // Half a second of game time passes while paused and must not be added to the position.
        for (var i = 0; i < 5; i++)
        {
            test.Runtime.RunFrame(Frame);
        }
        Assert.Equal(0.2f, source.Time, 3);
        source.UnPause();
        test.Runtime.RunFrame(Frame);
        Assert.True(source.IsPlaying);
        Assert.Equal(0.3f, source.Time, 3);
        source.Stop();
        Assert.False(source.IsPlaying);
        Assert.False(source.IsPaused);
        Assert.Equal(0f, source.Time);
        // The whole list is compared, so an extra event, such as an Ended from Stop, would fail
        // here.
        Assert.Equal(
            [AudioEventKind.Play, AudioEventKind.Pause, AudioEventKind.UnPause, AudioEventKind.Stop],
            test.Runtime.Audio.Events.Select(e => e.Kind));
    }

    [Fact]
    public void One_shots_overlap_each_other_and_the_main_clip_and_end_on_their_own()
    {
        var (test, source) = Make(clipSeconds: 10f);
        using var _ = test;
        var click = AudioClip.Generate("Click", 0.15f, _ => 0.5f);
        var beep = AudioClip.Generate("Beep", 0.35f, _ => 0.5f);
        source.Play();
        test.Runtime.RunFrame(Frame);
        source.PlayOneShot(click, 0.8f);
        source.PlayOneShot(beep);
        Assert.True(source.IsPlaying);
        Assert.Equal(["Click", "Beep"], source.ActiveOneShots.Select(s => s.Clip.Name));
        // A shot's start time is the game time of the call, 0.1 after one frame.
        Assert.All(source.ActiveOneShots, s => Assert.Equal(0.1, s.StartTime, 6));
        Assert.Equal(0.8f, source.ActiveOneShots[0].VolumeScale);

        // The clock reaches 0.3 s. The click ran from 0.1 to 0.25 and is gone; the beep lasts
        // until 0.45, so it drops out within the next two frames.
        test.Runtime.RunFrame(Frame);
        test.Runtime.RunFrame(Frame);
        Assert.Equal(["Beep"], source.ActiveOneShots.Select(s => s.Clip.Name));
        test.Runtime.RunFrame(Frame);
        test.Runtime.RunFrame(Frame);
        Assert.Empty(source.ActiveOneShots);
        Assert.True(source.IsPlaying);

        var shots = test.Runtime.Audio.Events.Where(e => e.Kind == AudioEventKind.OneShot).ToList();
        Assert.Equal([click, beep], shots.Select(e => e.Clip));
        // A one-shot played without a scale is recorded with 1.
        Assert.Equal([0.8f, 1f], shots.Select(e => e.VolumeScale));
    }

    [Fact]
    public void The_system_lists_enabled_sources_on_live_objects_only()
    {
        using var test = new TestRuntime();
        var rt = test.Runtime;
        var a = rt.CreateObject("A").AddComponent<AudioSource>();
        var b = rt.CreateObject("B").AddComponent<AudioSource>();
        var hidden = rt.CreateObject("Hidden");
        hidden.SetActive(false);
        var c = hidden.AddComponent<AudioSource>();
        Assert.Equal(new HashSet<AudioSource> { a, b }, rt.Audio.Sources.ToHashSet());

        b.Clip = AudioClip.Generate("Hum", 2f, _ => 0.1f);
        b.Play();
        b.Enabled = false;
        Assert.False(b.IsPlaying); // a disabled source falls silent
        hidden.SetActive(true);
        // The frame that follows carries out the destruction. With A destroyed and B disabled,
        // only the source on the newly shown object is left.
        rt.Destroy(a.Owner);
        rt.RunFrame(Frame);
        Assert.Equal([c], rt.Audio.Sources);
    }

    [Fact]
    public void Playing_an_inactive_source_does_nothing_and_says_so()
    {
        var (test, source) = Make();
        using var _ = test;
        source.Owner.SetActive(false);
        source.Play();
        source.PlayOneShot(source.Clip);
        Assert.False(source.IsPlaying);
        Assert.Empty(source.ActiveOneShots);
        // One warning for Play and one for PlayOneShot, both naming the object.
        Assert.Equal(2, test.Warnings.Count(w => w.Contains("'Speaker'", StringComparison.Ordinal)));
    }

    [Fact]
    public void Play_on_start_plays_when_enabled_and_mute_only_silences()
    {
        using var test = new TestRuntime();
        var obj = test.Runtime.CreateObject("Radio");
        obj.SetActive(false);
        // The source is configured before it is added, and the object is inactive, so nothing can
        // start until SetActive(true), which starts it without waiting for a frame.
        var source = obj.AddComponent(new AudioSource { PlayOnStart = true, Clip = AudioTones.Beep(), Volume = 0.4f, Mute = true });
        Assert.False(source.IsPlaying);
        obj.SetActive(true);
        Assert.True(source.IsPlaying);
        Assert.Equal(0f, source.EffectiveVolume);
        source.Mute = false;
        Assert.Equal(0.4f, source.EffectiveVolume);
    }

    [Fact]
    public void Events_are_taken_once_and_bounded_when_nobody_takes_them()
    {
        var (test, source) = Make();
        using var _ = test;
        var audio = test.Runtime.Audio;
        source.Play();
        var taken = new List<AudioEvent>();
        // Taking moves the waiting events into the list and leaves the queue empty.
        audio.TakeEvents(taken);
        Assert.Single(taken);
        Assert.Empty(audio.Events);

        // Twenty shots with no taker exceed a capacity of 8, so some events must be dropped and
        // counted instead of letting the queue grow.
        audio.EventCapacity = 8;
        for (var i = 0; i < 20; i++)
        {
            source.PlayOneShot(source.Clip);
        }
        Assert.True(audio.Events.Count <= 8);
        Assert.True(audio.DroppedEvents > 0);
    }
}
