using System.Text.Json.Nodes;
using Tasino.Server.Hosting;

namespace Tasino.Server.Procedures;

/// <summary>Facts about a user that only the server's own records decide.</summary>
internal static class PlayerRecords
{
    /// <summary>VIP runs while the metadata's "V" (server time in ms) lies ahead.</summary>
    public static bool IsVip(JsonObject metadata, long nowMs) =>
        metadata["V"] is JsonValue v && v.TryGetValue<double>(out var until) && until > nowMs;

    public static bool IsAdmin(ServerSettings settings, string username) =>
        settings.AdminUsernames.Contains(username, StringComparer.Ordinal);
}
