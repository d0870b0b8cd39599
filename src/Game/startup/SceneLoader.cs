using System.Collections;
using Tilvo.Engine;
using Tilvo.Engine.UI;

namespace Oskel.Games.Tilvo;

/// <summary>
/// The start-up scene's loader: fixes the frame rate, loads the game scene beside the start-up scene and keeps the
/// splash up until both the game scene is there and the outside services are ready.
/// </summary>
public sealed class SceneLoader : Behaviour
{
    public const int TargetFrameRate = 60;
    public const int GameSceneBuildIndex = 1;

    [SerializeField] private Image? _splash;

    private readonly Action _onThirdPartiesLoaded;

    public SceneLoader() => _onThirdPartiesLoaded = OnThirdPartiesLoadedHandler;

    protected override void OnCreate()
    {
        Engine.Application.TargetFrameRate = TargetFrameRate;
        StartRoutine(DelayLoadCoroutine());
    }

    private IEnumerator DelayLoadCoroutine()
    {
        var load = Engine.Scenes.LoadAdditiveAsync(GameSceneBuildIndex);
        while (!load.IsDone)
            yield return null;
        if (ThirdPartyManager.Instance!.ThirdPartiesLoaded)
            OnThirdPartiesLoadedHandler();
        else
            ThirdPartyManager.OnThirdPartiesLoaded += _onThirdPartiesLoaded;
    }

    private void OnThirdPartiesLoadedHandler() => _splash!.SceneObject.SetActive(false);
}
