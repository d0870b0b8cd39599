/*
 * Pins down the JSON text of a save record and the way it is stored: encrypted under one key, with
 * a keyed check beside it under the same key plus CheckKeySuffix. The first tests call ToJson and
 * FromJson alone; the later ones pass a fresh InMemorySaveStore to SaveJSON and LoadJSON. Damage
 * is done by editing the store's Values between the two calls, or by seeding them without any
 * save. A seeded record has no check, and LoadJSON then follows a stricter rule about its keys.
 * Refusals are recognised through IsUnreadableRecord or by the exception type.
 */
using System.Globalization;
using System.Security.Cryptography;
using System.Text.Json;
using Oskel.Games.Tilvo;
using Oskel.Utils;

namespace Tilvo.Game.Tests.Progress;

public class JsonSerializationTests
{
    private const string Key = "com.example.tilvo";

    private static SaveData Sample() => new()
    {
        HighestScore = 125,
        Gems = 37,
        CurrentHero = 2,
        AudioMuted = true,
        BoughtHeroes = [true, false, true],
        DailyGemsCurrentTier = 4,
        DailyGemsLastClaimDate = 133500000000000000,
    };

    /// <summary>
    /// Must match Sample() value for value and in this key order. It holds a single opening and a
    /// single closing brace, which KeySets relies on when it inserts keys with Replace.
    /// </summary>
    private const string SampleJson = "{\"HighestScore\":125,\"Gems\":37,\"CurrentHero\":2,\"AudioMuted\":true,"
        + "\"BoughtHeroes\":[true,false,true],\"DailyGemsCurrentTier\":4,\"DailyGemsLastClaimDate\":133500000000000000}";

    [Fact]
    public void RecordIsWrittenCompactWithKeysInFieldOrder()
    {
        Assert.Equal(SampleJson, JsonSerialization.ToJson(Sample()));
    }

    /// <summary>
    /// The list of a new record is null in memory but is written as [], so after a save and a load
    /// a null list comes back as an empty one.
    /// </summary>
    [Fact]
    public void NewRecordIsWrittenWithAnEmptyListAndNoNull()
    {
        Assert.Equal("{\"HighestScore\":0,\"Gems\":0,\"CurrentHero\":0,\"AudioMuted\":false,\"BoughtHeroes\":[],"
            + "\"DailyGemsCurrentTier\":0,\"DailyGemsLastClaimDate\":0}", JsonSerialization.ToJson(new SaveData()));
    }

    [Fact]
    public void NumbersStayInvariantUnderACultureWithOtherSigns()
    {
        // The invariant culture is read-only, so a clone is changed. Each sign differs from what
        // JSON needs: a culture-bound conversion would write -1 with U+2212 in front, which is no
        // JSON number.
        var culture = (CultureInfo)CultureInfo.InvariantCulture.Clone();
        culture.NumberFormat.NegativeSign = "\u2212";
        culture.NumberFormat.NumberGroupSeparator = ".";
        culture.NumberFormat.NumberDecimalSeparator = ",";
        CultureInfo before = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = culture;
        try
        {
            // One value for each risk: a negative number for the sign, seven digits for group
            // separators, and long.MinValue for the full width of the date field.
            var data = new SaveData { HighestScore = -1, Gems = 1234567, DailyGemsLastClaimDate = long.MinValue };

            string json = JsonSerialization.ToJson(data);

            Assert.Contains("\"HighestScore\":-1,\"Gems\":1234567,", json);
            Assert.EndsWith("\"DailyGemsLastClaimDate\":-9223372036854775808}", json);
            Assert.Equal(-1, JsonSerialization.FromJson<SaveData>(json).HighestScore);
        }
        finally
        {
            // Restored even when an assertion fails, or later code in the same context would run
            // under the altered culture.
            CultureInfo.CurrentCulture = before;
        }
    }

    [Fact]
    public void MissingKeysKeepNewRecordValuesAndUnknownKeysAreIgnored()
    {
        // The nested HighestScore of 7 must not reach the record: only keys of the outermost
        // object count, so the score stays 0 below.
        const string json = "{\"Coins\":5,\"Gems\":9,\"Nested\":{\"HighestScore\":7},\"List\":[1,2],\"AudioMuted\":true}";

        SaveData data = JsonSerialization.FromJson<SaveData>(json);

        Assert.Equal(9, data.Gems);
        Assert.True(data.AudioMuted);
        Assert.Equal(0, data.HighestScore);
        Assert.Equal(0, data.CurrentHero);
        Assert.Null(data.BoughtHeroes);
        Assert.Equal(0, data.DailyGemsCurrentTier);
        Assert.Equal(0, data.DailyGemsLastClaimDate);
    }

    [Theory]
    [InlineData("{\"BoughtHeroes\":[]}", 0)]
    [InlineData("{\"BoughtHeroes\":[false,true]}", 2)]
    [InlineData("{\"BoughtHeroes\":null}", -1)]
    public void StoredListReadsBackAsWritten(string json, int expectedCount)
    {
        List<bool>? heroes = JsonSerialization.FromJson<SaveData>(json).BoughtHeroes;

        // -1 stands for a null list, which keeps a stored null apart from a stored empty list with
        // its count of 0.
        Assert.Equal(expectedCount, heroes?.Count ?? -1);
    }

    [Theory]
    [InlineData("")]
    [InlineData("null")]
    [InlineData("[1,2]")]
    [InlineData("42")]
    [InlineData("{\"Gems\":\"12\"}")]
    [InlineData("{\"Gems\":1.5}")]
    [InlineData("{\"BoughtHeroes\":[1]}")]
    [InlineData("{\"BoughtHeroes\":true}")]
    [InlineData("{\"Gems\":12")]
    public void TextThatIsNotARecordRaisesAJsonError(string json)
    {
        // ThrowsAny also accepts subclasses, which the JSON reader raises for broken syntax such
        // as the unclosed last case. Well-formed JSON of the wrong type, such as 1.5 for a whole
        // number, must fail too and not be rounded or skipped.
        Assert.ThrowsAny<JsonException>(() => JsonSerialization.FromJson<SaveData>(json));
    }

    [Fact]
    public void NothingStoredGivesANewRecordAndLeavesTheStoreUntouched()
    {
        var store = new InMemorySaveStore();

        SaveData data = JsonSerialization.LoadJSON<SaveData>(store, Key);

        Assert.Equal(JsonSerialization.ToJson(new SaveData()), JsonSerialization.ToJson(data));
        // Checked apart from the JSON comparison, because that writes null and empty lists alike
        // and could not tell them apart.
        Assert.Null(data.BoughtHeroes);
        Assert.Empty(store.Values);
        Assert.Equal(0, store.Writes);
        Assert.Equal(0, store.Commits);
    }

    [Fact]
    public void SaveStoresTheEncryptedRecordUnderTheKeyAndCommits()
    {
        var store = new InMemorySaveStore();
        store.Values["other"] = "kept";

        JsonSerialization.SaveJSON(Sample(), store, Key);

        // Reads the raw stored text, so this shows what was written without leaning on LoadJSON;
        // the load below then covers the way back.
        Assert.Equal(SampleJson, EncryptionHelper.Decrypt(store.Values[Key]));
        Assert.Equal("kept", store.Values["other"]);
        Assert.Equal(1, store.Commits);
        Assert.Equal(SampleJson, JsonSerialization.ToJson(JsonSerialization.LoadJSON<SaveData>(store, Key)));
    }

    [Fact]
    public void SavingAgainReplacesTheRecordWithTheSameTextForTheSameData()
    {
        var store = new InMemorySaveStore();
        JsonSerialization.SaveJSON(Sample(), store, Key);
        string first = store.Values[Key];

        // Encrypting the same record twice must give the same text, so nothing random may enter
        // it. The second save overwrites both entries and adds no third one.
        JsonSerialization.SaveJSON(Sample(), store, Key);

        Assert.Equal(first, store.Values[Key]);
        // Sorting removes the dictionary's order from the comparison; the bare key comes first
        // because it is a prefix of the other.
        Assert.Equal([Key, Key + JsonSerialization.CheckKeySuffix], store.Values.Keys.Order());
        Assert.Equal(2, store.Commits);
    }

    /// <summary>
    /// The cases fail at different stages: "%%%" in Base64 decoding, and the encrypted ones only
    /// after decryption, as JSON. The last holds half of a surrogate pair, which decrypts but is no
    /// valid text for a JSON reader.
    /// </summary>
    public static TheoryData<string, Type> UnreadableStoredTexts() => new()
    {
        { "", typeof(CryptographicException) },
        { "%%%", typeof(FormatException) },
        { EncryptionHelper.Encrypt("not json"), typeof(JsonException) },
        { EncryptionHelper.Encrypt("[true]"), typeof(JsonException) },
        { EncryptionHelper.Encrypt("{\"Gems\":5,\"Note\":\"\ud800\"}"), typeof(JsonException) },
    };

    [Theory]
    [MemberData(nameof(UnreadableStoredTexts))]
    public void UnreadableStoredTextPassesItsErrorToTheCallerAndKeepsTheText(string stored, Type expected)
    {
        var store = new InMemorySaveStore();
        store.Values[Key] = stored;

        // Records the error instead of using Throws, as the expected type is known only at run
        // time. The stored text is compared afterwards because a failed load must not erase or
        // replace it.
        Exception? error = Record.Exception(() => JsonSerialization.LoadJSON<SaveData>(store, Key));

        Assert.IsAssignableFrom(expected, error);
        Assert.Equal(stored, store.Values[Key]);
    }

    // Random texts and bit flips of a real record: about one in six decrypts to text that is not UTF-16.
    [Fact]
    public void AnyStoredTextEitherLoadsOrRaisesOneOfTheDocumentedErrors()
    {
        // The fixed seed makes each run try the same 400 texts, so a failure can be repeated.
        var random = new Random(8);
        string record = JsonSerialization.ToJson(Sample());
        byte[] cipher = Convert.FromBase64String(EncryptionHelper.Encrypt(record));
        var store = new InMemorySaveStore();
        var unexpected = new List<string>();
        int unreadable = 0;
        for (int i = 0; i < 400; i++)
        {
            // Even rounds encrypt 0 to 39 random UTF-16 units, lone surrogates included; odd
            // rounds flip one bit in a fresh copy of the real cipher bytes. Both are written
            // without a check, so only decryption and the reading of the record can refuse them.
            if (i % 2 == 0)
            {
                var text = new char[random.Next(0, 40)];
                for (int c = 0; c < text.Length; c++)
                    text[c] = (char)random.Next(0, 0x10000);
                store.Values[Key] = EncryptionHelper.Encrypt(new string(text));
            }
            else
            {
                byte[] flipped = (byte[])cipher.Clone();
                flipped[random.Next(flipped.Length)] ^= (byte)(1 << random.Next(8));
                store.Values[Key] = Convert.ToBase64String(flipped);
            }

            try
            {
                JsonSerialization.LoadJSON<SaveData>(store, Key);
            }
            catch (Exception e) when (JsonSerialization.IsUnreadableRecord(e))
            {
                unreadable++;
            }
            catch (Exception e)
            {
                // Collected instead of thrown, so one run lists every round with a wrong exception
                // type. A load that succeeds is accepted here; what it returns is compared in the
                // single-bit test below.
                unexpected.Add($"{i}: {e.GetType().Name}: {e.Message}");
            }
        }

        Assert.Empty(unexpected);
        // Shows that the loop really does damage. Even if all 200 random texts are refused, more
        // than 100 of the 200 flipped records must be refused as well.
        Assert.True(unreadable > 300, $"only {unreadable} of the damaged texts were refused");
    }

    [Fact]
    public void TheStoredTextStaysAsEverAndItsKeyedCheckLiesBesideItUnderAKeyOfItsOwn()
    {
        var store = new InMemorySaveStore();

        JsonSerialization.SaveJSON(Sample(), store, Key);

        // The record's own text is exactly what Encrypt gives, so the check is not mixed into it
        // and lives only under the second key.
        Assert.Equal(EncryptionHelper.Encrypt(SampleJson), store.Values[Key]);
        string check = store.Values[Key + JsonSerialization.CheckKeySuffix];
        // 32 bytes is also the length of a plain SHA-256 digest, so the length alone does not
        // prove that a key is used; the comparison at the end does.
        Assert.Equal(32, Convert.FromBase64String(check).Length);
        Assert.Equal(SampleJson, JsonSerialization.ToJson(JsonSerialization.LoadJSON<SaveData>(store, Key)));
        // The check is keyed: it is not a plain digest of the text anyone could recompute.
        Assert.NotEqual(Convert.ToBase64String(SHA256.HashData(Convert.FromBase64String(store.Values[Key]))), check);
    }

    /// <summary>
    /// StoredText flips bits in the characters and often breaks the Base64 itself. CipherBytes
    /// flips decoded bytes and encodes them again, so the Base64 stays valid and the damage reaches
    /// decryption. Check leaves the record whole and damages only its check.
    /// </summary>
    public enum Flip { StoredText, CipherBytes, Check }

    // A record of a real player's size: the case (bit 1 of byte 26 of the cipher bytes) sits among them.
    [Theory]
    [InlineData(Flip.StoredText, true)]
    [InlineData(Flip.CipherBytes, true)]
    [InlineData(Flip.Check, true)]
    [InlineData(Flip.StoredText, false)]
    [InlineData(Flip.CipherBytes, false)]
    public void EverySingleBitFlipIsEitherRefusedOrReadsAsTheVeryRecordThatWasStored(Flip flip, bool withCheck)
    {
        var record = new SaveData
        {
            HighestScore = 3240, Gems = 1435, CurrentHero = 3, BoughtHeroes = [true, false, true, true, false, false],
            DailyGemsCurrentTier = 2, DailyGemsLastClaimDate = 133_800_000_000_000_000,
        };
        var store = new InMemorySaveStore();
        JsonSerialization.SaveJSON(record, store, Key);
        // Without the check, damage has to be caught by decryption, the JSON reader or the rule
        // about exact keys. Flip.Check is paired only with withCheck, as there would be no check
        // text to flip otherwise.
        if (!withCheck)
            store.Values.Remove(Key + JsonSerialization.CheckKeySuffix);
        string text = store.Values[Key];
        string check = store.Values.GetValueOrDefault(Key + JsonSerialization.CheckKeySuffix, "");
        string expected = JsonSerialization.ToJson(record);
        byte[] cipher = Convert.FromBase64String(text);
        // Eight flips per character or byte, and one load for each. A 32-byte check is 44 Base64
        // characters, which makes 352 flips.
        int bits = 8 * (flip switch { Flip.StoredText => text.Length, Flip.CipherBytes => cipher.Length, _ => check.Length });
        int refused = 0;
        var accepted = new List<string>();

        for (int bit = 0; bit < bits; bit++)
        {
            // Each round starts again from the undamaged texts, so flips do not add up.
            string stored = text, storedCheck = check;
            switch (flip)
            {
                case Flip.StoredText: stored = FlipChar(text, bit); break;
                case Flip.CipherBytes:
                    byte[] bytes = (byte[])cipher.Clone();
                    // Bit 209, for example, is byte 26 (209 / 8) and bit 1 within it (209 % 8), so
                    // that byte is XORed with 2.
                    bytes[bit / 8] ^= (byte)(1 << (bit % 8));
                    stored = Convert.ToBase64String(bytes);
                    break;
                case Flip.Check: storedCheck = FlipChar(check, bit); break;
            }
            store.Values[Key] = stored;
            if (withCheck)
                store.Values[Key + JsonSerialization.CheckKeySuffix] = storedCheck;

            try
            {
                // A flip may go unnoticed only if the loaded record equals the stored one in every
                // field, which comparing the JSON texts covers. Any other result is kept with its
                // bit number for the failure message.
                string loaded = JsonSerialization.ToJson(JsonSerialization.LoadJSON<SaveData>(store, Key));
                if (loaded != expected)
                    accepted.Add($"bit {bit}: {loaded}");
            }
            catch (Exception e) when (JsonSerialization.IsUnreadableRecord(e))
            {
                refused++;
            }
        }

        Assert.Empty(accepted);
        // Keeps the test from passing on flips that change nothing: with 352 flips, at least 177
        // must be refused.
        Assert.True(refused > bits / 2, $"{refused} of {bits} flips refused");
    }

    /// <summary>
    /// Flips bit (bit % 8) of character (bit / 8), so only the low eight bits of a character are
    /// reached. Bit 13 of "AAAA" is bit 5 of the second character and gives "AaAA"; bit 7 of a
    /// character always yields one outside ASCII and so outside Base64.
    /// </summary>
    private static string FlipChar(string text, int bit)
    {
        char[] chars = text.ToCharArray();
        chars[bit / 8] = (char)(chars[bit / 8] ^ (1 << (bit % 8)));
        return new string(chars);
    }

    /// <summary>
    /// The flag tells whether the text loads without a check. Each variant leaves HighestScore at
    /// 125, because the test reads that value back once a check is present.
    /// </summary>
    public static TheoryData<string, bool> KeySets => new()
    {
        { SampleJson, true },
        { SampleJson.Replace("\"Gems\"", "\"G\u00e9ms\""), false },                 // a key changed by damage
        { SampleJson.Replace(",\"CurrentHero\":2", ""), false },                      // a key missing
        { SampleJson.Replace("{", "{\"Gems\":1,"), false },                            // a key twice
        { SampleJson.Replace("}", ",\"Extra\":1}"), false },                           // a key the record lacks
    };

    // Only a record without a check: with one, the check tells damage from a record, and the lenient rule stands.
    [Theory]
    [MemberData(nameof(KeySets))]
    public void ARecordWithoutACheckIsReadOnlyWithExactlyTheKeysTheGameWrites(string json, bool loads)
    {
        var store = new InMemorySaveStore();
        // Written straight into Values, so no check exists yet and the strict rule applies.
        store.Values[Key] = EncryptionHelper.Encrypt(json);

        Exception? error = Record.Exception(() => JsonSerialization.LoadJSON<SaveData>(store, Key));

        Assert.Equal(loads, error is null);
        if (!loads)
            Assert.True(JsonSerialization.IsUnreadableRecord(error!), error!.ToString());
        // The same text now gets its matching check, and all the variants must load, with unknown
        // keys ignored and missing ones left at their defaults.
        store.Values[Key + JsonSerialization.CheckKeySuffix] = EncryptionHelper.Check(store.Values[Key]);
        Assert.Equal(125, JsonSerialization.LoadJSON<SaveData>(store, Key).HighestScore);
    }

    [Theory]
    [InlineData("")]
    [InlineData("not Base64 %%")]
    [InlineData("AAAA")]
    [InlineData("AAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAA=")]
    public void ACheckThatIsNotTheTextsCheckRefusesTheRecord(string check)
    {
        var store = new InMemorySaveStore();
        JsonSerialization.SaveJSON(Sample(), store, Key);
        store.Values[Key + JsonSerialization.CheckKeySuffix] = check;

        // Throws wants this exact type, so a check that is not Base64 must not surface as a
        // FormatException, unlike a record text that is not. "AAAA" is valid Base64 but decodes to
        // 3 bytes where a check has 32.
        var error = Assert.Throws<SaveCheckException>(() => JsonSerialization.LoadJSON<SaveData>(store, Key));

        Assert.True(JsonSerialization.IsUnreadableRecord(error));
        // The description has to keep the word "check", which sets this refusal apart for whoever
        // reads it.
        Assert.Contains("check", JsonSerialization.DescribeUnreadableRecord(error));
    }

    [Fact]
    public void DeleteErasesEveryKeyOfTheStore()
    {
        var store = new InMemorySaveStore();
        JsonSerialization.SaveJSON(Sample(), store, Key);
        store.Values["other"] = "x";

        // Clears the whole store, not just the record and its check: the unrelated "other" entry
        // goes too. The load that follows takes the path for a missing record, hence the null
        // list.
        JsonSerialization.DeleteJSON(store);

        Assert.Empty(store.Values);
        Assert.Null(JsonSerialization.LoadJSON<SaveData>(store, Key).BoughtHeroes);
    }

    /// <summary>
    /// Mixes public fields with a property because both are stored. The expected JSON has the
    /// property first and then the fields as declared, so reordering or renaming members changes
    /// the pinned text.
    /// </summary>
    public sealed class Tier
    {
        public string Name = "";
        public int Gems;
        public List<bool>? Flags;
        public float Chance { get; set; }
    }

    [Fact]
    public void AnyPlainRecordTypeIsStoredWithTheSameRules()
    {
        var store = new InMemorySaveStore();
        // 0.25 has an exact binary form, so the float can be compared for equality after the round
        // trip.
        var tier = new Tier { Name = "gold", Gems = -3, Chance = 0.25f };

        JsonSerialization.SaveJSON(tier, store, Key);
        Tier loaded = JsonSerialization.LoadJSON<Tier>(store, Key);

        Assert.Equal("{\"Chance\":0.25,\"Name\":\"gold\",\"Gems\":-3,\"Flags\":[]}",
            EncryptionHelper.Decrypt(store.Values[Key]));
        Assert.Equal(("gold", -3, 0.25f), (loaded.Name, loaded.Gems, loaded.Chance));
        Assert.Empty(loaded.Flags!);
        // FromJson ignores the unknown key here; the exact-key rule belongs to LoadJSON reading a
        // record without a check.
        Assert.Equal(7, JsonSerialization.FromJson<Tier>("{\"Gems\":7,\"Other\":1}").Gems);
        Assert.Throws<JsonException>(() => JsonSerialization.FromJson<Tier>("{\"Gems\":\"7\"}"));
        Assert.Throws<JsonException>(() => JsonSerialization.FromJson<Tier>("{\"Name\":\"\ud800\"}"));
        Assert.Equal(new Dictionary<string, int> { ["a"] = 1 }, JsonSerialization.FromJson<Dictionary<string, int>>("{\"a\":1}"));
    }
}
