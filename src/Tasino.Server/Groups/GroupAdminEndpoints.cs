/*
 * Maps two operator-only POST routes, one that blocks or unblocks a group and one that edits or
 * removes a channel message. Both handlers run in the same order: the admin key is checked, the
 * JSON body is read through the source-generated GroupAdminJson, and the work is handed to
 * GroupService or ChannelModeration. The request records at the end define the body's shape, with
 * snake_case names such as "group_id".
 */
using System.Text.Json.Serialization;
using Tasino.Server.Auth;
using Tasino.Server.Hosting;
using Tasino.Server.Http;

namespace Tasino.Server.Groups;

/// <summary>Operator actions on clans and their channels, behind the admin key.</summary>
internal static class GroupAdminEndpoints
{
    public static void Map(WebApplication app)
    {
        // {"group_id", "until": server ms}: the clan is blocked until then ("L"); a past time lifts the block
        app.MapPost("/admin/group/block", async (HttpContext context, GroupService groups, ServerSettings settings) =>
        {
            // Comes before the body is read, so a caller without the key is turned away before any
            // of its JSON is parsed.
            RequireAdminKey(context, settings);
            var body = await JsonBody.ReadAsync(context, GroupAdminJson.Default.BlockGroupRequest);
            await groups.BlockAsync(body.GroupId, body.Until);
            return JsonBody.Empty();
        });

        // {"channel_id", "message_id", "content"}: code 1, the new content; without content: removed, code 2
        app.MapPost("/admin/channel/message", async (HttpContext context, ChannelModeration moderation, ServerSettings settings) =>
        {
            RequireAdminKey(context, settings);
            var body = await JsonBody.ReadAsync(context, GroupAdminJson.Default.ModerateMessageRequest);
            // Only a missing or null "content" means removal; an empty text is not null and goes
            // to EditAsync as the new content.
            var changed = body.Content is null
                ? await moderation.RemoveAsync(body.ChannelId, body.MessageId)
                : await moderation.EditAsync(body.ChannelId, body.MessageId, body.Content);
            return JsonBody.Reply(changed, JsonBody.Protocol.ChannelMessage);
        });
    }

    private static void RequireAdminKey(HttpContext context, ServerSettings settings)
    {
        if (!RequestAuth.HasAdminKey(context, settings))
            throw ApiException.Unauthenticated("admin key required");
    }
}

internal sealed record BlockGroupRequest
{
    public string GroupId { get; init; } = "";
    /// <summary>
    /// Server time in milliseconds; a body without "until" leaves 0, a time long past.
    /// </summary>
    public long Until { get; init; }
}

internal sealed record ModerateMessageRequest
{
    public string ChannelId { get; init; } = "";
    public string MessageId { get; init; } = "";
    public string? Content { get; init; }
}

[JsonSourceGenerationOptions(PropertyNamingPolicy = JsonKnownNamingPolicy.SnakeCaseLower)]
[JsonSerializable(typeof(BlockGroupRequest))]
[JsonSerializable(typeof(ModerateMessageRequest))]
internal sealed partial class GroupAdminJson : JsonSerializerContext;
