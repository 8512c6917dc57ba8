using Longhaul.Engine;
using Longhaul.Engine.Physics;

namespace Longhaul.Game.Trip;

/// <summary>
/// A detector on the player vehicle for one kind of stop: while the vehicle overlaps a marker of its tag the flag is
/// up and the stop's objects are taken; on leaving only the flag falls.
/// </summary>
public abstract class StopDetector : Component
{
    /// <summary>The marker's tag this detector answers to.</summary>
    protected abstract string MarkerTag { get; }

    /// <summary>The flag: true while the vehicle stands at a stop of this kind.</summary>
    public abstract bool At { get; protected set; }

    protected override void OnTriggerStay(Collider other)
    {
        if (other.Owner.Tag == MarkerTag)
        {
            At = true;
            Take(other.Owner);
        }
    }

    protected override void OnTriggerLeave(Collider other)
    {
        if (other.Owner.Tag == MarkerTag)
        {
            At = false;
        }
    }

    /// <summary>Takes the stop's objects from its marker.</summary>
    protected abstract void Take(SceneObject marker);
}

/// <summary>Fuel stations ("POM").</summary>
public sealed class FuelManager : StopDetector
{
    public SceneObject? Tanda;
    public bool FuelPump;

    protected override string MarkerTag => "POM";

    public override bool At { get => FuelPump; protected set => FuelPump = value; }

    protected override void Take(SceneObject marker) => Tanda = marker;
}

/// <summary>Passenger stops ("Penumpang"): the stop's passenger group and its waiting passengers.</summary>
public sealed class PenumpangManager : StopDetector
{
    public SceneObject? pickupPoint;
    public SceneObject? Parent, Tanda, Barang;
    public bool Penumpang;
    public SceneObject[] daftarPenumpang = [];

    protected override string MarkerTag => "Penumpang";

    public override bool At { get => Penumpang; protected set => Penumpang = value; }

    protected override void Take(SceneObject marker)
    {
        Parent = marker.Transform.Parent?.Owner;
        Tanda = marker;
        Barang = Parent?.GetChild(1);
        var count = Barang?.Transform.ChildCount ?? 0;
        // Rebuilt at every step only when the group changed, so a long wait makes no garbage.
        if (daftarPenumpang.Length != count || (count > 0 && daftarPenumpang[0] != Barang!.GetChild(0)))
        {
            daftarPenumpang = new SceneObject[count];
            for (var i = 0; i < count; i++)
            {
                daftarPenumpang[i] = Barang!.GetChild(i)!;
            }
        }
    }
}

/// <summary>Cargo points ("Pickup"): the site's cargo.</summary>
public sealed class PickupManager : StopDetector
{
    public SceneObject? pickupPoint;
    public SceneObject? Parent, Tanda, Barang;
    public bool Pickup;

    protected override string MarkerTag => "Pickup";

    public override bool At { get => Pickup; protected set => Pickup = value; }

    protected override void Take(SceneObject marker)
    {
        Parent = marker.Transform.Parent?.Owner;
        Tanda = marker;
        Barang = Parent?.GetChild(1);
    }
}

/// <summary>Ferries ("Kapal"): the ferry itself.</summary>
public sealed class KapalManager : StopDetector
{
    public SceneObject? Parent, Tanda, Barang;
    public bool KapalMaju;

    protected override string MarkerTag => "Kapal";

    public override bool At { get => KapalMaju; protected set => KapalMaju = value; }

    protected override void Take(SceneObject marker)
    {
        Parent = marker.Transform.Parent?.Owner;
        Tanda = marker;
        Barang = Parent;
    }
}
