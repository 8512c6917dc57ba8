using System.Numerics;

namespace Longhaul.Game.Navigation;

/// <summary>
/// Buckets of the graph's nodes on a grid over x and z, for the nearest-node question of the search. It gives exactly
/// the linear scan's answer: the node at the smallest distance (computed as the scan computes it), and among equally
/// near nodes the first in map order. Rings of cells are searched outwards until no farther cell can hold a node as near.
/// </summary>
internal sealed class GwNodeGrid
{
    private readonly Vector3[] positions;
    private readonly int[] cellStart;
    private readonly int[] cellItems;
    private readonly float minX;
    private readonly float minZ;
    private readonly float cell;
    private readonly int columns;
    private readonly int rows;
    private readonly bool linear;

    /// <summary>The grid of nodes' positions, indexed by their place in map order.</summary>
    public GwNodeGrid(Vector3[] positions)
    {
        this.positions = positions;
        var n = positions.Length;
        cellStart = [0];
        cellItems = [];
        if (n == 0)
        {
            linear = true;
            return;
        }
        float maxX = float.MinValue, maxZ = float.MinValue;
        minX = float.MaxValue;
        minZ = float.MaxValue;
        foreach (var p in positions)
        {
            if (!float.IsFinite(p.X) || !float.IsFinite(p.Y) || !float.IsFinite(p.Z))
            {
                // Distances to such nodes are not ordered like the cells; the scan decides.
                linear = true;
                return;
            }
            minX = MathF.Min(minX, p.X);
            minZ = MathF.Min(minZ, p.Z);
            maxX = MathF.Max(maxX, p.X);
            maxZ = MathF.Max(maxZ, p.Z);
        }
        double width = (double)maxX - minX, depth = (double)maxZ - minZ;
        // About two nodes to a cell over the covered area, and never more cells than twice the nodes.
        var size = Math.Sqrt(width * depth * 2 / n);
        size = Math.Max(size, Math.Max(width, depth) * 2 / n);
        if (!(size > 0))
        {
            size = 1;
        }
        while ((Math.Floor(width / size) + 1) * (Math.Floor(depth / size) + 1) > 2.0 * n + 16)
        {
            size *= 1.5;
        }
        cell = (float)size;
        var reach = Math.Max(Math.Max(MathF.Abs(minX), MathF.Abs(maxX)), Math.Max(MathF.Abs(minZ), MathF.Abs(maxZ)));
        if (cell < reach * 1e-4f)
        {
            // Cells too small for the coordinates' precision: the scan decides.
            linear = true;
            return;
        }
        columns = (int)(width / cell) + 1;
        rows = (int)(depth / cell) + 1;

        var counts = new int[columns * rows + 1];
        var cellOf = new int[n];
        for (var i = 0; i < n; i++)
        {
            cellOf[i] = CellIndex(Column(positions[i].X), Row(positions[i].Z));
            counts[cellOf[i] + 1]++;
        }
        for (var c = 0; c < columns * rows; c++)
        {
            counts[c + 1] += counts[c];
        }
        cellStart = (int[])counts.Clone();
        cellItems = new int[n];
        for (var i = 0; i < n; i++)
        {
            cellItems[counts[cellOf[i]]++] = i;
        }
    }

    /// <summary>The place in map order of the node nearest a point (the first among equally near), or -1 without nodes.</summary>
    public int Nearest(Vector3 point)
    {
        if (positions.Length == 0)
        {
            return -1;
        }
        if (linear || !float.IsFinite(point.X) || !float.IsFinite(point.Y) || !float.IsFinite(point.Z))
        {
            return Scan(point);
        }
        var best = -1;
        var bestDistance = float.PositiveInfinity;
        var cx = FloorToInt((point.X - minX) / cell);
        var cz = FloorToInt((point.Z - minZ) / cell);
        // The first ring that meets the grid, and the last ring that holds any of its cells.
        var first = Math.Max(Math.Max(-cx, cx - (columns - 1)), Math.Max(-cz, cz - (rows - 1)));
        first = Math.Max(first, 0);
        var last = Math.Max(Math.Max(cx, columns - 1 - cx), Math.Max(cz, rows - 1 - cz));
        for (var r = first; r <= last; r++)
        {
            // Every point of ring r lies at least (r − 1) cells away over x or z, so at least that far in 3D; one more
            // cell of margin covers the rounding of cell places and of distances as computed.
            if (best >= 0 && (r - 2) * (double)cell > bestDistance)
            {
                break;
            }
            for (var z = Math.Max(cz - r, 0); z <= Math.Min(cz + r, rows - 1); z++)
            {
                if (z == cz - r || z == cz + r)
                {
                    for (var x = Math.Max(cx - r, 0); x <= Math.Min(cx + r, columns - 1); x++)
                    {
                        Visit(CellIndex(x, z), point, ref best, ref bestDistance);
                    }
                }
                else
                {
                    if (cx - r >= 0 && cx - r < columns)
                    {
                        Visit(CellIndex(cx - r, z), point, ref best, ref bestDistance);
                    }
                    if (r > 0 && cx + r >= 0 && cx + r < columns)
                    {
                        Visit(CellIndex(cx + r, z), point, ref best, ref bestDistance);
                    }
                }
            }
        }
        return best;
    }

    /// <summary>The plain scan: the first node becomes the best, a later one replaces it only when strictly nearer.</summary>
    private int Scan(Vector3 point)
    {
        var best = 0;
        var bestDistance = Vector3.Distance(point, positions[0]);
        for (var i = 1; i < positions.Length; i++)
        {
            var d = Vector3.Distance(point, positions[i]);
            if (d < bestDistance)
            {
                best = i;
                bestDistance = d;
            }
        }
        return best;
    }

    private void Visit(int cellIndex, Vector3 point, ref int best, ref float bestDistance)
    {
        for (var k = cellStart[cellIndex]; k < cellStart[cellIndex + 1]; k++)
        {
            var i = cellItems[k];
            var d = Vector3.Distance(point, positions[i]);
            if (d < bestDistance || (d == bestDistance && (i < best || best < 0)))
            {
                best = i;
                bestDistance = d;
            }
        }
    }

    private int Column(float x) => Math.Clamp(FloorToInt((x - minX) / cell), 0, columns - 1);

    private int Row(float z) => Math.Clamp(FloorToInt((z - minZ) / cell), 0, rows - 1);

    private int CellIndex(int x, int z) => z * columns + x;

    private static int FloorToInt(float v) => v >= int.MaxValue / 2 ? int.MaxValue / 2 : v <= int.MinValue / 2 ? int.MinValue / 2 : (int)MathF.Floor(v);
}
