using System.Globalization;
using System.Text.RegularExpressions;

namespace Tasino.Server.Profiles;

/// <summary>
/// An uploaded profile picture is the account's <c>avatar_url</c> "{user id}-{n}*FTP", stored as "{user id}-{n}.jpg" in
/// the served pictures folder and shown from the "FTP" remote setting's entries 5 and 6 around "{user id}-{n}". Each
/// upload takes a new number, so a changed picture is never an old address served from a cache.
/// </summary>
public static partial class AvatarNames
{
    public const string Marker = "*FTP";
    public const string Suffix = ".jpg";

    public static string Value(string userId, int number) => userId + "-" + number.ToString(CultureInfo.InvariantCulture) + Marker;

    /// <summary>The file of a value that names an upload of <paramref name="userId"/>; null for any other value.</summary>
    public static string? FileOf(string userId, string? value)
    {
        if (value is null || UploadValue().Match(value) is not { Success: true } match || match.Groups[1].Value != userId)
            return null;
        return userId + "-" + match.Groups[2].Value + Suffix;
    }

    [GeneratedRegex(@"^([A-Za-z0-9_-]{1,100})-([0-9]{1,10})\*FTP$", RegexOptions.CultureInvariant)]
    private static partial Regex UploadValue();
}
