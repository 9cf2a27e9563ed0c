using System.Text.Json;
using System.Text.Json.Nodes;

namespace Tasino.Platform.Ads;

/// <summary>
/// One fill of our ad network: the view id the server gave and the creative. Addresses are absolute; a rewarded or
/// video creative has its clip (our format: frames with durations) and the clip's length in milliseconds.
/// </summary>
public sealed record AdCreative(
    string ViewId, string Format, string Picture, string Icon, string Headline, string Description,
    string CallToAction, string Click, string Clip, long ClipMs)
{
    public const string Banner = "banner";
    public const string Native = "native";
    public const string Interstitial = "interstitial";
    public const string Rewarded = "rewarded";

    /// <summary>The fill procedure's reply (a JSON string holding the object); null when it is none.</summary>
    public static AdCreative? Parse(string payload)
    {
        try
        {
            if (JsonSerializer.Deserialize<string>(payload) is not { } text || JsonNode.Parse(text) is not JsonObject o)
                return null;
            string Text(string key) => o[key] is JsonValue v && v.TryGetValue<string>(out var s) ? s : "";
            var ms = o["ms"] is JsonValue m && m.TryGetValue<long>(out var n) ? n : 0;
            var creative = new AdCreative(Text("viewId"), Text("format"), Text("picture"), Text("icon"), Text("headline"),
                Text("description"), Text("callToAction"), Text("click"), Text("clip"), ms);
            return creative.ViewId.Length > 0 ? creative : null;
        }
        catch (JsonException)
        {
            return null;
        }
    }
}

/// <summary>
/// A full-screen ad handed to the app's overlay. The overlay ends it exactly once: watched to its end (the clip's
/// countdown ran out, or an interstitial was closed after its delay) or closed early.
/// </summary>
public sealed class AdPresentation(string placementId, AdCreative creative, Action<bool> ended)
{
    private bool _ended;

    public string PlacementId { get; } = placementId;
    public AdCreative Creative { get; } = creative;
    public bool Ended => _ended;

    public void End(bool watchedToEnd)
    {
        if (_ended)
            return;
        _ended = true;
        ended(watchedToEnd);
    }
}

/// <summary>Where the network's full-screen ads are drawn: the app's top overlay.</summary>
public interface IAdPresenter
{
    void Present(AdPresentation presentation);
}
