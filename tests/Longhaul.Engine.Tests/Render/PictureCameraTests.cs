using Longhaul.Engine.Render;

namespace Longhaul.Engine.Tests.Render;

/// <summary>Picture cameras that renew their pictures at a lower rate, and cameras that leave an object out.</summary>
public class PictureCameraTests
{
    // Which cameras are drawn in each of the next frames: one letter per camera, "-" for a frame that draws none of them.
    private static string Schedule(Runtime runtime, int frames, params Camera[] cameras)
    {
        var into = new List<Camera>();
        var rows = new List<string>();
        for (var i = 0; i < frames; i++)
        {
            runtime.RunFrame(1f / 60f);
            runtime.Render.CamerasToDraw(into);
            var row = string.Concat(cameras.Where(into.Contains).Select(c => c.Name[0]));
            rows.Add(row.Length == 0 ? "-" : row);
        }
        return string.Join(" ", rows);
    }

    private static Camera Picture(Runtime runtime, string name, int interval, int phase = 0)
    {
        var cam = runtime.CreateObject(name).AddComponent<Camera>();
        cam.TargetTexture = new RenderTexture(16, 16);
        cam.RefreshInterval = interval;
        cam.RefreshPhase = phase;
        return cam;
    }

    [Fact]
    public void MirrorsTakeTurnsTheMapEveryThirdFrameAndTheScreenEveryFrame()
    {
        using var runtime = RenderTestScene.Make();
        var screen = runtime.CreateObject("Screen").AddComponent<Camera>();
        screen.RefreshInterval = 3;
        var left = Picture(runtime, "Left", 2, 0);
        var right = Picture(runtime, "Right", 2, 1);
        var map = Picture(runtime, "Map", 3);

        var first = Schedule(runtime, 1, screen, left, right, map);
        // Every picture camera draws at once when it starts: its picture would otherwise be empty.
        Assert.Equal("SLRM", first);
        var next = Schedule(runtime, 6, screen, left, right, map).Split(' ');
        Assert.All(next, row => Assert.StartsWith("S", row));
        Assert.All(next, row => Assert.True(row.Contains('L') ^ row.Contains('R'), $"one mirror a frame: {row}"));
        Assert.Equal(2, next.Count(row => row.Contains('M')));
        Assert.True(Array.FindIndex(next, row => row.Contains('M')) + 3 == Array.FindLastIndex(next, row => row.Contains('M')));
    }

    [Theory]
    // The lowest levels renew the pictures half as often; a camera that asks for every frame keeps it.
    [InlineData(0, 2, 4)]
    [InlineData(0, 1, 1)]
    [InlineData(2, 2, 2)]
    [InlineData(5, 3, 3)]
    public void TheQualityLevelSlowsThePicturesThatSkipFrames(int level, int asked, int every)
    {
        using var runtime = RenderTestScene.Make();
        runtime.Device.QualityLevel = level;
        var map = Picture(runtime, "Map", asked);
        Schedule(runtime, 1, map);
        var rows = Schedule(runtime, every * 4, map).Split(' ');
        Assert.Equal(every, map.EffectiveRefreshInterval);
        Assert.Equal(4, rows.Count(row => row == "M"));
    }

    [Fact]
    public void APictureCameraSwitchedOnAgainDrawsAtOnce()
    {
        using var runtime = RenderTestScene.Make();
        var map = Picture(runtime, "Map", 4);
        Schedule(runtime, 1, map);
        while (Schedule(runtime, 1, map) != "M")
        {
        }
        map.Enabled = false;
        Assert.Equal("-", Schedule(runtime, 1, map));
        map.Enabled = true;
        // Not its turn by the frame count, yet its picture is a view from before it was switched off.
        Assert.StartsWith("M", Schedule(runtime, 1, map));
        // Then back on its turns: once in each four frames.
        Assert.Single(Schedule(runtime, 4, map).Split(' '), row => row == "M");
    }

    [Fact]
    public void AHiddenObjectIsLeftOutWithItsChildrenOnItsLayer()
    {
        using var runtime = RenderTestScene.Make();
        var cam = runtime.CreateObject("Map").AddComponent<Camera>();
        var vehicle = runtime.CreateObject("Vehicle");
        var door = runtime.CreateObject("Door", vehicle);
        var handle = runtime.CreateObject("Handle", door);
        var arrow = runtime.CreateObject("Arrow", vehicle);
        arrow.Layer = 8;
        var other = runtime.CreateObject("Other");

        Assert.False(cam.Hides(handle));
        cam.Hidden = vehicle;
        Assert.True(cam.Hides(vehicle));
        Assert.True(cam.Hides(handle));
        Assert.False(cam.Hides(arrow));
        Assert.False(cam.Hides(other));
    }
}
