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

    public NakamaStorageManager() => Instance = this;

    /// <summary>The storage manager of the run; a later-created one replaces it.</summary>
    public static NakamaStorageManager? Instance { get; private set; }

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
        if (Instance == this)
            Instance = null;
    }

    public void AutoLoad() => UpdateCollectionObjects(autoLoadObjects);

    public void UpdateCollectionObjects(IReadOnlyList<NakamaCollectionObject> collectionObjects) =>
        _ = Observe(UpdateCollectionObjectsAsync(collectionObjects));

    public Task UpdateCollectionObject(NakamaCollectionObject collectionObject) => UpdateCollectionObjectsAsync([collectionObject]);

    /// <summary>Loads the objects; ends only when every read has succeeded.</summary>
    public async Task UpdateCollectionObjectsAsync(IReadOnlyList<NakamaCollectionObject> collectionObjects)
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
                item.SetDatabaseValue(await ReadSystemAsync(item.key), "");
            else
                stored.Add(item);
        }

        if (stored.Count > 0)
        {
            var found = await ReadStoredAsync(stored);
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

    private async Task<string> ReadSystemAsync(string key)
    {
        while (true)
        {
            if (Host is { } host && await host.SendRPC(SystemStorageRpc, key) is { } reply)
                return MultiplayerManager.ReplyText(reply);
            // The failed call was reported by SendRPC; a pause keeps a dead server from being hammered.
            await GameHost.Delay(RetryDelayMs);
        }
    }

    private async Task<IReadOnlyList<ApiStorageObject>> ReadStoredAsync(List<NakamaCollectionObject> objects)
    {
        while (true)
        {
            IReadOnlyList<ApiStorageObject>? result = null;
            var host = Host;
            if (host is { client: { } client, session: { } session })
            {
                var ids = objects.Select(o => new StorageObjectId { Collection = o.collection, Key = o.key, UserId = session.UserId });
                try
                {
                    result = await client.ReadStorageObjectsAsync(session, ids);
                }
                catch (Exception error) when (IsRefusedSession(error))
                {
                    await WaitForNewSessionAsync(host, (Platform.Backend.BackendException)error, session.AuthToken);
                    continue;
                }
                catch (Exception)
                {
                    // retried below
                }
            }
            if (result is null)
                await GameHost.Delay(RetryDelayMs);
            await WaitWhileDisconnectedAsync(host);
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
