using System.Numerics;
using Lexitide.Foundation.Core;
using Lexitide.Foundation.Localization;
using Lexitide.Platform.Engine;

namespace Lexitide.Foundation.Shell;

/// <summary>
/// The settings behind the gear: the sound switch, the game-services section, the support desk
/// and, on the map, one button per language. A new language shows at once; since the words of
/// the board belong to the language, closing on the map after a change first reloads the
/// dictionary behind a blocker and closes when the new one is in.
/// </summary>
public sealed class SettingsPopover : Popover
{
    public const string ScreenChangeMessage = "ScreenChange";
    public const string ScreenName = "opciones";
    static readonly int LanguageCount = Enum.GetValues<SupportedLanguages>().Length;

    public Transform? soundButtonTransform;
    public Vector2 soundButtonGPlayPosition;
    public Vector2 soundButtonGPlayScale = Vector2.One;
    public GameObject? gPlaySection;
    public GameObject? reloadDictBlocker;
    /// <summary>Check mark of each language button, by <see cref="SupportedLanguages"/>.</summary>
    public GameObject?[] languageChecks = new GameObject?[LanguageCount];
    /// <summary>Face of each language button, by <see cref="SupportedLanguages"/>.</summary>
    public SpriteRenderer?[] languageButtons = new SpriteRenderer?[LanguageCount];
    public Color grey = new(0.75f, 0.75f, 0.75f, 1f);

    SupportedLanguages currentLanguage;
    bool _reloading;
    bool _listening;

    /// <summary>The language when the popover was last shown on the map.</summary>
    public SupportedLanguages LanguageAtShow => currentLanguage;
    public bool IsReloadingDictionary => _reloading;

    static LocalizationManager? Texts => LocalizationManager.Instance;
    static bool OnMap => World.Current.ActiveSceneName == Scenes.Map;

    protected override void SetUp()
    {
        base.SetUp();
        if (soundButtonTransform is not null)
        {
            soundButtonTransform.localScale = soundButtonGPlayScale;
            soundButtonTransform.localPosition = soundButtonGPlayPosition;
        }
        gPlaySection?.SetActive(true);
    }

    public override void Show()
    {
        reloadDictBlocker?.SetActive(false);
        if (OnMap && Texts is { } texts)
        {
            currentLanguage = texts.CurrentLanguage;
            for (int i = 0; i < LanguageCount; i++) Mark((SupportedLanguages)i, false);
            Mark(currentLanguage, true);
        }
        ShowBase();
        Messenger.Broadcast(ScreenChangeMessage, ScreenName);
    }

    public void SetEnglish() => SetLanguage(SupportedLanguages.EN);
    public void SetDanish() => SetLanguage(SupportedLanguages.DA);
    public void SetGerman() => SetLanguage(SupportedLanguages.DE);
    public void SetSpanish() => SetLanguage(SupportedLanguages.ES);
    public void SetFrench() => SetLanguage(SupportedLanguages.FR);
    public void SetItalian() => SetLanguage(SupportedLanguages.IT);
    public void SetNorwegian() => SetLanguage(SupportedLanguages.NB);
    public void SetDutch() => SetLanguage(SupportedLanguages.NL);
    public void SetPortuguese() => SetLanguage(SupportedLanguages.PT);
    public void SetSwedish() => SetLanguage(SupportedLanguages.SV);

    public void SetLanguage(SupportedLanguages newLanguage)
    {
        // The words are being swapped under the blocker: the choice waits for them.
        if (_reloading || Texts is not { } texts) return;
        Mark(texts.CurrentLanguage, false);
        texts.SetLanguage(newLanguage);
        // The mark follows the language the game really has: a change that failed keeps the old one.
        Mark(texts.CurrentLanguage, true);
        Log.Info($"[SettingsPopover] {newLanguage} chosen: the game is in {texts.CurrentLanguage}");
    }

    void Mark(SupportedLanguages language, bool chosen)
    {
        int i = (int)language;
        if (i < 0 || i >= LanguageCount) return;
        if (i < languageChecks.Length) languageChecks[i]?.SetActive(chosen);
        if (i < languageButtons.Length && languageButtons[i] is { } face)
        {
            var tint = chosen ? Color.white : grey;
            face.color = tint;
            // A press dims the button and lets go back to its resting colour: the tint is that colour.
            if (face.gameObject.GetComponent<DefaultButton>() is { } button) button.defaultColor = tint;
        }
    }

    public override void Hide()
    {
        // A second close while the new words load (the back key, the close button) must not
        // start a second reload nor hide the popover twice.
        if (_reloading) return;
        if (OnMap && Texts is { } texts && currentLanguage != texts.CurrentLanguage)
        {
            _reloading = true;
            reloadDictBlocker?.SetActive(true);
            // Heard before the reload starts: a dictionary that is in at once still closes the popover.
            Messenger.AddListener(HomeUIManager.WordsLoadedMessage, OnWordsLoaded);
            _listening = true;
            try { DictionaryLink.Reload(); }
            catch (Exception e)
            {
                BugReport.Send($"[SettingsPopover] the dictionary reload failed: {e.Message}; the popover closes on the words it has");
                OnWordsLoaded();
            }
            return;
        }
        HideBase();
        Messenger.Broadcast(ScreenChangeMessage, ScreenName);
    }

    public void OnWordsLoaded()
    {
        StopListening();
        if (!_reloading) return;
        _reloading = false;
        reloadDictBlocker?.SetActive(false);
        HideBase();
        Messenger.Broadcast(ScreenChangeMessage, ScreenName);
    }

    void StopListening()
    {
        if (!_listening) return;
        _listening = false;
        Messenger.RemoveListener(HomeUIManager.WordsLoadedMessage, OnWordsLoaded);
    }

    protected override void OnDisable() => Messenger.Broadcast(ScreenChangeMessage, ScreenName);

    protected override void OnDestroy()
    {
        StopListening();
        base.OnDestroy();
    }
}

/// <summary>
/// Builds the settings popover and the gear that opens it. Outside the map the popover has no
/// language buttons: a language change there would not reload the dictionary.
/// </summary>
public static class SettingsScreen
{
    public static readonly Vector2 HomePanelSize = new(6.4f, 5.4f);
    public static readonly Vector2 MapPanelSize = new(6.6f, 10.5f);
    public static readonly Vector2 LanguageButtonSize = new(2.85f, 0.82f);
    public const float LanguageRowStep = 0.98f;
    public const float RowLabelSize = 0.42f;

    /// <summary>The handler of each language button, by <see cref="SupportedLanguages"/>.</summary>
    static readonly Func<SettingsPopover, Action>[] Handlers =
    {
        p => p.SetEnglish, p => p.SetDanish, p => p.SetGerman, p => p.SetSpanish, p => p.SetFrench,
        p => p.SetItalian, p => p.SetNorwegian, p => p.SetDutch, p => p.SetPortuguese, p => p.SetSwedish,
    };

    static readonly string[] LanguageNameKeys =
    {
        "LANGUAGE_NAME_EN", "LANGUAGE_NAME_DA", "LANGUAGE_NAME_DE", "LANGUAGE_NAME_ES", "LANGUAGE_NAME_FR",
        "LANGUAGE_NAME_IT", "LANGUAGE_NAME_NB", "LANGUAGE_NAME_NL", "LANGUAGE_NAME_PT", "LANGUAGE_NAME_SV",
    };

    /// <summary>The popover, and the gear button at <paramref name="gearPos"/> that shows it.</summary>
    public static SettingsPopover Build(GameObject ui, Vector2 gearPos, float gearSize, bool withLanguages)
    {
        var size = withLanguages ? MapPanelSize : HomePanelSize;
        var panel = UiKit.PopoverFrame<SettingsPopover>(ui, "SettingsPopover", "SETTINGS_TITLE", size, out var pop);
        float top = size.Y / 2;
        float left = -size.X / 2 + 0.45f;
        float right = size.X / 2 - 1.2f;

        float y = top - 1.55f;
        UiKit.LocalizedLabel("SOUND", panel, "SoundLabel", new Vector2(left, y), RowLabelSize, Theme.Ink, "PopUps", 6, maxWidth: size.X - 2.6f)
            .alignment = TextAlign.Left;
        var sound = UiKit.Switch(panel, "SoundButton", new Vector2(right, y), AudioManager.IsOn());
        sound.gameObject.AddComponent<SoundButton>();
        pop.soundButtonTransform = sound.transform;
        pop.soundButtonGPlayPosition = sound.transform.localPosition;
        pop.soundButtonGPlayScale = sound.transform.localScale;

        y -= 1.05f;
        var services = new GameObject("GPlaySection", panel);
        UiKit.LocalizedLabel("GAME_SERVICES", services, "Label", new Vector2(left, y), RowLabelSize, Theme.Ink, "PopUps", 6, maxWidth: size.X - 2.6f)
            .alignment = TextAlign.Left;
        // Signing in belongs to the game services, which run without a sign-in here: the switch rests off.
        var signIn = UiKit.Switch(services, "SignInButton", new Vector2(right, y), false);
        signIn.SetEnabled(false);
        pop.gPlaySection = services;

        if (withLanguages)
        {
            y -= 1.0f;
            var header = UiKit.LocalizedLabel("LANGUAGE", panel, "LanguageLabel", new Vector2(0, y), RowLabelSize, Theme.Ink, "PopUps", 6, maxWidth: size.X - 1f);
            header.outlineWidth = 0;
            y -= 0.95f;
            for (int i = 0; i < Handlers.Length; i++)
            {
                int col = i % 2, row = i / 2;
                var at = new Vector2((col == 0 ? -1 : 1) * (LanguageButtonSize.X / 2 + 0.08f), y - row * LanguageRowStep);
                var handler = Handlers[i](pop);
                var b = UiKit.LocalizedButton(LanguageNameKeys[i], panel, "Language " + (SupportedLanguages)i, at, LanguageButtonSize,
                    handler, UiKit.ButtonStyle.Sea, "PopUps", 10);
                pop.languageButtons[i] = b.GetComponent<SpriteRenderer>();
                pop.languageChecks[i] = CheckMark(b.gameObject, new Vector2(LanguageButtonSize.X / 2 - 0.12f, LanguageButtonSize.Y / 2 - 0.1f));
            }
            y -= (Handlers.Length / 2 - 1) * LanguageRowStep + 1.15f;
        }
        else y -= 1.35f;

        var half = new Vector2((size.X - 1.0f) / 2, 0.9f);
        // Over the settings popover, whose own orders run to 10.
        var faqNotice = UiKit.DeskNotice(ui, "FaqNotice", "SUPPORT_FAQ_BUTTON", order: 20);
        var contactNotice = UiKit.DeskNotice(ui, "ContactNotice", "SUPPORT_CONTACT_BUTTON", order: 20);
        UiKit.LocalizedButton("SUPPORT_FAQ_BUTTON", panel, "FaqButton", new Vector2(-half.X / 2 - 0.1f, y), half,
            () => { if (!SupportLink.Faq()) SupportLink.ShowNotOpen(faqNotice); }, UiKit.ButtonStyle.Sand, "PopUps", 10);
        UiKit.LocalizedButton("SUPPORT_CONTACT_BUTTON", panel, "ContactButton", new Vector2(half.X / 2 + 0.1f, y), half,
            () => { if (!SupportLink.Contact()) SupportLink.ShowNotOpen(contactNotice); }, UiKit.ButtonStyle.Sand, "PopUps", 10);

        pop.reloadDictBlocker = Blocker(panel, size);

        var p = pop;
        UiKit.RoundButton(ui, "SettingsButton", gearPos, gearSize, new GearSprite(), () => p.Show());
        return pop;
    }

    static GameObject CheckMark(GameObject button, Vector2 at)
    {
        var g = new GameObject("Check", button);
        g.transform.localPosition = at;
        var r = g.AddComponent<SpriteRenderer>();
        r.sprite = new CircleSprite { fillColor = Theme.Kelp, ringColor = Theme.Foam, ringWidth = 0.16f };
        r.size = new Vector2(0.46f);
        r.sortingLayerName = "PopUps";
        r.sortingOrder = 14;
        var tick = new GameObject("Tick", g);
        var tr = tick.AddComponent<SpriteRenderer>();
        tr.sprite = new CheckSprite();
        tr.size = new Vector2(0.3f);
        tr.sortingLayerName = "PopUps";
        tr.sortingOrder = 15;
        g.SetActive(false);
        return g;
    }

    /// <summary>Covers the panel while the dictionary reloads, and swallows its taps.</summary>
    static GameObject Blocker(GameObject panel, Vector2 size)
    {
        var g = new GameObject("ReloadDictBlocker", panel);
        var r = g.AddComponent<SpriteRenderer>();
        r.sprite = new PanelSprite { top = Theme.Abyss.WithAlpha(0.78f), bottom = Theme.Ink.WithAlpha(0.86f), roundness = 0.1f };
        r.size = size;
        r.sortingLayerName = "PopUps";
        r.sortingOrder = 30;
        var c = g.AddComponent<BoxCollider2D>();
        c.size = size;
        c.usePhysics = false;
        var label = UiKit.LocalizedLabel("LOADING", g, "Label", Vector2.Zero, 0.5f, Theme.Foam, "PopUps", 31, maxWidth: size.X - 1f);
        label.outlineWidth = 0.03f;
        label.outlineColor = Theme.Ink;
        g.SetActive(false);
        return g;
    }
}
