namespace Lexitide.Foundation;

/// <summary>Names of the game's scenes; the game registers a builder under each.</summary>
public static class Scenes
{
    public const string Map = "Map";
    public const string Game = "Game";
    public const string MapEvent = "MapEvent";
    public const string GameEvent = "GameEvent";
    public const string ConnectGame = "ConnectGame";
    public const string FacebookGifts = "FacebookGifts";
}
