using System.Text.Json.Nodes;
using Tasino.Protocol.Api;

namespace Tasino.App.State;

/// <summary>Compact copy of a backend user record, used in every list of users and inside match payloads.</summary>
public sealed class PlayerInfo
{
    public PlayerInfo() { }

    public PlayerInfo(string? id, string? userName, string? displayName, string? avatarUrl, string? metadata,
        long createTime, long updateTime, string? langTag, string? location, string? timeZone)
    {
        ID = id ?? "";
        UN = userName ?? "";
        DN = displayName ?? "";
        A = avatarUrl ?? "";
        M = metadata ?? "";
        CT = createTime;
        UT = updateTime;
        LT = langTag ?? "";
        L = location ?? "";
        TZ = timeZone ?? "";
    }

    /// <summary>Backend user id.</summary>
    public string ID { get; set; } = "";
    /// <summary>User name, the unique account name.</summary>
    public string UN { get; set; } = "";
    /// <summary>Display name.</summary>
    public string DN { get; set; } = "";
    /// <summary>Avatar picture reference; of several comma-separated references the first is shown.</summary>
    public string A { get; set; } = "";
    /// <summary>The user's metadata as JSON text (<see cref="UserMetadata"/>).</summary>
    public string M { get; set; } = "";
    /// <summary>Creation time, seconds since 1970 UTC.</summary>
    public long CT { get; set; }
    /// <summary>Update time, seconds since 1970 UTC.</summary>
    public long UT { get; set; }
    public string LT { get; set; } = "";
    public string L { get; set; } = "";
    public string TZ { get; set; } = "";

    public static PlayerInfo FromUser(ApiUser user) => new(user.Id, user.Username, user.DisplayName, user.AvatarUrl,
        user.Metadata, user.CreateTime.ToUnixTimeSeconds(), user.UpdateTime.ToUnixTimeSeconds(),
        user.LangTag, user.Location, user.Timezone);

    /// <summary>Missing or null texts read as empty; null when <paramref name="json"/> holds no object.</summary>
    public static PlayerInfo? FromJson(string? json) => JsonRead.ParseObject(json) is { } obj ? FromJson(obj) : null;

    public static PlayerInfo FromJson(JsonObject obj) => new(
        obj.GetString("ID"), obj.GetString("UN"), obj.GetString("DN"), obj.GetString("A"), obj.GetString("M"),
        obj.GetLong("CT"), obj.GetLong("UT"), obj.GetString("LT"), obj.GetString("L"), obj.GetString("TZ"));

    public string ToJson() => RecordJson.Write(this);

    /// <summary>The metadata text read leniently; defaults when it is empty or unreadable.</summary>
    public UserMetadata ReadMetadata() => UserMetadata.FromJson(M);
}
