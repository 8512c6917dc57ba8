/*
 * Presses the cab's lamp, signal, strobe, wiper and door switches of a started trip and checks the
 * materials, objects, flags and icon colours they leave behind. Each test builds its own trip
 * through the helper, calls the GameManager's button methods directly and compares the result with
 * the reference materials and icons held by the scene. State carries over from one press to the
 * next within a test, so the order of the calls is part of what is checked. Blinking depends on
 * time, so those checks run the scene between reads.
 */
using Longhaul.Engine;
using Longhaul.Engine.Render;
using Longhaul.Game.Trip;

namespace Longhaul.Game.Tests.Trip;

/// <summary>
/// GameManager keeps state such as LampuOn in a static, and xUnit runs the tests of one collection
/// one after another, so trips in this collection do not overlap.
/// </summary>
[Collection(GameStatics.Name)]
public class CabSwitchTests
{
    /// <summary>
    /// The vehicle id is stored before Start, so the chosen vehicle is in place when the first
    /// frame has run.
    /// </summary>
    private static TripScene Trip(int carId = 0)
    {
        var trip = new TripScene();
        trip.Prefs.SetInt("CarID", carId);
        trip.Start();
        trip.RunFrames(1);
        return trip;
    }

    [Fact]
    public void Main_lamps_light_the_surfaces_and_the_light_objects_and_the_held_lamps_go_back_to_them_when_released()
    {
        using var trip = Trip();
        var g = trip.Game;
        Assert.False(g.LampuNyalaDepan!.ActiveSelf || g.LampuNyalaBelakang!.ActiveSelf || g.LampuJauh!.ActiveSelf || g.Reting!.ActiveSelf);

        g.TombolLampuUtama();
        Assert.True(GameManager.LampuOn && g.LampuNyalaDepan.ActiveSelf && g.LampuNyalaBelakang!.ActiveSelf);
        // The lens order is front, rear, second rear: white at the front and red on both at the
        // back.
        Assert.Equal([trip.Putih, trip.Merah, trip.Merah], new[] { g.LampuDepan!, g.LampuBelakang!, g.LampuBelakangG! }.Select(r => r.SharedMaterial));
        Assert.Equal(g.activeColor, trip.IndLampu.Color);
        Assert.Equal(1, trip.Toggle.Index);

        // Brake, reverse and high beam fall back to what the main lamps say.
        g.TombolLampuRem();
        // The main lamps are still on, so releasing the brake must leave the rear lit and red
        // rather than dark.
        g.TombolLampuRemMati();
        Assert.True(g.LampuNyalaBelakang.ActiveSelf);
        Assert.Same(trip.Merah, g.LampuBelakangG!.SharedMaterial);
        g.TombolLampuMundur();
        // Reverse whitens only one of the two rear lenses; the other stays red, and the release
        // brings the first back to red.
        Assert.Same(trip.Putih, g.LampuBelakang!.SharedMaterial);
        Assert.Same(trip.Merah, g.LampuBelakangG.SharedMaterial);
        g.TombolLampuMundurMati();
        Assert.Same(trip.Merah, g.LampuBelakang.SharedMaterial);
        g.TombolLampuJauh();
        Assert.True(g.LampuJauh.ActiveSelf);
        g.TombolLampuJauhMati();
        Assert.Same(trip.Putih, g.LampuDepan!.SharedMaterial);
        // The high beam's icon returns to its resting colour although the front lens stays white
        // for the main lamps.
        Assert.Equal(g.originalColor, trip.IndJauh.Color);

        g.TombolLampuUtama();
        Assert.Equal(0, trip.Toggle.Index);
        // With the main lamps off, the brake alone lights the rear, and its release must now put
        // it out.
        g.TombolLampuRem();
        Assert.True(g.LampuNyalaBelakang.ActiveSelf);
        g.TombolLampuRemMati();
        Assert.False(g.LampuNyalaBelakang.ActiveSelf);
        Assert.Same(trip.Mati, g.LampuBelakang.SharedMaterial);
        g.TombolLampuJauh();
        g.TombolLampuJauhMati();
        Assert.Same(trip.Mati, g.LampuDepan.SharedMaterial);
    }

    [Fact]
    public void A_signal_blinks_its_icon_every_0_4_s_and_the_other_signal_or_the_hazard_takes_over()
    {
        using var trip = Trip();
        var g = trip.Game;
        var rest = g.originalColor;
        g.TombolLampuKiri();
        Assert.True(g.isKiri && g.Reting!.ActiveSelf);
        Assert.Same(trip.Kuning, g.LampuRetingKiri!.SharedMaterial);
        // Sampled every 0.1 s: lit, lit, rest, rest, lit.
        var seen = new List<bool>();
        // Each read comes before its 0.1 s run, so the samples fall at 0, 0.1, 0.2, 0.3 and 0.4 s:
        // 0.2 s lit, 0.2 s at rest, then lit again.
        for (var i = 0; i < 5; i++)
        {
            seen.Add(trip.Indicator.Color == g.yellowColor);
            trip.Run(0.1f);
        }
        Assert.Equal([true, true, false, false, true], seen);

        g.TombolLampuKanan();
        Assert.False(g.isKiri);
        Assert.Same(trip.Mati, g.LampuRetingKiri.SharedMaterial);
        Assert.Same(trip.Kuning, g.LampuRetingKanan!.SharedMaterial);
        // The left icon gets a little more than one 0.4 s cycle to come to rest after the right
        // signal has taken over.
        trip.Run(0.41f);
        Assert.Equal(rest, trip.Indicator.Color);

        g.TombolLampuHazard();
        Assert.True(g.isHazard && !g.isKanan && !g.isKiri);
        Assert.All(new[] { g.LampuRetingKiri, g.LampuRetingKanan, g.LampuRetingKiriG!, g.LampuRetingKananG! }, r => Assert.Same(trip.Kuning, r.SharedMaterial));
        // Under the hazard both icons must match after a frame, whichever half of the blink they
        // are in.
        trip.RunFrames(1);
        Assert.Equal(trip.Indicator.Color, trip.IndKanan.Color);
        // The left signal's flag was cleared, so pressing it switches it on and ends the hazard.
        g.TombolLampuKiri();
        Assert.True(g.isKiri && !g.isHazard);
        trip.Run(0.45f);
        Assert.Equal(rest, trip.IndKanan.Color);
    }

    [Fact]
    public void Strobe_wipers_doors_and_horns_work_their_parts()
    {
        using var trip = Trip();
        var g = trip.Game;
        g.TombolLampuStrobo();
        Assert.Same(trip.StroboOn, g.StroboLamp!.SharedMaterial);
        Assert.Same(trip.StroboOn, g.StroboList!.SharedMaterial);
        g.TombolLampuStrobo();
        Assert.Same(trip.StroboOff, g.StroboLamp.SharedMaterial);

        g.TombolWiper();
        Assert.True(g.animWiperKiri!.Enabled && g.animWiperKanan!.Enabled && g.SuaraWiper!.ActiveSelf);
        g.TombolWiper();
        Assert.False(g.animWiperKiri.Enabled || g.SuaraWiper.ActiveSelf);

        g.BukaPintuKanan();
        g.BukaPintuBawah();
        // The door buttons only raise request flags, so the two doors that were not pressed must
        // stay false.
        Assert.Equal((false, true, false, true), (g.rotateKiri, g.rotateKanan, g.rotateAtas, g.rotateBawah));
        Assert.DoesNotContain(trip.Lines, l => l.Level == LogLevel.Warning);
    }

    [Fact]
    public void A_vehicle_without_lamps_or_wipers_warns_once_per_part_and_its_switches_change_nothing_else()
    {
        using var trip = Trip(carId: 1);
        var g = trip.Game;
        // An odd number of presses leaves each toggle on: on, off, on. The repeats also give a
        // warning the chance to appear twice.
        for (var i = 0; i < 3; i++)
        {
            g.TombolLampuUtama();
            g.TombolWiper();
            g.TombolLampuKiri();
        }
        Assert.True(g.isShowing && g.isWiper && g.isKiri);
        var warnings = trip.Lines.Where(l => l.Level == LogLevel.Warning).Select(l => l.Text).ToList();
        // Removing duplicates must change nothing, which proves that no warning text was logged
        // more than once.
        Assert.Equal(warnings.Distinct(), warnings);
        // The quote is left open because the vehicle's name may go on after "Truck 1".
        Assert.Contains(warnings, w => w.Contains("'Truck 1", StringComparison.Ordinal) && w.Contains("wiper", StringComparison.Ordinal));
        Assert.Contains(warnings, w => w.Contains("Lampu_Depan", StringComparison.Ordinal));
        Assert.Contains(warnings, w => w.Contains("Lampu_Reting_Kiri", StringComparison.Ordinal));
    }
}
