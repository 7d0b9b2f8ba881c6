/*
 * Drives the engine through a headless host and checks its component callbacks, coroutines,
 * messages, scene changes, input, preferences and 2D physics. A test builds its objects, then
 * advances time with _host.Step, giving a number of frames and the seconds each one lasts. Small
 * private components write down what the engine calls on them, so that order and timing can be
 * compared with an expected list. Scenes, input and physics are reached through the host's World,
 * while Time.timeScale and Log.Written are static, so tests that touch those put them back.
 */
using System.Collections;
using System.Numerics;
using Lexitide.Platform.Engine;
using Lexitide.Platform.Hosts;

namespace Lexitide.Tests.Platform;

public sealed class EngineTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case and disposes it afterwards, so
    /// no two cases share a host.
    /// </summary>
    readonly HeadlessHost _host = new();
    public void Dispose() => _host.Dispose();

    sealed class Recorder : Component
    {
        public readonly List<string> Calls = new();
        protected override void Awake() => Calls.Add("Awake");
        protected override void OnEnable() => Calls.Add("OnEnable");
        protected override void Start() => Calls.Add("Start");
        protected internal override void Update() => Calls.Add("Update");
        protected internal override void LateUpdate() => Calls.Add("LateUpdate");
        protected override void OnDisable() => Calls.Add("OnDisable");
        protected override void OnDestroy() => Calls.Add("OnDestroy");
        public void Ping() => Calls.Add("Ping");
    }

    [Fact]
    public void Callbacks_run_in_the_documented_order()
    {
        var g = new GameObject("g");
        var r = g.AddComponent<Recorder>();
        // Awake and OnEnable have run by the time AddComponent returns; Start waits for the first
        // frame.
        Assert.Equal(new[] { "Awake", "OnEnable" }, r.Calls);
        _host.Step();
        Assert.Equal(new[] { "Awake", "OnEnable", "Start", "Update", "LateUpdate" }, r.Calls);
        g.SetActive(false);
        // A frame with the object inactive adds nothing: the final list has no Update between
        // OnDisable and the second OnEnable.
        _host.Step();
        g.SetActive(true);
        // Destruction is deferred. The next frame still runs Update and LateUpdate, and only then
        // come OnDisable and OnDestroy. Start is not repeated after the second OnEnable.
        GameObject.Destroy(g);
        Assert.True(r); // still alive until the end of the frame
        _host.Step();
        Assert.Equal(new[] { "Awake", "OnEnable", "Start", "Update", "LateUpdate", "OnDisable", "OnEnable", "Update", "LateUpdate", "OnDisable", "OnDestroy" }, r.Calls);
        // The variable still holds a reference, and it is the engine's own == that reports a
        // destroyed object as null. Assert.Null looks at the reference itself and would fail here.
        Assert.True(r == null);
        Assert.True(g == null);
    }

    [Fact]
    public void A_component_on_an_inactive_object_wakes_when_the_object_is_first_activated()
    {
        var parent = new GameObject("parent");
        // Only the parent is switched off. The child counts as inactive through it, which holds
        // back even Awake.
        parent.SetActive(false);
        var child = new GameObject("child", parent);
        var r = child.AddComponent<Recorder>();
        _host.Step(3);
        Assert.Empty(r.Calls);
        parent.SetActive(true);
        // Activating the parent wakes the child within the SetActive call; no frame is stepped in
        // between.
        Assert.Equal(new[] { "Awake", "OnEnable" }, r.Calls);
        Assert.Null(GameObject.Find("nobody"));
        Assert.Same(child, GameObject.Find("child"));
        parent.SetActive(false);
        Assert.Null(GameObject.Find("child")); // find sees active objects only
    }

    sealed class Stepper : Component
    {
        public readonly List<string> Log = new();
        /// <summary>
        /// Strings together the kinds of wait: game time, one frame, and a nested enumerator that
        /// must finish before this one goes on.
        /// </summary>
        public IEnumerator Waits()
        {
            Log.Add("begin");
            yield return new WaitForSeconds(1f);
            Log.Add("after 1s");
            yield return null;
            Log.Add("next frame");
            yield return Nested();
            Log.Add("after nested");
        }

        IEnumerator Nested()
        {
            yield return new WaitForSecondsRealtime(0.5f);
            Log.Add("nested");
        }

        /// <summary>
        /// The yield moves the exception out of the StartCoroutine call and into a later frame,
        /// where the engine itself is running the enumerator.
        /// </summary>
        public IEnumerator Throws()
        {
            yield return null;
            throw new InvalidOperationException("boom");
        }

        public void Later() => Log.Add("invoked");
    }

    [Fact]
    public void Timed_steps_run_their_first_segment_at_once_and_resume_after_their_waits()
    {
        var s = new GameObject("s").AddComponent<Stepper>();
        s.StartCoroutine(s.Waits());
        Assert.Equal(new[] { "begin" }, s.Log);
        // Three frames of 0.25 s make 0.75 s, short of the one-second wait; the fourth frame
        // reaches it.
        _host.Step(3, 0.25f);
        Assert.Equal(new[] { "begin" }, s.Log);
        _host.Step(1, 0.25f);
        Assert.Equal(new[] { "begin", "after 1s" }, s.Log);
        _host.Step(1, 0.25f);
        Assert.Equal("next frame", s.Log[^1]);
        // Nested() begins in the fifth frame, and two more frames of 0.25 s cover its 0.5 s as
        // well as the return to the outer enumerator.
        _host.Step(2, 0.25f);
        Assert.Equal(new[] { "begin", "after 1s", "next frame", "nested", "after nested" }, s.Log);
    }

    [Fact]
    public void A_time_scale_of_zero_holds_game_time_waits_but_not_real_time_ones()
    {
        var s = new GameObject("s").AddComponent<Stepper>();
        s.StartCoroutine(s.Waits());
        // The one-second wait has already begun, so the ten frames show that a scale of zero also
        // holds a wait in progress.
        Time.timeScale = 0;
        _host.Step(10, 1f);
        Assert.Equal(new[] { "begin" }, s.Log);
        Time.timeScale = 1;
        _host.Step(1, 1f);
        Assert.Equal("after 1s", s.Log[^1]);
    }

    [Fact]
    public void Timed_steps_end_when_stopped_deactivated_or_failing_but_delayed_calls_go_on()
    {
        var s = new GameObject("s").AddComponent<Stepper>();
        var errors = new List<string>();
        void OnLog(LogLevel l, string m) { if (l == LogLevel.Error) errors.Add(m); }
        // Log is here the engine's static logger, not the list in Stepper. The finally block
        // removes the handler, which would otherwise outlive this test and go on collecting errors
        // from others.
        Log.Written += OnLog;
        try
        {
            var failing = s.StartCoroutine(s.Throws());
            _host.Step();
            // A coroutine that throws is marked done and its exception goes to the error log; it
            // does not come out of Step.
            Assert.True(failing.IsDone);
            Assert.Contains(errors, e => e.Contains("boom"));

            s.StartCoroutine(s.Waits());
            s.Invoke(nameof(Stepper.Later), 0.5f);
            // Ends Waits after "begin" but leaves the pending Invoke alone. The two seconds that
            // follow outlast both the 0.5 s delay and the 1 s wait, so "invoked" appears and
            // "after 1s" does not.
            s.StopAllCoroutines();
            _host.Step(2, 1f);
            Assert.Equal(new[] { "begin", "invoked" }, s.Log);

            s.StartCoroutine(s.Waits());
            s.gameObject.SetActive(false);
            // Reactivating does not revive the coroutine: three more seconds pass and the last
            // "begin" gets no "after 1s".
            s.gameObject.SetActive(true);
            _host.Step(3, 1f);
            Assert.Equal(new[] { "begin", "invoked", "begin" }, s.Log);
        }
        finally { Log.Written -= OnLog; }
    }

    [Fact]
    public void A_message_by_name_reaches_every_component_that_has_the_method_and_logs_when_none_does()
    {
        var g = new GameObject("g");
        var a = g.AddComponent<Recorder>();
        var errors = new List<string>();
        void OnLog(LogLevel l, string m) { if (l == LogLevel.Error) errors.Add(m); }
        Log.Written += OnLog;
        try
        {
            g.SendMessage("Ping");
            // An unknown name must not throw. It is reported through the log, and Assert.Single
            // demands exactly one such error.
            g.SendMessage("NoSuchMethod");
        }
        finally { Log.Written -= OnLog; }
        Assert.Contains("Ping", a.Calls);
        Assert.Single(errors, e => e.Contains("NoSuchMethod"));
    }

    [Fact]
    public void A_scene_change_keeps_the_kept_objects_and_destroys_the_rest()
    {
        _host.World.RegisterScene("A", _ => new GameObject("fromA"));
        _host.World.RegisterScene("B", _ => new GameObject("fromB"));
        // Loads at once, as fromA is found below without a frame in between. LoadSceneAsync, by
        // contrast, is not yet done when it returns.
        _host.World.LoadScene("A");
        var kept = new GameObject("kept");
        var keptChild = new GameObject("keptChild", kept);
        // Only the parent is marked; keptChild survives because it hangs below it.
        GameObject.DontDestroyOnLoad(kept);
        var fromA = GameObject.Find("fromA")!;
        var op = _host.World.LoadSceneAsync("B");
        Assert.False(op.isDone);
        Assert.True(_host.StepUntil(() => op.isDone, 10));
        Assert.Equal("B", _host.World.ActiveSceneName);
        Assert.True(fromA == null);
        Assert.True(kept);
        Assert.True(keptChild);
        Assert.NotNull(GameObject.Find("fromB"));
    }

    sealed class TapCounter : Component, ITapHandler
    {
        public int Taps;
        public void OnTap(PointerEvent e) => Taps++;
    }

    /// <summary>
    /// Builds a tap target two units wide and high, centred on the given point. The collider gives
    /// the area that can be hit, while the renderer's sorting layer and order decide which of
    /// several overlapping targets gets the tap.
    /// </summary>
    static TapCounter Button(string name, string layer, int order, Vector2 at, GameObject? parent = null)
    {
        var g = new GameObject(name, parent);
        g.transform.position = at;
        var r = g.AddComponent<SpriteRenderer>();
        r.sprite = new CircleSprite();
        r.sortingLayerName = layer;
        r.sortingOrder = order;
        var c = g.AddComponent<BoxCollider2D>();
        c.size = new Vector2(2, 2);
        c.usePhysics = false;
        return g.AddComponent<TapCounter>();
    }

    sealed class FrameRecorder : Component, ITapHandler
    {
        public readonly List<string> Calls = new();
        public void OnTap(PointerEvent e) => Calls.Add("tap");
        protected internal override void Update() => Calls.Add("Update");
        protected internal override void LateUpdate() => Calls.Add("LateUpdate");
        public void Later() => Calls.Add("delayed call");
        public IEnumerator NextFrame()
        {
            yield return null;
            Calls.Add("timed step");
        }
    }

    [Fact]
    public void A_frame_dispatches_input_first_and_runs_delayed_calls_between_the_timed_steps_and_the_late_updates()
    {
        new GameObject("cam").AddComponent<Camera>();
        var g = Button("button", "Letters", 0, Vector2.Zero).gameObject;
        var r = g.AddComponent<FrameRecorder>();
        _host.Step();
        r.StartCoroutine(r.NextFrame());
        // The delay is shorter than a default frame, so the call falls due in the same frame as
        // the tap and the timed step.
        r.Invoke(nameof(FrameRecorder.Later), 0.01f);
        _host.Tap(new Vector2(Canvas.Width / 2f, Canvas.Height / 2f));
        // Clearing after Tap shows that the tap is delivered inside the next Step and not by Tap
        // itself.
        r.Calls.Clear();
        _host.Step();
        Assert.Equal(new[] { "tap", "Update", "timed step", "delayed call", "LateUpdate" }, r.Calls);
    }

    [Fact]
    public void A_tap_goes_to_the_topmost_enabled_collider_only()
    {
        new GameObject("cam").AddComponent<Camera>();
        var below = Button("below", "Letters", 0, Vector2.Zero);
        // Spans -0.5 to 1.5 in x and overlaps the box below, which spans -1 to 1. The tap just
        // right of the centre lies in both, and order 5 beats order 0.
        var above = Button("above", "Letters", 5, new Vector2(0.5f, 0));
        // Covers 2 to 4 on both axes, so the tap misses it and its layer plays no part.
        var popup = Button("popup", "PopUps", 0, new Vector2(3, 3));
        _host.Step();
        var centre = new Vector2(Canvas.Width / 2f + 10, Canvas.Height / 2f);
        _host.Tap(centre);
        _host.Step();
        Assert.Equal((0, 1, 0), (below.Taps, above.Taps, popup.Taps));
        // With its collider off the upper button no longer takes the tap, which falls through to
        // the one below.
        above.GetComponent<BoxCollider2D>()!.enabled = false;
        _host.Tap(centre);
        _host.Step();
        Assert.Equal((1, 1, 0), (below.Taps, above.Taps, popup.Taps));
        // Screen-space objects lie over the world whatever their layers.
        var ui = new GameObject("ui");
        ui.AddComponent<ScreenSpace>();
        var hud = Button("hud", "Background", 0, Vector2.Zero, ui);
        _host.Step();
        _host.Tap(centre);
        _host.Step();
        Assert.Equal((1, 1, 1), (below.Taps, above.Taps, hud.Taps));
    }

    [Theory]
    // what the host reported over a button, frame by frame (| ends a frame) -> taps
    [InlineData("down up", 1)]
    [InlineData("down | up", 1)]
    // a quick click inside one frame: the host sees the release and has missed the press
    [InlineData("up", 1)]
    [InlineData("up | up", 2)]
    [InlineData("down up down up", 2)]
    // a double click whose first release fell in the frame of the second press
    [InlineData("down | down | up", 2)]
    public void Every_press_and_release_counts_however_the_frames_split_them(string reported, int taps)
    {
        new GameObject("cam").AddComponent<Camera>();
        var b = Button("b", "UI", 0, Vector2.Zero);
        _host.Step();
        var c = new Vector2(Canvas.Width / 2f, Canvas.Height / 2f);
        // Traced for "down | down | up": the second press arrives while the first is still held
        // and completes the first tap, then the release completes the second, giving 2.
        foreach (var frame in reported.Split('|'))
        {
            foreach (var e in frame.Split(' ', StringSplitOptions.RemoveEmptyEntries))
                if (e == "down") _host.World.Input.FeedDown(c); else _host.World.Input.FeedUp(c);
            _host.Step();
        }
        Assert.Equal(taps, b.Taps);
        // However the events were split, no press may be left hanging for the next one.
        Assert.False(_host.World.Input.isPressed);
    }

    [Fact]
    public void A_press_that_moves_away_is_a_drag_not_a_tap()
    {
        new GameObject("cam").AddComponent<Camera>();
        var b = Button("b", "UI", 0, Vector2.Zero);
        var drags = new List<PointerEvent>();
        _host.World.Input.FingerDrag += drags.Add;
        var c = new Vector2(Canvas.Width / 2f, Canvas.Height / 2f);
        _host.World.Input.FeedDown(c);
        _host.World.Input.FeedMove(c + new Vector2(30, 0));
        _host.World.Input.FeedMove(c + new Vector2(50, 0));
        _host.World.Input.FeedUp(c + new Vector2(50, 0));
        _host.Step();
        Assert.Equal(0, b.Taps);
        // Each delta is measured from the previous event, not from the press: 30, then 50 - 30 =
        // 20, then 0 for the release on the same spot. Both moves are reported although they fall
        // in one frame.
        Assert.Equal(new[] { 30f, 20f, 0f }, drags.Select(d => d.deltaPosition.X));
        Assert.True(drags[^1].ended);
    }

    [Theory]
    [InlineData("int", "int", "7")]
    [InlineData("int", "string", "fallback")]
    [InlineData("float", "int", "-1")]
    [InlineData("string", "float", "-1")]
    [InlineData("string", "string", "seven")]
    public void Preferences_read_as_another_type_give_the_default(string writtenAs, string readAs, string expected)
    {
        var file = Path.Combine(_host.Storage.Root, "..", "p.json");
        var prefs = new EnginePrefs(file);
        switch (writtenAs)
        {
            case "int": prefs.SetInt("k", 7); break;
            case "float": prefs.SetFloat("k", 7.5f); break;
            default: prefs.SetString("k", "seven"); break;
        }
        // No save call is made, so the value can reach this second instance only if the setter has
        // written the file.
        var reread = new EnginePrefs(file); // survives a restart
        // The defaults differ from the written values, so they cannot be mistaken for them. A
        // stored 7.5 read as an int gives -1, not a truncated 7.
        string got = readAs switch
        {
            "int" => reread.GetInt("k", -1).ToString(),
            "float" => reread.GetFloat("k", -1).ToString(System.Globalization.CultureInfo.InvariantCulture),
            _ => reread.GetString("k", "fallback"),
        };
        Assert.Equal(expected, got);
    }

    [Fact]
    public void A_corrupt_preferences_file_starts_empty_and_keeps_the_bad_copy()
    {
        var file = Path.Combine(_host.Storage.Root, "..", "bad.json");
        File.WriteAllText(file, "{ not json");
        var prefs = new EnginePrefs(file);
        Assert.False(prefs.HasKey("x"));
        Assert.True(File.Exists(file + ".corrupt"));
        // The store stays usable after the bad file: the new value is written under the original
        // name and read back by another instance.
        prefs.SetInt("x", 1);
        Assert.Equal(1, new EnginePrefs(file).GetInt("x"));
    }

    [Fact]
    public void A_floating_body_on_a_slider_joint_rises_to_the_lid_and_settles_in_its_column()
    {
        var lid = new GameObject("lid");
        lid.transform.position = new Vector2(0, 3);
        lid.AddComponent<BoxCollider2D>().size = new Vector2(10, 1);
        var ball = new GameObject("ball");
        ball.transform.position = new Vector2(1.5f, -4);
        var rb = ball.AddComponent<Rigidbody2D>();
        // Negative gravity pulls the ball upwards, from -4 towards the lid.
        rb.gravityScale = -1;
        ball.AddComponent<CircleCollider2D>().radius = 0.5f;
        // The anchor shares the ball's x of 1.5, and the joint holds the ball to that vertical
        // line.
        ball.AddComponent<SliderJoint2D>().connectedAnchor = new Vector2(1.5f, 0);
        var contacts = new List<int>();
        ball.AddComponent<ContactProbe>().Seen = contacts;
        _host.Step(10, 1f);
        var p = ball.transform.position;
        Assert.Equal(1.5f, p.X, 3);
        Assert.Equal(2f, p.Y, 1); // lid's underside at 2.5, minus the radius
        Assert.True(rb.velocity.Length() < 0.05f);
        Assert.NotEmpty(contacts);
        // The lid was given no layer, so each contact must report the default, 0.
        Assert.All(contacts, layer => Assert.Equal(0, layer));
    }

    sealed class ContactProbe : Component
    {
        public List<int> Seen = new();
        protected internal override void OnCollisionEnter2D(Collision2D c) => Seen.Add(c.otherLayer);
    }

    [Fact]
    public void A_ray_cast_returns_the_first_hit_and_skips_the_ignored_layer()
    {
        GameObject Box(string n, float y, int layer)
        {
            var g = new GameObject(n) { layer = layer };
            g.transform.position = new Vector2(0, y);
            g.AddComponent<BoxCollider2D>();
            return g;
        }
        Box("near", 2, GameObject.IgnoreRaycastLayer);
        var far = Box("far", 4, 0);
        Box("farther", 6, 0);
        _host.Step();
        // The ray is long enough to cross all three boxes. The near one would be met first, at
        // 1.5, were it not on the ignored layer.
        var hit = _host.World.Physics.Raycast(Vector2.Zero, Vector2.UnitY, 10);
        Assert.True(hit);
        Assert.Same(far, hit.collider!.gameObject);
        // The box is centred at 4 and one unit high by default, so its lower edge is at 3.5.
        Assert.Equal(3.5f, hit.distance, 3);
    }
}
