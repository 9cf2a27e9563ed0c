using System.Data.Common;
using Dapper;
using Tasino.Protocol.Realtime;
using Tasino.Server.Data;
using Tasino.Server.Hosting;
using Tasino.Server.Http;

namespace Tasino.Server.Groups;

/// <summary>The kept messages of the group channels: ordinary ones sent with persistence, and the membership events.</summary>
public static class ChannelHistory
{
    public const int MaxPage = 100;

    private sealed class Row
    {
        public string Id { get; set; } = "";
        public string ChannelId { get; set; } = "";
        public long Code { get; set; }
        public string SenderId { get; set; } = "";
        public string Content { get; set; } = "{}";
        public long CreateTime { get; set; }
    }

    /// <summary>A group's channel id: stable, and the group is read back from it.</summary>
    public static string ChannelIdOf(string groupId) => "3." + groupId;

    public static string? GroupIdOf(string channelId) =>
        channelId.StartsWith("3.", StringComparison.Ordinal) && channelId.Length is > 2 and <= 80 ? channelId[2..] : null;

    /// <summary>A new message with the server's id and time.</summary>
    public static ChannelMessage NewMessage(string channelId, int code, string senderId, string content, long nowMs) => new()
    {
        ChannelId = channelId,
        // time-ordered ids, so the history's order within one millisecond is stable too
        MessageId = Guid.CreateVersion7(Clock.FromMs(nowMs)).ToString(),
        Code = code,
        SenderId = senderId,
        Content = content,
        CreateTime = Clock.FromMs(nowMs),
    };

    public static Task InsertAsync(DbConnection c, ChannelMessage m, DbTransaction tx) =>
        c.ExecuteAsync(
            "INSERT INTO channel_messages (id, channel_id, code, sender_id, content, create_time, update_time) VALUES (@id, @channelId, @code, @senderId, @content, @time, @time)",
            new { id = m.MessageId, channelId = m.ChannelId, code = m.Code, senderId = m.SenderId, content = m.Content, time = m.CreateTime.ToUnixTimeMilliseconds() }, tx);

    /// <summary>The kept message, or null.</summary>
    public static async Task<ChannelMessage?> GetAsync(DbConnection c, string channelId, string messageId, DbTransaction? tx = null) =>
        await c.QuerySingleOrDefaultAsync<Row>(
            "SELECT id, channel_id, code, sender_id, content, create_time FROM channel_messages WHERE channel_id = @channelId AND id = @messageId",
            new { channelId, messageId }, tx) is { } row ? ToMessage(row) : null;

    /// <summary>
    /// An operator's edit (code 1, new content) or removal (code 2, its text gone) of an ordinary message: it keeps its
    /// id and time, and the history shows it with that code.
    /// </summary>
    public static async Task<bool> ChangeAsync(DbConnection c, string channelId, string messageId, int code, string content, long now, DbTransaction tx) =>
        await c.ExecuteAsync(
            "UPDATE channel_messages SET code = @code, content = @content, update_time = @now WHERE channel_id = @channelId AND id = @messageId AND code IN (0, 1)",
            new { channelId, messageId, code, content, now }, tx) == 1;

    /// <summary>The newest <paramref name="limit"/> messages before the cursor, oldest first, and the cursor of the page before.</summary>
    public static async Task<(IReadOnlyList<ChannelMessage> Page, string? Older)> PageAsync(DbConnection c, string channelId, int limit, string? cursor)
    {
        if (limit is < 1 or > MaxPage)
            throw ApiException.BadRequest($"limit must be 1 to {MaxPage}");
        var (beforeTime, beforeId) = TimeCursor.Decode(cursor);
        var rows = (await c.QueryAsync<Row>(
            """
            SELECT id, channel_id, code, sender_id, content, create_time FROM channel_messages
            WHERE channel_id = @channelId
              AND (@beforeTime IS NULL OR create_time < @beforeTime OR (create_time = @beforeTime AND id < @beforeId))
            ORDER BY create_time DESC, id DESC LIMIT @take
            """, new { channelId, beforeTime, beforeId, take = limit + 1 })).AsList();
        var page = rows.Take(limit).ToList();
        var older = rows.Count > limit ? TimeCursor.Encode(page[^1].CreateTime, page[^1].Id) : null;
        page.Reverse();
        return (page.Select(ToMessage).ToList(), older);
    }

    private static ChannelMessage ToMessage(Row row) => new()
    {
        ChannelId = row.ChannelId, MessageId = row.Id, Code = (int)row.Code, SenderId = row.SenderId, Content = row.Content,
        CreateTime = Clock.FromMs(row.CreateTime),
    };
}
