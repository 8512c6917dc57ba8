/*
 * Creates the cab's widgets in code and connects them to the game's handlers, with no per-frame
 * work of its own. Build runs the section builders in order; they hand state on through the shared
 * key list, the fields of GameManager, Transmisi, SpeedoMeter and FuelSystem, and objects looked
 * up by name. The controls object must already hold the "Rem" and "Handrem" buttons, because the
 * gear section extends the first and binds keys to both. Warnings and fuel sheets are made hidden
 * and handed to the components that use them.
 */
using System.Numerics;
using Longhaul.Engine;
using Longhaul.Engine.Audio;
using Longhaul.Engine.Input;
using Longhaul.Engine.UI;
using Longhaul.Game.Trip;
using Longhaul.Game.Vehicle;
using static Longhaul.Content.Play.Widgets;

namespace Longhaul.Content.Play;

/// <summary>
/// The cab on the driving screen: the switch panel (lamps, signals, hazard, strobe, wipers, doors, horns), the gear
/// selector with its pedal sets and the parking brake, the fuel display with its panels, the indicator icons, and the
/// desktop keys that work all of them.
/// </summary>
internal static class CabPanel
{
    private static readonly Vector2 BottomLeft = new(0, 0), BottomRight = new(1, 0), TopRight = new(1, 1), TopCentre = new(0.5f, 1), Centre = new(0.5f, 0.5f);

    /// <summary>Colour of a lit indicator's own (resting) tint.</summary>
    public static readonly Color IconRest = new(0.42f, 0.46f, 0.52f, 1);

    /// <summary>
    /// The order matters in one place: BuildGears reads the lamp icon that BuildIndicators stores
    /// on the game, and would fail on null if it ran first. The key list is filled by the switch
    /// and gear sections and passed to SwitchKeys once both are done.
    /// </summary>
    public static void Build(Scene scene, SceneObject root, SceneObject controls, GameManager game)
    {
        var keys = new List<SwitchKey>();
        BuildSwitches(scene, controls, game, keys);
        BuildIndicators(scene, controls, game);
        var transmisi = BuildGears(scene, root, controls, game, keys);
        BuildGauges(scene, controls);
        BuildFuel(scene, root, controls, game);
        root.AddComponent(new SwitchKeys { bindings = keys });
        // DesktopControls is optional on the root; without it the panel is built just the same and
        // the gear selector is simply not handed over.
        if (root.GetComponent<DesktopControls>() is { } desktop)
        {
            desktop.transmisi = transmisi;
        }
    }

    /// <summary>
    /// The table drives everything here: an entry supplies the object name, caption, handlers, key
    /// and optional pad button. Adding a switch means adding a row, but a fifteenth would start a
    /// third column, outside the panel's width of two.
    /// </summary>
    private static void BuildSwitches(Scene scene, SceneObject controls, GameManager game, List<SwitchKey> keys)
    {
        // Two columns of 112 with a gap of 6 make 230 wide, and seven rows of 47 make 329 high.
        var panel = At(scene, "PanelSwitch", controls, BottomLeft, new Vector2(16, 318), new Vector2(2 * 112 + 6, 7 * 47));
        (string Name, string Caption, Action Press, Action? Release, Key Key, GamepadButton? Pad)[] switches =
        [
            ("TombolLampuUtama", "LAMPS  L", game.TombolLampuUtama, null, Key.L, GamepadButton.East),
            ("TombolLampuJauh", "HIGH  K", game.TombolLampuJauh, game.TombolLampuJauhMati, Key.K, GamepadButton.DpadUp),
            ("TombolLampuKiri", "< SIGNAL  Q", game.TombolLampuKiri, null, Key.Q, GamepadButton.DpadLeft),
            ("TombolLampuKanan", "SIGNAL >  E", game.TombolLampuKanan, null, Key.E, GamepadButton.DpadRight),
            ("TombolLampuHazard", "HAZARD  Z", game.TombolLampuHazard, null, Key.Z, null),
            ("TombolLampuStrobo", "STROBE  X", game.TombolLampuStrobo, null, Key.X, null),
            ("TombolWiper", "WIPER  I", game.TombolWiper, null, Key.I, null),
            ("TombolHorn", "HORN  H", game.TombolHorn, game.TombolHornMati, Key.H, GamepadButton.North),
            ("TombolSpecialHorn", "AIR HORN  J", game.TombolSpecialHorn, null, Key.J, null),
            ("BukaPintuKiri", "DOOR L  O", game.BukaPintuKiri, null, Key.O, null),
            ("BukaPintuKanan", "DOOR R  U", game.BukaPintuKanan, null, Key.U, null),
            ("BukaPintuAtas", "HATCH  Y", game.BukaPintuAtas, null, Key.Y, null),
            ("BukaPintuBawah", "BOOT  T", game.BukaPintuBawah, null, Key.T, null),
        ];
        for (var i = 0; i < switches.Length; i++)
        {
            var (name, caption, press, release, key, pad) = switches[i];
            // Fills downwards, then across: i / 7 is the column and i % 7 the row. Switch 8 lands
            // in column 1, row 1, at (118, -47), so the 13 entries fill seven places on the left
            // and six on the right.
            var obj = At(scene, name, panel, new Vector2(0, 1), new Vector2(i / 7 * 118, -(i % 7) * 47), new Vector2(112, 44));
            // A switch with a release handler must act for as long as it is held, as the high beam
            // and the horn do; one without acts on the press alone.
            var button = release is null ? Button(obj, caption, Neutral, press, 15) : Hold(obj, caption, Neutral, press, release, 15);
            keys.Add(new SwitchKey([key], pad, [button]));
        }
    }

    /// <summary>
    /// Builds the selector, the parking brake, one pedal set per direction and the two warnings,
    /// storing them on the Transmisi component. Parking is selected at the very end, when the gear
    /// objects, pedal sets, warnings and parking icon have been assigned, so the first selection
    /// has them at hand.
    /// </summary>
    private static Transmisi BuildGears(Scene scene, SceneObject root, SceneObject controls, GameManager game, List<SwitchKey> keys)
    {
        var transmisi = controls.AddComponent(new Transmisi());
        // A column between the speed dial and the pedals, P at the top as on a selector lever.
        var gears = At(scene, "Perseneleng", controls, new Vector2(0.5f, 0), new Vector2(250, 66), new Vector2(64, 202));
        // Makes one gear button y units below the top of the column and binds its key. Buttons 46
        // high at steps of 52 leave gaps of 6, and the last ends at 156 + 46 = 202, the column's
        // height.
        SceneObject Gear(string name, string caption, float y, Action select, Key key)
        {
            var obj = At(scene, name, gears, new Vector2(0.5f, 1), new Vector2(0, -y), new Vector2(64, 46));
            keys.Add(new SwitchKey([key], null, [Button(obj, caption, Color.White, select, 24)]));
            // The button is white, so its caption is darkened to stay readable. The lookup relies
            // on the child being named "Caption"; under another name it would fail on null.
            obj.Transform.Find("Caption")!.Owner.GetComponent<Text>()!.Color = new Color(0.08f, 0.1f, 0.14f, 1);
            return obj;
        }
        // The digit keys pick a gear directly; Page Up and Page Down step through them.
        transmisi.persenelengP = Gear("GearP", "P", 0, transmisi.buttonP, Key.Digit1);
        transmisi.persenelengR = Gear("GearR", "R", 52, transmisi.buttonR, Key.Digit2);
        transmisi.persenelengN = Gear("GearN", "N", 104, transmisi.buttonN, Key.Digit3);
        transmisi.persenelengD = Gear("GearD", "D", 156, transmisi.buttonD, Key.Digit4);

        var park = At(scene, "ParkingBrake", controls, new Vector2(0.5f, 0), new Vector2(250, 10), new Vector2(64, 50));
        var parkButton = Button(park, "PARK\nB", Color.White, transmisi.tombolHandbrake, 14);
        park.Transform.Find("Caption")!.Owner.GetComponent<Text>()!.Color = new Color(0.08f, 0.1f, 0.14f, 1);
        transmisi.handBrake = park;
        keys.Add(new SwitchKey([Key.B], null, [parkButton]));

        // One accelerator per direction, in the same place; the selected gear shows its own.
        var brake = controls.Transform.Find("Rem")!.Owner.GetComponent<Button>()!;
        // These are added to the brake button's handler lists, so the brake lamp follows the pedal
        // alongside whatever the button already does.
        brake.OnPress.Add(game.TombolLampuRem);
        brake.OnRelease.Add(game.TombolLampuRemMati);
        // The position is fixed inside this helper, so the three pedals overlap exactly and the
        // finger finds the accelerator in one place whichever set is showing.
        Button Pedal(SceneObject set, string name, string caption, Color color, Action press, Action release)
        {
            var obj = At(scene, name, set, BottomRight, new Vector2(-36, 36), new Vector2(130, 180));
            return Hold(obj, caption, color, press, release, 22);
        }
        // The sets fill the whole controls area, so a pedal anchored to a set's bottom right
        // corner sits where it would if anchored to the controls directly.
        transmisi.Maju = Fill(scene, "Maju", controls);
        transmisi.Mundur = Fill(scene, "Mundur", controls);
        transmisi.Netral = Fill(scene, "Netral", controls);
        // Release must send 0, or the last throttle value would stay in force after the finger
        // lifts.
        var gasD = Pedal(transmisi.Maju, "Gas", "GAS", Go, () => GameInput.VehicleAccel(1), () => GameInput.VehicleAccel(0));
        // Reverse uses the same input with the sign turned, -1 against 1, and keeps the reversing
        // lamp on while the pedal is held rather than while R is selected.
        var gasR = Pedal(transmisi.Mundur, "GasMundur", "GAS\nR", new Color(0.85f, 0.55f, 0.12f, 1), () =>
        {
            GameInput.VehicleAccel(-1);
            game.TombolLampuMundur();
        }, () =>
        {
            GameInput.VehicleAccel(0);
            game.TombolLampuMundurMati();
        });
        // In neutral the pedal sends no throttle and just raises the gear warning. The empty
        // release is there because the helper takes a handler for both ends of the press.
        var gasN = Pedal(transmisi.Netral, "GasNetral", "GAS", Neutral, transmisi.showWarningGear, () => { });
        foreach (var gas in new[] { gasD, gasR })
        {
            // A pedal pressed against the parking brake says why nothing moves.
            gas.OnPress.Add(transmisi.tombolWarningHandbrake);
        }
        // The three accelerators share one binding, so the keys need no knowledge of the selected
        // gear. A pedal added for another gear has to join this list to be reachable from the
        // keyboard.
        keys.Add(new SwitchKey([Key.W, Key.UpArrow], null, [gasD, gasR, gasN]));
        keys.Add(new SwitchKey([Key.S, Key.DownArrow], null, [brake]));
        var handrem = controls.Transform.Find("Handrem")!.Owner.GetComponent<Button>()!;
        keys.Add(new SwitchKey([Key.Space], GamepadButton.South, [handrem]));
        // The button to work depends on the gear selected at that moment, so the binding has an
        // empty button list and a function that finds the target when asked.
        keys.Add(new SwitchKey([Key.PageUp], GamepadButton.RightShoulder, []) { Choose = () => Step(transmisi, +1) });
        keys.Add(new SwitchKey([Key.PageDown], GamepadButton.LeftShoulder, []) { Choose = () => Step(transmisi, -1) });

        transmisi.warningGear = Warning(scene, root, "WarningGear", "Select D to drive or R to reverse (keys 4 and 2)");
        transmisi.warningBrake = Warning(scene, root, "WarningBrake", "The parking brake is on: release it (B) to move off");

        // The parking icon is not stored on the game, so it is found by name among the lamp icon's
        // siblings. Moving either icon out of the strip, or renaming this one, breaks the lookup.
        transmisi.IndParkir = game.IndLampu!.Owner.Transform.Parent!.Find("IndParkir")!.Owner.GetComponent<Image>();

        // The vehicle stands parked at the start of a trip; the player selects D to drive off.
        transmisi.buttonP();
        return transmisi;
    }

    // The gear button one step up (towards D) or down (towards P) from the selected one.
    private static Button? Step(Transmisi t, int by)
    {
        // The array and the string "PRND" must keep the same order, since an index found in one is
        // used in the other.
        SceneObject?[] order = [t.persenelengP, t.persenelengR, t.persenelengN, t.persenelengD];
        var at = "PRND".IndexOf(t.Selected);
        // From R (1), a step of +1 gives 2, which is N; from D (3) it is clamped back to 3, equals
        // the current index and returns null, so nothing is pressed. An unknown letter counts as P
        // for the step, yet still compares as -1, so a button is looked up even at the end.
        var next = Math.Clamp((at < 0 ? 0 : at) + by, 0, 3);
        return next == at ? null : order[next]?.GetComponent<Button>();
    }

    /// <summary>
    /// The banner starts hidden and lets pointers through, so showing it over the driving screen
    /// does not block the controls beneath.
    /// </summary>
    private static SceneObject Warning(Scene scene, SceneObject root, string name, string text)
    {
        var banner = At(scene, name, root, TopCentre, new Vector2(0, -84), new Vector2(640, 48));
        Panel(banner, new Color(0.78f, 0.2f, 0.18f, 0.92f), blocksPointers: false);
        Label(Fill(scene, "Text", banner, 6), text, 20, TextAlignment.MiddleCenter, Ink, bold: true);
        banner.SetActive(false);
        return banner;
    }

    /// <summary>
    /// Five icons 50 wide at steps of 58 end at 232 + 50 = 282, the strip's width; a sixth needs a
    /// wider strip.
    /// </summary>
    private static void BuildIndicators(Scene scene, SceneObject controls, GameManager game)
    {
        var strip = At(scene, "Indikator", controls, new Vector2(0.5f, 0), new Vector2(0, 184), new Vector2(282, 30));
        // Returns the background image, not the glyph, so tinting an indicator changes the plate
        // while the dark symbol on it stays as it is.
        Image Icon(string name, string glyph, float x, Color rest)
        {
            var obj = At(scene, name, strip, new Vector2(0, 0.5f), new Vector2(x, 0), new Vector2(50, 30));
            var image = Panel(obj, rest, blocksPointers: false);
            Label(Fill(scene, "Glyph", obj), glyph, 17, TextAlignment.MiddleCenter, new Color(0.05f, 0.06f, 0.08f, 1), bold: true);
            return image;
        }
        game.IndRetingKiri = Icon("IndRetingKiri", "<<", 0, IconRest);
        game.IndLampu = Icon("IndLampu", "LO", 58, IconRest);
        // The returned image is dropped here; BuildGears fetches it again by this name, so the two
        // strings must match.
        Icon("IndParkir", "(P)", 116, Color.White);
        game.IndLampuJauh = Icon("IndLampuJauh", "HI", 174, IconRest);
        game.IndRetingKanan = Icon("IndRetingKanan", ">>", 232, IconRest);
    }

    private static void BuildGauges(Scene scene, SceneObject controls)
    {
        // The meter has to exist before the dials, because Dial calls its angle functions at once
        // to place ticks and numbers. Using the meter's own functions keeps the printed scale in
        // step with the needle.
        var meter = controls.AddComponent(new SpeedoMeter());
        // Ticks fall at every 500 up to 3000, which makes seven, of which 0, 1000, 2000 and 3000
        // are numbered. The speed dial has 15 ticks and numbers every 20 up to 140.
        var tacho = Dial(scene, controls, "DialRPM", new Vector2(-92, 6), "x1000 rpm", 3000, 500, 1000, v => meter.TargetAngle(v), out meter.needleRPM);
        var speedo = Dial(scene, controls, "DialSpeed", new Vector2(92, 6), "km/h", 140, 10, 20, v => meter.SpeedAngle(v), out meter.needleSpeed);
        // The engine dial's marks keep to its left half; its read-out sits on the right.
        meter.RPMText = Label(At(scene, "RPMText", tacho, new Vector2(0.5f, 0.5f), new Vector2(40, -24), new Vector2(96, 22)),
            "0", 15, TextAlignment.MiddleCenter, Muted);
        var gear = At(scene, "Gear", speedo, new Vector2(0.5f, 0.5f), new Vector2(0, -58), new Vector2(44, 30));
        Panel(gear, new Color(0, 0, 0, 0.55f), blocksPointers: false);
        meter.GearText = Label(Fill(scene, "GearText", gear), "1", 20, TextAlignment.MiddleCenter, Accent, bold: true);
    }

    // A round dial: face with ticks every minor step (longer and numbered every major step) at the needle's own angles,
    // a caption, and a needle turning about the centre.
    private static SceneObject Dial(Scene scene, SceneObject parent, string name, Vector2 offset, string caption, float max, float minor, float major,
        Func<float, float> angleOf, out SceneObject? needle)
    {
        const float size = 176;
        var runtime = scene.Runtime;
        var dial = At(scene, name, parent, new Vector2(0.5f, 0), offset + new Vector2(0, size / 2), new Vector2(size, size));
        // The pivot moves to the centre so that the dial is placed by its middle. The half size
        // added to the offset above makes up for it: an offset of 6 puts the centre at 6 + 88 =
        // 94.
        dial.GetComponent<UiRect>()!.Pivot = new Vector2(0.5f, 0.5f);
        var ticks = new List<(float Angle, bool Major)>();
        // The small margin on the limit keeps the last tick even if repeated float addition
        // overshoots the maximum slightly.
        for (var v = 0f; v <= max + 0.01f; v += minor)
        {
            // A tick is major when v / major is a whole number within rounding: 1000 / 1000
            // qualifies, 500 / 1000 = 0.5 does not.
            ticks.Add((angleOf(v), MathF.Abs(v / major - MathF.Round(v / major)) < 0.001f));
        }
        var face = Panel(dial, Color.White, blocksPointers: false);
        // The picture is stored under the dial's name, so a dial with a different scale needs a
        // different name or it may be given the earlier face.
        face.Picture = runtime.Assets.GetOrAdd($"UI/Dial/{name}", () => DialFace(ticks));
        Label(Rect(scene, "Caption", dial, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0, 36), new Vector2(120, 20)),
            caption, 13, TextAlignment.MiddleCenter, Muted);
        for (var v = 0f; v <= max + 0.01f; v += major)
        {
            var a = angleOf(v) * MathUtil.Deg2Rad;
            // Angles run counter-clockwise from straight up: 0 gives (0, 1) and 90 gives (-1, 0),
            // to the left. The radius is 0.32 × 176, about 56, inside the long ticks, which begin
            // at 0.74 × 88, about 65.
            var at = new Vector2(-MathF.Sin(a), MathF.Cos(a)) * (size * 0.32f);
            // Large scales are numbered in thousands to match the caption, so 2000 prints as 2.
            var text = max >= 1000 ? (v / 1000).ToString("0", System.Globalization.CultureInfo.InvariantCulture) : v.ToString("0", System.Globalization.CultureInfo.InvariantCulture);
            Label(At(scene, "Mark" + v, dial, new Vector2(0.5f, 0.5f), at, new Vector2(40, 22)), text, 15, TextAlignment.MiddleCenter, Ink, bold: true);
        }
        // The needle's square is as large as the dial and shares its centre, so rotating the whole
        // square turns the drawn hand about the hub.
        var hand = At(scene, "Needle", dial, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(size, size));
        var image = Panel(hand, Color.White, blocksPointers: false);
        image.Picture = runtime.Assets.GetOrAdd("UI/Dial/Needle", NeedlePicture);
        hand.GetComponent<UiRect>()!.Rotation = angleOf(0);
        needle = hand;
        return dial;
    }

    // The dial's face: a dark disc with a bright rim and ticks pointing at the centre.
    private static Longhaul.Engine.Render.Texture DialFace(List<(float Angle, bool Major)> ticks)
    {
        // Rescales the texture to run from -1 to 1 with the centre at zero, so radii are fractions
        // of the dial: beyond 1 is transparent, 0.95 to 1 is the rim, and the rest is ticks or
        // disc.
        var texture = Longhaul.Engine.Render.Texture.Generate(256, 256, (u, v) =>
        {
            var p = new Vector2(u - 0.5f, v - 0.5f) * 2;
            var r = p.Length();
            if (r > 1)
            {
                return new Color(0, 0, 0, 0);
            }
            if (r > 0.95f)
            {
                return new Color(0.75f, 0.78f, 0.84f, 1);
            }
            // Angle measured as the needle turns: counter-clockwise from up.
            var angle = MathUtil.Wrap360(MathF.Atan2(-p.X, p.Y) * MathUtil.Rad2Deg);
            foreach (var (a, major) in ticks)
            {
                // The wrapped difference takes the short way round: a pixel at 359 degrees is 2
                // away from a tick at 1, not 358.
                var d = MathF.Abs(MathUtil.Wrap180(angle - a));
                var inner = major ? 0.74f : 0.82f;
                // Angle in radians times radius is the length along the arc, so a tick keeps an
                // even width instead of fanning out towards the rim. Major ticks reach further in,
                // to 0.74 rather than 0.82, and are nearly twice as wide.
                if (r > inner && r < 0.93f && d * MathUtil.Deg2Rad * r < (major ? 0.022f : 0.012f))
                {
                    return major ? Color.White : new Color(0.7f, 0.73f, 0.8f, 1);
                }
            }
            return new Color(0.05f, 0.06f, 0.09f, 0.88f);
        });
        texture.Wrap = Longhaul.Engine.Render.WrapMode.Clamp;
        return texture;
    }

    // A needle from the centre upwards, orange with a dark hub, on transparency.
    private static Longhaul.Engine.Render.Texture NeedlePicture()
    {
        var texture = Longhaul.Engine.Render.Texture.Generate(128, 128, (u, v) =>
        {
            var p = new Vector2(u - 0.5f, v - 0.5f) * 2;
            // The hub is tested first so that it covers the needle's base.
            if (p.Length() < 0.09f)
            {
                return new Color(0.2f, 0.22f, 0.26f, 1);
            }
            // The half width tapers from 0.043 at the centre to about 0.009 at the tip, 0.88 up.
            // Below the centre the height counts as zero, so the short tail keeps the full width.
            var halfWidth = 0.035f * (1 - MathF.Max(0, p.Y) / 0.9f) + 0.008f;
            return p.Y > -0.12f && p.Y < 0.88f && MathF.Abs(p.X) < halfWidth ? new Color(1f, 0.45f, 0.1f, 1) : new Color(0, 0, 0, 0);
        });
        texture.Wrap = Longhaul.Engine.Render.WrapMode.Clamp;
        return texture;
    }

    /// <summary>
    /// Builds the display, then the fuel component, then the three sheets. The component comes
    /// before the sheets because their buttons call its methods; the sheets are assigned to its
    /// fields afterwards.
    /// </summary>
    private static void BuildFuel(Scene scene, SceneObject root, SceneObject controls, GameManager game)
    {
        var runtime = scene.Runtime;
        var box = At(scene, "Fuel", root, TopRight, new Vector2(-16, -84), new Vector2(236, 56));
        Panel(box, Bar, blocksPointers: false);
        var icon = At(scene, "FuelIcon", box, new Vector2(0, 0.5f), new Vector2(8, 0), new Vector2(40, 40));
        var iconImage = Panel(icon, Color.White, blocksPointers: false);
        iconImage.Picture = runtime.Assets.GetOrAdd("UI/FuelPump", FuelPumpPicture);
        iconImage.PreserveAspect = true;

        var text = At(scene, "FuelText", box, new Vector2(0, 0.5f), new Vector2(56, 0), new Vector2(110, 48));
        Label(Rect(scene, "Caption", text, new Vector2(0, 0.6f), Vector2.One, Centre, Vector2.Zero, Vector2.Zero), "FUEL", 13, TextAlignment.MiddleLeft, Muted);
        var value = Rect(scene, "FuelValue", text, Vector2.Zero, new Vector2(1, 0.64f), Centre, Vector2.Zero, Vector2.Zero);
        var fuelTxt = Label(value, "150", 26, TextAlignment.MiddleLeft, Ink, bold: true);
        // The blinker stays on the display that holds the label, so hiding the label does not stop it.
        text.AddComponent(new Blinker { flashing_Label = value });

        // Occupies the same rectangle as the fuel read-out, so the two are meant to replace each
        // other; this one starts hidden.
        var unlimitedIcon = At(scene, "FuelUnlimited", box, new Vector2(0, 0.5f), new Vector2(56, 0), new Vector2(110, 48));
        Label(unlimitedIcon, "UNLIMITED", 18, TextAlignment.MiddleLeft, Accent, bold: true);
        unlimitedIcon.SetActive(false);

        var more = At(scene, "ButtonFuelUnlimited", box, new Vector2(1, 0.5f), new Vector2(-6, 0), new Vector2(62, 44));

        var fuelObject = scene.Create("FuelSystem", root);
        fuelObject.AddComponent(new AudioSource { Clip = runtime.Assets.GetOrAdd("Sound/FuelWarning", () => FuelWarning("Sound/FuelWarning")), Loop = true, Volume = 0.5f });
        var fuel = fuelObject.AddComponent(new FuelSystem
        {
            // The longest trip (city 1 to city 12, about an hour of driving) burns about 130 units; until the
            // autopilot refuels at stations, a full tank carries any trip to its end with room to spare.
            kapasitas = 300,
            PanelKontrol = controls,
            fuelTxt = fuelTxt,
            fuelIcon = iconImage,
            fuelText = text,
            fuelUnlimitedIcon = unlimitedIcon,
            ButtonFuelUnlimited = more,
        });
        // The button's object was needed to fill the component's field, but its action is a method
        // of that component, so the button itself is added only now.
        Button(more, "+", Go, fuel.TombolFuelUnlimited, 26);
        game.fuelSystem = fuel;

        fuel.PanelFuelEmpty = Sheet(scene, root, "PanelFuelEmpty", "Out of fuel", "The tank is empty. Refuel at a fuel station, or take unlimited fuel.", out var emptyBody);
        Button(At(scene, "TombolFuelUnlimited", emptyBody, new Vector2(0.5f, 0), new Vector2(0, 50), new Vector2(300, 60)), "Unlimited fuel", Go, fuel.TombolFuelUnlimited);
        fuel.fuelSisa = Label(At(scene, "FuelSisa", emptyBody, new Vector2(1, 1), new Vector2(-24, -24), new Vector2(90, 40)), "000", 26, TextAlignment.MiddleRight, Accent, bold: true);

        fuel.PanelFuelLimit = Sheet(scene, root, "PanelFuelLimit", "Fuel is running low", "Find a fuel station soon, or take unlimited fuel.", out var limitBody);
        var countdown = Label(At(scene, "Countdown", limitBody, new Vector2(1, 1), new Vector2(-24, -24), new Vector2(60, 40)), "5", 26, TextAlignment.MiddleRight, Accent, bold: true);
        limitBody.AddComponent(new FuelLimit { gameManager = game, countdownTxt = countdown, ShowRewardedInterstitialAd = game.ShowRewardedInterstitialAd });
        // The game and the fuel component hold the same sheet, so hiding it through either one
        // hides it for both.
        game.PanelFuelLimit = fuel.PanelFuelLimit;
        // Acknowledging closes the sheet and leaves the fuel state alone. It plays its own click
        // because no game handler is called.
        Button(At(scene, "TombolFuelLimitOk", limitBody, new Vector2(0.5f, 0), new Vector2(-110, 50), new Vector2(200, 60)), "OK", Neutral, () =>
        {
            Longhaul.Game.SndPlayer.playClick();
            limitBody.SetActive(false);
        });
        // Closes this sheet before passing the request on, so it is not left standing over
        // whatever the handler shows.
        Button(At(scene, "TombolFuelLimitUnlimited", limitBody, new Vector2(0.5f, 0), new Vector2(110, 50), new Vector2(200, 60)), "Unlimited", Go, () =>
        {
            limitBody.SetActive(false);
            fuel.TombolFuelUnlimited();
        });

        fuel.PanelFuelUnlimited = Sheet(scene, root, "PanelFuelUnlimited", "Unlimited fuel", "Watch a short advertisement and drive the rest of this trip without refuelling.", out var offerBody);
        Button(At(scene, "TombolCancelFuelUnlimited", offerBody, new Vector2(0.5f, 0), new Vector2(-130, 50), new Vector2(240, 60)), "Not now", Neutral, fuel.TombolCancelFuelUnlimited);
        // The offer is hidden before the game's handler runs, so the sheet does not remain on
        // screen behind the advertisement.
        Button(At(scene, "TombolUnlimitedBBM", offerBody, new Vector2(0.5f, 0), new Vector2(130, 50), new Vector2(240, 60)), "Watch advert", Go, () =>
        {
            offerBody.SetActive(false);
            game.TombolUnlimitedBBM();
        });
    }

    /// <summary>
    /// The returned object and the out parameter are one and the same, so a caller can store the
    /// sheet in a field and still have a local to add buttons to and to hide.
    /// </summary>
    private static SceneObject Sheet(Scene scene, SceneObject root, string name, string title, string body, out SceneObject panel)
    {
        panel = At(scene, name, root, Centre, Vector2.Zero, new Vector2(620, 250));
        Panel(panel, Card);
        // The anchors span the sheet's full width, so the size is a difference from it: -40 leaves
        // a title 620 - 40 = 580 wide, 20 in from either side.
        Label(Rect(scene, "Title", panel, new Vector2(0, 1), Vector2.One, new Vector2(0.5f, 1), new Vector2(0, -22), new Vector2(-40, 44)),
            title, 30, TextAlignment.MiddleCenter, Accent, bold: true);
        var text = Label(Rect(scene, "Body", panel, new Vector2(0, 1), Vector2.One, new Vector2(0.5f, 1), new Vector2(0, -74), new Vector2(-60, 60)),
            body, 19, TextAlignment.MiddleCenter, Muted);
        text.Wrap = true;
        panel.SetActive(false);
        return panel;
    }

    // Two short high beeps every second, looped while fuel is low.
    private static AudioClip FuelWarning(string name) =>
        AudioClip.Generate(name, 1f, t =>
        {
            // Sounds from 0 to 0.12 s and from 0.2 to 0.32 s. The remaining 0.68 s of silence
            // belongs to the clip and separates the pairs when it loops.
            var on = t < 0.12f || t is >= 0.2f and < 0.32f ? 1f : 0f;
            return 0.45f * on * MathF.Sin(MathF.PI * 2 * 1318.5f * t);
        });

    // A fuel pump drawn in code: body, window, hose and nozzle.
    private static Longhaul.Engine.Render.Texture FuelPumpPicture()
    {
        var texture = Longhaul.Engine.Render.Texture.Generate(64, 64, (u, v) =>
        {
            var body = u is > 0.18f and < 0.62f && v is > 0.1f and < 0.86f;
            var window = u is > 0.26f and < 0.54f && v is > 0.56f and < 0.78f;
            // Two strips form the hose, one running across from the body and one going down; they
            // overlap at the corner so no gap shows.
            var hose = (u is > 0.62f and < 0.8f && v is > 0.62f and < 0.68f) || (u is > 0.74f and < 0.8f && v is > 0.24f and < 0.68f);
            var nozzle = u is > 0.7f and < 0.86f && v is > 0.16f and < 0.26f;
            // The window lies inside the body, so it must be tested first to cut a transparent
            // hole; after the body test it would be painted over.
            if (window)
            {
                return new Color(0, 0, 0, 0);
            }
            return body || hose || nozzle ? Color.White : new Color(0, 0, 0, 0);
        });
        texture.Wrap = Longhaul.Engine.Render.WrapMode.Clamp;
        return texture;
    }
}
