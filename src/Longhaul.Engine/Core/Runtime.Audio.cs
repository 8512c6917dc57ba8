using Longhaul.Engine.Audio;

namespace Longhaul.Engine;

public sealed partial class Runtime
{
    private AudioSystem? audio;

    /// <summary>The audio model: live sources, their state and their events; added to the frame loop on first use.</summary>
    public AudioSystem Audio => audio ??= AddSystem(new AudioSystem(this));
}
