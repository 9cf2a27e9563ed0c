using Tasino.Engine;

namespace Tasino.App.State;

/// <summary>Raises multicast callbacks one subscriber at a time, so one that throws is logged and never stops the rest.</summary>
public static class EventGuard
{
    public static void Raise(Action? handlers, string eventName)
    {
        if (handlers is null)
            return;
        foreach (var handler in handlers.GetInvocationList())
        {
            try
            {
                ((Action)handler)();
            }
            catch (Exception error)
            {
                Log.Error($"{eventName} subscriber failed", error);
            }
        }
    }

    public static void Raise<T>(Action<T>? handlers, T argument, string eventName)
    {
        if (handlers is null)
            return;
        foreach (var handler in handlers.GetInvocationList())
        {
            try
            {
                ((Action<T>)handler)(argument);
            }
            catch (Exception error)
            {
                Log.Error($"{eventName} subscriber failed", error);
            }
        }
    }

    /// <summary>Runs one step of a flow, logging instead of throwing.</summary>
    public static void Run(Action step, string what)
    {
        try
        {
            step();
        }
        catch (Exception error)
        {
            Log.Error(what + " failed", error);
        }
    }

    /// <summary>Observes a task started without awaiting, so its failure is logged rather than lost.</summary>
    public static async void Forget(Task task, string what)
    {
        try
        {
            await task;
        }
        catch (Exception error)
        {
            Log.Error(what + " failed", error);
        }
    }
}
