using Longhaul.Engine;

namespace Longhaul.Game.Vehicle;

/// <summary>
/// The variants of one kind of body part on a vehicle (index = variant number); fits the stored variant when the
/// vehicle is created, in the garage and in the trip. Variant objects may be missing: such an index shows none.
/// </summary>
public abstract class BodyKitHolder : Component
{
    /// <summary>The vehicle's view settings, taken before the first frame.</summary>
    public VehicleView? vehicleView;

    /// <summary>The vehicle number, taken from <see cref="vehicleView"/>.</summary>
    public int carID;

    /// <summary>The kind word of the part ("FrontBumper", "RearBumper", "SideSkirt", "Rims", "Spoiler").</summary>
    public abstract string Kind { get; }

    /// <summary>How many variants there are.</summary>
    public abstract int Count { get; }

    /// <summary>Whether variant <paramref name="id"/> has anything to show.</summary>
    protected abstract bool Has(int id);

    /// <summary>Shows or hides the objects of variant <paramref name="id"/>.</summary>
    protected abstract void Show(int id, bool visible);

    /// <summary>The variant shown now, or −1 when none is.</summary>
    public int Shown { get; private set; } = -1;

    /// <inheritdoc />
    protected override void OnCreate()
    {
        // Fitted on creation rather than at the first frame, so the garage's first picture and the trip's first frame
        // already show the stored part.
        vehicleView = GetComponent<VehicleView>();
        carID = vehicleView?.carID ?? carID;
        var stored = Runtime.Prefs.GetInt(PrefKeys.BodyKitFitted(carID, Kind));
        if (stored < 0 || stored >= Count)
        {
            Runtime.Log.Warning($"Vehicle {carID} has {Kind} {stored} stored, which it does not have; it wears its stock part.");
            stored = 0;
        }
        Set(stored, true);
    }

    /// <summary>Hides every variant, then shows variant <paramref name="id"/> when it exists and <paramref name="state"/> is true.</summary>
    public void Set(int id, bool state)
    {
        for (var i = 0; i < Count; i++)
        {
            Show(i, false);
        }
        Shown = -1;
        if (id >= 0 && id < Count && Has(id))
        {
            Show(id, state);
            Shown = state ? id : -1;
        }
    }
}

/// <summary>A holder whose variants are one object each.</summary>
public abstract class SinglePartHolder : BodyKitHolder
{
    /// <summary>The variant objects, by number.</summary>
    protected abstract SceneObject?[] Variants { get; }

    /// <inheritdoc />
    public override int Count => Variants.Length;

    /// <inheritdoc />
    protected override bool Has(int id) => Variants[id] is not null;

    /// <inheritdoc />
    protected override void Show(int id, bool visible) => Variants[id]?.SetActive(visible);
}

/// <summary>The front bumpers of a vehicle.</summary>
public sealed class T_FrontBumper : SinglePartHolder
{
    /// <summary>The variants, by number.</summary>
    public SceneObject?[] FrontBumpers = [];

    /// <inheritdoc />
    public override string Kind => PrefKeys.FrontBumper;

    /// <inheritdoc />
    protected override SceneObject?[] Variants => FrontBumpers;

    /// <summary>Shows one variant (or none).</summary>
    public void SetFrontBumper(int id, bool state) => Set(id, state);
}

/// <summary>The rear bumpers of a vehicle.</summary>
public sealed class T_RearBumper : SinglePartHolder
{
    /// <summary>The variants, by number.</summary>
    public SceneObject?[] RearBumpers = [];

    /// <inheritdoc />
    public override string Kind => PrefKeys.RearBumper;

    /// <inheritdoc />
    protected override SceneObject?[] Variants => RearBumpers;

    /// <summary>Shows one variant (or none).</summary>
    public void SetRearBumper(int id, bool state) => Set(id, state);
}

/// <summary>The side skirts of a vehicle.</summary>
public sealed class T_SideSkirt : SinglePartHolder
{
    /// <summary>The variants, by number.</summary>
    public SceneObject?[] SideSkirts = [];

    /// <inheritdoc />
    public override string Kind => PrefKeys.SideSkirt;

    /// <inheritdoc />
    protected override SceneObject?[] Variants => SideSkirts;

    /// <summary>Shows one variant (or none).</summary>
    public void SetSideSkirt(int id, bool state) => Set(id, state);
}

/// <summary>The rims of a vehicle: variant k is one rim object on every wheel.</summary>
public sealed class T_Rims : BodyKitHolder
{
    /// <summary>The rim objects of each variant, one per wheel.</summary>
    public SceneObject?[][] RimSets = [];

    /// <inheritdoc />
    public override string Kind => PrefKeys.Rims;

    /// <inheritdoc />
    public override int Count => RimSets.Length;

    /// <inheritdoc />
    protected override bool Has(int id) => RimSets[id].Any(r => r is not null);

    /// <inheritdoc />
    protected override void Show(int id, bool visible)
    {
        foreach (var rim in RimSets[id])
        {
            rim?.SetActive(visible);
        }
    }
}

/// <summary>The spoilers of a vehicle.</summary>
public sealed class T_Spoiler : SinglePartHolder
{
    /// <summary>The variants, by number.</summary>
    public SceneObject?[] Spoilers = [];

    /// <inheritdoc />
    public override string Kind => PrefKeys.Spoiler;

    /// <inheritdoc />
    protected override SceneObject?[] Variants => Spoilers;
}
