/*
 * Checks the fuel system's burn rates, its low-fuel warnings, the lockout on an empty tank,
 * refilling and unlimited fuel. The fixture builds a small canvas with the panels, labels, icon
 * and sound the system drives, then runs one frame. Most tests set the current quantity directly
 * and run a frame, after which the system's reaction shows in those objects, in the log or in the
 * static GameInput amounts. Static state is made fresh before the objects are built.
 */
using Longhaul.Engine;
using Longhaul.Engine.Audio;
using Longhaul.Engine.Input;
using Longhaul.Engine.UI;
using Longhaul.Game.Vehicle;

namespace Longhaul.Game.Tests.Vehicle;

[Collection(GameStatics.Name)]
public sealed class FuelSystemTests : IDisposable
{
    private const float Frame = 1f / 60f;
    private readonly Runtime runtime = new(new RuntimeOptions { InMemoryPreferences = true, LogToConsole = false, Seed = 1 });
    private readonly FuelSystem fuel;
    private readonly SceneObject controls, empty, limit, label;
    private readonly Text text;
    private readonly Image icon;
    private readonly List<string> lines = new();

    public FuelSystemTests()
    {
        GameStatics.Fresh();
        GameInput.ResetAll();
        // Collects the log so that a test can count how often the sound was started and stopped,
        // not just whether it is playing now.
        runtime.Log.Written += (_, line) => lines.Add(line);
        var ui = runtime.CreateObject("Canvas");
        ui.AddComponent<Canvas>();
        controls = runtime.CreateObject("PanelKontrol", ui);
        // Both panels start hidden, so finding one active later means the fuel system showed it.
        empty = Hidden("PanelFuelEmpty", ui);
        limit = Hidden("PanelFuelLimit", ui);
        var display = runtime.CreateObject("FuelText", ui);
        label = runtime.CreateObject("FuelValue", display);
        text = label.AddComponent<Text>();
        // The blinker switches this label every half second, and the timings in the warning test
        // rest on that value.
        display.AddComponent(new Blinker { flashing_Label = label, waktu = 0.5f });
        icon = runtime.CreateObject("FuelIcon", ui).AddComponent<Image>();
        var obj = runtime.CreateObject("FuelSystem");
        // The clip is very short but loops, so the warning still counts as playing however many
        // frames a test runs.
        obj.AddComponent(new AudioSource { Clip = AudioClip.FromSamples("warning", new float[2205]), Loop = true });
        fuel = obj.AddComponent(new FuelSystem
        {
            PanelKontrol = controls,
            PanelFuelEmpty = empty,
            PanelFuelLimit = limit,
            fuelTxt = text,
            fuelSisa = runtime.CreateObject("Sisa", ui).AddComponent<Text>(),
            fuelIcon = icon,
            fuelText = display,
            fuelUnlimitedIcon = Hidden("Unlimited", ui),
            ButtonFuelUnlimited = runtime.CreateObject("ButtonFuelUnlimited", ui),
        });
        runtime.RunFrame(Frame);
    }

    public void Dispose()
    {
        GameInput.ResetAll();
        runtime.Dispose();
    }

    private SceneObject Hidden(string name, SceneObject parent)
    {
        var obj = runtime.CreateObject(name, parent);
        obj.SetActive(false);
        return obj;
    }

    /// <summary>
    /// The system reacts during its update, so a new quantity has no visible effect until the frame
    /// has run.
    /// </summary>
    private void At(float amount)
    {
        fuel.current = amount;
        runtime.RunFrame(Frame);
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 0.07f)]
    [InlineData(1999.9f, 0.07f)]
    [InlineData(2000, 0)]
    [InlineData(2000.1f, 0.15f)]
    [InlineData(3000, 0.15f)]
    [InlineData(4000, 0)]
    [InlineData(4000.1f, 0.4f)]
    [InlineData(5000, 0.4f)]
    public void The_burn_rate_follows_the_engine_speed_bands_and_burns_nothing_on_their_edges(float rpm, float rate) =>
        Assert.Equal(rate, FuelSystem.BurnRate(rpm));

    [Fact]
    public void A_full_tank_lasts_1000_s_at_3000_about_2143_s_at_1000_and_375_s_at_5000() =>
        Assert.Equal([1000, 2143, 375], new[] { 3000f, 1000f, 5000f }.Select(rpm => (int)MathF.Round(150 / FuelSystem.BurnRate(rpm))));

    [Theory]
    [InlineData(150f, "150")]
    [InlineData(42.4f, "042")]
    [InlineData(7f, "007")]
    [InlineData(0.2f, "000")]
    public void The_quantity_shows_with_at_least_three_digits(float amount, string shown)
    {
        At(amount);
        Assert.Equal(shown, text.Value);
        Assert.Equal(shown, fuel.fuelSisa!.Value);
    }

    [Fact]
    public void At_25_the_warning_sounds_the_icon_turns_red_and_the_label_blinks_and_a_refill_ends_all_three()
    {
        At(25);
        Assert.True(fuel.notification && fuel.audioSource!.IsPlaying);
        Assert.Equal(new Color(1, 0, 0, 1), icon.Color);
        // Blinking starts with the label hidden, in the same frame as the warning. Half a second
        // later it is visible again.
        Assert.False(label.ActiveSelf);
        runtime.RunFor(0.5f, Frame);
        Assert.True(label.ActiveSelf);
        runtime.Input.Next.SetKey(Key.R, true);
        runtime.RunFrame(Frame);
        Assert.Equal(150, fuel.current, 1);
        // The refill happens in one frame and the warning is checked as ended only after the next.
        runtime.RunFrame(Frame);
        Assert.False(fuel.notification || fuel.audioSource!.IsPlaying);
        Assert.Equal(Color.White, icon.Color);
        Assert.Contains("Fuel Reset", lines);
        // Exactly one start and one stop: the sound must not be started again on each frame the
        // tank stays low.
        Assert.Equal(["audio play", "audio stop"], lines.Where(l => l.StartsWith("audio", StringComparison.Ordinal)));
        // Waits for more than two blink intervals to show that the label stays lit once blinking
        // has ended.
        runtime.RunFor(1.2f, Frame);
        Assert.True(label.ActiveSelf);
    }

    [Fact]
    public void The_low_fuel_panel_shows_at_140_and_again_at_20_and_never_again_in_the_trip()
    {
        var shown = new List<float>();
        // The panel shows on reaching 140 and on reaching 20, once each. 100 and 10 lie below
        // marks already used, and after the refill to 150 neither 139 nor 19 brings it back.
        foreach (var amount in new[] { 141f, 140f, 100f, 21f, 20f, 10f, 150f, 139f, 19f })
        {
            // Hides the panel before each amount, so that finding it active means this amount
            // showed it.
            limit.SetActive(false);
            At(amount);
            if (limit.ActiveSelf)
            {
                shown.Add(amount);
            }
        }
        Assert.Equal([140f, 20f], shown);
    }

    [Fact]
    public void An_empty_tank_holds_the_driver_input_at_zero_until_fuel_comes_back()
    {
        var car = runtime.CreateObject("Car").AddComponent<CarInput>();
        GameInput.VehicleAccel(1);
        // One second is more than the twenty physics steps the throttle needs to reach 1.
        runtime.RunFor(1, Frame);
        Assert.Equal(1, car.Accell);
        GameInput.VehicleAccel(1);
        At(0);
        Assert.True(empty.ActiveSelf && !controls.ActiveSelf);
        Assert.Equal(0, GameInput.accelAmount);
        // The smoothed throttle falls at the driver input's rate, a twentieth per physics step.
        var before = car.Accell;
        runtime.RunFrame(0.02f);
        Assert.Equal(before - 0.05f, car.Accell, 4);
        // Pressing again must not get through: the next frame sets the amount back to zero while
        // the tank is empty.
        GameInput.VehicleAccel(1);
        runtime.RunFrame(Frame);
        Assert.Equal(0, GameInput.accelAmount);

        fuel.resetFuel();
        runtime.RunFrame(Frame);
        Assert.True(controls.ActiveSelf && !empty.ActiveSelf);
    }

    [Theory]
    [InlineData(-5f, 0f)]
    [InlineData(float.NaN, 0f)]
    [InlineData(900f, 150f)]
    [InlineData(float.PositiveInfinity, 150f)]
    public void A_quantity_out_of_range_is_brought_into_range(float set, float kept)
    {
        // NaN compares false with everything, so a plain range clamp would let it pass; it has to
        // end up as 0. Both infinity and 900 are cut to the full 150.
        At(set);
        Assert.Equal(kept, fuel.current);
    }

    [Fact]
    public void Unlimited_fuel_hides_the_quantity_keeps_the_tank_full_and_brings_the_controls_back()
    {
        // Starts from an empty tank, so unlimited fuel must also undo the lockout and not merely
        // stop the burning.
        At(0);
        fuel.freeUnlimitedFuel();
        runtime.RunFor(3, Frame);
        Assert.Equal(150, fuel.current);
        Assert.True(controls.ActiveSelf && !empty.ActiveSelf && !fuel.fuelText!.ActiveSelf && fuel.fuelUnlimitedIcon!.ActiveSelf && !fuel.ButtonFuelUnlimited!.ActiveSelf);
    }
}
