/*
 * Measures leaderboard reads against an embedded server while writes go on. The top-level code
 * starts the server in a temporary folder, has BoardFill fill one board, then runs a writer task
 * beside a loop that times a top-100 page and an own-record read in turn. The writer is stopped
 * and awaited before the percentiles are printed. Both sides name owners through BoardFill.Owner
 * with an index below rows, so they meet records the fill has made.
 */
using System.Diagnostics;
using System.Globalization;
using Dapper;
using Microsoft.Extensions.DependencyInjection;
using Tasino.Server.Data;
using Tasino.Server.Hosting;
using Tasino.Server.Leaderboards;

// dotnet run -c Release --project bench/Tasino.BoardBench -- [rows] [reads]
// One league board of [rows] records on the server's SQLite database; top-100 pages and own-rank reads (an owner's
// record with its rank) timed while a writer adds game scores the way a game's end does.
CultureInfo.DefaultThreadCurrentCulture = CultureInfo.InvariantCulture;
// int.Parse throws on text that is no number. Rows must be at least 100, or the top-page check
// below fails.
var rows = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 1_000_000;
var reads = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 2_000;
var folder = Directory.CreateTempSubdirectory("tasino-boards-").FullName;
try
{
    // Declared inside the try so that the server is disposed when the block ends, before finally
    // deletes the folder that holds its database.
    await using var server = await EmbeddedServer.StartAsync(new EmbeddedServerOptions { DataDirectory = folder });
    var services = server.Services;
    var store = services.GetRequiredService<LeaderboardStore>();
    var reader = services.GetRequiredService<LeaderboardReader>();
    var database = services.GetRequiredService<IDatabase>();
    var board = LeaderboardCatalog.Find("B")!;

    var fill = Stopwatch.StartNew();
    await BoardFill.FillAsync(database, store, services.GetRequiredService<LeaderboardSchedule>(), board.Id, rows);
    Console.WriteLine($"filled {rows:N0} records in {fill.Elapsed.TotalSeconds:0.0} s");

    using var stop = new CancellationTokenSource();
    var writes = 0L;
    // Writes one after another without a pause, so the reads compete with a steady load. The token
    // is looked at only between writes, so a write once started runs to its end.
    var writer = Task.Run(async () =>
    {
        var random = new Random(7);
        while (!stop.IsCancellationRequested)
        {
            await store.WriteAsync(board, BoardFill.Owner(random.Next(rows)), "9000", random.Next(1, 60), metadataJson: """{"DN": "bench"}""");
            Interlocked.Increment(ref writes);
        }
    });

    var top = new List<double>(reads);
    var own = new List<double>(reads);
    var probe = new Random(11);
    var clock = Stopwatch.StartNew();
    for (var i = 0; i < reads; i++)
    {
        var t = Stopwatch.GetTimestamp();
        var page = await reader.ListAsync(board.Id, [], 100, null);
        top.Add(Stopwatch.GetElapsedTime(t).TotalMilliseconds);
        if (page.Records.Count != 100)
            throw new InvalidOperationException("a short top page");
        var owner = BoardFill.Owner(probe.Next(rows));
        t = Stopwatch.GetTimestamp();
        var mine = await reader.ListAsync(board.Id, [owner], 1, null);
        own.Add(Stopwatch.GetElapsedTime(t).TotalMilliseconds);
        if (mine.OwnerRecords.Count != 1)
            throw new InvalidOperationException("an owner without a record");
    }
    var seconds = clock.Elapsed.TotalSeconds;
    await stop.CancelAsync();
    // Waits for the write in progress and lets a failure in the writer surface here.
    await writer;
    Console.WriteLine($"{reads:N0} reads of each kind in {seconds:0.0} s while {Interlocked.Read(ref writes):N0} game writes went in ({Interlocked.Read(ref writes) / seconds:0} a second)");
    BoardFill.Print("top-100 page", top);
    BoardFill.Print("own record with rank", own);
}
finally
{
    Directory.Delete(folder, recursive: true);
}

internal static class BoardFill
{
    /// <summary>
    /// Padded to seven digits: 42 gives owner-0000042, so names up to 9,999,999 sort in index
    /// order.
    /// </summary>
    public static string Owner(int i) => "owner-" + i.ToString("D7", CultureInfo.InvariantCulture);

    /// <summary>
    /// The records, in transactions short enough for the server's own work beside them, then the score counts ranking
    /// keeps, as the writes would have left them.
    /// </summary>
    public static async Task FillAsync(IDatabase database, LeaderboardStore store, LeaderboardSchedule schedule, string board, int rows)
    {
        const int perTransaction = 20_000, batch = 500;
        await store.EnsureTablesAsync();
        var period = await database.InTransactionAsync((c, tx) => schedule.CurrentStartAsync(c, tx));
        var random = new Random(3);
        var now = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
        // With 45,000 rows the transactions start at 0, 20,000 and 40,000; Math.Min cuts the last
        // one to 5,000 rows, and the last batch likewise.
        for (var first = 0; first < rows; first += perTransaction)
        {
            var end = Math.Min(rows, first + perTransaction);
            await database.InTransactionAsync(async (c, tx) =>
            {
                for (var start = first; start < end; start += batch)
                {
                    // Lazy, so the random values are drawn as Dapper walks the sequence, running
                    // the INSERT once per record.
                    var records = Enumerable.Range(start, Math.Min(batch, end - start)).Select(i => new
                    {
                        board, owner = Owner(i), period, score = (long)random.Next(0, 200_000), time = now - random.Next(0, 600_000_000),
                    });
                    await c.ExecuteAsync(
                        """
                        INSERT INTO leaderboard_records (board_id, owner_id, period_start, username, score, subscore, num_score, metadata, create_time, update_time)
                        VALUES (@board, @owner, @period, '9000', @score, 0, 1, '{"DN": "bench"}', @time, @time)
                        """, records, tx);
                }
                return 0;
            });
        }
        // Runs after the records are in, as it counts them. Level 0 has a bucket per exact score,
        // level 1 one per 1,024 scores: 5000 >> 10 is 4, the bucket for 4096 to 5119. These are
        // plain inserts that don't merge with existing counts, so a board is to be filled only
        // once.
        await database.InTransactionAsync(async (c, tx) => await c.ExecuteAsync(
            """
            INSERT INTO leaderboard_counts (board_id, period_start, level, bucket, count)
                SELECT board_id, period_start, 0, score, COUNT(*) FROM leaderboard_records WHERE board_id = @board GROUP BY board_id, period_start, score;
            INSERT INTO leaderboard_counts (board_id, period_start, level, bucket, count)
                SELECT board_id, period_start, 1, score >> 10, COUNT(*) FROM leaderboard_records WHERE board_id = @board GROUP BY board_id, period_start, score >> 10;
            """, new { board }, tx));
    }

    /// <summary>
    /// Sorts the caller's list in place and needs at least one sample. Percentiles take the nearest
    /// rank: of 2,000 samples p99 is the 1,980th, at index 1979.
    /// </summary>
    public static void Print(string what, List<double> ms)
    {
        ms.Sort();
        double At(double q) => ms[Math.Min(ms.Count - 1, (int)Math.Ceiling(q * ms.Count) - 1)];
        Console.WriteLine($"{what,-22} p50 {At(0.5),6:0.00} ms  p90 {At(0.9),6:0.00} ms  p99 {At(0.99),6:0.00} ms  max {ms[^1],6:0.00} ms");
    }
}
