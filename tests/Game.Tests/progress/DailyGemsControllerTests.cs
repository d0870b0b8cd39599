/*
 * Checks the daily gems widget: which tier a claim pays, how long the next one takes, what the
 * labels show and what is stored. Load builds the widget by hand on the fixture's canvas and
 * returns a Rig, through which a test presses the claim button and moves the clock. The clock
 * moves only when a test sets it, while the widget notices a change only as engine time passes, so
 * Pass does both. Claims change the fixture's save data, which is where the balances are read.
 */
using System.Numerics;
using Oskel.Games.Tilvo;
using Oskel.UI;
using Tilvo.Engine;
using Tilvo.Engine.UI;
using Tilvo.Game.Tests.Ui;
using Mode = Oskel.Games.Tilvo.DailyGemsController.EnumMode;
using Tier = Oskel.Games.Tilvo.DailyGemsController.Tier;

namespace Tilvo.Game.Tests.Progress;

public class DailyGemsControllerTests
{
    private static readonly DateTime Start = new(2030, 6, 1, 12, 0, 0, DateTimeKind.Utc);

    private static List<Tier> Tiers(params (int Gems, float Hours)[] tiers) => tiers.Select(t => new Tier { Gems = t.Gems, Hours = t.Hours }).ToList();

    /// <summary>
    /// A tier's hours are the wait before its own reward. After the first claim the widget stands
    /// at index 1 and counts 24 hours towards 20 gems; after the second it counts 48 hours towards
    /// 50.
    /// </summary>
    private static readonly List<Tier> ThreeTiers = Tiers((10, 24), (20, 24), (50, 48));

    /// <summary>
    /// Holds one loaded widget with its clock and its claim button. Text and Shows look parts up by
    /// the names Load gave them, so the names must match.
    /// </summary>
    private sealed class Rig
    {
        public required InterfaceFixture F;
        public required DailyGemsController Daily;
        public required SetClock Clock;
        public required SceneObject Claim;

        public Text Text(string name) => InterfaceFixture.Find(Daily.SceneObject, name)!.GetComponent<Text>()!;

        public bool Shows(string name) => InterfaceFixture.Find(Daily.SceneObject, name)!.ActiveSelf;

        public void ClaimNow() => F.Tap(Claim);

        /// <summary>Moves the clock and lets the countdown's once-a-second check see it.</summary>
        public void Pass(TimeSpan time)
        {
            Clock.Now += time;
            // Slightly more than a second guarantees one check. These engine seconds do not move
            // the set clock, so they do not shorten the wait.
            F.Seconds(1.05f);
        }
    }


    /// <summary>
    /// Builds the widget and loads the scene. A null tier list is passed on as it is, to test a
    /// widget without one; a data folder lets two loads share a stored record, and now replaces the
    /// default start time.
    /// </summary>
    private static Rig Load(List<Tier>? tiers, Mode mode = Mode.LOOP, SaveData? stored = null, string? dataFolder = null, DateTime? now = null)
    {
        var clock = new SetClock(now ?? Start);
        var f = new InterfaceFixture(stored: stored, dataFolder: dataFolder, clock: clock);
        var root = f.CanvasObject.CreateChild("Daily");
        root.AddComponent<RectTransform>().Stretch();
        SceneObject Part(SceneObject parent, string name)
        {
            var obj = parent.CreateChild(name);
            obj.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.5f), new Vector2(300, 100));
            return obj;
        }
        Text Label(SceneObject parent, string name)
        {
            var text = Part(parent, name).AddComponent<Text>();
            // The label lies over the middle of the button, where the tap goes, so it must not
            // catch the press.
            text.HitTarget = false;
            return text;
        }
        var active = Part(root, "Active");
        active.AddComponent<Image>();
        var button = active.AddComponent<OskelButton>();
        var inactive = Part(root, "Inactive");
        var anim = Part(root, "Anim");
        // The fields are filled by name, so renaming one in the controller means changing its
        // string here.
        var daily = root.AddComponent<DailyGemsController>()
            .Set(nameof(DailyGemsController.Tiers), tiers)
            .Set("_mode", mode)
            .Set("_activeGameObject", active)
            .Set("_inactiveGameObject", inactive)
            .Set("_animGameObject", anim)
            .Set("_activeButton", button)
            .Set("_gemsActiveText", Label(active, "ActiveGems"))
            .Set("_gemsInactiveText", Label(inactive, "InactiveGems"))
            .Set("_gemsAnimText", Label(anim, "AnimGems"))
            .Set("_timeText", Label(inactive, "Time"));
        // The scene is loaded only after the fields are set, so the widget starts with its parts
        // in place.
        f.Load();
        return new Rig { F = f, Daily = daily, Clock = clock, Claim = active };
    }

    [Fact]
    public void A_first_start_shows_the_claim_button_with_the_first_amount()
    {
        var r = Load(ThreeTiers);
        Assert.True(r.Daily.IsClaimable);
        Assert.False(r.Shows("Anim"));
        Assert.Equal("+10", r.Text("ActiveGems").Value);
        Assert.Empty(r.F.Problems);
    }

    // Claims made as soon as each is due → the amounts paid, the tier after the last claim.
    [Theory]
    [InlineData(Mode.LOOP, 4, new[] { 10, 20, 50, 10 }, 1)]
    [InlineData(Mode.REPEAT_LAST, 5, new[] { 10, 20, 50, 50, 50 }, 2)]
    public void Claims_follow_the_tiers_and_the_mode_decides_what_follows_the_last(Mode mode, int claims, int[] paid, int tierAfter)
    {
        var r = Load(ThreeTiers, mode);
        var balances = new List<int>();
        // LOOP goes through the tiers 0, 1, 2, 0 and ends at 1. REPEAT_LAST goes 0, 1, 2 and then
        // stays at 2, paying 50 each time.
        for (int i = 0; i < claims; i++)
        {
            Assert.True(r.Daily.IsClaimable, $"claim {i + 1} is not due");
            int before = r.F.Save.Gems;
            r.ClaimNow();
            balances.Add(r.F.Save.Gems - before);
            Assert.Equal($"+{paid[i]}", r.Text("AnimGems").Value);
            Assert.True(r.Shows("Anim"));
            Assert.False(r.Daily.IsClaimable);
            // CurrentTier has already moved on to the next reward here, so these are the hours and
            // gems still to come, while the animation label shows the amount just paid.
            float hours = ThreeTiers[r.Daily.CurrentTier].Hours;
            Assert.Equal($"{(int)hours:00}:00:00", r.Text("Time").Value);
            Assert.Equal($"+{ThreeTiers[r.Daily.CurrentTier].Gems}", r.Text("InactiveGems").Value);
            Assert.Equal(r.Text("InactiveGems").Value, r.Text("ActiveGems").Value);
            r.Pass(TimeSpan.FromHours(hours));
        }
        Assert.Equal(paid, balances);
        Assert.Equal(tierAfter, r.Daily.CurrentTier);
        Assert.Equal(paid.Sum(), r.F.Save.Gems);
    }

    [Theory]
    [InlineData(Mode.LOOP)]
    [InlineData(Mode.REPEAT_LAST)]
    public void A_single_tier_always_pays_that_tier(Mode mode)
    {
        var r = Load(Tiers((7, 2)), mode);
        for (int i = 0; i < 3; i++)
        {
            r.ClaimNow();
            // With one tier both modes lead back to index 0: LOOP wraps round to it and
            // REPEAT_LAST stays on it.
            Assert.Equal(0, r.Daily.CurrentTier);
            r.Pass(TimeSpan.FromHours(2));
        }
        Assert.Equal(21, r.F.Save.Gems);
    }

    [Fact]
    public void The_reward_is_due_at_exactly_its_hours_and_the_countdown_runs_down_to_it()
    {
        var r = Load(ThreeTiers);
        r.ClaimNow();
        r.Pass(TimeSpan.FromHours(24) - TimeSpan.FromSeconds(2));
        Assert.False(r.Daily.IsClaimable);
        Assert.Equal("00:00:02", r.Text("Time").Value);
        r.Pass(TimeSpan.FromSeconds(1));
        Assert.Equal("00:00:01", r.Text("Time").Value);
        // This brings the clock to exactly 24 hours after the claim, so the limit itself counts as
        // due.
        r.Pass(TimeSpan.FromSeconds(1));
        Assert.True(r.Daily.IsClaimable);
        Assert.Equal("+20", r.Text("ActiveGems").Value);
    }

    [Theory]
    [InlineData(5 * 3600 + 7 * 60 + 9.8, "05:07:09")]
    [InlineData(30 * 3600.0, "30:00:00")]
    [InlineData(24 * 3600 - 0.5, "23:59:59")]
    [InlineData(125 * 3600 + 59 * 60 + 59, "125:59:59")]
    [InlineData(0.0, "00:00:00")]
    [InlineData(-5.0, "00:00:00")]
    public void The_countdown_reads_whole_hours_minutes_and_seconds_with_two_digits_each(double seconds, string text)
    {
        // FormatCountdown writes into the caller's buffer and returns the number of characters
        // used. Fractions are cut off, so 9.8 seconds read 09; hours go on past 99 instead of
        // turning into days; a negative time reads as zero.
        Span<char> chars = stackalloc char[32];
        int n = DailyGemsController.FormatCountdown(TimeSpan.FromSeconds(seconds), chars);
        Assert.Equal(text, new string(chars[..n]));
    }

    [Fact]
    public void A_claim_is_stored_at_once_and_a_restart_resumes_the_same_countdown()
    {
        string folder = Path.Combine(Path.GetTempPath(), "tilvo-daily-" + Guid.NewGuid().ToString("N"));
        try
        {
            var r = Load(ThreeTiers, dataFolder: folder);
            r.ClaimNow();
            var stored = r.F.Stored();
            Assert.Equal((1, 10), (stored.DailyGemsCurrentTier, stored.Gems));
            // The claim time is stored as a UTC file time, so it converts back to the exact start.
            Assert.Equal(Start, DateTime.FromFileTimeUtc(stored.DailyGemsLastClaimDate));

            // The record went to disk with the claim: a new game (no save on quit) reads it back.
            var again = Load(ThreeTiers, dataFolder: folder, now: Start.AddHours(5));
            Assert.False(again.Daily.IsClaimable);
            // The wait is measured from the stored claim: 24 hours less the 5 that passed before
            // the restart.
            Assert.Equal("19:00:00", again.Text("Time").Value);
            Assert.Equal("+20", again.Text("InactiveGems").Value);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void Enabled_again_while_waiting_it_claims_once_per_press_and_runs_one_countdown()
    {
        var r = Load(ThreeTiers);
        // Other routines may be running already, so the countdown is counted as one above this
        // number.
        int idle = r.F.Engine.RunningRoutineCount;
        r.ClaimNow();
        Assert.Equal(idle + 1, r.F.Engine.RunningRoutineCount);
        // A countdown left running on disabling, or started twice on enabling, would push the
        // count above idle + 1.
        for (int i = 0; i < 3; i++)
        {
            r.Daily.SceneObject.SetActive(false);
            r.Daily.SceneObject.SetActive(true);
        }
        r.F.Step();
        Assert.Equal(idle + 1, r.F.Engine.RunningRoutineCount);
        r.Pass(TimeSpan.FromHours(24));

        r.ClaimNow();
        // 10 from the first claim and 20 from the second. A press handled more than once after the
        // enabling would pay more.
        Assert.Equal(30, r.F.Save.Gems);
    }

    // Stored tier index and claim time → tier used, claimable now, warnings logged.
    [Theory]
    [InlineData(7, 0L, 2, true)]
    [InlineData(-1, 0L, 0, true)]
    [InlineData(1, -5L, 1, true)]
    [InlineData(1, long.MaxValue, 1, true)]
    public void A_stored_tier_outside_the_list_is_clamped_and_an_invalid_claim_time_counts_as_never_claimed(int storedTier, long storedTime, int tier, bool claimable)
    {
        // Index 7 is clamped to the last tier, 2, and index -1 to 0. A stored time of 0 means
        // never claimed and is no problem in itself, so each row has one bad value and logs one
        // problem.
        var r = Load(ThreeTiers, stored: new SaveData { DailyGemsCurrentTier = storedTier, DailyGemsLastClaimDate = storedTime });
        Assert.Equal(tier, r.Daily.CurrentTier);
        Assert.Equal(claimable, r.Daily.IsClaimable);
        Assert.Equal($"+{ThreeTiers[tier].Gems}", r.Text("ActiveGems").Value);
        Assert.Single(r.F.Problems);
        r.ClaimNow();
        Assert.Equal(ThreeTiers[tier].Gems, r.F.Save.Gems);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Without_tiers_the_widget_hides_and_says_so_once(bool nullList)
    {
        var r = Load(nullList ? null : []);
        Assert.False(r.Daily.SceneObject.ActiveSelf);
        // Enabling the object again must hide it again, without a second message.
        r.Daily.SceneObject.SetActive(true);
        r.F.Step(3);
        Assert.False(r.Daily.SceneObject.ActiveSelf);
        Assert.Single(r.F.Problems, p => p.Contains("no tiers"));
    }

    [Fact]
    public void A_clock_set_back_before_the_last_claim_waits_no_longer_than_the_tiers_hours()
    {
        var r = Load(ThreeTiers);
        r.ClaimNow();
        // The clock now stands ten days before the claim. Counting to claim time plus 24 hours
        // would show 264 hours, so the wait is limited to the tier's 24.
        r.Pass(TimeSpan.FromDays(-10));

        Assert.False(r.Daily.IsClaimable);
        Assert.Equal("24:00:00", r.Text("Time").Value);
        // The clock is still nine days before the original claim, so the reward can only be due if
        // the wait was counted from the clock set back.
        r.Pass(TimeSpan.FromHours(24));
        Assert.True(r.Daily.IsClaimable);
    }

    // At 9999-12-31 the countdown threw and stopped; past it the system clock cannot be read at all.
    [Theory]
    [InlineData(false, "01:00:00")]
    [InlineData(true, "00:00:00")]
    public void A_clock_at_the_end_of_time_keeps_the_countdown_going(bool pastTheEnd, string shown)
    {
        // One hour is left before the largest DateTime, so claim time plus 24 hours cannot be
        // represented. The countdown then shows the one hour that remains.
        var r = Load(ThreeTiers, now: DateTime.MaxValue.AddHours(-1));
        r.ClaimNow();
        // The claim comes first, while the clock can still be read. Afterwards the label shows
        // zero, yet the reward must not become claimable.
        r.Clock.PastTheEnd = pastTheEnd;

        r.F.Seconds(3f);

        Assert.False(r.Daily.IsClaimable);
        Assert.Equal(shown, r.Text("Time").Value);
        Assert.Equal(10, r.F.Save.Gems);
        Assert.Empty(r.F.Problems);
    }
}
