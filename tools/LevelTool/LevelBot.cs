using Lexitide.Board;
using Lexitide.Board.Scoring;
using Lexitide.Foundation;
using Lexitide.Foundation.Core;
using Lexitide.Level;
using Lexitide.Platform.Engine;
using Lexitide.Platform.Hosts;

namespace Lexitide.Tools.LevelTool;

/// <summary>How a bot picks its words: the longest the board allows, or a random short one.</summary>
public enum BotSkill { Strong, Careful, Casual }

/// <summary>What one played level came to.</summary>
public readonly record struct BotResult(bool Won, int Score, int Words, int Frames);

/// <summary>
/// The dictionary as letter counts, for finding every word a handful of board letters can spell.
/// Loaded once and shared: reading it costs far more than playing a level.
/// </summary>
public sealed class BotWords
{
    public const int MinLength = 3;
    // Per length, in dictionary order: each word, the set of letters it uses as bits (most words
    // a board cannot spell are ruled out with one test of that), and its letter counts, 26 a word
    // in one flat array, so a scan over tens of thousands of words reads memory in order.
    readonly string[][] _words;
    readonly int[][] _letters;
    readonly byte[][] _counts;

    public BotWords(string text, int maxLength = 12)
    {
        var words = new List<string>[maxLength + 1];
        var letters = new List<int>[maxLength + 1];
        var counts = new List<byte>[maxLength + 1];
        for (int i = 0; i <= maxLength; i++) { words[i] = new(); letters[i] = new(); counts[i] = new(); }
        Span<byte> c26 = stackalloc byte[26];
        foreach (var w in text.Split(',', '\n', '\r'))
        {
            if (w.Length < MinLength || w.Length > maxLength) continue;
            c26.Clear();
            bool plain = true;
            int set = 0;
            foreach (char c in w)
            {
                if (c < 'a' || c > 'z') { plain = false; break; }
                c26[c - 'a']++;
                set |= 1 << (c - 'a');
            }
            if (!plain) continue;
            words[w.Length].Add(w);
            letters[w.Length].Add(set);
            foreach (var n in c26) counts[w.Length].Add(n);
        }
        _words = words.Select(l => l.ToArray()).ToArray();
        _letters = letters.Select(l => l.ToArray()).ToArray();
        _counts = counts.Select(l => l.ToArray()).ToArray();
    }

    public int MaxLength => _words.Length - 1;

    /// <summary>The words of one length the letter counts can spell, in dictionary order.</summary>
    public List<string> Spellable(int length, byte[] available)
    {
        var found = new List<string>();
        Spellable(length, available, found);
        return found;
    }

    /// <summary>Adds to <paramref name="found"/> the words of one length the letter counts can spell, in dictionary order.</summary>
    public void Spellable(int length, byte[] available, List<string> found, int atMost = int.MaxValue)
    {
        if (length < 0 || length >= _words.Length) return;
        int present = 0;
        for (int i = 0; i < 26; i++) if (available[i] > 0) present |= 1 << i;
        var letters = _letters[length];
        for (int w = 0; w < letters.Length && found.Count < atMost; w++)
        {
            if ((letters[w] & ~present) != 0 || !Fits(length, w, available)) continue;
            found.Add(_words[length][w]);
        }
    }

    bool Fits(int length, int w, byte[] available)
    {
        var counts = _counts[length].AsSpan(w * 26, 26);
        for (int i = 0; i < 26; i++)
            if (counts[i] > available[i]) return false;
        return true;
    }
}

/// <summary>
/// A headless player: it runs the real level scene on a seeded host, taps the goal card away and
/// plays dictionary words of the selectable board letters, one at a time as the word bar sends
/// them, until the level is won or failed. The strong bot plays the longest word it can find,
/// (up to eight letters, as a strong human would), the careful one a random word of five or six letters, the casual one a random three or four.
/// </summary>
public sealed class LevelBot
{
    public const int MaxWords = 80;
    public static bool Trace = Environment.GetEnvironmentVariable("LEVELBOT_TRACE") == "1";
    readonly BotWords _words;
    // The words found for one choice, kept from one choice to the next.
    readonly List<string> _found = new();

    public LevelBot(BotWords words) => _words = words;

    /// <summary>Worker processes to play batches in; without them a batch plays here, one level after another.</summary>
    public BotPool? Pool { get; set; }

    /// <summary>Plays every job, in the workers when there are some; the results come in the jobs' order either way.</summary>
    public IReadOnlyList<BotResult> PlayAll(IReadOnlyList<BotJob> jobs) =>
        Pool is { } pool ? pool.PlayAll(jobs) : jobs.Select(j => Play(j.Line, j.Seed, j.Skill)).ToList();

    /// <summary>Frames the player thinks before each word (30 a second); Countdown levels feel it.</summary>
    public static int ThinkFrames(BotSkill skill) => skill switch { BotSkill.Strong => 45, BotSkill.Careful => 90, _ => 150 };

    /// <summary>Runs until the letters rest and the grid is full again; the frames it took.</summary>
    internal static int Settle(HeadlessHost host, LettersSpawner spawner)
    {
        int frames = 0, still = 0;
        while (frames < 600 && still < 3)
        {
            host.Step();
            frames++;
            bool moving = spawner.typesToSpawn is { Count: > 0 } || spawner.numLettersInScene < spawner.maxLetters
                || spawner.lettersInGame.Any(l => MathF.Abs(l.GetComponent<Rigidbody2D>()!.velocity.Y) > 0.01f);
            still = moving ? 0 : still + 1;
        }
        return frames;
    }

    public BotResult Play(string line, int seed, BotSkill skill) =>
        Play(line, seed, skill, (gm, rng) => PickWord(gm.currentLettersSpawner!, skill, rng), waitForGridMoves: false);

    /// <summary>
    /// Plays the level with the given choice of words. With <paramref name="waitForGridMoves"/> the
    /// player waits while play moves down to the next grid, as a finger must; without, words go in
    /// straight away, as the word bar would take them.
    /// </summary>
    internal BotResult Play(string line, int seed, BotSkill skill, Func<GameManager, Random, List<Letter>?> pick, bool waitForGridMoves)
    {
        BoardHooks.Reset();
        LevelPlayLinks.Reset();
        var rng = new Random(seed * 7919 + (int)skill);
        // Without drawing: nobody looks, and drawing is most of a headless frame's cost.
        using var host = new HeadlessHost(new GameOptions { Seed = seed }, draws: false);
        BoardHooks.ReadConfig = name => Resources.LoadText(name);
        BoardHooks.CurrentLanguage = () => "EN";
        LevelPlayLinks.DictionaryLoaded = () => true;
        LevelPlayLinks.SaveWordScore = (_, _, _) => { };
        LevelsManager.Instance!.selectedLevel = LevelData.Deserialize(line);
        bool over = false, won = false;
        int score = 0;
        Callback<GameStatistics> finished = s => { over = true; won = true; score = s.score; };
        Callback<GameStatistics> failed = s => { if (!won) { over = true; score = s.score; } };
        Messenger.AddListener("LevelFinished", finished);
        Messenger.AddListener("GameFailed", failed);
        try
        {
            host.World.RegisterScene(Scenes.Game, GameScene.BuildGame);
            host.World.LoadScene(Scenes.Game);
            host.Step();
            var gm = GameManager.CurrentInstance!;
            int frames = 1;
            while (!gm.currentLettersSpawner!.initialSpawnFinished && frames < 2000) { host.Step(); frames++; }
            gm.goalContainer!.OnUserClicked();
            int played = 0;
            int think = ThinkFrames(skill);
            // Only a clock makes thinking cost anything; elsewhere the bot plays as soon as the board rests.
            bool timed = LevelsManager.Instance!.selectedLevel!.timeLimit > 0;
            for (int attempt = 0; attempt < MaxWords && !over && !gm.gameWon; attempt++)
            {
                if (timed) { host.Step(think); frames += think; }
                else frames += Settle(host, gm.currentLettersSpawner!);
                if (waitForGridMoves)
                {
                    // Nothing can be picked while play moves down a grid.
                    while (gm._movingToNextGrid && frames < 40000) { host.Step(); frames++; }
                    if (gm._movingToNextGrid) frames += Settle(host, gm.currentLettersSpawner!);
                }
                if (over || gm.gameWon) break;
                var word = pick(gm, rng);
                if (word is null) continue;
                foreach (var l in word) l.Select();
                Messenger.Broadcast("WordSubmitted", word, word.Cast<object>().ToList(), true);
                played++;
                if (Trace) Console.Error.WriteLine($"  {skill} word {string.Concat(word.Select(l => l.letter))} frame {frames} won {gm.gameWon}");
                while ((gm.moveRunning || gm.pendingMoves > 0) && frames < 40000) { host.Step(); frames++; }
            }
            // The end-of-level sequence turns what is left into score before the level says it has finished.
            for (int i = 0; i < 3000 && !over; i++) { host.Step(); frames++; }
            if (Trace) Console.Error.WriteLine($"  end frame {frames} over {over} won {won} score {score}");
            return new BotResult(won, score, played, frames);
        }
        finally
        {
            Messenger.RemoveListener("LevelFinished", finished);
            Messenger.RemoveListener("GameFailed", failed);
            LevelPlayLinks.Reset();
            BoardHooks.Reset();
        }
    }

    /// <summary>The board letters of a word for this skill, the lowest letters first; null when the board spells none.</summary>
    internal List<Letter>? PickWord(LettersSpawner spawner, BotSkill skill, Random rng)
    {
        var letters = spawner.lettersInGame.Where(l => l.IsSelectable() && !l.selected && l.letter.Length == 1)
            .OrderBy(l => l.transform.position.Y).ToList();
        var counts = new byte[26];
        foreach (var l in letters)
        {
            char c = char.ToLowerInvariant(l.letter[0]);
            if (c is >= 'a' and <= 'z') counts[c - 'a']++;
        }
        string? word = skill switch
        {
            BotSkill.Strong => Longest(counts, StrongLongest),
            BotSkill.Careful => RandomOf(counts, rng, rng.Next(2) == 0 ? 5 : 6, 5, 4, 3),
            _ => RandomOf(counts, rng, rng.Next(2) == 0 ? 3 : 4, 3, 4),
        };
        if (word is null) return null;
        var chosen = new List<Letter>(word.Length);
        // Bonus letters first (they score more and some levels collect them), then the lowest, which free the blockers.
        var pool = letters.OrderBy(l => l.type == LetterType.DEFAULT ? 1 : 0).ThenBy(l => l.transform.position.Y).ToList();
        foreach (char c in word)
        {
            int i = pool.FindIndex(l => char.ToLowerInvariant(l.letter[0]) == c);
            chosen.Add(pool[i]);
            pool.RemoveAt(i);
        }
        return chosen;
    }

    /// <summary>The longest word a strong human finds among the balls; the dictionary alone would spell twelve-letter words.</summary>
    public const int StrongLongest = 8;

    string? Longest(byte[] counts, int longest = int.MaxValue)
    {
        for (int n = Math.Min(longest, _words.MaxLength); n >= BotWords.MinLength; n--)
        {
            _found.Clear();
            _words.Spellable(n, counts, _found, atMost: 1);
            if (_found.Count > 0) return _found[0];
        }
        return null;
    }

    /// <summary>A random word of the first length that has one.</summary>
    string? RandomOf(byte[] counts, Random rng, params int[] lengths)
    {
        foreach (int n in lengths)
        {
            _found.Clear();
            _words.Spellable(n, counts, _found);
            if (_found.Count > 0) return _found[rng.Next(_found.Count)];
        }
        return Longest(counts);
    }
}
