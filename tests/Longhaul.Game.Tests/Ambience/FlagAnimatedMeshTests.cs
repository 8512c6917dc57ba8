/*
 * Checks a flag animated by swapping meshes: looping, ping-pong, a single pass, standing still
 * while unseen, and the staggered start shared by all flags through a static seed; a last test
 * covers the turning arrow. Flag builds the frame meshes, a camera and the flag and starts it with
 * a frame of zero length. Tests then either call the animation directly with a chosen time step or
 * run whole frames.
 */
using System.Numerics;
using Longhaul.Engine;
using Longhaul.Engine.Render;
using Longhaul.Game.Ambience;

namespace Longhaul.Game.Tests.Ambience;

// The flags' stagger is process-wide.
[Collection(GameStatics.Name)]
public sealed class FlagAnimatedMeshTests : IDisposable
{
    private readonly Runtime runtime = new(new RuntimeOptions { InMemoryPreferences = true, LogToConsole = false, Seed = 3 });

    /// <summary>
    /// Cleared before as well as after each test, because the seed is static and flags made
    /// elsewhere move it on.
    /// </summary>
    public FlagAnimatedMeshTests() => FlagAnimatedMesh.updateSeed = 0;

    public void Dispose()
    {
        FlagAnimatedMesh.updateSeed = 0;
        runtime.Dispose();
    }

    /// <summary>
    /// The camera is optional because a flag no camera sees does not advance. Settings are applied
    /// before the component is added, so they already count when it starts. Each frame has its own
    /// mesh object, which lets a test tell by reference which one is shown.
    /// </summary>
    private (FlagAnimatedMesh Flag, Mesh[] Frames) Flag(int frames = 10, bool camera = true, Action<FlagAnimatedMesh>? configure = null)
    {
        if (camera)
        {
            var eye = runtime.CreateObject("Camera");
            eye.Transform.Position = new Vector3(0, 1, -10);
            eye.AddComponent<Camera>();
        }
        var container = runtime.CreateObject("Frames");
        var meshes = new Mesh[frames];
        for (var i = 0; i < frames; i++)
        {
            meshes[i] = Meshes.Quad(1, 1, "Frame " + i);
            runtime.CreateObject("Frame " + i, container).AddComponent(new MeshRenderer { Mesh = meshes[i] });
        }
        container.SetActive(false);
        var obj = runtime.CreateObject("Flag");
        obj.Transform.Position = new Vector3(0, 1, 0);
        obj.AddComponent(new MeshRenderer { Mesh = meshes[0] });
        var flag = new FlagAnimatedMesh { meshContainerFBX = container, playSpeed = 30 };
        configure?.Invoke(flag);
        obj.AddComponent(flag);
        runtime.RunFrame(0);
        return (flag, meshes);
    }

    /// <summary>
    /// Goes round the frame loop, so the test alone decides how much time passes.
    /// </summary>
    private static void Step(FlagAnimatedMesh flag, float dt)
    {
        flag.delta = dt;
        flag.Animate();
    }

    [Fact]
    public void Looping_wraps_just_past_the_last_frame_to_frame_0_and_a_long_step_to_exactly_0()
    {
        var (flag, frames) = Flag(configure: f => f.playOnStart = false);
        flag.Play();
        flag.currentFrame = 9.6f;
        Step(flag, 0.02f);
        // 9.6 + 0.6 = 10.2: wrapped to −0.2, shown as frame 0.
        Assert.Equal(-0.2f, flag.currentFrame, 4);
        Assert.Same(frames[0], flag.meshFilter!.Mesh);
        Step(flag, 0.02f);
        Assert.Equal(0.4f, flag.currentFrame, 4);
        // Half a second at speed 30 adds 15 frames: 0.4 becomes 15.4, far past the end, and the
        // position restarts at 0 without keeping the excess.
        Step(flag, 0.5f);
        Assert.Equal(0f, flag.currentFrame);
        // 3.2 + 0.6 = 3.8 must show frame 3, so the position is cut down and not rounded.
        flag.currentFrame = 3.2f;
        Step(flag, 0.02f);
        Assert.Same(frames[3], flag.meshFilter.Mesh);
    }

    [Fact]
    public void Ping_pong_first_runs_down_to_0_then_up_to_the_last_frame_and_back()
    {
        var (flag, _) = Flag(configure: f =>
        {
            f.pingPong = true;
            f.playOnStart = false;
            f.playSpeed = 10;
        });
        flag.Play();
        flag.currentFrame = 3.5f;
        var turns = new List<(int Step, float Frame)>();
        // Speed 10 times 0.1 s moves one frame per call. The fourth call would go from 0.5 to
        // below 0 and is held at 0, where the direction turns.
        flag.delta = 0.1f;
        for (var i = 0; i < 60; i++)
        {
            if (flag.PingPongFrame())
            {
                turns.Add((i, flag.currentFrame));
            }
        }
        // Down 3.5 → 0 in four steps, up to 9 (n − 1) ten steps later, down again nine steps later.
        Assert.Equal((3, 0f), turns[0]);
        Assert.Equal((13, 9f), turns[1]);
        Assert.Equal((22, 0f), turns[2]);
    }

    [Fact]
    public void A_flag_that_does_not_loop_stops_and_hides_after_one_pass()
    {
        // A fixed start and no interval make the pass predictable: 0.6 frames per run, so ten
        // frames take about 17 runs, well inside the limit of 40.
        var (flag, _) = Flag(configure: f =>
        {
            f.loop = false;
            f.randomStartFrame = false;
            f.updateInterval = 0;
        });
        var renderer = flag.rendererComponent!;
        for (var i = 0; i < 40 && flag.Enabled; i++)
        {
            runtime.RunFrame(0.02f);
        }
        Assert.False(flag.Enabled);
        Assert.False(renderer.Enabled);
        // Playing again has to bring back both the component and its renderer, as the end of the
        // pass switched both off.
        flag.Play();
        runtime.RunFrame(0.02f);
        Assert.True(flag.Enabled);
        Assert.True(renderer.Enabled);
    }

    [Fact]
    public void An_unseen_flag_keeps_its_frame_and_a_start_frame_of_n_shows_the_last()
    {
        var (flag, frames) = Flag(camera: false, configure: f => f.playOnStart = false);
        flag.Play();
        var before = flag.currentFrame;
        for (var i = 0; i < 10; i++)
        {
            runtime.RunFrame(0.02f);
        }
        Assert.Equal(before, flag.currentFrame);

        // With ten meshes the last valid index is 9, so a position of 10 has to be held back.
        flag.currentFrame = 10f;
        Assert.Equal(9, flag.FrameIndex);
    }

    [Fact]
    public void Flags_start_half_a_millisecond_apart_in_cycles_of_one_interval()
    {
        var seeds = new List<float>();
        // One flag more than a full cycle of 0.05 / 0.0005 = 100, to see it begin again.
        for (var i = 0; i < 101; i++)
        {
            var obj = runtime.CreateObject("Flag " + i);
            obj.AddComponent(new FlagAnimatedMesh { playOnStart = false });
            runtime.RunFrame(0);
            seeds.Add(FlagAnimatedMesh.updateSeed);
        }
        Assert.Equal(0.0005f, seeds[0], 6);
        Assert.Equal(0.0010f, seeds[1], 6);
        // The 100th flag brings the seed to the interval, 0.05, which starts the cycle again.
        Assert.Equal(0f, seeds[99], 6);
        Assert.Equal(0.0005f, seeds[100], 6);
    }

    [Fact]
    public void The_arrow_turns_its_object_round()
    {
        var obj = runtime.CreateObject("Arrow");
        obj.Transform.LocalEulerAngles = new Vector3(0, 30, 0);
        obj.AddComponent<Arrow>();
        // No time passes in this frame, so the half turn from 30° to 210° happens on starting and
        // is not a spin over time.
        runtime.RunFrame(0);
        Assert.Equal(210f, obj.Transform.LocalEulerAngles.Y, 3);
    }
}
