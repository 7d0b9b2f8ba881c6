/*
 * Delays the scene change after a won level until a short show of stars and gold has played.
 * Create builds the object tree, its Animator and one clip per star count, and Awake subscribes to
 * the continue message. The handler of that message keeps the target scene and the object to
 * destroy, fills the label from PiggyBank and picks the clip by the newly won stars. The clip's
 * closing event, or the handler itself when there is no such clip, calls OnPiggyBannerAnimEnd,
 * which passes both values to LoadingManager. PiggyBank must already have converted the level's
 * stars when the message arrives, since its numbers are read then.
 */
using System.Globalization;
using System.Numerics;
using Lexitide.Economy.Art;
using Lexitide.Foundation;
using Lexitide.Foundation.Core;
using Lexitide.Foundation.Shell;
using Lexitide.Platform.Engine;
using Lexitide.Platform.Engine.Animation;

namespace Lexitide.Economy;

/// <summary>
/// The banner of the won-level screen that shows the gold just put into the piggy bank; the
/// level is left once it has played.
/// </summary>
public sealed class PiggyBanner : Component
{
    /// <summary>
    /// Create names its clips with this prefix plus the star count, and the message handler builds
    /// the same string to find them, so three new stars play "PiggyBannerShow3".
    /// </summary>
    public const string ShowStatePrefix = "PiggyBannerShow";

    public TextRenderer? incomingGold;
    public SpriteRenderer? myOpacity;
    public SpriteRenderer? star1, star2, star3;
    public Animator? myAnimator;
    /// <summary>
    /// Doubles as the pending flag: non-null from the continue message until the level is left.
    /// </summary>
    string? _sceneName;
    GameObject? _toDestroy;
    /// <summary>
    /// Set only once Awake has found an animator and subscribed, so OnDestroy never removes a
    /// listener that was not added.
    /// </summary>
    bool _listening;

    public string? SceneName => _sceneName;

    protected override void Awake()
    {
        // An animator assigned beforehand wins; otherwise it must already sit on this object.
        // Without one the banner does not subscribe and so never answers the continue message.
        myAnimator ??= GetComponent<Animator>();
        if (myAnimator is null)
        {
            Log.Error("PiggyBanner myAnimator can't be null.");
            return;
        }
        Messenger.AddListener<string, GameObject>(LoadSceneButtonAction.LevelWinContinueMessage, OnLevelWinContinue);
        _listening = true;
    }

    protected override void OnDestroy()
    {
        if (_listening) Messenger.RemoveListener<string, GameObject>(LoadSceneButtonAction.LevelWinContinueMessage, OnLevelWinContinue);
    }

    void OnLevelWinContinue(string sceneName, GameObject toDestroy)
    {
        _sceneName = sceneName;
        _toDestroy = toDestroy;
        var piggy = PiggyBank.Instance;
        if (incomingGold is not null)
            incomingGold.text = "+ " + (piggy?.IncomingGold ?? 0).ToString(CultureInfo.InvariantCulture);
        if (star1 is not null)
        {
            // The stars go one step above the dimmer. With Create's default order that is 61,
            // between the dimmer at 60 and the ribbon at 62, so they drop behind the ribbon as if
            // into it.
            star1.sortingOrder = (myOpacity?.sortingOrder ?? 0) + 1;
            if (star2 is not null) star2.sortingOrder = star1.sortingOrder;
            if (star3 is not null) star3.sortingOrder = star1.sortingOrder;
        }
        // Without a piggy bank this falls back to the zero-star state, which shows the ribbon
        // alone.
        var state = ShowStatePrefix + (piggy?.NewStars ?? 0).ToString(CultureInfo.InvariantCulture);
        gameObject.SetActive(true);
        if (myAnimator is not null && myAnimator.HasState(state)) myAnimator.Play(state);
        else
        {
            // A banner without the show of that many stars must not keep the player on the won level.
            Log.Warning("[PiggyBanner] no banner animation " + state + "; leaving the level at once");
            OnPiggyBannerAnimEnd();
        }
    }

    /// <summary>The end of the banner animation: the level is left as the continue button asked.</summary>
    public void OnPiggyBannerAnimEnd()
    {
        // Clearing the scene name before loading makes a repeated call do nothing, so one continue
        // message starts at most one load.
        if (_sceneName is null) return;
        var scene = _sceneName;
        _sceneName = null;
        if (LoadingManager.Instance is { } loading && loading) loading.LoadLevel(scene, _toDestroy);
        else Log.Warning("[PiggyBanner] no loading screen to leave the level with");
    }

    // ---- the banner, built in code ----

    public const float BannerSeconds = 2.2f;

    /// <summary>A ribbon with the jar's gain and one to three stars dropping into the jar; hidden until heard.</summary>
    public static PiggyBanner Create(GameObject parent, string layer = "PopUps", int order = 60)
    {
        var root = new GameObject("PiggyBanner", parent);
        // The animator first: the banner takes it when it wakes.
        var anim = root.AddComponent<Animator>();
        // The show, and with it the event that leaves the level, runs on unscaled time and so
        // still finishes while the game's time scale is zero.
        anim.useUnscaledTime = true;
        // Everything visible hangs under this child because the clips switch it on and off. The
        // root keeps the animator and the listener and is not touched by the clips.
        var content = new GameObject("Content", root);
        var dim = new GameObject("Opacity", content);
        var dr = dim.AddComponent<SpriteRenderer>();
        dr.sprite = new PanelSprite { top = new Color(0.02f, 0.1f, 0.2f), bottom = new Color(0.01f, 0.05f, 0.12f), roundness = 0 };
        dr.size = new Vector2(Canvas.Width / Canvas.PixelsPerUnit, Canvas.Height / Canvas.PixelsPerUnit);
        dr.color = Color.white.WithAlpha(0.55f);
        dr.sortingLayerName = layer;
        dr.sortingOrder = order;

        var ribbon = new GameObject("Ribbon", content);
        var rr = ribbon.AddComponent<SpriteRenderer>();
        rr.sprite = new PanelSprite { top = Theme.Coral, bottom = Theme.CoralDark, roundness = 0.5f, outline = Theme.Foam, outlineWidth = 6 };
        rr.size = new Vector2(5.6f, 1.5f);
        rr.sortingLayerName = layer;
        rr.sortingOrder = order + 2;
        SpriteRenderer.Create(ribbon, "Coin", GiftArt.Coins, new Vector2(-1.9f, 0), new Vector2(1.2f), layer, order + 3);
        var text = UiKit.Label(ribbon, "IncomingGold", "", new Vector2(0.5f, 0), 0.7f, Theme.Gold, layer, order + 3);
        text.outlineWidth = 0.04f;
        text.outlineColor = Theme.Ink;

        var banner = root.AddComponent<PiggyBanner>();
        banner.myOpacity = dr;
        banner.incomingGold = text;
        // Makes a transparent star without a sorting order; the continue handler sets that from
        // the dimmer. The height of 1.6 equals the first key of the clips' drop, so the star does
        // not jump when it begins.
        SpriteRenderer Star(string n, float x)
        {
            var s = new GameObject(n, content);
            s.transform.localPosition = new Vector2(x, 1.6f);
            var r = s.AddComponent<SpriteRenderer>();
            r.sprite = new StarSprite();
            r.size = new Vector2(0.9f);
            r.sortingLayerName = layer;
            r.color = Color.white.WithAlpha(0);
            return r;
        }
        banner.star1 = Star("Star1", -1.1f);
        banner.star2 = Star("Star2", 0);
        banner.star3 = Star("Star3", 1.1f);

        // Out of sight until a won level is left with gold for the jar.
        var controller = new AnimatorController()
            .AddState(new AnimationClip("Idle", 0.01f).Add("Content", AnimatedProperty.Active, AnimationCurve.FromPoints((0, 0), (0.01f, 0))));
        // Zero is included because a level can bring gold without new stars, through PiggyBank's
        // fixed increment. A count outside 0 to 3 has no clip and takes the handler's immediate
        // exit.
        for (int stars = 0; stars <= 3; stars++)
        {
            var clip = new AnimationClip(ShowStatePrefix + stars.ToString(CultureInfo.InvariantCulture), BannerSeconds)
                .Add("Content", AnimatedProperty.Active, AnimationCurve.FromPoints((0, 1), (BannerSeconds, 1)))
                .Add("Content/Opacity", AnimatedProperty.Alpha, AnimationCurve.FromPoints((0, 0), (0.25f, 0.55f), (BannerSeconds - 0.25f, 0.55f), (BannerSeconds, 0)))
                .Add("Content/Ribbon", AnimatedProperty.ScaleX, AnimationCurve.FromPoints((0, 0.2f), (0.25f, 1.08f), (0.4f, 1), (BannerSeconds - 0.2f, 1), (BannerSeconds, 0.6f)))
                .Add("Content/Ribbon", AnimatedProperty.ScaleY, AnimationCurve.FromPoints((0, 0.2f), (0.25f, 1.08f), (0.4f, 1), (BannerSeconds - 0.2f, 1), (BannerSeconds, 0.6f)));
            for (int i = 1; i <= stars; i++)
            {
                // Stars start 0.3 s apart, at 0.35, 0.65 and 0.95 s, and each falls for 0.8 s. The
                // third is gone at 1.75 s, before the ribbon starts shrinking at 2.0 s; a longer
                // drop or more stars would need a larger BannerSeconds.
                float t0 = 0.35f + (i - 1) * 0.3f;
                clip.Add("Content/Star" + i, AnimatedProperty.Alpha, AnimationCurve.FromPoints((0, 0), (t0, 0), (t0 + 0.1f, 1), (t0 + 0.6f, 1), (t0 + 0.8f, 0)))
                    .Add("Content/Star" + i, AnimatedProperty.PositionY, AnimationCurve.FromPoints((0, 1.6f), (t0, 1.6f), (t0 + 0.8f, 0)));
            }
            // The event finds its method by name on the last moment of the clip. Without it the
            // banner would play out and the level would not be left.
            clip.AddEvent(BannerSeconds, nameof(OnPiggyBannerAnimEnd));
            controller.AddState(clip);
        }
        anim.controller = controller;
        return banner;
    }
}
