using System.Text.Json;
using System.Text.Json.Serialization;
using Tasino.Server.Accounts;
using Tasino.Server.Auth;
using Tasino.Server.Hosting;
using Tasino.Server.Http;

namespace Tasino.Server.Operators;

/// <summary>Operator actions, behind the server key.</summary>
internal static class AdminEndpoints
{
    public static void Map(WebApplication app)
    {
        app.MapPost("/admin/ban", async (HttpContext context, AccountService accounts, ServerSettings settings) =>
        {
            if (!RequestAuth.HasServerKey(context, settings))
                throw ApiException.Unauthenticated("server key required");
            var body = await JsonBody.ReadAsync(context, AdminJson.Default.BanRequest);
            if (string.IsNullOrEmpty(body.UserId))
                throw ApiException.BadRequest("user_id is required");
            await accounts.SetBanAsync(body.UserId, body.Banned, body.Reason, body.Until);
            return JsonBody.Empty();
        });
    }
}

internal sealed record BanRequest
{
    public string UserId { get; init; } = "";
    public bool Banned { get; init; }
    public string? Reason { get; init; }
    public DateTimeOffset? Until { get; init; }
}

[JsonSourceGenerationOptions(PropertyNamingPolicy = JsonKnownNamingPolicy.SnakeCaseLower)]
[JsonSerializable(typeof(BanRequest))]
internal sealed partial class AdminJson : JsonSerializerContext;
