/*
 * Checks that the front lamps follow the strength of the scene's sun, both when NightLamps.Keep is
 * called by hand and when a trip runs its own frames.
 */
using Longhaul.Engine.Render;
using Longhaul.Game.Ambience;
using Longhaul.Game.Tests.Trip;

namespace Longhaul.Game.Tests.Ambience;

/// <summary>
/// xUnit runs the classes of one collection one after another, never side by side.
/// </summary>
[Collection(GameStatics.Name)]
public sealed class NightLampsTests
{
    [Fact]
    public void The_main_lamps_go_on_as_the_sun_sinks_and_off_when_it_is_up_again()
    {
        using var trip = new TripScene();
        trip.Start();
        trip.RunFrames(1);
        var g = trip.Game;
        var sun = trip.Runtime.CreateObject("Sun").AddComponent(new Light { Intensity = 1f });
        trip.Runtime.Render.Sun = sun;

        var seen = new List<bool>();
        foreach (var intensity in new[] { 1f, 0.35f, 0.2f, 0.01f, 0.2f, 0.5f, 1f })
        {
            sun.Intensity = intensity;
            // Called twice at each strength, so a Keep that merely toggled the lamps would be
            // caught.
            NightLamps.Keep(g);
            NightLamps.Keep(g);
            seen.Add(g.isShowing && g.LampuNyalaDepan!.ActiveSelf);
        }
        Assert.Equal([false, false, true, true, true, false, false], seen);
    }

    [Theory]
    [InlineData(1f, false)]
    [InlineData(0.1f, true)]
    public void A_trip_that_starts_in_the_dark_starts_with_its_lamps_on(float sunIntensity, bool lit)
    {
        using var trip = new TripScene();
        // The sun is in place before Start, so the trip's first frames already see its strength.
        trip.Runtime.Render.Sun = trip.Runtime.CreateObject("Sun").AddComponent(new Light { Intensity = sunIntensity });
        trip.Start();
        trip.RunFrames(3);

        Assert.Equal(lit, trip.Game.isShowing);
        Assert.Equal(lit, trip.Game.LampuNyalaDepan!.ActiveSelf);
    }
}
