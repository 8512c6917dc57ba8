using Longhaul.Engine.Render;

namespace Longhaul.Engine.Tests.Render;

/// <summary>Which mesh a renderer shows at which distance and quality level: near, far, or none when too small.</summary>
public class DetailTests
{
    [Theory]
    // Default level (2): far meshes beyond 80 m, things drawn out to 200 times their radius.
    [InlineData(2, 79f, 1f, "near")]
    [InlineData(2, 81f, 1f, "far")]
    [InlineData(2, 199f, 1f, "far")]
    [InlineData(2, 201f, 1f, "none")]
    [InlineData(2, 1000f, 6f, "far")]
    // Fastest (0): simpler sooner, small things gone sooner.
    [InlineData(0, 33f, 1f, "far")]
    [InlineData(0, 101f, 1f, "none")]
    // Fantastic (5): near meshes out to 200 m, small things out to 600 times their radius.
    [InlineData(5, 199f, 1f, "near")]
    [InlineData(5, 599f, 1f, "far")]
    [InlineData(5, 601f, 1f, "none")]
    public void TheLevelDecidesBetweenNearFarAndNothing(int level, float distance, float radius, string expected)
    {
        using var runtime = RenderTestScene.Make();
        var near = Meshes.Cube("Near");
        var far = Meshes.Quad(1, 1, "Far");
        var r = runtime.CreateObject("Tree").AddComponent(new MeshRenderer { Mesh = near, FarMesh = far, FarDistance = 80 });

        var shown = r.MeshAt(distance, radius, QualityProfile.For(level));

        Assert.Equal(expected, shown == near ? "near" : shown == far ? "far" : shown is null ? "none" : "other");
    }

    [Fact]
    public void WithoutAFarMeshTheNearOneIsKeptUntilItIsTooSmall()
    {
        using var runtime = RenderTestScene.Make();
        var near = Meshes.Cube("Near");
        var r = runtime.CreateObject("Lamp").AddComponent(new MeshRenderer { Mesh = near });
        var level = QualityProfile.For(2);

        Assert.Same(near, r.MeshAt(150, 1, level));
        Assert.Null(r.MeshAt(250, 1, level));
    }

    [Theory]
    // A large patch with a cull distance: gone past it at every level, though its size alone would keep it.
    [InlineData(0, 39f, true)]
    [InlineData(0, 41f, false)]
    [InlineData(5, 39f, true)]
    [InlineData(5, 41f, false)]
    public void ACullDistanceEndsARendererWhateverItsSize(int level, float distance, bool shown)
    {
        using var runtime = RenderTestScene.Make();
        var r = runtime.CreateObject("Patch").AddComponent(new MeshRenderer { Mesh = Meshes.Quad(1, 1, "Patch"), CullDistance = 40 });

        Assert.Equal(shown, r.MeshAt(distance, 5, QualityProfile.For(level)) is not null);
    }

    [Fact]
    public void EachLevelDrawsAtLeastAsMuchDetailAsTheOneBelow()
    {
        for (var level = 1; level < QualityProfile.Levels.Count; level++)
        {
            var lower = QualityProfile.For(level - 1);
            var upper = QualityProfile.For(level);
            Assert.True(upper.DrawDistance > lower.DrawDistance, $"level {level}: draw distance");
            Assert.True(upper.SizeCullRatio > lower.SizeCullRatio, $"level {level}: small things");
            Assert.True(upper.DetailScale > lower.DetailScale, $"level {level}: far meshes");
            Assert.True(upper.SceneryDensity > lower.SceneryDensity, $"level {level}: scenery");
            Assert.True(upper.AntiAliasing >= lower.AntiAliasing, $"level {level}: edges");
            Assert.True(upper.PictureDistance > lower.PictureDistance, $"level {level}: mirror reach");
            Assert.True(upper.PictureSlowdown <= lower.PictureSlowdown, $"level {level}: mirror refresh");
            Assert.True(upper.Shadows || !lower.Shadows, $"level {level}: shadows");
            Assert.True(upper.SurfaceDetail || !lower.SurfaceDetail, $"level {level}: ground grain");
        }
    }

    [Theory]
    // Full screen through 60°: distances as they are.
    [InlineData(60f, 0, 1f)]
    // A mirror picture 128 pixels high through 30°: things look 2.6 times farther than on the screen.
    [InlineData(30f, 128, 720f / 128f * 0.26795f / 0.57735f)]
    // Zoomed in on the full screen: nearer.
    [InlineData(30f, 0, 0.26795f / 0.57735f)]
    public void SmallPicturesAndWideFieldsAskForLessDetail(float field, int pictureHeight, float factor)
    {
        using var runtime = RenderTestScene.Make();
        runtime.Render.ScreenWidth = 1280;
        runtime.Render.ScreenHeight = 720;
        var cam = runtime.CreateObject("Camera").AddComponent<Camera>();
        cam.FieldOfView = field;
        if (pictureHeight > 0)
        {
            cam.TargetTexture = new RenderTexture(192, pictureHeight);
        }

        Assert.Equal(100f * factor, cam.DetailDistance(100f, 720f), 2);
    }

    [Fact]
    public void AnOrthographicMapGoesByTheSizeOfWhatItShows()
    {
        using var runtime = RenderTestScene.Make();
        var cam = runtime.CreateObject("Map Camera").AddComponent<Camera>();
        cam.Orthographic = true;
        cam.OrthographicSize = 100;
        cam.TargetTexture = new RenderTexture(256, 256);

        // 200 m across 256 pixels: a metre is 1.28 pixels, as on the screen at some 487 m.
        Assert.Equal(487.1f, cam.DetailDistance(30f, 720f), 0);
        Assert.Equal(cam.DetailDistance(30f, 720f), cam.DetailDistance(3000f, 720f));
    }
}
