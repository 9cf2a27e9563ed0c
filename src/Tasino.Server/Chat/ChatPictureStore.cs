using System.Data.Common;
using System.Globalization;
using System.Security.Cryptography;
using System.Text.Json.Nodes;
using Dapper;
using Tasino.Server.Accounts;
using Tasino.Server.Data;
using Tasino.Server.Economy;
using Tasino.Server.Hosting;
using Tasino.Server.Http;
using Tasino.Server.Leaderboards;
using Tasino.Server.Ludo.Services;
using Tasino.Server.Operators;
using Tasino.Server.Storage;

namespace Tasino.Server.Chat;

/// <summary>A stored chat picture: its name in the chat line, and what it cost.</summary>
public sealed record ChatPictureUpload(string Name, string FileName, Price Price);

/// <summary>
/// Chat pictures: the server names the file, keeps it in the served pictures folder and charges the catalog's price;
/// the charge, its ledger row and the upload's record commit together, and a picture that fails to land charges
/// nothing. Each upload is bound to its user and match and may be announced in that match once.
/// </summary>
public sealed class ChatPictureStore(
    IDatabase database, WalletService wallet, StoreCatalog catalog, ServerSettings settings, TimeProvider time)
    : IChatPictures
{
    public const int MaxBytes = 512 * 1024;
    private const int MaxPictureNumber = 99_999_999;

    internal const string Schema =
        """
        CREATE TABLE IF NOT EXISTS chat_pictures (
            user_id TEXT NOT NULL,
            match_id TEXT NOT NULL,
            name TEXT NOT NULL,
            announced INTEGER NOT NULL,
            create_time BIGINT NOT NULL,
            PRIMARY KEY (user_id, match_id, name)
        );
        """;

    private readonly TableSetup _tables = new(database, Schema);

    /// <summary>Stores and charges; throws <see cref="InsufficientFundsException"/> with nothing changed when the wallet is short.</summary>
    public async Task<ChatPictureUpload> SaveAsync(string userId, string userName, string matchId, ChatPicture picture)
    {
        await _tables.EnsureAsync();
        var price = catalog.PriceOf(StoreCatalog.RoomPicturePrice);
        var folder = Path.Combine(settings.DataDirectory, FileEndpoints.PicturesFolder);
        var name = RandomNumberGenerator.GetInt32(MaxPictureNumber).ToString(CultureInfo.InvariantCulture) + ChatPictureNames.Suffix;
        var fileName = ChatPictureNames.FileName(userName, matchId, name);
        if (!FileEndpoints.IsSafeName(fileName))
            throw ApiException.BadRequest("this account's pictures cannot be stored");
        var change = new Dictionary<string, long>(StringComparer.Ordinal) { [price.Currency] = -price.Amount };
        await PictureFiles.LandAsync(database, folder, fileName, picture.Jpeg, async (connection, transaction) =>
        {
            if (price.Amount > 0)
            {
                var reason = new JsonObject { ["reason"] = "chatPicture", ["matchId"] = matchId, ["name"] = name }.ToJsonString();
                await wallet.ChangeAsync(userId, change, reason, transaction);
            }
            await Record(connection, transaction, userId, matchId, name);
            return true;
        });
        return new ChatPictureUpload(name, fileName, price);
    }

    public async Task<bool> TryClaimAsync(string userId, string matchId, string name)
    {
        await _tables.EnsureAsync();
        await using var connection = await database.OpenAsync();
        var changed = await connection.ExecuteAsync(
            "UPDATE chat_pictures SET announced = 1 WHERE user_id = @userId AND match_id = @matchId AND name = @name AND announced = 0",
            new { userId, matchId, name });
        return changed == 1;
    }

    private Task Record(DbConnection connection, DbTransaction transaction, string userId, string matchId, string name) =>
        connection.ExecuteAsync(
            "INSERT INTO chat_pictures (user_id, match_id, name, announced, create_time) VALUES (@userId, @matchId, @name, 0, @now)",
            new { userId, matchId, name, now = time.NowMs() }, transaction);
}
