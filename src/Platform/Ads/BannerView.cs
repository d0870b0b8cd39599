using System.Numerics;
using Tilvo.Engine;
using Tilvo.Engine.UI;
using static Tilvo.Platform.Screens.ScreenKit;

namespace Tilvo.Platform.Ads;

/// <summary>
/// A banner strip over the game, at the bottom or top of the window. Loading shows it once the load has answered;
/// a tap on it opens the house ad's page full screen (the full-screen content events tell when it opens and closes).
/// Made hidden; <see cref="Destroy"/> removes it.
/// </summary>
public sealed class BannerView
{
    private static readonly Color Strip = Color.FromHex("#2B7A78");
    private static readonly Color Hero = Color.FromHex("#FF9F1C");

    private readonly AdNetworkRuntime _runtime;
    private readonly SceneObject _strip;
    private bool _destroyed;

    public BannerView(string adUnitId, AdSize size, AdPosition position)
    {
        ArgumentNullException.ThrowIfNull(size);
        AdUnitId = adUnitId ?? "";
        Size = size;
        Position = position;
        _runtime = AdNetwork.Runtime;
        _strip = BuildStrip(size, position);
        // Banners sit below every full-screen screen, whenever they are made.
        _strip.SetParent(_runtime.SceneObject, keepWorld: false);
        _strip.SetSiblingIndex(0);
    }

    public string AdUnitId { get; }

    public AdSize Size { get; }

    public AdPosition Position { get; }

    public bool IsVisible => !_destroyed && _strip.ActiveSelf;

    /// <summary>The strip's object, for looking at it (tests, tools).</summary>
    public SceneObject StripObject => _strip;

    public event Action? OnBannerAdLoaded;

    public event Action<AdError>? OnBannerAdLoadFailed;

    public event Action? OnAdFullScreenContentOpened;

    public event Action? OnAdFullScreenContentClosed;

    /// <summary>Loads an ad into the banner; when it has loaded the banner shows.</summary>
    public void LoadAd(AdRequest request)
    {
        if (_destroyed)
            return;
        _runtime.Load(AdUnitId, request, error =>
        {
            if (_destroyed)
                return;
            if (error is null)
            {
                _strip.SetActive(true);
                _runtime.Raise(() => OnBannerAdLoaded?.Invoke());
            }
            else
            {
                _runtime.Raise(() => OnBannerAdLoadFailed?.Invoke(error));
            }
        });
    }

    public void Show()
    {
        if (!_destroyed)
            _strip.SetActive(true);
    }

    public void Hide()
    {
        if (!_destroyed)
            _strip.SetActive(false);
    }

    public void Destroy()
    {
        if (_destroyed)
            return;
        _destroyed = true;
        GameEngine.Destroy(_strip);
    }

    private SceneObject BuildStrip(AdSize size, AdPosition position)
    {
        var strip = new SceneObject("Banner");
        strip.SetActive(false);
        var rect = strip.AddComponent<RectTransform>();
        float y = position == AdPosition.Bottom ? 0 : 1;
        if (size.Width == AdSize.FullWidth)
        {
            rect.AnchorMin = new Vector2(0, y);
            rect.AnchorMax = new Vector2(1, y);
            rect.Pivot = new Vector2(0.5f, y);
            rect.SizeDelta = new Vector2(0, size.Height);
        }
        else
        {
            rect.Place(new Vector2(0.5f, y), new Vector2(size.Width, size.Height));
        }
        strip.AddComponent<Image>().Color = Strip;
        strip.AddComponent<Button>().OnClick += OpenPage;
        float h = size.Height;
        Panel(strip, "Hero", Hero, new Vector2(0, 0.5f), new Vector2(h * 0.6f, h * 0.6f), new Vector2(h * 0.3f, 0), h * 0.1f).HitTarget = false;
        Label(strip, "Title", "Tilvo", h * 0.42f, Color.White, new Vector2(0, 0.5f), new Vector2(h * 3, h), new Vector2(h * 1.1f, 0), TextAlignment.Left);
        Label(strip, "Call", "Tap to turn. Play now!", h * 0.24f, Color.FromHex("#FFF6E5"), new Vector2(1, 0.5f), new Vector2(h * 4, h), new Vector2(-h * 0.7f, 0), TextAlignment.Right);
        Label(strip, "Ad", "Ad", h * 0.2f, Color.FromHex("#FFD166"), new Vector2(1, 1), new Vector2(h * 0.5f, h * 0.3f), new Vector2(-h * 0.1f, -h * 0.02f), TextAlignment.TopRight);
        return strip;
    }

    private void OpenPage()
    {
        if (_destroyed || _runtime.Screen.IsOpen)
            return;
        _runtime.Screen.Play(HouseAdScreen.Clip.Landing, 0, null, () => _runtime.Raise(() => OnAdFullScreenContentClosed?.Invoke()));
        _runtime.Raise(() => OnAdFullScreenContentOpened?.Invoke());
    }
}
