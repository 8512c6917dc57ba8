namespace Longhaul.Engine;

public sealed partial class Runtime
{
    /// <summary>True once something has asked the host to stop; the host ends after its next frame.</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>Asks the host to stop after its next frame (which a screenshot, if one is asked for, shows).</summary>
    public void RequestQuit() => QuitRequested = true;
}
