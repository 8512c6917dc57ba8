/*
 * Checks that SendMessage finds methods by name on an object's enabled components, calls them
 * before it returns, and reports whether any component had one, even if it threw.
 */
namespace Longhaul.Engine.Tests.Core;

public class MessageTests
{
    private sealed class Door : Component
    {
        public List<string> Heard { get; } = new();

        /// <summary>
        /// SendMessage reaches this although it is private; the test counts on "open" being heard.
        /// </summary>
        private void Open() => Heard.Add("open");

        public void Say(object? what) => Heard.Add("say " + what);

        public void Fail() => throw new InvalidOperationException("jammed");
    }

    private sealed class Horn : Component
    {
        public int Blasts;

        public void Open() => Blasts++;
    }

    [Fact]
    public void A_message_reaches_every_enabled_component_with_that_method_and_says_whether_anyone_got_it()
    {
        using var test = new TestRuntime();
        var obj = test.Runtime.CreateObject("Ferry");
        var door = obj.AddComponent<Door>();
        var horn = obj.AddComponent<Horn>();
        var off = obj.AddComponent<Horn>();
        // Sits on the same object as the enabled Horn, so a delivery that ignored Enabled would
        // show in its Blasts.
        off.Enabled = false;

        Assert.True(obj.SendMessage("Open"));
        Assert.True(obj.SendMessage("Say", 7));
        Assert.False(obj.SendMessage("Sink"));
        Assert.Equal(["open", "say 7"], door.Heard);
        Assert.Equal(1, horn.Blasts);
        Assert.Equal(0, off.Blasts);

        // A receiver that throws is logged; the message still counts as received.
        Assert.True(obj.SendMessage("Fail"));
        Assert.Contains(test.Errors, e => e.Contains("Fail", StringComparison.Ordinal) && e.Contains("jammed", StringComparison.Ordinal));
    }
}
