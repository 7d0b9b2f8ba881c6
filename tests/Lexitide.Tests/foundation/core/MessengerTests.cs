/*
 * Checks the message table behind Messenger: the order in which listeners are called, what happens
 * when signatures disagree, where a listener's error goes, and how long the table lives. The table
 * is static, so the tests share it, and it is cleaned before and after each test. Many of the
 * listeners append to _calls, which a test then compares with the exact sequence it expects. The
 * headless host supplies the world that holds the messenger's helper object.
 */
using Lexitide.Foundation.Core;
using Lexitide.Platform.Engine;
using Lexitide.Platform.Hosts;

namespace Lexitide.Tests.Foundation.Core;

public sealed class MessengerTests : IDisposable
{
    readonly HeadlessHost _host = new();
    readonly List<string> _calls = new();

    /// <summary>
    /// xUnit makes a new instance for each test, so _calls starts empty, but static listeners left
    /// by earlier code would still answer. Field initialisers run first, so the host already exists
    /// when the table is cleaned.
    /// </summary>
    public MessengerTests() => Messenger.Cleanup();

    public void Dispose()
    {
        _host.Dispose();
        Messenger.Cleanup();
    }

    // Named listeners so that the same listener can be added, found and removed again.
    sealed class Named
    {
        /// <summary>
        /// The list belongs to the test and is shared by its Named objects, so their calls form one
        /// ordered record.
        /// </summary>
        readonly List<string> _calls;
        public readonly string Name;
        public Named(string name, List<string> calls) { Name = name; _calls = calls; }
        /// <summary>
        /// Two delegates to this method are equal when they have the same Named as target, which is
        /// what lets a removal find an earlier addition.
        /// </summary>
        public void Heard() => _calls.Add(Name);
    }

    [Theory]
    // adds, then removes (by name), then one broadcast: who is heard, in order
    [InlineData("A B C", "", "A B C")]
    [InlineData("A A", "", "A A")]
    [InlineData("A A", "A", "A")]
    [InlineData("A B A", "A", "A B")]      // of two copies the one added last goes
    [InlineData("A B", "C", "A B")]        // removing a stranger changes nothing
    [InlineData("A", "A", "")]             // and the name is gone
    public void Listeners_are_called_in_order_of_adding(string adds, string removes, string heard)
    {
        // Keeps one Named per letter, so the delegate built for a removal has the same target as
        // the one that was added. In the row "A A", both additions register the same listener
        // twice.
        var byName = new Dictionary<string, Named>();
        Named Get(string n) => byName.TryGetValue(n, out var l) ? l : byName[n] = new Named(n, _calls);
        foreach (var n in Words(adds)) Messenger.AddListener("GameWon", (Callback)Get(n).Heard);
        foreach (var n in Words(removes)) Messenger.RemoveListener("GameWon", (Callback)Get(n).Heard);

        // In the row that adds and removes "A" nobody is left, and the broadcast must then pass
        // without an exception.
        Messenger.Broadcast("GameWon");

        Assert.Equal(Words(heard), _calls);
        // An empty expectation also means that the name has left the table: with "A" added and
        // removed, heard.Length is 0, so RegisteredNames must not contain "GameWon".
        Assert.Equal(heard.Length > 0, Messenger.RegisteredNames.Contains("GameWon"));
    }

    static string[] Words(string s) => s.Split(' ', StringSplitOptions.RemoveEmptyEntries);

    [Fact]
    public void A_broadcast_calls_the_listeners_it_started_with()
    {
        Callback late = () => _calls.Add("late");
        Callback second = () => _calls.Add("second");
        // Changes the table in the middle of a broadcast. The running broadcast must keep to the
        // listeners it began with, so "second" is still heard although it has just been removed.
        Callback first = () =>
        {
            _calls.Add("first");
            Messenger.AddListener("LevelLoaded", late);
            Messenger.RemoveListener("LevelLoaded", second);
        };
        Messenger.AddListener("LevelLoaded", first);
        Messenger.AddListener("LevelLoaded", second);

        Messenger.Broadcast("LevelLoaded");
        Assert.Equal(new[] { "first", "second" }, _calls);

        // The table now holds first and late. In the next broadcast first also removes a listener
        // that has already gone, which must do no harm.
        _calls.Clear();
        Messenger.Broadcast("LevelLoaded");
        // "second" is gone; the copy of "late" that this broadcast's "first" adds waits for the next one
        Assert.Equal(new[] { "first", "late" }, _calls);
    }

    [Fact]
    public void Adding_another_signature_is_refused_and_keeps_the_listeners()
    {
        var heard = new List<int>();
        Messenger.AddListener<int>("FTUEStep", heard.Add);

        // The refusal must come before the table is touched: the broadcast of 4 below still
        // reaches the int listener.
        var e = Assert.Throws<ListenerException>(() => Messenger.AddListener<string>("FTUEStep", _ => { }));

        Assert.Equal("Attempting to add listener with inconsistent signature for event type FTUEStep. Current listeners have type Callback<Int32> and listener being added has type Callback<String>", e.Message);
        Messenger.Broadcast("FTUEStep", 4);
        Assert.Equal(new[] { 4 }, heard);
    }

    [Fact]
    public void Broadcasting_with_other_arguments_names_the_message_and_calls_nobody()
    {
        int calls = 0;
        // The first two types agree with the broadcast below; only the third argument, the bool,
        // is missing there, and that is enough for a refusal.
        Messenger.AddListener<List<string>, List<object>, bool>("WordSubmitted", (_, _, _) => calls++);

        var e = Assert.Throws<BroadcastException>(() => Messenger.Broadcast("WordSubmitted", new List<string>(), new List<object>()));

        Assert.Equal("Broadcasting message \"WordSubmitted\" but listeners have a different signature than the broadcaster.", e.Message);
        Assert.Equal(0, calls);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void Argument_types_must_match_exactly(int form)
    {
        // Form 1 sends one argument, inferred as string, to a listener of object; form 2 sends no
        // argument at all.
        Messenger.AddListener<object>("ScreenChange", _ => { });
        // a string is an object, but the signature is another one
        if (form == 1) Assert.Throws<BroadcastException>(() => Messenger.Broadcast("ScreenChange", "Map"));
        else Assert.Throws<BroadcastException>(() => Messenger.Broadcast("ScreenChange"));
    }

    [Fact]
    public void Removing_with_another_signature_fails_and_changes_nothing()
    {
        Messenger.AddListener<int>("StarObtained", _ => _calls.Add("star"));

        // A mismatch on removal shows up as an InvalidCastException, not the ListenerException
        // that adding gives.
        Assert.Throws<InvalidCastException>(() => Messenger.RemoveListener<float>("StarObtained", _ => { }));

        Messenger.Broadcast("StarObtained", 1);
        Assert.Equal(new[] { "star" }, _calls);
    }

    [Fact]
    public void After_the_last_listener_is_removed_another_signature_may_come()
    {
        // Held in a variable so that the removal gets the very delegate that was added.
        Callback<int> onInt = _ => { };
        Messenger.AddListener("FTUEStep", onInt);
        Messenger.RemoveListener("FTUEStep", onInt);

        // With no listener left there is no signature to compare with, so a string passes where an
        // int was expected before.
        Messenger.Broadcast("FTUEStep", "silently ignored");
        Messenger.AddListener<string>("FTUEStep", s => _calls.Add(s));
        Messenger.Broadcast("FTUEStep", "five");

        Assert.Equal(new[] { "five" }, _calls);
    }

    [Fact]
    public void A_failing_listener_stops_the_broadcast_and_reaches_the_sender()
    {
        Messenger.AddListener("GoldAmountChanged", () => _calls.Add("one"));
        Messenger.AddListener("GoldAmountChanged", () => throw new InvalidOperationException("boom"));
        Messenger.AddListener("GoldAmountChanged", () => _calls.Add("three"));

        // Assert.Throws accepts only the exact type, so the exception must arrive unwrapped. The
        // listener added before the failing one has run by then; the one after it is not reached.
        Assert.Throws<InvalidOperationException>(() => Messenger.Broadcast("GoldAmountChanged"));
        Assert.Equal(new[] { "one" }, _calls);
    }

    [Fact]
    public void Cleanup_empties_the_table_except_permanent_names()
    {
        Messenger.AddListener("LevelLoaded", () => _calls.Add("level"));
        Messenger.AddListener<bool>("SwitchOnAudio", _ => _calls.Add("audio"));
        Messenger.MarkAsPermanent("SwitchOnAudio");
        // The set of permanent names is static too and outlives a Cleanup. It is cleared in the
        // finally block, even after a failed assertion, so that the Cleanup in Dispose can drop
        // the audio listener.
        try
        {
            Messenger.Cleanup();
            Messenger.Broadcast("LevelLoaded");
            Messenger.Broadcast("SwitchOnAudio", true);
            Assert.Equal(new[] { "audio" }, _calls);
        }
        finally { Messenger.permanentMessages.Clear(); }
    }

    [Fact]
    public void The_table_lives_across_scenes_and_is_emptied_when_the_run_ends()
    {
        _host.World.RegisterScene("Map", _ => { });
        Messenger.AddListener("LevelLoaded", () => _calls.Add("level"));
        var helper = GameObject.Find("MessengerHelper");
        Assert.NotNull(helper);

        _host.World.LoadScene("Map");
        Messenger.Broadcast("LevelLoaded");
        Assert.Equal(new[] { "level" }, _calls);
        Assert.True(GameObject.Find("MessengerHelper"));

        // Ending the world must empty the table by itself; no Cleanup is called between this and
        // the check.
        _host.World.Dispose();
        Assert.Empty(Messenger.RegisteredNames);
    }
}
