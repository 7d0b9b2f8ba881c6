/*
 * Tests small shared helpers in three independent classes: shuffling a list, reading the query of
 * a link, and running queued actions on the next frame, with a check of the get-or-add component
 * helper at the end. The shuffle tests depend on the static seed of GameRandom, so it is set
 * before and after each of them. The link tests are plain calls without a host, while the event
 * tests step a headless host to make the queue run.
 */
using Lexitide.Foundation.Core;
using Lexitide.Platform.Engine;
using Lexitide.Platform.Hosts;

namespace Lexitide.Tests.Foundation.Core;

public sealed class ListShuffleTests : IDisposable
{
    public ListShuffleTests() => GameRandom.SetSeed(2024);
    /// <summary>
    /// The generator is shared, so a fixed seed is left behind instead of a position that depends
    /// on which test ran.
    /// </summary>
    public void Dispose() => GameRandom.SetSeed(12345);

    [Theory]
    [InlineData(new int[0])]
    [InlineData(new[] { 7 })]
    public void Short_lists_stay_as_they_are_and_draw_nothing(int[] items)
    {
        // A copy, so the untouched items remain for the comparison.
        var list = items.ToList();
        ListShuffle.Shuffle(list);
        int next = GameRandom.Range(0, 1000);

        // Seeding again and drawing gives the first number of the sequence. It equals next only if
        // Shuffle drew nothing before it.
        GameRandom.SetSeed(2024);
        Assert.Equal(items, list);
        Assert.Equal(GameRandom.Range(0, 1000), next);
    }

    [Fact]
    public void Every_order_of_three_is_reachable_and_items_are_kept()
    {
        var seen = new HashSet<string>();
        // Three items have 6 orders, so equal chances would give about 50 of each in 300 rounds.
        // The seed is fixed, so the outcome repeats from run to run.
        for (int i = 0; i < 300; i++)
        {
            var list = new List<char> { 'a', 'b', 'c' };
            ListShuffle.Shuffle(list);
            // Sorting gives "abc" only when no item was lost or doubled.
            Assert.Equal("abc", new string(list.OrderBy(c => c).ToArray()));
            seen.Add(new string(list.ToArray()));
        }
        Assert.Equal(6, seen.Count);
    }

    [Fact]
    public void Shuffles_in_a_row_differ_and_a_seed_replays_them()
    {
        // Shuffles two equal lists one after the other, so the halves differ only if the second
        // shuffle carries on in the random sequence instead of starting it again.
        string Run()
        {
            var a = Enumerable.Range(0, 12).ToList();
            var b = Enumerable.Range(0, 12).ToList();
            ListShuffle.Shuffle(a);
            ListShuffle.Shuffle(b);
            return string.Join(",", a) + "|" + string.Join(",", b);
        }
        GameRandom.SetSeed(99);
        var first = Run();
        GameRandom.SetSeed(99);
        var replay = Run();

        var halves = first.Split('|');
        Assert.NotEqual(halves[0], halves[1]);
        Assert.Equal(first, replay);
    }
}

public sealed class UriHelperTests
{
    /// <summary>
    /// The rows fix the edge cases: "a=b=c" keeps only "b" as its value, a key without "=" has a
    /// null value, percent escapes stay encoded, and a missing or empty query gives no pairs.
    /// </summary>
    [Theory]
    [InlineData("lexitide://sendgift?gift=gold&amount=5", "gift=gold;amount=5")]
    [InlineData("lexitide://sendgift?gift=life&id", "gift=life;id=<none>")]
    [InlineData("lexitide://sendgift?a=b=c", "a=b")]
    [InlineData("lexitide://sendgift?name=J%C3%BCrgen", "name=J%C3%BCrgen")]
    [InlineData("lexitide://sendgift", "")]
    [InlineData("lexitide://sendgift?", "")]
    [InlineData("sendgift?gift=life", "gift=life")]
    public void Query_pairs_are_read_as_written(string link, string expected)
    {
        // The last row has no scheme, and a Uri made as absolute only would throw on it.
        var map = UriHelper.DecodeQueryParameters(new Uri(link, UriKind.RelativeOrAbsolute));
        var shown = string.Join(";", map.Select(p => p.Key + "=" + (p.Value ?? "<none>")));
        Assert.Equal(expected, shown);
    }

    [Fact]
    public void No_link_gives_an_empty_map() => Assert.Empty(UriHelper.DecodeQueryParameters(null));

    /// <summary>
    /// The exception leaves the caller with no map at all, not even the first "gift".
    /// </summary>
    [Fact]
    public void A_repeated_key_fails_the_whole_query() =>
        Assert.Throws<ArgumentException>(() => UriHelper.DecodeQueryParameters(new Uri("lexitide://sendgift?gift=a&gift=b")));
}

public sealed class EventProcessorTests : IDisposable
{
    readonly HeadlessHost _host = new();
    public void Dispose() => _host.Dispose();

    [Fact]
    public void Actions_from_other_threads_run_on_the_next_frame_in_order()
    {
        var processor = new GameObject("Events").AddComponent<EventProcessor>();
        processor.Init();
        var ran = new List<int>();
        // Each lambda has its own t. The order in which the four threads queue is not fixed, so
        // only the count is checked for them.
        var threads = Enumerable.Range(0, 4).Select(t => new Thread(() => processor.QueueEvent(() => ran.Add(t)))).ToList();
        threads.ForEach(t => t.Start());
        // Waiting for the threads puts 99 behind their actions, which makes its last place
        // certain.
        threads.ForEach(t => t.Join());
        processor.QueueEvent(() => ran.Add(99));

        Assert.Empty(ran);
        _host.Step();
        Assert.Equal(5, ran.Count);
        Assert.Equal(99, ran[^1]);
    }

    [Fact]
    public void A_failing_action_leaves_the_rest_for_the_next_frame()
    {
        using var log = new LogCapture();
        var processor = new GameObject("Events").AddComponent<EventProcessor>();
        processor.Init();
        var ran = new List<string>();
        processor.QueueEvent(() => ran.Add("one"));
        // The failing action is used up, not tried again: the first step ends at it, and the
        // second goes on with "three".
        processor.QueueEvent(() => throw new InvalidOperationException("bad"));
        processor.QueueEvent(() => ran.Add("three"));

        _host.Step();
        Assert.Equal(new[] { "one" }, ran);
        _host.Step();
        Assert.Equal(new[] { "one", "three" }, ran);
    }

    [Fact]
    public void Get_or_add_returns_the_component_the_object_has_or_adds_one()
    {
        var holder = new GameObject("Holder").AddComponent<EventProcessor>();
        var scheduler = holder.GetOrAddComponent<Scheduler>();

        Assert.Same(scheduler, holder.GetOrAddComponent<Scheduler>());
        // The lookup works from either component, because both sit on the same object.
        Assert.Same(holder, scheduler.GetOrAddComponent<EventProcessor>());
    }
}
