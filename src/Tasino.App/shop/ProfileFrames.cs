using System.Globalization;
using System.Text.Json.Nodes;
using Tasino.App.State;

namespace Tasino.App.Shop;

/// <summary>The profile frame a player shows, from the metadata "PF" the server writes: [number as text, expiry in server ms].</summary>
public static class ProfileFrames
{
    /// <summary>The frame number while its holding lasts; 0 (the plain frame) when expired, missing or malformed.</summary>
    public static int Of(string? metadata, double nowMs)
    {
        if (JsonRead.ParseObject(metadata)?["PF"] is not JsonArray { Count: >= 2 } pf)
            return 0;
        var until = pf[1] is JsonValue u && (u.TryGetValue<double>(out var d) || (u.TryGetValue<string>(out var s) && double.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out d))) ? d : 0;
        var text = pf[0] is JsonValue v && v.TryGetValue<string>(out var t) ? t : pf[0]?.ToJsonString() ?? "";
        return until > nowMs && int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var num) && num >= 0 ? num : 0;
    }
}
