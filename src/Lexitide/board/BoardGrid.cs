using System.Numerics;
using Lexitide.Platform.Engine;

namespace Lexitide.Board;

/// <summary>
/// Builds one grid of a level: its spawner with the columns of every grid size, the ceiling of
/// each size that the letters float up against, the rescue ground below on its own layer, and
/// the tray the grid is drawn on. The size the level asks for is switched on by the spawner.
/// </summary>
public static class BoardGrid
{
    /// <summary>Scale of a letter on a 6×6 grid, so six balls fit across the canvas.</summary>
    public const float LetterScale6x6 = 0.9f;
    public const float CeilingThickness = 0.5f;
    /// <summary>The ceiling sits this much higher than the grid's top, for the physics skin between it and the first row.</summary>
    public const float CeilingLift = 0.0038f;

    /// <summary>The distance between two rows (and two columns) of a grid of that size.</summary>
    public static float Pitch(int size) => LetterTemplate.RowPitch * (size == 6 ? LetterScale6x6 : 1f);

    /// <summary>The top edge of a grid centred at <paramref name="centre"/>, where its first row rests.</summary>
    public static float Top(Vector2 centre, int size) => centre.Y + size * Pitch(size) / 2;

    /// <summary>Centre of a cell once the board has settled; row 0 is the top row.</summary>
    public static Vector2 CellCentre(Vector2 centre, int size, int row, int column)
    {
        float p = Pitch(size);
        return new Vector2(centre.X + (column - (size - 1) / 2f) * p, Top(centre, size) - p / 2 - row * p);
    }

    public static LettersSpawner Build(GameObject? parent, Vector2 centre, string name = "Grid")
    {
        var grid = new GameObject(name, parent);
        grid.SetActive(false);
        grid.transform.position = centre;
        var spawner = grid.AddComponent<LettersSpawner>();
        spawner.letterScale6x6 = LetterScale6x6;
        foreach (int size in new[] { 4, 5, 6 })
        {
            var cols = new List<LetterSpawnerColumn>();
            float p = Pitch(size);
            float bottom = Top(centre, size) - size * p;
            for (int i = 0; i < size; i++)
            {
                var c = new GameObject($"Column{size}x{size}_{i}", grid);
                // One letter height below the grid: letters come up out of the water into it.
                c.transform.position = new Vector2(centre.X + (i - (size - 1) / 2f) * p, bottom - p * 0.6f);
                cols.Add(c.AddComponent<LetterSpawnerColumn>());
            }
            var ceil = new GameObject($"Ceil{size}x{size}", grid);
            ceil.transform.position = new Vector2(centre.X, Top(centre, size) + CeilingLift + CeilingThickness / 2);
            ceil.AddComponent<BoxCollider2D>().size = new Vector2(size * p + 1f, CeilingThickness);
            var ground = new GameObject($"RescueGround{size}x{size}", ceil);
            ground.layer = Letter.RescueGroundLayer;
            ground.transform.position = new Vector2(centre.X, bottom - p * 0.6f - size * (p + LettersSpawner.StackGap) - 1.5f);
            ground.AddComponent<BoxCollider2D>().size = new Vector2(size * p + 1f, CeilingThickness);
            var tray = new GameObject($"Tray{size}x{size}", ceil);
            tray.transform.position = new Vector2(centre.X, Top(centre, size) - size * p / 2);
            var r = tray.AddComponent<SpriteRenderer>();
            r.sprite = Tray;
            r.size = new Vector2(size * p + 0.24f, size * p + 0.24f);
            r.sortingLayerName = "Board";
            ceil.SetActive(false);
            switch (size)
            {
                case 4: spawner.columns4x4 = cols; spawner.ceil4x4 = ceil; break;
                case 5: spawner.columns5x5 = cols; spawner.ceil5x5 = ceil; break;
                default: spawner.columns6x6 = cols; spawner.ceil6x6 = ceil; break;
            }
        }
        grid.SetActive(true);
        return spawner;
    }

    static readonly Sprite Tray = new PanelSprite
    {
        top = new Color(1, 1, 1, 0.14f),
        bottom = new Color(0.02f, 0.2f, 0.4f, 0.32f),
        roundness = 0.06f,
        outline = new Color(1, 1, 1, 0.35f),
    };
}
