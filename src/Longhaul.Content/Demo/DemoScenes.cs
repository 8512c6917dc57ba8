/*
 * Builds two demonstration scenes from one recipe, the second being the first with a larger ground
 * and a crowd of boxes added. Build sets sky, fog, sun and camera, places the shapes, and hands
 * the windmill, chimney, sign and minimap to helpers that each create their own objects. The
 * interface comes after the windmill and the minimap, because it needs the animator of the one and
 * the texture of the other. The objects are tied together by names: the interface finds the
 * windmill by its root name, and the animation clips reach its parts by path.
 */
using System.Numerics;
using Longhaul.Engine;
using Longhaul.Engine.Render;

namespace Longhaul.Content.Demo;

/// <summary>
/// The demonstration scenes: "Demo" shows lit meshes, a textured material, a render-texture camera shown on screen,
/// a polyline, a particle emitter and an animator; "DemoStress" adds 2 000 static boxes and 150 moving ones.
/// </summary>
public static class DemoScenes
{
    /// <summary>A layer that neither camera of the scene draws (kept free for overlays).</summary>
    public const int OverlayLayer = 5;

    /// <summary>Colour of the frame around the minimap on the screen.</summary>
    public static readonly Color OverlayFrameColor = new(0.95f, 0.8f, 0.1f);

    /// <summary>Lower-left corner and size in screen pixels (at 1280 × 720) of the minimap frame.</summary>
    public static readonly Rect OverlayFrame = new(1280 - 16 - 232, 720 - 16 - 232, 232, 232);

    /// <summary>Registers "Demo" and "DemoStress".</summary>
    public static void Register(Runtime runtime)
    {
        // Both names run the same Build and differ only in the flag, so a change to the common
        // part shows in both scenes.
        runtime.Scenes.Register("Demo", scene => Build(scene, stress: false));
        runtime.Scenes.Register("DemoStress", scene => Build(scene, stress: true));
    }

    private static void Build(Scene scene, bool stress)
    {
        var rt = scene.Runtime;
        var render = rt.Render;
        render.SkyColor = new Color(0.25f, 0.48f, 0.85f);
        render.HorizonColor = new Color(0.72f, 0.82f, 0.92f);
        render.GroundColor = new Color(0.35f, 0.33f, 0.30f);
        render.SkyExposure = 1f;
        render.AmbientColor = new Color(0.32f, 0.34f, 0.40f);
        render.FogEnabled = true;
        // Distant ground and boxes fade into the horizon's own colour, so no hard edge shows
        // against the sky. HorizonColor has to be set first, since it is read here.
        render.FogColor = render.HorizonColor;
        render.FogDensity = 0.006f;

        var sun = scene.Create("Sun").AddComponent<Light>();
        sun.Kind = LightKind.Directional;
        sun.Color = new Color(1f, 0.95f, 0.85f);
        sun.Intensity = 1.1f;
        // Light travels down and towards +x and +z: faces turned towards −x and −z are lit.
        sun.Transform.EulerAngles = new Vector3(50, 45, 0);
        render.Sun = sun;

        var cam = scene.Create("Main Camera");
        cam.Tag = Camera.MainCameraTag;
        cam.Transform.Position = new Vector3(0, 4, -11);
        cam.Transform.LookAt(new Vector3(0, 1, 2));
        var camera = cam.AddComponent<Camera>();
        camera.FieldOfView = 60;
        camera.NearClip = 0.3f;
        camera.FarClip = 600;
        // The mask has every bit set except bit 5, so objects on OverlayLayer are left out of this
        // view; the minimap camera uses the same mask.
        camera.CullingMask = ~(1 << OverlayLayer);

        // Ground: a textured, repeating checker.
        var groundMaterial = new Material("Ground")
        {
            MainTexture = Texture.Checker(64, 64, 8, new Color(0.45f, 0.62f, 0.32f), new Color(0.38f, 0.54f, 0.27f)),
            // The same checker size on the larger stress ground.
            MainTextureScale = stress ? new Vector2(70, 70) : new Vector2(20, 20),
        };
        // The initialiser above has just set MainTexture, hence the "!". Trilinear filtering
        // blends between mip levels, which keeps the receding checker from showing bands.
        groundMaterial.MainTexture!.Filter = FilterMode.Trilinear;
        var ground = scene.Create("Ground").AddComponent<MeshRenderer>();
        // Side and texture repeat grow together: 120 / 20 and 420 / 70 both give 6 units per
        // repeat. Change one and the other must follow, or the checker size will differ between
        // the scenes.
        ground.Mesh = Meshes.Plane(stress ? 420 : 120, stress ? 420 : 120);
        ground.SharedMaterial = groundMaterial;
        ground.Static = true;
        if (stress)
        {
            // Moves the large ground forward, because the static boxes run from z = 20 to z = 176.
            ground.Transform.Position = new Vector3(0, 0, 120);
        }

        // The lit box: turned 45° so one visible face meets the sun and the other only the ambient light.
        var box = scene.Create("LitBox", new Vector3(0, 1, 0));
        box.Transform.EulerAngles = new Vector3(0, 45, 0);
        var boxRenderer = box.AddComponent<MeshRenderer>();
        boxRenderer.Mesh = Meshes.Box(new Vector3(2, 2, 2));
        boxRenderer.SharedMaterial = Material.Colored(new Color(0.9f, 0.55f, 0.2f), "Orange");

        // The shapes stand on the ground because each centre is raised by half its height: this
        // sphere has radius 1.2 and y = 1.2, the cylinder is 2 high with y = 1. Resize one and its
        // y must change too.
        var sphere = scene.Create("Sphere", new Vector3(-3.6f, 1.2f, 1.5f)).AddComponent<MeshRenderer>();
        sphere.Mesh = Meshes.Sphere(1.2f, 32, 20);
        sphere.SharedMaterial = Material.Colored(new Color(0.25f, 0.45f, 0.9f), "Blue");

        var cylinder = scene.Create("Cylinder", new Vector3(3.6f, 1f, 1.5f)).AddComponent<MeshRenderer>();
        cylinder.Mesh = Meshes.Cylinder(0.8f, 2f, 28);
        cylinder.SharedMaterial = Material.Colored(new Color(0.3f, 0.75f, 0.35f), "Green");

        var pointLight = scene.Create("Lantern", new Vector3(-2f, 0.6f, -1.5f)).AddComponent<Light>();
        pointLight.Kind = LightKind.Point;
        pointLight.Color = new Color(1f, 0.55f, 0.2f);
        pointLight.Intensity = 1.5f;
        // Four units reach the lit box (centre about 2.5 away) and the sphere (about 3.5), but not
        // the cylinder, whose centre is about 6.4 away.
        pointLight.Range = 4f;

        BuildWindmill(scene, new Vector3(7, 0, 7));
        BuildChimney(scene, new Vector3(-7, 0, 6));
        BuildSign(scene, new Vector3(0, 0, 14));

        var glass = scene.Create("Glass", new Vector3(-6.5f, 1.5f, -1f));
        glass.Transform.EulerAngles = new Vector3(0, -30, 0);
        var glassRenderer = glass.AddComponent<MeshRenderer>();
        glassRenderer.Mesh = Meshes.Quad(2, 3);
        // An alpha of 0.35 needs the transparent shader to let the scene show through, and
        // DoubleSided keeps the flat quad visible from behind.
        glassRenderer.SharedMaterial = new Material("Glass", Shaders.LitTransparent) { Color = new Color(0.6f, 0.9f, 1f, 0.35f), DoubleSided = true };

        var route = scene.Create("Route").AddComponent<LineRenderer>();
        var points = new Vector3[40];
        for (var i = 0; i < points.Length; i++)
        {
            // Dividing by 39, not 40, makes t reach exactly 1 at the last point, and the cast
            // avoids integer division. The path makes one full sine wave 5 units to each side
            // while z runs from −6 to 16; y = 0.05 holds it just clear of the ground.
            var t = i / (float)(points.Length - 1);
            points[i] = new Vector3(MathF.Sin(t * MathF.PI * 2f) * 5f, 0.05f, -6f + t * 22f);
        }
        route.SetPositions(points);
        route.Width = 0.35f;
        route.Alignment = LineAlignment.Flat;
        route.StartColor = new Color(1f, 0.9f, 0.1f);
        route.EndColor = new Color(1f, 0.2f, 0.1f);

        var minimap = BuildMinimap(scene);
        Media.InterfaceSounds.Add(scene);
        // The windmill is looked up by its root name, so BuildWindmill must have run and must keep
        // that name. With no animator, DemoUi starts the slider at 1 and connects it to nothing.
        DemoUi.Build(scene, scene.FindRoot("Windmill")?.GetComponent<Animator>(), minimap);

        if (stress)
        {
            BuildStress(scene);
        }
    }

    private static void BuildWindmill(Scene scene, Vector3 at)
    {
        var mill = scene.Create("Windmill", at);
        var tower = scene.Create("Tower", new Vector3(0, 2.5f, 0), mill).AddComponent<MeshRenderer>();
        tower.Mesh = Meshes.Cylinder(0.6f, 5f, 20);
        tower.SharedMaterial = Material.Colored(new Color(0.85f, 0.85f, 0.8f), "Whitewash");
        var head = scene.Create("Head", new Vector3(0, 5.2f, 0), mill);
        var headBox = head.AddComponent<MeshRenderer>();
        headBox.Mesh = Meshes.Box(new Vector3(1f, 0.8f, 1.4f));
        headBox.SharedMaterial = Material.Colored(new Color(0.55f, 0.3f, 0.2f), "Wood");
        // The head's front face is at z = −0.7, so a hub at −0.8 lets the thin sails turn without
        // cutting into it.
        var blades = scene.Create("Blades", new Vector3(0, 0, -0.8f), head);
        var bladeMesh = Meshes.Box(new Vector3(0.3f, 3.2f, 0.08f));
        var bladeMaterial = Material.Colored(new Color(0.95f, 0.95f, 0.92f), "Sail");
        for (var i = 0; i < 4; i++)
        {
            var blade = scene.Create("Blade " + i, blades);
            // Each arm is an empty pivot turned by 0, 90, 180 or 270 degrees. Its sail is shifted
            // 1.6, half the sail's length of 3.2, so the inner end meets the hub.
            blade.Transform.LocalEulerAngles = new Vector3(0, 0, i * 90);
            var piece = scene.Create("Sail", new Vector3(0, 1.6f, 0), blade).AddComponent<MeshRenderer>();
            piece.Mesh = bladeMesh;
            piece.SharedMaterial = bladeMaterial;
        }
        var lamp = scene.Create("Lamp", new Vector3(0, 0.55f, 0.3f), head).AddComponent<MeshRenderer>();
        lamp.Mesh = Meshes.Cube();
        lamp.Transform.LocalScale = new Vector3(0.3f, 0.3f, 0.3f);
        // With a black base colour the lamp shows by its emission. The starting green equals the
        // colour DemoWindmillDriver sets on odd ticks, so the first tick changes nothing visible
        // and the second turns it red.
        lamp.SharedMaterial = new Material("Lamp") { Color = Color.Black, EmissionColor = new Color(0.1f, 0.9f, 0.2f) };

        // One turn takes 2 seconds at speed 1, and 360 degrees meets 0 without a jump when the
        // clip loops. The paths start below the windmill's root, so renaming "Head" or "Blades"
        // breaks them. "Tick" must match the method name in DemoWindmillDriver; two events per
        // loop change the lamp every half turn.
        var spin = new AnimationClip("Spin", loop: true) { Length = 2f }
            .Rotation("Head/Blades", (0f, Vector3.Zero), (0.5f, new Vector3(0, 0, 90)), (1f, new Vector3(0, 0, 180)), (1.5f, new Vector3(0, 0, 270)), (2f, new Vector3(0, 0, 360)))
            .AddEvent(0f, "Tick")
            .AddEvent(1f, "Tick");
        // The head ends at the −25 degrees it began with, so its swing loops smoothly. This clip
        // has no events and so does not itself switch the lamp.
        var wobble = new AnimationClip("Wobble", loop: true) { Length = 2f }
            .Rotation("Head", (0f, new Vector3(0, -25, 0)), (1f, new Vector3(0, 25, 0)), (2f, new Vector3(0, -25, 0)))
            .Rotation("Head/Blades", (0f, Vector3.Zero), (2f, new Vector3(0, 0, 60)));
        var animator = mill.AddComponent<Animator>();
        // DemoWindmillDriver cross-fades between these two states by name, so the strings must
        // agree with the ones it uses.
        animator.AddState("Spin", spin);
        animator.AddState("Wobble", wobble);
        // The driver looks for the Animator on its own object, so both must sit on the windmill's
        // root.
        mill.AddComponent(new DemoWindmillDriver { Lamp = lamp });
    }

    /// <summary>Name of the demo sign's front face (two lines, the first the wider).</summary>
    public const string SignFrontName = "Sign Front Text";

    /// <summary>Name of the lit label over the sphere (dark letters on a light background).</summary>
    public const string LabelName = "Sphere Label";

    // A board with words on both faces, and a label over the sphere: the world's lettering.
    private static void BuildSign(Scene scene, Vector3 at)
    {
        var sign = scene.Create("Demo Sign", at);
        var board = scene.Create("Board", new Vector3(0, 3.2f, 0), sign).AddComponent<MeshRenderer>();
        board.Mesh = Meshes.Box(new Vector3(5f, 2f, 0.1f));
        board.SharedMaterial = Material.Colored(Color.FromBytes(20, 105, 60), "Sign Green");
        foreach (var x in new[] { -2.3f, 2.3f })
        {
            // A post 2.2 high centred at 1.1 ends at y = 2.2, exactly the board's lower edge (3.2
            // − 1).
            var post = scene.Create("Post", new Vector3(x, 1.1f, 0.1f), sign).AddComponent<MeshRenderer>();
            post.Mesh = Meshes.Box(new Vector3(0.12f, 2.2f, 0.12f));
            post.SharedMaterial = Material.Colored(Color.FromBytes(150, 150, 155), "Sign Post");
        }
        // The front reads towards −z (the camera); the back face is turned half round to read from behind.
        var front = scene.Create(SignFrontName, new Vector3(0, 3.2f, -0.06f), sign).AddComponent<WorldText>();
        front.Value = "Selamat Datang\nKotabaru";
        front.LineHeight = 0.6f;
        // The board is 0.1 thick, so its faces lie at z = ±0.05. Lettering at ±0.06 stays 0.01 in
        // front of them and is not hidden by the board.
        var back = scene.Create("Back Text", new Vector3(0, 3.2f, 0.06f), sign);
        back.Transform.LocalEulerAngles = new Vector3(0, 180, 0);
        var backText = back.AddComponent<WorldText>();
        backText.Value = "Sampai Jumpa";
        backText.LineHeight = 0.6f;

        var label = scene.Create(LabelName, new Vector3(-3.6f, 3f, 1.5f)).AddComponent<WorldText>();
        label.Value = "Lit label";
        label.LineHeight = 0.5f;
        label.Lit = true;
        label.Color = Color.FromBytes(30, 30, 30);
        label.BackgroundColor = new Color(1f, 0.95f, 0.7f, 0.9f);
        label.Padding = 0.08f;
    }

    private static void BuildChimney(Scene scene, Vector3 at)
    {
        var chimney = scene.Create("Chimney", at + new Vector3(0, 1.5f, 0)).AddComponent<MeshRenderer>();
        chimney.Mesh = Meshes.Box(new Vector3(1, 3, 1));
        chimney.SharedMaterial = Material.Colored(new Color(0.6f, 0.3f, 0.25f), "Brick");
        chimney.Static = true;
        // The chimney's top is at 3, so smoke starts 0.1 above it. Smoke is a separate root
        // object, so moving the chimney alone would leave it behind.
        var smoke = scene.Create("Smoke", at + new Vector3(0, 3.1f, 0));
        smoke.Transform.EulerAngles = new Vector3(-90, 0, 0); // +z up
        var emitter = smoke.AddComponent<ParticleEmitter>();
        // At 25 particles a second living 2.5 to 3.5 seconds, about 75 are alive once the plume
        // has settled.
        emitter.EmissionRate = 25;
        emitter.LifetimeMin = 2.5f;
        emitter.LifetimeMax = 3.5f;
        emitter.SpeedMin = 0.8f;
        emitter.SpeedMax = 1.4f;
        emitter.ConeAngle = 15;
        emitter.StartSize = 0.4f;
        emitter.EndSize = 1.8f;
        emitter.SizeVariation = 0.3f;
        emitter.StartColor = new Color(0.5f, 0.5f, 0.5f, 0.85f);
        // Alpha falls to zero by the end of a particle's life, so it fades away instead of
        // vanishing at full size.
        emitter.EndColor = new Color(0.8f, 0.8f, 0.8f, 0f);
        emitter.GravityModifier = -0.02f;
        emitter.Drag = 0.3f;
    }

    // The top-down view is drawn into a texture, which the interface shows in a frame (see DemoUi).
    private static RenderTexture BuildMinimap(Scene scene)
    {
        // A top-down camera drawing into a texture.
        var map = new RenderTexture(256, 256) { Name = "Minimap" };
        var mapCam = scene.Create("Minimap Camera", new Vector3(0, 40, 3));
        mapCam.Transform.EulerAngles = new Vector3(90, 0, 0);
        var mapCamera = mapCam.AddComponent<Camera>();
        mapCamera.Orthographic = true;
        mapCamera.OrthographicSize = 14;
        // Sends this camera's picture to the texture instead of the screen; DemoUi shows the same
        // texture object. Both the texture and its frame are square, so the map is not stretched.
        mapCamera.TargetTexture = map;
        mapCamera.Depth = -10;
        mapCamera.Clear = CameraClear.SolidColor;
        mapCamera.ClearColor = new Color(0.12f, 0.14f, 0.18f);
        mapCamera.CullingMask = ~(1 << OverlayLayer);
        // The camera hangs 40 units up, so the scene's fog would tint the whole map.
        mapCamera.Fog = false;

        return map;
    }

    private static void BuildStress(Scene scene)
    {
        // The fixed seed gives the same layout on each run. Every box draws four numbers in order
        // (height, width, depth, turn), so adding or reordering a draw changes all the boxes after
        // it.
        var random = new Random(1234);
        var materials = new[]
        {
            Material.Colored(new Color(0.7f, 0.7f, 0.72f), "Concrete"),
            Material.Colored(new Color(0.75f, 0.35f, 0.25f), "Brick Red"),
            Material.Colored(new Color(0.85f, 0.8f, 0.6f), "Sandstone"),
            Material.Colored(new Color(0.4f, 0.45f, 0.5f), "Slate"),
        };
        var unit = Meshes.Cube("Unit Box");
        var root = scene.Create("Static Boxes");
        var count = 0;
        // 40 rows of 50 make exactly 2000, so the count limit matters only if the grid is
        // enlarged. Spacing is 4 units, giving x from −98 to 98.
        for (var gz = 0; gz < 40 && count < 2000; gz++)
        {
            for (var gx = 0; gx < 50 && count < 2000; gx++)
            {
                var h = 1f + (float)random.NextDouble() * 4f;
                var pos = new Vector3(-98 + gx * 4f, h / 2f, 20 + gz * 4f);
                var b = scene.Create("Static Box", pos, root);
                // All boxes share one unit mesh and get their size from the scale. The height h,
                // from 1 to 5, is also halved for the position, which puts each base on the
                // ground.
                b.Transform.LocalScale = new Vector3(2f + (float)random.NextDouble(), h, 2f + (float)random.NextDouble());
                b.Transform.LocalEulerAngles = new Vector3(0, (float)random.NextDouble() * 90f, 0);
                var r = b.AddComponent<MeshRenderer>();
                r.Mesh = unit;
                // Adding row and column makes the four materials run in diagonals, so side-by-side
                // neighbours always differ.
                r.SharedMaterial = materials[(gx + gz) % materials.Length];
                r.Static = true;
                count++;
            }
        }
        var moverMaterial = Material.Colored(new Color(0.9f, 0.2f, 0.5f), "Mover");
        var moverMesh = Meshes.Box(new Vector3(0.6f, 0.6f, 0.6f), "Mover Box");
        var movers = scene.Create("Moving Boxes");
        for (var i = 0; i < 150; i++)
        {
            // The remainder gives the column and the integer division the row, 15 to a row. For
            // example, i = 31 is column 1, row 2: x = −12.8, z = 10.2.
            var pos = new Vector3(-15 + i % 15 * 2.2f, 0.5f, 8 + i / 15 * 1.1f);
            var b = scene.Create("Moving Box", pos, movers);
            var r = b.AddComponent<MeshRenderer>();
            r.Mesh = moverMesh;
            r.SharedMaterial = moverMaterial;
            // DemoBobber takes its position at start as the centre of its circle, so the box is
            // placed at creation. The phase step of 0.37 keeps neighbours from moving in unison.
            b.AddComponent(new DemoBobber { Phase = i * 0.37f });
        }
    }
}
