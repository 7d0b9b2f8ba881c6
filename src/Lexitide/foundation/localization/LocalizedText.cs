using Lexitide.Foundation.Core;
using Lexitide.Platform.Engine;

namespace Lexitide.Foundation.Localization;

/// <summary>Keeps the text beside it in the player's language, also across language changes.</summary>
public sealed class LocalizedText : Component
{
    /// <summary>The text key; when empty, the object's own text at the first translation becomes the key.</summary>
    public string key = "";
    public bool capitalize;

    Callback? _onLanguageChanged;

    protected override void OnEnable()
    {
        _onLanguageChanged ??= Translate;
        Messenger.AddListener(LocalizationManager.LanguageChangedMessage, _onLanguageChanged);
        Translate();
    }

    protected override void OnDisable()
    {
        if (_onLanguageChanged is not null) Messenger.RemoveListener(LocalizationManager.LanguageChangedMessage, _onLanguageChanged);
    }

    public void Translate()
    {
        var label = GetComponent<TextRenderer>();
        if (label is null || label == null) return;
        if (string.IsNullOrEmpty(key)) key = label.text;
        // A label made before the start-up (the loading screen's) must not make the manager ahead
        // of the save store: it takes its words when the start-up reads the texts.
        var manager = LocalizationManager.Existing;
        if (manager is null) return;
        var text = manager!.GetText(key);
        label.text = capitalize ? text.ToUpperInvariant() : text;
    }
}
