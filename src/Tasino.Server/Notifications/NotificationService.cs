/*
 * Builds notifications, stores the persistent ones, pushes each to its user, and lists or deletes
 * the stored rows. SendAsync inserts on its own connection and then pushes; SendInAsync inserts
 * through the caller's transaction and leaves the push to AfterCommit. Both build the row with
 * NewRow and convert that same row with ToApi, so the pushed copy carries the stored id and time.
 * A failed push is logged and does not fail the send. ListAsync pages from newest to oldest,
 * handing out a cursor that the caller passes back for the next page.
 */
using System.Data.Common;
using System.Text.Json;
using Dapper;
using Tasino.Protocol;
using Tasino.Protocol.Api;
using Tasino.Server.Data;
using Tasino.Server.Hosting;
using Tasino.Server.Http;
using Tasino.Server.Realtime;

namespace Tasino.Server.Notifications;

/// <summary>Notifications are made only by server code: persistent ones are stored; every one is pushed live.</summary>
public sealed class NotificationService(IDatabase database, IRealtimePush push, TimeProvider time, ILogger<NotificationService> logger)
{
    public const int MaxPage = 100;

    public async Task<ApiNotification> SendAsync(string userId, int code, string subject, string contentJson, bool persistent, string senderId = Clock.SystemUserId)
    {
        var row = NewRow(userId, code, subject, contentJson, persistent, senderId);
        if (persistent)
        {
            // The insert is awaited before the push, so a failed insert throws and nothing is
            // pushed. The connection is disposed at the end of this block and is not held during
            // the push.
            await using var connection = await database.OpenAsync();
            await InsertAsync(connection, row, null);
        }
        var notification = ToApi(row);
        await PushAsync(userId, notification);
        return notification;
    }

    /// <summary>
    /// A stored notification that belongs to a larger change: written inside <paramref name="transaction"/> and pushed
    /// only once that has committed, so nobody is told of a change that was rolled back.
    /// </summary>
    public async Task<ApiNotification> SendInAsync(DbTransaction transaction, string userId, int code, string subject, string contentJson, string senderId)
    {
        var row = NewRow(userId, code, subject, contentJson, persistent: true, senderId);
        // The transaction must still be active: ADO.NET clears its Connection once it has been
        // committed or rolled back.
        await InsertAsync(transaction.Connection!, row, transaction);
        var notification = ToApi(row);
        await AfterCommit.RunAsync(() => PushAsync(userId, notification));
        return notification;
    }

    /// <summary>
    /// Runs before any insert or push, so bad content leaves no trace: malformed JSON throws
    /// JsonException, and valid JSON of another kind, such as "[]", throws ArgumentException.
    /// </summary>
    private NotificationRow NewRow(string userId, int code, string subject, string contentJson, bool persistent, string senderId)
    {
        using (var document = JsonDocument.Parse(contentJson))
            if (document.RootElement.ValueKind != JsonValueKind.Object)
                throw new ArgumentException("notification content must be a JSON object", nameof(contentJson));
        return new NotificationRow
        {
            Id = Guid.NewGuid().ToString(),
            UserId = userId,
            Subject = subject,
            Content = contentJson,
            Code = code,
            SenderId = senderId,
            Persistent = persistent ? 1 : 0,
            CreateTime = time.NowMs(),
        };
    }

    /// <summary>
    /// Dapper fills the @ parameters from the row's properties of the same names, so renaming a
    /// property means changing the SQL too. With a null transaction the insert stands on its own.
    /// </summary>
    private static Task InsertAsync(DbConnection connection, NotificationRow row, DbTransaction? transaction) =>
        connection.ExecuteAsync(
            """
            INSERT INTO notifications (id, user_id, subject, content, code, sender_id, persistent, create_time)
            VALUES (@Id, @UserId, @Subject, @Content, @Code, @SenderId, @Persistent, @CreateTime)
            """, row, transaction);

    /// <summary>
    /// Swallows every exception, because by now the row may be stored or the larger change
    /// committed, and the caller must not see that as a failed send.
    /// </summary>
    private async Task PushAsync(string userId, ApiNotification notification)
    {
        try
        {
            await push.PushToUserAsync(userId, Envelope(notification));
        }
        catch (Exception e)
        {
            // A stored notification is still listed later; a live-only one is simply missed by an offline user.
            logger.LogWarning("Live notification push failed: {Type}", e.GetType().Name);
        }
    }

    /// <summary>The socket's "notifications" envelope.</summary>
    public static string Envelope(ApiNotification notification) =>
        "{\"notifications\":" + JsonSerializer.Serialize(new NotificationListReply { Notifications = [notification] }, ProtocolJson.Default.NotificationListReply) + "}";

    public async Task<NotificationListReply> ListAsync(string userId, int limit, string? cursor)
    {
        if (limit is < 1 or > MaxPage)
            throw ApiException.BadRequest($"limit must be 1 to {MaxPage}");
        var (beforeTime, beforeId) = TimeCursor.Decode(cursor);
        await using var connection = await database.OpenAsync();
        // The id breaks ties between equal times, in both the filter and the order. With rows
        // (200, b), (200, a), (100, c) and a limit of 2, the first page is b and a with a cursor
        // at (200, a); the next page skips both and starts at c. Changing the order without the
        // filter would repeat or lose rows.
        var rows = (await connection.QueryAsync<NotificationRow>(
            """
            SELECT id, user_id, subject, content, code, sender_id, persistent, create_time FROM notifications
            WHERE user_id = @userId AND (@beforeTime IS NULL OR create_time < @beforeTime OR (create_time = @beforeTime AND id < @beforeId))
            ORDER BY create_time DESC, id DESC LIMIT @take
            """, new { userId, beforeTime, beforeId, take = limit + 1 })).AsList();
        // The query asks for one row more than the page, only to learn whether another page
        // exists: with limit 100 and exactly 100 rows left, the cursor is null. The last row can
        // be read because limit is at least 1.
        var page = rows.Take(limit).ToList();
        return new NotificationListReply
        {
            Notifications = page.Select(ToApi).ToList(),
            Cursor = rows.Count > limit ? TimeCursor.Encode(page[^1].CreateTime, page[^1].Id) : null,
        };
    }

    public async Task DeleteAsync(string userId, IReadOnlyCollection<string> ids)
    {
        if (ids.Count > MaxPage)
            throw ApiException.BadRequest($"at most {MaxPage} ids per call");
        // Without this return the statement would end in an empty "IN ()" list.
        if (ids.Count == 0)
            return;
        await using var connection = await database.OpenAsync();
        var parameters = new DynamicParameters(new { userId });
        var names = ids.Select((id, i) => { parameters.Add("i" + i, id); return "@i" + i; });
        await connection.ExecuteAsync($"DELETE FROM notifications WHERE user_id = @userId AND id IN ({string.Join(", ", names)})", parameters);
    }

    public static ApiNotification ToApi(NotificationRow row) => new()
    {
        Id = row.Id,
        Subject = row.Subject,
        Content = row.Content,
        Code = (int)row.Code,
        SenderId = row.SenderId,
        CreateTime = Clock.FromMs(row.CreateTime),
        Persistent = row.Persistent != 0,
    };
}

/// <summary>Used when no socket layer is registered: live pushes go nowhere.</summary>
internal sealed class NoRealtimePush : IRealtimePush
{
    public Task PushToUserAsync(string userId, string envelopeJson) => Task.CompletedTask;
}
