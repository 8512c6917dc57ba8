using Longhaul.Engine;
using Longhaul.Engine.Render;
using Longhaul.Engine.UI;

namespace Longhaul.Game.FrontEnd;

/// <summary>Shows one picture picked at random from its list on the image of the same object (the loading screen's backdrop).</summary>
public sealed class RandomImage : Component
{
    /// <summary>The pictures to pick from.</summary>
    public Texture[] sprites = [];

    protected override void OnStart()
    {
        if (sprites.Length == 0)
        {
            Runtime.Log.Warning($"RandomImage on '{Name}' has no pictures to pick from.");
            return;
        }
        if (GetComponent<Image>() is { } image)
        {
            image.Picture = sprites[Runtime.Random.Range(0, sprites.Length)];
        }
    }
}
