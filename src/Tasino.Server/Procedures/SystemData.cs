using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Tasino.Protocol;
using Tasino.Server.Ads;
using Tasino.Server.Economy;
using Tasino.Server.Hosting;
using Tasino.Server.Leaderboards;
using Tasino.Server.Operators;
using Tasino.Server.Shop;

namespace Tasino.Server.Procedures;

/// <summary>
/// The app-wide data of "getSystemData": remote settings and winners from the operator's files laid over
/// defaults, the shop and avatar catalogues from the store catalog, and the home profile strips from the users.
/// Every value is itself a JSON text.
/// </summary>
internal sealed class SystemData(
    ServerSettings settings, StoreCatalog catalog, ProfileStrips profiles, LeaderboardOptions weeks, ILogger log)
{
    /// <summary>Operator file: a JSON object whose keys replace the default remote settings one by one.</summary>
    public const string RemoteSettingsFile = "remote-settings.json";
    /// <summary>Operator file: last period's winners by board ("T", "RG", "P", "A", "B", "C").</summary>
    public const string WinnersFile = "winners.json";

    /// <summary>The level gates of the features the app locks (rooms, clans, chat ...), as the app's own defaults.</summary>
    private static readonly int[] LevelGates = [1, 1, 1, 1, 1, 1, 3, 3];
    private const int BannerSeconds = 5;
    private const string PictureSuffix = ".jpg";

    public async Task<Dictionary<string, string>> AllAsync(string callerBaseAddress)
    {
        var data = new Dictionary<string, string>(StringComparer.Ordinal)
        {
            ["messages"] = RemoteSettings(BaseAddress(callerBaseAddress)).ToJsonString(),
            ["winners"] = OperatorObject(WinnersFile).ToJsonString(),
            ["productIDs"] = ProductIds().ToJsonString(),
            ["avatars"] = Avatars().ToJsonString(),
        };
        foreach (var (key, value) in await profiles.ReadAsync())
            data[key] = value;
        return data;
    }

    private string BaseAddress(string callerBaseAddress) =>
        (settings.PublicAddress.Length > 0 ? settings.PublicAddress : callerBaseAddress).TrimEnd('/');

    /// <summary>The defaults, with each key of the operator's file replacing the default of that key.</summary>
    public JsonObject RemoteSettings(string baseAddress)
    {
        var pictures = baseAddress + FileEndpoints.PicturesPath;
        var remote = new JsonObject
        {
            ["UPDATE"] = new JsonObject { ["optional"] = AppRelease.VersionCode, ["unoptional"] = AppRelease.VersionCode, ["info"] = "" },
            ["MESSAGE"] = "",
            ["LINK"] = baseAddress + "/",
            ["CRON"] = WeeklyResetCron(weeks),
            ["banner"] = new JsonArray(BannerSeconds, 0, 0, 0),
            ["NAD"] = 0,
            ["IAD"] = 0,
            ["AD"] = 0,
            ["ML"] = 1,
            ["LIMIT"] = new JsonArray([.. LevelGates.Select(g => (JsonNode)g)]),
            ["HELP"] = new JsonObject(HelpPages.Topics.Select(t =>
                KeyValuePair.Create(t.Key, (JsonNode?)(baseAddress + HelpPages.PathOf(t.Key))))),
            ["Session"] = 0,
            ["SITE"] = 0,
            // pictures are uploaded to the server itself: no host, user name or password leaves it
            ["FTP"] = new JsonArray("", "", "", "", "", pictures, PictureSuffix, "", pictures),
        };
        AdDefaultCreatives.EnsureWritten(Path.Combine(settings.DataDirectory, FileEndpoints.FilesFolder));
        foreach (var (key, value) in HouseAdDefaults.Lists(baseAddress))
            remote[key] = value;
        foreach (var (key, value) in OperatorObject(RemoteSettingsFile))
            remote[key] = value?.DeepClone();
        return remote;
    }

    /// <summary>The level gate of one feature from the "LIMIT" setting (the operator's, else the defaults); 1 when unreadable.</summary>
    public int LevelGate(int feature)
    {
        var gates = RemoteSettings("")["LIMIT"] as JsonArray;
        return gates is not null && feature >= 0 && feature < gates.Count && gates[feature] is JsonValue v && v.TryGetValue<int>(out var gate)
            ? gate
            : 1;
    }

    /// <summary>The reset of the weekly boards as a five-field cron in UTC: midnight of the players' week start.</summary>
    public static string WeeklyResetCron(LeaderboardOptions weeks)
    {
        var minutes = -(int)weeks.UtcOffset.TotalMinutes;
        var dayShift = (int)Math.Floor(minutes / 1440.0);
        var minuteOfDay = minutes - dayShift * 1440;
        var day = ((int)weeks.WeekStartsOn + dayShift % 7 + 7) % 7;
        return string.Create(CultureInfo.InvariantCulture, $"{minuteOfDay % 60} {minuteOfDay / 60} * * {day}");
    }

    /// <summary>
    /// The shop catalogue as the app reads it (StoreData): "profile" and "ludo" carry the cosmetic prices by type and
    /// number ("ludo" → "help" the heart-reset price), "assetDays" the days one purchase holds each, "wheel" the
    /// prize wheel's sectors and cool-down.
    /// </summary>
    private JsonObject ProductIds() => new()
    {
        ["coins"] = new JsonObject(),
        ["gems"] = new JsonObject(),
        ["vips"] = Numbers(catalog.VipOfferDays.Select(v => KeyValuePair.Create(v.Key, (long)v.Value))),
        ["otherIDs"] = Numbers(catalog.Prices.Select(p => KeyValuePair.Create(p.Key, p.Value.Amount))),
        ["tasinoIDs"] = new JsonObject(),
        ["coinIDs"] = new JsonArray(),
        ["gemIDs"] = new JsonArray(),
        ["vipIDs"] = new JsonArray([.. catalog.VipOfferDays.Keys.Order(StringComparer.Ordinal).Select(k => (JsonNode)k)]),
        ["ludo"] = ShopCatalogue.AssetPrices(catalog, StoreCatalog.LudoMainType, ("help", Numbers(catalog.LudoHelp))),
        ["profile"] = ShopCatalogue.AssetPrices(catalog, StoreCatalog.ProfileMainType),
        ["assetDays"] = ShopCatalogue.AssetDays(catalog),
        ["wheel"] = ShopCatalogue.Wheel(catalog),
        ["productIdsArray"] = new JsonArray(),
    };

    /// <summary>The ready-made avatars (AvatarData by number); the app draws them itself, so "A" stays empty.</summary>
    private JsonObject Avatars() => new(catalog.AvatarPrices
        .OrderBy(a => int.TryParse(a.Key, CultureInfo.InvariantCulture, out var n) ? n : int.MaxValue)
        .Select(a => KeyValuePair.Create(a.Key, (JsonNode?)new JsonObject
        {
            ["A"] = "",
            ["DN"] = new JsonObject { ["F"] = "آواتار " + a.Key },
            ["P"] = a.Value,
            ["S"] = 0,
            ["T"] = 0,
        })));

    private static JsonObject Numbers(IEnumerable<KeyValuePair<string, long>> entries) =>
        new(entries.OrderBy(e => e.Key, StringComparer.Ordinal).Select(e => KeyValuePair.Create(e.Key, (JsonNode?)e.Value)));

    private JsonObject OperatorObject(string fileName) => ReadOperatorObject(Path.Combine(settings.DataDirectory, fileName), log);

    /// <summary>An operator's JSON object file; missing is empty, and a file that is not an object is logged and ignored.</summary>
    internal static JsonObject ReadOperatorObject(string path, ILogger log)
    {
        if (!File.Exists(path))
            return [];
        try
        {
            var options = new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };
            return JsonNode.Parse(File.ReadAllText(path), documentOptions: options) as JsonObject
                   ?? throw new JsonException("the file holds no JSON object");
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            log.LogError("The operator file {File} is not used: {Reason}", path, e.Message);
            return [];
        }
    }
}
