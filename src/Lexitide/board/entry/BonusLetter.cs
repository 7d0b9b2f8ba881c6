using Lexitide.Platform.Engine;

namespace Lexitide.Board.Entry;

/// <summary>
/// The special child of a cross, vertical or bomb letter. The letter tells it when it is picked
/// and released; the bonus animations give it its moves.
/// </summary>
public sealed partial class BonusLetter : Component
{
    public bool isSelected { get; private set; }
    public Letter? letter { get; private set; }

    public void Select(bool isSelected, Letter letter)
    {
        this.isSelected = isSelected;
        this.letter = letter;
        // Picked specials lift a little, so the player sees which bonus the word will set off.
        transform.localScale = new System.Numerics.Vector2(isSelected ? letter.childrenScale * 1.08f : letter.childrenScale);
        PlaySelectionAnimations(isSelected);
    }
}
