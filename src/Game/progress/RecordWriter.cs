using Tilvo.Engine.Storage;

namespace Oskel.Utils;

/// <summary>
/// Writes one record to its store, now on the caller's thread or soon on the background writing thread. Asking for
/// a write soon copies the record into a buffer kept for it, so the end of a run neither waits for the disk nor
/// allocates on the game's thread. Every write, on either thread, runs under one gate and takes the newest copy
/// there is, so an older record never lands after a newer one.
/// </summary>
internal sealed class RecordWriter<T> : IBackgroundWrite where T : class
{
    private readonly object _copyGate = new();
    private readonly object _writeGate = new();
    private readonly ISaveStore _store;
    private readonly string _key;
    private readonly Action<T, T> _copy;
    private readonly T _pending;
    private readonly T _writing;
    private readonly Action<string> _failed;
    private readonly Action _succeeded;
    private bool _hasPending;
    private bool _queued;

    /// <param name="copy">Copies the first record's values into the second, allocating nothing once it has grown.</param>
    /// <param name="failed">Hears why a background write failed, on the writing thread.</param>
    /// <param name="succeeded">Hears that a background write worked, on the writing thread.</param>
    public RecordWriter(ISaveStore store, string key, Func<T> make, Action<T, T> copy, Action<string> failed, Action succeeded)
    {
        _store = store;
        _key = key;
        _copy = copy;
        _pending = make();
        _writing = make();
        _failed = failed;
        _succeeded = succeeded;
    }

    /// <summary>Copies <paramref name="record"/> and has the copy written from the background writing thread.</summary>
    public void WriteSoon(T record)
    {
        bool enqueue;
        lock (_copyGate)
        {
            _copy(record, _pending);
            _hasPending = true;
            enqueue = !_queued;
            _queued = true;
        }
        if (enqueue)
            BackgroundWrites.Enqueue(this);
    }

    /// <summary>Writes <paramref name="record"/> now, after any write in progress; a copy not yet written is dropped as older.</summary>
    /// <exception cref="IOException">The store could not be written.</exception>
    public void WriteNow(T record)
    {
        lock (_writeGate)
        {
            lock (_copyGate)
                _hasPending = false;
            JsonSerialization.SaveJSON(record, _store, _key);
        }
    }

    void IBackgroundWrite.Write()
    {
        lock (_writeGate)
        {
            lock (_copyGate)
            {
                _queued = false;
                if (!_hasPending)
                    return;
                _copy(_pending, _writing);
                _hasPending = false;
            }
            try
            {
                JsonSerialization.SaveJSON(_writing, _store, _key);
            }
            catch (IOException e)
            {
                _failed(e.Message);
                return;
            }
            _succeeded();
        }
    }
}
