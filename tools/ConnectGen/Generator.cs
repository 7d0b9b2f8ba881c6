using System.Text;

namespace Lexitide.Tools.ConnectGen;

/// <summary>The game's dictionaries as word sets, read the way the game reads them.</summary>
internal static class WordSource
{
    public static readonly string[] Languages = { "EN", "DA", "DE", "ES", "FR", "IT", "NB", "NL", "PT", "SV" };

    public static HashSet<string> Load(string resources, string code)
    {
        string Read(string name) => File.ReadAllText(Path.Combine(resources, name + ".txt"), Encoding.UTF8);
        var text = code switch
        {
            "EN" => Read("rawDictionary"),
            // German ships in two parts; the second continues the first directly.
            "DE" => Read("rawDictionaryDE") + Read("rawDictionaryDE2"),
            _ => Read("rawDictionary" + code),
        };
        return new HashSet<string>(text.Split(',', StringSplitOptions.RemoveEmptyEntries), StringComparer.Ordinal);
    }
}

/// <summary>One step of the run: how many letters lie on the circle and how many words complete it.</summary>
internal readonly record struct LevelStep(int Letters, int WordsNeeded);

internal static class LevelPlan
{
    /// <summary>
    /// The run grows from four letters and three words to six letters and six words, so the
    /// last level of the day asks for twice the words of the first.
    /// </summary>
    public static List<LevelStep> For(int count)
    {
        var steps = new List<LevelStep>();
        for (int i = 0; i < count; i++)
        {
            double share = count == 1 ? 0 : i / (double)(count - 1);
            int letters = 4 + (int)Math.Round(share * 2.4);
            int needed = 3 + (int)Math.Round(share * 3);
            steps.Add(new LevelStep(letters, needed));
        }
        return steps;
    }
}

internal sealed record GeneratedLevel(string Letters, int WordsNeeded, List<string> Words);

/// <summary>
/// Picks, for each step, a word of the step's length whose letters spell many other words
/// (each letter used at most once per word, as on the circle), and lays its letters on the
/// circle in an order that does not spell it.
/// </summary>
internal sealed class Generator
{
    /// <summary>Words shorter than this do not count towards a level: two-letter words are too easy to stumble on.</summary>
    public const int MinCountedLength = 3;
    /// <summary>A level offers at least this many times the words it asks for.</summary>
    public const int Slack = 2;

    /// <summary>
    /// A daily puzzle must not lead a player to crude or hurtful words, so a letter set that
    /// spells one of these is never picked (all languages; a harmless homograph goes along).
    /// </summary>
    static readonly HashSet<string> Unwelcome = new(StringComparer.Ordinal)
    {
        "rape", "raped", "rapes", "rapist", "nazi", "nazis", "slut", "sluts", "whore", "whores", "cunt", "dick", "dicks",
        "cock", "cocks", "shit", "fuck", "piss", "tit", "tits", "twat", "fag", "fags", "dyke", "homo", "nigger", "negro",
        "kike", "spic", "porn", "anal", "anus", "penis", "sex", "sexy", "arse", "ass", "bitch", "bastard", "hure", "fotze",
        "ficken", "fick", "puta", "puto", "coño", "pute", "putain", "merde", "cazzo", "figa", "merda", "porra", "kuk",
        "fitte", "knull", "knulle", "hora", "lul", "kut", "neger", "viol", "violer", "stupro", "suicide", "kill", "killer",
    };

    readonly HashSet<string> _words;
    readonly Dictionary<string, List<string>> _byLetters = new(StringComparer.Ordinal);
    readonly Random _random;
    readonly HashSet<string> _used = new(StringComparer.Ordinal);

    public Generator(HashSet<string> words, int seed)
    {
        _words = words;
        _random = new Random(seed);
        foreach (var w in words)
        {
            if (w.Length < MinCountedLength) continue;
            var key = Key(w);
            if (!_byLetters.TryGetValue(key, out var list)) _byLetters[key] = list = new List<string>();
            list.Add(w);
        }
    }

    static string Key(string w)
    {
        var a = w.ToCharArray();
        Array.Sort(a);
        return new string(a);
    }

    /// <summary>The distinct counted words spelled by some of the letters, each used at most once.</summary>
    public List<string> WordsOf(string letters)
    {
        var sorted = Key(letters);
        var found = new SortedSet<string>(StringComparer.Ordinal);
        int n = sorted.Length;
        var sb = new StringBuilder(n);
        for (int mask = 1; mask < 1 << n; mask++)
        {
            if (System.Numerics.BitOperations.PopCount((uint)mask) < MinCountedLength) continue;
            sb.Clear();
            for (int i = 0; i < n; i++) if ((mask & (1 << i)) != 0) sb.Append(sorted[i]);
            if (_byLetters.TryGetValue(sb.ToString(), out var list)) found.UnionWith(list);
        }
        return found.ToList();
    }

    static bool Vowelly(string w)
    {
        int vowels = w.Count(c => "aeiouyæøåäöüàáâãèéêìíîòóôõùúûñ".Contains(c));
        return vowels >= 2 && vowels < w.Length - 1;
    }

    public List<GeneratedLevel> Make(List<LevelStep> plan)
    {
        var levels = new List<GeneratedLevel>();
        foreach (var step in plan)
        {
            var pick = Pick(step) ?? throw new InvalidOperationException($"no word of {step.Letters} letters spells {step.WordsNeeded * Slack} words");
            levels.Add(pick);
        }
        return levels;
    }

    GeneratedLevel? Pick(LevelStep step)
    {
        // Candidates in a fixed order, so the same dictionaries always give the same levels.
        var candidates = _words.Where(w => w.Length == step.Letters && Vowelly(w) && !_used.Contains(Key(w)))
            .OrderBy(w => w, StringComparer.Ordinal).ToList();
        var scored = new List<(string word, List<string> spelled)>();
        foreach (var w in candidates)
        {
            var spelled = WordsOf(w);
            if (spelled.Count >= step.WordsNeeded * Slack && !spelled.Any(Unwelcome.Contains)) scored.Add((w, spelled));
        }
        if (scored.Count == 0) return null;
        // Among the richest fifth, any: the very richest are mostly runs of plurals and endings.
        scored.Sort((a, b) => b.spelled.Count != a.spelled.Count ? b.spelled.Count.CompareTo(a.spelled.Count) : string.CompareOrdinal(a.word, b.word));
        int top = Math.Max(1, scored.Count / 5);
        var (seedWord, words) = scored[_random.Next(top)];
        _used.Add(Key(seedWord));
        return new GeneratedLevel(CircleOrder(seedWord, words), step.WordsNeeded, words);
    }

    /// <summary>The letters shuffled so that no word of the level reads around the circle in order.</summary>
    string CircleOrder(string word, List<string> words)
    {
        var letters = word.ToCharArray();
        for (int attempt = 0; attempt < 200; attempt++)
        {
            for (int i = letters.Length - 1; i > 0; i--)
            {
                int j = _random.Next(i + 1);
                (letters[i], letters[j]) = (letters[j], letters[i]);
            }
            var ring = new string(letters);
            var twice = ring + ring;
            var back = new string(twice.Reverse().ToArray());
            if (!words.Any(w => w.Length >= 4 && (twice.Contains(w, StringComparison.Ordinal) || back.Contains(w, StringComparison.Ordinal))))
                return ring;
        }
        return new string(letters);
    }
}
