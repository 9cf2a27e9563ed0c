namespace Tasino.Protocol.Api;

/// <summary>Storage read permissions.</summary>
public static class StoragePermissionRead
{
    /// <summary>Only server code reads it.</summary>
    public const int NoRead = 0;
    public const int OwnerRead = 1;
    public const int PublicRead = 2;
}

/// <summary>Storage write permissions.</summary>
public static class StoragePermissionWrite
{
    /// <summary>Only server code writes it.</summary>
    public const int NoWrite = 0;
    public const int OwnerWrite = 1;
}

/// <summary>Names one object. For reads, an empty user id means the caller's own object.</summary>
public sealed record StorageObjectId
{
    public string Collection { get; init; } = "";
    public string Key { get; init; } = "";
    public string? UserId { get; init; }
    /// <summary>For deletes: the version that must match (absent = any).</summary>
    public string? Version { get; init; }
}

/// <summary>Body of POST /v2/storage (batch read).</summary>
public sealed record ReadStorageRequest
{
    public IReadOnlyList<StorageObjectId> ObjectIds { get; init; } = [];
}

public sealed record ApiStorageObject
{
    public string Collection { get; init; } = "";
    public string Key { get; init; } = "";
    public string UserId { get; init; } = "";
    /// <summary>JSON object as text.</summary>
    public string Value { get; init; } = "{}";
    public string Version { get; init; } = "";
    public int PermissionRead { get; init; }
    public int PermissionWrite { get; init; }
    public DateTimeOffset CreateTime { get; init; }
    public DateTimeOffset UpdateTime { get; init; }
}

/// <summary>Reply of a batch read.</summary>
public sealed record StorageObjectsReply
{
    public IReadOnlyList<ApiStorageObject> Objects { get; init; } = [];
}

/// <summary>One object to write for the caller.</summary>
public sealed record WriteStorageObject
{
    public string Collection { get; init; } = "";
    public string Key { get; init; } = "";
    /// <summary>JSON object as text.</summary>
    public string Value { get; init; } = "";
    /// <summary>Empty or absent: write unconditionally; "*": only if absent; otherwise the version that must match.</summary>
    public string? Version { get; init; }
    /// <summary>Absent: owner read (1).</summary>
    public int? PermissionRead { get; init; }
    /// <summary>Absent: owner write (1).</summary>
    public int? PermissionWrite { get; init; }
}

/// <summary>Body of PUT /v2/storage.</summary>
public sealed record WriteStorageRequest
{
    public IReadOnlyList<WriteStorageObject> Objects { get; init; } = [];
}

public sealed record StorageAck
{
    public string Collection { get; init; } = "";
    public string Key { get; init; } = "";
    public string Version { get; init; } = "";
    public string UserId { get; init; } = "";
}

/// <summary>Reply of PUT /v2/storage.</summary>
public sealed record StorageAcksReply
{
    public IReadOnlyList<StorageAck> Acks { get; init; } = [];
}

/// <summary>Body of PUT /v2/storage/delete: the caller's own objects.</summary>
public sealed record DeleteStorageRequest
{
    public IReadOnlyList<StorageObjectId> ObjectIds { get; init; } = [];
}

/// <summary>Reply of GET /v2/storage/{collection}.</summary>
public sealed record StorageListReply
{
    public IReadOnlyList<ApiStorageObject> Objects { get; init; } = [];
    /// <summary>Pass back to get the next page; absent on the last page.</summary>
    public string? Cursor { get; init; }
}
