/*
 * Checks how FileBrowser lists a folder and how KnownFolders reads a line that names a user
 * folder. The constructor fills a temporary folder with names chosen to hit the filter, exclusion,
 * hidden and sorting rules, and Dispose deletes it after each test. Tests take a browser from
 * Music, open that folder and compare Entries, Files and Problem with what the sample names should
 * give.
 */
using Longhaul.Engine.Storage;

namespace Longhaul.Engine.Tests.Storage;

public sealed class FileBrowserTests : IDisposable
{
    private readonly DirectoryInfo root = Directory.CreateTempSubdirectory("longhaul-browser-");

    public FileBrowserTests()
    {
        Directory.CreateDirectory(Path.Combine(root.FullName, "Albums"));
        Directory.CreateDirectory(Path.Combine(root.FullName, "albums old"));
        Directory.CreateDirectory(Path.Combine(root.FullName, ".cache"));
        // Mixed case, numbers of different length, a double extension and a leading dot each reach
        // a different rule; "song.mp3.tmp" must be judged by its last extension, not by the ".mp3"
        // inside it.
        foreach (var name in new[] { "Track 10.mp3", "track 2.MP3", "Track 1.mp3", "cover.png", "notes.txt", "setup.exe", "song.mp3.tmp", ".hidden.mp3" })
        {
            File.WriteAllText(Path.Combine(root.FullName, name), name);
        }
    }

    public void Dispose() => root.Delete(true);

    private FileBrowser Music()
    {
        var browser = new FileBrowser();
        browser.AddFilter("Music", ".mp3");
        browser.Exclude(".lnk", ".tmp", ".zip", ".rar", ".exe");
        return browser;
    }

    [Fact]
    public void ListsFoldersFirstThenFilteredFilesInNaturalOrder()
    {
        var browser = Music();
        // The extension is given here without its dot, although AddFilter got it with one; both
        // forms must find the same filter.
        Assert.True(browser.SelectFilterFor("mp3"));
        Assert.True(browser.Open(root.FullName));

        Assert.Null(browser.Problem);
        // Numbers compare by value and case is ignored, so 1, 2, 10 come out in that order
        // although "track 2.MP3" is in another case. Plain ordinal order would put "Track 10.mp3"
        // before it.
        Assert.Equal(["Albums", "albums old", "Track 1.mp3", "track 2.MP3", "Track 10.mp3"], browser.Entries.Select(e => e.Name));
        Assert.All(browser.Entries.Take(2), e => Assert.True(e.IsFolder));
        Assert.Equal(Path.Combine(root.FullName, "Track 1.mp3"), browser.Files.First().FullPath);
    }

    [Fact]
    public void AllFilesStillLeavesOutExcludedAndHiddenNames()
    {
        var browser = Music();
        // Adding a filter does not select it: until one is chosen, the browser shows all files,
        // less the excluded and hidden ones.
        Assert.Equal(FileBrowser.AllFilesName, browser.Filter.Name);
        browser.Open(root.FullName);
        var files = browser.Files.Select(e => e.Name).ToArray();

        Assert.Contains("notes.txt", files);
        Assert.Contains("cover.png", files);
        Assert.DoesNotContain("setup.exe", files);
        Assert.DoesNotContain("song.mp3.tmp", files);
        Assert.DoesNotContain(".hidden.mp3", files);
        Assert.DoesNotContain(browser.Entries, e => e.Name == ".cache");

        browser.ShowHidden = true;
        // The listing has to be read again for the changed flag to show in Entries.
        browser.Refresh();
        Assert.Contains(browser.Entries, e => e.Name == ".hidden.mp3");
    }

    [Fact]
    public void AFolderThatCannotBeListedKeepsTheLastListingAndSaysWhy()
    {
        var browser = Music();
        browser.Open(root.FullName);
        var before = browser.Entries.ToArray();

        Assert.False(browser.Open(Path.Combine(root.FullName, "nowhere")));
        Assert.StartsWith("This folder does not exist: ", browser.Problem);
        Assert.False(browser.Open(Path.Combine(root.FullName, "notes.txt")));
        Assert.StartsWith("This is a file, not a folder: ", browser.Problem);
        Assert.False(browser.Open("   "));

        // After three failed opens, both the folder and its entries are still those of the last
        // success, so the user is not left with an empty view.
        Assert.Equal(root.FullName, browser.CurrentFolder);
        Assert.Equal(before, browser.Entries);
    }

    [Fact]
    public void RelativePathsUpAndOpenFirst()
    {
        var browser = Music();
        // Null, empty and missing candidates are skipped until one opens, which leaves the root as
        // the current folder for the relative path that follows.
        Assert.True(browser.OpenFirst(null, "", Path.Combine(root.FullName, "missing"), root.FullName));
        Assert.True(browser.Open("Albums"));
        Assert.Equal(Path.Combine(root.FullName, "Albums"), browser.CurrentFolder);
        Assert.Empty(browser.Entries);
        Assert.True(browser.Up());
        Assert.Equal(root.FullName, browser.CurrentFolder);
    }

    [Fact]
    public void ABigFolderIsCutAndSaysSo()
    {
        var browser = Music();
        browser.MaxEntries = 3;
        browser.Open(root.FullName);
        // Seven entries would be visible here, two folders and five files, so a limit of 3 cuts
        // the list. Problem carries the notice even though the listing itself worked.
        Assert.True(browser.Truncated);
        Assert.Equal(3, browser.Entries.Count);
        Assert.Equal("Only the first 3 entries of this folder are shown.", browser.Problem);
    }

    /// <summary>
    /// Leading spaces are accepted and $HOME becomes the given home folder. Another key, a
    /// commented line or a path that is not absolute gives null.
    /// </summary>
    [Theory]
    [InlineData("XDG_MUSIC_DIR=\"$HOME/Musik\"", "XDG_MUSIC_DIR", "/home/ana/Musik")]
    [InlineData("  XDG_PICTURES_DIR=\"/data/pics\"", "XDG_PICTURES_DIR", "/data/pics")]
    [InlineData("XDG_MUSIC_DIR=\"$HOME/Musik\"", "XDG_PICTURES_DIR", null)]
    [InlineData("# XDG_MUSIC_DIR=\"$HOME/x\"", "XDG_MUSIC_DIR", null)]
    [InlineData("XDG_MUSIC_DIR=\"relative\"", "XDG_MUSIC_DIR", null)]
    public void UserFolderLines(string line, string key, string? expected) =>
        Assert.Equal(expected, KnownFolders.ParseUserDir(line, key, "/home/ana"));

    /// <summary>
    /// Digit runs compare as numbers, so "010" is 10 and comes after 9 despite its leading zero.
    /// When one text is the start of the other, the shorter comes first.
    /// </summary>
    [Theory]
    [InlineData("a", "B", -1)]
    [InlineData("Track 9", "Track 10", -1)]
    [InlineData("Track 010", "Track 9", 1)]
    [InlineData("x2y", "x2y", 0)]
    [InlineData("ab", "abc", -1)]
    public void NaturalOrder(string a, string b, int sign) => Assert.Equal(sign, Math.Sign(FileBrowser.NaturalCompare(a, b)));
}
