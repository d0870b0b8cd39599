namespace Tilvo.Engine.Tests;

/// <summary>
/// Measures what a piece of code allocates on this thread. It keeps the fewest bytes of up to three runs: a real
/// allocation in the code shows in every run, while the runtime's own rare one-off work on the thread does not.
/// </summary>
internal static class Allocations
{
    public static long Fewest(Action body, int attempts = 3)
    {
        long fewest = long.MaxValue;
        for (int i = 0; i < attempts && fewest > 0; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            body();
            fewest = Math.Min(fewest, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        return fewest;
    }
}
