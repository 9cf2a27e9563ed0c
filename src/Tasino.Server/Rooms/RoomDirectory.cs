namespace Tasino.Server.Rooms;

/// <summary>One live room as the room lists show it.</summary>
[GenerateSerializer, Immutable, Alias("tasino.room-listing")]
public sealed record RoomListing
{
    [Id(0)] public string MatchId { get; init; } = "";
    [Id(1)] public string Label { get; init; } = "";
    /// <summary>How many sessions are in the room now.</summary>
    [Id(2)] public int Size { get; init; }
    [Id(3)] public string OwnerId { get; init; } = "";
    [Id(4)] public string Name { get; init; } = "";
    /// <summary>The room's number shown to users; 0 for a private room.</summary>
    [Id(5)] public int Number { get; init; }
    [Id(6)] public bool IsPublic { get; init; }
    /// <summary>The group id of the clan whose room (or room's game) this is; empty for other rooms.</summary>
    [Id(7)] public string ClanId { get; init; } = "";
    /// <summary>A Ludo game started from a room, listed beside it.</summary>
    [Id(8)] public bool IsGame { get; init; }
}

/// <summary>Every live room of the cluster, and the numbers public rooms are shown by.</summary>
public interface IRoomDirectoryGrain : IGrainWithStringKey
{
    public const string Key = "rooms";

    /// <summary>A new room's number: counting up for public rooms, 0 for private ones.</summary>
    Task<int> NumberAsync(bool isPublic);

    Task PublishAsync(RoomListing listing);

    Task RemoveAsync(string matchId);

    Task<RoomListing[]> ListAsync();
}

internal sealed class RoomDirectoryGrain : Grain, IRoomDirectoryGrain
{
    // Rooms publish themselves again every few seconds, so a directory that was lost fills up again by itself.
    private static readonly TimeSpan KeepAlivePeriod = TimeSpan.FromMinutes(1);

    private readonly Dictionary<string, RoomListing> _rooms = new(StringComparer.Ordinal);
    private int _lastNumber;

    public override Task OnActivateAsync(CancellationToken cancellationToken)
    {
        this.RegisterGrainTimer(static () => Task.CompletedTask, new GrainTimerCreationOptions(KeepAlivePeriod, KeepAlivePeriod) { KeepAlive = true });
        return Task.CompletedTask;
    }

    public Task<int> NumberAsync(bool isPublic) => Task.FromResult(isPublic ? ++_lastNumber : 0);

    public Task PublishAsync(RoomListing listing)
    {
        _rooms[listing.MatchId] = listing;
        _lastNumber = Math.Max(_lastNumber, listing.Number);
        return Task.CompletedTask;
    }

    public Task RemoveAsync(string matchId)
    {
        _rooms.Remove(matchId);
        return Task.CompletedTask;
    }

    public Task<RoomListing[]> ListAsync() => Task.FromResult(_rooms.Values.ToArray());
}
