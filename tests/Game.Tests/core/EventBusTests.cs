/*
 * Checks the event bus through two entry points: EventManager.Instance, where handlers are added,
 * removed or cleared by name, and the TriggerEvent extension, which raises a name with any object
 * as sender. Receivers write tags into a list owned by the test, so the order and number of tags
 * show which handlers ran. The tests share one event name and work on the process-wide Instance,
 * not on a bus of their own.
 */
using Engine;

namespace Game.Tests.Core;

public sealed class EventBusTests : CoreTestBase
{
    private const string Name = "PlaySound";

    private sealed class Receiver(string tag, List<string> calls)
    {
        public void OnEvent(object? sender, EventArgs args) => calls.Add(tag);

        public void Throw(object? sender, EventArgs args)
        {
            // The tag goes in before the throw, so the list proves that the handler was reached.
            calls.Add(tag + "!");
            throw new InvalidOperationException("handler failed");
        }
    }

    // Script: "+A" subscribe, "-A" unsubscribe (always with a delegate built anew), "C" clear, "!" raise.
    // Result: the tags each raise reached, raises separated by "|".
    [Theory]
    [InlineData("+A +B +A !", "ABA")]        // registration order, duplicates kept
    [InlineData("+A +A -A !", "A")]          // one removal leaves one registration
    [InlineData("+A +B +A -A !", "AB")]      // the last equal registration goes
    [InlineData("+A -A ! +B !", "|B")]       // an emptied name stays quiet, then takes a new handler
    [InlineData("-A ! +A -B !", "|A")]       // removing unknown handlers changes nothing
    [InlineData("+A +B C !", "")]
    public void Bus_follows_the_subscription_script(string script, string expected)
    {
        var calls = new List<string>();
        var receivers = new Dictionary<char, Receiver> { ['A'] = new("A", calls), ['B'] = new("B", calls) };
        var bus = EventManager.Instance;
        var raises = new List<string>();
        foreach (var op in script.Split(' '))
        {
            // Each add and remove wraps OnEvent in a new EventHandler, so a removal can only match
            // by delegate equality, meaning same receiver and same method, and not by reference.
            switch (op[0])
            {
                case '+': bus.AddListener(Name, new EventHandler(receivers[op[1]].OnEvent)); break;
                case '-': bus.RemoveListener(Name, new EventHandler(receivers[op[1]].OnEvent)); break;
                case 'C': bus.Clear(); break;
                case '!':
                    // Emptied before each raise, so an entry in raises holds the tags of that
                    // raise alone.
                    calls.Clear();
                    new object().TriggerEvent(Name, EventArgs.Empty);
                    raises.Add(string.Concat(calls));
                    break;
            }
        }
        // A raise that reaches nobody adds an empty string: "+A -A ! +B !" collects "" and "B",
        // which join to "|B".
        Assert.Equal(expected, string.Join('|', raises));
    }

    [Fact]
    public void A_throwing_handler_ends_the_raise_and_reaches_the_raiser()
    {
        var calls = new List<string>();
        var bus = EventManager.Instance;
        bus.AddListener(Name, new Receiver("A", calls).OnEvent);
        bus.AddListener(Name, new Receiver("T", calls).Throw);
        bus.AddListener(Name, new Receiver("B", calls).OnEvent);

        var e = Assert.Throws<InvalidOperationException>(() => this.TriggerEvent(Name, EventArgs.Empty));
        Assert.Equal("handler failed", e.Message);
        // B was registered after the thrower and is missing here: the exception stops the
        // remaining handlers as well as surfacing at the raiser.
        Assert.Equal(["A", "T!"], calls);
    }

    [Fact]
    public void Raise_passes_sender_and_arguments_and_names_are_exact()
    {
        object? seenSender = null;
        EventArgs? seenArgs = null;
        var count = 0;
        EventManager.Instance.AddListener(Name, (s, a) => { seenSender = s; seenArgs = a; count++; });
        var sender = new object();
        var payload = new EventArgs();

        sender.TriggerEvent(Name, payload);
        Assert.Same(sender, seenSender);
        Assert.Same(payload, seenArgs);

        sender.TriggerEvent(Name);
        Assert.Same(EventArgs.Empty, seenArgs);

        // Differs from the registered name in case only, so it shows that names are matched
        // case-sensitively.
        sender.TriggerEvent("playsound", payload);
        sender.TriggerEvent("ChangeMusicVolume", payload);
        // The two raises of the exact name account for the count; the other two add nothing.
        Assert.Equal(2, count);
    }
}
