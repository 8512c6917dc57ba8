using Longhaul.Engine;

namespace Longhaul.Content.Vehicles;

/// <summary>What kind of vehicle a catalogue entry is; decides the body the template builds.</summary>
public enum VehicleKind
{
    /// <summary>Low-floor city bus with folding doors on the kerb side.</summary>
    CityBus,

    /// <summary>City bus with two decks.</summary>
    DoubleDecker,

    /// <summary>High-floor intercity coach with luggage hatches.</summary>
    Coach,

    /// <summary>Rigid truck with a closed box body.</summary>
    BoxTruck,

    /// <summary>Rigid truck with an open tipping body.</summary>
    Tipper,

    /// <summary>Rigid truck with a round tank.</summary>
    Tanker,
}

/// <summary>The shape of a vehicle's body: sizes in metres, with the vehicle at the origin facing +z.</summary>
public sealed record BodyPlan
{
    /// <summary>Bumper to bumper.</summary>
    public required float Length { get; init; }

    /// <summary>Outside the mirrors excluded.</summary>
    public required float Width { get; init; }

    /// <summary>Ground to roof.</summary>
    public required float Height { get; init; }

    /// <summary>Wheel radius.</summary>
    public required float WheelRadius { get; init; }

    /// <summary>Axle positions along z, front first; the first <see cref="SteeredAxles"/> steer.</summary>
    public required float[] Axles { get; init; }

    /// <summary>Number of steered axles at the front.</summary>
    public int SteeredAxles { get; init; } = 1;

    /// <summary>Twin tyres on the rear axles.</summary>
    public bool TwinRear { get; init; } = true;

    /// <summary>Length of a truck's cab (0 for buses, whose cab is the whole body).</summary>
    public float CabLength { get; init; }

    /// <summary>Main paint colour, as 0xRRGGBB.</summary>
    public required uint Paint { get; init; }

    /// <summary>Stripe or second colour, as 0xRRGGBB.</summary>
    public required uint Trim { get; init; }

    /// <summary>Number of passenger doors on the kerb (left) side of a bus.</summary>
    public int KerbDoors { get; init; } = 1;
}

/// <summary>How a vehicle drives: the numbers the vehicle physics is tuned with.</summary>
public sealed record HandlingData
{
    /// <summary>Mass in kilograms.</summary>
    public required float Mass { get; init; }

    /// <summary>Peak engine torque in newton metres.</summary>
    public required float EngineTorque { get; init; }

    /// <summary>Engine speed limit in revolutions per minute.</summary>
    public float MaxRpm { get; init; } = 2400;

    /// <summary>Forward gear ratios, first to top.</summary>
    public required float[] GearRatios { get; init; }

    /// <summary>Final drive ratio.</summary>
    public float FinalDrive { get; init; } = 4.1f;

    /// <summary>Top speed in km/h that the governor holds.</summary>
    public required float TopSpeedKmh { get; init; }

    /// <summary>Largest road-wheel steering angle in degrees.</summary>
    public required float MaxSteerAngle { get; init; }

    /// <summary>Suspension spring rate per wheel, newtons per metre.</summary>
    public required float Spring { get; init; }

    /// <summary>Suspension damper rate per wheel, newton seconds per metre.</summary>
    public required float Damper { get; init; }

    /// <summary>Suspension travel in metres.</summary>
    public float Travel { get; init; } = 0.25f;

    /// <summary>Tyre grip coefficient.</summary>
    public float Grip { get; init; } = 0.9f;

    /// <summary>Brake torque per wheel, newton metres.</summary>
    public required float BrakeTorque { get; init; }

    /// <summary>Height of the centre of mass above the ground.</summary>
    public required float CentreOfMassHeight { get; init; }
}

/// <summary>One vehicle of the garage: its number, name, price, template and the data the template is built from.</summary>
public sealed record VehicleEntry(int Id, string Name, int Price, VehicleKind Kind, BodyPlan Body, HandlingData Handling)
{
    /// <summary>The template the garage shows and the trip creates for this vehicle.</summary>
    public string TemplateName => $"Vehicle/{Id}";
}

/// <summary>
/// The ten vehicles in garage order; the index is the vehicle number ("CarID"). Prices follow what a vehicle is and
/// earns: the midibus is everyone's first, the light van is within reach of the starting money, the coaches and
/// the heavy trucks take a good run of long trips (a trip pays 500 for every city it crosses, 5,500 end to end).
/// </summary>
public static partial class VehicleCatalogue
{
    // Masses are as driven: trucks laden, buses with a fair load of passengers. The light van is the quickest away,
    // coaches are brisk and fast on the open road, city buses moderate behind their limiters, the double decker the
    // slowest bus, and the laden trucks slow to get going and long to stop. Springs and dampers follow the mass.
    /// <summary>The vehicles in garage order.</summary>
    public static IReadOnlyList<VehicleEntry> All { get; } =
    [
        new(0, "Kota Midi", 0, VehicleKind.CityBus,
            new BodyPlan { Length = 9.0f, Width = 2.4f, Height = 3.0f, WheelRadius = 0.48f, Axles = [2.6f, -2.4f], Paint = 0x2A7FD4, Trim = 0xF2F2F2 },
            new HandlingData { Mass = 10500, EngineTorque = 850, GearRatios = [3.4f, 2.0f, 1.4f, 1.0f, 0.78f], TopSpeedKmh = 80, MaxSteerAngle = 40, Spring = 294000, Damper = 15750, BrakeTorque = 7800, CentreOfMassHeight = 1.0f }),
        new(1, "Box Van 4", 3500, VehicleKind.BoxTruck,
            new BodyPlan { Length = 7.2f, Width = 2.2f, Height = 3.2f, WheelRadius = 0.42f, Axles = [2.4f, -1.6f], CabLength = 1.9f, Paint = 0xF4F4F0, Trim = 0xD23A2E },
            new HandlingData { Mass = 5500, EngineTorque = 700, GearRatios = [4.2f, 2.4f, 1.5f, 1.0f, 0.8f], TopSpeedKmh = 100, MaxSteerAngle = 40, Spring = 154000, Damper = 8250, BrakeTorque = 4300, CentreOfMassHeight = 1.1f }),
        new(2, "Metro 12", 9000, VehicleKind.CityBus,
            new BodyPlan { Length = 12.0f, Width = 2.55f, Height = 3.1f, WheelRadius = 0.5f, Axles = [3.55f, -2.35f], KerbDoors = 2, Paint = 0x3DAA4A, Trim = 0xF5D000 },
            new HandlingData { Mass = 15000, EngineTorque = 1150, GearRatios = [3.4f, 1.9f, 1.4f, 1.0f, 0.75f], TopSpeedKmh = 80, MaxSteerAngle = 38, Spring = 420000, Damper = 22500, BrakeTorque = 10900, CentreOfMassHeight = 1.0f }),
        new(3, "Tipper 6x4", 12000, VehicleKind.Tipper,
            new BodyPlan { Length = 8.6f, Width = 2.5f, Height = 3.2f, WheelRadius = 0.52f, Axles = [2.9f, -1.6f, -2.95f], CabLength = 2.2f, Paint = 0xE8A317, Trim = 0x3A3A3A },
            new HandlingData { Mass = 26000, EngineTorque = 1200, GearRatios = [6.0f, 3.5f, 2.2f, 1.45f, 1.0f, 0.8f], TopSpeedKmh = 80, MaxSteerAngle = 36, Spring = 728000, Damper = 39000, BrakeTorque = 14900, CentreOfMassHeight = 1.3f }),
        new(4, "Lintas Coach", 15000, VehicleKind.Coach,
            new BodyPlan { Length = 12.2f, Width = 2.5f, Height = 3.6f, WheelRadius = 0.52f, Axles = [3.3f, -2.9f], Paint = 0xB3202A, Trim = 0xEFEFEF },
            new HandlingData { Mass = 16000, EngineTorque = 1600, GearRatios = [3.8f, 2.2f, 1.5f, 1.15f, 0.9f, 0.75f], TopSpeedKmh = 110, MaxSteerAngle = 36, Spring = 448000, Damper = 24000, BrakeTorque = 12500, CentreOfMassHeight = 1.25f }),
        new(5, "Cargo 8", 18000, VehicleKind.BoxTruck,
            new BodyPlan { Length = 9.4f, Width = 2.5f, Height = 3.6f, WheelRadius = 0.5f, Axles = [3.2f, -2.4f], CabLength = 2.2f, Paint = 0x1F4E9E, Trim = 0xF0F0F0 },
            new HandlingData { Mass = 14000, EngineTorque = 1000, GearRatios = [5.0f, 2.9f, 1.8f, 1.25f, 1.0f, 0.82f], TopSpeedKmh = 90, MaxSteerAngle = 38, Spring = 392000, Damper = 21000, BrakeTorque = 9100, CentreOfMassHeight = 1.35f }),
        new(6, "Double Decker", 24000, VehicleKind.DoubleDecker,
            new BodyPlan { Length = 11.2f, Width = 2.55f, Height = 4.3f, WheelRadius = 0.5f, Axles = [3.3f, -2.4f], KerbDoors = 2, Paint = 0xC8102E, Trim = 0xF5C400 },
            new HandlingData { Mass = 18000, EngineTorque = 1150, GearRatios = [3.4f, 1.9f, 1.4f, 1.0f, 0.75f], TopSpeedKmh = 70, MaxSteerAngle = 38, Spring = 504000, Damper = 27000, BrakeTorque = 12200, CentreOfMassHeight = 1.5f }),
        new(7, "Tanker 6x2", 30000, VehicleKind.Tanker,
            new BodyPlan { Length = 10.0f, Width = 2.5f, Height = 3.3f, WheelRadius = 0.52f, Axles = [3.5f, -2.0f, -3.35f], CabLength = 2.2f, Paint = 0xECECEC, Trim = 0x1C7A3E },
            new HandlingData { Mass = 28000, EngineTorque = 1250, GearRatios = [6.0f, 3.5f, 2.2f, 1.45f, 1.0f, 0.8f], TopSpeedKmh = 85, MaxSteerAngle = 36, Spring = 784000, Damper = 42000, BrakeTorque = 15700, CentreOfMassHeight = 1.45f }),
        new(8, "Super High Decker", 42000, VehicleKind.Coach,
            new BodyPlan { Length = 13.7f, Width = 2.5f, Height = 3.9f, WheelRadius = 0.52f, Axles = [4.2f, -2.6f, -4.0f], Paint = 0x1B1F3B, Trim = 0xE0B040 },
            new HandlingData { Mass = 19000, EngineTorque = 1800, GearRatios = [3.8f, 2.2f, 1.5f, 1.15f, 0.9f, 0.72f], TopSpeedKmh = 115, MaxSteerAngle = 35, Spring = 532000, Damper = 28500, BrakeTorque = 14300, CentreOfMassHeight = 1.35f }),
        new(9, "Heavy Haul 8x4", 50000, VehicleKind.BoxTruck,
            new BodyPlan { Length = 11.8f, Width = 2.55f, Height = 3.9f, WheelRadius = 0.53f, Axles = [4.3f, 2.8f, -3.0f, -4.35f], SteeredAxles = 2, CabLength = 2.4f, Paint = 0x2E2E33, Trim = 0xF07C00 },
            new HandlingData { Mass = 32000, EngineTorque = 1200, GearRatios = [7.0f, 4.2f, 2.6f, 1.7f, 1.25f, 1.0f, 0.8f], TopSpeedKmh = 80, MaxSteerAngle = 34, Spring = 896000, Damper = 48000, BrakeTorque = 16500, CentreOfMassHeight = 1.5f }),
    ];

    /// <summary>The vehicle of a number, or null when the number is outside the catalogue.</summary>
    public static VehicleEntry? Get(int id) => id >= 0 && id < All.Count ? All[id] : null;
}

public static partial class VehicleCatalogue
{
    /// <summary>Registers the ten vehicle templates, tagged "Player", on a runtime (once per runtime is enough).</summary>
    public static Template[] Register(Runtime runtime)
    {
        var templates = new Template[All.Count];
        for (var i = 0; i < All.Count; i++)
        {
            var entry = All[i];
            templates[i] = runtime.Templates.Get(entry.TemplateName)
                ?? runtime.Templates.Register(new Template(entry.TemplateName, root => VehicleTemplates.Build(root, entry), "Player"));
        }
        return templates;
    }
}
