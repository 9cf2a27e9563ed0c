namespace Tasino.Protocol.Api;

/// <summary>Body of POST /v2/account/authenticate/device.</summary>
public sealed record AuthenticateDeviceRequest
{
    public string Id { get; init; } = "";
}

/// <summary>A signed-in session: the auth token (JWT) and the opaque refresh token.</summary>
public sealed record SessionReply
{
    public string Token { get; init; } = "";
    public string RefreshToken { get; init; } = "";
    /// <summary>True when this call created the account.</summary>
    public bool Created { get; init; }
}

/// <summary>Body of POST /v2/account/session/refresh: the refresh token to trade in.</summary>
public sealed record SessionRefreshRequest
{
    public string Token { get; init; } = "";
}

/// <summary>Body of POST /v2/session/logout.</summary>
public sealed record SessionLogoutRequest
{
    public string? Token { get; init; }
    public string? RefreshToken { get; init; }
}
