namespace Oskel.DesignPatterns;

/// <summary>
/// Every closed singleton type, so a process that runs several games in turn (the test suites) can start each
/// with no instance and no destroyed flag. The game itself never resets them.
/// </summary>
internal static class SingletonRegistry
{
    private static readonly List<Action> s_resets = new();

    public static void Add(Action reset)
    {
        lock (s_resets)
            s_resets.Add(reset);
    }

    public static void ResetAll()
    {
        lock (s_resets)
        {
            foreach (var reset in s_resets)
                reset();
        }
    }
}
