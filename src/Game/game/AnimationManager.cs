using Tilvo.Engine;

namespace Oskel.Games.Tilvo;

/// <summary>Hides the hero's shadow when a run ends and shows it for the next; listens only while its hero is shown.</summary>
public sealed class AnimationManager : Behaviour
{
    [SerializeField] private SceneObject? _shadow;

    private readonly RunEventHandlers _runEvents;

    public AnimationManager()
    {
        _runEvents = new RunEventHandlers(OnStartGame, OnEndGame, OnContinueGame, OnResetGame);
    }

    protected override void OnEnabled()
    {
        _runEvents.Subscribe();
    }

    protected override void OnDisabled()
    {
        _runEvents.Unsubscribe();
    }

    private void OnStartGame()
    {
    }

    private void OnEndGame() => _shadow!.SetActive(false);

    private void OnContinueGame() => _shadow!.SetActive(true);

    private void OnResetGame() => _shadow!.SetActive(true);
}
