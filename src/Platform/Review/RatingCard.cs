using System.Numerics;
using Tilvo.Engine;
using Tilvo.Engine.UI;
using Tilvo.Platform.Screens;
using static Tilvo.Platform.Screens.ScreenKit;

namespace Tilvo.Platform.Review;

/// <summary>
/// The small card a launched review flow shows: five stars and a send button. A star is chosen by pressing it, with
/// the pointer or with the keys (the focus starts on the first star); send takes the rating once one is chosen, and
/// Escape (or "Not now") leaves without one.
/// </summary>
public sealed class RatingCard : ModalScreen
{
    public const int StarCount = 5;
    public static readonly Color StarOn = Color.FromHex("#F5B301");
    public static readonly Color StarOff = Color.FromHex("#D1D5DB");

    private readonly Image[] _stars = new Image[StarCount];
    private readonly Button[] _starButtons = new Button[StarCount];
    private Button _send = null!;
    private Button _notNow = null!;
    private int _chosen;
    private int _sent;
    private Action<int>? _onLeft;

    /// <summary>The stars chosen now, 0 for none.</summary>
    public int Chosen => _chosen;

    public Button SendButton => _send;

    public Button NotNowButton => _notNow;

    public Button StarButton(int stars) => _starButtons[stars - 1];

    /// <summary>Opens the card; <paramref name="onLeft"/> hears the rating sent (1 to 5), or 0, once the card has closed.</summary>
    public void Show(Action<int> onLeft)
    {
        ArgumentNullException.ThrowIfNull(onLeft);
        _onLeft = onLeft;
        _sent = 0;
        Choose(0);
        Open();
    }

    protected override void Build()
    {
        Backdrop(SceneObject, Dim);
        var card = Panel(SceneObject, "Card", Card, Center, new Vector2(900, 640), cornerRadius: 36).SceneObject;
        Label(card, "Title", "Enjoying the app?", 60, Ink, Top, new Vector2(820, 100), new Vector2(0, -60));
        Label(card, "Message", "Tap a star to rate it.", 42, Muted, Top, new Vector2(820, 70), new Vector2(0, -160));
        for (int i = 0; i < StarCount; i++)
        {
            int stars = i + 1;
            _starButtons[i] = IconButton(card, "Star" + stars, SpriteShape.Star, StarOff, Center, new Vector2(124, 124),
                new Vector2((i - 2) * 150, 10), () => Choose(stars));
            _stars[i] = _starButtons[i].GetComponent<Image>()!;
        }
        _send = TextButton(card, "Send", "Submit", Accent, Card, Bottom, new Vector2(360, 116), new Vector2(200, 70), Send);
        _notNow = TextButton(card, "NotNow", "Not now", Secondary, Ink, Bottom, new Vector2(360, 116), new Vector2(-200, 70), Close);
    }

    protected override void OnPrimary() => Send();

    protected override void OnClosed()
    {
        var onLeft = _onLeft;
        _onLeft = null;
        onLeft?.Invoke(_sent);
    }

    private void Choose(int stars)
    {
        _chosen = stars;
        for (int i = 0; i < StarCount; i++)
            _stars[i].Color = i < stars ? StarOn : StarOff;
        _send.Interactable = stars > 0;
    }

    private void Send()
    {
        if (_chosen == 0)
            return;
        _sent = _chosen;
        Close();
    }
}
