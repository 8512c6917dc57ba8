/*
 * Drives an MP3Manager inside a real Runtime that the tests step by hand, over a temporary folder
 * of generated silent songs. A test writes its files with Song and then calls Start, which stores
 * the preferences, builds the component and runs one frame; music and source are null until then.
 * A song is read outside the frame loop, so a check that a new song has started belongs after
 * Settle. Log text collects in lines, which tests can compare with the messages on the labels.
 */
using Longhaul.Engine;
using Longhaul.Engine.Audio;
using Longhaul.Engine.UI;
using Longhaul.Game.Media;

namespace Longhaul.Game.Tests.Media;

/// <summary>
/// Tests of one xUnit collection do not run in parallel, which matters because the constructor
/// binds the static GamePrefs to this test's own runtime.
/// </summary>
[Collection(GameStatics.Name)]
public sealed class MP3ManagerTests : IDisposable
{
    private readonly DirectoryInfo folder = Directory.CreateTempSubdirectory("longhaul-music-");
    private readonly Runtime runtime = new(new RuntimeOptions { InMemoryPreferences = true, LogToConsole = false });
    private readonly List<string> lines = [];
    private MP3Manager music = null!;
    private AudioSource source = null!;

    public MP3ManagerTests()
    {
        GameStatics.Fresh();
        GamePrefs.Bind(runtime);
        // Subscribed before Start, so messages written during the component's first frame are
        // caught too.
        runtime.Log.Written += (_, text) => lines.Add(text);
    }

    public void Dispose()
    {
        runtime.Dispose();
        folder.Delete(recursive: true);
    }

    // Silent MPEG-1 layer III frames (128 kbit/s, 44.1 kHz): 1152 samples each, 26 ms.
    private string Song(string name, int frames = 40)
    {
        var path = Path.Combine(folder.FullName, name);
        // An unpadded frame takes 144 * 128000 / 44100 = 417.96 bytes, cut to 417. With another
        // size the next header would not lie where a decoder looks for it.
        var frame = new byte[417];
        frame[0] = 0xFF;
        frame[1] = 0xFB;
        frame[2] = 0x90;
        using var file = File.Create(path);
        for (var i = 0; i < frames; i++)
        {
            file.Write(frame);
        }
        return path;
    }

    /// <summary>
    /// Preferences go in before the component exists, so its start-up finds them; a null argument
    /// leaves that preference unset.
    /// </summary>
    private void Start(string? storedFolder = null, string? lastSong = null)
    {
        if (storedFolder is not null)
        {
            runtime.Prefs.SetString("FolderMP3", storedFolder);
        }
        if (lastSong is not null)
        {
            runtime.Prefs.SetString("LastMP3", lastSong);
        }
        var scene = runtime.Scenes.Persistent;
        var holder = scene.Create("Music");
        source = holder.AddComponent<AudioSource>();
        Text Label(string name) => scene.Create(name, holder).AddComponent<Text>();
        music = holder.AddComponent(new MP3Manager
        {
            audioSource = source,
            FileName = Label("FileName"),
            FilePath = Label("FilePath"),
            FileDir = Label("FileDir"),
            message = Label("Message"),
        });
        runtime.RunFrame(1f / 60f);
    }

    // Frames until the song being read has started (reading happens off the main thread).
    private void Settle()
    {
        // Gives up after 400 rounds, at least 0.8 s of sleeping, without failing; the assertions
        // after it then report the problem.
        for (var i = 0; i < 400 && music.IsLoading; i++)
        {
            Thread.Sleep(2);
            runtime.RunFrame(1f / 60f);
        }
        runtime.RunFrame(1f / 60f);
    }

    /// <summary>
    /// Read afresh on each use and in the manager's own order, so tests take the expected order
    /// from here instead of assuming a sorted folder.
    /// </summary>
    private string[] Names => [.. music.songs.Select(s => s.Name)];

    [Fact]
    public void The_list_holds_the_folders_mp3_files_in_any_case_and_nothing_else()
    {
        Song("A.MP3");
        Song("b.mp3");
        Song("c.mp3.txt");
        File.WriteAllText(Path.Combine(folder.FullName, "notes.txt"), "x");
        // A directory with the right ending shows that only files count.
        Directory.CreateDirectory(Path.Combine(folder.FullName, "sub.mp3"));
        Start(folder.FullName);
        Assert.Equal(["A.MP3", "b.mp3"], Names.Order(StringComparer.Ordinal));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Next_and_previous_wrap_through_the_list(bool next)
    {
        Song("one.mp3");
        Song("two.mp3");
        Song("three.mp3");
        Start(folder.FullName);
        var order = Names;
        // Starts at the end the step must wrap over: from 2 forward to 0, or from 0 back to 2.
        music.currentSong_index = next ? 2 : 0;
        if (next)
        {
            music.NextSong();
        }
        else
        {
            music.PreSong();
        }
        Settle();
        var expected = next ? order[0] : order[2];
        Assert.Equal(Path.GetFileNameWithoutExtension(expected), music.FileName!.Value);
        Assert.True(source.IsPlaying);
        Assert.Equal(Path.Combine(folder.FullName, expected), runtime.Prefs.GetString("LastMP3"));
        Assert.Equal(folder.FullName, runtime.Prefs.GetString("FolderMP3"));
    }

    [Theory]
    [InlineData(true, "first")]
    [InlineData(false, "Old Song")]
    public void A_stored_folder_with_songs_shows_its_first_song_and_one_without_keeps_the_last_song(bool withSongs, string shown)
    {
        if (withSongs)
        {
            Song("first.mp3");
        }
        // The last song lies outside the music folder, so its name can only come from the stored
        // path.
        Start(folder.FullName, lastSong: "/elsewhere/Old Song.mp3");
        Assert.Equal(shown, music.FileName!.Value);
        Assert.Equal(!withSongs, lines.Contains("no songs found in dir: " + folder.FullName));
        Assert.Equal(withSongs ? "" : "There are no mp3 songs in this folder.", music.message!.Value);
    }

    [Fact]
    public void A_song_played_to_its_end_is_followed_by_the_next_and_a_paused_song_waits()
    {
        Song("a.mp3", frames: 40);
        Song("b.mp3", frames: 40);
        Start(folder.FullName);
        var order = Names;
        music.Play();
        Settle();
        Assert.Equal(Path.GetFileNameWithoutExtension(order[0]), music.FileName!.Value);
        var length = source.Clip!.Length;
        // 40 frames of 1152 samples give 46080 / 44100, about 1.045 s.
        Assert.Equal(40 * 1152 / 44100f, length, 3);

        music.Pause();
        // Runs past the song's whole length, so a pause that let time go on would already have
        // moved to the next song.
        runtime.RunFor(length + 1);
        Assert.True(source.IsPaused);
        Assert.Equal(Path.GetFileNameWithoutExtension(order[0]), music.FileName.Value);

        music.Play();
        Assert.True(source.IsPlaying);
        // The 0.2 s margin lets the end be noticed, yet is far shorter than the second song, which
        // must still be playing below.
        runtime.RunFor(length + 0.2f);
        Settle();
        Assert.Equal(Path.GetFileNameWithoutExtension(order[1]), music.FileName.Value);
        Assert.True(source.IsPlaying);
    }

    [Fact]
    public void Files_that_are_not_music_are_named_and_skipped_and_a_folder_of_them_stops_after_one_round()
    {
        File.WriteAllText(Path.Combine(folder.FullName, "broken.mp3"), "this is not an mp3 file");
        Start(folder.FullName);
        music.Play();
        Settle();
        Assert.False(source.IsPlaying);
        Assert.Contains("cannot be played", music.message!.Value, StringComparison.Ordinal);

        var good = Song("good.mp3");
        music.LoadSongs();
        // Index and path are both pointed at the broken file, so that playing starts there and has
        // to skip forward.
        music.currentSong_index = Array.IndexOf(Names, "broken.mp3");
        music.setSongPath_Change(Path.Combine(folder.FullName, "broken.mp3"));
        music.Play();
        Settle();
        // Skipping means a second read; the first Settle may return between the two.
        Settle();
        Assert.True(source.IsPlaying);
        Assert.Equal(good, source.Clip!.FilePath);
    }

    [Fact]
    public void A_missing_folder_says_so_and_next_only_stops()
    {
        Start(Path.Combine(folder.FullName, "gone"));
        Assert.Empty(music.songs);
        Assert.StartsWith("There is no folder at", music.message!.Value, StringComparison.Ordinal);
        // With an empty list there is no index to wrap to, so both steps must return without
        // throwing.
        music.NextSong();
        music.PreSong();
        Settle();
        Assert.False(source.IsPlaying);
    }
}
