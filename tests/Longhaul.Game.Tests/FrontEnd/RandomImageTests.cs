/*
 * Checks that RandomImage puts pictures from its list on the Image beside it, and that over many
 * objects the whole list gets used.
 */
using Longhaul.Engine;
using Longhaul.Engine.Render;
using Longhaul.Engine.UI;
using Longhaul.Game.FrontEnd;

namespace Longhaul.Game.Tests.FrontEnd;

public sealed class RandomImageTests
{
    [Fact]
    public void Every_picture_of_the_list_comes_up_and_nothing_else()
    {
        using var runtime = new Runtime(new RuntimeOptions { InMemoryPreferences = true, LogToConsole = false, Seed = 4 });
        Texture[] pictures = [new Texture(1, 1), new Texture(1, 1), new Texture(1, 1)];
        // Compares by reference, since the three textures have the same size and only identity
        // tells them apart.
        var seen = new HashSet<Texture>(ReferenceEqualityComparer.Instance);
        // With three equally likely pictures, 60 draws make it practically impossible to miss one.
        for (var i = 0; i < 60; i++)
        {
            var obj = runtime.CreateObject("Backdrop " + i);
            var image = obj.AddComponent<Image>();
            obj.AddComponent(new RandomImage { sprites = pictures });
            runtime.RunFrame(1f / 60f);
            Assert.Contains(image.Picture!, pictures);
            seen.Add(image.Picture!);
        }
        Assert.Equal(3, seen.Count);
    }
}
