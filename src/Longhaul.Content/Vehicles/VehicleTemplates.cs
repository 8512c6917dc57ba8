using System.Numerics;
using Longhaul.Engine;
using Longhaul.Engine.Audio;
using Longhaul.Engine.Physics;
using Longhaul.Engine.Render;
using Longhaul.Engine.Vehicles;
using Longhaul.Game.Vehicle;

namespace Longhaul.Content.Vehicles;

/// <summary>
/// Builds a vehicle's object tree from its plan: the named parts with their meshes and materials, and the
/// vehicle components configured with those parts. Meshes and materials are shared by every copy.
/// </summary>
public static class VehicleTemplates
{
    internal static void Build(SceneObject root, VehicleEntry entry)
    {
        var runtime = root.Runtime;
        var plan = VehiclePlanner.Plan(entry);
        var objects = new Dictionary<string, SceneObject>(StringComparer.Ordinal);
        // The plan measures from the middle of the body; the vehicle's origin sits between its axles, where the physics has it.
        var shift = new Vector3(0, 0, -VehiclePhysicsSetup.AxleCentre(entry.Body));
        // Everything but the wheels hangs from the air suspension, which raises and lowers the body for the look of it.
        var airSus = root.Scene.Create("AirSus", root);
        var camberNodes = new Dictionary<string, SceneObject>(StringComparer.Ordinal);
        foreach (var part in plan.Parts)
        {
            var parent = part.Parent is { } p && objects.TryGetValue(p, out var po) ? po : part.Role == PartRole.Wheel ? root : airSus;
            if (part.Role == PartRole.WheelSpin && part.Parent is { } wheelName && parent != airSus)
            {
                // Between the wheel (which steers and follows the suspension) and its rolling part: the camber tilt.
                var camber = root.Scene.Create(wheelName + "_Camber", parent);
                camberNodes[wheelName] = camber;
                parent = camber;
            }
            var obj = root.Scene.Create(part.Name, parent);
            obj.Transform.LocalPosition = part.Position + (parent == root || parent == airSus ? shift : Vector3.Zero);
            obj.Transform.LocalRotation = part.Rotation;
            // The first part of a name is the one the game looks up; later ones (light clusters) are children.
            objects.TryAdd(part.Name, obj);
            if (part.Shapes.Count > 0 || part.Name == "Dummy")
            {
                var used = part.Shapes.Select(s => s.Slot).Distinct().OrderBy(s => s).ToArray();
                var renderer = obj.AddComponent<MeshRenderer>();
                if (part.Shapes.Count > 0)
                {
                    renderer.Mesh = runtime.Assets.GetOrAdd($"{entry.TemplateName}/Mesh/{part.Name}", () => PartMesh(part, used, entry.Body));
                    renderer.SharedMaterials = used.Select(s => SlotMaterial(runtime, entry, s)).ToArray();
                }
            }
            if (part.Role == PartRole.Light)
            {
                var light = new Light
                {
                    Kind = LightKind.Point,
                    Color = Rgb(part.LightColor),
                    Intensity = 1.5f,
                    Range = 4,
                };
                var beamFrom = obj;
                if (Headlight(part.Name) is { } beam)
                {
                    // The head lamps throw a cone ahead, dipped a few degrees towards the road.
                    beamFrom = root.Scene.Create(part.Name + "_Beam", obj);
                    beamFrom.Transform.LocalRotation = MathUtil.LookRotation(new Vector3(0, -MathF.Tan(beam.Dip * MathUtil.Deg2Rad), 1), Vector3.UnitY);
                    (light.Intensity, light.Range, light.SpotAngle) = (beam.Intensity, beam.Range, beam.Angle);
                }
                beamFrom.AddComponent(light);
            }
        }

        // Lamps start off: the light objects show only while a lamp is switched on.
        foreach (var name in new[] { "LampuDepan", "LampuBelakang", "LampuJauh", "Reting" })
        {
            objects[name].SetActive(false);
        }

        if (objects.TryGetValue(VehiclePlanner.DestinationDisplayName, out var display))
        {
            // Amber letters on the dark panel, as wide as the panel leaves room for.
            display.AddComponent(new WorldText { Color = new Color(1f, 0.70f, 0.18f), LineHeight = 0.17f, MaxWidth = entry.Body.Width - 0.75f });
            display.AddComponent<DestinationDisplay>();
        }

        var dummy = objects["Dummy"].Transform;
        Transform Part(string name) => objects.TryGetValue(name, out var o) ? o.Transform : dummy;

        root.AddComponent(new VehicleView
        {
            carID = entry.Id,
            steeringWheel = Part("Setir"),
            driverView = Part("CameraSopir"),
            Spion = objects["SpionSet"],
            viewDistance = MathF.Round(entry.Body.Length * 0.75f + 4f, 1),
            viewHeight = MathF.Round(entry.Body.Height * 0.7f + 1.2f, 1),
        });
        root.AddComponent(new VehicleDoors
        {
            PintuKiri = Part("Pintu_Kiri"),
            PintuDouble1 = plan.Leaf1 is { } l1 ? Part(l1) : dummy,
            PintuDouble2 = plan.Leaf2 is { } l2 ? Part(l2) : dummy,
            PintuKanan = Part("Pintu_Kanan"),
            PintuAtas = Part("Pintu_Mesin"),
            PintuBawah = Part("Pintu_Bagasi"),
        });
        VehicleStops.Fit(root, entry, objects);
        VehicleLamps.Build(root, objects, plan.ColliderCenter + shift, plan.ColliderSize);
        Customisation(root, entry, objects, camberNodes, airSus);
        WiperArm(objects["wiper-kiri"]);
        WiperArm(objects["wiper-kanan"]);
        var sound = objects["wiper_Suara"];
        sound.AddComponent(new AudioSource
        {
            Clip = runtime.Assets.GetOrAdd("Vehicle/WiperSweep", WiperSound),
            Loop = true,
            PlayOnStart = true,
            Volume = 0.35f,
        });
        root.AddComponent(new VehicleWiper { WiperKiri = objects["wiper-kiri"], WiperKanan = objects["wiper-kanan"], SuaraWiper = sound });
        Physics(root, entry, plan, shift, objects);
        root.AddComponent<CarInput>();
        root.AddComponent(new VehicleFeatured
        {
            carInput = true,
            vehicleController = true,
            vehicleAudio = true,
            vehicleView = true,
            vehicleDoor = true,
            vehicleWiper = true,
            vehicleLamp = true,
        });
    }

    // The body box, the vehicle physics tuned from the catalogue, its audio side, and the wheels drawn where the physics has them.
    private static void Physics(SceneObject root, VehicleEntry entry, VehiclePlan plan, Vector3 shift, Dictionary<string, SceneObject> objects)
    {
        var clearance = plan.ColliderCenter.Y - plan.ColliderSize.Y / 2;
        root.AddComponent<Rigidbody>();
        root.AddComponent(new BoxCollider { Size = plan.ColliderSize, Center = plan.ColliderCenter + shift });
        var handling = VehiclePhysicsSetup.Handling(entry, plan.ColliderSize, clearance);
        root.AddComponent(new VehicleController { Handling = handling });
        VehicleSoundSetup.Fit(root, entry, root.AddComponent<VehicleAudio>(), handling.IdleRpm, entry.Body.Length);

        var body = entry.Body;
        var front = body.Axles[0];
        var rear = VehiclePhysicsSetup.RearGroup(body);
        var visuals = root.AddComponent<WheelVisuals>();
        foreach (var part in plan.Parts.Where(p => p.Role == PartRole.Wheel))
        {
            visuals.wheels.Add(new WheelVisual
            {
                wheel = objects[part.Name].Transform,
                spin = objects.TryGetValue(part.Name + "_Putar", out var spin) ? spin.Transform : null,
                source = (part.Steers ? 0 : 2) + (part.Left ? 0 : 1),
                // A second steered axle is nearer the rear axles, so it turns less for the same turning circle.
                steerShare = part.Steers ? (body.Axles[part.Axle] - rear) / (front - rear) : 0,
            });
        }
    }

    private static void WiperArm(SceneObject arm)
    {
        var rest = arm.Transform.LocalEulerAngles;
        var clip = new AnimationClip("WiperSweep", loop: true)
            .Rotation("", (0f, rest), (0.55f, new Vector3(rest.X, rest.Y, rest.Z - 88f)), (1.1f, rest));
        var animator = arm.AddComponent<Animator>();
        animator.AddState("Sweep", clip);
        // The wiper switch enables the animator; until then the arm rests.
        animator.Enabled = false;
    }

    private static AudioClip WiperSound() =>
        AudioClip.Generate("WiperSweep", 1.1f, t =>
        {
            var phase = t % 0.55f / 0.55f;
            var swish = MathF.Sin(phase * MathF.PI);
            var noise = MathF.Sin(t * 7919f) * MathF.Sin(t * 104729f);
            return noise * swish * swish * 0.25f;
        });

    private static Mesh PartMesh(PartRecipe part, Slot[] used, BodyPlan body)
    {
        var builder = new MeshBuilder();
        for (var i = 0; i < used.Length; i++)
        {
            var first = builder.VertexCount;
            foreach (var shape in part.Shapes)
            {
                if (shape.Slot != used[i])
                {
                    continue;
                }
                var primitive = shape.Kind == ShapeKind.Box ? UnitBox : UnitCylinder;
                var transform = Matrix4x4.CreateScale(shape.Size) * Matrix4x4.CreateFromQuaternion(shape.Rotation) * Matrix4x4.CreateTranslation(shape.Center);
                builder.Add(primitive, transform);
            }
            if (used[i] == Slot.Paint)
            {
                // The paint wears the livery: one picture across each side of the whole vehicle, doors and lids included.
                var origin = part.Position;
                builder.MapUvs(first, (position, normal) => LiveryUv(origin + position, normal, body));
            }
            if (i < used.Length - 1)
            {
                builder.EndSubMesh();
            }
        }
        return builder.ToMesh(part.Name);
    }

    private static readonly Mesh UnitBox = Meshes.Box(Vector3.One);
    private static readonly Mesh UnitCylinder = Meshes.Cylinder(0.5f, 1f, 20);

    /// <summary>
    /// Where a point of the paint (vehicle space, measured from the middle of the body) falls on the livery picture: the
    /// sides show the whole picture along the vehicle, reading from the back to the front on the right and from the
    /// front to the back on the left, as each is seen; the front and back show it across the width; the roof along it.
    /// </summary>
    internal static Vector2 LiveryUv(Vector3 p, Vector3 n, BodyPlan body)
    {
        float hw = body.Width / 2, hl = body.Length / 2;
        var v = Math.Clamp(p.Y / body.Height, 0, 1);
        var along = Math.Clamp((p.Z + hl) / body.Length, 0, 1);
        var across = Math.Clamp((p.X + hw) / body.Width, 0, 1);
        var a = Vector3.Abs(n);
        if (a.X >= a.Y && a.X >= a.Z)
        {
            return new Vector2(n.X > 0 ? along : 1 - along, v);
        }
        if (a.Z >= a.Y)
        {
            return new Vector2(n.Z > 0 ? 1 - across : across, v);
        }
        return new Vector2(along, across);
    }

    /// <summary>The factory look of a vehicle: its paint colour, a shade lighter towards the roof.</summary>
    internal static Texture FactoryLivery(VehicleEntry entry)
    {
        var paint = Rgb(entry.Body.Paint);
        return Texture.Generate(16, 64, (_, v) => new Color(
            MathF.Min(1, paint.R * (0.9f + 0.16f * v)), MathF.Min(1, paint.G * (0.9f + 0.16f * v)), MathF.Min(1, paint.B * (0.9f + 0.16f * v))));
    }

    // The customisation a vehicle wears wherever it is created: the five kinds of body part and the camber and ride height.
    private static void Customisation(SceneObject root, VehicleEntry entry, Dictionary<string, SceneObject> objects,
        Dictionary<string, SceneObject> camberNodes, SceneObject airSus)
    {
        var runtime = root.Runtime;
        root.AddComponent(new VehicleLivery { body = BodyMaterial(runtime, entry), factory = FactoryTexture(runtime, entry) });
        SceneObject?[] Kit(string kind) => Enumerable.Range(0, VehicleKit.Variants).Select(v => objects.GetValueOrDefault(VehicleKit.PartName(kind, v))).ToArray();
        root.AddComponent(new T_FrontBumper { FrontBumpers = Kit("FrontBumper") });
        root.AddComponent(new T_RearBumper { RearBumpers = Kit("RearBumper") });
        root.AddComponent(new T_SideSkirt { SideSkirts = Kit("SideSkirt") });
        root.AddComponent(new T_Spoiler { Spoilers = Kit("Spoiler") });
        var wheels = camberNodes.Keys.ToArray();
        root.AddComponent(new T_Rims
        {
            RimSets = Enumerable.Range(0, VehicleKit.Variants)
                .Select(v => wheels.Select(w => objects.GetValueOrDefault(VehicleKit.RimName(w, v))).ToArray()).ToArray(),
        });
        var camber = new VehicleCamber
        {
            AirSus = airSus,
            WheelFL = camberNodes.GetValueOrDefault("WheelFL"),
            WheelFR = camberNodes.GetValueOrDefault("WheelFR"),
            WheelRL = camberNodes.GetValueOrDefault("WheelRL"),
            WheelRR = camberNodes.GetValueOrDefault("WheelRR"),
        };
        var axles = entry.Body.Axles.Length;
        for (var axle = 1; axle < axles - 1; axle++)
        {
            var front = axle < entry.Body.SteeredAxles;
            foreach (var left in new[] { true, false })
            {
                if (camberNodes.GetValueOrDefault(VehiclePlanner.WheelName(axle, axles, left)) is { } node)
                {
                    camber.MoreWheels.Add((node, (front ? 0 : 2) + (left ? 0 : 1)));
                }
            }
        }
        root.AddComponent(camber);
    }

    private static Material SlotMaterial(Runtime runtime, VehicleEntry entry, Slot slot)
    {
        // The body paint is per vehicle (liveries change it); the rest is shared by all vehicles.
        return slot switch
        {
            Slot.Paint => BodyMaterial(runtime, entry),
            Slot.Rim => RimsMaterial(runtime, entry),
            Slot.Trim => runtime.Assets.GetOrAdd($"{entry.TemplateName}/Material/Trim", () => Material.Colored(Rgb(entry.Body.Trim))),
            // City buses wear a white roof; a coach is painted all over, which sets it apart at a glance.
            Slot.Roof => runtime.Assets.GetOrAdd($"{entry.TemplateName}/Material/Roof", () => Material.Colored(
                entry.Kind is VehicleKind.CityBus or VehicleKind.DoubleDecker ? new Color(0.92f, 0.92f, 0.9f) : Rgb(entry.Body.Paint))),
            Slot.Glass when entry.Kind == VehicleKind.Coach => runtime.Assets.GetOrAdd("Vehicle/Material/TintedGlass",
                () => new Material("TintedGlass", Shaders.LitTransparent) { Color = new Color(0.04f, 0.06f, 0.08f, 0.78f) }),
            _ => runtime.Assets.GetOrAdd($"Vehicle/Material/{slot}", () => Shared(slot)),
        };
    }

    /// <summary>A vehicle's body material, shared by the garage and the trip: its main texture is the livery.</summary>
    public static Material BodyMaterial(Runtime runtime, VehicleEntry entry) =>
        runtime.Assets.GetOrAdd($"{entry.TemplateName}/Material/Body", () => new Material("Body") { Color = Color.White, MainTexture = FactoryTexture(runtime, entry) });

    /// <summary>A vehicle's factory look, the texture its body wears until it is painted.</summary>
    public static Texture FactoryTexture(Runtime runtime, VehicleEntry entry) =>
        runtime.Assets.GetOrAdd($"{entry.TemplateName}/Texture/Factory", () => FactoryLivery(entry));

    /// <summary>A vehicle's rims material (the garage colours it).</summary>
    public static Material RimsMaterial(Runtime runtime, VehicleEntry entry) =>
        runtime.Assets.GetOrAdd($"{entry.TemplateName}/Material/Rims", () => Shared(Slot.Rim));

    private static Material Shared(Slot slot) => slot switch
    {
        Slot.Glass => new Material("Glass", Shaders.LitTransparent) { Color = new Color(0.10f, 0.16f, 0.22f, 0.55f) },
        // Light enough that the road ahead keeps its colour and its brightness from the driver's seat, day and night.
        Slot.Windscreen => new Material("Windscreen", Shaders.LitTransparent) { Color = new Color(0.12f, 0.17f, 0.22f, 0.16f) },
        Slot.Dark => Material.Colored(new Color(0.07f, 0.07f, 0.08f)),
        Slot.Chrome => Material.Colored(new Color(0.78f, 0.8f, 0.83f)),
        Slot.Tyre => Material.Colored(new Color(0.045f, 0.045f, 0.05f)),
        Slot.Rim => Material.Colored(new Color(0.72f, 0.73f, 0.75f)),
        Slot.Interior => Material.Colored(new Color(0.42f, 0.42f, 0.45f)),
        Slot.Seat => Material.Colored(new Color(0.16f, 0.24f, 0.48f)),
        Slot.Dash => Material.Colored(new Color(0.13f, 0.13f, 0.14f)),
        Slot.Sign => new Material("Sign", Shaders.Unlit) { Color = new Color(1f, 0.62f, 0.12f) },
        Slot.LampOff => Material.Colored(new Color(0.86f, 0.86f, 0.82f)),
        Slot.MirrorGlass => Material.Colored(new Color(0.55f, 0.65f, 0.75f)),
        Slot.TailLens => Material.Colored(new Color(0.55f, 0.05f, 0.04f)),
        Slot.SignalLens => Material.Colored(new Color(0.85f, 0.5f, 0.08f)),
        _ => Material.Colored(Color.White),
    };

    // The beams of the dipped and the main head lamps: brightness, reach in metres, cone angle and dip in degrees.
    private static (float Intensity, float Range, float Angle, float Dip)? Headlight(string part) => part switch
    {
        "LampuDepan" => (7f, 45f, 64f, 4f),
        "LampuJauh" => (9f, 90f, 36f, 1f),
        _ => null,
    };

    internal static Color Rgb(uint rgb) => new(((rgb >> 16) & 0xFF) / 255f, ((rgb >> 8) & 0xFF) / 255f, (rgb & 0xFF) / 255f);
}
