using System.Numerics;
using Lexitide.Board.Entry;
using Lexitide.Board.Words;
using Lexitide.Config;
using Lexitide.Foundation.Core;
using Lexitide.Foundation.Localization;
using Lexitide.Platform.Engine;

namespace Lexitide.Map.Tutorials;

/// <summary>The tutorial's message box: the text of a step and its OK button.</summary>
public sealed class TutorialMessageContainer : Component
{
    public TextRenderer? message;
    public GameObject? okButton;

    /// <summary>
    /// With the easy rule every special letter comes one letter sooner, so each text that names a
    /// word length is read from the row of the next length.
    /// </summary>
    static readonly Dictionary<string, string> EasyRuleKeys = new(StringComparer.Ordinal)
    {
        ["TUTORIAL_CONNECT_4"] = "TUTORIAL_CONNECT_5",
        ["TUTORIAL_CONNECT_5"] = "TUTORIAL_CONNECT_6",
        ["TUTORIAL_CONNECT_6"] = "TUTORIAL_CONNECT_7",
        ["TUTORIAL_CONNECT_7"] = "TUTORIAL_CONNECT_8",
        ["TUTORIAL_CONNECT_8"] = "TUTORIAL_CONNECT_9",
        ["TUTORIAL_4_LETTERS_REWARD"] = "TUTORIAL_5_LETTERS_REWARD",
        ["TUTORIAL_5_LETTERS_REWARD"] = "TUTORIAL_6_LETTERS_REWARD",
        ["TUTORIAL_6_LETTERS_REWARD"] = "TUTORIAL_7_LETTERS_REWARD",
        ["TUTORIAL_7_LETTERS_REWARD"] = "TUTORIAL_8_LETTERS_REWARD",
        ["TUTORIAL_8_LETTERS_REWARD"] = "TUTORIAL_9_LETTERS_REWARD",
        ["TUTORIAL_6_LETTERS_NOTE"] = "TUTORIAL_7_LETTERS_NOTE",
        ["TUTORIAL_7_LETTERS_NOTE"] = "TUTORIAL_8_LETTERS_NOTE",
        ["TUTORIAL_8_LETTERS_NOTE"] = "TUTORIAL_9_LETTERS_NOTE",
    };

    /// <summary>The keys whose text holds a word length in {0}; the others show as they are.</summary>
    static readonly Dictionary<string, Func<int>> LengthOfKey = new(StringComparer.Ordinal)
    {
        ["TUTORIAL_CONNECT_4"] = () => Balance.LettersDouble,
        ["TUTORIAL_4_LETTERS_REWARD"] = () => Balance.LettersDouble,
        ["TUTORIAL_CONNECT_5"] = () => Balance.LettersTriple,
        ["TUTORIAL_5_LETTERS_REWARD"] = () => Balance.LettersTriple,
        ["TUTORIAL_CONNECT_6"] = () => Balance.LettersOctopus,
        ["TUTORIAL_6_LETTERS_REWARD"] = () => Balance.LettersOctopus,
        ["TUTORIAL_CONNECT_7"] = () => Balance.LettersBlowfish,
        ["TUTORIAL_7_LETTERS_NOTE"] = () => Balance.LettersBlowfish,
        ["TUTORIAL_CONNECT_8"] = () => Balance.LettersJellyfish,
        ["TUTORIAL_8_LETTERS_REWARD"] = () => Balance.LettersJellyfish,
        ["TUTORIAL_CONNECT_9"] = () => Balance.LettersParty,
        ["TUTORIAL_9_LETTERS_REWARD"] = () => Balance.LettersParty,
    };

    /// <summary>The key whose text shows for a step's key under the current rule.</summary>
    public static string KeyFor(string key) =>
        Balance.IsEasyBoosterGenerationOn() && EasyRuleKeys.TryGetValue(key, out var next) ? next : key;

    /// <summary>The text a step's key shows, with its word length filled in where it names one.</summary>
    public static string TextFor(string key)
    {
        key = KeyFor(key);
        var text = LocalizationManager.Instance?.GetText(key) ?? "";
        if (!LengthOfKey.TryGetValue(key, out var length)) return text;
        try { return string.Format(System.Globalization.CultureInfo.InvariantCulture, text, length()); }
        catch (FormatException)
        {
            Log.Warning($"[TutorialMessageContainer] the text of {key} has a broken placeholder; shown as it is");
            return text;
        }
    }

    public void UpdateMessage(string key, bool showOkButton)
    {
        if (message is not null) message.text = TextFor(key);
        if (okButton is not null) okButton.transform.localScale = showOkButton ? Vector2.One : Vector2.Zero;
    }
}

/// <summary>Turns a tap on the tutorial's OK button into the event that ends an OK step.</summary>
public sealed class TutorialOkTapRecognizer : FingerTapListener
{
    public GameObject? tutorialOkButton;

    public override void OnTap(GameObject? selection)
    {
        if (selection is null || !selection || !ReferenceEquals(selection, tutorialOkButton)) return;
        Messenger.Broadcast(WordsManager.TutorialEventMessage, TutorialMessages.OkButtonPressed);
    }
}
