/*
 * Checks the world's frame loop against a plain second reading of its own list. Components report
 * each hook call to a shared Oracle, which looks at the entries between the last visited index and
 * this one and records a failure for any that was due. FrameStart must be added first: its Update
 * resets the counters for the frame, and its coroutine closes the update pass. Chaos components
 * report first and then disturb the scene at random. The oracle, the random source and the object
 * lists are static, so the test resets them before it builds anything.
 */
using System.Collections;
using System.Reflection;
using Lexitide.Platform.Engine;
using Lexitide.Platform.Hosts;

namespace Lexitide.Tests.Platform.Engine;

/// <summary>
/// Components switch each other on and off, switch whole objects, destroy objects and add new
/// components in the middle of frames, at random; at every visit the frame must have passed over
/// exactly the entries that were not due (started, on, alive, with the hook), judged by their own
/// fields at that moment, and have stopped at the first that was.
/// </summary>
public sealed class FrameVisitChaosTests : IDisposable
{
    readonly HeadlessHost _host = new();
    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The list is private, so it is found by name; renaming the field in World breaks this test at
    /// run time, not at compile time.
    /// </summary>
    static readonly FieldInfo TickingField = typeof(World).GetField("_ticking", BindingFlags.NonPublic | BindingFlags.Instance)!;
    static List<Component> Ticking => (List<Component>)TickingField.GetValue(World.Current)!;

    static bool Due(Component c, byte hook) => (c._frameHooks & hook) != 0 && c._activeAndEnabled && c.Started && !c._destroyed;

    sealed class Oracle
    {
        /// <summary>
        /// FrameCount is the list's length when the frame opens. A last index of -1 means nothing
        /// was visited yet, so the scan starts at entry 0.
        /// </summary>
        public int FrameCount, LastUpdate = -1, LastLate = -1, Visits, Failures;
        public readonly List<string> Problems = new();

        public void Visit(Component c, byte hook, ref int last)
        {
            var list = Ticking;
            int at = list.IndexOf(c);
            // The first half catches a repeated or backward visit, and also a component that has
            // left the list, for which IndexOf gives -1. The second catches one added during this
            // frame, which must wait for the next.
            if (at <= last || at >= FrameCount) Fail($"{c.name}: visited at {at} after {last} (frame count {FrameCount})");
            // With last = 3 and at = 7, entries 4, 5 and 6 must not be due at this moment.
            for (int i = last + 1; i < at; i++)
                if (Due(list[i], hook)) Fail($"{list[i].name} at {i} was due and skipped before {c.name}");
            if (!Due(c, hook)) Fail($"{c.name} was visited while not due");
            last = at;
            Visits++;
        }

        public void EndOfUpdates()
        {
            var list = Ticking;
            // Covers the tail after the last visited entry, which no later Visit would examine.
            // While FrameCount is still 0 the loop does nothing.
            for (int i = LastUpdate + 1; i < FrameCount; i++)
                if (Due(list[i], Component.HasUpdate)) Fail($"{list[i].name} at {i} was due and never visited");
        }

        void Fail(string what) { Failures++; if (Problems.Count < 5) Problems.Add(what); }
    }

    static Oracle _oracle = new();

    /// <summary>Always first in the list: opens each frame's check.</summary>
    sealed class FrameStart : Component
    {
        protected internal override void Update()
        {
            // Counted before its own Visit, which compares the index with FrameCount.
            _oracle.FrameCount = Ticking.Count;
            _oracle.LastUpdate = _oracle.LastLate = -1;
            _oracle.Visit(this, HasUpdate, ref _oracle.LastUpdate);
        }

        protected internal override void LateUpdate() => _oracle.Visit(this, HasLateUpdate, ref _oracle.LastLate);

        protected override void Start() => StartCoroutine(AfterUpdates());

        // Timed steps run right after the frame's updates, before anything else moves.
        static IEnumerator AfterUpdates()
        {
            while (true)
            {
                _oracle.EndOfUpdates();
                yield return null;
            }
        }
    }

    class Chaos : Component
    {
        public static Random Rng = new(0);
        public static readonly List<GameObject> Objects = new();
        public static readonly List<Chaos> All = new();

        protected internal override void Update()
        {
            // Reports before changing anything, so the oracle judges the state the frame loop saw.
            _oracle.Visit(this, HasUpdate, ref _oracle.LastUpdate);
            if (Rng.NextDouble() > 0.35) return;
            // All and Objects only grow during a run, so the usable entries are picked out again
            // for each action.
            var live = All.Where(c => c).ToList();
            var objects = Objects.Where(g => g).ToList();
            // Additions are held to a bound, or every frame would add more components that add more.
            bool mayAdd = live.Count < 120;
            switch (Rng.Next(5))
            {
                case 0 when live.Count > 0: { var c = live[Rng.Next(live.Count)]; c.enabled = !c.enabled; break; }
                case 1 when objects.Count > 0: { var g = objects[Rng.Next(objects.Count)]; g.SetActive(!g.activeSelf); break; }
                // The floor of 12 keeps enough objects alive for the later frames to have work. A
                // draw whose guard fails simply does nothing.
                case 2 when objects.Count > 12: GameObject.Destroy(objects[Rng.Next(objects.Count)]); break;
                case 3 when mayAdd && objects.Count > 0: All.Add(objects[Rng.Next(objects.Count)].AddComponent<Chaos>()); break;
                case 4 when mayAdd:
                    var made = new GameObject("new", objects.Count > 0 ? objects[Rng.Next(objects.Count)] : null);
                    Objects.Add(made);
                    All.Add(made.AddComponent<LateChaos>());
                    break;
            }
        }
    }

    sealed class LateChaos : Chaos
    {
        protected internal override void LateUpdate() => _oracle.Visit(this, HasLateUpdate, ref _oracle.LastLate);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    public void Mid_frame_switches_destructions_and_additions_never_skip_a_due_component_nor_visit_one_that_is_not(int seed)
    {
        _oracle = new Oracle();
        Chaos.Rng = new Random(seed);
        Chaos.Objects.Clear();
        Chaos.All.Clear();
        // Added first to hold entry 0, and kept out of Chaos.Objects so that no random action can
        // switch it off or destroy it.
        new GameObject("frame start").AddComponent<FrameStart>();
        for (int p = 0; p < 6; p++)
        {
            var parent = new GameObject("parent " + p);
            Chaos.Objects.Add(parent);
            for (int k = 0; k < 5; k++)
            {
                var g = new GameObject($"child {p}.{k}", parent);
                Chaos.Objects.Add(g);
                Chaos.All.Add(k % 2 == 0 ? g.AddComponent<Chaos>() : g.AddComponent<LateChaos>());
            }
        }
        _host.Step(200);
        Assert.True(_oracle.Failures == 0, string.Join("\n", _oracle.Problems));
        // FrameStart alone makes at most two visits a frame, 400 in 200 frames, so a higher count
        // proves that Chaos components were visited too.
        Assert.True(_oracle.Visits > 400, $"only {_oracle.Visits} visits");
    }
}
