using System.Collections;
using Longhaul.Engine;
using Longhaul.Engine.Render;
using Longhaul.Engine.UI;
using Longhaul.Game.Vehicle;

namespace Longhaul.Game.Trip;

public sealed partial class GameManager
{
    /// <summary>The vehicle's lamp set, taken from the player vehicle before the first frame.</summary>
    public VehicleLamp? vehicleLamp;

    /// <summary>The fuel display and consumption of the driving screen (scene).</summary>
    public FuelSystem? fuelSystem;

    /// <summary>Indicator icons: left signal (see start-up), right signal, main lamps, high beam.</summary>
    public Image? IndRetingKanan, IndLampu, IndLampuJauh;

    /// <summary>High-beam light, front light, rear light and the turn-signal light group, copied from the lamp set.</summary>
    public SceneObject? LampuJauh, LampuNyalaDepan, LampuNyalaBelakang, Reting;

    /// <summary>The lamp surfaces the switches change.</summary>
    public MeshRenderer? LampuDepan, LampuBelakang, LampuRetingKiri, LampuRetingKanan, LampuBelakangG, LampuRetingKiriG, LampuRetingKananG, StroboLamp, StroboList;

    /// <summary>The lamp materials: off, amber, white, red, strobe off, strobe on.</summary>
    public Material? LampuMati, LampuKuning, LampuPutih, LampuMerah, LampuStroboOff, LampuStroboOn;

    /// <summary>Main lamps, hazard, left signal, right signal and strobe are on.</summary>
    public bool isShowing, isHazard, isKiri, isKanan, isStrobo;

    /// <summary>The wiper arms' animators; an enabled animator sweeps its arm.</summary>
    public Animator? animWiperKiri, animWiperKanan;

    /// <summary>The wipers run.</summary>
    public bool isWiper;

    /// <summary>The main lamps are on; kept from one trip to the next within a run.</summary>
    public static bool LampuOn;

    private readonly HashSet<string> missingWarned = new(StringComparer.Ordinal);

    /// <summary>Copies the lamp set and the wiper animators from the player vehicle (start-up, before the first frame).</summary>
    private void TakeCabReferences()
    {
        if (WiperKiri is not null || WiperKanan is not null)
        {
            animWiperKiri = WiperKiri?.GetComponent<Animator>();
            animWiperKanan = WiperKanan?.GetComponent<Animator>();
        }
        vehicleLamp = player?.GetComponent<VehicleLamp>();
        if (vehicleLamp is not { } lamp)
        {
            return;
        }
        LampuJauh = lamp.LampuJauh;
        LampuNyalaDepan = lamp.LampuNyalaDepan;
        LampuNyalaBelakang = lamp.LampuNyalaBelakang;
        LampuDepan = lamp.LampuDepan;
        LampuBelakang = lamp.LampuBelakang;
        LampuRetingKiri = lamp.LampuRetingKiri;
        LampuRetingKanan = lamp.LampuRetingKanan;
        LampuBelakangG = lamp.LampuBelakangG;
        LampuRetingKiriG = lamp.LampuRetingKiriG;
        LampuRetingKananG = lamp.LampuRetingKananG;
        StroboLamp = lamp.StroboLamp;
        StroboList = lamp.StroboList;
        LampuMati = lamp.LampuMati;
        LampuKuning = lamp.LampuKuning;
        LampuPutih = lamp.LampuPutih;
        LampuMerah = lamp.LampuMerah;
        LampuStroboOff = lamp.LampuStroboOff;
        LampuStroboOn = lamp.LampuStroboOn;
        Reting = lamp.Reting;
    }

    // A trip that starts in the dark starts with its lamps on, as a driver sets off at night. It waits one frame for
    // the day's clock to have set the sun.
    private IEnumerator LampsForTheHour()
    {
        yield return null;
        if (!isShowing && Ambience.NightLamps.Wanted(Runtime))
        {
            TombolLampuUtama();
        }
    }

    /// <summary>Main lamps on or off.</summary>
    public void TombolLampuUtama()
    {
        isShowing = !isShowing;
        Show(LampuNyalaDepan, isShowing, "LampuDepan");
        Show(LampuNyalaBelakang, isShowing, "LampuBelakang");
        if (isShowing)
        {
            Wear(LampuDepan, LampuPutih, "Lampu_Depan");
            Wear(LampuBelakang, LampuMerah, "Lampu_Belakang");
            Wear(LampuBelakangG, LampuMerah, null);
            LampuOn = true;
            Tint(IndLampu, activeColor);
        }
        else
        {
            Wear(LampuDepan, LampuMati, "Lampu_Depan");
            Wear(LampuBelakang, LampuMati, "Lampu_Belakang");
            Wear(LampuBelakangG, LampuMati, null);
            LampuOn = false;
            Tint(IndLampu, originalColor);
        }
        foreach (var toggle in Runtime.Objects.FindAll<ColorToggle>())
        {
            toggle.SetIndex(isShowing ? 1 : 0);
        }
        SndPlayer.playBeep();
    }

    /// <summary>High beam pressed.</summary>
    public void TombolLampuJauh()
    {
        Wear(LampuDepan, LampuPutih, "Lampu_Depan");
        Show(LampuJauh, true, "LampuJauh");
        Tint(IndLampuJauh, activeColor);
        SndPlayer.playClick();
    }

    /// <summary>High beam released: the headlamp goes back to what the main lamps say.</summary>
    public void TombolLampuJauhMati()
    {
        Show(LampuJauh, false, "LampuJauh");
        Tint(IndLampuJauh, originalColor);
        Wear(LampuDepan, LampuOn ? LampuPutih : LampuMati, "Lampu_Depan");
    }

    /// <summary>Brake pedal pressed: the tail lamps light up and the brake sound starts.</summary>
    public void TombolLampuRem()
    {
        Show(LampuNyalaBelakang, true, "LampuBelakang");
        Wear(LampuBelakang, LampuMerah, "Lampu_Belakang");
        Wear(LampuBelakangG, LampuMerah, null);
        vehicleAudio?.BrakeDown();
    }

    /// <summary>Brake pedal released: the tail lamps go back to what the main lamps say; the brake sound ends with a release.</summary>
    public void TombolLampuRemMati()
    {
        Show(LampuNyalaBelakang, LampuOn, "LampuBelakang");
        var tail = LampuOn ? LampuMerah : LampuMati;
        Wear(LampuBelakang, tail, "Lampu_Belakang");
        Wear(LampuBelakangG, tail, null);
        vehicleAudio?.DoBrake();
        vehicleAudio?.BrakeUp();
    }

    /// <summary>Reverse lamp on.</summary>
    public void TombolLampuMundur() => Wear(LampuBelakang, LampuPutih, "Lampu_Belakang");

    /// <summary>Reverse lamp off.</summary>
    public void TombolLampuMundurMati() => Wear(LampuBelakang, LampuOn ? LampuMerah : LampuMati, "Lampu_Belakang");

    /// <summary>Left turn signal on or off; switching it on ends the right signal and the hazard lights.</summary>
    public void TombolLampuKiri()
    {
        Wear(LampuRetingKanan, LampuMati, "Lampu_Reting_Kanan");
        Wear(LampuRetingKananG, LampuMati, null);
        isKiri = !isKiri;
        if (!isKiri)
        {
            Wear(LampuRetingKiri, LampuMati, "Lampu_Reting_Kiri");
            Wear(LampuRetingKiriG, LampuMati, null);
            Show(Reting, false, "Reting");
        }
        else
        {
            Wear(LampuRetingKiri, LampuKuning, "Lampu_Reting_Kiri");
            Wear(LampuRetingKiriG, LampuKuning, null);
            Show(Reting, true, "Reting");
            StartSequence(BlinkKiri());
            isKanan = false;
            isHazard = false;
        }
        SndPlayer.playClick();
    }

    /// <summary>Right turn signal on or off; switching it on ends the left signal and the hazard lights.</summary>
    public void TombolLampuKanan()
    {
        Wear(LampuRetingKiri, LampuMati, "Lampu_Reting_Kiri");
        Wear(LampuRetingKiriG, LampuMati, null);
        isKanan = !isKanan;
        if (!isKanan)
        {
            Wear(LampuRetingKanan, LampuMati, "Lampu_Reting_Kanan");
            Wear(LampuRetingKananG, LampuMati, null);
            Show(Reting, false, "Reting");
        }
        else
        {
            Wear(LampuRetingKanan, LampuKuning, "Lampu_Reting_Kanan");
            Wear(LampuRetingKananG, LampuKuning, null);
            Show(Reting, true, "Reting");
            StartSequence(BlinkKanan());
            isHazard = false;
            isKiri = false;
        }
        SndPlayer.playClick();
    }

    /// <summary>Hazard lights on or off; switching them on ends both signals.</summary>
    public void TombolLampuHazard()
    {
        isHazard = !isHazard;
        var surface = isHazard ? LampuKuning : LampuMati;
        Show(Reting, isHazard, "Reting");
        Wear(LampuRetingKiri, surface, "Lampu_Reting_Kiri");
        Wear(LampuRetingKanan, surface, "Lampu_Reting_Kanan");
        Wear(LampuRetingKiriG, surface, null);
        Wear(LampuRetingKananG, surface, null);
        if (isHazard)
        {
            StartSequence(BlinkHazard());
            isKiri = false;
            isKanan = false;
        }
        SndPlayer.playClick();
    }

    /// <summary>Blinks the left signal icon while the left signal is on.</summary>
    public IEnumerator BlinkKiri() => Blink(() => isKiri, IndRetingKiri, null);

    /// <summary>Blinks the right signal icon while the right signal is on.</summary>
    public IEnumerator BlinkKanan() => Blink(() => isKanan, IndRetingKanan, null);

    /// <summary>Blinks both signal icons while the hazard lights are on.</summary>
    public IEnumerator BlinkHazard() => Blink(() => isHazard, IndRetingKiri, IndRetingKanan);

    /// <summary>Strobe on or off.</summary>
    public void TombolLampuStrobo()
    {
        isStrobo = !isStrobo;
        var material = isStrobo ? LampuStroboOn : LampuStroboOff;
        Wear(StroboLamp, material, "StroboLamp");
        Wear(StroboList, material, "StroboList");
    }

    /// <summary>Wipers on or off.</summary>
    public void TombolWiper()
    {
        isWiper = !isWiper;
        if (vehicleWiper is not null)
        {
            SetAnimator(animWiperKiri, isWiper);
            SetAnimator(animWiperKanan, isWiper);
            SuaraWiper?.SetActive(isWiper);
        }
        else
        {
            WarnMissing("wiper");
        }
        SndPlayer.playClick();
    }

    /// <summary>Left door open or close.</summary>
    public void BukaPintuKiri() => Door(ref rotateKiri, PintuKiri, "left door");

    /// <summary>Right door open or close.</summary>
    public void BukaPintuKanan() => Door(ref rotateKanan, PintuKanan, "right door");

    /// <summary>Top door (engine cover) open or close.</summary>
    public void BukaPintuAtas() => Door(ref rotateAtas, PintuAtas, "engine cover");

    /// <summary>Bottom door (luggage hatch) open or close.</summary>
    public void BukaPintuBawah() => Door(ref rotateBawah, PintuBawah, "luggage hatch");

    /// <summary>Horn.</summary>
    public void TombolHorn() => vehicleAudio?.DoHorn();

    /// <summary>Horn released: a horn held down sounds until here.</summary>
    public void TombolHornMati() => vehicleAudio?.HornUp();

    /// <summary>Special horn.</summary>
    public void TombolSpecialHorn() => vehicleAudio?.DoSpecial();

    private void Door(ref bool request, Transform? part, string what)
    {
        request = !request;
        if (part is null || part.Owner.Name == "Dummy")
        {
            WarnMissing(what);
        }
        else
        {
            vehicleAudio?.DoDoor();
        }
        SndPlayer.playClick();
    }

    // One blink cycle lasts 0.4 s; the sequence ends with its icons in their own colour.
    private IEnumerator Blink(Func<bool> on, Image? first, Image? second)
    {
        var half = Wait.Seconds(0.2f);
        while (on())
        {
            Tint(first, yellowColor);
            Tint(second, yellowColor);
            vehicleAudio?.DoRelay(true);
            yield return half;
            Tint(first, originalColor);
            Tint(second, originalColor);
            vehicleAudio?.DoRelay(false);
            yield return half;
        }
    }

    private void Wear(MeshRenderer? surface, Material? material, string? part)
    {
        if (surface is null || surface.Owner.Name == "Dummy")
        {
            // The "G" set is optional on every vehicle; only the main parts are worth a warning.
            if (part is not null)
            {
                WarnMissing(part);
            }
            return;
        }
        if (material is not null)
        {
            surface.SharedMaterial = material;
        }
    }

    private void Show(SceneObject? light, bool on, string part)
    {
        if (light is null)
        {
            WarnMissing(part);
            return;
        }
        if (light.ActiveSelf != on)
        {
            light.SetActive(on);
        }
    }

    private void WarnMissing(string part)
    {
        if (missingWarned.Add(part))
        {
            Runtime.Log.Warning($"The vehicle '{player?.Name ?? "none"}' has no {part}; its switch does nothing.");
        }
    }

    private static void Tint(Image? icon, Color color)
    {
        if (icon is not null)
        {
            icon.Color = color;
        }
    }

    private static void SetAnimator(Animator? animator, bool on)
    {
        if (animator is not null)
        {
            animator.Enabled = on;
        }
    }
}
