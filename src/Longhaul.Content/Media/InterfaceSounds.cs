using Longhaul.Engine;
using Longhaul.Engine.Audio;
using Longhaul.Game;

namespace Longhaul.Content.Media;

/// <summary>The interface sounds of a scene with buttons: one <see cref="SndPlayer"/> with its own source.</summary>
public static class InterfaceSounds
{
    /// <summary>Adds the scene's sound player; it takes over the clicks and beeps once enabled.</summary>
    public static SndPlayer Add(Scene scene)
    {
        var obj = scene.Create("SndPlayer");
        obj.AddComponent(new AudioSource { Volume = 0.8f });
        return obj.AddComponent<SndPlayer>();
    }
}
