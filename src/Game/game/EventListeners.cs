using Tilvo.Engine.Events;

namespace Oskel.Games.Tilvo;

/// <summary>
/// The class-level events outlive any one game. A process that runs several games one after the other (the test
/// suites do) clears them between games, so listeners of a finished game never hear the next one.
/// </summary>
internal static class EventListeners
{
    private static readonly List<Action> s_clearers = new();

    public static HandlerList Track(HandlerList list)
    {
        lock (s_clearers)
            s_clearers.Add(list.Clear);
        return list;
    }

    public static HandlerList<T> Track<T>(HandlerList<T> list)
    {
        lock (s_clearers)
            s_clearers.Add(list.Clear);
        return list;
    }

    public static void ClearAll()
    {
        lock (s_clearers)
        {
            foreach (var clear in s_clearers)
                clear();
        }
    }
}
