using System.Globalization;
using System.Security.Cryptography;
using Microsoft.Extensions.Options;
using Tasino.Protocol.Api;
using Tasino.Server.Accounts;
using Tasino.Server.Data;
using Tasino.Server.Economy;
using Tasino.Server.Hosting;
using Tasino.Server.Leaderboards;
using Tasino.Server.Rpc;

namespace Tasino.Server.Procedures.Mobile;

/// <summary>
/// Sends a phone code: {"mobile", "pay"?, "change"?}. The server decides whether the code is free (registering, the
/// level of the remote setting "ML" reached and the free-code wait over) or costs the store's "sms" price; "pay" only consents to a charge and
/// never makes a paid code free. Replies a JSON string: the number on success, else "wrongNumber", "mobileExist",
/// "mobileNoExist", "yours", "noGem", the hours to wait as a decimal text, or "error".
/// </summary>
internal sealed class SendMobileTokenRpc(
    IDatabase database, WalletService wallet, IServiceProvider services, IOptions<PhoneCodeOptions> options,
    TimeProvider time, ServerSettings settings, ILoggerFactory logs, StoreCatalog? catalog = null,
    IOptions<LeaderboardOptions>? weeks = null) : IRpcHandler
{
    private readonly PhoneCodeStore _codes = ActivatorUtilities.GetServiceOrCreateInstance<PhoneCodeStore>(services);
    private readonly SmsOutbox _outbox = ActivatorUtilities.GetServiceOrCreateInstance<SmsOutbox>(services);

    public const string WrongNumber = "wrongNumber";
    public const string MobileExist = "mobileExist";
    public const string MobileNoExist = "mobileNoExist";
    public const string Yours = "yours";
    public const string NoGem = "noGem";
    public const string Error = "error";
    private const int CodeDigits = 6;
    private const double MsPerHour = 3_600_000;
    private const long DayMs = 86_400_000;

    private readonly StoreCatalog _catalog = catalog ?? StoreCatalog.Load(settings.DataDirectory);
    private const string FreeCodeLevelSetting = "ML";

    public string Id => "sendMobileToken";

    public async Task<string> HandleAsync(RpcContext context, string payload)
    {
        var body = ProcedureJson.Object(payload);
        var typed = ProcedureJson.Text(body, "mobile");
        var pay = ProcedureJson.Bool(body, "pay");
        var kind = ProcedureJson.Bool(body, "change") ? PhoneCodeKind.Change : PhoneCodeKind.Register;
        if (MobileNumbers.Normalize(typed) is not { } number)
            return ProcedureJson.String(WrongNumber);
        return ProcedureJson.String(await SendAsync(context.UserId, number, kind, pay));
    }

    private Task<string> SendAsync(string userId, string number, PhoneCodeKind kind, bool pay) =>
        database.InTransactionAsync(async (connection, tx) =>
        {
            var rules = options.Value;
            var now = time.NowMs();
            // Locking the account row first queues two sends of one player.
            var user = await UserRepository.GetAsync(connection, userId, tx, forUpdate: true, database.Dialect)
                       ?? throw ProcedureJson.Invalid("no such account");
            var owner = await MobileRepository.OwnerOfAsync(connection, number, tx);
            if (OwnerRefusal(kind, user, owner) is { } refusal)
                return refusal;

            var userSends = await _codes.SendsAsync(userId, null, now, tx);
            var numberSends = await _codes.SendsAsync(null, number, now, tx);
            if (userSends.Count > 0 && now - userSends.Max() < (long)rules.MinSendGap.TotalMilliseconds)
                return Error;
            if (userSends.Count >= rules.SendsPerDay || numberSends.Count >= rules.SendsPerDay)
                return Hours(userSends.Concat(numberSends).Min() + DayMs - now);

            var lastSent = await _codes.LastSentAsync(userId, kind, tx);
            var levelReached = PlayerLevel.Of(AccountService.ParseObject(user.Metadata)) >= FreeCodeLevel();
            var freeFrom = (lastSent ?? long.MinValue / 2) + (long)rules.FreeCodeInterval.TotalMilliseconds;
            var free = kind == PhoneCodeKind.Register && levelReached && now >= freeFrom;
            if (!free)
            {
                if (!pay)
                    return kind == PhoneCodeKind.Register && levelReached ? Hours(freeFrom - now) : Error;
                var price = _catalog.PriceOf(StoreCatalog.SmsPrice);
                if (WalletService.Read(user.Wallet).GetValueOrDefault(price.Currency) < price.Amount)
                    return NoGem;
                await wallet.ChangeAsync(userId, new Dictionary<string, long> { [price.Currency] = -price.Amount },
                    Economy.RewardService.LedgerNote("sms", LedgerItem(kind)), tx);
            }

            var code = RandomNumberGenerator.GetInt32(0, 1_000_000).ToString("D" + CodeDigits, CultureInfo.InvariantCulture);
            await _codes.SaveSentAsync(userId, kind, number, code, now + (long)rules.CodeLifetime.TotalMilliseconds,
                [.. userSends, now], [.. numberSends, now], tx);
            // Inside the transaction: a message that could not be handed over leaves no code and no charge behind.
            _outbox.Send(number, code, time.GetUtcNow());
            return number;
        });

    /// <summary>The remote setting "ML" the app shows: the level from which the day's first code is free.</summary>
    private int FreeCodeLevel()
    {
        var remote = new SystemData(settings, _catalog, new ProfileStrips(database, time), weeks?.Value ?? new LeaderboardOptions(),
            logs.CreateLogger<SystemData>()).RemoteSettings("");
        return remote[FreeCodeLevelSetting] is System.Text.Json.Nodes.JsonValue v && v.TryGetValue<int>(out var level) ? level : 1;
    }

    private static string? OwnerRefusal(PhoneCodeKind kind, UserRow user, string? owner) => kind switch
    {
        // A verified account registers no second number.
        PhoneCodeKind.Register when user.CustomId is not null => Error,
        PhoneCodeKind.Register when owner is not null => MobileExist,
        PhoneCodeKind.Change when owner is null => MobileNoExist,
        PhoneCodeKind.Change when owner == user.Id => Yours,
        _ => null,
    };

    private static string LedgerItem(PhoneCodeKind kind) => kind == PhoneCodeKind.Register ? "register" : "change";

    private static string Hours(long ms) =>
        (Math.Ceiling(Math.Max(ms, 0) / MsPerHour * 10) / 10).ToString("0.#", CultureInfo.InvariantCulture);
}
