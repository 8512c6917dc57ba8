/*
 * Checks the --route option from parsing to the preferences a run sees. One test starts the
 * program on a temporary preference file and reopens that file afterwards, to tell values held for
 * the run from values saved. The other feeds bad city pairs to the parser.
 */
using Longhaul.Engine.Storage;

namespace Longhaul.Content.Tests.Play;

public sealed class RouteOptionTests
{
    [Fact]
    public void A_route_on_the_command_line_holds_for_the_run_and_never_reaches_the_players_file()
    {
        var path = Path.Combine(Path.GetTempPath(), $"longhaul-route-{Guid.NewGuid():N}.json");
        try
        {
            // Closed before the program opens the same path, so the run starts from a route
            // already on disk.
            using (var seed = PreferenceStore.Open(path))
            {
                seed.SetString("Origin", "Satu");
                seed.SetInt("OriginID", 1);
            }
            using (var runtime = Program.CreateRuntime(HostOptions.Parse(["--headless", "--prefs", path, "--route", "3", "5"])))
            {
                Assert.Equal(("Tiga", 3, "Lima", 5), (runtime.Prefs.GetString("Origin"), runtime.Prefs.GetInt("OriginID"),
                    runtime.Prefs.GetString("Destination"), runtime.Prefs.GetInt("DestinationID")));
                Assert.Equal(Longhaul.Content.World.WorldLayout.Default.City(3).DisplayName, runtime.Prefs.GetString("Kota3"));
                runtime.Prefs.SetInt("Currency", 99);
            }
            // Opened only after the runtime is disposed. The old route must be back and the new
            // keys absent, while the currency set during the run is kept.
            using var disk = PreferenceStore.Open(path);
            Assert.Equal(("Satu", 1), (disk.GetString("Origin"), disk.GetInt("OriginID")));
            Assert.False(disk.HasKey("Destination") || disk.HasKey("Kota3"));
            Assert.Equal(99, disk.GetInt("Currency"));
        }
        finally
        {
            // The pattern also catches files whose names extend the preference file's name.
            foreach (var file in Directory.GetFiles(Path.GetTempPath(), Path.GetFileName(path) + "*"))
            {
                File.Delete(file);
            }
        }
    }

    [Theory]
    [InlineData("0", "5", "from 1 to 12, not '0'")]
    [InlineData("3", "13", "not '13'")]
    [InlineData("three", "5", "not 'three'")]
    [InlineData("4", "4", "two different cities")]
    public void A_route_that_names_no_trip_is_refused_with_the_reason(string from, string to, string reason)
    {
        // Parsing alone must throw, before a runtime exists.
        var error = Assert.Throws<ArgumentException>(() => HostOptions.Parse(["--route", from, to]));
        Assert.Contains(reason, error.Message, StringComparison.Ordinal);
    }
}
