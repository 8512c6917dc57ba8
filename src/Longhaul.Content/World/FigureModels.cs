/*
 * Builds animated box figures for a scene out of a few meshes, with no model files. A caller
 * passes in an object; the builder hangs named child parts on it, adds an animator, registers the
 * clips by state name and returns the animator with its default state set. Clips find the parts by
 * name, and their position keys hold whole local positions, so part names and pivot heights must
 * agree between the builders and the clips. Meshes are modelled around their joint, so turning a
 * part swings it about the hip, shoulder or neck. Meshes, the material and most clips are shared
 * between figures, so changing one changes other figures too.
 */
using System.Numerics;
using Longhaul.Engine;
using Longhaul.Engine.Render;

namespace Longhaul.Content.World;

/// <summary>
/// Low-poly figures of the world (people, cyclists, cows, goats, cattle, chickens), each a few jointed parts with
/// vertex colours, and the animation clips of their states. A figure faces +z and stands on y = 0.
/// </summary>
public static class FigureModels
{
    /// <summary>One white lit material for every figure: the colour is in the vertices.</summary>
    public static readonly Material Material = Material.Colored(Color.White, "Figures");

    /// <summary>
    /// Static initialisers run from top to bottom, and the leg mesh below is built from these
    /// colours during that run, so they have to stay above it.
    /// </summary>
    private static readonly Color Skin = Color.FromBytes(196, 146, 108);
    private static readonly Color Hair = Color.FromBytes(40, 30, 24);
    private static readonly Color Trousers = Color.FromBytes(52, 58, 80);

    /// <summary>
    /// Each box is given by the middle of its base and its full size, in the part's own space with
    /// the joint at the origin. A box with base y -0.86 and height 0.86 therefore ends exactly at
    /// the joint.
    /// </summary>
    private static Mesh Boxes(string name, params (Vector3 Bottom, Vector3 Size, Color Color)[] boxes)
    {
        // The colour goes into the vertices of each box, which lets one mesh carry several colours
        // under the single white material.
        var b = new MeshBuilder();
        foreach (var (bottom, size, color) in boxes)
        {
            TileProps.Box(b, bottom, size, 0, color);
        }
        return b.ToMesh(name);
    }

    // People: a body (torso, head, hair) on the hips, two legs hanging from the hips, two arms from the shoulders.
    private static readonly Mesh Leg = Boxes("Figure Leg", (new Vector3(0, -0.86f, 0), new Vector3(0.15f, 0.86f, 0.17f), Trousers), (new Vector3(0, -0.9f, 0.04f), new Vector3(0.16f, 0.08f, 0.26f), Color.FromBytes(30, 26, 24)));
    /// <summary>
    /// Keyed by the shirt number as passed in, not by the colour it wraps to: with eight shirts, 1
    /// and 9 look the same but get a mesh each.
    /// </summary>
    private static readonly Dictionary<int, Mesh> Bodies = new();
    private static readonly Dictionary<int, Mesh> Arms = new();

    /// <summary>Shirt colours the people wear.</summary>
    public static readonly Color[] Shirts =
    [
        Color.FromBytes(210, 70, 60), Color.FromBytes(60, 120, 200), Color.FromBytes(240, 200, 70), Color.FromBytes(80, 160, 90),
        Color.FromBytes(230, 230, 225), Color.FromBytes(150, 80, 160), Color.FromBytes(230, 130, 50), Color.FromBytes(40, 150, 160),
    ];

    /// <summary>
    /// Returns the shared torso and head mesh for a shirt, building it on first use. The origin is
    /// at the hips; the torso reaches 0.62 and the hair 0.94, so on hips at 0.9 a person is 1.84
    /// tall.
    /// </summary>
    private static Mesh Body(int shirt)
    {
        // The lookup and the build share one lock, so two threads asking for the same shirt get
        // one mesh and the dictionary is not written by both at once.
        lock (Bodies)
        {
            if (!Bodies.TryGetValue(shirt, out var m))
            {
                // The remainder wraps large numbers, so 10 picks entry 2. It keeps the sign in C#,
                // so the shirt number must be zero or more.
                var c = Shirts[shirt % Shirts.Length];
                Bodies[shirt] = m = Boxes("Figure Body " + shirt,
                    (new Vector3(0, 0, 0), new Vector3(0.4f, 0.62f, 0.24f), c),
                    (new Vector3(0, 0.62f, 0), new Vector3(0.1f, 0.06f, 0.1f), Skin),
                    (new Vector3(0, 0.68f, 0), new Vector3(0.22f, 0.24f, 0.22f), Skin),
                    (new Vector3(0, 0.86f, -0.02f), new Vector3(0.24f, 0.08f, 0.24f), Hair));
            }
            return m;
        }
    }

    /// <summary>
    /// Cached in the same way as the body. The sleeve covers the upper 0.3 and skin the next 0.28,
    /// so from a shoulder at 1.48 the hand ends at 0.9, level with the hips.
    /// </summary>
    private static Mesh Arm(int shirt)
    {
        lock (Arms)
        {
            if (!Arms.TryGetValue(shirt, out var m))
            {
                Arms[shirt] = m = Boxes("Figure Arm " + shirt,
                    (new Vector3(0, -0.3f, 0), new Vector3(0.11f, 0.3f, 0.12f), Shirts[shirt % Shirts.Length]),
                    (new Vector3(0, -0.58f, 0), new Vector3(0.09f, 0.28f, 0.1f), Skin));
            }
            return m;
        }
    }

    /// <summary>
    /// The name is what animation tracks look up and the position is the joint the part turns
    /// about, so changing either also means changing the clips that move this part.
    /// </summary>
    private static SceneObject Part(Scene scene, SceneObject parent, string name, Vector3 at, Mesh mesh)
    {
        var o = scene.Create(name, parent);
        o.Transform.LocalPosition = at;
        o.AddComponent(new MeshRenderer { Mesh = mesh, SharedMaterial = Material });
        return o;
    }

    /// <summary>Adds the parts and the animator of a person to an object; states "walk", "run", "sit" and the standing state.</summary>
    public static Animator Person(Scene scene, SceneObject figure, int shirt, string standing)
    {
        // Hips sit at 0.9 because the leg mesh reaches 0.9 below its joint, which puts the soles
        // on y = 0. The walk, run and sit clips repeat these pivots in their keys.
        Part(scene, figure, "Body", new Vector3(0, 0.9f, 0), Body(shirt));
        Part(scene, figure, "LegL", new Vector3(-0.1f, 0.9f, 0), Leg);
        Part(scene, figure, "LegR", new Vector3(0.1f, 0.9f, 0), Leg);
        Part(scene, figure, "ArmL", new Vector3(-0.26f, 1.48f, 0), Arm(shirt));
        Part(scene, figure, "ArmR", new Vector3(0.26f, 1.48f, 0), Arm(shirt));
        var anim = figure.AddComponent(new Animator());
        // The caller chooses the name of the idle state, and the same name becomes the default
        // below, so the two cannot drift apart.
        anim.AddState(standing, PersonIdle);
        anim.AddState("walk", PersonWalk);
        anim.AddState("run", PersonRun);
        anim.AddState("sit", PersonSit);
        anim.DefaultState = standing;
        return anim;
    }

    // A swing of two pairs of limbs in opposite phase: a at +deg while b is at −deg, over one period.
    private static AnimationClip Swing(string name, float period, float legs, float arms, float bob = 0)
    {
        // The last key equals the first, so the loop closes without a jump.
        var clip = new AnimationClip(name, loop: true);
        (float, Vector3)[] Keys(float deg) => [(0, new(deg, 0, 0)), (period / 2, new(-deg, 0, 0)), (period, new(deg, 0, 0))];
        // Each arm takes the opposite sign to the leg on its side, as in a natural stride: when
        // the left leg is at +26 in the walk, the left arm is at -20 and the right arm at +20.
        clip.Rotation("LegL", Keys(legs));
        clip.Rotation("LegR", Keys(-legs));
        clip.Rotation("ArmL", Keys(-arms));
        clip.Rotation("ArmR", Keys(arms));
        // The body rises twice per period, at the quarters, when the legs pass each other, and is
        // back at hip height when they are spread widest. In the walk it moves between 0.9 and
        // 0.93. With no bob the clip leaves the body's position alone.
        if (bob > 0)
        {
            clip.Position("Body", (0, new(0, 0.9f, 0)), (period / 4, new(0, 0.9f + bob, 0)), (period / 2, new(0, 0.9f, 0)), (3 * period / 4, new(0, 0.9f + bob, 0)), (period, new(0, 0.9f, 0)));
        }
        return clip;
    }

    /// <summary>
    /// The numbers are the period in seconds, the leg and arm swing in degrees to either side, and
    /// the body's rise. Running shortens the period and widens the rest.
    /// </summary>
    private static readonly AnimationClip PersonWalk = Swing("Person Walk", 1.0f, 26, 20, 0.03f);
    private static readonly AnimationClip PersonRun = Swing("Person Run", 0.6f, 42, 38, 0.06f);

    // Standing: the arms hang and sway a little as the figure breathes.
    private static readonly AnimationClip PersonIdle = new AnimationClip("Person Idle", loop: true)
        .Rotation("ArmL", (0, new Vector3(0, 0, -4)), (1.6f, new Vector3(0, 0, -7)), (3.2f, new Vector3(0, 0, -4)))
        .Rotation("ArmR", (0, new Vector3(0, 0, 4)), (1.6f, new Vector3(0, 0, 7)), (3.2f, new Vector3(0, 0, 4)))
        .Rotation("LegL", (0, Vector3.Zero), (3.2f, Vector3.Zero))
        .Rotation("LegR", (0, Vector3.Zero), (3.2f, Vector3.Zero));

    // Sitting down: hips lower, thighs forward, hands on the knees; the figure stays seated.
    private static readonly AnimationClip PersonSit = new AnimationClip("Person Sit")
        .Position("Body", (0, new Vector3(0, 0.9f, 0)), (0.6f, new Vector3(0, 0.48f, -0.05f)))
        .Position("LegL", (0, new Vector3(-0.1f, 0.9f, 0)), (0.6f, new Vector3(-0.1f, 0.48f, 0)))
        .Position("LegR", (0, new Vector3(0.1f, 0.9f, 0)), (0.6f, new Vector3(0.1f, 0.48f, 0)))
        .Rotation("LegL", (0, Vector3.Zero), (0.6f, new Vector3(-85, 0, 0)))
        .Rotation("LegR", (0, Vector3.Zero), (0.6f, new Vector3(-85, 0, 0)))
        .Position("ArmL", (0, new Vector3(-0.26f, 1.48f, 0)), (0.6f, new Vector3(-0.26f, 1.06f, -0.05f)))
        .Position("ArmR", (0, new Vector3(0.26f, 1.48f, 0)), (0.6f, new Vector3(0.26f, 1.06f, -0.05f)))
        .Rotation("ArmL", (0, Vector3.Zero), (0.6f, new Vector3(-40, 0, 0)))
        .Rotation("ArmR", (0, Vector3.Zero), (0.6f, new Vector3(-40, 0, 0)));

    // Cyclist: the bicycle, the rider's body leaning forward, legs pedalling.
    private static readonly Mesh Bicycle = Boxes("Bicycle",
        (new Vector3(0, 0, 0.55f), new Vector3(0.06f, 0.66f, 0.66f), Color.FromBytes(25, 25, 25)),
        (new Vector3(0, 0, -0.55f), new Vector3(0.06f, 0.66f, 0.66f), Color.FromBytes(25, 25, 25)),
        (new Vector3(0, 0.52f, 0), new Vector3(0.05f, 0.06f, 1.1f), Color.FromBytes(200, 40, 40)),
        (new Vector3(0, 0.3f, -0.1f), new Vector3(0.05f, 0.55f, 0.06f), Color.FromBytes(200, 40, 40)),
        (new Vector3(0, 0.85f, -0.12f), new Vector3(0.14f, 0.05f, 0.24f), Color.FromBytes(30, 30, 30)),
        (new Vector3(0, 0.6f, 0.5f), new Vector3(0.05f, 0.45f, 0.05f), Color.FromBytes(160, 160, 165)),
        (new Vector3(0, 1.02f, 0.48f), new Vector3(0.5f, 0.04f, 0.05f), Color.FromBytes(160, 160, 165)));

    /// <summary>Adds a bicycle with its rider to an object; states "Take 001" (pedalling), "idle1" and "run".</summary>
    public static Animator Cyclist(Scene scene, SceneObject figure, int shirt)
    {
        Part(scene, figure, "Bicycle", Vector3.Zero, Bicycle);
        // The saddle's top is at 0.85 + 0.05 = 0.9 and its centre at z -0.12, which is where the
        // rider's hips go.
        var body = Part(scene, figure, "Body", new Vector3(0, 0.9f, -0.12f), Body(shirt));
        // The cyclist clips only turn the legs, so the lean set here and the arm angle below are
        // what hold the riding pose in all three states.
        body.Transform.LocalEulerAngles = new Vector3(20, 0, 0);
        Part(scene, figure, "LegL", new Vector3(-0.1f, 0.92f, -0.12f), Leg);
        Part(scene, figure, "LegR", new Vector3(0.1f, 0.92f, -0.12f), Leg);
        // The shoulders are lower and further forward than a walker's because the torso leans 20
        // degrees.
        var armL = Part(scene, figure, "ArmL", new Vector3(-0.24f, 1.42f, 0.05f), Arm(shirt));
        var armR = Part(scene, figure, "ArmR", new Vector3(0.24f, 1.42f, 0.05f), Arm(shirt));
        // A negative turn about x swings a hanging limb forward. At -60 the 0.58 arm ends near y
        // 1.13 and z 0.55, close to the handlebar at z 0.48.
        armL.Transform.LocalEulerAngles = armR.Transform.LocalEulerAngles = new Vector3(-60, 0, 0);
        var anim = figure.AddComponent(new Animator());
        // The pedalling clips are built anew for each cyclist, unlike the shared clips of people
        // and animals.
        anim.AddState("Take 001", Pedal("Pedal", 0.8f));
        anim.AddState("run", Pedal("Pedal Fast", 0.45f));
        // A single key per leg gives a fixed pose, so this clip has no need to loop.
        anim.AddState("idle1", new AnimationClip("Cyclist Idle").Rotation("LegL", (0, new Vector3(-30, 0, 0))).Rotation("LegR", (0, new Vector3(-30, 0, 0))));
        anim.DefaultState = "idle1";
        return anim;
    }

    /// <summary>
    /// The legs run half a period apart between -55 and -10 degrees. Both limits are negative, so
    /// the feet stay in front of the hips and never swing behind.
    /// </summary>
    private static AnimationClip Pedal(string name, float period) => new AnimationClip(name, loop: true)
        .Rotation("LegL", (0, new Vector3(-55, 0, 0)), (period / 2, new Vector3(-10, 0, 0)), (period, new Vector3(-55, 0, 0)))
        .Rotation("LegR", (0, new Vector3(-10, 0, 0)), (period / 2, new Vector3(-55, 0, 0)), (period, new Vector3(-10, 0, 0)));

    /// <summary>A four-legged animal's size and colours.</summary>
    public readonly record struct Beast(string Name, float Length, float Height, float Width, Color Hide, Color Patch, bool Horns);

    /// <summary>
    /// Height is the length of the legs, not of the whole animal. The body adds another 0.75 of it
    /// on top, so this cow's back is at 0.8 * 1.75 = 1.4.
    /// </summary>
    public static readonly Beast Cow = new("Cow", 1.9f, 0.8f, 0.7f, Color.FromBytes(240, 236, 226), Color.FromBytes(40, 36, 34), true);
    public static readonly Beast CattleBrown = new("Cattle", 2.0f, 0.85f, 0.75f, Color.FromBytes(140, 88, 50), Color.FromBytes(96, 60, 34), true);
    public static readonly Beast Goat = new("Goat", 1.0f, 0.5f, 0.34f, Color.FromBytes(220, 214, 196), Color.FromBytes(120, 100, 80), true);

    /// <summary>
    /// The name alone is the key, here and for the clips, so beasts that differ in size or colour
    /// need different names; otherwise the later one gets the meshes of the first.
    /// </summary>
    private static readonly Dictionary<string, (Mesh Body, Mesh Head, Mesh Leg)> BeastMeshes = new();

    private static (Mesh Body, Mesh Head, Mesh Leg) Meshes(Beast k)
    {
        lock (BeastMeshes)
        {
            if (!BeastMeshes.TryGetValue(k.Name, out var m))
            {
                // The two patches reach 0.51 of the width and 0.76 of the height, just past the
                // hide's 0.5 and 0.75, so they show on its surface instead of lying in the same
                // plane. The tail is set back by half its 0.06 thickness so that it touches the
                // rump.
                var body = Boxes(k.Name + " Body",
                    (new Vector3(0, 0, 0), new Vector3(k.Width, k.Height * 0.75f, k.Length), k.Hide),
                    (new Vector3(k.Width * 0.26f, k.Height * 0.3f, k.Length * 0.1f), new Vector3(k.Width * 0.5f, k.Height * 0.46f, k.Length * 0.3f), k.Patch),
                    (new Vector3(-k.Width * 0.2f, k.Height * 0.2f, -k.Length * 0.25f), new Vector3(k.Width * 0.62f, k.Height * 0.56f, k.Length * 0.26f), k.Patch),
                    (new Vector3(0, k.Height * 0.25f, -k.Length * 0.5f - 0.03f), new Vector3(0.06f, k.Height * 0.5f, 0.06f), k.Patch));
                var h = k.Height;
                // A list, because the number of boxes depends on the horns. The origin is the neck
                // joint, with the head reaching forward along +z.
                var parts = new List<(Vector3, Vector3, Color)>
                {
                    (new Vector3(0, -h * 0.15f, h * 0.22f), new Vector3(k.Width * 0.55f, h * 0.42f, h * 0.55f), k.Hide),
                    (new Vector3(0, -h * 0.15f, h * 0.5f), new Vector3(k.Width * 0.45f, h * 0.26f, h * 0.12f), Color.FromBytes(200, 150, 140)),
                };
                if (k.Horns)
                {
                    // The horns start at 0.24 of the height while the head ends at 0.27, so they
                    // are rooted in it with no gap.
                    parts.Add((new Vector3(-k.Width * 0.3f, h * 0.24f, h * 0.2f), new Vector3(0.05f, h * 0.16f, 0.05f), Color.FromBytes(220, 210, 180)));
                    parts.Add((new Vector3(k.Width * 0.3f, h * 0.24f, h * 0.2f), new Vector3(0.05f, h * 0.16f, 0.05f), Color.FromBytes(220, 210, 180)));
                }
                var head = Boxes(k.Name + " Head", [.. parts]);
                // The hoof shares the leg's base but is slightly wider, so it encloses the foot of
                // the leg.
                var leg = Boxes(k.Name + " Leg", (new Vector3(0, -h, 0), new Vector3(k.Width * 0.2f, h, k.Width * 0.2f), k.Hide), (new Vector3(0, -h, 0), new Vector3(k.Width * 0.21f, h * 0.12f, k.Width * 0.21f), Color.FromBytes(50, 40, 34)));
                BeastMeshes[k.Name] = m = (body, head, leg);
            }
            return m;
        }
    }

    private static readonly Dictionary<string, Dictionary<string, AnimationClip>> BeastClips = new();

    /// <summary>
    /// Adds a four-legged animal's parts and animator: "walk", "run", "eat" (head down, grazing), "stand" and
    /// "look" (head turned).
    /// </summary>
    public static Animator FourLegged(Scene scene, SceneObject figure, Beast k)
    {
        var (body, head, leg) = Meshes(k);
        var h = k.Height;
        // Body and legs share the pivot height because the legs are exactly that long and so end
        // on the ground.
        Part(scene, figure, "Body", new Vector3(0, h, 0), body);
        // The neck joint lies on the front face of the body at 1.5 heights. The clip builder
        // computes the same point for grazing, so change both together.
        Part(scene, figure, "Head", new Vector3(0, h * 1.5f, k.Length * 0.5f), head);
        // At 0.32 of the width, with legs 0.2 wide, the outer side of a leg is at 0.42, inside the
        // body's 0.5.
        var lx = k.Width * 0.32f;
        var lz = k.Length * 0.38f;
        Part(scene, figure, "LegFL", new Vector3(-lx, h, lz), leg);
        Part(scene, figure, "LegFR", new Vector3(lx, h, lz), leg);
        Part(scene, figure, "LegBL", new Vector3(-lx, h, -lz), leg);
        Part(scene, figure, "LegBR", new Vector3(lx, h, -lz), leg);
        var anim = figure.AddComponent(new Animator());
        // The dictionary is shared by all animals of this name and is read here after its lock is
        // released, so it must not be changed once stored.
        foreach (var (name, clip) in Clips(k))
        {
            anim.AddState(name, clip);
        }
        anim.DefaultState = "stand";
        return anim;
    }

    private static Dictionary<string, AnimationClip> Clips(Beast k)
    {
        lock (BeastClips)
        {
            if (BeastClips.TryGetValue(k.Name, out var c))
            {
                return c;
            }
            // Builds a looping gait whose keys swing a leg from +deg to -deg and back in one
            // period.
            AnimationClip Gait(string name, float period, float deg)
            {
                var clip = new AnimationClip(k.Name + " " + name, loop: true);
                (float, Vector3)[] Keys(float d) => [(0, new(d, 0, 0)), (period / 2, new(-d, 0, 0)), (period, new(d, 0, 0))];
                // Diagonal legs move together, front left with back right, and the other pair runs
                // in opposite phase.
                clip.Rotation("LegFL", Keys(deg)).Rotation("LegBR", Keys(deg)).Rotation("LegFR", Keys(-deg)).Rotation("LegBL", Keys(-deg));
                clip.Rotation("Head", (0, new Vector3(4, 0, 0)), (period / 2, new Vector3(-2, 0, 0)), (period, new Vector3(4, 0, 0)));
                return clip;
            }
            var h = k.Height;
            // Position keys replace the part's position, so grazing has to start from the real
            // neck joint. For the cow that is y 1.2, and the lowered head is at 1.2 - 0.6 = 0.6.
            var headAt = new Vector3(0, h * 1.5f, k.Length * 0.5f);
            // The two equal position keys of "eat" keep the head low for the whole loop; only its
            // angle moves, nodding between 55 and 62 degrees with a slight turn to alternate
            // sides.
            c = new Dictionary<string, AnimationClip>
            {
                ["walk"] = Gait("Walk", 1.3f, 18),
                ["run"] = Gait("Run", 0.6f, 32),
                // Grazing: the head goes down to the grass and nibbles.
                ["eat"] = new AnimationClip(k.Name + " Eat", loop: true)
                    .Position("Head", (0, headAt + new Vector3(0, -h * 0.75f, 0.1f)), (2f, headAt + new Vector3(0, -h * 0.75f, 0.1f)))
                    .Rotation("Head", (0, new Vector3(55, 0, 0)), (0.5f, new Vector3(62, 6, 0)), (1f, new Vector3(55, 0, 0)), (1.5f, new Vector3(62, -6, 0)), (2f, new Vector3(55, 0, 0))),
                ["stand"] = new AnimationClip(k.Name + " Stand", loop: true)
                    .Rotation("Head", (0, Vector3.Zero), (2f, new Vector3(-4, 0, 0)), (4f, Vector3.Zero)),
                ["look"] = new AnimationClip(k.Name + " Look", loop: true)
                    .Rotation("Head", (0, Vector3.Zero), (1f, new Vector3(0, 35, 0)), (2.5f, new Vector3(0, 35, 0)), (3.5f, new Vector3(0, -25, 0)), (4.5f, Vector3.Zero)),
            };
            BeastClips[k.Name] = c;
            return c;
        }
    }

    /// <summary>
    /// The head is part of this mesh, so the chicken's clips tilt or turn the whole body.
    /// </summary>
    private static readonly Mesh ChickenBody = Boxes("Chicken Body",
        (new Vector3(0, 0, 0), new Vector3(0.22f, 0.2f, 0.3f), Color.FromBytes(236, 228, 210)),
        (new Vector3(0, 0.12f, -0.16f), new Vector3(0.16f, 0.14f, 0.1f), Color.FromBytes(200, 150, 90)),
        (new Vector3(0, 0.14f, 0.12f), new Vector3(0.12f, 0.16f, 0.12f), Color.FromBytes(236, 228, 210)),
        (new Vector3(0, 0.3f, 0.13f), new Vector3(0.04f, 0.06f, 0.08f), Color.FromBytes(210, 40, 40)),
        (new Vector3(0, 0.22f, 0.2f), new Vector3(0.04f, 0.03f, 0.06f), Color.FromBytes(240, 180, 40)));
    /// <summary>
    /// Both legs are one mesh and no clip moves it, so the feet stay planted while the body pecks
    /// or turns. They are 0.16 long, the height at which both parts are placed.
    /// </summary>
    private static readonly Mesh ChickenLegs = Boxes("Chicken Legs",
        (new Vector3(-0.05f, -0.16f, 0), new Vector3(0.03f, 0.16f, 0.03f), Color.FromBytes(240, 180, 40)),
        (new Vector3(0.05f, -0.16f, 0), new Vector3(0.03f, 0.16f, 0.03f), Color.FromBytes(240, 180, 40)));

    /// <summary>Adds a chicken's parts and animator: "peck", "stand" and "look".</summary>
    public static Animator Chicken(Scene scene, SceneObject figure)
    {
        Part(scene, figure, "Body", new Vector3(0, 0.16f, 0), ChickenBody);
        Part(scene, figure, "Legs", new Vector3(0, 0.16f, 0), ChickenLegs);
        var anim = figure.AddComponent(new Animator());
        anim.AddState("peck", ChickenPeck);
        anim.AddState("stand", ChickenStand);
        anim.AddState("look", ChickenLook);
        anim.DefaultState = "stand";
        return anim;
    }

    /// <summary>
    /// The peck is over by 0.6 seconds; the two zero keys after it hold the bird upright for the
    /// other half of the loop.
    /// </summary>
    private static readonly AnimationClip ChickenPeck = new AnimationClip("Chicken Peck", loop: true)
        .Rotation("Body", (0, Vector3.Zero), (0.25f, new Vector3(40, 0, 0)), (0.4f, new Vector3(38, 0, 0)), (0.6f, Vector3.Zero), (1.2f, Vector3.Zero));
    private static readonly AnimationClip ChickenStand = new AnimationClip("Chicken Stand", loop: true)
        .Rotation("Body", (0, Vector3.Zero), (1f, new Vector3(-5, 0, 0)), (2f, Vector3.Zero));
    /// <summary>
    /// Pairs of equal keys hold each side for 0.7 seconds between quick turns, which gives a jerky,
    /// birdlike look from side to side.
    /// </summary>
    private static readonly AnimationClip ChickenLook = new AnimationClip("Chicken Look", loop: true)
        .Rotation("Body", (0, Vector3.Zero), (0.3f, new Vector3(0, 30, 0)), (1f, new Vector3(0, 30, 0)), (1.3f, new Vector3(0, -30, 0)), (2f, new Vector3(0, -30, 0)), (2.3f, Vector3.Zero));
}
