using System.Numerics;
using Longhaul.Engine;

namespace Longhaul.Content.Vehicles;

/// <summary>
/// The body kit each vehicle can wear: four variants of front bumper, rear bumper, side skirt, spoiler and rims, each
/// shaped from the vehicle's own measures (a coach's skirt runs between its axles at its floor, a truck's hangs under
/// its cab and box). Variant 0 is the stock look and adds nothing; the others fit over the stock body.
/// </summary>
public static class VehicleKit
{
    /// <summary>Variants per kind, stock included.</summary>
    public const int Variants = 4;

    /// <summary>The part names of the kinds' variants ("FrontBumper2"); rims are named per wheel ("WheelFL_Rim2").</summary>
    public static string PartName(string kind, int variant) => kind + variant;

    /// <summary>The rim variant part on one wheel.</summary>
    public static string RimName(string wheel, int variant) => $"{wheel}_Rim{variant}";

    /// <summary>Adds every variant part of the kit to a vehicle's plan.</summary>
    public static void Add(VehiclePlan plan)
    {
        var e = plan.Entry;
        var b = e.Body;
        var bus = e.Kind is VehicleKind.CityBus or VehicleKind.Coach or VehicleKind.DoubleDecker;
        float hw = b.Width / 2, hl = b.Length / 2, h = b.Height, r = b.WheelRadius;
        // The bumper line: a bus's skirt bottom, a truck's frame under the cab.
        var low = bus ? (e.Kind == VehicleKind.Coach ? 0.45f : 0.3f) : r - 0.15f;
        var roof = bus ? h : MathF.Min(h, 3.15f);
        var cabFront = hl;
        var cabRoofFront = bus ? h - 0.3f : roof - 0.2f;

        FrontBumpers(plan, hw, cabFront, low);
        RearBumpers(plan, hw, hl, low);
        SideSkirts(plan, b, hw, bus ? low : r - 0.05f, bus);
        Spoilers(plan, hw, hl, roof, cabRoofFront, bus, h);
        Rims(plan, b);
    }

    private static PartRecipe Part(VehiclePlan plan, string kind, int variant) => plan.Add(new PartRecipe { Name = PartName(kind, variant) });

    private static void FrontBumpers(VehiclePlan plan, float hw, float z, float low)
    {
        const string kind = "FrontBumper";
        Part(plan, kind, 0);
        // Sport: a deeper bumper in the body colour with a bright lip under it.
        var sport = Part(plan, kind, 1).Shapes;
        sport.Add(Shape.Span(new(-hw + 0.02f, low - 0.1f, z + 0.06f), new(hw - 0.02f, low + 0.36f, z + 0.2f), Slot.Paint));
        sport.Add(Shape.Span(new(-hw + 0.1f, low - 0.14f, z + 0.08f), new(hw - 0.1f, low - 0.1f, z + 0.24f), Slot.Chrome));
        sport.Add(Shape.Span(new(-hw * 0.55f, low + 0.08f, z + 0.2f), new(hw * 0.55f, low + 0.2f, z + 0.21f), Slot.Dark));
        // Bull bar: chrome tubes standing before the grille.
        var bar = Part(plan, kind, 2).Shapes;
        foreach (var x in new[] { -0.62f, -0.22f, 0.22f, 0.62f })
        {
            bar.Add(Shape.Box(new(x * hw, low + 0.45f, z + 0.28f), new(0.07f, 0.9f, 0.07f), Slot.Chrome));
        }
        bar.Add(Shape.CylinderX(new(0, low + 0.3f, z + 0.28f), 0.04f, hw * 1.5f, Slot.Chrome));
        bar.Add(Shape.CylinderX(new(0, low + 0.88f, z + 0.28f), 0.04f, hw * 1.3f, Slot.Chrome));
        bar.Add(Shape.Span(new(-hw * 0.7f, low - 0.02f, z + 0.05f), new(hw * 0.7f, low + 0.06f, z + 0.3f), Slot.Dark));
        // Splitter: a low dark lip reaching forward, with two round driving lamps.
        var splitter = Part(plan, kind, 3).Shapes;
        splitter.Add(Shape.Span(new(-hw, low - 0.12f, z), new(hw, low - 0.06f, z + 0.34f), Slot.Dark));
        splitter.Add(Shape.Span(new(-hw + 0.05f, low - 0.06f, z + 0.04f), new(hw - 0.05f, low + 0.3f, z + 0.14f), Slot.Trim));
        foreach (var x in new[] { -0.72f, 0.72f })
        {
            splitter.Add(Shape.CylinderZ(new(x * hw, low + 0.12f, z + 0.15f), 0.09f, 0.05f, Slot.LampOff));
        }
    }

    private static void RearBumpers(VehiclePlan plan, float hw, float hl, float low)
    {
        const string kind = "RearBumper";
        var z = -hl;
        Part(plan, kind, 0);
        // Step bumper: body colour with a chrome tread on top.
        var step = Part(plan, kind, 1).Shapes;
        step.Add(Shape.Span(new(-hw + 0.02f, low - 0.08f, z - 0.22f), new(hw - 0.02f, low + 0.3f, z - 0.06f), Slot.Paint));
        step.Add(Shape.Span(new(-hw + 0.15f, low + 0.3f, z - 0.24f), new(hw - 0.15f, low + 0.33f, z - 0.04f), Slot.Chrome));
        // Diffuser: a dark plate with fins under the back.
        var diffuser = Part(plan, kind, 2).Shapes;
        diffuser.Add(Shape.Span(new(-hw + 0.05f, low - 0.12f, z - 0.12f), new(hw - 0.05f, low - 0.06f, z + 0.4f), Slot.Dark));
        for (var i = 0; i < 5; i++)
        {
            var x = (-0.6f + i * 0.3f) * hw;
            diffuser.Add(Shape.Span(new(x - 0.015f, low - 0.3f, z - 0.14f), new(x + 0.015f, low - 0.06f, z + 0.3f), Slot.Dark));
        }
        // Tow bar: a chrome beam with a hitch in the middle.
        var tow = Part(plan, kind, 3).Shapes;
        tow.Add(Shape.Span(new(-hw * 0.8f, low - 0.05f, z - 0.12f), new(hw * 0.8f, low + 0.08f, z - 0.02f), Slot.Chrome));
        tow.Add(Shape.Span(new(-0.06f, low - 0.04f, z - 0.42f), new(0.06f, low + 0.06f, z - 0.1f), Slot.Dark));
        tow.Add(Shape.CylinderX(new(0, low + 0.1f, z - 0.4f), 0.06f, 0.12f, Slot.Chrome));
    }

    private static void SideSkirts(VehiclePlan plan, BodyPlan b, float hw, float low, bool bus)
    {
        const string kind = "SideSkirt";
        var r = b.WheelRadius;
        // Between the first axle and the axle behind it, clear of the tyres.
        var from = b.Axles[0] - r - 0.2f;
        var to = b.Axles[b.SteeredAxles < b.Axles.Length ? b.SteeredAxles : 1] + r + 0.2f;
        Part(plan, kind, 0);
        if (from - to < 0.6f)
        {
            for (var v = 1; v < Variants; v++)
            {
                Part(plan, kind, v);
            }
            return;
        }
        var height = bus ? 0.32f : 0.4f;
        var panel = Part(plan, kind, 1).Shapes;
        var chrome = Part(plan, kind, 2).Shapes;
        var aero = Part(plan, kind, 3).Shapes;
        foreach (var side in new[] { -1f, 1f })
        {
            float outer = side * (hw + 0.035f), inner = side * (hw - 0.01f);
            var x0 = MathF.Min(outer, inner);
            var x1 = MathF.Max(outer, inner);
            panel.Add(Shape.Span(new(x0, low - 0.06f, to), new(x1, low + height, from), Slot.Paint));
            chrome.Add(Shape.Span(new(x0, low - 0.04f, to), new(x1, low + height * 0.7f, from), Slot.Dark));
            chrome.Add(Shape.Span(new(x0 - side * 0.005f, low + height * 0.45f, to), new(x1 + side * 0.005f, low + height * 0.6f, from), Slot.Chrome));
            aero.Add(Shape.Span(new(x0, low - 0.18f, to - 0.1f), new(x1, low + height + 0.1f, from + 0.1f), Slot.Dark));
            aero.Add(Shape.Span(new(x0 - side * 0.005f, low + height - 0.02f, to - 0.1f), new(x1 + side * 0.005f, low + height + 0.06f, from + 0.1f), Slot.Trim));
        }
    }

    private static void Spoilers(VehiclePlan plan, float hw, float hl, float roof, float front, bool bus, float h)
    {
        const string kind = "Spoiler";
        Part(plan, kind, 0);
        // Sun visor over the windscreen.
        var visor = Part(plan, kind, 1).Shapes;
        visor.Add(Shape.Box(new(0, front + 0.06f, hl + 0.16f), new(hw * 2 - 0.1f, 0.05f, 0.42f), MathUtil.FromEuler(-8, 0, 0), Slot.Paint));
        visor.Add(Shape.Span(new(-hw + 0.05f, front - 0.02f, hl - 0.02f), new(hw - 0.05f, front + 0.04f, hl + 0.02f), Slot.Dark));
        // A wing at the back of the roof on two posts (on a truck, at the back of its box).
        var wing = Part(plan, kind, 2).Shapes;
        var top = bus ? roof : h;
        var wz = -hl + 0.5f;
        foreach (var x in new[] { -0.6f, 0.6f })
        {
            wing.Add(Shape.Span(new(x * hw - 0.03f, top, wz - 0.1f), new(x * hw + 0.03f, top + 0.22f, wz + 0.1f), Slot.Dark));
        }
        wing.Add(Shape.Box(new(0, top + 0.24f, wz), new(hw * 2 - 0.2f, 0.05f, 0.5f), MathUtil.FromEuler(-6, 0, 0), Slot.Paint));
        // A light bar across the front of the roof.
        var lights = Part(plan, kind, 3).Shapes;
        var barY = roof + 0.06f;
        var barZ = hl - 0.35f;
        lights.Add(Shape.Span(new(-hw + 0.2f, barY - 0.06f, barZ - 0.06f), new(hw - 0.2f, barY + 0.1f, barZ + 0.08f), Slot.Chrome));
        for (var i = 0; i < 6; i++)
        {
            var x = (-0.62f + i * 0.248f) * hw;
            lights.Add(Shape.CylinderZ(new(x, barY + 0.02f, barZ + 0.09f), 0.06f, 0.03f, Slot.LampOff));
        }
    }

    private static void Rims(VehiclePlan plan, BodyPlan b)
    {
        var r = b.WheelRadius;
        for (var axle = 0; axle < b.Axles.Length; axle++)
        {
            var width = VehiclePlanner.WheelWidth(b, axle);
            foreach (var left in new[] { true, false })
            {
                var side = left ? -1f : 1f;
                var wheel = VehiclePlanner.WheelName(axle, b.Axles.Length, left);
                var face = side * (width / 2 + 0.02f);
                plan.Add(new PartRecipe { Name = RimName(wheel, 0), Parent = wheel + "_Putar" });
                // Full disc with a dark hub.
                var disc = plan.Add(new PartRecipe { Name = RimName(wheel, 1), Parent = wheel + "_Putar" }).Shapes;
                disc.Add(Shape.CylinderX(new(face, 0, 0), r * 0.64f, 0.02f, Slot.Rim));
                disc.Add(Shape.CylinderX(new(face + side * 0.015f, 0, 0), r * 0.16f, 0.02f, Slot.Dark));
                // Five broad spokes over a dark wheel.
                var spokes = plan.Add(new PartRecipe { Name = RimName(wheel, 2), Parent = wheel + "_Putar" }).Shapes;
                spokes.Add(Shape.CylinderX(new(face, 0, 0), r * 0.64f, 0.015f, Slot.Dark));
                for (var k = 0; k < 5; k++)
                {
                    var a = k * MathF.Tau / 5;
                    var mid = new Vector3(face + side * 0.012f, MathF.Sin(a) * r * 0.32f, MathF.Cos(a) * r * 0.32f);
                    spokes.Add(Shape.Box(mid, new(0.02f, r * 0.12f, r * 0.56f), MathUtil.FromEuler(a * MathUtil.Rad2Deg, 0, 0), Slot.Rim));
                }
                spokes.Add(Shape.CylinderX(new(face + side * 0.012f, 0, 0), r * 0.14f, 0.02f, Slot.Rim));
                // Deep dish: a bright lip round a dark centre.
                var dish = plan.Add(new PartRecipe { Name = RimName(wheel, 3), Parent = wheel + "_Putar" }).Shapes;
                dish.Add(Shape.CylinderX(new(face, 0, 0), r * 0.66f, 0.02f, Slot.Rim));
                dish.Add(Shape.CylinderX(new(face + side * 0.012f, 0, 0), r * 0.48f, 0.02f, Slot.Dark));
                dish.Add(Shape.CylinderX(new(face + side * 0.02f, 0, 0), r * 0.12f, 0.02f, Slot.Chrome));
            }
        }
    }
}
