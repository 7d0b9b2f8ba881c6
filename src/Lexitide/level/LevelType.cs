using Lexitide.Board.Scoring;

namespace Lexitide.Level;

/// <summary>The type of a level; the numbers are stored in level lines.</summary>
public enum LevelType
{
    Score = 0,
    Countdown = 1,
    Rescue = 2,
    Breaker = 3,
    Ink = 4,
    Ice = 5,
    Bottle = 6,
    Checkpoint = 7,
    Collectibles = 8,
    GoldenLetters = 9,
}
