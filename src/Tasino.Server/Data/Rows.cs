namespace Tasino.Server.Data;

// Rows as stored. Times are milliseconds since 1970 UTC; flags are 0/1 integers (portable across both databases).

public sealed class UserRow
{
    public string Id { get; set; } = "";
    public string Username { get; set; } = "";
    public string? DisplayName { get; set; }
    public string? AvatarUrl { get; set; }
    public string? LangTag { get; set; }
    public string? Location { get; set; }
    public string? Timezone { get; set; }
    /// <summary>
    /// JSON kept as text; the default is an empty object, so a row built in code satisfies the NOT
    /// NULL column.
    /// </summary>
    public string Metadata { get; set; } = "{}";
    public string Wallet { get; set; } = "{}";
    public long CreateTime { get; set; }
    public long UpdateTime { get; set; }
    public long Banned { get; set; }
    public string? BanReason { get; set; }
    public long? BanUntil { get; set; }
    /// <summary>The verified mobile number, unique over all accounts.</summary>
    public string? CustomId { get; set; }
    /// <summary>The recovery e-mail, unique over all accounts.</summary>
    public string? Email { get; set; }

    /// <summary>
    /// The end time is exclusive: with BanUntil 1000 the account is banned at 999 and free at 1000.
    /// A null BanUntil means a ban without end, and BanUntil is ignored while Banned is 0.
    /// UserRepository.NotBanned is the SQL form of the opposite test, so change both together.
    /// </summary>
    public bool IsBannedAt(long nowMs) => Banned != 0 && (BanUntil is null || BanUntil > nowMs);
}

public sealed class SessionRow
{
    public string Id { get; set; } = "";
    public string UserId { get; set; } = "";
    public string RefreshHash { get; set; } = "";
    /// <summary>
    /// Null when the session has no recorded device, and also on rows from FindByRefreshHashAsync,
    /// which does not select this column.
    /// </summary>
    public string? DeviceId { get; set; }
    public long RefreshExpires { get; set; }
    public long Revoked { get; set; }
    public long CreateTime { get; set; }
    public long UpdateTime { get; set; }
}

public sealed class StorageRow
{
    public string Collection { get; set; } = "";
    public string Key { get; set; } = "";
    public string UserId { get; set; } = "";
    public string Value { get; set; } = "{}";
    public string Version { get; set; } = "";
    /// <summary>
    /// ListAsync compares this as an ordered level, returning rows at or above the level it is
    /// asked for.
    /// </summary>
    public long PermissionRead { get; set; }
    public long PermissionWrite { get; set; }
    public long CreateTime { get; set; }
    public long UpdateTime { get; set; }
}

public sealed class LedgerRow
{
    public string Id { get; set; } = "";
    public string UserId { get; set; } = "";
    public string Changeset { get; set; } = "{}";
    public string Metadata { get; set; } = "{}";
    public long CreateTime { get; set; }
}

public sealed class NotificationRow
{
    public string Id { get; set; } = "";
    public string UserId { get; set; } = "";
    public string Subject { get; set; } = "";
    public string Content { get; set; } = "{}";
    public long Code { get; set; }
    public string SenderId { get; set; } = "";
    public long Persistent { get; set; }
    public long CreateTime { get; set; }
}
