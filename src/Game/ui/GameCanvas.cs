using Oskel.UI;
using Tilvo.Engine;
using Tilvo.Engine.Input;

namespace Oskel.Games.Tilvo;

/// <summary>
/// The interface canvas of the game scene: holds the panels, gives the rest of the game access to them, and opens
/// the main menu once the outside services are ready. Until then no panel is open. The gem balance is the canvas's
/// own, one pill shown while any panel is up, so it stays in place and is drawn once while panels cross.
/// </summary>
/// <remarks>
/// The one place that gives the keys a meaning for the game: each frame the topmost open panel (the last in drawing
/// order) takes them, and the others none, so a key acts once and what lies beneath an open card never hears it.
/// Escape is each panel's back; on the main menu that is the exit dialog. Before the first panel opens (the splash)
/// Escape asks to exit too; with no panel open later (a run's fall, before its card) it does nothing. A stand-in's
/// screen holding the input hides every key from here.
/// </remarks>
public sealed class GameCanvas : OskelCanvas<GameCanvas>
{
    [SerializeField] private PanelGame? _panelGame;
    [SerializeField] private PanelGameOver? _panelGameOver;
    [SerializeField] private PanelMainMenu? _panelMainMenu;
    [SerializeField] private PanelSettings? _panelSettings;
    [SerializeField] private PanelShop? _panelShop;
    [SerializeField] private SceneObject? _gemBalance;
    [SerializeField] private PanelPause? _panelPause;
    // What opens once the services are ready: the main menu, unless the scene is for something else (a replay).
    [SerializeField] private OskelPanel? _firstPanel;

    private readonly Action _onThirdPartiesLoaded;
    private readonly List<OskelPanel> _panels = new(8);

    public GameCanvas() => _onThirdPartiesLoaded = OnThirdPartiesLoadedHandler;

    public PanelGame PanelGame => _panelGame!;

    public PanelGameOver PanelGameOver => _panelGameOver!;

    public PanelMainMenu PanelMainMenu => _panelMainMenu!;

    public PanelSettings PanelSettings => _panelSettings!;

    public PanelShop PanelShop => _panelShop!;

    /// <summary>The paused card; a canvas built without one has no pause to show.</summary>
    public PanelPause? PanelPause => _panelPause;

    /// <summary>The open panel that takes the keys now: the last open one in drawing order, or null.</summary>
    public OskelPanel? TopPanel
    {
        get
        {
            for (int i = _panels.Count - 1; i >= 0; i--)
            {
                if (_panels[i].CurrentState == OskelPanel.State.Open)
                    return _panels[i];
            }
            return null;
        }
    }

    protected override void OnCreate()
    {
        base.OnCreate();
        // In scene order, which is drawing order; hidden panels too, since they open later.
        SceneObject.GetComponentsInChildren(_panels, includeInactive: true);
    }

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
        UpdateGemBalance();
        var input = Engine.Input;
        if (input.CaptureHolder is not null)
            return;
        if (TopPanel is not { } top)
        {
            if (input.GetKeyDown(Key.Escape) && ThirdPartyManager.Instance is { ThirdPartiesLoaded: false } hub)
                hub.ShowExitDialog();
            return;
        }
        top.TakeKeys(input);
        // A key may have opened another panel: its focus shows in this frame's picture, not the next.
        if (input.CaptureHolder is null && TopPanel is { } now && !ReferenceEquals(now, top))
            now.ClaimFocus();
    }

    private void UpdateGemBalance()
    {
        if (_gemBalance is null)
            return;
        bool shown = _firstPanel is null
            && (IsUp(_panelGame) || IsUp(_panelGameOver) || IsUp(_panelMainMenu) || IsUp(_panelSettings) || IsUp(_panelShop) || IsUp(_panelPause));
        if (_gemBalance.ActiveSelf != shown)
            _gemBalance.SetActive(shown);
    }

    private static bool IsUp(OskelPanel? panel) => panel is not null && panel.CurrentState != OskelPanel.State.Closed;

    private void OnThirdPartiesLoadedHandler() => (_firstPanel ?? PanelMainMenu).Open();
}
