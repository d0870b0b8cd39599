using Tilvo.Engine.Input;
using Tilvo.Platform.Dialogs;
using Tilvo.Platform.RemoteConfig;
using Tilvo.Platform.Review;
using Tilvo.Platform.Social;

namespace Tilvo.Platform.Tests;

public class SteadyStateTests
{
    [Fact]
    public void Stand_ins_that_have_answered_and_closed_their_screens_allocate_nothing_per_frame()
    {
        using var f = new PlatformFixture();
        var social = SocialPlatform.For(f.Engine);
        RemoteSettings.For(f.Engine).Completed += (_, _, _) => { };
        social.LocalUser.Authenticate(_ => { });
        social.ReportScore(10, "board", null);
        var request = new ReviewClient(f.Engine).RequestReviewFlow();
        f.Step(30);
        social.ShowLeaderboardUI();
        f.Step(2);
        f.Key(Key.Escape);
        new ReviewClient(f.Engine).LaunchReviewFlow(request.GetResult());
        f.Step(2);
        f.Key(Key.Escape);
        NativeDialog.For(f.Engine).ShowTwoChoiceDialog("Sure?", _ => { });
        f.Step(2);
        f.Key(Key.Enter);
        f.Step(10);

        long fewest = long.MaxValue;
        for (int attempt = 0; attempt < 3 && fewest > 0; attempt++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            f.Step(120);
            fewest = Math.Min(fewest, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.Equal(0, fewest);
    }
}
