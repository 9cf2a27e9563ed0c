/*
 * Checks account fields sent by clients and throws a bad-request ApiException at the first one
 * that breaks a rule; values are not trimmed or corrected. Check goes through a whole profile
 * update and reuses CheckUsername, which account creation also calls directly.
 */
using Tasino.Protocol.Api;
using Tasino.Server.Http;

namespace Tasino.Server.Accounts;

internal static class AccountValidation
{
    public const int MaxUsername = 128;
    public const int MaxDisplayName = 64;
    public const int MaxAvatarUrl = 512;
    public const int MaxLangTag = 18;
    public const int MaxLocation = 64;
    public const int MaxTimezone = 64;

    public static void CheckUsername(string username)
    {
        // The length test is what refuses an empty name, since All is true for an empty string.
        // Letters and digits must be ASCII, so a Persian name is refused.
        if (username.Length is 0 or > MaxUsername || !username.All(c => char.IsAsciiLetterOrDigit(c) || c is '.' or '_' or '-'))
            throw ApiException.BadRequest($"username must be 1 to {MaxUsername} letters, digits, '.', '_' or '-'");
    }

    public static void Check(UpdateAccountRequest request)
    {
        if (request.Username is not null)
            CheckUsername(request.Username);
        CheckText("display_name", request.DisplayName, MaxDisplayName);
        CheckText("avatar_url", request.AvatarUrl, MaxAvatarUrl);
        CheckText("lang_tag", request.LangTag, MaxLangTag);
        CheckText("location", request.Location, MaxLocation);
        CheckText("timezone", request.Timezone, MaxTimezone);
    }

    private static void CheckText(string name, string? value, int max)
    {
        if (value is null)
            return;
        // Length counts UTF-16 units, so an emoji usually takes two or more. An empty text passes,
        // which lets an update clear a field.
        if (value.Length > max)
            throw ApiException.BadRequest($"{name} is longer than {max} characters");
        if (value.Any(char.IsControl))
            throw ApiException.BadRequest($"{name} contains control characters");
    }

    public static void CheckDeviceId(string? id)
    {
        // Both bounds are included: 10 and 128 characters pass, 9 and 129 fail.
        if (id is null || id.Length < AccountService.MinDeviceIdLength || id.Length > AccountService.MaxDeviceIdLength)
            throw ApiException.BadRequest($"device id must be {AccountService.MinDeviceIdLength} to {AccountService.MaxDeviceIdLength} characters");
        if (id.Any(char.IsControl))
            throw ApiException.BadRequest("device id contains control characters");
    }
}
