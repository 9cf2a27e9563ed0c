/*
 * Handles one purchase or choice of a cosmetic asset. Read turns the payload into a checked
 * Request, and the catalogue offer is looked up before the transaction opens; from there on a null
 * offer means a choice. Inside the transaction the account row is locked before the holding is
 * read, then either the wallet is charged or the choice is stamped, and last the user data is
 * written. That record keeps expiry times under main type, type and number, and the chosen number
 * under "setting".
 */
using System.Data.Common;
using System.Globalization;
using System.Text.Json.Nodes;
using Tasino.Protocol.Api;
using Tasino.Server.Accounts;
using Tasino.Server.Data;
using Tasino.Server.Economy;
using Tasino.Server.Hosting;
using Tasino.Server.Http;
using Tasino.Server.Procedures;
using Tasino.Server.Rpc;
using Tasino.Server.Storage;

namespace Tasino.Server.Shop;

/// <summary>
/// Buys or chooses a cosmetic asset: {"MT", "T", "N", "P"}. A buy charges the catalogue's price, extends the holding
/// from max(now, expiry) by the catalogue's days and chooses the asset; a choice needs asset 0 or an unexpired
/// holding, at most once a minute per kind, and never looks at the wallet. A frame is also written to the metadata
/// "PF" that other players' cards read. Everything happens in one transaction: a refusal changes nothing.
/// Replies the JSON string "Pay" (bought and chosen) or "Set" (chosen).
/// </summary>
internal sealed class SetOtherAssetRpc(
    IDatabase database, WalletService wallet, StorageService storage, TimeProvider time, ServerSettings settings, StoreCatalog? catalog = null)
    : IRpcHandler
{
    public const string Paid = "Pay";
    public const string Chosen = "Set";
    public const string ChoicesCollection = "Shop";
    public const string ChoicesKey = "Choices";
    public const long ChoiceIntervalMs = 60_000;
    private const long DayMs = 86_400_000;
    private const string FrameType = "frame";

    /// <summary>
    /// Without a supplied catalogue it is loaded once, when this singleton is built, so later
    /// changes to the data directory are not seen by this instance.
    /// </summary>
    private readonly StoreCatalog _catalog = catalog ?? StoreCatalog.Load(settings.DataDirectory);

    public string Id => "setOtherAsset";

    private sealed record Request(string MainType, string Type, string Number, bool Pay)
    {
        /// <summary>
        /// Keys the one-minute limit, so each pair of main type and type has its own minute.
        /// </summary>
        public string Kind => MainType + "/" + Type;
    }

    public Task<string> HandleAsync(RpcContext context, string payload)
    {
        var request = Read(payload);
        // An asset that is not sold is refused here, before any row is locked.
        var offer = request.Pay
            ? _catalog.OfferOf(request.MainType, request.Type, request.Number) ?? throw ApiException.NotFound($"asset {request.Kind}/{request.Number} is not sold")
            : null;
        return database.InTransactionAsync(async (connection, tx) =>
        {
            // Locking the account row first queues every change of this user behind this one.
            var user = await UserRepository.GetAsync(connection, context.UserId, tx, forUpdate: true, database.Dialect)
                       ?? throw ApiException.NotFound("account not found");
            var now = time.NowMs();
            // Read under the lock, so two purchases at once cannot both extend the same old expiry
            // and lose one extension.
            var held = HeldUntil(await UserDataRecord.ReadAsync(storage, context.UserId, tx), request);
            double until;
            if (offer is not null)
            {
                // The charge joins the same transaction as the holding, so a failure further down
                // also takes back the payment.
                await wallet.ChangeAsync(context.UserId, new Dictionary<string, long> { [StoreCatalog.Coin] = -offer.Price },
                    RewardService.LedgerNote("asset", $"{request.Kind}/{request.Number}"), tx);
                // With a 30-day offer, a holding that has 2 days left ends 32 days from now; one
                // that ran out 5 days ago ends 30 days from now, as lapsed time is not charged.
                until = Math.Max(now, held) + offer.Days * DayMs;
            }
            else
            {
                // A holding whose expiry equals now already counts as over. Asset 0 skips the test
                // because it has no expiry to check.
                if (request.Number != "0" && held <= now)
                    throw ApiException.Precondition($"asset {request.Kind}/{request.Number} is not held");
                // Only choices are stamped, so a purchase neither waits for the minute nor starts
                // one.
                await StampChoiceAsync(context.UserId, request.Kind, now, tx);
                // For a choice this value goes only into the frame's metadata; the stored holding
                // is left as it is.
                until = request.Number == "0" ? 0 : held;
            }
            await UserDataRecord.UpdateAsync(storage, context.UserId, data =>
            {
                if (offer is not null)
                    Child(Child(data, request.MainType), request.Type)[request.Number] = until;
                Child(Child(data, "setting"), request.MainType)[request.Type] = request.Number;
            }, tx);
            // The user row passed on was read under the lock, so rewriting its whole metadata does
            // not drop another locked change.
            if (request.Type == FrameType)
                await WriteFrameAsync(connection, tx, user, request.Number, until, now);
            return ProcedureJson.String(offer is null ? Chosen : Paid);
        });
    }

    private static Request Read(string payload)
    {
        var body = ProcedureJson.Object(payload);
        var mainType = ProcedureJson.Text(body, "MT") ?? throw ProcedureJson.Invalid("\"MT\" is missing");
        var type = ProcedureJson.Text(body, "T") ?? throw ProcedureJson.Invalid("\"T\" is missing");
        if (!StoreCatalog.IsAssetKind(mainType, type))
            throw ProcedureJson.Invalid($"'{mainType}/{type}' is no asset kind");
        // First throws when nothing matches, so the kind check above has to come before it.
        var count = StoreCatalog.AssetKinds.First(k => k.MainType == mainType && k.Type == type).Count;
        var numberText = ProcedureJson.Text(body, "N") ?? throw ProcedureJson.Invalid("\"N\" is missing");
        // NumberStyles.None refuses signs and spaces, so the number cannot be negative and only
        // the upper bound needs a test. A count of 8 allows 0 to 7.
        if (!int.TryParse(numberText, NumberStyles.None, CultureInfo.InvariantCulture, out var number) || number >= count)
            throw ProcedureJson.Invalid($"\"N\" must be an asset number from 0 to {count - 1}");
        var pay = ProcedureJson.Bool(body, "P");
        if (pay && number == 0)
            throw ProcedureJson.Invalid("asset 0 is free and held by everyone: choose it");
        // Writing the parsed number back as text gives one key per asset: "007" becomes "7", the
        // form used for the catalogue and the holding.
        return new Request(mainType, type, number.ToString(CultureInfo.InvariantCulture), pay);
    }

    /// <summary>
    /// A missing entry or a value that is not a number gives 0, which reads as expired.
    /// </summary>
    private static double HeldUntil(JsonObject data, Request request) =>
        data[request.MainType]?[request.Type]?[request.Number] is JsonValue v && v.TryGetValue<double>(out var until) ? until : 0;

    private static JsonObject Child(JsonObject parent, string key)
    {
        // A missing or non-object entry is replaced by a new object attached to the parent, so
        // what the caller writes into the result lands in the record.
        if (parent[key] is not JsonObject child)
            parent[key] = child = [];
        return child;
    }

    /// <summary>One choice per kind per minute, kept where only server code reads it.</summary>
    private async Task StampChoiceAsync(string userId, string kind, long now, DbTransaction tx)
    {
        var row = await storage.ReadAsServerAsync(ChoicesCollection, ChoicesKey, userId, tx);
        var choices = row is null ? [] : AccountService.ParseObject(row.Value);
        // After a choice at 100,000 ms the next is refused up to 159,999 and allowed from 160,000.
        // Choosing the same asset again counts too.
        if (choices[kind] is JsonValue v && v.TryGetValue<long>(out var last) && now < last + ChoiceIntervalMs)
            throw ApiException.Precondition($"one choice of {kind} a minute");
        choices[kind] = now;
        // Written in the caller's transaction, so a choice that fails later does not use up the
        // minute. The other kinds' stamps are kept in the same object.
        await storage.WriteAsServerAsync(
            [new ServerStorageWrite(ChoicesCollection, ChoicesKey, userId, choices.ToJsonString(), StoragePermissionRead.NoRead)], tx);
    }

    private static Task WriteFrameAsync(DbConnection connection, DbTransaction tx, UserRow user, string number, double until, long now)
    {
        var metadata = AccountService.ParseObject(user.Metadata);
        // Holds the number as text, then the expiry in milliseconds; choosing frame 0 writes "0"
        // and 0.
        metadata["PF"] = new JsonArray(number, until);
        return UserRepository.UpdateMetadataAsync(connection, user.Id, metadata.ToJsonString(), now, tx);
    }
}
