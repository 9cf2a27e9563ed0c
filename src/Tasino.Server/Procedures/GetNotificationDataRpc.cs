using System.Text.Json;
using System.Text.Json.Nodes;
using Tasino.Server.Hosting;
using Tasino.Server.Rpc;

namespace Tasino.Server.Procedures;

/// <summary>
/// "GetNotificationDataRpc": the local notifications the app may schedule, by id, each {"title", "text",
/// "largeIcon", "smallIcon", "fireTime"}, from the operator's file; "{}" when there is none. Called with the user's
/// session like every procedure, so no key of the server ever travels with it.
/// </summary>
internal sealed class GetNotificationDataRpc(ServerSettings settings, ILogger<GetNotificationDataRpc> log) : IRpcHandler
{
    public const string File = "notification-data.json";

    public string Id => "GetNotificationDataRpc";

    public async Task<string> HandleAsync(RpcContext context, string payload)
    {
        var path = Path.Combine(settings.DataDirectory, File);
        if (!System.IO.File.Exists(path))
            return "{}";
        try
        {
            return JsonNode.Parse(await System.IO.File.ReadAllTextAsync(path, context.Cancellation)) is JsonObject data
                ? data.ToJsonString()
                : "{}";
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            log.LogError("The operator file {File} is not used: {Reason}", path, e.Message);
            return "{}";
        }
    }
}
