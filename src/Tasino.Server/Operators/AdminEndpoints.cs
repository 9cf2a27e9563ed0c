/*
 * Lets an operator ban or unban an account and send notifications to chosen users. Both handlers
 * check the admin key before they read the body. A ban is recorded first and the user's sockets
 * are closed after it. A notify request is validated as a whole by Check, and its recipients are
 * looked up, before NotificationService sends to them one by one. RequireAdminKey also guards the
 * report and limit routes of PlayerAdminEndpoints.
 */
using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization;
using Tasino.Protocol.Api;
using Tasino.Server.Accounts;
using Tasino.Server.Auth;
using Tasino.Server.Hosting;
using Tasino.Server.Http;
using Tasino.Server.Notifications;
using Tasino.Server.Realtime;

namespace Tasino.Server.Operators;

/// <summary>Operator actions, behind the admin key (not the server key: every app carries that one).</summary>
internal static class AdminEndpoints
{
    public const string BannedCloseReason = "account banned";
    private const int MaxRecipients = 100;
    private const int MaxSubjectLength = 256;
    private const int MaxContentBytes = 64 * 1024;

    public static void Map(WebApplication app)
    {
        app.MapPost("/admin/ban", async (HttpContext context, AccountService accounts, ServerSettings settings, IGrainFactory grains) =>
        {
            RequireAdminKey(context, settings);
            var body = await JsonBody.ReadAsync(context, AdminJson.Default.BanRequest);
            if (string.IsNullOrEmpty(body.UserId))
                throw ApiException.BadRequest("user_id is required");
            // Recorded before the sockets are closed; in the other order a client could reconnect
            // in between.
            await accounts.SetBanAsync(body.UserId, body.Banned, body.Reason, body.Until);
            // The ban already stops every token; its open sockets end now too.
            if (body.Banned)
                await grains.GetGrain<IUserSessionsGrain>(body.UserId).CloseAllAsync(BannedCloseReason);
            return JsonBody.Empty();
        });

        app.MapPost("/admin/notify", async (HttpContext context, AccountService accounts, NotificationService notifications, ServerSettings settings) =>
        {
            RequireAdminKey(context, settings);
            var body = await JsonBody.ReadAsync(context, AdminJson.Default.NotifyRequest);
            var userIds = Check(body);
            // A separate pass before sending, so one unknown id refuses the request while nobody
            // has been notified yet.
            foreach (var userId in userIds)
                if (await accounts.GetUserAsync(userId) is null)
                    throw ApiException.NotFound("user not found");
            // Exit and restart act once, on the sockets open now; stored they would only clutter the inbox.
            var persistent = body.Persistent && body.Code is not (NotificationCodes.Exit or NotificationCodes.Restart);
            // Each send stores and pushes on its own, with no transaction around the loop. Absent
            // content becomes "{}" because NotificationService accepts only a JSON object.
            foreach (var userId in userIds)
                await notifications.SendAsync(userId, body.Code, body.Subject ?? "", body.Content ?? "{}", persistent);
            return JsonBody.Empty();
        });
    }

    internal static void RequireAdminKey(HttpContext context, ServerSettings settings)
    {
        if (!RequestAuth.HasAdminKey(context, settings))
            throw ApiException.Unauthenticated("admin key required");
    }

    /// <summary>
    /// Returns the recipients without blanks or repeats, and the limit applies to that list: ["a",
    /// "", "a"] counts as one user. Throws a bad request at the first rule broken.
    /// </summary>
    private static List<string> Check(NotifyRequest body)
    {
        var userIds = (body.UserIds ?? []).Where(id => !string.IsNullOrEmpty(id)).Distinct(StringComparer.Ordinal).ToList();
        if (userIds.Count is 0 or > MaxRecipients)
            throw ApiException.BadRequest($"user_ids must name 1 to {MaxRecipients} users");
        // The session check is the server's own; an operator's copy could make an app quit.
        if (!NotificationCodes.IsKnown(body.Code) || body.Code == NotificationCodes.SessionId)
            throw ApiException.BadRequest("code is not a notification code an operator may send");
        // An absent subject passes here and is sent as an empty string.
        if (body.Subject is { Length: > MaxSubjectLength } || (body.Subject?.Any(char.IsControl) ?? false))
            throw ApiException.BadRequest($"subject must be at most {MaxSubjectLength} characters without control characters");
        if (body.Content is { } content)
        {
            // Counted in UTF-8 bytes, not characters: 40,000 Persian letters of two bytes each
            // make 80,000 bytes, over the limit of 65,536.
            if (Encoding.UTF8.GetByteCount(content) > MaxContentBytes)
                throw ApiException.BadRequest($"content must be at most {MaxContentBytes} bytes");
            // The same object rule as in NotificationService.NewRow, checked here so that bad
            // content is answered as a bad request before any send. The catch takes only
            // JsonException, so the ApiException thrown inside passes through.
            try
            {
                using var document = JsonDocument.Parse(content);
                if (document.RootElement.ValueKind != JsonValueKind.Object)
                    throw ApiException.BadRequest("content must be a JSON object");
            }
            catch (JsonException)
            {
                throw ApiException.BadRequest("content must be a JSON object");
            }
        }
        return userIds;
    }
}

internal sealed record BanRequest
{
    public string UserId { get; init; } = "";
    /// <summary>
    /// False when absent, so a body with only "user_id" passes false to SetBanAsync and closes no
    /// sockets.
    /// </summary>
    public bool Banned { get; init; }
    public string? Reason { get; init; }
    public DateTimeOffset? Until { get; init; }
}

internal sealed record NotifyRequest
{
    public IReadOnlyList<string>? UserIds { get; init; }
    public int Code { get; init; }
    public string? Subject { get; init; }
    /// <summary>A JSON object as text; absent: {}.</summary>
    public string? Content { get; init; }
    /// <summary>
    /// False when absent: the notification is then pushed live but not stored.
    /// </summary>
    public bool Persistent { get; init; }
}

[JsonSourceGenerationOptions(PropertyNamingPolicy = JsonKnownNamingPolicy.SnakeCaseLower)]
[JsonSerializable(typeof(BanRequest))]
[JsonSerializable(typeof(NotifyRequest))]
internal sealed partial class AdminJson : JsonSerializerContext;
