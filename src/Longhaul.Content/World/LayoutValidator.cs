/*
 * Runs a fixed series of consistency checks over a finished world layout and collects one English
 * sentence for each fault found. Check is the way in: it hands the same problem callback to each
 * check method, and an empty result means that none of them objected. The checks read the layout
 * without changing it, and lean on shared helpers for nearest-road queries, graph searches and
 * rectangle overlap. The only state kept between calls is a table of road bounds per layout. Many
 * checks stop early or skip an item once a fault would make their later steps meaningless, so
 * mending one problem can bring up others.
 */
using System.Globalization;
using System.Numerics;

namespace Longhaul.Content.World;

/// <summary>The checks behind <see cref="WorldLayout.Validate"/>: each names the place that is wrong.</summary>
internal static class LayoutValidator
{
    /// <summary>How far past a sensor an entry point must stand, so that a placed bus never touches it.</summary>
    public const float EntryClearance = 20f;

    /// <summary>The steepest grade a road may have.</summary>
    public const float MaxGrade = 0.12f;

    /// <summary>
    /// Rounds to whole metres with the invariant culture, so a message reads the same on every
    /// machine: 1234.4 becomes "1234".
    /// </summary>
    private static string F(float v) => v.ToString("0", CultureInfo.InvariantCulture);

    /// <summary>
    /// Gives the plan position only, X then Z; the height is left out, so messages about height
    /// must state it themselves.
    /// </summary>
    private static string At(Vector3 p) => $"({F(p.X)}, {F(p.Z)})";

    /// <summary>
    /// The returned list keeps the order of the calls below, and within one check the order in
    /// which the layout's arrays are walked.
    /// </summary>
    public static IReadOnlyList<string> Check(WorldLayout w)
    {
        var problems = new List<string>();
        void Problem(string text) => problems.Add(text);
        // Built once and shared by the road and ferry checks, the two that compare the layout with
        // the ground.
        var terrain = new TerrainModel(w);

        CheckCities(w, Problem);
        CheckTurningSquares(w, Problem);
        CheckRoads(w, terrain, Problem);
        CheckCrossings(w, Problem);
        CheckJunctions(w, Problem);
        CheckGraph(w, Problem);
        CheckSensorsAndEntries(w, Problem);
        CheckStops(w, Problem);
        CheckFerry(w, terrain, Problem);
        CheckRailway(w, Problem);
        CheckTiles(w, Problem);
        CheckTraffic(w, Problem);
        return problems;
    }

    // Plan bounds of each road, so that nearest-road and crossing queries skip far roads.
    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<WorldLayout, Dictionary<Road, (Vector2 Min, Vector2 Max)>> BoundsCache = new();

    /// <summary>
    /// Computes a road's box on the first query and returns the stored one afterwards. The
    /// centreline must therefore not change once a road has been asked about, or the old box would
    /// go on steering the searches.
    /// </summary>
    private static (Vector2 Min, Vector2 Max) Bounds(WorldLayout w, Road r)
    {
        // The table holds its layout by a weak key, so an entry can go when the layout itself is
        // no longer used; nobody has to clear it.
        var cache = BoundsCache.GetValue(w, _ => new());
        // Two validations of the same layout share this dictionary, and Dictionary does not allow
        // a write alongside other access, so both lookup and insertion happen under the lock.
        lock (cache)
        {
            if (!cache.TryGetValue(r, out var b))
            {
                // Starting from the far extremes lets the first point set both corners. A
                // centreline without points leaves the box inside out, with min above max, which
                // is why callers also test the number of points.
                var min = new Vector2(float.MaxValue);
                var max = new Vector2(float.MinValue);
                foreach (var p in r.Centerline)
                {
                    min = Vector2.Min(min, Geometry.Plan(p));
                    max = Vector2.Max(max, Geometry.Plan(p));
                }
                cache[r] = b = (min, max);
            }
            return b;
        }
    }

    /// <summary>
    /// Distance in the plan from a point to a box, zero inside it. For a box from (0, 0) to (100,
    /// 50) and the point (130, 90), dx is 30 and dz is 40, giving 50.
    /// </summary>
    private static float BoundsDistance((Vector2 Min, Vector2 Max) b, Vector2 p)
    {
        var dx = MathF.Max(MathF.Max(b.Min.X - p.X, p.X - b.Max.X), 0);
        var dz = MathF.Max(MathF.Max(b.Min.Y - p.Y, p.Y - b.Max.Y), 0);
        return MathF.Sqrt(dx * dx + dz * dz);
    }

    /// <summary>
    /// Projects the point on each candidate centreline and keeps the closest hit. Height plays no
    /// part in the choice. When no road qualifies the road is null and the distance stays at
    /// float.MaxValue, so callers test for null first.
    /// </summary>
    private static (Road? Road, PolylineHit Hit) NearestRoad(WorldLayout w, Vector3 p, Func<Road, bool>? filter = null)
    {
        Road? best = null;
        var bestHit = new PolylineHit(float.MaxValue, 0, 0, default, default);
        var plan = Geometry.Plan(p);
        foreach (var r in w.Roads)
        {
            // A centreline lies wholly within its box, so the box distance can't exceed the true
            // distance. Skipping a road whose box is already farther than the best hit therefore
            // never changes the answer, only the work.
            if ((filter is not null && !filter(r)) || r.Centerline.Length < 2 || BoundsDistance(Bounds(w, r), plan) > bestHit.Distance)
            {
                continue;
            }
            var hit = Geometry.Project(r.Centerline, Geometry.Plan(p));
            // The strict comparison lets the earlier road in the array win a tie, which keeps the
            // result repeatable.
            if (hit.Distance < bestHit.Distance)
            {
                best = r;
                bestHit = hit;
            }
        }
        return (best, bestHit);
    }

    /// <summary>
    /// Measures from the centreline of the nearest road to that road's half width. A layout without
    /// a usable road gives false, because the pattern needs a road that is not null.
    /// </summary>
    private static bool OnRoad(WorldLayout w, Vector3 p, float slack = 0) => NearestRoad(w, p) is { Road: { } r, Hit: var h } && h.Distance <= r.HalfWidth + slack;

    private static void CheckCities(WorldLayout w, Action<string> problem)
    {
        if (w.Cities.Length != WorldLayout.TileCount)
        {
            problem($"The world has {w.Cities.Length} cities; it needs {WorldLayout.TileCount}.");
        }
        var names = new HashSet<string>();
        for (var i = 0; i < w.Cities.Length; i++)
        {
            var c = w.Cities[i];
            var n = i + 1;
            // City numbers count from 1 while the array counts from 0. The cap at index 11 lets a
            // layout with too many cities be reported instead of reading further into the word
            // list.
            if (c.Number != n || c.Word != WorldLayout.CityWords[Math.Min(i, 11)])
            {
                problem($"City {i + 1} is numbered {c.Number} with the word '{c.Word}'.");
            }
            // Add returns false for a name already taken, so the later city of a pair is the one
            // named in the message.
            if (string.IsNullOrWhiteSpace(c.DisplayName) || !names.Add(c.DisplayName))
            {
                problem($"City {n} has an empty or repeated display name '{c.DisplayName}'.");
            }
            var tile = WorldLayout.TileOf(c.Spawn.Position.X);
            if (tile != n)
            {
                problem($"{c.SpawnName} of {c.DisplayName} at {At(c.Spawn.Position)} lies in tile {tile}, not tile {n}.");
            }
            // The three tests below form one chain: direction and height are compared with the hit
            // on the road, which means nothing if the spawn is off it. A spawn gets at most one
            // message from the chain.
            var (road, hit) = NearestRoad(w, c.Spawn.Position);
            if (road is null || hit.Distance > road.HalfWidth)
            {
                problem($"{c.SpawnName} of {c.DisplayName} at {At(c.Spawn.Position)} is not on a road.");
            }
            else if (MathF.Abs(Vector2.Dot(hit.Direction, c.Spawn.Forward)) < 0.97f)
            {
                problem($"{c.SpawnName} of {c.DisplayName} at {At(c.Spawn.Position)} does not face along {road.Name}.");
            }
            else if (MathF.Abs(c.Spawn.Position.Y - hit.Point.Y) > 0.5f)
            {
                problem($"{c.SpawnName} of {c.DisplayName} at {At(c.Spawn.Position)} is not at the road's height.");
            }
            // Tiles are slices of the world along x, so only x needs a margin. City 3 must lie
            // between 2 × TileSize + 250 and 3 × TileSize - 250.
            var min = WorldLayout.TileSize * (n - 1) + 250;
            var max = WorldLayout.TileSize * n - 250;
            foreach (var su in new[] { -1, 1 })
            {
                foreach (var sv in new[] { -1, 1 })
                {
                    // The city is a rectangle turned to its axis, so the signs su and sv pick its
                    // four corners: half the length along the axis, half the width across it.
                    var corner = Geometry.Plan(c.Centre) + c.Axis * (su * c.HalfLength) + Geometry.Left(c.Axis) * (sv * c.HalfWidth);
                    if (corner.X < min || corner.X > max)
                    {
                        problem($"{c.DisplayName} reaches x = {F(corner.X)}, too near the edge of tile {n}.");
                        // Leaves both corner loops at once, so that a city reaching too far is
                        // reported once and not for each corner.
                        goto nextCity;
                    }
                }
            }
        nextCity:;
        }
        if (!w.Signs.Any())
        {
            problem("No city signs.");
        }
        foreach (var c in w.Cities)
        {
            var own = w.Signs.Where(s => s.City == c.Number).ToList();
            if (own.Count == 0)
            {
                problem($"{c.DisplayName} (city {c.Number}) has no city sign.");
            }
            // The tile recorded on the sign and the tile worked out from its position must both
            // match the city; either one alone could hide a sign that was moved but not
            // renumbered.
            foreach (var s in own.Where(s => s.Tile != c.Number || WorldLayout.TileOf(s.Place.Position.X) != c.Number))
            {
                problem($"The sign of city {c.Number} at {At(s.Place.Position)} stands outside tile {c.Number}.");
            }
        }
        // The main road links all twelve cities on its own.
        var mainReach = Reach(w, 0, c => c.RoadId >= 0 && c.RoadId < w.Roads.Length && (w.Roads[c.RoadId].Class is RoadClass.Main || w.Roads[c.RoadId].Name == "Jalan Sudirman"), ignoreDirection: true);
        // Null means there was no node or no city to start from, so nothing can be said here; the
        // empty graph gets its own message in CheckGraph.
        if (mainReach is not null)
        {
            // The first city is the start of the search and so is reached by definition. The
            // search ignored directions, because this asks whether the road hangs together and not
            // whether it can be driven both ways.
            foreach (var c in w.Cities.Skip(1).Where(c => !mainReach.Contains(c.Number)))
            {
                problem($"The main road does not reach {c.DisplayName} (city {c.Number}) from {w.Cities[0].DisplayName}.");
            }
        }
    }

    private static void CheckRoads(WorldLayout w, TerrainModel terrain, Action<string> problem)
    {
        for (var i = 0; i < w.Roads.Length; i++)
        {
            var r = w.Roads[i];
            // Other records refer to a road by RoadId and the checks use that number directly as
            // an index into Roads. If id and index differed, those checks would measure against
            // the wrong road.
            if (r.Id != i)
            {
                problem($"Road '{r.Name}' has id {r.Id} at index {i}.");
            }
            // The steps below read the first and last point and the segments between, so a road
            // without a segment is left here.
            if (r.Centerline.Length < 2)
            {
                problem($"Road '{r.Name}' has fewer than two points.");
                continue;
            }
            if (r.Lanes is not (1 or 2 or 4))
            {
                problem($"Road '{r.Name}' has {r.Lanes} lanes; traffic roads have 1, 2 or 4.");
            }
            if (r.Lanes == 1 && !r.OneWay)
            {
                problem($"Road '{r.Name}' has one lane but is not one-way.");
            }
            // The centre of the outermost lane needs at least 1 m of road beyond it: an outer
            // offset of 5 calls for a half width of 6 or more.
            if (r.LaneSpacing <= 0 || r.OuterLaneOffset + 1.0f > r.HalfWidth)
            {
                problem($"The lanes of '{r.Name}' (spacing {r.LaneSpacing}) do not fit its half width {r.HalfWidth}.");
            }
            var s = 0f;
            var worstGrade = 0f;
            Vector3 worstAt = default;
            for (var k = 0; k < r.Centerline.Length; k++)
            {
                var p = r.Centerline[k];
                // Both ends of the world along x are excluded, while z may equal the reach
                // exactly. The break also ends the grade measurement, so only the part before the
                // stray point is judged for steepness.
                if (p.X <= 0 || p.X >= WorldLayout.WorldLength || MathF.Abs(p.Z) > WorldLayout.RoadReachZ)
                {
                    problem($"Road '{r.Name}' leaves the world at {At(p)}.");
                    break;
                }
                if (k > 0)
                {
                    var d = Vector2.Distance(Geometry.Plan(r.Centerline[k - 1]), Geometry.Plan(p));
                    s += d;
                    // Very short steps are left out, since a small height difference over almost
                    // no distance looks like a cliff: 0.1 m over 0.2 m would count as 50%.
                    if (d > 0.5f)
                    {
                        // Grade is rise over distance in the plan, the same uphill and down. A
                        // step that rises 7 m over 50 m gives 0.14 and is above the limit.
                        var g = MathF.Abs(p.Y - r.Centerline[k - 1].Y) / d;
                        if (g > worstGrade)
                        {
                            worstGrade = g;
                            worstAt = p;
                        }
                    }
                }
            }
            // Only the steepest step of the road is reported, so easing it may reveal the next
            // steepest on the following run.
            if (worstGrade > MaxGrade)
            {
                problem($"Road '{r.Name}' climbs {worstGrade * 100:0}% at {At(worstAt)}; roads stay under {MaxGrade * 100:0}%.");
            }
            // Flat along the road: the ground meets the road surface along its whole length, above the sea.
            for (var k = 0; k < r.Centerline.Length; k += 4)
            {
                // Samples every fourth point to save terrain queries; with ten points these are 0,
                // 4 and 8.
                var p = r.Centerline[k];
                if (p.Y < 1.5f)
                {
                    problem($"Road '{r.Name}' runs at the sea's level at {At(p)}.");
                    break;
                }
                var h = terrain.Height(p.X, p.Z);
                // The difference counts both ways, since ground above the surface would bury the
                // road and ground below would leave it hanging.
                if (MathF.Abs(h - p.Y) > 0.3f)
                {
                    problem($"The ground is not level with road '{r.Name}' at {At(p)} ({h:0.0} m against {p.Y:0.0} m).");
                    break;
                }
            }
            // A road that ends must not end near a tile edge: it would break there.
            foreach (var end in new[] { r.Centerline[0], r.Centerline[^1] })
            {
                var tile = WorldLayout.TileOf(end.X);
                // Distance along x to the nearer of the tile's two edges. An end 100 m east of the
                // western edge gives 100, which is under the 250 m wanted.
                var toEdge = MathF.Min(end.X - WorldLayout.TileSize * (tile - 1), WorldLayout.TileSize * tile - end.X);
                // The two ends of the world are exempt, as no tile lies beyond them for the road
                // to run into. Ends outside the range of tiles are passed over here, because the
                // test for leaving the world covers them.
                if (toEdge < 250 && tile is > 0 and <= WorldLayout.TileCount && !(tile == 1 && end.X < 250) && !(tile == 12 && end.X > WorldLayout.WorldLength - 250))
                {
                    problem($"Road '{r.Name}' ends at {At(end)}, {F(toEdge)} m from a tile edge.");
                }
            }
            // Where it crosses a tile edge it crosses once, nearly along x, and straight.
            for (var b = 1; b < WorldLayout.TileCount; b++)
            {
                var edge = b * WorldLayout.TileSize;
                var zs = WorldBuilder.CrossingsAtX(r, edge);
                if (zs.Count == 0)
                {
                    continue;
                }
                // With several crossings there is no single place at which to judge direction, so
                // the road is reported and the next edge taken.
                if (zs.Count > 1)
                {
                    problem($"Road '{r.Name}' crosses the edge between tiles {b} and {b + 1} {zs.Count} times.");
                    continue;
                }
                // Either sign of a one-way road is enough; a one-lane road that lacks the OneWay
                // flag is refused here too.
                if (r.OneWay || r.Lanes == 1)
                {
                    problem($"Road '{r.Name}' crosses the edge between tiles {b} and {b + 1} but is one-way.");
                }
                foreach (var dx in new[] { -200f, -100f, 0f, 100f, 200f })
                {
                    // Looks at the direction at five places from 200 m before the edge to 200 m
                    // after it. The x part must be at least cos 25°, about 0.906, and the absolute
                    // value allows a road drawn from east to west.
                    var (_, dir) = WorldBuilder.AtX(r, edge + dx);
                    if (MathF.Abs(dir.X) < MathF.Cos(25 * MathF.PI / 180))
                    {
                        problem($"Road '{r.Name}' is not straight along x where it crosses x = {F(edge)} (at x = {F(edge + dx)}).");
                        break;
                    }
                }
            }
        }
    }

    // Roads meet only at shared graph nodes: a crossing without a node would be a junction nobody drives.
    private static void CheckCrossings(WorldLayout w, Action<string> problem)
    {
        // Flattened once in advance, since the list is searched for each crossing found in the
        // nested loops.
        var nodePositions = w.Graph.Nodes.Select(n => Geometry.Plan(n.Position)).ToList();
        for (var i = 0; i < w.Roads.Length; i++)
        {
            // Starting at i + 1 takes each pair of roads once and never compares a road with
            // itself.
            for (var j = i + 1; j < w.Roads.Length; j++)
            {
                var a = w.Roads[i].Centerline;
                var b = w.Roads[j].Centerline;
                var (amin, amax) = Bounds(w, w.Roads[i]);
                var (bmin, bmax) = Bounds(w, w.Roads[j]);
                // Two boxes that are apart on either axis can't hold a crossing, which spares the
                // segment-by-segment comparison for most far pairs. Boxes that merely touch still
                // go through.
                if (a.Length < 2 || b.Length < 2 || amin.X > bmax.X || bmin.X > amax.X || amin.Y > bmax.Y || bmin.Y > amax.Y)
                {
                    continue;
                }
                for (var s = 0; s + 1 < a.Length; s++)
                {
                    var a0 = Geometry.Plan(a[s]);
                    var a1 = Geometry.Plan(a[s + 1]);
                    for (var t = 0; t + 1 < b.Length; t++)
                    {
                        if (!Geometry.SegmentsCross(a0, a1, Geometry.Plan(b[t]), Geometry.Plan(b[t + 1]), out var ta, out _))
                        {
                            continue;
                        }
                        // ta is the fraction along the first road's segment at which the two meet:
                        // from (0, 0) to (40, 0) with ta 0.25 the crossing lies at (10, 0).
                        var p = a0 + (a1 - a0) * ta;
                        // Compares squared distances, so 9 stands for 3 m. A node that close
                        // counts as the junction for this crossing.
                        if (!nodePositions.Any(n => Vector2.DistanceSquared(n, p) < 9f))
                        {
                            problem($"Roads '{w.Roads[i].Name}' and '{w.Roads[j].Name}' cross at ({F(p.X)}, {F(p.Y)}) without a junction.");
                        }
                    }
                }
            }
        }
    }

    private static void CheckJunctions(WorldLayout w, Action<string> problem)
    {
        foreach (var c in w.Cities)
        {
            // A city needs both kinds of junction, but this test and the next may be met by two
            // different ones.
            if (!w.Junctions.Any(j => j.City == c.Number && j.Approaches.Length is 3 or 4))
            {
                problem($"{c.DisplayName} (city {c.Number}) has no crossroads or T-junction.");
            }
            if (!w.Junctions.Any(j => j.City == c.Number && j.Signalled))
            {
                problem($"{c.DisplayName} (city {c.Number}) has no junction with traffic lights.");
            }
        }
        foreach (var j in w.Junctions)
        {
            if (j.Approaches.Length is not (3 or 4))
            {
                problem($"The junction at {At(j.Position)} has {j.Approaches.Length} approaches; a crossroads has 4 and a T-junction 3.");
            }
            foreach (var a in j.Approaches)
            {
                // The id is used as an index right after, so an approach with a bad one is
                // reported and left before it can fail the run.
                if (a.RoadId < 0 || a.RoadId >= w.Roads.Length)
                {
                    problem($"An approach of the junction at {At(j.Position)} names road {a.RoadId}, which does not exist.");
                    continue;
                }
                var road = w.Roads[a.RoadId];
                var hit = Geometry.Project(road.Centerline, Geometry.Plan(a.StopPoint));
                // The stop point belongs on the centreline, with half a metre allowed for
                // rounding; the stop bars further down may lie anywhere within the half width.
                if (hit.Distance > 0.5f)
                {
                    problem($"The approach on '{road.Name}' to the junction at {At(j.Position)} stops {F(hit.Distance)} m off its road.");
                }
                if (Vector2.Distance(Geometry.Plan(a.StopPoint), Geometry.Plan(j.Position)) > 40)
                {
                    problem($"The approach on '{road.Name}' to the junction at {At(j.Position)} stops too far from it.");
                }
                // The road itself must pass through the junction's position. Without this, a stop
                // point could lie properly on a road that only runs past nearby.
                if (Geometry.Project(road.Centerline, Geometry.Plan(j.Position)).Distance > 0.5f)
                {
                    problem($"Road '{road.Name}' of an approach does not reach the junction at {At(j.Position)}.");
                }
                // The two stop bars lie on either side of the road (each on the road).
                foreach (var (side, bar) in new[] { ("left", a.KeepLeft), ("right", a.KeepRight) })
                {
                    var barHit = Geometry.Project(road.Centerline, Geometry.Plan(bar.Centre));
                    if (barHit.Distance > road.HalfWidth)
                    {
                        problem($"The keep-{side} stop bar on '{road.Name}' at the junction at {At(j.Position)} is off the road.");
                    }
                }
                // A positive dot product with the left of the inward direction puts the bar on the
                // left half as a driver nears the junction; zero would be a bar on the middle.
                // One-way roads are exempt, as their traffic may use the full width.
                if (!road.OneWay && Vector2.Dot(Geometry.Plan(a.KeepLeft.Centre - a.StopPoint), Geometry.Left(a.Inward)) <= 0)
                {
                    problem($"The keep-left stop bar on '{road.Name}' at the junction at {At(j.Position)} is not on the left of the incoming traffic.");
                }
            }
        }
    }

    // Nodes reachable from a city's nearest node over the connections that pass a filter.
    private static HashSet<int>? Reach(WorldLayout w, int cityIndex, Func<GraphConnection, bool> use, bool ignoreDirection = false)
    {
        // Nearest reads the first node and the start needs a city, so both must exist; callers
        // take null as "not decided".
        if (w.Graph.Nodes.Length == 0 || w.Cities.Length == 0)
        {
            return null;
        }
        var adjacency = Adjacency(w, use, ignoreDirection);
        var start = Nearest(w, w.Cities[cityIndex].Spawn.Position);
        var seen = Flood(adjacency, start);
        // Holds city numbers, not node ids. A city counts as reached when the node nearest to its
        // spawn is among those the search found, so two cities that share a nearest node are
        // reached together.
        var reached = new HashSet<int>();
        foreach (var c in w.Cities)
        {
            if (seen.Contains(Nearest(w, c.Spawn.Position)))
            {
                reached.Add(c.Number);
            }
        }
        return reached;
    }

    /// <summary>
    /// Turns the graph's connections into outgoing lists per node, for Flood and ShortestPath. A
    /// node with no way out has no entry at all, so readers must use TryGetValue.
    /// </summary>
    private static Dictionary<int, List<(int To, float Cost)>> Adjacency(WorldLayout w, Func<GraphConnection, bool> use, bool ignoreDirection)
    {
        var pos = w.Graph.Nodes.ToDictionary(n => n.Id, n => n.Position);
        var adjacency = new Dictionary<int, List<(int, float)>>();
        void Add(int a, int b)
        {
            // A connection that names an unknown node is dropped, since it has no position to
            // measure from; CheckGraph reports it separately.
            if (!pos.ContainsKey(a) || !pos.ContainsKey(b))
            {
                return;
            }
            if (!adjacency.TryGetValue(a, out var list))
            {
                adjacency[a] = list = new();
            }
            // The cost is the straight distance between the two nodes, height included, so a
            // winding road counts as shorter than it is to drive.
            list.Add((b, Vector3.Distance(pos[a], pos[b])));
        }
        foreach (var c in w.Graph.Connections.Where(use))
        {
            // Only ids beyond the end of the array are dropped here. Negative ids pass, so a
            // connection that belongs to no road still counts unless the caller's filter turns it
            // away.
            if (c.RoadId >= w.Roads.Length)
            {
                continue;
            }
            // A two-way connection satisfies both this test and the next and is entered in both
            // lists; a one-way connection enters only the list of the node it leaves.
            if (ignoreDirection || c.Type is ConnectionType.Bidirectional or ConnectionType.UnidirectionalAToB)
            {
                Add(c.A, c.B);
            }
            if (ignoreDirection || c.Type is ConnectionType.Bidirectional or ConnectionType.UnidirectionalBToA)
            {
                Add(c.B, c.A);
            }
        }
        return adjacency;
    }

    /// <summary>
    /// Breadth-first search that ignores the costs. The start is part of the result even when
    /// nothing leads out of it.
    /// </summary>
    private static HashSet<int> Flood(Dictionary<int, List<(int To, float Cost)>> adjacency, int start)
    {
        var seen = new HashSet<int> { start };
        var queue = new Queue<int>();
        queue.Enqueue(start);
        while (queue.Count > 0)
        {
            var n = queue.Dequeue();
            if (!adjacency.TryGetValue(n, out var next))
            {
                continue;
            }
            foreach (var (to, _) in next)
            {
                // Add succeeds only the first time a node is met, so each node is queued once and
                // a loop in the roads can't keep the search going.
                if (seen.Add(to))
                {
                    queue.Enqueue(to);
                }
            }
        }
        return seen;
    }

    /// <summary>
    /// Dijkstra's search. It returns 0 when both ends are the same node and infinity when there is
    /// no way, so a caller's "shorter than" test is false for an unreachable target.
    /// </summary>
    private static float ShortestPath(Dictionary<int, List<(int To, float Cost)>> adjacency, int from, int to)
    {
        var dist = new Dictionary<int, float> { [from] = 0 };
        var queue = new PriorityQueue<int, float>();
        queue.Enqueue(from, 0);
        while (queue.TryDequeue(out var n, out var d))
        {
            // Costs are distances and never negative, so the first time the target leaves the
            // queue its length is final.
            if (n == to)
            {
                return d;
            }
            // PriorityQueue can't lower an entry's priority, so a better way is queued as a second
            // entry. If a node is queued at 10 and then at 7, the 7 comes out first and the 10 is
            // recognised here as outdated and dropped.
            if (d > dist[n] || !adjacency.TryGetValue(n, out var next))
            {
                continue;
            }
            foreach (var (m, cost) in next)
            {
                var nd = d + cost;
                if (!dist.TryGetValue(m, out var old) || nd < old)
                {
                    dist[m] = nd;
                    queue.Enqueue(m, nd);
                }
            }
        }
        return float.PositiveInfinity;
    }

    /// <summary>
    /// Needs at least one node; Reach and CheckGraph both make sure of that before calling. Height
    /// counts in the distance, and the earlier node wins a tie.
    /// </summary>
    private static int Nearest(WorldLayout w, Vector3 p)
    {
        var best = w.Graph.Nodes[0];
        foreach (var n in w.Graph.Nodes)
        {
            if (Vector3.DistanceSquared(n.Position, p) < Vector3.DistanceSquared(best.Position, p))
            {
                best = n;
            }
        }
        return best.Id;
    }

    private static void CheckGraph(WorldLayout w, Action<string> problem)
    {
        var ids = new HashSet<int>();
        foreach (var n in w.Graph.Nodes)
        {
            if (!ids.Add(n.Id))
            {
                problem($"Graph node {n.Id} appears twice.");
            }
        }
        var pairs = new HashSet<(int, int)>();
        foreach (var c in w.Graph.Connections)
        {
            // Relies on ids being complete, so the loop over the nodes has to come first.
            if (!ids.Contains(c.A) || !ids.Contains(c.B))
            {
                problem($"A graph connection joins node {c.A} and node {c.B}, which do not both exist.");
            }
            if (c.A == c.B)
            {
                problem($"A graph connection joins node {c.A} to itself.");
            }
            // Ordering the two ids makes 3 to 7 and 7 to 3 the same pair, so a second connection
            // is found whichever way round it was written.
            if (!pairs.Add((Math.Min(c.A, c.B), Math.Max(c.A, c.B))))
            {
                problem($"Nodes {c.A} and {c.B} are joined twice.");
            }
        }
        if (w.Graph.Nodes.Length == 0)
        {
            problem("The road graph has no nodes.");
            // The tests below look for the nearest node and can't run without one.
            return;
        }
        foreach (var road in w.Roads.Where(r => r.Centerline.Length > 1))
        {
            foreach (var end in new[] { road.Centerline[0], road.Centerline[^1] })
            {
                // The squared limit of 4 means 2 m, measured with height, so a node well above or
                // below the road's end does not count.
                if (!w.Graph.Nodes.Any(n => Vector3.DistanceSquared(n.Position, end) < 4f))
                {
                    problem($"The end of road '{road.Name}' at {At(end)} has no graph node.");
                }
            }
        }
        // Every city reaches every other over the allowed directions, with and without the ferry.
        foreach (var withFerry in new[] { true, false })
        {
            // Directions are respected this time, unlike in the main road test. The lists are
            // built once for each ferry setting and reused for all starting cities.
            var adjacency = Adjacency(w, c => withFerry || !c.Ferry, false);
            foreach (var from in w.Cities)
            {
                var seen = Flood(adjacency, Nearest(w, from.Spawn.Position));
                // Each ordered pair is tested on its own, because one-way roads can let A reach B
                // while B can't get back to A.
                foreach (var to in w.Cities.Where(c => c != from && !seen.Contains(Nearest(w, c.Spawn.Position))))
                {
                    problem($"In the road graph{(withFerry ? "" : " without the ferry")}, {from.DisplayName} (city {from.Number}) cannot reach {to.DisplayName} (city {to.Number}).");
                }
            }
        }
    }

    private static void CheckSensorsAndEntries(WorldLayout w, Action<string> problem)
    {
        foreach (var s in w.Sensors)
        {
            var p = s.Place.Position;
            var tile = WorldLayout.TileOf(p.X);
            if (tile != s.Tile)
            {
                problem($"Sensor {s.SensorId} of tile {s.Tile} at {At(p)} lies in tile {tile}.");
            }
            var westEdge = WorldLayout.TileSize * (s.Tile - 1);
            // A sensor in the first half of its tile is taken to belong to the western edge, any
            // other to the eastern one. This position is then held against the Before flag, which
            // says that the sensor leads back to the lower tile.
            var atWest = p.X - westEdge < WorldLayout.TileSize / 2;
            if (s.Before != atWest)
            {
                problem($"Sensor {s.SensorId} of tile {s.Tile} at {At(p)} leads {(s.Before ? "back" : "on")} but stands at the {(atWest ? "west" : "east")} edge.");
            }
            // The numbers are split by edge: odd ones lead back in the west, even ones lead on in
            // the east.
            if (s.Before ? s.SensorId is not (1 or 3) : s.SensorId is not (2 or 4))
            {
                problem($"Sensor {s.SensorId} of tile {s.Tile} at {At(p)} has the wrong number for its edge ({(s.Before ? "1 or 3" : "2 or 4")}).");
            }
            if (s.TargetTile is < 1 or > WorldLayout.TileCount)
            {
                problem($"Sensor {s.SensorId} of tile {s.Tile} leads to tile {s.TargetTile}, which does not exist.");
                // The target tile is used as an index further down, so a sensor with a bad one is
                // left here.
                continue;
            }
            if (!OnRoad(w, p))
            {
                problem($"Sensor {s.SensorId} of tile {s.Tile} at {At(p)} is not on a road.");
            }
            // The clamp keeps a wrong RoadId from reading outside the array. The sensor must be at
            // least as wide as the whole road, or a vehicle near the kerb could pass beside it.
            if (s.Size.X < 2 * w.Roads[Math.Clamp(s.RoadId, 0, w.Roads.Length - 1)].HalfWidth)
            {
                problem($"Sensor {s.SensorId} of tile {s.Tile} at {At(p)} does not span its road.");
            }
            // Tiles and entries are both numbered from 1, hence the two subtractions.
            var entry = w.Tiles[s.TargetTile - 1].Entries[s.TargetEntry - 1];
            if (!entry.Used || entry.RoadId != s.RoadId)
            {
                problem($"Sensor {s.SensorId} of tile {s.Tile} leads to {entry.Name} of tile {s.TargetTile}, which is not on the same road.");
            }
        }
        // Every road crossing a tile edge is served by sensors on both sides.
        for (var b = 1; b < WorldLayout.TileCount; b++)
        {
            var edge = b * WorldLayout.TileSize;
            var crossing = w.Roads.Where(r => WorldBuilder.CrossingsAtX(r, edge).Count > 0).ToList();
            if (crossing.Count > 2)
            {
                problem($"{crossing.Count} roads cross the edge between tiles {b} and {b + 1}; a tile edge serves two.");
            }
            foreach (var r in crossing)
            {
                // Edge b needs the sensor that leads on in tile b and the one that leads back in
                // tile b + 1, both on this road. With only one of them, the crossing would work in
                // a single direction.
                if (!w.Sensors.Any(s => s.Tile == b && !s.Before && s.RoadId == r.Id) || !w.Sensors.Any(s => s.Tile == b + 1 && s.Before && s.RoadId == r.Id))
                {
                    problem($"Road '{r.Name}' breaks at the edge between tiles {b} and {b + 1}: it has no sensor on both sides.");
                }
            }
        }
        foreach (var t in w.Tiles)
        {
            // Entries not in use are passed over, as their place carries no meaning for the road.
            foreach (var e in t.Entries.Where(e => e.Used))
            {
                var p = e.Place.Position;
                if (WorldLayout.TileOf(p.X) != t.Number)
                {
                    problem($"{e.Name} of tile {t.Number} at {At(p)} lies outside its tile.");
                }
                if (!OnRoad(w, p))
                {
                    problem($"{e.Name} of tile {t.Number} at {At(p)} is not on a road.");
                }
                // Gives +1 for an entry in the western half, where into the tile means towards
                // greater x, and -1 in the eastern half.
                var inward = p.X - t.MinX < WorldLayout.TileSize / 2 ? 1 : -1;
                // Multiplying by inward makes one test serve both edges. For a unit vector 0.8
                // allows about 37 degrees away from the x axis.
                if (e.Place.Forward.X * inward < 0.8f)
                {
                    problem($"{e.Name} of tile {t.Number} at {At(p)} does not face into the tile.");
                }
                // Placed with either side's offset, the vehicle stands on the road, clear of every sensor of the tile.
                foreach (var dz in new[] { -3f, -2f, 2f, 3f })
                {
                    // Roads run nearly along x where they cross an edge, so a shift in z moves the
                    // vehicle across the road, towards one lane or the other.
                    var placed = p + new Vector3(0, 0, dz);
                    if (!OnRoad(w, placed))
                    {
                        problem($"{e.Name} of tile {t.Number} at {At(p)} puts the vehicle off the road at {dz:+0;-0} m.");
                        break;
                    }
                }
                foreach (var s in w.Sensors.Where(s => s.Tile == t.Number))
                {
                    // Tests the entry against the sensor's box, turned by its yaw and widened by
                    // the clearance. Sensors of other tiles are not compared.
                    if (Geometry.InsideBox(Geometry.Plan(p), Geometry.Plan(s.Place.Position), s.Place.Yaw, s.Size.X / 2, s.Size.Z / 2, EntryClearance))
                    {
                        problem($"{e.Name} of tile {t.Number} at {At(p)} is inside sensor {s.SensorId} (or within {F(EntryClearance)} m of it).");
                    }
                }
                // Arriving must lead away from the sensor just behind: the entry stands beyond the tile's own sensor.
                var own = w.Sensors.Where(s => s.Tile == t.Number && s.RoadId == e.RoadId && s.Before == (inward > 0)).ToList();
                foreach (var s in own)
                {
                    // Positive when the entry lies further in than the sensor. In the west an
                    // entry 50 m east of it gives 50 × 1; in the east an entry 50 m west of it
                    // gives -50 × -1, again 50. Otherwise an arriving bus would drive straight
                    // into the sensor and be sent back.
                    if ((p.X - s.Place.Position.X) * inward <= 0)
                    {
                        problem($"{e.Name} of tile {t.Number} at {At(p)} lies outside sensor {s.SensorId}, towards the tile edge.");
                    }
                }
            }
        }
    }

    private static void CheckStops(WorldLayout w, Action<string> problem)
    {
        for (var t = 1; t <= WorldLayout.TileCount; t++)
        {
            // The station counts only if its recorded tile and its marker's position agree, so a
            // station moved elsewhere does not serve its old tile.
            if (!w.Stops.Any(s => s.Kind == StopKind.Fuel && s.Tile == t && WorldLayout.TileOf(s.Marker.Position.X) == t))
            {
                problem($"Tile {t} has no fuel station.");
            }
        }
        foreach (var kind in new[] { StopKind.Passenger, StopKind.Cargo })
        {
            if (!w.Stops.Any(s => s.Kind == kind))
            {
                problem($"The world has no {kind.ToString().ToLowerInvariant()} stop.");
            }
        }
        for (var i = 0; i < w.Stops.Length; i++)
        {
            var s = w.Stops[i];
            var p = s.Marker.Position;
            if (WorldLayout.TileOf(p.X) != s.Tile || WorldLayout.TileOf(s.Pad.Centre.X) != s.Tile)
            {
                problem($"{s.Name} at {At(p)} does not lie wholly in tile {s.Tile}.");
            }
            // Guards the index into Roads just below; the remaining tests of this stop are left
            // out when it fails.
            if (s.RoadId < 0 || s.RoadId >= w.Roads.Length)
            {
                problem($"{s.Name} at {At(p)} names road {s.RoadId}, which does not exist.");
                continue;
            }
            var road = w.Roads[s.RoadId];
            var hit = Geometry.Project(road.Centerline, Geometry.Plan(s.Pad.Centre));
            // Allows the road's half width, the pad's full width and 3 m between: with a half
            // width of 5 and a HalfRight of 4, the pad's centre may be up to 16 m from the
            // centreline.
            if (hit.Distance > road.HalfWidth + 2 * s.Pad.HalfRight + 3)
            {
                problem($"{s.Name} at {At(p)} is not beside its road '{road.Name}'.");
            }
            // The pad keeps clear of every other road's carriageway.
            foreach (var other in w.Roads.Where(r => r.Id != s.RoadId && r.Centerline.Length > 1 && BoundsDistance(Bounds(w, r), Geometry.Plan(s.Pad.Centre)) < 60))
            {
                // Tests the pad's centre as well as its corners, since a narrow road can run
                // through the middle and miss all four corners.
                foreach (var corner in PadPoints(s.Pad))
                {
                    var oh = Geometry.Project(other.Centerline, corner);
                    if (oh.Distance < other.HalfWidth)
                    {
                        problem($"{s.Name} at {At(p)} covers road '{other.Name}'.");
                        // One covered road is enough to refuse the pad. The jump leaves both loops
                        // and passes over this stop's sensor and overlap tests.
                        goto nextStop;
                    }
                }
            }
            foreach (var sensor in w.Sensors)
            {
                if (Vector2.Distance(Geometry.Plan(sensor.Place.Position), Geometry.Plan(p)) < 80)
                {
                    problem($"{s.Name} at {At(p)} stands within 80 m of sensor {sensor.SensorId} of tile {sensor.Tile}.");
                }
            }
            // Compares only with later stops, so an overlapping pair gives one message and a stop
            // is not held against itself.
            for (var j = i + 1; j < w.Stops.Length; j++)
            {
                var o = w.Stops[j];
                // The pads may be clear of each other while the markers still stand too close, so
                // both conditions are needed.
                if (PadsOverlap(s.Pad, o.Pad) || Vector2.Distance(Geometry.Plan(p), Geometry.Plan(o.Marker.Position)) < 20)
                {
                    problem($"{s.Name} at {At(p)} overlaps {o.Name} at {At(o.Marker.Position)}.");
                }
            }
        nextStop:;
        }
    }

    // Every trip starts at a spawn point facing along the street; one that leads the other way turns round first,
    // on the paved square just ahead. The square must be there, big enough for the loop, flat with the street,
    // and free of other roads, junctions and stops.
    private static void CheckTurningSquares(WorldLayout w, Action<string> problem)
    {
        foreach (var c in w.Cities)
        {
            var t = c.Turning;
            var centre = Geometry.Plan(t.Centre);
            var spawn = Geometry.Plan(c.Spawn.Position);
            // How far the square's centre lies in front of the spawn, measured along the direction
            // the bus faces; negative when it is behind.
            var ahead = Vector2.Dot(centre - spawn, c.Spawn.Forward);
            var name = $"The turning square of {c.DisplayName} at {At(t.Centre)}";
            // The smaller half size must hold the turning loop and 5 m more, since a long but
            // narrow square would not let the bus come round.
            if (MathF.Min(t.HalfRight, t.HalfForward) < City.TurningLoopRadius + 5)
            {
                problem($"{name} is too small to turn round on ({F(2 * t.HalfRight)} × {F(2 * t.HalfForward)} m).");
                continue;
            }
            // The near side of the square must start between 0 and 60 m ahead: with a HalfForward
            // of 20 the centre may lie 20 to 80 m away. The last part measures the sideways
            // offset, which may be 2 m at most.
            if (ahead < t.HalfForward || ahead > t.HalfForward + 60 || Vector2.Distance(spawn + c.Spawn.Forward * ahead, centre) > 2)
            {
                problem($"{name} is not just ahead of {c.SpawnName}.");
                continue;
            }
            var (road, hit) = NearestRoad(w, t.Centre);
            // The centre must sit on the street's centreline, not merely within its width. Leaving
            // here also matters for the next test, which needs this road to tell the square's own
            // street from the others.
            if (road is null || hit.Distance > 1 || MathF.Abs(hit.Point.Y - t.Centre.Y) > 0.3f)
            {
                problem($"{name} is not level with the street it opens from.");
                continue;
            }
            if (WorldLayout.TileOf(t.Centre.X) != c.Number)
            {
                problem($"{name} lies outside tile {c.Number}.");
            }
            foreach (var other in w.Roads.Where(r => r.Id != road.Id && r.Centerline.Length > 1 && BoundsDistance(Bounds(w, r), centre) < 200))
            {
                // Takes the point of the other road nearest to the centre and tests it against the
                // square widened by that road's half width, so that the carriageway and not just
                // its middle line stays out. The "is var h" part is always true and only names the
                // hit.
                if (Geometry.Project(other.Centerline, centre) is var h && Geometry.InsideBox(Geometry.Plan(h.Point), centre, t.Yaw, t.HalfRight, t.HalfForward, other.HalfWidth))
                {
                    problem($"{name} runs into {other.Name}.");
                }
            }
            // The margin of 10 m leaves room for the junction's own area around its position.
            foreach (var j in w.Junctions.Where(j => Geometry.InsideBox(Geometry.Plan(j.Position), centre, t.Yaw, t.HalfRight, t.HalfForward, 10)))
            {
                problem($"{name} covers the junction at {At(j.Position)}.");
            }
            foreach (var s in w.Stops.Where(s => PadsOverlap(s.Pad, t)))
            {
                problem($"{name} overlaps the stop {s.Name}.");
            }
        }
    }

    /// <summary>
    /// Yields the centre first and then the four corners. PadsOverlap skips the first item, so this
    /// order must be kept.
    /// </summary>
    private static IEnumerable<Vector2> PadPoints(Pad pad)
    {
        var f = Geometry.Direction(pad.Yaw);
        // A quarter turn of the forward direction: forward (0, 1) gives (1, 0).
        var r = new Vector2(f.Y, -f.X);
        var c = Geometry.Plan(pad.Centre);
        yield return c;
        foreach (var a in new[] { -1f, 1f })
        {
            foreach (var b in new[] { -1f, 1f })
            {
                yield return c + r * (a * pad.HalfRight) + f * (b * pad.HalfForward);
            }
        }
    }

    /// <summary>
    /// Two rectangles are apart exactly when the direction of one of their sides shows a gap
    /// between them, so one gap settles it and no gap on any of the four axes means they overlap.
    /// </summary>
    private static bool PadsOverlap(Pad a, Pad b)
    {
        // Separating axes of two rectangles in the plan.
        var axes = new[] { Geometry.Direction(a.Yaw), Geometry.Direction(a.Yaw + 90), Geometry.Direction(b.Yaw), Geometry.Direction(b.Yaw + 90) };
        var pa = PadPoints(a).Skip(1).ToArray();
        var pb = PadPoints(b).Skip(1).ToArray();
        foreach (var axis in axes)
        {
            var (amin, amax) = (pa.Min(p => Vector2.Dot(p, axis)), pa.Max(p => Vector2.Dot(p, axis)));
            var (bmin, bmax) = (pb.Min(p => Vector2.Dot(p, axis)), pb.Max(p => Vector2.Dot(p, axis)));
            // If one pad spans 0 to 10 on the axis and the other 12 to 20, then 10 < 12 and they
            // are apart. Equal limits are no gap, so pads that just touch count as overlapping.
            if (amax < bmin || bmax < amin)
            {
                return false;
            }
        }
        return true;
    }

    private static void CheckFerry(WorldLayout w, TerrainModel terrain, Action<string> problem)
    {
        var f = w.Ferry;
        foreach (var landing in new[] { f.A, f.B })
        {
            var p = landing.Berth.Position;
            if (WorldLayout.TileOf(p.X) != f.Tile)
            {
                problem($"Ferry landing {landing.Name} at {At(p)} lies outside tile {f.Tile}.");
            }
            if (landing.RoadId < 0 || landing.RoadId >= w.Roads.Length)
            {
                problem($"Ferry landing {landing.Name} names road {landing.RoadId}, which does not exist.");
                continue;
            }
            var road = w.Roads[landing.RoadId];
            // The road may have been drawn in either direction, so the nearer of its two ends is
            // the one that counts.
            var nearEnd = MathF.Min(Vector2.Distance(Geometry.Plan(road.Centerline[0]), Geometry.Plan(p)), Vector2.Distance(Geometry.Plan(road.Centerline[^1]), Geometry.Plan(p)));
            if (nearEnd > 45)
            {
                problem($"Ferry landing {landing.Name} at {At(p)} is not at the end of road '{road.Name}'.");
            }
            // The berth is the ship's place and must lie in the water, although the road that
            // serves it ends nearby on land.
            if (!terrain.IsSea(p.X, p.Z))
            {
                problem($"Ferry landing {landing.Name}'s berth at {At(p)} is on dry land.");
            }
        }
        if (f.Route.Length < 2)
        {
            problem("The ferry has no route.");
            return;
        }
        // The first and last points of the route are left out; those between need ground at least
        // 1.5 m below zero height.
        for (var i = 1; i + 1 < f.Route.Length; i++)
        {
            var p = f.Route[i];
            if (terrain.Height(p.X, p.Z) > -1.5f)
            {
                problem($"The ferry's route runs aground at {At(p)}.");
                break;
            }
        }
        // The connection may name the landings in either order.
        if (!w.Graph.Connections.Any(c => c.Ferry && ((c.A == f.A.NodeId && c.B == f.B.NodeId) || (c.A == f.B.NodeId && c.B == f.A.NodeId))))
        {
            problem("The road graph has no ferry connection between the two landings.");
        }
        // The sea is crossed only by the ferry; the way round by road is much longer.
        if (w.Graph.Nodes.Any(n => n.Id == f.A.NodeId) && w.Graph.Nodes.Any(n => n.Id == f.B.NodeId))
        {
            // Searches without ferry connections but with one-way rules. An infinite result, when
            // no road leads round, raises no message here.
            var byRoad = ShortestPath(Adjacency(w, c => !c.Ferry, false), f.A.NodeId, f.B.NodeId);
            // For a crossing of 800 m the way by road must be at least 2400 m, or the ferry would
            // hardly be worth taking.
            if (byRoad < 3 * f.Length)
            {
                problem($"The road round the ferry's sea is only {F(byRoad)} m against {F(f.Length)} m by ferry.");
            }
        }
    }

    private static void CheckRailway(WorldLayout w, Action<string> problem)
    {
        var r = w.Railway;
        // Projection and arc lengths below need at least one segment, so the check ends here
        // without one.
        if (r.Track.Length < 2)
        {
            problem("The railway has no track.");
            return;
        }
        foreach (var p in r.Track)
        {
            if (WorldLayout.TileOf(p.X) != r.Tile)
            {
                problem($"The railway leaves tile {r.Tile} at {At(p)}.");
                break;
            }
        }
        if (r.Crossings.Length == 0)
        {
            problem("The railway crosses no road with a level crossing.");
        }
        // Every place where the track crosses a road has a level crossing.
        foreach (var road in w.Roads)
        {
            for (var i = 0; i + 1 < r.Track.Length; i++)
            {
                for (var k = 0; k + 1 < road.Centerline.Length; k++)
                {
                    if (Geometry.SegmentsCross(Geometry.Plan(r.Track[i]), Geometry.Plan(r.Track[i + 1]), Geometry.Plan(road.Centerline[k]), Geometry.Plan(road.Centerline[k + 1]), out var t, out _))
                    {
                        // Uses the fraction t along the track's segment to find the crossing in
                        // space, for comparison with the listed level crossings.
                        var p = Vector3.Lerp(r.Track[i], r.Track[i + 1], t);
                        // The level crossing must name this very road; one that lies within 5 m
                        // but belongs to another road does not count.
                        if (!r.Crossings.Any(c => c.RoadId == road.Id && Vector2.Distance(Geometry.Plan(c.Centre), Geometry.Plan(p)) < 5))
                        {
                            problem($"The railway crosses '{road.Name}' at {At(p)} without a level crossing.");
                        }
                    }
                }
            }
        }
        // Distance along the track at each of its points; the last value is the track's full
        // length, which bounds the train's run at the end.
        var s = Geometry.ArcLengths(r.Track);
        foreach (var c in r.Crossings)
        {
            var road = w.Roads[Math.Clamp(c.RoadId, 0, w.Roads.Length - 1)];
            var angle = MathF.Abs(MathUtilAngle(c.RoadYaw, c.TrackYaw));
            // Yaws are in degrees and the angle runs from 0 to 180, so a right angle is 90 and
            // both slanting limits lie 45 away from it.
            if (angle < 45 || angle > 135)
            {
                problem($"The railway meets '{road.Name}' at {At(c.Centre)} at {angle:0}°; a level crossing needs at least 45°.");
            }
            var track = Geometry.Project(r.Track, Geometry.Plan(c.Centre));
            if (track.Distance > 1 || MathF.Abs(track.Point.Y - c.Centre.Y) > 0.3f)
            {
                problem($"The track does not meet '{road.Name}' level at {At(c.Centre)}.");
            }
            var sc = track.ArcLength;
            var close = Geometry.Project(r.Track, Geometry.Plan(c.CloseSensor)).ArcLength;
            var open = Geometry.Project(r.Track, Geometry.Plan(c.OpenSensor)).ArcLength;
            // The train runs both ways, so either order along the track will do. For a crossing at
            // 1000 m the close sensor lies before 850 and the open one after 1120, or the close
            // one after 1150 and the open one before 880.
            if (!(close < sc - 150 && open > sc + 120) && !(close > sc + 150 && open < sc - 120))
            {
                problem($"The close and open sensors of the crossing at {At(c.Centre)} are not on either side of it, a train's length away.");
            }
            var first = MathF.Min(close, open);
            var last = MathF.Max(close, open);
            // The run must go 50 m beyond both sensors. With sensors at 800 and 1200 it has to
            // start at 750 or earlier and end at 1250 or later, or the barriers might miss their
            // signal.
            if (r.ShuttleFrom > first - 50 || r.ShuttleTo < last + 50)
            {
                problem($"The train's run does not pass both sensors of the crossing at {At(c.Centre)}.");
            }
            foreach (var b in new[] { c.Barrier1, c.Barrier2 })
            {
                var bh = Geometry.Project(road.Centerline, Geometry.Plan(b.Position));
                // Closer than the half width would put the barrier on the carriageway; more than 6
                // m beyond it would leave it away from the kerb.
                if (bh.Distance < road.HalfWidth || bh.Distance > road.HalfWidth + 6)
                {
                    problem($"A barrier of the crossing at {At(c.Centre)} does not stand at the kerb of '{road.Name}'.");
                }
            }
        }
        if (r.ShuttleFrom < 0 || r.ShuttleTo > s[^1] || r.ShuttleFrom >= r.ShuttleTo)
        {
            problem("The train's run lies off its track.");
        }
    }

    /// <summary>
    /// The smaller angle between two directions in degrees, from 0 to 180. For 10 and 350 the
    /// remainder is -340, as C# keeps the sign; adding 360 gives 20. Swapped, 340 is folded to 20
    /// as well.
    /// </summary>
    private static float MathUtilAngle(float a, float b)
    {
        var d = (a - b) % 360;
        if (d < 0) d += 360;
        return d > 180 ? 360 - d : d;
    }

    private static void CheckTiles(WorldLayout w, Action<string> problem)
    {
        if (w.Tiles.Length != WorldLayout.TileCount)
        {
            problem($"The world has {w.Tiles.Length} tiles; it needs {WorldLayout.TileCount}.");
            return;
        }
        foreach (var t in w.Tiles)
        {
            if (t.Entries.Length != 4)
            {
                problem($"Tile {t.Number} has {t.Entries.Length} entry points; its Data object needs Teleport1 to Teleport4.");
            }
            for (var i = 0; i < t.Entries.Length; i++)
            {
                // Sensors pick an entry by its number less one, so number and place in the array
                // must agree.
                if (t.Entries[i].Index != i + 1)
                {
                    problem($"Entry point {i + 1} of tile {t.Number} is numbered {t.Entries[i].Index}.");
                }
            }
            var rescue = t.Rescue.Position;
            if (WorldLayout.TileOf(rescue.X) != t.Number)
            {
                problem($"The rescue point of tile {t.Number} at {At(rescue)} lies outside it.");
            }
            // A rescued bus has to stand on something paved: a road, or failing that the pad of
            // any stop.
            if (!OnRoad(w, rescue) && !w.Stops.Any(s => Geometry.InsideBox(Geometry.Plan(rescue), Geometry.Plan(s.Pad.Centre), s.Pad.Yaw, s.Pad.HalfRight, s.Pad.HalfForward)))
            {
                problem($"The rescue point of tile {t.Number} at {At(rescue)} is neither on a road nor on a paved stop.");
            }
            if (t.CameraPositions.Length < 3)
            {
                problem($"Tile {t.Number} has {t.CameraPositions.Length} trackside camera positions; it needs at least 3.");
            }
            foreach (var cam in t.CameraPositions.Where(c => WorldLayout.TileOf(c.X) != t.Number))
            {
                problem($"A camera position of tile {t.Number} at {At(cam)} lies outside it.");
            }
        }
    }

    private static void CheckTraffic(WorldLayout w, Action<string> problem)
    {
        foreach (var road in w.Roads)
        {
            var routes = w.Traffic.Where(t => t.RoadId == road.Id).ToList();
            if (routes.Count != 1)
            {
                problem($"Road '{road.Name}' has {routes.Count} traffic routes; it needs one.");
                // With no route there is nothing to test, and with several it would be unclear
                // which one to hold against the road.
                continue;
            }
            var route = routes[0];
            // Equal lengths of two or more are what the steps below rest on, as they read first,
            // last and neighbouring points of both sides.
            if (route.Lanes != road.Lanes || route.KeepLeftPoints.Length < 2 || route.KeepRightPoints.Length != route.KeepLeftPoints.Length)
            {
                problem($"The traffic route of '{road.Name}' does not match the road's lanes or lacks points for one side.");
                continue;
            }
            for (var i = 1; i < route.KeepLeftPoints.Length; i++)
            {
                // Only the keep-left points are measured. Two-way roads must use the same points
                // for both sides, as tested further down, so there the result covers both.
                if (Vector3.Distance(route.KeepLeftPoints[i - 1], route.KeepLeftPoints[i]) > 40)
                {
                    problem($"The traffic route of '{road.Name}' has path points more than 40 m apart at {At(route.KeepLeftPoints[i])}.");
                    break;
                }
            }
            // The one direction of a one-lane road holds whichever side traffic keeps to.
            var forwardLeft = route.KeepLeftPoints[^1] - route.KeepLeftPoints[0];
            // Taken from last to first, the reverse of the keep-left line above, because a
            // one-lane route lists its keep-right points backwards. Left running from x 0 to 100
            // and right stored from 100 to 0 both give +100, and the dot product is positive.
            var forwardRight = route.KeepRightPoints[0] - route.KeepRightPoints[^1];
            if (road.Lanes == 1 && Vector3.Dot(forwardLeft, forwardRight) <= 0)
            {
                problem($"The one-way traffic route of '{road.Name}' runs against its direction when traffic keeps right.");
            }
            // Compares order as well as values, so the same points listed backwards count as a
            // difference.
            if (road.Lanes != 1 && !route.KeepLeftPoints.SequenceEqual(route.KeepRightPoints))
            {
                problem($"The traffic route of '{road.Name}' differs between the two sides; two-way roads share their path points.");
            }
            // Tries both side settings, as a one-lane road has a separate list of points for each.
            foreach (var lanes in LanePoints(route, 0).Concat(LanePoints(route, 1)))
            {
                var hit = Geometry.Project(road.Centerline, Geometry.Plan(lanes));
                if (hit.Distance > road.HalfWidth)
                {
                    problem($"A lane of '{road.Name}' leaves the road at {At(lanes)}.");
                    break;
                }
            }
        }
    }

    /// <summary>The lane points the traffic spawner computes from a route's path points (its lane layout for 1, 2 and 4 lanes).</summary>
    internal static IEnumerable<Vector3> LanePoints(TrafficRoute route, int lajurTraffic)
    {
        // Needs at least two points, because the first one takes its direction from the second;
        // CheckTraffic makes sure of this before it calls.
        var pts = route.PointsFor(lajurTraffic);
        var n = pts.Length;
        for (var j = 0; j < n; j++)
        {
            // The direction at each point, pointing backwards along the route. Inner points use
            // their two neighbours, which smooths the turn at a bend; the two ends have just one
            // neighbour to use.
            Vector3 v = j == 0 ? pts[0] - pts[1] : j == n - 1 ? pts[n - 2] - pts[n - 1] : pts[j - 1] - pts[j + 1];
            // Turns that direction a quarter in the plan and drops its height, so lanes shift
            // sideways only. For points running towards +x, v is along -x and d becomes (0, 0, 1).
            var d = Vector3.Normalize(new Vector3(v.Z, 0, -v.X));
            var s = route.LineSpacing;
            // Offsets from the path in metres. With a spacing of 3, two lanes lie at 3 and -3, and
            // four lanes at 3, -3, 7.5 and -7.5. Any lane count other than 1 or 2 takes the
            // four-lane layout.
            var offsets = route.Lanes switch { 1 => new[] { 0f }, 2 => [s, -s], _ => [s, -s, 2.5f * s, -2.5f * s] };
            foreach (var o in offsets)
            {
                yield return pts[j] + d * o;
            }
        }
    }
}
