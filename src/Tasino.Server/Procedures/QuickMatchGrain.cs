using Tasino.Server.Matches;

namespace Tasino.Server.Procedures;

/// <summary>
/// Matchmaking for one key (kind, size, team): one at a time across the cluster, so two players asking together
/// land in one match, and seats handed out but not yet joined count as taken.
/// </summary>
public interface IQuickMatchGrain : IGrainWithStringKey
{
    Task<string> FindOrCreateAsync(QuickMatchRequest request);
}

[GenerateSerializer, Immutable, Alias("tasino.quick-match-request")]
public sealed record QuickMatchRequest
{
    [Id(0)] public string UserId { get; init; } = "";
    [Id(1)] public string Kind { get; init; } = "";
    [Id(2)] public int Size { get; init; }
    [Id(3)] public string Label { get; init; } = "";
    [Id(4)] public Dictionary<string, string> Parameters { get; init; } = [];
}

internal sealed class QuickMatchGrain(MatchRegistry registry, TimeProvider time) : Grain, IQuickMatchGrain
{
    /// <summary>How long a handed-out seat is held for a player who has not joined yet.</summary>
    public static readonly TimeSpan SeatHold = TimeSpan.FromSeconds(20);
    private const int CandidatesTried = 16;

    // match id → user id → until when the seat is held
    private readonly Dictionary<string, Dictionary<string, DateTimeOffset>> _held = new(StringComparer.Ordinal);

    private string Key => this.GetPrimaryKeyString();

    public async Task<string> FindOrCreateAsync(QuickMatchRequest request)
    {
        var now = time.GetUtcNow();
        DropExpired(now);

        // Asking again (a second tap) gives the seat already held.
        foreach (var (matchId, seats) in _held)
            if (seats.ContainsKey(request.UserId) && await registry.Get(matchId).GetAsync() is { IsOpen: true })
            {
                seats[request.UserId] = now + SeatHold;
                return matchId;
            }

        var lobby = GrainFactory.GetGrain<IMatchLobbyGrain>(Key);
        var skip = new List<string>();
        for (var i = 0; i < CandidatesTried; i++)
        {
            var candidate = await lobby.FindOldestOpenAsync([.. skip]);
            if (candidate is null)
                break;
            skip.Add(candidate);
            var snapshot = await registry.Get(candidate).GetAsync();
            if (snapshot is null)
            {
                await lobby.UpdateAsync(candidate, default, open: false);
                _held.Remove(candidate);
                continue;
            }
            if (!snapshot.IsOpen)
                continue;
            var present = snapshot.Presences.Select(p => p.UserId).ToHashSet(StringComparer.Ordinal);
            if (present.Contains(request.UserId))
                return candidate;
            var held = _held.TryGetValue(candidate, out var seats) ? seats.Keys.Count(u => !present.Contains(u)) : 0;
            if (present.Count + held < snapshot.Size)
            {
                Hold(candidate, request.UserId, now);
                return candidate;
            }
        }

        var created = await registry.CreateAsync(request.Kind, request.Size, request.Label, request.Parameters, Key);
        Hold(created, request.UserId, now);
        return created;
    }

    private void Hold(string matchId, string userId, DateTimeOffset now)
    {
        if (!_held.TryGetValue(matchId, out var seats))
            _held[matchId] = seats = new Dictionary<string, DateTimeOffset>(StringComparer.Ordinal);
        seats[userId] = now + SeatHold;
    }

    private void DropExpired(DateTimeOffset now)
    {
        foreach (var (matchId, seats) in _held.ToArray())
        {
            foreach (var (userId, until) in seats.ToArray())
                if (until <= now)
                    seats.Remove(userId);
            if (seats.Count == 0)
                _held.Remove(matchId);
        }
    }
}
