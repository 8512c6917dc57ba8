using Longhaul.Content;
using Longhaul.Desktop.Ui;
using Longhaul.Engine;
using Longhaul.Engine.Render;
using Longhaul.Engine.Services;
using Longhaul.Engine.Storage;

namespace Longhaul;

/// <summary>
/// The outside services of this desktop build, all local: the game's own advertisement cards, usage events in a file
/// beside the preferences (kept only once the player consents), links opened in the system's browser, and picture files
/// decoded for the player's own liveries.
/// </summary>
public static class PlatformServices
{
    /// <summary>Registers the services of a run in <see cref="Runtime.Services"/>.</summary>
    public static void Register(Runtime runtime, HostOptions options)
    {
        runtime.Services.Set(new Advertising(runtime, new HouseAds(runtime, HouseAdverts.Cards())));
        var prefsFile = options.PrefsPath is { } given ? Path.GetFullPath(given) : PreferenceStore.DefaultPath;
        var dataFolder = Path.GetDirectoryName(prefsFile) ?? Environment.CurrentDirectory;
        runtime.Services.Set(new Analytics(Analytics.DefaultPath(dataFolder), runtime.Log));
        var links = new Links(runtime.Log);
        runtime.Services.Set(links);
        runtime.Services.Set(new Clipboard());
        LinkPanel.For(runtime, links);
        runtime.Services.Set<IPictureDecoder>(new PictureDecoder());
    }
}
