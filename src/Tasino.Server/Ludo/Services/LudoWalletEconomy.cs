/*
 * Takes payment for helps during a Ludo match and applies the results when it ends. TryChargeAsync
 * is a single wallet change that answers yes or no. ApplyResultsAsync retries ApplyInAsync, which
 * looks for an earlier record, updates each human seat's account, clan, boards and wallet, and
 * records the match last, all on one transaction. If the record turns out to exist by then, an
 * exception abandons that transaction and the stored points are returned instead.
 */
using System.Data.Common;
using System.Text.Json.Nodes;
using Microsoft.Extensions.Options;
using Tasino.Server.Accounts;
using Tasino.Server.Data;
using Tasino.Server.Economy;
using Tasino.Server.Hosting;
using Tasino.Server.Http;
using Tasino.Server.Leaderboards;

namespace Tasino.Server.Ludo.Services;

/// <summary>
/// Paid helps from the wallet, and the end of a game: score and statistics in the account metadata, the prize,
/// the leaderboards, the clan score, all in one transaction recorded under the match id so it happens once.
/// </summary>
public sealed partial class LudoWalletEconomy(
    IDatabase database,
    WalletService wallet,
    AccountService accounts,
    LeaderboardStore leaderboards,
    LudoResultsLog results,
    Groups.GroupService clans,
    TimeProvider time,
    IOptions<LudoEconomyOptions> options,
    ILogger<LudoWalletEconomy> log) : ILudoEconomy
{
    /// <summary>
    /// True only when the wallet change went through, so the help may be given only then. Too
    /// little money or an unknown account gives false without a log entry; a database error is
    /// logged and also gives false. An unknown currency throws before the wallet is touched.
    /// </summary>
    public async Task<bool> TryChargeAsync(string userId, string matchId, LudoCharge charge)
    {
        // The amount is negated below, so a negative one would add money instead of taking it.
        if (charge.Amount <= 0)
            return false;
        var currency = CurrencyOf(charge.Currency);
        var change = new Dictionary<string, long>(StringComparer.Ordinal) { [currency] = -charge.Amount };
        var reason = new JsonObject { ["reason"] = "ludo", ["purchase"] = charge.Purchase.ToString(), ["matchId"] = matchId }.ToJsonString();
        try
        {
            await wallet.ChangeAsync(userId, change, reason);
        }
        catch (InsufficientFundsException)
        {
            return false;
        }
        catch (ApiException e) when (e.Status == StatusCodes.Status404NotFound)
        {
            return false;
        }
        catch (DbException e)
        {
            LogChargeFailed(e, matchId);
            return false;
        }
        return true;
    }

    /// <summary>
    /// Database errors and timeouts are retried after a delay; with ApplyAttempts 3, the first two
    /// failures wait and the third ends in the log and None. Other errors are not retried. A
    /// setting below 1 still gives one try.
    /// </summary>
    public async Task<LudoResultsApplied> ApplyResultsAsync(string matchId, LudoOutcome outcome)
    {
        var attempts = Math.Max(1, options.Value.ApplyAttempts);
        for (var attempt = 1; ; attempt++)
        {
            try
            {
                await results.EnsureTablesAsync();
                await leaderboards.EnsureTablesAsync();
                return await database.InTransactionAsync((connection, transaction) =>
                    ApplyInAsync(connection, transaction, matchId, outcome));
            }
            catch (RecordedElsewhereException)
            {
                // The other writer's row is read on a new connection, after this transaction has
                // been left, so the caller gets the points that were really stored.
                return await results.FindAsync(matchId) ?? LudoResultsApplied.None;
            }
            catch (Exception e) when (attempt < attempts && e is DbException or TimeoutException)
            {
                await Task.Delay(options.Value.RetryDelay);
            }
            catch (Exception e)
            {
                // The players still get their result on the board; the match must not hang on its end.
                LogResultsFailed(e, matchId);
                return LudoResultsApplied.None;
            }
        }
    }

    private sealed class RecordedElsewhereException : Exception;

    /// <summary>
    /// Everything here must use the given transaction; a write outside it would survive a rollback
    /// and be repeated by the next try.
    /// </summary>
    private async Task<LudoResultsApplied> ApplyInAsync(
        DbConnection connection, DbTransaction transaction, string matchId, LudoOutcome outcome)
    {
        // Covers a repeated request and a retry after a commit whose answer was lost: the stored
        // points are returned and nothing is added again.
        if (await results.FindAsync(connection, matchId, transaction) is { } done)
            return done;
        var now = time.NowMs();
        var seats = LudoRules.SeatCount;
        var room = new int[seats];
        // Seats that are skipped below (bots, missing accounts) keep -1 here and 0 in room, so -1
        // tells them from a loser, who gets 0 tournament points.
        var tournament = Enumerable.Repeat(-1, seats).ToArray();
        // The clans of all human seats are locked in one call before the loop changes the first
        // account.
        await clans.LockClansAsync(transaction, outcome.UserIds.Where((_, seat) => seat < seats && !outcome.Bots[seat]));
        for (var seat = 0; seat < outcome.UserIds.Count && seat < seats; seat++)
        {
            if (outcome.Bots[seat])
                continue;
            var userId = outcome.UserIds[seat];
            var user = await UserRepository.GetAsync(connection, userId, transaction);
            if (user is null)
                continue; // a session without an account has nothing to keep the result in
            LudoSeatResult? result = null;
            // VIP status is read from the same metadata the callback changes, and result leaves
            // the callback through the captured variable, so it is set only once the update has
            // run it.
            var metadata = await accounts.UpdateMetadataAsync(userId, m =>
            {
                result = LudoResultRules.For(outcome, seat, LudoResultRules.IsVip(m, now), options.Value.VipTournamentFactor);
                LudoResultRules.ApplyToMetadata(m, result, outcome.DurationMs);
            }, transaction);
            var r = result!;
            // the points count for the player's clan too: its "S", the player's "CS" and the clan boards
            if (await clans.AddScoreAsync(transaction, userId, r.Points) is { } clan)
                await LudoBoardWrites.ClanAsync(leaderboards, transaction, clan, r.Points);
            // The user row was read before the update, so the new metadata is passed beside it.
            await LudoBoardWrites.PlayerAsync(leaderboards, transaction, user, metadata, r, outcome.PublicRoom);
            if (r.PrizeCoins > 0)
            {
                // PrizeCoins is already this seat's share: a prize of 1001 with two winners gives
                // 500 each, by whole-number division.
                var change = new Dictionary<string, long>(StringComparer.Ordinal) { [StoreCatalog.Coin] = r.PrizeCoins };
                var reason = new JsonObject { ["reason"] = "ludoPrize", ["matchId"] = matchId }.ToJsonString();
                await wallet.ChangeAsync(userId, change, reason, transaction);
            }
            room[seat] = r.RoomPoints;
            tournament[seat] = r.TournamentPoints;
        }
        var applied = new LudoResultsApplied(room, tournament);
        // The check at the top can miss a writer that commits meanwhile. The insert settles it,
        // and throwing rather than returning is what undoes the scores and coins added above.
        if (!await results.TryRecordAsync(connection, transaction, matchId, applied, now))
            throw new RecordedElsewhereException();
        return applied;
    }

    private static string CurrencyOf(LudoCurrency currency) => currency switch
    {
        LudoCurrency.Coins => StoreCatalog.Coin,
        LudoCurrency.Gems => StoreCatalog.Gem,
        _ => throw new ArgumentOutOfRangeException(nameof(currency)),
    };

    [LoggerMessage(LogLevel.Error, "Match {MatchId}: a paid help could not be charged")]
    private partial void LogChargeFailed(Exception e, string matchId);

    [LoggerMessage(LogLevel.Error, "Match {MatchId}: the results could not be stored")]
    private partial void LogResultsFailed(Exception e, string matchId);
}
