/*
 * Loads the chosen board and puts its lines, own row and rules text into the model. Load works out
 * the board id, clears the old content, reads the rules from stored system data and then asks
 * Records for a page. Records answers first pages from the cache lDic when it can and otherwise
 * asks the server. Fill turns the reply into model values. The cache is emptied when the player's
 * score changes or the next reset has passed, and a generation number keeps a slow, outdated reply
 * from replacing a newer board.
 */
using Cronos;
using Tasino.App.State;
using Tasino.Engine;
using Tasino.Platform.Backend;
using Tasino.Protocol.Api;

namespace Tasino.App.Profile;

// Loading a board: from the cache or the server, then its lines, own row and rules into the model.
public sealed partial class LeaderboardsMenuUI
{
    private const string WinnersKey = "winners";
    /// <summary>
    /// Raised by each Load; a load whose own number no longer matches has been overtaken.
    /// </summary>
    private int _generation;

    private async Task Load(string? cursor)
    {
        var generation = ++_generation;
        // Kept for the whole load, so the object told to show the loading state is also the one
        // told to end it.
        var notify = Notify;
        notify?.Loading(true, true);
        try
        {
            var type = Model.Type.Value;
            var id = BoardOf(type, Model.Time.Value, Model.League.Value);
            Model.Board.Value = id;
            Model.HelpTopic.Value = HelpTopicOf(type);
            // Emptied before the wait, so the last board's rows don't stand under the new tab.
            Model.Lines.Value = [];
            Model.Own.Value = null;
            Model.RulesText.Value = "";
            var winners = JsonRead.ParseObject(Storage?.systemDataDic.GetValueOrDefault(WinnersKey));
            var rules = winners is null ? null : LeaderboardStanding.RulesOf(winners, id);
            // Thrown into the catch below, which makes missing rules look to the player like any
            // other failed load.
            if (rules is null)
                throw new InvalidDataException("no rules of board " + id);
            Model.RulesText.Value = LeaderboardStanding.RulesText(id, rules);
            // Must come before Records, which would otherwise return pages with the old score or
            // the old period.
            if (_score != _lastScore || ResetPassed())
                lDic.Clear();
            // Read once before the wait, so the request and the fill use the same clan.
            var clan = OwnClan?.Value;
            var reply = await Records(id, clan, cursor);
            // If load 1 is still waiting when load 2 starts, load 1 finds 2 here and stops. Its
            // reply is still in the cache for a later visit.
            if (generation != _generation)
                return;
            Fill(id, rules, winners, reply, clan);
            if (Host is { } host && !host.newSocket && !host.closeSocket)
                host.setOnline();
        }
        catch (Exception error) when (error is BackendException or InvalidDataException or InvalidOperationException)
        {
            Log.Warn("board not shown: " + error.Message);
            // An overtaken load fails with a log line only, as its board is no longer the chosen
            // one.
            if (generation == _generation)
                notify?.setNotify(BoardTexts.LoadFailed, 3, NotifyColor.White, false);
        }
        finally
        {
            notify?.Loading(false, false);
        }
    }

    private async Task<LeaderboardRecordListReply> Records(string id, ApiGroup? clan, string? cursor)
    {
        // Only first pages are cached; a request with a cursor goes to the server.
        if (cursor is null && lDic.TryGetValue(id, out var cached))
        {
            await GameHost.Delay((int)(CachedWaitSeconds * 1000));
            return cached;
        }
        // InvalidOperationException is one of the types Load catches, so being signed out ends in
        // the load-failed notice.
        if (Host is not { client: { } client, session: { } session })
            throw new InvalidOperationException("not signed in");
        // a clan board asks for the own clan's record; without a clan there is no own record to ask for
        string[] owners = LeaderboardStanding.IsClan(id) ? clan is null ? [] : [clan.Id] : _myId.Length > 0 ? [_myId] : [];
        Fetches++;
        var reply = await client.ListLeaderboardRecordsAsync(session, id, owners, _recordsPerPage, cursor);
        if (cursor is null)
        {
            // Set when the first board enters an empty cache, so the expiry follows the oldest
            // entry. Without a known reset time, only a changed score empties it.
            if (lDic.Count == 0)
                _cacheUntilMs = NextResetMs() ?? double.MaxValue;
            lDic[id] = reply;
            StaleBoards.Remove(id);
        }
        // Ties the cache to the score at this fetch; Load compares the two next time.
        _lastScore = _score;
        return reply;
    }

    /// <summary>Rows, own row and badges of one page; an empty page is an empty list with the no-record own row.</summary>
    public void FillLeaderboard(LeaderboardRecordListReply list, ApiLeaderboardRecord? myRecord0) =>
        Fill(Model.Board.Value, LeaderboardStanding.RulesOf(JsonRead.ParseObject(Storage?.systemDataDic.GetValueOrDefault(WinnersKey)), Model.Board.Value) ?? new(),
            JsonRead.ParseObject(Storage?.systemDataDic.GetValueOrDefault(WinnersKey)), list with { OwnerRecords = myRecord0 is null ? [] : [myRecord0] }, OwnClan?.Value);

    private void Fill(string id, BoardRules rules, System.Text.Json.Nodes.JsonObject? winners, LeaderboardRecordListReply reply, ApiGroup? clan)
    {
        var lines = LeaderboardStanding.Lines(Storage, id, rules, winners, reply.Records, _myId, clan?.Id ?? "", Storage?.rAD == true);
        Model.Lines.Value = lines;
        var clanBoard = LeaderboardStanding.IsClan(id);
        var ownerId = clanBoard ? clan?.Id ?? "" : _myId;
        // The record asked for by owner comes first; the page's own rows are the fallback,
        // searched only when there is an id to look for.
        var own = reply.OwnerRecords.FirstOrDefault(r => r.OwnerId == ownerId) ?? reply.Records.FirstOrDefault(r => ownerId.Length > 0 && r.OwnerId == ownerId);
        // Null means no own row; Load has already cleared Model.Own, so the row stays hidden.
        if (LeaderboardStanding.Own(id, rules, own, _myLeague, clan is not null) is not { } standing)
            return;
        Model.Own.Value = clanBoard
            ? LeaderboardRows.MyScore(null, clan, standing.Rank, standing.Score, standing.Color, standing.Message, standing.Reward, standing.RewardT, "", clan?.Id ?? "")
            : LeaderboardRows.MyScore(Storage?.myPlayerInfo, null, standing.Rank, standing.Score, standing.Color, standing.Message, standing.Reward, standing.RewardT, _myId, "");
    }

    // the cache holds one period: past the next reset every board starts again
    private bool ResetPassed() => ServerClock is { } clock && clock() >= _cacheUntilMs;

    /// <summary>
    /// Takes "now" from the server clock in milliseconds since the Unix epoch. Adding them to
    /// UnixEpoch keeps the UTC kind that Cronos requires.
    /// </summary>
    private double? NextResetMs()
    {
        if (ServerClock is not { } clock || Storage is not { } state || RemoteSettings.Cron(state) is not { Length: > 0 } cron)
            return null;
        try
        {
            var next = CronExpression.Parse(cron).GetNextOccurrence(DateTime.UnixEpoch.AddMilliseconds(clock()), TimeZoneInfo.Utc);
            return next is { } at ? (at - DateTime.UnixEpoch).TotalMilliseconds : null;
        }
        catch (CronFormatException)
        {
            // A malformed schedule counts as no known reset, so the board still loads.
            return null;
        }
    }
}
