using Lexitide.Platform.Engine;

namespace Lexitide.Board;

/// <summary>
/// One extra-letter ball: a slot of the picker, or the copy of one that stands in the word.
/// Its letter is the text shown on the ball, one upper-case letter.
/// </summary>
public sealed class ExtraLetter : Component
{
    public TextRenderer? text;
    string _letter = "";

    public string letter
    {
        get => text is not null ? text.text : _letter;
        set
        {
            _letter = (value ?? "").ToUpperInvariant();
            if (text is not null) text.text = _letter;
        }
    }
}
