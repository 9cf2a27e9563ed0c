using System.Text.Json.Serialization;
using Tasino.Protocol.Api;

namespace Tasino.Protocol;

/// <summary>
/// Source-generated JSON for every wire record: snake_case names, nulls left out.
/// Each wire record is registered here with one [JsonSerializable] line.
/// </summary>
[JsonSourceGenerationOptions(
    PropertyNamingPolicy = JsonKnownNamingPolicy.SnakeCaseLower,
    DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull)]
// HTTP
[JsonSerializable(typeof(AuthenticateDeviceRequest))]
[JsonSerializable(typeof(SessionReply))]
[JsonSerializable(typeof(SessionRefreshRequest))]
[JsonSerializable(typeof(SessionLogoutRequest))]
[JsonSerializable(typeof(ApiUser))]
[JsonSerializable(typeof(ApiAccount))]
[JsonSerializable(typeof(UpdateAccountRequest))]
[JsonSerializable(typeof(UsersReply))]
[JsonSerializable(typeof(RpcCall))]
[JsonSerializable(typeof(RpcReply))]
[JsonSerializable(typeof(ReadStorageRequest))]
[JsonSerializable(typeof(StorageObjectsReply))]
[JsonSerializable(typeof(WriteStorageRequest))]
[JsonSerializable(typeof(StorageAcksReply))]
[JsonSerializable(typeof(DeleteStorageRequest))]
[JsonSerializable(typeof(StorageListReply))]
[JsonSerializable(typeof(ApiNotification))]
[JsonSerializable(typeof(NotificationListReply))]
[JsonSerializable(typeof(LeaderboardRecordListReply))]
[JsonSerializable(typeof(ApiFriend))]
[JsonSerializable(typeof(FriendListReply))]
[JsonSerializable(typeof(ErrorReply))]
[JsonSerializable(typeof(ApiGroup))]
[JsonSerializable(typeof(CreateGroupRequest))]
[JsonSerializable(typeof(UpdateGroupRequest))]
[JsonSerializable(typeof(GroupListReply))]
[JsonSerializable(typeof(UserGroupListReply))]
[JsonSerializable(typeof(GroupUserListReply))]
[JsonSerializable(typeof(ChannelMessageListReply))]
// Realtime
[JsonSerializable(typeof(Tasino.Protocol.Realtime.Envelope))]
[JsonSerializable(typeof(Tasino.Protocol.Realtime.ChannelMessage))]
public sealed partial class ProtocolJson : JsonSerializerContext;
