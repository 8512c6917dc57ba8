using System.Globalization;
using System.Numerics;
using Longhaul.Engine;
using Longhaul.Engine.Physics;
using Longhaul.Engine.Render;
using Longhaul.Engine.UI;
using Longhaul.Game.Cameras;
using Longhaul.Game.Vehicle;

namespace Longhaul.Content.Vehicles;

/// <summary>
/// A yard for trying a vehicle out without a trip: a wide paved floor with lane lines and a few walls, the stored
/// vehicle ("CarID"), the driving camera and the driving controls of the stored control mode ("Setir"), with the
/// keyboard, mouse and gamepad working them and a readout of what the physics receives.
/// "VehicleTestDrive" starts in the chase view, "VehicleTestDrive Cab" in the driver's seat and
/// "VehicleTestDrive Orbit" in the orbit view.
/// </summary>
public static class VehicleTestDrive
{
    public const string SceneName = "VehicleTestDrive";

    /// <summary>Registers the three variants.</summary>
    public static void Register(Runtime runtime)
    {
        runtime.Scenes.Register(SceneName, scene => Build(scene, Mode.Follow));
        runtime.Scenes.Register(SceneName + " Cab", scene => Build(scene, Mode.Driver));
        runtime.Scenes.Register(SceneName + " Orbit", scene => Build(scene, Mode.Orbit));
    }

    /// <summary>Builds the yard; returns the vehicle.</summary>
    public static SceneObject Build(Scene scene, Mode startMode)
    {
        var runtime = scene.Runtime;
        var render = runtime.Render;
        render.SkyColor = new Color(0.3f, 0.52f, 0.86f);
        render.HorizonColor = new Color(0.75f, 0.84f, 0.93f);
        render.AmbientColor = new Color(0.36f, 0.38f, 0.42f);

        Media.InterfaceSounds.Add(scene);
        var sun = scene.Create("Sun");
        sun.Transform.Rotation = MathUtil.FromEuler(45, 30, 0);
        sun.AddComponent(new Light { Kind = LightKind.Directional, Intensity = 1.1f });

        var floor = scene.Create("Yard");
        floor.AddComponent(new MeshRenderer
        {
            Mesh = runtime.Assets.GetOrAdd("TestDrive/Floor", () => Meshes.Plane(800, 800, 8, uvRepeat: 100)),
            SharedMaterial = runtime.Assets.GetOrAdd("TestDrive/Paving", () => new Material("Paving")
            {
                Color = Color.White,
                MainTexture = runtime.Assets.GetOrAdd("TestDrive/PavingTexture", PavingTexture),
            }),
        });
        floor.AddComponent(new BoxCollider { Size = new Vector3(800, 2, 800), Center = new Vector3(0, -1, 0) });

        // Walls to drive around and to keep the orbit camera out of.
        var wall = runtime.Assets.GetOrAdd("TestDrive/WallMesh", () => Meshes.Box(new Vector3(1, 1, 1)));
        var brick = runtime.Assets.GetOrAdd("TestDrive/Wall", () => Material.Colored(new Color(0.66f, 0.36f, 0.26f)));
        foreach (var (at, size) in new[]
        {
            (new Vector3(-14, 1.5f, 30), new Vector3(1, 3, 40)),
            (new Vector3(14, 1.5f, 30), new Vector3(1, 3, 40)),
            (new Vector3(0, 2, 70), new Vector3(20, 4, 1)),
            (new Vector3(-6, 1, -18), new Vector3(4, 2, 4)),
            // Right behind the start, nearer than the chase camera stands: the view must rise above the roof.
            (new Vector3(0, 2, -9), new Vector3(16, 4, 1)),
        })
        {
            var block = scene.Create("Wall", at);
            block.Transform.LocalScale = size;
            block.AddComponent(new MeshRenderer { Mesh = wall, SharedMaterial = brick });
            block.AddComponent(new BoxCollider { Size = Vector3.One });
        }

        var templates = VehicleCatalogue.Register(runtime);
        var id = runtime.Prefs.GetInt("CarID");
        var vehicle = runtime.Instantiate(templates[id >= 0 && id < templates.Length ? id : 0], Vector3.Zero, Quaternion.Identity, scene: scene);

        var cameraObject = scene.Create("MainCamera", new Vector3(0, 5, -12));
        cameraObject.Tag = Camera.MainCameraTag;
        cameraObject.AddComponent(new Camera { FieldOfView = 60, NearClip = 0.3f, FarClip = 1500 });
        var controller = cameraObject.AddComponent(new CameraController { mode = (int)startMode });

        BuildScreen(scene, controller);
        return vehicle;
    }

    private static void BuildScreen(Scene scene, CameraController camera)
    {
        var runtime = scene.Runtime;
        var canvas = scene.Create("Canvas TestDrive");
        canvas.AddComponent(new Canvas { ReferenceResolution = new Vector2(1280, 720), MatchWidthOrHeight = 0.5f });
        canvas.AddComponent(new UiRect { AnchorMin = Vector2.Zero, AnchorMax = Vector2.One, SizeDelta = Vector2.Zero });

        var mode = runtime.Prefs.GetString("Setir");
        var wheel = DrivingControlsUi.BuildWheelPanel(canvas, out var wheelPanel);
        var buttons = DrivingControlsUi.BuildButtonPanel(canvas);
        // The stored control mode picks the panel; tilting needs neither.
        wheelPanel.SetActive(mode is not ("Tombol" or "Tilt"));
        buttons.SetActive(mode == "Tombol");
        DrivingControlsUi.BuildPedals(canvas);

        var cameraButton = scene.Create("TombolKamera", canvas);
        cameraButton.AddComponent<UiRect>().Place(new Vector2(1, 1), new Vector2(-16, -16), new Vector2(140, 48));
        cameraButton.AddComponent(new Image { Color = new Color(0.12f, 0.14f, 0.18f, 0.8f) });
        cameraButton.AddComponent<Button>().OnClick.Add(camera.NextCameraMode);
        var caption = scene.Create("TombolKamera_Teks", cameraButton);
        caption.AddComponent<UiRect>().Stretch();
        caption.AddComponent(new Text { Value = "Camera (C)", FontSize = 18, Alignment = TextAlignment.MiddleCenter, Color = Color.White });

        var readout = scene.Create("Readout", canvas);
        readout.AddComponent<UiRect>().Place(new Vector2(0, 1), new Vector2(16, -16), new Vector2(300, 120));
        readout.AddComponent(new Image { Color = new Color(0, 0, 0, 0.45f), RaycastTarget = false });
        var input = readout.AddComponent<TestInput>();
        var rows = new[] { "Steer", "Throttle", "Brake", "Handbrake" };
        var labels = new Text[rows.Length];
        for (var i = 0; i < rows.Length; i++)
        {
            var row = scene.Create("Readout_" + rows[i], readout);
            row.AddComponent<UiRect>().Place(new Vector2(0, 1), new Vector2(12, -8 - 26 * i), new Vector2(130, 26));
            row.AddComponent(new Text { Value = rows[i], FontSize = 17, Color = new Color(0.8f, 0.82f, 0.86f) });
            var value = scene.Create("Readout_" + rows[i] + "_Nilai", readout);
            value.AddComponent<UiRect>().Place(new Vector2(0, 1), new Vector2(150, -8 - 26 * i), new Vector2(140, 26));
            labels[i] = value.AddComponent(new Text { Value = "0", FontSize = 17, Bold = true, Color = Color.White });
        }
        input.Setir = labels[0];
        input.Gas = labels[1];
        input.rem = labels[2];
        input.Handrem = labels[3];

        var hint = scene.Create("Hint", canvas);
        hint.AddComponent<UiRect>().Place(new Vector2(0.5f, 1), new Vector2(0, -16), new Vector2(420, 30));
        hint.AddComponent(new Text
        {
            Value = string.Create(CultureInfo.InvariantCulture, $"F1: controls help     mode: {(mode.Length == 0 ? "Setir" : mode)}"),
            FontSize = 17,
            Alignment = TextAlignment.MiddleCenter,
            Color = Color.White,
        });

        DrivingControlsUi.BuildDesktopControls(canvas, wheel);
    }

    // Concrete slabs with joints every tile, and a lane line along one edge, so speed and turning read at a glance.
    private static Texture PavingTexture() => Texture.Generate(64, 64, (u, v) =>
    {
        var joint = u < 0.03f || v < 0.03f;
        var line = u > 0.46f && u < 0.54f && v > 0.2f && v < 0.8f;
        if (line)
        {
            return new Color(0.92f, 0.9f, 0.8f);
        }
        var grain = 0.02f * MathF.Sin(u * 91f + v * 37f);
        return joint ? new Color(0.3f, 0.3f, 0.31f) : new Color(0.5f + grain, 0.5f + grain, 0.49f + grain);
    });
}
