using Tasino.App.State;
namespace Tasino.App.Backend;

/// <summary>
/// One storage document of the app: its collection and key (fixed by the set-up) and the value last read.
/// The collection "System" marks an app-wide document the server hands out by remote procedure.
/// </summary>
public sealed class NakamaCollectionObject(string collection, string key)
{
    public const string SystemCollection = "System";

    public string collection { get; } = collection ?? throw new ArgumentNullException(nameof(collection));

    public string key { get; } = key ?? throw new ArgumentNullException(nameof(key));

    public string Collection => collection;

    public string Key => key;

    /// <summary>The JSON value as last read or written; null before the first read and after <see cref="ResetData"/>.</summary>
    public string? Value { get; private set; }

    /// <summary>The storage version of <see cref="Value"/>; empty for a "System" document.</summary>
    public string? Version { get; private set; }

    public bool IsSystem => string.Equals(collection, SystemCollection, StringComparison.Ordinal);

    /// <summary>Raised whenever a value arrives from the server.</summary>
    public event Action? onUpdated;

    public void ResetData()
    {
        Value = null;
        Version = null;
    }

    public void SetValue(string newValue) => Value = newValue;

    public void SetDatabaseValue(string newValue, string newVersion)
    {
        Value = newValue;
        Version = newVersion;
        EventGuard.Raise(onUpdated, nameof(onUpdated));
    }

    public string? GetValue() => Value;

    /// <summary>The value read into <typeparamref name="T"/>; default when there is none.</summary>
    public T? GetValue<T>() => Value is null ? default : JSONExtensions.Deserialize<T>(Value);

    public override string ToString() => $"{collection}/{key}";
}
