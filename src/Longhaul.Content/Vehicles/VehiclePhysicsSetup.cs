using System.Numerics;
using Longhaul.Engine.Vehicles;

namespace Longhaul.Content.Vehicles;

/// <summary>
/// Turns a catalogue entry into the numbers the vehicle physics is tuned with. The physics carries one
/// steered front axle and one driven rear axle, placed half a wheelbase either side of the vehicle's origin,
/// so the body is built with its origin midway between the front axle and the middle of the rear axles.
/// </summary>
public static class VehiclePhysicsSetup
{
    /// <summary>Where, along z in the body plan, the vehicle's origin sits: midway between the front axle and the rear group.</summary>
    public static float AxleCentre(BodyPlan body) => (body.Axles[0] + RearGroup(body)) / 2;

    /// <summary>Middle of the rear axles (the axles that do not steer), along z in the body plan.</summary>
    public static float RearGroup(BodyPlan body)
    {
        var rear = body.Axles.Skip(body.SteeredAxles).ToArray();
        return rear.Length > 0 ? rear.Average() : body.Axles[^1];
    }

    /// <summary>Distance from the front axle to the middle of the rear axles.</summary>
    public static float Wheelbase(BodyPlan body) => body.Axles[0] - RearGroup(body);

    /// <summary>Width of a steered tyre; twin rear tyres are wider, but the track is measured at the front.</summary>
    public static float TyreWidth(BodyPlan body) => body.WheelRadius * 0.62f;

    /// <summary>Centre to centre of the two front tyres.</summary>
    public static float Track(BodyPlan body) => 2 * (body.Width / 2 - TyreWidth(body) / 2 + 0.03f);

    /// <summary>The physics tuning of a catalogue vehicle, with its collision box given in the vehicle's own frame.</summary>
    public static VehicleHandling Handling(VehicleEntry entry, Vector3 boxSize, float clearance)
    {
        var b = entry.Body;
        var h = entry.Handling;
        var curve = VehicleHandling.DieselCurve(600, 1000, h.MaxRpm * 0.65f, h.MaxRpm);
        // The engine is described by its power; pick the power that gives the catalogue's peak torque on this curve.
        var torquePerKw = new VehicleHandling { PowerKw = 1, TorqueCurve = curve }.PeakTorqueNm;
        var bus = entry.Kind is VehicleKind.CityBus or VehicleKind.DoubleDecker or VehicleKind.Coach;
        var mass = h.Mass;
        return new VehicleHandling
        {
            Name = entry.Name,
            Mass = mass,
            PowerKw = torquePerKw > 0 ? h.EngineTorque / torquePerKw : 200,
            TorqueCurve = curve,
            IdleRpm = 600,
            MaxRpm = h.MaxRpm,
            UpshiftRpm = h.MaxRpm - 250,
            DownshiftRpm = 1000,
            LaunchRpm = 1250,
            GearRatios = h.GearRatios,
            ReverseRatio = h.GearRatios[0] * 1.1f,
            FinalDrive = h.FinalDrive,
            ShiftTime = 0.3f,
            SpeedLimitKmh = h.TopSpeedKmh,
            Wheelbase = Wheelbase(b),
            Track = Track(b),
            WheelRadius = b.WheelRadius,
            MaxSteerAngle = h.MaxSteerAngle,
            CenterOfMassHeight = h.CentreOfMassHeight,
            // Buses carry their engine at the back; a laden truck's mass sits between the axles.
            CenterOfMassForward = bus ? -0.3f : 0,
            SuspensionTravel = h.Travel,
            SuspensionStiffness = h.Spring,
            SuspensionDamping = h.Damper,
            AntiRollStiffness = h.Spring * 0.6f,
            TyreGrip = h.Grip,
            // Four wheels' brake torque over the rolling radius, as a deceleration; tyres cannot give more than about 0.75 g.
            BrakeDeceleration = MathF.Min(4 * h.BrakeTorque / (b.WheelRadius * mass), 7.0f),
            HandbrakeDeceleration = 3.0f,
            DragArea = b.Width * b.Height * 0.65f,
            BodySize = boxSize,
            BodyClearance = clearance,
        };
    }
}
