using Longhaul.Engine;
using Longhaul.Engine.Audio;

namespace Longhaul.Game;

/// <summary>The interface sounds as shared assets, generated on first use, so every scene plays the same clips.</summary>
public static class GameSounds
{
    /// <summary>Asset name of the button click.</summary>
    public const string ClickName = "Sound/Click";

    /// <summary>Asset name of the gift-button beep.</summary>
    public const string BeepName = "Sound/Beep";

    /// <summary>Asset name of the engine start played when the interface sounds come up.</summary>
    public const string EngineStartName = "Sound/EngineStart";

    /// <summary>The click clip of a runtime.</summary>
    public static AudioClip Click(Runtime runtime) => runtime.Assets.GetOrAdd(ClickName, () => AudioTones.Click(ClickName));

    /// <summary>The beep clip of a runtime.</summary>
    public static AudioClip Beep(Runtime runtime) => runtime.Assets.GetOrAdd(BeepName, () => AudioTones.Beep(BeepName));

    /// <summary>The engine-start clip of a runtime.</summary>
    public static AudioClip EngineStart(Runtime runtime) =>
        runtime.Assets.GetOrAdd(EngineStartName, () => AudioTones.EngineStart(EngineStartName));
}
