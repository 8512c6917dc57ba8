/*
 * Renders a world layout into an RGB pixel buffer and encodes that as a PNG. A View fixes scale
 * and framing, and every drawing step turns world x and z into pixels through it. Draw fills the
 * whole canvas with shaded relief, then lays roads, railway, ferry, marks and labels over it row
 * by row, and the legend last; later steps simply overwrite earlier pixels, so their order is the
 * layering. Everything is painted through the private Canvas, whose Set drops pixels outside the
 * picture, and the lettering comes from BitmapFont.
 */
using System.Numerics;

namespace Longhaul.Content.World;

/// <summary>
/// A top-down picture of the whole world: relief and sea, roads by lane count, the railway and ferry, tiles and
/// their numbers, cities with numbers and names, and the stops. The world is laid out in three rows of four tiles.
/// </summary>
public static class MapPicture
{
    /// <summary>How a picture frames the world: scale, the band of z each row shows, and what it writes on it.</summary>
    public sealed record View
    {
        /// <summary>World metres per pixel.</summary>
        public float MetresPerPixel { get; init; } = 8f;

        /// <summary>The northern and southern edges of each row, in world z.</summary>
        public float ZTop { get; init; } = 2600f;

        /// <summary>The southern edge of each row, in world z.</summary>
        public float ZBottom { get; init; } = -2600f;

        /// <summary>Height of the strip above each row that carries the tile numbers (0 for none).</summary>
        public int Header { get; init; } = 26;

        /// <summary>Height of the legend below the rows (0 for none).</summary>
        public int LegendHeight { get; init; } = 40;

        /// <summary>Pixels between the points where the ground's height is sampled (1: every pixel).</summary>
        public int ReliefStep { get; init; } = 1;

        /// <summary>Write tile edges, tile numbers, village and city names into the picture.</summary>
        public bool Labels { get; init; } = true;

        /// <summary>Height of one row of four tiles, header included.</summary>
        public int RowHeight => Header + (int)((ZTop - ZBottom) / MetresPerPixel);

        /// <summary>Width and height of the picture.</summary>
        public (int Width, int Height) Size => ((int)(RowLength / MetresPerPixel), 3 * RowHeight + LegendHeight);

        /// <summary>Where a world point lands in the picture, in pixels from the top-left corner.</summary>
        public (float X, float Y) ToPixel(float x, float z)
        {
            // The row follows from x alone: at the default scale x = 20000, z = 0 falls in row 1
            // and lands at (4000 / 8, 676 + 26 + 2600 / 8) = (500, 1027). The clamp keeps points
            // beyond the world in the first or last row, so they get a pixel outside the picture
            // rather than a fourth row.
            var row = Math.Clamp((int)(x / RowLength), 0, 2);
            return ((x - row * RowLength) / MetresPerPixel, row * RowHeight + Header + (ZTop - z) / MetresPerPixel);
        }
    }

    /// <summary>
    /// World metres of x covered by one row, so the three rows span x from 0 to 48000. The
    /// picture's width and both ToPixel methods depend on it; at 8 m per pixel it gives 2000
    /// pixels.
    /// </summary>
    private const float RowLength = 16000f;

    /// <summary>The framing of the picture the map option writes.</summary>
    public static View Full { get; } = new();

    /// <summary>Width and height of the picture.</summary>
    public static (int Width, int Height) Size => Full.Size;

    /// <summary>Draws the layout and writes it as a PNG file.</summary>
    public static void Write(WorldLayout layout, string path) => File.WriteAllBytes(path, Encode(layout));

    /// <summary>The PNG bytes of the picture.</summary>
    public static byte[] Encode(WorldLayout layout)
    {
        // Size and pixels both come from Full, so the buffer holds exactly the w × h × 3 bytes the
        // dimensions call for.
        var (w, h) = Full.Size;
        return PngWriter.Encode(w, h, Draw(layout, Full));
    }

    /// <summary>The picture's pixels, three bytes (red, green, blue) per pixel, rows from the top.</summary>
    public static byte[] Draw(WorldLayout layout, View view)
    {
        var (w, h) = view.Size;
        var canvas = new Canvas(w, h, view);
        var terrain = new TerrainModel(layout);
        // Relief must come first, because it writes every pixel of the canvas, including the plain
        // paper of the headers and the legend strip.
        DrawRelief(canvas, terrain);
        for (var row = 0; row < 3; row++)
        {
            DrawRow(canvas, layout, row);
        }
        if (view.LegendHeight > 0)
        {
            DrawLegend(canvas, h - view.LegendHeight);
        }
        return canvas.Pixels;
    }

    /// <summary>
    /// Unlike View.ToPixel, this takes the row from the caller, so a point past the row's edge
    /// keeps its true offset instead of jumping to another row. For row 1, x = 15900 gives pixel
    /// -12.5, which lets a line that crosses the edge run right up to it.
    /// </summary>
    private static (float X, float Y) ToPixel(Canvas c, int row, float x, float z) =>
        ((x - row * RowLength) / c.View.MetresPerPixel, row * c.View.RowHeight + c.View.Header + (c.View.ZTop - z) / c.View.MetresPerPixel);

    /// <summary>
    /// Works in two passes: sample the terrain into one height grid per row, then colour each pixel
    /// from the interpolated heights. A larger ReliefStep means far fewer terrain lookups, at the
    /// cost of detail.
    /// </summary>
    private static void DrawRelief(Canvas c, TerrainModel terrain)
    {
        var view = c.View;
        // A step of zero or less would break the divisions below, so it is treated as 1.
        var step = Math.Max(1, view.ReliefStep);
        var band = view.RowHeight - view.Header;
        // Heights on a grid every few pixels (every pixel for step 1), with a cell to spare on each side for the
        // shading's neighbours; the pixels between read them bilinearly, which the smooth ground allows.
        var columns = c.Width / step + 3;
        // The three extra rows cover the pixel above the band, which the shading reads, and the
        // lower neighbour of the interpolation. Across, the spare columns are on the right only,
        // since the shading looks east but not west.
        var rows = band / step + 3;
        var heights = new float[3][];
        for (var row = 0; row < 3; row++)
        {
            var grid = heights[row] = new float[columns * rows];
            var x0 = row * RowLength;
            // Each iteration fills only its own grid line, so no locking is needed here, but
            // terrain.Height is called from several threads at once and has to allow that.
            Parallel.For(0, rows, gy =>
            {
                var z = view.ZTop - ((gy - 1) * step + 0.5f) * view.MetresPerPixel;
                for (var gx = 0; gx < columns; gx++)
                {
                    grid[gy * columns + gx] = terrain.Height(x0 + (gx * step + 0.5f) * view.MetresPerPixel, z);
                }
            });
        }
        float At(float[] grid, int px, int iy)
        {
            float fx = px / (float)step, fy = iy / (float)step + 1;
            int gx = (int)fx, gy = (int)MathF.Floor(fy);
            float tx = fx - gx, ty = fy - gy;
            var i = gy * columns + gx;
            var top = grid[i] + (grid[i + 1] - grid[i]) * tx;
            var bottom = grid[i + columns] + (grid[i + columns + 1] - grid[i + columns]) * tx;
            return top + (bottom - top) * ty;
        }
        // Safe to split by picture line because each iteration writes only the pixels of its own
        // py and the grids are no longer changed.
        Parallel.For(0, c.Height, py =>
        {
            var row = py / view.RowHeight;
            var inRow = py % view.RowHeight - view.Header;
            // Lines below the third row belong to the legend, and a negative inRow means the
            // header strip; both get the paper colour.
            if (row > 2 || inRow < 0)
            {
                for (var px = 0; px < c.Width; px++) c.Set(px, py, (236, 232, 220));
                return;
            }
            var grid = heights[row];
            for (var px = 0; px < c.Width; px++)
            {
                var height = At(grid, px, inRow);
                if (height < TerrainSpec.SeaLevel)
                {
                    // Depth is measured from height 0 and the darkest blue is reached 14 m down. A
                    // height of -7 gives t = 0.5 and the colour (80, 137, 187).
                    var t = Math.Clamp(-height / 14f, 0, 1);
                    c.Set(px, py, Mix((120, 180, 215), (40, 95, 160), t));
                    continue;
                }
                // Ground that falls towards the east or north is brightened and ground that rises
                // that way is darkened. At 8 m per pixel, a drop of 1 m to each neighbour gives 1
                // + 2 × 0.09 = 1.18; at 4 m per pixel the same slope drops 0.5 m to each, and the
                // factor 8 / 4 brings it back to 1.18.
                var east = At(grid, px + 1, inRow);
                var north = At(grid, px, inRow - 1);
                // The shading reads the same at any scale: height change per 8 m of ground.
                var shade = Math.Clamp(1f + ((height - east) - (north - height)) * 0.09f * 8f / view.MetresPerPixel, 0.6f, 1.3f);
                (int, int, int) baseColour = height < 2.5f ? (226, 214, 160)
                    : height < 25 ? Mix((150, 190, 110), (120, 170, 90), (height - 2.5f) / 22.5f)
                    : height < 90 ? Mix((120, 170, 90), (95, 135, 70), (height - 25) / 65f)
                    : Mix((95, 135, 70), (150, 130, 105), Math.Clamp((height - 90) / 120f, 0, 1));
                // The land colours meet without a step at 25 and 90 m, because each blend starts
                // with the colour the one below ends on; only the sand edge at 2.5 m is abrupt.
                // Above 210 m the colour stays the same.
                c.Set(px, py, Scale(baseColour, shade));
            }
        });
    }

    /// <summary>
    /// Draws everything above the relief for one row, from tile edges through roads, rails and
    /// marks to names, so that names end up on top. Objects near a row's edge are offered to both
    /// neighbouring rows, and the canvas cuts off what falls outside.
    /// </summary>
    private static void DrawRow(Canvas c, WorldLayout layout, int row)
    {
        var view = c.View;
        var top = row * view.RowHeight;
        var x0 = row * RowLength;
        // Tile edges and numbers.
        for (var t = 0; t < 4 && view.Labels; t++)
        {
            // Tiles are numbered from 1 along each row in turn: row 1 with t = 2 is tile 7.
            var tile = row * 4 + t + 1;
            var px = (int)(t * WorldLayout.TileSize / view.MetresPerPixel);
            // Stepping by two pixels makes the edge a dotted line.
            for (var py = top + view.Header; py < top + view.RowHeight; py += 2)
            {
                c.Set(px, py, (70, 70, 70));
            }
            c.Text($"TILE {tile}", px + 6, top + 6, 2, (60, 60, 60));
        }
        // The 200 m margin keeps segments that cross into the next row, so a road reaches the edge
        // in both rows instead of stopping at its last point inside.
        bool Visible(Vector3 p) => p.X >= x0 - 200 && p.X <= x0 + RowLength + 200;
        void Line(IReadOnlyList<Vector3> pts, float width, (int, int, int) colour, int dash = 0)
        {
            for (var i = 0; i + 1 < pts.Count; i++)
            {
                if (!Visible(pts[i]) && !Visible(pts[i + 1]))
                {
                    continue;
                }
                // Dashes count segments, not metres: with dash 3, segments 0 to 2 are drawn, 3 to
                // 5 skipped, and so on. Their length therefore depends on how closely the points
                // are spaced.
                if (dash > 0 && (i / dash) % 2 == 1)
                {
                    continue;
                }
                var (ax, ay) = ToPixel(c, row, pts[i].X, pts[i].Z);
                var (bx, by) = ToPixel(c, row, pts[i + 1].X, pts[i + 1].Z);
                // The clip limits keep a line whose z leaves the band out of this row's header and
                // out of the neighbouring rows.
                c.ThickLine(ax, ay, bx, by, width, colour, top + view.Header, top + view.RowHeight);
            }
        }
        // Roads: outline first, then fill, wider for more lanes.
        var ordered = layout.Roads.OrderBy(r => r.Class switch { RoadClass.Toll => 3, RoadClass.Main => 2, _ => r.Lanes == 4 ? 2 : 1 }).ToList();
        // All outlines go down before any fill, so at a junction no road's outline cuts across
        // another's surface. The extra width of 2 leaves one pixel showing on each side.
        foreach (var r in ordered)
        {
            Line(r.Centerline, Width(r) + 2, (60, 50, 40));
        }
        // The same order applies to the fills: toll roads come last and cover main and four-lane
        // roads, which in turn cover the rest.
        foreach (var r in ordered)
        {
            (int, int, int) fill = r.Class switch
            {
                RoadClass.Toll => (240, 140, 40),
                RoadClass.Main => (250, 215, 70),
                RoadClass.OneWay => (170, 210, 250),
                _ => r.Lanes == 4 ? (250, 215, 70) : (250, 250, 245),
            };
            Line(r.Centerline, Width(r), fill);
        }
        // Railway: black and white dashes.
        Line(layout.Railway.Track, 3.5f, (20, 20, 20));
        // Thinner pale dashes over the solid dark line leave a dark rim and dark gaps, which gives
        // the striped look.
        Line(layout.Railway.Track, 1.6f, (245, 245, 245), 3);
        // Ferry: a dashed line over the water.
        Line(layout.Ferry.Route, 2.5f, (250, 250, 255), 2);
        foreach (var l in new[] { layout.Ferry.A, layout.Ferry.B })
        {
            var (fx, fy) = ToPixel(c, row, l.Berth.Position.X, l.Berth.Position.Z);
            // Disc has no row limits of its own, so a berth that belongs to another row has to be
            // filtered out here.
            if (Visible(l.Berth.Position)) c.Disc(fx, fy, 4, (30, 60, 140));
        }
        // Stops.
        foreach (var s in layout.Stops.Where(s => Visible(s.Marker.Position)))
        {
            var (sx, sy) = ToPixel(c, row, s.Marker.Position.X, s.Marker.Position.Z);
            switch (s.Kind)
            {
                case StopKind.Fuel: c.Disc(sx, sy, 4, (210, 30, 30)); c.Disc(sx, sy, 1.5f, (255, 255, 255)); break;
                case StopKind.Passenger: c.Disc(sx, sy, 3, (30, 90, 200)); break;
                default: c.Box(sx, sy, 3, (130, 80, 30)); break;
            }
        }
        foreach (var crossing in layout.Railway.Crossings.Where(x => Visible(x.Centre)))
        {
            var (cx, cy) = ToPixel(c, row, crossing.Centre.X, crossing.Centre.Z);
            c.Box(cx, cy, 4, (200, 20, 20));
            // The smaller white box covers 5 of the red box's 9 pixels each way, leaving a red
            // frame two pixels wide.
            c.Box(cx, cy, 2, (255, 255, 255));
        }
        if (!view.Labels)
        {
            return;
        }
        // Villages and cities.
        foreach (var v in layout.Villages.Where(v => v.Centre.X >= x0 && v.Centre.X < x0 + RowLength))
        {
            // The village's centre has two components, so its Y is passed as world z, where cities
            // and stops use Z. A character takes 6 pixels at scale 1, so moving left 3 per
            // character centres the name. The filter takes x from the row's start up to but not
            // including its end, so a village on a boundary is named once.
            var (vx, vy) = ToPixel(c, row, v.Centre.X, v.Centre.Y);
            c.Text(v.Name.ToUpperInvariant(), (int)vx - v.Name.Length * 3, (int)vy - 14, 1, (40, 40, 40));
        }
        foreach (var city in layout.Cities.Where(ci => ci.Centre.X >= x0 && ci.Centre.X < x0 + RowLength))
        {
            var (cx, cy) = ToPixel(c, row, city.Centre.X, city.Centre.Z);
            c.Disc(cx, cy, 11, (30, 30, 30));
            c.Disc(cx, cy, 9, (255, 255, 255));
            var num = city.Number.ToString(System.Globalization.CultureInfo.InvariantCulture);
            // At scale 2 a character takes 12 pixels, the last 2 of them a gap; the +1 makes up
            // for that gap. One digit starts at cx - 5 and is 10 pixels wide, exactly centred.
            c.Text(num, (int)cx - num.Length * 6 + 1, (int)cy - 7, 2, (20, 20, 20));
            var name = city.DisplayName.ToUpperInvariant();
            // The name goes above the disc for cities north of z = -300 and below it for the
            // others; both offsets clear the disc's radius of 11.
            var ty = (int)cy + (city.Centre.Z > -300 ? -40 : 18);
            c.Text(name, (int)cx - name.Length * 6, ty, 2, (255, 255, 255), outline: (20, 20, 20));
        }
    }

    /// <summary>
    /// Line width in pixels, not metres, so roads look equally thick at any scale. Any lane count
    /// other than 1 or 2 gets the widest line.
    /// </summary>
    private static float Width(Road r) => r.Lanes switch { 1 => 1.8f, 2 => r.Class is RoadClass.Main or RoadClass.Country ? 3.2f : 2.4f, _ => 4.6f };

    /// <summary>
    /// Lays the entries out from left to right on one line. Colours and sizes repeat the literals
    /// in DrawRow and must be changed along with them; the ferry is the exception, with a darker
    /// blue than its pale line on the map.
    /// </summary>
    private static void DrawLegend(Canvas c, int top)
    {
        var x = 12;
        // Each call advances the shared x, so the order of the calls is the order on the picture.
        // FUEL takes 28 + 4 × 6 + 18 = 70 pixels. All ten entries end at x = 1102, which fits the
        // default width of 2000; on a narrower picture the rest is cut off.
        void Item(string label, Action<int, int> mark)
        {
            mark(x + 8, top + 20);
            c.Text(label, x + 20, top + 16, 1, (30, 30, 30));
            x += 28 + label.Length * 6 + 18;
        }
        Item("TOLL ROAD (4 LANES)", (px, py) => c.ThickLine(px - 8, py, px + 8, py, 4.6f, (240, 140, 40), 0, c.Height));
        Item("MAIN ROAD (2 LANES)", (px, py) => c.ThickLine(px - 8, py, px + 8, py, 3.2f, (250, 215, 70), 0, c.Height));
        Item("STREET", (px, py) => c.ThickLine(px - 8, py, px + 8, py, 2.4f, (250, 250, 245), 0, c.Height));
        Item("ONE-WAY (1 LANE)", (px, py) => c.ThickLine(px - 8, py, px + 8, py, 1.8f, (170, 210, 250), 0, c.Height));
        Item("RAILWAY", (px, py) => c.ThickLine(px - 8, py, px + 8, py, 3.5f, (20, 20, 20), 0, c.Height));
        Item("FERRY", (px, py) => c.ThickLine(px - 8, py, px + 8, py, 2.5f, (60, 110, 190), 0, c.Height));
        Item("FUEL", (px, py) => c.Disc(px, py, 4, (210, 30, 30)));
        Item("PASSENGERS", (px, py) => c.Disc(px, py, 3, (30, 90, 200)));
        Item("CARGO", (px, py) => c.Box(px, py, 3, (130, 80, 30)));
        Item("LEVEL CROSSING", (px, py) => c.Box(px, py, 4, (200, 20, 20)));
    }

    /// <summary>
    /// Blends from a (t = 0) to b (t = 1). Clamping t keeps the result between the two colours, and
    /// fractions are cut off rather than rounded.
    /// </summary>
    private static (int, int, int) Mix((int R, int G, int B) a, (int R, int G, int B) b, float t)
    {
        t = Math.Clamp(t, 0, 1);
        return ((int)(a.R + (b.R - a.R) * t), (int)(a.G + (b.G - a.G) * t), (int)(a.B + (b.B - a.B) * t));
    }

    /// <summary>
    /// The clamp matters for shades above 1: 226 × 1.3 is 293, which does not fit in a byte.
    /// </summary>
    private static (int, int, int) Scale((int R, int G, int B) a, float s) =>
        (Math.Clamp((int)(a.R * s), 0, 255), Math.Clamp((int)(a.G * s), 0, 255), Math.Clamp((int)(a.B * s), 0, 255));

    /// <summary>
    /// The pixel buffer and its drawing primitives. The shapes and text all end in Set, so they may
    /// run over the picture's edges freely.
    /// </summary>
    private sealed class Canvas(int width, int height, View view)
    {
        public View View { get; } = view;
        public int Width { get; } = width;
        public int Height { get; } = height;
        public byte[] Pixels { get; } = new byte[width * height * 3];

        /// <summary>
        /// Casting to uint turns a negative coordinate into a huge one, so a single comparison per
        /// axis checks both ends. Colour components are not checked, and callers must keep them
        /// within 0 to 255.
        /// </summary>
        public void Set(int x, int y, (int R, int G, int B) c)
        {
            if ((uint)x >= (uint)Width || (uint)y >= (uint)Height) return;
            var i = (y * Width + x) * 3;
            Pixels[i] = (byte)c.R;
            Pixels[i + 1] = (byte)c.G;
            Pixels[i + 2] = (byte)c.B;
        }

        /// <summary>
        /// Tests pixel centres against the radius, so fractional centres and radii such as 1.5
        /// work. The loop bounds are slightly generous and the test decides.
        /// </summary>
        public void Disc(float cx, float cy, float r, (int, int, int) c)
        {
            for (var y = (int)(cy - r); y <= (int)(cy + r) + 1; y++)
                for (var x = (int)(cx - r); x <= (int)(cx + r) + 1; x++)
                    if ((x + 0.5f - cx) * (x + 0.5f - cx) + (y + 0.5f - cy) * (y + 0.5f - cy) <= r * r) Set(x, y, c);
        }

        /// <summary>
        /// Here r is the reach on each side of the centre pixel, so r = 3 gives a 7 × 7 square.
        /// </summary>
        public void Box(float cx, float cy, int r, (int, int, int) c)
        {
            for (var y = (int)cy - r; y <= (int)cy + r; y++)
                for (var x = (int)cx - r; x <= (int)cx + r; x++) Set(x, y, c);
        }

        /// <summary>
        /// Paints every pixel whose centre lies within half the width of the segment, which gives
        /// round ends and closes the joints between the segments of a bend. Pixel centres are at
        /// most about 0.71 from any point in their pixel, so a width of 1.6 (radius 0.8) still
        /// leaves no holes. clipTop is inclusive, clipBottom exclusive.
        /// </summary>
        public void ThickLine(float ax, float ay, float bx, float by, float width, (int, int, int) c, int clipTop, int clipBottom)
        {
            var r = width / 2;
            var minX = (int)MathF.Floor(MathF.Min(ax, bx) - r);
            var maxX = (int)MathF.Ceiling(MathF.Max(ax, bx) + r);
            var minY = Math.Max((int)MathF.Floor(MathF.Min(ay, by) - r), clipTop);
            var maxY = Math.Min((int)MathF.Ceiling(MathF.Max(ay, by) + r), clipBottom - 1);
            var a = new Vector2(ax, ay);
            var b = new Vector2(bx, by);
            for (var y = minY; y <= maxY; y++)
            {
                for (var x = minX; x <= maxX; x++)
                {
                    var p = new Vector2(x + 0.5f, y + 0.5f);
                    var q = Geometry.ClosestOnSegment(p, a, b, out _);
                    if (Vector2.DistanceSquared(p, q) <= r * r) Set(x, y, c);
                }
            }
        }

        /// <summary>
        /// Here x and y are the top-left corner of the first character, and the text stays on one
        /// line.
        /// </summary>
        public void Text(string text, int x, int y, int scale, (int, int, int) c, (int, int, int)? outline = null)
        {
            if (outline is { } o)
            {
                // The outline is the same text drawn eight times, shifted in each direction,
                // before the fill covers the middle. Those calls pass no outline, so the recursion
                // ends after one level.
                for (var dy = -1; dy <= 1; dy++)
                    for (var dx = -1; dx <= 1; dx++)
                        if (dx != 0 || dy != 0) Text(text, x + dx * Math.Max(1, scale / 2), y + dy * Math.Max(1, scale / 2), scale, o);
            }
            foreach (var ch in text)
            {
                // Each glyph byte is one row of dots, with bit 0x10 as the leftmost of five
                // columns; every dot becomes a square of scale × scale pixels.
                var glyph = BitmapFont.Glyph(ch);
                for (var row = 0; row < 7; row++)
                    for (var col = 0; col < 5; col++)
                        if ((glyph[row] & (0x10 >> col)) != 0)
                            for (var sy = 0; sy < scale; sy++)
                                for (var sx = 0; sx < scale; sx++) Set(x + col * scale + sx, y + row * scale + sy, c);
                // Five columns plus one empty one. The centring of names and the legend's spacing
                // count on this 6.
                x += 6 * scale;
            }
        }
    }
}

/// <summary>A 5 × 7 pixel font of capitals, digits and a few signs, for the map's labels.</summary>
internal static class BitmapFont
{
    /// <summary>
    /// Keys are capitals, digits and signs, since Glyph looks letters up in upper case. Each entry
    /// needs seven bytes, top row first, because Text reads indexes 0 to 6.
    /// </summary>
    private static readonly Dictionary<char, byte[]> Glyphs = new()
    {
        ['A'] = [0x0E, 0x11, 0x11, 0x1F, 0x11, 0x11, 0x11], ['B'] = [0x1E, 0x11, 0x11, 0x1E, 0x11, 0x11, 0x1E],
        ['C'] = [0x0E, 0x11, 0x10, 0x10, 0x10, 0x11, 0x0E], ['D'] = [0x1E, 0x11, 0x11, 0x11, 0x11, 0x11, 0x1E],
        ['E'] = [0x1F, 0x10, 0x10, 0x1E, 0x10, 0x10, 0x1F], ['F'] = [0x1F, 0x10, 0x10, 0x1E, 0x10, 0x10, 0x10],
        ['G'] = [0x0E, 0x11, 0x10, 0x17, 0x11, 0x11, 0x0F], ['H'] = [0x11, 0x11, 0x11, 0x1F, 0x11, 0x11, 0x11],
        ['I'] = [0x0E, 0x04, 0x04, 0x04, 0x04, 0x04, 0x0E], ['J'] = [0x07, 0x02, 0x02, 0x02, 0x02, 0x12, 0x0C],
        ['K'] = [0x11, 0x12, 0x14, 0x18, 0x14, 0x12, 0x11], ['L'] = [0x10, 0x10, 0x10, 0x10, 0x10, 0x10, 0x1F],
        ['M'] = [0x11, 0x1B, 0x15, 0x15, 0x11, 0x11, 0x11], ['N'] = [0x11, 0x11, 0x19, 0x15, 0x13, 0x11, 0x11],
        ['O'] = [0x0E, 0x11, 0x11, 0x11, 0x11, 0x11, 0x0E], ['P'] = [0x1E, 0x11, 0x11, 0x1E, 0x10, 0x10, 0x10],
        ['Q'] = [0x0E, 0x11, 0x11, 0x11, 0x15, 0x12, 0x0D], ['R'] = [0x1E, 0x11, 0x11, 0x1E, 0x14, 0x12, 0x11],
        ['S'] = [0x0F, 0x10, 0x10, 0x0E, 0x01, 0x01, 0x1E], ['T'] = [0x1F, 0x04, 0x04, 0x04, 0x04, 0x04, 0x04],
        ['U'] = [0x11, 0x11, 0x11, 0x11, 0x11, 0x11, 0x0E], ['V'] = [0x11, 0x11, 0x11, 0x11, 0x11, 0x0A, 0x04],
        ['W'] = [0x11, 0x11, 0x11, 0x15, 0x15, 0x15, 0x0A], ['X'] = [0x11, 0x11, 0x0A, 0x04, 0x0A, 0x11, 0x11],
        ['Y'] = [0x11, 0x11, 0x0A, 0x04, 0x04, 0x04, 0x04], ['Z'] = [0x1F, 0x01, 0x02, 0x04, 0x08, 0x10, 0x1F],
        ['0'] = [0x0E, 0x11, 0x13, 0x15, 0x19, 0x11, 0x0E], ['1'] = [0x04, 0x0C, 0x04, 0x04, 0x04, 0x04, 0x0E],
        ['2'] = [0x0E, 0x11, 0x01, 0x02, 0x04, 0x08, 0x1F], ['3'] = [0x1F, 0x02, 0x04, 0x02, 0x01, 0x11, 0x0E],
        ['4'] = [0x02, 0x06, 0x0A, 0x12, 0x1F, 0x02, 0x02], ['5'] = [0x1F, 0x10, 0x1E, 0x01, 0x01, 0x11, 0x0E],
        ['6'] = [0x06, 0x08, 0x10, 0x1E, 0x11, 0x11, 0x0E], ['7'] = [0x1F, 0x01, 0x02, 0x04, 0x08, 0x08, 0x08],
        ['8'] = [0x0E, 0x11, 0x11, 0x0E, 0x11, 0x11, 0x0E], ['9'] = [0x0E, 0x11, 0x11, 0x0F, 0x01, 0x02, 0x0C],
        ['-'] = [0, 0, 0, 0x1F, 0, 0, 0], ['.'] = [0, 0, 0, 0, 0, 0x0C, 0x0C], ['('] = [0x02, 0x04, 0x08, 0x08, 0x08, 0x04, 0x02],
        [')'] = [0x08, 0x04, 0x02, 0x02, 0x02, 0x04, 0x08], ['/'] = [0x01, 0x01, 0x02, 0x04, 0x08, 0x10, 0x10],
    };

    private static readonly byte[] Blank = new byte[7];

    /// <summary>
    /// A character without an entry, such as a space, gets the blank glyph and still takes up its
    /// width. The arrays returned are the shared ones, so callers must only read them.
    /// </summary>
    public static byte[] Glyph(char c) => Glyphs.TryGetValue(char.ToUpperInvariant(c), out var g) ? g : Blank;
}
