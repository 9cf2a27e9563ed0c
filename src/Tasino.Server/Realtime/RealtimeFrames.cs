using System.Buffers;
using System.Text.Json;
using Tasino.Protocol;
using Tasino.Protocol.Realtime;

namespace Tasino.Server.Realtime;

public static class RealtimeFrames
{
    // One writer a thread for relayed messages, reset for each.
    [ThreadStatic] private static ArrayBufferWriter<byte>? t_buffer;
    [ThreadStatic] private static Utf8JsonWriter? t_writer;

    public static RealtimeFrame Serialize(Envelope envelope) =>
        new(JsonSerializer.SerializeToUtf8Bytes(envelope, ProtocolJson.Default.Envelope));

    public static RealtimeFrame Error(string? cid, int code, string message) =>
        Serialize(new Envelope { Cid = cid, Error = new RealtimeError { Code = code, Message = message } });

    /// <summary>A sender's presence as it stands in a relayed message, serialized once for all of its messages.</summary>
    public static byte[] PresenceJson(UserPresence presence) =>
        JsonSerializer.SerializeToUtf8Bytes(presence, ProtocolJson.Default.UserPresence);

    /// <summary>
    /// A member's message as the others get it: the bytes the serializer makes of its match_data envelope (empty data
    /// left out), written straight, the sender's presence already serialized.
    /// </summary>
    public static RealtimeFrame RelayedData(string matchId, long opCode, byte[]? data, ReadOnlySpan<byte> presenceJson)
    {
        var buffer = t_buffer ??= new ArrayBufferWriter<byte>(256);
        buffer.ResetWrittenCount();
        var writer = t_writer ??= new Utf8JsonWriter(buffer);
        writer.Reset(buffer);
        writer.WriteStartObject();
        writer.WriteStartObject("match_data"u8);
        writer.WriteString("match_id"u8, matchId);
        writer.WriteNumber("op_code"u8, opCode);
        if (data is { Length: > 0 })
            writer.WriteBase64String("data"u8, data);
        writer.WritePropertyName("presence"u8);
        writer.WriteRawValue(presenceJson, skipInputValidation: true);
        writer.WriteEndObject();
        writer.WriteEndObject();
        writer.Flush();
        return new RealtimeFrame(buffer.WrittenSpan.ToArray());
    }
}
