using System.Text.Json;
using Tasino.Protocol.Realtime;

namespace Tasino.Server.Realtime;

/// <summary>
/// The frame nearly every socket message is, <c>{"match_data_send":{"match_id","op_code","data"}}</c>, read straight
/// off its bytes rather than through the whole envelope's serializer. Anything else about it (another field, a
/// repeated one, a cid) answers false, and the frame takes the serializer's way: both read a frame alike. A match id
/// the socket is already in is taken from <c>known</c>, not made anew for each message.
/// </summary>
internal static class MatchDataSendReader
{
    public static bool TryRead(ReadOnlySpan<byte> utf8Json, out MatchDataSend? send, ReadOnlySpan<string> known = default)
    {
        send = null;
        try
        {
            var reader = new Utf8JsonReader(utf8Json);
            if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject
                || !reader.Read() || reader.TokenType != JsonTokenType.PropertyName || !reader.ValueTextEquals("match_data_send"u8)
                || !reader.Read() || reader.TokenType != JsonTokenType.StartObject
                || !TryReadFields(ref reader, known, out var read)
                || !reader.Read() || reader.TokenType != JsonTokenType.EndObject || reader.Read())
                return false;
            send = read;
            return true;
        }
        catch (JsonException)
        {
            return false;
        }
        catch (InvalidOperationException)
        {
            return false;
        }
    }

    // From the inner object's start to its end: each field once, of its own type.
    private static bool TryReadFields(ref Utf8JsonReader reader, ReadOnlySpan<string> known, out MatchDataSend send)
    {
        send = null!;
        string? matchId = null;
        long? opCode = null;
        var dataSeen = false;
        byte[]? data = null;
        while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
        {
            if (reader.ValueTextEquals("match_id"u8) && matchId is null)
            {
                if (!reader.Read() || reader.TokenType != JsonTokenType.String)
                    return false;
                matchId = Known(ref reader, known) ?? reader.GetString();
            }
            else if (reader.ValueTextEquals("op_code"u8) && opCode is null)
            {
                if (!reader.Read() || reader.TokenType != JsonTokenType.Number || !reader.TryGetInt64(out var code))
                    return false;
                opCode = code;
            }
            else if (reader.ValueTextEquals("data"u8) && !dataSeen)
            {
                dataSeen = true;
                if (!reader.Read() || reader.TokenType is not (JsonTokenType.String or JsonTokenType.Null))
                    return false;
                if (reader.TokenType == JsonTokenType.String && !reader.TryGetBytesFromBase64(out data))
                    return false;
            }
            else
            {
                return false;
            }
        }
        if (reader.TokenType != JsonTokenType.EndObject || matchId is null || opCode is null)
            return false;
        send = new MatchDataSend { MatchId = matchId, OpCode = opCode.Value, Data = data };
        return true;
    }

    private static string? Known(ref Utf8JsonReader reader, ReadOnlySpan<string> known)
    {
        foreach (var id in known)
            if (reader.ValueTextEquals(id))
                return id;
        return null;
    }
}
