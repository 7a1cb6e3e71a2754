namespace KwRacer.Testing;

/// <summary>
/// Measures what work allocates on the calling thread. The runtime now and then allocates on a thread for its own
/// reasons (a method compiled again mid-loop, a type loaded late); work that allocates does so in every round, so
/// the fewest bytes over a few rounds tells the two apart.
/// </summary>
internal static class Allocations
{
    public static long Fewest(Action round, int rounds = 3)
    {
        long fewest = long.MaxValue;
        for (int i = 0; i < rounds; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            round();
            fewest = Math.Min(fewest, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        return fewest;
    }
}
