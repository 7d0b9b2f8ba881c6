using System.Globalization;
using System.Text.Json;
using Lexitide.Foundation.Core;
using Lexitide.Foundation.Localization;
using Lexitide.Platform.Engine;

namespace Lexitide.Board;

/// <summary>What a letter-table lookup answers with.</summary>
public enum DataParameterType
{
    MIN_VOCALS_IN_SCENE = 0,
    LETTERS_FREQUENCY = 1,
    VOCALS_FREQUENCY = 2,
    CONSONANTS_FREQUENCY = 3,
    MIN_CONSONANTS_IN_SCENE = 4,
    BLOCKING_LETTERS_FREQUENCY = 5,
}

/// <summary>The letter tables of one difficulty of one language. Frequencies are percentages, walked in file order.</summary>
public sealed class DifficultyData
{
    public string language = "";
    /// <summary>Not filled; kept for readers that print it.</summary>
    public int level;
    public OrderedDictionary<string, float> lettersFrequency = new();
    public OrderedDictionary<string, float> vocalsFrequency = new();
    public OrderedDictionary<string, float> blockingLettersFrequency = new();
    public OrderedDictionary<string, float> consonantsFrequency = new();
    public int minVocalsInScene;
    public int minConsonantsInScene;

    /// <summary>The five Latin vowels are the vowels of every language; everything else counts as a consonant.</summary>
    internal static readonly string[] Vowels = { "a", "e", "i", "o", "u" };

    public static DifficultyData PopulateFromDictionary(string language, int level, JsonElement? difficultyData)
    {
        if (difficultyData is not { ValueKind: JsonValueKind.Object } d)
            throw new FormatException($"difficulty {level} of {language} is not an object");
        var data = new DifficultyData
        {
            language = language,
            lettersFrequency = CreateFrequenciesDictionary(Required(d, "lettersFrequency", language, level)),
            vocalsFrequency = CreateFrequenciesDictionary(Required(d, "vocalsFrequency", language, level)),
            blockingLettersFrequency = CreateFrequenciesDictionary(Required(d, "blockingLettersFrequency", language, level)),
            minVocalsInScene = ToInt(Required(d, "numVocals", language, level)),
            minConsonantsInScene = ToInt(Required(d, "numConsonants", language, level)),
        };
        data.consonantsFrequency = ConsonantsOf(data.lettersFrequency, language, level);
        return data;
    }

    /// <summary>Every key of the object mapped to its value as a float, in file order.</summary>
    public static OrderedDictionary<string, float> CreateFrequenciesDictionary(JsonElement raw)
    {
        if (raw.ValueKind != JsonValueKind.Object) throw new FormatException("a frequency table is not an object");
        var table = new OrderedDictionary<string, float>();
        foreach (var p in raw.EnumerateObject()) table[p.Name] = p.Value.GetSingle();
        return table;
    }

    /// <summary>
    /// The letters table without the vowels, their share spread evenly over the letters left, so
    /// the table still sums to the same total.
    /// </summary>
    internal static OrderedDictionary<string, float> ConsonantsOf(OrderedDictionary<string, float> letters, string language = "", int level = 0)
    {
        float removed = 0;
        foreach (var v in Vowels)
        {
            if (!letters.TryGetValue(v, out var f))
                throw new FormatException($"the letters of difficulty {level} of {language} lack the vowel {v}");
            removed += f;
        }
        int left = letters.Count - Vowels.Length;
        float share = left > 0 ? removed / left : 0;
        var consonants = new OrderedDictionary<string, float>();
        foreach (var (k, f) in letters)
            if (Array.IndexOf(Vowels, k) < 0) consonants[k] = f + share;
        return consonants;
    }

    static JsonElement Required(JsonElement d, string key, string language, int level) =>
        d.TryGetProperty(key, out var v) ? v : throw new FormatException($"difficulty {level} of {language} has no \"{key}\"");

    internal static int ToInt(JsonElement e) => e.ValueKind == JsonValueKind.Number
        ? (int)Math.Round(e.GetDouble(), MidpointRounding.AwayFromZero)
        : throw new FormatException($"{e} is not a number");
}

/// <summary>
/// The letter tables by language and difficulty, built once at start-up from "difficulties":
/// what the spawner draws letters from, the least vowels and consonants a board should hold, and
/// the letter values of the start language. Also turns failed attempts at a level into a
/// difficulty factor.
/// </summary>
public sealed class DifficultyManager : Singleton<DifficultyManager>
{
    public const string ConfigName = "difficulties";

    /// <summary>Language code to (difficulty number to tables).</summary>
    public readonly Dictionary<string, Dictionary<int, DifficultyData>> difficulties = new();

    /// <summary>
    /// Builds every table from the current "difficulties" text. Broken content raises to the
    /// caller and stops the building there; languages read before the error stay.
    /// </summary>
    public void Init()
    {
        var text = BoardHooks.ReadConfig(ConfigName) ?? throw new FormatException("there is no \"difficulties\" text");
        string current = BoardHooks.CurrentLanguage();
        // Every level scene builds the manager anew from the same text; reading it once a process
        // is enough. The tables are never written after they are built, so the scenes share them;
        // the letter values are copied, as a scene may change its own.
        if (_built is { } b && string.Equals(b.text, text, StringComparison.Ordinal) && b.language == current)
        {
            foreach (var (lang, map) in b.tables) difficulties[lang] = map;
            if (b.scores is not null) Letter.letterScores = new Dictionary<string, int>(b.scores);
            return;
        }
        var before = Letter.letterScores;
        var parsed = new Dictionary<string, Dictionary<int, DifficultyData>>();
        Parse(text, current, parsed);
        _built = (text, current, parsed,
            ReferenceEquals(before, Letter.letterScores) ? null : new Dictionary<string, int>(Letter.letterScores));
    }

    static (string text, string language, Dictionary<string, Dictionary<int, DifficultyData>> tables, Dictionary<string, int>? scores)? _built;

    void Parse(string text, string current, Dictionary<string, Dictionary<int, DifficultyData>> parsed)
    {
        using var doc = JsonDocument.Parse(text);
        if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new FormatException("\"difficulties\" is not an object");
        bool currentHasValues = false;
        Dictionary<string, int>? english = null;
        try
        {
            foreach (var lang in doc.RootElement.EnumerateObject())
            {
                if (lang.Value.ValueKind != JsonValueKind.Object) throw new FormatException($"language {lang.Name} is not an object");
                var map = new Dictionary<int, DifficultyData>();
                foreach (var entry in lang.Value.EnumerateObject())
                {
                    int n = int.Parse(entry.Name, NumberStyles.Integer, CultureInfo.InvariantCulture);
                    JsonElement? value = entry.Value.ValueKind == JsonValueKind.Object ? entry.Value : null;
                    if (n != 0) map[n] = DifficultyData.PopulateFromDictionary(lang.Name, n, value);
                    else if (lang.Name == current) { Letter.letterScores = LetterValues(value, lang.Name); currentHasValues = true; }
                    else if (lang.Name == FallbackLanguage) english = LetterValues(value, lang.Name);
                }
                difficulties[lang.Name] = map;
                parsed[lang.Name] = map;
            }
        }
        finally
        {
            // A language without letter values of its own plays with English's, never with
            // every letter worth the same.
            if (!currentHasValues && english is not null) Letter.letterScores = english;
        }
    }

    const string FallbackLanguage = "EN";
    Callback? _onLanguageChanged;

    protected override void Awake()
    {
        _onLanguageChanged = OnLanguageChanged;
        Messenger.AddListener(LocalizationManager.LanguageChangedMessage, _onLanguageChanged);
    }

    protected override void OnDestroy()
    {
        if (_onLanguageChanged is not null) Messenger.RemoveListener(LocalizationManager.LanguageChangedMessage, _onLanguageChanged);
        base.OnDestroy();
    }

    /// <summary>A new language draws its own alphabet at once: its letter values replace the old ones.</summary>
    void OnLanguageChanged()
    {
        try { Init(); }
        catch (Exception e) when (e is FormatException or JsonException or KeyNotFoundException or InvalidOperationException)
        {
            BugReport.Send($"[DifficultyManager] LanguageChanged: {e}");
        }
    }

    static Dictionary<string, int> LetterValues(JsonElement? value, string language)
    {
        if (value is not { } v) throw new FormatException($"the letter values of {language} are not an object");
        var scores = new Dictionary<string, int>();
        foreach (var p in v.EnumerateObject()) scores[p.Name.ToLowerInvariant()] = DifficultyData.ToInt(p.Value);
        scores[" "] = 0;
        return scores;
    }

    public OrderedDictionary<string, float>? LettersFrequency(int row, int column, int difficulty) =>
        GetData(DataParameterType.LETTERS_FREQUENCY, row, column, difficulty) as OrderedDictionary<string, float>;

    public OrderedDictionary<string, float>? VocalsFrequency(int row, int column, int difficulty) =>
        GetData(DataParameterType.VOCALS_FREQUENCY, row, column, difficulty) as OrderedDictionary<string, float>;

    public OrderedDictionary<string, float>? ConsonantsFrequency(int row, int column, int difficulty) =>
        GetData(DataParameterType.CONSONANTS_FREQUENCY, row, column, difficulty) as OrderedDictionary<string, float>;

    public OrderedDictionary<string, float>? BlockingLettersFrequency(int row, int column, int difficulty) =>
        GetData(DataParameterType.BLOCKING_LETTERS_FREQUENCY, row, column, difficulty) as OrderedDictionary<string, float>;

    /// <summary>The least number of vowels; raises when there are no tables to answer from.</summary>
    public int MinVocalsInScene(int row, int column, int difficulty) =>
        GetData(DataParameterType.MIN_VOCALS_IN_SCENE, row, column, difficulty) is int n
            ? n : throw new InvalidOperationException("no letter tables for the current language");

    public int MinConsonantsInScene(int row, int column, int difficulty) =>
        GetData(DataParameterType.MIN_CONSONANTS_IN_SCENE, row, column, difficulty) is int n
            ? n : throw new InvalidOperationException("no letter tables for the current language");

    /// <summary>
    /// The tables of the current language (else "EN") at the difficulty clamped to the ones the
    /// file has; row and column do not change the answer.
    /// </summary>
    public object? GetData(DataParameterType type, int row, int column, int difficulty)
    {
        if (!difficulties.TryGetValue(BoardHooks.CurrentLanguage(), out var map) && !difficulties.TryGetValue("EN", out map))
            return null;
        int key = Math.Clamp(difficulty, 1, Math.Max(1, MaxKey(map)));
        if (!map.TryGetValue(key, out var d)) return null;
        return type switch
        {
            DataParameterType.MIN_VOCALS_IN_SCENE => d.minVocalsInScene,
            DataParameterType.MIN_CONSONANTS_IN_SCENE => d.minConsonantsInScene,
            DataParameterType.LETTERS_FREQUENCY => d.lettersFrequency,
            DataParameterType.VOCALS_FREQUENCY => d.vocalsFrequency,
            DataParameterType.CONSONANTS_FREQUENCY => d.consonantsFrequency,
            DataParameterType.BLOCKING_LETTERS_FREQUENCY => d.blockingLettersFrequency,
            _ => null,
        };
    }

    public static int MaxDifficulty(List<int> difficulties) => difficulties.Count == 0 ? 0 : difficulties.Max();

    // Asked at every letter drawn: no list made for it.
    static int MaxKey(Dictionary<int, DifficultyData> map)
    {
        int max = 0;
        bool any = false;
        foreach (var k in map.Keys) { max = any ? Math.Max(max, k) : k; any = true; }
        return max;
    }

    /// <summary>0 to 1: how far the player's failed attempts at the level reach into the level's range.</summary>
    public float GetDifficultyFactor(int levelNumber)
    {
        int fails = BoardHooks.TimesFailedLevel(levelNumber);
        var (min, max) = BoardHooks.DifficultyRangeForLevel(levelNumber);
        if (max == min) return 0f;
        float f = (Math.Clamp(fails, Math.Min(min, max), Math.Max(min, max)) - min) / (float)(max - min);
        return Mathf.Clamp01(f);
    }
}
