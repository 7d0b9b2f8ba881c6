/*
 * Plays through the settings popover by tapping named objects in the booted game. Most tests go
 * through Boot, which sets the hooks, waits until the loading screen is gone, optionally moves on
 * to the map, and only then starts recording messages. OpenSettings must follow before Settings or
 * Checked is used. The dictionary reload is replaced by a counter, so a test decides itself when
 * the new words arrive by broadcasting the message. Dispose undoes the listeners, the game and the
 * changed resource folder.
 */
using Lexitide.Foundation;
using Lexitide.Foundation.Core;
using Lexitide.Foundation.Localization;
using Lexitide.Foundation.Save;
using Lexitide.Foundation.Shell;
using Lexitide.Platform.Engine;
using Lexitide.Platform.Hosts;

namespace Lexitide.Tests.Foundation.Shell;

/// <summary>
/// The settings of the whole game booted headless: the home screen's and the map's popover, the
/// sound switch, the language buttons, and the dictionary reload on closing after a change.
/// </summary>
public sealed class SettingsTests : IDisposable
{
    /// <summary>
    /// Messages in the order they were heard, as the bare name or as "name value" when they carry
    /// one.
    /// </summary>
    readonly List<string> _heard = new();
    /// <summary>
    /// Removals to run in Dispose. Each closure holds the very delegate that was added, which is
    /// what the bus needs to take it off.
    /// </summary>
    readonly List<Action> _undo = new();
    ShellFixture? _f;
    int _reloads;
    /// <summary>
    /// The two paths stay null except in the test that leaves out a dictionary, and Dispose uses
    /// that to know whether there is anything to put back.
    /// </summary>
    string? _savedRoot;
    string? _tempRoot;

    /// <summary>
    /// T must be the type the message is broadcast with. Messages without a value use the other
    /// overload, since their callback type differs.
    /// </summary>
    void Hear<T>(string name)
    {
        Callback<T> c = v => _heard.Add($"{name} {v}");
        Messenger.AddListener(name, c);
        _undo.Add(() => Messenger.RemoveListener(name, c));
    }

    void Hear(string name)
    {
        Callback c = () => _heard.Add(name);
        Messenger.AddListener(name, c);
        _undo.Add(() => Messenger.RemoveListener(name, c));
    }

    /// <summary>Boots to the home screen; with <paramref name="toMap"/> a starred level 1 makes Play open the map.</summary>
    ShellFixture Boot(bool toMap, Action? before = null, bool instantReload = false)
    {
        // The hooks are set inside this callback because the fixture resets them just before it
        // runs and boots just after: set earlier they would be wiped, set later the boot would not
        // see them.
        _f = new ShellFixture(boot: true, () =>
        {
            LevelCatalogueLink.FirstLevelStars = () => toMap ? 1 : 0;
            // The reload is held open, as a real dictionary load would be, unless asked otherwise.
            DictionaryLink.ReloadWords = () =>
            {
                _reloads++;
                if (instantReload) Messenger.Broadcast(HomeUIManager.WordsLoadedMessage);
            };
            before?.Invoke();
        });
        var f = _f;
        Assert.True(f.Host.StepUntil(() => !LoadingManager.Instance!.IsCovering, 300));
        if (toMap)
        {
            f.Host.TapObject(GameObject.Find("PlayButton")!);
            Assert.True(f.Host.StepUntil(() => f.Host.World.ActiveSceneName == Scenes.Map, 100));
            Assert.True(f.Host.StepUntil(() => !LoadingManager.Instance!.IsCovering, 300));
        }
        // Listening starts after the boot and the way to the map, so messages from start-up do not
        // get into the counts the tests make.
        Hear<string>(SettingsPopover.ScreenChangeMessage);
        Hear<bool>(SoundButton.SwitchOnAudioMessage);
        Hear(Popover.HiddenMessage);
        return f;
    }

    /// <summary>
    /// The game goes before the resources it reads: the old root is restored after the fixture is
    /// disposed, and the temporary folder is deleted last. That folder holds symbolic links, so
    /// deleting it leaves the files they point to alone.
    /// </summary>
    public void Dispose()
    {
        foreach (var u in _undo) u();
        _f?.Dispose();
        if (_savedRoot is not null) Resources.Root = _savedRoot;
        if (_tempRoot is not null) Directory.Delete(_tempRoot, true);
    }

    SettingsPopover? _settings;
    /// <summary>
    /// Valid after OpenSettings; before that the field is null and the first use throws.
    /// </summary>
    SettingsPopover Settings => _settings!;
    static LocalizationManager Texts => LocalizationManager.Instance!;

    /// <summary>
    /// Taps an object by name and fails with that name if it cannot be found. The frames after the
    /// tap give the press and the animation it starts time to run.
    /// </summary>
    void Tap(string name, int frames = 12)
    {
        var target = GameObject.Find(name);
        Assert.True(target is not null, $"no {name} on screen");
        _f!.Host.TapObject(target!);
        _f.Host.Step(frames);
    }

    void OpenSettings()
    {
        Tap("SettingsButton", 15);
        // The reference is kept, so the popover can still be inspected once it is closed and its
        // object is inactive.
        _settings = GameObject.FindObjectOfType<SettingsPopover>();
    }

    /// <summary>Which languages carry the check mark now.</summary>
    IEnumerable<SupportedLanguages> Checked() =>
        Enum.GetValues<SupportedLanguages>().Where(l => Settings.languageChecks[(int)l]!.activeSelf);

    [Fact]
    public void On_the_map_a_language_button_switches_the_game_and_its_mark_and_closing_waits_for_the_new_words()
    {
        var f = Boot(toMap: true);
        OpenSettings();
        Assert.True(Settings.IsShown());
        Assert.Equal(new[] { SupportedLanguages.EN }, Checked());

        Tap("Language DE");
        Assert.Equal(SupportedLanguages.DE, Texts.CurrentLanguage);
        Assert.Equal("DE", MultiUserPlayerPrefs.GetString(LocalizationManager.LanguageKey));
        Assert.Equal(new[] { SupportedLanguages.DE }, Checked());
        // The button of the current language is white and the one just left has turned grey.
        Assert.Equal(Color.white, Settings.languageButtons[(int)SupportedLanguages.DE]!.color);
        Assert.Equal(Settings.grey, Settings.languageButtons[(int)SupportedLanguages.EN]!.color);

        // Closed twice while the words load, by the button and by the back key: one reload, one hide.
        Tap("CloseButton");
        f.Host.Press(GameKey.Back);
        f.Host.Step(5);
        Assert.Equal(1, _reloads);
        // ReloadWords has been called but has not answered, so the popover stays up behind its
        // blocker and the second attempt to close starts nothing new.
        Assert.True(Settings.IsShown());
        Assert.True(Settings.reloadDictBlocker!.activeSelf);

        Messenger.Broadcast(HomeUIManager.WordsLoadedMessage);
        // Sent twice on purpose: the second one must not hide the popover again, which the single
        // hidden message below confirms.
        Messenger.Broadcast(HomeUIManager.WordsLoadedMessage);
        f.Host.Step(15);
        Assert.False(Settings.gameObject.activeSelf);
        Assert.False(Settings.reloadDictBlocker.activeSelf);
        Assert.Single(_heard, Popover.HiddenMessage);
        Assert.Equal(0, Popover.popoversVisibleNow);
    }

    [Theory]
    [InlineData("FaqButton", "FAQ", "FaqNotice")]
    [InlineData("ContactButton", "conversation", "ContactNotice")]
    public void A_support_button_opens_the_desk_with_the_players_level_or_says_the_desk_is_not_open(string button, string screen, string notice)
    {
        Boot(toMap: true);
        var desk = new RecordingDesk();
        // The recording desk takes the place of the real help service and notes which screen was
        // opened and with what metadata.
        Lexitide.Services.HelpshiftManager.Instance!.help = desk;
        OpenSettings();
        Tap(button);
        var (opened, metadata) = Assert.Single(desk.Opened);
        Assert.Equal(screen, opened);
        Assert.True(metadata.ContainsKey("Level"));
        // Found while hidden, switched off.
        var shown = _f!.Host.World.Roots.Select(r => r.FindChild(notice)).First(g => g is not null)!.GetComponent<ErrorPopover>()!;
        Assert.False(shown.IsShown());

        // From here on the desk opens no screens, so the same button has to bring up its notice
        // instead.
        desk.Screens = false;
        Tap(button);
        Assert.True(shown.IsShown());
        Assert.Equal(LocalizationManager.TextOr(SupportLink.DeskNotOpenKey, SupportLink.DeskNotOpenKey), shown.text!.text);
    }

    /// <summary>
    /// What counts is the language on closing against the one on opening, not the number of taps:
    /// EN to ES and back to EN gives 0 reloads.
    /// </summary>
    [Fact]
    public void Changing_the_language_and_back_before_closing_reloads_nothing()
    {
        Boot(toMap: true);
        OpenSettings();
        Tap("Language ES");
        Tap("Language EN");
        Tap("CloseButton", 15);
        Assert.Equal(0, _reloads);
        Assert.False(Settings.IsShown());
    }

    [Fact]
    public void A_language_without_its_dictionary_leaves_the_game_in_its_language_and_the_mark_where_it_was()
    {
        // The installed resources, the Dutch dictionary left out.
        Boot(toMap: true, () =>
        {
            // Runs in the callback before the boot, so the game reads from the folder without the
            // Dutch file from the start.
            _savedRoot = Resources.Root;
            _tempRoot = Path.Combine(Path.GetTempPath(), "lexitide-res-" + Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(_tempRoot);
            foreach (var file in Directory.EnumerateFiles(_savedRoot))
                if (Path.GetFileName(file) != "rawDictionaryNL.txt")
                    File.CreateSymbolicLink(Path.Combine(_tempRoot, Path.GetFileName(file)), file);
            Resources.Root = _tempRoot;
        });
        OpenSettings();
        Tap("Language NL");
        Assert.Equal(SupportedLanguages.EN, Texts.CurrentLanguage);
        Assert.Equal("EN", MultiUserPlayerPrefs.GetString(LocalizationManager.LanguageKey));
        Assert.Equal(new[] { SupportedLanguages.EN }, Checked());
        // The refused choice is no change, so closing neither reloads nor waits for words.
        Tap("CloseButton", 15);
        Assert.Equal(0, _reloads);
        Assert.False(Settings.IsShown());
    }

    /// <summary>
    /// Here the words-loaded message is sent from within ReloadWords, before that call returns. A
    /// popover that began to wait only after the call would miss it and stay open.
    /// </summary>
    [Fact]
    public void A_reload_that_is_in_at_once_still_closes_the_popover()
    {
        Boot(toMap: true, instantReload: true);
        OpenSettings();
        Tap("Language FR");
        Tap("CloseButton", 15);
        Assert.Equal(1, _reloads);
        Assert.False(Settings.IsShown());
        Assert.Equal("Paramètres", Settings.transform.Find("Panel")!.Find("Ribbon")!.Find("Title")!.gameObject.GetComponent<TextRenderer>()!.text);
    }

    [Fact]
    public void The_popover_tells_the_screen_change_on_showing_hiding_and_when_the_hide_ends()
    {
        Boot(toMap: true);
        OpenSettings();
        Tap("CloseButton", 20);
        // One message each for the show, the hide and the end of the hide, which the 20 frames
        // after the tap leave time for. The filter drops the hidden message that is recorded in
        // the same list.
        Assert.Equal(Enumerable.Repeat("ScreenChange opciones", 3), _heard.Where(h => h.StartsWith("ScreenChange", StringComparison.Ordinal)));
    }

    [Fact]
    public void The_home_screens_settings_have_the_sound_but_no_language_buttons()
    {
        Boot(toMap: false);
        OpenSettings();
        Assert.True(Settings.IsShown());
        // Without the map the language buttons are missing altogether, while the popover and its
        // sound switch are there as usual.
        Assert.Null(GameObject.Find("Language DE"));
        Assert.NotNull(GameObject.Find("SoundButton"));
    }

    [Theory]
    // on the home screen or the map
    [InlineData(false)]
    [InlineData(true)]
    public void The_sound_switch_silences_the_game_stores_the_choice_and_brings_the_sound_back(bool onMap)
    {
        var f = Boot(onMap);
        var audio = f.Host.World.Audio;
        OpenSettings();
        Assert.Equal(1f, audio.volume);

        Tap("SoundButton");
        Assert.Equal(0f, audio.volume);
        Assert.Equal(0, MultiUserPlayerPrefs.GetInt(SoundButton.AudioOnKey));
        Assert.False(GameObject.Find("SoundButton")!.GetComponent<SwitchButton>()!.IsOn);

        Tap("SoundButton");
        Assert.Equal(1f, audio.volume);
        Assert.Equal(1, MultiUserPlayerPrefs.GetInt(SoundButton.AudioOnKey));
        // Exactly two messages, one for each tap: opening the popover must not announce the sound
        // again.
        Assert.Equal(new[] { "SwitchOnAudio False", "SwitchOnAudio True" }, _heard.Where(h => h.StartsWith("SwitchOnAudio", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_game_started_with_the_sound_off_shows_the_switch_off_and_stays_quiet()
    {
        // The first run turns the sound off; the second starts from the same saved game.
        var dir = Path.Combine(Path.GetTempPath(), "lexitide-sound-" + Guid.NewGuid().ToString("N"));
        try
        {
            // Kept in a local and not in _f, since it has to be disposed before the second game
            // starts from the same folder.
            var first = new ShellFixture(boot: true, options: new GameOptions { DataDir = dir });
            first.Host.StepUntil(() => !LoadingManager.Instance!.IsCovering, 300);
            first.Host.TapObject(GameObject.Find("SettingsButton")!);
            first.Host.Step(15);
            first.Host.TapObject(GameObject.Find("SoundButton")!);
            first.Host.Step(5);
            first.Dispose();

            _f = new ShellFixture(boot: true, options: new GameOptions { DataDir = dir });
            _f.Host.StepUntil(() => !LoadingManager.Instance!.IsCovering, 300);
            // Read before the settings are opened, so the silence comes from the start of the game
            // and not from the popover's switch.
            Assert.Equal(0f, _f.Host.World.Audio.volume);
            OpenSettings();
            Assert.False(GameObject.Find("SoundButton")!.GetComponent<SwitchButton>()!.IsOn);
        }
        finally
        {
            // The game is shut down before its data folder is deleted, and _f is set to null so
            // that Dispose does not dispose it a second time.
            _f?.Dispose();
            _f = null;
            Directory.Delete(dir, true);
        }
    }
}
