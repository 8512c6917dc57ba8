/*
 * Builds a road world in stages, with BuildRoads first because the other instance builders read
 * the lists it fills. It samples drafted points into plan lines, joins loose ends, inserts shared
 * nodes where roads meet, and turns each line into a 3D centreline whose height is fixed at those
 * nodes. Plans, vertex marks, nodes and roads are tied together by index: a road's id is its
 * draft's position, and a mark is an index into the node list. Junctions and the route graph come
 * from those marks, sensors and entry points from where centrelines cross tile edges, and stops
 * and traffic from a single road's centreline. BuildRoads appends to the shared lists without
 * clearing them, so it is meant to run once per builder.
 */
using System.Collections.Immutable;
using System.Numerics;

namespace Longhaul.Content.World;

/// <summary>An authored road before it is noded and given heights.</summary>
internal sealed record RoadDraft(string Name, RoadClass Class, int Lanes, float LaneSpacing, float HalfWidth, IReadOnlyList<ControlPoint> Points, bool OneWay = false, bool Loop = false, int City = 0);

/// <summary>An authored stop: on a road (by name) at metres from its start (negative: from its end), on its left (+1) or right (−1) side.</summary>
internal sealed record StopDraft(StopKind Kind, string Name, string Road, float At, int Side);

/// <summary>
/// Turns the authored world (cities, road drafts, stops, ferry, railway, relief) into a <see cref="WorldLayout"/>:
/// rounds and samples the roads, nodes their crossings, levels their profiles, finds the junctions and derives
/// the route graph, the tile sensors and entry points, the stops, signs and traffic routes.
/// </summary>
internal sealed class WorldBuilder
{
    /// <summary>
    /// Spacing in metres for resampling plan lines. Heights are taken at the resulting vertices, so
    /// it also sets how finely a road follows the relief.
    /// </summary>
    private const float Sample = 5f;
    private readonly TerrainSpec terrain;
    private readonly List<City> cities;
    /// <summary>
    /// Order matters: a draft's position becomes its road's id and its index in plans, vertexNodes
    /// and roads.
    /// </summary>
    private readonly List<RoadDraft> drafts;

    // Per road while building: plan points, node index per vertex (−1 when none).
    private readonly List<List<Vector2>> plans = new();
    /// <summary>
    /// Kept the same length as the matching plan, vertex for vertex; NodeCrossings replaces the
    /// plan and adds its marks together.
    /// </summary>
    private readonly List<List<int>> vertexNodes = new();
    /// <summary>
    /// Entries are only appended, so an index stays valid once it has been handed out.
    /// </summary>
    private readonly List<Vector2> nodes = new();
    private readonly List<Road> roads = new();

    public WorldBuilder(TerrainSpec terrain, List<City> cities, List<RoadDraft> drafts)
    {
        this.terrain = terrain;
        this.cities = cities;
        this.drafts = drafts;
    }

    public IReadOnlyList<Road> Roads => roads;

    public int RoadId(string name)
    {
        // The first road with the name wins if names repeat. Before BuildRoads the list is empty,
        // so every name throws.
        var road = roads.FirstOrDefault(r => r.Name == name) ?? throw new InvalidOperationException($"No road named '{name}'.");
        return road.Id;
    }

    /// <summary>Rounds, samples, snaps, nodes and levels every road.</summary>
    public void BuildRoads()
    {
        foreach (var d in drafts)
        {
            var pts = d.Points.ToList();
            if (d.Loop)
            {
                // Repeating the first point closes the ring, so a loop's last vertex stands for
                // the same place as its first. AlongFrom and MakeTraffic count on that duplicate.
                pts.Add(pts[0]);
            }
            plans.Add(Geometry.Resample(Geometry.Round(pts), Sample));
        }
        // Ends must move before nodes are made, and nodes must exist before Profile can pin
        // heights to them. The second loop also needs every road noded, since NodeCrossings
        // replaces the plans.
        SnapEnds();
        NodeCrossings();
        for (var i = 0; i < drafts.Count; i++)
        {
            var d = drafts[i];
            var line = Profile(i);
            roads.Add(new Road(i, d.Name, d.Class, d.Lanes, d.LaneSpacing, d.HalfWidth, d.OneWay, d.Loop, line));
        }
    }

    // A road that ends just short of (or just past) another one is joined onto it, making a T.
    private void SnapEnds()
    {
        // Ends are moved in place, so later roads are measured against lines that earlier passes
        // have already changed. Loops have no free end to move, but other roads can still join
        // onto them.
        for (var i = 0; i < plans.Count; i++)
        {
            if (drafts[i].Loop)
            {
                continue;
            }
            for (var end = 0; end < 2; end++)
            {
                var line = plans[i];
                var p = end == 0 ? line[0] : line[^1];
                // Doubles as the search radius: only a strictly nearer point replaces it. An end
                // 12 m from another road moves onto it, while one 35 m away stays put.
                var bestD = 30f;
                var best = Vector2.Zero;
                for (var j = 0; j < plans.Count; j++)
                {
                    if (j == i)
                    {
                        continue;
                    }
                    var other = plans[j];
                    for (var k = 0; k + 1 < other.Count; k++)
                    {
                        var q = Geometry.ClosestOnSegment(p, other[k], other[k + 1], out _);
                        var dd = Vector2.Distance(p, q);
                        if (dd < bestD)
                        {
                            bestD = dd;
                            best = q;
                        }
                    }
                }
                // When nothing was in reach, bestD is still 30 and best is still the origin, so
                // this test keeps the end from jumping there. Ends within a centimetre already
                // touch and are left alone.
                if (bestD < 30f && bestD > 0.01f)
                {
                    if (end == 0)
                    {
                        line[0] = best;
                    }
                    else
                    {
                        line[^1] = best;
                    }
                }
            }
        }
    }

    /// <summary>
    /// Returns the first node within 2 m (the 4 is a squared distance) or adds a new one. Nodes
    /// therefore stay at least 2 m apart, and a reused node keeps its own position rather than
    /// moving to p.
    /// </summary>
    private int NodeAt(Vector2 p)
    {
        for (var n = 0; n < nodes.Count; n++)
        {
            if (Vector2.DistanceSquared(nodes[n], p) < 4f)
            {
                return n;
            }
        }
        nodes.Add(p);
        return nodes.Count - 1;
    }

    // Every place where roads meet or cross becomes a shared node, inserted as a vertex into each road.
    private void NodeCrossings()
    {
        // Collected per road as segment, fraction along it and node. The plans stay unchanged
        // until all tests are done, because inserting earlier would shift the segment numbers.
        var inserts = plans.Select(_ => new List<(int Segment, float T, int Node)>()).ToList();
        for (var i = 0; i < plans.Count; i++)
        {
            var a = plans[i];
            // Both ends get a node even where no other road meets them. They are registered first,
            // so a crossing found later within 2 m of an end reuses the end's node.
            inserts[i].Add((0, 0, NodeAt(a[0])));
            inserts[i].Add((a.Count - 2, 1, NodeAt(a[^1])));
        }
        // Road ends that touch another road's side (T-junctions), which a crossing test can miss by a hair.
        for (var i = 0; i < plans.Count; i++)
        {
            foreach (var p in new[] { plans[i][0], plans[i][^1] })
            {
                for (var j = 0; j < plans.Count; j++)
                {
                    if (j == i)
                    {
                        continue;
                    }
                    var b = plans[j];
                    for (var t = 0; t + 1 < b.Count; t++)
                    {
                        var q = Geometry.ClosestOnSegment(p, b[t], b[t + 1], out var tb);
                        if (Vector2.DistanceSquared(p, q) < 0.25f)
                        {
                            inserts[j].Add((t, tb, NodeAt(p)));
                            // One insert per touched road is enough; an end resting on the vertex
                            // between two segments would otherwise match both.
                            break;
                        }
                    }
                }
            }
        }
        for (var i = 0; i < plans.Count; i++)
        {
            // Starting at i + 1 tests each pair of roads once. A road is not tested against
            // itself, so a place where it crosses its own line gets no node here.
            for (var j = i + 1; j < plans.Count; j++)
            {
                var a = plans[i];
                var b = plans[j];
                if (!BoundsOverlap(a, b))
                {
                    continue;
                }
                for (var s = 0; s + 1 < a.Count; s++)
                {
                    for (var t = 0; t + 1 < b.Count; t++)
                    {
                        if (Geometry.SegmentsCross(a[s], a[s + 1], b[t], b[t + 1], out var ta, out var tb))
                        {
                            var p = a[s] + (a[s + 1] - a[s]) * ta;
                            // Both roads receive the same node index, and the rebuild below uses
                            // the node's position rather than p. They therefore pass through
                            // exactly the same point even when NodeAt picked a node a little way
                            // off.
                            var n = NodeAt(p);
                            inserts[i].Add((s, ta, n));
                            inserts[j].Add((t, tb, n));
                        }
                    }
                }
            }
        }
        for (var i = 0; i < plans.Count; i++)
        {
            var line = plans[i];
            var result = new List<Vector2>();
            var marks = new List<int>();
            // Sorting by T keeps several nodes on one segment in travel order, as at T 0.2 and
            // then 0.7; otherwise the rebuilt line would double back.
            var bySegment = inserts[i].GroupBy(x => x.Segment).ToDictionary(g => g.Key, g => g.OrderBy(x => x.T).ToList());
            for (var s = 0; s < line.Count; s++)
            {
                // The original vertex goes in unmarked, followed by the nodes of the segment that
                // starts there. The last vertex starts no segment, so its node arrives with the
                // segment before it.
                AddPoint(result, marks, line[s], -1);
                if (bySegment.TryGetValue(s, out var list))
                {
                    foreach (var (_, _, node) in list)
                    {
                        AddPoint(result, marks, nodes[node], node);
                    }
                }
            }
            plans[i] = result;
            vertexNodes.Add(marks);
        }
    }

    /// <summary>
    /// Appends a vertex and its mark together, merging near duplicates. Within half a metre of the
    /// previous vertex a plain point is dropped, while a node takes over that vertex's position and
    /// mark. No other node can be lost this way, since nodes are at least 2 m apart.
    /// </summary>
    private static void AddPoint(List<Vector2> pts, List<int> marks, Vector2 p, int node)
    {
        if (pts.Count > 0 && Vector2.DistanceSquared(pts[^1], p) < 0.25f)
        {
            if (node >= 0)
            {
                pts[^1] = p;
                marks[^1] = node;
            }
            return;
        }
        // A plain vertex just after a node is dropped too, to avoid a tiny segment. With a node at
        // 100 m, a vertex at 100.8 m goes and one at 101.5 m stays.
        if (pts.Count > 0 && node < 0 && marks[^1] >= 0 && Vector2.DistanceSquared(pts[^1], p) < 1f)
        {
            return;
        }
        pts.Add(p);
        marks.Add(node);
    }

    /// <summary>
    /// Cheap rejection before the segment-by-segment test in NodeCrossings. The 1 m margin keeps
    /// boxes that only just touch from being ruled out.
    /// </summary>
    private static bool BoundsOverlap(List<Vector2> a, List<Vector2> b)
    {
        var (amin, amax) = Bounds(a);
        var (bmin, bmax) = Bounds(b);
        return amin.X <= bmax.X + 1 && bmin.X <= amax.X + 1 && amin.Y <= bmax.Y + 1 && bmin.Y <= amax.Y + 1;
    }

    private static (Vector2 Min, Vector2 Max) Bounds(List<Vector2> pts)
    {
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var p in pts)
        {
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }
        return (min, max);
    }

    /// <summary>
    /// Filled on first request. All roads through a node read the same entry, so they are pinned to
    /// one height.
    /// </summary>
    private readonly Dictionary<int, float> nodeHeights = new();

    /// <summary>Height of a node: the relief around it, smoothed, never below the shore.</summary>
    private float NodeHeight(int node)
    {
        if (!nodeHeights.TryGetValue(node, out var h))
        {
            var p = nodes[node];
            var sum = 0f;
            var n = 0;
            for (var dx = -2; dx <= 2; dx++)
            {
                for (var dz = -2; dz <= 2; dz++)
                {
                    // Averages 25 samples on a five by five grid reaching 80 m each way. The
                    // plan's Y is the world's z here.
                    sum += terrain.Natural(p.X + dx * 40, p.Y + dz * 40);
                    n++;
                }
            }
            h = MathF.Max(sum / n, 2.5f);
            nodeHeights[node] = h;
        }
        return h;
    }

    // The road's height profile: the relief along it, smoothed over a few hundred metres so grades stay
    // gentle, lifted above the shore, and pinned at nodes so that meeting roads meet at one height.
    private ImmutableArray<Vector3> Profile(int road)
    {
        var line = plans[road];
        var marks = vertexNodes[road];
        var n = line.Count;
        var s = new float[n];
        for (var i = 1; i < n; i++)
        {
            // Distance along the road in plan, never decreasing, which Smooth, Interpolate and
            // LimitGrade all need.
            s[i] = s[i - 1] + Vector2.Distance(line[i - 1], line[i]);
        }
        var raw = new float[n];
        for (var i = 0; i < n; i++)
        {
            raw[i] = MathF.Max(terrain.Natural(line[i].X, line[i].Y), 2.5f);
        }
        var smooth = Smooth(raw, s, 140f);
        var pins = new List<(float S, float Correction)>();
        for (var i = 0; i < n; i++)
        {
            if (marks[i] >= 0)
            {
                // The pin stores the gap between the node's height and the smoothed profile, not
                // the height itself. Adding the interpolated gap bends the profile to its nodes
                // while keeping its shape between them.
                pins.Add((s[i], NodeHeight(marks[i]) - smooth[i]));
            }
        }
        var h = new float[n];
        for (var i = 0; i < n; i++)
        {
            h[i] = smooth[i] + Interpolate(pins, s[i]);
        }
        // Rise per metre of plan distance: 0.07 allows 7 m of climb in 100 m, and 0.085 allows 8.5
        // m.
        var grade = drafts[road].Class is RoadClass.Street or RoadClass.Access or RoadClass.OneWay ? 0.085f : 0.07f;
        h = LimitGrade(h, s, grade);
        // Limiting the grade may move the profile off its nodes a little; bring it back.
        var repins = new List<(float S, float Correction)>();
        for (var i = 0; i < n; i++)
        {
            if (marks[i] >= 0)
            {
                // Node heights take priority over the grade: this correction is added after the
                // limit, so the slope between nodes can differ from what LimitGrade returned.
                repins.Add((s[i], NodeHeight(marks[i]) - h[i]));
            }
        }
        var result = ImmutableArray.CreateBuilder<Vector3>(n);
        for (var i = 0; i < n; i++)
        {
            // The 2.0 floor is below NodeHeight's 2.5 minimum, so it can raise points between
            // nodes without moving a pinned one.
            result.Add(Geometry.At(line[i], MathF.Max(h[i] + Interpolate(repins, s[i]), 2.0f)));
        }
        // MoveToImmutable requires the builder to be exactly full, so the loop above must add one
        // point for each of the n vertices.
        return result.MoveToImmutable();
    }

    /// <summary>
    /// Linear between neighbouring pins and constant beyond the outer ones; pins must be ordered by
    /// S. With +2 at 0 m and −1 at 300 m, the value at 100 m is +1. No pins means no correction.
    /// </summary>
    private static float Interpolate(List<(float S, float C)> pins, float s)
    {
        if (pins.Count == 0) return 0;
        if (s <= pins[0].S) return pins[0].C;
        if (s >= pins[^1].S) return pins[^1].C;
        for (var k = 1; k < pins.Count; k++)
        {
            if (pins[k].S >= s)
            {
                var span = pins[k].S - pins[k - 1].S;
                // Pins at practically the same distance would divide by zero, so the later one is
                // used.
                var t = span < 1e-3f ? 1 : (s - pins[k - 1].S) / span;
                return pins[k - 1].C + (pins[k].C - pins[k - 1].C) * t;
            }
        }
        return pins[^1].C;
    }

    // The midway between the highest profile under the grade that never rises above h (cutting crests)
    // and the lowest that never falls below it (filling hollows): cuts and fills share the work.
    internal static float[] LimitGrade(float[] h, float[] s, float grade)
    {
        var n = h.Length;
        var upper = (float[])h.Clone();
        var lower = (float[])h.Clone();
        // The forward pass limits each point by the one before it, and the backward pass by the
        // one after; both are needed to bound climbs and descents. Heights 0, 10, 0 spaced 100 m
        // apart at 0.07 give upper 0, 7, 0 and lower 3, 10, 3, so the result is 1.5, 8.5, 1.5. The
        // ends move too, which is why Profile pins again.
        for (var i = 1; i < n; i++)
        {
            var d = (s[i] - s[i - 1]) * grade;
            upper[i] = MathF.Min(upper[i], upper[i - 1] + d);
            lower[i] = MathF.Max(lower[i], lower[i - 1] - d);
        }
        for (var i = n - 2; i >= 0; i--)
        {
            var d = (s[i + 1] - s[i]) * grade;
            upper[i] = MathF.Min(upper[i], upper[i + 1] + d);
            lower[i] = MathF.Max(lower[i], lower[i + 1] - d);
        }
        var result = new float[n];
        for (var i = 0; i < n; i++)
        {
            result[i] = 0.5f * (upper[i] + lower[i]);
        }
        return result;
    }

    /// <summary>
    /// Gaussian average weighted by distance along the road, so uneven vertex spacing does not skew
    /// it. The window is cut at three sigma: with 140 m it reaches 420 m each way, and a vertex 140
    /// m off weighs about 0.61.
    /// </summary>
    internal static float[] Smooth(float[] values, float[] s, float sigma)
    {
        var n = values.Length;
        var result = new float[n];
        // Only moves forward, which is right because s never decreases.
        var lo = 0;
        for (var i = 0; i < n; i++)
        {
            while (s[i] - s[lo] > 3 * sigma) lo++;
            float sum = 0, wsum = 0;
            for (var k = lo; k < n && s[k] - s[i] <= 3 * sigma; k++)
            {
                var d = (s[k] - s[i]) / sigma;
                var w = MathF.Exp(-0.5f * d * d);
                sum += w * values[k];
                wsum += w;
            }
            // Dividing by the weights actually used keeps the road's ends level, where half the
            // window is missing. The vertex itself weighs 1, so wsum is never zero.
            result[i] = sum / wsum;
        }
        return result;
    }

    /// <summary>Node index of each vertex of a road (−1 where none).</summary>
    public IReadOnlyList<int> VertexNodes(int road) => vertexNodes[road];

    public IReadOnlyList<Vector2> NodePositions => nodes;

    // ---- junctions ----

    /// <summary>Junctions: every node where three or four road arms meet.</summary>
    public ImmutableArray<Junction> BuildJunctions(Func<Vector2, int> cityAt)
    {
        var result = ImmutableArray.CreateBuilder<Junction>();
        // An arm is one way of leaving a node along a road: −1 towards its start, +1 towards its
        // end. A road passing through gives two arms and one that ends gives one, so a T has three
        // and a plain crossing four.
        var arms = new Dictionary<int, List<(int Road, int Vertex, int Dir)>>();
        for (var r = 0; r < roads.Count; r++)
        {
            var marks = vertexNodes[r];
            for (var v = 0; v < marks.Count; v++)
            {
                if (marks[v] < 0)
                {
                    continue;
                }
                if (!arms.TryGetValue(marks[v], out var list))
                {
                    arms[marks[v]] = list = new();
                }
                var closedLoop = roads[r].Loop;
                if (v > 0 || closedLoop)
                {
                    list.Add((r, v, -1));
                }
                if (v < marks.Count - 1 || closedLoop)
                {
                    list.Add((r, v, +1));
                }
            }
        }
        var id = 0;
        // Visiting nodes in index order makes junction ids repeatable instead of depending on
        // dictionary order.
        foreach (var (node, list) in arms.OrderBy(kv => kv.Key))
        {
            // A closed loop's seam counts once.
            var distinct = list.Where(a => !(roads[a.Road].Loop && ((a.Vertex == 0 && a.Dir == -1) || (a.Vertex == vertexNodes[a.Road].Count - 1 && a.Dir == +1)))).ToList();
            // Two arms are only a bend or two roads joined end to end, and one is a dead end.
            if (distinct.Count < 3)
            {
                continue;
            }
            var centre = nodes[node];
            var approaches = new List<Approach>();
            // Measured from the widest road at the node, so stop lines clear it on every arm: half
            // widths of 7 and 4 put them all 10 m from the centre.
            var clearance = distinct.Max(a => roads[a.Road].HalfWidth) + 3f;
            foreach (var (r, v, dir) in distinct)
            {
                var road = roads[r];
                var (stop, outward) = AlongFrom(road, v, dir, clearance);
                var inward = -outward;
                approaches.Add(MakeApproach(road, stop, inward));
            }
            // Approaches in turn, clockwise seen from above.
            approaches = approaches.OrderBy(a => -MathF.Atan2(-a.Inward.Y, -a.Inward.X)).ToList();
            // Any arm would do, since Profile pins all roads at a node to the same height.
            var height = roads[distinct[0].Road].Centerline[distinct[0].Vertex].Y;
            var city = cityAt(centre);
            // Signals need a city index above zero, at most four arms, and at least one Main, Toll
            // or four-lane road among them.
            var signalled = city > 0 && distinct.Count <= 4 && distinct.Any(a => roads[a.Road].Class is RoadClass.Main or RoadClass.Toll || roads[a.Road].Lanes == 4);
            // The last argument depends on the id and wraps at 49: id 7 gives 51.1, which becomes
            // 2.1. Renumbering junctions changes it.
            result.Add(new Junction(id, node, Geometry.At(centre, height), signalled, city, [.. approaches], (id * 7.3f) % 49f));
            id++;
        }
        return result.ToImmutable();
    }

    // The point a distance along a road from a vertex, going one way, and the road's direction there (away from the vertex).
    private static (Vector3 Point, Vector2 Outward) AlongFrom(Road road, int vertex, int dir, float distance)
    {
        // Lengths are measured in plan, as in Profile, and height is interpolated only for the
        // returned point.
        var line = road.Centerline;
        var acc = 0f;
        var i = vertex;
        var n = line.Length;
        while (true)
        {
            var j = i + dir;
            if (road.Loop)
            {
                // The last vertex repeats the first, so a loop has n − 1 distinct ones. With 101
                // vertices, stepping back from 0 gives 99 and skips the zero-length step to 100.
                j = ((j % (n - 1)) + (n - 1)) % (n - 1);
                if (i == n - 1 && dir > 0) j = 1;
            }
            if (j < 0 || j >= n)
            {
                // The road ends before the distance is reached, so its end point and last
                // direction are used. Reading line[i - dir] needs at least one step already taken,
                // which holds because BuildJunctions adds no arm pointing off the end of an open
                // road.
                var last = line[i];
                var prev = line[i - dir];
                return (last, Vector2.Normalize(Geometry.Plan(last) - Geometry.Plan(prev)));
            }
            var len = Vector2.Distance(Geometry.Plan(line[i]), Geometry.Plan(line[j]));
            if (acc + len >= distance)
            {
                // Fraction of this segment still to go: for 10 m with 8 m covered and a 5 m
                // segment, t is 0.4.
                var t = (distance - acc) / len;
                var p = Vector3.Lerp(line[i], line[j], t);
                return (p, Vector2.Normalize(Geometry.Plan(line[j]) - Geometry.Plan(line[i])));
            }
            acc += len;
            i = j;
        }
    }

    internal static Approach MakeApproach(Road road, Vector3 stop, Vector2 inward)
    {
        var left = Geometry.Left(inward);
        var yaw = Geometry.Yaw(inward);
        var hw = road.HalfWidth;
        // Sign is +1 for the left of the incoming direction and −1 for the right. With a half
        // width of 6, the bar is 6 m wide and centred 3 m out, and the signal stands 7.2 m out.
        StopLine Side(float sign)
        {
            // The bar spans the incoming half of the carriageway; the signal stands at its kerb.
            var c = Geometry.Plan(stop) + left * sign * (hw * 0.5f);
            var pole = Geometry.Plan(stop) + left * sign * (hw + 1.2f);
            return new StopLine(Geometry.At(c, stop.Y), yaw, hw, Geometry.At(pole, stop.Y));
        }
        // A one-way road's traffic uses the whole width whichever side it keeps to.
        if (road.OneWay)
        {
            var whole = new StopLine(stop, yaw, hw * 2, Geometry.At(Geometry.Plan(stop) + left * (hw + 1.2f), stop.Y));
            return new Approach(road.Id, stop, inward, hw, whole, whole);
        }
        return new Approach(road.Id, stop, inward, hw, Side(+1), Side(-1));
    }

    // ---- route graph ----

    /// <summary>The route graph: nodes at road meetings and ends plus simplified points between; connections along each road.</summary>
    public (RoadGraph Graph, Dictionary<int, int> GraphNodeOfNode) BuildGraph()
    {
        var graphNodes = new List<GraphNode>();
        var connections = new List<GraphConnection>();
        // Maps a node index to its graph node, so roads that meet share one graph node and become
        // connected there.
        var ofNode = new Dictionary<int, int>();
        int Shared(int node, Vector3 p)
        {
            if (!ofNode.TryGetValue(node, out var g))
            {
                // Ids are list positions, so a node must be added straight after its id is taken.
                g = graphNodes.Count;
                graphNodes.Add(new GraphNode(g, p));
                ofNode[node] = g;
            }
            return g;
        }
        for (var r = 0; r < roads.Count; r++)
        {
            var road = roads[r];
            var marks = vertexNodes[r];
            var line = road.Centerline;
            var planLine = line.Select(Geometry.Plan).ToList();
            // Only marked vertices and the stretches between them enter the graph.
            var keyIdx = Enumerable.Range(0, marks.Count).Where(v => marks[v] >= 0).ToList();
            var chain = new List<int>();
            for (var k = 0; k < keyIdx.Count; k++)
            {
                var v = keyIdx[k];
                var g = Shared(marks[v], line[v]);
                if (k > 0)
                {
                    var prev = keyIdx[k - 1];
                    var part = planLine.GetRange(prev, v - prev + 1);
                    var keep = Geometry.Simplify(part, 3f, 120f);
                    foreach (var idx in keep.Skip(1).SkipLast(1))
                    {
                        var gi = graphNodes.Count;
                        // Simplify returns indices within the stretch, hence the offset by prev.
                        // Its first and last are skipped because they are the marked vertices,
                        // which come from Shared.
                        graphNodes.Add(new GraphNode(gi, line[prev + idx]));
                        chain.Add(gi);
                    }
                }
                chain.Add(g);
            }
            // A one-way road runs in the order its points were drafted, because the chain follows
            // that order.
            var type = road.OneWay ? ConnectionType.UnidirectionalAToB : ConnectionType.Bidirectional;
            for (var k = 0; k + 1 < chain.Count; k++)
            {
                // Consecutive marks can name the same node with no point kept between them;
                // skipping the pair avoids connecting a node to itself.
                if (chain[k] != chain[k + 1])
                {
                    connections.Add(new GraphConnection(chain[k], chain[k + 1], type, r, false));
                }
            }
        }
        // The map goes back too, because VertexNodes and EndNode give node indices, which need it
        // to become graph node ids.
        return (new RoadGraph([.. graphNodes], [.. connections]), ofNode);
    }

    /// <summary>Graph node id at a road's start (0) or end (1).</summary>
    public int EndNode(int road, int end) => end == 0 ? vertexNodes[road][0] : vertexNodes[road][^1];

    // ---- sensors and entry points ----

    public const float SensorInset = 40f;
    /// <summary>
    /// Entries lie 70 m further into the tile than the sensor at the same edge.
    /// </summary>
    public const float EntryInset = 110f;

    /// <summary>Sensors at both sides of every tile edge a road crosses, and the four entry points of each tile.</summary>
    public (ImmutableArray<TileSensor> Sensors, Dictionary<int, EntryPoint[]> Entries) BuildSensors()
    {
        var sensors = ImmutableArray.CreateBuilder<TileSensor>();
        var entries = new Dictionary<int, EntryPoint[]>();
        for (var t = 1; t <= WorldLayout.TileCount; t++)
        {
            // Slots with no road at that edge keep their default value.
            entries[t] = new EntryPoint[4];
        }
        // Edge b lies between tiles b and b + 1, so the outer edges of the first and last tiles
        // get nothing.
        for (var b = 1; b < WorldLayout.TileCount; b++)
        {
            var edge = b * WorldLayout.TileSize;
            var crossing = new List<(Road Road, float Z)>();
            foreach (var road in roads)
            {
                var zs = CrossingsAtX(road, edge);
                foreach (var z in zs)
                {
                    crossing.Add((road, z));
                }
            }
            // The crossing with the lowest z takes slot A and the next takes slot B; any further
            // crossings at this edge are left out.
            crossing = crossing.OrderBy(c => c.Z).Take(2).ToList();
            for (var slot = 0; slot < crossing.Count; slot++)
            {
                // Odd numbers sit at a tile's west edge and even ones at its east. At edge 3, slot
                // A gives tile 3 sensor and entry 2, and tile 4 sensor and entry 1.
                var road = crossing[slot].Road;
                var west = b;
                var east = b + 1;
                // Road slot A uses sensors 1/2 and entries 1/2; slot B sensors 3/4 and entries 3/4.
                var westSensorId = slot == 0 ? 2 : 4;
                var eastSensorId = slot == 0 ? 1 : 3;
                sensors.Add(MakeSensor(road, west, westSensorId, false, edge - SensorInset));
                sensors.Add(MakeSensor(road, east, eastSensorId, true, edge + SensorInset));
                var eastEntry = slot == 0 ? 1 : 3;
                var westEntry = slot == 0 ? 2 : 4;
                entries[east][eastEntry - 1] = MakeEntry(road, east, eastEntry, edge + EntryInset, +1);
                entries[west][westEntry - 1] = MakeEntry(road, west, westEntry, edge - EntryInset, -1);
            }
        }
        return (sensors.ToImmutable(), entries);
    }

    /// <summary>The z values where a road's centreline crosses x = edge.</summary>
    internal static List<float> CrossingsAtX(Road road, float edge)
    {
        var zs = new List<float>();
        var line = road.Centerline;
        for (var i = 0; i + 1 < line.Length; i++)
        {
            var a = line[i];
            var b = line[i + 1];
            // A vertex exactly on the edge counts only for the segment arriving at it. With x at
            // 990, 1000, 1010 and the edge at 1000, the first segment matches and the second does
            // not, giving one crossing.
            if ((a.X - edge) * (b.X - edge) < 0 || (b.X == edge && a.X != edge))
            {
                var t = (edge - a.X) / (b.X - a.X);
                zs.Add(a.Z + (b.Z - a.Z) * t);
            }
        }
        return zs;
    }

    /// <summary>The point of a road's centreline at world x (the first crossing), with the road direction there.</summary>
    internal static (Vector3 Point, Vector2 Direction) AtX(Road road, float x)
    {
        var line = road.Centerline;
        for (var i = 0; i + 1 < line.Length; i++)
        {
            var a = line[i];
            var b = line[i + 1];
            // Requiring different x values prevents a division by zero on segments that run
            // straight north or south.
            if ((a.X - x) * (b.X - x) <= 0 && a.X != b.X)
            {
                var t = (x - a.X) / (b.X - a.X);
                return (Vector3.Lerp(a, b, t), Vector2.Normalize(Geometry.Plan(b) - Geometry.Plan(a)));
            }
        }
        // A road that never reaches x falls back to its start point, facing +x.
        return (line[0], Vector2.UnitX);
    }

    private static TileSensor MakeSensor(Road road, int tile, int id, bool before, float x)
    {
        var (p, dir) = AtX(road, x);
        // The first component is the full road width plus 6 m, so a half width of 6 gives 18.
        var size = new Vector3(road.HalfWidth * 2 + 6, 8, 6);
        return new TileSensor(tile, id, before, road.Id, new Placement(p, Geometry.Yaw(dir)), size);
    }

    private static EntryPoint MakeEntry(Road road, int tile, int index, float x, int sign)
    {
        // AtX gives the direction in which the road was drafted, so a road drafted from east to
        // west has to be turned round for a west-edge entry.
        var (p, dir) = AtX(road, x);
        // Face into the tile: east for entries at the west edge (sign +1), west for the east edge.
        if (MathF.Sign(dir.X) != sign)
        {
            dir = -dir;
        }
        return new EntryPoint(tile, index, road.Id, new Placement(p, Geometry.Yaw(dir)), true);
    }

    // ---- stops ----

    /// <summary>A stop placed beside its road: pad at the kerb on the chosen side, marker over the pad.</summary>
    public Stop MakeStop(int id, StopDraft draft)
    {
        // RoadId also serves as the index into roads, and it throws if the draft names an unknown
        // road.
        var road = roads[RoadId(draft.Road)];
        // With a 2000 m road, At −150 means 1850 m from the start, while 0 is the start itself.
        var (p, dir) = Geometry.Sample(road.Centerline, draft.At >= 0 ? draft.At : road.Length + draft.At);
        var side = Geometry.Left(dir) * draft.Side;
        var yaw = Geometry.Yaw(dir);
        var plan = Geometry.Plan(p);
        // The pad values are half extents, and a negative markerOffset moves the marker from the
        // pad's centre back towards the road.
        float padRight, padForward, markerOffset;
        Vector3 markerSize;
        switch (draft.Kind)
        {
            case StopKind.Fuel:
                padRight = 16; padForward = 28; markerOffset = -Stop.PumpsTowardRoad;
                markerSize = new Vector3(10, 5, 18);
                break;
            case StopKind.Passenger:
                padRight = 3.5f; padForward = 24; markerOffset = -1;
                markerSize = new Vector3(6, 5, 16);
                break;
            default:
                padRight = 18; padForward = 22; markerOffset = -14;
                markerSize = new Vector3(10, 5, 16);
                break;
        }
        // Adding padRight puts the pad's near edge half a metre beyond the road's. For a passenger
        // stop on a road of half width 6, the pad centre is 10 m from the centreline and the
        // marker 9 m.
        var padCentre = plan + side * (road.HalfWidth + 0.5f + padRight);
        var marker = padCentre + side * markerOffset;
        var pad = new Pad(Geometry.At(padCentre, p.Y), yaw, padRight, padForward);
        // The tile is taken from the marker's x, not from the point on the road, which can matter
        // beside a tile edge. Pad and marker both take the road's height at the stop.
        return new Stop(id, draft.Kind, draft.Name, WorldLayout.TileOf(marker.X), road.Id, new Placement(Geometry.At(marker, p.Y), yaw), markerSize, pad, draft.Side);
    }

    // ---- traffic ----

    /// <summary>A traffic route along a road: path points every 20 m or so; one-lane roads reversed for keeping right.</summary>
    public static TrafficRoute MakeTraffic(Road road)
    {
        var plan = road.Centerline.Select(Geometry.Plan).ToList();
        var resampled = Geometry.Resample(plan, 20f);
        var pts = new List<Vector3>();
        foreach (var q in resampled)
        {
            // Resampling works in plan and loses the heights, so each point takes its height from
            // its projection onto the centreline.
            var hit = Geometry.Project(road.Centerline, q);
            pts.Add(new Vector3(q.X, hit.Point.Y, q.Y));
        }
        if (road.Loop && pts.Count > 1)
        {
            // A loop's last point repeats its first, and keeping it would put the same place in
            // the path twice.
            pts.RemoveAt(pts.Count - 1);
        }
        ImmutableArray<Vector3> left = [.. pts];
        // Roads with more lanes use the same array for both sides, which is possible because an
        // ImmutableArray cannot change afterwards.
        var right = road.Lanes == 1 ? [.. Enumerable.Reverse(pts)] : left;
        return new TrafficRoute(road.Id, road.Name, road.Lanes, road.LaneSpacing, road.Loop, left, right);
    }
}
