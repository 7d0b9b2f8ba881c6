using System.Numerics;
using Lexitide.Foundation;
using Lexitide.Foundation.Shell;
using Lexitide.Platform.Engine;

namespace Lexitide.Board;

/// <summary>
/// A development scene: a 6×6 board of real letters with every letter type and both covers on
/// it, floating up into place; a tap picks or releases a letter. For judging the board's look
/// and feel at the canvas size.
/// </summary>
public static class BoardShowcase
{
    public const string SceneName = "BoardShowcase";
    public static readonly Vector2 Centre = new(0, -0.4f);

    /// <summary>Every type once, both covers twice, the rest plain, in cell order.</summary>
    public static (List<LetterType> types, List<LetterCoverType> covers) Cells()
    {
        var types = new List<LetterType>();
        var covers = new List<LetterCoverType>();
        foreach (var t in Enum.GetValues<LetterType>()) { types.Add(t); covers.Add(LetterCoverType.NONE); }
        foreach (var c in new[] { LetterCoverType.BOX, LetterCoverType.NET, LetterCoverType.BOX, LetterCoverType.NET })
        {
            types.Add(LetterType.DEFAULT);
            covers.Add(c);
        }
        while (types.Count < 36) { types.Add(LetterType.DEFAULT); covers.Add(LetterCoverType.NONE); }
        // Spread the kinds over the board rather than filling the top rows with them.
        var order = Enumerable.Range(0, 36).OrderBy(i => (i * 7) % 36).ToList();
        return (order.Select(i => types[i]).ToList(), order.Select(i => covers[i]).ToList());
    }

    public static LettersSpawner Build(SceneContext ctx)
    {
        new GameObject("Main Camera").AddComponent<Camera>();
        var ui = UiKit.ScreenRoot("BoardShowcaseUI");
        UiKit.Backdrop(ui, Theme.SeaTop, Theme.SeaDeep);
        var title = UiKit.Label(ui, "Title", "6×6 board", new Vector2(0, 5.6f), 0.55f, Theme.Foam);
        title.outlineWidth = 0.03f;
        title.outlineColor = Theme.Ink;

        try { DifficultyManager.Instance?.Init(); }
        catch (Exception e) { Log.Error("[BoardShowcase] letter tables: " + e.Message); }

        var scene = new GameObject("Board");
        var previous = BoardHooks.SelectedGridSize;
        var previousRescue2 = BoardHooks.Rescue2Picture;
        BoardHooks.SelectedGridSize = () => 6;
        BoardHooks.Rescue2Picture = () => RescueSprite.SPRITE2;
        try
        {
            LettersPool.Create(scene);
            var spawner = BoardGrid.Build(scene, Centre);
            LetterSelectionSound.Create(scene);
            var (types, covers) = Cells();
            spawner.StaticSpawn(types, covers);
            spawner.SetHold(false);
            scene.AddComponent<TapToPick>();
            return spawner;
        }
        finally
        {
            BoardHooks.SelectedGridSize = previous;
            BoardHooks.Rescue2Picture = previousRescue2;
        }
    }

    /// <summary>A tap on a letter picks or releases it (the level's tap handling does this in play).</summary>
    sealed class TapToPick : Component
    {
        protected override void OnEnable() => World.Current.Input.FingerTap += OnTap;
        protected override void OnDisable() => World.Current.Input.FingerTap -= OnTap;
        static void OnTap(PointerEvent e) => e.hitObject?.GetComponentInParent<Letter>()?.Select();
    }
}
