using Oskel.DesignPatterns;
using Tilvo.Engine;

namespace Oskel.Games.Tilvo;

/// <summary>
/// Decides what the next path is laid from, and whether what happens on it is the player's own. A path generator
/// asks at each reset (<see cref="NextPath"/>): a plan given for it (the day's path, a replay's, the menu's path laid
/// again), else a fresh seed from the game's shared stream.
/// </summary>
/// <remarks>
/// <see cref="Watching"/> marks a run that is shown, not played (a replay, the attract mode): it collects no gems,
/// sets no best score, and nothing keeps a record of it.
/// </remarks>
public sealed class RunSetup : SingletonBehaviour<RunSetup>
{
    private PathPlan? _next;

    /// <summary>A run is being shown rather than played: see the remarks.</summary>
    public bool Watching { get; set; }

    /// <summary>Lays the next reset's path from <paramref name="plan"/>, once.</summary>
    public void PlanNext(PathPlan plan) => _next = plan;

    /// <summary>What the path of a reset now is laid from; a scene without a set-up lays a fresh one.</summary>
    public static PathPlan NextPath(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        if (Instance is { } setup)
        {
            if (setup._next is { } plan)
            {
                setup._next = null;
                return plan;
            }
        }
        return new PathPlan(engine.Random.Range(0, int.MaxValue));
    }

    /// <summary>Whether the player's run counts for the player now: not while one is only shown.</summary>
    public static bool Keeps => Instance is not { Watching: true };
}
