using System.Globalization;
using Lexitide.Foundation.Core;
using Lexitide.Platform.Engine;

namespace Lexitide.Level.Editor;

/// <summary>
/// Shows one level's settings to a designer: type, word limit, grids, star scores, grid size,
/// the special letters and covers of its first grid and, for Rescue and Bottle levels, the
/// rescue pictures and items. It stores nothing; <see cref="LogLine"/> writes the edited level
/// as a catalogue line to the log for the designer to copy.
/// </summary>
public sealed class LevelEditorController : Component
{
    public const string CurrentLevelPref = "LevelEditorCurrentLevel";
    public const string SavedLevelPref = "LevelEditorSavedLevel";

    public TextRenderer? levelText;
    public LevelTypeButton? typeButton;
    public EditorNumberField? movesInputField;
    public EditorNumberField? gridsInputField;
    public EditorNumberField? star1ScoreInputField;
    public EditorNumberField? star2ScoreInputField;
    public EditorNumberField? star3ScoreInputField;
    public EditorToggle? toggle4x4;
    public EditorToggle? toggle5x5;
    public EditorToggle? toggle6x6;
    public RescueSpriteButton? firstRescueSpriteButton;
    public RescueSpriteButton? secondRescueSpriteButton;
    public RescueItemsController? rescueItemsController;
    public GridEditorController? gridEditor;
    /// <summary>In a level scene: the level being played, shown in place of the one the preferences choose.</summary>
    public Func<LevelData?>? levelInPlay;

    public int _currentLevel;
    LevelData? _shown;

    /// <summary>The record on screen (the editor's own copy); null when there was none to show.</summary>
    public LevelData? shownLevel => _shown;

    protected override void Start()
    {
        var prefs = World.Current.Storage.Prefs;
        _currentLevel = prefs.GetInt(CurrentLevelPref, 0);
        ShowLevel(PickLevel());
    }

    LevelData? PickLevel()
    {
        try
        {
            if (levelInPlay?.Invoke() is { } playing) return LevelData.Deserialize(LevelData.Serialize(playing));
            var saved = World.Current.Storage.Prefs.GetString(SavedLevelPref + _currentLevel.ToString(CultureInfo.InvariantCulture), "");
            if (!string.IsNullOrEmpty(saved)) return LevelData.Deserialize(saved);
            var levels = LevelsManager.Instance?.levels;
            if (levels is null || _currentLevel < 0 || _currentLevel >= levels.Count)
            {
                Log.Warning($"[LevelEditorController] no level at index {_currentLevel} of the catalogue ({levels?.Count ?? 0} levels)");
                return null;
            }
            return levels[_currentLevel];
        }
        catch (Exception e)
        {
            BugReport.Send("[LevelEditorController] PickLevel: " + e);
            return null;
        }
    }

    /// <summary>Fills every widget from a level record.</summary>
    public void ShowLevel(LevelData? level)
    {
        _shown = level;
        if (level is null) return;
        if (levelText is not null) levelText.text = "Level " + level.number.ToString(CultureInfo.InvariantCulture);
        typeButton?.SetType(level.type);
        movesInputField?.SetValue(level.wordsLimit);
        gridsInputField?.SetValue(level.numGrids);
        star1ScoreInputField?.SetValue(level.scoreGoal);
        star2ScoreInputField?.SetValue(level.scoreSecondStar);
        star3ScoreInputField?.SetValue(level.scoreThirdStar);
        var toggle = level.gridSize switch { 5 => toggle5x5, 4 => toggle4x4, _ => toggle6x6 };
        if (toggle is not null) toggle.isOn = true;
        gridEditor?.SetGridContent(level);
        if (level.type is LevelType.Rescue or LevelType.Bottle)
        {
            firstRescueSpriteButton?.SetRescueSprite(level.rescue1Sprite);
            secondRescueSpriteButton?.SetRescueSprite(level.rescue2Sprite);
            rescueItemsController?.SetConfig(level.rescueConfig);
        }
    }

    public int SelectedGridSize() =>
        toggle4x4 is { isOn: true } ? 4 : toggle5x5 is { isOn: true } ? 5 : toggle6x6 is { isOn: true } ? 6 : _shown?.gridSize ?? LevelData.FallbackGridSize;

    /// <summary>
    /// The shown level as the widgets now describe it; what the editor does not show (map
    /// position, chest, difficulties, placements beyond the first grid) stays as it was.
    /// </summary>
    public LevelData? BuildLevel()
    {
        if (_shown is null) return null;
        var level = LevelData.Deserialize(LevelData.Serialize(_shown));
        if (typeButton is not null) level.type = typeButton.GetType();
        if (movesInputField is not null) level.wordsLimit = movesInputField.Value;
        if (gridsInputField is not null) level.numGrids = Math.Max(1, gridsInputField.Value);
        if (star1ScoreInputField is not null) level.scoreGoal = star1ScoreInputField.Value;
        if (star2ScoreInputField is not null) level.scoreSecondStar = star2ScoreInputField.Value;
        if (star3ScoreInputField is not null) level.scoreThirdStar = star3ScoreInputField.Value;
        level.gridSize = SelectedGridSize();
        if (gridEditor is not null) gridEditor.ReadGridContent(level);
        if (level.type is LevelType.Rescue or LevelType.Bottle)
        {
            if (firstRescueSpriteButton is not null) level.rescue1Sprite = firstRescueSpriteButton.GetRescueSprite();
            if (secondRescueSpriteButton is not null) level.rescue2Sprite = secondRescueSpriteButton.GetRescueSprite();
            if (rescueItemsController is not null)
            {
                var config = new RescueConfig();
                foreach (var item in rescueItemsController.ReadItems())
                {
                    config.rescueItems.Add(item);
                    config.numItemsToRescue[item.type] = config.numItemsToRescue.GetValueOrDefault(item.type) + 1;
                }
                level.rescueConfig = config;
            }
        }
        return level;
    }

    /// <summary>Writes the edited level's catalogue line to the log.</summary>
    public string? LogLine()
    {
        var level = BuildLevel();
        if (level is null) return null;
        var line = LevelData.Serialize(level);
        Log.Info("[LevelEditor] " + line);
        return line;
    }
}
