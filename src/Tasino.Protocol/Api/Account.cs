namespace Tasino.Protocol.Api;

/// <summary>A user as others may see it.</summary>
public sealed record ApiUser
{
    public string Id { get; init; } = "";
    public string Username { get; init; } = "";
    public string? DisplayName { get; init; }
    public string? AvatarUrl { get; init; }
    public string? LangTag { get; init; }
    public string? Location { get; init; }
    public string? Timezone { get; init; }
    /// <summary>JSON object as text.</summary>
    public string Metadata { get; init; } = "{}";
    public bool Online { get; init; }
    public DateTimeOffset CreateTime { get; init; }
    public DateTimeOffset UpdateTime { get; init; }
    public int EdgeCount { get; init; }
}

public sealed record ApiDevice
{
    public string Id { get; init; } = "";
}

/// <summary>Reply of GET /v2/account: the signed-in user's own account.</summary>
public sealed record ApiAccount
{
    public ApiUser User { get; init; } = new();
    /// <summary>JSON object as text, e.g. {"coin":100,"gem":5}.</summary>
    public string Wallet { get; init; } = "{}";
    public string? Email { get; init; }
    public IReadOnlyList<ApiDevice> Devices { get; init; } = [];
    public string? CustomId { get; init; }
    public DateTimeOffset? VerifyTime { get; init; }
    public DateTimeOffset? DisableTime { get; init; }
}

/// <summary>Body of PUT /v2/account: only the fields present are changed.</summary>
public sealed record UpdateAccountRequest
{
    public string? Username { get; init; }
    public string? DisplayName { get; init; }
    public string? AvatarUrl { get; init; }
    public string? LangTag { get; init; }
    public string? Location { get; init; }
    public string? Timezone { get; init; }
}

/// <summary>Reply of GET /v2/user.</summary>
public sealed record UsersReply
{
    public IReadOnlyList<ApiUser> Users { get; init; } = [];
}
