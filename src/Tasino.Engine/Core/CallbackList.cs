namespace Tasino.Engine;

/// <summary>
/// Subscribers called in order; adding or removing during a call takes effect from the next call,
/// and one subscriber's exception is logged without skipping the rest. Invoking allocates nothing.
/// </summary>
internal sealed class CallbackList<T> where T : Delegate
{
    private T[] _items = [];

    public int Count => _items.Length;

    public void Add(T? callback)
    {
        if (callback is null) return;
        var next = new T[_items.Length + 1];
        _items.CopyTo(next, 0);
        next[^1] = callback;
        _items = next;
    }

    public void Remove(T? callback)
    {
        if (callback is null) return;
        int index = Array.LastIndexOf(_items, callback);
        if (index < 0) return;
        var next = new T[_items.Length - 1];
        Array.Copy(_items, 0, next, 0, index);
        Array.Copy(_items, index + 1, next, index, _items.Length - index - 1);
        _items = next;
    }

    /// <summary>The current subscribers; the array is never changed in place.</summary>
    public T[] Snapshot => _items;
}

internal static class CallbackListExtensions
{
    public static void Invoke(this CallbackList<Action> list, string what)
    {
        var items = list.Snapshot;
        for (int i = 0; i < items.Length; i++)
        {
            try { items[i](); }
            catch (Exception e) { Log.Error(what + " callback failed", e); }
        }
    }

    public static void Invoke<TArg>(this CallbackList<Action<TArg>> list, TArg arg, string what)
    {
        var items = list.Snapshot;
        for (int i = 0; i < items.Length; i++)
        {
            try { items[i](arg); }
            catch (Exception e) { Log.Error(what + " callback failed", e); }
        }
    }
}
