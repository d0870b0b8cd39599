using Tilvo.Platform.RemoteConfig;

namespace Tilvo.Platform.Tests.RemoteConfig;

public class RemoteSettingsTests
{
    [Theory]
    [InlineData(RemoteSettingsAnswers.Once, new[] { 12 })]
    [InlineData(RemoteSettingsAnswers.Twice, new[] { 12, 24 })]
    [InlineData(RemoteSettingsAnswers.Never, new int[0])]
    public void The_download_completes_on_the_main_loop_after_its_delay_as_often_as_the_settings_say(RemoteSettingsAnswers answers, int[] frames)
    {
        using var f = new StandInFixture();
        var service = RemoteSettings.Install(f.Engine, new RemoteSettingsOptions { Answers = answers, DelaySeconds = 0.2f });
        var heard = new List<(int Frame, bool FromServer, bool Changed, int Response)>();
        var thread = Environment.CurrentManagedThreadId;
        service.Completed += (fromServer, changed, response) =>
        {
            Assert.Equal(thread, Environment.CurrentManagedThreadId);
            heard.Add((f.Engine.Time.FrameCount, fromServer, changed, response));
        };

        // Runs far past the last expected answer, at frame 24, so that a surplus one would be
        // seen.
        f.Step(300);

        // 0.2 s at 60 frames a second is frame 12.
        Assert.Equal(frames, heard.Select(h => h.Frame));
        // Only the first answer reports a change: Twice gives (true, true, 200) and then (true,
        // false, 200).
        Assert.Equal(frames.Select((_, i) => (true, i == 0, 200)), heard.Select(h => (h.FromServer, h.Changed, h.Response)));
        Assert.Equal(frames.Length, service.AnswersGiven);
    }
}
