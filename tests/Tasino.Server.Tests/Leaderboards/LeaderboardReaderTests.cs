using Tasino.Protocol.Api;
using Tasino.Server.Data;
using Tasino.Server.Leaderboards;
using Tasino.Server.Tests.Realtime;

namespace Tasino.Server.Tests.Leaderboards;

/// <summary>Pages of a real board: highest first, ties by the earlier write, ranks off the page, cursors without gaps.</summary>
[Collection(SharedServer.Name)]
public sealed class LeaderboardReaderTests(ServerFixture fixture)
{
    // far above anything another test writes, so these owners are the top of the board
    private const long Top = 1_000_000_000_000;
    private readonly ManualTime _time = new();

    [Fact]
    public async Task Cursor_pages_cover_the_board_in_order_ties_by_the_earlier_write_and_owners_off_the_page_keep_their_rank()
    {
        var store = new LeaderboardStore(fixture.Service<IDatabase>(), _time, fixture.Service<LeaderboardSchedule>());
        var reader = new LeaderboardReader(fixture.Service<IDatabase>(), store);
        var board = LeaderboardCatalog.Find("P")!;
        var tag = Guid.NewGuid().ToString("N")[..8];
        string Owner(int i) => $"{tag}-{i}";
        // owner 3 reaches owner 1's score later, owner 4 reaches it earlier than owner 1 does: 4 before 1 before 3
        (int Owner, long Score)[] writes = [(0, Top + 50), (4, Top + 40), (1, Top + 40), (2, Top + 30), (3, Top + 40), (5, Top + 20), (6, Top + 10)];
        foreach (var (owner, score) in writes)
        {
            _time.Advance(TimeSpan.FromSeconds(1));
            await store.WriteAsync(board, Owner(owner), "name", score);
        }
        int[] expected = [0, 4, 1, 3, 2, 5, 6];

        var seen = new List<ApiLeaderboardRecord>();
        string? cursor = null;
        do
        {
            var page = await reader.ListAsync("P", [], 3, cursor);
            seen.AddRange(page.Records.Where(r => r.OwnerId.StartsWith(tag, StringComparison.Ordinal)));
            // a write between pages moves nobody of ours: it lands below them
            await store.WriteAsync(board, $"late-{tag}-{seen.Count}", "name", 1);
            cursor = page.NextCursor;
        }
        while (cursor is not null && seen.Count < expected.Length);

        Assert.Equal(expected.Select(Owner), seen.Select(r => r.OwnerId));
        Assert.Equal(Enumerable.Range(1, expected.Length).Select(r => r.ToString(System.Globalization.CultureInfo.InvariantCulture)), seen.Select(r => r.Rank));

        var top = await reader.ListAsync("P", [Owner(6), Owner(3)], 2, null);
        Assert.Equal([Owner(0), Owner(4)], top.Records.Select(r => r.OwnerId));
        Assert.Equal([(Owner(6), "7"), (Owner(3), "4")], top.OwnerRecords.Select(r => (r.OwnerId, r.Rank)));
        Assert.Null(top.PrevCursor);
    }
}
