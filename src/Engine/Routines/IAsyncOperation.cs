namespace Tilvo.Engine.Routines;

/// <summary>Something that finishes later; a routine that yields it resumes on the first frame it is done.</summary>
public interface IAsyncOperation
{
    bool IsDone { get; }
}
