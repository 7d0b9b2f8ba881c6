/*
 * Decides which letter types fall in after a move and hands them to the current spawner.
 * TypesToSpawn picks bonuses by word length, fills up with DEFAULT, shuffles, and only then lets
 * the rescue or golden step overwrite DEFAULT places, so the list keeps its length.
 * GetTypeAvailable replaces a bonus the level does not allow. The goal steps compare wordCount
 * with each item's due word and raise goldenLettersInGame or lettersToRescueInGame, counts which
 * set-up also fills from the level's own placements.
 */
using Lexitide.Board;
using Lexitide.Config;
using Lexitide.Foundation.Core;
using Lexitide.Platform.Engine;

namespace Lexitide.Level;

public partial class GameManager
{
    /// <summary>The first places of a full-grid refill that never take a golden letter or rescue item.</summary>
    public const int FirstFreePlaceOfFullRefill = 5;

    /// <summary>Orders the refill of a move: one letter per letter that left, a bonus by word length, rescue items and golden letters when due.</summary>
    public void AddLetters(int numLetters, int numLetterShouldStay)
    {
        // Building the list has side effects: it raises the goal counts and may queue golden
        // letter texts in presetLetters. It therefore runs once per refill, and before
        // SpawnLetters.
        var list = TypesToSpawn(numLetters, numLetterShouldStay);
        currentLettersSpawner?.SpawnLetters(list);
    }

    /// <summary>The types the refill of a move asks for, in spawn order.</summary>
    public List<LetterType> TypesToSpawn(int numLetters, int numLetterShouldStay)
    {
        var list = new List<LetterType>();
        // Letters that stay keep their places, so a word of 6 with 2 staying asks for 4 new ones.
        // The bonus below still goes by the full 6.
        int n = numLetters - numLetterShouldStay;
        int ld = Balance.LettersDouble;
        if (n >= 1 && numLetters >= ld)
        {
            if (numLetters == ld)
            {
                // When DOUBLE is not allowed, n stays as it was and the DEFAULT loop fills the
                // place, so the list comes out at the same length.
                if (Allowed(LetterType.DOUBLE)) { list.Add(LetterType.DOUBLE); n--; }
            }
            else if (numLetters == Balance.LettersTriple) { list.Add(GetTypeAvailable(LetterType.TRIPLE)); n--; }
            else if (numLetters == Balance.LettersOctopus) { list.Add(GetTypeAvailable(LetterType.VERTICAL)); n--; }
            else if (numLetters == Balance.LettersBlowfish) { list.Add(GetTypeAvailable(LetterType.BOMB)); n--; }
            else if (numLetters == Balance.LettersJellyfish) { list.Add(GetTypeAvailable(LetterType.CROSS)); n--; }
            else
            {
                // Takes the lengths from LettersDouble up that have no case of their own,
                // LettersParty included.
                list.Add(GetTypeAvailable(LetterType.DOUBLEWORD));
                n--;
                if (numLetters != Balance.LettersParty)
                {
                    // One more bonus for each letter beyond LettersParty while places last: with
                    // none staying, LettersParty + 2 letters give one DOUBLEWORD pick, two TRIPLE
                    // or DOUBLE picks and DEFAULT for the rest.
                    for (int round = 0; round < numLetters - Balance.LettersParty && n >= 1; round++)
                    {
                        var pick = GameRandom.value < 0.5f ? LetterType.TRIPLE : LetterType.DOUBLE;
                        list.Add(GetTypeAvailable(pick));
                        n--;
                    }
                }
            }
        }
        for (; n > 0; n--) list.Add(LetterType.DEFAULT);
        // Shuffled before the goal step, because that step skips the first places of a full refill
        // and a later shuffle would undo the choice.
        ListShuffle.Shuffle(list);
        if (level.type is LevelType.Rescue or LevelType.Bottle) list = UpdateTypesToSpawnWithRescueItems(list);
        else if (level.type == LevelType.GoldenLetters) list = UpdateTypesToSpawnWithGoldenLetters(list);
        return list;
    }

    /// <summary>
    /// A missing table or a type without an entry counts as not allowed.
    /// </summary>
    bool Allowed(LetterType t) => level.typesAvailable is { } flags && flags.TryGetValue(t, out var on) && on;

    /// <summary>
    /// Walks typesFallback from the asked type to its end and takes the first allowed one. Asked
    /// for BOMB with only CROSS and TRIPLE allowed, it passes VERTICAL and returns TRIPLE; CROSS
    /// stands before BOMB and is not looked at.
    /// </summary>
    public LetterType GetTypeAvailable(LetterType type)
    {
        int from = Array.IndexOf(typesFallback, type);
        if (from < 0) return LetterType.DEFAULT;
        for (int i = from; i < typesFallback.Length; i++)
            if (Allowed(typesFallback[i])) return typesFallback[i];
        return LetterType.DEFAULT;
    }

    /// <summary>
    /// Turns one DEFAULT place into the given type, in the caller's own list. Bonus places are left
    /// alone, so added stays false when no DEFAULT is left.
    /// </summary>
    public List<LetterType> UpdateListOfTypesToSpawn(List<LetterType> typesToSpawn, LetterType type, out bool added)
    {
        added = false;
        int count = typesToSpawn.Count;
        // An empty list has no place to offer (and no range to draw a start from).
        if (count == 0) return typesToSpawn;
        int m = currentLettersSpawner is not null && count == currentLettersSpawner.maxLetters ? FirstFreePlaceOfFullRefill : 0;
        int start = count - 1 > m ? GameRandom.Range(m, count - 1) : Math.Min(m, count - 1);
        // Tries each place once from the random start and wraps round at the end. In a full refill
        // the places before m come up only after those from start to the end were found taken.
        for (int k = 0; k < count; k++)
        {
            int i = (start + k) % count;
            if (typesToSpawn[i] != LetterType.DEFAULT) continue;
            typesToSpawn[i] = type;
            added = true;
            break;
        }
        return typesToSpawn;
    }

    /// <summary>
    /// Configuration p is due once wordCount reaches its word number and fewer than p golden
    /// letters have come in. With one in game, p = 1 is skipped and p = 2 is weighed.
    /// </summary>
    public List<LetterType> UpdateTypesToSpawnWithGoldenLetters(List<LetterType> typesToSpawn)
    {
        var configs = level.goldenLettersConfig?.configurations;
        if (configs is null) return typesToSpawn;
        for (int p = 1; p <= configs.Count; p++)
        {
            var c = configs[p - 1];
            if (wordCount < c.NumWordsNeededForLevel(level.number) || goldenLettersInGame >= p) continue;
            UpdateListOfTypesToSpawn(typesToSpawn, LetterType.GOLDEN, out var added);
            // Without a free place the count stays put, so a later refill tries this configuration
            // again.
            if (!added) continue;
            goldenLettersInGame++;
            currentLettersSpawner?.presetLetters.Add(GoldenLetterText(c));
        }
        return typesToSpawn;
    }

    /// <summary>A letter of the asked kind whose value lies in the configuration's range; "a" when none has.</summary>
    static string GoldenLetterText(GoldenLetterConfig c)
    {
        var tables = DifficultyManager.Instance;
        var table = c.type switch
        {
            GoldenLetterType.VOWEL => tables?.VocalsFrequency(0, 0, -1),
            GoldenLetterType.CONSONANT => tables?.ConsonantsFrequency(0, 0, -1),
            _ => tables?.LettersFrequency(0, 0, -1),
        };
        if (table is null) return "a";
        var letters = table.Keys.ToList();
        ListShuffle.Shuffle(letters);
        // The score lookup uses lower case, but the key is returned as the table spells it. Both
        // ends of the score range count as inside.
        foreach (var l in letters)
            if (Letter.letterScores.TryGetValue(l.ToLowerInvariant(), out var v) && v >= c.minLetterScore && v <= c.maxLetterScore)
                return l;
        return "a";
    }

    public List<LetterType> UpdateTypesToSpawnWithRescueItems(List<LetterType> typesToSpawn)
    {
        var items = level.rescueConfig?.rescueItems;
        if (items is null) return typesToSpawn;
        // A grid that play is leaving is never played again: an item let in there could not be brought down.
        if (_movingToNextGrid) return typesToSpawn;
        // Items brought down plus items still on the grid: together, how many of each type have
        // already come in.
        var inPlay = new Dictionary<LetterType, int>
        {
            [LetterType.RESCUE1] = rescuedLetters.GetValueOrDefault(LetterType.RESCUE1) + lettersToRescueInGame.GetValueOrDefault(LetterType.RESCUE1),
            [LetterType.RESCUE2] = rescuedLetters.GetValueOrDefault(LetterType.RESCUE2) + lettersToRescueInGame.GetValueOrDefault(LetterType.RESCUE2),
        };
        // Both dictionaries hold just the two rescue types. A further type accepted by
        // Letter.IsRescue needs an entry in each, since the indexer throws on a missing key.
        var seen = new Dictionary<LetterType, int> { [LetterType.RESCUE1] = 0, [LetterType.RESCUE2] = 0 };
        foreach (var item in items)
        {
            if (!Letter.IsRescue(item.type)) continue;
            // Counted before the due check, so seen is the item's running number within its type.
            // With items RESCUE1, RESCUE1 and one already rescued, the first is skipped (1 >= 1)
            // and the second can come in (1 < 2).
            seen[item.type] += 1;
            if (wordCount < item.NumWordsNeededForLevel(level.number) || inPlay[item.type] >= seen[item.type]) continue;
            UpdateListOfTypesToSpawn(typesToSpawn, item.type, out var added);
            if (!added) continue;
            inPlay[item.type] += 1;
            lettersToRescueInGame[item.type] = lettersToRescueInGame.GetValueOrDefault(item.type) + 1;
        }
        return typesToSpawn;
    }
}
