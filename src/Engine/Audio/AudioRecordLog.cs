using System.Collections;

namespace Tilvo.Engine.Audio;

/// <summary>
/// The most recent audio records, oldest first, in a fixed ring: a long session keeps recording without growing.
/// <see cref="Total"/> counts every record ever added, including those that have since fallen out.
/// </summary>
public sealed class AudioRecordLog : IReadOnlyList<AudioRecord>
{
    private readonly AudioRecord[] _items;
    private int _first;
    private int _count;

    public AudioRecordLog(int capacity)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(capacity, 1);
        _items = new AudioRecord[capacity];
    }

    public int Capacity => _items.Length;

    public int Count => _count;

    public long Total { get; private set; }

    public AudioRecord this[int index]
    {
        get
        {
            if ((uint)index >= (uint)_count)
                throw new ArgumentOutOfRangeException(nameof(index), index, $"The log holds {_count} records.");
            return _items[(_first + index) % _items.Length];
        }
    }

    /// <summary>Records of the given clip among those kept.</summary>
    public int CountOf(string clip)
    {
        int n = 0;
        for (int i = 0; i < _count; i++)
        {
            if (_items[(_first + i) % _items.Length].Clip == clip)
                n++;
        }
        return n;
    }

    public void Clear()
    {
        Array.Clear(_items);
        _first = 0;
        _count = 0;
        Total = 0;
    }

    internal void Add(in AudioRecord record)
    {
        Total++;
        if (_count < _items.Length)
        {
            _items[(_first + _count) % _items.Length] = record;
            _count++;
            return;
        }
        _items[_first] = record;
        _first = (_first + 1) % _items.Length;
    }

    public IEnumerator<AudioRecord> GetEnumerator()
    {
        for (int i = 0; i < _count; i++)
            yield return _items[(_first + i) % _items.Length];
    }

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
