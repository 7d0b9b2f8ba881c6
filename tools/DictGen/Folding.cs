using System.Text;

namespace Lexitide.Tools.DictGen;

/// <summary>
/// Folds marked letters that are not board letters of a language onto plain ones, the way word-tile
/// games do: French "école" is played as "ecole", Spanish "canción" as "cancion". A letter that is a
/// board letter of the language (German ä, Spanish ñ, Danish ø) is kept as it is.
/// </summary>
internal static class Folding
{
    // An explicit table rather than Unicode decomposition: it is the whole rule in one place,
    // and ø, æ, œ and ß have no decomposition at all.
    private static readonly Dictionary<char, string> Table = Build(
        ("àáâãäå", "a"), ("ç", "c"), ("èéêë", "e"), ("ìíîï", "i"), ("ñ", "n"), ("òóôõöø", "o"),
        ("ùúûü", "u"), ("ýÿ", "y"), ("æ", "ae"), ("œ", "oe"), ("ß", "ss"));

    private static Dictionary<char, string> Build(params (string From, string To)[] rows)
    {
        var table = new Dictionary<char, string>();
        foreach (var (from, to) in rows)
            foreach (var c in from)
                table[c] = to;
        return table;
    }

    /// <summary>The word with every letter outside <paramref name="alphabet"/> folded; null when a
    /// letter can be neither kept nor folded into the alphabet.</summary>
    public static string? Fold(string lowerWord, string alphabet)
    {
        var sb = new StringBuilder(lowerWord.Length);
        foreach (var c in lowerWord)
        {
            if (alphabet.Contains(c))
                sb.Append(c);
            else if (Table.TryGetValue(c, out var plain) && plain.All(alphabet.Contains))
                sb.Append(plain);
            else
                return null;
        }
        return sb.ToString();
    }
}
