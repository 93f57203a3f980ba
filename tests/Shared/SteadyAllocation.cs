namespace DuskHouse.Tests.Shared;

/// <summary>
/// Measures what a stretch of frames allocates once it is warm. A stretch that allocated is run once more: work
/// that recurs shows in both, while a first-time cost that another test running beside this one happened to leave
/// to this thread (a shared clip, a type set up on first use) shows in the first only. The second figure counts.
/// </summary>
public static class SteadyAllocation
{
    public static long Bytes(Action stretch)
    {
        long first = Measure(stretch);
        return first == 0 ? 0 : Measure(stretch);
    }

    static long Measure(Action stretch)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        stretch();
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }
}
