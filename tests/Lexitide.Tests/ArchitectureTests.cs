/*
 * Loads the game's assembly with ArchUnitNET and checks that its namespaces depend only downward
 * or sideways in the layer table. LayerOf turns a namespace into a layer number, and Outer reduces
 * a type's name to the form the exception list uses. The single test walks every dependency of
 * every loaded type and sorts the upward ones into listed and unlisted. It fails first on unlisted
 * uses, then on listed ones that no longer occur, so the list has to match the code exactly in
 * both directions.
 */
using ArchUnitNET.Domain;
using ArchUnitNET.Loader;

namespace Lexitide.Tests;

/// <summary>
/// The layers look down: no type of a lower layer names a type of a higher one. A lower layer
/// hears from a higher one by a message or by a hook the higher one fills. The few uses that
/// stay are listed below, each with the call that needs it.
/// </summary>
public sealed class ArchitectureTests
{
    /// <summary>
    /// Built once for the class, since reading an assembly and its dependencies is slow.
    /// LexitideGame only serves to find the assembly; any type in it would do.
    /// </summary>
    static readonly Architecture Game = new ArchLoader().LoadAssemblies(typeof(LexitideGame).Assembly).Build();

    /// <summary>Lowest first; services, economy and social are one layer. A namespace belongs to the longest prefix that names it.</summary>
    static readonly (string prefix, int layer)[] Layers =
    {
        ("Lexitide.Platform", 0),
        ("Lexitide.Foundation", 1),
        ("Quillmoor.Core", 1),
        ("Lexitide.Config", 2),
        ("Lexitide.Services", 3),
        ("Lexitide.Economy", 3),
        ("Lexitide.Social", 3),
        ("Lexitide.Board", 4),
        ("Lexitide.Boosters", 5),
        ("Lexitide.Level", 6),
        ("Lexitide.Map", 7),
        ("Lexitide", 8),
    };

    /// <summary>Upward uses that stay: (using type, used type, why).</summary>
    static readonly (string from, string to, string why)[] Allowed =
    {
        ("Lexitide.Board.Scoring.ScoreManager", "Lexitide.Level.GameStatistics", "ScoreManager.NumStars(level, score) and GameScore(statistics) take the level and its statistics"),
        ("Lexitide.Board.Scoring.ScoreManager", "Lexitide.Level.LevelData", "ScoreManager.NumStars(level, score) and GameScore(statistics) take the level and its statistics"),
        ("Lexitide.Level.Debug.DebugLevels", "Lexitide.Map.LevelButton", "the debug tools unlock the map's level buttons and the event map"),
        ("Lexitide.Level.Debug.DebugLevels", "Lexitide.Map.MapManagerEvent", "the debug tools unlock the map's level buttons and the event map"),
        ("Lexitide.Level.End.LevelEndScreens", "Lexitide.Map.UserProfileRanks", "the win pop-out shows the player's map rank (UserProfileRanks)"),
        ("Lexitide.Level.End.LevelFinishedPopOut", "Lexitide.Map.UserProfileRank", "the win pop-out shows the player's map rank (UserProfileRanks)"),
        ("Lexitide.Level.End.LevelFinishedPopOut", "Lexitide.Map.UserProfileRanks", "the win pop-out shows the player's map rank (UserProfileRanks)"),
        ("Lexitide.Level.GameManager", "Lexitide.Map.TutorialManager", "a level builds and runs its tutorial (TutorialManager)"),
        ("Lexitide.Level.GameScene", "Lexitide.Map.TutorialManager", "a level builds and runs its tutorial (TutorialManager)"),
        ("Lexitide.Platform.Engine.Component", "Quillmoor.Core.PersistentSingleton", "not a use in the code: the reader counts the singleton's type parameter (T : Component) as one"),
        ("Lexitide.Platform.Engine.GameObject", "Quillmoor.Core.PersistentSingleton", "not a use in the code: the reader counts the singleton's type parameter (T : Component) as one"),
        ("Lexitide.Services.AnalyticsManager", "Lexitide.Boosters.PowerUpType", "the analytics bookkeeping listens to level and power-up messages and reads level statistics"),
        ("Lexitide.Services.AnalyticsManager", "Lexitide.Level.GameStatistics", "the analytics bookkeeping listens to level and power-up messages and reads level statistics"),
        ("Lexitide.Services.AnalyticsManager", "Lexitide.Level.LevelData", "the analytics bookkeeping listens to level and power-up messages and reads level statistics"),
        ("Lexitide.Services.AnalyticsManager", "Lexitide.Level.LevelsManager", "the analytics bookkeeping listens to level and power-up messages and reads level statistics"),
        ("Lexitide.Social.FacebookManager", "Lexitide.Board.Scoring.BestWord", "FacebookManager.SaveWordScore(score, letters, extraLetters) takes the word's letters; SaveUserScore(level) the level"),
        ("Lexitide.Social.FacebookManager", "Lexitide.Board.Scoring.BestWordLetter", "FacebookManager.SaveWordScore(score, letters, extraLetters) takes the word's letters; SaveUserScore(level) the level"),
        ("Lexitide.Social.FacebookManager", "Lexitide.Board.ExtraLetter", "FacebookManager.SaveWordScore(score, letters, extraLetters) takes the word's letters; SaveUserScore(level) the level"),
        ("Lexitide.Social.FacebookManager", "Lexitide.Board.Letter", "FacebookManager.SaveWordScore(score, letters, extraLetters) takes the word's letters; SaveUserScore(level) the level"),
        ("Lexitide.Social.FacebookManager", "Lexitide.Level.LevelData", "FacebookManager.SaveWordScore(score, letters, extraLetters) takes the word's letters; SaveUserScore(level) the level"),
        ("Lexitide.Social.FacebookProfile", "Lexitide.Board.Scoring.BestWord", "the profile shows the stored best word (BestWord)"),
        ("Lexitide.Social.LoseFizzetsPopover", "Lexitide.Level.GameStatistics", "the popover hands the level's statistics to PlayerExitGame"),
        ("Lexitide.Social.SocialRank", "Lexitide.Level.LevelData", "the friends' board of a level reads the level (UpdateRank(level))"),
    };

    /// <summary>
    /// The layer of a namespace, or null when no prefix in the table covers it, as for System or a
    /// library. Null takes a type out of the check on either side of a dependency.
    /// </summary>
    static int? LayerOf(string? ns)
    {
        if (string.IsNullOrEmpty(ns)) return null;
        // Longest prefix first, because "Lexitide" would otherwise claim everything:
        // "Lexitide.Board.Scoring" meets "Lexitide.Board" and gets 4, while a namespace with no
        // entry of its own, such as "Lexitide.Foo", falls through to 8. The added dot keeps a
        // prefix from matching half a name, so "Lexitide.Mapping" is not taken for "Lexitide.Map".
        foreach (var (prefix, layer) in Layers.OrderByDescending(l => l.prefix.Length))
            if (ns == prefix || ns.StartsWith(prefix + ".", StringComparison.Ordinal)) return layer;
        return null;
    }

    /// <summary>The type as the source names it: nested and compiler-made types count as the type that holds them.</summary>
    static string Outer(IType t)
    {
        var name = t.FullName;
        // Cuts at the first nesting or generic mark, so "A.Pool`1+Node" becomes "A.Pool". Entries
        // in Allowed must therefore be written without arity or nested names, or they never match.
        int cut = name.IndexOfAny(new[] { '+', '/', '<', '`' });
        return cut < 0 ? name : name[..cut];
    }

    [Fact]
    public void No_lower_layer_names_a_type_of_a_higher_one()
    {
        // The reason is dropped here; only the pair of names decides whether a use is allowed.
        var allowed = Allowed.Select(a => (a.from, a.to)).ToHashSet();
        // A set, because many members of one type can give the same pair; sorted ordinally so the
        // failure text reads the same on every run.
        var upward = new SortedSet<string>(StringComparer.Ordinal);
        var used = new HashSet<(string, string)>();
        foreach (var type in Game.Types)
        {
            if (LayerOf(type.Namespace?.FullName) is not int from) continue;
            foreach (var d in type.Dependencies)
            {
                // Equal layers pass, which lets services, economy and social use one another. A
                // null target has no layer and is skipped here, so d.Target is not null below.
                if (LayerOf(d.Target?.Namespace?.FullName) is not int to || to <= from) continue;
                var pair = (Outer(type), Outer(d.Target!));
                // Allowed pairs are remembered rather than just skipped, since the stale check
                // below needs to know which entries were met.
                if (allowed.Contains(pair)) used.Add(pair);
                else upward.Add($"{pair.Item1} -> {pair.Item2}");
            }
        }
        // Runs before the stale check, so outdated entries are reported only once no unlisted
        // upward use is left.
        Assert.True(upward.Count == 0,
            $"{upward.Count} upward uses (lower layer -> higher layer); turn each around with a hook or a message, or move a plain shared type down:\n  "
            + string.Join("\n  ", upward));
        // An entry also turns stale when its types still use each other but a move has put them on
        // the same layer or turned the use downward, because only upward pairs reach the used set.
        var stale = allowed.Except(used).Select(p => $"{p.Item1} -> {p.Item2}").ToList();
        Assert.True(stale.Count == 0, "listed as allowed but no longer used, take them off the list:\n  " + string.Join("\n  ", stale));
    }
}
