namespace Oskel.Games.Tilvo;

/// <summary>What the run asks of either path generator before it starts.</summary>
public interface IPathGenerator
{
    /// <summary>
    /// Whether the path laid since the last reset reaches far enough ahead of the hero to play: a run started before
    /// would run onto tiles still appearing.
    /// </summary>
    bool ReadyForRun { get; }
}
