/*
 * Exercises PreferenceStore, a typed key and value store kept in a JSON file, against real files
 * in a temporary folder made anew for each test. A typical test opens a store, changes it, lets
 * disposal, Flush or the end of a frame save it, then opens the file again to see what arrived.
 * The shared log feeds the lines list, which shows that a problem is warned of once and that
 * normal work stays silent. Order matters on one path: while a store holds the file, a later one
 * is read-only, so stores are disposed before a writable one is opened.
 */
using System.Text;
using System.Text.Json;
using Longhaul.Engine.Storage;

namespace Longhaul.Engine.Tests.Storage;

public sealed class PreferenceStoreTests : IDisposable
{
    private readonly DirectoryInfo dir = Directory.CreateTempSubdirectory("longhaul-prefs-");
    /// <summary>
    /// The test framework builds a new instance of the class for each test, so this starts empty
    /// and a count of its lines covers the current test alone.
    /// </summary>
    private readonly List<(LogLevel Level, string Text)> lines = new();
    private readonly Log log = new() { ToConsole = false };

    public PreferenceStoreTests() => log.Written += (level, text) => lines.Add((level, text));

    private string PrefsPath => Path.Combine(dir.FullName, "prefs.json");

    public void Dispose()
    {
        log.Dispose();
        dir.Delete(recursive: true);
    }

    private PreferenceStore Open() => PreferenceStore.Open(PrefsPath, log);

    /// <summary>
    /// Finds the copies that a store keeps of files it could not load in full; an empty result
    /// means that nothing was judged damaged.
    /// </summary>
    private string[] Aside() => Directory.GetFiles(dir.FullName, "prefs.json.corrupt-*");

    [Fact]
    public void All_three_kinds_survive_a_round_trip_and_keep_their_kind()
    {
        // There is no Flush in this block: leaving it disposes the store, and disposal has to save
        // what is pending as well as release the file for the next Open.
        using (var store = Open())
        {
            store.SetInt("Currency", 4000);
            store.SetInt("Min", int.MinValue);
            store.SetFloat("Three", 3f);
            store.SetInt("ThreeInt", 3);
            store.SetFloat("CamberFL2", -2.7182817f);
            store.SetFloat("Tiny", float.Epsilon);
            // JSON has no number for NaN, so the file must carry it in some other form and still
            // give it back as a float.
            store.SetFloat("Odd", float.NaN);
            store.SetString("Origin", "Satu");
            store.SetString("Path", "C:\\Pictures\\\"mine\"\n ünïcode ☀.png");
            store.SetString("Empty", "");
        }
        var text = File.ReadAllText(PrefsPath);
        Assert.Contains("\"Currency\"", text, StringComparison.Ordinal);
        Assert.Contains('\n', text); // written for people to read

        using var again = Open();
        Assert.Equal(4000, again.GetInt("Currency"));
        Assert.Equal(int.MinValue, again.GetInt("Min"));
        // As bare JSON numbers 3f and 3 could not be told apart after loading, so the kind has to
        // be saved with the value.
        Assert.Equal(PreferenceKind.Float, again.KindOf("Three"));
        Assert.Equal(PreferenceKind.Int, again.KindOf("ThreeInt"));
        Assert.Equal(3f, again.GetFloat("Three"));
        Assert.Equal(0, again.GetInt("Three"));      // a float is not an int
        Assert.Equal(0f, again.GetFloat("ThreeInt")); // and an int is not a float
        Assert.Equal(-2.7182817f, again.GetFloat("CamberFL2"));
        Assert.Equal(float.Epsilon, again.GetFloat("Tiny"));
        Assert.True(float.IsNaN(again.GetFloat("Odd")));
        Assert.Equal("Satu", again.GetString("Origin"));
        Assert.Equal("C:\\Pictures\\\"mine\"\n ünïcode ☀.png", again.GetString("Path"));
        Assert.True(again.HasKey("Empty"));
        Assert.Equal(PreferenceKind.String, again.KindOf("Empty"));
        Assert.Empty(lines);
    }

    [Fact]
    public void Absent_keys_read_as_defaults_and_fallbacks()
    {
        var store = PreferenceStore.InMemory();
        Assert.Equal(0, store.GetInt("Nope"));
        Assert.Equal(0f, store.GetFloat("Nope"));
        Assert.Equal("", store.GetString("Nope"));
        Assert.Equal(-5, store.GetInt("Nope", -5));
        store.SetInt("Here", 0);
        // The fallback stands in for a missing key, not for a zero: a stored 0 is returned
        // although -5 was offered.
        Assert.Equal(0, store.GetInt("Here", -5));
        store.SetString("Word", "x");
        Assert.Equal(-5, store.GetInt("Word", -5)); // a key of another kind is no integer
        Assert.False(store.HasKey("Nope"));
        Assert.True(store.HasKey("Word"));
    }

    [Fact]
    public void Keys_are_case_sensitive_and_a_set_replaces_any_kind()
    {
        var store = PreferenceStore.InMemory();
        store.SetInt("Car12", 3);
        Assert.False(store.HasKey("car12"));
        Assert.Equal(0, store.GetInt("CAR12"));
        store.SetString("car12", "other");
        Assert.Equal(3, store.GetInt("Car12"));

        store.SetFloat("Car12", 1.5f);
        Assert.Equal(0, store.GetInt("Car12"));
        Assert.Equal(1.5f, store.GetFloat("Car12"));
        // Two entries remain, "Car12" and "car12". Setting the float replaced the integer under
        // the same key; had each kind its own table, the count would be 3.
        Assert.Equal(2, store.Count);
    }

    [Fact]
    public void Delete_and_delete_all_are_persisted()
    {
        using (var store = Open())
        {
            store.SetInt("A", 1);
            store.SetInt("B", 2);
            store.SetString("C", "3");
            // This puts "A" in the file before it is deleted, so the test shows a deletion
            // reaching the disk and not merely an unsaved set being undone.
            store.Flush();
            store.DeleteKey("A");
            store.DeleteKey("Missing"); // nothing happens
        }
        using (var store = Open())
        {
            Assert.False(store.HasKey("A"));
            Assert.Equal(2, store.GetInt("B"));
            store.DeleteAll();
        }
        using (var store = Open())
        {
            Assert.Equal(0, store.Count);
        }
        Assert.Empty(Aside());
    }

    [Fact]
    public void The_file_is_written_only_when_something_changed()
    {
        using var test = new TestRuntime(prefsPath: PrefsPath);
        var rt = test.Runtime;
        var prefs = rt.Prefs;
        rt.RunFrame(0.02f);
        // A frame that ends with nothing changed must not write, not even to create the file.
        Assert.Equal(0, prefs.WriteCount);
        Assert.False(File.Exists(PrefsPath)); // a missing file stays missing until there is something to keep

        prefs.SetInt("Currency", 4000);
        prefs.SetInt("Currency", 4500);
        Assert.True(prefs.IsDirty);
        rt.RunFrame(0.02f);
        Assert.Equal(1, prefs.WriteCount); // one write for the frame, by its end
        // The runtime's own store still holds the file here, so this second one serves only to
        // read what was written.
        Assert.Equal(4500, PreferenceStore.Open(PrefsPath).GetInt("Currency"));

        prefs.SetInt("Currency", 4500); // the same value again changes nothing
        prefs.DeleteKey("Absent");
        rt.RunFrame(0.02f);
        rt.RunFrame(0.02f);
        Assert.Equal(1, prefs.WriteCount);

        prefs.SetFloat("Currency", 4500f); // same number, other kind: a change
        rt.RunFrame(0.02f);
        Assert.Equal(2, prefs.WriteCount);
        // Saves go through a temporary file that is renamed into place, so none may remain once
        // they have finished.
        Assert.Empty(Directory.GetFiles(dir.FullName, "*.tmp"));
    }

    [Fact]
    public void The_runtime_flushes_what_is_left_when_disposed()
    {
        var test = new TestRuntime(prefsPath: PrefsPath);
        // No frame runs after this, so disposal is the only chance for the value to reach the
        // file.
        test.Runtime.Prefs.SetString("LastMP3", "song.mp3");
        test.Dispose();
        Assert.Equal("song.mp3", PreferenceStore.Open(PrefsPath).GetString("LastMP3"));
    }

    [Fact]
    public void The_run_layer_answers_reads_and_keeps_writes_of_its_keys_out_of_the_file()
    {
        // Saves the values that the next store will cover: "Setir" exists in the file under the
        // overridden key, while "OriginID" is never in it.
        using (var store = Open())
        {
            store.SetString("Setir", "Tilt");
            store.SetInt("Currency", 100);
        }
        using (var store = Open())
        {
            // An override puts its key in a layer that lasts as long as this store. Reads see the
            // layer first, and later sets or deletes of that key change the layer and leave the
            // file's value as it was.
            store.OverrideString("Setir", "Tombol");
            store.OverrideInt("OriginID", 3);
            Assert.Equal("Tombol", store.GetString("Setir"));
            Assert.Equal(3, store.GetInt("OriginID"));
            Assert.True(store.IsOverridden("OriginID"));
            Assert.False(store.IsDirty); // holding a value is no change to save

            store.SetString("Setir", "Setir");   // the menu's choice during the run stays in the run
            store.SetInt("OriginID", 7);
            store.SetInt("Currency", 600);       // a key outside the layer is saved as usual
            Assert.Equal("Setir", store.GetString("Setir"));
            Assert.Equal(7, store.GetInt("OriginID"));
            store.DeleteKey("Setir");
            // Deleting an overridden key makes it read as absent; the saved "Tilt" must not show
            // through from below.
            Assert.False(store.HasKey("Setir"));
            Assert.Null(store.KindOf("Setir"));
            Assert.Equal("", store.GetString("Setir"));
            store.Flush();
            // The one write is due to "Currency". It keeps "Tilt" in the file although the run has
            // changed and then deleted "Setir".
            Assert.Equal(1, store.WriteCount);
            var saved = File.ReadAllText(PrefsPath);
            Assert.Contains("\"Tilt\"", saved, StringComparison.Ordinal);
            Assert.DoesNotContain("OriginID", saved, StringComparison.Ordinal);
            Assert.Contains("600", saved, StringComparison.Ordinal);

            // This clears the saved values, "Tilt" included, as well as the values in the layer.
            // The layer still claims its keys, though: "OriginID" set to 9 afterwards can be read
            // in this run but is absent from the file when it is opened again.
            store.DeleteAll();
            Assert.False(store.HasKey("OriginID"));
            store.SetInt("OriginID", 9);
            Assert.Equal(9, store.GetInt("OriginID"));
            store.SetInt("Currency", 4000);
        }
        using var after = Open();
        Assert.False(after.HasKey("Setir")); // the delete-all was the player's and reached the file
        Assert.False(after.HasKey("OriginID"));
        Assert.Equal(4000, after.GetInt("Currency"));
        Assert.Empty(after.OverriddenKeys);
    }

    private static byte[] Utf8(string text) => Encoding.UTF8.GetBytes(text);

    /// <summary>
    /// Joins text, encoded as UTF-8, with byte arrays taken as they are, so a test can place bytes
    /// inside the JSON that are not valid UTF-8. A part must be one or the other; anything else
    /// fails the cast.
    /// </summary>
    private static byte[] Bytes(params object[] parts) =>
        parts.SelectMany(p => p is string text ? Utf8(text) : (byte[])p).ToArray();

    // Files the store cannot parse as a whole: each is kept aside as it was and the store starts empty.
    public static TheoryData<string, byte[], string> UnparsableFiles => new()
    {
        { "empty file", [], "is empty" },
        { "only white space", Utf8("  \n "), "is empty" },
        { "truncated JSON", Utf8("{\"format\":\"longhaul-preferences\",\"version\":1,\"values\":{\"Currency\":{\"int\":40"), "is not valid JSON" },
        { "garbage bytes", [0xFF, 0xFE, 0x00, 0x13, 0x37, 0x80, 0x81, 0xC3], "is not valid JSON" },
        { "a JSON array", Utf8("[1, 2, 3]"), "no \"values\" object" },
        { "values not an object", Utf8("{\"values\": 5}"), "no \"values\" object" },
        { "newer format", Utf8("{\"version\":99,\"values\":{}}"), "unknown format version 99" },
        { "version as a string", Utf8("{\"version\":\"1\",\"values\":{}}"), "unknown format version \"1\"" },
        { "version null", Utf8("{\"version\":null,\"values\":{}}"), "unknown format version null" },
        { "version true", Utf8("{\"version\":true,\"values\":{}}"), "unknown format version true" },
        { "version with a fraction", Utf8("{\"version\":1.5,\"values\":{}}"), "unknown format version 1.5" },
    };

    /// <summary>
    /// Each row goes through the same steps: the file is moved aside during Open, one warning gives
    /// the new name and the reason, and the store stays writable. The last point matters because a
    /// read-only store would lose the whole session.
    /// </summary>
    [Theory]
    [MemberData(nameof(UnparsableFiles))]
    public void A_file_that_cannot_be_parsed_is_kept_aside_with_one_warning_and_the_store_starts_empty(string what, byte[] content, string reason)
    {
        File.WriteAllBytes(PrefsPath, content);
        using var store = Open();
        Assert.True(store.Count == 0, $"{what}: the store should start empty");
        Assert.False(store.IsReadOnly);

        var aside = Assert.Single(Aside());
        // The name ends in eight digits, a dash and six digits. The closing anchor also rules out
        // any further suffix when the name is not yet taken.
        Assert.Matches(@"prefs\.json\.corrupt-\d{8}-\d{6}$", aside);
        Assert.Equal(content, File.ReadAllBytes(aside)); // kept exactly as it was
        // The bad file was moved, not copied, so the path is free for the next save.
        Assert.False(File.Exists(PrefsPath));
        var warning = Assert.Single(lines);
        Assert.Equal(LogLevel.Warning, warning.Level);
        Assert.Contains(Path.GetFileName(aside), warning.Text, StringComparison.Ordinal);
        Assert.Contains(reason, warning.Text, StringComparison.Ordinal);

        // The next save makes a fresh file and leaves the kept one alone.
        store.SetInt("Currency", 4000);
        store.Flush();
        Assert.Equal(4000, PreferenceStore.Open(PrefsPath).GetInt("Currency"));
        Assert.Equal(content, File.ReadAllBytes(aside));
    }

    /// <summary>
    /// Three valid entries whose keys are not used by any damaged row, which is why exactly 3
    /// entries must be left after loading.
    /// </summary>
    private const string GoodEntries = "\"Currency\":{\"int\":12345},\"Car3\":{\"int\":3},\"Origin\":{\"string\":\"Tiga\"}";

    // Entries that are malformed on their own: dropped by key, every other entry kept.
    public static TheoryData<string, byte[], string, string> DamagedEntries => new()
    {
        { "float where an int belongs", Utf8("\"CarID\":{\"int\":1.5}"), "CarID", "1.5" },
        { "int beyond 32 bits", Utf8("\"CarID\":{\"int\":4294967296}"), "CarID", "4294967296" },
        { "int holding a string", Utf8("\"CarID\":{\"int\":\"3\"}"), "CarID", "\"3\"" },
        { "float beyond 32 bits", Utf8("\"AirSus2\":{\"float\":1e39}"), "AirSus2", "1e39" },
        { "lowercase nan", Utf8("\"AirSus2\":{\"float\":\"nan\"}"), "AirSus2", "\"nan\"" },
        { "float string in Latin-1", Bytes("\"AirSus2\":{\"float\":\"", new byte[] { 0xB5 }, "\"}"), "AirSus2", "no 32-bit float" },
        { "string in Latin-1", Bytes("\"Kota3\":{\"string\":\"S", new byte[] { 0xE3 }, "o Paulo\"}"), "Kota3", "not valid text" },
        { "string with a lone surrogate", Utf8("\"Kota3\":{\"string\":\"\\ud800x\"}"), "Kota3", "not valid text" },
        { "key in Latin-1", Bytes("\"Kota", new byte[] { 0xE9 }, "\":{\"string\":\"x\"}"), "Kota\uFFFD", "name that is not valid text" },
        { "key with a lone surrogate", Utf8("\"\\ud800x\":{\"int\":1}"), "\\ud800x", "name that is not valid text" },
        { "string holding a number", Utf8("\"Kota3\":{\"string\":1}"), "Kota3", "number where a string belongs" },
        { "unknown kind", Utf8("\"CarID\":{\"long\":1}"), "CarID", "unknown kind \"long\"" },
        { "bare value", Utf8("\"CarID\":4000"), "CarID", "bare number" },
        { "two kinds at once", Utf8("\"CarID\":{\"int\":1,\"float\":1}"), "CarID", "more than one kind" },
        { "no kind", Utf8("\"CarID\":{}"), "CarID", "names no kind" },
    };

    [Theory]
    [MemberData(nameof(DamagedEntries))]
    public void A_damaged_entry_is_dropped_by_name_and_every_other_entry_kept(string what, byte[] entry, string key, string reason)
    {
        // The damaged entry is spliced in as raw bytes after the good ones. The file as a whole
        // must still count as readable, even where the entry holds bytes that are not UTF-8.
        var content = Bytes("{\"format\":\"longhaul-preferences\",\"version\":1,\"values\":{" + GoodEntries + ",", entry, "}}");
        File.WriteAllBytes(PrefsPath, content);
        using (var store = Open())
        {
            Assert.True(store.Count == 3, $"{what}: {store.Count} entries kept");
            Assert.Equal(12345, store.GetInt("Currency"));
            Assert.Equal(3, store.GetInt("Car3"));
            Assert.Equal("Tiga", store.GetString("Origin"));
            var warning = Assert.Single(lines);
            Assert.Equal(LogLevel.Warning, warning.Level);
            Assert.Contains($"entry \"{key}\"", warning.Text, StringComparison.Ordinal);
            Assert.Contains(reason, warning.Text, StringComparison.Ordinal);

            // The file as it was stays beside the mended one, which the first frame's save writes.
            var aside = Assert.Single(Aside());
            Assert.Contains(Path.GetFileName(aside), warning.Text, StringComparison.Ordinal);
            Assert.Equal(content, File.ReadAllBytes(aside));
            // The store is dirty before anything is set, because what it holds already differs
            // from the file; without that, the damaged entry would stay on disk and be warned of
            // at each start.
            Assert.True(store.IsDirty);
            store.SetInt("CarID", 2);
        }
        using var again = Open();
        // The three good keys plus the "CarID" set above. Ordinal order puts "Car3" before "CarID"
        // because the digit 3 sorts below the letter I.
        Assert.Equal(["Car3", "CarID", "Currency", "Origin"], again.Keys.Order(StringComparer.Ordinal));
        Assert.Equal(2, again.GetInt("CarID"));
        Assert.Single(lines); // the mended file loads without a word
    }

    /// <summary>
    /// The kept name is precise only to the second, so two bad files in quick succession would ask
    /// for the same name. The second has to get a different one, or the first would be overwritten
    /// and its content lost.
    /// </summary>
    [Fact]
    public void A_second_bad_file_in_the_same_second_does_not_replace_the_first_one_kept()
    {
        File.WriteAllText(PrefsPath, "first");
        // Opening alone moves the file aside, so the store can be disposed at once.
        using (Open())
        {
        }
        File.WriteAllText(PrefsPath, "second");
        using (Open())
        {
        }
        var kept = Aside().Select(File.ReadAllText).Order().ToArray();
        Assert.Equal(["first", "second"], kept);
    }

    [Fact]
    public void A_leftover_temporary_file_of_a_killed_write_is_never_loaded_and_the_old_store_survives()
    {
        using (var store = Open())
        {
            store.SetInt("Currency", 1234);
        }
        // A write killed half-way: the temporary file holds a torn copy, the rename never happened.
        File.WriteAllText(PrefsPath + ".tmp", "{\"format\":\"longhaul-preferences\",\"values\":{\"Currency\":{\"int\":99");
        // The torn copy must be neither loaded nor warned about. The save at the end of this block
        // then takes over the temporary name and renames it away, which is why the leftover is
        // gone afterwards.
        using (var store = Open())
        {
            Assert.Equal(1234, store.GetInt("Currency"));
            Assert.Empty(lines);
            store.SetInt("Currency", 5678);
        }
        Assert.False(File.Exists(PrefsPath + ".tmp"));
        Assert.Equal(5678, PreferenceStore.Open(PrefsPath).GetInt("Currency"));

        // Killed after the new copy was complete but before the rename: still the old store.
        File.WriteAllText(PrefsPath + ".tmp", "{\"values\":{\"Currency\":{\"int\":1}}}");
        Assert.Equal(5678, PreferenceStore.Open(PrefsPath).GetInt("Currency"));
    }

    /// <summary>
    /// A clock that stands still until Advance is called, so the wait between save attempts can be
    /// tested without sleeping.
    /// </summary>
    private sealed class ManualTime : TimeProvider
    {
        public long Ticks { get; set; }

        /// <summary>
        /// One timestamp unit equals one TimeSpan tick, so Advance can add by.Ticks without
        /// conversion: one second is 10,000,000 units.
        /// </summary>
        public override long TimestampFrequency => TimeSpan.TicksPerSecond;

        public override long GetTimestamp() => Ticks;

        public void Advance(TimeSpan by) => Ticks += by.Ticks;
    }

    /// <summary>
    /// Stands in for the runtime's loop: it calls, through IFrameSystem, the step in which the
    /// store saves if it is dirty and no back-off is running.
    /// </summary>
    private static void EndFrames(PreferenceStore store, int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            ((IFrameSystem)store).EndFrame();
        }
    }

    [Fact]
    public void A_save_that_keeps_failing_backs_off_warns_once_and_succeeds_when_it_can()
    {
        var time = new ManualTime();
        using var store = PreferenceStore.Open(PrefsPath, log, time);
        store.SetInt("Currency", 100);
        // This first save must succeed, so that the file exists and can then be replaced by a
        // folder.
        EndFrames(store, 1);
        // Something takes the file's place: every save now fails at the rename.
        File.Delete(PrefsPath);
        Directory.CreateDirectory(PrefsPath);
        store.SetInt("Currency", 200);
        EndFrames(store, 120);
        // The clock has not moved during the 120 frames, so only the first of them tried to save
        // and the others fell within the back-off.
        Assert.Equal(1, store.FailedWriteCount); // not one a frame
        var warning = Assert.Single(lines);
        Assert.Contains("cannot be saved", warning.Text, StringComparison.Ordinal);
        Assert.Empty(Directory.GetFiles(dir.FullName, "*.tmp"));

        time.Advance(PreferenceStore.RetryDelay);
        EndFrames(store, 60);
        // Once RetryDelay has passed, one of the 60 frames tries again, fails and starts a new
        // wait. The warning is not repeated, so lines still holds a single entry.
        Assert.Equal(2, store.FailedWriteCount);
        Assert.Single(lines);

        Directory.Delete(PrefsPath);
        EndFrames(store, 1);
        // The obstacle is gone, but the store looks at the clock and not at the folder, so the
        // change stays pending until the delay has run out.
        Assert.True(store.IsDirty); // still waiting for its next try
        time.Advance(PreferenceStore.RetryDelay);
        EndFrames(store, 1);
        Assert.False(store.IsDirty);
        // Recovery is logged as well, so whoever read the earlier warning learns that the values
        // were saved after all.
        Assert.Contains("saved to", lines[^1].Text, StringComparison.Ordinal);
        Assert.Equal(200, PreferenceStore.Open(PrefsPath).GetInt("Currency"));

        // The exit's own flush does not wait for the back-off.
        File.Delete(PrefsPath);
        Directory.CreateDirectory(PrefsPath);
        store.SetInt("Currency", 300);
        // Fails and starts a new back-off, so the Flush below runs while a frame would still be
        // waiting.
        EndFrames(store, 1);
        Directory.Delete(PrefsPath);
        store.Flush();
        Assert.False(store.IsDirty);
    }

    [Fact]
    public void A_second_store_on_the_file_reads_it_but_never_writes_and_the_first_loses_nothing()
    {
        using (var first = Open())
        {
            first.SetInt("Currency", 777);
            first.Flush();
            using (var second = Open())
            {
                // The first store is still open on the path, which makes this one a reader that
                // keeps its own changes in memory.
                Assert.True(second.IsReadOnly);
                Assert.Equal(777, second.GetInt("Currency")); // the player's progress is shown
                Assert.Contains(lines, l => l.Level == LogLevel.Warning && l.Text.Contains("already running", StringComparison.Ordinal));
                for (var i = 0; i < 300; i++)
                {
                    first.SetInt("A" + i, i);
                    second.SetInt("B" + i, i);
                    if (i % 10 == 0)
                    {
                        first.Flush();
                        second.Flush();
                        using var doc = JsonDocument.Parse(File.ReadAllBytes(PrefsPath)); // complete at every moment
                        // At step i the file holds "Currency" plus "A0" to "Ai", which makes i + 2
                        // entries: 2 at i = 0 and 12 at i = 10. Any "B" key written by the second
                        // store would raise the count.
                        Assert.Equal(i + 2, doc.RootElement.GetProperty("values").EnumerateObject().Count());
                    }
                }
                // Even clearing everything and then disposing the second store must leave the file
                // alone; the 301 entries counted below, 300 "A" keys and "Currency", prove it.
                second.DeleteAll();
            }
            Assert.False(first.IsReadOnly);
        }
        using var after = Open();
        Assert.False(after.IsReadOnly); // the lock went with the first store
        Assert.Equal(301, after.Count);
        Assert.All(Enumerable.Range(0, 300), i => Assert.Equal(i, after.GetInt("A" + i)));
        Assert.False(after.HasKey("B0"));
        Assert.Empty(Directory.GetFiles(dir.FullName, "*.tmp"));
    }

    [Fact]
    public void A_file_that_cannot_be_read_now_is_retried_then_left_untouched_while_the_run_keeps_memory()
    {
        using (var store = Open())
        {
            store.SetInt("Currency", 5000);
        }
        var before = File.ReadAllBytes(PrefsPath);
        // Opened without sharing and held for the whole block, so the retries inside Open run out
        // and the store falls back to memory.
        using (new FileStream(PrefsPath, FileMode.Open, FileAccess.ReadWrite, FileShare.None))
        {
            using var store = Open();
            Assert.True(store.IsReadOnly);
            var warning = Assert.Single(lines);
            Assert.Contains("cannot be read", warning.Text, StringComparison.Ordinal);
            Assert.Contains("left untouched", warning.Text, StringComparison.Ordinal);
            store.SetInt("Currency", 4000);
            store.Flush();
            Assert.Equal(4000, store.GetInt("Currency")); // the run goes on from memory
        }
        Assert.Equal(before, File.ReadAllBytes(PrefsPath));
        // A file that cannot be read for now is not a damaged one, so it must not be moved aside.
        Assert.Empty(Aside());

        // Held only for a moment: a later try reads it.
        lines.Clear();
        var held = new FileStream(PrefsPath, FileMode.Open, FileAccess.ReadWrite, FileShare.None);
        // Fires once, after 50 ms, and lets go of the file while Open is still retrying. The
        // retries must therefore span more than 50 ms for this test to pass.
        using var release = new Timer(_ => held.Dispose(), null, 50, Timeout.Infinite);
        using var patient = Open();
        Assert.False(patient.IsReadOnly);
        Assert.Equal(5000, patient.GetInt("Currency"));
        Assert.Empty(lines);
    }

    [Fact]
    public void A_folder_at_the_path_is_said_once_and_costs_no_save_attempts()
    {
        Directory.CreateDirectory(PrefsPath);
        using var store = Open();
        // The folder is there before the store opens, so the store gives up writing from the
        // start. When a folder appears later, the store stays writable and counts failed saves
        // instead.
        Assert.True(store.IsReadOnly);
        store.SetInt("Currency", 1);
        EndFrames(store, 100);
        store.Flush();
        Assert.Equal(0, store.FailedWriteCount);
        var warning = Assert.Single(lines);
        Assert.Contains("is a folder", warning.Text, StringComparison.Ordinal);
        Assert.True(Directory.Exists(PrefsPath));
    }

    [Fact]
    public void A_symbolic_link_stays_a_link_and_the_file_keeps_its_permissions()
    {
        // Unix file modes are not supported on Windows, so the test ends early there and counts as
        // passed.
        if (OperatingSystem.IsWindows())
        {
            return;
        }
        var real = Path.Combine(dir.FullName, "synced", "longhaul.json");
        Directory.CreateDirectory(Path.GetDirectoryName(real)!);
        using (var store = PreferenceStore.Open(real))
        {
            store.SetInt("Currency", 1);
        }
        // Limits access to the owner. A save that creates a new file and renames it would normally
        // bring default permissions, so the store has to carry the mode over.
        File.SetUnixFileMode(real, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        File.CreateSymbolicLink(PrefsPath, real);
        using (var store = Open())
        {
            Assert.Equal(1, store.GetInt("Currency"));
            store.SetInt("Currency", 2);
        }
        // Renaming a new file onto the link's own path would replace the link with a plain file
        // and leave the target out of date, so the save has to follow the link and replace the
        // target.
        Assert.Equal(real, new FileInfo(PrefsPath).LinkTarget);
        Assert.Equal(2, PreferenceStore.Open(real).GetInt("Currency"));
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(real));
        Assert.Empty(lines);
    }

    /// <summary>
    /// On Unix a rename needs write permission on the folder, not on the file it replaces, so a
    /// read-only file would be overwritten without complaint unless the store checks its mode
    /// first.
    /// </summary>
    [Fact]
    public void A_read_only_file_is_not_replaced_and_is_saved_again_once_writable()
    {
        if (OperatingSystem.IsWindows())
        {
            return;
        }
        var time = new ManualTime();
        using (var store = Open())
        {
            store.SetInt("Currency", 10);
        }
        var readOnly = UnixFileMode.UserRead | UnixFileMode.GroupRead | UnixFileMode.OtherRead;
        File.SetUnixFileMode(PrefsPath, readOnly);
        var before = File.ReadAllBytes(PrefsPath);
        using (var store = PreferenceStore.Open(PrefsPath, log, time))
        {
            Assert.Equal(10, store.GetInt("Currency"));
            store.SetInt("Currency", 20);
            EndFrames(store, 10);
            Assert.Equal(before, File.ReadAllBytes(PrefsPath));
            Assert.Equal(readOnly, File.GetUnixFileMode(PrefsPath));
            // Ten frames ended with a change pending, yet there is one warning, since the clock
            // stood still and the back-off held.
            Assert.Contains("read-only", Assert.Single(lines).Text, StringComparison.Ordinal);

            File.SetUnixFileMode(PrefsPath, readOnly | UnixFileMode.UserWrite);
            // Making the file writable is not enough by itself; the next attempt comes only after
            // RetryDelay has passed.
            time.Advance(PreferenceStore.RetryDelay);
            EndFrames(store, 1);
            Assert.False(store.IsDirty);
        }
        Assert.Equal(20, PreferenceStore.Open(PrefsPath).GetInt("Currency"));
        Assert.Equal(readOnly | UnixFileMode.UserWrite, File.GetUnixFileMode(PrefsPath));
    }

    [Fact]
    public void The_file_is_plain_json_that_names_each_kind()
    {
        using (var store = Open())
        {
            store.SetInt("B", 3);
            store.SetFloat("A", 3f);
            store.SetString("C", "3");
        }
        using var doc = JsonDocument.Parse(File.ReadAllText(PrefsPath));
        var values = doc.RootElement.GetProperty("values");
        // The keys were set in the order B, A, C, so the sorted result comes from the writer and
        // not from the order of the calls.
        Assert.Equal(["A", "B", "C"], values.EnumerateObject().Select(p => p.Name)); // sorted, so changes diff well
        Assert.Equal(3, values.GetProperty("B").GetProperty("int").GetInt32());
        Assert.Equal(3f, values.GetProperty("A").GetProperty("float").GetSingle());
        Assert.Equal("3", values.GetProperty("C").GetProperty("string").GetString());
    }

    [Fact]
    public void The_runtime_options_choose_the_file_or_memory()
    {
        // Both options are given on purpose: memory wins over the path, so Path is null and a
        // finished frame with a change creates no file.
        using (var rt = new Runtime(new RuntimeOptions { LogToConsole = false, InMemoryPreferences = true, PreferencesPath = PrefsPath }))
        {
            rt.Prefs.SetInt("X", 1);
            rt.RunFrame(0.02f);
            Assert.Null(rt.Prefs.Path);
        }
        Assert.False(File.Exists(PrefsPath));
        using (var rt = new Runtime(new RuntimeOptions { LogToConsole = false, PreferencesPath = PrefsPath }))
        {
            rt.Prefs.SetInt("X", 1);
            // Saves at once, without waiting for a frame to end.
            rt.FlushPreferences();
        }
        Assert.True(File.Exists(PrefsPath));
        // Only the end of the default path is compared, because the folder above it depends on the
        // system and the user.
        Assert.EndsWith(Path.Combine("Longhaul", "prefs.json"), PreferenceStore.DefaultPath, StringComparison.Ordinal);
    }
}
