using System.Text.Json;
using Tasino.Protocol;
using Tasino.Protocol.Realtime;

namespace Tasino.Server.Realtime;

public static class RealtimeFrames
{
    public static RealtimeFrame Serialize(Envelope envelope) =>
        new(JsonSerializer.SerializeToUtf8Bytes(envelope, ProtocolJson.Default.Envelope));

    public static RealtimeFrame Error(string? cid, int code, string message) =>
        Serialize(new Envelope { Cid = cid, Error = new RealtimeError { Code = code, Message = message } });
}
