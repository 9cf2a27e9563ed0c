namespace Tasino.Engine;

/// <summary>A value a screen shows, that says when it changes.</summary>
public interface IBindable
{
    /// <summary>Raised after the value changed.</summary>
    event Action? Changed;
}

/// <summary>
/// An observable value: setting a different value raises ValueChanged. Screens bind to it through
/// <see cref="Bind"/>, which ends by itself when the binding behaviour (or its node) is destroyed.
/// </summary>
public sealed class Bindable<T>(T value) : IBindable
{
    private T _value = value;
    private Action<T>? _valueChanged;
    private Action? _changed;

    public Bindable() : this(default!) { }

    public T Value
    {
        get => _value;
        set
        {
            if (EqualityComparer<T>.Default.Equals(_value, value)) return;
            _value = value;
            _valueChanged?.Invoke(value);
            _changed?.Invoke();
        }
    }

    /// <summary>How many listeners are bound (tests check that a dead screen let go).</summary>
    public int Listeners => (_valueChanged?.GetInvocationList().Length ?? 0) + (_changed?.GetInvocationList().Length ?? 0);

    public event Action<T>? ValueChanged { add => _valueChanged += value; remove => _valueChanged -= value; }
    public event Action? Changed { add => _changed += value; remove => _changed -= value; }

    /// <summary>Calls <paramref name="onValue"/> with the value now and after every change, until <paramref name="owner"/> is destroyed.</summary>
    public void Bind(Behaviour owner, Action<T> onValue)
    {
        ArgumentNullException.ThrowIfNull(owner);
        ArgumentNullException.ThrowIfNull(onValue);
        onValue(_value);
        _valueChanged += onValue;
        owner.WhenDestroyed(() => _valueChanged -= onValue);
    }

    public override string ToString() => _value?.ToString() ?? "";
}
