using Tasino.App.State;
using Tasino.Engine;
using Tasino.Protocol.Api;

namespace Tasino.App.Backend;

/// <summary>
/// Loads the app's storage documents: the user's own objects by one storage read, the "System" documents by
/// remote procedure. Raises <see cref="onLoadedData"/> when a load is done.
/// </summary>
public sealed partial class NakamaStorageManager : Behaviour
{
    public const string SystemStorageRpc = "getSystemStorageRpc";

    public NakamaStorageManager() => Live<NakamaStorageManager>.Claim(this);

    /// <summary>The storage manager of the run; a later-created one replaces it.</summary>
    public static NakamaStorageManager? Instance => Live<NakamaStorageManager>.Instance;

    /// <summary>The objects <see cref="AutoLoad"/> loads, in order.</summary>
    public List<NakamaCollectionObject> autoLoadObjects { get; } = [];

    public event Action? onLoadedData;

    public bool LoadingFinished { get; private set; }

    /// <summary>The connection manager, handed over by the scene that builds the managers.</summary>
    public IBackendSessionHost? Host { get; set; }

    private IBackendSessionHost? _loginSource;

    protected override void Start()
    {
        _loginSource = Host;
        if (_loginSource is not null)
            _loginSource.onLoginSuccess += AutoLoad;
    }

    protected override void OnDestroy()
    {
        if (_loginSource is not null)
            _loginSource.onLoginSuccess -= AutoLoad;
    }

    public void AutoLoad() => UpdateCollectionObjects(autoLoadObjects);

    public void UpdateCollectionObjects(IReadOnlyList<NakamaCollectionObject> collectionObjects) =>
        _ = Observe(UpdateCollectionObjectsAsync(collectionObjects));

    public Task UpdateCollectionObject(NakamaCollectionObject collectionObject, CancellationToken cancel = default) =>
        UpdateCollectionObjectsAsync([collectionObject], cancel);

    /// <summary>
    /// Loads the objects; the user's own objects are read until the read succeeds (or <paramref name="cancel"/> ends it),
    /// a "System" object the server does not give keeps its default after a few tries.
    /// </summary>
    public async Task UpdateCollectionObjectsAsync(IReadOnlyList<NakamaCollectionObject> collectionObjects, CancellationToken cancel = default)
    {
        if (collectionObjects.Count == 0)
        {
            EventGuard.Raise(onLoadedData, nameof(onLoadedData));
            return;
        }

        var stored = new List<NakamaCollectionObject>();
        foreach (var item in collectionObjects)
        {
            item.ResetData();
            if (item.IsSystem)
            {
                if (await ReadSystemAsync(item.key, cancel) is { } value)
                    item.SetDatabaseValue(value, "");
            }
            else
                stored.Add(item);
        }

        if (stored.Count > 0)
        {
            var found = await ReadStoredAsync(stored, cancel);
            foreach (var result in found)
            {
                foreach (var item in stored)
                {
                    if (item.collection == result.Collection && item.key == result.Key)
                        item.SetDatabaseValue(result.Value, result.Version);
                }
            }
            NakamaUserManager.StartObtainName();
        }

        LoadingFinished = true;
        EventGuard.Raise(onLoadedData, nameof(onLoadedData));
    }

    /// <summary>
    /// The value of a "System" object; null once <see cref="SystemReadAttempts"/> calls have failed, with the waits
    /// between them doubling from <see cref="RetryDelayMs"/>. Each key that falls back to its default is reported once.
    /// </summary>
    private async Task<string?> ReadSystemAsync(string key, CancellationToken cancel)
    {
        var pause = RetryDelayMs;
        for (var attempt = 1; ; attempt++)
        {
            if (Host is { } host && await host.SendRPC(SystemStorageRpc, key) is { } reply)
                return MultiplayerManager.ReplyText(reply);
            if (attempt == SystemReadAttempts)
                break;
            // The failed call was reported by SendRPC; the growing pause keeps a dead server from being hammered.
            await GameHost.Delay(pause, cancel);
            pause *= 2;
        }
        if (_defaultedSystemKeys.Add(key))
        {
            Log.Warn($"System object {key} was not given by the server; its default is used");
            AnalyticsSender.Instance?.ReportError("System " + key, "not given by the server; default used");
        }
        return null;
    }

    public const int SystemReadAttempts = 5;
    private readonly HashSet<string> _defaultedSystemKeys = [];

    private async Task<IReadOnlyList<ApiStorageObject>> ReadStoredAsync(List<NakamaCollectionObject> objects, CancellationToken cancel)
    {
        var waiting = new WaitNote("the player's storage objects (retried every second)");
        while (true)
        {
            IReadOnlyList<ApiStorageObject>? result = null;
            var host = Host;
            if (host is { client: { } client, session: { } session })
            {
                var ids = objects.Select(o => new StorageObjectId { Collection = o.collection, Key = o.key, UserId = session.UserId });
                try
                {
                    result = await client.ReadStorageObjectsAsync(session, ids, cancel);
                }
                catch (Exception error) when (IsRefusedSession(error))
                {
                    await WaitForNewSessionAsync(host, (Platform.Backend.BackendException)error, session.AuthToken, cancel);
                    continue;
                }
                catch (Exception) when (!cancel.IsCancellationRequested)
                {
                    // retried below
                }
            }
            if (result is null)
            {
                waiting.Waiting();
                await GameHost.Delay(RetryDelayMs, cancel);
            }
            await WaitWhileDisconnectedAsync(host, cancel);
            if (result is not null)
                return result;
        }
    }

    /// <summary>Writes one object of the user, conditional on the version last read; started without waiting.</summary>
    public void SendValueToServer(NakamaCollectionObject collectionObject, object? newValue) =>
        _ = Observe(SendValueToServerAsync(collectionObject, newValue));

    public async Task SendValueToServerAsync(NakamaCollectionObject collectionObject, object? newValue)
    {
        if (Host is not { client: { } client, session: { } session })
            return;
        var value = JSONExtensions.Serialize(newValue);
        var acks = await client.WriteStorageObjectsAsync(session,
        [
            new WriteStorageObject { Collection = collectionObject.collection, Key = collectionObject.key, Value = value, Version = collectionObject.Version },
        ]);
        foreach (var ack in acks)
        {
            if (ack.Collection == collectionObject.collection && ack.Key == collectionObject.key)
                collectionObject.SetDatabaseValue(value, ack.Version);
        }
    }

    private static async Task Observe(Task work)
    {
        try
        {
            await work;
        }
        catch (Exception error)
        {
            Log.Error("storage load failed", error);
        }
    }
}
