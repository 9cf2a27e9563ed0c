using System.Globalization;
using System.Net.Http;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;
using Tasino.Platform.Net;
using Tasino.Protocol;
using Tasino.Protocol.Api;

namespace Tasino.Platform.Backend;

/// <summary>
/// The HTTP side of the game backend: device login, session refresh, remote procedures, account, users,
/// storage objects and notifications. Each call with a session refreshes it first when
/// <see cref="AutoRefreshSession"/> is on and the auth token expires within <see cref="AutoRefreshMargin"/>.
/// Every failure is a <see cref="BackendException"/>.
/// </summary>
public sealed partial class BackendClient : IDisposable
{
    public static readonly TimeSpan DefaultRequestTimeout = TimeSpan.FromSeconds(10);
    public static readonly TimeSpan DefaultAutoRefreshMargin = TimeSpan.FromMinutes(5);

    private readonly HttpClient _http;
    private readonly HttpMessageHandler _handler;
    private readonly bool _ownsHandler;
    private readonly string _basicAuth;
    private readonly SemaphoreSlim _refreshGate = new(1, 1);

    /// <param name="scheme">"http" or "https".</param>
    /// <param name="host">Host name; names under "localhost" reach the loopback address.</param>
    /// <param name="handler">Replaces the default handler (tests); the client does not dispose it.</param>
    public BackendClient(string scheme, string host, int port, string serverKey, HttpMessageHandler? handler = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(scheme);
        ArgumentException.ThrowIfNullOrEmpty(host);
        ArgumentNullException.ThrowIfNull(serverKey);
        if (!scheme.Equals("http", StringComparison.OrdinalIgnoreCase) && !scheme.Equals("https", StringComparison.OrdinalIgnoreCase))
            throw new ArgumentException($"Unsupported scheme '{scheme}'.", nameof(scheme));

        Scheme = scheme.ToLowerInvariant();
        Host = host;
        Port = port;
        BaseAddress = new UriBuilder(Scheme, host, port, "/").Uri;
        _basicAuth = Convert.ToBase64String(Encoding.UTF8.GetBytes(serverKey + ":"));
        _ownsHandler = handler is null;
        _handler = handler ?? LocalhostResolution.CreateHandler();
        _http = new HttpClient(_handler, disposeHandler: false) { BaseAddress = BaseAddress, Timeout = Timeout.InfiniteTimeSpan };
    }

    public string Scheme { get; }
    public string Host { get; }
    public int Port { get; }
    public Uri BaseAddress { get; }

    public bool AutoRefreshSession { get; set; } = true;
    public TimeSpan AutoRefreshMargin { get; set; } = DefaultAutoRefreshMargin;

    /// <summary>Limit of one HTTP call; running past it is a lost connection.</summary>
    public TimeSpan RequestTimeout { get; set; } = DefaultRequestTimeout;

    /// <summary>The clock the expiry tests read.</summary>
    public TimeProvider Time { get; set; } = TimeProvider.System;

    /// <summary>Diagnostic lines (never tokens or keys).</summary>
    public Action<string>? Log { get; set; }

    /// <summary>When set, <see cref="SessionRefreshed"/> is raised through it (the app's main thread); else on the thread of the call.</summary>
    public IMainThreadDispatcher? EventDispatcher { get; set; }

    /// <summary>Raised after a session took rotated tokens, so the app can store them.</summary>
    public event Action<BackendSession>? SessionRefreshed;

    internal HttpMessageHandler Handler => _handler;

    // ---- sessions

    /// <summary>Logs in by device identity; with <paramref name="create"/> the account is made when missing.</summary>
    public async Task<BackendSession> AuthenticateDeviceAsync(string deviceId, bool create = true, string? username = null, CancellationToken cancellationToken = default)
    {
        ArgumentException.ThrowIfNullOrEmpty(deviceId);
        var query = new QueryBuilder().Add("create", create ? "true" : "false");
        if (!string.IsNullOrEmpty(username))
            query.Add("username", username);
        var reply = await SendAsync(HttpMethod.Post, "v2/account/authenticate/device" + query, BasicAuth(),
            new AuthenticateDeviceRequest { Id = deviceId }, ProtocolJson.Default.AuthenticateDeviceRequest,
            ProtocolJson.Default.SessionReply, cancellationToken).ConfigureAwait(false);
        return SessionFrom(reply, reply.Created);
    }

    /// <summary>Trades the session's refresh token for new tokens, which the session takes; the old refresh token is spent.</summary>
    public async Task<BackendSession> SessionRefreshAsync(BackendSession session, CancellationToken cancellationToken = default)
    {
        ArgumentNullException.ThrowIfNull(session);
        if (string.IsNullOrEmpty(session.RefreshToken))
            throw new BackendException(BackendErrorKind.Unauthenticated, "The session has no refresh token.");
        var reply = await SendAsync(HttpMethod.Post, "v2/account/session/refresh", BasicAuth(),
            new SessionRefreshRequest { Token = session.RefreshToken }, ProtocolJson.Default.SessionRefreshRequest,
            ProtocolJson.Default.SessionReply, cancellationToken).ConfigureAwait(false);
        try
        {
            session.Update(reply.Token, reply.RefreshToken);
        }
        catch (FormatException error)
        {
            throw new BackendException(BackendErrorKind.Other, "The server sent an unreadable token.", inner: error);
        }
        Log?.Invoke($"session of {session.UserId} refreshed");
        RaiseRefreshed(session);
        return session;
    }

    /// <summary>Ends the session on the server: its tokens are refused from then on.</summary>
    public async Task SessionLogoutAsync(BackendSession session, CancellationToken cancellationToken = default)
    {
        ArgumentNullException.ThrowIfNull(session);
        await SendAsync<SessionLogoutRequest, object>(HttpMethod.Post, "v2/session/logout", BearerAuth(session),
            new SessionLogoutRequest { Token = session.AuthToken, RefreshToken = session.RefreshToken },
            ProtocolJson.Default.SessionLogoutRequest, null, cancellationToken).ConfigureAwait(false);
    }

    /// <summary>Refreshes the session when it is about to expire and refreshing is on. The socket calls it before connecting.</summary>
    public async Task EnsureSessionFreshAsync(BackendSession session, CancellationToken cancellationToken = default)
    {
        ArgumentNullException.ThrowIfNull(session);
        if (!NeedsRefresh(session))
            return;
        await _refreshGate.WaitAsync(cancellationToken).ConfigureAwait(false);
        try
        {
            // Another call may have refreshed while this one waited; refreshing again would spend the new token.
            if (NeedsRefresh(session))
                await SessionRefreshAsync(session, cancellationToken).ConfigureAwait(false);
        }
        finally
        {
            _refreshGate.Release();
        }
    }

    private void RaiseRefreshed(BackendSession session)
    {
        if (SessionRefreshed is not { } handlers)
            return;
        if (EventDispatcher is { } dispatcher)
            dispatcher.Post(() => handlers(session));
        else
            handlers(session);
    }

    private bool NeedsRefresh(BackendSession session) =>
        AutoRefreshSession
        && !string.IsNullOrEmpty(session.RefreshToken)
        && session.HasExpired(Time.GetUtcNow().UtcDateTime + AutoRefreshMargin);

    // ---- remote procedures

    public async Task<RpcResult> RpcAsync(BackendSession session, string id, string? payload = null, CancellationToken cancellationToken = default)
    {
        ArgumentException.ThrowIfNullOrEmpty(id);
        var reply = await SendWithSessionAsync(session, HttpMethod.Post, "v2/rpc/" + Uri.EscapeDataString(id),
            new RpcCall { Payload = payload ?? "" }, ProtocolJson.Default.RpcCall, ProtocolJson.Default.RpcReply,
            cancellationToken).ConfigureAwait(false);
        return new RpcResult(string.IsNullOrEmpty(reply.Id) ? id : reply.Id, reply.Payload ?? "");
    }

    // ---- account and users

    public Task<ApiAccount> GetAccountAsync(BackendSession session, CancellationToken cancellationToken = default) =>
        SendWithSessionAsync<object, ApiAccount>(session, HttpMethod.Get, "v2/account", null, null, ProtocolJson.Default.ApiAccount, cancellationToken);

    /// <summary>Changes the given fields of the own account; null leaves a field as it is.</summary>
    public Task UpdateAccountAsync(BackendSession session, string? username = null, string? displayName = null, string? avatarUrl = null,
        string? langTag = null, string? location = null, string? timezone = null, CancellationToken cancellationToken = default) =>
        SendWithSessionAsync<UpdateAccountRequest, object>(session, HttpMethod.Put, "v2/account",
            new UpdateAccountRequest
            {
                Username = username,
                DisplayName = displayName,
                AvatarUrl = avatarUrl,
                LangTag = langTag,
                Location = location,
                Timezone = timezone,
            },
            ProtocolJson.Default.UpdateAccountRequest, null, cancellationToken);

    public async Task<IReadOnlyList<ApiUser>> GetUsersAsync(BackendSession session, IEnumerable<string>? ids, IEnumerable<string>? usernames = null, CancellationToken cancellationToken = default)
    {
        var query = new QueryBuilder().AddAll("ids", ids).AddAll("usernames", usernames);
        if (query.IsEmpty)
            return [];
        var reply = await SendWithSessionAsync<object, UsersReply>(session, HttpMethod.Get, "v2/user" + query, null, null,
            ProtocolJson.Default.UsersReply, cancellationToken).ConfigureAwait(false);
        return reply.Users;
    }

    // ---- storage

    /// <summary>Reads several objects at once; objects that do not exist or may not be read are left out.</summary>
    public async Task<IReadOnlyList<ApiStorageObject>> ReadStorageObjectsAsync(BackendSession session, IEnumerable<StorageObjectId> ids, CancellationToken cancellationToken = default)
    {
        var list = ids.ToList();
        if (list.Count == 0)
            return [];
        var reply = await SendWithSessionAsync(session, HttpMethod.Post, "v2/storage",
            new ReadStorageRequest { ObjectIds = list }, ProtocolJson.Default.ReadStorageRequest,
            ProtocolJson.Default.StorageObjectsReply, cancellationToken).ConfigureAwait(false);
        return reply.Objects;
    }

    /// <summary>Writes the caller's objects; a version that does not match is a <see cref="BackendErrorKind.Conflict"/>.</summary>
    public async Task<IReadOnlyList<StorageAck>> WriteStorageObjectsAsync(BackendSession session, IEnumerable<WriteStorageObject> objects, CancellationToken cancellationToken = default)
    {
        var list = objects.ToList();
        if (list.Count == 0)
            return [];
        var reply = await SendWithSessionAsync(session, HttpMethod.Put, "v2/storage",
            new WriteStorageRequest { Objects = list }, ProtocolJson.Default.WriteStorageRequest,
            ProtocolJson.Default.StorageAcksReply, cancellationToken).ConfigureAwait(false);
        return reply.Acks;
    }

    public async Task DeleteStorageObjectsAsync(BackendSession session, IEnumerable<StorageObjectId> ids, CancellationToken cancellationToken = default)
    {
        var list = ids.ToList();
        if (list.Count == 0)
            return;
        await SendWithSessionAsync<DeleteStorageRequest, object>(session, HttpMethod.Put, "v2/storage/delete",
            new DeleteStorageRequest { ObjectIds = list }, ProtocolJson.Default.DeleteStorageRequest, null,
            cancellationToken).ConfigureAwait(false);
    }

    public Task<StorageListReply> ListStorageObjectsAsync(BackendSession session, string collection, string? userId = null, int limit = 100, string? cursor = null, CancellationToken cancellationToken = default)
    {
        ArgumentException.ThrowIfNullOrEmpty(collection);
        var query = new QueryBuilder()
            .Add("user_id", userId)
            .Add("limit", limit.ToString(CultureInfo.InvariantCulture))
            .Add("cursor", cursor);
        return SendWithSessionAsync<object, StorageListReply>(session, HttpMethod.Get, "v2/storage/" + Uri.EscapeDataString(collection) + query,
            null, null, ProtocolJson.Default.StorageListReply, cancellationToken);
    }

    // ---- notifications

    /// <summary>The stored notifications, newest first.</summary>
    public Task<NotificationListReply> ListNotificationsAsync(BackendSession session, int limit = 100, string? cursor = null, CancellationToken cancellationToken = default)
    {
        var query = new QueryBuilder().Add("limit", limit.ToString(CultureInfo.InvariantCulture)).Add("cursor", cursor);
        return SendWithSessionAsync<object, NotificationListReply>(session, HttpMethod.Get, "v2/notification" + query, null, null,
            ProtocolJson.Default.NotificationListReply, cancellationToken);
    }

    public async Task DeleteNotificationsAsync(BackendSession session, IEnumerable<string> ids, CancellationToken cancellationToken = default)
    {
        var query = new QueryBuilder().AddAll("ids", ids);
        if (query.IsEmpty)
            return;
        await SendWithSessionAsync<object, object>(session, HttpMethod.Delete, "v2/notification" + query, null, null, null,
            cancellationToken).ConfigureAwait(false);
    }

    // ---- friends

    /// <summary>The caller's friend list: friends, invitations sent and received, and blocked users.</summary>
    public Task<FriendListReply> ListFriendsAsync(BackendSession session, int? state = null, int limit = 1000, string? cursor = null, CancellationToken cancellationToken = default)
    {
        var query = new QueryBuilder()
            .Add("limit", limit.ToString(CultureInfo.InvariantCulture))
            .Add("state", state?.ToString(CultureInfo.InvariantCulture))
            .Add("cursor", cursor);
        return SendWithSessionAsync<object, FriendListReply>(session, HttpMethod.Get, "v2/friend" + query, null, null,
            ProtocolJson.Default.FriendListReply, cancellationToken);
    }

    /// <summary>Invites the users by id or user name; inviting a user who invited the caller makes them friends.</summary>
    public async Task AddFriendsAsync(BackendSession session, IEnumerable<string>? ids, IEnumerable<string>? usernames = null, CancellationToken cancellationToken = default)
    {
        var query = new QueryBuilder().AddAll("ids", ids).AddAll("usernames", usernames);
        if (query.IsEmpty)
            return;
        await SendWithSessionAsync<object, object>(session, HttpMethod.Post, "v2/friend" + query, null, null, null,
            cancellationToken).ConfigureAwait(false);
    }

    /// <summary>Ends the friendships, invitations or the caller's blocks with these users; a block the other user set stays.</summary>
    public Task DeleteFriendsAsync(BackendSession session, IEnumerable<string> ids, CancellationToken cancellationToken = default) =>
        SendFriendIdsAsync(session, HttpMethod.Delete, "v2/friend", ids, cancellationToken);

    /// <summary>Blocks these users: the caller's row says blocked, and theirs with the caller goes (unless it is their own block).</summary>
    public Task BlockFriendsAsync(BackendSession session, IEnumerable<string> ids, CancellationToken cancellationToken = default) =>
        SendFriendIdsAsync(session, HttpMethod.Post, "v2/friend/block", ids, cancellationToken);

    private async Task SendFriendIdsAsync(BackendSession session, HttpMethod method, string path, IEnumerable<string> ids, CancellationToken cancellationToken)
    {
        var query = new QueryBuilder().AddAll("ids", ids);
        if (query.IsEmpty)
            return;
        await SendWithSessionAsync<object, object>(session, method, path + query, null, null, null, cancellationToken).ConfigureAwait(false);
    }

    // ---- pictures

    /// <summary>
    /// Uploads a chat picture for a match the session's user is in; the server names, stores and charges it and
    /// answers the name the chat line carries.
    /// </summary>
    public Task<string> UploadChatPictureAsync(BackendSession session, string matchId, byte[] jpeg, CancellationToken cancellationToken = default) =>
        PostPictureAsync(session, "/v2/chat/picture/" + Uri.EscapeDataString(matchId), jpeg, "image/jpeg", "name", cancellationToken);

    /// <summary>
    /// Uploads the session user's own profile picture (a JPEG or PNG file); the server stores, serves and charges it in
    /// one step and answers the account's new picture value ("{user id}-{n}*FTP").
    /// </summary>
    public Task<string> UploadAvatarAsync(BackendSession session, byte[] picture, string contentType = "image/jpeg", CancellationToken cancellationToken = default) =>
        PostPictureAsync(session, "/v2/account/avatar", picture, contentType, "avatar_url", cancellationToken);

    /// <summary>Takes the session user's uploaded picture off the account; the server removes its file.</summary>
    public async Task DeleteAvatarAsync(BackendSession session, CancellationToken cancellationToken = default) =>
        await SendWithSessionAsync<object, object>(session, HttpMethod.Delete, "v2/account/avatar", null, null, null,
            cancellationToken).ConfigureAwait(false);

    /// <summary>Posts a picture's bytes and answers the text field <paramref name="field"/> of the JSON reply.</summary>
    private async Task<string> PostPictureAsync(BackendSession session, string path, byte[] picture, string contentType, string field,
        CancellationToken cancellationToken)
    {
        ArgumentNullException.ThrowIfNull(session);
        await EnsureSessionFreshAsync(session, cancellationToken).ConfigureAwait(false);
        using var timeout = CancellationTokenSource.CreateLinkedTokenSource(cancellationToken);
        timeout.CancelAfter(RequestTimeout);
        using var request = new HttpRequestMessage(HttpMethod.Post, path)
        {
            Content = new ByteArrayContent(picture) { Headers = { ContentType = new MediaTypeHeaderValue(contentType) } },
        };
        request.Headers.Authorization = BearerAuth(session);
        try
        {
            using var response = await _http.SendAsync(request, timeout.Token).ConfigureAwait(false);
            var text = await response.Content.ReadAsStringAsync(timeout.Token).ConfigureAwait(false);
            if (!response.IsSuccessStatusCode)
                throw ErrorFrom(response, text);
            using var reply = JsonDocument.Parse(text);
            return reply.RootElement.GetProperty(field).GetString()
                ?? throw new BackendException(BackendErrorKind.Other, "The server named no picture.");
        }
        catch (Exception error) when (error is JsonException or KeyNotFoundException or InvalidOperationException)
        {
            throw new BackendException(BackendErrorKind.Other, "The server sent an unreadable reply.", inner: error);
        }
        catch (Exception error) when (error is not BackendException)
        {
            throw BackendErrors.FromTransport(error, cancellationToken);
        }
    }

    /// <summary>A picture by its address (the server's picture folder); fails as a <see cref="BackendException"/>.</summary>
    public async Task<byte[]> DownloadAsync(Uri address, CancellationToken cancellationToken = default)
    {
        using var timeout = CancellationTokenSource.CreateLinkedTokenSource(cancellationToken);
        timeout.CancelAfter(RequestTimeout);
        try
        {
            using var response = await _http.GetAsync(address, timeout.Token).ConfigureAwait(false);
            if (!response.IsSuccessStatusCode)
                throw BackendErrors.FromHttp((int)response.StatusCode, 0, response.ReasonPhrase ?? "");
            return await response.Content.ReadAsByteArrayAsync(timeout.Token).ConfigureAwait(false);
        }
        catch (Exception error) when (error is not BackendException)
        {
            throw BackendErrors.FromTransport(error, cancellationToken);
        }
    }

    // ---- socket

    /// <summary>A new, unconnected socket whose events and completions run through <paramref name="dispatcher"/>.</summary>
    public BackendSocket NewSocket(IMainThreadDispatcher dispatcher) => new(this, dispatcher);

    // ---- plumbing

    private static BackendSession SessionFrom(SessionReply reply, bool created)
    {
        try
        {
            return BackendSession.Create(reply.Token, reply.RefreshToken, created);
        }
        catch (FormatException error)
        {
            throw new BackendException(BackendErrorKind.Other, "The server sent an unreadable token.", inner: error);
        }
    }

    private AuthenticationHeaderValue BasicAuth() => new("Basic", _basicAuth);

    private static AuthenticationHeaderValue BearerAuth(BackendSession session) => new("Bearer", session.AuthToken);

    private async Task<TReply> SendWithSessionAsync<TBody, TReply>(BackendSession session, HttpMethod method, string path,
        TBody? body, JsonTypeInfo<TBody>? bodyType, JsonTypeInfo<TReply>? replyType, CancellationToken cancellationToken)
    {
        ArgumentNullException.ThrowIfNull(session);
        try
        {
            await EnsureSessionFreshAsync(session, cancellationToken).ConfigureAwait(false);
        }
        catch (Exception error)
        {
            throw BackendErrors.FromTransport(error, cancellationToken);
        }
        return await SendAsync(method, path, BearerAuth(session), body, bodyType, replyType, cancellationToken).ConfigureAwait(false);
    }

    private async Task<TReply> SendAsync<TBody, TReply>(HttpMethod method, string path, AuthenticationHeaderValue auth,
        TBody? body, JsonTypeInfo<TBody>? bodyType, JsonTypeInfo<TReply>? replyType, CancellationToken cancellationToken)
    {
        using var timeout = CancellationTokenSource.CreateLinkedTokenSource(cancellationToken);
        timeout.CancelAfter(RequestTimeout);
        using var request = new HttpRequestMessage(method, path);
        request.Headers.Authorization = auth;
        request.Headers.Accept.Add(new MediaTypeWithQualityHeaderValue("application/json"));
        if (body is not null && bodyType is not null)
            request.Content = new StringContent(JsonSerializer.Serialize(body, bodyType), Encoding.UTF8, "application/json");

        try
        {
            using var response = await _http.SendAsync(request, HttpCompletionOption.ResponseContentRead, timeout.Token).ConfigureAwait(false);
            var text = await response.Content.ReadAsStringAsync(timeout.Token).ConfigureAwait(false);
            if (!response.IsSuccessStatusCode)
                throw ErrorFrom(response, text);
            if (replyType is null)
                return default!;
            return JsonSerializer.Deserialize(text, replyType)
                ?? throw new BackendException(BackendErrorKind.Other, "The server sent an empty reply.", (int)response.StatusCode);
        }
        catch (JsonException error)
        {
            throw new BackendException(BackendErrorKind.Other, "The server sent an unreadable reply.", inner: error);
        }
        catch (Exception error) when (error is not BackendException)
        {
            var mapped = BackendErrors.FromTransport(error, cancellationToken);
            Log?.Invoke($"{method} {PathOnly(path)} failed: {mapped.Kind}");
            throw mapped;
        }
    }

    private BackendException ErrorFrom(HttpResponseMessage response, string text)
    {
        var status = (int)response.StatusCode;
        ErrorReply? error = null;
        try
        {
            if (!string.IsNullOrWhiteSpace(text))
                error = JsonSerializer.Deserialize(text, ProtocolJson.Default.ErrorReply);
        }
        catch (JsonException)
        {
            // not our error body (a proxy's page, say): the status alone decides
        }
        var message = error is null ? response.ReasonPhrase : FirstNonEmpty(error.Message, error.Error, response.ReasonPhrase);
        var mapped = BackendErrors.FromHttp(status, error?.Code ?? 0, message);
        Log?.Invoke($"{response.RequestMessage?.Method} {PathOnly(response.RequestMessage?.RequestUri?.OriginalString ?? "")} answered {status}: {mapped.Kind}");
        return mapped;
    }

    private static string FirstNonEmpty(params string?[] texts) => texts.FirstOrDefault(t => !string.IsNullOrEmpty(t)) ?? "";

    // Queries may carry user names; logs keep only the path.
    private static string PathOnly(string path)
    {
        var query = path.IndexOf('?', StringComparison.Ordinal);
        return query < 0 ? path : path[..query];
    }

    public void Dispose()
    {
        _http.Dispose();
        if (_ownsHandler)
            _handler.Dispose();
        _refreshGate.Dispose();
    }

    private sealed class QueryBuilder
    {
        private readonly StringBuilder _text = new();

        public bool IsEmpty => _text.Length == 0;

        public QueryBuilder Add(string name, string? value)
        {
            if (string.IsNullOrEmpty(value))
                return this;
            _text.Append(_text.Length == 0 ? '?' : '&').Append(name).Append('=').Append(Uri.EscapeDataString(value));
            return this;
        }

        public QueryBuilder AddAll(string name, IEnumerable<string>? values)
        {
            foreach (var value in values ?? [])
                Add(name, value);
            return this;
        }

        public override string ToString() => _text.ToString();
    }
}
