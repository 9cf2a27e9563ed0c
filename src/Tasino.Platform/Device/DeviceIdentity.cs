using System.Security.Cryptography;
using Tasino.Platform.Settings;

namespace Tasino.Platform.Device;

/// <summary>The device identity the backend logs in with: 32 random hex digits, made once per profile and kept in its prefs.</summary>
public static class DeviceIdentity
{
    private const int ByteCount = 16;

    public static string GetOrCreate(ISecurePrefs prefs)
    {
        ArgumentNullException.ThrowIfNull(prefs);
        var kept = prefs.Get(PrefKeys.DeviceIdentity);
        if (IsWellFormed(kept))
            return kept;
        var created = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(ByteCount));
        prefs.Set(PrefKeys.DeviceIdentity, created);
        return created;
    }

    public static bool IsWellFormed(string? id) =>
        id is { Length: ByteCount * 2 } && id.All(c => char.IsAsciiDigit(c) || c is >= 'a' and <= 'f');
}
