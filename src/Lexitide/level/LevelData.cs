using System.Globalization;
using System.Numerics;
using Lexitide.Board;
using Lexitide.Foundation.Core;
using Lexitide.Foundation.Localization;
using Lexitide.Foundation.Save;
using Lexitide.Platform.Engine;

namespace Lexitide.Level;

/// <summary>
/// One level as designers write it in a catalogue line: what it asks of the player, how its
/// board starts and where it stands on the map. Stars and best score come from stored progress.
/// </summary>
public sealed class LevelData
{
    /// <summary>The bonus types the refill looks up end with BOMB, so a playable line carries this many flags.</summary>
    public const int PlayableTypeFlags = (int)LetterType.BOMB + 1;
    /// <summary>Fields of a line without the optional rescue pictures, collectibles and golden letters.</summary>
    public const int RequiredFields = 18;
    public const int WrittenFields = 23;
    // What an unreadable line's board falls back to, so it can still be shown and played.
    public const int FallbackGridSize = 5;
    public const int FallbackNumGrids = 1;

    public int number;
    public LevelType type = LevelType.Score;
    public Vector2 position;
    public int scoreGoal;
    public int scoreSecondStar;
    public int scoreThirdStar;
    public int wordsLimit;
    public int timeLimit;
    public RescueConfig? rescueConfig;
    public RescueSprite rescue1Sprite = RescueSprite.SPRITE1;
    public RescueSprite rescue2Sprite = RescueSprite.SPRITE1;
    public List<SpecialLetter>? specialLetters;
    public List<CoverData>? covers;
    public int stars;
    public int maxScore;
    public Dictionary<LetterType, bool>? typesAvailable;
    public int gridSize;
    public int numGrids;
    public Treasure? treasure;
    public int defaultDifficulty = 1;
    public Dictionary<string, int>? _difficulties;
    public bool isHardLevel;
    public CollectiblesConfig? collectiblesConfig;
    public GoldenLettersConfig? goldenLettersConfig;
    public bool isEvent;

    // ---- hooks to the services this record asks ----

    /// <summary>The difficulty factor (0 to 1) of a level number: how much the player's failures there ease it.</summary>
    public static Func<int, float> DifficultyFactor { get; set; } = _ => 0f;

    // ---- reading a line ----

    /// <summary>Reads one catalogue line; a line that cannot be read is reported and gives a record that can still be played.</summary>
    public static LevelData Deserialize(string text) => Deserialize(text, lineNumber: null, fallbackNumber: 0);

    /// <summary>As <see cref="Deserialize(string)"/>, for a line of a catalogue: the report names the line, and an unread number becomes the level's place.</summary>
    internal static LevelData Deserialize(string text, int? lineNumber, int fallbackNumber)
    {
        var level = Parse(text, out var error, out var stage);
        if (error is null) return level;
        string where = lineNumber is { } n ? ", Line: " + n.ToString(CultureInfo.InvariantCulture) : "";
        BugReport.Send("[LevelData] Deserialize: " + text + where + ", Stacktrace: " + error);
        Complete(level, stage, fallbackNumber);
        return level;
    }

    // How far a reading got: the fields before the stage hold what the line says.
    internal enum Stage { Number, Header, Rescue, SpecialLetters, Covers, Types, GridSize, GridCount, Rest, Done }

    /// <summary>Reads a line without reporting; <paramref name="error"/> is the failure that ended the reading.</summary>
    internal static LevelData Parse(string? text, out Exception? error, out Stage stage)
    {
        var level = new LevelData();
        stage = Stage.Number;
        error = null;
        try
        {
            var f = (text ?? "").Split(',');
            if (f.Length < RequiredFields)
                throw new FormatException($"a level line has at least {RequiredFields} fields, this one {f.Length}");
            level.number = LevelText.Int(f[0]);
            stage = Stage.Header;
            level.position = new Vector2(LevelText.Float(f[1]), LevelText.Float(f[2]));
            level.type = (LevelType)LevelText.Int(f[3]);
            level.scoreGoal = LevelText.Int(f[4]);
            level.scoreSecondStar = LevelText.Int(f[5]);
            level.scoreThirdStar = LevelText.Int(f[6]);
            level.wordsLimit = LevelText.Int(f[7]);
            level.timeLimit = LevelText.Int(f[8]);
            stage = Stage.Rescue;
            level.rescueConfig = RescueConfig.CreateRescueConfig(f[9]);

            stage = Stage.SpecialLetters;
            level.specialLetters = new List<SpecialLetter>();
            if (f[10] != "0")
                foreach (var item in f[10].Split(';'))
                    if (item.Length > 0) level.specialLetters.Add(SpecialLetter.CreateRock(item));

            stage = Stage.Covers;
            level.covers = new List<CoverData>();
            if (f[11] != "0")
                foreach (var item in f[11].Split(';'))
                    level.covers.Add(CoverData.CreateCover(item));

            stage = Stage.Types;
            level.typesAvailable = new Dictionary<LetterType, bool>();
            var flags = f[12].Split('-');
            for (int i = 0; i < flags.Length; i++) level.typesAvailable[(LetterType)i] = flags[i] != "0";

            stage = Stage.GridSize;
            level.gridSize = LevelText.Int(f[13]);
            stage = Stage.GridCount;
            level.numGrids = LevelText.Int(f[14]);
            stage = Stage.Rest;
            level.treasure = Treasure.Deserialize(f[15]);
            level.ParseDifficulties(f[16]);
            level.isHardLevel = f[17] != "0";
            if (f.Length > 18 && f[18] != "0")
            {
                RescueConfig.GetSprites(f[18], out var r1, out var r2);
                level.rescue1Sprite = r1;
                level.rescue2Sprite = r2;
            }
            if (f.Length >= 20) level.collectiblesConfig = CollectiblesConfig.Serialize(f[19]);
            if (f.Length > 20) level.goldenLettersConfig = GoldenLettersConfig.Serialize(f[20]);
            stage = Stage.Done;
        }
        catch (Exception e)
        {
            // Whatever a designer or a download puts in a line, the catalogue goes on reading.
            error = e;
        }
        return level;
    }

    /// <summary>
    /// Gives an unreadable line's record what the level screens need so it neither crashes nor
    /// leaves a hole in the catalogue: empty lists and maps, a board of one ordinary grid and the
    /// empty goal set-up of its type.
    /// </summary>
    static void Complete(LevelData level, Stage stage, int fallbackNumber)
    {
        if (stage == Stage.Number) level.number = fallbackNumber;
        level.specialLetters ??= new List<SpecialLetter>();
        level.covers ??= new List<CoverData>();
        if (level.typesAvailable is null)
        {
            level.typesAvailable = new Dictionary<LetterType, bool>();
            for (int i = 0; i < PlayableTypeFlags; i++) level.typesAvailable[(LetterType)i] = false;
        }
        if (stage <= Stage.GridSize) level.gridSize = FallbackGridSize;
        if (stage <= Stage.GridCount) level.numGrids = FallbackNumGrids;
        level._difficulties ??= new Dictionary<string, int>();
        if (level.type is LevelType.Rescue or LevelType.Bottle) level.rescueConfig ??= new RescueConfig();
        if (level.type == LevelType.Collectibles) level.collectiblesConfig ??= new CollectiblesConfig();
        if (level.type == LevelType.GoldenLetters) level.goldenLettersConfig ??= new GoldenLettersConfig();
    }

    // ---- writing a line ----

    public static string Serialize(LevelData level)
    {
        var f = new string[WrittenFields];
        f[0] = LevelText.Of(level.number);
        f[1] = LevelText.Of(level.position.X);
        f[2] = LevelText.Of(level.position.Y);
        f[3] = LevelText.Of((int)level.type);
        f[4] = LevelText.Of(level.scoreGoal);
        f[5] = LevelText.Of(level.scoreSecondStar);
        f[6] = LevelText.Of(level.scoreThirdStar);
        f[7] = LevelText.Of(level.wordsLimit);
        f[8] = LevelText.Of(level.timeLimit);
        f[9] = level.rescueConfig is null ? "0" : level.rescueConfig.Serialize();
        f[10] = SpecialLetter.Serialize(level.specialLetters);
        f[11] = CoverData.Serialize(level.covers);
        f[12] = SerializeTypesAvailable(level.typesAvailable);
        f[13] = LevelText.Of(level.gridSize);
        f[14] = LevelText.Of(level.numGrids);
        // A chest without items reads as no chest; an empty text would not read at all.
        f[15] = level.treasure is { contents.Count: > 0 } t ? t.Serialize() : "0";
        f[16] = level.SerializeDifficulties();
        f[17] = level.isHardLevel ? "1" : "0";
        f[18] = level.rescueConfig is null ? "0" : RescueConfig.SerializeRescueSprites(level.rescue1Sprite, level.rescue2Sprite);
        f[19] = level.collectiblesConfig is null ? "0" : CollectiblesConfig.Deserialize(level.collectiblesConfig);
        f[20] = level.goldenLettersConfig is null ? "0" : GoldenLettersConfig.Deserialize(level.goldenLettersConfig);
        f[21] = LevelText.Of(level.stars);
        f[22] = LevelText.Of(level.maxScore);
        return string.Join(",", f);
    }

    /// <summary>
    /// The flags "1"/"0" joined by "-", the flag of each type at the place of its number (a type
    /// the map leaves out writes "0"), so the reader gives every type back where it was.
    /// </summary>
    public static string SerializeTypesAvailable(Dictionary<LetterType, bool>? flags)
    {
        if (flags is null || flags.Count == 0) return "";
        int last = flags.Keys.Max(k => (int)k);
        if (last < 0) return "";
        var parts = new string[last + 1];
        for (int i = 0; i <= last; i++) parts[i] = flags.TryGetValue((LetterType)i, out var on) && on ? "1" : "0";
        return string.Join("-", parts);
    }

    // ---- letter difficulty ----

    /// <summary>
    /// Reads the difficulty field: one number, or items "d", "column-d" and "row-column-d"
    /// joined by ";". What was read before a bad item stays.
    /// </summary>
    public void ParseDifficulties(string text)
    {
        _difficulties = new Dictionary<string, int>();
        if (!text.Contains(';'))
        {
            defaultDifficulty = LevelText.Int(text);
            return;
        }
        foreach (var item in text.Split(';'))
        {
            var p = item.Split('-');
            switch (p.Length)
            {
                case 1: defaultDifficulty = LevelText.Int(p[0]); break;
                case 2: AddDifficulty(p[0], LevelText.Int(p[1])); break;
                case 3: AddDifficulty(p[0] + "," + p[1], LevelText.Int(p[2])); break;
                default: break;
            }
        }
    }

    void AddDifficulty(string key, int value)
    {
        if (!_difficulties!.TryAdd(key, value))
            throw new ArgumentException($"the difficulty of {key} is given twice");
    }

    public string SerializeDifficulties()
    {
        var s = LevelText.Of(defaultDifficulty);
        if (_difficulties is null) return s;
        foreach (var (key, value) in _difficulties)
            s += ";" + key.Replace(',', '-') + "-" + LevelText.Of(value);
        return s;
    }

    /// <summary>The difficulty of a cell of the grid in play, eased towards 1 for a player who keeps failing a main-map level.</summary>
    public int GetDifficultyForCell(int row, int column)
    {
        int d = defaultDifficulty;
        if (_difficulties is not null)
        {
            if (_difficulties.TryGetValue(LevelText.Of(row) + "," + LevelText.Of(column), out var cell)) d = cell;
            else if (_difficulties.TryGetValue(LevelText.Of(column), out var col)) d = col;
        }
        if (d < 2 || isEvent) return d;
        double f = Math.Clamp(SafeFactor(number), 0f, 1f);
        return (int)Math.Round(d + (1 - d) * f, MidpointRounding.ToEven);
    }

    /// <summary>The word count of a rescue item or golden letter for this attempt: one fewer, by chance, for a player who keeps failing.</summary>
    internal static int WordsNeeded(int numWordsNeeded, int levelNumber)
    {
        float f = SafeFactor(levelNumber);
        return f > 0f && GameRandom.value <= f ? numWordsNeeded - 1 : numWordsNeeded;
    }

    static float SafeFactor(int levelNumber)
    {
        try
        {
            float f = DifficultyFactor(levelNumber);
            return float.IsFinite(f) ? f : 0f;
        }
        catch (Exception e)
        {
            BugReport.Send("[LevelData] DifficultyFactor: level " + LevelText.Of(levelNumber) + ", Stacktrace: " + e);
            return 0f;
        }
    }

    // ---- texts ----

    static string GetText(string key) => LocalizationManager.Instance?.GetText(key) ?? "";

    static string GetFormattedText(string key, params object[] arguments) =>
        LocalizationManager.Instance?.GetFormattedText(key, arguments) ?? "";

    // Checkpoints and unknown type numbers have no texts.
    public string GetTypeDescription() => type switch
    {
        LevelType.Score => GetText("LEVEL_TYPE_SCORE"),
        LevelType.Countdown => GetText("LEVEL_TYPE_COUNTDOWN"),
        LevelType.Rescue => GetText("LEVEL_TYPE_RESCUE"),
        LevelType.Breaker => GetText("LEVEL_TYPE_BREAKER"),
        LevelType.Ink => GetText("LEVEL_TYPE_INK"),
        LevelType.Ice => GetText("LEVEL_TYPE_ICE"),
        LevelType.Bottle => GetText("LEVEL_TYPE_BOTTLE"),
        LevelType.Collectibles => GetText("LEVEL_TYPE_COLLECTIBLES"),
        LevelType.GoldenLetters => GetText("LEVEL_TYPE_GOLDEN"),
        _ => "",
    };

    public string GetDescription() => type switch
    {
        LevelType.Score => GetFormattedText("LEVEL_DESCRIPTION_SCORE", scoreGoal, wordsLimit),
        LevelType.Countdown => GetFormattedText("LEVEL_DESCRIPTION_COUNTDOWN", scoreGoal, timeLimit),
        LevelType.Rescue => GetText("LEVEL_DESCRIPTION_RESCUE"),
        LevelType.Breaker => GetFormattedText("LEVEL_DESCRIPTION_BREAKER", wordsLimit),
        LevelType.Ink => GetText("LEVEL_DESCRIPTION_INK"),
        LevelType.Ice => GetFormattedText("LEVEL_DESCRIPTION_ICE", wordsLimit),
        LevelType.Bottle => GetText("LEVEL_DESCRIPTION_BOTTLE"),
        LevelType.Collectibles => GetFormattedText("LEVEL_DESCRIPTION_COLLECTIBLES", wordsLimit),
        LevelType.GoldenLetters => GetText("LEVEL_DESCRIPTION_GOLDEN"),
        _ => "",
    };

    public string GetFailDescription() => type switch
    {
        LevelType.Score => GetText("LEVEL_FAILED_DESCRIPTION_SCORE"),
        LevelType.Countdown => GetText("LEVEL_FAILED_DESCRIPTION_COUNTDOWN"),
        LevelType.Rescue => GetText("LEVEL_FAILED_DESCRIPTION_RESCUE"),
        LevelType.Breaker => GetText("LEVEL_FAILED_DESCRIPTION_BREAKER"),
        LevelType.Ink => GetText("LEVEL_FAILED_DESCRIPTION_INK"),
        LevelType.Ice => GetText("LEVEL_FAILED_DESCRIPTION_ICE"),
        LevelType.Bottle => GetText("LEVEL_FAILED_DESCRIPTION_BOTTLE"),
        LevelType.Collectibles => GetText("LEVEL_FAILED_DESCRIPTION_COLLECTIBLES"),
        LevelType.GoldenLetters => GetText("LEVEL_FAILED_DESCRIPTION_GOLDEN"),
        _ => "",
    };

    public string GetWinDescription() => type switch
    {
        LevelType.Score => GetText("LEVEL_WON_DESCRIPTION_SCORE"),
        LevelType.Countdown => GetText("LEVEL_WON_DESCRIPTION_COUNTDOWN"),
        LevelType.Rescue => GetText("LEVEL_WON_DESCRIPTION_RESCUE"),
        LevelType.Breaker => GetText("LEVEL_WON_DESCRIPTION_BREAKER"),
        LevelType.Ink => GetText("LEVEL_WON_DESCRIPTION_INK"),
        LevelType.Ice => GetText("LEVEL_WON_DESCRIPTION_ICE"),
        LevelType.Bottle => GetText("LEVEL_WON_DESCRIPTION_BOTTLE"),
        LevelType.Collectibles => GetText("LEVEL_WON_DESCRIPTION_COLLECTIBLES"),
        LevelType.GoldenLetters => GetText("LEVEL_WON_DESCRIPTION_GOLDEN"),
        _ => "",
    };

    // ---- stored progress ----

    static string Key(string what, int n) => what + LevelText.Of(n);

    /// <summary>The current event's id, or null when there is none.</summary>
    internal static string? EventId()
    {
        var id = LevelsManager.SafeEventId();
        return string.IsNullOrEmpty(id) ? null : id;
    }

    public void UpdateWithLocalData()
    {
        stars = MultiUserPlayerPrefs.GetInt(Key("LevelStars_", number), 0);
        maxScore = MultiUserPlayerPrefs.GetInt(Key("LevelMaxScore_", number), 0);
    }

    public void UpdateWithLocalDataEvent()
    {
        if (EventId() is not { } id) return;
        stars = MultiUserPlayerPrefs.GetInt(Key(id + "_EventLevelStars_", number), 0);
        maxScore = MultiUserPlayerPrefs.GetInt(Key(id + "_EventLevelMaxScore_", number), 0);
    }

    public void SaveLocally()
    {
        MultiUserPlayerPrefs.SetInt(Key("LevelStars_", number), stars, true);
        MultiUserPlayerPrefs.SetInt(Key("LevelMaxScore_", number), maxScore, true);
    }

    public void SaveLocallyEvent()
    {
        if (EventId() is not { } id) return;
        MultiUserPlayerPrefs.SetInt(Key(id + "_EventLevelStars_", number), stars, true);
        MultiUserPlayerPrefs.SetInt(Key(id + "_EventLevelMaxScore_", number), maxScore, true);
    }

    /// <summary>The stars and best score of an old progress entry (its last two fields), or null when it holds none.</summary>
    public static LevelData? DeserializeOldData(string text)
    {
        var f = (text ?? "").Split(',');
        if (f.Length < 2) return null;
        try
        {
            return new LevelData { stars = LevelText.Int(f[^2]), maxScore = LevelText.Int(f[^1]) };
        }
        catch (Exception e) when (e is FormatException or OverflowException)
        {
            return null;
        }
    }
}
