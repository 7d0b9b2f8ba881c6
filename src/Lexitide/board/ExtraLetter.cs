using Lexitide.Foundation.Core;
using Lexitide.Platform.Engine;

namespace Lexitide.Board;

/// <summary>
/// One extra-letter ball: a slot of the picker, or the copy of one that stands in the word.
/// Its letter is the text shown on the ball, one upper-case letter. A slot shows whether the
/// player owns its letter: the ball and the count when owned, a faded letter and a plus sign
/// to buy it when not.
/// </summary>
public sealed class ExtraLetter : Component
{
    public const float NotOwnedAlpha = 0.5f;

    /// <summary>How many of a letter the player's bag holds; the boosters fill it with the stock.</summary>
    public static Func<string, int> AvailableInBag = _ => 0;

    /// <summary>The ball behind the letter, shown when the letter is owned.</summary>
    public GameObject? fizzet;
    /// <summary>The count badge.</summary>
    public GameObject? more;
    public TextRenderer? text;
    public TextRenderer? amountText;
    public SpriteRenderer? plus;
    string _letter = "";

    public string letter
    {
        get => text is not null ? text.text : _letter;
        set
        {
            _letter = (value ?? "").ToUpperInvariant();
            if (text is not null) text.text = _letter;
            Refresh();
        }
    }

    public int available { get; private set; }

    /// <summary>Shows the slot as the bag has it now.</summary>
    public void Refresh()
    {
        if (fizzet is null && more is null && amountText is null && plus is null) return;
        int n;
        try { n = AvailableInBag(letter); }
        catch (Exception e) { BugReport.Send("[ExtraLetter] Refresh: " + letter + ", Stacktrace: " + e); n = 0; }
        available = n;
        fizzet?.SetActive(n > 0);
        if (plus is not null) plus.color = n > 0 ? Color.white.WithAlpha(0) : Color.white;
        if (amountText is not null) amountText.text = n > 0 ? n.ToString(System.Globalization.CultureInfo.InvariantCulture) : "";
        if (text is not null) text.color = n > 0 ? Color.white : Color.white.WithAlpha(NotOwnedAlpha);
    }
}
