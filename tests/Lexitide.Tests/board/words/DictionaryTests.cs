/*
 * Checks how WordsManager turns a comma-delimited text into lookups and judges words with them. A
 * test builds a WordsFixture over its own resource texts, lets Loaded or single host steps carry
 * the load forward, then looks at IsValid, the index lists and the messages the fixture collected.
 * Words of three letters or more are found through the first run of their three-letter prefix,
 * while one- and two-letter words have lists of their own. Later tests cover joined and absent
 * resources, loading in slices, and reloads after a language change.
 */
using System.Text;
using Lexitide.Board.Words;
using Lexitide.Foundation.Core;
using Lexitide.Foundation.Localization;
using Lexitide.Foundation.Shell;
using Lexitide.Platform.Engine;

namespace Lexitide.Tests.Board.Words;

public sealed class DictionaryTests
{
    const string Small = ",a,aa,aah,aahed,aal,";

    /// <summary>
    /// Entries in more are set after the base text, so one named rawDictionary would replace it.
    /// </summary>
    static WordsFixture On(string english, Dictionary<string, string>? more = null)
    {
        var resources = new Dictionary<string, string> { ["rawDictionary"] = english };
        if (more is not null) foreach (var (k, v) in more) resources[k] = v;
        return new WordsFixture(resources);
    }

    [Fact]
    public void The_lookups_of_a_small_text_point_at_the_commas_before_each_run()
    {
        using var f = On(Small);
        var m = f.Loaded();

        Assert.Equal(new[] { "a" }, m.OneLetterWords);
        Assert.Equal(new[] { "aa" }, m.TwoLettersWords);
        // In ",a,aa,aah,aahed,aal," the comma before "aah" is at 5 and the one before "aal" at 15.
        // "aahed" gets no entry because it continues the run of "aah".
        Assert.Equal(new Dictionary<string, int> { ["aah"] = 5, ["aal"] = 15 }, m.Indexes);
        // These point at the first letter of a run, one past its comma: 5 + 1 and 15 + 1.
        Assert.Equal(new[] { 6, 16 }, m.RandomShortcutIndexes);
    }

    [Theory]
    // word -> valid in ",a,aa,aah,aahed,aal,"
    [InlineData("aahed", true)]
    [InlineData("aal", true)]
    [InlineData("aah", true)]
    [InlineData("aa", true)]
    [InlineData("a", true)]
    [InlineData("AAHED", true)]
    [InlineData("AaL", true)]
    [InlineData("A", true)]
    [InlineData("aahe", false)]
    [InlineData("aahing", false)]
    [InlineData("aahedx", false)]
    [InlineData("aaa", false)]
    [InlineData("b", false)]
    [InlineData("ab", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    [InlineData("aah,aahed", false)]
    [InlineData(",aal", false)]
    public void Words_are_judged_in_lower_case(string? word, bool valid)
    {
        using var f = On(Small);
        // "aah,aahed" and ",aal" do occur in the text as substrings, so a plain text search would
        // wrongly accept them.
        Assert.Equal(valid, f.Loaded().IsValid(word));
    }

    [Theory]
    // text, word -> valid
    [InlineData(",abc,abd,xyz,abce,", "abd", true)]
    [InlineData(",abc,abd,xyz,abce,", "abce", false)]   // a prefix's second run is never looked at
    [InlineData(",abc,abd,xyz,abce,", "xyz", true)]
    [InlineData(",abc,,abcd,", "abcd", true)]           // an empty item is skipped
    [InlineData(",abc,ab,abcd,", "abcd", true)]         // a short word inside a run does not end it
    [InlineData(",abc,ab,abcd,", "ab", true)]
    [InlineData(",abc,abcd", "abcd", false)]            // no comma after it: no word
    [InlineData(",abc,abcd", "abc", true)]
    [InlineData(",a,a,b,", "b", true)]
    [InlineData(",ab,ab,", "ab", true)]
    [InlineData(",ab,", "abc", false)]
    [InlineData(",æble,ære,", "ÆRE", true)]
    [InlineData(",straße,", "STRAßE", true)]
    public void A_word_is_found_only_in_the_first_run_of_its_prefix(string text, string word, bool valid)
    {
        using var f = On(text);
        // In the second case "abd" ends the run of "abc", so the "abce" after "xyz" is out of
        // reach. A word also needs its closing comma, which is why a final "abcd" without one is
        // not valid.
        Assert.Equal(valid, f.Loaded().IsValid(word));
    }

    [Fact]
    public void A_long_run_cut_by_its_later_letters_judges_every_word_as_the_word_walk_does()
    {
        // Long runs out of order, with words of other fourth letters between, an empty item, a
        // short word inside, a word ending at the cut letter, and a second run of one prefix.
        var random = new Random(7);
        // The fixed seed gives the same words on each run of one runtime, so a failure can be
        // repeated. The empty string here becomes two commas in a row.
        var words = new List<string> { "", "des", "desa", "de" };
        for (int i = 0; i < 400; i++)
            words.Add("des" + new string(Enumerable.Range(0, random.Next(1, 6)).Select(_ => "abcx"[random.Next(4)]).ToArray()));
        words.Add("dex");
        for (int i = 0; i < 200; i++) words.Add("dexa" + (char)('a' + random.Next(3)) + (char)('a' + random.Next(3)));
        // The "dex" words have ended the first "des" run, so this word opens a second one. Its q
        // is not among the random letters, so it cannot also turn up earlier.
        words.Add("desq");
        var text = "," + string.Join(",", words) + ",";
        using var f = On(text);
        var m = f.Loaded();

        // Besides the words themselves, near misses are tried: one letter added, the last one
        // dropped, or the last one replaced.
        var probes = words.Where(w => w.Length >= 3)
            .SelectMany(w => new[] { w, w + "a", w + "z", w[..^1], w[..^1] + "x" }).Distinct().ToArray();
        Assert.All(probes, w => Assert.Equal(m.IsValidByScan(w), m.IsValid(w)));
        // Without this, two lookups that both refused everything would still agree.
        Assert.Contains(probes, m.IsValid);
        Assert.False(m.IsValid("desq"));
    }

    [Theory]
    // first half, second half, word -> valid
    [InlineData(",haus,hausen,", "haut,zaun,", "zaun", true)]
    [InlineData(",haus,hausen,", "hausfrau,", "hausfrau", true)]   // a run that goes on across the join
    [InlineData(",haus,zaun,", "hausboot,", "hausboot", false)]   // a second run, in the second half
    [InlineData(",haus,hau", "s,", "haus", true)]                 // a word cut at the join is whole again
    public void German_is_both_resources_joined(string first, string second, string word, bool valid)
    {
        // The halves are joined with nothing between them: ",haus,hau" and "s," give
        // ",haus,haus,". The first half must therefore end in a comma unless a word is meant to go
        // on in the second.
        using var f = On(",cat,", new() { ["rawDictionaryDE"] = first, ["rawDictionaryDE2"] = second });
        Assert.Equal(valid, f.Loaded(SupportedLanguages.DE).IsValid(word));
        Assert.Equal(first + second, f.Manager.DictionaryText);
    }

    [Fact]
    public void A_language_without_its_dictionary_uses_the_base_one()
    {
        using var f = On(",cat,", new() { ["rawDictionaryES"] = ",gato," });
        f.SetLanguage(SupportedLanguages.ES);
        // The file has to be gone before Loaded runs the load, otherwise "gato" would be found and
        // the fallback not reached.
        f.Delete("rawDictionaryES");

        var m = f.Loaded();

        Assert.True(m.IsValid("cat"));
        Assert.False(m.IsValid("gato"));
        Assert.Empty(f.Bugs);
    }

    [Fact]
    public void A_build_without_any_dictionary_reports_it_and_still_finishes_loading()
    {
        using var f = new WordsFixture(new Dictionary<string, string>());
        var m = f.Loaded();

        Assert.False(m.IsValid("cat"));
        // The message still comes, once, so a listener waiting for the words is not left hanging.
        Assert.Equal(new[] { "WordsLoaded" }, f.Heard);
        Assert.Single(f.Bugs, b => b.Contains("[WordsManager]") && b.Contains("rawDictionary"));
    }

    /// <summary>"," then four-letter words from "aaaa" on, padded with "zzz," to exactly the length.</summary>
    static string TextOf(int length)
    {
        var sb = new StringBuilder(",");
        // Each word takes five characters, and four are held back for "zzz,". For length 99998 the
        // words stop at 99991, three commas fill up to 99994, and the ending completes it.
        for (int i = 0; sb.Length + 5 <= length - 4; i++)
        {
            int n = i;
            var w = new char[4];
            // Counts in base 26 with the last letter moving fastest, so 27 gives "aabb". The words
            // come out sorted, which keeps each prefix in one run of 26 words.
            for (int k = 3; k >= 0; k--) { w[k] = (char)('a' + n % 26); n /= 26; }
            sb.Append(w).Append(',');
        }
        while (sb.Length < length - 4) sb.Append(',');
        sb.Append("zzz,");
        Assert.Equal(length, sb.Length);
        return sb.ToString();
    }

    [Fact]
    public void A_long_text_loads_in_slices_and_tells_how_far_it_got()
    {
        using var f = On(TextOf(900000));
        var m = f.Manager;

        int frames = 0;
        // The cap of ten frames makes a load that does not finish fail the count below instead of
        // looping forever.
        while (!m.IsInitialized() && frames < 10) { f.Host.Step(); frames++; }

        Assert.Equal(4, frames);
        // The first slice covers 99999 characters and the next two 300000 each. A fourth would
        // pass the end at 900000, so that frame finishes the load and sends WordsLoaded instead of
        // progress.
        Assert.Equal(new[] { 99999f / 900000f, 399999f / 900000f, 699999f / 900000f }, f.PartialLoads);
        Assert.Equal(new[] { "WordsLoaded" }, f.Heard);
        Assert.True(m.IsValid("aaaa"));
        Assert.True(m.IsValid("zzz"));
    }

    [Fact]
    public void A_short_text_loads_in_one_frame_without_progress()
    {
        // One character less than the first slice of 99999, so the load ends there.
        using var f = On(TextOf(99998));
        var m = f.Manager;
        f.Host.Step();

        Assert.True(m.IsInitialized());
        Assert.Empty(f.PartialLoads);
        Assert.Equal(new[] { "WordsLoaded" }, f.Heard);
    }

    [Fact]
    public void While_loading_words_already_read_are_judged_and_later_ones_not_yet()
    {
        using var f = On(TextOf(900000));
        var m = f.Manager;
        f.Host.Step();                     // the first 99999 characters

        Assert.False(m.IsInitialized());
        Assert.True(m.IsValid("aaab"));    // its run is read to its end
        // The slice ends inside the run of "bdp" (at "bdpf"): its index is in, the text is all there.
        Assert.True(m.IsValid("bdpa"));
        // "bdpz" lies beyond the slice's end, yet it is found because the walk from the prefix's
        // index goes on through the full text.
        Assert.True(m.IsValid("bdpz"));
        Assert.False(m.IsValid("bdqa"));   // its prefix is not read yet
        Assert.False(m.IsValid("kaaa"));

        f.Host.StepUntil(m.IsInitialized, 10);
        // The same word was refused above, so a false answer during loading is not final.
        Assert.True(m.IsValid("kaaa"));
    }

    [Fact]
    public void Words_loaded_is_heard_with_the_dictionary_ready()
    {
        using var f = On(Small);
        // Starts as null so that a message that was not heard fails the check, just as one sent
        // too early would.
        bool? ready = null;
        Callback c = () => ready = WordsManager.Instance!.IsInitialized();
        Messenger.AddListener(HomeUIManager.WordsLoadedMessage, c);
        try { f.Loaded(); }
        finally { Messenger.RemoveListener(HomeUIManager.WordsLoadedMessage, c); }

        Assert.True(ready);
    }

    [Fact]
    public void A_language_change_reloads_the_words_of_the_new_language()
    {
        using var f = On(",cat,dog,", new() { ["rawDictionarySV"] = ",katt,hund,hus," });
        var m = f.Loaded();
        f.Heard.Clear();

        // The change alone starts the reload; the test does not call ReloadWords.
        f.SetLanguage(SupportedLanguages.SV);
        f.Host.StepUntil(() => f.Heard.Count > 0, 10);

        Assert.Equal(new[] { "WordsLoaded" }, f.Heard);
        Assert.True(m.IsValid("katt"));
        Assert.False(m.IsValid("cat"));
        Assert.Equal(SupportedLanguages.SV, m.LoadedLanguage);
        // "katt" starts at 1, "hund" at 6 and "hus" at 11; the last two differ in their third
        // letter, so each has its own run.
        Assert.Equal(new[] { 1, 6, 11 }, m.RandomShortcutIndexes);
    }

    [Fact]
    public void Reloading_replaces_every_lookup_and_tells_when_it_is_done()
    {
        using var f = On(",cat,cats,dog,", new() { ["rawDictionaryIT"] = ",ab,gatto,o," });
        var m = f.Loaded();
        LocalizationManager.Instance!.SetLanguage(SupportedLanguages.IT);
        f.Host.Step();
        // Drops whatever the language change itself announced, so the message awaited below
        // belongs to the explicit reload.
        f.Heard.Clear();

        m.ReloadWords();
        f.Host.StepUntil(() => f.Heard.Count > 0, 10);

        Assert.Equal(new[] { "WordsLoaded" }, f.Heard);
        Assert.True(m.IsInitialized());
        // "gatto" starts at 4 in ",ab,gatto,o,". "ab" and "o" are too short for a prefix and go to
        // the short-word lists instead.
        Assert.Equal(new[] { 4 }, m.RandomShortcutIndexes);
        Assert.Equal(new[] { "o" }, m.OneLetterWords);
        Assert.Equal(new[] { "ab" }, m.TwoLettersWords);
        Assert.False(m.IsValid("cat"));
        Assert.True(m.IsValid("gatto"));
    }

    [Fact]
    public void The_loaded_texts_are_let_go_once_the_lookups_are_built()
    {
        using var f = On(Small);
        var m = f.Loaded();
        // "dog" is not in the first text, so it can become valid only if the reload reads this
        // file.
        File.WriteAllText(Path.Combine(Resources.Root, "rawDictionary.txt"), ",dog,");

        m.ReloadWords();
        f.Host.StepUntil(m.IsInitialized, 5);

        // Read again from the file: the first text was not kept in the resource cache.
        Assert.True(m.IsValid("dog"));
    }
}
