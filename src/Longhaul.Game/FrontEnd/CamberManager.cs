using Longhaul.Engine;
using Longhaul.Engine.UI;
using Longhaul.Game.Vehicle;

namespace Longhaul.Game.FrontEnd;

/// <summary>
/// The camber and air-suspension tab: three sliders that act live on the shown vehicle, and a save button that stores
/// them for that vehicle. Leaving without saving keeps what was stored; the next build of the vehicle shows that.
/// </summary>
public sealed class CamberManager : Component
{
    /// <summary>The menu, whose shown car this tab edits.</summary>
    public MenuManager? menuManager;

    /// <summary>The shown vehicle.</summary>
    public SceneObject? player;

    /// <summary>The vehicle number, taken when the tab opens.</summary>
    public int carID;

    /// <summary>The ride height and the front and rear camber sliders.</summary>
    public Slider? airSusSlider, frontChamberSlider, rearChamberSlider;

    /// <summary>The shown vehicle's parts, taken from its camber component.</summary>
    public SceneObject? AirSus, WheelFL, WheelFR, WheelRL, WheelRR;

    /// <summary>The shown vehicle's camber component.</summary>
    public VehicleCamber? vehicleCamber;

    /// <inheritdoc />
    protected override void OnEnable()
    {
        carID = menuManager?.ID ?? 0;
        player = Runtime.Objects.FindWithTag(MenuManager.PlayerTag);
        vehicleCamber = player?.GetComponent<VehicleCamber>();
        if (vehicleCamber is { } camber)
        {
            (AirSus, WheelFL, WheelFR, WheelRL, WheelRR) = (camber.AirSus, camber.WheelFL, camber.WheelFR, camber.WheelRL, camber.WheelRR);
        }
        var prefs = Runtime.Prefs;
        float a = Finite(prefs.GetFloat(PrefKeys.CamberFL(carID))), b = Finite(prefs.GetFloat(PrefKeys.CamberFR(carID)));
        float c = Finite(prefs.GetFloat(PrefKeys.CamberRL(carID))), d = Finite(prefs.GetFloat(PrefKeys.CamberRR(carID)));
        var e = Finite(prefs.GetFloat(PrefKeys.AirSus(carID)));
        if (airSusSlider is not null)
        {
            airSusSlider.Value = e;
        }
        if (frontChamberSlider is not null)
        {
            frontChamberSlider.Value = a;
        }
        if (rearChamberSlider is not null)
        {
            rearChamberSlider.Value = c;
        }
        vehicleCamber?.Apply(a, b, c, d, e);
    }

    /// <inheritdoc />
    protected override void OnUpdate()
    {
        if (Component.Exists(vehicleCamber))
        {
            var (f, r, h) = Values();
            vehicleCamber!.Apply(f, -f, r, -r, h);
        }
    }

    /// <summary>Stores the sliders for the vehicle: the right-hand wheels lean the other way.</summary>
    public void SaveCamber()
    {
        var (f, r, h) = Values();
        var prefs = Runtime.Prefs;
        prefs.SetFloat(PrefKeys.CamberFL(carID), f);
        prefs.SetFloat(PrefKeys.CamberFR(carID), -f);
        prefs.SetFloat(PrefKeys.CamberRL(carID), r);
        prefs.SetFloat(PrefKeys.CamberRR(carID), -r);
        prefs.SetFloat(PrefKeys.AirSus(carID), h);
        SndPlayer.playClick();
    }

    private (float Front, float Rear, float Height) Values() =>
        (frontChamberSlider?.Value ?? 0, rearChamberSlider?.Value ?? 0, airSusSlider?.Value ?? 0);

    private static float Finite(float value) => float.IsFinite(value) ? value : 0;
}
