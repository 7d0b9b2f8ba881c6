/*
 * Pins the text form of a BestWord: letters written as x:y:type:letter:score and joined by commas,
 * with extra letters after a semicolon. Two helpers build records in memory, and the tests compare
 * Serialize with exact texts and give Deserialize literal texts, so writer and reader are checked
 * on their own and not just against each other. Other cases fix what the reader accepts, ignores
 * or refuses, and that the current culture has no say in the numbers.
 */
using System.Globalization;
using System.Numerics;
using Lexitide.Board;
using Lexitide.Board.Scoring;

namespace Lexitide.Tests.Board.Scoring;

public sealed class BestWordTests
{
    static BestWordLetter L(float x, float y, LetterType type, string letter, int score) => new(new Vector2(x, y), type, letter, score);

    /// <summary>
    /// The word is joined from the letters, and ToList makes a new list, so a record built from
    /// another one's letters can grow without changing that one.
    /// </summary>
    static BestWord Word(params BestWordLetter[] letters) => new() { letters = letters.ToList(), word = string.Concat(letters.Select(l => l.letter)) };

    /// <summary>
    /// Shared by several tests, so extra letters go on a copy and not on this record.
    /// </summary>
    static readonly BestWord On = Word(L(0.5f, 1, LetterType.DEFAULT, "o", 1), L(1.5f, 1, LetterType.DEFAULT, "n", 1));

    /// <summary>
    /// The third field is the numeric value of the type, such as 8 for VERTICAL. The values also
    /// cover rounding (-3.14159265 becomes -3.141593), dropped trailing zeros, and very small or
    /// large numbers that must not turn into exponent form.
    /// </summary>
    public static TheoryData<string, BestWordLetter> LetterTexts => new()
    {
        { "1.5:-2.25:1:a:3", L(1.5f, -2.25f, LetterType.DOUBLE, "a", 3) },
        { "0:0:0:e:0", L(0, 0, LetterType.DEFAULT, "e", 0) },
        { "-3.141593:2.718282:8:q:10", L(-3.14159265f, 2.7182818f, LetterType.VERTICAL, "q", 10) },
        { "1234.567:-0.1:17:ø:4", L(1234.5670f, -0.1f, LetterType.ANCHOR, "ø", 4) },
        { "0.00001:100000:3:ß:8", L(0.00001f, 100000f, LetterType.DOUBLEWORD, "ß", 8) },
    };

    [Theory]
    [MemberData(nameof(LetterTexts))]
    public void A_letter_is_written_with_seven_digits_at_most_and_read_back(string text, BestWordLetter letter)
    {
        Assert.Equal(text, letter.Serialize());

        var back = BestWordLetter.Deserialize(text);
        Assert.Equal(letter.type, back.type);
        Assert.Equal(letter.letter, back.letter);
        Assert.Equal(letter.score, back.score);
        // Rounding to seven digits may move a coordinate slightly: -3.141593 is within 1e-5 of the
        // value it came from.
        Assert.Equal(letter.position.X, back.position.X, 1e-5f);
        Assert.Equal(letter.position.Y, back.position.Y, 1e-5f);
    }

    [Fact]
    public void A_word_without_extra_letters_has_no_semicolon()
    {
        Assert.Equal("0.5:1:0:o:1,1.5:1:0:n:1", On.Serialize());
        Assert.Equal("on", BestWord.Deserialize("0.5:1:0:o:1,1.5:1:0:n:1").word);
    }

    [Fact]
    public void Extra_letters_follow_a_semicolon_and_come_back_in_their_own_list()
    {
        var w = Word(On.letters.ToArray());
        w.extraLetters.Add(L(0.5f, 2.5f, LetterType.CROSS, "x", 8));
        w.extraLetters.Add(L(-1, 0, LetterType.DEFAULT, "y", 4));

        var text = w.Serialize();
        Assert.Equal("0.5:1:0:o:1,1.5:1:0:n:1;0.5:2.5:7:x:8,-1:0:0:y:4", text);

        var back = BestWord.Deserialize(text);
        Assert.Equal("on", back.word);
        Assert.Equal(new[] { "o", "n" }, back.letters.Select(l => l.letter));
        Assert.Equal(new[] { "x", "y" }, back.extraLetters.Select(l => l.letter));
        Assert.Equal(LetterType.CROSS, back.extraLetters[0].type);
        // Writing the read record again shows that positions and scores, not compared one by one
        // here, survived too.
        Assert.Equal(text, back.Serialize());
    }

    [Fact]
    public void Coordinates_keep_their_point_where_the_language_writes_a_decimal_comma()
    {
        var saved = CultureInfo.CurrentCulture;
        var comma = (CultureInfo)CultureInfo.InvariantCulture.Clone();
        comma.NumberFormat.NumberDecimalSeparator = ",";
        // With a point as group separator, a reader that used this culture would take "1.5" as 15
        // without any error, so the position checks below would catch it.
        comma.NumberFormat.NumberGroupSeparator = ".";
        try
        {
            CultureInfo.CurrentCulture = comma;
            Assert.Equal("1,5", 1.5f.ToString(CultureInfo.CurrentCulture)); // the culture really writes commas

            var w = Word(L(1.5f, -2.25f, LetterType.DOUBLE, "a", 3));
            w.extraLetters.Add(L(0.75f, 3, LetterType.DEFAULT, "b", 2));
            Assert.Equal("1.5:-2.25:1:a:3;0.75:3:0:b:2", w.Serialize());

            var back = BestWord.Deserialize("1.5:-2.25:1:a:3;0.75:3:0:b:2");
            Assert.Equal(new Vector2(1.5f, -2.25f), back.letters[0].position);
            Assert.Equal(new Vector2(0.75f, 3f), back.extraLetters[0].position);
        }
        finally { CultureInfo.CurrentCulture = saved; }
    }

    [Theory]
    [InlineData("")]
    [InlineData(null)]
    public void The_empty_text_is_the_empty_record(string? text)
    {
        var w = BestWord.Deserialize(text);

        Assert.Equal("", w.word);
        Assert.Empty(w.letters);
        Assert.Empty(w.extraLetters);
        Assert.Equal("", new BestWord().Serialize());
    }

    [Fact]
    public void A_record_of_extra_letters_only_reads_back()
    {
        var w = new BestWord();
        w.extraLetters.Add(L(1, 2, LetterType.BOMB, "z", 10));
        // The leading semicolon stays although no word letters come before it; without it the item
        // would read back as a letter of the word.
        Assert.Equal(";1:2:14:z:10", w.Serialize());

        var back = BestWord.Deserialize(";1:2:14:z:10");
        Assert.Empty(back.letters);
        Assert.Equal("z", back.extraLetters.Single().letter);
    }

    [Theory]
    // damaged texts
    [InlineData("0.5:1:0:o")]                 // four fields
    [InlineData("0.5:1:0:o:1,")]              // an empty item
    [InlineData("0,5:1:0:o:1")]               // a decimal comma splits the item
    [InlineData("x:1:0:o:1")]
    [InlineData("0.5:1:DOUBLE:o:1")]
    [InlineData("0.5:1:0:o:one")]
    [InlineData("0.5:1:0:o:1;0.5:1:0")]
    public void A_damaged_text_is_refused(string text)
    {
        Assert.Throws<FormatException>(() => BestWord.Deserialize(text));
        // The Try form reports the same damage by returning false and still hands out a record
        // with no letters. Damage after the semicolon counts as well: in the last case the good
        // "o" is not kept.
        Assert.False(BestWord.TryDeserialize(text, out var w));
        Assert.Empty(w.letters);
    }

    [Fact]
    public void Parts_after_the_extra_letters_are_ignored()
    {
        // "whatever" would be refused as a letter item, so this passes because the third part is
        // not parsed.
        var w = BestWord.Deserialize("0.5:1:0:o:1;1:1:0:x:2;whatever");
        Assert.Equal("o", w.word);
        Assert.Single(w.extraLetters);
    }
}
