/*
 * Checks the shipped "strings" table against the keys the game uses. One set of keys is found by
 * running a regular expression over the source files, the other is a fixed list. Two tests compare
 * these sets with the table's first column, which shows only that a row exists. The last test
 * loads the table through the manager in one language at a time, so it also catches a row whose
 * cell for that language is empty.
 */
using System.Text.RegularExpressions;
using Lexitide.Tests.Config;
using Lexitide.Tests.Support;
using Lexitide.Config;
using Lexitide.Foundation.Localization;
using Lexitide.Foundation.Save;
using Lexitide.Platform.Engine;

namespace Lexitide.Tests.Foundation.Localization;

/// <summary>
/// Every key the game asks the text table for must be in it: a missing key shows an empty label
/// in every language. The keys come from two places: the screens' calls in the source (read from
/// the source tree, so a new call is checked the day it is written), and the keys the screens to
/// come are built around, listed here so that none drops out of the table meanwhile.
/// </summary>
public sealed class StringsKeysTests : IDisposable
{
    readonly ConfigWorld _world = new();
    public void Dispose() => _world.Dispose();

    /// <summary>
    /// An entry here must have both a row in the table and a non-empty text in each tested
    /// language. The nine level kinds, BOTTLE to SCORE, have four entries apiece:
    /// LEVEL_DESCRIPTION_, LEVEL_FAILED_DESCRIPTION_, LEVEL_TYPE_ and LEVEL_WON_DESCRIPTION_.
    /// </summary>
    static readonly string[] KeysTheScreensAskFor =
    {
        "ASK_FOR_LIVE", "ASK_FOR_LIVES_BUTTON", "ASK_FOR_LIVE_MESSAGE", "ASK_FOR_LIVE_PLURAL", "ASK_FOR_LIVE_TITLE", "BANNER_TEXT_MULTIPLE_GIFTS", 
        "CONNECT_FACEBOOK_BUTTON", "EVENT_ALERT_BODY_ACTIVE", "EVENT_ALERT_BODY_INACTIVE", "EVENT_DESCRIPTION_INACTIVE", "EVENT_END", "EVENT_NAME_INACTIVE", 
        "GAME_TIME_TITLE", "GAME_WORDS_TITLE", "GET_LIVES_BUTTON", "HELP_TEXT_SCORE_TITLE", "INVITE_BUTTON", "INVITE_FRIENDS_WINDOW_TITLE", 
        "INVITE_MESSAGE", "INVITE_TITLE", "LEVEL_DESCRIPTION_BOTTLE", "LEVEL_DESCRIPTION_BREAKER", "LEVEL_DESCRIPTION_COLLECTIBLES", "LEVEL_DESCRIPTION_COUNTDOWN", 
        "LEVEL_DESCRIPTION_GOLDEN", "LEVEL_DESCRIPTION_ICE", "LEVEL_DESCRIPTION_INK", "LEVEL_DESCRIPTION_RESCUE", "LEVEL_DESCRIPTION_SCORE", "LEVEL_FAILED_DESCRIPTION_BOTTLE", 
        "LEVEL_FAILED_DESCRIPTION_BREAKER", "LEVEL_FAILED_DESCRIPTION_COLLECTIBLES", "LEVEL_FAILED_DESCRIPTION_COUNTDOWN", "LEVEL_FAILED_DESCRIPTION_GOLDEN", "LEVEL_FAILED_DESCRIPTION_ICE", "LEVEL_FAILED_DESCRIPTION_INK", 
        "LEVEL_FAILED_DESCRIPTION_RESCUE", "LEVEL_FAILED_DESCRIPTION_SCORE", "LEVEL_FINISHED_SCORE", "LEVEL_TYPE_BOTTLE", "LEVEL_TYPE_BREAKER", "LEVEL_TYPE_COLLECTIBLES", 
        "LEVEL_TYPE_COUNTDOWN", "LEVEL_TYPE_GOLDEN", "LEVEL_TYPE_ICE", "LEVEL_TYPE_INK", "LEVEL_TYPE_RESCUE", "LEVEL_TYPE_SCORE", 
        "LEVEL_WON_DESCRIPTION_BOTTLE", "LEVEL_WON_DESCRIPTION_BREAKER", "LEVEL_WON_DESCRIPTION_COLLECTIBLES", "LEVEL_WON_DESCRIPTION_COUNTDOWN", "LEVEL_WON_DESCRIPTION_GOLDEN", "LEVEL_WON_DESCRIPTION_ICE", 
        "LEVEL_WON_DESCRIPTION_INK", "LEVEL_WON_DESCRIPTION_RESCUE", "LEVEL_WON_DESCRIPTION_SCORE", "LIVES_FULL", "LOCAL_NOTIFICATION_ACTION", "LOCAL_NOTIFICATION_ENGAGEMENT_1", 
        "LOCAL_NOTIFICATION_ENGAGEMENT_2", "LOCAL_NOTIFICATION_ENGAGEMENT_3", "LOCAL_NOTIFICATION_ENGAGEMENT_4", "LOCAL_NOTIFICATION_ICE", "LOCAL_NOTIFICATION_INK", "LOCAL_NOTIFICATION_LIVES_FULL", 
        "LOCAL_NOTIFICATION_RESCUE", "LOGOUT_FACEBOOK", "MAX_SCORE", "NO_INTERNET", "NO_MORE_TIME", "NO_MORE_WORDS", 
        "PIG_BODY_EMPTY", "PIG_BODY_MAX", "PIG_BODY_MIN", "PIG_HEAD_EMPTY", "PIG_HEAD_MAX", "PIG_HEAD_MIN", 
        "PLAY_BUTTON", "POWER_UP_STORE_PINCERS_DESC", "POWER_UP_STORE_PINCERS_TITLE", "POWER_UP_STORE_SHUFFLE_DESC", "POWER_UP_STORE_SHUFFLE_TITLE", "PURCHASE_COMPLETED", 
        "PURCHASE_ERROR", "PURCHASE_FAILED", "PURCHASE_PENDING", "RANK_PROGRESSION", "REMEMBER_LETTERS", "REWARD_BODY", 
        "SEND_LIVES_BUTTON", "SEND_LIVES_MESSAGE", "SEND_LIVES_TITLE", "SENT_LIVE", "SENT_LIVE_PLURAL", "SPECIAL_OFFER2", 
        "TUTORIAL_4_LETTERS_REWARD", "TUTORIAL_5_LETTERS_REWARD", "TUTORIAL_6_LETTERS_NOTE", "TUTORIAL_6_LETTERS_REWARD", "TUTORIAL_7_LETTERS_NOTE", "TUTORIAL_7_LETTERS_REWARD", 
        "TUTORIAL_8_LETTERS_NOTE", "TUTORIAL_8_LETTERS_REWARD", "TUTORIAL_9_LETTERS_NOTE", "TUTORIAL_9_LETTERS_REWARD", "TUTORIAL_CONNECT_4", "TUTORIAL_CONNECT_5", 
        "TUTORIAL_CONNECT_6", "TUTORIAL_CONNECT_7", "TUTORIAL_CONNECT_8", "TUTORIAL_CONNECT_9", "VIDEO_NOT_AVAILABLE", "VIDEO_REQUEST_FAILED", 
        
    };

    /// <summary>
    /// Three forms share the group name "key", so callers need not know which one matched: a
    /// GetText or GetFormattedText call, an assignment to key, and a call whose name starts with
    /// Localized. The last two accept only capitals, digits and underscores, which keeps
    /// assignments such as key = "gold" out. Only string literals are seen; a key passed in a
    /// variable gives no match.
    /// </summary>
    static readonly Regex Asked = new(
        @"(?:GetText|GetFormattedText)\(\s*""(?<key>[^""]+)""|\bkey\s*=\s*""(?<key>[A-Z][A-Z0-9_]+)""|Localized\w*\(\s*""(?<key>[A-Z][A-Z0-9_]+)""",
        RegexOptions.Compiled);

    /// <summary>
    /// Climbs from the folder of the test binaries to the first ancestor that holds src/Lexitide,
    /// so it does not depend on the working directory or on the depth of the build output.
    /// </summary>
    static string SourceFolder()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var src = Path.Combine(dir.FullName, "src", "Lexitide");
            if (Directory.Exists(src)) return src;
        }
        // Throws instead of returning nothing: with no files to scan, the source tests would find
        // no keys and pass without checking anything.
        throw new DirectoryNotFoundException("the game's source folder is not above the test's folder");
    }

    /// <summary>
    /// Files below an obj folder are build output and are skipped. The separators on both sides
    /// make this match a whole folder name, so a folder called "objects" would still be read. The
    /// file name travels with the key only for the failure message.
    /// </summary>
    static IEnumerable<(string key, string file)> KeysInSource() =>
        Directory.EnumerateFiles(SourceFolder(), "*.cs", SearchOption.AllDirectories)
            .Where(f => !f.Contains(Path.DirectorySeparatorChar + "obj" + Path.DirectorySeparatorChar))
            .SelectMany(f => Asked.Matches(File.ReadAllText(f)).Select(m => (m.Groups["key"].Value, Path.GetFileName(f))));

    /// <summary>
    /// The key is whatever stands before the first comma, so commas in quoted texts do no harm:
    /// HELLO,"Hello, sailor" gives HELLO. The comparison is ordinal, so a key in another letter
    /// case counts as missing.
    /// </summary>
    static HashSet<string> TableKeys()
    {
        var text = Resources.LoadText("strings")!;
        return ConfigFileFormats.LinesUpToEmpty(text, 1).Select(l => l.Split(',')[0]).ToHashSet(StringComparer.Ordinal);
    }

    /// <summary>
    /// Guards the pattern itself, because a pattern that matched nothing would leave the source
    /// scan empty and the test built on it green. The rows cover a plain call, a space after the
    /// bracket, and an assignment to key that follows a generic call.
    /// </summary>
    [Theory]
    // a line of code -> the key it asks for
    [InlineData("title.text = LocalizationManager.Instance!.GetText(\"PLAY_BUTTON\");", "PLAY_BUTTON")]
    [InlineData("GetFormattedText( \"LEVEL_NUMBER\", n)", "LEVEL_NUMBER")]
    [InlineData("label.AddComponent<LocalizedText>().key = \"RETRY_BUTTON\";", "RETRY_BUTTON")]
    public void The_source_scan_finds_the_keys_of_calls(string code, string key) =>
        Assert.Equal(key, Asked.Match(code).Groups["key"].Value);

    [Fact]
    public void Every_key_the_code_asks_for_is_in_the_table()
    {
        var table = TableKeys();
        // Distinct works on key and file together: a key used twice in one file is listed once,
        // but a key used in two files is listed for both.
        var missing = KeysInSource().Where(k => !table.Contains(k.key)).Select(k => $"{k.key} ({k.file})").Distinct().ToList();
        Assert.True(missing.Count == 0, "keys missing from strings.csv: " + string.Join(", ", missing));
    }

    [Fact]
    public void Every_key_the_screens_are_built_around_is_in_the_table()
    {
        var table = TableKeys();
        var missing = KeysTheScreensAskFor.Where(k => !table.Contains(k)).ToList();
        Assert.True(missing.Count == 0, "keys missing from strings.csv: " + string.Join(", ", missing));
    }

    /// <summary>
    /// Runs once for each code in GameLanguages.Codes, with the built table and the manager's own
    /// reader.
    /// </summary>
    [Theory]
    [MemberData(nameof(GameLanguages.Codes), MemberType = typeof(GameLanguages))]
    public void The_game_reads_a_text_for_every_listed_key_in_every_language(string code)
    {
        // The code has to be stored before Init, which picks the language from this preference.
        MultiUserPlayerPrefs.SetString("AppLanguage", code, false);
        var manager = LocalizationManager.Instance!;
        manager.Init();
        // GetText gives an empty text both for an unknown key and for an empty cell, so the length
        // check covers the two at once. This holds only with the manager's debug flag off, since
        // debug returns marker words instead. Distinct is needed because the two sources can
        // overlap, for example on PLAY_BUTTON.
        var empty = KeysTheScreensAskFor.Concat(KeysInSource().Select(k => k.key)).Distinct().Where(k => manager.GetText(k).Length == 0).ToList();
        Assert.True(empty.Count == 0, $"keys without a {code} text: " + string.Join(", ", empty));
    }
}
