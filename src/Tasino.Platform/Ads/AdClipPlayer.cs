using System.Text.Json;
using System.Text.Json.Nodes;
using Tasino.Platform.Net;

namespace Tasino.Platform.Ads;

/// <summary>One picture of a clip and how long it shows.</summary>
public sealed record AdClipFrame(string Picture, int Ms);

/// <summary>
/// The video player of our clip format, a JSON file {"frames": [{"picture", "ms"}, ...]} whose picture names are
/// relative to the clip's own address. Any other address is no clip: the player shows it as a link.
/// </summary>
public static class AdClipPlayer
{
    public const int MaxFrames = 200;
    public const int MaxFrameMs = 60_000;
    private const int MaxBytes = 256 * 1024;
    private static readonly Lazy<HttpClient> SharedHttp =
        new(() => new HttpClient(LocalhostResolution.CreateHandler()) { Timeout = TimeSpan.FromSeconds(10) });

    /// <summary>Whether the address names a clip of ours (a ".json" file over http or https).</summary>
    public static bool IsClip(string address) =>
        Uri.TryCreate(address, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)
        && uri.AbsolutePath.EndsWith(".json", StringComparison.OrdinalIgnoreCase);

    /// <summary>The clip's frames with absolute picture addresses; empty when it cannot be had or is no clip.</summary>
    public static async Task<IReadOnlyList<AdClipFrame>> LoadAsync(string address, HttpClient? http = null)
    {
        if (!IsClip(address))
            return [];
        try
        {
            using var response = await (http ?? SharedHttp.Value).GetAsync(address, HttpCompletionOption.ResponseHeadersRead).ConfigureAwait(false);
            if (!response.IsSuccessStatusCode || response.Content.Headers.ContentLength > MaxBytes)
                return [];
            var text = await response.Content.ReadAsStringAsync().ConfigureAwait(false);
            return text.Length > MaxBytes ? [] : Parse(text, new Uri(address));
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or IOException)
        {
            return [];
        }
    }

    /// <summary>The frames of a clip file; empty when any frame is malformed.</summary>
    public static IReadOnlyList<AdClipFrame> Parse(string text, Uri clipAddress)
    {
        try
        {
            if (JsonNode.Parse(text)?["frames"] is not JsonArray frames || frames.Count is 0 or > MaxFrames)
                return [];
            var list = new List<AdClipFrame>(frames.Count);
            foreach (var frame in frames)
            {
                var picture = frame?["picture"] is JsonValue p && p.TryGetValue<string>(out var s) ? s : "";
                var ms = frame?["ms"] is JsonValue m && m.TryGetValue<int>(out var n) ? n : 0;
                if (picture.Length == 0 || ms is <= 0 or > MaxFrameMs || !Uri.TryCreate(clipAddress, picture, out var absolute))
                    return [];
                list.Add(new AdClipFrame(absolute.ToString(), ms));
            }
            return list;
        }
        catch (JsonException)
        {
            return [];
        }
    }

    /// <summary>The frame shown at <paramref name="elapsedMs"/> into the clip; the last one after its end.</summary>
    public static int FrameAt(IReadOnlyList<AdClipFrame> frames, double elapsedMs)
    {
        var end = 0L;
        for (var i = 0; i < frames.Count; i++)
        {
            end += frames[i].Ms;
            if (elapsedMs < end)
                return i;
        }
        return frames.Count - 1;
    }
}
