/*
 * Builds the geometry of a vehicle as a list of named parts, each holding coloured shapes, a
 * position and sometimes a rotation, role or parent. Plan runs the steps in order: a bus or truck
 * body, then the wheels, then VehicleKit, then the folding of fixed parts into "Body", and last
 * the collision box. The body builders work out the main heights and edges once and hand them to
 * the shared helpers for lamps, cab, wipers and wheel arches, so those agree with the panels
 * around them. The plan object is the one thing the steps share. Part names are a contract with
 * code that looks them up later, such as VehicleLamps, so renaming one here breaks the lookup
 * there.
 */
using System.Numerics;
using Longhaul.Engine;

namespace Longhaul.Content.Vehicles;

/// <summary>
/// Turns a body plan into named parts. The vehicle stands at the origin on the ground facing +z; the
/// driver sits on the right (+x) and the passenger doors open on the kerb side, the left (−x).
/// Shells are built from thin panels so the cab reads from the inside as well as from the outside.
/// </summary>
public static class VehiclePlanner
{
    private const float T = 0.06f; // panel thickness

    /// <summary>The part of a bus that carries the letters of its destination sign.</summary>
    public const string DestinationDisplayName = "DestinationDisplay";

    /// <summary>
    /// Turns one catalogue entry into a complete plan. The three bus kinds go through Bus and every
    /// other kind through Truck. Both add a "Body" part, which the folding step needs.
    /// </summary>
    public static VehiclePlan Plan(VehicleEntry entry)
    {
        var plan = new VehiclePlan { Entry = entry };
        // An empty part, but a required one: VehicleLamps indexes the objects by "Dummy" directly
        // and would throw without it. Its renderer stands in for the lamp surfaces that a vehicle
        // lacks.
        plan.Add(new PartRecipe { Name = "Dummy" });
        if (entry.Kind is VehicleKind.CityBus or VehicleKind.Coach or VehicleKind.DoubleDecker)
        {
            Bus(plan);
        }
        else
        {
            Truck(plan);
        }
        Wheels(plan);
        VehicleKit.Add(plan);
        // Folding has to come after the steps that fill the parts: it copies the shapes a part has
        // at this moment and then removes the part. A later Find for one of those names returns
        // nothing, and shapes added afterwards to a removed part would be lost.
        FoldFixedParts(plan);
        var b = entry.Body;
        // The collision box starts above the ground by 0.6 of the wheel radius, leaving the wheels
        // to carry the vehicle, and ends at the body's full height. With a radius of 0.5 and a
        // height of 3.0, clearance is 0.3, the centre is at y 1.65 and the size is 2.7, so the box
        // covers 0.3 to 3.0.
        var clearance = b.WheelRadius * 0.6f;
        plan.ColliderCenter = new Vector3(0, (clearance + b.Height) * 0.5f, 0);
        plan.ColliderSize = new Vector3(b.Width, b.Height - clearance, b.Length);
        return plan;
    }

    // ---- buses -------------------------------------------------------------------------------------

    private static void Bus(VehiclePlan plan)
    {
        var e = plan.Entry;
        var b = e.Body;
        float w = b.Width, hw = w / 2, l = b.Length, hl = l / 2, h = b.Height;
        var coach = e.Kind == VehicleKind.Coach;
        var dd = e.Kind == VehicleKind.DoubleDecker;
        // These heights above the ground drive the rest of the body. A coach has a high floor with
        // luggage space under it, so its floor, lower edge and window sill are all raised; the
        // other buses share the low set. The roof slab fills the last 0.28 above top.
        var floor = coach ? 1.05f : 0.4f;
        var bottom = coach ? 0.45f : 0.3f;
        var sill = coach ? 1.75f : 1.2f;
        var top = h - 0.28f;

        // Door openings on the kerb side: the front door ahead of the front axle, a middle door behind it.
        var doorW = coach ? 0.95f : 1.2f;
        // Openings are kept as z values with Front the larger one, since the vehicle faces +z. On
        // a 12 m city bus hl is 6, so the front door runs from 5.7 back to 4.5. Two or more kerb
        // doors in the plan give exactly one middle door, 1.2 long; fewer give null, which the
        // code below reads as no opening.
        var frontDoor = (Front: hl - 0.3f, Rear: hl - 0.3f - doorW);
        (float Front, float Rear)? midDoor = b.KerbDoors >= 2 ? (b.Axles[0] - 1.6f, b.Axles[0] - 1.6f - 1.2f) : null;
        // On a double decker the doors end at 2.15, the underside of the painted belt between the
        // decks drawn further down. The two values must move together, or a gap or an overlap
        // appears above the doors.
        var doorTop = dd ? 2.15f : top;

        var body = plan.Add(new PartRecipe { Name = "Body" });
        var s = body.Shapes;
        // Floor block, a little inside the side panels so their outer faces do not fight over the same pixels.
        s.Add(Shape.Span(new(-hw + 0.01f, bottom, -hl + 0.01f), new(hw - 0.01f, floor, hl - 0.02f), Slot.Dark));
        s.Add(Shape.Span(new(-hw + 0.1f, floor, -hl + 0.1f), new(hw - 0.1f, floor + 0.02f, hl - 0.1f), Slot.Interior));
        // Right side: solid lower panel, glass band, pillars.
        s.Add(Shape.Span(new(hw - T, bottom, -hl), new(hw, sill, hl), Slot.Paint));
        // Left side: panels around the door openings.
        foreach (var (z0, z1) in Segments(-hl, hl, frontDoor, midDoor))
        {
            // Segments leaves out the door openings, so the lower panel and the glass of one
            // stretch end at the same z. The glass is 1 cm thinner on each face than the panel,
            // which keeps its surfaces off those of the pillars.
            s.Add(Shape.Span(new(-hw, bottom, z0), new(-hw + T, sill, z1), Slot.Paint));
            s.Add(Shape.Span(new(-hw + 0.01f, sill, z0), new(-hw + T - 0.01f, top, z1), Slot.Glass));
        }
        s.Add(Shape.Span(new(hw - T + 0.01f, sill, -hl + 0.05f), new(hw - 0.01f, top, hl - 0.05f), Slot.Glass));
        // Front: lower panel, windscreen, header with the destination sign.
        var screenBottom = coach ? 1.35f : 0.95f;
        s.Add(Shape.Span(new(-hw, bottom, hl - T), new(hw, screenBottom, hl), Slot.Paint));
        s.Add(Shape.Span(new(-hw + 0.05f, screenBottom, hl - T + 0.01f), new(hw - 0.05f, top - 0.35f, hl - 0.01f), Slot.Windscreen));
        s.Add(Shape.Span(new(-hw, top - 0.35f, hl - T), new(hw, top, hl), Slot.Dark));
        // The sign panel reaches 5 mm past the front face on both sides of it. Flush with the
        // header it would share a plane with it and flicker. The letters are placed at 12 mm,
        // clear of this panel.
        s.Add(Shape.Span(new(-hw + 0.3f, top - 0.3f, hl - 0.005f), new(hw - 0.3f, top - 0.06f, hl + 0.005f), Slot.Dark));
        // The letters of the destination sign stand just in front of its panel, read by someone facing the bus.
        plan.Add(new PartRecipe { Name = DestinationDisplayName, Position = new Vector3(0, top - 0.18f, hl + 0.012f), Rotation = MathUtil.FromEuler(0, 180, 0) });
        // Rear: lower panel, rear window.
        s.Add(Shape.Span(new(-hw, bottom, -hl), new(hw, sill + 0.15f, -hl + T), Slot.Paint));
        s.Add(Shape.Span(new(-hw + 0.1f, sill + 0.15f, -hl + 0.01f), new(hw - 0.1f, top - 0.05f, -hl + T - 0.01f), Slot.Glass));
        // Roof.
        s.Add(Shape.Span(new(-hw, top, -hl), new(hw, h, hl), Slot.Roof));
        s.Add(Shape.Span(new(-hw + 0.4f, h, -hl + 1.5f), new(hw - 0.4f, h + 0.18f, -hl + 3.2f), Slot.Roof)); // air conditioner
        // Corner pillars and side pillars.
        foreach (var x in new[] { -hw, hw - 0.1f })
        {
            s.Add(Shape.Span(new(x, sill, hl - 0.12f), new(x + 0.1f, top, hl), Slot.Paint));
            s.Add(Shape.Span(new(x, sill, -hl), new(x + 0.1f, top, -hl + 0.12f), Slot.Paint));
        }
        // Window dividers every 1.55 from front to back. The right side has no openings and takes
        // them all; on the kerb side a divider that would cross a door opening is left out.
        for (var z = hl - 1.8f; z > -hl + 0.8f; z -= 1.55f)
        {
            s.Add(Shape.Span(new(hw - 0.005f, sill, z - 0.06f), new(hw + 0.01f, top, z + 0.06f), Slot.Dark));
            if (!Inside(z, frontDoor) && !(midDoor is { } m && Inside(z, m)))
            {
                s.Add(Shape.Span(new(-hw - 0.01f, sill, z - 0.06f), new(-hw + 0.005f, top, z + 0.06f), Slot.Dark));
            }
        }
        if (dd)
        {
            // Between the decks: a painted belt, with the upper deck's floor inside.
            s.Add(Shape.Span(new(-hw - 0.005f, 2.15f, -hl), new(hw + 0.005f, 2.55f, hl + 0.005f), Slot.Paint));
            s.Add(Shape.Span(new(-hw + 0.1f, 2.15f, -hl + 0.1f), new(hw - 0.1f, 2.25f, hl - 1.6f), Slot.Interior));
        }
        // Livery stripe, bumpers, skirts.
        s.Add(Shape.Span(new(hw, sill - 0.35f, -hl + 0.1f), new(hw + 0.012f, sill - 0.15f, hl - 0.1f), Slot.Trim));
        // The stripe is cut at the same openings as the panels, with both ends of the range drawn
        // in by 0.1 to match the stripe on the right side.
        foreach (var (z0, z1) in Segments(-hl + 0.1f, hl - 0.1f, frontDoor, midDoor))
        {
            s.Add(Shape.Span(new(-hw - 0.012f, sill - 0.35f, z0), new(-hw, sill - 0.15f, z1), Slot.Trim));
        }
        s.Add(Shape.Span(new(-hw + 0.02f, bottom - 0.05f, hl - 0.02f), new(hw - 0.02f, bottom + 0.3f, hl + 0.1f), Slot.Dark));
        s.Add(Shape.Span(new(-hw + 0.02f, bottom - 0.05f, -hl - 0.1f), new(hw - 0.02f, bottom + 0.3f, -hl + 0.02f), Slot.Dark));
        s.Add(Shape.Span(new(-hw + 0.3f, bottom + 0.4f, -hl - 0.012f), new(hw - 0.3f, bottom + 0.45f, -hl), Slot.Chrome));
        if (coach)
        {
            // Luggage bay doors along the sides between the axles.
            for (var z = b.Axles[0] - 1.2f; z > b.Axles[^1] + 1.6f; z -= 1.5f)
            {
                s.Add(Shape.Span(new(hw, bottom + 0.15f, z - 1.3f), new(hw + 0.01f, floor - 0.05f, z), Slot.Trim));
                s.Add(Shape.Span(new(-hw - 0.01f, bottom + 0.15f, z - 1.3f), new(-hw, floor - 0.05f, z), Slot.Trim));
            }
        }
        WheelArches(plan, body, hw);

        // Passenger doors: the front door is a split pair, the middle door one leaf that folds back along the body.
        var leafW = doorW / 2;
        // A door part sits on its hinge line, so turning the part swings the door. Its y is 0,
        // which lets the leaf heights be given from the ground like the body's. This leaf hinges
        // at the front edge of the opening and reaches back; its partner below hinges at the rear
        // edge and reaches forward, and the two meet in the middle.
        var kiri = plan.Add(new PartRecipe { Name = "Pintu_Kiri", Position = new(-hw, 0, frontDoor.Front) });
        DoorLeaf(kiri.Shapes, -leafW / 2, leafW, bottom + 0.02f, doorTop, sill);
        if (!coach)
        {
            var leaf1 = plan.Add(new PartRecipe { Name = "Pintu_Kiri_Lipat1", Position = new(-hw, 0, frontDoor.Rear) });
            DoorLeaf(leaf1.Shapes, leafW / 2, leafW, bottom + 0.02f, doorTop, sill);
            // The plan keeps the names of the folding leaves apart from "Pintu_Kiri". A coach
            // never sets Leaf1, and Leaf2 is set just when there is a middle door.
            plan.Leaf1 = leaf1.Name;
        }
        else
        {
            // A coach has a single front leaf, so the half-width leaf drawn above is thrown away
            // and replaced by one as wide as the opening, on the same front hinge. Without the
            // clear both leaves would be drawn over each other.
            kiri.Shapes.Clear();
            DoorLeaf(kiri.Shapes, -doorW / 2, doorW, bottom + 0.02f, doorTop, sill);
            // The coach's driver has a door of his own.
            var kanan = plan.Add(new PartRecipe { Name = "Pintu_Kanan", Position = new(hw, 0, hl - 0.25f) });
            // The right side panel has no opening, so this door is a thin plate lying against its
            // outside. It hinges at its front edge and reaches 0.8 back, with the handle 5 mm
            // proud of it.
            kanan.Shapes.Add(Shape.Span(new(0, floor - 0.3f, -0.8f), new(0.015f, sill - 0.05f, 0), Slot.Paint));
            kanan.Shapes.Add(Shape.Span(new(0.01f, floor + 0.2f, -0.75f), new(0.02f, floor + 0.25f, -0.45f), Slot.Chrome));
        }
        if (midDoor is { } mid)
        {
            var leaf2 = plan.Add(new PartRecipe { Name = "Pintu_Kiri_Lipat2", Position = new(-hw, 0, mid.Front) });
            // The middle leaf covers its whole opening of 1.2 from a hinge at the front edge, so
            // its centre lies half a width behind the hinge.
            DoorLeaf(leaf2.Shapes, -(mid.Front - mid.Rear) / 2, mid.Front - mid.Rear, bottom + 0.02f, doorTop, sill);
            plan.Leaf2 = leaf2.Name;
        }

        // Engine lid at the back, hinged at its top edge; a coach also has a service hatch under the windscreen.
        var mesin = plan.Add(new PartRecipe { Name = "Pintu_Mesin", Position = new(0, sill + 0.1f, -hl - 0.01f) });
        // Heights are measured down from the hinge at sill + 0.1, and the long term puts the lid's
        // lower edge at bottom + 0.4. On a city bus the hinge is at 1.3 and the term is 0.6, so
        // the lid runs from 0.7 up to 1.28.
        mesin.Shapes.Add(Shape.Span(new(-hw + 0.25f, -(sill + 0.1f - bottom - 0.4f), -0.02f), new(hw - 0.25f, -0.02f, 0), Slot.Paint));
        // The slats stop at the lid's own lower edge, as sill - bottom - 0.3 is the same depth as
        // the lid's. A city bus has a depth of 0.6 and gets four slats, starting at -0.15, -0.27,
        // -0.39 and -0.51.
        for (var y = -0.15f; y > -(sill - bottom - 0.3f); y -= 0.12f)
        {
            mesin.Shapes.Add(Shape.Span(new(-hw + 0.45f, y - 0.04f, -0.03f), new(hw - 0.45f, y, -0.02f), Slot.Dark));
        }
        if (coach)
        {
            var bagasi = plan.Add(new PartRecipe { Name = "Pintu_Bagasi", Position = new(0, screenBottom - 0.05f, hl + 0.01f) });
            bagasi.Shapes.Add(Shape.Span(new(-hw + 0.5f, -0.5f, 0), new(hw - 0.5f, 0, 0.02f), Slot.Trim));
        }

        // Lamps: headlamps and tail lamps low on the corners, signals beside them.
        var lampY = bottom + 0.45f;
        Lamps(plan, hw, hl, lampY, lampY + 0.05f, roundFront: false);

        // Mirrors on arms reaching forward of the windscreen, so the driver sees them through it.
        var mirrors = plan.Add(new PartRecipe { Name = "Spion_Luar" });
        foreach (var side in new[] { -1f, 1f })
        {
            var armStart = new Vector3(side * (hw - 0.05f), top - 0.1f, hl - 0.05f);
            var head = new Vector3(side * (hw + 0.18f), top - 0.55f, hl + 0.35f);
            mirrors.Shapes.Add(Shape.Span(armStart, new Vector3(head.X, armStart.Y + 0.04f, head.Z), Slot.Dark));
            mirrors.Shapes.Add(Shape.Span(new(head.X - 0.02f, head.Y, head.Z - 0.02f), new(head.X + 0.02f, armStart.Y, head.Z + 0.02f), Slot.Dark));
            mirrors.Shapes.Add(Shape.Box(head + new Vector3(0, -0.15f, 0), new(0.22f, 0.42f, 0.08f), Slot.Dark));
            // The housing is 0.08 deep, so its rear face is at -0.04. The glass is centred at
            // -0.045 and 0.01 thick, which lays it on that face, looking back towards the driver.
            mirrors.Shapes.Add(Shape.Box(head + new Vector3(0, -0.15f, -0.045f), new(0.18f, 0.36f, 0.01f), Slot.MirrorGlass));
        }

        // The driver's place: seat, dashboard, wheel.
        var driverX = hw - 0.7f;
        // The eye point places the seat, the steering wheel and the driver's camera in Cab, so
        // moving it moves the driver's whole place. It is 1.95 above the ground on a low-floor bus
        // and 2.35 on a coach.
        var eye = new Vector3(driverX, floor + (coach ? 1.3f : 1.55f), hl - 1.25f);
        Cab(plan, hw, hl - T, floor, screenBottom, eye, wheelTilt: 52f, wheelRadius: 0.26f);
        // The arm is 80 percent of the windscreen's height but at most 1 m, so that it still fits
        // on the glass when a sweep stands it upright.
        Wipers(plan, hw, hl + 0.015f, screenBottom + 0.05f, armLength: MathF.Min(1.0f, (top - 0.35f - screenBottom) * 0.8f));
        SeatsAndRails(plan, hw, hl, floor);
        if (dd)
        {
            // The upper deck has its rows too, from behind the stairs at the front; its rail is lower under the roof.
            SeatsAndRails(plan, hw, hl - 1.0f, 2.25f, railHeight: 1.4f);
        }
    }

    /// <summary>
    /// Yields the stretches of a side that lie between the door openings, from back to front. The
    /// openings are expected to lie within from and to, since a cut beyond to is not clipped. For a
    /// side from -6 to 6 with doors at 4.5 to 5.7 and 0.5 to 1.7, the result is (-6, 0.5), (1.7,
    /// 4.5) and (5.7, 6).
    /// </summary>
    private static IEnumerable<(float, float)> Segments(float from, float to, (float Front, float Rear) door, (float Front, float Rear)? mid)
    {
        var cuts = new List<(float Rear, float Front)> { (door.Rear, door.Front) };
        if (mid is { } m)
        {
            cuts.Add((m.Rear, m.Front));
        }
        // The tuples are stored rear first so that the default sort puts them in order along z,
        // which the single pass below depends on.
        cuts.Sort();
        var z = from;
        foreach (var (rear, front) in cuts)
        {
            if (rear > z)
            {
                yield return (z, rear);
            }
            // Taking the larger value keeps z from moving back when two openings overlap, so
            // overlapping doors act as one wide opening. An empty stretch is dropped by the
            // comparisons before each yield.
            z = MathF.Max(z, front);
        }
        if (to > z)
        {
            yield return (z, to);
        }
    }

    /// <summary>
    /// The margin of 0.07 is the divider's half width of 0.06 plus 1 cm, so a divider centred just
    /// outside an opening is rejected too when its edge would reach in.
    /// </summary>
    private static bool Inside(float z, (float Front, float Rear) door) => z > door.Rear - 0.07f && z < door.Front + 0.07f;

    /// <summary>A door leaf hinged at its part's origin, reaching along z by <paramref name="width"/> from <paramref name="center"/>.</summary>
    private static void DoorLeaf(List<Shape> s, float center, float width, float bottom, float top, float sill)
    {
        // The leaf is 1 cm shorter at each end than its nominal width, which leaves a visible gap
        // between the leaves of a pair. For a width of 0.6 centred at -0.3, z runs from -0.59 to
        // -0.01.
        float z0 = center - width / 2 + 0.01f, z1 = center + width / 2 - 0.01f;
        s.Add(Shape.Span(new(-0.03f, bottom, z0), new(0, top, z1), Slot.Glass));
        // The lower panel and the frame reach out to -0.045 while the glass stops at -0.03, so
        // they stand proud of it on the outside. Negative x is outward because these doors are all
        // on the left.
        s.Add(Shape.Span(new(-0.045f, bottom, z0), new(-0.005f, bottom + 0.35f, z1), Slot.Paint));
        s.Add(Shape.Span(new(-0.045f, bottom, z0), new(-0.005f, top, z0 + 0.06f), Slot.Dark));
        s.Add(Shape.Span(new(-0.045f, bottom, z1 - 0.06f), new(-0.005f, top, z1), Slot.Dark));
        s.Add(Shape.Span(new(-0.045f, top - 0.06f, z0), new(-0.005f, top, z1), Slot.Dark));
        s.Add(Shape.Span(new(-0.045f, sill - 0.04f, z0), new(-0.005f, sill, z1), Slot.Dark));
    }

    private static void SeatsAndRails(VehiclePlan plan, float hw, float hl, float floor, float railHeight = 1.6f)
    {
        // Both decks of a double decker add to one part. The second call finds the part made by
        // the first, so a single name is enough for the folding step to take in all seats.
        var seats = plan.Find("Interior_Seats") ?? plan.Add(new PartRecipe { Name = "Interior_Seats" });
        // Rows stand 0.85 apart, from 2.6 behind the front to 1.2 ahead of the rear. With hl at 6
        // the first is at 3.4 and the tenth at -4.25; the next, at -5.1, is past the limit. Each
        // row has a bench on either side of the aisle.
        for (var z = hl - 2.6f; z > -hl + 1.2f; z -= 0.85f)
        {
            foreach (var x in new[] { -hw + 0.55f, hw - 0.55f })
            {
                seats.Shapes.Add(Shape.Span(new(x - 0.42f, floor + 0.4f, z - 0.22f), new(x + 0.42f, floor + 0.5f, z + 0.22f), Slot.Seat));
                seats.Shapes.Add(Shape.Span(new(x - 0.42f, floor + 0.5f, z - 0.25f), new(x + 0.42f, floor + 1.15f, z - 0.17f), Slot.Seat));
            }
        }
        seats.Shapes.Add(Shape.Span(new(-0.03f, floor + railHeight, -hl + 0.3f), new(0.03f, floor + railHeight + 0.05f, hl - 1.0f), Slot.Chrome));
    }

    // ---- trucks ------------------------------------------------------------------------------------

    private static void Truck(VehiclePlan plan)
    {
        var e = plan.Entry;
        var b = e.Body;
        float w = b.Width, hw = w / 2, hl = b.Length / 2, h = b.Height, r = b.WheelRadius;
        var cabFront = hl;
        var cabRear = hl - b.CabLength;
        // Truck heights build on the wheel radius, so bigger wheels lift frame, bed and cab
        // together. With a radius of 0.5 the frame is at 0.6, the bed at 0.9, the cab floor at
        // 1.05, the lower edge of the windscreen at 1.5 and the sill at 1.65. The cab roof is
        // capped at 3.15 however tall the cargo body is.
        var cabFloor = r + 0.55f;
        var cabTop = MathF.Min(h, 3.15f);
        var sill = cabFloor + 0.6f;
        var screenBottom = cabFloor + 0.45f;
        var roofY = cabTop - 0.2f;
        var frameY = r + 0.1f;
        var bed = frameY + 0.3f;

        var chassis = plan.Add(new PartRecipe { Name = "Chassis" });
        // These are the lower x edges of the two frame rails. Each is 0.1 wide, so -0.55 and 0.45
        // give rails that mirror each other about the centre line.
        foreach (var x in new[] { -0.55f, 0.45f })
        {
            chassis.Shapes.Add(Shape.Span(new(x, frameY - 0.15f, -hl + 0.2f), new(x + 0.1f, frameY + 0.15f, hl - 0.3f), Slot.Dark));
        }
        chassis.Shapes.Add(Shape.Span(new(-hw + 0.05f, frameY - 0.1f, -hl), new(hw - 0.05f, frameY + 0.05f, -hl + 0.12f), Slot.Dark));
        // Fuel tank and battery box between the axles, steps under the doors.
        chassis.Shapes.Add(Shape.CylinderZ(new(hw - 0.35f, frameY, cabRear - 0.7f), 0.3f, 1.1f, Slot.Chrome));
        chassis.Shapes.Add(Shape.Span(new(-hw + 0.1f, frameY - 0.3f, cabRear - 1.3f), new(-hw + 0.55f, frameY + 0.2f, cabRear - 0.4f), Slot.Dark));

        var cab = plan.Add(new PartRecipe { Name = "Body" });
        var s = cab.Shapes;
        s.Add(Shape.Span(new(-hw + 0.01f, cabFloor - 0.1f, cabRear + 0.01f), new(hw - 0.01f, cabFloor, cabFront - 0.01f), Slot.Dark));
        s.Add(Shape.Span(new(-hw + 0.1f, cabFloor, cabRear + 0.1f), new(hw - 0.1f, cabFloor + 0.02f, cabFront - 0.1f), Slot.Interior));
        // Front face: grille, windscreen, header.
        s.Add(Shape.Span(new(-hw, r - 0.05f, cabFront - T), new(hw, screenBottom, cabFront), Slot.Paint));
        s.Add(Shape.Span(new(-hw + 0.35f, r + 0.35f, cabFront - 0.005f), new(hw - 0.35f, screenBottom - 0.12f, cabFront + 0.01f), Slot.Dark));
        // Both limits follow the wheel radius, so the count does not change with it: bars start at
        // r + 0.45, 0.57, 0.69 and 0.81, and the fifth would pass the limit of r + 0.85.
        for (var y = r + 0.45f; y < screenBottom - 0.15f; y += 0.12f)
        {
            s.Add(Shape.Span(new(-hw + 0.38f, y, cabFront + 0.01f), new(hw - 0.38f, y + 0.03f, cabFront + 0.02f), Slot.Chrome));
        }
        s.Add(Shape.Span(new(-hw + 0.06f, screenBottom, cabFront - T + 0.01f), new(hw - 0.06f, roofY - 0.1f, cabFront - 0.01f), Slot.Windscreen));
        s.Add(Shape.Span(new(-hw, roofY - 0.1f, cabFront - T), new(hw, roofY, cabFront), Slot.Paint));
        // Rear wall with a small window, and the roof with its deflector.
        s.Add(Shape.Span(new(-hw, cabFloor, cabRear), new(hw, roofY, cabRear + T), Slot.Paint));
        s.Add(Shape.Span(new(-hw, roofY, cabRear), new(hw, cabTop, cabFront), Slot.Roof));
        // The cab roof is at most 3.15, so a deflector appears when the body is higher than 3.45.
        // For a lower body the roof is already at or near its top.
        if (h > cabTop + 0.3f)
        {
            // Wind deflector: a plate rising from the front of the roof to the top of the box body, closed at the back and sides.
            var rise = h - cabTop;
            var run = MathF.Min(b.CabLength - 0.3f, 1.4f);
            // The plate is the long side of a right triangle and is centred on the middle of it. A
            // body 1.0 above the cab with a run of 1.4 gives a plate 1.72 long, tilted by about
            // 35.5 degrees. The run needs a cab longer than 0.3 to be positive.
            var slope = MathF.Atan2(rise, run) * MathUtil.Rad2Deg;
            var plate = MathF.Sqrt(rise * rise + run * run);
            s.Add(Shape.Box(new(0, cabTop + rise / 2, cabRear + 0.1f + run / 2), new(w - 0.2f, 0.05f, plate), MathUtil.FromEuler(slope, 0, 0), Slot.Roof));
            s.Add(Shape.Span(new(-hw + 0.1f, cabTop, cabRear + 0.05f), new(hw - 0.1f, h, cabRear + 0.12f), Slot.Roof));
            foreach (var x in new[] { -hw + 0.1f, hw - 0.13f })
            {
                // The side pieces are plain boxes under a sloping plate, so they go up half the
                // rise and forward half the run. That corner lies on the plate's middle line; a
                // larger box would poke through it.
                s.Add(Shape.Span(new(x, cabTop, cabRear + 0.05f), new(x + 0.03f, cabTop + rise * 0.5f, cabRear + 0.1f + run * 0.5f), Slot.Roof));
            }
        }
        // Sides around the doors: a narrow panel behind each door, the glass above.
        foreach (var side in new[] { -1f, 1f })
        {
            // As with the bus pillars this is the lower x edge, so that adding T stays inside the
            // cab's width on both sides.
            var x0 = side < 0 ? -hw : hw - T;
            s.Add(Shape.Span(new(x0, cabFloor, cabRear), new(x0 + T, roofY, cabRear + 0.3f), Slot.Paint));
            s.Add(Shape.Span(new(x0, cabFloor - 0.4f, cabRear + 0.3f), new(x0 + T, cabFloor, cabFront), Slot.Paint));
            s.Add(Shape.Span(new(x0, sill, cabFront - 0.3f), new(x0 + T, roofY, cabFront), Slot.Paint));
        }
        s.Add(Shape.Span(new(-hw - 0.01f, sill - 0.3f, cabRear + 0.05f), new(hw + 0.01f, sill - 0.2f, cabRear + 0.3f), Slot.Trim));
        s.Add(Shape.Span(new(-hw + 0.02f, r - 0.15f, cabFront - 0.05f), new(hw - 0.02f, r + 0.2f, cabFront + 0.15f), Slot.Dark));
        WheelArches(plan, cab, hw);

        // Doors: hinged at their front edge, so they swing out at the back.
        var doorLength = cabFront - 0.3f - (cabRear + 0.3f);
        foreach (var (name, side) in new[] { ("Pintu_Kiri", -1f), ("Pintu_Kanan", 1f) })
        {
            var door = plan.Add(new PartRecipe { Name = name, Position = new(side * hw, 0, cabFront - 0.3f) });
            float xo = side * 0.005f, xi = side * -0.045f;
            // The outer face has the sign of its side and the inner face the opposite sign, so
            // which one is smaller depends on the door. Sorting them lets the glass be inset by
            // adding to lo and subtracting from hi, which would thicken it on one side if the
            // order were wrong.
            var lo = MathF.Min(xo, xi);
            var hi = MathF.Max(xo, xi);
            door.Shapes.Add(Shape.Span(new(lo, cabFloor - 0.35f, -doorLength), new(hi, sill, 0), Slot.Paint));
            door.Shapes.Add(Shape.Span(new(lo + 0.01f, sill, -doorLength), new(hi - 0.01f, roofY - 0.05f, 0), Slot.Glass));
            door.Shapes.Add(Shape.Span(new(lo, roofY - 0.1f, -doorLength), new(hi, roofY, 0), Slot.Paint));
            door.Shapes.Add(Shape.Span(new(lo, sill, -doorLength), new(hi, roofY, -doorLength + 0.06f), Slot.Paint));
            door.Shapes.Add(Shape.Span(new(side * 0.02f - 0.01f, sill - 0.15f, -doorLength + 0.1f), new(side * 0.02f + 0.01f, sill - 0.11f, -doorLength + 0.3f), Slot.Chrome));
        }

        // Roof hatch, hinged at its front edge.
        var hatch = plan.Add(new PartRecipe { Name = "Pintu_Mesin", Position = new(0, cabTop + 0.01f, cabFront - 0.6f) });
        hatch.Shapes.Add(Shape.Span(new(-0.35f, 0, -0.7f), new(0.35f, 0.05f, 0), Slot.Dark));

        Cargo(plan, hw, hl, cabRear, bed, h);

        var lampY = r + 0.15f;
        Lamps(plan, hw, hl, lampY, frameY + 0.1f, roundFront: true);

        var mirrors = plan.Add(new PartRecipe { Name = "Spion_Luar" });
        foreach (var side in new[] { -1f, 1f })
        {
            var head = new Vector3(side * (hw + 0.28f), sill + 0.35f, cabFront - 0.35f);
            mirrors.Shapes.Add(Shape.Span(new(side * hw, sill + 0.2f, head.Z - 0.02f), new(head.X, sill + 0.24f, head.Z + 0.02f), Slot.Dark));
            mirrors.Shapes.Add(Shape.Box(head, new(0.2f, 0.45f, 0.08f), Slot.Dark));
            mirrors.Shapes.Add(Shape.Box(head + new Vector3(0, 0, -0.045f), new(0.16f, 0.4f, 0.01f), Slot.MirrorGlass));
        }

        var eye = new Vector3(hw - 0.65f, cabFloor + 1.25f, cabFront - 1.05f);
        Cab(plan, hw, cabFront - T, cabFloor, screenBottom, eye, wheelTilt: 35f, wheelRadius: 0.24f);
        Wipers(plan, hw, cabFront + 0.015f, screenBottom + 0.05f, armLength: MathF.Min(0.8f, (roofY - 0.1f - screenBottom) * 0.85f));
    }

    private static void Cargo(VehiclePlan plan, float hw, float hl, float cabRear, float bed, float h)
    {
        var e = plan.Entry;
        // The cargo body begins 0.15 behind the cab's rear wall, which leaves a visible gap, and
        // fills the length to just short of the rear end.
        var front = cabRear - 0.15f;
        var rear = -hl + 0.05f;
        var cargo = plan.Add(new PartRecipe { Name = "Cargo" });
        var s = cargo.Shapes;
        switch (e.Kind)
        {
            case VehicleKind.BoxTruck:
                s.Add(Shape.Span(new(-hw, bed, rear + 0.05f), new(hw, h, front), Slot.Trim));
                s.Add(Shape.Span(new(-hw - 0.01f, bed + 0.3f, rear + 0.4f), new(hw + 0.01f, bed + 0.7f, front - 0.3f), Slot.Paint));
                s.Add(Shape.Span(new(-hw + 0.02f, bed - 0.2f, rear + 0.2f), new(hw - 0.02f, bed, front), Slot.Dark));
                // Each band is one box through the full width and 1.5 cm proud of either side, so
                // it shows on both sides at the cost of one shape. The bands are counted from the
                // front, so a leftover length ends up at the rear.
                for (var z = front - 0.05f; z > rear; z -= 1.2f)
                {
                    s.Add(Shape.Span(new(-hw - 0.015f, bed, z - 0.04f), new(hw + 0.015f, h, z), Slot.Chrome));
                }
                break;
            case VehicleKind.Tipper:
                s.Add(Shape.Span(new(-hw + 0.05f, bed, rear + 0.05f), new(hw - 0.05f, bed + 0.12f, front), Slot.Paint));
                s.Add(Shape.Span(new(-hw + 0.05f, bed, rear + 0.05f), new(-hw + 0.12f, bed + 1.1f, front), Slot.Paint));
                s.Add(Shape.Span(new(hw - 0.12f, bed, rear + 0.05f), new(hw - 0.05f, bed + 1.1f, front), Slot.Paint));
                s.Add(Shape.Span(new(-hw + 0.05f, bed, front - 0.1f), new(hw - 0.05f, bed + 1.5f, front), Slot.Paint));
                s.Add(Shape.Span(new(-hw + 0.1f, bed + 1.3f, front - 0.1f), new(hw - 0.1f, bed + 1.4f, front + 0.5f), Slot.Paint));
                for (var z = front - 0.6f; z > rear + 0.3f; z -= 0.9f)
                {
                    s.Add(Shape.Span(new(-hw, bed + 0.1f, z - 0.06f), new(hw, bed + 1.1f, z), Slot.Trim));
                }
                break;
            default:
                // The tank is as thick as both the width and the height above the bed allow, and
                // its lowest line rests on the bed. With hw 1.25, a bed at 0.9 and a height of 3.5
                // the choice is between 1.2 and 1.3; the width wins and the top is at 3.3.
                var radius = MathF.Min(hw - 0.05f, (h - bed) / 2);
                s.Add(Shape.CylinderZ(new(0, bed + radius, (front + rear) / 2), radius, front - rear, Slot.Paint));
                s.Add(Shape.CylinderZ(new(0, bed + radius, (front + rear) / 2), radius + 0.02f, 0.25f, Slot.Trim));
                s.Add(Shape.Span(new(-0.4f, bed + 2 * radius - 0.02f, rear + 0.4f), new(0.4f, bed + 2 * radius + 0.04f, front - 0.3f), Slot.Dark));
                s.Add(Shape.Span(new(-hw + 0.05f, bed - 0.05f, rear + 0.2f), new(hw - 0.05f, bed + 0.1f, front), Slot.Dark));
                break;
        }
        if (e.Kind != VehicleKind.Tanker)
        {
            // Tailgate, hinged at its bottom edge.
            var top = e.Kind == VehicleKind.Tipper ? bed + 1.1f : h;
            var tail = plan.Add(new PartRecipe { Name = "Pintu_Bagasi", Position = new(0, bed, rear) });
            tail.Shapes.Add(Shape.Span(new(-hw + 0.05f, 0.02f, -0.05f), new(hw - 0.05f, top - bed, 0.02f), e.Kind == VehicleKind.Tipper ? Slot.Paint : Slot.Trim));
            tail.Shapes.Add(Shape.Span(new(-0.02f, 0.1f, -0.07f), new(0.02f, top - bed - 0.1f, -0.05f), Slot.Chrome));
        }
    }

    // ---- shared ------------------------------------------------------------------------------------

    private static void WheelArches(VehiclePlan plan, PartRecipe body, float hw)
    {
        var b = plan.Entry.Body;
        foreach (var z in b.Axles)
        {
            foreach (var side in new[] { -1f, 1f })
            {
                // The arches are dark plates laid over the sides, not holes cut in them. Each is 8
                // mm thick and starts 2 mm outside the body, so it does not share a plane with the
                // panel. It reaches 0.12 past the tyre at front and back.
                var x = side * (hw + 0.006f);
                body.Shapes.Add(Shape.Span(new(x - 0.004f, 0.2f, z - b.WheelRadius - 0.12f), new(x + 0.004f, b.WheelRadius * 2 + 0.1f, z + b.WheelRadius + 0.12f), Slot.Dark));
            }
        }
    }

    private static void Lamps(VehiclePlan plan, float hw, float hl, float frontY, float rearY, bool roundFront)
    {
        // Names with an underscore, such as "Lampu_Depan", are the visible lamp surfaces, whose
        // material VehicleLamps replaces. Names without it, such as "LampuDepan", are the light
        // objects added below. The two are looked up separately and are easily confused.
        var front = plan.Add(new PartRecipe { Name = "Lampu_Depan", Role = PartRole.Lamp, LightColor = 0xFFF6E0 });
        var rear = plan.Add(new PartRecipe { Name = "Lampu_Belakang", Role = PartRole.Lamp, LightColor = 0xFF1A10 });
        var right = plan.Add(new PartRecipe { Name = "Lampu_Reting_Kanan", Role = PartRole.Lamp, LightColor = 0xFFA000 });
        var left = plan.Add(new PartRecipe { Name = "Lampu_Reting_Kiri", Role = PartRole.Lamp, LightColor = 0xFFA000 });
        foreach (var side in new[] { -1f, 1f })
        {
            var x = side * (hw - 0.3f);
            if (roundFront)
            {
                front.Shapes.Add(Shape.CylinderZ(new(x, frontY + 0.3f, hl + 0.02f), 0.13f, 0.06f, Slot.LampOff));
            }
            else
            {
                front.Shapes.Add(Shape.Box(new(x, frontY, hl + 0.02f), new(0.42f, 0.16f, 0.05f), Slot.LampOff));
            }
            rear.Shapes.Add(Shape.Box(new(x, rearY + 0.25f, -hl - 0.12f), new(0.22f, 0.3f, 0.04f), Slot.TailLens));
            // One part holds the front, rear and side signals of its side, so a single change of
            // material lights all three together.
            var signal = side > 0 ? right : left;
            signal.Shapes.Add(Shape.Box(new(side * (hw - 0.06f), frontY + (roundFront ? 0.3f : 0f), hl + 0.02f), new(0.1f, 0.12f, 0.05f), Slot.SignalLens));
            signal.Shapes.Add(Shape.Box(new(side * (hw - 0.06f), rearY + 0.25f, -hl - 0.12f), new(0.1f, 0.3f, 0.04f), Slot.SignalLens));
            signal.Shapes.Add(Shape.Box(new(side * (hw + 0.015f), frontY + 0.35f, hl - 0.6f), new(0.02f, 0.06f, 0.15f), Slot.SignalLens));
        }
        // The light objects the lamps cast while they are on; positions are set again when the lamp set is generated.
        plan.Add(new PartRecipe { Name = "LampuDepan", Role = PartRole.Light, LightColor = 0xFFF2D8, Position = new(0, 1, hl + 0.2f) });
        plan.Add(new PartRecipe { Name = "LampuJauh", Role = PartRole.Light, LightColor = 0xFFFFFF, Position = new(0, 1, hl + 0.2f) });
        // Turned half round so that the light shines backwards, away from the rear of the vehicle.
        plan.Add(new PartRecipe { Name = "LampuBelakang", Role = PartRole.Light, LightColor = 0xFF2010, Position = new(0, 0.8f, -hl - 0.1f), Rotation = MathUtil.FromEuler(0, 180, 0) });
        plan.Add(new PartRecipe { Name = "Reting", Position = new(0, frontY, 0) });
        foreach (var (x, z) in new[] { (-hw, hl), (hw, hl), (-hw, -hl), (hw, -hl) })
        {
            // The four corner lights share one name, so they can be told apart by position but not
            // by name. Their positions are relative to "Reting", which already stands at lamp
            // height, so their y is 0. VehicleLamps puts the signal flasher on that parent.
            plan.Add(new PartRecipe { Name = "Reting_Cahaya", Parent = "Reting", Role = PartRole.Light, LightColor = 0xFFA000, Position = new(x, 0, z) });
        }
    }

    /// <summary>
    /// Builds the driver's place around the eye point; screenZ is the inner face of the front wall.
    /// The dashboard is tied to floor and windscreen, while seat, wheel and camera follow the eye.
    /// </summary>
    private static void Cab(VehiclePlan plan, float hw, float screenZ, float floor, float screenBottom, Vector3 eye, float wheelTilt, float wheelRadius)
    {
        plan.Eye = eye;
        var dash = plan.Add(new PartRecipe { Name = "Dashboard" });
        var d = dash.Shapes;
        // Kept 5 cm below the lower edge of the windscreen so that the dashboard does not rise
        // into the glass.
        var dashTop = screenBottom - 0.05f;
        d.Add(Shape.Span(new(-hw + 0.1f, floor, screenZ - 0.55f), new(hw - 0.1f, dashTop, screenZ), Slot.Dash));
        d.Add(Shape.Span(new(eye.X - 0.4f, dashTop, screenZ - 0.6f), new(eye.X + 0.4f, dashTop + 0.14f, screenZ - 0.35f), Slot.Dash));
        // Instrument faces on the hood's slope towards the driver.
        foreach (var dx in new[] { -0.17f, 0.17f })
        {
            d.Add(new Shape(ShapeKind.Cylinder, new(eye.X + dx, dashTop + 0.08f, screenZ - 0.605f), new(0.2f, 0.01f, 0.2f), MathUtil.FromEuler(-70, 0, 0), Slot.Sign));
        }
        // Seat behind the eye.
        d.Add(Shape.Span(new(eye.X - 0.28f, eye.Y - 0.85f, eye.Z - 0.3f), new(eye.X + 0.28f, eye.Y - 0.72f, eye.Z + 0.25f), Slot.Seat));
        d.Add(Shape.Span(new(eye.X - 0.28f, eye.Y - 0.75f, eye.Z - 0.4f), new(eye.X + 0.28f, eye.Y + 0.1f, eye.Z - 0.3f), Slot.Seat));
        // The pedestal fills whatever height is left between the floor and the cushion: 0.70 on a
        // low-floor bus, 0.45 on a coach and 0.40 on a truck. An eye less than 0.85 above the
        // floor would turn it upside down.
        d.Add(Shape.Span(new(eye.X - 0.1f, floor, eye.Z - 0.2f), new(eye.X + 0.1f, eye.Y - 0.85f, eye.Z + 0.1f), Slot.Dark));
        // Sun visor.
        d.Add(Shape.Span(new(eye.X - 0.35f, eye.Y + 0.38f, screenZ - 0.4f), new(eye.X + 0.35f, eye.Y + 0.4f, screenZ - 0.1f), Slot.Interior));

        // The steering wheel: its own z axis is the column, so turning it is a turn about local z.
        var wheelCenter = new Vector3(eye.X, eye.Y - 0.5f, eye.Z + 0.45f);
        // A tilt of 0 would stand the wheel upright facing the driver and 90 would lay it flat, so
        // the 52 degrees of a bus give a flatter wheel than the 35 of a truck.
        var setir = plan.Add(new PartRecipe { Name = "Setir", Position = wheelCenter, Rotation = MathUtil.FromEuler(wheelTilt, 0, 0) });
        const int segments = 20;
        for (var i = 0; i < segments; i++)
        {
            var a = i * 360f / segments;
            var rad = a * MathUtil.Deg2Rad;
            var p = new Vector3(MathF.Sin(rad), MathF.Cos(rad), 0) * wheelRadius;
            // The rim is a ring of 20 straight boxes, 18 degrees apart. Each is a twentieth of the
            // circumference long plus 1 cm to close the wedge at the joints, which is about 0.092
            // for a radius of 0.26. The turn by -a lays the box along the circle, as a grows
            // clockwise from the top.
            setir.Shapes.Add(Shape.Box(p, new(2 * MathF.PI * wheelRadius / segments + 0.01f, 0.035f, 0.035f), MathUtil.FromEuler(0, 0, -a), Slot.Dark));
        }
        // Spokes go right, left and down, leaving the upper half open to the view of the
        // instruments. Each is one radius long and centred at half the radius, so it joins hub and
        // rim.
        foreach (var a in new[] { 90f, 270f, 180f })
        {
            var rad = a * MathUtil.Deg2Rad;
            var mid = new Vector3(MathF.Sin(rad), MathF.Cos(rad), 0) * wheelRadius * 0.5f;
            setir.Shapes.Add(Shape.Box(mid + new Vector3(0, 0, 0.02f), new(0.035f, wheelRadius, 0.02f), MathUtil.FromEuler(0, 0, -a), Slot.Dark));
        }
        setir.Shapes.Add(new Shape(ShapeKind.Cylinder, new(0, 0, 0.03f), new(0.13f, 0.05f, 0.13f), MathUtil.FromEuler(90, 0, 0), Slot.Dark));
        setir.Shapes.Add(new Shape(ShapeKind.Cylinder, new(0, 0, 0.0f), new(0.06f, 0.02f, 0.06f), MathUtil.FromEuler(90, 0, 0), Slot.Dash));
        setir.Shapes.Add(Shape.Box(new(0, wheelRadius * 0.8f, -0.005f), new(0.03f, 0.05f, 0.03f), Slot.Trim)); // the top mark shows the turn
        // The column has the wheel's position and tilt but is a part of its own, so it stays still
        // when the wheel turns. That also lets it be folded into the body.
        var column = plan.Add(new PartRecipe { Name = "Setir_Tiang", Position = wheelCenter, Rotation = MathUtil.FromEuler(wheelTilt, 0, 0) });
        column.Shapes.Add(new Shape(ShapeKind.Cylinder, new(0, 0, 0.3f), new(0.07f, 0.55f, 0.07f), MathUtil.FromEuler(90, 0, 0), Slot.Dark));

        plan.Add(new PartRecipe { Name = "CameraSopir", Position = eye, Rotation = MathUtil.FromEuler(6, 0, 0) });
        // Mirror views of the cab: anchors for the mirror cameras, off until the driver's seat view shows them.
        plan.Add(new PartRecipe { Name = "SpionSet" });
        // The parent has no offset, so these positions read as vehicle coordinates. The half turn
        // points the views to the rear.
        plan.Add(new PartRecipe { Name = "SpionKiri", Parent = "SpionSet", Position = new(-hw - 0.2f, eye.Y, screenZ + 0.4f), Rotation = MathUtil.FromEuler(0, 180, 0) });
        plan.Add(new PartRecipe { Name = "SpionKanan", Parent = "SpionSet", Position = new(hw + 0.2f, eye.Y, screenZ + 0.4f), Rotation = MathUtil.FromEuler(0, 180, 0) });
    }

    private static void Wipers(VehiclePlan plan, float hw, float z, float y, float armLength)
    {
        // At rest both arms point to the left; each pivot sits far enough in that its arm stays on the glass, and
        // a sweep stands it upright.
        var left = -hw + armLength + 0.08f;
        var right = MathF.Min(hw - 0.12f, left + hw * 0.95f);
        foreach (var (name, x) in new[] { ("wiper-kiri", left), ("wiper-kanan", right) })
        {
            // At rest the arm lies along the bottom of the windscreen; a sweep turns it about local z.
            var wiper = plan.Add(new PartRecipe { Name = name, Position = new(x, y, z), Rotation = MathUtil.FromEuler(0, 0, 82) });
            wiper.Shapes.Add(Shape.Box(new(0, armLength / 2, 0.01f), new(0.025f, armLength, 0.02f), Slot.Dark));
            wiper.Shapes.Add(Shape.Box(new(0.02f, armLength * 0.55f, 0.025f), new(0.02f, armLength * 0.9f, 0.015f), Slot.Dark));
            wiper.Shapes.Add(Shape.CylinderZ(Vector3.Zero, 0.035f, 0.04f, Slot.Dark));
        }
        plan.Add(new PartRecipe { Name = "wiper_Suara", Position = new(0, y, z) });
    }

    private static void Wheels(VehiclePlan plan)
    {
        var b = plan.Entry.Body;
        var r = b.WheelRadius;
        for (var axle = 0; axle < b.Axles.Length; axle++)
        {
            var steers = axle < b.SteeredAxles;
            var width = WheelWidth(b, axle);
            foreach (var left in new[] { true, false })
            {
                var side = left ? -1f : 1f;
                var name = WheelName(axle, b.Axles.Length, left);
                // The outer face of every tyre ends 3 cm outside the body width, whatever the
                // tyre's width; twin tyres grow inwards. VehiclePhysicsSetup.Track uses the same
                // sum for the front wheels, so a change here must be made there as well. For a
                // width of 2.5 and a radius of 0.5 the front wheels are at 1.125 and the track is
                // 2.25.
                var x = side * (b.Width / 2 - width / 2 + 0.03f);
                // A wheel is two parts. This one carries no shapes and holds the place of the
                // wheel, with its centre one radius up so the tyre touches the ground, and whether
                // it steers. The child carries the shapes and the rolling, so steering and spin do
                // not mix in one rotation.
                plan.Add(new PartRecipe { Name = name, Position = new(x, r, b.Axles[axle]), Role = PartRole.Wheel, Steers = steers, Axle = axle, Left = left });
                var spin = plan.Add(new PartRecipe { Name = name + "_Putar", Parent = name, Role = PartRole.WheelSpin });
                spin.Shapes.Add(Shape.CylinderX(Vector3.Zero, r, width, Slot.Tyre));
                // Rim, hub and nuts are placed on the outward side alone, 2 mm or more beyond the
                // tyre's flat end so that they show in front of it.
                var face = side * (width / 2 + 0.002f);
                // Two materials per wheel (tyre and rim) keep the draw calls of a many-wheeled truck down.
                spin.Shapes.Add(Shape.CylinderX(new(face, 0, 0), r * 0.62f, 0.01f, Slot.Rim));
                spin.Shapes.Add(Shape.CylinderX(new(face + side * 0.01f, 0, 0), r * 0.2f, 0.03f, Slot.Rim));
                for (var k = 0; k < 8; k++)
                {
                    var a = k * MathF.Tau / 8;
                    spin.Shapes.Add(Shape.Box(new(face + side * 0.01f, MathF.Sin(a) * r * 0.33f, MathF.Cos(a) * r * 0.33f), new(0.02f, 0.035f, 0.035f), Slot.Rim));
                }
                // A dark slot in the rim shows the wheel turning.
                spin.Shapes.Add(Shape.Box(new(face + side * 0.003f, r * 0.45f, 0), new(0.012f, r * 0.12f, r * 0.25f), Slot.Tyre));
            }
        }
    }

    // Parts that never move and that nothing looks up join the body's mesh, so the vehicle draws with fewer calls.
    private static readonly string[] FixedParts = ["Chassis", "Cargo", "Dashboard", "Interior_Seats", "Spion_Luar", "Setir_Tiang"];

    /// <summary>
    /// Moves the shapes of the listed parts into "Body" and drops the parts. A listed part must not
    /// be the parent of another part, which would be left pointing at a name that is gone.
    /// </summary>
    private static void FoldFixedParts(VehiclePlan plan)
    {
        var body = plan.Find("Body")!;
        foreach (var name in FixedParts)
        {
            // Names the vehicle does not have are skipped, such as "Chassis" on a bus or
            // "Interior_Seats" on a truck. So is a part with a parent, because its position would
            // be relative to that parent and not to the vehicle.
            if (plan.Find(name) is not { Parent: null } part)
            {
                continue;
            }
            foreach (var shape in part.Shapes)
            {
                // Rewrites a shape from the part's frame into the body's: turn its centre with the
                // part, add the part's position, subtract the body's. The shape's own rotation
                // applies first and the part's second, so the order of the product matters. The
                // sum leaves out any rotation of the body itself, so "Body" must stay unrotated.
                // The steering column shows the need for both steps, being tilted and offset.
                body.Shapes.Add(shape with
                {
                    Center = Vector3.Transform(shape.Center, part.Rotation) + part.Position - body.Position,
                    Rotation = part.Rotation * shape.Rotation,
                });
            }
            // The loop runs over the fixed names and not over the plan's parts, so removing one
            // here does not disturb it.
            plan.Parts.Remove(part);
        }
    }

    /// <summary>"WheelFL"/"WheelFR" for the first axle, "WheelRL"/"WheelRR" for the last, "Wheel{n}L/R" between.</summary>
    /// <summary>How wide the tyres of an axle are: twin tyres on the driven axles of a truck make a wider wheel.</summary>
    public static float WheelWidth(BodyPlan b, int axle)
    {
        // The same factor as VehiclePhysicsSetup.TyreWidth, which has to match because the track
        // is worked out from it. A radius of 0.5 gives 0.31 for a single tyre and about 0.54 for
        // twins. Steered axles stay single even when TwinRear is set.
        var tyre = b.WheelRadius * 0.62f;
        return axle >= b.SteeredAxles && b.TwinRear ? tyre * 1.75f : tyre;
    }

    /// <summary>
    /// The axle index counts from 0 at the front, and the middle axles show that index as it is.
    /// Three axles give "WheelFL", "Wheel1L" and "WheelRL" on the left. The front test comes first,
    /// so a lone axle is named as a front one.
    /// </summary>
    public static string WheelName(int axle, int axles, bool left)
    {
        var side = left ? "L" : "R";
        return axle == 0 ? "WheelF" + side : axle == axles - 1 ? "WheelR" + side : $"Wheel{axle}{side}";
    }
}
