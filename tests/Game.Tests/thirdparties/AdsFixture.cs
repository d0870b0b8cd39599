/*
 * Sets up and drives the ad tests. The constructor clears the game's statics, starts a headless
 * host, sets the network's options and loads an empty scene; Init then hands the Recorder to Ads.
 * Time moves only when a test steps frames, directly or through the input helpers. Take empties
 * the list of callbacks, so each check sees only what is new. Dispose clears the statics again, so
 * tests hold the fixture in a using.
 */
using Oskel.Games.Tilvo;
using Oskel.ThirdParties.Ads;
using Tilvo.Engine;
using Tilvo.Engine.Input;
using Tilvo.Engine.UI;
using Tilvo.Platform.Ads;

namespace Tilvo.Game.Tests.ThirdParties;

/// <summary>
/// A headless app on a chosen platform with the stand-in ad network (loads take 3 frames, clips half a second) and
/// a callback object that writes every callback it hears, in order, as text.
/// </summary>
internal sealed class AdsFixture : IDisposable
{
    public const float ClipSeconds = 0.5f;

    public AdsFixture(AppPlatform platform, AdNetworkOptions? options = null)
    {
        GameStatics.ResetForNextGame();
        Host = new HeadlessHost(new EngineOptions { Seed = 1, LogToConsole = false, Platform = platform });
        Engine.Ui.SetViewSize(1080, 1920);
        Network = AdNetwork.For(Engine);
        // At 60 frames per second 0.05 seconds are three frames. Options passed by a test replace
        // this object as a whole, so a value they leave out is the options' own default and not
        // ClipSeconds, with which WatchToTheEnd still counts.
        Network.Options = options ?? new AdNetworkOptions { LoadSeconds = 0.05f, ClipSeconds = ClipSeconds };
        Engine.Scenes.LoadNow(new Scene("Empty"));
        Host.Step();
    }

    public HeadlessHost Host { get; }

    public GameEngine Engine => Host.Engine;

    public AdNetworkRuntime Network { get; }

    public Recorder Callbacks { get; } = new();

    public AdsFixture Init()
    {
        Ads.Init("hse-app-id-1000000000000001~2000000001", Callbacks);
        return this;
    }

    public void Step(int frames = 1) => Host.Step(frames);

    /// <summary>
    /// The key is only queued at first; the frame stepped after it lets the app handle it.
    /// </summary>
    public void Key(Key key)
    {
        Engine.Input.QueueKeyDown(key);
        Host.Step();
    }

    /// <summary>Plays the open full-screen clip to its end and closes it with Enter.</summary>
    public void WatchToTheEnd()
    {
        // 0.5 seconds at 60 frames per second are 30 frames; the 2 extra ones make sure the clip
        // has ended before Enter is pressed.
        Host.Step((int)(ClipSeconds * 60) + 2);
        // The full name is needed because the method Key hides the enum Key inside this class.
        Key(Tilvo.Engine.Input.Key.Enter);
        Host.Step(2);
    }

    /// <summary>
    /// Press and release are handled in separate frames, both at the centre the strip had before
    /// the press.
    /// </summary>
    public void ClickBanner(SceneObject strip)
    {
        var point = strip.GetComponent<RectTransform>()!.ScreenRect.Center;
        Engine.Input.QueuePointerDown(point);
        Host.Step();
        Engine.Input.QueuePointerUp(point);
        Host.Step();
    }

    public void Dispose()
    {
        Host.Dispose();
        GameStatics.ResetForNextGame();
    }

    public sealed class Recorder : AdsDelegate
    {
        public readonly List<string> Heard = new();
        /// <summary>
        /// Ids of the threads on which callbacks were noted. Take leaves them alone, so they cover
        /// the fixture's whole life.
        /// </summary>
        public readonly HashSet<int> Threads = new();

        /// <summary>Runs inside OnAdsLoaded, after it has been written down.</summary>
        public Action<Ads.AdTypes, string>? WhenLoaded;

        public void OnAdsLoaded(Ads.AdTypes adType, string zoneId)
        {
            Note($"OnAdsLoaded({adType}, {zoneId})");
            // Runs after Note has released its lock, so callbacks that the hook sets off are
            // listed behind this OnAdsLoaded.
            WhenLoaded?.Invoke(adType, zoneId);
        }

        public void OnError(string description, Ads.AdTypes type, string zoneId) => Note($"OnError({description}, {type}, {zoneId})");

        public void OnClick(Ads.AdTypes adType, string provider, string zoneId) => Note($"OnClick({adType}, {provider}, {zoneId})");

        public void OnClose(Ads.AdTypes adType, string provider, string zoneId) => Note($"OnClose({adType}, {provider}, {zoneId})");

        public void OnShow(Ads.AdTypes adType, string provider, string zoneId) => Note($"OnShow({adType}, {provider}, {zoneId})");

        public void OnReward(Ads.AdTypes adType, string provider, string zoneId) => Note($"OnReward({adType}, {provider}, {zoneId})");

        public void OnInitialization() => Note("OnInitialization()");

        /// <summary>What was heard since the last call.</summary>
        public List<string> Take()
        {
            // A copy is returned, because Heard is cleared and filled again while the caller may
            // still hold the result.
            var taken = new List<string>(Heard);
            Heard.Clear();
            return taken;
        }

        private void Note(string text)
        {
            // One lock covers the list and the set, so callbacks noted from two threads at once
            // cannot damage either.
            lock (Heard)
            {
                Heard.Add(text);
                Threads.Add(Environment.CurrentManagedThreadId);
            }
        }
    }
}
