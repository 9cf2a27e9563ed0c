using System.Globalization;
using System.Text.Json.Nodes;
using Dapper;
using Tasino.Protocol.Api;
using Tasino.Server.Accounts;
using Tasino.Server.Data;
using Tasino.Server.Economy;
using Tasino.Server.Hosting;
using Tasino.Server.Notifications;
using Tasino.Server.Procedures;
using Tasino.Server.Rooms;
using Tasino.Server.Rpc;
using Tasino.Server.Social;

namespace Tasino.Server.Profiles;

/// <summary>
/// A private note to a friend: {"ID": recipient, "M": text, "T"?: "CHANGE"}. Only a VIP sender past the note's level
/// gate, with a complete profile, a verified mobile and no "chat" limit, who is friends both ways with the recipient.
/// One note per sender and recipient a day; "T": "CHANGE" sends another inside that day for the "reMes" price. The
/// recipient gets notification 13 {"M"} from the sender, stored and pushed. Replies {"M": what to show, "T": the
/// note's time (ms) as text}; inside the day without "CHANGE" the reply names the earlier note and nothing is sent.
/// </summary>
internal sealed class SendUserMessageRpc(
    IDatabase database, WalletService wallet, NotificationService notifications, FriendStore friends, PlayerStandings standings,
    TimeProvider time, ServerSettings settings, StoreCatalog? catalog = null) : IRpcHandler
{
    public const int MaxLength = 100;
    public const string Sent = "قرار شما ثبت شد";
    public const string TooSoon = "باید از قرار قبلی با این کاربر 24 ساعت بگذرد";
    private const string Change = "CHANGE";
    private static readonly TimeSpan Cooldown = TimeSpan.FromHours(24);

    private readonly StoreCatalog _catalog = catalog ?? StoreCatalog.Load(settings.DataDirectory);

    public string Id => "sendUserMessage";

    public async Task<string> HandleAsync(RpcContext context, string payload)
    {
        var body = ProcedureJson.Object(payload);
        var recipientId = ProcedureJson.Text(body, "ID");
        var text = ProcedureJson.Text(body, "M")?.Trim() ?? "";
        var again = ProcedureJson.Text(body, "T") switch
        {
            null => false,
            Change => true,
            _ => throw ProcedureJson.Invalid("\"T\" may only be \"CHANGE\""),
        };
        if (string.IsNullOrEmpty(recipientId) || recipientId.Length > 128 || recipientId == context.UserId)
            throw ProcedureJson.Invalid("\"ID\" must name another player");
        if (text.Length is 0 or > MaxLength || ProcedureJson.HasControl(text))
            throw ProcedureJson.Invalid($"a note is 1 to {MaxLength} characters");
        await CheckSenderAsync(context.UserId, recipientId);
        return await SendAsync(context.UserId, recipientId, text, again);
    }

    private async Task CheckSenderAsync(string senderId, string recipientId)
    {
        var standing = await standings.RequireAsync(senderId, RoomBans.Chat);
        if (standing.Account.Level < standings.LevelGate(ProfileFeatures.PrivateNote))
            throw ProcedureJson.Denied("the sender's level is below the note's gate");
        if (!standing.ProfileComplete)
            throw ProcedureJson.Denied("the sender's profile is not complete");
        if (!standing.Account.Vip)
            throw ProcedureJson.Denied("notes need VIP time");
        if (await standings.GetAsync(recipientId) is null)
            throw new RpcException(ErrorCodes.NotFound, "no such player");
        if (!await friends.AreMutualAsync(senderId, recipientId))
            throw ProcedureJson.Denied("notes go to friends only");
    }

    private Task<string> SendAsync(string senderId, string recipientId, string text, bool again) =>
        database.InTransactionAsync(async (connection, tx) =>
        {
            // The sender's row is locked first, so two notes at once are taken in turn.
            _ = await UserRepository.GetAsync(connection, senderId, tx, forUpdate: true, database.Dialect);
            var now = time.NowMs();
            var last = await connection.ExecuteScalarAsync<long?>(
                "SELECT create_time FROM private_notes WHERE sender_id = @senderId AND recipient_id = @recipientId",
                new { senderId, recipientId }, tx);
            var tooSoon = last is { } at && now - at < (long)Cooldown.TotalMilliseconds;
            if (tooSoon && !again)
                return Reply(TooSoon, last!.Value);
            if (tooSoon)
                await wallet.ChargeProfileAsync(senderId, _catalog.PriceOf(StoreCatalog.NoteAgainPrice), StoreCatalog.NoteAgainPrice, tx);
            var changed = await connection.ExecuteAsync(
                "UPDATE private_notes SET create_time = @now WHERE sender_id = @senderId AND recipient_id = @recipientId",
                new { senderId, recipientId, now }, tx);
            if (changed == 0)
                await connection.ExecuteAsync(
                    "INSERT INTO private_notes (sender_id, recipient_id, create_time) VALUES (@senderId, @recipientId, @now)",
                    new { senderId, recipientId, now }, tx);
            await notifications.SendInAsync(tx, recipientId, NotificationCodes.UserMessage, "",
                new JsonObject { ["M"] = text }.ToJsonString(), senderId);
            return Reply(Sent, now);
        });

    private static string Reply(string message, long timeMs) =>
        ProcedureJson.Texts(new Dictionary<string, string>
        {
            ["M"] = message,
            ["T"] = timeMs.ToString(CultureInfo.InvariantCulture),
        });
}
