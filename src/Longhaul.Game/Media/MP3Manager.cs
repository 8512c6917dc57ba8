using Longhaul.Engine;
using Longhaul.Engine.Audio;
using Longhaul.Engine.UI;

namespace Longhaul.Game.Media;

/// <summary>
/// The player's own music: plays the ".mp3" files of one folder one after another, with play, pause, stop, next and
/// previous, and remembers the folder and the last song. A file is read off the main thread; one that is not an
/// mp3 (or cannot be read) is named in the panel and the next song plays. Each song plays once to its end, and a
/// paused song waits: the next one starts only when the one playing has finished.
/// </summary>
public sealed class MP3Manager : Component
{
    /// <summary>Plays the songs.</summary>
    public AudioSource? audioSource;

    /// <summary>The current song's file name without folder and extension.</summary>
    public Text? FileName;

    /// <summary>The current song's full path.</summary>
    public Text? FilePath;

    /// <summary>The music folder's path.</summary>
    public Text? FileDir;

    /// <summary>What went wrong last (a folder that cannot be read, a file that is not music); empty when all is well.</summary>
    public Text? message;

    /// <summary>The path that <see cref="Play"/> plays.</summary>
    public string targetFile = "";

    /// <summary>The song list: the folder's mp3 files in the order the folder lists them.</summary>
    public List<FileInfo> songs = new();

    /// <summary>Index of the current song in <see cref="songs"/>.</summary>
    public int currentSong_index;

    /// <summary>The extension of the files listed, compared in lower case.</summary>
    public const string Extension = ".mp3";

    // The song being read, its path, and whether a started song is playing or paused (not stopped).
    private Task<AudioClip?>? reading;
    private string readingPath = "";
    private bool songOn;
    private int unplayableInARow;

    /// <summary>Whether a file is being read before it plays.</summary>
    public bool IsLoading => reading is not null;

    protected override void OnStart()
    {
        var prefs = Runtime.Prefs;
        if (!string.IsNullOrEmpty(FilePath?.Value))
        {
            targetFile = FilePath.Value;
        }
        if (prefs.HasKey(PrefKeys.FolderMP3))
        {
            SetText(FileDir, prefs.GetString(PrefKeys.FolderMP3));
        }
        if (prefs.HasKey(PrefKeys.LastMP3))
        {
            var last = prefs.GetString(PrefKeys.LastMP3);
            SetText(FilePath, last);
            SetText(FileName, Path.GetFileNameWithoutExtension(last));
        }
        if (!string.IsNullOrEmpty(FileDir?.Value))
        {
            LoadSongs();
            return;
        }
        if (songs.Count > 0)
        {
            setSongPath_Change(getCurrentSong().FullName);
        }
    }

    /// <summary>Lists the folder and shows its first song (the texts stay as they were when it has none).</summary>
    public void LoadSongs()
    {
        LoadSongList(getTargetDir());
        if (songs.Count > 0)
        {
            currentSong_index = Math.Clamp(currentSong_index, 0, songs.Count - 1);
            setSongPath_Change(getCurrentSong().FullName);
        }
    }

    /// <summary>The folder <see cref="FileDir"/> names, or null when there is none there.</summary>
    public DirectoryInfo? getTargetDir()
    {
        var path = FileDir?.Value ?? "";
        if (path.Length == 0)
        {
            return null;
        }
        if (Directory.Exists(path))
        {
            return new DirectoryInfo(path);
        }
        // A folder written as a file address.
        if (Uri.TryCreate(path, UriKind.Absolute, out var uri) && uri.IsFile && Directory.Exists(uri.LocalPath))
        {
            return new DirectoryInfo(uri.LocalPath);
        }
        return null;
    }

    /// <summary>Fills the song list from a folder; a folder that is missing or cannot be read gives an empty list and says so.</summary>
    public void LoadSongList(DirectoryInfo? dirIN)
    {
        songs.Clear();
        if (dirIN is null)
        {
            Say(string.IsNullOrEmpty(FileDir?.Value) ? "Choose a music folder." : $"There is no folder at {FileDir!.Value}.");
            return;
        }
        try
        {
            foreach (var file in dirIN.EnumerateFiles())
            {
                if (string.Equals(file.Extension.ToLowerInvariant(), Extension, StringComparison.Ordinal))
                {
                    songs.Add(file);
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Security.SecurityException)
        {
            Say($"The folder cannot be read: {e.Message}");
            return;
        }
        if (songs.Count == 0)
        {
            Runtime.Log.Info("no songs found in dir: " + dirIN.FullName);
            Say("There are no mp3 songs in this folder.");
        }
        else
        {
            Say("");
        }
    }

    /// <summary>The current song.</summary>
    public FileInfo getCurrentSong() => songs[currentSong_index];

    /// <summary>Shows a song as the current one.</summary>
    public void setSongPath_Change(string PathIN)
    {
        SetText(FilePath, PathIN);
        SetText(FileName, Path.GetFileNameWithoutExtension(PathIN));
    }

    /// <summary>Plays the current song; a paused song carries on where it was.</summary>
    public void Play()
    {
        if (audioSource is { IsPaused: true } && songOn && FilePath?.Value is { } shown && shown == targetFile)
        {
            audioSource.UnPause();
            SndPlayer.playClick();
            return;
        }
        if (!string.IsNullOrEmpty(FilePath?.Value) && FilePath.Value != targetFile)
        {
            targetFile = FilePath.Value;
            SetText(FileName, Path.GetFileNameWithoutExtension(targetFile));
        }
        PlayMP3(targetFile);
        Runtime.Prefs.SetString(PrefKeys.FolderMP3, FileDir?.Value ?? "");
        SndPlayer.playClick();
    }

    /// <summary>Starts reading a song off the main thread; it plays as soon as it has been read.</summary>
    public void PlayMP3(string url)
    {
        if (string.IsNullOrEmpty(url))
        {
            Say("Choose a music folder with mp3 songs.");
            return;
        }
        audioSource?.Stop();
        songOn = false;
        readingPath = url;
        reading = Task.Run(() => AudioClip.FromFile(url));
    }

    /// <summary>Stops the music.</summary>
    public void Stop()
    {
        audioSource?.Stop();
        reading = null;
        songOn = false;
    }

    /// <summary>Pauses the music; <see cref="Play"/> carries on.</summary>
    public void Pause()
    {
        audioSource?.Pause();
        SndPlayer.playClick();
    }

    /// <summary>The next song (after the last, the first).</summary>
    public void NextSong() => Step(getNextSong);

    /// <summary>The previous song (before the first, the last).</summary>
    public void PreSong() => Step(getPreSong);

    private void Step(Func<FileInfo?> pick)
    {
        Stop();
        if (pick() is not { } song)
        {
            return;
        }
        setSongPath_Change(song.FullName);
        targetFile = song.FullName;
        PlayMP3(song.FullName);
        SndPlayer.playClick();
    }

    /// <summary>Moves to the next song, wrapping; an empty list is read again first. Null when there is still none.</summary>
    public FileInfo? getNextSong()
    {
        if (songs.Count > 0)
        {
            currentSong_index++;
        }
        else
        {
            LoadSongs();
            currentSong_index = 0;
        }
        if (currentSong_index >= songs.Count)
        {
            currentSong_index = 0;
        }
        return songs.Count > 0 ? songs[currentSong_index] : null;
    }

    /// <summary>Moves to the previous song, wrapping; an empty list is read again first. Null when there is still none.</summary>
    public FileInfo? getPreSong()
    {
        if (songs.Count > 0)
        {
            currentSong_index--;
            if (currentSong_index < 0)
            {
                currentSong_index = songs.Count - 1;
            }
        }
        else
        {
            LoadSongs();
            currentSong_index = 0;
        }
        return songs.Count > 0 ? songs[currentSong_index] : null;
    }

    /// <summary>Uses another folder: stores it, lists it and shows its first song.</summary>
    public void ChooseFolder(string folder)
    {
        Stop();
        SetText(FileDir, folder);
        currentSong_index = 0;
        Runtime.Prefs.SetString(PrefKeys.FolderMP3, folder);
        LoadSongs();
        if (songs.Count > 0)
        {
            targetFile = getCurrentSong().FullName;
        }
    }

    protected override void OnUpdate()
    {
        if (reading is { IsCompleted: true } done)
        {
            reading = null;
            Started(done.IsCompletedSuccessfully ? done.Result : null);
        }
        else if (songOn && audioSource is { IsPlaying: false, IsPaused: false })
        {
            // The song has played to its end.
            songOn = false;
            NextSong();
        }
    }

    private void Started(AudioClip? clip)
    {
        if (clip is null || audioSource is null)
        {
            Say($"{Path.GetFileName(readingPath)} cannot be played: it is missing or not an mp3 file.");
            Runtime.Log.Warning($"Song '{readingPath}' cannot be played: it is missing or not an mp3 file.");
            unplayableInARow++;
            // On to the next song, unless a whole round of the list failed.
            if (unplayableInARow < Math.Max(1, songs.Count))
            {
                NextSong();
            }
            else
            {
                unplayableInARow = 0;
            }
            return;
        }
        unplayableInARow = 0;
        audioSource.Spatial = false;
        audioSource.Loop = false;
        audioSource.Clip = clip;
        audioSource.Play();
        songOn = true;
        Say("");
        Runtime.Prefs.SetString(PrefKeys.FolderMP3, FileDir?.Value ?? "");
        Runtime.Prefs.SetString(PrefKeys.LastMP3, FilePath?.Value ?? readingPath);
    }

    private void Say(string text) => SetText(message, text);

    private static void SetText(Text? label, string value)
    {
        if (label is not null)
        {
            label.Value = value;
        }
    }
}
