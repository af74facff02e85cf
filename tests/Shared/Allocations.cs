namespace Kalvex.Tests;

/// <summary>
/// What a piece of work allocates on the thread that runs it. In a full parallel test run the
/// thread's count now and then shows a few kilobytes in a window that allocates nothing when it is
/// run again, so a window is run up to three times and the fewest bytes count: work that really
/// allocates each time shows in every run.
/// </summary>
public static class Allocations
{
    public static long Fewest(Action work)
    {
        var fewest = long.MaxValue;
        for (var run = 0; run < 3 && fewest != 0; run++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            work();
            fewest = Math.Min(fewest, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        return fewest;
    }
}
