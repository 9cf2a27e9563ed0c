namespace Tasino.Protocol.Api;

/// <summary>
/// What a closed group (a group whose open flag is false) may hold, as the server checks it: a name as typed of 8
/// to 64 UTF-16 units without control characters, a description of at most 100, one of the built-in group pictures
/// by name as its avatar, and at most 50 members.
/// </summary>
public static class ClosedGroups
{
    public const int MinName = 8;
    public const int MaxName = 64;
    public const int MaxDescription = 100;
    public const int MaxMembers = 50;

    /// <summary>The names of the built-in pictures a closed group shows; the app's catalogue holds the same names.</summary>
    public static readonly IReadOnlyList<string> AvatarNames =
        ["avatar1", "avatar2", "avatar3", "avatar4", "avatar5", "avatar6", "avatar7", "avatar8"];

    public static bool IsName(string name) => name.Length is >= MinName and <= MaxName && !name.Any(char.IsControl);
}
