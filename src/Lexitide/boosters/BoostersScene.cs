/*
 * Assembles the boosters' part of a level scene in code, as game objects, components, curves and
 * clips, and hands back the pieces the level needs. Build is the entry point and runs once per
 * scene root; its private builders create one piece apiece and wire handlers into components such
 * as PowerUps, Crab and PowerUpsStore. The bar comes last, because it takes the store, the picker,
 * the lock popover and the crab as fields. After that control flows back through button actions
 * and clip events, which call those components. Three small components at the end keep a badge in
 * step with its text, turn the swirl and time an effect's removal.
 */
using System.Numerics;
using Lexitide.Board;
using Lexitide.Board.Art;
using Lexitide.Board.Entry;
using Lexitide.Boosters.Art;
using Lexitide.Economy;
using Lexitide.Economy.Art;
using Lexitide.Foundation;
using Lexitide.Foundation.Shell;
using Lexitide.Platform.Engine;
using Lexitide.Platform.Engine.Animation;
using Lexitide.Platform.Engine.Effects;

namespace Lexitide.Boosters;

/// <summary>What the boosters put into a level scene, for the level to hold on to.</summary>
public sealed record BoostersInScene(PowerUps bar, Crab crab, Shuffle shuffle, ExtraLettersPopover picker, PowerUpsStore store, Popover locked);

/// <summary>
/// Builds the boosters of a level scene: the power-up bar in the sand corners under the board
/// (pincers and extra letters on the left, the shuffle and the crab on the right), the shuffle
/// with its curves and swirl, the extra-letter picker, the power-up store and the popover that
/// explains a lock. The level's scene builder calls it with the scene's screen root.
/// </summary>
public static class BoostersScene
{
    // ---- the values the scene sets ----

    public static readonly Vector2 PincersPos = new(-3.02f, -5.02f);
    public static readonly Vector2 ExtraLettersPos = new(-3.02f, -5.9f);
    public static readonly Vector2 ShufflePos = new(3.02f, -5.02f);
    public static readonly Vector2 CrabPos = new(3.12f, -5.98f);
    public const float ButtonSize = 0.86f;
    public const float IconSize = 0.6f;
    /// <summary>
    /// Shared by the count badge and the plus badge, which therefore cover the same spot on a
    /// button.
    /// </summary>
    public static readonly Vector2 BadgeOffset = new(0.3f, 0.3f);
    public const float BadgeSize = 0.38f;
    /// <summary>Where the swirl of a shuffle turns: over the grid in play.</summary>
    public static readonly Vector2 SwirlCentre = new(0, -1.35f);
    public static readonly Vector2 CrabOffset = new(0.42f, 0.62f);
    /// <summary>The store's three offers: amount, price in gold, discount.</summary>
    public static readonly (string amount, int gold, string discount)[] Offers = { ("x1", 3, ""), ("x3", 8, "-11%"), ("x5", 12, "-20%") };
    /// <summary>
    /// The slot grid is centred from this and the pitch: six columns at 0.95 put the first column
    /// 2.375 left of the middle and the last 2.375 right of it.
    /// </summary>
    public const int PickerColumns = 6;
    public const float SlotPitch = 0.95f;
    public const float SlotSize = 0.82f;
    /// <summary>
    /// The length of the pinch clip. The recoil key stands 0.1 after the hit, so this has to stay
    /// above PincerHitAt + 0.1 for the keys to remain in time order.
    /// </summary>
    public const float PincerSeconds = 1.0f;
    /// <summary>
    /// The moment the claws shut, the snip sounds and the crab reports the hit. The clip has fixed
    /// keys at 0.3 and one at this time less 0.03, so a value of 0.33 or lower would put the keys
    /// out of order.
    /// </summary>
    public const float PincerHitAt = 0.45f;
    /// <summary>
    /// The dance has fixed keys up to 1.4 and a closing key at this time, so it has to stay above
    /// 1.4.
    /// </summary>
    public const float ShuffleDanceSeconds = 1.6f;
    /// <summary>
    /// The jump's last fixed key, the second landing, is at 0.8; this closing time has to stay
    /// above it.
    /// </summary>
    public const float JumpSeconds = 0.9f;

    /// <summary>
    /// Indexed by the position in the bar's view array; the lock objects number themselves from the
    /// same index, so PowerUp2 and Lock2 belong together.
    /// </summary>
    static readonly string[] ButtonNames = { "PowerUp1", "PowerUp2", "PowerUp3" };

    /// <summary>
    /// The order matters: the popovers and the crab exist before the bar that refers to them.
    /// Nearly everything hangs under the Boosters holder in the ui object; the shuffle itself goes
    /// to the root and its swirl straight under ui. The tap recognizer may be null and is passed on
    /// as it is.
    /// </summary>
    public static BoostersInScene Build(GameObject root, GameObject ui, LetterTapRecognizer? tapRecognizer)
    {
        var holder = new GameObject("Boosters", ui);
        // One gold container serves both the store and the picker.
        var gold = GameGoldContainer.Create(holder, "PopUps", 60);
        // Left on: its own set-up hides it at the first frame, and a first show made before then
        // would be undone by that set-up.
        var store = BuildStore(holder, gold);
        var picker = BuildPicker(holder, gold);
        var locked = BuildLockedPopover(holder);
        var crab = BuildCrab(holder);
        var shuffle = BuildShuffle(root, ui);

        var barObject = new GameObject("PowerUps", holder);
        // The bar stays inactive while its fields are filled, so that its start-up does not meet a
        // missing store, crab or view. It is switched on once the last view is in place.
        barObject.SetActive(false);
        var bar = barObject.AddComponent<PowerUps>();
        bar.store = store;
        bar.extraLettersPopover = picker;
        bar.noPowerUps = locked;
        bar.tapRecognizer = tapRecognizer;
        bar.crab = crab;
        bar.errorSound = GameSounds.AddSource(barObject, BoosterArt.ErrorClick, 0.9f);
        // The index passed to BuildButton has to match the place in this array, since it names the
        // button and its lock. The pincers alone are armed, so they are the one view that gets
        // selectedParticles.
        bar.powerUpViews = new[]
        {
            BuildButton(barObject, bar, 0, PowerUpType.PINCER, PincersPos, GiftArt.Pincers, armed: true),
            BuildButton(barObject, bar, 1, PowerUpType.EXTRA_LETTERS, ExtraLettersPos, GiftArt.ExtraLetter, armed: false),
            BuildButton(barObject, bar, 2, PowerUpType.SHUFFLE, ShufflePos, GiftArt.Shuffle, armed: false),
        };
        barObject.SetActive(true);
        return new BoostersInScene(bar, crab, shuffle, picker, store, locked);
    }

    /// <summary>
    /// The layer defaults to UI, which suits the bar and the crab. Parts of popovers and effects
    /// have to name their own layer, or they would be sorted among the buttons.
    /// </summary>
    static SpriteRenderer Sprite(GameObject parent, string name, Sprite sprite, Vector2 pos, Vector2 size, int order, string layer = "UI") =>
        SpriteRenderer.Create(parent, name, sprite, pos, size, layer, order);

    /// <summary>
    /// Makes two siblings on the same spot, the usable button and its locked twin, and records both
    /// in the view. The lock hangs on the bar and not on the button, so it can show while the
    /// button is hidden.
    /// </summary>
    static PowerUpView BuildButton(GameObject bar, PowerUps owner, int index, PowerUpType type, Vector2 pos, Sprite icon, bool armed)
    {
        var view = new PowerUpView { type = type };
        var button = new GameObject(ButtonNames[index], bar);
        button.transform.localPosition = pos;
        var face = button.AddComponent<SpriteRenderer>();
        face.sprite = BoosterArt.ButtonFace;
        face.size = new Vector2(ButtonSize);
        face.sortingLayerName = "UI";
        // The parts of a button stack by order: glow 19, face 20, icon 21, badge 22, count text
        // 23.
        face.sortingOrder = 20;
        Sprite(button, "Icon", icon, new Vector2(0, 0.02f), new Vector2(IconSize), 21);
        var col = button.AddComponent<CircleCollider2D>();
        // Half the face's size, 0.43, so the tappable circle matches the drawn one; the lock uses
        // the same radius.
        col.radius = ButtonSize / 2;
        col.usePhysics = false;
        GameSounds.AddSource(button, GameSounds.Click, 0.8f);
        button.AddComponent<DefaultButton>();
        view.powerUp = button;

        var count = new GameObject("Count", button);
        count.transform.localPosition = BadgeOffset;
        Sprite(count, "Badge", BoosterArt.CountBadge, Vector2.Zero, new Vector2(BadgeSize), 22);
        var amount = UiKit.Label(count, "Amount", "", new Vector2(0, 0.01f), 0.22f, Theme.Foam, "UI", 23);
        amount.outlineWidth = 0.02f;
        amount.outlineColor = Theme.CoralDark;
        // The badge goes with its text: hiding the count hides both.
        view.amount = amount;
        // It sits on the Count object and not on the text, because the text's object is the one
        // that gets switched off and a component there would stop along with it.
        count.AddComponent<FollowActive>().text = amount;
        // A child of the button and not of Count, so the badge's follower leaves it alone and it
        // can show while the count is hidden.
        view.plusImage = Sprite(button, "Plus", BoosterArt.PlusBadge, BadgeOffset, new Vector2(BadgeSize), 22).gameObject;

        if (armed)
        {
            // At 1.45 times the face it is about 1.25 wide and shows as a rim from behind, being
            // one order below the face.
            var glow = Sprite(button, "Armed", BoosterArt.ArmedGlow, Vector2.Zero, new Vector2(ButtonSize * 1.45f), 19);
            var pulse = glow.gameObject.AddComponent<Animator>();
            // The first and last keys are both 0.9, so the loop closes without a jump.
            var clip = new AnimationClip("Pulse", 0.8f, loop: true)
                .Add(AnimatedProperty.ScaleX, AnimationCurve.FromPoints((0, 0.9f), (0.4f, 1.08f), (0.8f, 0.9f)))
                .Add(AnimatedProperty.ScaleY, AnimationCurve.FromPoints((0, 0.9f), (0.4f, 1.08f), (0.8f, 0.9f)));
            pulse.controller = new AnimatorController { defaultState = "Pulse" }.AddState(clip);
            glow.gameObject.SetActive(false);
            view.selectedParticles = glow.gameObject;
        }

        // Same place, size and order as the button's face, so one of the two has to be off. It
        // starts hidden, and a tap on it goes to the bar, not to the button's own handling.
        var lockObject = new GameObject("Lock" + (index + 1), bar);
        lockObject.transform.localPosition = pos;
        var lr = lockObject.AddComponent<SpriteRenderer>();
        lr.sprite = BoosterArt.LockedFace;
        lr.size = new Vector2(ButtonSize);
        lr.sortingLayerName = "UI";
        lr.sortingOrder = 20;
        var lc = lockObject.AddComponent<CircleCollider2D>();
        lc.radius = ButtonSize / 2;
        lc.usePhysics = false;
        GameSounds.AddSource(lockObject, GameSounds.Click, 0.8f);
        lockObject.AddComponent<DefaultButton>();
        lockObject.AddComponent<ButtonAction>().action = owner.OnLockedPowerUpButtonClicked;
        lockObject.SetActive(false);
        view.lockImage = lockObject;
        return view;
    }

    // ---- the crab ----

    static Crab BuildCrab(GameObject parent)
    {
        // The holder carries the place in the corner, so the dance and the jump can move the
        // crab's own height from 0 up and back to 0 without knowing where it stands.
        var mover = new GameObject("CrabHolder", parent);
        mover.transform.localPosition = CrabPos;
        var g = new GameObject("Crab", mover);
        // Inactive until the components are filled and linked, for the same reason as the bar.
        g.SetActive(false);
        Sprite(g, "Body", BoosterArt.CrabBody, new Vector2(0, -0.05f), new Vector2(1.05f), 31);
        Sprite(g, "EyeL", BoosterArt.CrabEye, new Vector2(-0.16f, 0.3f), new Vector2(0.2f), 32);
        Sprite(g, "EyeR", BoosterArt.CrabEye, new Vector2(0.16f, 0.3f), new Vector2(0.2f), 32);
        // The names ClawL, ClawR, EyeL and EyeR are the paths the clips look their targets up by;
        // renaming a part here means renaming it in CrabController too.
        Claw(g, "ClawL", new Vector2(-0.42f, 0.12f), mirror: true);
        Claw(g, "ClawR", new Vector2(0.42f, 0.12f), mirror: false);

        // Has to be added before CrabController runs, which fetches it at once and would otherwise
        // capture null for the hit events.
        var crab = g.AddComponent<Crab>();
        crab.explodeFizzetOffset = CrabOffset;
        crab.aimParticles = new Prefab("CrabAim", MakeAim);
        crab.explodeParticles = new Prefab("CrabHit", MakeHit);
        GameSounds.AddSource(g, BoosterArt.Snip, 0.9f);
        var idles = g.AddComponent<PlayRandomAnimation>();
        // Off until the first pinch ends: the bar holds the idles anyway, and a player that
        // started now would draw from the seeded source while the level deals its first letters.
        idles.enabled = false;
        idles.initialDelay = 2f;
        idles.minTimeToPlay = 2.5f;
        idles.maxTimeToPlay = 5f;
        var anim = g.AddComponent<Animator>();
        anim.controller = CrabController(g);
        // The names have to match the clips in CrabController. Both clips end by telling this
        // player that they have finished, which is what lets it go on to the next idle.
        idles.animationsToPlay = new[]
        {
            new AnimationToPlay { animator = anim, animation = "crab_blink" },
            new AnimationToPlay { animator = anim, animation = "crab_click" },
        };
        g.SetActive(true);
        return crab;
    }

    /// <summary>
    /// Both claws are built alike and the left one is flipped by a negative x scale. Lower and
    /// Upper are empty pivots at the hinge, with the finger drawn 0.2 further out, so turning a
    /// pivot swings the finger open instead of spinning it about its own middle.
    /// </summary>
    static void Claw(GameObject crab, string name, Vector2 pos, bool mirror)
    {
        var claw = new GameObject(name, crab);
        claw.transform.localPosition = pos;
        if (mirror) claw.transform.localScale = new Vector2(-1, 1);
        // The resting angle; the dance and the jump start and end their claw curves at this same
        // -35, so a change here has to be made there as well.
        claw.transform.rotation = -35f;
        Sprite(claw, "Arm", BoosterArt.ClawArm, new Vector2(-0.05f, 0.02f), new Vector2(0.28f), 33);
        var lower = new GameObject("Lower", claw);
        lower.transform.localPosition = new Vector2(0.1f, 0);
        Sprite(lower, "Finger", BoosterArt.ClawLower, new Vector2(0.2f, 0.03f), new Vector2(0.5f), 34);
        var upper = new GameObject("Upper", claw);
        upper.transform.localPosition = new Vector2(0.1f, 0);
        Sprite(upper, "Finger", BoosterArt.ClawUpper, new Vector2(0.2f, -0.03f), new Vector2(0.56f), 35);
    }

    /// <summary>
    /// Builds the crab's clips, whose events drive the game as well as the picture: the pinch
    /// reports its hit and its end to the Crab. The idle player and the animator are looked up when
    /// an event fires, and a missing one is skipped.
    /// </summary>
    static AnimatorController CrabController(GameObject crab)
    {
        var c = crab.GetComponent<Crab>()!;
        var idles = new Func<PlayRandomAnimation?>(() => crab.GetComponent<PlayRandomAnimation>());
        var anim = new Func<Animator?>(() => crab.GetComponent<Animator>());
        // The clips other than crab_idle run once, and they return to it through this call in
        // their last event.
        void BackToIdle() => anim()?.Play("crab_idle");

        // A slow breath: the body grows 3.5 percent taller and the upper fingers open 6 degrees at
        // 1.2 seconds, then all return to their first values, so the loop is seamless.
        var idle = new AnimationClip("crab_idle", 2.4f, loop: true)
            .Add(AnimatedProperty.ScaleY, AnimationCurve.FromPoints((0, 1f), (1.2f, 1.035f), (2.4f, 1f)))
            .Add("ClawL/Upper", AnimatedProperty.Rotation, AnimationCurve.FromPoints((0, 0), (1.2f, 6), (2.4f, 0)))
            .Add("ClawR/Upper", AnimatedProperty.Rotation, AnimationCurve.FromPoints((0, 0), (1.2f, 6), (2.4f, 0)));
        // The eyes are squeezed to a tenth of their height at 0.1 and open again at 0.2; the rest
        // is a hold before the end is reported.
        var blink = new AnimationClip("crab_blink", 0.36f)
            .Add("EyeL", AnimatedProperty.ScaleY, AnimationCurve.FromPoints((0, 1), (0.1f, 0.1f), (0.2f, 1), (0.36f, 1)))
            .Add("EyeR", AnimatedProperty.ScaleY, AnimationCurve.FromPoints((0, 1), (0.1f, 0.1f), (0.2f, 1), (0.36f, 1)))
            .AddEvent(0.36f, () => { BackToIdle(); idles()?.AnimationFinished(); });
        // Two snaps in 0.9 seconds, with the lower fingers moving against the upper ones at 0.8 of
        // their swing.
        var click = new AnimationClip("crab_click", 0.9f)
            .Add("ClawL/Upper", AnimatedProperty.Rotation, Snaps(0.9f, 2))
            .Add("ClawR/Upper", AnimatedProperty.Rotation, Snaps(0.9f, 2))
            .Add("ClawL/Lower", AnimatedProperty.Rotation, Negate(Snaps(0.9f, 2)))
            .Add("ClawR/Lower", AnimatedProperty.Rotation, Negate(Snaps(0.9f, 2)))
            .AddEvent(0.9f, () => { BackToIdle(); idles()?.AnimationFinished(); });
        float s = PincerSeconds, h = PincerHitAt;
        // The crab pops up from half size and settles by 0.3 while the claws open. They are widest
        // at 0.42 and shut at 0.45, a snap of 0.03 seconds, and the sound and the hit are fired on
        // that very key so that they land together. The body squashes there and recoils at 0.55.
        var pincer = new AnimationClip(Crab.PincerState, s)
            .Add(AnimatedProperty.ScaleX, AnimationCurve.FromPoints((0, 0.5f), (0.15f, 1.15f), (0.3f, 1f), (h, 1.08f), (h + 0.1f, 0.95f), (s, 1f)))
            .Add(AnimatedProperty.ScaleY, AnimationCurve.FromPoints((0, 0.5f), (0.15f, 1.15f), (0.3f, 1f), (h, 0.9f), (h + 0.1f, 1.05f), (s, 1f)))
            .Add("ClawL/Upper", AnimatedProperty.Rotation, AnimationCurve.FromPoints((0, 0), (0.3f, 38), (h - 0.03f, 40), (h, -4), (s, 0)))
            .Add("ClawL/Lower", AnimatedProperty.Rotation, AnimationCurve.FromPoints((0, 0), (0.3f, -30), (h - 0.03f, -32), (h, 4), (s, 0)))
            .Add("ClawR/Upper", AnimatedProperty.Rotation, AnimationCurve.FromPoints((0, 0), (0.3f, 38), (h - 0.03f, 40), (h, -4), (s, 0)))
            .Add("ClawR/Lower", AnimatedProperty.Rotation, AnimationCurve.FromPoints((0, 0), (0.3f, -30), (h - 0.03f, -32), (h, 4), (s, 0)))
            .AddEvent(h, () => { crab.GetComponent<AudioSource>()?.Play(); c.CrabExplodedFizzet(); })
            .AddEvent(s, () =>
            {
                // Idle is started first, so that a clip begun by either of the two calls after it
                // is not overwritten.
                BackToIdle();
                // The bar paused the idles when it started, and only an idle's end resumes
                // them: the pinch ends as one, or the crab would never idle again.
                idles()?.AnimationFinished();
                c.OnExplodeFizzetAnimationFinished();
            });
        float d = ShuffleDanceSeconds;
        // The body rocks 14 degrees to either side, changing over every 0.2 seconds, and makes
        // five hops in the first second; the claws snap four times, once in 0.4 seconds. Its end
        // goes back to crab_idle without reporting to the idle player.
        var dance = new AnimationClip(Crab.ShuffleState, d)
            .Add(AnimatedProperty.Rotation, AnimationCurve.FromPoints((0, 0), (0.2f, 14), (0.4f, -14), (0.6f, 14), (0.8f, -14), (1.0f, 14), (1.2f, -14), (1.4f, 8), (d, 0)))
            .Add(AnimatedProperty.PositionY, AnimationCurve.FromPoints((0, 0), (0.1f, 0.14f), (0.2f, 0), (0.3f, 0.14f), (0.4f, 0), (0.5f, 0.14f), (0.6f, 0), (0.7f, 0.14f), (0.8f, 0), (0.9f, 0.14f), (1.0f, 0), (d, 0)))
            .Add("ClawL", AnimatedProperty.Rotation, AnimationCurve.FromPoints((0, -35), (0.4f, -80), (0.8f, -35), (1.2f, -80), (d, -35)))
            .Add("ClawR", AnimatedProperty.Rotation, AnimationCurve.FromPoints((0, -35), (0.4f, 10), (0.8f, -35), (1.2f, 10), (d, -35)))
            .Add("ClawL/Upper", AnimatedProperty.Rotation, Snaps(d, 4))
            .Add("ClawR/Upper", AnimatedProperty.Rotation, Snaps(d, 4))
            .AddEvent(d, BackToIdle);
        float j = JumpSeconds;
        // A leap to 0.6 that lands at 0.5, then a bounce to 0.22 that lands at 0.8. The width and
        // height scales work against each other: wide and low at take-off and landing, narrow and
        // tall at the top.
        var jump = new AnimationClip(Crab.JumpState, j)
            .Add(AnimatedProperty.PositionY, AnimationCurve.FromPoints((0, 0), (0.25f, 0.6f), (0.5f, 0), (0.65f, 0.22f), (0.8f, 0), (j, 0)))
            .Add(AnimatedProperty.ScaleX, AnimationCurve.FromPoints((0, 1), (0.05f, 1.12f), (0.25f, 0.92f), (0.5f, 1.12f), (0.6f, 1), (j, 1)))
            .Add(AnimatedProperty.ScaleY, AnimationCurve.FromPoints((0, 1), (0.05f, 0.88f), (0.25f, 1.1f), (0.5f, 0.88f), (0.6f, 1), (j, 1)))
            .Add("ClawL", AnimatedProperty.Rotation, AnimationCurve.FromPoints((0, -35), (0.25f, -95), (0.6f, -35), (j, -35)))
            .Add("ClawR", AnimatedProperty.Rotation, AnimationCurve.FromPoints((0, -35), (0.25f, 25), (0.6f, -35), (j, -35)))
            .AddEvent(j, BackToIdle);
        return new AnimatorController { defaultState = "crab_idle" }
            .AddState(idle).AddState(blink).AddState(click).AddState(pincer).AddState(dance).AddState(jump);
    }

    // The upper finger opening and snapping shut the given number of times.
    static AnimationCurve Snaps(float length, int times)
    {
        // Splits the length into equal steps, opening to 32 at 45 percent of a step, overshooting
        // shut to -3 at 60 percent and resting at 0 at its end. Snaps(0.9, 2) has steps of 0.45
        // and keys at 0, 0.2025, 0.27, 0.45, 0.6525, 0.72 and 0.9. The last key falls on the
        // clip's end, so the finger finishes closed.
        var pts = new List<(float, float)> { (0, 0) };
        float step = length / times;
        for (int i = 0; i < times; i++)
        {
            pts.Add((i * step + step * 0.45f, 32));
            pts.Add((i * step + step * 0.6f, -3));
            pts.Add(((i + 1) * step, 0));
        }
        return AnimationCurve.FromPoints(pts.ToArray());
    }

    /// <summary>
    /// More than a change of sign: the swing is also cut to 0.8, so 32 becomes -25.6 and -3 becomes
    /// 2.4. The key times stay, which keeps both fingers snapping together.
    /// </summary>
    static AnimationCurve Negate(AnimationCurve c) =>
        AnimationCurve.FromPoints(c.keys.Select(k => (k.time, -k.value * 0.8f)).ToArray());

    /// <summary>
    /// Handed to a Prefab as a builder. The closing event destroys the object that this call made,
    /// so an aim mark needs a call of its own.
    /// </summary>
    static GameObject MakeAim()
    {
        var g = new GameObject("CrabAim");
        var r = g.AddComponent<SpriteRenderer>();
        r.sprite = BoosterArt.Aim;
        r.size = new Vector2(1.1f);
        r.sortingLayerName = "Effects";
        r.sortingOrder = 5;
        var anim = g.AddComponent<Animator>();
        // The mark closes in from 1.8 times its size within 0.3 seconds while it turns a quarter
        // and fades in, then fades out from 0.4 to the event that removes it.
        var clip = new AnimationClip("Aim", 0.5f)
            .Add(AnimatedProperty.ScaleX, AnimationCurve.EaseOut(0, 1.8f, 0.3f, 1f))
            .Add(AnimatedProperty.ScaleY, AnimationCurve.EaseOut(0, 1.8f, 0.3f, 1f))
            .Add(AnimatedProperty.Rotation, AnimationCurve.EaseOut(0, -90, 0.5f, 0))
            .Add(AnimatedProperty.Alpha, AnimationCurve.FromPoints((0, 0), (0.15f, 1), (0.4f, 1), (0.5f, 0)))
            .AddEvent(0.5f, () => GameObject.Destroy(g));
        anim.controller = new AnimatorController { defaultState = "Aim" }.AddState(clip);
        return g;
    }

    static GameObject MakeHit()
    {
        var g = new GameObject("CrabHit");
        var spark = Sprite(g, "Spark", BoosterArt.Spark, Vector2.Zero, new Vector2(1.3f), 6, "Effects");
        // The animator sits on the spark and not on the parent, so its scaling, turning and fading
        // leave the bubbles untouched.
        var anim = spark.gameObject.AddComponent<Animator>();
        var clip = new AnimationClip("Spark", 0.45f)
            .Add(AnimatedProperty.ScaleX, AnimationCurve.FromPoints((0, 0.3f), (0.12f, 1.2f), (0.45f, 0.6f)))
            .Add(AnimatedProperty.ScaleY, AnimationCurve.FromPoints((0, 0.3f), (0.12f, 1.2f), (0.45f, 0.6f)))
            .Add(AnimatedProperty.Rotation, AnimationCurve.Linear(0, 0, 0.45f, 60))
            .Add(AnimatedProperty.Alpha, AnimationCurve.FromPoints((0, 1), (0.25f, 1), (0.45f, 0)));
        anim.controller = new AnimatorController { defaultState = "Spark" }.AddState(clip);
        var puff = new GameObject("Bubbles", g);
        var ps = puff.AddComponent<ParticleSystem>();
        ps.duration = 0.2f;
        // A single burst at the start; with lifetimes of up to 0.9 seconds the last bubble is gone
        // by about then.
        ps.bursts.Add(new ParticleBurst(0, 14));
        ps.startLifetimeMin = 0.5f; ps.startLifetimeMax = 0.9f;
        ps.startSpeedMin = 1.2f; ps.startSpeedMax = 2.6f;
        ps.startSizeMin = 0.1f; ps.startSizeMax = 0.26f;
        // Points upwards, so the bubbles rise; the drag takes the speed out of the burst first.
        ps.gravity = new Vector2(0, 1.5f);
        ps.drag = 2.5f;
        ps.sprite = BoosterArt.Bubble;
        ps.sizeOverLifetime = AnimationCurve.FromPoints((0, 0.6f), (0.3f, 1f), (1f, 0.8f));
        ps.colorOverLifetime = new ColorGradient((0, Color.white), (0.7f, Color.white), (1, Color.white.WithAlpha(0)));
        ps.sortingLayerName = "Effects";
        ps.sortingOrder = 4;
        ps.stopAction = ParticleStopAction.Destroy;
        // Removes spark and bubbles together. The time has to outlast both the 0.45 seconds of the
        // spark and the 0.9 of the longest-lived bubble.
        g.AddComponent<DestroyAfter>().seconds = 1.2f;
        return g;
    }

    // ---- the shuffle ----

    internal static Shuffle BuildShuffle(GameObject root, GameObject ui)
    {
        // The Shuffle component goes under the scene root and its particles under ui, so the two
        // are tied by the shuffleParticles field and not by parentage.
        var g = new GameObject("Shuffle", root);
        var shuffle = g.AddComponent<Shuffle>();
        // Out to the left with a little wind-up and a rise, back in from the right past the spot and settling.
        shuffle.goOutCurveX = AnimationCurve.FromPoints((0, 0), (0.12f, -0.03f), (0.55f, 0.35f), (1, 1));
        shuffle.goOutCurveY = AnimationCurve.FromPoints((0, 0), (0.5f, -0.5f), (1, -0.9f));
        shuffle.comeBackCurve = AnimationCurve.FromPoints((0, 1), (0.55f, 0.3f), (0.85f, -0.025f), (1, 0));
        shuffle.audio = GameSounds.AddSource(g, BoosterArt.ShuffleWhoosh, 0.9f);
        var swirl = new GameObject("ShuffleParticles", ui);
        swirl.transform.localPosition = SwirlCentre;
        var ps = swirl.AddComponent<ParticleSystem>();
        ps.loop = true;
        ps.duration = 1f;
        // At 45 a second and at most 1.6 seconds of life, about 72 bubbles are alive at once, well
        // under the cap of 160. Raising the rate or the lifetime past that product would make the
        // cap thin the swirl.
        ps.rateOverTime = 45;
        ps.maxParticles = 160;
        ps.shape = ParticleShape.Circle;
        ps.shapeRadius = 3.2f;
        ps.startLifetimeMin = 0.9f; ps.startLifetimeMax = 1.6f;
        ps.startSpeedMin = 0.4f; ps.startSpeedMax = 1.3f;
        ps.startSizeMin = 0.08f; ps.startSizeMax = 0.24f;
        ps.spinMin = -90; ps.spinMax = 90;
        ps.gravity = new Vector2(0, 1.2f);
        ps.sprite = BoosterArt.Bubble;
        ps.sizeOverLifetime = AnimationCurve.FromPoints((0, 0.3f), (0.3f, 1f), (1f, 0.7f));
        // Starts and ends fully transparent, so bubbles neither pop in nor vanish abruptly.
        ps.colorOverLifetime = new ColorGradient((0, Color.white.WithAlpha(0)), (0.2f, Color.white.WithAlpha(0.85f)), (1, Color.white.WithAlpha(0)));
        ps.sortingLayerName = "Effects";
        ps.sortingOrder = 2;
        swirl.AddComponent<Swirl>();
        // The particle system loops without an end, so it is kept off until a shuffle wants it.
        swirl.SetActive(false);
        shuffle.shuffleParticles = swirl;
        return shuffle;
    }

    // ---- the popovers ----

    static PowerUpsStore BuildStore(GameObject parent, GameGoldContainer gold)
    {
        var panel = UiKit.PopoverFrame<PowerUpsStore>(parent, "PowerUpsStore", "", new Vector2(6.6f, 7.4f), out var store, order: 40);
        // The frame is made with an empty title and its text is fetched by path, for the store to
        // fill. The lookups expect the frame to contain Ribbon and Title; if either is missing,
        // building the scene fails here.
        store.title = panel.transform.Find("Ribbon")!.gameObject.transform.Find("Title")!.gameObject.GetComponent<TextRenderer>();
        store.goldContainer = gold;
        Sprite(panel, "Halo", new CircleSprite { fillColor = Color.Hex("#FFF4C2").WithAlpha(0.8f), edgeColor = Color.Hex("#FFF4C2").WithAlpha(0) }, new Vector2(0, 2.0f), new Vector2(2.6f), 42, "PopUps");
        // The three big pictures share one spot and are all left on here, so the store has to show
        // just the one that fits the type on offer. The three icons on a card follow the same
        // pattern.
        store.powerUp1Big = Sprite(panel, "PowerUp1Big", GiftArt.Pincers, new Vector2(0, 2.0f), new Vector2(1.8f), 43, "PopUps").gameObject;
        store.powerUp2Big = Sprite(panel, "PowerUp2Big", GiftArt.ExtraLetter, new Vector2(0, 2.0f), new Vector2(1.8f), 43, "PopUps").gameObject;
        store.powerUp3Big = Sprite(panel, "PowerUp3Big", GiftArt.Shuffle, new Vector2(0, 2.0f), new Vector2(1.8f), 43, "PopUps").gameObject;
        store.subtitle = UiKit.Label(panel, "Subtitle", "", new Vector2(0, 0.55f), 0.3f, Theme.Ink, "PopUps", 43);
        UiKit.FitWidth(store.subtitle, 5.8f);
        var views = new List<PowerUpPrizeView>();
        for (int i = 0; i < Offers.Length; i++)
        {
            var (amountText, price, discountText) = Offers[i];
            var card = new GameObject("Offer" + (i + 1), panel);
            // The cards stand at -2.1, 0 and 2.1; being 1.9 wide they leave gaps of 0.2 and fill
            // 6.1 of the panel's 6.6. A fourth offer would land at 4.2, outside the panel.
            card.transform.localPosition = new Vector2(-2.1f + i * 2.1f, -1.55f);
            Sprite(card, "Card", new PanelSprite { top = Theme.Foam, bottom = Theme.PanelBottom, roundness = 0.18f, outline = Theme.BubbleRim, outlineWidth = 4 }, Vector2.Zero, new Vector2(1.9f, 3.3f), 42, "PopUps");
            var view = new PowerUpPrizeView
            {
                type1Icon = Sprite(card, "Type1Icon", GiftArt.Pincers, new Vector2(0, 0.75f), new Vector2(1.05f), 43, "PopUps").gameObject,
                type2Icon = Sprite(card, "Type2Icon", GiftArt.ExtraLetter, new Vector2(0, 0.75f), new Vector2(1.05f), 43, "PopUps").gameObject,
                type3Icon = Sprite(card, "Type3Icon", GiftArt.Shuffle, new Vector2(0, 0.75f), new Vector2(1.05f), 43, "PopUps").gameObject,
            };
            view.amount = UiKit.Label(card, "Amount", amountText, new Vector2(0, -0.2f), 0.5f, Theme.Ink, "PopUps", 44);
            var ribbon = new GameObject("Discount", card);
            ribbon.transform.localPosition = new Vector2(0.55f, 1.45f);
            ribbon.transform.rotation = 12f;
            // An empty discount leaves out the star, but the label below is still made, so
            // view.discount is set for all the cards.
            if (discountText.Length > 0)
                Sprite(ribbon, "Burst", new StarSprite { fillColor = Theme.Gold, edge = Theme.CoralDark }, Vector2.Zero, new Vector2(0.95f), 45, "PopUps");
            view.discount = UiKit.Label(ribbon, "Text", discountText, new Vector2(0, 0.02f), 0.22f, Theme.Ink, "PopUps", 46);
            // Counts from 1. It is a fresh variable in each round, so the button's handler keeps
            // its own number; using the loop's i in the handler would give all of them the value
            // left after the loop.
            string index = (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
            var buy = UiKit.Button(card, "BuyButton" + index, "", new Vector2(0, -1.08f), new Vector2(1.65f, 0.78f),
                () => store.OnBuyButtonClicked(index), UiKit.ButtonStyle.Coral, "PopUps", 47);
            Sprite(buy.gameObject, "Coin", new CircleSprite { fillColor = Theme.Gold, edgeColor = Theme.SandDark, ringColor = Color.Hex("#FFF1B0"), ringWidth = 0.16f }, new Vector2(-0.42f, 0), new Vector2(0.42f), 49, "PopUps");
            view.gold = UiKit.Label(buy.gameObject, "Gold", price.ToString(System.Globalization.CultureInfo.InvariantCulture), new Vector2(0.2f, 0.02f), 0.36f, Theme.Foam, "PopUps", 50);
            view.gold.outlineWidth = 0.025f;
            view.gold.outlineColor = Theme.CoralDark;
            views.Add(view);
        }
        store.prizeViews = views.ToArray();
        return store;
    }

    static ExtraLettersPopover BuildPicker(GameObject parent, GameGoldContainer gold)
    {
        // Rounds up: 30 slots give (30 + 5) / 6 = 5 rows and 31 give 6. It serves to find the last
        // row for the coconut.
        int rows = (ExtraLettersPopover.Slots + PickerColumns - 1) / PickerColumns;
        var panel = UiKit.PopoverFrame<ExtraLettersPopover>(parent, "ExtraLettersPopover", "EXTRA_LETTERS_TITLE", new Vector2(6.8f, 6.9f), out var picker, order: 40);
        picker.goldContainer = gold;
        picker.audio = GameSounds.AddSource(panel, BoosterArt.Buy, 0.9f);
        UiKit.LocalizedLabel("EXTRA_LETTERS_DESC", panel, "Description", new Vector2(0, 2.5f), 0.26f, Theme.Ink, "PopUps", 43, maxWidth: 5.9f);
        var letters = new GameObject("Letters", panel);
        // The centre of the first slot; the others are laid out to the right and down from it. The
        // coconut is a child of the panel instead, so its position adds this offset by hand.
        letters.transform.localPosition = new Vector2(-(PickerColumns - 1) * SlotPitch / 2, 1.6f);
        picker.lettersParent = letters;
        for (int i = 0; i < ExtraLettersPopover.Slots; i++)
        {
            // Column from the remainder, row from the whole division: slot index 7 is column 1,
            // row 1, at (0.95, -1.026). Rows are spaced 8 percent wider than columns.
            var pos = new Vector2(i % PickerColumns * SlotPitch, -(i / PickerColumns) * SlotPitch * 1.08f);
            BuildSlot(letters, picker, i, pos);
        }
        // The coconut rests in the last slot, which only the longest alphabet fills.
        var coconut = Sprite(panel, "Coconut", LetterArt.CoconutShell[0], letters.transform.localPosition + new Vector2((PickerColumns - 1) * SlotPitch, -(rows - 1) * SlotPitch * 1.08f), new Vector2(0.9f), 44, "PopUps").gameObject;
        Sprite(coconut, "Leaf", new StarSprite { fillColor = Theme.Kelp, edge = Color.Hex("#2A8A63") }, new Vector2(0.32f, 0.36f), new Vector2(0.42f), 45, "PopUps");
        picker.coconut = coconut;
        return picker;
    }

    /// <summary>
    /// Fills one ExtraLetter with its parts; the letter and the amount stay empty here. A tap
    /// passes the slot's own object to the picker, which is how it learns which letter was chosen.
    /// </summary>
    static void BuildSlot(GameObject parent, ExtraLettersPopover picker, int index, Vector2 pos)
    {
        var g = new GameObject("Slot" + (index + 1), parent);
        g.transform.localPosition = pos;
        Sprite(g, "Socket", BoosterArt.Socket, Vector2.Zero, new Vector2(SlotSize), 43, "PopUps");
        var slot = g.AddComponent<ExtraLetter>();
        slot.fizzet = Sprite(g, "Fizzet", BoosterArt.Bubble, Vector2.Zero, new Vector2(SlotSize), 44, "PopUps").gameObject;
        var text = UiKit.Label(g, "Text", "", new Vector2(0, 0.02f), 0.42f, Color.white, "PopUps", 45);
        text.outlineWidth = 0.035f;
        text.outlineColor = Theme.LetterText;
        slot.text = text;
        // Groups the badge, the plus and the amount so they can be hidden together. The plus and
        // the amount lie on the same spot and order, so one of them has to give way to the other.
        var more = new GameObject("More", g);
        more.transform.localPosition = new Vector2(0.29f, -0.27f);
        Sprite(more, "Badge", BoosterArt.SlotBadge, Vector2.Zero, new Vector2(0.34f), 46, "PopUps");
        slot.plus = Sprite(more, "Plus", BoosterArt.Plus, Vector2.Zero, new Vector2(0.17f), 47, "PopUps");
        slot.amountText = UiKit.Label(more, "Amount", "", new Vector2(0, 0.01f), 0.2f, Color.white, "PopUps", 47);
        slot.more = more;
        var col = g.AddComponent<CircleCollider2D>();
        // The radius of 0.41 makes a circle 0.82 across, less than the 0.95 between slots, so
        // neighbouring tap areas do not overlap.
        col.radius = SlotSize / 2;
        col.usePhysics = false;
        // Six sounds repeat along the grid, so with six columns the slots of one column share a
        // sound.
        GameSounds.AddSource(g, GameSounds.Pick(index % 6), 0.7f);
        g.AddComponent<DefaultButton>();
        g.AddComponent<ButtonAction>().action = () => picker.LetterSelected(g);
    }

    /// <summary>
    /// A plain popover with fixed, localized texts, so it needs no component of its own; the OK
    /// button uses the same close handler the popover offers.
    /// </summary>
    static Popover BuildLockedPopover(GameObject parent)
    {
        var panel = UiKit.PopoverFrame<Popover>(parent, "NoPowerUpsPopover", "POWER_UP_LOCKED_TITLE", new Vector2(5.8f, 4.6f), out var pop, order: 40);
        Sprite(panel, "Lock", BoosterArt.LockedFace, new Vector2(0, 0.75f), new Vector2(1.3f), 43, "PopUps");
        UiKit.LocalizedLabel("POWER_UP_LOCKED_MESSAGE", panel, "Message", new Vector2(0, -0.4f), 0.3f, Theme.Ink, "PopUps", 43, maxWidth: 5.0f);
        UiKit.LocalizedButton("OK_BUTTON", panel, "OkButton", new Vector2(0, -1.55f), new Vector2(2.6f, 0.95f), pop.OnClickCloseButton, UiKit.ButtonStyle.Coral, "PopUps", 45);
        return pop;
    }
}

/// <summary>The count badge shows only while its count text does.</summary>
public sealed class FollowActive : Component
{
    public TextRenderer? text;

    protected internal override void LateUpdate()
    {
        // Without a text to follow, the badge is left as it is.
        if (text is null) return;
        bool on = text.gameObject.activeSelf;
        // Switches the renderers and not the object: the text is a child of this object, and
        // turning the object off would also stop this check, so the badge could not come back.
        // Inactive children are included so they are already right when shown.
        foreach (var r in gameObject.GetComponentsInChildren<SpriteRenderer>(true)) r.enabled = on;
    }
}

/// <summary>Turns its object slowly, so the shuffle's bubbles swirl round the grid.</summary>
public sealed class Swirl : Component
{
    /// <summary>
    /// A full turn in three seconds.
    /// </summary>
    public float degreesPerSecond = 120f;

    /// <summary>
    /// Scaled by the frame time, so the speed does not depend on the frame rate.
    /// </summary>
    protected internal override void Update() => transform.rotation += degreesPerSecond * Time.deltaTime;
}

/// <summary>Removes its object after a time, for effects that end themselves.</summary>
public sealed class DestroyAfter : Component
{
    public float seconds = 1f;
    /// <summary>
    /// The delay is read here and counts from the start, not from the creation, so seconds has to
    /// be set before then; a later change has no effect.
    /// </summary>
    protected override void Start() => GameObject.Destroy(gameObject, seconds);
}
