namespace Tilvo.Engine.Routines;

/// <summary>Names one started routine. Routine records are reused, so the handle carries the generation it was issued for.</summary>
public readonly struct RoutineHandle
{
    internal readonly Routine? Routine;
    internal readonly int Generation;

    internal RoutineHandle(Routine routine)
    {
        Routine = routine;
        Generation = routine.Generation;
    }

    /// <summary>True while the routine has steps left to run.</summary>
    public bool IsRunning => Routine is not null && Routine.Generation == Generation && !Routine.Done;
}
