/*
 * Checks what content registration puts into a runtime: which scene a start request resolves to,
 * and which textures the livery and poster names load. Each test builds its own runtime with
 * in-memory preferences, registers content on it and only then asks for scenes or textures by
 * name. The picture tests load through the runtime's assets and compare either object identity or
 * pixels, with two helpers at the end for sampled and near-equal colours.
 */
using Longhaul.Engine;

namespace Longhaul.Content.Tests;

public class ContentRegistryTests
{
    /// <summary>
    /// Null falls back to the menu, a registered name comes back unchanged, and an unknown name
    /// gives null instead of falling back to the menu.
    /// </summary>
    [Theory]
    [InlineData(null, "Menu")]
    [InlineData("Demo", "Demo")]
    [InlineData("Nowhere", null)]
    public void The_game_starts_in_the_menu_unless_another_scene_is_asked_for(string? requested, string? expected)
    {
        using var runtime = new Runtime(new RuntimeOptions { InMemoryPreferences = true, LogToConsole = false });
        ContentRegistry.RegisterAll(runtime);
        Assert.Equal(expected, ContentRegistry.StartScene(runtime, requested));
    }

    [Fact]
    public void Without_a_menu_the_game_starts_straight_in_a_trip()
    {
        using var runtime = new Runtime(new RuntimeOptions { InMemoryPreferences = true, LogToConsole = false });
        // Only the trip's world is registered here, so there is no menu to fall back to. The Demo
        // scene added after it shows that the fallback picks Play and not merely the scene
        // registered last.
        Longhaul.Content.Play.PlayScene.RegisterWorld(runtime);
        runtime.Scenes.Register("Demo", scene => scene.Create("Demo root"));
        Assert.Equal("Play", ContentRegistry.StartScene(runtime, null));
    }

    [Fact]
    public void The_numbered_liveries_are_there_before_any_trip_and_a_second_registration_keeps_them_whole()
    {
        using var runtime = new Runtime(new RuntimeOptions { InMemoryPreferences = true, LogToConsole = false });
        ContentRegistry.RegisterAll(runtime);
        var first = runtime.Assets.Load<Longhaul.Engine.Render.Texture>("Livery/Livery-7");
        Assert.NotNull(first);
        // Livery numbers run from 0 to 93, so 94 is the first one past the end.
        Assert.Null(runtime.Assets.Load<Longhaul.Engine.Render.Texture>("Livery/Livery-94"));

        // A trip registers them again (its traffic needs them too): one factory answers, the pictures already made stay.
        Longhaul.Content.Traffic.Liveries.Register(runtime);
        // If this factory took over, any name under the prefix would load as a 1 by 1 texture, and
        // the check on "Livery/Other" below would fail.
        runtime.Assets.RegisterPrefix("Livery/", _ => new Longhaul.Engine.Render.Texture(1, 1));
        runtime.Assets.RegisterPrefix("Livery/", _ => null);
        Assert.Same(first, runtime.Assets.Load<Longhaul.Engine.Render.Texture>("Livery/Livery-7"));
        Assert.Null(runtime.Assets.Load<Longhaul.Engine.Render.Texture>("Livery/Other"));
    }

    [Fact]
    public void Every_advertisement_card_has_its_own_picture_showing_its_vehicle_or_city()
    {
        using var runtime = new Runtime(new RuntimeOptions { InMemoryPreferences = true, LogToConsole = false });
        ContentRegistry.RegisterAll(runtime);
        var cards = HouseAdverts.Cards();
        var pictures = cards.Select(c => runtime.Assets.Load<Longhaul.Engine.Render.Texture>(c.PictureName!)).ToList();
        // The property pattern is also false for null, so a card whose picture does not load fails
        // here, before Fingerprint reads its pixels.
        Assert.All(pictures, p => Assert.True(p is { Width: AdPosters.Width, Height: AdPosters.Height }));
        // No two cards look alike: a fingerprint of a sparse sample of pixels.
        Assert.Equal(cards.Count, pictures.Select(Fingerprint).Distinct().Count());

        // A vehicle's poster is painted in that vehicle's own colour.
        foreach (var vehicle in Longhaul.Content.Vehicles.VehicleCatalogue.All.Where(v => v.Price > 0))
        {
            var poster = runtime.Assets.Load<Longhaul.Engine.Render.Texture>(AdPosters.VehiclePicture(vehicle.Id))!;
            // Paint is packed as red, green, blue from the high byte down: 0x336699 gives 51, 102,
            // 153.
            var paint = Longhaul.Engine.Color.FromBytes((byte)(vehicle.Body.Paint >> 16), (byte)(vehicle.Body.Paint >> 8), (byte)vehicle.Body.Paint);
            var share = Enumerable.Range(0, poster.Width * poster.Height)
                .Count(i => Near(poster.GetPixel(i % poster.Width, i / poster.Width), paint)) / (float)(poster.Width * poster.Height);
            Assert.True(share > 0.03f, $"{vehicle.Name}: {share:P1} of the poster in its paint");
        }
        Assert.Null(runtime.Assets.Load<Longhaul.Engine.Render.Texture>(AdPosters.CityPicture(13)));
    }

    /// <summary>
    /// Samples 400 points, with the modulo keeping each inside the picture, and folds their packed
    /// colours into one number. Two different pictures that agree at all the samples would count as
    /// alike, so a collision can fail the test but not hide a duplicate.
    /// </summary>
    private static long Fingerprint(Longhaul.Engine.Render.Texture? t)
    {
        long h = 17;
        for (var i = 0; i < 400; i++)
        {
            var c = t!.GetPixel(i * 37 % t.Width, i * 53 % t.Height);
            h = h * 31 + (int)(c.R * 255) * 65536 + (int)(c.G * 255) * 256 + (int)(c.B * 255);
        }
        return h;
    }

    /// <summary>
    /// The tolerance of 0.02 is about five steps of 255 in each channel; alpha is not compared.
    /// </summary>
    private static bool Near(Longhaul.Engine.Color a, Longhaul.Engine.Color b) =>
        MathF.Abs(a.R - b.R) < 0.02f && MathF.Abs(a.G - b.G) < 0.02f && MathF.Abs(a.B - b.B) < 0.02f;
}
