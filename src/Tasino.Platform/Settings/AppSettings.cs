using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Tasino.Platform.Settings;

/// <summary>One backend connection record: reached at "game." followed by <see cref="Host"/>.</summary>
public sealed record ConnectionSettings
{
    public string Scheme { get; init; } = "";
    public string Host { get; init; } = "";
    public int Port { get; init; }
}

/// <summary>The voice engine's local settings.</summary>
public sealed record VoiceAppSettings
{
    /// <summary>Stands in for the microphone: "tone:440" or "file:PATH.wav"; empty for the default microphone.</summary>
    public string Source { get; init; } = "";
}

/// <summary>The board's local settings.</summary>
public sealed record LudoAppSettings
{
    /// <summary>For unattended runs: a quick match is asked for at home, and the local seat rolls and moves by itself.</summary>
    public bool AutoPlay { get; init; }
}

/// <summary>
/// The values the app needs that are not code. Loaded from the profile's settings.json, then overridden by
/// "--set name=value" options; everything is empty until configured (the embedded server fills what it serves).
/// The keys are secrets: <see cref="ToString"/> leaves them out.
/// </summary>
public sealed record AppSettings
{
    public const string FileName = "settings.json";

    public IReadOnlyList<ConnectionSettings> Connections { get; init; } = [new(), new()];
    public string ServerKey { get; init; } = "";
    /// <summary>The four addresses of the start-up notice file, tried in this order.</summary>
    public IReadOnlyList<string> NoticeMirrors { get; init; } = [];
    /// <summary>Addresses answering HEAD with a Date header, read for the server clock.</summary>
    public IReadOnlyList<string> TimeProbeUrls { get; init; } = [];
    public string SupportLink { get; init; } = "";
    public string HttpKey { get; init; } = "";
    public string AnalyticsKey { get; init; } = "";
    /// <summary>Ad-network ids by slot name (app, banner, native, interstitial, rewarded); by default the ids our server serves.</summary>
    public IReadOnlyDictionary<string, string> AdIds { get; init; } = new Dictionary<string, string>(Ads.AdNetworkIds.Defaults);
    public Ads.AdNetworkSettings AdNetwork { get; init; } = new();
    public IReadOnlyList<string> AdminUserNames { get; init; } = [];
    public string WebSiteLink { get; init; } = "";
    /// <summary>The store page the update buttons open.</summary>
    public string StoreLink { get; init; } = "";
    /// <summary>The store's comment page for this app.</summary>
    public string StoreCommentLink { get; init; } = "";
    /// <summary>The product's social-network page, opened for rating when no store app is installed.</summary>
    public string SocialPageLink { get; init; } = "";
    /// <summary>Base address of uploaded pictures when the server sends no "FTP" setting.</summary>
    public string PhotoBaseUrl { get; init; } = "";
    public string CloudDriveHost { get; init; } = "";
    /// <summary>Host names whose picture references count as web addresses.</summary>
    public IReadOnlyList<string> OwnWebDomains { get; init; } = [];
    /// <summary>The storage object holding the player's user record.</summary>
    public string UserDataCollection { get; init; } = "";
    public string UserDataKey { get; init; } = "";
    public VoiceAppSettings Voice { get; init; } = new();
    public LudoAppSettings Ludo { get; init; } = new();
    /// <summary>The page a developer script reads the market's dollar price from; empty: the script reads nothing.</summary>
    public string PricePageAddress { get; init; } = "";

    public static AppSettings Defaults { get; } = new();

    /// <summary>settings.json of the profile (when present), then the "--set name=value" options of <paramref name="args"/>.</summary>
    /// <exception cref="InvalidDataException">The file or an option does not fit the settings.</exception>
    public static AppSettings Load(ProfilePaths paths, IReadOnlyList<string> args) =>
        Parse(File.Exists(paths.SettingsFile) ? File.ReadAllText(paths.SettingsFile) : null, ParseOverrides(args), paths.SettingsFile);

    public static AppSettings Parse(string? fileText, IReadOnlyList<KeyValuePair<string, string>> overrides, string source = FileName)
    {
        var tree = JsonSerializer.SerializeToNode(Defaults, Options)!.AsObject();
        if (!string.IsNullOrWhiteSpace(fileText))
        {
            JsonNode? file;
            try
            {
                file = JsonNode.Parse(fileText, documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            }
            catch (JsonException e)
            {
                throw new InvalidDataException($"{source} is not valid JSON: {e.Message}", e);
            }
            if (file is not JsonObject fileObject)
                throw new InvalidDataException($"{source} must hold a JSON object.");
            Merge(tree, fileObject);
        }
        foreach (var (name, value) in overrides)
            ApplyOverride(tree, name, value);
        try
        {
            return tree.Deserialize<AppSettings>(Options) ?? Defaults;
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"A setting of {source} or the command line has the wrong type: {e.Message}", e);
        }
    }

    /// <summary>The pairs of every "--set name=value" (or "--set=name=value") option.</summary>
    public static IReadOnlyList<KeyValuePair<string, string>> ParseOverrides(IReadOnlyList<string> args)
    {
        var pairs = new List<KeyValuePair<string, string>>();
        for (var i = 0; i < args.Count; i++)
        {
            string? item = null;
            if (args[i] == "--set" && i + 1 < args.Count)
                item = args[++i];
            else if (args[i].StartsWith("--set=", StringComparison.Ordinal))
                item = args[i]["--set=".Length..];
            if (item is null)
                continue;
            var eq = item.IndexOf('=');
            if (eq <= 0)
                throw new InvalidDataException($"'--set {item}': expected name=value.");
            pairs.Add(new(item[..eq], item[(eq + 1)..]));
        }
        return pairs;
    }

    public override string ToString() =>
        $"AppSettings {{ Connections = [{string.Join(", ", Connections.Select(c => $"{c.Scheme}://game.{c.Host}:{c.Port}"))}], " +
        $"NoticeMirrors = {NoticeMirrors.Count}, TimeProbeUrls = {TimeProbeUrls.Count}, AdminUserNames = {AdminUserNames.Count}, " +
        $"ServerKey = {Redact(ServerKey)}, HttpKey = {Redact(HttpKey)}, AnalyticsKey = {Redact(AnalyticsKey)} }}";

    private static readonly JsonSerializerOptions Options = new(JsonSerializerDefaults.Web)
    {
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    private static string Redact(string secret) => secret.Length == 0 ? "(empty)" : "(set)";

    private static void Merge(JsonObject target, JsonObject source)
    {
        foreach (var (name, value) in source)
        {
            var key = FindKey(target, name) ?? name;
            if (value is JsonObject sourceChild && target[key] is JsonObject targetChild)
                Merge(targetChild, sourceChild);
            else
                target[key] = value?.DeepClone();
        }
    }

    // Maps take names the defaults do not have, from the command line too.
    private static bool IsMap(string key) => string.Equals(key, "adIds", StringComparison.OrdinalIgnoreCase);

    // "connections.1.host=localhost", "noticeMirrors=http://a,http://b", "noticeMirrors.0=http://a", "adIds.banner=x".
    private static void ApplyOverride(JsonObject tree, string name, string value)
    {
        var parts = name.Split('.');
        JsonNode parent = tree;
        var inMap = false;
        for (var i = 0; i < parts.Length; i++)
        {
            var last = i == parts.Length - 1;
            switch (parent)
            {
                case JsonObject obj:
                {
                    var key = FindKey(obj, parts[i]) ?? (inMap && last ? parts[i] : throw new InvalidDataException($"Unknown setting '{name}'."));
                    if (last)
                    {
                        obj[key] = Convert(obj[key], value, name);
                    }
                    else
                    {
                        parent = obj[key] ?? throw new InvalidDataException($"Unknown setting '{name}'.");
                        inMap = IsMap(key);
                    }
                    break;
                }
                case JsonArray array:
                {
                    inMap = false;
                    if (!int.TryParse(parts[i], NumberStyles.None, CultureInfo.InvariantCulture, out var index) || index > array.Count)
                        throw new InvalidDataException($"Setting '{name}': '{parts[i]}' is no usable list index.");
                    if (index == array.Count)
                        array.Add(last ? null : new JsonObject());
                    if (last)
                        array[index] = Convert(array[index] ?? JsonValue.Create(""), value, name);
                    else
                        parent = array[index]!;
                    break;
                }
                default:
                    throw new InvalidDataException($"Unknown setting '{name}'.");
            }
        }
    }

    private static JsonNode? Convert(JsonNode? current, string value, string name)
    {
        switch (current?.GetValueKind())
        {
            case JsonValueKind.Number:
                return int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var number)
                    ? JsonValue.Create(number)
                    : throw new InvalidDataException($"Setting '{name}' takes a whole number.");
            case JsonValueKind.True or JsonValueKind.False:
                return bool.TryParse(value, out var flag) ? JsonValue.Create(flag) : throw new InvalidDataException($"Setting '{name}' takes true or false.");
            case JsonValueKind.Array:
                return new JsonArray(value.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
                    .Select(v => (JsonNode?)JsonValue.Create(v)).ToArray());
            case JsonValueKind.Object:
                throw new InvalidDataException($"Setting '{name}' is a group; set one of its members.");
            default:
                return JsonValue.Create(value);
        }
    }

    private static string? FindKey(JsonObject obj, string name)
    {
        foreach (var (key, _) in obj)
        {
            if (string.Equals(key, name, StringComparison.OrdinalIgnoreCase))
                return key;
        }
        return null;
    }
}
