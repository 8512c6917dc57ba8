using System.Collections.Immutable;
using System.Numerics;

namespace Longhaul.Content.World;

/// <summary>A hilly region: an ellipse (centre, radii along x and z) whose hills rise to about <see cref="Amplitude"/> metres.</summary>
public readonly record struct HillRegion(Vector2 Centre, Vector2 Radii, float Amplitude);

/// <summary>A sea inlet: a centreline from the open sea inland, with the half width of the water at each point.</summary>
public sealed record Bay(ImmutableArray<Vector2> Centre, ImmutableArray<float> HalfWidths);

/// <summary>A flat town site: an oriented rectangle (centre, heading of its long axis, half extents) levelled to a height.</summary>
public readonly record struct Plateau(Vector2 Centre, float Heading, float HalfLength, float HalfWidth, float Height);

/// <summary>
/// The natural relief of the world: lowland swell, hill regions, the south coast (a coastline z for each x),
/// sea inlets and the levelled town sites. Roads, the railway and pads are levelled into it by <see cref="TerrainModel"/>.
/// </summary>
public sealed record TerrainSpec(int Seed, ImmutableArray<HillRegion> Hills, ImmutableArray<Vector2> Coastline, ImmutableArray<Bay> Bays, ImmutableArray<Plateau> Plateaus)
{
    /// <summary>Height of the sea surface.</summary>
    public const float SeaLevel = 0f;

    /// <summary>Depth of the sea floor away from the shore.</summary>
    public const float SeaFloor = -14f;

    /// <summary>The coastline's z at an x: land lies north (greater z) of it.</summary>
    public float CoastZ(float x)
    {
        var c = Coastline;
        float z;
        if (x <= c[0].X)
        {
            z = c[0].Y;
        }
        else if (x >= c[^1].X)
        {
            z = c[^1].Y;
        }
        else
        {
            var i = 1;
            while (c[i].X < x)
            {
                i++;
            }
            var t = (x - c[i - 1].X) / (c[i].X - c[i - 1].X);
            t = t * t * (3 - 2 * t);
            z = c[i - 1].Y + (c[i].Y - c[i - 1].Y) * t;
        }
        return z + (Noise.Fbm(x / 700f, 3.7f, Seed + 404, 3) - 0.5f) * 160f;
    }

    /// <summary>How much a point is land (1) rather than sea (0), before the relief is added.</summary>
    public float LandFactor(float x, float z)
    {
        var zc = CoastZ(x);
        var land = Noise.SmoothStep(zc - 60, zc + 380, z);
        foreach (var bay in Bays)
        {
            var (d, hw) = BayDistance(bay, new Vector2(x, z));
            land *= Noise.SmoothStep(hw - 40, hw + 260, d);
        }
        return land;
    }

    private static (float Distance, float HalfWidth) BayDistance(Bay bay, Vector2 p)
    {
        var best = float.MaxValue;
        var hw = 0f;
        for (var i = 0; i + 1 < bay.Centre.Length; i++)
        {
            var q = Geometry.ClosestOnSegment(p, bay.Centre[i], bay.Centre[i + 1], out var t);
            var d = Vector2.Distance(p, q);
            if (d < best)
            {
                best = d;
                hw = bay.HalfWidths[i] + (bay.HalfWidths[i + 1] - bay.HalfWidths[i]) * t;
            }
        }
        return (best, hw);
    }

    /// <summary>The relief before town sites are levelled.</summary>
    public float Raw(float x, float z)
    {
        var land = 7f + 12f * Noise.Fbm(x / 1300f, z / 1300f, Seed, 4);
        var hillAmp = 0f;
        foreach (var h in Hills)
        {
            var dx = (x - h.Centre.X) / h.Radii.X;
            var dz = (z - h.Centre.Y) / h.Radii.Y;
            var r = MathF.Sqrt(dx * dx + dz * dz);
            hillAmp += h.Amplitude * Noise.SmoothStep(1f, 0.35f, r);
        }
        if (hillAmp > 0)
        {
            var ridge = Noise.Ridged(x / 1500f, z / 1500f, Seed + 7, 4);
            var swell = Noise.Fbm(x / 2600f, z / 2600f, Seed + 19, 2);
            land += hillAmp * (0.15f + 0.55f * ridge + 0.3f * swell);
        }
        var f = LandFactor(x, z);
        return SeaFloor + (land - SeaFloor) * f;
    }

    /// <summary>The natural relief, with the town sites levelled.</summary>
    public float Natural(float x, float z)
    {
        var h = Raw(x, z);
        foreach (var p in Plateaus)
        {
            var axis = Geometry.FromHeading(p.Heading);
            var d = new Vector2(x, z) - p.Centre;
            var u = MathF.Abs(Vector2.Dot(d, axis)) - p.HalfLength;
            var v = MathF.Abs(Vector2.Dot(d, Geometry.Left(axis))) - p.HalfWidth;
            var outside = new Vector2(MathF.Max(u, 0), MathF.Max(v, 0)).Length();
            if (outside < 320)
            {
                var w = 1 - Noise.SmoothStep(0, 320, outside);
                h += (p.Height - h) * w;
            }
        }
        return h;
    }
}

/// <summary>
/// The ground's height everywhere: the natural relief, levelled flat along every road (across its width and a
/// verge), along the railway and under pads, with slopes that widen where the road cuts deep or stands high.
/// </summary>
public sealed class TerrainModel
{
    private const float Cell = 100f;
    private const float MaxReach = 260f;
    private readonly TerrainSpec spec;
    private readonly List<Flat> flats = new();
    private readonly Dictionary<long, List<int>> grid = new();

    // A levelled strip: a segment with heights at both ends and a half width, or a pad (a = b, a rectangle).
    private readonly record struct Flat(int Owner, Vector2 A, Vector2 B, float HeightA, float HeightB, float HalfWidth, float Verge, bool IsPad, float Yaw, float HalfForward);

    /// <summary>The terrain of a layout: its relief with its roads, railway and pads levelled in.</summary>
    public TerrainModel(WorldLayout layout) : this(layout.Terrain, layout.Roads, layout.Railway, layout.Pads)
    {
    }

    /// <summary>The terrain of a relief with roads, an optional railway and pads levelled in.</summary>
    public TerrainModel(TerrainSpec spec, IEnumerable<Road> roads, Railway? railway, IEnumerable<Pad> pads)
    {
        this.spec = spec;
        foreach (var road in roads)
        {
            AddLine(road.Id, road.Centerline, road.HalfWidth, 14f);
        }
        if (railway is not null)
        {
            AddLine(100000, railway.Track, 3.5f, 10f);
        }
        var padOwner = 200000;
        foreach (var pad in pads)
        {
            var c = Geometry.Plan(pad.Centre);
            Add(new Flat(padOwner++, c, c, pad.Centre.Y, pad.Centre.Y, pad.HalfRight, 8f, true, pad.Yaw, pad.HalfForward));
        }
    }

    /// <summary>The relief this terrain is built on.</summary>
    public TerrainSpec Spec => spec;

    private void AddLine(int owner, IReadOnlyList<Vector3> line, float halfWidth, float verge)
    {
        for (var i = 0; i + 1 < line.Count; i++)
        {
            Add(new Flat(owner, Geometry.Plan(line[i]), Geometry.Plan(line[i + 1]), line[i].Y, line[i + 1].Y, halfWidth, verge, false, 0, 0));
        }
    }

    private void Add(Flat f)
    {
        var index = flats.Count;
        flats.Add(f);
        var r = f.IsPad ? MathF.Max(f.HalfWidth, f.HalfForward) : 0;
        var minX = (int)MathF.Floor((MathF.Min(f.A.X, f.B.X) - r) / Cell);
        var maxX = (int)MathF.Floor((MathF.Max(f.A.X, f.B.X) + r) / Cell);
        var minZ = (int)MathF.Floor((MathF.Min(f.A.Y, f.B.Y) - r) / Cell);
        var maxZ = (int)MathF.Floor((MathF.Max(f.A.Y, f.B.Y) + r) / Cell);
        for (var cx = minX; cx <= maxX; cx++)
        {
            for (var cz = minZ; cz <= maxZ; cz++)
            {
                var key = Key(cx, cz);
                if (!grid.TryGetValue(key, out var list))
                {
                    grid[key] = list = new List<int>();
                }
                list.Add(index);
            }
        }
    }

    private static long Key(int cx, int cz) => ((long)cx << 32) ^ (uint)cz;

    /// <summary>The natural relief (town sites levelled, roads not).</summary>
    public float Natural(float x, float z) => spec.Natural(x, z);

    /// <summary>True where the ground lies under the sea surface.</summary>
    public bool IsSea(float x, float z) => Height(x, z) < TerrainSpec.SeaLevel;

    /// <summary>The ground height at a plan position.</summary>
    public float Height(float x, float z)
    {
        var natural = spec.Natural(x, z);
        var p = new Vector2(x, z);
        Span<int> owners = stackalloc int[8];
        Span<float> dists = stackalloc float[8];
        Span<float> heights = stackalloc float[8];
        Span<float> reach = stackalloc float[8];
        var count = 0;
        var c0x = (int)MathF.Floor((x - MaxReach) / Cell);
        var c1x = (int)MathF.Floor((x + MaxReach) / Cell);
        var c0z = (int)MathF.Floor((z - MaxReach) / Cell);
        var c1z = (int)MathF.Floor((z + MaxReach) / Cell);
        for (var cx = c0x; cx <= c1x; cx++)
        {
            for (var cz = c0z; cz <= c1z; cz++)
            {
                if (!grid.TryGetValue(Key(cx, cz), out var list))
                {
                    continue;
                }
                foreach (var index in list)
                {
                    var f = flats[index];
                    float d, h;
                    if (f.IsPad)
                    {
                        var fwd = Geometry.Direction(f.Yaw);
                        var right = new Vector2(fwd.Y, -fwd.X);
                        var rel = p - f.A;
                        var u = MathF.Max(MathF.Abs(Vector2.Dot(rel, right)) - f.HalfWidth, 0);
                        var v = MathF.Max(MathF.Abs(Vector2.Dot(rel, fwd)) - f.HalfForward, 0);
                        d = MathF.Sqrt(u * u + v * v);
                        h = f.HeightA;
                    }
                    else
                    {
                        // Choose a line's segment by true distance (not distance past its edge), so the nearest
                        // stretch gives the height even well inside the carriageway.
                        var q = Geometry.ClosestOnSegment(p, f.A, f.B, out var t);
                        d = Vector2.Distance(p, q) - f.HalfWidth;
                        h = f.HeightA + (f.HeightB - f.HeightA) * t;
                    }
                    if (d > MaxReach)
                    {
                        continue;
                    }
                    if (f.IsPad)
                    {
                        // Pads rank after any line passing through them.
                        d = MathF.Max(d, 0) + 0.001f;
                    }
                    var slot = -1;
                    for (var k = 0; k < count; k++)
                    {
                        if (owners[k] == f.Owner)
                        {
                            slot = k;
                            break;
                        }
                    }
                    if (slot < 0)
                    {
                        if (count == owners.Length)
                        {
                            // Keep the nearest few: replace the farthest.
                            var far = 0;
                            for (var k = 1; k < count; k++)
                            {
                                if (dists[k] > dists[far]) far = k;
                            }
                            if (dists[far] <= d) continue;
                            slot = far;
                        }
                        else
                        {
                            slot = count++;
                        }
                        owners[slot] = f.Owner;
                        dists[slot] = float.MaxValue;
                    }
                    if (d < dists[slot])
                    {
                        dists[slot] = d;
                        heights[slot] = h;
                        reach[slot] = f.Verge;
                    }
                }
            }
        }
        if (count == 0)
        {
            return natural;
        }
        // Inside a verge the strip's own height holds exactly; outside, strips blend into the relief
        // with weights that grow without bound towards the verge, so the surface stays continuous.
        var exact = -1;
        for (var k = 0; k < count; k++)
        {
            if (dists[k] <= reach[k] && (exact < 0 || dists[k] < dists[exact]))
            {
                exact = k;
            }
        }
        if (exact >= 0)
        {
            return heights[exact];
        }
        float num = natural, den = 1;
        for (var k = 0; k < count; k++)
        {
            // Into the sea the ground drops off steeply, like a quay wall.
            var fall = natural < TerrainSpec.SeaLevel ? 14f : MathF.Min(40f + 1.6f * MathF.Abs(natural - heights[k]), MaxReach - reach[k]);
            var w = 1 - Noise.SmoothStep(reach[k], reach[k] + fall, MathF.Max(dists[k], 0));
            if (w <= 0)
            {
                continue;
            }
            var weight = w / (1 - w + 1e-4f);
            num += weight * heights[k];
            den += weight;
        }
        return num / den;
    }
}
