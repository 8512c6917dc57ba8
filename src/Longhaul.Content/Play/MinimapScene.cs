using System.Numerics;
using Longhaul.Engine;
using Longhaul.Engine.Render;
using Longhaul.Engine.UI;
using Longhaul.Game.Cameras;
using static Longhaul.Content.Play.Widgets;

namespace Longhaul.Content.Play;

/// <summary>
/// The driving screen's minimap: a camera over the player vehicle draws the roads and the route line ahead into a
/// small texture, shown in a frame at the right; an arrow over the vehicle, seen by that camera only, marks the player.
/// </summary>
public static class MinimapScene
{
    /// <summary>The layer of things only the minimap shows (the player's arrow).</summary>
    public const int MapOnlyLayer = 8;

    /// <summary>Name of the minimap's frame on the screen.</summary>
    public const string FrameName = "Minimap";

    /// <summary>Frames between two pictures of the minimap.</summary>
    public const int MapRefreshInterval = 3;

    /// <summary>Size of the minimap's picture in pixels.</summary>
    public const int PictureSize = 256;

    /// <summary>The mask of the cameras that show the world as it is: every layer but the minimap's own.</summary>
    public const int WorldMask = ~(1 << MapOnlyLayer);

    /// <summary>Builds the minimap camera into a scene and its frame into the screen's canvas.</summary>
    public static Camera Build(Scene scene, SceneObject canvas)
    {
        var picture = new RenderTexture(PictureSize, PictureSize) { Name = "Minimap" };
        var obj = scene.Create("Minimap Camera");
        var camera = obj.AddComponent(new Camera
        {
            // Wide enough to see the vehicle below the camera at the bottom of the picture and the road far ahead.
            FieldOfView = 80,
            NearClip = 5,
            FarClip = 160,
            LimitFarByQuality = false,
            TargetTexture = picture,
            Depth = -20,
            Clear = CameraClear.SolidColor,
            ClearColor = new Color(0.16f, 0.22f, 0.16f),
            Fog = false,
            // The map turns and scrolls slowly: a fresh picture every third frame is enough.
            RefreshInterval = MapRefreshInterval,
        });
        obj.AddComponent<CameraMinimap>();

        // At the right, between the fuel gauge above and the gear selector below.
        var frame = At(scene, FrameName, canvas, new Vector2(1, 1), new Vector2(-16 - 76, -146 - 76), new Vector2(152, 152));
        Panel(frame, new Color(0.06f, 0.08f, 0.12f, 0.9f), blocksPointers: false);
        var image = Fill(scene, "Picture", frame, 4).AddComponent<Image>();
        image.Picture = picture;
        image.RaycastTarget = false;
        return camera;
    }

    /// <summary>Adds the player's arrow to a vehicle: flat, bright, high over the roof, pointing the way the vehicle faces.</summary>
    public static void AddArrow(SceneObject vehicle)
    {
        var runtime = vehicle.Runtime;
        var mesh = runtime.Assets.GetOrAdd("Minimap/Arrow", ArrowMesh);
        var material = runtime.Assets.GetOrAdd("Minimap/Arrow Colour", () => new Material("Minimap Arrow", Shaders.Unlit) { Color = new Color(1f, 0.78f, 0.1f), DoubleSided = true });
        var arrow = vehicle.Scene.Create("Minimap Arrow", new Vector3(0, 14, 0), vehicle);
        arrow.Layer = MapOnlyLayer;
        arrow.AddComponent(new MeshRenderer { Mesh = mesh, SharedMaterial = material, CastShadows = false });
    }

    // An arrowhead 11 m long lying flat, its tip towards +z.
    private static Mesh ArrowMesh()
    {
        var b = new MeshBuilder();
        var up = Vector3.UnitY;
        var tip = b.AddVertex(new Vector3(0, 0, 6), up, Vector2.Zero);
        var left = b.AddVertex(new Vector3(-4f, 0, -5), up, Vector2.Zero);
        var notch = b.AddVertex(new Vector3(0, 0, -2.5f), up, Vector2.Zero);
        var right = b.AddVertex(new Vector3(4f, 0, -5), up, Vector2.Zero);
        b.AddTriangle(tip, right, notch);
        b.AddTriangle(tip, notch, left);
        return b.ToMesh("Minimap Arrow");
    }
}
