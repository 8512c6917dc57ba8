using System.Numerics;
using Longhaul.Engine;
using Longhaul.Engine.Render;
using Longhaul.Engine.UI;
using Longhaul.Game.Cameras;
using static Longhaul.Content.Play.Widgets;

namespace Longhaul.Content.Play;

/// <summary>
/// Rear-view mirrors: a small mirrored camera at each anchor of a vehicle's mirror set ("SpionKiri", "SpionKanan"),
/// drawing a low-resolution picture of a short stretch of road behind; the picture shows on the mirror's glass in the
/// world and in a frame under the driving screen's top bar. The driver's eye point turns to look out of the side windows.
/// </summary>
public static class MirrorScene
{
    /// <summary>Names of a vehicle's mirror anchors, left first.</summary>
    public static readonly string[] Anchors = ["SpionKiri", "SpionKanan"];

    /// <summary>Size of a mirror's picture in pixels: low, as a mirror is small on the screen.</summary>
    public const int PictureWidth = 192, PictureHeight = 128;

    /// <summary>How far a mirror sees at most, metres (the quality level's picture distance limits it further).</summary>
    public const float MirrorReach = 200f;

    /// <summary>Name of the frames of the mirror pictures on the screen.</summary>
    public const string InsetsName = "MirrorInsets";

    /// <summary>Adds the mirror cameras and glass to a vehicle built from its template, and the turning eye point.</summary>
    public static void AddMirrors(SceneObject vehicle)
    {
        var scene = vehicle.Scene;
        for (var turn = 0; turn < Anchors.Length; turn++)
        {
            var name = Anchors[turn];
            if (Descendant(vehicle.Transform, name)?.Owner is not { } anchor)
            {
                continue;
            }
            var picture = new RenderTexture(PictureWidth, PictureHeight) { Name = "Mirror " + name };
            // The camera sits beside the anchor rather than under the mirror set, so it can draw while the set is hidden.
            var camObject = scene.Create(name + " Camera", vehicle);
            camObject.Transform.SetPositionAndRotation(anchor.Transform.Position, anchor.Transform.Rotation);
            camObject.AddComponent(new Camera
            {
                FieldOfView = 30,
                NearClip = 0.3f,
                FarClip = MirrorReach,
                TargetTexture = picture,
                Depth = -15,
                CullingMask = MinimapScene.WorldMask,
                Enabled = false,
                // The mirrors take turns: each picture is renewed every other frame.
                RefreshInterval = Anchors.Length,
                RefreshPhase = turn,
            });
            camObject.AddComponent<CamInvert>();

            // The glass faces the driver, its picture's right on the driver's right.
            var glass = scene.Create("Glass", anchor.Transform.Position, anchor);
            glass.Transform.Rotation = vehicle.Transform.Rotation;
            glass.AddComponent(new MeshRenderer
            {
                Mesh = vehicle.Runtime.Assets.GetOrAdd("Mirror/Glass", () => Meshes.Quad(0.26f, 0.36f, "Mirror Glass")),
                SharedMaterial = new Material("Mirror " + name, Shaders.Unlit) { MainTexture = picture, DoubleSided = true },
                CastShadows = false,
            });
        }
        if (Descendant(vehicle.Transform, "CameraSopir")?.Owner is { } eye)
        {
            eye.AddComponent<CameraRotate>();
        }
    }

    private static Transform? Descendant(Transform root, string name)
    {
        for (var i = 0; i < root.ChildCount; i++)
        {
            var child = root.GetChild(i)!;
            if ((child.Owner.Name == name ? child : Descendant(child, name)) is { } found)
            {
                return found;
            }
        }
        return null;
    }

    /// <summary>The mirror pictures on the driving screen and the component that runs them.</summary>
    public static MirrorViews BuildScreen(Scene scene, SceneObject canvas, CameraController controller)
    {
        var panel = Fill(scene, InsetsName, canvas);
        var images = new Image[Anchors.Length];
        for (var i = 0; i < images.Length; i++)
        {
            var left = i == 0;
            // Side by side under the top bar, like a wide rear-view mirror, clear of the controls at the sides.
            var frame = At(scene, Anchors[i], panel, new Vector2(0.5f, 1), new Vector2((left ? -1 : 1) * 108, -80 - 68), new Vector2(200, 136));
            Panel(frame, new Color(0.06f, 0.08f, 0.12f, 0.9f), blocksPointers: false);
            images[i] = Fill(scene, "Picture", frame, 4).AddComponent<Image>();
            images[i].RaycastTarget = false;
        }
        BuildLookButtons(scene, canvas, controller);
        return canvas.AddComponent(new MirrorViews { controller = controller, insets = images, insetPanel = panel });
    }

    // The cab view's own controls: held buttons to look out of the side windows (also the comma and period keys).
    private static void BuildLookButtons(Scene scene, SceneObject canvas, CameraController controller)
    {
        var looks = Fill(scene, "CameraLooks", canvas);
        var look = canvas.AddComponent<LookAround>();
        Hold(At(scene, "LookLeft", looks, new Vector2(0.5f, 0), new Vector2(-330, 40), new Vector2(96, 48)), "<  ,", Neutral, look.LookLeft, look.LookLeftMati, 18);
        Hold(At(scene, "LookRight", looks, new Vector2(0.5f, 0), new Vector2(330, 40), new Vector2(96, 48)), ".  >", Neutral, look.LookRight, look.LookRightMati, 18);
        looks.SetActive(controller.mode == (int)Mode.Driver);
        controller.CameraLooks = looks;
    }
}
