using System.Text.Json;
using Lexitide.Config;
using Lexitide.Foundation.Core;
using Lexitide.Foundation.Localization;
using Lexitide.Foundation.Save;
using Lexitide.Level;
using Lexitide.Map;
using Lexitide.Map.Tutorials;
using Lexitide.Platform.Engine;
using Lexitide.Platform.Hosts;

namespace Lexitide.Tests.Map;

/// <summary>
/// The built-in "tutorials" file against the rest of the game: it reads cleanly, its texts exist
/// in every language, its names are objects of the level scene, its steps end on events the game
/// sends, its preset letters spell real words, and the catalogue gives each list a level it fits.
/// </summary>
public sealed class TutorialContentTests : IDisposable
{
    static readonly string[] Codes = ["EN", "DA", "DE", "ES", "FR", "IT", "NB", "NL", "PT", "SV"];

    /// <summary>The "TutorialEvent" texts the game sends for a player's action.</summary>
    static readonly string[] SentEvents =
    {
        "LetterSelected", "LetterUnselected", "ConfirmButtonPressed", "DeleteButtonPressed", "DeleteAllButtonPressed",
        "PowerUp1Selected", "PowerUp2Selected", "PowerUp3Selected", "CrabExplodedFizzet", "ExtraLetterSelected", "PowerUp2Closed",
        "HintsShown", "OkButtonPressed",
    };

    /// <summary>Levels whose own list wins over a mode's list: no mode may start on one of them.</summary>
    static readonly int[] TutorialLevels = { 1, 2, 3, 4, 5, 6, 7, 9, 20, 25 };

    static readonly LevelType[] TaughtModes =
    {
        LevelType.Countdown, LevelType.Rescue, LevelType.Breaker, LevelType.Ink, LevelType.Ice,
        LevelType.Bottle, LevelType.Collectibles, LevelType.GoldenLetters,
    };

    readonly HeadlessHost _host = new();
    readonly List<string> _bugs = new();
    readonly TutorialManager _m;
    readonly Func<string>? _savedTable = LocalizationManager.ReadTable;

    public TutorialContentTests()
    {
        MultiUserPlayerPrefs.Init();
        Messenger.AddListener<string>("BugDetected", _bugs.Add);
        _m = new GameObject("Tutorials").AddComponent<TutorialManager>();
        _m.InitializeTutorials(Resources.LoadText(TutorialMessages.ConfigName) ?? "");
    }

    public void Dispose()
    {
        Messenger.RemoveListener<string>("BugDetected", _bugs.Add);
        LocalizationManager.ReadTable = _savedTable;
        _host.Dispose();
    }

    IEnumerable<(string list, List<Tutorial> steps)> AllLists =>
        _m.tutorials.Select(kv => (kv.Key, kv.Value)).Concat(_m.gameModeTutorials.Select(kv => (kv.Key.ToString(), kv.Value)));

    static List<LevelData> Catalogue()
    {
        var levels = LevelsManager.Instance!;
        return levels.LoadLevels(Resources.LoadText("levelsConfig"), false);
    }

    static LevelData FirstOf(List<LevelData> catalogue, LevelType type) => catalogue.Where(l => l.type == type).MinBy(l => l.number)!;

    [Fact]
    public void The_file_reads_with_no_report_and_holds_every_list_the_game_teaches()
    {
        Assert.Empty(_bugs);
        foreach (var n in TutorialLevels) Assert.True(_m.tutorials.ContainsKey(n.ToString()), $"no list for level {n}");
        Assert.True(_m.tutorials.ContainsKey(TutorialMessages.HintsTutorial));
        Assert.Equal(TaughtModes.OrderBy(t => t), _m.gameModeTutorials.Keys.OrderBy(t => t));
        Assert.Equal(new[] { "20", "25", "9" }, _m.oneTimeTutorials.OrderBy(s => s));
        var hints = _m.tutorials[TutorialMessages.HintsTutorial];
        Assert.Equal(new[] { "HintsShown", "OkButtonPressed" }, hints.Select(s => s.finishEvent));
        Assert.Contains(hints[0].arrows, a => a.tile.name == TutorialScene.HintsPatch);
    }

    [Fact]
    public void Every_list_reaches_as_far_as_its_funnel_steps()
    {
        foreach (var level in TutorialFunnel.Levels)
            Assert.True(_m.tutorials[level.ToString()].Count > TutorialFunnel.LastIndexOf(level), $"level {level}'s list ends before its funnel");
    }

    [Fact]
    public void Every_step_ends_on_an_event_the_game_sends()
    {
        foreach (var (list, steps) in AllLists)
            foreach (var s in steps) Assert.True(SentEvents.Contains(s.finishEvent), $"{list}: nothing sends \"{s.finishEvent}\"");
    }

    [Fact]
    public void Every_text_of_a_step_is_in_the_table_in_all_ten_languages_and_a_length_stands_only_where_it_is_filled()
    {
        LocalizationManager.ReadTable = () => Resources.LoadText(LocalizationManager.StringsConfig) ?? "";
        var texts = LocalizationManager.Instance!;
        var keys = AllLists.SelectMany(l => l.steps).Select(s => s.message).Distinct().ToList();
        // Under the easy rule a step shows the row of the next length.
        var shown = keys.Concat(keys.Select(k =>
        {
            using var easy = new EasyRule();
            return TutorialMessageContainer.KeyFor(k);
        })).Distinct().ToList();
        foreach (var code in Codes)
        {
            Assert.True(texts.SetLanguage(Enum.Parse<SupportedLanguages>(code)));
            foreach (var key in shown) Assert.False(string.IsNullOrWhiteSpace(texts.GetText(key)), $"{key} has no {code} text");
            foreach (var key in new[] { "TUTORIAL_7_LETTERS_REWARD", "TUTORIAL_6_LETTERS_NOTE", "TUTORIAL_8_LETTERS_NOTE", "TUTORIAL_9_LETTERS_NOTE" })
                Assert.DoesNotContain("{0}", texts.GetText(key));
            foreach (var key in new[] { "TUTORIAL_4_LETTERS_REWARD", "TUTORIAL_5_LETTERS_REWARD", "TUTORIAL_6_LETTERS_REWARD", "TUTORIAL_7_LETTERS_NOTE", "TUTORIAL_8_LETTERS_REWARD", "TUTORIAL_9_LETTERS_REWARD" })
                Assert.True(texts.GetText(key).Contains("{0}"), $"{key} in {code} names no length");
        }
    }

    /// <summary>The easy rule for as long as it is held.</summary>
    sealed class EasyRule : IDisposable
    {
        readonly Func<string?>? _saved = Balance.BalanceText;
        public EasyRule()
        {
            Balance.BalanceText = () => """{"wordLengthForDouble":3}""";
            Balance.Reset();
        }
        public void Dispose()
        {
            Balance.BalanceText = _saved;
            Balance.Reset();
        }
    }

    [Fact]
    public void Every_tile_and_arrow_names_an_object_of_the_level_scene_of_its_grid()
    {
        var catalogue = Catalogue();
        int SizeOf(string list) => int.TryParse(list, out var n) ? catalogue.Single(l => l.number == n).gridSize
            : TutorialManager.LevelTypeNamed(list) is { } t ? FirstOf(catalogue, t).gridSize : 5;
        foreach (var (list, steps) in AllLists)
        {
            // A 6×6 grid has no tile matrix; its names are checked against the 5×5 one until the catalogue fits.
            int size = Math.Min(5, SizeOf(list));
            var names = TutorialScene.NamesFor(size).ToHashSet();
            foreach (var s in steps)
            {
                foreach (var t in s.tiles) Assert.True(names.Contains(t.name), $"{list}: no tile {t.name} on a {size}×{size} level");
                foreach (var a in s.arrows) Assert.True(names.Contains(a.tile.name), $"{list}: no object {a.tile.name} on a {size}×{size} level");
            }
        }
    }

    [Fact]
    public void The_scene_holds_every_name_of_its_own_layer()
    {
        var built = TutorialScene.Build(new SceneContext(_host.World, "Game"));
        foreach (var size in new[] { 4, 5 })
        {
            var matrix = Named(built.gameObject, "Tiles" + size + "x" + size);
            Assert.NotNull(matrix);
            matrix!.SetActive(true);
            foreach (var name in TutorialScene.NamesFor(size).Where(n => n.StartsWith(TutorialScene.CellPrefix)))
                Assert.NotNull(matrix.transform.Find(name));
            matrix.SetActive(false);
        }
        foreach (var name in new[] { TutorialScene.ConfirmTile, TutorialScene.DeleteTile, TutorialScene.DeleteAllTile, TutorialScene.HintsPatch, "PowerUpTile1", "PowerUpTile2", "PowerUpTile3" })
            Assert.NotNull(GameObject.Find(name));
        Assert.NotNull(Named(built.gameObject, TutorialScene.PowerUp2PopoverBlocker));
    }

    /// <summary>A descendant by name, active or not.</summary>
    static GameObject? Named(GameObject root, string name)
    {
        if (root.name == name) return root;
        foreach (var c in root.children)
            if (Named(c, name) is { } found) return found;
        return null;
    }

    [Fact]
    public void The_preset_letters_of_each_language_spell_a_word_of_its_dictionary_as_long_as_the_list_asks()
    {
        var dictionaries = Codes.ToDictionary(c => c, c =>
            (Resources.LoadText("rawDictionary" + (c == "EN" ? "" : c)) ?? "").Split(',').Select(w => w.Trim().ToUpperInvariant()).ToHashSet());
        int asked = 0;
        foreach (var (list, steps) in AllLists)
        {
            // The word the list asks for: one tapped letter a step until the confirm.
            int confirm = steps.FindIndex(s => s.finishEvent == "ConfirmButtonPressed");
            int length = confirm < 0 ? 0 : steps.Take(confirm).Count(s => s.finishEvent == "LetterSelected");
            var preset = steps.Where(s => s.letters.Count > 0).ToList();
            if (length == 0) { Assert.Empty(preset); continue; }
            asked++;
            var step = Assert.Single(preset);
            Assert.Same(steps[0], step);
            foreach (var code in Codes)
            {
                Assert.True(step.letters.TryGetValue(code, out var letters), $"{list}: no letters in {code}");
                var word = string.Concat(letters!).ToUpperInvariant();
                Assert.Equal(length, word.Length);
                Assert.True(dictionaries[code].Contains(word), $"{list}: {word} is no {code} word");
            }
        }
        Assert.True(asked >= 2, "the lists that teach a word were not found");
    }

    /// <summary>Where a mode's own tutorial shows: its first level without a list of its own.</summary>
    static LevelData? FirstUntaughtOf(List<LevelData> catalogue, LevelType type) =>
        catalogue.Where(l => l.type == type && !TutorialLevels.Contains(l.number)).MinBy(l => l.number);

    [Fact]
    public void Every_tutorial_level_and_every_mode_s_first_level_is_a_4x4_or_5x5_grid()
    {
        // The tile matrices stop at 5x5: a 6x6 level gets no spotlight on its letters.
        var catalogue = Catalogue();
        foreach (var n in TutorialLevels)
            Assert.True(catalogue.Single(l => l.number == n).gridSize is 4 or 5, $"level {n} is {catalogue.Single(l => l.number == n).gridSize}×");
        foreach (var t in TaughtModes)
        {
            Assert.True(FirstOf(catalogue, t).gridSize is 4 or 5, $"{t} starts on a {FirstOf(catalogue, t).gridSize}× grid");
            Assert.True(FirstUntaughtOf(catalogue, t)?.gridSize is 4 or 5, $"{t}'s own tutorial falls on a {FirstUntaughtOf(catalogue, t)?.gridSize}× grid");
        }
    }

    [Fact]
    public void Every_mode_s_tutorial_shows_and_only_level_7_opens_a_mode_under_a_list_of_its_own()
    {
        // A level's own list wins over its mode's, so a mode must come back on a level without one.
        // Level 7 teaches the goal indicator and so must have a goal: the one mode it opens is
        // taught on that mode's next level.
        var catalogue = Catalogue();
        foreach (var t in TaughtModes)
        {
            Assert.NotNull(FirstUntaughtOf(catalogue, t));
            var first = FirstOf(catalogue, t).number;
            Assert.True(first == 7 || !TutorialLevels.Contains(first), $"{t} starts on level {first}, which has a list of its own");
        }
        Assert.Single(TaughtModes, t => FirstOf(catalogue, t).number == 7);
    }

    [Fact]
    public void Level_7_which_teaches_the_goal_indicator_has_a_goal_of_its_own()
    {
        Assert.NotEqual(LevelType.Score, Catalogue().Single(l => l.number == 7).type);
    }
}
