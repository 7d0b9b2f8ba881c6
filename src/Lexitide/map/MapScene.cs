/*
 * Builds the whole map screen in code and returns its MapManager, wired and ready. Build first
 * makes the scroll and the map container, and the helpers then hang whatever travels with the
 * voyage under that container: sea bands, route dots, islands, creatures, flag and clouds.
 * Counters, buttons and popovers go under a separate UI root, so they keep their place while the
 * map moves. MapUIManager is created before the windows because their buttons bind to its
 * handlers, and MapManager comes last to receive references and factories for the objects it makes
 * later. MapScene keeps no state between builds. MapDrag passes finger drags to the same VScroll
 * that moves the container.
 */
using System.Globalization;
using System.Numerics;
using Lexitide.Economy;
using Lexitide.Economy.Art;
using Lexitide.Foundation;
using Lexitide.Foundation.Shell;
using Lexitide.Level;
using Lexitide.Level.Debug;
using Lexitide.Level.End;
using Lexitide.Map.Art;
using Lexitide.Map.Debug;
using Lexitide.Map.Scenery;
using Lexitide.Platform.Engine;
using Lexitide.Platform.Engine.Animation;
using Lexitide.Platform.Engine.Effects;

namespace Lexitide.Map;

/// <summary>
/// The main map's scene: a voyage of islands up the screen with the level buttons along the sea
/// route, the player's flag, the clouds over the ranks still locked, the gold and lives
/// counters, the settings and the level window.
/// </summary>
public static class MapScene
{
    public const string RootName = "MapRoot";
    /// <summary>
    /// Draw order within this layer: route dots 2, land and creatures 3, hole 4, cross 5, particles
    /// 6, clouds and padlock 7 to 9, level buttons 10 to 15, friend arrow 44, the player's flag 45,
    /// gulls 50. A new map object needs a number that fits this ladder.
    /// </summary>
    const string MapLayer = "Default";
    /// <summary>
    /// Holds the sea bands at order 1, the ripples at 2 and the glints at 3, so the light plays
    /// over the water.
    /// </summary>
    const string SeaLayer = "Background";
    /// <summary>The highest the map's container goes: level 1 then stands low on the screen, over the harbour waves.</summary>
    public const float ScrollTop = -6f;
    public static readonly Vector2 GoldCounterPos = new(-1.75f, 5.85f);
    public static readonly Vector2 LivesCounterPos = new(1.05f, 5.85f);
    public static readonly Vector2 SettingsButtonPos = HomeScreen.SettingsButtonPos;
    public static readonly Vector2 DailyButtonPos = new(-2.45f, -5.55f);
    /// <summary>
    /// The support desk's two buttons, in the corner across from Daily, the size of the settings
    /// gear; named apart from the settings popover's own contact and help buttons.
    /// </summary>
    public static readonly Vector2 ContactButtonPos = new(1.85f, -5.6f);
    public static readonly Vector2 FaqButtonPos = new(2.95f, -5.6f);
    /// <summary>
    /// Also places the window's close button, which is offset from the top right corner of this
    /// size.
    /// </summary>
    public static readonly Vector2 LevelWindowSize = new(6.4f, 7.6f);
    /// <summary>Levels that earn a login-reward offer.</summary>
    public static readonly int[] LoginRewardLevels = { 5, 15, 30 };

    /// <summary>
    /// Listed from the bottom of the voyage up. Each entry's bottom colour equals the top colour of
    /// the entry before it, which makes neighbouring bands meet without a visible step; change one
    /// and its neighbour must follow. Entry 0 is the water below the first rank's base, so rank
    /// index r uses entry r + 1, both in BuildSea and in KindAt.
    /// </summary>
    static readonly (MapArt.IslandKind kind, Color top, Color bottom)[] Regions =
    {
        (MapArt.IslandKind.Harbour, Color.Hex("#1E9AD0"), Color.Hex("#1B86BE")),
        (MapArt.IslandKind.Beach, Color.Hex("#2FB4D8"), Color.Hex("#1E9AD0")),
        (MapArt.IslandKind.Reef, Color.Hex("#3AAFC9"), Color.Hex("#2FB4D8")),
        (MapArt.IslandKind.Lagoon, Color.Hex("#2AC2C0"), Color.Hex("#3AAFC9")),
        (MapArt.IslandKind.Kelp, Color.Hex("#1F8E8A"), Color.Hex("#2AC2C0")),
        (MapArt.IslandKind.Wreck, Color.Hex("#1C5F86"), Color.Hex("#1F8E8A")),
        (MapArt.IslandKind.Glacier, Color.Hex("#6FB9DE"), Color.Hex("#1C5F86")),
        (MapArt.IslandKind.Volcano, Color.Hex("#3B3F6E"), Color.Hex("#6FB9DE")),
        (MapArt.IslandKind.Harbour, Color.Hex("#24477E"), Color.Hex("#3B3F6E")),
    };

    /// <summary>
    /// Call once per scene load: each call creates a new camera, root and UI. The order matters
    /// where one part feeds another: ranks before the sea and islands, the scroll before the
    /// parallax, the gold counter and money screens before the money buttons, and MapUIManager
    /// before the windows.
    /// </summary>
    public static MapManager Build(SceneContext ctx, ScreenEntries entries)
    {
        new GameObject("Main Camera").AddComponent<Camera>();
        var root = new GameObject(RootName);
        var ui = UiKit.ScreenRoot("MapUI");
        ui.SetParent(root, false);
        var back = UiKit.Backdrop(ui, Color.Hex("#1E9AD0"), Color.Hex("#0B3E6E"));
        back.GetComponent<SpriteRenderer>()!.sortingOrder = -10;

        var controller = new GameObject("MapController", root);
        var ranks = new GameObject("Ranks", root).AddComponent<UserProfileRanks>();
        ranks.ranks = UserProfileRanks.Table();
        var map = new GameObject("Map", controller);
        var scroll = controller.AddComponent<VScroll>();
        // The limits are set by hand instead of being measured. Moving up the voyage lowers the
        // container, so maxY is the start of the map, and minY is so low that it leaves the way up
        // practically open.
        scroll.calculateBoundsAutomatically = false;
        scroll.container = map.transform;
        scroll.maxY = ScrollTop;
        scroll.minY = -10000;
        // Starts at the upper limit, which shows the beginning of the voyage until something
        // scrolls elsewhere.
        map.transform.localPosition = new Vector2(0, ScrollTop);
        controller.AddComponent<MapDrag>().scroll = scroll;

        // Without a LevelsManager the map is still built, from an empty list: the sea gets its
        // default height, and there are no dots, islands or creatures.
        var levels = LevelsManager.Instance?.levels ?? new List<LevelData>();
        BuildSea(map, levels, ranks.ranks);
        BuildRoute(map, levels);
        var islands = BuildIslands(map, levels, ranks.ranks);
        BuildCreatures(map, levels);
        var arrow = BuildArrow(map);
        var clouds = BuildClouds(map);
        BuildParallax(root, scroll);

        // The collider covers the full canvas, so it starts inactive to leave the map open to
        // touches. MapManager receives it below as touchBlocker.
        var blocker = new GameObject("TouchBlocker", ui);
        var bc = blocker.AddComponent<BoxCollider2D>();
        bc.size = new Vector2(Canvas.Width, Canvas.Height) / Canvas.PixelsPerUnit;
        bc.usePhysics = false;
        blocker.SetActive(false);

        BuildWaves(ui);
        var goldCounter = BuildTopBar(ui);

        // Needed before the level window, support buttons and development buttons, which take this
        // manager or its methods as they are built.
        var uiManager = controller.AddComponent<MapUIManager>();
        uiManager.levelWindow = BuildLevelWindow(ui, uiManager);
        var money = MoneyScreens.Build(ui);
        uiManager.noLivesPopover = money.noLives;
        BuildMoneyButtons(ui, money, goldCounter);
        uiManager.settingsPopover = SettingsScreen.Build(ui, SettingsButtonPos, HomeScreen.SettingsButtonSize, withLanguages: true);
        uiManager.rankSpriteTarget = BuildRankTarget(ui);
        // Optional hooks: when the caller supplies no delegate, the screen simply has no Daily
        // button, and the same goes for the map tools further down.
        entries.AddDailyChallengeButton?.Invoke(ui, DailyButtonPos, root);
        BuildSupportButtons(ui, uiManager);
        UiKit.ExitPopover(ui);
        // Only development builds get the reset popover, so resetPopover stays unassigned in other
        // builds and code using it has to allow for that.
        if (Application.isDevelopment)
        {
            uiManager.resetPopover = BuildResetConfirmation(ui);
            MapDevButtons.Add(ui, uiManager);
        }
        entries.MapDevTools?.Invoke(ui, root);

        // The fields are filled after the component is added, so MapManager must not read them
        // while it is being added.
        var manager = controller.AddComponent<MapManager>();
        manager.map = map;
        manager.mapUIManager = uiManager;
        // The prefab fields are factories rather than stored objects: each call builds a fresh
        // instance under the given parent.
        manager.levelButtonPrefab = parent => CreateLevelButton(parent);
        // The second argument is ignored. Order 44 keeps a friend's arrow just beneath the
        // player's flag at 45 when both stand on one level.
        manager.friendArrowPrefab = (parent, _) => SpriteRenderer.Create(parent, "FriendArrow", MapArt.FriendArrow, new Vector2(0, 0.55f), new Vector2(0.8f, 1.1f), MapLayer, 44).gameObject;
        manager.arrow = arrow;
        manager.moveArrowSound = GameSounds.AddSource(arrow, GameSounds.Click, 0.5f);
        manager.blockingClouds = clouds;
        // Makes a further cloud bank under the same container, inactive like the first, so the
        // caller has to place it and switch it on.
        manager.cloudsPrefab = () => BuildClouds(map);
        manager.touchBlocker = blocker;
        manager.islands = islands;
        manager.levelsToShowFacebookReward = LoginRewardLevels;
        return manager;
    }

    // ---- sea and route ----

    static float TopOf(IReadOnlyList<LevelData> levels) => levels.Count == 0 ? 20 : levels.Max(l => l.position.Y) + 12;

    /// <summary>
    /// Stacks one band per rank plus one, each starting where the last ended. Band i ends at the
    /// base of rank i, and the extra last band runs up to TopOf. If the first rank starts at level
    /// 1, its base is -12, so band 0 is only the 0.02 overlap high and band 1 is that rank's water.
    /// Ranks must be in ascending order, or a band's height turns negative.
    /// </summary>
    static void BuildSea(GameObject map, IReadOnlyList<LevelData> levels, UserProfileRank[] ranks)
    {
        var sea = new GameObject("Sea", map);
        // The canvas width in world units plus 0.2 to spare on each side.
        float width = Canvas.Width / Canvas.PixelsPerUnit + 0.4f;
        float from = -12;
        for (int i = 0; i <= ranks.Length; i++)
        {
            float to = i < ranks.Length ? RankBaseY(levels, ranks[i]) : TopOf(levels);
            // With more ranks than regions, the extra bands repeat the last region's colours.
            var (_, top, bottom) = Regions[Math.Min(i, Regions.Length - 1)];
            var band = new GameObject("Band" + i, sea);
            band.transform.localPosition = new Vector2(0, (from + to) / 2);
            var r = band.AddComponent<SpriteRenderer>();
            r.sprite = new PanelSprite { top = top, bottom = bottom, roundness = 0 };
            // Bands are centred on their span, so the added 0.02 makes neighbours overlap slightly
            // and hides a hairline gap between them.
            r.size = new Vector2(width, to - from + 0.02f);
            r.sortingLayerName = SeaLayer;
            r.sortingOrder = 1;
            from = to;
        }
    }

    /// <summary>Where a rank's water begins: half way below its first level.</summary>
    static float RankBaseY(IReadOnlyList<LevelData> levels, UserProfileRank rank)
    {
        // Levels count from 1 and the list from 0, so this is the index of the rank's first level.
        // For minLevel 21 the base is the mean height of levels[20] and levels[19], which relies
        // on the list being in level order.
        int i = rank.minLevel - 1;
        // The first rank has no level below it and takes the sea's floor, the same -12 that
        // BuildSea starts from. A rank beginning past the last level takes the sea's top, so its
        // lower neighbour fills the rest and later bands shrink to the overlap.
        if (i <= 0 || i >= levels.Count) return i <= 0 ? -12 : TopOf(levels);
        return (levels[i].position.Y + levels[i - 1].position.Y) / 2;
    }

    /// <summary>
    /// Dots are spaced by distance and leave out both ends, where the level buttons stand. For two
    /// levels 2 units apart, 2 / 0.45 gives 4 steps and therefore dots at one, two and three
    /// quarters of the way.
    /// </summary>
    static void BuildRoute(GameObject map, IReadOnlyList<LevelData> levels)
    {
        var route = new GameObject("Route", map);
        // Decoration stops at level 120 here, and the chest islands, islets and creatures have the
        // same limit in their own filters. To decorate a longer voyage, raise all four together.
        for (int i = 1; i < levels.Count && i < 120; i++)
        {
            var a = levels[i - 1].position;
            var b = levels[i].position;
            // At least two steps, so even levels that nearly touch get one dot half way between
            // them.
            int dots = Math.Max(2, (int)(Vector2.Distance(a, b) / 0.45f));
            for (int d = 1; d < dots; d++)
            {
                var p = Vector2.Lerp(a, b, d / (float)dots);
                var r = SpriteRenderer.Create(route, "Dot", MapArt.PathDot, p, new Vector2(0.13f), MapLayer, 2);
                r.color = Color.white.WithAlpha(0.75f);
            }
        }
    }

    static MapArt.IslandKind KindAt(UserProfileRank[] ranks, int level)
    {
        // FindIndex gives -1 for a level outside the ranks, which the clamp below turns into entry
        // 1, the same as the first rank. The + 1 keeps an island's kind in step with the colour of
        // the water around it.
        int i = Array.FindIndex(ranks, r => r.minLevel <= level && level <= r.maxLevel);
        return Regions[Math.Clamp(i + 1, 1, Regions.Length - 1)].kind;
    }

    /// <summary>An island beside every chest level, on the side away from the route, dug when its level is reached.</summary>
    static Island[] BuildIslands(GameObject map, IReadOnlyList<LevelData> levels, UserProfileRank[] ranks)
    {
        var parent = new GameObject("Islands", map);
        var list = new List<Island>();
        foreach (var level in levels.Where(l => l.treasure is not null && l.number <= 120))
        {
            // Levels clearly off centre get the island on the opposite side: X = 1.5 puts it at
            // -0.6. Within 0.3 of the centre neither side is freer, so the level number decides:
            // level 10 at X = 0.2 goes right, to 2.3.
            float side = level.position.X > 0.3f ? -1 : level.position.X < -0.3f ? 1 : (level.number % 2 == 0 ? 1 : -1);
            var at = new Vector2(level.position.X + side * 2.1f, level.position.Y - 0.2f);
            at.X = Math.Clamp(at.X, -2.4f, 2.4f);
            var g = new GameObject("Island " + level.number, parent);
            g.transform.localPosition = at;
            SpriteRenderer.Create(g, "Land", MapArt.Island(KindAt(ranks, level.number)), Vector2.Zero, new Vector2(3.2f, 2f), MapLayer, 3);
            // Cross and hole share nearly the same spot and are both created active. The Island
            // record carries them with the level number, so that its user can choose which one
            // shows.
            var cross = SpriteRenderer.Create(g, "Cross", MapArt.Cross, new Vector2(0.25f, -0.15f), new Vector2(0.45f), MapLayer, 5).gameObject;
            var hole = SpriteRenderer.Create(g, "Hole", MapArt.Hole, new Vector2(0.25f, -0.12f), new Vector2(0.6f, 0.34f), MapLayer, 4).gameObject;
            var sparkle = Particles(g, "Particles", new Color(1f, 0.95f, 0.6f, 0.9f), loop: true);
            var sand = Particles(g, "SandParticles", Color.Hex("#E9C98A"), loop: false);
            // The sand is a single burst, so it is kept inactive until it is wanted; the looping
            // sparkle runs from the start.
            sand.SetActive(false);
            list.Add(new Island { cross = cross, hole = hole, particles = sparkle, sandParticles = sand, level = level.number });
        }
        // Scenery islands between the chest islands, so every stretch of the voyage has land in view.
        foreach (var level in levels.Where(l => l.number % 5 == 3 && l.number <= 120))
        {
            // Islets stand on the side away from their level and a little above it; a level
            // exactly in the centre gets its islet on the right.
            float side = level.position.X > 0 ? -1 : 1;
            var g = new GameObject("Islet " + level.number, parent);
            g.transform.localPosition = new Vector2(Math.Clamp(level.position.X + side * 2.3f, -2.6f, 2.6f), level.position.Y + 0.6f);
            SpriteRenderer.Create(g, "Land", MapArt.Island(KindAt(ranks, level.number)), Vector2.Zero, new Vector2(2.2f, 1.4f), MapLayer, 3);
        }
        return list.ToArray();
    }

    /// <summary>
    /// One recipe for two effects. With loop it is a slow, narrow shimmer of 2.5 particles a
    /// second; without it, a fast, wide spray of 40 a second for 0.6 seconds, about 24 grains. The
    /// local position matches the cross and hole, so both effects rise from the digging place.
    /// </summary>
    static GameObject Particles(GameObject parent, string name, Color colour, bool loop)
    {
        var g = new GameObject(name, parent);
        g.transform.localPosition = new Vector2(0.25f, -0.2f);
        var p = g.AddComponent<ParticleSystem>();
        p.loop = loop;
        p.duration = loop ? 2f : 0.6f;
        p.rateOverTime = loop ? 2.5f : 40f;
        p.shapeRadius = 0.25f;
        p.direction = 90f;
        p.spread = loop ? 40f : 120f;
        p.startSpeedMin = loop ? 0.15f : 1f; p.startSpeedMax = loop ? 0.4f : 2.2f;
        p.startLifetimeMin = 0.6f; p.startLifetimeMax = 1.2f;
        p.startSizeMin = 0.06f; p.startSizeMax = 0.14f;
        p.startColor = colour;
        p.shape = ParticleShape.Glow;
        p.sortingLayerName = MapLayer;
        p.sortingOrder = 6;
        return g;
    }

    static void BuildCreatures(GameObject map, IReadOnlyList<LevelData> levels)
    {
        var parent = new GameObject("Creatures", map);
        // Picks levels 4, 13, 22 and so on. Nine is odd, so the numbers alternate between even and
        // odd, and turtles and puffers take turns up the map.
        foreach (var level in levels.Where(l => l.number % 9 == 4 && l.number <= 120))
        {
            bool turtle = level.number % 2 == 0;
            var g = new GameObject(turtle ? "Turtle" : "Puffer", parent);
            // Placed at the screen edge opposite the level, clear of its button.
            g.transform.localPosition = new Vector2(level.position.X > 0 ? -2.7f : 2.7f, level.position.Y + 1.2f);
            var r = g.AddComponent<SpriteRenderer>();
            r.sprite = turtle ? MapArt.Turtle : MapArt.Puffer;
            r.size = turtle ? new Vector2(1.1f, 0.8f) : new Vector2(0.8f);
            r.sortingLayerName = MapLayer;
            r.sortingOrder = 3;
            var eyes = g.AddComponent<BlinkingEyes>();
            eyes.blinkSprite = turtle ? MapArt.TurtleBlink : MapArt.PufferBlink;
            eyes.duration = 2f + (level.number % 3) * 0.7f;
        }
    }

    // ---- arrow and clouds ----

    static GameObject BuildArrow(GameObject map)
    {
        // The bob moves only the child called Flag, which leaves the arrow object's own position
        // free for whoever moves the player between levels. The clip finds the child by name, so
        // both names must change together.
        var arrow = new GameObject("Arrow", map);
        SpriteRenderer.Create(arrow, "Flag", MapArt.Arrow, new Vector2(0.2f, 0.95f), new Vector2(0.9f, 1.25f), MapLayer, 45);
        var anim = arrow.AddComponent<Animator>();
        // The first and last keys are both 0.95, the flag's resting height, so the loop repeats
        // without a jump.
        var bob = new AnimationClip("Bob", 1.4f) { loop = true }
            .Add("Flag", AnimatedProperty.PositionY, AnimationCurve.FromPoints((0, 0.95f), (0.7f, 1.08f), (1.4f, 0.95f)));
        anim.controller = new AnimatorController().AddState(bob);
        return arrow;
    }

    /// <summary>
    /// Length of the unlock clip, public so that code waiting for the clouds to part can use the
    /// same number.
    /// </summary>
    public const float CloudsUnlockSeconds = 1.4f;

    /// <summary>Clouds with a padlock: their lower edge stands under the first level of the locked rank, and fog fills the sky above.</summary>
    static GameObject BuildClouds(GameObject map)
    {
        // Everything below is placed relative to this object, so moving it moves banks, fog and
        // padlock together. The lowest bank is centred at 1.6 and 2.6 high, so the cloud edge lies
        // 0.3 above this origin.
        var clouds = new GameObject("BlockingClouds", map);
        // Each half is 4.8 wide and centred at 2 units from the middle, so the fog overlaps by 0.8
        // there. The idle sway opens the halves by 0.15 each, which still leaves 0.5 of overlap
        // and no gap to see through.
        foreach (var (side, x) in new[] { ("Left", -2f), ("Right", 2f) })
        {
            var half = new GameObject(side, clouds);
            half.transform.localPosition = new Vector2(x, 0);
            // Only a holder for the sprite and size, which are copied to the Fog child and then
            // dropped with this renderer. Fog needs its own object to hang higher than the half it
            // belongs to.
            var fog = half.AddComponent<SpriteRenderer>();
            fog.sprite = new PanelSprite { top = Color.Hex("#E6F1F8"), bottom = Color.Hex("#F4FAFF"), roundness = 0 };
            fog.size = new Vector2(4.8f, 400f);
            // The fog hangs above the cloud bank, from its edge up.
            var fogObj = new GameObject("Fog", half);
            // At 400 high and centred at 202.2, the fog starts at 2.2, behind the lowest bank,
            // whose top is at 2.9, so its straight lower edge is hidden.
            fogObj.transform.localPosition = new Vector2(0, 202.2f);
            fogObj.AddComponent<SpriteRenderer>().sprite = fog.sprite;
            var fr = fogObj.GetComponent<SpriteRenderer>()!;
            fr.size = fog.size;
            fr.sortingLayerName = MapLayer;
            fr.sortingOrder = 7;
            GameObject.DestroyImmediate(fog);
            for (int row = 0; row < 3; row++)
            {
                // The nearest bank is drawn last, over the ones behind it.
                var bank = SpriteRenderer.Create(half, "Bank" + row, MapArt.Clouds, new Vector2(-x * 0.15f + (row % 2) * 0.5f - 0.25f, 4.0f - row * 1.2f),
                    new Vector2(6.5f, 2.6f), MapLayer, 8);
                bank.color = Color.Lerp(Color.Hex("#E3EEF6"), Color.white, row * 0.5f);
            }
        }
        SpriteRenderer.Create(clouds, "Padlock", MapArt.Padlock, new Vector2(-2.1f, 2.7f), new Vector2(0.9f), MapLayer, 9);
        var anim = clouds.AddComponent<Animator>();
        float t = CloudsUnlockSeconds;
        // The clips address Left, Right and Padlock by child name. Both start with the halves at
        // -2 and 2, where they are built, so starting the unlock from rest causes no jump.
        var idle = new AnimationClip("Idle", 4f) { loop = true }
            .Add("Left", AnimatedProperty.PositionX, AnimationCurve.FromPoints((0, -2f), (2f, -2.15f), (4f, -2f)))
            .Add("Right", AnimatedProperty.PositionX, AnimationCurve.FromPoints((0, 2f), (2f, 2.15f), (4f, 2f)));
        // The padlock swells to 1.4 in 0.2 seconds and is gone at 0.5, while the halves ease
        // outwards for the full 1.4 seconds. The state's name comes from MapManager so that both
        // sides refer to the same one.
        var unlock = new AnimationClip(MapManager.UnlockState, t)
            .Add("Left", AnimatedProperty.PositionX, AnimationCurve.EaseIn(0, -2f, t, -10f))
            .Add("Right", AnimatedProperty.PositionX, AnimationCurve.EaseIn(0, 2f, t, 10f))
            .Add("Padlock", AnimatedProperty.ScaleX, AnimationCurve.FromPoints((0, 1), (0.2f, 1.4f), (0.5f, 0)))
            .Add("Padlock", AnimatedProperty.ScaleY, AnimationCurve.FromPoints((0, 1), (0.2f, 1.4f), (0.5f, 0)))
            .Add("Padlock", AnimatedProperty.Alpha, AnimationCurve.FromPoints((0, 1), (0.5f, 0)));
        anim.controller = new AnimatorController().AddState(idle).AddState(unlock);
        // Handed over inactive; whoever uses the clouds places them and turns them on.
        clouds.SetActive(false);
        return clouds;
    }

    // ---- parallax, waves ----

    static void BuildParallax(GameObject root, VScroll scroll)
    {
        var far = new GameObject("Parallax", root);
        for (int i = 0; i < 60; i++)
        {
            float y = -7 + i * 3.1f + (i * 7 % 5) * 0.3f;
            // Stepping by 37 modulo 60 gives each of the 60 ripples a different place between -3
            // and 2.9. Ripple 1, for example, lands at 37 / 10 - 3 = 0.7.
            float x = ((i * 37) % 60) / 10f - 3f;
            var ripple = SpriteRenderer.Create(far, "Ripple", MapArt.Ripple, new Vector2(x, y), new Vector2(0.9f, 0.3f) * (0.8f + (i % 3) * 0.2f), SeaLayer, 2);
            ripple.color = Color.white.WithAlpha(0.6f);
        }
        for (int i = 0; i < 14; i++)
        {
            var gull = SpriteRenderer.Create(far, "Gull", MapArt.Gull, new Vector2(((i * 53) % 50) / 10f - 2.5f, -2 + i * 9.5f), new Vector2(0.55f, 0.24f), MapLayer, 50);
            gull.color = Color.white.WithAlpha(0.85f);
        }
        var p = far.AddComponent<Parallax>();
        p.scroll = scroll;
        p.minimumFactor = 0.3f;
        p.maximumFactor = 0.7f;

        // Outside both the map container and the parallax object, so scrolling does not carry the
        // glints along. Their delays grow from 1.5 to 3.5 seconds, which keeps them from appearing
        // together.
        var glints = new GameObject("Glints", root);
        for (int i = 0; i < 6; i++)
        {
            var g = SpriteRenderer.Create(glints, "Glint", MapArt.Glint, new Vector2(0, -5f + i * 2f), new Vector2(0.7f, 0.12f), SeaLayer, 3).gameObject;
            var light = g.AddComponent<WaterLight>();
            light.minXToAppear = -3f;
            light.maxXToAppear = 2.5f;
            light.delay = 1.5f + i * 0.4f;
        }
    }

    static void BuildWaves(GameObject ui)
    {
        var waves = new GameObject("Waves", ui);
        // Being 1.4 high, the waves span -6.6 to -5.2, behind the Daily and support buttons. Order
        // -5 keeps them at the back of the UI layer.
        waves.transform.localPosition = new Vector2(0, -5.9f);
        var w = waves.AddComponent<WaterWavesRenderer>();
        w.size = new Vector2(Canvas.Width / Canvas.PixelsPerUnit, 1.4f);
        w.sortingLayerName = "UI";
        w.sortingOrder = -5;
        w.shader = WaterWavesShader.Create();
        // Without the shader the same bands are drawn in code; they roll but keep their settings.
        var fallbackObject = new GameObject("Fallback", waves);
        var fallback = fallbackObject.AddComponent<WaterWavesRenderer>();
        fallback.size = w.size;
        fallback.sortingLayerName = "UI";
        fallback.sortingOrder = -5;
        // Off at first, so that only one of the two renderers draws; WaterWaves holds both.
        fallbackObject.SetActive(false);
        var ww = waves.AddComponent<WaterWaves>();
        ww.material = w;
        ww.fallbackMaterial = fallback;
        // Each setting pairs a range of values with a range of seconds between changes, so keep
        // every minimum below its maximum.
        ww.highPositiveWave = new WaterWaveConfiguration { minSecondsToChange = 2, maxSecondsToChange = 4, minValue = 2.5f, maxValue = 3.5f };
        ww.lowPositiveWave = new WaterWaveConfiguration { minSecondsToChange = 3, maxSecondsToChange = 6, minValue = 0.8f, maxValue = 1.4f };
        ww.negativeWave = new WaterWaveConfiguration { minSecondsToChange = 2, maxSecondsToChange = 5, minValue = 1.5f, maxValue = 2.5f };
        ww.height = new WaterWaveConfiguration { minSecondsToChange = 3, maxSecondsToChange = 6, minValue = 0.06f, maxValue = 0.12f };
    }

    // ---- support desk ----

    static void BuildSupportButtons(GameObject ui, MapUIManager manager)
    {
        UiKit.RoundButton(ui, "MapContactButton", ContactButtonPos, HomeScreen.SettingsButtonSize, new MapArt.SpeechBubbleSprite(), manager.OnContactButtonClick);
        UiKit.RoundButton(ui, "MapFAQButton", FaqButtonPos, HomeScreen.SettingsButtonSize, new MapArt.QuestionSprite(), manager.OnFAQButtonClick);
        manager.contactPopover = UiKit.DeskNotice(ui, "ContactPopover", "SUPPORT_CONTACT_BUTTON");
        manager.faqPopover = UiKit.DeskNotice(ui, "FAQPopover", "SUPPORT_FAQ_BUTTON");
    }

    /// <summary>The message popover, with room for a sentence over two lines at a readable size.</summary>
    // ---- counters ----

    static GoldCounter BuildTopBar(GameObject ui)
    {
        var bar = new GameObject("TopBar", ui);
        var gold = new GameObject("GoldCounter", bar);
        gold.transform.localPosition = GoldCounterPos;
        Pill(gold, new Vector2(2.5f, 0.82f));
        SpriteRenderer.Create(gold, "Coins", GiftArt.Coins, new Vector2(-0.95f, 0.02f), new Vector2(0.95f), "UI", 12);
        var amount = UiKit.Label(gold, "Amount", "0", new Vector2(0.25f, 0), 0.44f, Theme.Gold, "UI", 13);
        amount.outlineWidth = 0.03f;
        amount.outlineColor = Theme.Ink;
        var counter = gold.AddComponent<GoldCounter>();
        counter.amount = amount;

        var lives = new GameObject("LivesCounter", bar);
        lives.transform.localPosition = LivesCounterPos;
        Pill(lives, new Vector2(2.6f, 0.82f));
        SpriteRenderer.Create(lives, "Heart", new HeartSprite(), new Vector2(-0.95f, 0.02f), new Vector2(0.85f), "UI", 12);
        // Shares the heart's centre, so the number of lives reads inside the heart.
        var count = UiKit.Label(lives, "Count", "5", new Vector2(-0.95f, 0.02f), 0.36f, Theme.Foam, "UI", 13);
        count.outlineWidth = 0.03f;
        count.outlineColor = Theme.CoralDark;
        var countdown = UiKit.Label(lives, "Countdown", "", new Vector2(0.3f, 0), 0.36f, Theme.Foam, "UI", 13);
        countdown.outlineWidth = 0.025f;
        countdown.outlineColor = Theme.Ink;
        // Centred at 0.3 and at most 1.5 wide, the countdown stays between -0.45 and 1.05, clear
        // of the heart, which ends at about -0.52, and of the pill's end at 1.3.
        UiKit.FitWidth(countdown, 1.5f);
        var col = lives.AddComponent<BoxCollider2D>();
        // The same size as the pill, so the whole counter can be touched and not just the heart.
        col.size = new Vector2(2.6f, 0.82f);
        col.usePhysics = false;
        var l = lives.AddComponent<Lives>();
        l.numLivesText = count;
        l.countdownText = countdown;
        return counter;
    }

    // ---- piggy bank and special offer ----

    public static readonly Vector2 PiggyButtonPos = new(2.75f, 4.7f);
    public static readonly Vector2 OfferViewPos = new(-2.6f, 4.75f);
    public const float MoneyButtonSize = 1.15f;
    /// <summary>Where the inbox button stands below the gold while no offer takes the place under it.</summary>
    public static readonly Vector3 NotificationsViewport = new(0.1f, 0.8f, 0);

    /// <summary>
    /// The piggy bank's button (it hides itself while the bank is not offered) and the special
    /// offer under the gold, which the gold counter shows while the offer counts down; the inbox
    /// button below it steps down out of its way.
    /// </summary>
    static void BuildMoneyButtons(GameObject ui, MoneyScreens.Built money, GoldCounter counter)
    {
        // The configuration is loaded before the button and its screens are made; with no bank
        // instance the step is skipped and the button is still built.
        if (PiggyBank.Instance is { } bank) bank.LoadConfig();
        // Uses the loading and error screens already made by MoneyScreens instead of building a
        // second pair.
        var piggy = PiggyScreens.Build(ui, money.loading, money.error);
        var pig = UiKit.RoundButton(ui, "PiggybankButton", PiggyButtonPos, MoneyButtonSize, new PiggyScreens.PiggySprite(), () => piggy.Show(), "UI", 12);
        var notice = new GameObject("IncomingGold", pig.gameObject);
        notice.transform.localPosition = new Vector2(-0.1f, -0.75f);
        SpriteRenderer.Create(notice, "Plate", new PanelSprite { top = Theme.Ink, bottom = Theme.Abyss, roundness = 0.5f, outline = Theme.Gold, outlineWidth = 3 },
            Vector2.Zero, new Vector2(1.1f, 0.5f), "UI", 14);
        var incoming = UiKit.Label(notice, "Amount", "", new Vector2(0, 0.01f), 0.3f, Theme.Gold, "UI", 15);
        // The plate starts hidden; PiggybankButton gets both the plate and its label and controls
        // them from there.
        notice.SetActive(false);
        var button = pig.gameObject.AddComponent<PiggybankButton>();
        button.incomingGold = notice;
        button.incomingTx = incoming;

        var offer = UiKit.RoundButton(ui, "SpecialOfferButton", OfferViewPos, MoneyButtonSize, GiftArt.Chest, () => money.offer.Show(), "UI", 12);
        var badge = SpriteRenderer.Create(offer.gameObject, "Badge", new CircleSprite { fillColor = Theme.Gold, edgeColor = Theme.SandDark, ringColor = Theme.Foam, ringWidth = 0.1f },
            new Vector2(0.5f, 0.38f), new Vector2(0.62f), "UI", 14);
        // A plain object, not a component on the button, so the gold counter can hold it and
        // switch the button on while the button itself is inactive.
        var view = new SpecialOfferView { objectToActivate = offer.gameObject };
        view.discount = UiKit.Label(offer.gameObject, "Discount", "", badge.transform.localPosition, 0.2f, Theme.Ink, "UI", 15);
        UiKit.FitWidth(view.discount, 0.5f);
        view.countDown = UiKit.Label(offer.gameObject, "CountDown", "", new Vector2(0, -0.78f), 0.26f, Theme.Foam, "UI", 15);
        view.countDown.outlineWidth = 0.025f;
        view.countDown.outlineColor = Theme.Ink;
        offer.gameObject.SetActive(false);
        counter.specialOfferView = view;

        // The inbox's own button hangs on this place once the inbox is on the map.
        var inbox = new GameObject("NotificationsButton", ui).AddComponent<ViweportCoordinates>();
        inbox.viewportCoordinates = NotificationsViewport;
        // Gives the counter a getter and a setter over the inbox's viewport coordinates, so it can
        // move the inbox aside and back without knowing which component holds them.
        counter.notificationsButton = new ViewportAnchor { get = () => inbox.viewportCoordinates, set = v => inbox.viewportCoordinates = v };
    }

    static void Pill(GameObject g, Vector2 size)
    {
        // Drawn on the counter object itself, so its icon and text must be children with an order
        // above 11.
        var r = g.AddComponent<SpriteRenderer>();
        r.sprite = new PanelSprite { top = Theme.SeaTop, bottom = Theme.SeaDeep, roundness = 0.5f, outline = Theme.Foam, outlineWidth = 4 };
        r.size = size;
        r.sortingLayerName = "UI";
        r.sortingOrder = 11;
    }

    static Transform BuildRankTarget(GameObject ui)
    {
        // An empty marker under the UI root: rank artwork can head for this point, which stays put
        // while the map scrolls.
        var g = new GameObject("RankTarget", ui);
        g.transform.localPosition = new Vector2(-2.9f, 4.8f);
        return g.transform;
    }

    // ---- level button ----

    /// <summary>One level button: a fizzet with its number and shadow, three stars over it, its mode's icon and the place of a rank-up chest.</summary>
    public static LevelButton CreateLevelButton(GameObject parent)
    {
        var g = new GameObject("LevelButton", parent);
        var shadow = SpriteRenderer.Create(g, "FizzetShadow", MapArt.FizzetShadow, new Vector2(0.05f, -0.55f), new Vector2(1.2f, 0.4f), MapLayer, 10).gameObject;
        var fizzet = new GameObject("Fizzet", g);
        var face = fizzet.AddComponent<SpriteRenderer>();
        face.sprite = new BubbleSprite { body = Theme.BubbleBody, rim = Theme.BubbleRim };
        face.size = new Vector2(1.15f);
        face.sortingLayerName = MapLayer;
        face.sortingOrder = 11;
        // A child of the fizzet, so it follows the face when that moves or scales, while the
        // shadow, stars and icon stay where they are.
        var number = UiKit.Label(fizzet, "Number", "1", new Vector2(0, 0.02f), 0.46f, Theme.LetterText, MapLayer, 13);
        number.outlineWidth = 0.02f;
        number.outlineColor = Theme.Foam;
        var starsRow = new GameObject("Stars", g);
        starsRow.transform.localPosition = new Vector2(0, 0.72f);
        var stars = starsRow.AddComponent<Stars>();
        stars.stars = new GameObject[3];
        for (int i = 0; i < 3; i++)
        {
            // Places the stars at -0.36, 0 and 0.36 with the middle one raised by 0.08, forming a
            // small arch. The array runs from left to right.
            var s = SpriteRenderer.Create(starsRow, "Star" + i, new StarSprite(), new Vector2((i - 1) * 0.36f, i == 1 ? 0.08f : 0), new Vector2(0.34f), MapLayer, 14);
            stars.stars[i] = s.gameObject;
        }
        var icon = SpriteRenderer.Create(g, "Icon", MapArt.Icon(LevelType.Score, 0), new Vector2(0.45f, -0.4f), new Vector2(0.42f), MapLayer, 15);
        var chestPlace = new GameObject("RankChestPosition", g);
        chestPlace.transform.localPosition = new Vector2(0, 0.05f);
        var col = g.AddComponent<CircleCollider2D>();
        // Slightly larger than the face, whose radius is 0.575, to be easier to hit.
        col.radius = 0.62f;
        col.usePhysics = false;
        GameSounds.AddSource(g, GameSounds.Click, 0.8f);
        g.AddComponent<DefaultButton>();
        var button = g.AddComponent<LevelButton>();
        button.fizzet = fizzet;
        button.fizzetShadow = shadow;
        button.levelNumber = number;
        button.stars = stars;
        button.iconRenderer = icon;
        button.rankChestPosition = chestPlace.transform;
        // One entry per level type, with icon variant 0 for default, 1 for won and 2 for hard.
        // Checkpoint has no entry, so looking it up here finds nothing. A new LevelType is
        // included automatically and needs art in MapArt.Icon.
        button.icons = Enum.GetValues<LevelType>().Where(t => t != LevelType.Checkpoint).Select(t => new LevelButtonIcon
        {
            type = t, defaultSprite = MapArt.Icon(t, 0), wonSprite = MapArt.Icon(t, 1), hardLevelSprite = MapArt.Icon(t, 2),
        }).ToArray();
        return button;
    }

    // ---- popovers ----

    static LevelWindow BuildLevelWindow(GameObject ui, MapUIManager manager)
    {
        // The frame's own close button is left out because closing has to go through the manager's
        // handler, which the button added below calls.
        var panel = UiKit.PopoverFrame<LevelWindow>(ui, "LevelWindow", "", LevelWindowSize, out var window, closeButton: false);
        // Depends on PopoverFrame naming its children Ribbon and Title. If either name changes,
        // this fails with a null reference while the map is being built.
        var ribbon = panel.transform.Find("Ribbon")!.gameObject;
        var title = ribbon.transform.Find("Title")!.gameObject.GetComponent<TextRenderer>()!;
        window.levelName = title;
        var best = UiKit.Label(ribbon, "MaxScore", "", Vector2.Zero, 0.44f, Theme.Foam, "PopUps", 3);
        best.outlineWidth = 0.03f;
        best.outlineColor = Theme.Ink;
        UiKit.FitWidth(best, 4.2f);
        window.maxScore = best;
        UiKit.RoundButton(panel, "CloseButton", new Vector2(LevelWindowSize.X / 2 - 0.2f, LevelWindowSize.Y / 2 - 0.1f), 0.9f,
            new CrossSprite(), manager.OnClickCloseButton, "PopUps", 4);

        var starsRow = new GameObject("Stars", panel);
        starsRow.transform.localPosition = new Vector2(0, 2.35f);
        var stars = starsRow.AddComponent<Stars>();
        stars.stars = new GameObject[3];
        for (int i = 0; i < 3; i++)
        {
            // An empty star lies beneath each full one at the same place and size, so hiding a
            // full star reveals the empty one. Only the full stars go into the array.
            SpriteRenderer.Create(starsRow, "Empty" + i, new StarSprite { fillColor = Color.Hex("#9FC3D6"), edge = Color.Hex("#6F96AD") },
                new Vector2((i - 1) * 1.15f, i == 1 ? 0.22f : 0), new Vector2(i == 1 ? 1.1f : 0.9f), "PopUps", 3);
            stars.stars[i] = SpriteRenderer.Create(starsRow, "Star" + i, new StarSprite(), new Vector2((i - 1) * 1.15f, i == 1 ? 0.22f : 0),
                new Vector2(i == 1 ? 1.1f : 0.9f), "PopUps", 4).gameObject;
        }
        window.stars = stars;
        var desc = UiKit.Label(panel, "Description", "", new Vector2(0, 1.3f), 0.42f, Theme.Ink, "PopUps", 4);
        UiKit.FitWidth(desc, 5.4f);
        window.levelDescription = desc;

        var goals = new GameObject("Goals", panel);
        goals.transform.localPosition = new Vector2(0, -0.25f);
        SpriteRenderer.Create(goals, "Halo", new CircleSprite { fillColor = Color.white.WithAlpha(0.55f), ringColor = Theme.Foam, ringWidth = 0.05f },
            Vector2.Zero, new Vector2(2.2f), "PopUps", 3);
        // One picture for each level type except Checkpoint, stacked at the same point inside the
        // halo and tagged with its type, so the window can select by type. They are created
        // active.
        window.goals = Enum.GetValues<LevelType>().Where(t => t != LevelType.Checkpoint).Select(t => new Goal
        {
            type = t,
            sprite = SpriteRenderer.Create(goals, "Goal" + t, MapArt.Icon(t, 0), Vector2.Zero, new Vector2(1.6f), "PopUps", 4).gameObject,
        }).ToArray();

        UiKit.LocalizedButton("PLAY_BUTTON", panel, "PlayButton", new Vector2(0, -2.65f), new Vector2(3.6f, 1.15f),
            manager.OnClickPlayButton, UiKit.ButtonStyle.Coral, "PopUps", 6, labelSize: 0.6f);
        return window;
    }

    /// <summary>
    /// Yes runs the popover's Confirm and No only closes it. The action itself is not set here, so
    /// whoever opens the popover has to supply it.
    /// </summary>
    static ConfirmPopover BuildResetConfirmation(GameObject ui)
    {
        var panel = UiKit.PopoverFrame<ConfirmPopover>(ui, "ResetConfirmation", "RESET_ALL_TITLE", new Vector2(6.4f, 5f), out var pop);
        pop.message = UiKit.LocalizedLabel("RESET_ALL_MESSAGE", panel, "Message", new Vector2(0, 0.55f), 0.32f, Theme.Ink, "PopUps", 6, maxWidth: 5.6f);
        var p = pop;
        UiKit.LocalizedButton("YES_BUTTON", panel, "YesButton", new Vector2(-1.45f, -1.45f), new Vector2(2.5f, UiKit.ButtonHeight), p.Confirm, UiKit.ButtonStyle.Coral, "PopUps", 10);
        UiKit.LocalizedButton("NO_BUTTON", panel, "NoButton", new Vector2(1.45f, -1.45f), new Vector2(2.5f, UiKit.ButtonHeight), () => p.OnClickCloseButton(), UiKit.ButtonStyle.Sea, "PopUps", 10);
        return pop;
    }
}

/// <summary>Drags anywhere on the map that start outside the screen's buttons move the map.</summary>
public sealed class MapDrag : Component
{
    public VScroll? scroll;
    /// <summary>
    /// Keeps the exact delegate that was subscribed, so OnDisable removes that same one.
    /// </summary>
    Action<PointerEvent>? _onDrag;

    protected override void OnEnable()
    {
        _onDrag = OnDrag;
        // Listens to the input as a whole, not to a collider, so a drag over open water counts
        // too. Subscribing and unsubscribing must stay paired, or a disabled map would go on
        // scrolling.
        World.Current.Input.FingerDrag += _onDrag;
    }

    protected override void OnDisable()
    {
        if (_onDrag is not null) World.Current.Input.FingerDrag -= _onDrag;
    }

    void OnDrag(PointerEvent e)
    {
        // Build assigns the scroll only after adding this component, so a drag without one is
        // ignored.
        if (scroll is null) return;
        // A drag begun on a screen control (the counters, a popover) is that control's.
        if (e.hitObject is { } hit && hit.GetComponentInParent<ScreenSpace>() is not null) return;
        scroll.OnDrag(e);
    }
}
