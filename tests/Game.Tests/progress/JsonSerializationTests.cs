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

    private const string SampleJson = "{\"HighestScore\":125,\"Gems\":37,\"CurrentHero\":2,\"AudioMuted\":true,"
        + "\"BoughtHeroes\":[true,false,true],\"DailyGemsCurrentTier\":4,\"DailyGemsLastClaimDate\":133500000000000000}";

    [Fact]
    public void RecordIsWrittenCompactWithKeysInFieldOrder()
    {
        Assert.Equal(SampleJson, JsonSerialization.ToJson(Sample()));
    }

    [Fact]
    public void NewRecordIsWrittenWithAnEmptyListAndNoNull()
    {
        Assert.Equal("{\"HighestScore\":0,\"Gems\":0,\"CurrentHero\":0,\"AudioMuted\":false,\"BoughtHeroes\":[],"
            + "\"DailyGemsCurrentTier\":0,\"DailyGemsLastClaimDate\":0}", JsonSerialization.ToJson(new SaveData()));
    }

    [Fact]
    public void NumbersStayInvariantUnderACultureWithOtherSigns()
    {
        var culture = (CultureInfo)CultureInfo.InvariantCulture.Clone();
        culture.NumberFormat.NegativeSign = "\u2212";
        culture.NumberFormat.NumberGroupSeparator = ".";
        culture.NumberFormat.NumberDecimalSeparator = ",";
        CultureInfo before = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = culture;
        try
        {
            var data = new SaveData { HighestScore = -1, Gems = 1234567, DailyGemsLastClaimDate = long.MinValue };

            string json = JsonSerialization.ToJson(data);

            Assert.Contains("\"HighestScore\":-1,\"Gems\":1234567,", json);
            Assert.EndsWith("\"DailyGemsLastClaimDate\":-9223372036854775808}", json);
            Assert.Equal(-1, JsonSerialization.FromJson<SaveData>(json).HighestScore);
        }
        finally
        {
            CultureInfo.CurrentCulture = before;
        }
    }

    [Fact]
    public void MissingKeysKeepNewRecordValuesAndUnknownKeysAreIgnored()
    {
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
        Assert.ThrowsAny<JsonException>(() => JsonSerialization.FromJson<SaveData>(json));
    }

    [Fact]
    public void NothingStoredGivesANewRecordAndLeavesTheStoreUntouched()
    {
        var store = new InMemorySaveStore();

        SaveData data = JsonSerialization.LoadJSON<SaveData>(store, Key);

        Assert.Equal(JsonSerialization.ToJson(new SaveData()), JsonSerialization.ToJson(data));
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

        JsonSerialization.SaveJSON(Sample(), store, Key);

        Assert.Equal(first, store.Values[Key]);
        Assert.Single(store.Values);
        Assert.Equal(2, store.Commits);
    }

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

        Exception? error = Record.Exception(() => JsonSerialization.LoadJSON<SaveData>(store, Key));

        Assert.IsAssignableFrom(expected, error);
        Assert.Equal(stored, store.Values[Key]);
    }

    // Random texts and bit flips of a real record: about one in six decrypts to text that is not UTF-16.
    [Fact]
    public void AnyStoredTextEitherLoadsOrRaisesOneOfTheDocumentedErrors()
    {
        var random = new Random(8);
        string record = JsonSerialization.ToJson(Sample());
        byte[] cipher = Convert.FromBase64String(EncryptionHelper.Encrypt(record));
        var store = new InMemorySaveStore();
        var unexpected = new List<string>();
        int unreadable = 0;
        for (int i = 0; i < 400; i++)
        {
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
                unexpected.Add($"{i}: {e.GetType().Name}: {e.Message}");
            }
        }

        Assert.Empty(unexpected);
        Assert.True(unreadable > 300, $"only {unreadable} of the damaged texts were refused");
    }

    [Fact]
    public void DeleteErasesEveryKeyOfTheStore()
    {
        var store = new InMemorySaveStore();
        JsonSerialization.SaveJSON(Sample(), store, Key);
        store.Values["other"] = "x";

        JsonSerialization.DeleteJSON(store);

        Assert.Empty(store.Values);
        Assert.Null(JsonSerialization.LoadJSON<SaveData>(store, Key).BoughtHeroes);
    }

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
        var tier = new Tier { Name = "gold", Gems = -3, Chance = 0.25f };

        JsonSerialization.SaveJSON(tier, store, Key);
        Tier loaded = JsonSerialization.LoadJSON<Tier>(store, Key);

        Assert.Equal("{\"Chance\":0.25,\"Name\":\"gold\",\"Gems\":-3,\"Flags\":[]}",
            EncryptionHelper.Decrypt(store.Values[Key]));
        Assert.Equal(("gold", -3, 0.25f), (loaded.Name, loaded.Gems, loaded.Chance));
        Assert.Empty(loaded.Flags!);
        Assert.Equal(7, JsonSerialization.FromJson<Tier>("{\"Gems\":7,\"Other\":1}").Gems);
        Assert.Throws<JsonException>(() => JsonSerialization.FromJson<Tier>("{\"Gems\":\"7\"}"));
        Assert.Throws<JsonException>(() => JsonSerialization.FromJson<Tier>("{\"Name\":\"\ud800\"}"));
        Assert.Equal(new Dictionary<string, int> { ["a"] = 1 }, JsonSerialization.FromJson<Dictionary<string, int>>("{\"a\":1}"));
    }
}
