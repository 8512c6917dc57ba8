using System.Text;
using System.Text.Json;
using Longhaul.Engine.Storage;

namespace Longhaul.Engine.Tests.Storage;

public sealed class PreferenceStoreTests : IDisposable
{
    private readonly DirectoryInfo dir = Directory.CreateTempSubdirectory("longhaul-prefs-");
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

    private string[] Aside() => Directory.GetFiles(dir.FullName, "prefs.json.corrupt-*");

    [Fact]
    public void All_three_kinds_survive_a_round_trip_and_keep_their_kind()
    {
        using (var store = Open())
        {
            store.SetInt("Currency", 4000);
            store.SetInt("Min", int.MinValue);
            store.SetFloat("Three", 3f);
            store.SetInt("ThreeInt", 3);
            store.SetFloat("CamberFL2", -2.7182817f);
            store.SetFloat("Tiny", float.Epsilon);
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
        Assert.Equal(0, prefs.WriteCount);
        Assert.False(File.Exists(PrefsPath)); // a missing file stays missing until there is something to keep

        prefs.SetInt("Currency", 4000);
        prefs.SetInt("Currency", 4500);
        Assert.True(prefs.IsDirty);
        rt.RunFrame(0.02f);
        Assert.Equal(1, prefs.WriteCount); // one write for the frame, by its end
        Assert.Equal(4500, PreferenceStore.Open(PrefsPath).GetInt("Currency"));

        prefs.SetInt("Currency", 4500); // the same value again changes nothing
        prefs.DeleteKey("Absent");
        rt.RunFrame(0.02f);
        rt.RunFrame(0.02f);
        Assert.Equal(1, prefs.WriteCount);

        prefs.SetFloat("Currency", 4500f); // same number, other kind: a change
        rt.RunFrame(0.02f);
        Assert.Equal(2, prefs.WriteCount);
        Assert.Empty(Directory.GetFiles(dir.FullName, "*.tmp"));
    }

    [Fact]
    public void The_runtime_flushes_what_is_left_when_disposed()
    {
        var test = new TestRuntime(prefsPath: PrefsPath);
        test.Runtime.Prefs.SetString("LastMP3", "song.mp3");
        test.Dispose();
        Assert.Equal("song.mp3", PreferenceStore.Open(PrefsPath).GetString("LastMP3"));
    }

    [Fact]
    public void The_run_layer_answers_reads_and_keeps_writes_of_its_keys_out_of_the_file()
    {
        using (var store = Open())
        {
            store.SetString("Setir", "Tilt");
            store.SetInt("Currency", 100);
        }
        using (var store = Open())
        {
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
            Assert.False(store.HasKey("Setir"));
            Assert.Null(store.KindOf("Setir"));
            Assert.Equal("", store.GetString("Setir"));
            store.Flush();
            Assert.Equal(1, store.WriteCount);
            var saved = File.ReadAllText(PrefsPath);
            Assert.Contains("\"Tilt\"", saved, StringComparison.Ordinal);
            Assert.DoesNotContain("OriginID", saved, StringComparison.Ordinal);
            Assert.Contains("600", saved, StringComparison.Ordinal);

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

    public static TheoryData<string, byte[]> BadFiles => new()
    {
        { "empty file", [] },
        { "only white space", Encoding.UTF8.GetBytes("  \n ") },
        { "truncated JSON", Encoding.UTF8.GetBytes("{\"format\":\"longhaul-preferences\",\"version\":1,\"values\":{\"Currency\":{\"int\":40") },
        { "garbage bytes", [0xFF, 0xFE, 0x00, 0x13, 0x37, 0x80, 0x81, 0xC3] },
        { "a JSON array", Encoding.UTF8.GetBytes("[1, 2, 3]") },
        { "values not an object", Encoding.UTF8.GetBytes("{\"values\": 5}") },
        { "int holding a string", Encoding.UTF8.GetBytes("{\"values\":{\"Currency\":{\"int\":\"4000\"}}}") },
        { "int with a fraction", Encoding.UTF8.GetBytes("{\"values\":{\"Currency\":{\"int\":4000.5}}}") },
        { "int beyond 32 bits", Encoding.UTF8.GetBytes("{\"values\":{\"Currency\":{\"int\":4294967296}}}") },
        { "unknown kind", Encoding.UTF8.GetBytes("{\"values\":{\"Currency\":{\"long\":1}}}") },
        { "bare value", Encoding.UTF8.GetBytes("{\"values\":{\"Currency\":4000}}") },
        { "string holding a number", Encoding.UTF8.GetBytes("{\"values\":{\"Origin\":{\"string\":1}}}") },
        { "two kinds at once", Encoding.UTF8.GetBytes("{\"values\":{\"X\":{\"int\":1,\"float\":1}}}") },
        { "newer format", Encoding.UTF8.GetBytes("{\"version\":99,\"values\":{}}") },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void An_unreadable_file_is_moved_aside_logged_once_and_the_store_starts_empty(string what, byte[] content)
    {
        File.WriteAllBytes(PrefsPath, content);
        using var store = Open();
        Assert.True(store.Count == 0, $"{what}: the store should start empty");

        var aside = Assert.Single(Aside());
        Assert.Matches(@"prefs\.json\.corrupt-\d{8}-\d{6}$", aside);
        Assert.Equal(content, File.ReadAllBytes(aside)); // kept exactly as it was
        Assert.False(File.Exists(PrefsPath));
        var warning = Assert.Single(lines);
        Assert.Equal(LogLevel.Warning, warning.Level);
        Assert.Contains(Path.GetFileName(aside), warning.Text, StringComparison.Ordinal);

        // The next save makes a fresh file and leaves the kept one alone.
        store.SetInt("Currency", 4000);
        store.Flush();
        Assert.Equal(4000, PreferenceStore.Open(PrefsPath).GetInt("Currency"));
        Assert.Equal(content, File.ReadAllBytes(aside));
    }

    [Fact]
    public void A_second_bad_file_in_the_same_second_does_not_replace_the_first_one_kept()
    {
        File.WriteAllText(PrefsPath, "first");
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

    [Fact]
    public void A_write_that_fails_leaves_the_old_file_untouched_and_is_retried()
    {
        using (var store = Open())
        {
            store.SetInt("Currency", 100);
        }
        var before = File.ReadAllBytes(PrefsPath);
        // Something in the way of the temporary file makes every write fail.
        Directory.CreateDirectory(PrefsPath + ".tmp");
        using var test = new TestRuntime(prefsPath: PrefsPath);
        var prefs = test.Runtime.Prefs;
        prefs.SetInt("Currency", 200);
        test.Runtime.RunFrame(0.02f);
        test.Runtime.RunFrame(0.02f);
        Assert.Equal(before, File.ReadAllBytes(PrefsPath));
        Assert.True(prefs.IsDirty);
        Assert.Single(test.Warnings); // said once, not every frame

        Directory.Delete(PrefsPath + ".tmp");
        test.Runtime.RunFrame(0.02f);
        Assert.False(prefs.IsDirty);
        Assert.Equal(200, PreferenceStore.Open(PrefsPath).GetInt("Currency"));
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
        Assert.Equal(["A", "B", "C"], values.EnumerateObject().Select(p => p.Name)); // sorted, so changes diff well
        Assert.Equal(3, values.GetProperty("B").GetProperty("int").GetInt32());
        Assert.Equal(3f, values.GetProperty("A").GetProperty("float").GetSingle());
        Assert.Equal("3", values.GetProperty("C").GetProperty("string").GetString());
    }

    [Fact]
    public void The_runtime_options_choose_the_file_or_memory()
    {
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
            rt.FlushPreferences();
        }
        Assert.True(File.Exists(PrefsPath));
        Assert.EndsWith(Path.Combine("Longhaul", "prefs.json"), PreferenceStore.DefaultPath, StringComparison.Ordinal);
    }
}
