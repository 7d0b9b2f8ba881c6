using System.Text;

namespace Lexitide.Tools.DictGen;

/// <summary>
/// How one game language turns a system word list into board words.
/// </summary>
/// <param name="Code">The language code the game uses in resource names and in "difficulties".</param>
/// <param name="Package">The Debian package that installs the list; its copyright file names the licence.</param>
/// <param name="SourceFile">File name under the word-list folder.</param>
/// <param name="SourceEncoding">Two of the lists still ship as ISO-8859-1.</param>
/// <param name="Alphabet">Every letter a fizzet can show, in table order. Any other letter is folded
/// (see <see cref="Folding"/>) and a word that still holds a letter outside this set is left out.</param>
/// <param name="CapitalisedNouns">German writes every noun with a capital, so there a capital does not
/// mark a proper noun by itself.</param>
/// <param name="OneLetterWords">Single letters that are words on their own; the lists also carry the
/// names of the letters, which a player would not accept as words.</param>
/// <param name="Excluded">Lower-case entries of the list that are abbreviations or numerals rather than words.</param>
internal sealed record Language(
    string Code,
    string Package,
    string SourceFile,
    Encoding SourceEncoding,
    string Alphabet,
    bool CapitalisedNouns,
    string[] OneLetterWords,
    string[] Excluded)
{
    /// <summary>The resource the game loads for this language ("rawDictionary" alone for English).</summary>
    public string ResourceName => Code == "EN" ? "rawDictionary" : "rawDictionary" + Code;

    private const string Latin = "abcdefghijklmnopqrstuvwxyz";

    // Order follows the game's language enumeration, so "difficulties" lists them the same way.
    public static IReadOnlyList<Language> All { get; } =
    [
        new("EN", "wamerican", "american-english", Encoding.UTF8, Latin, false, ["a", "i"],
            ["etc", "approx", "misc", "ibid", "inc", "corp", "dept", "esp", "est", "ave", "assn", "attn", "blvd",
             "ii", "iii", "iv", "vi", "vii", "viii", "ix", "xi", "xii", "xiii", "xiv", "xv", "xvi", "xvii",
             "xviii", "xix", "xx", "xxi", "xxii", "xxiii", "xxiv", "xxv", "xxvi", "xxvii", "xxviii", "xxix", "xxx",
             "xxxi", "xxxii", "xxxiii", "xxxiv", "xxxv", "xxxvi", "xxxvii", "xxxviii", "xxxix", "xci", "xcii",
             "xciv", "xcix", "xcvi", "xcvii", "lii", "lix", "lvi", "lvii", "lxi", "lxii", "lxiv", "lxix", "lxvi",
             "lxvii", "clii", "clix", "clvi", "clvii", "clxi", "clxii", "clxiv", "clxix", "clxvi", "clxvii",
             "ca", "cu", "ea", "oz", "yd", "yr",
             "abbr", "adj", "adv", "asst", "assoc", "cont", "govt", "hwy", "natl", "prep", "prof", "pron", "viz"]),
        new("DA", "wdanish", "danish", Encoding.UTF8, Latin + "æøå", false, ["i", "å", "ø"], []),
        new("DE", "wngerman", "ngerman", Encoding.UTF8, Latin + "äöüß", true, [], ["ca", "de", "eo", "et", "sa"]),
        new("ES", "wspanish", "spanish", Encoding.UTF8, Latin.Replace("w", "") + "ñ", false, ["a", "e", "o", "u", "y"],
            ["ab", "ad", "dix", "et", "ny", "oc", "ut"]),
        new("FR", "wfrench", "french", Encoding.UTF8, Latin, false, ["a", "y"], ["ac", "ay", "ec", "etc", "ka", "oc", "qu", "wu"]),
        // A Latin letter that the list uses only in a handful of loan words (Italian j, k, w, x, y; Spanish w;
        // Portuguese k, w, y; Norwegian and Swedish q) is left off the board: it would sit there unused.
        new("IT", "witalian", "italian", Encoding.UTF8, "abcdefghilmnopqrstuvz", false, ["a", "e", "i", "o"], []),
        new("NB", "wnorwegian", "bokmaal", Encoding.Latin1, Latin.Replace("q", "") + "æøå", false, ["i", "å"], ["ca"]),
        new("NL", "wdutch", "dutch", Encoding.UTF8, Latin, false, ["u"], ["cli", "dii", "ia", "ic", "ij", "ov", "ub", "ud", "uk", "uv"]),
        new("PT", "wportuguese", "portuguese", Encoding.UTF8, Latin.Replace("k", "").Replace("w", "").Replace("y", ""), false,
            ["a", "e", "o"],
            ["ii", "iii", "iv", "ix", "vii", "viii", "xii", "xiii", "xiv", "xix", "xvi", "xvii", "xviii"]),
        new("SV", "wswedish", "swedish", Encoding.Latin1, Latin.Replace("q", "") + "åäö", false, ["i", "å", "ö"], []),
    ];
}
