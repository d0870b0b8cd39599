/*
 * Checks how the player's record is loaded, fitted to the hero roster, saved, and kept aside when
 * it cannot be read. Most tests build a GameFixture, put a record into its preferences if one is
 * needed, call Load, change the manager's values, and then save directly or through an engine
 * event. A starting record has to be stored after the fixture is built and before Load. Results
 * are read from the preferences in memory, or through a second Preferences object when the file
 * itself matters. Tests that quit the engine or end a run also reset the game's static state,
 * which outlives a single fixture.
 */
using System.Security.Cryptography;
using Oskel.Games.Tilvo;
using Oskel.Utils;
using Tilvo.Engine;
using Tilvo.Engine.Storage;

namespace Tilvo.Game.Tests.Progress;

public class SaveDataManagerTests
{
    /// <summary>
    /// The record's entry is named by the application identifier, which is also where the
    /// JsonSerialization calls without a store put it.
    /// </summary>
    private static string Key(GameFixture f) => f.Engine.Application.Identifier;

    /// <summary>
    /// Null means there is no entry at all, which differs from an entry holding an empty text; the
    /// latter counts as damage.
    /// </summary>
    private static string? Stored(GameFixture f) =>
        f.Engine.Preferences.HasKey(Key(f)) ? f.Engine.Preferences.GetString(Key(f)) : null;

    /// <summary>
    /// Decrypts the entry in memory directly, without looking at its check entry, so a record must
    /// already be stored when this is called.
    /// </summary>
    private static SaveData StoredRecord(GameFixture f) =>
        JsonSerialization.FromJson<SaveData>(EncryptionHelper.Decrypt(Stored(f)!));

    [Fact]
    public void A_first_start_has_a_new_record_with_the_first_hero_owned_and_stores_nothing()
    {
        var f = new GameFixture().Heroes(3).Load();

        Assert.Equal(0, f.Manager.HighestScore);
        Assert.Equal(0, f.Manager.Gems);
        Assert.Equal(0, f.Manager.CurrentHero);
        Assert.False(f.Manager.AudioMuted);
        Assert.Equal([true, false, false], f.Manager.BoughtHeroes);
        Assert.Equal(0, f.Manager.DailyGemsCurrentTier);
        Assert.Equal(0L, f.Manager.DailyGemsLastClaimDate);
        // Starting with default values must not create an entry; only a save does.
        Assert.Null(Stored(f));
        Assert.Empty(f.Errors);
    }

    /// <summary>
    /// Columns are the stored list, the roster size and the expected list. The first entry is
    /// forced to true, missing entries are added as false, and extra ones stay. For example,
    /// [false, true] with four heroes becomes [true, true, false, false].
    /// </summary>
    public static TheoryData<bool[]?, int, bool[]> Paddings => new()
    {
        { null, 2, [true, false] },
        { [], 3, [true, false, false] },
        { [true], 3, [true, false, false] },                  // heroes added by a later build
        { [false, true], 4, [true, true, false, false] },     // the first hero is always owned
        { [true, true, false, true, true], 3, [true, true, false, true, true] }, // never shortened
        { [false], 1, [true] },
    };

    [Theory]
    [MemberData(nameof(Paddings))]
    public void The_owned_list_is_padded_to_the_roster_at_the_first_frame(bool[]? stored, int heroes, bool[] expected)
    {
        var f = new GameFixture().Heroes(heroes);
        // This goes to the store of the current host, which is the fixture's engine once the
        // fixture is built, so it must come after the constructor and before Load.
        JsonSerialization.SaveJSON(new SaveData { Gems = 12, BoughtHeroes = stored?.ToList() });
        string before = Stored(f)!;

        f.Load();

        Assert.Equal(expected, f.Manager.BoughtHeroes);
        Assert.Equal(12, f.Manager.Gems);
        Assert.Equal(before, Stored(f)); // padding saves nothing
    }

    [Fact]
    public void Bought_heroes_is_the_records_own_list()
    {
        var f = new GameFixture().Heroes(2).Load();
        // The list is changed in place with no setter involved, so the saved record shows it only
        // if the manager hands out the list it saves.
        f.Manager.BoughtHeroes[1] = true;
        f.Manager.Save();
        Assert.Equal([true, true], StoredRecord(f).BoughtHeroes);
    }

    [Fact]
    public void Every_write_of_gems_raises_the_change_even_with_the_same_value()
    {
        var f = new GameFixture().Heroes(1).Load();
        var seen = new List<int>();
        void Handler() => seen.Add(f.Manager.Gems);
        // The event is static, so the handler is removed in the finally block; otherwise it would
        // go on hearing other games in later tests.
        SaveDataManager.OnGemsChange += Handler;
        try
        {
            f.Manager.Gems = 5;
            f.Manager.Gems = 5;
            // Writing another field must not raise the gems event, so this adds nothing to the
            // list.
            f.Manager.HighestScore = 40;
        }
        finally
        {
            SaveDataManager.OnGemsChange -= Handler;
        }
        // The handler is gone by now, so 6 must not appear in the list.
        f.Manager.Gems = 6;

        Assert.Equal([5, 5], seen);
    }

    public enum Moment { FocusLost, FocusGained, Paused, Resumed, Quit }

    [Theory]
    [InlineData(Moment.FocusLost, true)]
    [InlineData(Moment.Paused, true)]
    [InlineData(Moment.Quit, true)]
    [InlineData(Moment.FocusGained, false)]
    [InlineData(Moment.Resumed, false)]
    public void The_record_is_stored_only_when_the_app_loses_focus_pauses_or_quits(Moment moment, bool saves)
    {
        var f = new GameFixture().Heroes(2).Load();
        f.Manager.Gems = 9;
        f.Manager.HighestScore = 77;
        // Three frames pass with unsaved values, to show that running frames alone does not store
        // the record.
        f.Host.Step(3);
        Assert.Null(Stored(f));

        try
        {
            switch (moment)
            {
                case Moment.FocusLost: f.Engine.NotifyFocus(false); break;
                case Moment.FocusGained: f.Engine.NotifyFocus(true); break;
                case Moment.Paused: f.Engine.NotifyPause(true); break;
                case Moment.Resumed: f.Engine.NotifyPause(false); break;
                case Moment.Quit: f.Engine.Quit(); break;
            }

            if (!saves)
            {
                Assert.Null(Stored(f));
                return;
            }
            var record = StoredRecord(f);
            Assert.Equal(9, record.Gems);
            Assert.Equal(77, record.HighestScore);
            // No hero was bought here, so the stored list is the one padded to the two-hero
            // roster.
            Assert.Equal([true, false], record.BoughtHeroes);
            // The store reached its file, not only memory.
            var reread = new Tilvo.Engine.Storage.Preferences(f.Engine.Preferences.FilePath, f.Engine.Log);
            Assert.Equal(Stored(f), reread.GetString(Key(f)));
        }
        finally
        {
            GameStatics.ResetForNextGame();
        }
    }

    [Fact]
    public void Losing_focus_then_pausing_stores_the_same_text_twice()
    {
        var f = new GameFixture().Heroes(2).Load();
        f.Manager.Gems = 3;
        f.Engine.NotifyFocus(false);
        string first = Stored(f)!;
        // The record has not changed since the focus loss, but its entry is now missing, so the
        // pause has to write it again.
        f.Engine.Preferences.DeleteKey(Key(f));

        f.Engine.NotifyPause(true);

        Assert.Equal(first, Stored(f));
    }

    [Fact]
    public void A_record_stored_and_loaded_by_the_next_start_keeps_every_field()
    {
        var first = new GameFixture().Heroes(3).Load();
        first.Manager.HighestScore = 310;
        first.Manager.Gems = 44;
        first.Manager.CurrentHero = 2;
        first.Manager.AudioMuted = true;
        first.Manager.BoughtHeroes[2] = true;
        first.Manager.DailyGemsCurrentTier = 5;
        first.Manager.DailyGemsLastClaimDate = 133_600_000_000_000_000;
        first.Manager.Save();

        var next = new GameFixture().Heroes(3);
        // Each fixture has its own preferences, so the text is carried over by hand to act as the
        // next start. The check entry is not copied, so the record arrives without one.
        next.Engine.Preferences.SetString(Key(next), Stored(first)!);
        next.Load();

        Assert.Equal(310, next.Manager.HighestScore);
        Assert.Equal(44, next.Manager.Gems);
        Assert.Equal(2, next.Manager.CurrentHero);
        Assert.True(next.Manager.AudioMuted);
        Assert.Equal([true, false, true], next.Manager.BoughtHeroes);
        Assert.Equal(5, next.Manager.DailyGemsCurrentTier);
        Assert.Equal(133_600_000_000_000_000, next.Manager.DailyGemsLastClaimDate);
    }

    /// <summary>
    /// The rows fail at different depths: some are not decodable, some decode to bytes that are no
    /// valid ciphertext, and others decrypt properly but do not hold a usable record. In the "cut
    /// short" row, 16 bytes give 24 Base64 characters, and keeping 20 leaves valid Base64 for only
    /// 15 bytes.
    /// </summary>
    public static TheoryData<string, string> Damages => new()
    {
        { "not Base64", "%%% not a record %%%" },
        { "cut short", Convert.ToBase64String(RandomNumberGenerator.GetBytes(16))[..20] },
        { "wrong key", Convert.ToBase64String(RandomNumberGenerator.GetBytes(48)) },
        { "not JSON", EncryptionHelper.Encrypt("Gems=12") },
        { "not an object", EncryptionHelper.Encrypt("[1,2,3]") },
        { "wrong type", EncryptionHelper.Encrypt("{\"Gems\":\"many\"}") },
        { "empty", "" },
        { "lone surrogate", EncryptionHelper.Encrypt("{\"Gems\":5,\"Note\":\"\ud800\"}") },
        { "lone low surrogate", EncryptionHelper.Encrypt("\udc00") },
    };

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_record_is_kept_aside_and_the_game_starts_with_a_new_one(string damage, string text)
    {
        var f = new GameFixture().Heroes(2);
        f.Engine.Preferences.SetString(Key(f), text);

        f.Load();
        f.Host.Step(2);

        Assert.Equal(0, f.Manager.Gems);
        Assert.Equal([true, false], f.Manager.BoughtHeroes);
        // The damage name is passed as the message so that a failure tells which row it was.
        Assert.True(f.Selection.CurrentPlayer.SceneObject.ActiveSelf, damage);
        string aside = Key(f) + SaveDataManager.UnreadableKeySuffix;
        Assert.Equal(text, f.Engine.Preferences.GetString(aside));
        // A fresh reader on the same path shows that the copy reached the file during loading,
        // before any save by the manager.
        var reread = new Tilvo.Engine.Storage.Preferences(f.Engine.Preferences.FilePath, f.Engine.Log);
        Assert.Equal(text, reread.GetString(aside));
        string error = Assert.Single(f.Errors);
        // The error has to name the entry holding the copy, so that the text can be found again.
        Assert.Contains(aside, error);

        // The next save replaces the damaged text with the new record; the copy stays.
        f.Manager.Gems = 1;
        f.Manager.Save();
        Assert.Equal(1, StoredRecord(f).Gems);
        Assert.Equal(text, f.Engine.Preferences.GetString(aside));
    }

    [Fact]
    public void A_later_damage_is_kept_beside_the_earlier_copy_and_the_same_text_only_once()
    {
        var f = new GameFixture().Heroes(1);
        string aside = Key(f) + SaveDataManager.UnreadableKeySuffix;
        // The plain aside entry is already taken, so the next damaged text has to go to a numbered
        // one.
        f.Engine.Preferences.SetString(aside, "older damage");
        f.Engine.Preferences.SetString(Key(f), "newer damage");

        f.Load();
        // Nothing was saved in between, so this reads the same damaged text again. It must
        // recognise the copy under ".2" and not add a ".3".
        f.Manager.Load();

        Assert.Equal("older damage", f.Engine.Preferences.GetString(aside));
        Assert.Equal("newer damage", f.Engine.Preferences.GetString(aside + ".2"));
        Assert.False(f.Engine.Preferences.HasKey(aside + ".3"));
        // Each of the two loads reports the damage, even though the second adds no copy.
        Assert.Equal(2, f.Errors.Count());
    }

    [Theory]
    [InlineData(12)]
    [InlineData(2.5f)]
    public void A_record_entry_that_is_not_a_text_is_kept_aside_as_it_is(object stored)
    {
        var f = new GameFixture().Heroes(1);
        if (stored is int number)
            f.Engine.Preferences.SetInt(Key(f), number);
        else
            f.Engine.Preferences.SetFloat(Key(f), (float)stored);
        // Taken as a PreferenceValue because the entry is a number; the copy has to equal it
        // without being turned into text.
        f.Engine.Preferences.TryGetValue(Key(f), out PreferenceValue original);

        f.Load();

        string aside = Key(f) + SaveDataManager.UnreadableKeySuffix;
        Assert.True(f.Engine.Preferences.TryGetValue(aside, out PreferenceValue kept));
        Assert.Equal(original, kept);
        var reread = new Tilvo.Engine.Storage.Preferences(f.Engine.Preferences.FilePath, f.Engine.Log);
        Assert.True(reread.TryGetValue(aside, out PreferenceValue written));
        Assert.Equal(original, written);
        Assert.Contains(aside, Assert.Single(f.Errors));
        Assert.Equal(0, f.Manager.Gems);
    }

    /// <summary>
    /// ChangedBack goes from 5 gems to 6 and back, so a change is judged by the resulting content
    /// and not by whether a setter ran. OwnedListInPlace is the reverse: the content changes
    /// without a setter.
    /// </summary>
    public enum Change { None, ChangedBack, Gems, OwnedListInPlace, Mute }

    // The preferences file is removed after the record was read, so a write at the end shows as the file coming back.
    [Theory]
    [InlineData(Change.None, false)]
    [InlineData(Change.ChangedBack, false)]
    [InlineData(Change.Gems, true)]
    [InlineData(Change.OwnedListInPlace, true)]
    [InlineData(Change.Mute, true)]
    public void Quitting_losing_focus_or_pausing_write_the_record_only_when_it_changed(Change change, bool writes)
    {
        var f = new GameFixture().Heroes(2);
        // The list already fits the two-hero roster, so an unsaved change can only come from the
        // switch below.
        JsonSerialization.SaveJSON(new SaveData { Gems = 5, BoughtHeroes = [true, false] });
        f.Load();
        File.Delete(f.Engine.Preferences.FilePath);

        switch (change)
        {
            case Change.ChangedBack: f.Manager.Gems = 6; f.Manager.Gems = 5; break;
            case Change.Gems: f.Manager.Gems += 1; break;
            case Change.OwnedListInPlace: f.Manager.BoughtHeroes[1] = true; break;
            case Change.Mute: f.Manager.AudioMuted = true; break;
        }
        Assert.Equal(writes, f.Manager.HasUnsavedChanges);
        try
        {
            // All three moments follow one another, so the unchanged cases show that none of them
            // brings the file back.
            f.Engine.NotifyFocus(false);
            f.Engine.NotifyPause(true);
            f.Engine.Quit();

            Assert.Equal(writes, File.Exists(f.Engine.Preferences.FilePath));
            Assert.Empty(f.Errors);
        }
        finally
        {
            GameStatics.ResetForNextGame();
        }
    }

    [Fact]
    public void A_record_whose_write_failed_is_written_at_the_next_moment_and_then_not_again()
    {
        var f = new GameFixture().Heroes(1).Load();
        string file = f.Engine.Preferences.FilePath;
        f.Manager.Gems = 3;
        // A folder at the temp file's path makes the write fail.
        Directory.CreateDirectory(file + ".tmp");
        f.Engine.NotifyFocus(false);
        // A failed write must leave the record marked as unsaved, or the pause below would have no
        // reason to try again.
        Assert.True(f.Manager.HasUnsavedChanges);

        Directory.Delete(file + ".tmp");
        f.Engine.NotifyPause(true);
        Assert.Equal(3, StoredRecord(f).Gems);
        Assert.False(f.Manager.HasUnsavedChanges);

        // With the file gone, a needless write on quitting would show as the file reappearing.
        File.Delete(file);
        try
        {
            f.Engine.Quit();
            Assert.False(File.Exists(file));
        }
        finally
        {
            GameStatics.ResetForNextGame();
        }
    }

    [Fact]
    public void A_failing_save_is_reported_to_the_caller_and_logged_once_per_cause_while_the_game_goes_on()
    {
        var f = new GameFixture().Heroes(1).Load();
        string file = f.Engine.Preferences.FilePath;
        f.Manager.Gems = 5;
        // A folder where the temp file goes, then one where the file itself goes: two causes.
        Directory.CreateDirectory(file + ".tmp");

        // A failed save returns false and does not throw.
        Assert.False(f.Manager.Save());
        f.Engine.NotifyFocus(false);
        f.Engine.NotifyFocus(true);
        f.Engine.NotifyFocus(false);
        f.Engine.NotifyPause(true);
        f.Host.Step(3);
        // One direct save, two focus losses and a pause all ran into the same obstacle, yet only
        // one error is logged.
        string first = Assert.Single(f.Errors);
        Assert.Contains(file, first);

        Directory.Delete(file + ".tmp");
        // File.Delete accepts a missing file, so this works whether or not one was ever written;
        // the path must be free before a folder can take it.
        File.Delete(file);
        Directory.CreateDirectory(file);
        Assert.False(f.Manager.Save());
        Assert.False(f.Manager.Save());
        // Two more failed saves share the second cause, so they add one error: 1 + 1 = 2.
        Assert.Equal(2, f.Errors.Count());

        Directory.Delete(file);
        Assert.True(f.Manager.Save());
        Assert.Equal(5, StoredRecord(f).Gems);
        Assert.Equal(5, JsonSerialization.LoadJSON<SaveData>().Gems);

        // After a save that worked, the same cause is news again.
        Directory.CreateDirectory(file + ".tmp");
        Assert.False(f.Manager.Save());
        // The successful save in between cleared what was already reported, so the first cause is
        // logged again as the third error.
        Assert.Equal(3, f.Errors.Count());
        Directory.Delete(file + ".tmp");
    }

    /// <summary>
    /// Waits for pending background writes and then reads through a new Preferences object, so the
    /// result comes from the file and not from memory.
    /// </summary>
    private static SaveData OnDisk(GameFixture f)
    {
        Assert.True(BackgroundWrites.Flush(TimeSpan.FromSeconds(10)));
        var reread = new PreferencesSaveStore(new Preferences(f.Engine.Preferences.FilePath, f.Engine.Log));
        return JsonSerialization.LoadJSON<SaveData>(reread, Key(f));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_end_of_a_run_that_changed_the_record_writes_it_to_disk_and_one_that_did_not_writes_nothing(bool changed)
    {
        // Run events are class-level: listeners of earlier tests' games must not hear this one end.
        GameStatics.ResetForNextGame();
        var f = new GameFixture().Heroes(2);
        var game = f.Scene.Create("Game manager").AddComponent<GameManager>();
        JsonSerialization.SaveJSON(new SaveData { Gems = 5, BoughtHeroes = [true, false] });
        f.Load();
        // Removed once read, so a write shows as the file coming back.
        File.Delete(f.Engine.Preferences.FilePath);
        if (changed)
        {
            f.Manager.Gems = 15;
            f.Manager.HighestScore = 90;
        }

        game.EndGame();
        f.Host.Step(1);

        // The record is written in the background after a run, so looking for the file before this
        // wait could miss it.
        Assert.True(BackgroundWrites.Flush(TimeSpan.FromSeconds(10)));
        Assert.Equal(changed, File.Exists(f.Engine.Preferences.FilePath));
        if (changed)
        {
            SaveData saved = OnDisk(f);
            Assert.Equal((15, 90), (saved.Gems, saved.HighestScore));
            Assert.Equal([true, false], saved.BoughtHeroes);
        }
        Assert.Empty(f.Errors);
    }

    [Fact]
    public void A_save_after_the_end_of_a_run_is_never_overtaken_by_the_older_record_of_that_run()
    {
        // Run events are class-level: listeners of earlier tests' games must not hear this one end.
        GameStatics.ResetForNextGame();
        var f = new GameFixture().Heroes(2);
        var game = f.Scene.Create("Game manager").AddComponent<GameManager>();
        f.Load();

        // The order of two writes can go wrong on some rounds only, hence twenty of them. In round
        // 1 the run ends with 1 gem and the shop saves 1001, and 1001 must be what the file holds.
        for (int run = 1; run <= 20; run++)
        {
            f.Manager.Gems = run;
            game.EndGame();
            f.Host.Step(1);
            // The shop, right after: its save is the newer one.
            f.Manager.Gems = 1000 + run;
            Assert.True(f.Manager.Save());
            Assert.Equal(1000 + run, OnDisk(f).Gems);
        }
    }

    [Fact]
    public void A_record_from_before_checks_loads_as_it_is_and_gains_its_check_at_the_next_quit()
    {
        var f = new GameFixture().Heroes(1);
        // Set directly and not through SaveJSON, so no check entry is stored beside it.
        f.Engine.Preferences.SetString(Key(f), EncryptionHelper.Encrypt(JsonSerialization.ToJson(new SaveData { Gems = 8, BoughtHeroes = [true] })));
        f.Load();
        Assert.Equal(8, f.Manager.Gems);
        // No field was changed; the missing check alone makes the record count as unsaved, which
        // is why quitting writes it.
        Assert.True(f.Manager.HasUnsavedChanges);

        try
        {
            f.Engine.Quit();
        }
        finally
        {
            GameStatics.ResetForNextGame();
        }

        string text = Stored(f)!;
        // The check is computed over the encrypted text as stored, not over the JSON inside it.
        Assert.Equal(EncryptionHelper.Check(text), f.Engine.Preferences.GetString(Key(f) + JsonSerialization.CheckKeySuffix));
        Assert.Equal(8, OnDisk(f).Gems);
        Assert.Empty(f.Errors);
    }

    [Fact]
    public void A_record_that_does_not_match_its_check_is_kept_aside_and_the_game_starts_with_a_new_one()
    {
        var f = new GameFixture().Heroes(1);
        // Stores a record together with its matching check; only the record is replaced
        // afterwards, so the check no longer fits.
        JsonSerialization.SaveJSON(new SaveData { Gems = 1435, BoughtHeroes = [true] });
        string text = Stored(f)!;
        // The record of another moment beside this check: as good as damaged.
        f.Engine.Preferences.SetString(Key(f), EncryptionHelper.Encrypt(JsonSerialization.ToJson(new SaveData { Gems = 0, BoughtHeroes = [true] })));

        f.Load();

        // The swapped-in record also holds 0 gems, so the aside entry below is what shows that it
        // was rejected.
        Assert.Equal(0, f.Manager.Gems);
        string aside = Key(f) + SaveDataManager.UnreadableKeySuffix;
        Assert.NotEqual(text, f.Engine.Preferences.GetString(aside));
        // The rejected text is copied, and loading leaves the main entry as it was until a save
        // replaces it.
        Assert.Equal(Stored(f), f.Engine.Preferences.GetString(aside));
        Assert.Contains("check", Assert.Single(f.Errors));
    }

    /// <summary>
    /// Negative numbers do not count as damage: the values are neither clamped nor reset, and only
    /// a warning names the field. Each row makes just one field negative.
    /// </summary>
    [Theory]
    [InlineData(-2147483633, 0, "gem balance")]
    [InlineData(5, -10, "best score")]
    public void A_negative_balance_or_best_score_in_a_loaded_record_is_logged_and_kept(int gems, int best, string named)
    {
        var f = new GameFixture().Heroes(1);
        JsonSerialization.SaveJSON(new SaveData { Gems = gems, HighestScore = best, BoughtHeroes = [true] });

        f.Load();

        Assert.Equal((gems, best), (f.Manager.Gems, f.Manager.HighestScore));
        Assert.Single(f.Log, e => e.Severity == Tilvo.Engine.Diagnostics.LogSeverity.Warning && e.Text.Contains(named));
    }
}
