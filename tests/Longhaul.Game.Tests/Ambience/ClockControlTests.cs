/*
 * Checks how the clock picks its starting time. The first class feeds stored preferences of
 * several types straight to StoredHours; the second builds a small scene and checks that a chosen
 * time beats the stored one and that holding N speeds the clock up.
 */
using Longhaul.Engine;
using Longhaul.Engine.Storage;
using Longhaul.Game.Ambience;

namespace Longhaul.Game.Tests.Ambience;

public sealed class ClockControlTests
{
    /// <summary>
    /// Columns are the stored value, the hours expected and whether a warning is due. Finite times
    /// outside the day wrap by 24, so 25 becomes 1 and -2 becomes 22; what cannot be a time gives
    /// null.
    /// </summary>
    public static TheoryData<object?, float?, bool> StoredCases => new()
    {
        { null, null, false },
        { 7.5f, 7.5f, false },
        { 0f, 0f, false },
        { 19, 19f, false },
        { "19.5", 19.5f, false },
        { 25f, 1f, true },
        { -2f, 22f, true },
        { 48f, 0f, true },
        { float.NaN, null, true },
        { float.PositiveInfinity, null, true },
        { "dusk", null, true },
    };

    [Theory]
    [MemberData(nameof(StoredCases))]
    public void A_stored_time_of_day_is_taken_wrapped_into_the_day_or_ignored_with_a_warning(object? stored, float? expected, bool warns)
    {
        var prefs = PreferenceStore.InMemory();
        // A null matches no case, so the store stays empty and the quiet null result is tested.
        switch (stored)
        {
            case float f: prefs.SetFloat(PrefKeys.TimeOfDay, f); break;
            case int i: prefs.SetInt(PrefKeys.TimeOfDay, i); break;
            case string s: prefs.SetString(PrefKeys.TimeOfDay, s); break;
        }
        var lines = new List<string>();
        var log = new Log { ToConsole = false };
        log.Written += (_, text) => lines.Add(text);

        var hours = ClockControl.StoredHours(prefs, log);

        Assert.Equal(expected, hours);
        Assert.Equal(warns ? 1 : 0, lines.Count);
    }
}

[Collection(GameStatics.Name)]
public sealed class ClockControlSceneTests : IDisposable
{
    private readonly Runtime runtime = new(new RuntimeOptions { InMemoryPreferences = true, LogToConsole = false, Seed = 1 });

    public void Dispose()
    {
        // The cycle's reference is static and would outlive this runtime.
        DayNightCycle._instance = null;
        runtime.Dispose();
    }

    private DayNightCycle Scene()
    {
        var root = runtime.CreateObject("DayNight");
        runtime.CreateObject("Sun", root).AddComponent<Engine.Render.Light>();
        var cycle = root.AddComponent(new DayNightCycle { sunExposure = new Curve((0f, 0f), (0.5f, 1f), (1f, 0f)) });
        root.AddComponent(new ClockControl { cycle = cycle });
        runtime.RunFrame(0);
        return cycle;
    }

    [Fact]
    public void The_clock_starts_at_the_chosen_time_before_the_stored_one_and_hurries_while_the_key_is_held()
    {
        runtime.Prefs.SetFloat(PrefKeys.TimeOfDay, 8f);
        runtime.Services.Set(new TimeOfDayChoice(21.5f));
        var cycle = Scene();
        // An hour has 30 steps, so half past nine is step 15.
        Assert.Equal((21, 15), (cycle.hour, cycle.minute));
        // Lit for that hour at once, not after the first minute step.
        Assert.Equal(180f - 15 * 21 - 0.25f * 15, cycle.timeToRot);

        runtime.Input.Next.SetKey(Engine.Input.Key.N, true);
        // Fifteen steps reach 21:30 and the other six give 22:06.
        for (var i = 0; i < 20; i++)
        {
            runtime.RunFrame(0.016f);
        }
        // One extra step per frame on top of the clock's own first step: 21:15 + 21 steps.
        Assert.Equal((22, 6), (cycle.hour, cycle.minute));
    }
}
