using System.Text.Json;
using System.Text.Json.Nodes;
using Tasino.Server.Data;

namespace Tasino.Server.Leaderboards;

/// <summary>System data "winners": each board's last winner from the resets (over the operator's own entries) and "Rules".</summary>
public sealed class BoardWinners(IDatabase database, LeaderboardStore store, BoardRules rules)
{
    public async Task<JsonObject> ReadAsync(JsonObject operatorEntries)
    {
        var winners = (JsonObject)operatorEntries.DeepClone();
        await store.EnsureTablesAsync();
        await using var c = await database.OpenAsync();
        foreach (var (board, entry) in await WeeklyResetLog.WinnersAsync(c))
        {
            try
            {
                winners[board] = JsonNode.Parse(entry);
            }
            catch (JsonException)
            {
                // only the reset writes these; an unreadable one drops that winner row alone
            }
        }
        winners["Rules"] = rules.Read();
        return winners;
    }
}
