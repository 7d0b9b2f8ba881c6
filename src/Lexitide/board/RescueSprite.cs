namespace Lexitide.Board;

/// <summary>Which of the five pictures a level's rescue items wear; the level line stores the number.</summary>
public enum RescueSprite
{
    SPRITE1 = 0,
    SPRITE2 = 1,
    SPRITE3 = 2,
    SPRITE4 = 3,
    SPRITE5 = 4,
}
