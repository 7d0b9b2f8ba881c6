/*
 * Builds the daily challenge's screen in code, with no scene file or stored prefabs read here.
 * Build creates the objects from the back forwards, puts components on them and joins these by
 * assigning fields; the spawner is shared by the finger detector and the game manager, and the
 * challenge manager on the root gets the game, the popovers and the labels. Letters, found tiles,
 * level markers and the gift are passed on as factory functions, to be made when called for.
 * DressPopover fills both the challenge's own popover and the teaser that BuildButton makes for
 * another screen. ChallengeArt holds the sprites these pieces share.
 */
using System.Globalization;
using System.Numerics;
using Lexitide.Board;
using Lexitide.Board.Art;
using Lexitide.Boosters;
using Lexitide.Foundation;
using Lexitide.Foundation.Shell;
using Lexitide.Map.Art;
using Lexitide.Platform.Engine;
using Lexitide.Platform.Engine.Animation;

namespace Lexitide.Level.Connect;

/// <summary>
/// The scene "ConnectGame": the daily challenge over the sea. Letters in glossy balls on a
/// circle at the foot, the word being built above them, the found words rising in rows above
/// that, and the challenge's popovers, exit question and gift over it all.
/// </summary>
public static class ConnectGameScene
{
    /// <summary>
    /// World position used by both the tray and the letter spawner, so the balls stay centred on
    /// the disc when it is moved.
    /// </summary>
    public static readonly Vector2 CircleCentre = new(0, -3.0f);
    /// <summary>
    /// Distance from the circle's centre to the centres of the balls, not to their outer edge: with
    /// balls 1.2 across, the outer edge lies at 1.75 + 0.6 = 2.35.
    /// </summary>
    public const float CircleRadius = 1.75f;
    public const float BallDiameter = 1.2f;
    public static readonly Vector2 WordDisplayPos = new(0, 0.25f);
    public static readonly Vector2 FoundWordsPos = new(0, 1.35f);
    public const float FoundLetterSize = 0.42f;
    public static readonly Vector2 TitlePos = new(0.35f, 5.85f);
    /// <summary>Room for the header between the back button and the screen's edge.</summary>
    public const float TitleWidth = 5.4f;
    public static readonly Vector2 LevelLabelPos = new(-0.45f, 5.05f);
    public static readonly Vector2 HudFailsPos = new(2.6f, 5.05f);
    public static readonly Vector2 BackButtonPos = new(-2.95f, 5.85f);
    public static readonly Vector2 PopoverPanelSize = new(6.5f, 6.6f);

    /// <summary>Everything a test or tool may want to reach after building.</summary>
    public sealed class Parts
    {
        /// <summary>
        /// Being required, these members make an initialiser that leaves one out fail to compile,
        /// so a part added here must also be filled in at the end of Build.
        /// </summary>
        public required GameObject root;
        public required ConnectGameManager game;
        public required DailyChallengeGameManager challenge;
        public required ConnectLettersSpawner spawner;
        public required WordConnectFingerDetector detector;
        public required ConnectingWordDrawer wordDrawer;
        public required ConnectingLineDrawer lineDrawer;
        public required ConnectedWordsContainer words;
        public required DailyChallengePopover popover;
        public required Popover exitPopover;
        public required DailyChallengeFailsIndicator hudFails;
        public required TextRenderer levelLabel;
    }

    /// <summary>
    /// Assigned as the last step of Build, so it is null until a first build has run to its end,
    /// and afterwards it refers to the parts of the latest one.
    /// </summary>
    public static Parts? Last { get; private set; }

    public static void Build(SceneContext ctx)
    {
        new GameObject("Main Camera").AddComponent<Camera>();
        var root = new GameObject("ConnectGameRoot");
        var ui = UiKit.ScreenRoot("ConnectGameUI");
        // With the UI under the root, one object owns the board, the UI and the managers. That
        // root is what the leave buttons hand to the loader and what the challenge popover holds
        // as toDestroy.
        ui.SetParent(root, false);
        UiKit.Backdrop(ui, Theme.SeaTop, Theme.SeaDeep);
        UiKit.SeaFoot(ui, -5.6f, 1.8f, new UiKit.BubbleDrift(2.5f, 10f, 0.5f, 1.1f, 7f, 11f, 0.05f, 0.16f, 0.3f));

        var title = UiKit.LocalizedLabel("DAILY_CHALLENGE_TITLE", ui, "Title", TitlePos, 0.52f, Theme.Foam, "UI", 5, maxWidth: TitleWidth);
        title.outlineWidth = 0.035f;
        title.outlineColor = Theme.Ink;
        var levelLabel = UiKit.Label(ui, "LevelLabel", "", LevelLabelPos, 0.36f, Theme.Foam, "UI", 5);
        levelLabel.outlineWidth = 0.02f;
        // Room up to the misspelling crosses, for the languages whose words run long.
        UiKit.FitWidth(levelLabel, 4.8f);
        levelLabel.outlineColor = Theme.Ink;
        var hudFails = Crosses(ui, "HudFails", HudFailsPos, 0.3f, "UI", 6);

        // The circle and everything drawn in the world.
        var board = new GameObject("ConnectBoard", root);
        var tray = new GameObject("Tray", board);
        tray.transform.position = CircleCentre;
        var trayR = tray.AddComponent<SpriteRenderer>();
        trayR.sprite = new CircleSprite { fillColor = new Color(1, 1, 1, 0.14f), edgeColor = new Color(0.02f, 0.2f, 0.4f, 0.32f), ringColor = new Color(1, 1, 1, 0.3f), ringWidth = 0.025f };
        // Twice the radius out to the tray's rim: (1.75 + 1.2 * 0.78) * 2 = 5.372. The rim is then
        // at 2.686, about 0.34 beyond the outer edge of the balls.
        trayR.size = new Vector2((CircleRadius + BallDiameter * 0.78f) * 2);
        trayR.sortingLayerName = "Board";

        var spawnerGo = new GameObject("ConnectLettersSpawner", board);
        spawnerGo.transform.position = CircleCentre;
        var spawner = spawnerGo.AddComponent<ConnectLettersSpawner>();
        spawner.distanceToCenter = CircleRadius;
        // A function and not a finished object: each call builds a new ball under the parent it is
        // given.
        spawner.connectLetterPrefab = MakeLetter;

        var lineGo = new GameObject("ConnectingLine", board);
        // Glow and core are two renderers for one stroke. At 0.32 wide and order 4 the glow lies
        // under the core of 0.13 and order 5, leaving a coloured rim of about 0.095 on either
        // side.
        var glowGo = new GameObject("Glow", lineGo);
        var glow = glowGo.AddComponent<LineRenderer>();
        // Opaque, so the joints of the sampled curve do not show as beads.
        glow.width = 0.32f;
        glow.color = Color.Lerp(Theme.Gold, Theme.Coral, 0.25f);
        glow.sortingLayerName = "Board";
        glow.sortingOrder = 4;
        var coreGo = new GameObject("Line", lineGo);
        var core = coreGo.AddComponent<LineRenderer>();
        core.width = 0.13f;
        core.color = Color.Hex("#FFF6D8").WithAlpha(0.95f);
        core.sortingLayerName = "Board";
        core.sortingOrder = 5;
        var lineDrawer = lineGo.AddComponent<ConnectingLineDrawer>();
        lineDrawer.line = core;
        lineDrawer.glow = glow;

        var wordGo = new GameObject("ConnectingWord", board);
        wordGo.transform.position = WordDisplayPos;
        var bgGo = new GameObject("Background", wordGo);
        var bg = bgGo.AddComponent<SpriteRenderer>();
        bg.sprite = new PanelSprite { top = Theme.Foam.WithAlpha(0.95f), bottom = Theme.PanelBottom, roundness = 0.5f, outline = Theme.BubbleRim, outlineWidth = 4 };
        // The starting size comes from the drawer's own function, so the size rule is kept in one
        // place.
        bg.size = ConnectingWordDrawer.BackgroundSize(1);
        bg.sortingLayerName = "Effects";
        var text = new GameObject("Text", wordGo).AddComponent<TextRenderer>();
        text.fontSize = 0.5f;
        text.color = Theme.Ink;
        text.sortingLayerName = "Effects";
        text.sortingOrder = 2;
        var wordDrawer = wordGo.AddComponent<ConnectingWordDrawer>();
        wordDrawer.text = text;
        wordDrawer.background = bg;

        var wordsGo = new GameObject("ConnectedWords", board);
        wordsGo.transform.position = FoundWordsPos;
        var words = wordsGo.AddComponent<ConnectedWordsContainer>();
        // Both factories hand back a bare GameObject. They put letter and tile on the same "UI"
        // layer at orders 3 and 1, which keeps the letter readable over its tile.
        words.letterTextPrefab = FoundLetter;
        words.letterBackgroundPrefab = FoundTile;
        words.motionCurve = AnimationCurve.EaseInOut();
        // Six rows of the last level must stay clear of the level label.
        words.verticalMargin = 1.3f;

        var detector = board.AddComponent<WordConnectFingerDetector>();
        // The detector and the game manager must be given this same spawner, or the finger would
        // be tested against other letters than those in play.
        detector.spawner = spawner;
        detector.pickSound = GameSounds.Pick;

        var game = board.AddComponent<ConnectGameManager>();
        game.wordsContainer = words;
        game.wordDrawer = wordDrawer;
        game.lineDrawer = lineDrawer;
        game.spawner = spawner;
        game.detector = detector;
        game.validSound = GameSounds.AddSource(board, GameSounds.ValidWord, 0.7f);
        game.invalidSound = GameSounds.AddSource(board, GameSounds.Reject, 0.8f);

        // Popovers, over everything.
        var popover = BuildPopover(ui, root);
        // Made before the challenge manager and the back button, since both are given this one
        // instance.
        var exit = BuildExitPopover(ui, root);
        var unavailable = BuildUnavailablePopover(ui, root);

        var challenge = root.AddComponent<DailyChallengeGameManager>();
        challenge.gameManager = game;
        challenge.popover = popover;
        challenge.exitPopover = exit;
        challenge.unavailablePopover = unavailable;
        // Only the means of building a gift is passed here; no gift object exists until this
        // function is called.
        challenge.giftPrefab = parent => BuildGift(parent);
        challenge.levelLabel = levelLabel;
        challenge.hudFails = hudFails;

        // The button on the screen and the device's back key open the same exit question, so
        // neither leaves the challenge without asking.
        UiKit.RoundButton(ui, "BackButton", BackButtonPos, 0.9f, new CrossSprite(), () => exit.Show(), "UI", 10);
        root.AddComponent<ConnectSceneBackKey>().exitPopover = exit;

        Last = new Parts
        {
            root = root, game = game, challenge = challenge, spawner = spawner, detector = detector, wordDrawer = wordDrawer,
            lineDrawer = lineDrawer, words = words, popover = popover, exitPopover = exit, hudFails = hudFails, levelLabel = levelLabel,
        };
    }

    /// <summary>One letter of the circle: the board's glossy ball, a halo behind it that lights, and its letter.</summary>
    public static ConnectLetter MakeLetter(GameObject parent)
    {
        var g = new GameObject("ConnectLetter", parent);
        var haloGo = new GameObject("Halo", g);
        var halo = haloGo.AddComponent<SpriteRenderer>();
        halo.sprite = LetterArt.Selected;
        // The halo is 1.584 across against the ball's 1.2. Drawn behind it at order 0, it shows as
        // a rim of about 0.19 around the ball.
        halo.size = new Vector2(BallDiameter * 1.32f);
        halo.sortingLayerName = "Letters";
        halo.sortingOrder = 0;
        var ballGo = new GameObject("Ball", g);
        var ball = ballGo.AddComponent<SpriteRenderer>();
        ball.sprite = LetterArt.LookOf(LetterType.DEFAULT);
        ball.size = new Vector2(BallDiameter);
        ball.sortingLayerName = "Letters";
        ball.sortingOrder = 1;
        var t = new GameObject("Text", g).AddComponent<TextRenderer>();
        t.fontSize = 0.66f;
        t.color = Theme.LetterText;
        t.sortingLayerName = "LetterText";
        var col = g.AddComponent<CircleCollider2D>();
        col.radius = BallDiameter / 2;
        col.usePhysics = false;
        var l = g.AddComponent<ConnectLetter>();
        l.text = t;
        l.ball = ball;
        l.halo = halo;
        // 0.54 against a drawn radius of 0.6, so the reach given to the letter ends a little
        // inside the ball's visible edge.
        l.touchRadius = BallDiameter * 0.45f;
        return l;
    }

    static GameObject FoundLetter(GameObject parent)
    {
        var g = new GameObject("FoundLetter", parent);
        var t = g.AddComponent<TextRenderer>();
        t.text = "M";
        t.fontSize = FoundLetterSize;
        t.color = Theme.Ink;
        t.sortingLayerName = "UI";
        t.sortingOrder = 3;
        return g;
    }

    /// <summary>
    /// One sprite serves all found tiles. Changing a field of it would change them all, so what
    /// differs from tile to tile belongs on the renderer or the transform.
    /// </summary>
    static readonly Sprite TileSprite = new PanelSprite { top = Theme.Foam, bottom = Theme.Sand, roundness = 0.28f, outline = Theme.SandDark, outlineWidth = 2 };

    static GameObject FoundTile(GameObject parent)
    {
        var g = new GameObject("FoundTile", parent);
        var r = g.AddComponent<SpriteRenderer>();
        r.sprite = TileSprite;
        // The tile follows the letter's size: 0.42 * 1.3 = 0.546 a side, which leaves a margin
        // around the letter if FoundLetterSize changes.
        r.size = new Vector2(FoundLetterSize * 1.3f, FoundLetterSize * 1.3f);
        r.sortingLayerName = "UI";
        r.sortingOrder = 1;
        // Starts below full size so that the TilePop added next has something to grow from on its
        // way to a scale of 1.
        g.transform.localScale = new Vector2(0.6f);
        g.AddComponent<TilePop>();
        return g;
    }

    /// <summary>
    /// Makes the row of misspelling crosses, used at two sizes: small in the header and larger in
    /// the challenge popover. The position is local to the parent, and the number of crosses
    /// follows the manager's AllowedFails.
    /// </summary>
    static DailyChallengeFailsIndicator Crosses(GameObject parent, string name, Vector2 pos, float size, string layer, int order)
    {
        var g = new GameObject(name, parent);
        g.transform.localPosition = pos;
        var f = g.AddComponent<DailyChallengeFailsIndicator>();
        for (int i = 0; i < DailyChallengeGameManager.AllowedFails; i++)
        {
            // Crosses stand 1.25 sizes apart. Subtracting 1 from the index centres a row of three:
            // at size 0.3 they are at -0.375, 0 and 0.375. The offset has to change along with any
            // other count.
            var c = UiKit.Label(g, "Cross" + (i + 1).ToString(CultureInfo.InvariantCulture), "X", new Vector2((i - 1) * size * 1.25f, 0), size, DailyChallengeFailsIndicator.Dim, layer, order);
            c.outlineWidth = 0.015f;
            c.outlineColor = Theme.CoralDark.WithAlpha(0.6f);
            f.crossList.Add(c);
        }
        // Called after the loop, when crossList is full, so the indicator starts from zero fails
        // with its crosses already in place.
        f.SetFails(0);
        return f;
    }

    static DailyChallengePopover BuildPopover(GameObject ui, GameObject root)
    {
        // The frame's own close button is turned off because DressPopover adds one that calls
        // Close on the challenge popover. The title is left empty here, and DressPopover looks up
        // its text for later use.
        var panel = UiKit.PopoverFrame<DailyChallengePopover>(ui, "DailyChallengePopover", "", PopoverPanelSize, out var pop, closeButton: false);
        DressPopover(panel, pop, root);
        return pop;
    }

    /// <summary>The parts of the challenge popover inside its panel: texts, level row, crosses, buttons, teaser.</summary>
    public static void DressPopover(GameObject panel, DailyChallengePopover pop, GameObject? toDestroy)
    {
        var p = pop;
        // The owner decides what this is: the challenge passes its own root, while the map's
        // teaser passes the screen it stands on.
        pop.toDestroy = toDestroy;
        // Depends on the frame having a child named "Ribbon". If there is none, the title stays
        // null instead of throwing.
        pop.title = panel.transform.Find("Ribbon")?.gameObject.GetComponentInChildren<TextRenderer>();
        // Half the panel's height, 3.3. Local positions are measured from the panel's centre, so
        // the close button (3.2) and the lower buttons (-2.45) are both placed from this value and
        // follow a change of the panel's size.
        float h = PopoverPanelSize.Y / 2;
        UiKit.RoundButton(panel, "CloseButton", new Vector2(PopoverPanelSize.X / 2 - 0.2f, h - 0.1f), 0.9f, new CrossSprite(), () => p.Close(), "PopUps", 14);
        for (int i = 0; i < 4; i++)
        {
            // Lines step down by 0.46 from 1.95, giving heights of 1.95, 1.49, 1.03 and 0.57.
            var line = UiKit.Label(panel, "Description" + (i + 1).ToString(CultureInfo.InvariantCulture), "", new Vector2(0, 1.95f - i * 0.46f), 0.3f, Theme.Ink, "PopUps", 6);
            pop.descriptionLines.Add(line);
        }
        // These two fields refer to the first two labels of descriptionLines, so a text written
        // through either route lands on the same label.
        pop.description = pop.descriptionLines[0];
        pop.description2 = pop.descriptionLines[1];

        // The level row: marker 1 (template of the others), the chest at its end, the arrow and the fail mark.
        var row = new GameObject("ProgressIndicator", panel);
        row.transform.localPosition = new Vector2(0, -0.35f);
        var fizzet = Marker(row, "1");
        // Marker sets no position of its own, so it is given here. The first marker at -2.45 and
        // the chest at 2.45 fix the two ends of the level row.
        fizzet.transform.localPosition = new Vector2(-2.45f, 0);
        var chest = new GameObject("Chest", row);
        chest.transform.localPosition = new Vector2(2.45f, 0.05f);
        var cr = chest.AddComponent<SpriteRenderer>();
        cr.sprite = ChallengeArt.Chest;
        cr.size = new Vector2(0.95f, 0.85f);
        cr.sortingLayerName = "PopUps";
        cr.sortingOrder = 8;
        var arrow = new GameObject("Arrow", row);
        arrow.transform.localPosition = new Vector2(-2.45f, 0.72f);
        var ar = arrow.AddComponent<SpriteRenderer>();
        ar.sprite = ChallengeArt.ArrowDown;
        ar.size = new Vector2(0.42f, 0.36f);
        ar.sortingLayerName = "PopUps";
        ar.sortingOrder = 9;
        // Starts at the first marker's x, as the arrow does, and at order 10 it is drawn over both
        // the ball (8) and its number (9).
        var failMark = UiKit.Label(row, "Fail", "X", new Vector2(-2.45f, 0), 0.5f, Theme.Coral, "PopUps", 10);
        failMark.outlineWidth = 0.03f;
        failMark.outlineColor = Theme.CoralDark;
        var indicator = row.AddComponent<DailyChallengeProgressIndicator>();
        indicator.fizzet = fizzet;
        indicator.chest = chest;
        indicator.arrow = arrow;
        indicator.fail = failMark.gameObject;
        // Further markers come without a number and without a position; both are left to whoever
        // calls this.
        indicator.fizzetCopy = parent => Marker(parent, "");
        indicator.arrowMove = AnimationCurve.EaseInOut();
        // Markers are measured when the row wakes: it must wake after its parts are placed.
        pop.progressIndicator = indicator;
        pop.failsIndicator = Crosses(panel, "FailsIndicator", new Vector2(0, -1.45f), 0.42f, "PopUps", 8);

        var teaser = new GameObject("Teaser", panel);
        // At 1.9 high the picture reaches from -1.7 to 0.2, the band that also holds the level row
        // at -0.35 and the crosses at -1.45. The method hides none of them; the popover is given a
        // reference to each.
        teaser.transform.localPosition = new Vector2(0, -0.75f);
        var tr = teaser.AddComponent<SpriteRenderer>();
        tr.sprite = ChallengeArt.TeaserPicture;
        tr.size = new Vector2(3.0f, 1.9f);
        tr.sortingLayerName = "PopUps";
        tr.sortingOrder = 7;
        pop.teaser = teaser;

        // The four buttons below share this place, size and sorting order, so no more than one
        // should be showing at a time. All are created active, and the popover receives each
        // object so that it can be switched.
        var at = new Vector2(0, -h + 0.85f);
        var size = new Vector2(3.4f, UiKit.ButtonHeight);
        pop.playButton = UiKit.LocalizedButton("PLAY_BUTTON", panel, "PlayButton", at, size, () => p.Play(), UiKit.ButtonStyle.Coral, "PopUps", 12).gameObject;
        pop.nextButton = UiKit.LocalizedButton("NEXT_BUTTON", panel, "NextButton", at, size, () => p.Next(), UiKit.ButtonStyle.Coral, "PopUps", 12).gameObject;
        pop.tryAgainButton = UiKit.LocalizedButton("RETRY_BUTTON", panel, "TryAgainButton", at, size, () => p.TryAgain(), UiKit.ButtonStyle.Sea, "PopUps", 12).gameObject;
        pop.thanksButton = UiKit.LocalizedButton("THANK_YOU", panel, "ThanksButton", at, size, () => p.Thanks(), UiKit.ButtonStyle.Sand, "PopUps", 12).gameObject;
    }

    /// <summary>
    /// The daily challenge button and its teaser for another screen (the map): the teaser's Play
    /// leaves that screen, destroying <paramref name="toDestroy"/>, for the challenge.
    /// </summary>
    public static DailyChallengeButton BuildButton(GameObject ui, Vector2 pos, GameObject toDestroy)
    {
        var panel = UiKit.PopoverFrame<DailyChallengePopover>(ui, "DailyChallengeTeaser", "", PopoverPanelSize, out var pop, closeButton: false);
        DressPopover(panel, pop, toDestroy);
        // No action is given yet because the click handler belongs to DailyChallengeButton, which
        // can only be added once this object exists. The ButtonAction added below supplies it.
        var b = UiKit.LocalizedButton("DAILY_BUTTON", ui, "DailyChallengeButton", pos, new Vector2(2.0f, 0.9f), null, UiKit.ButtonStyle.Sand);
        var button = b.gameObject.AddComponent<DailyChallengeButton>();
        button.popover = pop;
        b.gameObject.AddComponent<ButtonAction>().action = button.OnClick;
        return button;
    }

    /// <summary>
    /// Builds one ball of the level row, with its number drawn one order above it. It serves both
    /// as the first marker and, through fizzetCopy, as the source of the others.
    /// </summary>
    static GameObject Marker(GameObject parent, string number)
    {
        var g = new GameObject("LevelMarker", parent);
        var r = g.AddComponent<SpriteRenderer>();
        r.sprite = LetterArt.LookOf(LetterType.DEFAULT);
        r.size = new Vector2(0.62f);
        r.sortingLayerName = "PopUps";
        r.sortingOrder = 8;
        var t = UiKit.Label(g, "Number", number, Vector2.Zero, 0.3f, Theme.LetterText, "PopUps", 9);
        t.outlineWidth = 0;
        return g;
    }

    static Popover BuildExitPopover(GameObject ui, GameObject root)
    {
        // Order 30, with contents at 36 to 40, puts this question over an open challenge popover,
        // whose parts are at 5 to 14 on the same layer. The gift, at 50 to 55, still covers it.
        var panel = UiKit.PopoverFrame<Popover>(ui, "ExitChallengePopover", "EXIT_TITLE", new Vector2(6.2f, 4.8f), out var pop, order: 30);
        UiKit.LocalizedLabel("DAILY_LEAVE_QUESTION", panel, "Message", new Vector2(0, 0.75f), 0.32f, Theme.Ink, "PopUps", 36, maxWidth: 5.6f);
        UiKit.LocalizedLabel("DAILY_LEAVE_NOTE", panel, "Message2", new Vector2(0, 0.25f), 0.28f, Theme.Ink, "PopUps", 36, maxWidth: 5.6f);
        var p = pop;
        // Leaving passes the root along with the map scene. If there is no LoadingManager, the
        // press does nothing and the question stays open.
        UiKit.LocalizedButton("LEAVE_BUTTON", panel, "LeaveButton", new Vector2(-1.45f, -1.3f), new Vector2(2.6f, UiKit.ButtonHeight),
            () => LoadingManager.Instance?.LoadLevel(Scenes.Map, root), UiKit.ButtonStyle.Coral, "PopUps", 40);
        UiKit.LocalizedButton("STAY_BUTTON", panel, "StayButton", new Vector2(1.45f, -1.3f), new Vector2(2.6f, UiKit.ButtonHeight),
            () => p.Hide(), UiKit.ButtonStyle.Sea, "PopUps", 40);
        return pop;
    }

    static Popover BuildUnavailablePopover(GameObject ui, GameObject root)
    {
        // Without the frame's close button, the map button is the one control placed here, so the
        // player is led back to the map and not to a board without a challenge.
        var panel = UiKit.PopoverFrame<Popover>(ui, "NoChallengePopover", "DAILY_CHALLENGE_TITLE", new Vector2(6.2f, 4.4f), out var pop, closeButton: false, order: 30);
        UiKit.LocalizedLabel("DAILY_NONE_MESSAGE", panel, "Message", new Vector2(0, 0.5f), 0.3f, Theme.Ink, "PopUps", 36, maxWidth: 5.6f);
        UiKit.LocalizedButton("MAP_BUTTON", panel, "MapButton", new Vector2(0, -1.2f), new Vector2(3f, UiKit.ButtonHeight),
            () => LoadingManager.Instance?.LoadLevel(Scenes.Map, root), UiKit.ButtonStyle.Coral, "PopUps", 40);
        return pop;
    }

    /// <summary>The chest gift: a glowing chest with the items under it and a collect button.</summary>
    public static ChallengeGift BuildGift(GameObject parent)
    {
        var g = new GameObject("ChallengeGift", parent);
        g.AddComponent<ScreenSpace>();
        var dim = new GameObject("Dim", g);
        var dr = dim.AddComponent<SpriteRenderer>();
        dr.sprite = new PanelSprite { top = new Color(0.02f, 0.1f, 0.2f), bottom = new Color(0.01f, 0.05f, 0.12f), roundness = 0 };
        // Canvas pixels turned into world units, then enlarged by a fifth, so the dim reaches a
        // tenth of the screen beyond each edge.
        dr.size = new Vector2(Canvas.Width, Canvas.Height) / Canvas.PixelsPerUnit * 1.2f;
        dr.color = Color.white.WithAlpha(0.85f);
        dr.sortingLayerName = "PopUps";
        dr.sortingOrder = 50;
        var dc = dim.AddComponent<BoxCollider2D>();
        // Reads the nullable size set on the renderer above. That assignment has to come first,
        // since Value throws when no size is set.
        dc.size = dr.size.Value;
        dc.usePhysics = false;
        var shine = new GameObject("Shine", g);
        shine.transform.localPosition = new Vector2(0, 1.2f);
        var sr = shine.AddComponent<SpriteRenderer>();
        // The gold fades to zero alpha at the rim, so the glow behind the chest has no hard edge.
        sr.sprite = new CircleSprite { fillColor = Theme.Gold.WithAlpha(0.55f), edgeColor = Theme.Gold.WithAlpha(0) };
        sr.size = new Vector2(4.2f);
        sr.sortingLayerName = "PopUps";
        sr.sortingOrder = 51;
        var chest = new GameObject("Chest", g);
        chest.transform.localPosition = new Vector2(0, 1.2f);
        var cr = chest.AddComponent<SpriteRenderer>();
        cr.sprite = ChallengeArt.Chest;
        cr.size = new Vector2(2.4f, 2.1f);
        cr.sortingLayerName = "PopUps";
        cr.sortingOrder = 52;
        var subtitle = UiKit.Label(g, "Subtitle", "", new Vector2(0, 3.2f), 0.6f, Theme.Foam, "PopUps", 53);
        subtitle.outlineWidth = 0.04f;
        subtitle.outlineColor = Theme.Ink;
        var gift = g.AddComponent<ChallengeGift>();
        gift.subtitle = subtitle;
        gift.iconOf = ChallengeArt.IconOf;
        for (int i = 0; i < 3; i++)
        {
            var slot = new GameObject("Item" + (i + 1).ToString(CultureInfo.InvariantCulture), g);
            // Three slots centred on the middle one: x is -1.7, 0 and 1.7.
            slot.transform.localPosition = new Vector2((i - 1) * 1.7f, -1.0f);
            var ir = slot.AddComponent<SpriteRenderer>();
            ir.sprite = ChallengeArt.Shuffle;
            ir.size = new Vector2(1.1f);
            ir.sortingLayerName = "PopUps";
            ir.sortingOrder = 53;
            // The amount hangs on the gift and not on the slot, so the slot's position is added
            // in: the first is at (-1.7 + 0.45, -1.0 - 0.55) = (-1.25, -1.55). Moving, scaling or
            // hiding a slot later does not carry its amount along.
            var amount = UiKit.Label(g, "Amount" + (i + 1).ToString(CultureInfo.InvariantCulture), "", slot.transform.localPosition + new Vector2(0.45f, -0.55f), 0.42f, Theme.Foam, "PopUps", 54);
            amount.outlineWidth = 0.035f;
            amount.outlineColor = Theme.Ink;
            gift.slots.Add((ir, amount));
        }
        var gg = gift;
        UiKit.LocalizedButton("COLLECT_BUTTON", g, "CollectButton", new Vector2(0, -3.0f), new Vector2(3.4f, UiKit.ButtonHeight), () => gg.Collect(), UiKit.ButtonStyle.Coral, "PopUps", 55);
        // Returned at zero scale, so nothing of the gift is visible until its scale is raised,
        // which this method leaves to others.
        g.transform.localScale = Vector2.Zero;
        return gift;
    }
}

/// <summary>A found word's tile springs to its size as its letter lands.</summary>
public sealed class TilePop : Component
{
    /// <summary>
    /// The curve passes its end value, reaching 1.12 at 70% of the 0.2 seconds (0.14 s), and then
    /// settles on exactly 1, which gives the spring.
    /// </summary>
    protected override void Start() => StartCoroutine(Tween.Scale(transform, 1f, 0.2f, AnimationCurve.FromPoints((0, 0), (0.7f, 1.12f), (1, 1))));
}

/// <summary>The back key during the challenge asks before leaving.</summary>
public sealed class ConnectSceneBackKey : Component
{
    public Popover? exitPopover;
    /// <summary>
    /// Keeps the very delegate that was pushed, so that OnDestroy can remove that one. Null means
    /// nothing is registered.
    /// </summary>
    Action? _pushed;

    protected override void Start()
    {
        // Without a back button manager nothing is pushed, _pushed stays null and OnDestroy has
        // nothing to undo.
        if (AndroidBackButtonManager.Instance is not { } back) return;
        // The field is read when the key is pressed, not now, so a popover assigned or replaced
        // later is the one shown.
        _pushed = () => exitPopover?.Show();
        back.Push(_pushed, this);
    }

    protected override void OnDestroy()
    {
        // Takes the handler off with the scene; left registered, it would keep answering the back
        // key for a screen that is gone.
        if (_pushed is not null) AndroidBackButtonManager.Existing?.Remove(_pushed);
        _pushed = null;
    }
}

/// <summary>The challenge's pictures, drawn in code: the chest, the arrow, the shuffle item and the teaser.</summary>
public static class ChallengeArt
{
    /// <summary>
    /// Single shared instances. Their Draw methods keep no state and take place and tint from the
    /// arguments, so one sprite can be drawn in many places at once.
    /// </summary>
    public static readonly Sprite Chest = new ChestSprite();
    public static readonly Sprite ArrowDown = new DownArrowSprite();
    public static readonly Sprite Shuffle = new ShuffleSprite();
    public static readonly Sprite TeaserPicture = new TeaserSprite();

    /// <summary>
    /// Every type without an arm of its own is shown as the chest, so a new treasure type gets a
    /// picture at once, but its own icon needs a new arm.
    /// </summary>
    public static Sprite? IconOf(TreasureType type) => type switch
    {
        TreasureType.UNLOCK_POWERUP_3 => Shuffle,
        _ => Chest,
    };

    sealed class ChestSprite : Sprite
    {
        public override void Draw(IGraphicsBackend g, RectF r, Color tint, float rotation, float fill)
        {
            float w = r.width, h = r.height;
            // Parts are fractions of the given rectangle, with y growing downwards. The body spans
            // 0.42 to 0.94 of the height and the lid 0.12 to 0.48, so they overlap by 0.06 and no
            // gap opens between them.
            var body = new RectF(r.x + w * 0.06f, r.y + h * 0.42f, w * 0.88f, h * 0.52f);
            var lid = new RectF(r.x + w * 0.02f, r.y + h * 0.12f, w * 0.96f, h * 0.36f);
            // Drawn first so that the body hides its upper half. It takes only the tint's alpha,
            // so the shadow fades with the sprite but stays black under a coloured tint.
            g.Rect(new RectF(body.x, body.yMax - h * 0.04f, body.width, h * 0.08f), new Color(0, 0, 0, 0.2f * tint.a), h * 0.04f);
            g.RectGradient(body, Color.Hex("#B06A2E") * tint, Color.Hex("#6E3A14") * tint, h * 0.06f);
            g.RectGradient(lid, Color.Hex("#C9803E") * tint, Color.Hex("#8A4B1C") * tint, h * 0.16f);
            var band = Theme.Gold * tint;
            g.Rect(new RectF(r.x + w * 0.2f, lid.y, w * 0.1f, body.yMax - lid.y), band);
            g.Rect(new RectF(r.x + w * 0.7f, lid.y, w * 0.1f, body.yMax - lid.y), band);
            g.Rect(new RectF(lid.x, lid.yMax - h * 0.05f, lid.width, h * 0.07f), Theme.SandDark * tint);
            g.Rect(new RectF(r.center.X - w * 0.08f, lid.yMax - h * 0.1f, w * 0.16f, h * 0.2f), Theme.Gold * tint, w * 0.03f);
            g.Circle(new Vector2(r.center.X, lid.yMax + h * 0.02f), w * 0.025f, Color.Hex("#6E3A14") * tint);
            g.Circle(new Vector2(r.x + w * 0.2f, r.y + h * 0.2f), w * 0.035f, Color.white.WithAlpha(0.55f) * tint);
        }
    }

    sealed class DownArrowSprite : Sprite
    {
        public override void Draw(IGraphicsBackend g, RectF r, Color tint, float rotation, float fill)
        {
            var c = Theme.Coral * tint;
            // The base lies on the top edge and the point on the bottom edge, as y grows
            // downwards. The lighter, smaller triangle drawn next leaves a coral border around
            // itself.
            g.Triangle(new Vector2(r.x, r.y), new Vector2(r.center.X, r.yMax), new Vector2(r.xMax, r.y), c);
            g.Triangle(new Vector2(r.x + r.width * 0.2f, r.y + r.height * 0.1f), new Vector2(r.center.X, r.yMax - r.height * 0.2f),
                new Vector2(r.xMax - r.width * 0.2f, r.y + r.height * 0.1f), Color.Hex("#FFB39C") * tint);
        }
    }

    /// <summary>The shuffle power-up: a coral ball with two crossing arrows.</summary>
    sealed class ShuffleSprite : Sprite
    {
        public override void Draw(IGraphicsBackend g, RectF r, Color tint, float rotation, float fill)
        {
            var c = r.center;
            // The smaller side sets the radius, so the ball stays round and inside a rectangle
            // that is not square.
            float rad = Math.Min(r.width, r.height) / 2;
            g.Circle(c + new Vector2(0, rad * 0.08f), rad, new Color(0, 0, 0, 0.2f * tint.a));
            g.CircleGradient(c, rad, Color.Hex("#FFB39C") * tint, Theme.CoralDark * tint);
            g.Ring(c, rad * 0.9f, rad, Theme.Foam * tint);
            var white = Theme.Foam * tint;
            float a = rad * 0.45f, thick = rad * 0.14f;
            void Arrow(Vector2 from, Vector2 to)
            {
                g.Line(from, to, thick, white);
                // The two ends must differ, because normalising a zero vector gives NaN. Both
                // calls below keep them apart for any radius above zero.
                var d = Vector2.Normalize(to - from);
                var n = new Vector2(-d.Y, d.X);
                // The head's tip lies 1.6 line widths beyond the end point and its base is 2.8
                // widths across. With a radius of 1 the line is 0.14 wide and the tip reaches
                // 0.224 further, which is why the shafts stop at 0.8 of a on the right.
                g.Triangle(to + d * thick * 1.6f, to + n * thick * 1.4f, to - n * thick * 1.4f, white);
            }
            Arrow(c + new Vector2(-a, a * 0.7f), c + new Vector2(a * 0.8f, -a * 0.7f));
            Arrow(c + new Vector2(-a, -a * 0.7f), c + new Vector2(a * 0.8f, a * 0.7f));
            g.Circle(c + new Vector2(-rad * 0.4f, -rad * 0.45f), rad * 0.12f, Color.white.WithAlpha(0.6f) * tint);
        }
    }

    /// <summary>Five little letter balls on a ring with a glowing stroke between three of them, and the chest beside.</summary>
    sealed class TeaserSprite : Sprite
    {
        public override void Draw(IGraphicsBackend g, RectF r, Color tint, float rotation, float fill)
        {
            var centre = new Vector2(r.x + r.width * 0.33f, r.center.Y);
            float rad = r.height * 0.36f, ball = r.height * 0.14f;
            var pts = new Vector2[5];
            for (int i = 0; i < 5; i++)
            {
                // Takes the angles from the spawner of the real circle, so the little picture
                // keeps the same arrangement as the game if that rule changes.
                float ang = ConnectLettersSpawner.AngleOf(i, 5) * Mathf.Deg2Rad;
                // The sine is negated because y grows downwards here: an angle of 90 degrees gives
                // (0, -rad), a point above the centre.
                pts[i] = centre + new Vector2(MathF.Cos(ang), -MathF.Sin(ang)) * rad;
            }
            g.Circle(centre, rad + ball * 1.3f, new Color(1, 1, 1, 0.18f * tint.a));
            // Both wide glows are drawn before both narrow cores; otherwise the second glow would
            // tint the first core where they meet. The balls come later and cover the joints.
            g.Line(pts[0], pts[1], ball * 0.7f, Theme.Gold.WithAlpha(0.35f) * tint);
            g.Line(pts[1], pts[2], ball * 0.7f, Theme.Gold.WithAlpha(0.35f) * tint);
            g.Line(pts[0], pts[1], ball * 0.28f, Theme.Foam * tint);
            g.Line(pts[1], pts[2], ball * 0.28f, Theme.Foam * tint);
            for (int i = 0; i < 5; i++)
            {
                // The first three balls are the ones the stroke passes through, so this limit has
                // to match the segments drawn above.
                bool lit = i < 3;
                if (lit) g.Circle(pts[i], ball * 1.25f, Theme.Gold.WithAlpha(0.55f) * tint);
                g.CircleGradient(pts[i], ball, Color.Hex("#F0FBFF") * tint, Theme.BubbleRim * tint);
                g.Circle(pts[i] + new Vector2(-ball * 0.35f, -ball * 0.35f), ball * 0.25f, Color.white.WithAlpha(0.7f) * tint);
            }
            Chest.Draw(g, new RectF(r.x + r.width * 0.64f, r.y + r.height * 0.2f, r.width * 0.34f, r.height * 0.6f), tint, 0, 1);
        }
    }
}
