namespace Oskel.ThirdParties.Ads;

/// <summary>
/// What the game hears from the ads backend. Mobile backends call back on the main loop after the call that caused
/// the event; the editor backend calls back inside the call. Implementations must take both.
/// </summary>
public interface AdsDelegate
{
    void OnAdsLoaded(Ads.AdTypes adType, string zoneId);

    void OnError(string description, Ads.AdTypes type, string zoneId);

    void OnClick(Ads.AdTypes adType, string provider, string zoneId);

    void OnClose(Ads.AdTypes adType, string provider, string zoneId);

    void OnShow(Ads.AdTypes adType, string provider, string zoneId);

    void OnReward(Ads.AdTypes adType, string provider, string zoneId);

    void OnInitialization();
}
