using System.Globalization;
using Lexitide.Config;
using Lexitide.Economy;
using Lexitide.Foundation.Core;
using Lexitide.Foundation.Localization;
using Lexitide.Foundation.Shell;
using Lexitide.Platform.Engine;

namespace Lexitide.Boosters.Hints;

/// <summary>
/// The hint popover: three sea creatures offer a word of three lengths (the octopus for a video,
/// the blowfish for one gold, the jellyfish for two). A tier whose word is no longer on the board
/// greys out and takes no taps; the popover looks again every second.
/// </summary>
public sealed class HintsPopover : Popover
{
    public const float EnabledAlpha = 1f;
    public const float DisabledAlpha = 0.6f;
    public const float RefreshSeconds = 1f;

    public GameObject? octopusButton;
    public GameObject? fishButton;
    public GameObject? jellyButton;
    public GameGoldContainer? goldContainer;
    public TextRenderer? hintAd;
    public TextRenderer? hintOneGold;
    public TextRenderer? hintTwoGold;
    WordSuggestionButton? _suggestionButton;

    public void Show(WordSuggestionButton suggestionButton)
    {
        SetText(hintAd, Balance.LettersOctopus);
        SetText(hintOneGold, Balance.LettersBlowfish);
        SetText(hintTwoGold, Balance.LettersJellyfish);
        Show();
        _suggestionButton = suggestionButton;
        CancelInvoke(nameof(Refresh));
        InvokeRepeating(nameof(Refresh), 0f, RefreshSeconds);
        Refresh();
        goldContainer?.Show();
        Messenger.Broadcast(HintsMessages.HintsOpened);
    }

    static void SetText(TextRenderer? label, int letters)
    {
        if (label is null) return;
        label.text = LocalizationManager.Instance?.GetFormattedText("REMEMBER_LETTERS", letters)
            ?? letters.ToString(CultureInfo.InvariantCulture);
    }

    public override void Hide()
    {
        bool wasShown = IsShown();
        HideBase();
        CancelInvoke(nameof(Refresh));
        if (wasShown) goldContainer?.Hide();
    }

    public void Refresh()
    {
        if (_suggestionButton is not { } b || !b) return;
        SetButtonEnabled(octopusButton, b.IsWordAvailable(Balance.LettersOctopus));
        SetButtonEnabled(fishButton, b.IsWordAvailable(Balance.LettersBlowfish));
        SetButtonEnabled(jellyButton, b.IsWordAvailable(Balance.LettersJellyfish));
    }

    /// <summary>The tier buttons pass the text of their tier ("2", "3" or "4").</summary>
    public void WordSelected(string lengthString)
    {
        int tier = int.TryParse(lengthString, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) ? n : 0;
        if (tier is WordSuggestionButton.OctopusTier or WordSuggestionButton.BlowfishTier or WordSuggestionButton.JellyfishTier)
            _suggestionButton?.WordSelected(tier);
    }

    /// <summary>Full colour and taps for a tier with a word; faded and deaf without one.</summary>
    public static void SetButtonEnabled(GameObject? button, bool enabled)
    {
        if (button is null) return;
        float alpha = enabled ? EnabledAlpha : DisabledAlpha;
        foreach (var r in button.GetComponentsInChildren<Renderer>(true)) r.color = r.color.WithAlpha(alpha);
        foreach (var c in button.GetComponentsInChildren<Collider2D>(true)) c.enabled = enabled;
        // The press dims from the colour it keeps; a greyed tier must not light up under the finger.
        foreach (var d in button.GetComponentsInChildren<DefaultButton>(true)) d.defaultColor = d.defaultColor.WithAlpha(alpha);
    }
}
