using System.Numerics;
using Longhaul.Engine;

namespace Longhaul.Content.Vehicles;

/// <summary>The paint or material a shape wears; each vehicle maps these to its materials.</summary>
public enum Slot
{
    Paint,
    Trim,
    Roof,
    Glass,

    /// <summary>The windscreen: clearer than the side glass, since the driver looks out through it.</summary>
    Windscreen,
    Dark,
    Chrome,
    Tyre,
    Rim,
    Interior,
    Seat,
    Dash,
    Sign,
    LampOff,
    MirrorGlass,

    /// <summary>Red lens of a tail lamp, unlit.</summary>
    TailLens,

    /// <summary>Amber lens of a turn signal, unlit.</summary>
    SignalLens,
}

/// <summary>The primitive a shape is.</summary>
public enum ShapeKind
{
    Box,

    /// <summary>A cylinder along its local y; size is (diameter, length, diameter).</summary>
    Cylinder,
}

/// <summary>One primitive of a part, placed in the part's own frame.</summary>
public readonly record struct Shape(ShapeKind Kind, Vector3 Center, Vector3 Size, Quaternion Rotation, Slot Slot)
{
    public static Shape Box(Vector3 center, Vector3 size, Slot slot) => new(ShapeKind.Box, center, size, Quaternion.Identity, slot);

    public static Shape Box(Vector3 center, Vector3 size, Quaternion rotation, Slot slot) => new(ShapeKind.Box, center, size, rotation, slot);

    /// <summary>A disc or drum whose axis runs along x (wheels, lamps seen from the side).</summary>
    public static Shape CylinderX(Vector3 center, float radius, float length, Slot slot) =>
        new(ShapeKind.Cylinder, center, new Vector3(radius * 2, length, radius * 2), MathUtil.FromEuler(0, 0, 90), slot);

    /// <summary>A disc or drum whose axis runs along z (tanks, round lamps seen from the front).</summary>
    public static Shape CylinderZ(Vector3 center, float radius, float length, Slot slot) =>
        new(ShapeKind.Cylinder, center, new Vector3(radius * 2, length, radius * 2), MathUtil.FromEuler(90, 0, 0), slot);

    /// <summary>Box from two opposite corners.</summary>
    public static Shape Span(Vector3 a, Vector3 b, Slot slot) => Box((a + b) * 0.5f, Vector3.Abs(b - a), slot);
}

/// <summary>What the game does with a part, beyond drawing it.</summary>
public enum PartRole
{
    Plain,
    Wheel,
    WheelSpin,
    Lamp,
    Light,
}

/// <summary>One named part of a vehicle: an object under the vehicle (or under another part) with its shapes.</summary>
public sealed class PartRecipe
{
    public required string Name { get; init; }

    /// <summary>Name of the parent part; null for a direct child of the vehicle.</summary>
    public string? Parent { get; init; }

    public Vector3 Position { get; init; }

    public Quaternion Rotation { get; init; } = Quaternion.Identity;

    public List<Shape> Shapes { get; } = new();

    public PartRole Role { get; init; }

    /// <summary>For lamps and lights: the colour they glow with.</summary>
    public uint LightColor { get; init; }

    /// <summary>For wheels: whether the wheel steers, and the axle and side it sits on.</summary>
    public bool Steers { get; init; }

    public int Axle { get; init; }

    public bool Left { get; init; }
}

/// <summary>The named parts of one vehicle, derived from its body plan.</summary>
public sealed class VehiclePlan
{
    public required VehicleEntry Entry { get; init; }

    public List<PartRecipe> Parts { get; } = new();

    /// <summary>Driver's eye point in the vehicle's frame.</summary>
    public Vector3 Eye { get; set; }

    /// <summary>Centre and size of the vehicle's collision box.</summary>
    public Vector3 ColliderCenter { get; set; }

    public Vector3 ColliderSize { get; set; }

    /// <summary>Names of the folding or second-door leaves; null where the vehicle has none.</summary>
    public string? Leaf1 { get; set; }

    public string? Leaf2 { get; set; }

    public PartRecipe Add(PartRecipe part)
    {
        Parts.Add(part);
        return part;
    }

    public PartRecipe? Find(string name) => Parts.Find(p => p.Name == name);
}
