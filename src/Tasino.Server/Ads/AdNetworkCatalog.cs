using System.Text.Json;
using System.Text.Json.Serialization;
using Tasino.Server.Operators;

namespace Tasino.Server.Ads;

/// <summary>
/// One creative of our ad network. Picture, icon and clip are file names in the data folder's "files" (served at
/// "/files/NAME") or web addresses; <see cref="ClipMs"/> is how long a clip plays, the least time a view of it takes.
/// </summary>
public sealed record AdCreative(
    string Format, string Picture = "", string Icon = "", string Headline = "", string Description = "",
    string CallToAction = "", string Click = "", string Clip = "", long ClipMs = 0);

/// <summary>
/// The ad network's app id, placements (id → format) and creatives by format: our own defaults, each section
/// replaced by the operator's <see cref="FileName"/> in the data folder when that has it. Every format always has
/// at least one creative, so every fill is answered.
/// </summary>
public sealed class AdNetworkCatalog
{
    public const string FileName = "ad-network.json";
    public const string Banner = "banner";
    public const string Native = "native";
    public const string Interstitial = "interstitial";
    public const string Rewarded = "rewarded";
    public static readonly IReadOnlyList<string> Formats = [Banner, Native, Interstitial, Rewarded];

    // The app's default settings carry the same ids.
    public const string DefaultAppId = "7a3c1e52-4b6d-4f0a-9c21-5e8d3b7f6a10";
    public static readonly IReadOnlyDictionary<string, string> DefaultPlacements = new Dictionary<string, string>(StringComparer.Ordinal)
    {
        ["1b2f4c6e-8a0d-4e2f-b4a6-c8e0f2a4b6d8"] = Banner,
        ["2c3e5f70-9b1e-4f30-a5b7-d9f1a3b5c7e9"] = Native,
        ["3d4f6081-ac2f-4041-b6c8-e0a2b4c6d8fa"] = Interstitial,
        ["4e507192-bd30-4152-87d9-f1b3c5d7e90b"] = Rewarded,
    };

    public AdNetworkCatalog(string appId, IReadOnlyDictionary<string, string> placements, IReadOnlyDictionary<string, IReadOnlyList<AdCreative>> creatives)
    {
        AppId = appId;
        Placements = placements;
        Creatives = creatives;
    }

    public string AppId { get; }
    public IReadOnlyDictionary<string, string> Placements { get; }
    public IReadOnlyDictionary<string, IReadOnlyList<AdCreative>> Creatives { get; }

    public static AdNetworkCatalog Defaults() => new(DefaultAppId, DefaultPlacements, AdDefaultCreatives.Creatives);

    /// <summary>The defaults with the operator's file over them; a file that cannot be used is reported and ignored whole.</summary>
    public static AdNetworkCatalog Load(string dataDirectory, ILogger? log = null)
    {
        var path = Path.Combine(dataDirectory, FileName);
        if (!File.Exists(path))
            return Defaults();
        try
        {
            var file = JsonSerializer.Deserialize(File.ReadAllText(path), AdNetworkJson.Default.AdNetworkFile)
                       ?? throw new JsonException("the file holds null");
            return Defaults().With(file, Path.Combine(dataDirectory, FileEndpoints.FilesFolder));
        }
        catch (Exception e) when (e is JsonException or IOException or InvalidDataException or UnauthorizedAccessException)
        {
            log?.LogError("The ad network file {File} is not used: {Reason}", path, e.Message);
            return Defaults();
        }
    }

    internal AdNetworkCatalog With(AdNetworkFile file, string filesFolder)
    {
        var placements = file.Placements ?? new Dictionary<string, string>(Placements, StringComparer.Ordinal);
        foreach (var (id, format) in placements)
            if (!Formats.Contains(format) || id.Length is 0 or > 64)
                throw new InvalidDataException($"placement '{id}': the format must be one of {string.Join(", ", Formats)}");
        var creatives = new Dictionary<string, IReadOnlyList<AdCreative>>(Creatives, StringComparer.Ordinal);
        foreach (var (format, list) in file.Creatives ?? [])
        {
            if (!Formats.Contains(format))
                throw new InvalidDataException($"creatives of unknown format '{format}'");
            if (list.Count == 0)
                throw new InvalidDataException($"the {format} creatives must not be empty (leave the format out for ours)");
            creatives[format] = [.. list.Select(c => Check(format, c, filesFolder))];
        }
        return new AdNetworkCatalog(file.AppId ?? AppId, placements, creatives);
    }

    private static AdCreative Check(string format, CreativeFile c, string filesFolder)
    {
        foreach (var reference in new[] { c.Picture, c.Icon, c.Clip })
            if (!string.IsNullOrEmpty(reference) && !AdAddress.IsValid(reference))
                throw new InvalidDataException($"'{reference}' is neither a file name of the data folder's files nor an http(s) address");
        // The app opens a click address in the browser: only web addresses.
        if (!string.IsNullOrEmpty(c.Click) && (AdAddress.IsFileName(c.Click) || !AdAddress.IsValid(c.Click)))
            throw new InvalidDataException($"click address '{c.Click}' must be an http(s) address");
        var clipMs = 0L;
        if (format == Rewarded)
        {
            if (string.IsNullOrEmpty(c.Clip))
                throw new InvalidDataException("a rewarded creative needs its clip");
            clipMs = AdAddress.IsFileName(c.Clip) ? AdClip.LengthOf(Path.Combine(filesFolder, c.Clip)) : (long)(c.Seconds * 1000);
            if (clipMs <= 0)
                throw new InvalidDataException($"clip '{c.Clip}' needs a length: frames in its file, or \"seconds\" for an outside address");
        }
        else if (string.IsNullOrEmpty(c.Picture))
        {
            throw new InvalidDataException($"a {format} creative needs its picture");
        }
        return new AdCreative(format, c.Picture ?? "", c.Icon ?? "", c.Headline ?? "", c.Description ?? "",
            c.CallToAction ?? "", c.Click ?? "", c.Clip ?? "", clipMs);
    }
}

internal sealed class AdNetworkFile
{
    public string? AppId { get; set; }
    public Dictionary<string, string>? Placements { get; set; }
    public Dictionary<string, List<CreativeFile>>? Creatives { get; set; }
}

internal sealed class CreativeFile
{
    public string? Picture { get; set; }
    public string? Icon { get; set; }
    public string? Headline { get; set; }
    public string? Description { get; set; }
    public string? CallToAction { get; set; }
    public string? Click { get; set; }
    public string? Clip { get; set; }
    public double Seconds { get; set; }
}

[JsonSourceGenerationOptions(
    PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase,
    UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
    ReadCommentHandling = JsonCommentHandling.Skip,
    AllowTrailingCommas = true)]
[JsonSerializable(typeof(AdNetworkFile))]
[JsonSerializable(typeof(AdClipFile))]
internal sealed partial class AdNetworkJson : JsonSerializerContext;
