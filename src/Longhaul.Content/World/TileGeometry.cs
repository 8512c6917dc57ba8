using System.Collections.Concurrent;
using System.Numerics;
using System.Runtime.CompilerServices;
using Longhaul.Engine.Physics;
using Longhaul.Engine.Render;
using EColor = Longhaul.Engine.Color;

namespace Longhaul.Content.World;

/// <summary>One merged piece of a tile's scenery: a mesh in world coordinates drawn with one of the tile materials.</summary>
internal sealed record TilePiece(string Name, string Material, Mesh Mesh, Mesh? FarMesh = null);

/// <summary>A repeated prop (tree, street lamp) placed by position, yaw and uniform scale; it draws a shared mesh.</summary>
internal readonly record struct PropPlacement(Mesh Mesh, Vector3 Position, float Yaw, float Scale);

/// <summary>Solid boxes of houses that share a heading: one object turned by the yaw, a box collider per house.</summary>
internal sealed record BuildingSolids(string Name, Vector3 Origin, float Yaw, List<(Vector3 Centre, Vector3 Size)> Boxes);

/// <summary>One piece of a tile's static collision: a triangle mesh in world coordinates and where it lies.</summary>
internal sealed record TileCollision(string Name, PhysicsMesh Mesh, Vector2 Centre);

/// <summary>
/// Everything heavy of a tile, made off the main thread: ground, roads, buildings, trees and lamps merged into
/// few large meshes per material and per 400 m square (so the host can still cull them), and the collision meshes
/// of the ground, the pavement and the town buildings.
/// </summary>
internal sealed class TileGeometry
{
    /// <summary>Side of the squares the scenery is merged in.</summary>
    public const float ChunkSize = 400f;

    /// <summary>Grid spacing of the drawn ground.</summary>
    public const float GroundStep = 10f;

    /// <summary>Side of the squares the collision is cut in (each joins the physics world in its own frame).</summary>
    public const float CollisionChunk = 200f;

    /// <summary>Grid spacing of the ground's collision mesh.</summary>
    public const float CollisionStep = 20f;

    /// <summary>The ground's collision reaches this far from any road, track or pad.</summary>
    public const float CollisionReach = 110f;

    /// <summary>How far a tile's scenery reaches past its edges, so the view does not end at the sensors.</summary>
    public const float Apron = 300f;

    /// <summary>Scenery reaches this far north and south.</summary>
    public const float ReachZ = 2700f;

    // Leave cores free for the main thread (and the host's drawing) while a tile is made in the background.
    private static readonly ParallelOptions Workers = new() { MaxDegreeOfParallelism = Math.Max(1, Environment.ProcessorCount / 2) };

    public List<TilePiece> Pieces { get; } = new();
    public List<PropPlacement> Props { get; } = new();
    public List<Vector3> LampHeads { get; } = new();

    /// <summary>Where each street lamp's post stands on the pavement (its foot).</summary>
    public List<Vector3> LampPosts { get; } = new();
    public List<BuildingSolids> Solids { get; } = new();
    public List<TileCollision> Collisions { get; } = new();

    private static readonly ConditionalWeakTable<WorldLayout, Shared> SharedByLayout = new();

    // The terrain and the road index of a layout, built once and shared by every tile (read-only afterwards).
    private sealed class Shared(WorldLayout layout)
    {
        public readonly TerrainModel Terrain = new(layout);
        public readonly RoadIndex Roads = new(layout);
    }

    /// <summary>The terrain and road index of a layout, shared with the tile geometry (read-only).</summary>
    internal static (TerrainModel Terrain, RoadIndex Roads) Ground(WorldLayout layout)
    {
        var shared = For(layout);
        return (shared.Terrain, shared.Roads);
    }

    private static Shared For(WorldLayout layout)
    {
        lock (SharedByLayout)
        {
            return SharedByLayout.GetValue(layout, l => new Shared(l));
        }
    }

    /// <summary>Makes the geometry of tile <paramref name="n"/>; <paramref name="density"/> scales trees and houses (0 … 1).</summary>
    public static TileGeometry Make(WorldLayout layout, int n, float density)
    {
        var shared = For(layout);
        var g = new TileGeometry();
        var info = layout.Tile(n);
        var ctx = new Context(layout, shared.Terrain, shared.Roads, info.MinX - Apron, info.MaxX + Apron, n, density);
        var pieces = new ConcurrentBag<TilePiece>();
        var collisions = new ConcurrentBag<TileCollision>();
        var props = new ConcurrentBag<PropPlacement>();
        var solids = new ConcurrentBag<BuildingSolids>();
        Parallel.Invoke(Workers,
            () => Ground(ctx, pieces),
            () => GroundCollision(ctx, collisions),
            () => Roads(ctx, pieces, collisions),
            () => Towns(ctx, pieces, solids, props),
            () => Trees(ctx, props));
        g.Pieces.AddRange(pieces.OrderBy(p => p.Name, StringComparer.Ordinal));
        g.Collisions.AddRange(collisions.OrderBy(c => c.Name, StringComparer.Ordinal));
        // In a fixed order (the bag's is not), west to east, so two builds of a tile are the same.
        var placed = props.OrderBy(p => p.Position.X).ThenBy(p => p.Position.Z).ToList();
        foreach (var p in placed)
        {
            if (p.Mesh == TileProps.StreetLamp)
            {
                g.LampHeads.Add(Vector3.Transform(TileProps.LampHead, TileProps.Place(p.Position, p.Yaw, new Vector3(p.Scale))));
                g.LampPosts.Add(p.Position);
            }
        }
        if (MergeProps)
        {
            g.Pieces.AddRange(MergeByCell(placed));
        }
        else
        {
            g.Props.AddRange(placed);
        }
        g.Solids.AddRange(solids.OrderBy(b => b.Name, StringComparer.Ordinal));
        return g;
    }

    /// <summary>
    /// Trees and lamps merged into one mesh per 100 m square (true), or left as placements of shared meshes for the
    /// host to instance (false). Merged draws cheaper on this host: a few hundred renderers instead of ten thousand.
    /// </summary>
    public static bool MergeProps { get; set; } = true;

    /// <summary>Side of the squares trees and lamps are merged in.</summary>
    public const float PropCell = 100f;

    private static List<TilePiece> MergeByCell(List<PropPlacement> props)
    {
        // First the props of each square, in the order met (a lamp's square also gets its glass); then the squares'
        // meshes one after the other in one builder, which keeps its lists from square to square and tile to tile:
        // a tile's trees are some hundred thousand triangles, and growing lists for each square cost tens of
        // megabytes a tile.
        var cells = new Dictionary<(string, int, int), List<PropPlacement>>();
        foreach (var p in props)
        {
            var material = p.Mesh == TileProps.StreetLamp ? "Furniture" : "Trees";
            var key = (material, (int)MathF.Floor(p.Position.X / PropCell), (int)MathF.Floor(p.Position.Z / PropCell));
            if (!cells.TryGetValue(key, out var square))
            {
                cells[key] = square = new List<PropPlacement>();
            }
            square.Add(p);
            if (p.Mesh == TileProps.StreetLamp)
            {
                // The glass under the head glows at night: a material of its own.
                var glassKey = (TileProps.LampGlassMaterial, key.Item2, key.Item3);
                if (!cells.TryGetValue(glassKey, out var glass))
                {
                    cells[glassKey] = glass = new List<PropPlacement>();
                }
                glass.Add(p);
            }
        }
        var b = mergeBuilder ??= new MeshBuilder();
        var result = new List<TilePiece>(cells.Count);
        foreach (var ((material, cx, cz), square) in cells)
        {
            var name = $"{material} {cx} {cz}";
            if (material == TileProps.LampGlassMaterial)
            {
                foreach (var p in square)
                {
                    b.Add(TileProps.LampGlass, Matrix4x4.CreateTranslation(TileProps.LampHead) * Place(p), TileProps.LampGlassColour);
                }
                result.Add(new TilePiece(name, material, Take(b, name)));
                continue;
            }
            foreach (var p in square)
            {
                b.Add(p.Mesh, Place(p));
            }
            var near = Take(b, name);
            // The same square with each prop's simpler stand-in, drawn once the square is far away.
            foreach (var p in square)
            {
                b.Add(TileProps.FarOf(p.Mesh) ?? p.Mesh, Place(p));
            }
            result.Add(new TilePiece(name, material, near, Take(b, name + " Far")));
        }
        return result;

        static Matrix4x4 Place(PropPlacement p) => TileProps.Place(p.Position, p.Yaw, new Vector3(p.Scale));

        static Mesh Take(MeshBuilder b, string name)
        {
            var mesh = b.ToMesh(name);
            b.Clear();
            return mesh;
        }
    }

    // The builder of the merged prop squares, one per worker thread.
    [ThreadStatic]
    private static MeshBuilder? mergeBuilder;

    private sealed record Context(WorldLayout Layout, TerrainModel Terrain, RoadIndex Roads, float MinX, float MaxX, int Tile, float Density);

    // Collects meshes per (material, square) and hands them out as pieces. The builders go back to a common stock
    // when their meshes are out, and the next tile's squares take them from there with their lists grown already.
    private sealed class Chunks(string prefix)
    {
        private static readonly ConcurrentBag<MeshBuilder> Spare = new();
        private readonly Dictionary<(string, int, int), MeshBuilder> builders = new();

        public MeshBuilder At(string material, Vector3 p)
        {
            var key = (material, (int)MathF.Floor(p.X / ChunkSize), (int)MathF.Floor(p.Z / ChunkSize));
            if (!builders.TryGetValue(key, out var b))
            {
                builders[key] = b = Spare.TryTake(out var kept) ? kept : new MeshBuilder();
            }
            return b;
        }

        public void Emit(ConcurrentBag<TilePiece> into)
        {
            foreach (var ((material, cx, cz), b) in builders)
            {
                if (b.IndexCount > 0)
                {
                    var name = $"{prefix} {material} {cx} {cz}";
                    into.Add(new TilePiece(name, material, b.ToMesh(name)));
                }
                b.Clear();
                Spare.Add(b);
            }
            builders.Clear();
        }
    }

    // ---- ground ----

    private static void Ground(Context c, ConcurrentBag<TilePiece> into)
    {
        var nx = (int)MathF.Ceiling((c.MaxX - c.MinX) / GroundStep) + 1;
        var nz = (int)MathF.Ceiling(2 * ReachZ / GroundStep) + 1;
        // The grid of heights and colours is scratch: kept for the next tile (some 5 MB) unless another is using it.
        var scratch = Interlocked.Exchange(ref groundScratch, null);
        if (scratch is null || scratch.Heights.Length < nx * nz)
        {
            scratch = new GroundScratch(new float[nx * nz], new EColor[nx * nz]);
        }
        var (heights, colours) = (scratch.Heights, scratch.Colours);
        Parallel.For(0, nz, Workers, j =>
        {
            var z = -ReachZ + j * GroundStep;
            for (var i = 0; i < nx; i++)
            {
                heights[j * nx + i] = c.Terrain.Height(c.MinX + i * GroundStep, z);
            }
        });
        Parallel.For(0, nz, Workers, j =>
        {
            var z = -ReachZ + j * GroundStep;
            for (var i = 0; i < nx; i++)
            {
                var x = c.MinX + i * GroundStep;
                var h = heights[j * nx + i];
                var hl = heights[j * nx + Math.Max(i - 1, 0)];
                var hr = heights[j * nx + Math.Min(i + 1, nx - 1)];
                var hd = heights[Math.Max(j - 1, 0) * nx + i];
                var hu = heights[Math.Min(j + 1, nz - 1) * nx + i];
                var slope = new Vector2(hr - hl, hu - hd).Length() / (2 * GroundStep);
                colours[j * nx + i] = GroundColour(c, x, z, h, slope);
            }
        });
        var per = (int)(ChunkSize / GroundStep);
        var jobs = new List<(int I0, int J0)>();
        for (var j0 = 0; j0 < nz - 1; j0 += per)
        {
            for (var i0 = 0; i0 < nx - 1; i0 += per)
            {
                jobs.Add((i0, j0));
            }
        }
        Parallel.ForEach(jobs, Workers, job =>
        {
            var i1 = Math.Min(job.I0 + per, nx - 1);
            var j1 = Math.Min(job.J0 + per, nz - 1);
            // Squares far from any road are seen only from afar: half the detail there. Where a fine square meets a
            // coarse one their edges must agree, so a fine square's edge points between coarse points are interpolated.
            var centre = new Vector2(c.MinX + (job.I0 + per / 2) * GroundStep, -ReachZ + (job.J0 + per / 2) * GroundStep);
            var fine = c.Roads.Nearest(centre, ChunkSize * 0.71f + 200).Distance < float.PositiveInfinity;
            var step = fine || (i1 - job.I0) % 2 == 1 || (j1 - job.J0) % 2 == 1 ? 1 : 2;
            fine = step == 1;
            var w = (i1 - job.I0) / step + 1;
            var d = (j1 - job.J0) / step + 1;
            var any = false;
            var v = new Vector3[w * d];
            var nrm = new Vector3[w * d];
            var col = new EColor[w * d];
            float H(int gi, int gj) => heights[Math.Clamp(gj, 0, nz - 1) * nx + Math.Clamp(gi, 0, nx - 1)];
            for (var j = 0; j < d; j++)
            {
                for (var i = 0; i < w; i++)
                {
                    var gi = job.I0 + i * step;
                    var gj = job.J0 + j * step;
                    var h = H(gi, gj);
                    if (fine && (i == 0 || i == w - 1) && gj % 2 == 1)
                    {
                        h = (H(gi, gj - 1) + H(gi, gj + 1)) / 2;
                    }
                    else if (fine && (j == 0 || j == d - 1) && gi % 2 == 1)
                    {
                        h = (H(gi - 1, gj) + H(gi + 1, gj)) / 2;
                    }
                    // Sea floor well under the water is never seen: squares of nothing else are left out.
                    any |= h > -3f;
                    v[j * w + i] = new Vector3(c.MinX + gi * GroundStep, h - 0.05f, -ReachZ + gj * GroundStep);
                    nrm[j * w + i] = Vector3.Normalize(new Vector3(H(gi - 1, gj) - H(gi + 1, gj), 2 * GroundStep, H(gi, gj - 1) - H(gi, gj + 1)));
                    col[j * w + i] = colours[Math.Clamp(gj, 0, nz - 1) * nx + Math.Clamp(gi, 0, nx - 1)];
                }
            }
            if (!any)
            {
                return;
            }
            var idx = new int[(w - 1) * (d - 1) * 6];
            var k = 0;
            for (var j = 0; j + 1 < d; j++)
            {
                for (var i = 0; i + 1 < w; i++)
                {
                    var a = j * w + i;
                    // Clockwise seen from above: the front faces up.
                    idx[k++] = a; idx[k++] = a + w; idx[k++] = a + 1;
                    idx[k++] = a + 1; idx[k++] = a + w; idx[k++] = a + w + 1;
                }
            }
            var cx = (int)MathF.Floor(v[0].X / ChunkSize);
            var cz = (int)MathF.Floor(v[0].Z / ChunkSize);
            var name = $"Ground {cx} {cz}";
            into.Add(new TilePiece(name, "Ground", new Mesh(name, v, idx, nrm, null, col)));
        });
        groundScratch = scratch;
    }

    private sealed record GroundScratch(float[] Heights, EColor[] Colours);

    private static GroundScratch? groundScratch;

    private static readonly EColor[] FieldColours =
    [
        EColor.FromBytes(98, 150, 58), EColor.FromBytes(128, 168, 66), EColor.FromBytes(168, 160, 92), EColor.FromBytes(122, 104, 74),
        EColor.FromBytes(84, 134, 56), EColor.FromBytes(146, 174, 78), EColor.FromBytes(110, 158, 70), EColor.FromBytes(150, 140, 84),
    ];

    private static EColor GroundColour(Context c, float x, float z, float h, float slope)
    {
        var p = new Vector2(x, z);
        var near = c.Roads.Nearest(p, 30);
        var grain = Noise.Value(x / 23f, z / 23f, 77) * 0.12f - 0.06f;
        EColor baseColour;
        if (h < 0.2f)
        {
            baseColour = EColor.FromBytes(150, 140, 110);
        }
        else if (h < 1.6f)
        {
            baseColour = EColor.FromBytes(214, 200, 152);
        }
        else if (slope > 0.55f)
        {
            baseColour = EColor.FromBytes(128, 118, 102);
        }
        else if (near.Distance < 14)
        {
            // The mown verge beside the pavement.
            baseColour = EColor.FromBytes(118, 156, 72);
        }
        else
        {
            var natural = c.Terrain.Natural(x, z);
            var hill = Noise.SmoothStep(35, 80, natural);
            // Fields: a patchwork of plots on a slanted grid, each its own crop.
            var u = x * 0.94f + z * 0.34f;
            var w = -x * 0.34f + z * 0.94f;
            var plot = Noise.Hash((int)MathF.Floor(u / 110f), (int)MathF.Floor(w / 75f), 913);
            var field = FieldColours[(int)(plot * FieldColours.Length) % FieldColours.Length];
            var wood = EColor.FromBytes(58, 98, 46);
            var rough = EColor.Lerp(EColor.FromBytes(92, 128, 58), EColor.FromBytes(120, 130, 80), Noise.Value(x / 180f, z / 180f, 5));
            baseColour = EColor.Lerp(field, EColor.Lerp(rough, wood, Noise.SmoothStep(0.45f, 0.65f, Noise.Fbm(x / 600f, z / 600f, 41, 3))), hill);
            if (InTown(c.Layout, p, 40) is not null)
            {
                baseColour = EColor.Lerp(baseColour, EColor.FromBytes(150, 146, 124), 0.55f);
            }
        }
        return new EColor(Math.Clamp(baseColour.R + grain, 0, 1), Math.Clamp(baseColour.G + grain, 0, 1), Math.Clamp(baseColour.B + grain * 0.6f, 0, 1));
    }

    /// <summary>The city whose rectangle (widened by a margin) holds a plan point, or null.</summary>
    /// <summary>True when a plan point lies on a city's turning square or within a margin of it.</summary>
    internal static bool OnTurningSquare(WorldLayout layout, Vector2 p, float margin)
    {
        foreach (var city in layout.Cities)
        {
            var t = city.Turning;
            if (Geometry.InsideBox(p, Geometry.Plan(t.Centre), t.Yaw, t.HalfRight, t.HalfForward, margin))
            {
                return true;
            }
        }
        return false;
    }

    internal static City? InTown(WorldLayout layout, Vector2 p, float margin) => layout.TownAt(p, margin);

    private static void GroundCollision(Context c, ConcurrentBag<TileCollision> into)
    {
        // Only the tile itself (not its aprons) and only near pavement, where a vehicle can get to.
        var info = c.Layout.Tile(c.Tile);
        var per = (int)(CollisionChunk / CollisionStep);
        var jobs = new List<(float X0, float Z0)>();
        for (var x0 = info.MinX - 40; x0 < info.MaxX + 40; x0 += CollisionChunk)
        {
            for (var z0 = -WorldLayout.RoadReachZ - 200; z0 < WorldLayout.RoadReachZ + 200; z0 += CollisionChunk)
            {
                jobs.Add((x0, z0));
            }
        }
        Parallel.ForEach(jobs, Workers, job =>
        {
            var w = per + 1;
            var heights = new float[w * w];
            var near = new bool[w * w];
            var anyNear = false;
            for (var j = 0; j < w; j++)
            {
                for (var i = 0; i < w; i++)
                {
                    var x = job.X0 + i * CollisionStep;
                    var z = job.Z0 + j * CollisionStep;
                    var road = c.Roads.Nearest(new Vector2(x, z), CollisionReach);
                    var h = c.Terrain.Height(x, z);
                    // Close to a road the coarse ground never rises above the pavement, so it cannot stand up through it.
                    if (road.Distance < 40)
                    {
                        h = MathF.Min(h, road.Height);
                    }
                    heights[j * w + i] = h - 0.05f;
                    near[j * w + i] = road.Distance <= CollisionReach;
                    anyNear |= near[j * w + i];
                }
            }
            if (!anyNear)
            {
                return;
            }
            var verts = new List<Vector3>();
            var map = new int[w * w];
            Array.Fill(map, -1);
            var idx = new List<int>();
            int V(int i, int j)
            {
                ref var m = ref map[j * w + i];
                if (m < 0)
                {
                    m = verts.Count;
                    verts.Add(new Vector3(job.X0 + i * CollisionStep, heights[j * w + i], job.Z0 + j * CollisionStep));
                }
                return m;
            }
            for (var j = 0; j + 1 < w; j++)
            {
                for (var i = 0; i + 1 < w; i++)
                {
                    if (!(near[j * w + i] || near[j * w + i + 1] || near[(j + 1) * w + i] || near[(j + 1) * w + i + 1]))
                    {
                        continue;
                    }
                    int a = V(i, j), b = V(i, j + 1), cc = V(i + 1, j), d = V(i + 1, j + 1);
                    idx.Add(a); idx.Add(b); idx.Add(cc);
                    idx.Add(cc); idx.Add(b); idx.Add(d);
                }
            }
            var name = $"Ground Collision {(int)MathF.Floor(job.X0 / CollisionChunk)} {(int)MathF.Floor(job.Z0 / CollisionChunk)}";
            into.Add(new TileCollision(name, new PhysicsMesh(verts.ToArray(), idx.ToArray(), faceUp: true), new Vector2(job.X0, job.Z0) + new Vector2(CollisionChunk / 2)));
        });
    }

    // ---- roads ----

    private static bool Touches(Context c, Vector3 a, Vector3 b) => !((a.X < c.MinX && b.X < c.MinX) || (a.X > c.MaxX && b.X > c.MaxX));

    private static void Roads(Context c, ConcurrentBag<TilePiece> into, ConcurrentBag<TileCollision> collisions)
    {
        var chunks = new Chunks("Road");
        var collide = new Dictionary<(int, int), (List<Vector3> V, List<int> I)>();
        var paint = EColor.FromBytes(238, 238, 230);
        var yellow = EColor.FromBytes(232, 190, 40);
        var junctions = c.Layout.Junctions.Select(j => Geometry.Plan(j.Position)).ToArray();
        bool NearJunction(Vector2 p, float r)
        {
            foreach (var q in junctions)
            {
                if (Vector2.DistanceSquared(p, q) < r * r) return true;
            }
            return false;
        }

        foreach (var road in c.Layout.Roads)
        {
            var line = road.Centerline;
            if (line.Length < 2)
            {
                continue;
            }
            var s = Geometry.ArcLengths(line);
            // Mitred left vectors per point, so neighbouring quads meet without gaps or overlaps at bends.
            var lefts = new Vector2[line.Length];
            for (var i = 0; i < line.Length; i++)
            {
                var d0 = i > 0 ? Vector2.Normalize(Geometry.Plan(line[i]) - Geometry.Plan(line[i - 1])) : Vector2.Normalize(Geometry.Plan(line[1]) - Geometry.Plan(line[0]));
                var d1 = i + 1 < line.Length ? Vector2.Normalize(Geometry.Plan(line[i + 1]) - Geometry.Plan(line[i])) : d0;
                var l0 = Geometry.Left(d0);
                var l1 = Geometry.Left(d1);
                var m = Vector2.Normalize(l0 + l1);
                var cos = MathF.Max(Vector2.Dot(m, l0), 0.5f);
                lefts[i] = m / cos;
            }
            var asphalt = road.Class switch
            {
                RoadClass.Toll => EColor.FromBytes(58, 58, 62),
                RoadClass.Main => EColor.FromBytes(66, 66, 70),
                RoadClass.Street or RoadClass.OneWay => EColor.FromBytes(76, 76, 79),
                _ => EColor.FromBytes(86, 85, 82),
            };
            var street = road.Class is RoadClass.Street or RoadClass.OneWay;
            var hw = road.HalfWidth;
            // Continuous surfaces (asphalt, edge lines, kerbs, pavements) follow a thinned centreline where the road
            // runs straight and level; the dashes keep the 5 m points. Points near junctions are all kept.
            var coarse = Thin(line, p => NearJunction(Geometry.Plan(p), hw + 14));
            for (var k = 0; k + 1 < coarse.Count; k++)
            {
                var i = coarse[k];
                var j = coarse[k + 1];
                var a = line[i];
                var b = line[j];
                if (!Touches(c, a, b))
                {
                    continue;
                }
                var la = lefts[i];
                var lb = lefts[j];
                Vector3 Off(Vector3 p, Vector2 l, float lateral, float lift) => p + new Vector3(l.X * lateral, lift, l.Y * lateral);
                void Strip(MeshBuilder m, float l1, float l2, float lift, EColor colour)
                {
                    var (hi, lo) = l1 > l2 ? (l1, l2) : (l2, l1);
                    m.AddQuad(Off(a, la, hi, lift), Off(b, lb, hi, lift), Off(b, lb, lo, lift), Off(a, la, lo, lift), colour);
                }
                // An upright strip along the segment at one lateral offset, facing the road's left side (towards
                // +lateral) or its right side.
                void Wall(MeshBuilder m, float lateral, float y0, float y1, EColor colour, bool facingLeft)
                {
                    if (facingLeft)
                    {
                        m.AddQuad(Off(b, lb, lateral, y0), Off(b, lb, lateral, y1), Off(a, la, lateral, y1), Off(a, la, lateral, y0), colour);
                    }
                    else
                    {
                        m.AddQuad(Off(a, la, lateral, y0), Off(a, la, lateral, y1), Off(b, lb, lateral, y1), Off(b, lb, lateral, y0), colour);
                    }
                }
                var mb = chunks.At("Road", a);
                Strip(mb, hw, -hw, 0.08f, asphalt);
                var mid = Geometry.Plan((a + b) / 2);
                // Junctions and the turning squares are open paving: no kerbs and no edge lines across them.
                var atJunction = NearJunction(mid, hw + 9) || OnTurningSquare(c.Layout, mid, 3);
                // Town streets, and the main road where it runs through a town, have kerbs and pavements.
                var city = street || (road.Class == RoadClass.Main && InTown(c.Layout, mid, -20) is not null);
                if (!atJunction)
                {
                    foreach (var side in new[] { -1f, 1f })
                    {
                        var o = side * (hw - 0.35f);
                        Strip(mb, o - 0.08f, o + 0.08f, 0.1f, paint);
                    }
                    if (!road.OneWay && road.Lanes == 4)
                    {
                        Strip(mb, -0.35f, -0.2f, 0.1f, yellow);
                        Strip(mb, 0.2f, 0.35f, 0.1f, yellow);
                    }
                    if (city)
                    {
                        var kerb = EColor.FromBytes(196, 194, 186);
                        var walk = EColor.FromBytes(168, 160, 148);
                        foreach (var side in new[] { -1f, 1f })
                        {
                            Strip(mb, side * hw, side * (hw + 0.3f), 0.2f, kerb);
                            Strip(mb, side * (hw + 0.3f), side * (hw + 2.8f), 0.18f, walk);
                            // The kerb's face towards the road and the pavement's outer edge down to the ground.
                            Wall(mb, side * hw, 0.06f, 0.2f, TileProps.Shade(kerb, 0.85f), facingLeft: side < 0);
                            Wall(mb, side * (hw + 2.8f), -0.4f, 0.18f, TileProps.Shade(walk, 0.8f), facingLeft: side > 0);
                        }
                    }
                }
            }
            if (!road.OneWay)
            {
                // Dashes: the centre line of two-lane roads, the lane lines of four-lane roads; 5 m paint, 5 m gap.
                for (var i = 0; i + 1 < line.Length; i++)
                {
                    var a = line[i];
                    var b = line[i + 1];
                    if (!Touches(c, a, b) || (int)(s[i] / 5) % 2 != 0 || NearJunction(Geometry.Plan((a + b) / 2), hw + 9) || OnTurningSquare(c.Layout, Geometry.Plan((a + b) / 2), 0))
                    {
                        continue;
                    }
                    var la = lefts[i];
                    var lb = lefts[i + 1];
                    Vector3 Off(Vector3 p, Vector2 l, float lateral) => p + new Vector3(l.X * lateral, 0.1f, l.Y * lateral);
                    var mb = chunks.At("Road", a);
                    foreach (var o in road.Lanes == 4 ? new[] { hw / 2, -hw / 2 } : [0f])
                    {
                        mb.AddQuad(Off(a, la, o + 0.07f), Off(b, lb, o + 0.07f), Off(b, lb, o - 0.07f), Off(a, la, o - 0.07f), paint);
                    }
                }
            }

            // Collision follows the same surface with fewer, longer pieces where the road runs straight.
            var keep = Geometry.Simplify(line.Select(Geometry.Plan).ToList(), 0.03f, 15f);
            var cw = hw + (street ? 2.8f : 1f);
            for (var k = 0; k + 1 < keep.Count; k++)
            {
                var a = line[keep[k]];
                var b = line[keep[k + 1]];
                if (!Touches(c, a, b))
                {
                    continue;
                }
                var la = lefts[keep[k]];
                var lb = lefts[keep[k + 1]];
                Vector3 Off(Vector3 p, Vector2 l, float lateral) => p + new Vector3(l.X * lateral, 0.08f, l.Y * lateral);
                var key = ((int)MathF.Floor(a.X / CollisionChunk), (int)MathF.Floor(a.Z / CollisionChunk));
                if (!collide.TryGetValue(key, out var col))
                {
                    collide[key] = col = (new List<Vector3>(), new List<int>());
                }
                var v0 = col.V.Count;
                col.V.Add(Off(a, la, cw));
                col.V.Add(Off(b, lb, cw));
                col.V.Add(Off(b, lb, -cw));
                col.V.Add(Off(a, la, -cw));
                col.I.AddRange([v0, v0 + 1, v0 + 2, v0, v0 + 2, v0 + 3]);
            }
        }

        // Stop lines where signalled approaches meet their junction.
        foreach (var j in c.Layout.Junctions)
        {
            if (!j.Signalled)
            {
                continue;
            }
            foreach (var ap in j.Approaches)
            {
                var d = ap.Inward;
                var l = Geometry.Left(d);
                var p = ap.StopPoint;
                if (p.X < c.MinX || p.X > c.MaxX)
                {
                    continue;
                }
                Vector3 P(float along, float across) => p + new Vector3(d.X * along + l.X * across, 0.1f, d.Y * along + l.Y * across);
                var w = ap.HalfWidth - 0.4f;
                chunks.At("Road", p).AddQuad(P(-0.25f, w), P(0.25f, w), P(0.25f, -w), P(-0.25f, -w), paint);
            }
        }

        // Stop pads and the turning squares: concrete, driven on.
        void Pave(Pad pad, EColor concrete)
        {
            if (pad.Centre.X < c.MinX || pad.Centre.X > c.MaxX)
            {
                return;
            }
            var f = Geometry.Direction(pad.Yaw);
            var r = new Vector2(f.Y, -f.X);
            Vector3 P(float right, float fwd) => pad.Centre + new Vector3(r.X * right + f.X * fwd, 0.09f, r.Y * right + f.Y * fwd);
            chunks.At("Road", pad.Centre).AddQuad(P(-pad.HalfRight, -pad.HalfForward), P(-pad.HalfRight, pad.HalfForward), P(pad.HalfRight, pad.HalfForward), P(pad.HalfRight, -pad.HalfForward), concrete);
            var key = ((int)MathF.Floor(pad.Centre.X / CollisionChunk), (int)MathF.Floor(pad.Centre.Z / CollisionChunk));
            if (!collide.TryGetValue(key, out var col))
            {
                collide[key] = col = (new List<Vector3>(), new List<int>());
            }
            var v0 = col.V.Count;
            col.V.AddRange([P(-pad.HalfRight, -pad.HalfForward), P(-pad.HalfRight, pad.HalfForward), P(pad.HalfRight, pad.HalfForward), P(pad.HalfRight, -pad.HalfForward)]);
            col.I.AddRange([v0, v0 + 1, v0 + 2, v0, v0 + 2, v0 + 3]);
        }
        foreach (var stop in c.Layout.Stops)
        {
            Pave(stop.Pad, stop.Kind == StopKind.Fuel ? EColor.FromBytes(150, 150, 148) : EColor.FromBytes(160, 156, 146));
        }
        foreach (var city in c.Layout.Cities)
        {
            Pave(city.Turning, EColor.FromBytes(172, 166, 154));
        }

        Railway(c, chunks);
        chunks.Emit(into);
        Parallel.ForEach(collide, Workers, kv =>
        {
            var name = $"Road Collision {kv.Key.Item1} {kv.Key.Item2}";
            collisions.Add(new TileCollision(name, new PhysicsMesh(kv.Value.V.ToArray(), kv.Value.I.ToArray(), faceUp: true),
                new Vector2((kv.Key.Item1 + 0.5f) * CollisionChunk, (kv.Key.Item2 + 0.5f) * CollisionChunk)));
        });
    }

    // The indices of a centreline worth keeping for flat surfaces: a point may be dropped while the chord from the
    // last kept point stays within 3 cm of every dropped point (in plan and in height) and spans at most 30 m.
    private static List<int> Thin(IReadOnlyList<Vector3> line, Func<Vector3, bool> mustKeep)
    {
        var keep = new List<int> { 0 };
        var anchor = 0;
        for (var j = 2; j < line.Count; j++)
        {
            var ok = Vector2.Distance(Geometry.Plan(line[anchor]), Geometry.Plan(line[j])) <= 30f && !mustKeep(line[j - 1]);
            for (var k = anchor + 1; ok && k < j; k++)
            {
                var q = Geometry.ClosestOnSegment(Geometry.Plan(line[k]), Geometry.Plan(line[anchor]), Geometry.Plan(line[j]), out var t);
                var h = line[anchor].Y + (line[j].Y - line[anchor].Y) * t;
                ok = Vector2.Distance(q, Geometry.Plan(line[k])) < 0.03f && MathF.Abs(h - line[k].Y) < 0.03f;
            }
            if (!ok)
            {
                anchor = j - 1;
                keep.Add(anchor);
            }
        }
        if (line.Count > 1)
        {
            keep.Add(line.Count - 1);
        }
        return keep;
    }

    private static void Railway(Context c, Chunks chunks)
    {
        var track = c.Layout.Railway.Track;
        var ballast = EColor.FromBytes(120, 112, 104);
        var steel = EColor.FromBytes(150, 150, 155);
        var sleeper = EColor.FromBytes(90, 70, 52);
        var s = Geometry.ArcLengths(track);
        for (var i = 0; i + 1 < track.Length; i++)
        {
            var a = track[i];
            var b = track[i + 1];
            if (!Touches(c, a, b))
            {
                continue;
            }
            var dir = Vector2.Normalize(Geometry.Plan(b) - Geometry.Plan(a));
            var l = Geometry.Left(dir);
            Vector3 Off(Vector3 p, float lateral, float lift) => p + new Vector3(l.X * lateral, lift, l.Y * lateral);
            var mb = chunks.At("Road", a);
            mb.AddQuad(Off(a, 2.2f, 0.12f), Off(b, 2.2f, 0.12f), Off(b, -2.2f, 0.12f), Off(a, -2.2f, 0.12f), ballast);
            foreach (var rail in new[] { -0.75f, 0.75f })
            {
                mb.AddQuad(Off(a, rail + 0.05f, 0.32f), Off(b, rail + 0.05f, 0.32f), Off(b, rail - 0.05f, 0.32f), Off(a, rail - 0.05f, 0.32f), steel);
            }
            for (var t = MathF.Ceiling(s[i] / 0.8f) * 0.8f; t < s[i + 1]; t += 0.8f)
            {
                var p = Vector3.Lerp(a, b, (t - s[i]) / MathF.Max(s[i + 1] - s[i], 1e-3f));
                TileProps.Box(mb, p + new Vector3(0, 0.12f, 0), new Vector3(2.4f, 0.14f, 0.25f), Geometry.Yaw(dir), sleeper);
            }
        }
    }

    // ---- towns: buildings and street lamps ----

    private static readonly EColor[] WallColours =
    [
        EColor.FromBytes(236, 230, 214), EColor.FromBytes(232, 214, 170), EColor.FromBytes(214, 228, 206), EColor.FromBytes(206, 220, 232),
        EColor.FromBytes(236, 206, 196), EColor.FromBytes(220, 220, 220), EColor.FromBytes(240, 226, 150), EColor.FromBytes(196, 180, 160),
    ];

    private static readonly EColor[] RoofColours =
    [
        EColor.FromBytes(170, 74, 48), EColor.FromBytes(150, 64, 44), EColor.FromBytes(96, 96, 104), EColor.FromBytes(70, 96, 120), EColor.FromBytes(186, 96, 60),
    ];

    // Half a sign board's width and a few metres more, so the board reads clear of the houses beside it.
    private const float SignClearance = 7f;

    private static void Towns(Context c, ConcurrentBag<TilePiece> into, ConcurrentBag<BuildingSolids> solidsOut, ConcurrentBag<PropPlacement> props)
    {
        // Boxes are cheaper for the physics than triangles: houses of one square and one heading share an object.
        var solids = new Dictionary<(int, int, int), BuildingSolids>();
        var chunks = new Chunks("Town");
        var placed = new Dictionary<(int, int), List<(Vector2 P, float R)>>();
        bool Free(Vector2 p, float r)
        {
            var cx = (int)MathF.Floor(p.X / 20);
            var cz = (int)MathF.Floor(p.Y / 20);
            for (var i = cx - 2; i <= cx + 2; i++)
            {
                for (var j = cz - 2; j <= cz + 2; j++)
                {
                    if (placed.TryGetValue((i, j), out var list))
                    {
                        foreach (var (q, rq) in list)
                        {
                            if (Vector2.DistanceSquared(p, q) < (r + rq) * (r + rq)) return false;
                        }
                    }
                }
            }
            return true;
        }
        void Mark(Vector2 p, float r)
        {
            var key = ((int)MathF.Floor(p.X / 20), (int)MathF.Floor(p.Y / 20));
            if (!placed.TryGetValue(key, out var list))
            {
                placed[key] = list = new();
            }
            list.Add((p, r));
        }

        // The city signs stand on the verge at the town limits: no house may swallow a board.
        foreach (var sign in c.Layout.Signs)
        {
            Mark(Geometry.Plan(sign.Place.Position), SignClearance);
        }

        var seed = 1000 * c.Tile;
        foreach (var road in c.Layout.Roads)
        {
            var line = road.Centerline;
            var length = Geometry.ArcLengths(line)[^1];
            var lampStep = 36f;
            var lampSide = 1f;
            for (var s = 6f; s < length - 6; )
            {
                var (p, dir) = Geometry.Sample(line, s);
                var plan = Geometry.Plan(p);
                if (plan.X < c.MinX || plan.X > c.MaxX)
                {
                    s += 20;
                    continue;
                }
                var town = InTown(c.Layout, plan, 30);
                var village = town is null ? c.Layout.Villages.FirstOrDefault(v => Vector2.Distance(v.Centre, plan) < v.Radius) : null;
                if (town is null && village is null)
                {
                    s += 20;
                    continue;
                }
                var r1 = Noise.Hash((int)s, road.Id, seed);
                var r2 = Noise.Hash((int)s + 7, road.Id, seed + 1);
                var r3 = Noise.Hash((int)s + 13, road.Id, seed + 2);
                var frontage = town is not null ? 9 + 7 * r1 : 9 + 5 * r1;
                var left = Geometry.Left(dir);
                foreach (var side in new[] { 1f, -1f })
                {
                    if (village is not null && Noise.Hash((int)s, (int)side + 5, seed + 3) > 0.45f * c.Density + 0.2f)
                    {
                        continue;
                    }
                    var depth = town is not null ? 10 + 8 * r2 : 8 + 3 * r2;
                    var setback = road.HalfWidth + (town is not null ? 3.6f : 6f) + depth / 2;
                    var centre = plan + left * side * setback;
                    var footprint = MathF.Max(frontage, depth) * 0.5f;
                    if (!Free(centre, footprint * 0.92f))
                    {
                        continue;
                    }
                    // Keep clear of every road, pad and the track, corners included.
                    var ok = true;
                    foreach (var (u, v) in new[] { (0f, 0f), (1f, 1f), (1f, -1f), (-1f, 1f), (-1f, -1f) })
                    {
                        var q = centre + dir * (u * frontage / 2) + left * (v * depth / 2);
                        var nr = c.Roads.Nearest(q, 6);
                        if (nr.Distance < 1.5f)
                        {
                            ok = false;
                            break;
                        }
                    }
                    var ground = c.Terrain.Height(centre.X, centre.Y);
                    if (!ok || ground < 1.5f)
                    {
                        continue;
                    }
                    Mark(centre, footprint * 0.92f);
                    var floors = 1;
                    if (town is not null)
                    {
                        var rel = Vector2.Distance(centre, Geometry.Plan(town.Centre)) / town.HalfLength;
                        floors = town.Style switch
                        {
                            CityStyle.Metropolis => 2 + (int)(r3 * r3 * 22 * MathF.Max(0.15f, 1 - rel)),
                            CityStyle.Market or CityStyle.Port or CityStyle.Harbour or CityStyle.Railway => 1 + (int)(r3 * 3.2f * MathF.Max(0.4f, 1 - rel)),
                            _ => 1 + (int)(r3 * 2.4f * MathF.Max(0.4f, 1 - rel)),
                        };
                    }
                    var yaw = Geometry.Yaw(-left * side);
                    var wall = WallColours[(int)(r2 * 97) % WallColours.Length];
                    var roof = RoofColours[(int)(r1 * 89) % RoofColours.Length];
                    var baseY = ground - 0.3f;
                    Building(chunks.At("Buildings", Geometry.At(centre, 0)), chunks.At(TileProps.WindowMaterial, Geometry.At(centre, 0)), Geometry.At(centre, baseY), frontage * 0.92f, depth, floors, yaw, wall, roof, floors <= 2 && r3 > 0.2f);
                    if (town is not null)
                    {
                        // The walls are solid.
                        var yawKey = (int)MathF.Round(((yaw % 360) + 360) % 360 * 2);
                        var key = ((int)MathF.Floor(centre.X / ChunkSize), (int)MathF.Floor(centre.Y / ChunkSize), yawKey);
                        if (!solids.TryGetValue(key, out var group))
                        {
                            solids[key] = group = new BuildingSolids($"Building Solids {key.Item1} {key.Item2} {yawKey}", Geometry.At(centre, baseY), yawKey / 2f, new());
                        }
                        var size = new Vector3(frontage * 0.92f, floors * 3.2f + 0.6f, depth);
                        var local = Vector3.Transform(Geometry.At(centre, baseY + size.Y / 2) - group.Origin, Quaternion.Inverse(Longhaul.Engine.MathUtil.FromEuler(0, group.Yaw, 0)));
                        group.Boxes.Add((local, size));
                    }
                }
                // Street lamps on the pavements of town streets, alternating sides; never on another street's
                // carriageway where two streets meet, nor on a stop's pad.
                var lampAt = plan + left * lampSide * (road.HalfWidth + 0.9f);
                if (town is not null && road.Class is RoadClass.Street or RoadClass.OneWay or RoadClass.Main && (int)(s / lampStep) != (int)((s - frontage) / lampStep)
                    && !OnTurningSquare(c.Layout, lampAt, 1) && c.Roads.Nearest(lampAt, 3).Distance > 0.6f)
                {
                    var at = lampAt;
                    var lampYaw = Geometry.Yaw(-left * lampSide) - 90;
                    props.Add(new PropPlacement(TileProps.StreetLamp, new Vector3(at.X, p.Y + 0.15f, at.Y), lampYaw, 1));
                    lampSide = -lampSide;
                }
                s += frontage;
            }
        }
        chunks.Emit(into);
        foreach (var group in solids.Values)
        {
            solidsOut.Add(group);
        }
    }

    // A building: walls, a band of windows on every floor of every face, and a flat or gabled roof. The windows go to
    // their own piece: each band shows a run of panes from the window picture, picked by the building's place, so that
    // at night neighbouring houses and floors are lit differently.
    private static void Building(MeshBuilder b, MeshBuilder windows, Vector3 baseCentre, float width, float depth, int floors, float yaw, EColor wall, EColor roof, bool gable)
    {
        const float floorHeight = 3.2f;
        var height = floors * floorHeight + 0.6f;
        TileProps.Box(b, baseCentre, new Vector3(width, height, depth), yaw, wall);
        var glass = EColor.FromBytes(62, 74, 92);
        var m = TileProps.Place(baseCentre, yaw, Vector3.One);
        Vector3 P(float x, float y, float z) => Vector3.Transform(new Vector3(x, y, z), m);
        float hx = width / 2 + 0.04f, hz = depth / 2 + 0.04f;
        var hx0 = (int)MathF.Floor(baseCentre.X * 2);
        var hz0 = (int)MathF.Floor(baseCentre.Z * 2);
        var band = 0;
        void Band(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float length)
        {
            // A pane about every 1.6 m along the band; the picture's rows are floors, its columns panes.
            var panes = MathF.Max(1, MathF.Round(length / 1.6f));
            var u0 = MathF.Floor(Noise.Hash(hx0, hz0, 61 + band) * TileProps.WindowColumns) / TileProps.WindowColumns;
            var row = (int)(Noise.Hash(hx0, hz0, 97 + band) * TileProps.WindowRows) % TileProps.WindowRows;
            var u1 = u0 + panes / TileProps.WindowColumns;
            // Inset a little from the row's edges: the filtered picture does not bleed in the next row's panes.
            var v0 = (row + 0.1f) / TileProps.WindowRows;
            var v1 = (row + 0.9f) / TileProps.WindowRows;
            band++;
            var n = Vector3.Normalize(Vector3.Cross(p1 - p0, p2 - p0));
            var i0 = windows.AddVertex(p0, n, new Vector2(u0, v0), glass);
            var i1 = windows.AddVertex(p1, n, new Vector2(u0, v1), glass);
            var i2 = windows.AddVertex(p2, n, new Vector2(u1, v1), glass);
            var i3 = windows.AddVertex(p3, n, new Vector2(u1, v0), glass);
            windows.AddTriangle(i0, i1, i2);
            windows.AddTriangle(i0, i2, i3);
        }
        for (var f = 0; f < floors; f++)
        {
            var y0 = 0.6f + f * floorHeight + 0.9f;
            var y1 = y0 + 1.4f;
            // Front (−z), back (+z), and the two ends; corners clockwise seen from outside.
            var wx = width * 0.38f;
            var wz = depth * 0.38f;
            Band(P(-wx, y0, -hz), P(-wx, y1, -hz), P(wx, y1, -hz), P(wx, y0, -hz), 2 * wx);
            Band(P(wx, y0, hz), P(wx, y1, hz), P(-wx, y1, hz), P(-wx, y0, hz), 2 * wx);
            // Towers keep windows on their street and back faces only: their ends are seen little and cost a lot.
            if (floors <= 4)
            {
                Band(P(hx, y0, -wz), P(hx, y1, -wz), P(hx, y1, wz), P(hx, y0, wz), 2 * wz);
                Band(P(-hx, y0, wz), P(-hx, y1, wz), P(-hx, y1, -wz), P(-hx, y0, -wz), 2 * wz);
            }
        }
        if (gable)
        {
            TileProps.GableRoof(b, P(0, height, 0), width, depth, MathF.Min(width, depth) * 0.35f, yaw, roof);
        }
        else
        {
            TileProps.Box(b, P(0, height, 0), new Vector3(width + 0.3f, 0.5f, depth + 0.3f), yaw, EColor.Lerp(wall, EColor.FromBytes(90, 90, 90), 0.5f));
        }
    }

    // ---- trees ----

    /// <summary>How far round a ferry's berth the quay is kept clear of trees: the ferry, its lowered door and the road onto it.</summary>
    public const float QuayClear = 45;

    // True on the quay of either ferry landing.
    private static bool OnQuay(WorldLayout layout, Vector2 p) =>
        Vector2.Distance(p, Geometry.Plan(layout.Ferry.A.Berth.Position)) < QuayClear
        || Vector2.Distance(p, Geometry.Plan(layout.Ferry.B.Berth.Position)) < QuayClear;

    private static void Trees(Context c, ConcurrentBag<PropPlacement> into)
    {
        const float cell = 16f;
        var x0 = c.MinX + Apron * 0.5f;
        var x1 = c.MaxX - Apron * 0.5f;
        var first = (int)MathF.Floor(x0 / cell);
        var columns = (int)((x1 - x0) / cell);
        var rows = (int)(2 * (ReachZ - 200) / cell);
        Parallel.For(0, columns, Workers, i =>
        {
            var ix = first + i;
            for (var j = 0; j < rows; j++)
            {
                var iz = j - rows / 2;
                var x = ix * cell + Noise.Hash(ix, iz, 11) * cell;
                var z = iz * cell + Noise.Hash(ix, iz, 12) * cell;
                var p = new Vector2(x, z);
                var chance = Noise.Hash(ix, iz, 13);
                if (chance > 0.9f)
                {
                    continue;
                }
                // Trees stand where a driver can see them: within the longest draw distance of some road.
                var near = c.Roads.Nearest(p, 200);
                if (near.Distance < 5 || float.IsPositiveInfinity(near.Distance))
                {
                    continue;
                }
                var h = c.Terrain.Height(x, z);
                if (h < 1.8f || OnQuay(c.Layout, p))
                {
                    continue;
                }
                var natural = c.Terrain.Natural(x, z);
                var hill = Noise.SmoothStep(30, 80, natural);
                var forest = Noise.SmoothStep(0.45f, 0.65f, Noise.Fbm(x / 600f, z / 600f, 41, 3));
                var clumps = Noise.SmoothStep(0.55f, 0.8f, Noise.Value(x / 90f, z / 90f, 43));
                var town = InTown(c.Layout, p, 10) is not null;
                var want = town ? 0.06f : 0.08f + 0.7f * clumps + 0.9f * forest * (0.35f + hill) + 0.15f * hill;
                if (!town && near.Distance < 16 && near.Class is RoadClass.Country or RoadClass.Main && !near.IsRail)
                {
                    want += 0.6f;
                }
                if (chance > want * c.Density)
                {
                    continue;
                }
                var coast = h < 9 && c.Layout.Terrain.LandFactor(x, z - 350) < 0.5f;
                var variant = Noise.Hash(ix, iz, 14);
                var mesh = coast ? TileProps.Palm
                    : natural > 70 || (hill > 0.6f && variant > 0.5f) ? (variant > 0.75f ? TileProps.ConiferDark : TileProps.Conifer)
                    : variant > 0.5f ? TileProps.BroadleafLight : TileProps.Broadleaf;
                var scale = 0.75f + 0.6f * Noise.Hash(ix, iz, 15);
                into.Add(new PropPlacement(mesh, new Vector3(x, h - 0.2f, z), Noise.Hash(ix, iz, 17) * 360, scale));
            }
        });
    }
}
