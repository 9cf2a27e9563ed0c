/*
 * Gives operators a list of player reports and a way to set or lift a timed limit on one feature
 * of a player. Both routes pass AdminEndpoints.RequireAdminKey first. Reports are read from
 * ReportStore and written out as JSON by hand. A limit is checked for user and kind, then saved in
 * the "limit" object of the user's data record inside a transaction.
 */
using System.Text.Json.Nodes;
using System.Text.Json.Serialization;
using Tasino.Server.Accounts;
using Tasino.Server.Data;
using Tasino.Server.Hosting;
using Tasino.Server.Http;
using Tasino.Server.Profiles;
using Tasino.Server.Social;
using Tasino.Server.Storage;

namespace Tasino.Server.Operators;

/// <summary>The operator's side of players' reports: reading them, and limiting a player's features for a time.</summary>
internal static class PlayerAdminEndpoints
{
    private const int MaxReports = 1000;
    private const int DefaultReports = 100;

    public static void Map(WebApplication app)
    {
        app.MapGet("/admin/reports", async (HttpContext context, ReportStore reports, ServerSettings settings) =>
        {
            AdminEndpoints.RequireAdminKey(context, settings);
            var limit = StorageEndpoints.QueryInt(context.Request.Query["limit"].ToString(), DefaultReports, "limit");
            if (limit is < 1 or > MaxReports)
                throw ApiException.BadRequest($"limit must be 1 to {MaxReports}");
            // The cast makes the elements JsonNode, the type the JsonArray constructor takes.
            // Stored milliseconds go out as round-trip ("O") time text.
            var list = new JsonArray([.. (await reports.ListAsync(limit)).Select(r => (JsonNode)new JsonObject
            {
                ["id"] = r.Id, ["reporter_id"] = r.ReporterId, ["target_id"] = r.TargetId, ["type"] = r.Type,
                ["data"] = r.Data, ["create_time"] = Clock.FromMs(r.CreateTime).ToString("O"),
            })]);
            return Results.Text(new JsonObject { ["reports"] = list }.ToJsonString(), "application/json");
        });

        app.MapPost("/admin/limit", async (HttpContext context, IDatabase database, StorageService storage, AccountService accounts, ServerSettings settings) =>
        {
            AdminEndpoints.RequireAdminKey(context, settings);
            var body = await JsonBody.ReadAsync(context, PlayerAdminJson.Default.LimitRequest);
            if (string.IsNullOrEmpty(body.UserId))
                throw ApiException.BadRequest("user_id is required");
            // The kinds are sorted only so that the message lists them in a fixed order.
            if (body.Kind is null || !ProfileBans.Kinds.Contains(body.Kind))
                throw ApiException.BadRequest("kind must be one of " + string.Join(", ", ProfileBans.Kinds.Order(StringComparer.Ordinal)));
            // Checked before the transaction, so an unknown id is refused without touching any
            // user data.
            if (await accounts.GetUserAsync(body.UserId) is null)
                throw ApiException.NotFound("user not found");
            // The transaction is handed on to UpdateAsync so that the change is made inside it;
            // the callback edits the record in place.
            await database.InTransactionAsync(async (_, tx) =>
                await UserDataRecord.UpdateAsync(storage, body.UserId, data =>
                {
                    // Covers both a missing "limit" and one that is not an object, which is
                    // replaced by an empty object. Otherwise the existing object is kept, and
                    // limits of other kinds stay as they are. The end time is stored as Unix
                    // milliseconds under the kind's name.
                    if (data["limit"] is not JsonObject limits)
                        data["limit"] = limits = [];
                    // No time lifts the limit.
                    if (body.Until is { } until)
                        limits[body.Kind] = until.ToUnixTimeMilliseconds();
                    else
                        limits.Remove(body.Kind);
                }, tx));
            return JsonBody.Empty();
        });
    }
}

/// <summary>
/// An absent user_id reads as "" and an absent kind as null, and the handler refuses both. An
/// absent until is valid and removes the limit.
/// </summary>
internal sealed record LimitRequest
{
    public string UserId { get; init; } = "";
    public string? Kind { get; init; }
    public DateTimeOffset? Until { get; init; }
}

[JsonSourceGenerationOptions(PropertyNamingPolicy = JsonKnownNamingPolicy.SnakeCaseLower)]
[JsonSerializable(typeof(LimitRequest))]
internal sealed partial class PlayerAdminJson : JsonSerializerContext;
