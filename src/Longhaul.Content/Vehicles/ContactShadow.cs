using System.Numerics;
using Longhaul.Engine;
using Longhaul.Engine.Render;

namespace Longhaul.Content.Vehicles;

/// <summary>
/// A soft dark patch on the road under a vehicle, the cheap shadow that grounds it: one transparent quad the size of
/// the vehicle's footprint, darkest under the body and fading out a little beyond it.
/// </summary>
public static class ContactShadow
{
    /// <summary>Name of the patch's object under the vehicle.</summary>
    public const string Name = "Contact Shadow";

    /// <summary>How far the patch reaches past the body on every side, metres.</summary>
    public const float Margin = 0.6f;

    /// <summary>Metres from the camera within which the patch is drawn.</summary>
    public const float CullDistance = 40f;

    /// <summary>Adds the patch under a vehicle built at the origin, sized from its renderers.</summary>
    public static void Add(SceneObject vehicle)
    {
        var renderers = vehicle.GetComponentsInChildren<MeshRenderer>(includeInactive: true).Where(r => r.Mesh is not null).ToList();
        if (renderers.Count == 0)
        {
            return;
        }
        var box = renderers[0].WorldBounds;
        foreach (var r in renderers.Skip(1))
        {
            box = box.Encapsulate(r.WorldBounds);
        }
        var local = vehicle.Transform.InverseTransformPoint(box.Center);
        var runtime = vehicle.Runtime;
        var patch = vehicle.Scene.Create(Name, vehicle);
        patch.Transform.LocalPosition = new Vector3(local.X, 0.04f, local.Z);
        // A quad stands in x and y: laid flat, its y along the vehicle.
        patch.Transform.LocalRotation = MathUtil.FromEuler(90, 0, 0);
        patch.Transform.LocalScale = new Vector3(box.Size.X + 2 * Margin, box.Size.Z + 2 * Margin, 1);
        patch.AddComponent(new MeshRenderer
        {
            Mesh = runtime.Assets.GetOrAdd("Shadow/Quad", () => Meshes.Quad(1, 1, "Contact Shadow")),
            SharedMaterial = runtime.Assets.GetOrAdd("Shadow/Material", () => new Material("Contact Shadow", Shaders.UnlitTransparent)
            {
                MainTexture = runtime.Assets.GetOrAdd("Shadow/Texture", Picture),
                Color = new Color(1, 1, 1, 0.78f),
                DoubleSided = true,
            }),
            CastShadows = false,
            // Beyond a few car lengths the patch is too small to see, and on the map above it is not wanted.
            CullDistance = CullDistance,
        });
    }

    // Black, its alpha a rounded box that is solid inside and falls off smoothly towards the edges.
    private static Texture Picture()
    {
        const int size = 64;
        var px = new byte[size * size * 4];
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var dx = MathF.Abs((x + 0.5f) / size * 2 - 1);
                var dy = MathF.Abs((y + 0.5f) / size * 2 - 1);
                // Distance outside an inner box, in a rounded measure.
                var ox = MathF.Max(dx - 0.55f, 0) / 0.45f;
                var oy = MathF.Max(dy - 0.75f, 0) / 0.25f;
                var d = MathF.Sqrt(ox * ox + oy * oy);
                var a = Math.Clamp(1 - d, 0, 1);
                px[(y * size + x) * 4 + 3] = Color.ToByte(a * a * (3 - 2 * a));
            }
        }
        return new Texture(size, size, px) { Name = "Contact Shadow", Filter = FilterMode.Bilinear, Wrap = WrapMode.Clamp };
    }
}
