namespace Tasino.Server.Data;

/// <summary>
/// Work to run once the current transaction has committed (a live notification of a change, say): nothing is told
/// about a change that was rolled back or retried. Outside <see cref="IDatabase.InTransactionAsync{T}"/> it runs at once.
/// </summary>
public static class AfterCommit
{
    private static readonly AsyncLocal<List<Func<Task>>?> Pending = new();

    /// <summary>Starts a fresh queue for the transaction that begins on this call path.</summary>
    internal static List<Func<Task>> Begin() => Pending.Value = [];

    /// <summary>Queues <paramref name="work"/> for the commit, or runs it now when no transaction is being run.</summary>
    public static Task RunAsync(Func<Task> work)
    {
        if (Pending.Value is not { } queue)
            return work();
        queue.Add(work);
        return Task.CompletedTask;
    }

    internal static async Task FlushAsync(List<Func<Task>> queue)
    {
        foreach (var work in queue)
        {
            try
            {
                await work();
            }
            catch (Exception e)
            {
                // the change has committed: a failed follow-up must not report it as failed to the caller
                System.Diagnostics.Trace.TraceWarning("after-commit work failed: " + e.GetType().Name);
            }
        }
    }
}
