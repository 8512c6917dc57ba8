using System.Text;

namespace Longhaul.Engine.Storage;

/// <summary>A named set of file extensions a browser can show (".mp3", ".png"; compared without regard to case).</summary>
public sealed record FileFilter(string Name, IReadOnlyList<string> Extensions)
{
    /// <summary>Whether a file name ends in one of the extensions (an empty list takes every file).</summary>
    public bool Matches(string fileName)
    {
        if (Extensions.Count == 0)
        {
            return true;
        }
        foreach (var extension in Extensions)
        {
            if (fileName.EndsWith(extension, StringComparison.OrdinalIgnoreCase))
            {
                return true;
            }
        }
        return false;
    }
}

/// <summary>A shortcut to a folder shown beside the listing ("Music", "Pictures").</summary>
public sealed record QuickLink(string Name, string Path);

/// <summary>One line of a folder listing.</summary>
public readonly record struct FileEntry(string Name, string FullPath, bool IsFolder, long Size);

/// <summary>
/// The model behind the game's own file dialog: a current folder, its sub-folders and the files that pass the chosen
/// filter, quick links, and going up or into folders. Nothing here opens a file; callers get full paths and decide.
/// A folder that is missing or cannot be read leaves the last good listing in place and says why in
/// <see cref="Problem"/>, so a dialog never ends up empty and confused.
/// </summary>
public sealed class FileBrowser
{
    /// <summary>The name of the filter that shows every file, always offered first.</summary>
    public const string AllFilesName = "All files";

    private readonly List<FileEntry> entries = new();
    private readonly HashSet<string> excluded = new(StringComparer.OrdinalIgnoreCase);

    /// <summary>A browser that shows every file until filters are added.</summary>
    public FileBrowser()
    {
        Filters.Add(new FileFilter(AllFilesName, []));
    }

    /// <summary>The filters offered, "All files" first; <see cref="FilterIndex"/> picks one.</summary>
    public List<FileFilter> Filters { get; } = new();

    /// <summary>The filter in use (an index into <see cref="Filters"/>, kept in range).</summary>
    public int FilterIndex { get; private set; }

    /// <summary>The filter in use.</summary>
    public FileFilter Filter => Filters[Math.Clamp(FilterIndex, 0, Filters.Count - 1)];

    /// <summary>Shortcuts to folders; links to folders that do not exist are still listed (they say so when opened).</summary>
    public List<QuickLink> QuickLinks { get; } = new();

    /// <summary>Whether files and folders whose names start with a dot are listed.</summary>
    public bool ShowHidden { get; set; }

    /// <summary>The most entries one listing holds; a folder with more is cut there and says so.</summary>
    public int MaxEntries { get; set; } = 5000;

    /// <summary>The folder listed now (full path), or empty before the first <see cref="Open"/>.</summary>
    public string CurrentFolder { get; private set; } = "";

    /// <summary>Sub-folders first, then files passing the filter, each group sorted by name.</summary>
    public IReadOnlyList<FileEntry> Entries => entries;

    /// <summary>Why the last request could not be done, or null when it was.</summary>
    public string? Problem { get; private set; }

    /// <summary>Whether the last listing was cut at <see cref="MaxEntries"/>.</summary>
    public bool Truncated { get; private set; }

    /// <summary>Adds a filter offered after "All files".</summary>
    public FileFilter AddFilter(string name, params string[] extensions)
    {
        var filter = new FileFilter(name, extensions.Select(NormaliseExtension).ToArray());
        Filters.Add(filter);
        return filter;
    }

    /// <summary>Extensions never listed, whatever the filter (".tmp", ".exe").</summary>
    public void Exclude(params string[] extensions)
    {
        foreach (var extension in extensions)
        {
            excluded.Add(NormaliseExtension(extension));
        }
    }

    /// <summary>Picks the first filter that holds an extension as the one in use (the dialog's default).</summary>
    public bool SelectFilterFor(string extension)
    {
        var wanted = NormaliseExtension(extension);
        for (var i = 0; i < Filters.Count; i++)
        {
            if (Filters[i].Extensions.Contains(wanted, StringComparer.OrdinalIgnoreCase))
            {
                SelectFilter(i);
                return true;
            }
        }
        return false;
    }

    /// <summary>Uses another filter and lists the current folder again.</summary>
    public void SelectFilter(int index)
    {
        FilterIndex = Math.Clamp(index, 0, Filters.Count - 1);
        if (CurrentFolder.Length > 0)
        {
            Open(CurrentFolder);
        }
    }

    /// <summary>
    /// Lists a folder. A path with a leading "~" starts in the user's home folder; a relative path is taken from the
    /// current folder. False, with <see cref="Problem"/> set and the previous listing kept, when it cannot be listed.
    /// </summary>
    public bool Open(string folder)
    {
        var path = Resolve(folder);
        if (path is null)
        {
            Problem = "Type the path of a folder.";
            return false;
        }
        if (File.Exists(path))
        {
            Problem = $"This is a file, not a folder: {path}";
            return false;
        }
        if (!Directory.Exists(path))
        {
            Problem = $"This folder does not exist: {path}";
            return false;
        }

        var folders = new List<FileEntry>();
        var files = new List<FileEntry>();
        var truncated = false;
        try
        {
            var info = new DirectoryInfo(path);
            var options = new EnumerationOptions
            {
                IgnoreInaccessible = true,
                AttributesToSkip = ShowHidden ? 0 : FileAttributes.Hidden | FileAttributes.System,
                RecurseSubdirectories = false,
            };
            foreach (var item in info.EnumerateFileSystemInfos("*", options))
            {
                if (folders.Count + files.Count >= MaxEntries)
                {
                    truncated = true;
                    break;
                }
                if (!ShowHidden && item.Name.StartsWith('.'))
                {
                    continue;
                }
                if (item is DirectoryInfo)
                {
                    folders.Add(new FileEntry(item.Name, item.FullName, true, 0));
                }
                else if (item is FileInfo file && Filter.Matches(file.Name) && !excluded.Contains(file.Extension))
                {
                    files.Add(new FileEntry(file.Name, file.FullName, false, SafeLength(file)));
                }
            }
        }
        catch (Exception e) when (e is UnauthorizedAccessException or IOException or System.Security.SecurityException)
        {
            Problem = $"This folder cannot be read: {path} ({e.Message})";
            return false;
        }

        folders.Sort(ByName);
        files.Sort(ByName);
        entries.Clear();
        entries.AddRange(folders);
        entries.AddRange(files);
        CurrentFolder = path;
        Truncated = truncated;
        Problem = truncated ? $"Only the first {MaxEntries} entries of this folder are shown." : null;
        return true;
    }

    /// <summary>Lists the folder above the current one; false at the top of the file system.</summary>
    public bool Up()
    {
        if (CurrentFolder.Length == 0 || Directory.GetParent(CurrentFolder) is not { } parent)
        {
            return false;
        }
        return Open(parent.FullName);
    }

    /// <summary>Lists the current folder again (files may have come or gone).</summary>
    public bool Refresh() => CurrentFolder.Length > 0 && Open(CurrentFolder);

    /// <summary>Opens the first folder of a list that can be listed (for example a remembered folder, then Music, then home).</summary>
    public bool OpenFirst(params string?[] folders)
    {
        foreach (var folder in folders)
        {
            if (!string.IsNullOrWhiteSpace(folder) && Open(folder))
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>The files of the current listing (folders left out), in listing order.</summary>
    public IEnumerable<FileEntry> Files => entries.Where(e => !e.IsFolder);

    private string? Resolve(string folder)
    {
        var text = folder.Trim();
        if (text.Length == 0)
        {
            return null;
        }
        if (text == "~" || text.StartsWith("~/", StringComparison.Ordinal) || text.StartsWith("~\\", StringComparison.Ordinal))
        {
            text = Path.Combine(KnownFolders.Home, text.Length > 2 ? text[2..] : "");
        }
        try
        {
            var full = Path.IsPathRooted(text) || CurrentFolder.Length == 0 ? Path.GetFullPath(text) : Path.GetFullPath(text, CurrentFolder);
            return Path.TrimEndingDirectorySeparator(full) is { Length: > 0 } trimmed ? trimmed : full;
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return null;
        }
    }

    private static long SafeLength(FileInfo file)
    {
        try
        {
            return file.Length;
        }
        catch (IOException)
        {
            return 0;
        }
    }

    private static int ByName(FileEntry a, FileEntry b) => NaturalCompare(a.Name, b.Name);

    /// <summary>Compares names as people sort them: case aside, and runs of digits by their value ("Track 2" before "Track 10").</summary>
    public static int NaturalCompare(string a, string b)
    {
        int i = 0, j = 0;
        while (i < a.Length && j < b.Length)
        {
            if (char.IsAsciiDigit(a[i]) && char.IsAsciiDigit(b[j]))
            {
                var si = i;
                var sj = j;
                while (i < a.Length && char.IsAsciiDigit(a[i]))
                {
                    i++;
                }
                while (j < b.Length && char.IsAsciiDigit(b[j]))
                {
                    j++;
                }
                var da = a.AsSpan(si, i - si).TrimStart('0');
                var db = b.AsSpan(sj, j - sj).TrimStart('0');
                var byValue = da.Length != db.Length ? da.Length.CompareTo(db.Length) : da.SequenceCompareTo(db);
                if (byValue != 0)
                {
                    return byValue;
                }
                continue;
            }
            var byChar = char.ToUpperInvariant(a[i]).CompareTo(char.ToUpperInvariant(b[j]));
            if (byChar != 0)
            {
                return byChar;
            }
            i++;
            j++;
        }
        var byLength = (a.Length - i).CompareTo(b.Length - j);
        return byLength != 0 ? byLength : string.CompareOrdinal(a, b);
    }

    private static string NormaliseExtension(string extension)
    {
        var e = extension.Trim();
        return e.StartsWith('.') ? e : "." + e;
    }
}

/// <summary>The user's own folders on this machine (home, music, pictures), found the way the desktop names them.</summary>
public static class KnownFolders
{
    /// <summary>The user's home folder.</summary>
    public static string Home => Environment.GetFolderPath(Environment.SpecialFolder.UserProfile, Environment.SpecialFolderOption.DoNotVerify) is { Length: > 0 } home
        ? home
        : Path.GetFullPath(".");

    /// <summary>The user's music folder (it may not exist).</summary>
    public static string Music => UserFolder("XDG_MUSIC_DIR", Environment.SpecialFolder.MyMusic, "Music");

    /// <summary>The user's pictures folder (it may not exist).</summary>
    public static string Pictures => UserFolder("XDG_PICTURES_DIR", Environment.SpecialFolder.MyPictures, "Pictures");

    /// <summary>The user's videos folder (it may not exist).</summary>
    public static string Videos => UserFolder("XDG_VIDEOS_DIR", Environment.SpecialFolder.MyVideos, "Videos");

    private static string UserFolder(string xdgName, Environment.SpecialFolder special, string fallback)
    {
        if (!OperatingSystem.IsWindows() && !OperatingSystem.IsMacOS() && FromUserDirs(xdgName) is { } named)
        {
            return named;
        }
        var path = Environment.GetFolderPath(special, Environment.SpecialFolderOption.DoNotVerify);
        return string.IsNullOrEmpty(path) ? Path.Combine(Home, fallback) : path;
    }

    // The desktop's own naming of the user folders: lines such as XDG_MUSIC_DIR="$HOME/Musik" in ~/.config/user-dirs.dirs.
    private static string? FromUserDirs(string name)
    {
        try
        {
            var config = Environment.GetEnvironmentVariable("XDG_CONFIG_HOME") is { Length: > 0 } c ? c : Path.Combine(Home, ".config");
            var file = Path.Combine(config, "user-dirs.dirs");
            if (!File.Exists(file))
            {
                return null;
            }
            foreach (var line in File.ReadLines(file, Encoding.UTF8))
            {
                if (ParseUserDir(line, name, Home) is { } path)
                {
                    return path;
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
        return null;
    }

    /// <summary>The folder one line of user-dirs.dirs names for a key, or null when the line is about another key.</summary>
    public static string? ParseUserDir(string line, string name, string home)
    {
        var text = line.Trim();
        if (!text.StartsWith(name + "=", StringComparison.Ordinal))
        {
            return null;
        }
        var value = text[(name.Length + 1)..].Trim().Trim('"');
        value = value.Replace("$HOME", home, StringComparison.Ordinal);
        return value.Length > 0 && Path.IsPathRooted(value) ? value : null;
    }
}
