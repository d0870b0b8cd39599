namespace Oskel.Games.Tilvo;

/// <summary>What the run asks of either path generator before it starts.</summary>
public interface IPathGenerator
{
    /// <summary>
    /// Whether the path laid since the last reset reaches far enough ahead of the hero to play: a run started before
    /// would run onto tiles still appearing.
    /// </summary>
    bool ReadyForRun { get; }

    /// <summary>What the path laid at the last reset was laid from, its lanes as they were then.</summary>
    PathPlan Plan { get; }

    /// <summary>The step of that reset (<see cref="Tilvo.Engine.Time.FrameCount"/>): where a record of a run on it starts.</summary>
    int PlanStep { get; }

    /// <summary>Whether a tile of the path is laid and shown at the cell (x, z).</summary>
    bool HasTileAt(int x, int z);

    /// <summary>Lays the path on by what one new tile of a runner going that way lays (the ghost's, once the hero is out).</summary>
    void LayNext(bool forward);
}
