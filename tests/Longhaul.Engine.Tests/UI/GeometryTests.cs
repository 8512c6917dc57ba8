/*
 * Checks the shape helpers in UiGeometry against numbers worked out by hand: radial and horizontal
 * fills, aspect fitting and text wrapping. Polygons, triangles and lines are written into a list
 * that the caller passes in and may reuse. Radial points lie in a unit square, while BuildImage
 * gives screen positions with y pointing up.
 */
using System.Numerics;
using Longhaul.Engine.UI;

namespace Longhaul.Engine.Tests.UI;

public class GeometryTests
{
    /// <summary>
    /// Sums the triangles that fan out from the first point, half the cross product each. The
    /// absolute value makes the winding irrelevant, and fewer than three points give 0.
    /// </summary>
    private static float Area(IReadOnlyList<Vector2> fan)
    {
        var area = 0f;
        for (var i = 2; i < fan.Count; i++)
        {
            var a = fan[i - 1] - fan[0];
            var b = fan[i] - fan[0];
            area += MathF.Abs(a.X * b.Y - a.Y * b.X) * 0.5f;
        }
        return area;
    }

    [Theory]
    [InlineData(FillMethod.Radial360, 0, true)]
    [InlineData(FillMethod.Radial360, 2, false)]
    [InlineData(FillMethod.Radial180, 0, true)]
    [InlineData(FillMethod.Radial180, 3, false)]
    [InlineData(FillMethod.Radial90, 0, true)]
    [InlineData(FillMethod.Radial90, 2, false)]
    public void RadialFillsCoverTheirShare(FillMethod method, int origin, bool clockwise)
    {
        var points = new List<Vector2>();
        foreach (var amount in new[] { 0.25f, 0.5f, 0.75f, 1f })
        {
            UiGeometry.RadialPolygon(method, origin, clockwise, amount, points);
            // Shares of the angle are shares of the area where the square's symmetry says so.
            var expected = method != FillMethod.Radial360 && amount is 0.25f or 0.75f ? -1 : amount;
            // A negative value skips the area check, as happens for the 180 and 90 degree fills at
            // 0.25 and 0.75; the pattern's "or" binds tighter than the &&.
            if (expected >= 0)
            {
                Assert.Equal(expected, Area(points), 3);
            }
            Assert.All(points, p => Assert.InRange(p.X, 0, 1));
        }
        // The list still holds the full polygon here, so an empty result shows that it gets
        // cleared.
        UiGeometry.RadialPolygon(method, origin, clockwise, 0, points);
        Assert.Empty(points);
    }

    [Fact]
    public void QuarterOfAClockwiseCircleFromTheBottomCoversTheLowerLeft()
    {
        var points = new List<Vector2>();
        UiGeometry.RadialPolygon(FillMethod.Radial360, 0, true, 0.25f, points);
        // Centre, bottom middle, corner (0, 0) and left middle: two triangles of 0.125 each make
        // the 0.25.
        Assert.Equal(4, points.Count);
        Assert.Equal(new Vector2(0.5f, 0.5f), points[0]);
        Assert.Equal(0.5f, points[1].X, 4);
        Assert.Equal(0, points[1].Y, 4);
        Assert.True(points[2].Length() < 1e-5f);
        Assert.Equal(0, points[3].X, 4);
        Assert.Equal(0.5f, points[3].Y, 4);
    }

    [Fact]
    public void HorizontalFillShrinksFromItsOriginAndFollowsRotation()
    {
        using var s = new UiTestScene();
        var obj = s.Add("Bar", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 20));
        var image = obj.GetComponent<Image>()!;
        image.FillMethod = FillMethod.Horizontal;
        image.FillAmount = 0.25f;
        var tris = new List<UiVertex>();
        UiGeometry.BuildImage(image, image.Layout, Color.White, 0, tris);
        Assert.Equal(6, tris.Count);
        // The bar spans 540 to 740, and a quarter of 200 is 50, so it ends at 590; the texture is
        // cut at 0.25, not squeezed.
        Assert.Equal(540, tris.Min(v => v.Position.X), 3);
        Assert.Equal(590, tris.Max(v => v.Position.X), 3);
        Assert.Equal(0.25f, tris.Max(v => v.Uv.X), 4);

        image.FillOrigin = 1;
        tris.Clear();
        UiGeometry.BuildImage(image, image.Layout, Color.White, 0, tris);
        Assert.Equal(690, tris.Min(v => v.Position.X), 3);

        obj.GetComponent<UiRect>()!.Rotation = 90;
        tris.Clear();
        UiGeometry.BuildImage(image, image.Layout, Color.White, 0, tris);
        // The filled right end turns up: y runs from 410 to 460, and the bar's height of 20
        // becomes x 630 to 650.
        Assert.Equal(640 - 10, tris.Min(v => v.Position.X), 3);
        Assert.Equal(360 + 50, tris.Min(v => v.Position.Y), 3);
        Assert.Equal(360 + 100, tris.Max(v => v.Position.Y), 3);
    }

    [Fact]
    public void PreservedAspectFitsTheRectangle()
    {
        // Aspect is width over height: 100 high gives 100 wide, with (200 − 100) / 2 = 50 left at
        // each side.
        var r = UiGeometry.FitAspect(new Rect(0, 0, 200, 100), 1f);
        Assert.Equal(new Rect(50, 0, 100, 100), r);
        r = UiGeometry.FitAspect(new Rect(0, 0, 100, 200), 2f);
        Assert.Equal(new Rect(0, 75, 100, 50), r);
    }

    [Fact]
    public void TextWrapsAtSpacesAndBreaksLongWords()
    {
        var lines = new List<string>();
        static float Mono(string s) => s.Length * 10f;
        // Ten characters fit in 100: "the quick" takes 90, and adding " brown" would make 150.
        UiGeometry.WrapText("the quick brown fox\njumps", 100, true, Mono, lines);
        Assert.Equal(new[] { "the quick", "brown fox", "jumps" }, lines);
        UiGeometry.WrapText("abcdefghijklmnop", 50, true, Mono, lines);
        Assert.Equal(new[] { "abcde", "fghij", "klmno", "p" }, lines);
        UiGeometry.WrapText("no wrap here at all", 50, false, Mono, lines);
        Assert.Single(lines);
    }
}
