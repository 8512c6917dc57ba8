using Longhaul.Engine;

namespace Longhaul.Game.Vehicle;

/// <summary>The door parts of a vehicle that the trip turns open and shut.</summary>
public sealed class VehicleDoors : Component
{
    /// <summary>Left door.</summary>
    public Transform? PintuKiri;

    /// <summary>First folding leaf of the left door (vehicle configuration).</summary>
    public Transform? PintuDouble1;

    /// <summary>Second folding leaf of the left door (vehicle configuration).</summary>
    public Transform? PintuDouble2;

    /// <summary>Right door.</summary>
    public Transform? PintuKanan;

    /// <summary>Top door: the engine cover.</summary>
    public Transform? PintuAtas;

    /// <summary>Bottom door: the luggage hatch.</summary>
    public Transform? PintuBawah;

    /// <summary>Fills the door fields from the named parts of the scene; a missing part falls back to "Dummy".</summary>
    public void Generate()
    {
        PintuKiri = PartOrDummy("Pintu_Kiri");
        PintuKanan = PartOrDummy("Pintu_Kanan");
        PintuAtas = PartOrDummy("Pintu_Mesin");
        PintuBawah = PartOrDummy("Pintu_Bagasi");
    }

    private Transform? PartOrDummy(string name) =>
        (Runtime.Objects.Find(name) ?? Runtime.Objects.Find("Dummy"))?.Transform;
}
