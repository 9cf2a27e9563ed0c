namespace Tasino.App.Widgets;

/// <summary>
/// A collaborator the composition root hands a screen before or after the screen wakes: the screen starts following
/// each new one once it is awake, whichever came first.
/// </summary>
public sealed class HandedOver<T>(Action<T> follow) where T : class
{
    private bool _awake;

    public T? Value { get; private set; }

    public void Set(T? value)
    {
        if (ReferenceEquals(Value, value))
            return;
        Value = value;
        if (_awake && value is not null)
            follow(value);
    }

    /// <summary>Called from the screen's wake: follows what was handed over before it.</summary>
    public void Wake()
    {
        _awake = true;
        if (Value is { } value)
            follow(value);
    }
}
