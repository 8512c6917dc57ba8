using System.Numerics;
using Longhaul.Engine;

namespace Longhaul.Game.Trip;

/// <summary>
/// The trip's central component, on the object tagged "GameController" in the driving scene "Play":
/// start-up from the stored route, the per-frame display, tile changes and the way back to the menu.
/// </summary>
public sealed partial class GameManager : Component
{
    /// <summary>The tag of the object that carries this component.</summary>
    public const string ControllerTag = "GameController";

    /// <summary>The fare of this trip.</summary>
    public int TotalGaji;

    /// <summary>The drivable vehicles in garage order: element n is vehicle number n.</summary>
    public Template[] Vehicle = [];

    /// <summary>The player vehicle.</summary>
    public SceneObject? player;

    /// <summary>The on-screen steering wheel panel and the steering buttons panel.</summary>
    public SceneObject? KontrolSetir, KontrolTombol;

    /// <summary>The vehicle's door parts, copied from its door component.</summary>
    public Transform? PintuKiri, PintuDouble1, PintuDouble2, PintuKanan, PintuAtas, PintuBawah;

    /// <summary>Target local rotation of each door part.</summary>
    public Quaternion Rotasi_Pintu_Kiri = Quaternion.Identity,
        Rotasi_Pintu_Double1 = Quaternion.Identity,
        Rotasi_Pintu_Double2 = Quaternion.Identity,
        Rotasi_Pintu_Kanan = Quaternion.Identity,
        Rotasi_Pintu_Atas = Quaternion.Identity,
        Rotasi_Pintu_Bawah = Quaternion.Identity;

    /// <summary>Applied door states: true = closed.</summary>
    public bool kiri = true, kanan = true, atas = true, bawah = true;

    /// <summary>The three traffic set-ups; exactly one is activated at start-up.</summary>
    public SceneObject? TrafficLow, TrafficMedium, TrafficHight;

    /// <summary>Side of the road traffic keeps to: 0 = left, anything else = right.</summary>
    public int lajurTraffic;

    /// <summary>The finish marker; its trigger volume carries the tag "Finish".</summary>
    public Template? finishObject;

    /// <summary>The chosen finish point and spawn point (the scene gives defaults).</summary>
    public SceneObject? finishPoint, Spawnpoint;

    /// <summary>Number of the terrain tile holding the spawn point.</summary>
    public double posisiX;

    /// <summary>The spawn point of each city; the same objects serve as finish points.</summary>
    public SceneObject? Spawn1, Spawn2, Spawn3, Spawn4, Spawn5, Spawn6, Spawn7, Spawn8, Spawn9, Spawn10, Spawn11, Spawn12;

    /// <summary>The spawn point of city 1 … 12, or null.</summary>
    public SceneObject? SpawnOf(int city) => city switch
    {
        1 => Spawn1,
        2 => Spawn2,
        3 => Spawn3,
        4 => Spawn4,
        5 => Spawn5,
        6 => Spawn6,
        7 => Spawn7,
        8 => Spawn8,
        9 => Spawn9,
        10 => Spawn10,
        11 => Spawn11,
        12 => Spawn12,
        _ => null,
    };
}
