namespace Tilvo.Engine.Storage;

/// <summary>Work for <see cref="BackgroundWrites"/>: writes what its owner asked for, and handles its own failures.</summary>
public interface IBackgroundWrite
{
    /// <summary>Runs on the writing thread.</summary>
    void Write();
}
