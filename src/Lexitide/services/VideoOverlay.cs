using System.Numerics;
using Lexitide.Foundation.Localization;
using Lexitide.Foundation.Shell;
using Lexitide.Platform.Engine;
using Lexitide.Platform.Services;

namespace Lexitide.Services;

/// <summary>The overlay of one rewarded video: a clip of the sea, its count down and a skip button.</summary>
public sealed class VideoOverlay : Component, ITapHandler, IVideoScreen
{
    public const string Layer = "Video";
    /// <summary>
    /// How long the failure message and the "Reward earned!" text stay readable before the overlay
    /// closes; a skip uses no delay.
    /// </summary>
    const float FailShowSeconds = 1.2f, EndShowSeconds = 0.7f;

    /// <summary>
    /// A negative _endTimer means the clip is still playing. Zero or more means a result is set and
    /// the overlay is waiting to close, which is why it starts at -1 and not at 0.
    /// </summary>
    float _clipSeconds, _elapsed, _endTimer = -1f;
    bool _fail;
    ShowResult _result;
    Action<ShowResult>? _done;
    TextRenderer? _countdown, _caption;
    SpriteRenderer? _barFill;
    GameObject? _sun, _boat, _skip;
    readonly List<(GameObject bubble, float phase)> _bubbles = new();
    const float BarWidth = 5.6f;

    /// <summary>Seconds of the clip still to play.</summary>
    public float Remaining => MathF.Max(0f, _clipSeconds - _elapsed);
    public bool Ending => _endTimer >= 0f;
    public GameObject? SkipButton => _skip;
    /// <summary>
    /// Uses the component's conversion to bool, so it answers for the component itself and needs no
    /// flag of its own.
    /// </summary>
    public bool IsOpen => this;

    public static VideoOverlay Open(float clipSeconds, bool fail, Action<ShowResult> done)
    {
        var root = new GameObject("RewardedVideoOverlay");
        root.AddComponent<ScreenSpace>();
        GameObject.DontDestroyOnLoad(root);
        var o = root.AddComponent<VideoOverlay>();
        // The lower limit keeps the divisions by _clipSeconds valid: a length of 0 plays as 0.1
        // seconds. This and _fail must be set before Build, which reads both.
        o._clipSeconds = MathF.Max(0.1f, clipSeconds);
        o._fail = fail;
        o._done = done;
        o.Build(root);
        return o;
    }

    static SpriteRenderer Panel(GameObject parent, string name, Vector2 at, Vector2 size, Sprite sprite, int order) =>
        SpriteRenderer.Create(parent, name, sprite, at, size, Layer, order);

    static TextRenderer Text(GameObject parent, string name, string text, Vector2 at, float size, Color color, int order = 20) =>
        TextRenderer.Create(parent, name, text, at, size, color, Layer, order);

    void Build(GameObject root)
    {
        // The backdrop takes every tap, so nothing under the video can be pressed while it plays.
        var shade = Panel(root, "Shade", Vector2.Zero, new Vector2(Canvas.Width, Canvas.Height) / Canvas.PixelsPerUnit,
            new PanelSprite { top = Color.Hex("#061425"), bottom = Color.Hex("#0B2A45"), roundness = 0 }, 0);
        var block = shade.gameObject.AddComponent<BoxCollider2D>();
        block.size = shade.size!.Value;
        block.usePhysics = false;

        var clip = Panel(root, "Clip", new Vector2(0, 1.0f), new Vector2(6.4f, 4.6f),
            new PanelSprite { top = Color.Hex("#FFB37A"), bottom = Color.Hex("#2C8FC9"), roundness = 0.06f, outline = Color.Hex("#FFFFFF"), outlineWidth = 4 }, 1);
        _sun = Panel(clip.gameObject, "Sun", new Vector2(-2.0f, 0.9f), new Vector2(1.1f), new CircleSprite { fillColor = Color.Hex("#FFE27A") }, 2).gameObject;
        Panel(clip.gameObject, "Sea", new Vector2(0, -1.25f), new Vector2(6.2f, 2.0f),
            new PanelSprite { top = Color.Hex("#1F78B4"), bottom = Color.Hex("#0B3D66"), roundness = 0.05f }, 3);
        _boat = Panel(clip.gameObject, "Boat", new Vector2(-2.4f, -0.3f), new Vector2(1.3f, 0.45f),
            new PanelSprite { top = Color.Hex("#F4F1E8"), bottom = Color.Hex("#C44536"), roundness = 0.5f }, 4).gameObject;
        // Seven bubbles from x -2.6 to 2.5, in three repeating sizes (0.22, 0.27, 0.32). The phase
        // grows by 0.37 each, so they do not rise in step.
        for (int i = 0; i < 7; i++)
        {
            var b = Panel(clip.gameObject, "Bubble" + i, new Vector2(-2.6f + i * 0.85f, -2.0f), new Vector2(0.22f + 0.05f * (i % 3)),
                new CircleSprite { fillColor = new Color(1, 1, 1, 0.45f) }, 5).gameObject;
            _bubbles.Add((b, i * 0.37f));
        }
        Text(clip.gameObject, "Brand", "Lexitide", new Vector2(0, 0.2f), 0.7f, Color.white).outlineWidth = 0.04f;

        Text(root, "AdTag", LocalizationManager.TextOr("VIDEO_AD_TAG", "Rewarded video"), new Vector2(0, 4.3f), 0.42f, Color.Hex("#BFD8EA"));
        _countdown = Text(root, "Countdown", "", new Vector2(0, -1.9f), 0.5f, Color.white);
        UiKit.FitWidth(_countdown, 6.6f);
        _caption = Text(root, "Caption", LocalizationManager.TextOr("VIDEO_WATCH_TO_END", "Watch to the end for your reward"), new Vector2(0, -3.4f), 0.34f, Color.Hex("#BFD8EA"));
        UiKit.FitWidth(_caption, 6.6f);

        Panel(root, "Bar", new Vector2(0, -2.6f), new Vector2(BarWidth, 0.22f), new PanelSprite { top = Color.Hex("#23415C"), bottom = Color.Hex("#23415C"), roundness = 0.5f }, 2);
        // Starts as a sliver at the bar's left end, x -2.8; Refresh widens and moves it.
        _barFill = Panel(root, "BarFill", new Vector2(-BarWidth / 2, -2.6f), new Vector2(0.01f, 0.22f), new PanelSprite { top = Color.Hex("#FFD34D"), bottom = Color.Hex("#F0A020"), roundness = 0.5f }, 3);

        var skip = Panel(root, "SkipButton", new Vector2(2.4f, 5.6f), new Vector2(1.8f, 0.7f),
            new PanelSprite { top = Color.Hex("#2E4B66"), bottom = Color.Hex("#1B3048"), roundness = 0.5f, outline = Color.Hex("#BFD8EA"), outlineWidth = 3 }, 10);
        var hit = skip.gameObject.AddComponent<BoxCollider2D>();
        hit.size = new Vector2(1.8f, 0.7f);
        hit.usePhysics = false;
        // The button needs its own tap handler because the overlay's OnTap deliberately ignores
        // taps.
        skip.gameObject.AddComponent<SkipTap>().overlay = this;
        UiKit.FitWidth(Text(skip.gameObject, "Label", LocalizationManager.TextOr("VIDEO_SKIP", "Skip"), Vector2.Zero, 0.36f, Color.white, 11), 1.5f);
        _skip = skip.gameObject;

        // A failed video never plays: it begins in the ending state, shows its message without a
        // skip button and reports Failed after 1.2 seconds.
        if (_fail)
        {
            _countdown.text = LocalizationManager.TextOr("VIDEO_PLAY_FAILED", "This video could not be played");
            _caption.text = "";
            _skip.SetActive(false);
            End(ShowResult.Failed, FailShowSeconds);
        }
        else Refresh();
    }

    /// <summary>Taps on the backdrop do nothing: they only keep the game beneath from seeing them.</summary>
    public void OnTap(PointerEvent e) { }

    public void Skip()
    {
        // Once a result is set it stands: a late skip can't turn Finished or Failed into Skipped.
        if (Ending) return;
        End(ShowResult.Skipped, 0f);
    }

    /// <summary>
    /// Only records the outcome. Update does the closing, so even a delay of 0 closes on an Update
    /// and not inside the tap that asked for it.
    /// </summary>
    void End(ShowResult result, float after)
    {
        _result = result;
        _endTimer = after;
    }

    void Refresh()
    {
        // Rounded up, so 4.2 seconds left reads 5 and the text changes to the earned one only when
        // nothing remains.
        int secs = (int)MathF.Ceiling(Remaining);
        if (_countdown is not null) _countdown.text = secs > 0 ? LocalizationManager.TextOr("VIDEO_REWARD_IN", "Reward in {0}").Replace("{0}", secs.ToString(System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal)
            : LocalizationManager.TextOr("VIDEO_REWARD_EARNED", "Reward earned!");
        if (_barFill is not null)
        {
            float w = BarWidth * MathF.Min(1f, _elapsed / _clipSeconds);
            _barFill.size = new Vector2(MathF.Max(0.01f, w), 0.22f);
            // The sprite is placed by its centre, so it moves right by half its width to keep the
            // left end still. Halfway through, w is 2.8 and the centre is -1.4, which puts the
            // left end at -2.8.
            _barFill.transform.localPosition = new Vector2(-BarWidth / 2 + w / 2, -2.6f);
        }
    }

    protected internal override void Update()
    {
        // A video plays in real time, whatever the game's time scale.
        float dt = Time.unscaledDeltaTime;
        // Comes before the Back key and the clock, so during the closing delay input is ignored
        // and the picture stands still.
        if (Ending)
        {
            _endTimer -= dt;
            if (_endTimer <= 0f) Close();
            return;
        }
        if (World.Current.Input.GetKeyDown(GameKey.Back)) { Skip(); return; }
        _elapsed += dt;
        Animate();
        Refresh();
        if (Remaining <= 0f)
        {
            if (_caption is not null) _caption.text = "";
            _skip?.SetActive(false);
            // The clip ran to its end, the only path to Finished. The skip button is already
            // hidden and the text shows the reward for 0.7 seconds.
            End(ShowResult.Finished, EndShowSeconds);
        }
    }

    void Animate()
    {
        float t = _elapsed / _clipSeconds;
        // The sun crosses from x -2 to 2 while half a sine wave lifts it from 0.9 to 1.4 at
        // mid-clip and back. It follows the clip's share played, so longer clips move it more
        // slowly.
        if (_sun is not null) _sun.transform.localPosition = new Vector2(-2.0f + 4.0f * t, 0.9f + 0.5f * MathF.Sin(t * MathF.PI));
        if (_boat is not null) _boat.transform.localPosition = new Vector2(-2.4f + 4.8f * t, -0.3f + 0.08f * MathF.Sin(_elapsed * 5f));
        foreach (var (b, phase) in _bubbles)
        {
            // The remainder restarts each bubble at the bottom about every 2.2 seconds. With phase
            // 0.37 after 2 seconds, 0.9 + 0.37 = 1.27 gives 0.27, a height of about -1.67.
            float k = (_elapsed * 0.45f + phase) % 1f;
            b.transform.localPosition = new Vector2(b.transform.localPosition.X, -2.1f + 1.6f * k);
        }
    }

    void Close()
    {
        var done = _done;
        // Cleared before the call, so the callback can't run twice, even if it leads back here.
        // The object is already given up for destruction when the caller hears the result.
        _done = null;
        GameObject.Destroy(gameObject);
        done?.Invoke(_result);
    }

    sealed class SkipTap : Component, ITapHandler
    {
        public VideoOverlay? overlay;
        public void OnTap(PointerEvent e) => overlay?.Skip();
    }
}
