using System.Globalization;
using Lexitide.Board;

namespace Lexitide.Level;

/// <summary>Number parsing shared by the level line and its item codecs: always the invariant culture.</summary>
static class LevelText
{
    public static int Int(string s) => int.Parse(s, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture);

    public static float Float(string s) =>
        float.Parse(s, NumberStyles.AllowLeadingSign | NumberStyles.AllowDecimalPoint | NumberStyles.AllowExponent, CultureInfo.InvariantCulture);

    public static string Of(int v) => v.ToString(CultureInfo.InvariantCulture);

    // "R" keeps every float exact through a write and a read.
    public static string Of(float v) => v.ToString("R", CultureInfo.InvariantCulture);
}

/// <summary>A letter placed with a special type at the start of a level; rows count across stacked grids.</summary>
public sealed class SpecialLetter
{
    public int row;
    public int column;
    public LetterType type;

    /// <summary>One placement "row-column-type"; parts after the third are ignored.</summary>
    public static SpecialLetter CreateRock(string text)
    {
        var p = text.Split('-');
        return new SpecialLetter { row = LevelText.Int(p[0]), column = LevelText.Int(p[1]), type = (LetterType)LevelText.Int(p[2]) };
    }

    public static string Serialize(List<SpecialLetter>? list) =>
        list is null || list.Count == 0
            ? "0"
            : string.Join(";", list.Select(s => LevelText.Of(s.row) + "-" + LevelText.Of(s.column) + "-" + LevelText.Of((int)s.type)));
}

/// <summary>A box or a net placed on a cell at the start of a level.</summary>
public sealed class CoverData
{
    public int row;
    public int column;
    public LetterCoverType type;

    public static CoverData CreateCover(string text)
    {
        var p = text.Split('-');
        return new CoverData { row = LevelText.Int(p[0]), column = LevelText.Int(p[1]), type = (LetterCoverType)LevelText.Int(p[2]) };
    }

    public static string Serialize(List<CoverData>? list) =>
        list is null || list.Count == 0
            ? "0"
            : string.Join(";", list.Select(c => LevelText.Of(c.row) + "-" + LevelText.Of(c.column) + "-" + LevelText.Of((int)c.type)));
}

/// <summary>One item to bring down, due once the player has made <see cref="numWordsNeeded"/> words.</summary>
public struct RescueItem
{
    public LetterType type;
    public int numWordsNeeded;
    public RescueSprite spriteAssociated;

    public RescueItem(LetterType type, int numWordsNeeded, RescueSprite spriteAssociated)
    {
        this.type = type;
        this.numWordsNeeded = numWordsNeeded;
        this.spriteAssociated = spriteAssociated;
    }

    /// <summary>Players who keep failing the level may see the item one word earlier.</summary>
    public readonly int NumWordsNeededForLevel(int levelNumber) => LevelData.WordsNeeded(numWordsNeeded, levelNumber);
}

/// <summary>The items of a Rescue or Bottle level, with a count per kind.</summary>
public sealed class RescueConfig
{
    public Dictionary<LetterType, int> numItemsToRescue = new() { [LetterType.RESCUE1] = 0, [LetterType.RESCUE2] = 0 };
    public List<RescueItem> rescueItems = new();

    /// <summary>
    /// Items "kind-words" or "kind-words-picture" joined by ";"; null for an absent text or "0".
    /// An empty text is a set-up without items, which is what the writer gives for one.
    /// </summary>
    public static RescueConfig? CreateRescueConfig(string? text)
    {
        if (text is null || text == "0") return null;
        var config = new RescueConfig();
        if (text.Length == 0) return config;
        foreach (var item in text.Split(';'))
        {
            var p = item.Split('-');
            var kind = LevelText.Int(p[0]) == 0 ? LetterType.RESCUE1 : LetterType.RESCUE2;
            int words = LevelText.Int(p[1]);
            var picture = p.Length > 2 ? GetSprite(LevelText.Int(p[2])) : RescueSprite.SPRITE1;
            config.numItemsToRescue[kind]++;
            config.rescueItems.Add(new RescueItem(kind, words, picture));
        }
        return config;
    }

    /// <summary>
    /// Items in order; an item's picture is written only when it is not the first one, which
    /// the reader takes for an item without a picture, so a written set-up reads back whole.
    /// </summary>
    public string Serialize() =>
        string.Join(";", rescueItems.Select(i =>
        {
            var s = (i.type == LetterType.RESCUE1 ? "0" : "1") + "-" + LevelText.Of(i.numWordsNeeded);
            return i.spriteAssociated == RescueSprite.SPRITE1 ? s : s + "-" + LevelText.Of((int)i.spriteAssociated);
        }));

    public static RescueSprite GetSprite(int number) =>
        number is >= 0 and <= 4 ? (RescueSprite)number : RescueSprite.SPRITE1;

    /// <summary>Items "which-picture": which 0 sets the RESCUE1 picture, any other the RESCUE2 one; later items win.</summary>
    public static void GetSprites(string text, out RescueSprite rescue1Sprite, out RescueSprite rescue2Sprite)
    {
        rescue1Sprite = RescueSprite.SPRITE1;
        rescue2Sprite = RescueSprite.SPRITE1;
        foreach (var item in text.Split(';'))
        {
            var p = item.Split('-');
            int which = LevelText.Int(p[0]);
            var picture = GetSprite(LevelText.Int(p[1]));
            if (which == 0) rescue1Sprite = picture; else rescue2Sprite = picture;
        }
    }

    public static string SerializeRescueSprites(RescueSprite rescue1Sprite, RescueSprite rescue2Sprite) =>
        "0-" + LevelText.Of((int)rescue1Sprite) + ";1-" + LevelText.Of((int)rescue2Sprite);
}

public enum GoldenLetterType
{
    RANDOM = 0,
    VOWEL = 1,
    CONSONANT = 2,
}

/// <summary>One golden letter: due after some words, carrying a letter whose value lies in a range.</summary>
public sealed class GoldenLetterConfig
{
    public int numWordsNeeded;
    public int minLetterScore;
    public int maxLetterScore;
    public GoldenLetterType type;

    public int NumWordsNeededForLevel(int levelNumber) => LevelData.WordsNeeded(numWordsNeeded, levelNumber);
}

public sealed class GoldenLettersConfig
{
    public List<GoldenLetterConfig> configurations = new();

    /// <summary>Reads the golden letters of a line (the name is the one the callers know): items "words-min-max-type".</summary>
    public static GoldenLettersConfig Serialize(string? text)
    {
        var config = new GoldenLettersConfig();
        if (string.IsNullOrEmpty(text) || text == "0") return config;
        foreach (var item in text.Split(';'))
        {
            var p = item.Split('-');
            config.configurations.Add(new GoldenLetterConfig
            {
                numWordsNeeded = LevelText.Int(p[0]),
                minLetterScore = LevelText.Int(p[1]),
                maxLetterScore = LevelText.Int(p[2]),
                type = (GoldenLetterType)LevelText.Int(p[3]),
            });
        }
        return config;
    }

    /// <summary>Writes the golden letters of a line.</summary>
    public static string Deserialize(GoldenLettersConfig config) =>
        string.Join(";", config.configurations.Select(c =>
            LevelText.Of(c.numWordsNeeded) + "-" + LevelText.Of(c.minLetterScore) + "-" + LevelText.Of(c.maxLetterScore) + "-" + LevelText.Of((int)c.type)));
}

/// <summary>How many letters of one type a Collectibles level asks for.</summary>
public sealed class CollectibleConfig
{
    public LetterType type;
    public int amount;
}

public sealed class CollectiblesConfig
{
    public List<CollectibleConfig> configurations = new();
    /// <summary>Whether the level's ink, ice and coconut blockers count as goals too.</summary>
    public bool collectBlockers;

    /// <summary>Reads the collectibles of a line (the name is the one the callers know): items "type-amount" and a one-character flag.</summary>
    public static CollectiblesConfig Serialize(string? text)
    {
        var config = new CollectiblesConfig();
        if (string.IsNullOrEmpty(text)) return config;
        foreach (var item in text.Split(';'))
        {
            if (item.Length == 1)
            {
                config.collectBlockers = item == "1";
                continue;
            }
            var p = item.Split('-');
            config.configurations.Add(new CollectibleConfig { type = (LetterType)LevelText.Int(p[0]), amount = LevelText.Int(p[1]) });
        }
        return config;
    }

    /// <summary>Writes the collectibles of a line: every item followed by ";", then the flag.</summary>
    public static string Deserialize(CollectiblesConfig config) =>
        string.Concat(config.configurations.Select(c => LevelText.Of((int)c.type) + "-" + LevelText.Of(c.amount) + ";"))
        + (config.collectBlockers ? "1" : "0");
}
