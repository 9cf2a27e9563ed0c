using Tasino.Engine;

namespace Tasino.App.Models;

/// <summary>
/// Something that happened, raised by a manager for the screens that react to it (a match gone, a room gone). A
/// screen listens for as long as it lives; a failing listener is logged and never reaches the raiser or the others.
/// </summary>
public sealed class Signal<T>
{
    private readonly List<Action<T>> _listeners = [];

    public int Listeners => _listeners.Count;

    /// <summary>Calls <paramref name="onRaised"/> on each raise until <paramref name="owner"/> is destroyed.</summary>
    public void Listen(Behaviour owner, Action<T> onRaised)
    {
        ArgumentNullException.ThrowIfNull(owner);
        ArgumentNullException.ThrowIfNull(onRaised);
        _listeners.Add(onRaised);
        owner.WhenDestroyed(() => _listeners.Remove(onRaised));
    }

    public void Raise(T value)
    {
        foreach (var listener in _listeners.ToArray())
        {
            try
            {
                listener(value);
            }
            catch (Exception error)
            {
                Log.Error("a listener failed", error);
            }
        }
    }
}
