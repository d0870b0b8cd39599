/*
 * Checks the binary save file: a round trip, replacement, a missing file, damaged content and
 * deletion. Each test works on one path in its own temporary folder, which Dispose removes. The
 * damaged files are made by changing bytes of a record that SaveBinary wrote, so each case departs
 * from a valid file in one way.
 */
using Oskel.Games.Tilvo;
using Oskel.Utils;

namespace Tilvo.Game.Tests.Progress;

public sealed class BinarySerializationTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test, so no test sees another's file.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("tilvo-binary-").FullName;

    private string FilePath => Path.Join(_folder, BinarySerialization.FileName);

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void RecordReadsBackAsWritten()
    {
        // The negative balance and the largest long show that sign and full 64-bit width survive.
        var data = new SaveData
        {
            HighestScore = 88, Gems = -3, CurrentHero = 1, AudioMuted = true,
            BoughtHeroes = [true, true, false], DailyGemsCurrentTier = 6, DailyGemsLastClaimDate = long.MaxValue,
        };

        BinarySerialization.SaveBinary(data, FilePath);
        SaveData loaded = BinarySerialization.LoadBinary<SaveData>(FilePath);

        // Comparing the JSON text covers the serialized members together, without needing equality
        // on SaveData.
        Assert.Equal(JsonSerialization.ToJson(data), JsonSerialization.ToJson(loaded));
        Assert.Equal([true, true, false], loaded.BoughtHeroes);
    }

    [Fact]
    public void SavingReplacesTheEarlierRecordAndLeavesNoTemporaryFile()
    {
        // The first record is the longer one, so bytes left over from it would spoil the second.
        BinarySerialization.SaveBinary(new SaveData { Gems = 1, BoughtHeroes = [true, false, false, false] }, FilePath);
        BinarySerialization.SaveBinary(new SaveData { Gems = 2 }, FilePath);

        SaveData loaded = BinarySerialization.LoadBinary<SaveData>(FilePath);

        Assert.Equal(2, loaded.Gems);
        Assert.Equal([], loaded.BoughtHeroes);
        Assert.Equal([FilePath], Directory.GetFiles(_folder));
    }

    [Fact]
    public void NoFileGivesANewRecordAndCreatesNothing()
    {
        SaveData loaded = BinarySerialization.LoadBinary<SaveData>(FilePath);

        Assert.Equal(JsonSerialization.ToJson(new SaveData()), JsonSerialization.ToJson(loaded));
        Assert.Empty(Directory.GetFiles(_folder));
    }

    public static TheoryData<string, byte[]> DamagedFiles()
    {
        byte[] good = Written(new SaveData { Gems = 5 });
        byte[] otherVersion = (byte[])good.Clone();
        // The version follows the four bytes of the magic, at index 4.
        otherVersion[4] = 9;
        byte[] badUtf8 = (byte[])good.Clone();
        // 0xFF occurs nowhere in valid UTF-8. The length stays the same, so only decoding the text
        // can fail.
        badUtf8[^2] = 0xFF;
        return new TheoryData<string, byte[]>
        {
            { "empty", [] },
            { "header cut short", good[..7] },
            { "other magic", [(byte)'X', .. good[1..]] },
            { "unknown version", otherVersion },
            { "payload cut short", good[..^1] },
            { "bytes appended", [.. good, 0] },
            { "payload not UTF-8", badUtf8 },
        };
    }

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void DamagedFileIsRefusedAndKept(string what, byte[] content)
    {
        File.WriteAllBytes(FilePath, content);

        var error = Assert.Throws<InvalidDataException>(() => BinarySerialization.LoadBinary<SaveData>(FilePath));

        Assert.False(string.IsNullOrEmpty(error.Message), what);
        // Refusing a file must not delete or rewrite it, so the player's data is still there
        // afterwards.
        Assert.Equal(content, File.ReadAllBytes(FilePath));
    }

    [Fact]
    public void PayloadThatIsNotARecordRaisesAJsonError()
    {
        byte[] good = Written(new SaveData());
        // The first six bytes are kept, then comes the payload length 2 as a little-endian int,
        // then the two characters of an empty JSON array. The header is therefore valid and the
        // failure comes from the JSON, which holds an array where an object is expected.
        byte[] content = [.. good[..6], 2, 0, 0, 0, (byte)'[', (byte)']'];
        File.WriteAllBytes(FilePath, content);

        Assert.ThrowsAny<System.Text.Json.JsonException>(() => BinarySerialization.LoadBinary<SaveData>(FilePath));
    }

    [Fact]
    public void DeleteRemovesTheFileAndToleratesItsAbsence()
    {
        BinarySerialization.SaveBinary(new SaveData(), FilePath);

        BinarySerialization.DeleteBinaryFile(FilePath);
        // The second call finds no file and must not throw.
        BinarySerialization.DeleteBinaryFile(FilePath);

        Assert.False(File.Exists(FilePath));
    }

    /// <summary>
    /// Returns the bytes SaveBinary writes for a record. It uses a folder of its own because the
    /// static theory data has no test instance, and removes it even when saving fails.
    /// </summary>
    private static byte[] Written(SaveData data)
    {
        string folder = Directory.CreateTempSubdirectory("tilvo-binary-fixture-").FullName;
        try
        {
            string path = Path.Join(folder, BinarySerialization.FileName);
            BinarySerialization.SaveBinary(data, path);
            return File.ReadAllBytes(path);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
