/*
 * Each frame the rig closes part of its gap to the last hero position taken, while the camera's
 * local pose closes the same share of its gap to the chosen framing, so the two motions stay
 * independent. Run events decide whether that hero position is still refreshed; panel openings
 * only swap the framing.
 */
using System.Numerics;
using Tilvo.Engine;
using Tilvo.Engine.Maths;

namespace Oskel.Games.Tilvo;

/// <summary>Moves the camera rig after the hero during a run and eases the camera between the menu and shop framings.</summary>
public sealed class CameraController : Behaviour
{
    [SerializeField] private float _movementSmooth = 4f;
    private Vector3 _playerPosition;
    private PlayerController? _player;
    private bool _followingPlayer = true;
    private Vector3 _initialPosition;
    [SerializeField] private Transform? _camLocalTransform;
    private Transform? _currentLocalTransform;
    [SerializeField] private Transform? _menuLocalTransform;
    [SerializeField] private Transform? _shopLocalTransform;

    private readonly RunEventHandlers _runEvents;

    public CameraController()
    {
        _runEvents = new RunEventHandlers(OnStartGame, OnEndGame, OnContinueGame, OnResetGame);
    }

    public bool FollowingPlayer => _followingPlayer;

    protected override void OnCreate()
    {
        _currentLocalTransform = _menuLocalTransform;
        _initialPosition = Transform.Position;
    }

    /// <summary>
    /// The hero must be fetched here, before the first frame update reads it; the two panels are
    /// optional.
    /// </summary>
    protected override void OnFirstFrame()
    {
        _player = GameManager.Instance!.PlayerController;
        if (GameCanvas.Instance is { } canvas)
        {
            if (canvas.PanelMainMenu is { } menu)
                menu.OnOpen += OnOpenMenuHandler;
            if (canvas.PanelShop is { } shop)
                shop.OnOpen += OnOpenShopHandler;
        }
        _runEvents.Subscribe();
    }

    protected override void OnFrame()
    {
        if (_followingPlayer)
            _playerPosition = _player!.Transform.Position;
        // Share of the gap closed this frame: at 4 and a 0.02 s frame it is 0.08. The clamp stops
        // a frame longer than 0.25 s from overshooting the target.
        float f = MathEx.Clamp01(_movementSmooth * Time.DeltaTime);
        var position = Transform.Position;
        Transform.Position = position + (_playerPosition - position) * f;

        var cam = _camLocalTransform!;
        var target = _currentLocalTransform!;
        cam.LocalPosition = MathEx.Slerp(cam.LocalPosition, target.LocalPosition, f);
        cam.LocalRotation = MathEx.Slerp(cam.LocalRotation, target.LocalRotation, f);
    }

    /// <summary>Eases to the menu framing; attached to the main menu's opening.</summary>
    public void OnOpenMenuHandler() => _currentLocalTransform = _menuLocalTransform;

    /// <summary>Eases to the shop framing; attached to the shop's opening.</summary>
    public void OnOpenShopHandler() => _currentLocalTransform = _shopLocalTransform;

    private void OnStartGame() => _followingPlayer = true;

    private void OnContinueGame() => _followingPlayer = true;

    /// <summary>
    /// The last position taken stays the target, so the rig eases to rest there.
    /// </summary>
    private void OnEndGame() => _followingPlayer = false;

    private void OnResetGame()
    {
        // Following may be off here, so the target must move too, or the next frames would ease
        // the rig back towards where the run ended.
        _playerPosition = _initialPosition;
        Transform.Position = _initialPosition;
        Transform.Snap();
    }
}
