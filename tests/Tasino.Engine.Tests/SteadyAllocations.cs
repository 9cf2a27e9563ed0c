namespace Tasino.Engine.Tests;

/// <summary>
/// Bytes a steady piece of work allocates on the test's thread: the least of up to three windows. An allocation the
/// work makes each time shows in every window; a stray one-off from the test assembly's other threads (seen on a
/// loaded machine, a few kilobytes in one window of many) does not fail the test.
/// </summary>
public static class SteadyAllocations
{
    public static long Measure(Action work, int windows = 3)
    {
        long least = long.MaxValue;
        for (int i = 0; i < windows && least > 0; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            work();
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        return least;
    }
}
