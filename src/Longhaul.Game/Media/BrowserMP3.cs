using Longhaul.Engine;
using Longhaul.Engine.Storage;
using Longhaul.Engine.UI;

namespace Longhaul.Game.Media;

/// <summary>Sets the file dialog up for music: a "Music" filter for mp3 files, chosen at first, and the Music folder as a quick link.</summary>
public sealed class BrowserMP3 : Component
{
    /// <summary>The dialog to set up (scene).</summary>
    public FileDialog? dialog;

    protected override void OnStart()
    {
        if (dialog is not null)
        {
            BrowserSetup.Configure(dialog.Browser, "Music", [".mp3"], ".mp3", new QuickLink("Music", KnownFolders.Music));
        }
    }
}

/// <summary>Sets the file dialog up for video files, with the Videos folder as a quick link.</summary>
public sealed class BrowserVideo : Component
{
    /// <summary>The dialog to set up (scene).</summary>
    public FileDialog? dialog;

    protected override void OnStart()
    {
        if (dialog is not null)
        {
            BrowserSetup.Configure(dialog.Browser, "Video", [".avi", ".mp4", ".mpg", ".mpeg", ".wmv"], null,
                new QuickLink("Movies", KnownFolders.Videos));
        }
    }
}

internal static class BrowserSetup
{
    /// <summary>The files never listed: shortcuts, temporary files, archives and programs.</summary>
    public static readonly string[] Excluded = [".lnk", ".tmp", ".zip", ".rar", ".exe"];

    public static void Configure(FileBrowser browser, string filterName, string[] extensions, string? defaultFilter, QuickLink link)
    {
        browser.AddFilter(filterName, extensions);
        if (defaultFilter is not null)
        {
            browser.SelectFilterFor(defaultFilter);
        }
        browser.Exclude(Excluded);
        browser.QuickLinks.Add(link);
    }
}
