using Oskel.Utils;
using Tilvo.Engine;
using Tilvo.Engine.Randomness;

namespace Oskel.Games.Tilvo;

/// <summary>
/// One floor tile. <see cref="IsActive"/> is the logical state and runs ahead of what is seen: the tile appears and
/// disappears after small random delays, so a freshly laid stretch pops in tile by tile.
/// </summary>
public sealed class PathElement : Behaviour
{
    private const float MaxAppearDelay = 0.15f;
    private const float MaxDisappearDelay = 0.25f;

    public bool IsActive { get; private set; }
    private Action? _onFinishedAction;
    [SerializeField] private SceneObject? _gemGameObject;
    [SerializeField] private SceneObject? _obstacleGameObject;
    [SerializeField] private List<SceneObject> _obstacles = [];
    [SerializeField] private TweenerAnimator? _animator;
    // How far below the path plane a shown tile may sit. Any sink at all shows as seams between tiles at rest,
    // so a scene that wants one level floor sets 0.
    [SerializeField] private float _maxSink = 0.1f;
    private bool _hasGem;
    private bool _hasObstacle;

    private readonly Action _onExitFinished;
    private readonly Action _onGemPicked;
    // The tile's own draws (when it shows and goes, how far it sinks, which obstacle), seeded by its generator at
    // each placement: what a run meets then never depends on the order in which tiles of neighbouring rows appear.
    private readonly RandomNumbers _draws = RandomNumbers.Stable(0);

    public PathElement()
    {
        _onExitFinished = OnExitFinished;
        _onGemPicked = OnGemPicked;
    }

    /// <summary>True from <see cref="Activate"/> with a gem until the next activation, picked up or not.</summary>
    public bool HasGem => _hasGem;

    /// <summary>Starts the tile's draws over from <paramref name="seed"/>; its generator does so before placing it.</summary>
    public void SeedDraws(int seed) => _draws.Reseed(seed);

    private TweenerAnimator Animator => _animator
        ?? throw new InvalidOperationException($"Tile '{Name}' has no animator set in the scene.");

    protected override void OnCreate() => IsActive = true;

    // Each showing sinks the tile a little below the path plane for an uneven floor.
    protected override void OnEnabled()
    {
        var position = Transform.LocalPosition;
        Transform.LocalPosition = position with { Y = position.Y + _draws.Range(-_maxSink, 0f) };
    }

    public void Activate(bool hasGem, bool hasObstacle)
    {
        // Placed anew by its generator, maybe while still shown where it lay before.
        Transform.Snap();
        IsActive = true;
        _hasGem = hasGem;
        _hasObstacle = hasObstacle;
        CancelInvoke();
        Invoke(nameof(ActivateDelayed), _draws.Range(0f, MaxAppearDelay));
    }

    /// <summary>
    /// Like <see cref="Activate"/>, but the tile is shown now and already at rest, with no delay and no enter motion:
    /// for the tile the hero starts on, so that no frame shows the hero over empty sky.
    /// </summary>
    public void ActivateAtOnce(bool hasGem, bool hasObstacle)
    {
        Transform.Snap();
        IsActive = true;
        _hasGem = hasGem;
        _hasObstacle = hasObstacle;
        CancelInvoke();
        ActivateDelayed();
        Animator.End();
    }

    /// <summary>
    /// Takes the tile out of the path; <paramref name="onFinishedAction"/> runs once the tile is hidden. A tile that
    /// is already out of the path ignores the call, so its callback runs once.
    /// </summary>
    public void Deactivate(bool animate, Action? onFinishedAction)
    {
        if (!IsActive)
            return;
        _onFinishedAction = onFinishedAction;
        IsActive = false;
        // Also when hiding at once: an appearance still pending would show a tile that is out of the path.
        CancelInvoke();
        if (animate)
        {
            Invoke(nameof(DeactivateDelayed), _draws.Range(0f, MaxDisappearDelay));
            return;
        }
        SceneObject.SetActive(false);
        _onFinishedAction?.Invoke();
    }

    public void HideGem()
    {
        if (_hasGem)
            Animator.Play(TweenerTags.CUSTOM_1, _onGemPicked);
    }

    private void ActivateDelayed()
    {
        SceneObject.SetActive(true);
        var animator = Animator;
        animator.Stop();
        // The entry starts from its beginning wherever an earlier motion left the tile: a jump, not a slide.
        Transform.Snap();
        animator.Play(TweenerTags.CUSTOM_ENTER, null);
        Required(_gemGameObject, nameof(_gemGameObject)).SetActive(_hasGem);
        Required(_obstacleGameObject, nameof(_obstacleGameObject)).SetActive(_hasObstacle);
        if (_hasObstacle)
            ShowOneObstacle();
        animator.Reset(TweenerTags.CUSTOM_1);
        animator.Reset(TweenerTags.CUSTOM_2);
    }

    private void ShowOneObstacle()
    {
        if (_obstacles.Count == 0)
        {
            Engine.Log.Error($"Tile '{Name}' carries an obstacle but has no obstacle variants set in the scene.");
            return;
        }
        int shown = _draws.Range(0, _obstacles.Count);
        for (int i = 0; i < _obstacles.Count; i++)
            _obstacles[i].SetActive(i == shown);
    }

    private void DeactivateDelayed() => Animator.Play(TweenerTags.CUSTOM_EXIT, _onExitFinished);

    private void OnExitFinished()
    {
        Animator.Reset(TweenerTags.CUSTOM_EXIT);
        SceneObject.SetActive(false);
        _onFinishedAction?.Invoke();
    }

    private void OnGemPicked() => Required(_gemGameObject, nameof(_gemGameObject)).SetActive(false);

    private SceneObject Required(SceneObject? value, string field) => value
        ?? throw new InvalidOperationException($"Tile '{Name}' has no {field} set in the scene.");
}
