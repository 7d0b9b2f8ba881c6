/*
 * Assembles what a player sees when a level ends or is paused, and connects it to the level
 * controller through static hooks. Build creates the pieces for one scene, hands them the
 * references they need and calls Install, which sets the hooks on LevelPlayLinks. When a hook
 * fires it gets the GameManager, finds that scene's piece from there and shows it, or turns to
 * StandInLevelScreens when the piece is missing. The sprites and small components after the
 * builder draw and animate parts of these screens and of the goal pictures. Object names matter
 * here, since the win animation reaches its targets by path.
 */
using System.Globalization;
using System.Numerics;
using Lexitide.Board;
using Lexitide.Economy;
using Lexitide.Foundation;
using Lexitide.Foundation.Shell;
using Lexitide.Map;
using Lexitide.Map.Art;
using Lexitide.Platform.Engine;
using Lexitide.Platform.Engine.Animation;
using Lexitide.Social;

namespace Lexitide.Level.End;

/// <summary>
/// Builds the end-of-level pieces of a level scene (the bonus sequence, the win panel, the fail,
/// pause and retry popovers, the pause button) and points the level controller's hooks at them.
/// </summary>
public static class LevelEndScreens
{
    /// <summary>
    /// In the corner between the words counter, the left end of the score bar and the word bar's
    /// rim: above the top of the word's letters at their largest, so it covers none of them.
    /// </summary>
    public static readonly Vector2 PauseButtonPos = new(-3.12f, 4.56f);
    /// <summary>
    /// StarLandTimes holds the second at which each star starts to grow; its peak comes 0.55 *
    /// StarPopSeconds = 0.165 s later. The first value, 0.45, lies after the panel has settled at
    /// 0.36.
    /// </summary>
    public const float PauseButtonDiameter = 0.78f;
    public const float StarPopSeconds = 0.3f;
    public static readonly float[] StarLandTimes = { 0.45f, 0.8f, 1.15f };

    /// <summary>The pieces of one scene, for tests and screenshots.</summary>
    public sealed class Built
    {
        public required LevelFinishedAnimations animations;
        public required LevelFinishedPopOut popOut;
        public required LevelFailedPopover failed;
        public required PausePopover pause;
        public required PauseButton pauseButton;
        public required RetryPopover retry;
    }

    /// <summary>
    /// The spawners and containers of gm are copied here, so they must be set before this call; a
    /// later change to them would not reach the animations. ShowFail and ShowRetry search from gm's
    /// parent, so ui has to lie under that parent too.
    /// </summary>
    public static Built Build(GameObject root, GameObject ui, GameManager gm)
    {
        var anims = gm.gameObject.AddComponent<LevelFinishedAnimations>();
        anims.limitContainer = gm.limitContainer;
        // A level without spawners gives null here, but the array itself must exist.
        anims.spawner = gm.letterSpawners.Length > 0 ? gm.letterSpawners[0] : null;
        anims.scoreContainer = gm.scoreContainer;
        anims.bonusScores = BonusPopUps();
        anims.bonusLetterSound = GameSounds.AddSource(new GameObject("BonusLetterSound", gm.gameObject), GameSounds.Click, 0.7f);

        var popOut = BuildWinPopOut(ui, root);
        gm.levelFinishedPopOut = popOut.gameObject;

        // The error and loading popovers are made first because the fail popover takes both.
        var error = UiKit.ErrorPopover(ui, "");
        var loading = BuildLoading(ui);
        var failed = BuildFailPopover(ui, gm, loading, error);
        var pause = BuildPausePopover(ui, gm);
        var retry = BuildRetryPopover(ui, root, gm);
        // Retry without a life and continue without gold open the screens that sell them.
        var money = MoneyScreens.Build(ui);
        retry.noLivesPopover = money.noLives;
        failed.goldStore = money.store;
        var banner = PiggyBanner.Create(ui);
        // Captures this scene's banner, so each Build replaces the hook. The banner is tested
        // first, and a missing PiggyBank counts as false through the comparison with true.
        PiggyBankLink.ShowBannerAfterWinLevel = () => banner && PiggyBank.Instance?.ShowBannerAfterWinLevel() == true;

        var pauseButton = UiKit.RoundButton(ui, "PauseButton", PauseButtonPos, PauseButtonDiameter, new PauseSprite()).gameObject.AddComponent<PauseButton>();
        pauseButton.pausePopover = pause;
        pauseButton.gameObject.AddComponent<ButtonAction>().action = pauseButton.ShowPause;
        // Leaving the level is the pause popover's: the bare exit button gives way to the pause button.
        ui.FindChild("ExitButton", recursive: false)?.SetActive(false);

        Install();
        return new Built { animations = anims, popOut = popOut, failed = failed, pause = pause, pauseButton = pauseButton, retry = retry };
    }

    /// <summary>
    /// Points the level controller's end-of-level hooks at the pieces of its scene. The same
    /// methods serve every level, so building one level after another leaves the hooks as they
    /// were; a level scene without these pieces gets the plain stand-ins.
    /// </summary>
    public static void Install()
    {
        // Static methods with no captured scene: each works from the GameManager passed to it,
        // which is why setting them again for the next level is harmless.
        LevelPlayLinks.AnimateLevelFinished = Animate;
        LevelPlayLinks.LevelFinishedLettersRemoved = LettersRemoved;
        LevelPlayLinks.ShowWinPopOut = ShowWin;
        LevelPlayLinks.ShowFailPopover = ShowFail;
        LevelPlayLinks.ShowRetryPopover = ShowRetry;
    }

    static StandInLevelScreens? StandIn(GameManager gm) => gm.GetComponent<StandInLevelScreens>();

    static void Animate(GameManager gm)
    {
        if (gm.GetComponent<LevelFinishedAnimations>() is { } a) a.Animate(); else StandIn(gm)?.Animate(gm);
    }

    static void LettersRemoved(GameManager gm) => gm.GetComponent<LevelFinishedAnimations>()?.LettersRemoved();

    static void ShowWin(GameManager gm, LevelData level, GameStatistics stats)
    {
        var p = gm.levelFinishedPopOut?.GetComponent<LevelFinishedPopOut>();
        if (p is not null) p.Show(level, stats); else StandIn(gm)?.ShowWin(gm, level, stats);
    }

    static void ShowFail(GameManager gm)
    {
        if (FindIn<LevelFailedPopover>(gm) is { } f) f.Show(); else StandIn(gm)?.ShowFail(gm);
    }

    static void ShowRetry(GameManager gm, LevelData level, GameStatistics stats)
    {
        if (FindIn<RetryPopover>(gm) is { } r) r.Show(level, stats); else StandIn(gm)?.ShowRetry(gm, level, stats);
    }

    /// <summary>
    /// Starts at gm's parent so that the screen's objects beside gm are searched as well, or at gm
    /// itself when it has no parent. Inactive objects are included because a popover waiting to be
    /// shown may be switched off. The first match wins, so a scene should hold one of each type.
    /// </summary>
    static T? FindIn<T>(GameManager gm) where T : class =>
        (gm.gameObject.parent ?? gm.gameObject).GetComponentsInChildren<T>(includeInactive: true).FirstOrDefault();

    // ---- the bonus pop-ups ----

    static BonusScore[] BonusPopUps()
    {
        var types = new[] { LetterType.DEFAULT, LetterType.DOUBLE, LetterType.TRIPLE, LetterType.DOUBLEWORD, LetterType.BOMB, LetterType.CROSS, LetterType.VERTICAL };
        // Each entry has its own factory, and t is a separate variable per entry, so a pop-up gets
        // the colour of its own letter type when it is made.
        return types.Select(t => new BonusScore { type = t, prefab = new Prefab("BonusScore" + t, () => BonusPopUp(ColourOf(t))) }).ToArray();
    }

    /// <summary>
    /// Gold for a plain letter, green for the three multipliers, coral for the rest, which from
    /// BonusPopUps means bomb, cross and vertical.
    /// </summary>
    static Color ColourOf(LetterType t) => t switch
    {
        LetterType.DEFAULT => Theme.Gold,
        LetterType.DOUBLE or LetterType.TRIPLE or LetterType.DOUBLEWORD => Theme.Kelp,
        _ => Theme.Coral,
    };

    static GameObject BonusPopUp(Color colour)
    {
        // The root is for placing the pop-up and the child for animating it: the clip moves the
        // child from 0 to 0.9 in local terms, so the pop-up rises from wherever the root was put.
        var g = new GameObject("BonusScore");
        var holder = new GameObject("Text", g);
        var t = holder.AddComponent<TextRenderer>();
        t.fontSize = 0.5f;
        t.color = colour;
        t.outlineColor = Theme.Ink;
        t.outlineWidth = 0.035f;
        t.sortingLayerName = "Effects";
        t.sortingOrder = 30;
        var anim = holder.AddComponent<Animator>();
        float s = 0.9f;
        // Grows to 1.35 by 0.15 s, settles at 1 by 0.3 s, stays opaque until 0.6 s and has faded
        // out at 0.9 s. The event at the end destroys the root and not just the text, so finished
        // pop-ups leave no empty objects behind.
        var clip = new AnimationClip(LevelFinishedAnimations.PopState, s)
            .Add(AnimatedProperty.ScaleX, AnimationCurve.FromPoints((0, 0.2f), (0.15f, 1.35f), (0.3f, 1f), (s, 0.9f)))
            .Add(AnimatedProperty.ScaleY, AnimationCurve.FromPoints((0, 0.2f), (0.15f, 1.35f), (0.3f, 1f), (s, 0.9f)))
            .Add(AnimatedProperty.PositionY, AnimationCurve.EaseOut(0, 0, s, 0.9f))
            .Add(AnimatedProperty.Alpha, AnimationCurve.FromPoints((0, 1), (0.6f, 1), (s, 0)))
            .AddEvent(s, () => GameObject.Destroy(g));
        // Idle changes nothing. The pop has its name from LevelFinishedAnimations.PopState, so the
        // clip and the code that plays it can't drift apart.
        anim.controller = new AnimatorController().AddState(new AnimationClip("Idle", 0.01f)).AddState(clip);
        return g;
    }

    // ---- the win panel ----

    static SpriteRenderer Sprite(GameObject parent, string name, Sprite sprite, Vector2 pos, Vector2 size, int order, string layer = "PopUps") =>
        SpriteRenderer.Create(parent, name, sprite, pos, size, layer, order);

    /// <summary>
    /// Canvas pixels turned into world units, the measure the positions and sizes in this class
    /// use.
    /// </summary>
    static Vector2 FullScreen => new(Canvas.Width / Canvas.PixelsPerUnit, Canvas.Height / Canvas.PixelsPerUnit);

    /// <summary>
    /// WinClip finds its targets by path: "Dim", "Panel", "Panel/Stars/Star1" to "Star3" and the
    /// "Burst" under each star. Renaming or moving one of these objects would leave its curves
    /// without a target.
    /// </summary>
    static LevelFinishedPopOut BuildWinPopOut(GameObject ui, GameObject root)
    {
        var g = new GameObject("LevelFinishedPopOut", ui);
        var dim = Sprite(g, "Dim", new PanelSprite { top = Theme.Abyss, bottom = Theme.Abyss, roundness = 0 }, Vector2.Zero, FullScreen, 0);
        // The same 0.6 that the Dim curve in WinClip ends on; change both together.
        dim.color = Color.white.WithAlpha(0.6f);
        // Covers the whole screen, so a tap beside the panel stops here and doesn't reach the
        // board.
        var dc = dim.gameObject.AddComponent<BoxCollider2D>();
        dc.size = FullScreen;
        dc.usePhysics = false;

        var panelSize = new Vector2(6.5f, 9.2f);
        var panel = new GameObject("Panel", g);
        // The resting height, equal to the last PositionY value in WinClip; if they differ, the
        // panel comes to rest away from where it was laid out.
        panel.transform.localPosition = new Vector2(0, 0.1f);
        // The panel object has no renderer of its own, so this group is what the Panel alpha curve
        // in WinClip fades.
        panel.AddComponent<CanvasGroup>();
        Sprite(panel, "Face", new PanelSprite { top = Theme.PanelTop, bottom = Theme.PanelBottom, roundness = 0.08f, outline = Theme.Foam, outlineWidth = 6 }, Vector2.Zero, panelSize, 1);
        // Centred at 9.2 / 2 - 0.1 = 4.5 and 1.1 high, so the ribbon stands 0.45 above the face's
        // top edge at 4.6.
        var ribbon = Sprite(panel, "Ribbon", new PanelSprite { top = Theme.Coral, bottom = Theme.CoralDark, roundness = 0.5f, outline = Theme.Foam, outlineWidth = 5 },
            new Vector2(0, panelSize.Y / 2 - 0.1f), new Vector2(4.8f, 1.1f), 2);
        var title = UiKit.LocalizedLabel("WIN_TITLE", ribbon.gameObject, "Title", Vector2.Zero, 0.56f, Theme.Foam, "PopUps", 3, maxWidth: 4.2f);
        title.outlineWidth = 0.03f;
        title.outlineColor = Theme.CoralDark;

        var levelLabel = UiKit.LocalizedLabel("LEVEL", panel, "LevelLabel", new Vector2(-0.35f, 3.35f), 0.36f, Theme.Slate, "PopUps", 3);
        // The word ends at -0.35 and the number starts at -0.15, so a longer translation or a
        // bigger number grows outwards and the gap of 0.2 stays.
        levelLabel.alignment = TextAlign.Right;
        var levelText = UiKit.Label(panel, "LevelText", "", new Vector2(-0.15f, 3.35f), 0.46f, Theme.Ink, "PopUps", 3);
        levelText.alignment = TextAlign.Left;

        // Star slots, then the gold stars that land in them.
        var starsHolder = new GameObject("Stars", panel);
        starsHolder.transform.localPosition = new Vector2(0, 1.95f);
        // The middle star sits 0.35 higher and is larger than its neighbours. Slot and star share
        // position and size, so an earned star covers its slot exactly.
        var starPos = new[] { new Vector2(-1.65f, -0.2f), new Vector2(0, 0.15f), new Vector2(1.65f, -0.2f) };
        var starSize = new[] { 1.35f, 1.7f, 1.35f };
        for (int i = 0; i < 3; i++)
        {
            Sprite(starsHolder, "Slot" + (i + 1), new StarSprite { fillColor = Color.Hex("#9FBFD3"), edge = Color.Hex("#6F93AD") }, starPos[i], new Vector2(starSize[i]), 3);
            var star = Sprite(starsHolder, "Star" + (i + 1), new StarSprite(), starPos[i], new Vector2(starSize[i]), 5);
            // Scaled to nothing until WinClip grows it, so the empty slot is what shows first.
            star.transform.localScale = Vector2.Zero;
            // A child of the star, so it turns and scales along with it; order 4 keeps the ring
            // behind the star at 5 and in front of the slot at 3. Its fill is transparent, which
            // leaves just the gold ring.
            var burst = Sprite(star.gameObject, "Burst", new CircleSprite { fillColor = Color.white.WithAlpha(0), ringColor = Theme.Gold, ringWidth = 0.15f }, Vector2.Zero, new Vector2(starSize[i] * 1.2f), 4);
            burst.color = Color.white.WithAlpha(0);
        }

        var scoreLabel = UiKit.LocalizedLabel("LEVEL_FINISHED_SCORE", panel, "ScoreLabel", new Vector2(0, 0.45f), 0.34f, Theme.Slate, "PopUps", 3);
        var scoreText = UiKit.Label(panel, "ScoreText", "0", new Vector2(0, -0.25f), 0.95f, Theme.CoralDark, "PopUps", 4);
        // An event level writes its caption into the score: it must still fit the panel.
        UiKit.FitWidth(scoreText, 5.6f);
        scoreText.outlineWidth = 0.03f;
        scoreText.outlineColor = Theme.Foam;

        // The rank: its badge, a bar of 1.75 units (drawn twice as wide) with its marker, and the percent.
        var rankRow = new GameObject("Rank", panel);
        rankRow.transform.localPosition = new Vector2(0, -1.35f);
        var rankImage = Sprite(rankRow, "RankImage", RankBadge(0), new Vector2(-2.5f, 0.05f), new Vector2(0.95f), 4);
        var bar = new GameObject("RankBar", rankRow);
        bar.transform.localPosition = new Vector2(-1.85f, 0);
        // Doubles the children in x only. The bar of 1.75 is drawn 3.5 long, from -1.85 to 1.65 in
        // the row, and its middle is at -1.85 + 1.75 = -0.1, where the caption goes.
        bar.transform.localScale = new Vector2(2f, 1f);
        // Shifted by half its length so that local x 0 is the left end of the bar and
        // RankBarLength the right end, the range for the slider's marker.
        Sprite(bar, "Track", new PanelSprite { top = Theme.SeaDeep, bottom = Theme.Ink, roundness = 0.5f, outline = Theme.Foam, outlineWidth = 3 },
            new Vector2(LevelFinishedPopOut.RankBarLength / 2, 0), new Vector2(LevelFinishedPopOut.RankBarLength + 0.1f, 0.34f), 3);
        var slider = new GameObject("RankSlider", bar);
        // Half as wide as it is high because the bar doubles x: 0.25 * 2 = 0.5, so the marker
        // comes out round.
        Sprite(slider, "Marker", new CircleSprite { fillColor = Theme.Gold, edgeColor = Theme.SandDark, ringColor = Theme.Foam, ringWidth = 0.2f }, Vector2.Zero, new Vector2(0.25f, 0.5f), 5);
        var percent = UiKit.Label(rankRow, "RankProgression", "", new Vector2(2.45f, 0), 0.36f, Theme.Ink, "PopUps", 4);
        // What the percent measures, over the middle of the bar.
        UiKit.LocalizedLabel("WIN_RANK_PROGRESS", rankRow, "RankProgressLabel", new Vector2(-1.85f + LevelFinishedPopOut.RankBarLength, 0.4f), 0.24f, Theme.Slate, "PopUps", 4,
            maxWidth: 2 * LevelFinishedPopOut.RankBarLength);

        var social = BuildSocialRank(panel, new Vector2(0, -2.75f));

        // Low in the corner, inside the face: its hop must not reach into the friends' board above it.
        var crabObject = BuildCrab(panel, CrabPos);
        // Built asleep: the paper is scattered when the panel shows, not while the level loads,
        // so a hidden panel takes no draws from the game's seeded random source.
        var confetti = new GameObject("Confetti", g);
        // Must come before AddComponent: Confetti scatters its pieces in OnEnable, which would run
        // at once on an active object.
        confetti.SetActive(false);
        confetti.AddComponent<Confetti>();

        var cont = UiKit.LocalizedButton("CONTINUE_BUTTON", panel, "ContinueButton", new Vector2(0.55f, -3.95f), new Vector2(3.6f, UiKit.ButtonHeight),
            null, UiKit.ButtonStyle.Coral, "PopUps", 10);
        // The button carries two actions, this scene change and the panel's OnContinueClicked,
        // which is added further down because the panel component doesn't exist yet. The level's
        // root is handed over for destruction when the map loads.
        var load = cont.gameObject.AddComponent<LoadSceneButtonAction>();
        load.sceneName = Scenes.Map;
        load.toDestroy = root;

        var anim = g.AddComponent<Animator>();
        var controller = new AnimatorController().AddState(new AnimationClip("Idle", 0.01f));
        // States exist for one, two and three stars. There is no ShowWin0, so the code that plays
        // the clip has to pick a number from 1 to 3.
        for (int n = 1; n <= 3; n++) controller.AddState(WinClip(n));
        anim.controller = controller;

        var p = g.AddComponent<LevelFinishedPopOut>();
        cont.gameObject.AddComponent<ButtonAction>().action = p.OnContinueClicked;
        p.crab = crabObject;
        p.confeti = confetti;
        p.scoreText = scoreText;
        p.levelText = levelText;
        p.socialRank = social;
        p.rankImage = rankImage;
        p.rankSlider = slider;
        p.rankProgressionText = percent;
        p.levelLabel = levelLabel.gameObject;
        p.scoreLabel = scoreLabel.gameObject;
        p.ranks = g.AddComponent<UserProfileRanks>();
        p.ranks.ranks = UserProfileRanks.Table();
        // Hidden once its references are set, and left so until ShowWin calls Show.
        g.SetActive(false);
        return p;
    }

    /// <summary>The panel springs up, then each earned star drops in, overshoots and settles with a ring of light.</summary>
    static AnimationClip WinClip(int stars)
    {
        // Long enough for the last star's ring to fade, which ends 0.3 + 0.4 = 0.7 s after that
        // star starts: 1.15 s for one star, 1.85 s for three. stars must be 1 to 3, as 0 would
        // index before the array.
        float len = StarLandTimes[stars - 1] + 0.7f;
        var clip = new AnimationClip("ShowWin" + stars, len)
            .Add("Dim", AnimatedProperty.Alpha, AnimationCurve.EaseOut(0, 0, 0.25f, 0.6f))
            .Add("Panel", AnimatedProperty.Alpha, AnimationCurve.EaseOut(0, 0, 0.2f, 1))
            .Add("Panel", AnimatedProperty.PositionY, AnimationCurve.FromPoints((0, -1.8f), (0.25f, 0.25f), (0.36f, 0.1f)))
            .Add("Panel", AnimatedProperty.ScaleX, AnimationCurve.FromPoints((0, 0.7f), (0.25f, 1.04f), (0.36f, 1f)))
            .Add("Panel", AnimatedProperty.ScaleY, AnimationCurve.FromPoints((0, 0.7f), (0.25f, 1.04f), (0.36f, 1f)));
        for (int i = 0; i < 3; i++)
        {
            string path = "Panel/Stars/Star" + (i + 1);
            // A star that was not earned is held at zero for the whole clip instead of being left
            // out, so it stays hidden whatever scale it had before.
            if (i >= stars)
            {
                clip.Add(path, AnimatedProperty.ScaleX, AnimationCurve.Constant(0, 0, len))
                    .Add(path, AnimatedProperty.ScaleY, AnimationCurve.Constant(0, 0, len));
                continue;
            }
            float t0 = StarLandTimes[i], s = StarPopSeconds;
            // For the first star, with t0 = 0.45: nothing until 0.45 s, 1.45 times its size at
            // 0.615 s, down to 0.9 at 0.69 s and full size at 0.75 s. The curve serves both axes,
            // so the star keeps its shape.
            var pop = AnimationCurve.FromPoints((0, 0), (t0, 0), (t0 + s * 0.55f, 1.45f), (t0 + s * 0.8f, 0.9f), (t0 + s, 1f));
            // The star turns from -40 degrees to upright while it grows. Its ring stays invisible
            // until halfway through the pop, is brightest at 70 percent of it and then widens to
            // 1.8 as it fades.
            clip.Add(path, AnimatedProperty.ScaleX, pop).Add(path, AnimatedProperty.ScaleY, pop)
                .Add(path, AnimatedProperty.Rotation, AnimationCurve.FromPoints((0, -40), (t0, -40), (t0 + s, 0)))
                .Add(path + "/Burst", AnimatedProperty.Alpha, AnimationCurve.FromPoints((0, 0), (t0 + s * 0.5f, 0), (t0 + s * 0.7f, 1), (t0 + s + 0.4f, 0)))
                .Add(path + "/Burst", AnimatedProperty.ScaleX, AnimationCurve.FromPoints((0, 0.8f), (t0 + s * 0.5f, 0.8f), (t0 + s + 0.4f, 1.8f)))
                .Add(path + "/Burst", AnimatedProperty.ScaleY, AnimationCurve.FromPoints((0, 0.8f), (t0 + s * 0.5f, 0.8f), (t0 + s + 0.4f, 1.8f)));
        }
        return clip;
    }

    static readonly Color[] RankColours =
    {
        Color.Hex("#F6D58E"), Color.Hex("#FFB38A"), Color.Hex("#8FD6B0"), Color.Hex("#7EC8F0"), Color.Hex("#A9A2F2"),
        Color.Hex("#F29CC0"), Color.Hex("#FFCB3D"), Color.Hex("#FF7A59"), Color.Hex("#3FBF8F"), Color.Hex("#FFE27A"),
    };

    static Sprite RankBadge(int i)
    {
        // Wraps round after ten colours, so index 10 takes the first colour again; i must not be
        // negative.
        var metal = RankColours[i % RankColours.Length];
        // The index counts from zero and the number on the medal from one. The rim is the metal's
        // colour moved 35 percent towards ink, so it follows when a colour changes.
        return new RankMedalSprite { metal = metal, rim = Color.Lerp(metal, Theme.Ink, 0.35f), number = i + 1 };
    }

    /// <summary>Ten ranks of ten levels each, as the map names them.</summary>
    static SocialRank BuildSocialRank(GameObject panel, Vector2 pos)
    {
        // Used by both the win panel and the retry popover. It builds two views in the same place,
        // three ranked rows and the logged-out prompt, and SocialRank gets both so that it can
        // switch between them.
        var g = new GameObject("SocialRank", panel);
        g.transform.localPosition = pos;
        Sprite(g, "Back", new PanelSprite { top = Color.Hex("#D3EEF9"), bottom = Color.Hex("#C1E4F3"), roundness = 0.3f, outline = Theme.Foam, outlineWidth = 3 }, Vector2.Zero, new Vector2(5.8f, 1.25f), 2);
        var rank = g.AddComponent<SocialRank>();
        var container = new GameObject("RankContainer", g);
        var users = new List<SocialRankUser>();
        for (int i = 0; i < 3; i++)
        {
            var row = new GameObject("Row" + (i + 1), container);
            // Three columns at -1.9, 0 and 1.9. Name and score hold placeholder text, and
            // SocialRank gets the labels through its users array.
            row.transform.localPosition = new Vector2(-1.9f + i * 1.9f, 0);
            Sprite(row, "Picture", new BubbleSprite { body = Theme.BubbleBody, rim = Theme.BubbleRim }, new Vector2(0, 0.15f), new Vector2(0.6f), 3);
            users.Add(new SocialRankUser
            {
                row = row,
                position = UiKit.Label(row, "Position", (i + 1).ToString(CultureInfo.InvariantCulture), new Vector2(-0.55f, 0.15f), 0.3f, Theme.Ink, "PopUps", 4),
                name = UiKit.Label(row, "Name", "-", new Vector2(0, -0.3f), 0.22f, Theme.Ink, "PopUps", 4),
                score = UiKit.Label(row, "Score", "", new Vector2(0.55f, 0.15f), 0.22f, Theme.CoralDark, "PopUps", 4),
            });
        }
        rank.users = users.ToArray();
        rank.rankContainer = container;
        // Logged out: the player's own best stands alone with a wave to the friends.
        var prompt = new GameObject("ConnectPrompt", g);
        Sprite(prompt, "Picture", new AvatarSprite(), new Vector2(-2.2f, 0), new Vector2(0.8f), 3);
        UiKit.LocalizedLabel("YOU", prompt, "You", new Vector2(-1.5f, 0.2f), 0.3f, Theme.Ink, "PopUps", 4).alignment = TextAlign.Left;
        var caption = UiKit.LocalizedLabel("MAX_SCORE", prompt, "Best", new Vector2(-1.5f, -0.25f), 0.24f, Theme.Slate, "PopUps", 4);
        caption.alignment = TextAlign.Left;
        // Starts at the same spot as its caption; OwnBestScore moves it behind the caption, whose
        // width depends on the language.
        var best = UiKit.Label(prompt, "BestScore", "", new Vector2(-1.5f, -0.25f), 0.3f, Theme.CoralDark, "PopUps", 4);
        best.alignment = TextAlign.Left;
        var own = prompt.AddComponent<OwnBestScore>();
        own.text = best;
        own.caption = caption;
        // The field receives the whole prompt, with picture and best score, so switching it
        // switches the complete logged-out view.
        rank.connectButton = prompt;
        // The board starts in its logged-out view: the rows are off and the prompt is on.
        container.SetActive(false);
        return rank;
    }

    public static readonly Vector2 CrabPos = new(-2.4f, -4.1f);
    public const float CrabScale = 0.85f;
    public const float CrabJumpHeight = 0.3f;

    static WinCrab BuildCrab(GameObject panel, Vector2 pos)
    {
        // Two objects: the outer one has the position and the WinCrab that moves it, the inner one
        // the fixed scale of 0.85. With one object the hop's scaling would overwrite the crab's
        // size.
        var crab = new GameObject("Crab", panel);
        crab.transform.localPosition = pos;
        // The hop squashes and stretches the crab's own object; its size is its figure's.
        var g = new GameObject("Figure", crab);
        g.transform.localScale = new Vector2(CrabScale);
        var body = Color.Hex("#FF6B4A");
        var dark = Color.Hex("#C4472C");
        // The claws are drawn at 12, behind the body at 13, so their inner edges are hidden; the
        // eyes and smile at 14 lie on top.
        Sprite(g, "ClawL", new CircleSprite { fillColor = body, edgeColor = dark }, new Vector2(-0.5f, 0.28f), new Vector2(0.36f), 12);
        Sprite(g, "ClawR", new CircleSprite { fillColor = body, edgeColor = dark }, new Vector2(0.5f, 0.28f), new Vector2(0.36f), 12);
        Sprite(g, "Body", new CircleSprite { fillColor = body, edgeColor = dark }, Vector2.Zero, new Vector2(0.9f, 0.62f), 13);
        Sprite(g, "EyeL", new CircleSprite { fillColor = Theme.Foam, ringColor = Theme.Ink, ringWidth = 0.5f }, new Vector2(-0.16f, 0.38f), new Vector2(0.2f), 14);
        Sprite(g, "EyeR", new CircleSprite { fillColor = Theme.Foam, ringColor = Theme.Ink, ringWidth = 0.5f }, new Vector2(0.16f, 0.38f), new Vector2(0.2f), 14);
        Sprite(g, "Smile", new PanelSprite { top = dark, bottom = dark, roundness = 0.5f }, new Vector2(0, -0.05f), new Vector2(0.3f, 0.07f), 14);
        var w = crab.AddComponent<WinCrab>();
        w.jumpHeight = CrabJumpHeight;
        return w;
    }

    // ---- the popovers ----

    static Popover BuildLoading(GameObject ui)
    {
        // Has no close button, so the player can't dismiss it and the code that shows it must hide
        // it on every outcome. Order 40 puts it over the fail popover, whose pieces reach 36.
        var panel = UiKit.PopoverFrame<Popover>(ui, "VideoLoading", "LOADING", new Vector2(4.6f, 3f), out var pop, closeButton: false, order: 40);
        var spinner = Sprite(panel, "Spinner", new CircleSprite { fillColor = Color.white.WithAlpha(0), ringColor = Theme.SeaTop, ringWidth = 0.25f }, new Vector2(0, -0.3f), new Vector2(1f), 45);
        spinner.gameObject.AddComponent<Spin>();
        return pop;
    }

    static LevelFailedPopover BuildFailPopover(GameObject ui, GameManager gm, Popover loading, ErrorPopover error)
    {
        var panel = UiKit.PopoverFrame<LevelFailedPopover>(ui, "LevelFailedPopover", "", new Vector2(6.4f, 8f), out var pop, order: 20);
        // The frame is built with an empty title, and the popover keeps this label to write its
        // own. The frame must contain Ribbon/Title; if either were renamed, building the scene
        // would fail here.
        pop.titleText = panel.transform.Find("Ribbon")!.gameObject.transform.Find("Title")!.gameObject.GetComponent<TextRenderer>();
        Sprite(panel, "GoalBubble", new BubbleSprite { body = Theme.BubbleBody, rim = Theme.BubbleRim }, new Vector2(0, 2.1f), new Vector2(1.9f), 22);
        var indicators = new List<LevelFailedPopoverGoalIndicator>();
        // Makes one goal picture and one "extra" line per level type, stacked in the same two
        // places and all switched off. The popover gets them with their type and should switch on
        // a single pair, or they would overlap.
        foreach (LevelType t in Enum.GetValues<LevelType>())
        {
            var icon = Sprite(panel, "Goal" + t, GameScene.GoalPicture(t), new Vector2(0, 2.1f), new Vector2(1.2f), 23).gameObject;
            // A countdown level is continued with seconds, the others with words, so the text key
            // and the amount must be chosen by the same test.
            var extraKey = t == LevelType.Countdown ? "CONTINUE_EXTRA_SECONDS" : "CONTINUE_EXTRA_WORDS";
            int amount = t == LevelType.Countdown ? GameManager.ExtraSecondsForContinue : GameManager.ExtraWordsForContinue;
            var extra = UiKit.Label(panel, "Extra" + t, "", new Vector2(0, -0.45f), 0.5f, Theme.Kelp, "PopUps", 23);
            extra.outlineWidth = 0.025f;
            extra.outlineColor = Theme.Ink;
            extra.gameObject.AddComponent<FormattedText>().Set(extraKey, amount);
            icon.SetActive(false);
            extra.gameObject.SetActive(false);
            indicators.Add(new LevelFailedPopoverGoalIndicator { indicator = icon, extraMoves = extra.gameObject, type = t });
        }
        pop.indicators = indicators.ToArray();
        pop.goalText = UiKit.Label(panel, "GoalText", "", new Vector2(0, 0.55f), 0.32f, Theme.Ink, "PopUps", 23);
        UiKit.FitWidth(pop.goalText, 5.6f);

        var cont = UiKit.LocalizedButton("CONTINUE_BUTTON", panel, "ContinueButton", new Vector2(0, -1.65f), new Vector2(4.4f, 1.2f),
            pop.OnClickContinue, UiKit.ButtonStyle.Coral, "PopUps", 30);
        var label = UiKit.LabelOf(cont);
        // Moved left to make room for the price: with a width of at most 2.4 the label ends at
        // 0.65, just before the coin, which starts at 0.775.
        label.transform.localPosition = new Vector2(-0.55f, 0.02f);
        UiKit.FitWidth(label, 2.4f);
        Sprite(cont.gameObject, "Coin", new CircleSprite { fillColor = Theme.Gold, edgeColor = Theme.SandDark, ringColor = Color.Hex("#FFF1B0"), ringWidth = 0.16f }, new Vector2(1.05f, 0), new Vector2(0.55f), 32);
        pop.priceText = UiKit.Label(cont.gameObject, "Price", "9", new Vector2(1.6f, 0.02f), 0.44f, Theme.Foam, "PopUps", 33);
        pop.priceText.outlineWidth = 0.025f;
        pop.priceText.outlineColor = Theme.CoralDark;

        // A tilted badge on the button's upper right corner, and a child of the button so that it
        // moves along. It stays hidden until the popover has an offer to show.
        var offer = new GameObject("Offer", cont.gameObject);
        offer.transform.localPosition = new Vector2(2.05f, 0.62f);
        offer.transform.rotation = 12f;
        Sprite(offer, "Burst", new StarSprite { fillColor = Theme.Gold, edge = Theme.CoralDark }, Vector2.Zero, new Vector2(1.15f), 34);
        // The regular price, crossed out by a thin bar one order above it; the reduced price is
        // written into the label below.
        var was = UiKit.Label(offer, "Was", LevelFailedPopover.RegularPrice.ToString(CultureInfo.InvariantCulture), new Vector2(0, 0.22f), 0.22f, Theme.CoralDark, "PopUps", 35);
        Sprite(was.gameObject, "Strike", new PanelSprite { top = Theme.CoralDark, bottom = Theme.CoralDark, roundness = 0.5f }, Vector2.Zero, new Vector2(0.3f, 0.04f), 36);
        pop.offerAmount = UiKit.Label(offer, "OfferAmount", "", new Vector2(0, -0.07f), 0.38f, Theme.Ink, "PopUps", 35);
        offer.SetActive(false);
        pop.offer = offer;

        var video = UiKit.LocalizedButton("WATCH_VIDEO_BUTTON", panel, "VideoButton", new Vector2(0, -3.0f), new Vector2(4.4f, 1.0f),
            pop.OnClickVideoContinue, UiKit.ButtonStyle.Sea, "PopUps", 30, labelSize: 0.36f);
        var vl = UiKit.LabelOf(video);
        // The same split as on the continue button: the label reaches at most -0.5 + 1.3 = 0.8,
        // and the "one word" text starts at 1.45 - 0.65 = 0.8, so they touch at worst.
        vl.transform.localPosition = new Vector2(-0.5f, 0.02f);
        UiKit.FitWidth(vl, 2.6f);
        UiKit.LocalizedLabel("CONTINUE_EXTRA_WORD", video.gameObject, "OneWord", new Vector2(1.45f, 0.02f), 0.3f, Theme.Gold, "PopUps", 33, maxWidth: 1.3f);
        pop.videoButton = video.gameObject;

        pop.gameManager = gm;
        pop.loading = loading;
        pop.errorPopover = error;
        // Has to come after the panel's last child, since it records the children's positions now;
        // a piece added later would stay put when the panel shrinks.
        pop.fitLayout = FitToVideoButton(panel);
        return pop;
    }

    public const float FailPanelCompactHeight = 6.9f;

    /// <summary>
    /// Without its video button the fail panel would end in an empty band: it shrinks to its
    /// content, keeping the ribbon and close button on its top edge.
    /// </summary>
    static Action<bool> FitToVideoButton(GameObject panel)
    {
        var face = panel.GetComponent<SpriteRenderer>()!;
        // Falls back to a size of one by one when the renderer has none set.
        var full = face.size ?? Vector2.One;
        // Direct children are enough, as deeper objects move with them. ToList takes the positions
        // once, now; a lazy query would read them again on each call and add shift upon shift.
        var built = panel.transform.Children().Select(t => (t, t.localPosition)).ToList();
        return withVideo =>
        {
            // Math.Min keeps the panel from growing should its full height ever be set below the
            // compact one.
            float h = withVideo ? full.Y : Math.Min(full.Y, FailPanelCompactHeight);
            face.size = new Vector2(full.X, h);
            // The face shrinks around its centre, so its top edge drops by half the difference,
            // and the children drop with it. From 8 to 6.9 that is 0.55. With the video button the
            // shift is zero, which restores the recorded layout.
            var shift = new Vector2(0, -(full.Y - h) / 2);
            foreach (var (t, at) in built) t.localPosition = at + shift;
        };
    }

    static PausePopover BuildPausePopover(GameObject ui, GameManager gm)
    {
        var panel = UiKit.PopoverFrame<PausePopover>(ui, "PausePopover", "PAUSE_TITLE", new Vector2(6.2f, 7f), out var pop, order: 20);
        Sprite(panel, "Bubble", new BubbleSprite { body = Theme.BubbleBody, rim = Theme.BubbleRim }, new Vector2(0, 1.85f), new Vector2(1.3f), 22);
        Sprite(panel, "Glyph", new PauseSprite { colour = Theme.Ink }, new Vector2(0, 1.85f), new Vector2(0.6f), 23);
        var p = pop;
        UiKit.LocalizedButton("CONTINUE_BUTTON", panel, "ResumeButton", new Vector2(0, 0.45f), new Vector2(4.2f, UiKit.ButtonHeight), () => p.Hide(), UiKit.ButtonStyle.Coral, "PopUps", 30);
        // The popover is hidden before the level is abandoned, so that what OnAbandon brings up
        // doesn't appear beneath it.
        UiKit.LocalizedButton("QUIT_LEVEL_BUTTON", panel, "LeaveButton", new Vector2(0, -0.85f), new Vector2(4.2f, UiKit.ButtonHeight), () => { p.Hide(); gm.OnAbandon(); }, UiKit.ButtonStyle.Sand, "PopUps", 30);
        UiKit.LocalizedButton("SUPPORT_CONTACT_BUTTON", panel, "ContactButton", new Vector2(-1.1f, -2.3f), new Vector2(2.1f, 0.85f), p.OnContactButtonClick, UiKit.ButtonStyle.Sea, "PopUps", 30, labelSize: 0.3f);
        UiKit.LocalizedButton("SUPPORT_FAQ_BUTTON", panel, "FAQButton", new Vector2(1.1f, -2.3f), new Vector2(2.1f, 0.85f), p.OnFAQButtonClick, UiKit.ButtonStyle.Sea, "PopUps", 30, labelSize: 0.3f);
        // Over the pause popover, whose own orders run to 30.
        pop.contactNotice = UiKit.DeskNotice(ui, "ContactNotice", "SUPPORT_CONTACT_BUTTON", order: 40);
        pop.faqNotice = UiKit.DeskNotice(ui, "FAQNotice", "SUPPORT_FAQ_BUTTON", order: 40);
        return pop;
    }

    static RetryPopover BuildRetryPopover(GameObject ui, GameObject root, GameManager gm)
    {
        var panel = UiKit.PopoverFrame<RetryPopover>(ui, "RetryPopover", "", new Vector2(6.4f, 6.6f), out var pop, order: 20);
        // Takes the frame's own title label, as the fail popover does, and needs the same
        // Ribbon/Title objects.
        pop.title = panel.transform.Find("Ribbon")!.gameObject.transform.Find("Title")!.gameObject.GetComponent<TextRenderer>();
        // The board is built with orders 2 to 4, to suit the win panel. This popover's frame
        // starts at 20, so the loop below lifts them to 22 to 24. It includes inactive objects
        // because the ranked rows are switched off at this point and would otherwise stay behind
        // the panel.
        pop.socialRank = BuildSocialRank(panel, new Vector2(0, 1.2f));
        // Some roles of the panel come from the popover kit's layer order.
        foreach (var r in pop.socialRank.gameObject.GetComponentsInChildren<Renderer>(true)) r.sortingOrder += 20;
        Sprite(panel, "Heart", new HeartSprite(), new Vector2(0, -0.35f), new Vector2(1.05f), 24);
        UiKit.Label(panel, "LifeCost", "-1", new Vector2(0, -0.35f), 0.38f, Theme.Foam, "PopUps", 25);
        UiKit.LocalizedButton("RETRY_BUTTON", panel, "RetryButton", new Vector2(0, -1.75f), new Vector2(4f, UiKit.ButtonHeight), pop.OnRetry, UiKit.ButtonStyle.Coral, "PopUps", 30);
        pop.objectToDestroy = root;
        // Leaving from here goes to OnExit, while the pause popover's leave button goes to
        // OnAbandon.
        pop.leave = gm.OnExit;
        return pop;
    }
}

/// <summary>Two bars of a pause sign.</summary>
public sealed class PauseSprite : Sprite
{
    public Color colour = Theme.Foam;

    public override void Draw(IGraphicsBackend g, RectF r, Color tint, float rotation, float fill)
    {
        // Works with the largest square that fits the rectangle, so the sign keeps its
        // proportions. The bars are 0.26 wide and centred 0.22 either side of the middle, which
        // leaves a gap of 0.18 of the square; rotation and fill are not used.
        float s = Math.Min(r.width, r.height);
        var c = r.center;
        var bar = new Vector2(s * 0.26f, s * 0.8f);
        g.Rect(RectF.FromCenter(c + new Vector2(-s * 0.22f, 0), bar), colour * tint, s * 0.08f);
        g.Rect(RectF.FromCenter(c + new Vector2(s * 0.22f, 0), bar), colour * tint, s * 0.08f);
    }
}

/// <summary>A clock face with its hands near the end of the hour: the time a countdown level ran out of.</summary>
public sealed class ClockSprite : Sprite
{
    public override void Draw(IGraphicsBackend g, RectF r, Color tint, float rotation, float fill)
    {
        float rad = Math.Min(r.width, r.height) / 2;
        var c = r.center;
        g.Circle(c, rad, Theme.Coral * tint);
        g.Circle(c, rad * 0.8f, Theme.Foam * tint);
        for (int i = 0; i < 12; i++)
        {
            // Twelve marks, 30 degrees apart, clockwise from the top: i = 0 gives (0, -1), which
            // is up, and i = 3 gives (1, 0), to the right. Marks at the quarters start further in,
            // at 0.56 instead of 0.64, and so are longer.
            float a = i * MathF.PI / 6;
            var d = new Vector2(MathF.Sin(a), -MathF.Cos(a));
            g.Line(c + d * rad * (i % 3 == 0 ? 0.56f : 0.64f), c + d * rad * 0.72f, rad * 0.07f, Theme.Ink * tint);
        }
        // Canvas y grows downwards: the minute hand points up, just short of twelve.
        var minute = new Vector2(MathF.Sin(-0.35f), -MathF.Cos(-0.35f));
        // An angle of -0.35 radians is about 20 degrees before twelve, or a little under 57
        // minutes. The shorter, thicker hand points at three.
        g.Line(c, c + minute * rad * 0.6f, rad * 0.1f, Theme.Ink * tint);
        g.Line(c, c + new Vector2(rad * 0.38f, 0), rad * 0.12f, Theme.CoralDark * tint);
        // Drawn last so that it covers the ends of both hands.
        g.Circle(c, rad * 0.1f, Theme.Ink * tint);
    }
}

/// <summary>A heart with a pale rim: the life a retry costs.</summary>
public sealed class HeartSprite : Sprite
{
    public Color colour = Theme.Coral;
    public Color rim = Theme.Foam;

    public override void Draw(IGraphicsBackend g, RectF r, Color tint, float rotation, float fill)
    {
        float s = Math.Min(r.width, r.height);
        // The same shape is drawn twice, first in the rim colour and then at 82 percent on top;
        // what remains uncovered is the rim. The order can't be swapped.
        Shape(g, r.center, s, rim * tint);
        Shape(g, r.center + new Vector2(0, -s * 0.01f), s * 0.82f, colour * tint);
    }

    // Two lobes and a point; canvas y grows downwards.
    static void Shape(IGraphicsBackend g, Vector2 c, float s, Color colour)
    {
        // The lobes' outer edges lie at 0.235 + 0.27 = 0.505 of the size, just past the triangle's
        // corners at 0.49, so the outline runs on without a step. The small rectangle fills the
        // notch between lobes and triangle. The colour arrives with the tint already applied.
        float lobe = s * 0.27f;
        g.Circle(c + new Vector2(-s * 0.235f, -s * 0.13f), lobe, colour);
        g.Circle(c + new Vector2(s * 0.235f, -s * 0.13f), lobe, colour);
        g.Triangle(c + new Vector2(-s * 0.49f, -s * 0.07f), c + new Vector2(s * 0.49f, -s * 0.07f), c + new Vector2(0, s * 0.45f), colour);
        g.Rect(RectF.FromCenter(c + new Vector2(0, -s * 0.1f), new Vector2(s * 0.3f, s * 0.2f)), colour);
    }
}

/// <summary>Turns its object steadily (a waiting spinner).</summary>
public sealed class Spin : Component
{
    public float degreesPerSecond = 240f;
    /// <summary>
    /// Uses unscaled time, so the spinner keeps turning when game time is slowed or stopped; at 240
    /// degrees a second a full turn takes 1.5 s.
    /// </summary>
    protected internal override void Update() => transform.rotation += degreesPerSecond * Time.unscaledDeltaTime;
}

/// <summary>A text from a key with one number put in, kept in the player's language.</summary>
public sealed class FormattedText : Component
{
    /// <summary>
    /// Empty until Set is called. OnEnable can run before that, as soon as the component is added,
    /// and Refresh then leaves the text alone.
    /// </summary>
    string _key = "";
    int _value;

    public void Set(string key, int value)
    {
        _key = key;
        _value = value;
        Refresh();
    }

    /// <summary>
    /// Looks the text up again whenever the object is switched on, so a language changed while it
    /// was hidden is picked up. A text that stays visible is not refreshed.
    /// </summary>
    protected override void OnEnable() => Refresh();

    void Refresh()
    {
        if (GetComponent<TextRenderer>() is not { } t || _key.Length == 0) return;
        var format = EndTexts.Get(_key);
        // A translation with a broken placeholder throws a FormatException and the text becomes
        // the bare number, for example "+5". A key with no translation comes back from EndTexts as
        // itself and, having no placeholder, is shown as it stands.
        try { t.text = string.Format(CultureInfo.InvariantCulture, format, _value); }
        catch (FormatException) { t.text = "+" + _value.ToString(CultureInfo.InvariantCulture); }
    }
}

/// <summary>The player's best score of the selected level, for the logged-out board.</summary>
public sealed class OwnBestScore : Component
{
    public TextRenderer? text;
    /// <summary>The caption the number follows on its line; its width changes with the language.</summary>
    public TextRenderer? caption;
    public float gap = 0.12f;

    protected internal override void Update()
    {
        if (text is null) return;
        // Read again each frame, so a new best score or another selected level shows without a
        // call; with no manager or no level selected the text is 0.
        text.text = (LevelsManager.Instance?.selectedLevel?.maxScore ?? 0).ToString(CultureInfo.InvariantCulture);
        if (caption is null || caption.text.Length == 0) return;
        float scale = caption.transform.lossyScale.X;
        // The bounds are in world units and are divided by the scale to give local ones, so a zero
        // scale must be left out. With the caption at -1.5, a width of 0.6 and a scale of 0.5, the
        // number goes to -1.5 + 1.2 + 0.12 = -0.18. Both texts must share a parent for this to
        // hold.
        if (scale <= 0) return;
        var at = caption.transform.localPosition;
        text.transform.localPosition = new Vector2(at.X + caption.bounds.width / scale + gap, at.Y);
    }
}

/// <summary>Bright bits of paper that flutter down over the win panel.</summary>
public sealed class Confetti : Component
{
    public int pieces = 46;
    /// <summary>
    /// Transform, speed in units per second and turning speed in degrees per second for each piece;
    /// the index in the list also sets the piece's sway.
    /// </summary>
    readonly List<(Transform t, Vector2 v, float spin)> _bits = new();

    static readonly Color[] Colours = { Theme.Coral, Theme.Gold, Theme.Kelp, Theme.SeaTop, Theme.Foam, Color.Hex("#F29CC0") };

    /// <summary>
    /// Starts a fresh shower each time the object is switched on. Pieces left from the last one are
    /// destroyed first, or they would pile up under the object.
    /// </summary>
    protected override void OnEnable()
    {
        foreach (var (t, _, _) in _bits) if (t.gameObject) GameObject.Destroy(t.gameObject);
        _bits.Clear();
        for (int i = 0; i < pieces; i++)
        {
            var g = new GameObject("Bit", gameObject);
            // Spread over the panel's width and between 6.6 and 10 high, so the pieces come into
            // view one after another. Each piece takes six draws from GameRandom, 276 for 46
            // pieces, so a different count changes what later draws return.
            g.transform.localPosition = new Vector2(GameRandom.Range(-3.4f, 3.4f), GameRandom.Range(6.6f, 10f));
            g.transform.rotation = GameRandom.Range(0f, 360f);
            var r = g.AddComponent<SpriteRenderer>();
            r.sprite = new PanelSprite { top = Colours[i % Colours.Length], bottom = Colours[i % Colours.Length], roundness = 0.2f };
            r.size = new Vector2(0.16f, 0.26f);
            r.sortingLayerName = "PopUps";
            r.sortingOrder = 60;
            // The second speed is negated, so each piece falls. From the lowest start at full
            // speed it takes 13.6 / 3.2 = 4.25 s to reach the cut-off at -7, from the highest at
            // the slowest about 10.6 s.
            _bits.Add((g.transform, new Vector2(GameRandom.Range(-0.4f, 0.4f), -GameRandom.Range(1.6f, 3.2f)), GameRandom.Range(-200f, 200f)));
        }
    }

    protected internal override void Update()
    {
        float dt = Time.deltaTime;
        for (int i = 0; i < _bits.Count; i++)
        {
            var (t, v, spin) = _bits[i];
            if (!t.gameObject || !t.gameObject.activeSelf) continue;
            var p = t.localPosition;
            // The index shifts the phase of the sine, so neighbouring pieces don't sway in step.
            // The sway is a sideways speed of up to 0.6 added to the piece's own drift, and dt
            // turns the sum into a distance.
            p += new Vector2(v.X + MathF.Sin((Time.time + i) * 3f) * 0.6f, v.Y) * dt;
            // One shower: paper that has fallen past the screen is gone, and the panel can be read.
            if (p.Y < -7f) { t.gameObject.SetActive(false); continue; }
            // Fallen pieces are switched off and not removed from the list, so the others keep
            // their index and with it an unbroken sway.
            t.localPosition = p;
            t.rotation += spin * dt;
        }
    }
}
