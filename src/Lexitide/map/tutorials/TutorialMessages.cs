namespace Lexitide.Map.Tutorials;

/// <summary>The messages and stored keys of the tutorials.</summary>
public static class TutorialMessages
{
    public const string TutorialFinished = "TutorialFinished";
    public const string OkButtonPressed = "OkButtonPressed";
    public const string TutorialDuration = "TutorialDuration";

    /// <summary>Followed by the level number: the level's tutorial was shown.</summary>
    public const string TutorialShownKey = "TutorialShown";
    /// <summary>Followed by the game mode's name: that mode's tutorial was shown.</summary>
    public const string TutorialGameModeShownKey = "TutorialGameModeShown";

    public const string HintsTutorial = "HintsTutorial";
    public const string OneTimeTutorials = "OneTimeTutorials";
    public const string GameModeTutorials = "GameModeTutorials";
    public const string ConfigName = "tutorials";

    public const string LightsPath = "TutorialLights/";
    public const string PrefabsPath = "TutorialsPrefabs/";
}
