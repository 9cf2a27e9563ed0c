namespace Tasino.Protocol.Api;

/// <summary>
/// The account's custom id is a verified Iranian mobile number: "09" and nine ASCII digits. App and server read what
/// a player typed the same way, Persian and Arabic-Indic digits counting as digits.
/// </summary>
public static class MobileNumbers
{
    public const int Length = 11;
    private const string Prefix = "09";

    /// <summary>The number in ASCII digits when it is a valid mobile number, else null.</summary>
    public static string? Normalize(string? text)
    {
        if (string.IsNullOrWhiteSpace(text) || text.Length != Length)
            return null;
        var folded = FoldDigits(text);
        return folded.StartsWith(Prefix, StringComparison.Ordinal) && folded.All(char.IsAsciiDigit) ? folded : null;
    }

    /// <summary>Persian (۰-۹) and Arabic-Indic (٠-٩) digits to ASCII; every other character unchanged.</summary>
    public static string FoldDigits(string text) => string.Create(text.Length, text, static (span, source) =>
    {
        for (var i = 0; i < source.Length; i++)
        {
            var c = source[i];
            span[i] = c switch
            {
                >= '\u06F0' and <= '\u06F9' => (char)('0' + (c - '\u06F0')),
                >= '\u0660' and <= '\u0669' => (char)('0' + (c - '\u0660')),
                _ => c,
            };
        }
    });

    /// <summary>The number with its middle hidden, for logs.</summary>
    public static string Masked(string number) => number.Length < Length ? "***" : number[..4] + "****" + number[^3..];
}
