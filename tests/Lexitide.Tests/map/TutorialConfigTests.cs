/*
 * Feeds JSON texts to TutorialManager.InitializeTutorials and inspects the tables it fills:
 * tutorials, gameModeTutorials and oneTimeTutorials. A failed read does not surface as an
 * exception; the manager broadcasts "BugDetected", which the constructor's listener gathers in
 * _bugs, so an empty _bugs stands for a clean read. The last two tests feed in damaged and random
 * text and pass as long as nothing is thrown.
 */
using FsCheck.Xunit;
using Lexitide.Foundation.Core;
using Lexitide.Foundation.Save;
using Lexitide.Level;
using Lexitide.Map;
using Lexitide.Platform.Engine;
using Lexitide.Platform.Hosts;

namespace Lexitide.Tests.Map;

/// <summary>The "tutorials" file: its steps, arrows and tiles with their defaults, and the failures that stop a read.</summary>
public sealed class TutorialConfigTests : IDisposable
{
    /// <summary>
    /// Made in a field initializer, so the host exists before the constructor body creates a
    /// GameObject.
    /// </summary>
    readonly HeadlessHost _host = new();
    readonly List<string> _bugs = new();
    readonly TutorialManager _m;

    public TutorialConfigTests()
    {
        MultiUserPlayerPrefs.Init();
        // Added before the manager is created, so a report from its creation would be caught too.
        Messenger.AddListener<string>("BugDetected", _bugs.Add);
        _m = new GameObject("Tutorials").AddComponent<TutorialManager>();
    }

    public void Dispose()
    {
        // This second _bugs.Add is a new delegate, but it equals the added one because target and
        // method are the same.
        Messenger.RemoveListener<string>("BugDetected", _bugs.Add);
        _host.Dispose();
    }

    /// <summary>
    /// Holds no optional key, so it also serves to check the defaults.
    /// </summary>
    const string Ok = """{"message": "M", "showOkButton": true, "tiles": [], "arrows": [], "finishEvent": "OkButtonPressed"}""";

    /// <summary>
    /// The extra text must be empty or start with a comma, since it is pasted straight after the
    /// finishEvent value. The space before the closing quotes keeps the value's own quote from
    /// merging with the raw string's delimiter.
    /// </summary>
    static string Step(string extra) => """{"message": "M", "showOkButton": false, "tiles": [], "arrows": [], "finishEvent": "LetterSelected" """ + extra + "}";

    [Fact]
    public void An_arrow_with_only_its_tile_and_rotation_is_animated_unlit_of_scale_1_6_with_no_mask_and_no_position()
    {
        _m.InitializeTutorials("""{"1": [{"message": "M", "showOkButton": false, "tiles": [{"name": "Tile_0_0", "opaque": true, "collide": false}], "arrows": [{"tile": {"name": "Tile_0_0", "opaque": false, "collide": false}, "rotation": 90}], "finishEvent": "LetterSelected"}]}""");
        Assert.Empty(_bugs);
        var step = Assert.Single(_m.tutorials["1"]);
        var arrow = Assert.Single(step.arrows);
        Assert.Equal(("Tile_0_0", 90f), (arrow.tile.name, arrow.rotation));
        Assert.True(arrow.showAnimation);
        Assert.False(arrow.showLight);
        Assert.Equal(1.6f, arrow.lightScale);
        Assert.Equal("", arrow.lightTextureMask);
        // NaN marks a position that was not given. It is unequal even to itself, so it has to be
        // tested with IsNaN.
        Assert.True(float.IsNaN(arrow.lightPositionX) && float.IsNaN(arrow.lightPositionY));
        var tile = Assert.Single(step.tiles);
        Assert.Equal(("Tile_0_0", true, false), (tile.name, tile.opaque, tile.collide));
    }

    [Fact]
    public void A_step_without_its_optional_keys_takes_the_defaults_and_the_box_stands_at_the_widened_single()
    {
        _m.InitializeTutorials("{\"1\": [" + Ok + "]}");
        var step = Assert.Single(_m.tutorials["1"]);
        // The default is the float -0.45f widened to double, which is about 0.000000012 away from
        // the double -0.45. Twelve decimals are enough to tell the two apart, and the next line
        // rules out the plain double.
        Assert.Equal(-0.449999988079071, step.messageContainerPosY, 12);
        Assert.NotEqual(-0.45, step.messageContainerPosY);
        Assert.True(step.gradientUp);
        Assert.Equal("", step.prefabName);
        Assert.Empty(step.letters);
        Assert.True(step.showOkButton);
        Assert.Equal("OkButtonPressed", step.finishEvent);
    }

    [Fact]
    public void Letters_are_read_as_text_numbers_included_in_order()
    {
        // The bare number 1 among the strings has to come out as "1", and the empty ES list has to
        // stay as an entry.
        _m.InitializeTutorials("{\"1\": [" + Step(""", "letters": {"EN": ["c", 1, "t"], "ES": []}""") + "]}");
        Assert.Empty(_bugs);
        var letters = _m.tutorials["1"][0].letters;
        Assert.Equal(new[] { "c", "1", "t" }, letters["EN"]);
        Assert.Empty(letters["ES"]);
    }

    /// <summary>
    /// The first three rows fail on the mode name. Enum.Parse would accept "1" and "Rescue, Ice",
    /// but the read wants one exact name. In the first row the list "2" stands after the bad key,
    /// so it is not reached and just "1" is kept.
    /// </summary>
    [Theory]
    // the text of the file -> what stays read when the read stops
    [InlineData("""{"1": [OK], "GameModeTutorials": {"rescue": [OK]}, "2": [OK]}""", "1")]
    [InlineData("""{"1": [OK], "GameModeTutorials": {"1": [OK]}}""", "1")]
    [InlineData("""{"1": [OK], "GameModeTutorials": {"Rescue, Ice": [OK]}}""", "1")]
    [InlineData("""{"1": [OK], "3": [{"message": "M", "showOkButton": false, "tiles": ["x"], "arrows": [], "finishEvent": "E"}]}""", "1")]
    [InlineData("""{"1": [OK], "3": [{"message": "M", "showOkButton": 1, "tiles": [], "arrows": [], "finishEvent": "E"}]}""", "1")]
    [InlineData("""{"1": [OK], "3": [{"message": "M", "showOkButton": true, "tiles": [], "arrows": []}]}""", "1")]
    [InlineData("""{"1": [OK], "3": [{"message": "M", "showOkButton": true, "tiles": [], "arrows": [{"tile": {"name": "a", "opaque": false, "collide": false}, "rotation": "0"}], "finishEvent": "E"}]}""", "1")]
    [InlineData("""{"1": [OK], "3": [{"message": "M", "showOkButton": true, "tiles": [], "arrows": [], "finishEvent": "E", "gradientUp": "no"}]}""", "1")]
    [InlineData("""{"1": [OK], "OneTimeTutorials": [9]}""", "1")]
    [InlineData("""[1, 2]""", "")]
    [InlineData("""not json""", "")]
    public void A_value_of_the_wrong_shape_stops_the_read_with_a_report_and_keeps_what_came_before(string text, string kept)
    {
        // The match is case-sensitive, so "showOkButton" and "OkButtonPressed" are left alone. The
        // result goes back into text because the report below must quote the file as it was read.
        text = text.Replace("OK", Ok);
        _m.InitializeTutorials(text);
        var bug = Assert.Single(_bugs);
        Assert.StartsWith("[TutorialManager] InitializeTutorials: " + text + ", Stacktrace: ", bug);
        // An empty kept means no list at all, as when the root is an array or the text is not
        // JSON.
        Assert.Equal(kept.Length == 0 ? Array.Empty<string>() : new[] { kept }, _m.tutorials.Keys.ToArray());
        Assert.Empty(_m.gameModeTutorials);
    }

    [Fact]
    public void Game_modes_are_matched_by_their_exact_names_and_one_time_levels_are_kept_as_written()
    {
        _m.InitializeTutorials("{\"OneTimeTutorials\": [\"9\", \"20\"], \"GameModeTutorials\": {\"Rescue\": [" + Ok + "], \"GoldenLetters\": [" + Ok + "," + Ok + "]}}");
        Assert.Empty(_bugs);
        Assert.Equal(new[] { "9", "20" }, _m.oneTimeTutorials);
        Assert.Equal(new[] { (LevelType.Rescue, 1), (LevelType.GoldenLetters, 2) }, _m.gameModeTutorials.Select(kv => (kv.Key, kv.Value.Count)));
        Assert.Empty(_m.tutorials);
    }

    [Fact]
    public void A_new_read_replaces_the_tables_of_the_last_one()
    {
        _m.InitializeTutorials("{\"1\": [" + Ok + "], \"OneTimeTutorials\": [\"1\"]}");
        // This text has no numbered list, so an empty tutorials table shows that the first read's
        // entry was dropped and not merged.
        _m.InitializeTutorials("""{"OneTimeTutorials": ["9"]}""");
        Assert.Empty(_m.tutorials);
        Assert.Empty(_m.gameModeTutorials);
        Assert.Equal(new[] { "9" }, _m.oneTimeTutorials);
    }

    [Fact]
    public void A_record_writes_back_every_key_with_the_values_it_read()
    {
        _m.InitializeTutorials("""{"1": [{"message": "M", "showOkButton": false, "tiles": [], "finishEvent": "E", "letters": {"EN": ["a"]}, "prefabName": "P", "gradientUp": false, "arrows": [{"tile": {"name": "t", "opaque": true, "collide": true}, "rotation": 1, "showLight": true, "lightScale": 2, "lightTextureMask": "Soft"}]}]}""");
        Assert.Empty(_bugs);
        var written = _m.tutorials["1"][0].ToDictionary();
        // The keys come out in the record's own order: the text puts arrows last, yet they are
        // written before finishEvent.
        Assert.Equal(new[] { "message", "showOkButton", "tiles", "arrows", "finishEvent", "letters", "messageContainerPosY", "gradientUp", "prefabName" }, written.Keys);
        Assert.Equal(false, written["gradientUp"]);
        Assert.Equal("P", written["prefabName"]);
        var arrow = (Dictionary<string, object?>)((List<object?>)written["arrows"]!)[0]!;
        // The text gives the arrow 5 keys and 8 come back, because defaults are written out as
        // well.
        Assert.Equal(8, arrow.Count);
        // Unboxing needs the exact type, so the cast to float also proves that lightScale is not
        // stored as a double.
        Assert.Equal((true, 2f, "Soft"), ((bool)arrow["showLight"]!, (float)arrow["lightScale"]!, (string)arrow["lightTextureMask"]!));
        Assert.Equal(new[] { "name", "opaque", "collide" }, ((Dictionary<string, object?>)arrow["tile"]!).Keys);
    }

    static readonly string Builtin = Resources.LoadText("tutorials") ?? "";
    /// <summary>
    /// Characters that JSON is made of, so an edit often lands close to valid syntax.
    /// </summary>
    const string Alphabet = "{}[]\":,0123456789.-eE truefalsnl\\u";

    /// <summary>
    /// Turns pairs of bytes into edits: the first byte, with the seed, picks the place, and the
    /// second picks both operation and character. With seed 0, the pair 2, 4 gives place 262 modulo
    /// the length, operation 4 % 3 = 1 (insert) and character 4 / 3 = 1, a "}". An odd last byte is
    /// ignored.
    /// </summary>
    static string Mutate(int seed, byte[] edits)
    {
        var text = new System.Text.StringBuilder(Builtin);
        for (int i = 0; i + 1 < edits.Length; i += 2)
        {
            // The cast to uint makes a negative sum positive before the modulo, so the place stays
            // between 0 and Length - 1.
            int at = text.Length == 0 ? 0 : (int)((uint)(edits[i] * 131 + seed) % (uint)text.Length);
            char c = Alphabet[edits[i + 1] / 3 % Alphabet.Length];
            switch (edits[i + 1] % 3)
            {
                case 0 when text.Length > 0: text[at] = c; break;
                case 1: text.Insert(at, c); break;
                // An empty text with operation 0 also lands here, because the guard on that case
                // fails, and nothing is done.
                default: if (text.Length > 0) text.Remove(at, 1); break;
            }
        }
        return text.ToString();
    }

    [Property(MaxTest = 200)]
    public bool A_mutated_built_in_file_never_throws_out_of_the_read(int seed, byte[] edits)
    {
        // _bugs is not checked, since an edit may leave the file readable or not; an exception is
        // what would fail the property.
        _m.InitializeTutorials(Mutate(seed, edits ?? Array.Empty<byte>()));
        return true;
    }

    [Property(MaxTest = 200)]
    public bool Any_text_never_throws_out_of_the_read(string? text)
    {
        // The "!" just silences the compiler: a generated null is passed on as null.
        _m.InitializeTutorials(text!);
        return true;
    }
}
