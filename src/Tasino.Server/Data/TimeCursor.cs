using System.Globalization;
using System.Text;
using Tasino.Server.Http;

namespace Tasino.Server.Data;

/// <summary>A page cursor of rows ordered by time then id: the last row's time and id, as opaque text.</summary>
public static class TimeCursor
{
    public static string Encode(long timeMs, string id) =>
        Convert.ToBase64String(Encoding.UTF8.GetBytes(timeMs.ToString(CultureInfo.InvariantCulture) + ":" + id));

    /// <summary>The time and id a cursor names; both null for none; a refusal (400) for one this server did not make.</summary>
    public static (long? Time, string? Id) Decode(string? cursor)
    {
        if (string.IsNullOrEmpty(cursor))
            return (null, null);
        try
        {
            var text = Encoding.UTF8.GetString(Convert.FromBase64String(cursor));
            var colon = text.IndexOf(':');
            if (colon > 0 && long.TryParse(text.AsSpan(0, colon), NumberStyles.None, CultureInfo.InvariantCulture, out var ms))
                return (ms, text[(colon + 1)..]);
        }
        catch (FormatException)
        {
        }
        throw ApiException.BadRequest("cursor is invalid");
    }
}
