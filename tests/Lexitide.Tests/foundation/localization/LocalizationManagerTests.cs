/*
 * Pins how the text table is read, formatted, chosen by language and reloaded. Most tests go
 * through Table, which swaps the cached "strings" content, stores a language code and runs Init,
 * then ask the manager for a text. Some tests call Init themselves to watch the choice of
 * language, and one leaves it out to see the state before start-up. The properties at the end feed
 * random or damaged tables through the same path and fail only on an exception. Tests share the
 * static manager and preference store, so the world is built before a test and disposed after it.
 */
using FsCheck;
using FsCheck.Fluent;
using FsCheck.Xunit;
using Lexitide.Tests.Config;
using Lexitide.Config;
using Lexitide.Foundation.Core;
using Lexitide.Foundation.Localization;
using Lexitide.Foundation.Save;
using Lexitide.Platform.Engine;

namespace Lexitide.Tests.Foundation.Localization;

public sealed class LocalizationManagerTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so each row of a theory starts
    /// with its own world.
    /// </summary>
    readonly ConfigWorld _world = new();
    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Looked up on each use instead of being held in a field, so a test that restarts its world
    /// still reaches the current instance.
    /// </summary>
    static LocalizationManager Manager => LocalizationManager.Instance!;

    /// <summary>Serves the text as this run's "strings" table and loads it for the language.</summary>
    LocalizationManager Table(string table, string language = "EN")
    {
        // The order matters: the config is requested first so that the cache has a "strings" entry
        // to overwrite, and Init comes last because it reads both the table and the stored
        // language.
        _world.Files.GetConfig("strings", forceBuiltin: true);
        _world.Files.Cache["strings"].fileContent = table;
        MultiUserPlayerPrefs.SetString("AppLanguage", language, false);
        Manager.Init();
        return Manager;
    }

    /// <summary>
    /// Both HELLO texts hold a comma inside quotes, so a reader that split at plain commas would
    /// give ES the wrong cell.
    /// </summary>
    const string Small = "KEY,EN,ES\nHELLO,\"Hello, sailor\",\"Hola, marinero\"\nBYE,Bye,Adiós\n";

    /// <summary>
    /// The rows fix the reader's odd corners. A "~" separates cells just as a comma does, even
    /// inside quotes: A,one~two,uno has the cells A, one, two, uno, so ES, the third column, gives
    /// "two". Surrounding quotes go only as a pair, and doubled quotes inside stay doubled. An
    /// empty line ends the table, so B after it is unknown. Column names are case-sensitive, a
    /// language standing in the key column gives nothing, and the first of two equal keys wins.
    /// </summary>
    [Theory]
    // table, language, key -> text
    [InlineData(Small, "EN", "HELLO", "Hello, sailor")]
    [InlineData(Small, "ES", "HELLO", "Hola, marinero")]
    [InlineData(Small, "ES", "BYE", "Adiós")]
    [InlineData("KEY,EN,ES\r\nA,one,uno\r\nB,two,dos", "ES", "B", "dos")]
    [InlineData("KEY,EN,ES\rA,one,uno\rB,two,dos", "ES", "B", "dos")]
    [InlineData("KEY,EN,ES\nA,one~two,uno\n", "ES", "A", "two")]
    [InlineData("KEY,EN,ES\nA,\"one~two\",uno\n", "ES", "A", "two\"")]
    [InlineData("KEY,EN,ES\nA,one,uno\n\nB,two,dos\n", "ES", "B", "")]
    [InlineData("KEY,EN,ES\nA,,uno\n", "EN", "A", "")]
    [InlineData("KEY,EN,ES\nA,one\n", "ES", "A", "")]
    [InlineData("KEY,EN,ES\nA,\"He said \"\"ahoy\"\"\",x\n", "EN", "A", "He said \"\"ahoy\"\"")]
    [InlineData("KEY,EN,ES\nA,\",x\n", "EN", "A", "\",x")]
    [InlineData("KEY,en,ES\nA,one,uno\n", "EN", "A", "")]
    [InlineData("EN,DA\nA,en,da\n", "EN", "A", "")]
    [InlineData("KEY,EN\nA,first\nA,second\n", "EN", "A", "first")]
    [InlineData("KEY,EN\nNOCOMMA\n", "EN", "NOCOMMA", "")]
    [InlineData("", "EN", "A", "")]
    public void The_table_is_read_by_its_csv_rules(string table, string language, string key, string expected) =>
        Assert.Equal(expected, Table(table, language).GetText(key));

    /// <summary>
    /// With debug off these cases all give an empty text. With it on, an empty cell or an unknown
    /// key gives NOT_FOUND, while a row too short for the language's column gives FIND_FAILED: EN
    /// is the third column in the last table, but its row A,uno has two cells.
    /// </summary>
    [Theory]
    // table, key -> text with debug on
    [InlineData("KEY,EN,ES\nA,,uno\n", "A", "NOT_FOUND")]
    [InlineData("KEY,EN,ES\nA,one\n", "B", "NOT_FOUND")]
    [InlineData("KEY,ES,EN\nA,uno\n", "A", "FIND_FAILED")]
    public void Debug_marks_missing_texts_and_fields(string table, string key, string expected)
    {
        // Set before Table runs Init, so the test also relies on Init leaving the flag as it is.
        Manager.debug = true;
        Assert.Equal(expected, Table(table).GetText(key));
    }

    /// <summary>
    /// A placeholder without an argument, such as {1} with one argument, and an unclosed brace give
    /// an empty text where string.Format would throw.
    /// </summary>
    [Theory]
    // text of the key, arguments -> formatted text
    [InlineData("Level {0}", new object[] { 7 }, "Level 7")]
    [InlineData("Level {0:0000}", new object[] { 7 }, "Level 0007")]
    [InlineData("{1} of {0}", new object[] { 3, "two" }, "two of 3")]
    [InlineData("Level {1}", new object[] { 7 }, "")]
    [InlineData("Level {0", new object[] { 7 }, "")]
    [InlineData("No placeholder", new object[0], "No placeholder")]
    public void Formatted_texts_fill_their_placeholders_or_give_nothing(string text, object[] arguments, string expected)
    {
        Table("KEY,EN\nT,\"" + text + "\"\n");
        Assert.Equal(expected, Manager.GetFormattedText("T", arguments));
    }

    [Fact]
    public void Before_start_up_every_key_is_missing() => Assert.Equal("", Manager.GetText("PLAY_BUTTON"));

    /// <summary>
    /// NO is turned into the table's code NB, while ZH, JA and an empty code fall back to EN. The
    /// pick is also stored, so a later start finds a saved language.
    /// </summary>
    [Theory]
    // device language -> language picked
    [InlineData("ES", "ES")]
    [InlineData("ZH", "EN")]
    [InlineData("JA", "EN")]
    [InlineData("NO", "NB")]
    [InlineData("", "EN")]
    public void The_first_start_picks_the_device_language_when_the_game_has_its_dictionary(string device, string picked)
    {
        LanguageHelper.DeviceLanguage = () => device;
        Manager.Init();
        Assert.Equal(picked, Manager.language);
        Assert.Equal(picked, MultiUserPlayerPrefs.GetString("AppLanguage"));
        Assert.Equal(Enum.Parse<SupportedLanguages>(picked), Manager.CurrentLanguage);
    }

    /// <summary>
    /// Codes must match exactly: "es" is not ES. The "3" row matters because Enum.Parse accepts
    /// digits as a member's value, so parsing alone would not turn it down. Unlike on a first
    /// start, the fallback to EN is not written back.
    /// </summary>
    [Theory]
    [InlineData("xx")]
    [InlineData("es")]
    [InlineData("3")]
    public void A_stored_code_of_no_language_gives_english_and_stays_stored(string stored)
    {
        MultiUserPlayerPrefs.SetString("AppLanguage", stored, false);
        Manager.Init();
        Assert.Equal(("EN", SupportedLanguages.EN), (Manager.language, Manager.CurrentLanguage));
        Assert.Equal(stored, MultiUserPlayerPrefs.GetString("AppLanguage"));
    }

    /// <summary>
    /// Four codes are renamed to the ones the tables use, DE passes through unchanged, and an
    /// unknown code becomes EN.
    /// </summary>
    [Theory]
    [InlineData("BE", "BY")]
    [InlineData("HE", "IW")]
    [InlineData("ID", "IN")]
    [InlineData("SR", "SH")]
    [InlineData("DE", "DE")]
    [InlineData("XX", "EN")]
    public void The_device_language_becomes_the_tables_code(string device, string code)
    {
        LanguageHelper.DeviceLanguage = () => device;
        Assert.Equal(code, LanguageHelper.Get2LetterISOCodeFromSystemLanguage());
    }

    /// <summary>
    /// The third label has no key, so its initial text "BYE" serves as one. Once shown, that text
    /// has become "Bye", which is no key in the table, so the label has to remember "BYE" to follow
    /// later changes.
    /// </summary>
    [Fact]
    public void A_language_change_switches_every_label_at_once_and_a_keyless_label_keeps_its_first_key()
    {
        Table(Small);
        var labels = new[] { ("HELLO", ""), ("BYE", ""), ("", "BYE") }.Select(k =>
        {
            // Built inactive, as a scene sets a label's fields before it first shows.
            var go = new GameObject("label");
            go.SetActive(false);
            var text = go.AddComponent<TextRenderer>();
            text.text = k.Item2;
            var localized = go.AddComponent<LocalizedText>();
            localized.key = k.Item1;
            go.SetActive(true);
            return text;
        }).ToList();
        Assert.Equal(new[] { "Hello, sailor", "Bye", "Bye" }, labels.Select(l => l.text));

        // Counts the broadcasts: one SetLanguage call must send a single LanguageChanged, with the
        // labels already switched when the call returns.
        int changes = 0;
        Messenger.AddListener("LanguageChanged", () => changes++);
        Assert.True(Manager.SetLanguage(SupportedLanguages.ES));
        Assert.Equal(1, changes);
        Assert.Equal(new[] { "Hola, marinero", "Adiós", "Adiós" }, labels.Select(l => l.text));
        Assert.Equal("ES", MultiUserPlayerPrefs.GetString("AppLanguage"));

        // Switching back shows that the keyless label still looks up "BYE" and not the "Adiós" it
        // was showing.
        Assert.True(Manager.SetLanguage(SupportedLanguages.EN));
        Assert.Equal(new[] { "Hello, sailor", "Bye", "Bye" }, labels.Select(l => l.text));
    }

    /// <summary>
    /// The reload happens a single time, not every minute. At 59 seconds the old text stands, at 59
    /// + 2 = 61 the new one is in, and 120 seconds more do not bring in the third table.
    /// </summary>
    [Fact]
    public void The_table_is_read_again_once_a_minute_after_start_up()
    {
        Table("KEY,EN\nPLAY_BUTTON,Play\n");
        _world.Files.Cache["strings"].fileContent = "KEY,EN\nPLAY_BUTTON,Dive in\n";
        _world.Host.Step(1, 59f);
        Assert.Equal("Play", Manager.GetText("PLAY_BUTTON"));
        _world.Host.Step(1, 2f);
        Assert.Equal("Dive in", Manager.GetText("PLAY_BUTTON"));
        _world.Files.Cache["strings"].fileContent = "KEY,EN\nPLAY_BUTTON,Again\n";
        _world.Host.Step(1, 120f);
        Assert.Equal("Dive in", Manager.GetText("PLAY_BUTTON"));
    }

    [Fact]
    public void The_game_shows_the_same_texts_offline_and_online()
    {
        string Texts()
        {
            MultiUserPlayerPrefs.SetString("AppLanguage", "DE", false);
            Manager.Init();
            return string.Join("|", new[] { "PLAY_BUTTON", "CONTINUE_BUTTON", "RETRY_BUTTON" }.Select(Manager.GetText));
        }
        var offline = Texts();
        Assert.DoesNotContain("||", offline);

        using var server = new LocalFileHost();
        // The server offers the same table as the built-in one, so any difference in the texts
        // must come from the way it was fetched or stored.
        server.Put("/1.0.0/strings.csv", Resources.LoadText("strings")!);
        ConfigFilesManager.RemoteRoot = server.Root;
        _world.Restart();
        var online = Texts();
        // Waits until the download is stored before restarting, so that the last comparison runs
        // with a stored copy present.
        ConfigFilesManager.Instance!.UpdateAll();
        Assert.True(_world.Pump(() => _world.Stored("strings") is not null));
        _world.Restart();
        Assert.Equal(offline, online);
        Assert.Equal(offline, Texts());
    }

    // ---- properties ----

    static readonly Gen<string> Cell = Gen.Elements("", "a", "Hi", "\"", "\"q, r\"", "~", ",", "EN", "\"\"", "x\"y", " ").ListOf().Select(p => string.Concat(p));

    /// <summary>
    /// The header is fixed, but a row may have no cells, too few or too many, because ListOf also
    /// gives empty lists. Blank lines therefore turn up in the middle of tables too.
    /// </summary>
    static readonly Gen<string> Tables =
        Gen.Elements("\n", "\r\n", "\r").SelectMany(eol =>
            Cell.ListOf().Select(row => string.Join(",", row)).ListOf().Select(rows =>
                "KEY,EN,ES" + eol + string.Join(eol, rows)));

    [Property(MaxTest = 200)]
    public Property Random_tables_never_throw_out_of_the_reader() =>
        Prop.ForAll(Tables.ToArbitrary(), table =>
        {
            Table(table, "ES");
            _ = Manager.GetText("a");
            _ = Manager.GetFormattedText("a", 1, "x");
            Manager.SetLanguage(SupportedLanguages.EN);
        });

    /// <summary>
    /// Overwrites one character of the real table and keeps its length. The position is wrapped by
    /// the remainder: with 1,000 characters, 1,234 becomes 234.
    /// </summary>
    [Property(MaxTest = 200)]
    public Property Damaged_copies_of_the_shipped_table_never_throw() =>
        Prop.ForAll(Gen.Choose(0, 1_000_000).SelectMany(at => Gen.Elements('"', ',', '~', '\n', '\r', '{', 'x').Select(c => (at, c))).ToArbitrary(), m =>
        {
            var text = Resources.LoadText("strings")!;
            int at = m.at % text.Length;
            Table(text[..at] + m.c + text[(at + 1)..], "FR");
            _ = Manager.GetFormattedText("PLAY_BUTTON", 3);
        });

    /// <summary>
    /// FsCheck also supplies null. The table then becomes an empty text, but GetText receives the
    /// null key itself.
    /// </summary>
    [Property(MaxTest = 100)]
    public void Any_text_as_the_table_never_throws(string? text)
    {
        Table(text ?? "", "DE");
        _ = Manager.GetText(text);
    }
}
