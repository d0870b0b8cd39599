using Oskel.UI;
using Tilvo.Engine;

namespace Oskel.Games.Tilvo;

/// <summary>
/// The interface canvas of the game scene: holds the panels, gives the rest of the game access to them, and opens
/// the main menu once the outside services are ready. Until then no panel is open. The gem balance is the canvas's
/// own, one pill shown while any panel is up, so it stays in place and is drawn once while panels cross.
/// </summary>
public sealed class GameCanvas : OskelCanvas<GameCanvas>
{
    [SerializeField] private PanelGame? _panelGame;
    [SerializeField] private PanelGameOver? _panelGameOver;
    [SerializeField] private PanelMainMenu? _panelMainMenu;
    [SerializeField] private PanelSettings? _panelSettings;
    [SerializeField] private PanelShop? _panelShop;
    [SerializeField] private SceneObject? _gemBalance;

    private readonly Action _onThirdPartiesLoaded;

    public GameCanvas() => _onThirdPartiesLoaded = OnThirdPartiesLoadedHandler;

    public PanelGame PanelGame => _panelGame!;

    public PanelGameOver PanelGameOver => _panelGameOver!;

    public PanelMainMenu PanelMainMenu => _panelMainMenu!;

    public PanelSettings PanelSettings => _panelSettings!;

    public PanelShop PanelShop => _panelShop!;

    protected override void OnFirstFrame()
    {
        var hub = ThirdPartyManager.Instance;
        if (hub is null)
        {
            // Scenes without the services (tools, tests) have nothing to wait for.
            Engine.Log.Info("No service hub in the scene: the interface starts at once.");
            OnThirdPartiesLoadedHandler();
        }
        else if (hub.ThirdPartiesLoaded)
        {
            OnThirdPartiesLoadedHandler();
        }
        else
        {
            // Raised once, so never removed.
            ThirdPartyManager.OnThirdPartiesLoaded += _onThirdPartiesLoaded;
        }
    }

    protected override void OnFrame()
    {
        if (_gemBalance is null)
            return;
        bool shown = IsUp(_panelGame) || IsUp(_panelGameOver) || IsUp(_panelMainMenu) || IsUp(_panelSettings) || IsUp(_panelShop);
        if (_gemBalance.ActiveSelf != shown)
            _gemBalance.SetActive(shown);
    }

    private static bool IsUp(OskelPanel? panel) => panel is not null && panel.CurrentState != OskelPanel.State.Closed;

    private void OnThirdPartiesLoadedHandler() => PanelMainMenu.Open();
}
