using Oskel.DesignPatterns;

namespace Oskel.Games.Tilvo;

/// <summary>Class-level state of the game, reset between games that one process runs in turn (tests, tools).</summary>
public static class GameStatics
{
    public static void ResetForNextGame()
    {
        SingletonRegistry.ResetAll();
        EventListeners.ClearAll();
    }
}
