using System.Numerics;
using Longhaul.Engine.Audio;

namespace Longhaul.Engine.Tests.Audio;

public class SpatialSoundTests
{
    // Offsets from a listener facing +Z, whose right is +X; near 5 m, far 100 m.
    [Theory]
    [InlineData(0, 0, 20, 0.25f, 0f)]            // straight ahead: both ears alike
    [InlineData(20, 0, 0, 0.25f, 0.7f)]          // on the right: the widest right
    [InlineData(-20, 0, 0, 0.25f, -0.7f)]        // on the left
    [InlineData(0, 0, -20, 0.25f, 0f)]           // behind: no side
    [InlineData(10, 0, 10, 0.3536f, 0.495f)]     // ahead right, 45°: sin 45° of the width
    [InlineData(3, 0, 0, 1f, 0.7f)]              // within the near distance: full volume, still placed
    [InlineData(0.3f, 0, 0, 1f, 0f)]             // at the listener's head: no side
    [InlineData(90, 0, 0, 0.0278f, 0.7f)]        // half-way through the last fifth: half of 5 / 90
    [InlineData(0, 0, 100, 0f, 0f)]              // at the far distance: silent
    [InlineData(0, 0, 400, 0f, 0f)]              // beyond it
    public void Gain_falls_with_distance_and_pan_follows_the_bearing(float x, float y, float z, float gain, float pan)
    {
        var heard = AudioSystem.Spatialise(new Vector3(x, y, z), Vector3.UnitX, 5, 100);
        Assert.Equal(gain, heard.Gain, 3);
        Assert.Equal(pan, heard.Pan, 3);
    }

    [Fact]
    public void A_source_is_placed_from_where_the_listener_faces()
    {
        using var test = new TestRuntime();
        var listener = test.Runtime.CreateObject("Ears");
        // Turned to face +X: its right is −Z.
        listener.Transform.Rotation = MathUtil.FromEuler(0, 90, 0);
        test.Runtime.Audio.Listener = listener.Transform;
        var speaker = test.Runtime.CreateObject("Speaker");
        speaker.Transform.Position = new Vector3(0, 0, -20);
        var source = speaker.AddComponent(new AudioSource { Spatial = true, MinDistance = 5, MaxDistance = 100 });
        var flat = test.Runtime.CreateObject("Radio").AddComponent(new AudioSource { Volume = 0.5f });

        test.Runtime.RunFrame(0.02f);

        Assert.True(source.Pan > 0.6f, $"pan {source.Pan}");
        Assert.Equal(0.25f, source.Attenuation, 3);
        // A source that is not positional plays as it is, wherever it stands.
        Assert.Equal((1f, 0f, 0.5f), (flat.Attenuation, flat.Pan, flat.EffectiveVolume));

        speaker.Transform.Position = new Vector3(0, 0, 20);
        test.Runtime.RunFrame(0.02f);
        Assert.True(source.Pan < -0.6f, $"pan {source.Pan}");
    }
}
