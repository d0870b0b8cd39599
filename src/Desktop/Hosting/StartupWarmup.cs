using Tilvo.Desktop.Content;
using Tilvo.Desktop.Content.Art;

namespace Tilvo.Desktop.Hosting;

/// <summary>
/// Work the first frame need not wait for, begun as the process starts: the sounds are synthesised and the art's
/// meshes built on a worker while the main thread opens the store and builds the scene, which then finds them made
/// (or waits for the piece in progress, never doing it twice).
/// </summary>
internal static class StartupWarmup
{
    public static void Begin() => ThreadPool.UnsafeQueueUserWorkItem(static _ => Run(), null);

    private static void Run()
    {
        try
        {
            _ = HeroModels.All;
            _ = PropModels.Tile;
            foreach (var clip in Enum.GetValues<SynthClip>())
                GameClips.Get(clip);
        }
        catch (Exception)
        {
            // The scene asks for the same pieces on the main thread, which reports what went wrong.
        }
    }
}
