using Longhaul.Engine.Storage;

namespace Longhaul.Engine;

public sealed partial class Runtime
{
    private PreferenceStore? prefs;

    /// <summary>The preference store of the options (file, default file or memory); opened on first use and flushed at each frame's end.</summary>
    public PreferenceStore Prefs => prefs ??= AddSystem(PreferenceStore.Open(Options, Log));

    /// <summary>Writes unsaved preferences now (hosts call this when the process is about to exit).</summary>
    public void FlushPreferences() => prefs?.Flush();
}
