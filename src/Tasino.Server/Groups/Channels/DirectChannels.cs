namespace Tasino.Server.Groups.Channels;

/// <summary>
/// The direct channel of two users: one id for the pair whichever of them joins ("2." and both ids in order), and
/// the pair read back from it.
/// </summary>
public static class DirectChannels
{
    public const string Prefix = "2.";

    public static string IdOf(string userId, string otherId) =>
        string.CompareOrdinal(userId, otherId) < 0 ? Prefix + userId + "." + otherId : Prefix + otherId + "." + userId;

    /// <summary>The two users of a direct channel id, or null when it is none.</summary>
    public static (string One, string Two)? PairOf(string channelId)
    {
        if (!channelId.StartsWith(Prefix, StringComparison.Ordinal))
            return null;
        var parts = channelId[Prefix.Length..].Split('.');
        return parts is [{ Length: > 0 } one, { Length: > 0 } two] && string.CompareOrdinal(one, two) < 0 ? (one, two) : null;
    }

    public static string? OtherOf(string channelId, string userId) => PairOf(channelId) switch
    {
        { } pair when pair.One == userId => pair.Two,
        { } pair when pair.Two == userId => pair.One,
        _ => null,
    };
}
