/*
 * Fills an AudioRecordLog below, up to and beyond its capacity and checks what it keeps, counts
 * and refuses.
 */
using Tilvo.Engine.Audio;

namespace Tilvo.Engine.Tests.Audio;

public sealed class AudioRecordLogTests
{
    /// <summary>
    /// With capacity 4 and 10 records added, frames 0 to 5 are pushed out and 6 to 9 stay.
    /// </summary>
    [Theory]
    [InlineData(4, 3, new[] { 0, 1, 2 })]
    [InlineData(4, 4, new[] { 0, 1, 2, 3 })]
    [InlineData(4, 10, new[] { 6, 7, 8, 9 })]
    [InlineData(1, 5, new[] { 4 })]
    public void Keeps_the_most_recent_records_oldest_first_and_counts_them_all(int capacity, int added, int[] keptFrames)
    {
        var log = new AudioRecordLog(capacity);
        for (int i = 0; i < added; i++)
            log.Add(new AudioRecord("c", 1f, i, false, AudioDrop.None));

        Assert.Equal(keptFrames, log.Select(r => r.Frame));
        Assert.Equal(keptFrames.Length, log.Count);
        Assert.Equal(added, log.Total);
        Assert.Equal(keptFrames[^1], log[log.Count - 1].Frame);
        // The index is held to Count, not to capacity: with 3 records in 4 slots, index 3 still
        // throws.
        Assert.Throws<ArgumentOutOfRangeException>(() => log[log.Count]);
    }

    [Fact]
    public void Clear_empties_it_for_reuse()
    {
        // Three adds into two slots make the log drop a record before Clear, and Total must
        // restart as well.
        var log = new AudioRecordLog(2);
        for (int i = 0; i < 3; i++)
            log.Add(new AudioRecord("c", 1f, i, false, AudioDrop.None));
        log.Clear();
        log.Add(new AudioRecord("d", 1f, 9, false, AudioDrop.None));

        Assert.Equal(["d"], log.Select(r => r.Clip));
        Assert.Equal(1, log.Total);
    }

    [Fact]
    public void A_capacity_below_one_is_refused() =>
        Assert.Throws<ArgumentOutOfRangeException>(() => new AudioRecordLog(0));
}
