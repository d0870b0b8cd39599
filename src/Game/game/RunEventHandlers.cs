using Tilvo.Engine;

namespace Oskel.Games.Tilvo;

/// <summary>
/// A component's handlers of the four run events, made once so that subscribing and unsubscribing allocate nothing.
/// </summary>
internal sealed class RunEventHandlers(Action onStartGame, Action onEndGame, Action onContinueGame, Action onResetGame)
{
    public void Subscribe()
    {
        GameManager.OnStartGame += onStartGame;
        GameManager.OnEndGame += onEndGame;
        GameManager.OnContinueGame += onContinueGame;
        GameManager.OnResetGame += onResetGame;
    }

    public void Unsubscribe()
    {
        GameManager.OnStartGame -= onStartGame;
        GameManager.OnEndGame -= onEndGame;
        GameManager.OnContinueGame -= onContinueGame;
        GameManager.OnResetGame -= onResetGame;
    }
}
