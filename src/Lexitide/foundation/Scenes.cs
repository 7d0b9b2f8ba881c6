using System.Numerics;
using Lexitide.Platform;

namespace Lexitide.Foundation;

/// <summary>Names of the game's scenes and their builders.</summary>
public static class Scenes
{
    public const string Map = "Map";
    public const string Game = "Game";
    public const string MapEvent = "MapEvent";
    public const string GameEvent = "GameEvent";
    public const string ConnectGame = "ConnectGame";
    public const string FacebookGifts = "FacebookGifts";

    public static void Register(World world, GameOptions options)
    {
        world.RegisterScene(LexitideGame.StartScene, ctx => HomeScreen.Build(ctx));
        world.RegisterScene(Game, ctx => WithEditor(Level.GameScene.BuildGame, ctx));
        world.RegisterScene(GameEvent, ctx => WithEditor(Level.GameScene.BuildGameEvent, ctx));
        foreach (var name in new[] { Map, MapEvent, ConnectGame, FacebookGifts })
        {
            var n = name;
            world.RegisterScene(n, ctx => PlaceholderScreen.Build(ctx, n));
        }
        world.RegisterScene(ConnectGame, ctx => Lexitide.Level.Connect.ConnectGameScene.Build(ctx));
        if (options.Dev) Board.WordPlayground.Register(world);
    }

    /// <summary>A level scene, with the designers' editor over it in a development run.</summary>
    static void WithEditor(Action<SceneContext> build, SceneContext ctx)
    {
        build(ctx);
        if (!Application.isDevelopment) return;
        var ui = ctx.World.Find(ctx.Name + "UI");
        if (ui is not null) Level.Editor.LevelEditorPanel.AddToLevelScene(ui, () => Level.LevelsManager.Instance?.selectedLevel);
    }

    /// <summary>A full-canvas sea gradient behind everything.</summary>
    public static GameObject Backdrop(GameObject ui, Color top, Color bottom)
    {
        var bg = new GameObject("Backdrop", ui);
        var r = bg.AddComponent<SpriteRenderer>();
        r.sprite = new PanelSprite { top = top, bottom = bottom, roundness = 0 };
        r.size = new Vector2(Canvas.Width, Canvas.Height) / Canvas.PixelsPerUnit;
        r.sortingLayerName = "Background";
        return bg;
    }

    /// <summary>How the bubbles of a sea screen drift up.</summary>
    public readonly record struct BubbleDrift(float rate, float spread, float speedMin, float speedMax,
        float lifetimeMin, float lifetimeMax, float sizeMin, float sizeMax, float alpha);

    /// <summary>The sea at the foot of a screen: rolling waves and bubbles drifting up behind everything.</summary>
    public static void SeaFoot(GameObject ui, float wavesY, float wavesHeight, BubbleDrift drift)
    {
        var waves = new GameObject("Waves", ui);
        waves.transform.localPosition = new Vector2(0, wavesY);
        var w = waves.AddComponent<WaterWavesRenderer>();
        w.size = new Vector2(Canvas.Width / Canvas.PixelsPerUnit, wavesHeight);
        w.sortingLayerName = "Background";
        w.sortingOrder = 2;

        var bubbles = new GameObject("Bubbles", ui);
        bubbles.transform.localPosition = new Vector2(0, -6.6f);
        var p = bubbles.AddComponent<ParticleSystem>();
        p.loop = true;
        p.duration = 4f;
        p.rateOverTime = drift.rate;
        p.shapeRadius = 3.4f;
        p.direction = 90f;
        p.spread = drift.spread;
        p.startSpeedMin = drift.speedMin; p.startSpeedMax = drift.speedMax;
        p.startLifetimeMin = drift.lifetimeMin; p.startLifetimeMax = drift.lifetimeMax;
        p.startSizeMin = drift.sizeMin; p.startSizeMax = drift.sizeMax;
        p.startColor = new Color(1, 1, 1, drift.alpha);
        p.shape = ParticleShape.Glow;
        p.sortingLayerName = "Background";
        p.sortingOrder = 1;
    }

    public static GameObject ScreenRoot(string name)
    {
        var root = new GameObject(name);
        root.AddComponent<ScreenSpace>();
        return root;
    }

    public static TextRenderer Label(GameObject parent, string name, string text, Vector2 pos, float size, Color color, string layer = "UI") =>
        TextRenderer.Create(parent, name, text, pos, size, color, layer, 5);
}
