using System.Numerics;
using Longhaul.Engine.Render;

namespace Longhaul.Engine.Tests.Render;

public class WorldTextTests
{
    // Every letter half a line wide: widths are easy to read off.
    private static float HalfPerLetter(string line) => line.Length * 0.5f;

    private static (Runtime Runtime, WorldText Text) Make(string value, float lineHeight = 2f, WorldTextAlignment alignment = WorldTextAlignment.Center, float padding = 0f)
    {
        var runtime = RenderTestScene.Make();
        runtime.Render.TextMeasure = HalfPerLetter;
        var text = runtime.Scenes.Get("Test")!.Create("Label").AddComponent(new WorldText
        {
            Value = value,
            LineHeight = lineHeight,
            Alignment = alignment,
            Padding = padding,
        });
        runtime.RunFrame(0);
        return (runtime, text);
    }

    [Theory]
    // Four letters at 2 m a line: 4 m wide, 2 m high, centred up and down on the origin.
    [InlineData(WorldTextAlignment.Left, 0f, 0f, -1f, 4f, 2f)]
    [InlineData(WorldTextAlignment.Center, 0f, -2f, -1f, 4f, 2f)]
    [InlineData(WorldTextAlignment.Right, 0f, -4f, -1f, 4f, 2f)]
    // Padding widens the box on every side.
    [InlineData(WorldTextAlignment.Left, 0.5f, 0f, -1.5f, 5f, 3f)]
    [InlineData(WorldTextAlignment.Center, 0.5f, -2.5f, -1.5f, 5f, 3f)]
    [InlineData(WorldTextAlignment.Right, 0.5f, -5f, -1.5f, 5f, 3f)]
    public void The_box_sits_across_the_origin_by_its_alignment(WorldTextAlignment alignment, float padding, float x, float y, float w, float h)
    {
        var (runtime, text) = Make("Kota", alignment: alignment, padding: padding);
        using (runtime)
        {
            Assert.Equal(new Rect(x, y, w, h), text.LocalRect);
            Assert.Equal(new Vector2(4f, 2f), text.TextSize);
        }
    }

    [Theory]
    // Lines of 4 and 2 letters (4 m and 2 m at a 2 m line): the short one moves by its alignment inside the box.
    [InlineData(WorldTextAlignment.Left, 0f, 0f)]
    [InlineData(WorldTextAlignment.Center, -2f, -1f)]
    [InlineData(WorldTextAlignment.Right, -4f, -2f)]
    public void Lines_stack_downwards_and_align_inside_the_box(WorldTextAlignment alignment, float firstX, float secondX)
    {
        var (runtime, text) = Make("Kota\r\nIV", alignment: alignment);
        using (runtime)
        {
            text.LineSpacing = 1.5f;
            Assert.Equal(["Kota", "IV"], text.Lines);
            // Two lines 1.5 lines apart: 2 + 3 m high.
            Assert.Equal(new Vector2(4f, 5f), text.TextSize);
            Assert.Equal(new Vector2(firstX, 2.5f), text.LineOrigin(0));
            Assert.Equal(new Vector2(secondX, -0.5f), text.LineOrigin(1));
            Assert.Equal(2f, text.LineWidth(1));
        }
    }

    [Theory]
    // "Kota" is 4 m wide at a 2 m line: no limit, or a loose one, keeps it; a tight one lowers the lines to fit.
    [InlineData(0f, 2f, 4f, 2f)]
    [InlineData(10f, 2f, 4f, 2f)]
    [InlineData(3f, 1.5f, 3f, 1.5f)]
    public void A_widest_width_lowers_the_lines_of_a_long_text_until_it_fits(float maxWidth, float drawn, float w, float h)
    {
        var (runtime, text) = Make("Kota");
        using (runtime)
        {
            text.MaxWidth = maxWidth;
            Assert.Equal(2f, text.LineHeight);
            Assert.Equal(drawn, text.DrawnLineHeight);
            Assert.Equal(new Vector2(w, h), text.TextSize);
            Assert.Equal(new Vector2(-w / 2, h / 2), text.LineOrigin(0));
        }
    }

    [Fact]
    public void World_bounds_follow_the_object_and_the_measure_in_use()
    {
        var (runtime, text) = Make("Kota");
        using (runtime)
        {
            text.Transform.Position = new Vector3(10, 3, 5);
            // Turned half round about y: the box still spans 4 m across x, but now in the world.
            text.Transform.EulerAngles = new Vector3(0, 180, 0);
            var b = text.WorldBounds;
            Assert.Equal(10f, b.Center.X, 4);
            Assert.Equal(3f, b.Center.Y, 4);
            Assert.Equal(new Vector3(2f, 1f, 0f), b.Extents with { Z = MathF.Round(b.Extents.Z, 4) });

            // A host that measures with a wider font gets a wider box at once, and so does a new text.
            runtime.Render.TextMeasure = line => line.Length * 1f;
            Assert.Equal(8f, text.TextSize.X);
            text.Value = "Kotabaru";
            Assert.Equal(16f, text.TextSize.X);
        }
    }

    [Fact]
    public void The_box_matrix_puts_a_unit_quad_onto_the_box()
    {
        var (runtime, text) = Make("Kota", alignment: WorldTextAlignment.Left, padding: 0.5f);
        using (runtime)
        {
            var quad = Meshes.Quad();
            var placed = quad.Bounds.Transform(text.BoxMatrix);
            var box = text.LocalRect;
            Assert.Equal(new Vector3(box.Center, 0f), placed.Center);
            Assert.Equal(new Vector3(box.Width * 0.5f, box.Height * 0.5f, 0f), placed.Extents);
        }
    }

    [Theory]
    [InlineData("", false, false)]
    [InlineData("   ", false, false)]
    [InlineData("", true, true)]
    [InlineData("Kota7", false, true)]
    public void An_empty_text_is_drawn_only_for_its_background(string value, bool background, bool visible)
    {
        var (runtime, text) = Make(value);
        using (runtime)
        {
            text.BackgroundColor = background ? new Color(0, 0.4f, 0.2f) : Color.Clear;
            Assert.Equal(visible, text.IsVisible);
            // An empty text is one blank line: a background still has a line's height.
            Assert.Equal(2f, text.TextSize.Y);
        }
    }

    [Fact]
    public void Headless_sizes_come_from_the_estimate_and_grow_with_the_letters()
    {
        using var runtime = RenderTestScene.Make();
        var text = runtime.Scenes.Get("Test")!.Create("Label").AddComponent(new WorldText { Value = "Kotabaru", LineHeight = 1f });
        var width = text.TextSize.X;
        Assert.Equal(WorldText.EstimateWidth("Kotabaru"), width);
        // A plain sans-serif word of eight letters is some four to five line heights wide.
        Assert.InRange(width, 3.5f, 5.5f);
        Assert.True(WorldText.EstimateWidth("WWW") > WorldText.EstimateWidth("iii"));
        Assert.Equal(0f, WorldText.EstimateWidth(""));
    }

    [Fact]
    public void Only_live_enabled_texts_are_listed_for_drawing()
    {
        var (runtime, text) = Make("Kota");
        using (runtime)
        {
            Assert.Contains(text, runtime.Render.Texts);
            text.Enabled = false;
            Assert.DoesNotContain(text, runtime.Render.Texts);
            text.Enabled = true;
            text.Owner.SetActive(false);
            Assert.DoesNotContain(text, runtime.Render.Texts);
        }
    }

    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(float.NaN, 0f)]
    [InlineData(0.75f, 0.75f)]
    public void A_line_height_below_zero_or_not_a_number_draws_nothing(float set, float kept)
    {
        var (runtime, text) = Make("Kota");
        using (runtime)
        {
            text.LineHeight = set;
            Assert.Equal(kept, text.LineHeight);
            Assert.Equal(kept > 0, text.IsVisible);
        }
    }
}
