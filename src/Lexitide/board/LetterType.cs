namespace Lexitide.Board;

/// <summary>The kind of a board letter; the numbers are stored in level lines and saves.</summary>
public enum LetterType
{
    DEFAULT = 0,
    DOUBLE = 1,
    TRIPLE = 2,
    DOUBLEWORD = 3,
    GOLDEN = 4,
    COCONUT = 5,
    DOUBLEROCK = 6,
    CROSS = 7,
    VERTICAL = 8,
    RESCUE1 = 9,
    RESCUE2 = 10,
    INK = 11,
    ICE = 12,
    ICE_BROKEN = 13,
    BOMB = 14,
    DOUBLE_INK = 15,
    LIFE_PRESERVER = 16,
    ANCHOR = 17,
}

/// <summary>What covers a letter: nothing, a box or a net.</summary>
public enum LetterCoverType
{
    NONE = 0,
    BOX = 1,
    NET = 2,
}
