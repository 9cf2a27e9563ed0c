using System.Text.Json;
using Tasino.Server.Operators;

namespace Tasino.Server.Ads;

/// <summary>
/// Our clip format: a JSON file {"frames": [{"picture": NAME or address, "ms": n}, ...]}; each picture is shown for
/// its milliseconds, in order. A picture name is read relative to the clip's own address.
/// </summary>
public static class AdClip
{
    public const int MaxFrames = 200;
    public const int MaxFrameMs = 60_000;

    public static string Write(IEnumerable<(string Picture, int Ms)> frames) =>
        JsonSerializer.Serialize(new AdClipFile { Frames = [.. frames.Select(f => new AdClipFrame { Picture = f.Picture, Ms = f.Ms })] },
            AdNetworkJson.Default.AdClipFile);

    /// <summary>The clip's length in milliseconds.</summary>
    /// <exception cref="InvalidDataException">The file is missing or is no clip.</exception>
    public static long LengthOf(string path)
    {
        AdClipFile? clip;
        try
        {
            clip = JsonSerializer.Deserialize(File.ReadAllText(path), AdNetworkJson.Default.AdClipFile);
        }
        catch (Exception e) when (e is JsonException or IOException)
        {
            throw new InvalidDataException($"clip '{Path.GetFileName(path)}' cannot be read: {e.Message}", e);
        }
        var frames = clip?.Frames ?? [];
        if (frames.Count is 0 or > MaxFrames || frames.Any(f => f.Ms is <= 0 or > MaxFrameMs || string.IsNullOrEmpty(f.Picture) || !AdAddress.IsValid(f.Picture)))
            throw new InvalidDataException($"clip '{Path.GetFileName(path)}' needs 1 to {MaxFrames} frames, each a picture and 1 to {MaxFrameMs} ms");
        return frames.Sum(f => (long)f.Ms);
    }
}

internal sealed class AdClipFile
{
    public List<AdClipFrame>? Frames { get; set; }
}

internal sealed class AdClipFrame
{
    public string? Picture { get; set; }
    public int Ms { get; set; }
}

/// <summary>Creative references: a file of the data folder's "files", or an http(s) address.</summary>
public static class AdAddress
{
    public static bool IsFileName(string reference) => FileEndpoints.IsSafeName(reference);

    public static bool IsValid(string reference) =>
        IsFileName(reference)
        || (Uri.TryCreate(reference, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps));

    /// <summary>The address the app fetches: file names under the server's "/files/".</summary>
    public static string Resolve(string reference, string baseAddress) =>
        reference.Length == 0 || !IsFileName(reference) ? reference : baseAddress.TrimEnd('/') + "/files/" + reference;
}
