using System.Globalization;
using Longhaul.Content.Vehicles;
using Longhaul.Content.World;
using Longhaul.Engine;
using Longhaul.Engine.Render;

namespace Longhaul.Content;

/// <summary>
/// The pictures of the game's own advertisement cards, made on first use: "Advert/Vehicle-N" is catalogue vehicle N
/// from the side, in its paint, on a road under a clear sky; "Advert/City-N" is city N's skyline at dusk, shaped by the
/// kind of town it is (towers, a harbour, fields, hills).
/// </summary>
public static class AdPosters
{
    /// <summary>Picture size in pixels (the card's picture slot).</summary>
    public const int Width = 480, Height = 220;

    private const string Prefix = "Advert/", VehiclePrefix = Prefix + "Vehicle-", CityPrefix = Prefix + "City-";

    /// <summary>Resource name of the poster of catalogue vehicle <paramref name="id"/>.</summary>
    public static string VehiclePicture(int id) => VehiclePrefix + id.ToString(CultureInfo.InvariantCulture);

    /// <summary>Resource name of the poster of city <paramref name="number"/>.</summary>
    public static string CityPicture(int number) => CityPrefix + number.ToString(CultureInfo.InvariantCulture);

    /// <summary>Registers the posters as named resources of the runtime (made when first loaded, then kept).</summary>
    public static void Register(Runtime runtime) => runtime.Assets.RegisterPrefix(Prefix, Make);

    private static Texture? Make(string name)
    {
        if (Number(name, VehiclePrefix) is { } id && VehicleCatalogue.All.FirstOrDefault(v => v.Id == id) is { } vehicle)
        {
            return Render(name, (x, y) => VehiclePixel(vehicle, x, y));
        }
        if (Number(name, CityPrefix) is { } n && WorldLayout.Default.Cities.FirstOrDefault(c => c.Number == n) is { } city)
        {
            var skyline = Skyline(city);
            return Render(name, (x, y) => CityPixel(city.Style, skyline, x, y));
        }
        return null;
    }

    private static int? Number(string name, string prefix) =>
        name.StartsWith(prefix, StringComparison.Ordinal)
        && int.TryParse(name.AsSpan(prefix.Length), NumberStyles.None, CultureInfo.InvariantCulture, out var n) ? n : null;

    // Four samples a pixel keep the wheels and roof lines smooth. The shading functions take pixel coordinates with
    // y up from the picture's bottom edge, which is also the texture's first row.
    private static Texture Render(string name, Func<float, float, Color> shade)
    {
        var px = new byte[Width * Height * 4];
        for (var y = 0; y < Height; y++)
        {
            for (var x = 0; x < Width; x++)
            {
                var c = (shade(x + 0.25f, y + 0.25f) + shade(x + 0.75f, y + 0.25f) + shade(x + 0.25f, y + 0.75f) + shade(x + 0.75f, y + 0.75f)) * 0.25f;
                var i = (y * Width + x) * 4;
                px[i] = ToByte(c.R);
                px[i + 1] = ToByte(c.G);
                px[i + 2] = ToByte(c.B);
                px[i + 3] = 255;
            }
        }
        return new Texture(Width, Height, px) { Name = name };
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255), 0, 255);

    private static Color Rgb(uint rgb) => Color.FromBytes((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb);

    private static Color Mix(Color a, Color b, float t) => Color.Lerp(a, b, Math.Clamp(t, 0, 1));

    // ---- vehicles ----

    private const float RoadTop = 58;

    private static Color VehiclePixel(VehicleEntry vehicle, float x, float y)
    {
        var body = vehicle.Body;
        // The longest vehicle takes most of the width, a tall one no more than two thirds of the height above the road.
        var scale = MathF.Min(Width * 0.8f / body.Length, (Height - RoadTop - 20) / body.Height);
        var front = Width / 2f + body.Length * scale / 2;
        var rear = front - body.Length * scale;
        var ground = RoadTop - 14;
        // Metres along the body from the front bumper, and up from the road.
        var along = (front - x) / scale;
        var up = (y - ground) / scale;

        // Wheels in front of the body, each in a dark arch.
        var arch = false;
        foreach (var axle in body.Axles)
        {
            var dx = along - (body.Length / 2 - axle);
            var dy = up - body.WheelRadius;
            var r = MathF.Sqrt(dx * dx + dy * dy);
            if (r < body.WheelRadius)
            {
                return r < body.WheelRadius * 0.45f ? new Color(0.72f, 0.74f, 0.78f) : r < body.WheelRadius * 0.55f ? new Color(0.3f, 0.3f, 0.32f) : new Color(0.07f, 0.07f, 0.08f);
            }
            arch |= r < body.WheelRadius * 1.14f;
        }
        if (VehicleBody(vehicle, along, up) is { } painted)
        {
            return arch ? new Color(0.05f, 0.05f, 0.06f) : painted;
        }
        return Backdrop(x, y, ground, rear, front);
    }

    private static Color? VehicleBody(VehicleEntry vehicle, float along, float up)
    {
        var body = vehicle.Body;
        var paint = Rgb(body.Paint);
        var trim = Rgb(body.Trim);
        var glass = new Color(0.16f, 0.22f, 0.30f);
        var floor = body.WheelRadius * 1.05f;
        if (along < 0 || along > body.Length || up < floor || up > body.Height)
        {
            return null;
        }
        var h = (up - floor) / (body.Height - floor);
        if (body.CabLength > 0)
        {
            if (along < body.CabLength)
            {
                // The cab: a rounded top corner at the front, a side window over the door, a bumper in trim.
                var cabTop = body.Height * 0.92f;
                if (up > cabTop || (along < 0.35f && up > cabTop - 0.35f + along))
                {
                    return null;
                }
                if (up > cabTop * 0.62f && up < cabTop - 0.18f && along > 0.18f && along < body.CabLength - 0.25f)
                {
                    return Mix(glass, new Color(0.5f, 0.65f, 0.8f), (up - cabTop * 0.62f) / (cabTop * 0.4f) * 0.6f);
                }
                return up < floor + 0.35f ? trim * 0.8f : paint;
            }
            if (along < body.CabLength + 0.18f)
            {
                return null;
            }
            return vehicle.Kind switch
            {
                // A round tank on a chassis rail.
                VehicleKind.Tanker => Tank(body, along, up, floor, paint, trim),
                // An open body whose sides fall lower towards the back.
                VehicleKind.Tipper => up > body.Height * 0.72f ? null : h > 0.62f && h < 0.68f ? trim : paint,
                _ => h > 0.18f && h < 0.26f ? trim : paint,
            };
        }
        // A bus: window bands (two on a double decker), a stripe of trim, a windscreen at the front.
        if (along < 0.45f && h > 0.35f && h < 0.9f)
        {
            return glass;
        }
        var decks = vehicle.Kind == VehicleKind.DoubleDecker ? 2 : 1;
        for (var d = 0; d < decks; d++)
        {
            var low = decks == 1 ? 0.42f : 0.26f + d * 0.38f;
            var high = low + (decks == 1 ? 0.44f : 0.28f);
            if (h > low && h < high && along > 0.7f && along < body.Length - 0.4f)
            {
                // Pillars every 1.4 m.
                return ((along - 0.7f) % 1.4f) < 0.16f ? paint * 0.85f : Mix(glass, new Color(0.45f, 0.6f, 0.75f), (h - low) / (high - low) * 0.5f);
            }
        }
        if (h > 0.3f && h < 0.38f)
        {
            return trim;
        }
        return h > 0.96f ? paint * 0.9f : paint;
    }

    private static Color? Tank(BodyPlan body, float along, float up, float floor, Color paint, Color trim)
    {
        var bottom = floor + 0.25f;
        if (up < bottom)
        {
            return trim * 0.5f;
        }
        var radius = (body.Height * 0.9f - bottom) / 2;
        var centre = bottom + radius;
        var start = body.CabLength + 0.3f + radius;
        var end = body.Length - 0.1f - radius;
        var dx = along < start ? start - along : along > end ? along - end : 0;
        var dy = up - centre;
        if (dx * dx + dy * dy > radius * radius)
        {
            return null;
        }
        // Lit from above: the top of the tank is brighter than its belly.
        return Mix(paint * 0.7f, paint, 0.5f + dy / radius * 0.5f);
    }

    private static Color Backdrop(float x, float y, float ground, float rear, float front)
    {
        if (y > RoadTop)
        {
            // Sky over low green hills.
            var hill = RoadTop + 22 + 14 * MathF.Sin(x * 0.013f + 1.3f) + 8 * MathF.Sin(x * 0.031f);
            if (y < hill)
            {
                return Mix(new Color(0.33f, 0.55f, 0.30f), new Color(0.45f, 0.65f, 0.40f), (y - RoadTop) / 40);
            }
            return Mix(new Color(0.62f, 0.80f, 0.95f), new Color(0.24f, 0.50f, 0.86f), (y - RoadTop) / (Height - RoadTop));
        }
        // The road, with the vehicle's shadow on it and a dashed centre line in front of it.
        var asphalt = new Color(0.30f, 0.31f, 0.33f);
        if (y > ground - 6 && y < ground + 2 && x > rear - 6 && x < front + 6)
        {
            return asphalt * 0.55f;
        }
        if (y > 18 && y < 23 && (x % 60) < 34)
        {
            return new Color(0.92f, 0.92f, 0.88f);
        }
        return y < 6 ? new Color(0.42f, 0.6f, 0.34f) : asphalt;
    }

    // ---- cities ----

    private readonly record struct Building(float Left, float Right, float Top, int Seed);

    // The skyline from the city's number: tall towers in the metropolis, low roofs in the farming and fishing towns.
    private static Building[] Skyline(City city)
    {
        var rng = new Random(4409 + city.Number * 613);
        var (low, high) = city.Style switch
        {
            CityStyle.Metropolis => (70f, 190f),
            CityStyle.Port or CityStyle.Harbour or CityStyle.Market or CityStyle.Railway => (45f, 120f),
            CityStyle.Resort => (40f, 100f),
            _ => (30f, 70f),
        };
        var buildings = new List<Building>();
        for (var x = -10f; x < Width + 10;)
        {
            var w = 22 + rng.Next(40);
            buildings.Add(new Building(x, x + w, CityGround + low + (float)rng.NextDouble() * (high - low), rng.Next()));
            x += w + rng.Next(6);
        }
        return buildings.ToArray();
    }

    private const float CityGround = 46;

    private static Color CityPixel(CityStyle style, Building[] skyline, float x, float y)
    {
        var water = style is CityStyle.Port or CityStyle.Harbour or CityStyle.Fishing or CityStyle.River or CityStyle.Resort;
        if (y < CityGround)
        {
            if (water)
            {
                // The town's lights on the water, broken by ripples.
                var ripple = MathF.Sin(y * 1.7f + MathF.Sin(x * 0.05f) * 2) > 0.6f;
                var lit = ripple && Lit(skyline, x) ? 0.5f : 0;
                return Mix(new Color(0.10f, 0.14f, 0.30f), new Color(0.95f, 0.7f, 0.35f), lit);
            }
            if (style is CityStyle.Farming or CityStyle.Plain)
            {
                // Rows of a field in the dusk.
                return (int)(y / 5) % 2 == 0 ? new Color(0.20f, 0.30f, 0.16f) : new Color(0.26f, 0.36f, 0.18f);
            }
            return y > 14 && y < 17 && (x % 50) < 28 ? new Color(0.85f, 0.8f, 0.6f) : new Color(0.18f, 0.18f, 0.22f);
        }
        foreach (var b in skyline)
        {
            if (x >= b.Left && x < b.Right && y < b.Top)
            {
                // Windows in a grid; most are lit, each by the building's own seed.
                var wx = (int)((x - b.Left) / 7);
                var wy = (int)((y - CityGround) / 9);
                var inWindow = (x - b.Left) % 7 > 2.5f && (y - CityGround) % 9 > 4 && x < b.Right - 3 && y < b.Top - 5;
                var on = ((wx * 73856093) ^ (wy * 19349663) ^ b.Seed) % 5 != 0;
                return inWindow && on ? new Color(1f, 0.82f, 0.45f) : new Color(0.12f, 0.11f, 0.17f);
            }
        }
        if (style is CityStyle.Hill or CityStyle.Highland)
        {
            var ridge = CityGround + 90 + 40 * MathF.Sin(x * 0.009f + 0.5f) + 12 * MathF.Sin(x * 0.037f);
            if (y < ridge)
            {
                return new Color(0.22f, 0.20f, 0.30f);
            }
        }
        // Dusk: orange at the horizon to deep blue overhead, a low sun.
        var t = (y - CityGround) / (Height - CityGround);
        var sky = t < 0.5f ? Mix(new Color(0.98f, 0.62f, 0.30f), new Color(0.62f, 0.36f, 0.48f), t * 2) : Mix(new Color(0.62f, 0.36f, 0.48f), new Color(0.16f, 0.16f, 0.38f), (t - 0.5f) * 2);
        var sx = x - Width * 0.72f;
        var sy = y - (CityGround + 40);
        return sx * sx + sy * sy < 26 * 26 ? new Color(1f, 0.86f, 0.55f) : sky;
    }

    private static bool Lit(Building[] skyline, float x)
    {
        foreach (var b in skyline)
        {
            if (x >= b.Left && x < b.Right)
            {
                return (int)((x - b.Left) / 7) % 3 != 0;
            }
        }
        return false;
    }
}
