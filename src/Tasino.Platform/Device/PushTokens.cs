using System.Security.Cryptography;
using Tasino.Platform.Settings;

namespace Tasino.Platform.Device;

/// <summary>
/// The desktop's push-messaging stand-in: one token per profile, made on the first read and kept in the profile's
/// settings. Nothing is ever pushed to it.
/// </summary>
public sealed class PushTokens(ISecurePrefs prefs)
{
    public static readonly PrefKey<string> TokenKey = new("fcm_token", "");
    private const int TokenBytes = 32;

    public string ReadToken()
    {
        var token = prefs.Get(TokenKey);
        if (token.Length > 0)
            return token;
        token = Convert.ToBase64String(RandomNumberGenerator.GetBytes(TokenBytes)).TrimEnd('=').Replace('+', '-').Replace('/', '_');
        prefs.Set(TokenKey, token);
        return token;
    }
}
