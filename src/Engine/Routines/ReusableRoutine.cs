using System.Collections;

namespace Tilvo.Engine.Routines;

/// <summary>
/// A routine object that is started again and again without allocating, unlike an iterator method, which makes a new
/// enumerator per call. Subclasses keep their state in fields, reset it in <see cref="OnRestart"/>, and step in
/// <see cref="MoveNext"/>, setting <see cref="Current"/> to what they wait for.
/// </summary>
public abstract class ReusableRoutine : IEnumerator
{
    public object? Current { get; protected set; }

    /// <summary>Resets the state and hands the routine to <see cref="Behaviour.StartRoutine"/>.</summary>
    public IEnumerator Restart()
    {
        Current = null;
        OnRestart();
        return this;
    }

    public abstract bool MoveNext();

    public void Reset() => Restart();

    protected abstract void OnRestart();
}
