using System.Globalization;
using System.Numerics;
using System.Text;
using Lexitide.Foundation;
using Lexitide.Foundation.Core;
using Lexitide.Foundation.Save;
using Lexitide.Foundation.Shell;
using Lexitide.Map;
using Lexitide.Platform.Engine;

namespace Lexitide.Level.Debug;

/// <summary>What the developers' buttons do to levels, shared by the buttons and their tests.</summary>
public static class DebugLevels
{
    public const int WonScore = 512;
    public const int WonStars = 3;
    public const int RankUpLevels = 30;
    public const string AnimateMapProgression = "AnimateMapProgression";

    /// <summary>
    /// Marks a level won by the tools: three stars and a best score of 512, or the player's own
    /// better score, which a tool must not take away.
    /// </summary>
    public static void MarkWon(LevelData level)
    {
        level.stars = WonStars;
        level.maxScore = Math.Max(level.maxScore, WonScore);
    }

    /// <summary>Wins every level but the last and makes the last one the player's current level.</summary>
    public static void WinAll()
    {
        if (LevelsManager.Instance is not { } lm) return;
        var levels = lm.levels;
        for (int i = 0; i < levels.Count - 1; i++)
        {
            MarkWon(levels[i]);
            lm.SaveLevel(levels[i]);
        }
        lm.currentUserLevel = levels.Count;
    }

    /// <summary>
    /// Wins the player's current level, found by its level number, and moves the player on to the
    /// next one; on the event map the win goes into the event's progress and the map redraws.
    /// Returns the level won, or null when no level has that number.
    /// </summary>
    public static LevelData? WinCurrent()
    {
        if (LevelsManager.Instance is not { } lm) return null;
        int number = Math.Max(1, lm.currentUserLevel);
        var eventMap = MapManagerEvent.Instance is { } m && m ? m : null;
        var levels = eventMap is not null ? lm.levelsEvent : lm.levels;
        var level = levels.FirstOrDefault(l => l.number == number);
        if (level is null)
        {
            Log.Warning($"[WinLevelDebugButton] no level {number.ToString(CultureInfo.InvariantCulture)} in the catalogue ({levels.Count.ToString(CultureInfo.InvariantCulture)} levels)");
            return null;
        }
        MarkWon(level);
        if (eventMap is not null)
        {
            lm.SaveLevelEvent(level);
            eventMap.UpdateMapInExe();
            return level;
        }
        lm.SaveLevel(level);
        lm.currentUserLevel = number + 1;
        return level;
    }

    /// <summary>
    /// Wins the first 30 levels of the current player and asks the map to animate its arrow.
    /// Everything else the player has stored (later levels, gold, lives, settings) and every
    /// other player's data stay as they were.
    /// </summary>
    public static void RankUp()
    {
        if (LevelsManager.Instance is not { } lm) return;
        var levels = lm.levels;
        for (int i = 0; i < RankUpLevels && i < levels.Count; i++)
        {
            MarkWon(levels[i]);
            lm.SaveLevel(levels[i]);
        }
        MultiUserPlayerPrefs.SetInt(AnimateMapProgression, 1, true);
    }

    /// <summary>
    /// The map positions of the level buttons under a parent, one line "number,x,y" a level in
    /// catalogue order; each record found takes its button's position.
    /// </summary>
    public static string MapPositions(GameObject buttonsParent, IReadOnlyList<LevelData> levels)
    {
        var buttons = buttonsParent.GetComponentsInChildren<LevelButton>(true);
        var text = new StringBuilder();
        foreach (var level in levels)
        {
            var button = buttons.FirstOrDefault(b => b.data is not null && b.data.number == level.number);
            if (button is null) continue;
            var p = button.transform.localPosition;
            level.position = new Vector2(p.X, p.Y);
            text.Append(level.number.ToString(CultureInfo.InvariantCulture)).Append(',')
                .Append(p.X.ToString(CultureInfo.InvariantCulture)).Append(',')
                .Append(p.Y.ToString(CultureInfo.InvariantCulture)).Append(Environment.NewLine);
        }
        return text.ToString();
    }
}

/// <summary>Base of the tools: acts when the sprite button on its object is released.</summary>
public abstract class DebugButton : Component
{
    DefaultButton? _button;

    protected void Listen()
    {
        _button ??= GetComponent<DefaultButton>();
        if (_button is not null) { _button.EvtOnPressUp -= Pressed; _button.EvtOnPressUp += Pressed; }
    }

    protected void StopListening()
    {
        if (_button is not null) _button.EvtOnPressUp -= Pressed;
    }

    void Pressed(DefaultButton _)
    {
        // A developer's tool, never the player's: in a normal run it does nothing, wherever it sits.
        if (!Application.isDevelopment) return;
        try { OnPressUp(); }
        catch (Exception e) { BugReport.Send($"[{GetType().Name}] {e}"); }
    }

    public abstract void OnPressUp();
}

public sealed class WinAllLevelsDebugButton : DebugButton
{
    protected override void OnEnable() => Listen();
    protected override void OnDisable() => StopListening();
    public override void OnPressUp() => DebugLevels.WinAll();
}

public sealed class WinLevelDebugButton : DebugButton
{
    protected override void Start() => Listen();
    protected override void OnDestroy() => StopListening();
    public override void OnPressUp() => DebugLevels.WinCurrent();
}

/// <summary>
/// Restarts the map with the first 30 levels won. It asks first: the change is the player's
/// progress, and it acts only when the developer confirms.
/// </summary>
public sealed class RankUpDebugButton : DebugButton
{
    /// <summary>The scene object the map's loading destroys.</summary>
    public GameObject? map;
    public ConfirmPopover? confirmation;

    protected override void Start()
    {
        Listen();
        if (confirmation is not null) confirmation.onConfirm = Confirmed;
    }

    protected override void OnDestroy() => StopListening();

    public override void OnPressUp()
    {
        if (confirmation is null)
        {
            Log.Warning("[RankUpDebugButton] no confirmation to ask; nothing changed");
            return;
        }
        confirmation.onConfirm = Confirmed;
        confirmation.Show();
    }

    public void Confirmed()
    {
        if (!Application.isDevelopment) return;
        DebugLevels.RankUp();
        LoadingManager.Instance?.LoadLevel(Scenes.Map, map);
    }
}

/// <summary>Writes the map positions of the level buttons among its children to the log.</summary>
public sealed class MapCreationHelper : Component
{
    public string OnClickCreatePositions()
    {
        var levels = LevelsManager.Instance?.levels ?? new List<LevelData>();
        var text = DebugLevels.MapPositions(gameObject, levels);
        Log.Info("[MapCreationHelper] level positions:" + Environment.NewLine + text);
        return text;
    }
}

/// <summary>Shows the map's win-level button in a development run; a normal run leaves it as the scene made it.</summary>
public sealed class MapDebugButtons : Component
{
    public GameObject? winLevelBtn;

    protected override void Awake()
    {
        if (Application.isDevelopment) winLevelBtn?.SetActive(true);
    }
}

/// <summary>A yes-or-no question; yes runs <see cref="onConfirm"/>, no and the back key only close it.</summary>
public sealed class ConfirmPopover : Popover
{
    public TextRenderer? message;
    public Action? onConfirm;

    public void Confirm()
    {
        Hide();
        try { onConfirm?.Invoke(); }
        catch (Exception e) { BugReport.Send("[ConfirmPopover] " + e); }
    }
}
