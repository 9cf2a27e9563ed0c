using Microsoft.Extensions.Options;

namespace Tasino.Server.Matches;

/// <summary>
/// The matchmaker of one key (kind, size, team): one at a time across the cluster, so two players asking together
/// land in one match, seats handed out but not yet joined count as taken, and a player asking again while the match
/// given to them is still open gets that match back.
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

internal sealed class QuickMatchGrain(MatchRegistry registry, TimeProvider time, IOptions<MatchOptions> options) : Grain, IQuickMatchGrain
{
    /// <summary>How long a handed-out seat is held for a player who has not joined yet.</summary>
    public static readonly TimeSpan SeatHold = TimeSpan.FromSeconds(20);
    // which match a user was given is kept this long, for a second request from a player waiting in its lobby
    private static readonly TimeSpan Remembered = TimeSpan.FromHours(1);
    private const int CandidatesTried = 16;

    private readonly record struct Given(string MatchId, DateTimeOffset HeldUntil);

    private readonly Dictionary<string, Given> _given = new(StringComparer.Ordinal);

    private string Key => this.GetPrimaryKeyString();

    public async Task<string> FindOrCreateAsync(QuickMatchRequest request)
    {
        var now = time.GetUtcNow();
        foreach (var (userId, given) in _given.ToArray())
            if (given.HeldUntil + Remembered <= now)
                _given.Remove(userId);

        if (_given.TryGetValue(request.UserId, out var mine)
            && await registry.Get(mine.MatchId).GetAsync() is { IsOpen: true } own
            && (mine.HeldUntil > now || own.Presences.Any(p => p.UserId == request.UserId)))
            return Give(mine.MatchId, request.UserId, now);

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
                continue;
            }
            if (!snapshot.IsOpen)
                continue;
            var present = snapshot.Presences.Select(p => p.UserId).ToHashSet(StringComparer.Ordinal);
            if (present.Contains(request.UserId) || present.Count + HeldSeats(candidate, present, now) < snapshot.Size)
                return Give(candidate, request.UserId, now);
        }

        // a seat handed out in a new match is held for its player: the empty match may not end before that
        var grace = options.Value.EmptyGrace < SeatHold ? SeatHold : (TimeSpan?)null;
        var created = await registry.CreateAsync(request.Kind, request.Size, request.Label, request.Parameters, Key, grace);
        return Give(created, request.UserId, now);
    }

    private string Give(string matchId, string userId, DateTimeOffset now)
    {
        _given[userId] = new Given(matchId, now + SeatHold);
        return matchId;
    }

    /// <summary>Seats handed out and not joined yet; a player seen in the match has claimed theirs.</summary>
    private int HeldSeats(string matchId, HashSet<string> present, DateTimeOffset now)
    {
        var held = 0;
        foreach (var (userId, given) in _given.ToArray())
        {
            if (given.MatchId != matchId || given.HeldUntil <= now)
                continue;
            if (present.Contains(userId))
                _given[userId] = given with { HeldUntil = now }; // claimed: once gone, the seat is free again
            else
                held++;
        }
        return held;
    }
}
