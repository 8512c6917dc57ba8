/*
 * Exercises the engine's small local services: usage logging that waits for consent, opening of
 * web links, text downloads, and the panel that shows a link nobody could open. Link tests go
 * through RecordingLinks, which replaces the launch step, so no browser starts and the outcome is
 * read from its list or from the CannotOpen event. Tests that write a log do so in a temporary
 * folder, removed in a finally block even when an assertion fails.
 */
using System.Text.Json;
using Longhaul.Engine.Services;

namespace Longhaul.Engine.Tests.Services;

public sealed class LocalServicesTests
{
    [Fact]
    public void UsageEventsAreKeptOnlyAfterConsentAsJsonLines()
    {
        var dir = Directory.CreateTempSubdirectory("longhaul-analytics-");
        try
        {
            var analytics = new Analytics(Analytics.DefaultPath(dir.FullName));
            analytics.LogEvent("tombol_before", "before", "auto");
            // An event logged before consent must not create the file, and the count of two lines
            // below shows that it was not queued for later either.
            Assert.False(File.Exists(analytics.Path));

            analytics.Consented = true;
            analytics.LogEvent("tombol_isi_bbm", "isi_bbm", "auto");
            // The quote and the line feed have to be escaped, since a raw line feed would split
            // this event over two lines and break the one-object-per-line format.
            analytics.LogEvent("quote\"d", "p", "a\nb");
            var lines = File.ReadAllLines(analytics.Path!);
            Assert.Equal(2, lines.Length);
            var first = JsonSerializer.Deserialize<Dictionary<string, string>>(lines[0])!;
            Assert.Equal(("tombol_isi_bbm", "isi_bbm", "auto"), (first["event"], first["parameter"], first["value"]));
            Assert.Equal("a\nb", JsonSerializer.Deserialize<Dictionary<string, string>>(lines[1])!["value"]);
        }
        finally
        {
            dir.Delete(true);
        }
    }

    [Theory]
    [InlineData("https://example.invalid/page", true)]
    [InlineData("http://example.invalid/a?b=c&d", true)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("--help", false)]
    [InlineData("example.com", false)]
    [InlineData("", false)]
    public void OnlyWebAddressesAreOpened(string address, bool opened)
    {
        var links = new RecordingLinks();
        var refused = new List<string>();
        links.CannotOpen += refused.Add;
        Assert.Equal(opened, links.Open(address));
        // A call ends in exactly one of two ways: a launch, or one CannotOpen. An address without
        // a scheme, such as "example.com", counts as refused.
        Assert.Equal(opened ? 1 : 0, links.Launched.Count);
        Assert.Equal(opened ? 0 : 1, refused.Count);
    }

    [Fact]
    public void NoBrowserShowsTheAddressInstead()
    {
        var links = new RecordingLinks { Works = false };
        string? shown = null;
        links.CannotOpen += a => shown = a;
        // Launch throws here instead of returning false, so Open has to catch the exception and
        // still raise CannotOpen with the address.
        Assert.False(links.Open("https://example.invalid/"));
        Assert.Equal("https://example.invalid/", shown);
    }

    [Fact]
    public async Task DownloadsRefuseClearTextAndEndQuicklyWhenNothingAnswers()
    {
        var plain = new TextDownload();
        plain.Start("http://example.invalid/getconfig/pubvendors");
        // Nothing is awaited after Start, so the refusal must be complete by the time Start
        // returns.
        Assert.True(plain.Done);
        Assert.StartsWith("Only https addresses are fetched", plain.Problem);

        var nobody = new TextDownload();
        var started = DateTime.UtcNow;
        // Nothing is expected to listen on this loopback port, so the refused connection should
        // end the download. The 4 second bound proves that it did not sit out its 10 second
        // timeout.
        nobody.Start("https://127.0.0.1:1/getconfig/pubvendors", TimeSpan.FromSeconds(10));
        while (!nobody.Done)
        {
            await Task.Delay(20);
        }
        Assert.True(DateTime.UtcNow - started < TimeSpan.FromSeconds(4));
        Assert.Null(nobody.Text);
        Assert.NotNull(nobody.Problem);
    }

    [Fact]
    public void AnAddressNoBrowserCouldOpenIsShownForCopyingAndTheNumberParameterIsANumber()
    {
        using var runtime = new Runtime(new RuntimeOptions { InMemoryPreferences = true, LogToConsole = false });
        var links = new RecordingLinks { Works = false };
        var clipboard = new Clipboard();
        // Registered before the panel is used, so that Copy writes to this instance and the test
        // can read it back.
        runtime.Services.Set(clipboard);
        var panel = LinkPanel.For(runtime, links);
        runtime.RunFrame(1f / 60f);
        links.Open("https://longhaul.example/photos");
        Assert.Equal("https://longhaul.example/photos", panel.Shown);
        panel.Copy();
        Assert.Equal("https://longhaul.example/photos", clipboard.Text);
        panel.Close();
        Assert.Null(panel.Shown);

        var dir = Directory.CreateTempSubdirectory("longhaul-analytics-");
        try
        {
            var analytics = new Analytics(Analytics.DefaultPath(dir.FullName)) { Consented = true };
            analytics.LogEvent("free_money", "money", 2);
            using var line = JsonDocument.Parse(File.ReadAllText(analytics.Path!));
            // GetInt32 throws on a JSON string, so this passes only if the 2 was written without
            // quotes.
            Assert.Equal(2, line.RootElement.GetProperty("value").GetInt32());
        }
        finally
        {
            dir.Delete(true);
        }
    }

    private sealed class RecordingLinks : Links
    {
        public List<string> Launched { get; } = new();

        public bool Works { get; init; } = true;

        protected override bool Launch(string address)
        {
            if (!Works)
            {
                // The same exception type that Process.Start throws when the system cannot start a
                // program.
                throw new System.ComponentModel.Win32Exception("no browser");
            }
            Launched.Add(address);
            return true;
        }
    }
}
