namespace Tilvo.Engine.Storage;

/// <summary>
/// Which failure causes were already reported since the last success: a full disk fails every write, and one line
/// about it is enough until something has worked again. Safe to use from several threads.
/// </summary>
public sealed class OncePerCause
{
    private readonly HashSet<string> _seen = new(StringComparer.Ordinal);

    /// <summary>Whether some failure is on record since the last <see cref="Clear"/>.</summary>
    public bool Any
    {
        get
        {
            lock (_seen)
                return _seen.Count > 0;
        }
    }

    /// <summary>True the first time <paramref name="cause"/> is seen since the last <see cref="Clear"/>.</summary>
    public bool IsNew(string cause)
    {
        lock (_seen)
            return _seen.Add(cause);
    }

    /// <summary>Forgets every cause after a success; true when there were any (the failure has ended).</summary>
    public bool Clear()
    {
        lock (_seen)
        {
            bool any = _seen.Count > 0;
            _seen.Clear();
            return any;
        }
    }
}
