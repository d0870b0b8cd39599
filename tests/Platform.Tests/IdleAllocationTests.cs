/*
 * Checks that frames allocate no managed memory once the platform's screens have been used and
 * closed. The test first sets up a banner and a dispatcher, then takes an ad and a consent card
 * through their whole course, and only then measures.
 */
using Tilvo.Engine.Input;
using Tilvo.Platform.Ads;
using Tilvo.Platform.Consent;
using Tilvo.Platform.Threading;

namespace Tilvo.Platform.Tests;

public class IdleAllocationTests
{
    [Fact]
    public void Frames_with_the_stand_ins_idle_allocate_nothing_also_after_an_ad_and_a_consent_card_have_come_and_gone()
    {
        using var f = new PlatformFixture();
        var network = AdNetwork.For(f.Engine);
        // The ad loads without delay and its clip is short enough to be over within the frames
        // stepped below.
        network.Options = new AdNetworkOptions { LoadSeconds = 0, ClipSeconds = 0.2f };
        network.RaiseAdEventsOnMainThread = true;
        f.Engine.CreateObject("Dispatcher").AddComponent<MainThreadDispatcher>();
        var banner = new BannerView("b", AdSize.PortraitAnchoredAdaptive(AdSize.FullWidth), AdPosition.Bottom);
        banner.LoadAd(new AdRequest());

        RewardedAd? ad = null;
        RewardedAd.Load("unit", new AdRequest(), (loaded, _) => ad = loaded);
        f.Step(2);
        ad!.Show(_ => { });
        f.Step(30);
        f.Key(Key.Enter);
        ConsentInformation.Update(new ConsentRequestParameters(), _ => ConsentForm.Load((form, _) => form!.Show(_ => { })));
        f.Step(3);
        f.Key(Key.Enter);
        f.Step(60);
        Assert.False(network.Screen.IsOpen);

        long fewest = long.MaxValue;
        // The smallest of up to three measurements counts. A one-off allocation spoils one attempt
        // only, while an allocation in each frame shows in all three.
        for (int attempt = 0; attempt < 3 && fewest > 0; attempt++)
        {
            // This counter covers the current thread alone, which is the one that steps the
            // engine.
            long before = GC.GetAllocatedBytesForCurrentThread();
            f.Step(120);
            f.Engine.Ui.BuildDrawList();
            fewest = Math.Min(fewest, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.Equal(0, fewest);
        Assert.True(banner.IsVisible);
    }
}
