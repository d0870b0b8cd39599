using Oskel.DesignPatterns;
using Oskel.ThirdParties.GameServices;

/// <summary>
/// The test scene's delegate. The facade keeps the first delegate it was given for good, so what it hears is kept at
/// class level, where every visit of the scene can show it.
/// </summary>
public class TestGameServices : GameServicesDelegate
{
    private const int Kept = 3;
    private static readonly Queue<string> s_recent = new();

    static TestGameServices() => SingletonRegistry.Add(static () =>
    {
        s_recent.Clear();
        LastCallbacks = "";
        CallbackCount = 0;
    });

    /// <summary>The latest callbacks, newest first.</summary>
    public static string LastCallbacks { get; private set; } = "";

    public static int CallbackCount { get; private set; }

    public void OnGameServicesAuthenticated(bool success) => Record(success ? "signed in: yes" : "signed in: NO");

    public void OnScoreLoaded(string score) => Record("score loaded: " + score);

    private static void Record(string line)
    {
        s_recent.Enqueue(line);
        while (s_recent.Count > Kept)
            s_recent.Dequeue();
        var lines = s_recent.ToArray();
        Array.Reverse(lines);
        LastCallbacks = string.Join("  ·  ", lines);
        CallbackCount++;
    }
}
