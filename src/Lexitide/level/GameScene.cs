/*
 * Puts a playable level together in code. Build makes the camera, the board and the displays, one
 * private builder for each display, then fills the controller's fields while its object is
 * switched off and switches it on at the end. Later steps use what earlier ones made: the word
 * entry takes the score container, and the rescue flights look for the bonus animations once the
 * word entry is built. The builders keep no state and return the part the controller needs. The
 * goal card and the banner report back through events at the end of their animation clips.
 */
using System.Numerics;
using Lexitide.Board;
using Lexitide.Board.Art;
using Lexitide.Board.Entry;
using Lexitide.Foundation;
using Lexitide.Foundation.Core;
using Lexitide.Foundation.Shell;
using Lexitide.Level.End;
using Lexitide.Level.Scenery;
using Lexitide.Map;
using Lexitide.Platform.Engine;
using Lexitide.Platform.Engine.Animation;

namespace Lexitide.Level;

/// <summary>
/// Builds the level scenes ("Game", and "GameEvent" with the event controller): the camera over
/// grid 0, the stacked grids of the selected level with their letter pool, the score, limit,
/// goal and rescue displays, the goal card and banner, and the controller, which is woken last
/// so that everything it sets up has started before it.
/// </summary>
public static class GameScene
{
    // ---- the values the scene sets ----

    /// <summary>Centre of grid 0; the camera starts framing it.</summary>
    public static readonly Vector2 GridCentre = new(0, -1.35f);
    /// <summary>How far above each other stacked grids stand: more than a grid with its ground below.</summary>
    public const float GridSpacing = 20f;
    /// <summary>
    /// SetUp measures the distance from grid to camera from this position, so changing it shifts
    /// the framing of the higher grids as well.
    /// </summary>
    public static readonly Vector2 CameraStart = Vector2.Zero;
    /// <summary>
    /// The three top panels share one height and mirror around the score: limit from x -3.5 to
    /// -1.6, score from -1.3 to 1.3, goal from 1.6 to 3.5. A wider panel eats into gaps of 0.3.
    /// </summary>
    public static readonly Vector2 LimitPos = new(-2.55f, 5.7f);
    public static readonly Vector2 ScorePos = new(0, 5.7f);
    public static readonly Vector2 GoalPos = new(2.55f, 5.7f);
    public static readonly Vector2 HudPanelSize = new(1.9f, 1.2f);
    public static readonly Vector2 ScorePanelSize = new(2.6f, 1.2f);
    public static readonly Vector2 ScoreBarCentre = new(0, 4.75f);
    /// <summary>
    /// The word's points show just under the score bar, on the word bar's rim: above the bar they
    /// would lie over the words and score counters. The smallest x keeps them off the pause button.
    /// </summary>
    public const float PreviewBelowBar = -0.46f;
    public const float PreviewScale = 0.85f;
    public const float PreviewMinX = -2.2f;
    /// <summary>Rescue and bottle levels show no goal counters: their rescue counter takes that place.</summary>
    public static readonly Vector2 RescueCounterPos = GoalPos;
    public static readonly Vector2 WordBarPos = new(0, 3.4f);
    /// <summary>
    /// Confirm, delete-all, delete and exit stand in one row at the same height. The exit button
    /// reaches from x -3.55 to -2.45, so there is little room to move delete-all, centred at -1.9,
    /// further left.
    /// </summary>
    public static readonly Vector2 ConfirmPos = new(0, -5.55f);
    public static readonly Vector2 DeleteAllPos = new(-1.9f, -5.55f);
    public static readonly Vector2 DeletePos = new(1.9f, -5.55f);
    public static readonly Vector2 ExitPos = new(-3.0f, -5.55f);
    public static readonly Vector2 ExitSize = new(1.1f, 0.8f);
    /// <summary>
    /// Length of both the show and the hide clip. The camera trip waits for the hide clip, so a
    /// longer time also delays the start of a stacked level.
    /// </summary>
    public const float GoalCardSeconds = 0.35f;
    /// <summary>The goal card is 6 units wide; its text keeps a margin of 0.3 on each side.</summary>
    public const float GoalTextWidth = 5.4f;
    /// <summary>
    /// The banner's scale curve has fixed points at 0.25 and 0.4 and one at 0.2 before the end, so
    /// this must stay above 0.6 to keep them in order.
    /// </summary>
    public const float BannerSeconds = 1.6f;
    public const float LimitFontSize = 0.6f;
    /// <summary>
    /// Upper limit on the spawners built. The controller limits itself to the spawners it is given,
    /// so a level asking for 8 grids plays 6.
    /// </summary>
    public const int MaxGrids = 6;

    /// <summary>
    /// The two scenes differ only in the controller type and in the name given to the root objects.
    /// </summary>
    public static void BuildGame(SceneContext ctx) => Build<GameManager>(ctx, Scenes.Game);
    public static void BuildGameEvent(SceneContext ctx) => Build<GameManagerEvent>(ctx, Scenes.GameEvent);

    /// <summary>
    /// Builds the whole scene and returns the controller, already switched on. Anything the
    /// controller's set-up reads has to be assigned before that last switch.
    /// </summary>
    public static T Build<T>(SceneContext ctx, string name) where T : GameManager, new()
    {
        var camera = new GameObject("Main Camera").AddComponent<Camera>();
        // The camera has to stand in place before the controller starts, since SetUp takes its
        // height as the reference.
        camera.transform.position = CameraStart;
        var root = new GameObject(name + "Root");
        var ui = UiKit.ScreenRoot(name + "UI");
        ui.SetParent(root, false);
        UiKit.Backdrop(ui, Theme.SeaTop, Theme.SeaDeep);

        LevelStartUp.LinkBoard();
        // The letter tables are loaded only if no earlier scene has filled them. A failure is
        // reported and the scene is built all the same.
        try { if (DifficultyManager.Instance is { } d && d.difficulties.Count == 0) d.Init(); }
        catch (Exception e) { BugReport.Send("[GameScene] letter tables: " + e.Message); }

        var level = LevelsManager.Instance?.selectedLevel;
        // No selected level gives one grid, which matches the one-grid level the controller falls
        // back to.
        int grids = Math.Clamp(level?.numGrids ?? 1, 1, MaxGrids);
        var board = new GameObject("Board", root);
        LettersPool.Create(board);
        var spawners = new LettersSpawner[grids];
        // Grid i stands 20 units above grid i - 1: grid 0 at y -1.35, grid 1 at 18.65, grid 2 at
        // 38.65. The array order is the height order, which the controller relies on when it
        // counts down from the top.
        for (int i = 0; i < grids; i++) spawners[i] = BoardGrid.Build(board, GridCentre + new Vector2(0, i * GridSpacing), "Grid" + i);
        LetterSelectionSound.Create(board);

        var limit = BuildLimit(ui);
        var score = BuildScore(ui);
        // Takes the score container itself, while the controller gets the ScoreBarLink around it,
        // so both work on one score.
        var entry = BuildWordEntry(ui, score.container);
        var goals = BuildGoalIndicator(ui);
        var rescue = BuildRescueCounter(ui);
        // Must come after BuildWordEntry, because it looks on the UI root for the BonusAnimations
        // component.
        AimRescueFlights(ui, rescue, level?.gridSize ?? LevelData.FallbackGridSize);
        var card = BuildGoalCard(ui);
        var banner = BuildBanner(ui);
        var five = BuildFiveWordsLeft(ui);
        var blocker = BuildBlocker(ui);

        var controllerObject = new GameObject("GameManager", root);
        // Switched off so that adding the component does not start the controller while its fields
        // are still empty.
        controllerObject.SetActive(false);
        var gm = controllerObject.AddComponent<T>();
        controllerObject.AddComponent<StandInLevelScreens>().ui = ui;
        gm.scheduler = controllerObject.AddComponent<Scheduler>();
        gm.letterSpawners = spawners;
        gm.limitContainer = limit;
        gm.scoreContainer = score;
        gm.goalIndicator = goals;
        gm.rescueCounter = rescue;
        gm.goalContainer = card;
        gm.goalAccomplished = banner;
        gm.fiveWordsLeft = five;
        gm.uIBlocker = blocker;
        gm.tutorialManager = TutorialManager.Instance;
        // The controller gets the tap input as a plain component and only switches it: off in
        // SetUp, on when the first grid is full.
        gm.letterTapRecognizer = entry;
        LevelBoosters.Install(root, ui, entry, gm, () => TutorialManager.isActive);
        // The hooks look at gm at the time they are asked, so they give current values. Each tests
        // gm first and answers false, or an empty text for the longest word, when it is gone.
        WordEntryHooks.LevelWon = () => gm && gm.gameWon;
        WordEntryHooks.RemovalsRunning = () => gm && gm.moveRunning;
        WordEntryHooks.LevelLongestWord = () => gm ? gm.bestW : "";
        WordEntryHooks.LevelRecordWord = () => gm && gm.recordWord;
        // The level stepper is added in development runs only.
        if (Application.isDevelopment) controllerObject.AddComponent<DevLevelStepper>();
        UiKit.LocalizedButton("MAP_BUTTON", ui, "ExitButton", ExitPos, ExitSize, () => gm.OnAbandon(), UiKit.ButtonStyle.Sea);
        SeaScenery.Build(root, ui, GridCentre);
        LevelEndScreens.Build(root, ui, gm);
        LevelHints.Build(root, ui, camera, () => TutorialManager.isActive, () => gm.tutorialManager?.ShowHintsTutorial());
        // From here on the controller can start, with spawners, displays, hooks and end screens in
        // place.
        controllerObject.SetActive(true);
        return gm;
    }

    /// <summary>
    /// The common background of the limit, score and goal displays. It draws on the "UI" layer with
    /// the default order, so labels and icons placed on it need a higher one.
    /// </summary>
    static GameObject Panel(GameObject ui, string name, Vector2 pos, Vector2 size)
    {
        var g = new GameObject(name, ui);
        g.transform.localPosition = pos;
        var r = g.AddComponent<SpriteRenderer>();
        r.sprite = new PanelSprite { top = Theme.PanelTop, bottom = Theme.PanelBottom, roundness = 0.25f, outline = Theme.Foam, outlineWidth = 4 };
        r.size = size;
        r.sortingLayerName = "UI";
        return g;
    }

    static LimitContainer BuildLimit(GameObject ui)
    {
        var p = Panel(ui, "LimitContainer", LimitPos, HudPanelSize);
        var label = UiKit.Label(p, "LimitLabel", "", new Vector2(0, 0.33f), 0.24f, Theme.Ink);
        var text = UiKit.Label(p, "LimitText", "", new Vector2(0, -0.17f), LimitFontSize, Theme.CoralDark);
        // Off while the component is added, so that it first wakes with its labels and font unit
        // already set.
        p.SetActive(false);
        var c = p.AddComponent<LimitContainer>();
        c.limitLabel = label;
        c.limitText = text;
        c.fontUnit = 0.125f;
        p.SetActive(true);
        return c;
    }

    /// <summary>
    /// Builds the panel, the score bar below it and the preview of the word's points, which needs
    /// the bar object handed out by ScoreBar. The number sits at y 5.55, under the title at 6.03.
    /// </summary>
    static ScoreBarLink BuildScore(GameObject ui)
    {
        var p = Panel(ui, "ScorePanel", ScorePos, ScorePanelSize);
        UiKit.LocalizedLabel("GAME_SCORE_TITLE", p, "ScoreLabel", new Vector2(0, 0.33f), 0.24f, Theme.Ink);
        var container = WordEntryBuilder.ScoreBar(ui, ScoreBarCentre, ScorePos + new Vector2(0, -0.15f), out var previewBar);
        var preview = WordEntryBuilder.Preview(container, previewBar, PreviewBelowBar);
        preview.transform.localScale = new Vector2(PreviewScale);
        preview.minX = PreviewMinX;
        return new ScoreBarLink(container);
    }

    /// <summary>The word bar, confirm and delete buttons and the tap input on the board's letters.</summary>
    static LetterTapRecognizer BuildWordEntry(GameObject ui, ScoreContainer score)
    {
        var bar = WordEntryBuilder.WordBar(ui, WordBarPos);
        return WordEntryBuilder.WordControls(ui, "GamePopovers", bar, score, ConfirmPos, DeleteAllPos, DeletePos);
    }

    /// <summary>
    /// DEFAULT stands for the score goal and gets a star. The bonus types of Collectibles levels
    /// have no case here and take their look from LetterArt.
    /// </summary>
    static Sprite IconSprite(LetterType t) => t switch
    {
        LetterType.COCONUT => LetterArt.CoconutShell[0],
        LetterType.INK => LetterArt.InkBackground,
        LetterType.ICE => LetterArt.Ice,
        LetterType.GOLDEN => LetterArt.GoldenBackground,
        LetterType.DEFAULT => new StarSprite(),
        _ => LetterArt.LookOf(t),
    };

    /// <summary>
    /// Prepares both layouts, one goal or two, with their icons, counts and check marks; the
    /// component chooses between them later. The panel is off meanwhile, so the component wakes
    /// with its fields filled.
    /// </summary>
    static GoalIndicator BuildGoalIndicator(GameObject ui)
    {
        var p = Panel(ui, "GoalIndicator", GoalPos, HudPanelSize);
        p.SetActive(false);
        var gi = p.AddComponent<GoalIndicator>();
        var single = new GameObject("Single", p);
        var dbl = new GameObject("Double", p);
        gi.containerSingle = single;
        gi.containerDouble = dbl;
        gi.singleIconPosition = Anchor(single, "SingleIconPosition", new Vector2(-0.45f, 0));
        gi.firstIconPosition = Anchor(dbl, "FirstIconPosition", new Vector2(-0.45f, 0.26f));
        gi.secondIconPosition = Anchor(dbl, "SecondIconPosition", new Vector2(-0.45f, -0.28f));
        gi.textSingle = UiKit.Label(single, "TextSingle", "", new Vector2(0.4f, 0), 0.55f, Theme.Ink, "UI", 6);
        gi.textDouble1 = UiKit.Label(dbl, "TextDouble1", "", new Vector2(0.35f, 0.26f), 0.38f, Theme.Ink, "UI", 6);
        gi.textDouble2 = UiKit.Label(dbl, "TextDouble2", "", new Vector2(0.35f, -0.28f), 0.38f, Theme.Ink, "UI", 6);
        // A check mark shares the position of its count, so only one of the two should be visible
        // at a time. Moving a count means moving its check mark too.
        gi.checkSingle = Check(single, new Vector2(0.4f, 0));
        gi.checkDouble1 = Check(dbl, new Vector2(0.35f, 0.26f));
        gi.checkDouble2 = Check(dbl, new Vector2(0.35f, -0.28f));
        // Pairs a level type with the goal letter to picture. DOUBLE_INK and ICE_BROKEN need no
        // row, because the controller registers them as INK and ICE; a new goal letter does need
        // one.
        var keys = new (LevelType, LetterType)[]
        {
            (LevelType.Score, LetterType.DEFAULT), (LevelType.Breaker, LetterType.COCONUT), (LevelType.Ink, LetterType.INK),
            (LevelType.Ice, LetterType.ICE), (LevelType.GoldenLetters, LetterType.GOLDEN),
            (LevelType.Collectibles, LetterType.DOUBLE), (LevelType.Collectibles, LetterType.TRIPLE), (LevelType.Collectibles, LetterType.DOUBLEWORD),
            (LevelType.Collectibles, LetterType.CROSS), (LevelType.Collectibles, LetterType.VERTICAL), (LevelType.Collectibles, LetterType.BOMB),
        };
        // Each pair gets two hidden icons, a large one for the single layout and a small one for
        // the double. The small ones are made at the first row's place; the second row has only
        // its anchor, secondIconPosition.
        foreach (var (lt, t) in keys)
        {
            gi.iconsSingle.Add(new GoalIcon { type = lt, letterType = t, icon = Icon(single, "Icon" + t, IconSprite(t), new Vector2(-0.45f, 0), 0.7f) });
            gi.iconsDouble.Add(new GoalIcon { type = lt, letterType = t, icon = Icon(dbl, "Icon2" + t, IconSprite(t), new Vector2(-0.45f, 0.26f), 0.48f) });
        }
        var fx = p.AddComponent<GoalIndicatorEffects>();
        // A Prefab here holds a function, so a spark object is made when one is wanted and not
        // while the scene is built.
        fx.trail = new Prefab("GoalTrail", () => Spark(0.28f));
        fx.glow = new Prefab("GoalGlow", () => Spark(0.5f));
        // A goal type missing from this list has no trail colour of its own. GOLDEN gets gold, the
        // other six get foam.
        foreach (var t in new[] { LetterType.DOUBLE, LetterType.TRIPLE, LetterType.DOUBLEWORD, LetterType.CROSS, LetterType.VERTICAL, LetterType.BOMB, LetterType.GOLDEN })
            fx.configurations.Add(new GoalIndicatorEffectsConfig { type = t, color = t == LetterType.GOLDEN ? Theme.Gold : Theme.Foam });
        gi.effects = fx;
        p.SetActive(true);
        return gi;
    }

    static GameObject Spark(float size)
    {
        var g = new GameObject("Spark");
        var r = g.AddComponent<SpriteRenderer>();
        r.sprite = new CircleSprite { fillColor = Color.white, edgeColor = Theme.Gold };
        r.size = new Vector2(size);
        r.sortingLayerName = "Effects";
        return g;
    }

    /// <summary>
    /// An empty object that only marks a place, for components that put their pictures there later.
    /// </summary>
    static GameObject Anchor(GameObject parent, string name, Vector2 pos)
    {
        var g = new GameObject(name, parent);
        g.transform.localPosition = pos;
        return g;
    }

    /// <summary>
    /// Starts hidden; the owner shows the one that fits the level. Order 4 puts it above the panel
    /// and below the counts, which are made with 6.
    /// </summary>
    static GameObject Icon(GameObject parent, string name, Sprite sprite, Vector2 pos, float size)
    {
        var g = new GameObject(name, parent);
        g.transform.localPosition = pos;
        var r = g.AddComponent<SpriteRenderer>();
        r.sprite = sprite;
        r.size = new Vector2(size);
        r.sortingLayerName = "UI";
        r.sortingOrder = 4;
        g.SetActive(false);
        return g;
    }

    static GameObject Check(GameObject parent, Vector2 pos)
    {
        var t = UiKit.Label(parent, "Check", "✓", pos, 0.55f, Theme.Kelp, "UI", 6);
        t.gameObject.SetActive(false);
        return t.gameObject;
    }

    /// <summary>
    /// Shares the goal display's place, which works because SetUp shows it only in Rescue and
    /// Bottle levels and hides it in the others.
    /// </summary>
    static RescueCounter BuildRescueCounter(GameObject ui)
    {
        var p = new GameObject("RescueCounter", ui);
        p.transform.localPosition = RescueCounterPos;
        var bg = p.AddComponent<SpriteRenderer>();
        bg.sprite = new PanelSprite { top = Theme.PanelTop, bottom = Theme.PanelBottom, roundness = 0.45f, outline = Theme.Foam, outlineWidth = 3 };
        bg.size = HudPanelSize;
        // Under the item pictures, which draw on the letters' text layer.
        bg.sortingLayerName = "Letters";
        var c = p.AddComponent<RescueCounter>();
        c.simpleBG = bg;
        c.counter = UiKit.Label(p, "Counter", "", new Vector2(0.3f, 0), 0.36f, Theme.Ink, "UI", 6);
        c.container = Anchor(p, "Container", new Vector2(-0.7f, 0));
        c.container2 = Anchor(p, "Container2", new Vector2(0.1f, 0));
        // The index doubles as the RescueSprite value, so the order of LetterArt.RescuePictures
        // has to match that enum.
        for (int i = 0; i < LetterArt.RescuePictures.Count; i++)
        {
            // A local copy for the factory below. The loop variable is shared by the lambdas and
            // would have its final value by the time one runs, so using i inside it would read
            // past the list.
            var sprite = LetterArt.RescuePictures[i];
            c.rescuePrefabs.Add(new RescueCounterPicture
            {
                sprite = (RescueSprite)i,
                prefab = new Prefab("RescuePicture" + i, () => PictureOf(sprite)),
            });
        }
        return c;
    }

    /// <summary>
    /// Rescued items fly to the counter's (first) picture. A bottle first bobs up to the top of
    /// grid 0, where every rescue happens and the camera then stands, and sets off from there.
    /// </summary>
    static void AimRescueFlights(GameObject ui, RescueCounter rescue, int gridSize)
    {
        var bonus = ui.GetComponent<BonusAnimations>();
        // Without the component, rescued items have nothing to fly with; this is reported and the
        // level is built without the flights.
        if (bonus is null)
        {
            BugReport.Send("[GameScene] the word controls have no bonus animations: rescued items would not fly");
            return;
        }
        bonus.rescueParticlesDestination = rescue.container ?? rescue.gameObject;
        // The grid's top edge depends on its size. Sizes outside 4 to 6 are treated as the nearest
        // of the two, so 8 is placed like 6.
        bonus.bottleY = BoardGrid.Top(GridCentre, Math.Clamp(gridSize, 4, 6));
    }

    /// <summary>
    /// Makes a new object on each call, as the prefab factory needs. Order 5 keeps the picture
    /// below the counter's text, which has 6.
    /// </summary>
    static GameObject PictureOf(Sprite sprite)
    {
        var g = new GameObject("RescuePicture");
        var r = g.AddComponent<SpriteRenderer>();
        r.sprite = sprite;
        r.size = new Vector2(0.62f);
        r.sortingLayerName = "UI";
        r.sortingOrder = 5;
        g.AddComponent<SortingLayerSetter>();
        return g;
    }

    /// <summary>
    /// The holder stays active and carries the GoalContainer, while the card below it is switched
    /// off and on. With the component on the card itself, hiding the card would switch off the
    /// component too.
    /// </summary>
    static GoalContainer BuildGoalCard(GameObject ui)
    {
        var holder = new GameObject("GoalContainer", ui);
        var card = new GameObject("Card", holder);
        card.AddComponent<AnimationEvents>();
        var dim = new GameObject("Dim", card);
        var dr = dim.AddComponent<SpriteRenderer>();
        dr.sprite = new PanelSprite { top = Theme.Abyss, bottom = Theme.Abyss, roundness = 0 };
        // Canvas size in pixels divided by pixels per unit gives world units, so the dimming
        // covers the whole screen.
        dr.size = new Vector2(Canvas.Width, Canvas.Height) / Canvas.PixelsPerUnit;
        dr.color = Color.white.WithAlpha(0.5f);
        dr.sortingLayerName = "PopUps";
        var panel = new GameObject("Panel", card);
        var pr = panel.AddComponent<SpriteRenderer>();
        pr.sprite = new PanelSprite { top = Theme.PanelTop, bottom = Theme.PanelBottom, roundness = 0.12f, outline = Theme.Foam, outlineWidth = 6 };
        pr.size = new Vector2(6f, 4.2f);
        pr.sortingLayerName = "PopUps";
        // Within "PopUps" the card stacks as dimming 0, panel 1, bubble 2, picture and text 3.
        pr.sortingOrder = 1;
        var gc = holder.AddComponent<GoalContainer>();
        gc.card = card;
        gc.text = UiKit.Label(panel, "GoalText", "", new Vector2(0, -0.85f), 0.3f, Theme.Ink, "PopUps", 3);
        // The longest goals (a rescue in German or French) take three lines between the picture and the hint.
        gc.text.wrapWidth = GoalTextWidth;
        UiKit.LocalizedLabel("TAP_TO_PLAY", panel, "TapHint", new Vector2(0, -1.7f), 0.22f, Theme.Slate, "PopUps", 3, maxWidth: 5.4f);
        var bubble = new GameObject("GoalBubble", panel);
        bubble.transform.localPosition = new Vector2(0, 0.7f);
        var br = bubble.AddComponent<SpriteRenderer>();
        br.sprite = new BubbleSprite { body = Theme.BubbleBody, rim = Theme.BubbleRim };
        br.size = new Vector2(1.9f);
        br.sortingLayerName = "PopUps";
        br.sortingOrder = 2;
        // One hidden picture for each level type, taken from the enum, so a new type gets an entry
        // by itself and shows a star until GoalPicture knows it.
        foreach (LevelType t in Enum.GetValues<LevelType>())
        {
            var picture = Icon(panel, "Goal" + t, GoalPicture(t), new Vector2(0, 0.7f), 1.2f);
            // Icon puts its picture on the "UI" layer, which is wrong for the card, so layer and
            // order are set again to lie just above the bubble.
            picture.GetComponent<SpriteRenderer>()!.sortingLayerName = "PopUps";
            picture.GetComponent<SpriteRenderer>()!.sortingOrder = 3;
            gc.goals.Add(new Goal { type = t, sprite = picture });
        }
        // The touch area lies on the dimming and not on the panel, so a tap anywhere on the screen
        // closes the card.
        var col = dim.AddComponent<BoxCollider2D>();
        col.size = new Vector2(Canvas.Width, Canvas.Height) / Canvas.PixelsPerUnit;
        col.usePhysics = false;
        dim.AddComponent<DefaultButton>();
        dim.AddComponent<ButtonAction>().action = gc.OnUserClicked;
        var anim = card.AddComponent<Animator>();
        float s = GoalCardSeconds;
        var show = new AnimationClip(GoalContainer.ShowState, s)
            .Add("Panel", AnimatedProperty.ScaleX, AnimationCurve.EaseOut(0, 0.6f, s, 1))
            .Add("Panel", AnimatedProperty.ScaleY, AnimationCurve.EaseOut(0, 0.6f, s, 1));
        // The event sits at the very end of the clip: the card is switched off first, then
        // GoalHidden is broadcast, on which the controller starts the camera trip. Without it a
        // stacked level would stay at grid 0.
        var hide = new AnimationClip(GoalContainer.HideState, s)
            .Add("Panel", AnimatedProperty.ScaleX, AnimationCurve.EaseIn(0, 1, s, 0.2f))
            .Add("Panel", AnimatedProperty.ScaleY, AnimationCurve.EaseIn(0, 1, s, 0.2f))
            .AddEvent(s, () => { gc.Deactivate(); Messenger.Broadcast(LevelMessages.GoalHidden); });
        anim.controller = new AnimatorController().AddState(new AnimationClip("Idle", 0.01f)).AddState(show).AddState(hide);
        gc.animator = anim;
        // Hidden until the controller calls Show at the end of its set-up.
        card.SetActive(false);
        return gc;
    }

    /// <summary>The picture of a level's goal, shared by the goal card and the fail panel.</summary>
    internal static Sprite GoalPicture(LevelType t) => t switch
    {
        LevelType.Breaker => LetterArt.CoconutShell[0],
        LevelType.Ink => LetterArt.InkBackground,
        LevelType.Ice => LetterArt.Ice,
        LevelType.Rescue => LetterArt.RescueFish,
        LevelType.Bottle => LetterArt.RescueBottle,
        LevelType.Collectibles => LetterArt.DoubleBackground,
        LevelType.GoldenLetters => LetterArt.GoldenBackground,
        LevelType.Countdown => new ClockSprite(),
        _ => new StarSprite(),
    };

    /// <summary>
    /// Holder and banner are separate as with the goal card: the component sits on the holder and
    /// the animator on the banner.
    /// </summary>
    static GoalAccomplished BuildBanner(GameObject ui)
    {
        var holder = new GameObject("GoalAccomplished", ui);
        var banner = new GameObject("Banner", holder);
        var r = banner.AddComponent<SpriteRenderer>();
        r.sprite = new PanelSprite { top = Theme.Gold, bottom = Theme.SandDark, roundness = 0.4f, outline = Theme.Foam, outlineWidth = 6 };
        r.size = new Vector2(6.4f, 1.8f);
        r.sortingLayerName = "PopUps";
        var ga = holder.AddComponent<GoalAccomplished>();
        ga.banner = banner;
        ga.message = UiKit.Label(banner, "Message", "", Vector2.Zero, 0.4f, Theme.Ink, "PopUps", 3);
        var anim = banner.AddComponent<Animator>();
        float s = BannerSeconds;
        // Both axes follow the same points, so the banner keeps its shape: it grows from 0.3 to
        // 1.08 in 0.25 seconds, settles at 1 by 0.4, holds until 1.4 and shrinks to 0.2 at 1.6. A
        // change to one axis belongs in the other too.
        var clip = new AnimationClip(GoalAccomplished.State, s)
            .Add(AnimatedProperty.ScaleX, AnimationCurve.FromPoints((0, 0.3f), (0.25f, 1.08f), (0.4f, 1f), (s - 0.2f, 1f), (s, 0.2f)))
            .Add(AnimatedProperty.ScaleY, AnimationCurve.FromPoints((0, 0.3f), (0.25f, 1.08f), (0.4f, 1f), (s - 0.2f, 1f), (s, 0.2f)))
            .AddEvent(s, () => ga.OnHide());
        anim.controller = new AnimatorController().AddState(new AnimationClip("Idle", 0.01f)).AddState(clip);
        ga.animator = anim;
        return ga;
    }

    static Animator BuildFiveWordsLeft(GameObject ui)
    {
        var g = new GameObject("FiveWordsLeft", ui);
        g.transform.localPosition = new Vector2(0, 3.6f);
        var t = UiKit.LocalizedLabel("FIVE_WORDS_LEFT", g, "Text", Vector2.Zero, 0.45f, Theme.Coral, "Effects", 5, maxWidth: 6.6f);
        t.outlineWidth = 0.03f;
        t.outlineColor = Theme.Foam;
        var anim = g.AddComponent<Animator>();
        // The state name comes from the controller's constant, so both sides stay in step. The
        // text fades in by 0.2 seconds, holds to 1.3 and is gone at 1.6.
        var clip = new AnimationClip(GameManager.FiveWordsLeftState, 1.6f)
            .Add("Text", AnimatedProperty.Alpha, AnimationCurve.FromPoints((0, 0), (0.2f, 1), (1.3f, 1), (1.6f, 0)));
        // The object stays active, so this idle state is what hides the text, by holding its alpha
        // at 0. It is named as the default state to apply from the start.
        var idle = new AnimationClip("Idle", 0.01f).Add("Text", AnimatedProperty.Alpha, AnimationCurve.Constant(0));
        anim.controller = new AnimatorController { defaultState = "Idle" }.AddState(idle).AddState(clip);
        return anim;
    }

    /// <summary>
    /// A fully transparent sheet the size of the screen whose collider lies over the controls while
    /// it is on. It starts off, and the controller gets it as uIBlocker to switch.
    /// </summary>
    static GameObject BuildBlocker(GameObject ui)
    {
        var g = new GameObject("UIBlocker", ui);
        var r = g.AddComponent<SpriteRenderer>();
        r.sprite = new PanelSprite { top = Color.white, bottom = Color.white, roundness = 0 };
        r.color = Color.white.WithAlpha(0f);
        r.size = new Vector2(Canvas.Width, Canvas.Height) / Canvas.PixelsPerUnit;
        r.sortingLayerName = "Effects";
        var col = g.AddComponent<BoxCollider2D>();
        col.size = new Vector2(Canvas.Width, Canvas.Height) / Canvas.PixelsPerUnit;
        col.usePhysics = false;
        g.SetActive(false);
        return g;
    }
}
