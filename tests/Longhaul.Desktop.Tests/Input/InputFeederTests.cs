using Longhaul.Desktop.Input;
using Longhaul.Engine.Input;

namespace Longhaul.Desktop.Tests.Input;

// Only the pure mappings: nothing here touches raylib's native library.
public class InputFeederTests
{
    [Fact]
    public void EveryEngineKeyHasARaylibKey()
    {
        var missing = Enum.GetValues<Key>().Where(k => k != Key.None && InputFeeder.ToRaylib(k) is null).ToList();
        Assert.Empty(missing);
        Assert.Equal(Raylib_cs.KeyboardKey.F11, InputFeeder.ToRaylib(Key.F11));
        Assert.Equal(Raylib_cs.KeyboardKey.Seven, InputFeeder.ToRaylib(Key.Digit7));
        Assert.Equal(Raylib_cs.KeyboardKey.Kp3, InputFeeder.ToRaylib(Key.Keypad3));
        Assert.Equal(Raylib_cs.KeyboardKey.Z, InputFeeder.ToRaylib(Key.Z));
    }

    [Theory]
    [InlineData(0.05f, 0f)]
    [InlineData(-0.1f, 0f)]
    [InlineData(1f, 1f)]
    [InlineData(-1f, -1f)]
    [InlineData(0.56f, 0.5f)]
    public void SticksHaveADeadZoneAndStillReachTheEdge(float raw, float expected) =>
        Assert.Equal(expected, InputFeeder.Stick(raw), 2);

    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(0f, 0.5f)]
    [InlineData(1f, 1f)]
    [InlineData(float.NaN, 0f)]
    public void TriggersRunFromReleasedToFullyPressed(float raw, float expected) =>
        Assert.Equal(expected, InputFeeder.Trigger(raw), 3);
}
