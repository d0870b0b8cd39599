using Tilvo.Engine;

namespace Oskel.Games.Tilvo;

/// <summary>Hides the hero's shadow when a run ends and shows it for the next; listens only while its hero is shown.</summary>
public sealed class AnimationManager : Behaviour
{
    [SerializeField] private SceneObject? _shadow;

    private readonly Action _onStartGame;
    private readonly Action _onEndGame;
    private readonly Action _onContinueGame;
    private readonly Action _onResetGame;

    public AnimationManager()
    {
        _onStartGame = OnStartGame;
        _onEndGame = OnEndGame;
        _onContinueGame = OnContinueGame;
        _onResetGame = OnResetGame;
    }

    protected override void OnEnabled()
    {
        GameManager.OnStartGame += _onStartGame;
        GameManager.OnEndGame += _onEndGame;
        GameManager.OnContinueGame += _onContinueGame;
        GameManager.OnResetGame += _onResetGame;
    }

    protected override void OnDisabled()
    {
        GameManager.OnStartGame -= _onStartGame;
        GameManager.OnEndGame -= _onEndGame;
        GameManager.OnContinueGame -= _onContinueGame;
        GameManager.OnResetGame -= _onResetGame;
    }

    private void OnStartGame()
    {
    }

    private void OnEndGame() => _shadow!.SetActive(false);

    private void OnContinueGame() => _shadow!.SetActive(true);

    private void OnResetGame() => _shadow!.SetActive(true);
}
