namespace Lexitide.Level;

/// <summary>What a chest item grants; the numbers are the text form of treasures.</summary>
public enum TreasureType
{
    GOLD = 0,
    UNLOCK_POWERUP_1 = 1,
    UNLOCK_POWERUP_2 = 2,
    UNLOCK_POWERUP_3 = 3,
    UNLOCK_POWERUP_4 = 4,
    RANK_UP = 5,
}
