namespace Longhaul.Desktop.Tests.Window;

public class DayNightWindowTests
{
    private static float Luminance((float R, float G, float B) c) => 0.2126f * c.R + 0.7152f * c.G + 0.0722f * c.B;

    // The picture between the top bar and the driving controls: sky, houses, road and the vehicle.
    private static float SceneBrightness(Screenshot shot)
    {
        var sum = 0f;
        var n = 0;
        for (var y = 330; y <= 620; y += 20)
        {
            for (var x = 340; x <= 940; x += 20)
            {
                sum += Luminance(shot.At(x, y));
                n++;
            }
        }
        return sum / n;
    }

    [WindowFact]
    public void The_trip_at_noon_is_brighter_than_at_midnight()
    {
        var (noon, _) = AppWindow.Shoot("Play", 240, "--time", "12");
        var (midnight, _) = AppWindow.Shoot("Play", 240, "--time", "0");
        var day = SceneBrightness(noon);
        var night = SceneBrightness(midnight);
        Assert.True(day > 0.35f, $"Noon looks dark: mean brightness {day:0.000}.");
        Assert.True(night < day * 0.4f, $"Midnight ({night:0.000}) is not much darker than noon ({day:0.000}).");
    }
}
