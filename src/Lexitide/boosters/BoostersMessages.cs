namespace Lexitide.Boosters;

/// <summary>The bus messages the boosters send and hear, and the tutorial texts of their steps.</summary>
public static class BoostersMessages
{
    /// <summary>The bar asks the level to shuffle its current grid.</summary>
    public const string Shuffle = "Shuffle";
    /// <summary>The crab's pincers hit a letter (the <c>Letter</c>); the level removes it.</summary>
    public const string OnPowerUpRemovedLetter = "OnPowerUpRemovedLetter";
    public const string ShuffleStarted = "ShuffleStarted";
    public const string ShuffleFinished = "ShuffleFinished";
    /// <summary>A store purchase: the type and the amount.</summary>
    public const string PowerUpBought = "PowerUpBought";

    // ---- tutorial texts ----
    public const string CrabExplodedFizzet = "CrabExplodedFizzet";
    public const string ExtraLetterSelected = "ExtraLetterSelected";
    public const string PowerUp2Closed = "PowerUp2Closed";
    public const string ConfirmButtonPressed = "ConfirmButtonPressed";
    public const string DeleteButtonPressed = "DeleteButtonPressed";
    public const string DeleteAllButtonPressed = "DeleteAllButtonPressed";

    /// <summary>"PowerUp", the button number 1 to 3 and "Selected" run together.</summary>
    public static string PowerUpSelected(int buttonNumber) => "PowerUp" + buttonNumber + "Selected";
}
