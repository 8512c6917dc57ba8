/*
 * Paints three small landscape textures in code and hangs one behind the loading screen. AddTo
 * creates a stretched, darkened picture object and hands its RandomImage the whole set. All builds
 * that set from the palettes, caching each texture in the runtime's assets under its index, so the
 * costly painting in Draw runs only when a key is missing.
 */
using System.Numerics;
using Longhaul.Engine;
using Longhaul.Engine.Render;
using Longhaul.Engine.UI;
using Longhaul.Game.FrontEnd;

namespace Longhaul.Content.FrontEnd;

/// <summary>The loading screen's pictures: a road running into the hills under a morning, midday and evening sky.</summary>
internal static class Backdrops
{
    private readonly record struct Light(Color SkyTop, Color SkyLow, Color Sun, Vector2 At, Color Hills, Color Ground);

    /// <summary>
    /// A palette's position becomes its asset key, "Menu/Backdrop0" onwards. Sun centres are
    /// fractions of the picture from its lower left corner.
    /// </summary>
    private static readonly Light[] Times =
    [
        new(new Color(0.36f, 0.52f, 0.78f), new Color(0.98f, 0.76f, 0.52f), new Color(1f, 0.93f, 0.70f), new(0.22f, 0.56f), new Color(0.30f, 0.40f, 0.36f), new Color(0.42f, 0.55f, 0.33f)),
        new(new Color(0.22f, 0.48f, 0.86f), new Color(0.70f, 0.84f, 0.95f), new Color(1f, 1f, 0.92f), new(0.70f, 0.86f), new Color(0.33f, 0.50f, 0.34f), new Color(0.47f, 0.66f, 0.34f)),
        new(new Color(0.16f, 0.14f, 0.34f), new Color(0.96f, 0.45f, 0.24f), new Color(1f, 0.78f, 0.45f), new(0.78f, 0.50f), new Color(0.20f, 0.17f, 0.25f), new Color(0.26f, 0.28f, 0.22f)),
    ];

    /// <summary>Fills a loading screen with one of the pictures, picked at random, dimmed under its words.</summary>
    public static SceneObject AddTo(SceneObject loading)
    {
        var backdrop = loading.Scene.Create("Backdrop", loading);
        backdrop.AddComponent(new UiRect { AnchorMin = Vector2.Zero, AnchorMax = Vector2.One, SizeDelta = Vector2.Zero });
        // The picture ignores pointers, so it cannot take clicks meant for something else.
        backdrop.AddComponent(new Image { Color = new Color(0.55f, 0.55f, 0.6f, 1), RaycastTarget = false });
        backdrop.AddComponent(new RandomImage { sprites = All(loading.Runtime) });
        return backdrop;
    }

    /// <summary>The three pictures, made once per runtime.</summary>
    public static Texture[] All(Runtime runtime) =>
        [.. Times.Select((light, i) => runtime.Assets.GetOrAdd("Menu/Backdrop" + i, () => Draw(light, "Menu backdrop " + i)))];

    private static Texture Draw(Light light, string name)
    {
        const float horizon = 0.42f;
        var road = new Color(0.20f, 0.20f, 0.22f);
        var line = new Color(0.92f, 0.88f, 0.70f);
        const int width = 640, height = 360;
        Color Pixel(float u, float v)
        {
            // Two sine waves shape the ridge. Its lowest point, near u = 0.6, is about 0.423, just
            // above the horizon at 0.42; larger waves would let sky show below the horizon.
            var hill = horizon + 0.07f + 0.05f * MathF.Sin(u * 6.5f + 1.3f) + 0.025f * MathF.Sin(u * 17f + 0.4f);
            if (v > hill)
            {
                var t = Math.Clamp((v - hill) / (1 - hill), 0, 1);
                var sky = Color.Lerp(light.SkyLow, light.SkyTop, MathF.Sqrt(t));
                // The factor 3.2 is close to (640 / 360)², which keeps the sun round in a wide
                // picture. Its disc has a radius of 0.045 of the height, about 16 pixels, and its
                // glow fades out at 0.35. Hills hide whatever lies below the ridge, so the evening
                // sun is partly set.
                var d = MathF.Sqrt((u - light.At.X) * (u - light.At.X) * 3.2f + (v - light.At.Y) * (v - light.At.Y));
                return d < 0.045f ? light.Sun : Color.Lerp(sky, light.Sun, Math.Clamp(0.35f - d, 0, 0.35f));
            }
            if (v > horizon)
            {
                return light.Hills;
            }
            // Ground, with the road narrowing to the horizon and its dashed centre line.
            var depth = (horizon - v) / horizon;
            var half = 0.012f + 0.30f * depth;
            var across = MathF.Abs(u - 0.5f);
            if (across < half)
            {
                // Dividing by depth crowds the dashes together towards the horizon, as perspective
                // would; the added 0.06 keeps the divisor above zero there.
                var dash = MathF.Sin(6f / (depth + 0.06f)) > 0.2f;
                return across < 0.012f * (0.3f + depth) && dash ? line : road;
            }
            return Color.Lerp(light.Ground, light.Hills, (1 - depth) * 0.5f);
        }
        // Four samples a pixel, so the hills' and the road's edges come out smooth.
        const float du = 0.25f / width, dv = 0.25f / height;
        var texture = Texture.Generate(width, height, (u, v) =>
        {
            var a = Pixel(u - du, v - dv);
            var b = Pixel(u + du, v - dv);
            var c = Pixel(u - du, v + dv);
            var d = Pixel(u + du, v + dv);
            return new Color((a.R + b.R + c.R + d.R) / 4, (a.G + b.G + c.G + d.G) / 4, (a.B + b.B + c.B + d.B) / 4, 1);
        });
        texture.Name = name;
        texture.Wrap = WrapMode.Clamp;
        return texture;
    }
}
