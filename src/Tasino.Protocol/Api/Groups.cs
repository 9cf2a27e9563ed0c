namespace Tasino.Protocol.Api;

/// <summary>A group as the server keeps it. A clan is an open group; its metadata is written by the server only.</summary>
public sealed record ApiGroup
{
    public string Id { get; init; } = "";
    public string CreatorId { get; init; } = "";
    /// <summary>Unique over all groups; a clan's is its number.</summary>
    public string Name { get; init; } = "";
    /// <summary>A clan's is the JSON object {"N": shown name, "D": description} as text.</summary>
    public string Description { get; init; } = "";
    public string AvatarUrl { get; init; } = "";
    public string LangTag { get; init; } = "";
    /// <summary>JSON object as text: "S" the clan's score, "L" blocked until (server ms).</summary>
    public string Metadata { get; init; } = "{}";
    public bool Open { get; init; }
    /// <summary>Members (states 0 to 2).</summary>
    public int EdgeCount { get; init; }
    public int MaxCount { get; init; }
    public DateTimeOffset CreateTime { get; init; }
    public DateTimeOffset UpdateTime { get; init; }
}

/// <summary>Body of POST /v2/group.</summary>
public sealed record CreateGroupRequest
{
    public string Name { get; init; } = "";
    public string Description { get; init; } = "";
    public string? AvatarUrl { get; init; }
    public string? LangTag { get; init; }
    public bool Open { get; init; }
    public int MaxCount { get; init; }
}

/// <summary>Body of PUT /v2/group/{id}: absent fields stay as they are.</summary>
public sealed record UpdateGroupRequest
{
    public string? Name { get; init; }
    public string? Description { get; init; }
    public string? AvatarUrl { get; init; }
    public string? LangTag { get; init; }
    public bool? Open { get; init; }
}

/// <summary>Reply of GET /v2/group (by exact name).</summary>
public sealed record GroupListReply
{
    public IReadOnlyList<ApiGroup> Groups { get; init; } = [];
    public string? Cursor { get; init; }
}

public sealed record UserGroup
{
    public ApiGroup Group { get; init; } = new();
    /// <summary>See <see cref="GroupStates"/>.</summary>
    public int State { get; init; }
}

/// <summary>Reply of GET /v2/user/{id}/group: the user's groups by join time.</summary>
public sealed record UserGroupListReply
{
    public IReadOnlyList<UserGroup> UserGroups { get; init; } = [];
    public string? Cursor { get; init; }
}

public sealed record GroupUser
{
    /// <summary><see cref="ApiUser.Online"/> says whether the user has a socket open now.</summary>
    public ApiUser User { get; init; } = new();
    public int State { get; init; }
}

/// <summary>Reply of GET /v2/group/{id}/user.</summary>
public sealed record GroupUserListReply
{
    public IReadOnlyList<GroupUser> GroupUsers { get; init; } = [];
    public string? Cursor { get; init; }
}

/// <summary>A user's state in a group.</summary>
public static class GroupStates
{
    public const int Superadmin = 0;
    public const int Admin = 1;
    public const int Member = 2;
    public const int JoinRequest = 3;
}

/// <summary>Reply of GET /v2/channel/{id}: the newest messages, oldest first.</summary>
public sealed record ChannelMessageListReply
{
    public IReadOnlyList<Realtime.ChannelMessage> Messages { get; init; } = [];
    /// <summary>Pass back as "cursor" for the page before this one; absent on the oldest page.</summary>
    public string? NextCursor { get; init; }
}
