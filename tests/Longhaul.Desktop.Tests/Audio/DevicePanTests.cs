using Longhaul.Desktop.Audio;

namespace Longhaul.Desktop.Tests.Audio;

public class DevicePanTests
{
    // The device's 1 is its left channel, its 0 the right one, 0.5 both alike.
    [Theory]
    [InlineData(0f, 0.5f)]
    [InlineData(1f, 0f)]
    [InlineData(-1f, 1f)]
    [InlineData(0.7f, 0.15f)]
    [InlineData(3f, 0f)]
    public void A_source_on_the_right_goes_to_the_right_channel(float pan, float device) =>
        Assert.Equal(device, AudioPlayer.DevicePan(pan), 4);
}
