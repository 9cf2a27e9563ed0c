namespace Tasino.Server.Realtime;

/// <summary>A host-local object's reference for grains anywhere in the cluster: created on first use, once the silo runs.</summary>
internal sealed class ObserverReference<T>(IGrainFactory grains) : IDisposable where T : class, IGrainObserver
{
    private readonly Lock _gate = new();
    private T? _reference;

    /// <summary>The reference of <paramref name="observer"/> (always the same object for one instance).</summary>
    public T For(T observer)
    {
        lock (_gate)
            return _reference ??= grains.CreateObjectReference<T>(observer);
    }

    public void Dispose()
    {
        lock (_gate)
        {
            if (_reference is not null)
                grains.DeleteObjectReference<T>(_reference);
            _reference = null;
        }
    }
}
