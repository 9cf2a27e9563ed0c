using System.Text.Json;
using System.Text.Json.Nodes;
using Tasino.App.State;
using Tasino.Engine;
using Tasino.Protocol.Api;
using Tasino.App.Voice;

namespace Tasino.App.Backend;

/// <summary>
/// The signed-in user's account on the client: fetching it (user, wallet, metadata) and the few calls that change it.
/// Every change goes through the server and ends with a fresh fetch; the app never edits its copy.
/// </summary>
public sealed class NakamaUserManager : Behaviour, IAccountLoader
{
    public const string MainRpc = "mainRPC";
    public const string SetMetaDataRpc = "SetMetaDataRpc";
    public const string SetWalletRpc = "setWallet";
    public const string SetVipRpc = "setVip";
    public const string PriceKey = "Price";
    public const string DoneReply = "true";
    public const string UpdateReply = "update";
    public const string VipGrantedReply = "Finish";
    public const string UserCollection = "User";
    public const string UserDataKey = "UserData";

    private const int FetchTimeoutMs = 10_000;
    private const float ErrorToastSeconds = 2f;
    private const int ShopCoins = 2;
    private const int ShopGems = 0;


    public NakamaUserManager() => Live<NakamaUserManager>.Claim(this);

    /// <summary>The account manager of the run; a later-created one replaces it.</summary>
    public static NakamaUserManager? Instance => Live<NakamaUserManager>.Instance;

    /// <summary>The account loader's step after each load (set by the account loader).</summary>
    public static Action? ObtainName { get; set; }

    internal static void StartObtainName()
    {
        try
        {
            ObtainName?.Invoke();
        }
        catch (Exception error)
        {
            Log.Error("account loader failed", error);
        }
    }

    public ApiAccount? account { get; private set; }

    /// <summary>Raised after every successful fetch.</summary>
    public event Action? onLoaded;

    public bool LoadingFinished { get; private set; }

    /// <summary>The user's own storage object (the server keeps the user's record there), refreshed by a fetch that asks for it.</summary>
    public NakamaCollectionObject? nakamaCollectionObject { get; set; } = new(UserCollection, UserDataKey);

    public bool alowUpdate { get; private set; } = true;

    public bool updating { get; private set; }

    // Handed over by the scene that builds the managers (tests hand over fakes the same way).
    public IBackendSessionHost? Host { get; set; }
    public INotifySink Notify { get; set; } = SilentNotifySink.Instance;
    public GameStorage? Storage { get; set; }
    public AnalyticsSender? Analytics { get; set; }

    /// <summary>The storage manager that refreshes <see cref="nakamaCollectionObject"/>.</summary>
    public NakamaStorageManager? StorageManager { get; set; }

    public ApiUser? User => account?.User;

    public string? Wallet => account?.Wallet;

    public string? DisplayName => account?.User.DisplayName;

    public T? GetWallet<T>() => account is { Wallet: { } wallet } ? JSONExtensions.Deserialize<T>(wallet) : default;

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

    public void AutoLoad() => _ = getMyAccount(false, true);

    /// <summary>
    /// Fetches the account, retrying every second until one comes; while a fetch runs, a second call answers the
    /// account as known at once.
    /// </summary>
    public async Task<ApiAccount?> getMyAccount(bool updateStorage, bool loading, CancellationToken cancel = default)
    {
        if (updating)
            return Host?.Account;
        updating = true;
        alowUpdate = false;
        try
        {
            Notify.Loading(loading, loading);
            ApiAccount? fetched = null;
            var waiting = new WaitNote("the account (retried every second)");
            while (fetched is null)
            {
                var host = Host;
                fetched = await FetchOnceAsync(host, cancel);
                if (fetched is not null)
                    Publish(host, fetched);
                await NakamaStorageManager.WaitWhileDisconnectedAsync(host, cancel);
                if (fetched is null)
                {
                    waiting.Waiting();
                    await GameHost.Delay(NakamaStorageManager.RetryDelayMs, cancel);
                }
            }

            if (updateStorage && nakamaCollectionObject is { } own && StorageManager is { } storageManager)
                await storageManager.UpdateCollectionObject(own, cancel);
            StartObtainName();
            Notify.Loading(false, false);
            return fetched;
        }
        catch (OperationCanceledException)
        {
            Notify.Loading(false, false);
            throw;
        }
        finally
        {
            alowUpdate = true;
            updating = false;
        }
    }

    private static async Task<ApiAccount?> FetchOnceAsync(IBackendSessionHost? host, CancellationToken cancel)
    {
        if (host is not { client: { } client, session: { } session })
            return null;
        try
        {
            using var timeout = CancellationTokenSource.CreateLinkedTokenSource(cancel);
            timeout.CancelAfter(FetchTimeoutMs);
            return await client.GetAccountAsync(session, timeout.Token);
        }
        catch (Exception error) when (NakamaStorageManager.IsRefusedSession(error))
        {
            await NakamaStorageManager.WaitForNewSessionAsync(host, (Platform.Backend.BackendException)error, session.AuthToken, cancel);
            return null;
        }
        catch (Exception) when (!cancel.IsCancellationRequested)
        {
            return null;
        }
    }

    private void Publish(IBackendSessionHost? host, ApiAccount fetched)
    {
        account = fetched;
        if (host is not null)
            host.Account = fetched;
        var storage = Storage;
        if (storage is not null)
            storage.myCoin = JsonRead.ParseObject(fetched.Wallet).GetLong("coin");
        try
        {
            if (DissonanceSetup.Instance is { } voice && !voice.dissonanceComms.Enabled)
                voice.setLocalID(fetched.User.Id);
        }
        catch (Exception)
        {
        }
        if (storage is not null)
        {
            var me = PlayerInfo.FromUser(fetched.User);
            storage.myPlayerInfo = me;
            storage.allPlayerInfo[me.ID] = me;
        }
        LoadingFinished = true;
        // A failing subscriber must not undo the fetch or keep the overlay up.
        EventGuard.Raise(onLoaded, nameof(onLoaded));
    }

    /// <summary>Sets one profile value through the server; the server decides any price.</summary>
    public async Task setProfile(string key, object? value, int price, bool loading)
    {
        Notify.Loading(loading, loading);
        try
        {
            var payload = new JsonObject
            {
                [key] = JsonSerializer.SerializeToNode(value, JSONExtensions.Options),
                [PriceKey] = price,
            };
            if (await CallAsync(MainRpc, payload.ToJsonString(JSONExtensions.Options)) is { } reply)
            {
                switch (MultiplayerManager.ReplyText(reply))
                {
                    case DoneReply:
                        await getMyAccount(false, true);
                        Analytics?.Send("Set" + key);
                        break;
                    case UpdateReply:
                        _ = getMyAccount(true, false);
                        break;
                }
            }
        }
        catch (Exception error)
        {
            Log.Error("profile change failed", error);
        }
        Notify.Loading(false, false);
    }

    /// <summary>Changes the display name and avatar, then fetches the account.</summary>
    public async Task<ApiAccount?> UpdateProfile(string displayName, string avatarURL)
    {
        Notify.Loading(true, true);
        try
        {
            if (Host is { client: { } client, session: { } session })
                await client.UpdateAccountAsync(session, username: Host.Account?.User.Username, displayName: displayName, avatarUrl: avatarURL);
        }
        catch (Exception)
        {
            // the fetch below shows what the server kept
        }
        Notify.Loading(false, false);
        return await getMyAccount(false, true);
    }

    /// <summary>Sends alternating keys and values; the server keeps only the keys a client may set.</summary>
    public async Task updateMetadataRPC(IReadOnlyList<object?> meta)
    {
        var payload = JsonSerializer.Serialize(meta, JSONExtensions.Options);
        Notify.Loading(true, true);
        var done = false;
        try
        {
            if (Host is { client: { } client, session: { } session })
            {
                await client.RpcAsync(session, SetMetaDataRpc, payload);
                done = true;
            }
        }
        catch (Exception)
        {
        }
        Notify.Loading(false, false);
        if (!done)
            return;
        await getMyAccount(false, true);
        Notify.Loading(false, false);
    }

    /// <summary>True when the server confirmed the change; a refused charge opens the shop at the matching offers.</summary>
    public async Task<bool> setWallet(int coin, int gem, string? responseId)
    {
        Notify.Loading(true, true);
        var result = false;
        try
        {
            var payload = new JsonObject { ["coin"] = coin, ["gem"] = gem, ["responseId"] = responseId };
            var reply = await CallAsync(SetWalletRpc, payload.ToJsonString(JSONExtensions.Options));
            Notify.Loading(false, false);
            if (reply is null || (coin == 0 && gem >= 0) || !TryReadBool(reply, out var confirmed))
                return false;
            if (coin > 0)
            {
                result = confirmed;
                if (confirmed)
                    _ = getMyAccount(true, true);
                else
                    Notify.setNotify(BackendTexts.ErrorText, ErrorToastSeconds, NotifyColor.White, false);
            }
            else if (coin < 0)
            {
                result = confirmed;
                if (confirmed)
                    _ = getMyAccount(false, true);
                else
                    Screens.setBorder(ShopCoins);
            }
            if (coin <= 0 && gem < 0)
            {
                result = confirmed;
                if (confirmed)
                    _ = getMyAccount(false, true);
                else
                    Screens.setBorder(ShopGems);
            }
        }
        catch (Exception error)
        {
            Log.Error("wallet change failed", error);
            Notify.Loading(false, false);
        }
        return result;
    }

    /// <summary>Asks for VIP time; started without waiting. The server decides how much.</summary>
    public void setVip(int day, string? responseId) => _ = setVipTask(day, responseId);

    /// <summary>True when the server granted the time; a grant refused by its cool-down or cap is told to the player, as the coin reward's is.</summary>
    public async Task<bool> setVipTask(int day, string? responseId)
    {
        Notify.Loading(true, true);
        var granted = false;
        try
        {
            var payload = new JsonObject { ["day"] = day, ["responseId"] = responseId };
            if (await CallAsync(SetVipRpc, payload.ToJsonString(JSONExtensions.Options)) is { } reply)
            {
                if (TryReadBool(reply, out var confirmed) && !confirmed)
                {
                    Notify.setNotify(BackendTexts.ErrorText, ErrorToastSeconds, NotifyColor.White, false);
                }
                else
                {
                    granted = true;
                    _ = getMyAccount(true, true);
                    if (MultiplayerManager.ReplyText(reply) == VipGrantedReply && day != 0)
                    {
                        Analytics?.Send("GetVIP", AnalyticsTargets.Both,
                            [new("VIP", day)], [new("vip", day)]);
                    }
                }
            }
        }
        catch (Exception error)
        {
            Log.Error("VIP request failed", error);
        }
        Notify.Loading(false, false);
        return granted;
    }

    private IGuardScreens Screens => Storage is { } state ? state.Screens : NoGuardScreens.Instance;

    private async Task<string?> CallAsync(string id, string payload) =>
        Host is { } host ? await host.SendRPC(id, payload) : null;

    private static bool TryReadBool(string reply, out bool value)
    {
        value = false;
        try
        {
            using var document = JsonDocument.Parse(reply);
            if (document.RootElement.ValueKind is JsonValueKind.True or JsonValueKind.False)
            {
                value = document.RootElement.GetBoolean();
                return true;
            }
        }
        catch (JsonException)
        {
        }
        return false;
    }
}
