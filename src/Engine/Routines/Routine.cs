using System.Collections;

namespace Tilvo.Engine.Routines;

internal enum WaitKind { NextFrame, ScaledTime, RealTime, Operation }

/// <summary>Bookkeeping of one running routine: a stack of enumerators (nested routines) and what it waits for.</summary>
internal sealed class Routine
{
    public readonly List<IEnumerator> Stack = new(4);
    public Behaviour? Owner;
    public int Generation;
    public bool Done;
    public WaitKind Wait;
    public double WaitUntil;
    public IAsyncOperation? Operation;
    public int LastStepFrame;
}
