/*
 * Holds one key's open matches in memory, as match id to creation time. UpdateAsync adds or drops
 * entries, and both queries rank them by time, then id.
 */
namespace Tasino.Server.Matches;

internal sealed class MatchLobbyGrain : Grain, IMatchLobbyGrain
{
    private readonly Dictionary<string, DateTimeOffset> _open = [];

    public Task UpdateAsync(string matchId, DateTimeOffset createdAt, bool open)
    {
        // Repeated calls do no harm: opening overwrites the entry, and closing an unlisted id
        // changes nothing.
        if (open)
            _open[matchId] = createdAt;
        else
            _open.Remove(matchId);
        return Task.CompletedTask;
    }

    public Task<string[]> ListOpenAsync() =>
        Task.FromResult(_open.OrderBy(p => p.Value).ThenBy(p => p.Key, StringComparer.Ordinal).Select(p => p.Key).ToArray());

    public Task<string?> FindOldestOpenAsync(string[] skip)
    {
        string? oldest = null;
        var oldestAt = DateTimeOffset.MaxValue;
        foreach (var (id, at) in _open)
        {
            if (skip.Contains(id))
                continue;
            // Equal times fall to the lower ordinal id, so dictionary order can't sway the answer.
            if (at < oldestAt || (at == oldestAt && string.CompareOrdinal(id, oldest) < 0))
            {
                oldest = id;
                oldestAt = at;
            }
        }
        return Task.FromResult(oldest);
    }
}
