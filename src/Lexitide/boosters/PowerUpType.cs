namespace Lexitide.Boosters;

/// <summary>The power-ups; buttons and tutorial events number them 1 to 3 (the value plus one).</summary>
public enum PowerUpType
{
    PINCER = 0,
    EXTRA_LETTERS = 1,
    SHUFFLE = 2,
}
