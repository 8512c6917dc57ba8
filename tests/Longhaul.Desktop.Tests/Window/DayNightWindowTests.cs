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

        // The street lamps beside the bus light the road at its left, which the night's ambient alone leaves near black.
        var lampLit = Luminance(midnight.Around(380, 720 - 640, 6));
        Assert.True(lampLit > 0.08f, $"The road under the street lamps is dark at midnight: {lampLit:0.000}.");

        // The houses along the street ahead show lit windows: warm bright panes in the band above the bus's roof.
        var warm = 0;
        for (var y = 720 - 290; y <= 720 - 234; y++)
        {
            for (var x = 250; x <= 1030; x++)
            {
                var (r, _, b) = midnight.At(x, y);
                warm += r > 0.55f && r > b + 0.15f ? 1 : 0;
            }
        }
        Assert.True(warm > 600, $"No lit windows at midnight ({warm} warm bright pixels along the street).");
    }

    [WindowFact]
    public void The_evening_sky_is_warm()
    {
        // Ten minutes before six in the evening, from behind the vehicle: the sky over the houses glows orange-red,
        // where at noon it is blue.
        var (shot, _) = AppWindow.Shoot("Play", 240, "--time", "17.8", "--camera", "follow");
        foreach (var (x, y) in new[] { (300, 200), (1000, 200) })
        {
            var (r, g, b) = shot.Around(x, 720 - y);
            Assert.True(r > b + 0.12f && r > g + 0.08f, $"The evening sky at ({x}, {y}) is not warm: {(r, g, b)}.");
        }
    }

    [WindowFact]
    public void At_midnight_the_head_lamps_light_the_road_ahead_of_the_cab()
    {
        // A trip that starts in the dark sets off with its lamps on.
        var (shot, _) = AppWindow.Shoot("Play", 240, "--time", "0", "--camera", "driver");
        // Just over the dashboard, in the middle: the road in the dipped beams; to the right, the road beside them.
        var beam = Luminance(shot.Around(620, 720 - 455, 5));
        var beside = Luminance(shot.Around(800, 720 - 460, 5));
        Assert.True(beam > 0.4f && beam > beside * 3, $"The head lamps do not light the road at midnight: {beam:0.000} in the beams, {beside:0.000} beside them.");
    }

    [WindowFact]
    public void The_ground_beside_the_vehicle_is_darker_than_the_road_farther_out()
    {
        // The orbit view at the start looks at the vehicle's side from a few metres off.
        var (shot, _) = AppWindow.Shoot("Play", 240, "--time", "11", "--camera", "orbit");
        // Left of the cab's gauges, right of the steering wheel: the road just beside the body, and a few metres out.
        var beside = Luminance(shot.Around(380, 720 - 522, 5));
        var away = Luminance(shot.Around(380, 720 - 665, 5));
        Assert.True(beside < away * 0.75f, $"No shadow beside the vehicle: {beside:0.000} beside, {away:0.000} farther out.");
    }

    [WindowFact]
    public void The_sun_casts_the_vehicles_shadow_on_the_road_at_a_level_with_a_shadow_map()
    {
        // In the late afternoon the sun stands behind the vehicle as the orbit view sees it: its shadow falls on the
        // road at the left, well outside the contact patch under the body.
        var (mapped, _) = AppWindow.Shoot("Play", 240, "--time", "16.5", "--camera", "orbit", "--quality", "4");
        var (plain, _) = AppWindow.Shoot("Play", 240, "--time", "16.5", "--camera", "orbit", "--quality", "2");
        var shadowed = Luminance(mapped.Around(120, 720 - 470, 4));
        var unshadowed = Luminance(plain.Around(120, 720 - 470, 4));
        Assert.True(shadowed < unshadowed * 0.75f, $"No cast shadow on the road: {shadowed:0.000} with the shadow map, {unshadowed:0.000} without.");
        // The road nearer the camera is in the open sun either way: the map darkens only where something stands in the way.
        var open = Luminance(mapped.Around(300, 720 - 600, 4));
        var openPlain = Luminance(plain.Around(300, 720 - 600, 4));
        Assert.True(MathF.Abs(open - openPlain) < 0.03f, $"The open road changed with the shadow map: {open:0.000} against {openPlain:0.000}.");
    }

    [WindowFact]
    public void The_cab_view_shows_the_road_behind_in_its_mirrors_and_the_route_on_the_minimap()
    {
        var (shot, _) = AppWindow.Shoot("Play", 240, "--time", "12", "--camera", "driver");
        // The left mirror's picture (under the top bar, left of the middle): sky over the road behind.
        var sky = shot.Around(500, 720 - 160);
        var road = shot.Around(470, 720 - 268);
        Assert.True(sky.B > sky.R && Luminance(sky) > 0.5f, $"No sky at the top of the left mirror: {sky}.");
        Assert.True(Luminance(road) < Luminance(sky) - 0.1f, $"No road under the sky in the left mirror: road {road}, sky {sky}.");
        // Each mirror looks back along the vehicle's own flank, which fills its inner edge (the right edge of the left
        // mirror, the left edge of the right one) while the outer edge shows the sky behind. A mirror looking ahead, or
        // one not flipped, would show the body at the outer edge or not at all.
        foreach (var (inner, outer) in new[] { (600, 500), (680, 760) })
        {
            var flank = Luminance(shot.Around(inner, 720 - 190));
            var open = Luminance(shot.Around(outer, 720 - 170));
            Assert.True(flank < 0.25f && open > flank + 0.3f, $"No flank of the vehicle at the mirror's inner edge (x {inner}): {flank:0.000}, sky at its outer edge {open:0.000}.");
        }

        // The minimap's picture (at the right) shows the route line ahead of the player: its cyan, somewhere up its middle.
        var cyan = 0;
        for (var y = 720 - 365; y <= 720 - 235; y += 3)
        {
            for (var x = 1075; x <= 1150; x++)
            {
                var (r, g, b) = shot.At(x, y);
                cyan += b > 0.7f && g > 0.6f && r < 0.35f ? 1 : 0;
            }
        }
        Assert.True(cyan > 40, $"The minimap shows no route line ({cyan} cyan pixels).");
    }
}
