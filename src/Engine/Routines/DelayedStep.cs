namespace Tilvo.Engine.Routines;

/// <summary>
/// A routine that waits <see cref="Seconds"/> of scaled time and then takes its one step; started again and again
/// without allocating (a delayed call by name would look its method up at its first use, mid-game).
/// </summary>
public sealed class DelayedStep(Action step) : ReusableRoutine
{
    private readonly WaitSeconds _wait = new(0f);
    private bool _waited;

    public float Seconds
    {
        get => _wait.Seconds;
        set => _wait.Seconds = value;
    }

    protected override void OnRestart() => _waited = false;

    public override bool MoveNext()
    {
        if (!_waited)
        {
            _waited = true;
            Current = _wait;
            return true;
        }
        step();
        return false;
    }
}
