/*
 * Checks that the world's lists of components, renderers and colliders keep their order and lose
 * the right entries as things are destroyed or switched. The small components write "name.Hook"
 * into the shared Calls list, and tests compare it with the exact sequence expected after some
 * headless steps. The drawing test reads the names from the last drawn frame instead, and the tap
 * test counts taps per object. Destroyed objects stay until the end of the next step, so the tests
 * step once more before they look at the result.
 */
using System.Numerics;
using Lexitide.Platform.Engine;
using Lexitide.Platform.Hosts;

namespace Lexitide.Tests.Platform.Engine;

/// <summary>
/// The frame visits only the components that have per-frame work, and renderers and colliders
/// leave their lists in constant time; neither may change who is called, drawn or tapped.
/// </summary>
public sealed class FrameVisitTests : IDisposable
{
    readonly HeadlessHost _host = new();
    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Static so that the nested components can reach it. It outlives a test, so each test that
    /// reads it clears it first.
    /// </summary>
    static readonly List<string> Calls = new();

    class UpdatesOnly : Component { protected internal override void Update() => Calls.Add(name + ".Update"); }
    sealed class LateOnly : Component { protected internal override void LateUpdate() => Calls.Add(name + ".LateUpdate"); }
    // Inherits its Update from a game base class, not from the engine's.
    sealed class Inherited : UpdatesOnly { }
    /// <summary>
    /// Has no hook to report from; it is there to sit between components that do.
    /// </summary>
    sealed class Idle : Component { }

    [Fact]
    public void Every_kind_of_per_frame_work_runs_in_the_order_components_were_added()
    {
        Calls.Clear();
        new GameObject("a").AddComponent<LateOnly>();
        new GameObject("b").AddComponent<Idle>();
        new GameObject("c").AddComponent<Inherited>();
        new GameObject("d").AddComponent<UpdatesOnly>();
        _host.Step();
        // "a" was added first yet comes last, because LateUpdate runs after all the updates.
        // Within one hook the order of adding decides.
        Assert.Equal(new[] { "c.Update", "d.Update", "a.LateUpdate" }, Calls);
    }

    [Fact]
    public void A_component_destroyed_mid_frame_is_not_visited_again_and_later_ones_still_are()
    {
        Calls.Clear();
        var a = new GameObject("a");
        a.AddComponent<UpdatesOnly>();
        new GameObject("b").AddComponent<UpdatesOnly>();
        _host.Step();
        GameObject.Destroy(a);
        _host.Step();
        _host.Step();
        new GameObject("c").AddComponent<UpdatesOnly>();
        _host.Step();
        // By step: a and b; a and b again, as the destruction takes effect at the end of that
        // step; b alone; then b and the new c.
        Assert.Equal(new[] { "a.Update", "b.Update", "a.Update", "b.Update", "b.Update", "b.Update", "c.Update" }, Calls);
    }

    sealed class Switcher : Component
    {
        public Component? target;
        public bool on;
        protected internal override void Update()
        {
            Calls.Add(name + ".Update");
            // Acts once: the target is cleared afterwards, and until the test sets one the update
            // only notes its call.
            if (target is not null) target.enabled = on;
            target = null;
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_component_switched_by_an_earlier_one_mid_frame_follows_the_switch_in_that_frame(bool on)
    {
        var s = new GameObject("s").AddComponent<Switcher>();
        var t = new GameObject("t").AddComponent<UpdatesOnly>();
        // Both components start in this step, so the switch under test meets a component that has
        // already run.
        _host.Step();
        // Begins in the opposite state, so that the switch in mid-frame is a real change in both
        // cases.
        t.enabled = !on;
        s.target = t;
        s.on = on;
        Calls.Clear();
        _host.Step();
        Assert.Equal(on ? new[] { "s.Update", "t.Update" } : new[] { "s.Update" }, Calls);
    }

    [Fact]
    public void Among_many_resting_components_the_ones_switched_back_on_run_in_their_first_order()
    {
        var all = Enumerable.Range(0, 300).Select(i => new GameObject("u" + i).AddComponent<UpdatesOnly>()).ToList();
        _host.Step();
        foreach (var c in all) c.gameObject.SetActive(false);
        all[250].gameObject.SetActive(true);
        all[7].gameObject.SetActive(true);
        GameObject.Destroy(all[100].gameObject);
        _host.Step();
        // Switched on after entry 100 has gone, so the places behind it may have moved. The order
        // of switching is 250, 7, 101, but the calls must follow the order of creation.
        all[100 + 1].gameObject.SetActive(true);
        Calls.Clear();
        _host.Step();
        Assert.Equal(new[] { "u7.Update", "u101.Update", "u250.Update" }, Calls);
    }

    static SpriteRenderer Sprite(string name, int order)
    {
        var g = new GameObject(name);
        var r = g.AddComponent<SpriteRenderer>();
        r.sprite = new CircleSprite();
        r.sortingOrder = order;
        return r;
    }

    [Theory]
    [InlineData(0)] // the first renderer leaves
    [InlineData(2)] // one from the middle
    [InlineData(4)] // the last
    public void Renderers_left_after_one_is_destroyed_draw_in_the_same_order(int gone)
    {
        new GameObject("cam").AddComponent<Camera>();
        // Sorted by order this gives r4 (0), r1 and r3 (both 1), r2 (2), r0 (3). The tie keeps the
        // order of creation, which removing a renderer must not upset.
        var all = new[] { Sprite("r0", 3), Sprite("r1", 1), Sprite("r2", 2), Sprite("r3", 1), Sprite("r4", 0) };
        _host.Step();
        GameObject.Destroy(all[gone].gameObject);
        _host.Step(2); // it goes at the end of the first frame, after that frame's drawing
        var expected = new[] { "r4", "r1", "r3", "r2", "r0" }.Where(n => n != "r" + gone);
        Assert.Equal(expected, _host.World.Graphics.LastDrawn.Select(r => r.name));
    }

    sealed class Taps : Component, ITapHandler
    {
        public int Count;
        public void OnTap(PointerEvent e) => Count++;
    }

    [Fact]
    public void A_tap_still_finds_the_topmost_collider_after_others_were_destroyed()
    {
        new GameObject("cam").AddComponent<Camera>();
        // Puts a sprite, a 2 by 2 collider and a tap counter on one object. The position is left
        // alone, so all the buttons overlap and sorting order alone decides who is tapped.
        Taps Button(string name, int order)
        {
            var r = Sprite(name, order);
            var c = r.gameObject.AddComponent<BoxCollider2D>();
            c.size = new Vector2(2, 2);
            c.usePhysics = false;
            return r.gameObject.AddComponent<Taps>();
        }
        var low = Button("low", 0);
        // The topmost button is neither first nor last in order of creation, so picking by list
        // position would give a wrong count.
        var top = Button("top", 9);
        var mid = Button("mid", 5);
        _host.Step();
        GameObject.Destroy(low.gameObject);
        _host.Step();
        var centre = new Vector2(Canvas.Width / 2f, Canvas.Height / 2f);
        _host.Tap(centre);
        _host.Step();
        GameObject.Destroy(top.gameObject);
        _host.Step();
        _host.Tap(centre);
        _host.Step();
        // The first tap goes to "top" alone; once that is destroyed the second reaches "mid". A
        // tap passed through to both would make this 2.
        Assert.Equal(1, mid.Count);
        Assert.Equal(1, top.Count);
    }
}
