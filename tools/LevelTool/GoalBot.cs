using Lexitide.Board;
using Lexitide.Config;
using Lexitide.Level;

namespace Lexitide.Tools.LevelTool;

/// <summary>
/// A bot that reads the goal, as a player who has read the goal card does. On a Collectibles
/// level it plays the bonus letters the goal asks for whenever a word can take them, and
/// otherwise words of the length that makes them (four letters a double, five a triple, six a
/// vertical...). On the other goal levels it prefers words that take the letters the goal needs
/// gone: those under a rescue item, next to a coconut or ice, the ink and golden letters
/// themselves. Score and Countdown levels it leaves to the plain bot.
/// </summary>
public sealed class GoalBot
{
    readonly BotWords _words;
    readonly LevelBot _plain;

    public GoalBot(BotWords words)
    {
        _words = words;
        _plain = new LevelBot(words);
    }

    public static bool ReadsGoal(LevelData level) => level.type is not (LevelType.Score or LevelType.Countdown or LevelType.Checkpoint);

    public BotResult Play(string line, int seed, BotSkill skill) =>
        ReadsGoal(LevelData.Deserialize(line))
            ? _plain.Play(line, seed, skill, (gm, rng) => PickWord(gm, skill, rng), waitForGridMoves: true)
            : _plain.Play(line, seed, skill);


    /// <summary>The word lengths this skill plays, most liked first.</summary>
    static int[] Lengths(BotSkill skill, Random rng) => skill switch
    {
        BotSkill.Strong => new[] { 8, 7, 6, 5, 4, 3 },
        BotSkill.Careful => rng.Next(2) == 0 ? new[] { 5, 6, 4, 3 } : new[] { 6, 5, 4, 3 },
        _ => rng.Next(2) == 0 ? new[] { 3, 4 } : new[] { 4, 3 },
    };

    /// <summary>The length of word whose refill brings a letter of the type.</summary>
    static int MakingLength(LetterType t)
    {
        int d = Balance.LettersDouble;
        return t switch
        {
            LetterType.DOUBLE => d,
            LetterType.TRIPLE => d + 1,
            LetterType.VERTICAL => d + 2,
            LetterType.BOMB => d + 3,
            LetterType.CROSS => d + 4,
            LetterType.DOUBLEWORD => d + 5,
            _ => 0,
        };
    }

    /// <summary>How much the goal gains when the letter leaves in a word; 0 for a letter it does not care about.</summary>
    static Dictionary<Letter, int> Wanted(GameManager gm, List<Letter> letters, HashSet<LetterType> needed)
    {
        var spawner = gm.currentLettersSpawner!;
        var wanted = new Dictionary<Letter, int>();
        void Add(Letter l, int w) => wanted[l] = wanted.GetValueOrDefault(l) + w;
        switch (gm.level.type)
        {
            case LevelType.Collectibles:
            case LevelType.GoldenLetters:
            case LevelType.Ink:
                foreach (var l in letters)
                    if (needed.Contains(l.type) || (l.type == LetterType.DOUBLE_INK && needed.Contains(LetterType.INK))) Add(l, 1);
                break;
            case LevelType.Rescue:
            case LevelType.Bottle:
                // Every letter under an item lets it sink a row.
                foreach (var item in spawner.rescueLettersInGame)
                    foreach (var l in letters)
                        if (l.column == item.column && l.transform.position.Y < item.transform.position.Y) Add(l, 1);
                break;
            case LevelType.Breaker:
            case LevelType.Ice:
                var blockers = spawner.lettersInGame.Where(l => l.type is LetterType.COCONUT or LetterType.ICE or LetterType.ICE_BROKEN).ToList();
                foreach (var b in blockers)
                {
                    int row = gm.RowOf(b);
                    foreach (var l in letters)
                        if ((l.column == b.column && Math.Abs(gm.RowOf(l) - row) == 1) || (gm.RowOf(l) == row && Math.Abs(l.column - b.column) == 1)) Add(l, 1);
                }
                break;
        }
        return wanted;
    }

    List<Letter>? PickWord(GameManager gm, BotSkill skill, Random rng)
    {
        var spawner = gm.currentLettersSpawner!;
        var letters = spawner.lettersInGame.Where(l => l.IsSelectable() && !l.selected && l.letter.Length == 1)
            .OrderBy(l => l.transform.position.Y).ToList();
        var needed = gm.goalIndicator?.remaining.Where(kv => kv.Value > 0).Select(kv => kv.Key).ToHashSet() ?? new HashSet<LetterType>();
        var wanted = Wanted(gm, letters, needed);
        var counts = new byte[26];
        var goalWeights = new List<int>[26];
        for (int i = 0; i < 26; i++) goalWeights[i] = new List<int>();
        foreach (var l in letters)
        {
            int c = char.ToLowerInvariant(l.letter[0]) - 'a';
            if (c is < 0 or >= 26) continue;
            counts[c]++;
            if (wanted.TryGetValue(l, out var w) && w > 0) goalWeights[c].Add(w);
        }
        foreach (var list in goalWeights) list.Sort((a, b) => b.CompareTo(a));
        var lengths = Lengths(skill, rng);
        bool collecting = gm.level.type == LevelType.Collectibles;
        var making = collecting ? needed.Select(MakingLength).Where(n => n > 0).ToHashSet() : new HashSet<int>();
        string? word = null;
        int bestKey = -1;
        for (int rank = 0; rank < lengths.Length; rank++)
        {
            int n = lengths[rank];
            var candidates = _words.Spellable(n, counts);
            if (candidates.Count == 0) continue;
            int offset = rng.Next(candidates.Count);
            for (int k = 0; k < candidates.Count; k++)
            {
                var w = candidates[(k + offset) % candidates.Count];
                int taken = GoalLettersTaken(w, goalWeights);
                // Collecting: the letters asked for, then a word whose refill makes one, then the skill's liking.
                // Elsewhere the strong player weighs the goal's letters against length; the others settle for the liked length.
                int key = collecting ? taken * 100 + (making.Contains(n) ? 10 : 0) + (lengths.Length - rank)
                    : skill == BotSkill.Strong ? taken * 4 + n : taken * 100 + (lengths.Length - rank);
                if (key > bestKey) { bestKey = key; word = w; }
                // Only the strong bot searches every word; a human settles on the first that fits.
                if (skill != BotSkill.Strong && taken > 0) break;
            }
        }
        if (word is null) return null;
        var pool = letters.OrderByDescending(l => wanted.GetValueOrDefault(l)).ThenBy(l => l.type == LetterType.DEFAULT ? 1 : 0)
            .ThenBy(l => l.transform.position.Y).ToList();
        var chosen = new List<Letter>(word.Length);
        foreach (char c in word)
        {
            int i = pool.FindIndex(l => char.ToLowerInvariant(l.letter[0]) == c);
            chosen.Add(pool[i]);
            pool.RemoveAt(i);
        }
        return chosen;
    }

    /// <summary>The goal weight of the word's letters, each letter of the word on the most wanted board letter of its kind.</summary>
    static int GoalLettersTaken(string word, List<int>[] goalWeights)
    {
        Span<byte> used = stackalloc byte[26];
        int taken = 0;
        foreach (char ch in word)
        {
            int c = ch - 'a';
            if (c is >= 0 and < 26 && used[c] < goalWeights[c].Count) taken += goalWeights[c][used[c]++];
        }
        return taken;
    }
}
