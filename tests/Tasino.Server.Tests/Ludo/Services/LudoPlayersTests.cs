/*
 * Checks what the game learns about its players from accounts and storage: the seat, the chosen
 * skins, VIP status and the mark that leads a player back to a running match. Most tests go
 * through ILudoPlayers with the fixture's real services and read the stored records back. Skin
 * ownership is also tested directly on JSON text at a fixed time. The last tests show that a
 * missing account or a failing database still yields a seat.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Tasino.Protocol.Api;
using Tasino.Server.Accounts;
using Tasino.Server.Data;
using Tasino.Server.Ludo;
using Tasino.Server.Ludo.Services;
using Tasino.Server.Storage;

namespace Tasino.Server.Tests.Ludo.Services;

[Collection(LudoServer.Name)]
public sealed class LudoPlayersTests(LudoServerFixture fixture)
{
    private ILudoPlayers Players => fixture.Service<ILudoPlayers>();

    [Fact]
    public async Task A_seat_carries_the_accounts_PlayerInfo_with_all_ten_keys()
    {
        var (user, _) = await fixture.NewUserAsync();

        // The name passed in is only a fallback; the account's own name must win, as the last
        // assertion shows.
        var seat = await Players.SeatAsync(user, "ignored");

        var account = (await fixture.Service<AccountService>().GetUserAsync(user))!;
        var info = JsonDocument.Parse(seat.PlayerInfoJson).RootElement;
        // The order of the keys is compared too, not only their presence.
        Assert.Equal(["ID", "UN", "DN", "A", "M", "CT", "UT", "LT", "L", "TZ"], info.EnumerateObject().Select(p => p.Name));
        Assert.Equal((user, account.Username, account.DisplayName), (info.GetProperty("ID").GetString(), info.GetProperty("UN").GetString(), info.GetProperty("DN").GetString()));
        Assert.Equal(account.Metadata, info.GetProperty("M").GetString());
        // Accounts store milliseconds while CT is in seconds, so 1,800,000,000,000 would become
        // 1,800,000,000.
        Assert.Equal(account.CreateTime / 1000, info.GetProperty("CT").GetInt64());
        Assert.Equal("", info.GetProperty("TZ").GetString());
        Assert.Equal((user, account.Username, false), (seat.UserId, seat.UserName, seat.IsBot));
    }

    /// <summary>
    /// A fixed time in milliseconds against which the expiry times in the cases are set:
    /// 1800000060000 is one minute later, 1799999999999 is one millisecond too early.
    /// </summary>
    private const long Now = 1_800_000_000_000;

    /// <summary>
    /// A skin counts only if it is chosen under setting and the same number has an unexpired time
    /// under ludo. Dice 4 chosen with only 3 owned gives 0. The choice may be text or a number, and
    /// text that is broken or not an object gives 0 for both without throwing.
    /// </summary>
    [Theory]
    [InlineData("chosen and owned", """{"setting":{"ludo":{"dice":"3","nut":"2"}},"ludo":{"dice":{"3":1800000060000},"nut":{"2":1900000000000}}}""", 3, 2)]
    [InlineData("ownership ran out", """{"setting":{"ludo":{"dice":"3"}},"ludo":{"dice":{"3":1799999999999}}}""", 0, 0)]
    [InlineData("chosen but never owned", """{"setting":{"ludo":{"dice":"4"}},"ludo":{"dice":{"3":1900000000000}}}""", 0, 0)]
    [InlineData("a number instead of a text", """{"setting":{"ludo":{"nut":5}},"ludo":{"nut":{"5":1900000000000}}}""", 0, 5)]
    [InlineData("nothing chosen", """{"setting":{"ludo":{}},"ludo":{}}""", 0, 0)]
    [InlineData("not JSON", "{oops", 0, 0)]
    [InlineData("not an object", "[1,2]", 0, 0)]
    public void Skins_count_only_while_owned(string why, string userData, int dice, int nut)
    {
        var (d, n) = LudoPlayerRecords.Skins(userData, Now);
        Assert.True((dice, nut) == (d.Index, n.Index), why);
        // Index 0 is the fallback and needs no ownership, so only a chosen skin must have an
        // expiry in the future.
        if (dice > 0)
            Assert.True(d.ExpiresAtMs > Now);
    }

    [Fact]
    public async Task Skins_and_voice_come_from_the_users_storage_and_VIP_time()
    {
        var (user, _) = await fixture.NewUserAsync();
        var until = TimeProvider.System.GetUtcNow().AddDays(3).ToUnixTimeMilliseconds();
        // Starts from the data of a new account and changes only the dice, so the rest keeps the
        // shape the reader expects.
        var data = JsonNode.Parse(NewAccountDefaults.UserData())!.AsObject();
        data["setting"]!["ludo"]!["dice"] = "2";
        // Ownership maps the skin number, as a text key, to the time it runs out.
        data["ludo"]!["dice"] = new JsonObject { ["2"] = until };
        await fixture.Service<StorageService>().WriteAsServerAsync(
            [new ServerStorageWrite(NewAccountDefaults.UserDataCollection, NewAccountDefaults.UserDataKey, user, data.ToJsonString())]);

        // The expiry comes back along with the number, so a caller can tell later when the skin
        // ends.
        Assert.Equal(new LudoSkin(2, until), (await Players.SkinsAsync(user)).Dice);
        Assert.False(await Players.IsVipAsync(user));
        // V holds the end of the VIP time in milliseconds. The value 1000 set further down is one
        // second after the Unix epoch, long past, so the field being present is not enough.
        await fixture.Service<AccountService>().UpdateMetadataAsync(user, m => m["V"] = until);
        Assert.True(await Players.IsVipAsync(user));
        await fixture.Service<AccountService>().UpdateMetadataAsync(user, m => m["V"] = 1000);
        Assert.False(await Players.IsVipAsync(user));
    }

    [Fact]
    public async Task The_rejoin_mark_is_written_at_the_start_and_deleted_only_for_its_own_match()
    {
        var (a, _) = await fixture.NewUserAsync();
        var (b, _) = await fixture.NewUserAsync();
        var storage = fixture.Service<StorageService>();

        await Players.GameStartedAsync("m-old", [a, b]);
        var mark = await storage.ReadAsServerAsync(LudoAccountPlayers.MatchCollection, LudoAccountPlayers.GameKey, a);
        Assert.Equal("m-old", JsonDocument.Parse(mark!.Value).RootElement.GetProperty("ID").GetString());
        // The owner can read the mark but has no write permission on it, so its content is the
        // server's to set.
        Assert.Equal((StoragePermissionRead.OwnerRead, StoragePermissionWrite.NoWrite), (mark.PermissionRead, mark.PermissionWrite));

        // b left that game and started another before it ended
        await Players.GameStartedAsync("m-new", [b]);
        // The end of m-old names both players, but a mark may go only if it still holds that match
        // id. Otherwise b would lose the way back to m-new.
        await Players.GameEndedAsync("m-old", [a, b]);

        Assert.Null(await storage.ReadAsServerAsync(LudoAccountPlayers.MatchCollection, LudoAccountPlayers.GameKey, a));
        var kept = await storage.ReadAsServerAsync(LudoAccountPlayers.MatchCollection, LudoAccountPlayers.GameKey, b);
        Assert.Equal("m-new", JsonDocument.Parse(kept!.Value).RootElement.GetProperty("ID").GetString());

        // the app removes a stale mark itself
        await storage.DeleteAsync(b, [new StorageObjectId { Collection = LudoAccountPlayers.MatchCollection, Key = LudoAccountPlayers.GameKey }]);
        Assert.Null(await storage.ReadAsServerAsync(LudoAccountPlayers.MatchCollection, LudoAccountPlayers.GameKey, b));
    }

    [Fact]
    public async Task A_session_without_an_account_still_gets_a_seat_by_its_name()
    {
        // The random id makes sure that no account exists for it.
        var seat = await Players.SeatAsync("ghost-" + Guid.NewGuid().ToString("N"), "ghost");
        Assert.Equal("ghost", JsonDocument.Parse(seat.PlayerInfoJson).RootElement.GetProperty("UN").GetString());
        // Seating such a player must not create an account on the side.
        Assert.Equal(0, await fixture.CountAsync("SELECT COUNT(*) FROM users WHERE id = @id", new { id = seat.UserId }));
    }

    /// <summary>A database that cannot be reached.</summary>
    private sealed class DownDatabase : IDatabase
    {
        public SqlDialect Dialect { get; } = new(false);

        /// <summary>
        /// Throws at the call itself instead of returning a failed task, so code that awaits the
        /// result still meets the exception in the same place.
        /// </summary>
        public Task<System.Data.Common.DbConnection> OpenAsync(CancellationToken cancellation = default) =>
            throw new Microsoft.Data.Sqlite.SqliteException("the database is down", 10);

        public Task<T> InTransactionAsync<T>(Func<System.Data.Common.DbConnection, System.Data.Common.DbTransaction, Task<T>> work, CancellationToken cancellation = default) =>
            throw new Microsoft.Data.Sqlite.SqliteException("the database is down", 10);
    }

    [Fact]
    public async Task A_joiner_whose_record_cannot_be_read_is_still_seated_by_name()
    {
        var database = new DownDatabase();
        // Built by hand because the fixture's services have a working database. The account and
        // storage services share the failing one, so no read can succeed by another way.
        var players = new LudoAccountPlayers(database, new AccountService(database, TimeProvider.System),
            new StorageService(database, TimeProvider.System), TimeProvider.System,
            Microsoft.Extensions.Logging.Abstractions.NullLogger<LudoAccountPlayers>.Instance);

        var seat = await players.SeatAsync("u-1", "name1");

        Assert.Equal(("u-1", "name1", false), (seat.UserId, seat.UserName, seat.IsBot));
        // The player info falls back to the name given by the caller, which is all that is known
        // here.
        Assert.Equal("name1", JsonDocument.Parse(seat.PlayerInfoJson).RootElement.GetProperty("UN").GetString());
    }
}
