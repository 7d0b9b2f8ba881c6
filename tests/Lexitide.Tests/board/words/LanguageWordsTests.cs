/*
 * Holds the word lookup against ten languages' own dictionaries. One test asks about short
 * hand-picked lists of words and nonsense, the other takes its words from the loaded text itself,
 * so the lookup must agree with the very data it was built on. Every case builds a fixture of its
 * own and calls Loaded first, which steps frames until the manager is initialized.
 */
using Lexitide.Foundation.Localization;

namespace Lexitide.Tests.Board.Words;

/// <summary>The game's own dictionaries, judged through the word manager as a player's words are.</summary>
public sealed class LanguageWordsTests
{
    [Theory]
    // language, common words (some typed in capitals), nonsense
    [InlineData(SupportedLanguages.EN, "a I at cat HOUSE water light about green", "xqzt bcdfg aaaa ca housee")]
    [InlineData(SupportedLanguages.DA, "i hus vand LYS grøn kat bord", "xqzt bcdfg husx grønx")]
    [InlineData(SupportedLanguages.DE, "haus WASSER licht grün katze tisch äpfel STRAẞE straße zwiebel", "xqzt bcdfg hausx wassr")]
    [InlineData(SupportedLanguages.ES, "a y el casa AGUA luz verde gato mesa niño", "xqzt bcdfg casax nino")]
    [InlineData(SupportedLanguages.FR, "a le il maison eau LUMIERE vert chat table", "xqzt bcdfg maisonn")]
    [InlineData(SupportedLanguages.IT, "a il casa acqua luce VERDE gatto tavolo", "xqzt bcdfg gattto")]
    [InlineData(SupportedLanguages.NB, "i hus vann lys grønn KATT bord", "xqzt bcdfg grønnn")]
    [InlineData(SupportedLanguages.NL, "het huis water licht GROEN kat tafel", "xqzt bcdfg huiss")]
    [InlineData(SupportedLanguages.PT, "a de casa agua luz verde GATO mesa", "xqzt bcdfg gatoo")]
    [InlineData(SupportedLanguages.SV, "i är hus vatten ljus grön KATT bord", "xqzt bcdfg vattn")]
    public void Common_words_are_accepted_and_nonsense_refused(SupportedLanguages language, string words, string nonsense)
    {
        using var f = new WordsFixture();
        var m = f.Loaded(language);

        Assert.Equal(language, m.LoadedLanguage);
        // Words go in with their capitals as typed, so IsValid itself has to cope with case,
        // "STRAẞE" included.
        Assert.DoesNotContain(words.Split(' '), w => !m.IsValid(w));
        Assert.DoesNotContain(nonsense.Split(' '), m.IsValid);
    }

    [Theory]
    [InlineData(SupportedLanguages.EN)]
    [InlineData(SupportedLanguages.DA)]
    [InlineData(SupportedLanguages.DE)]
    [InlineData(SupportedLanguages.ES)]
    [InlineData(SupportedLanguages.FR)]
    [InlineData(SupportedLanguages.IT)]
    [InlineData(SupportedLanguages.NB)]
    [InlineData(SupportedLanguages.NL)]
    [InlineData(SupportedLanguages.PT)]
    [InlineData(SupportedLanguages.SV)]
    public void Every_word_of_the_text_is_accepted_by_the_lookups(SupportedLanguages language)
    {
        using var f = new WordsFixture();
        var m = f.Loaded(language);

        // German's second resource holds second runs of prefixes, which are never looked at.
        var words = m.DictionaryText.Split(',', StringSplitOptions.RemoveEmptyEntries)
            .Where(w => w.Length < 3 || m.IsValidByScan(w)).ToArray();
        // Without this floor the two checks below would pass on an empty array, for instance if
        // the scan refused every word of three letters or more.
        Assert.True(words.Length > 30000);
        Assert.Empty(words.Where(w => !m.IsValid(w)).Take(5));
        var set = words.ToHashSet();
        // Catches a lookup that accepts a word's beginning or runs past its end: with "cat" in the
        // text and no "catq", IsValid("catq") must be false. Where the text does hold the longer
        // word, the set expects true.
        Assert.Empty(words.Where(w => m.IsValid(w + "q") != set.Contains(w + "q")).Take(5));
    }
}
