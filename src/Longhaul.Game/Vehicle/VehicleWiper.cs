using Longhaul.Engine;

namespace Longhaul.Game.Vehicle;

/// <summary>The two wiper arms and the wiper sound object that the wiper switch animates.</summary>
public sealed class VehicleWiper : Component
{
    /// <summary>Left wiper arm.</summary>
    public SceneObject? WiperKiri;

    /// <summary>Right wiper arm.</summary>
    public SceneObject? WiperKanan;

    /// <summary>The wiper's sound object, shown while the wipers run.</summary>
    public SceneObject? SuaraWiper;

    /// <inheritdoc/>
    protected override void OnCreate() => SuaraWiper?.SetActive(false);

    /// <summary>Takes the parts "wiper-kiri", "wiper-kanan" and "wiper_Suara", each only if it exists.</summary>
    public void Generate()
    {
        WiperKiri = Runtime.Objects.Find("wiper-kiri") ?? WiperKiri;
        WiperKanan = Runtime.Objects.Find("wiper-kanan") ?? WiperKanan;
        SuaraWiper = Runtime.Objects.Find("wiper_Suara") ?? SuaraWiper;
    }
}
