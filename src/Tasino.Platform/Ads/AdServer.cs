using System.Text.Json.Nodes;
using Tasino.Platform.Backend;

namespace Tasino.Platform.Ads;

/// <summary>The game server's ad procedures, called as the signed-in user. A refusal or lost connection throws.</summary>
public interface IAdServer
{
    /// <summary>The reply payload of the procedure.</summary>
    Task<string> CallAsync(string procedureId, string payload);
}

/// <summary>The ad procedures over the backend client and the current session.</summary>
public sealed class BackendAdServer(BackendClient client, Func<BackendSession?> session) : IAdServer
{
    public async Task<string> CallAsync(string procedureId, string payload)
    {
        var current = session() ?? throw new BackendException(BackendErrorKind.Unauthenticated, "Not signed in.");
        return (await client.RpcAsync(current, procedureId, payload).ConfigureAwait(false)).Payload;
    }
}

/// <summary>The procedure ids and payloads of our ad network.</summary>
internal static class AdProcedures
{
    public const string Fill = "adFill";
    public const string Shown = "adShown";
    public const string Viewed = "adViewed";
    public const string Clicked = "adClicked";

    public static string FillPayload(string appId, string placementId) =>
        new JsonObject { ["app"] = appId, ["placement"] = placementId }.ToJsonString();

    public static string ViewPayload(string viewId) => new JsonObject { ["viewId"] = viewId }.ToJsonString();

    public static string EndPayload(string viewId, bool finished) =>
        new JsonObject { ["viewId"] = viewId, ["finished"] = finished }.ToJsonString();
}
