/*
 * Feeds whole WebSocket streams to the frame parser byte by byte and checks which close status, if
 * any, it settles on. The cases cover valid and broken UTF-8, within one frame and across
 * fragments, and a declared length beyond the 64 KB limit.
 */
using System.Net.WebSockets;
using System.Security.Cryptography;
using Tasino.Server.Realtime;

namespace Tasino.Server.Tests.Realtime;

/// <summary>The frame parser fed one byte at a time, so every character and header is split between reads.</summary>
public sealed class ClientFrameParserTests
{
    /// <summary>
    /// Builds a masked client frame. The length shares its byte with the mask bit, so the payload
    /// must stay under 126 bytes.
    /// </summary>
    private static byte[] Frame(byte first, byte[] payload)
    {
        var mask = RandomNumberGenerator.GetBytes(4);
        return [first, (byte)(0x80 | payload.Length), .. mask, .. payload.Select((b, i) => (byte)(b ^ mask[i % 4]))];
    }

    /// <summary>
    /// Null means no refusal. The split character is F0 9F, then an empty ping, then 91 8D: a
    /// control frame in between must not disturb the half-read character.
    /// </summary>
    public static TheoryData<string, byte[], WebSocketCloseStatus?> Streams => new()
    {
        { "Persian text", Frame(0x81, "سلام 👍🏽"u8.ToArray()), null },
        { "a character split between fragments", [.. Frame(0x01, [0xF0, 0x9F]), .. Frame(0x89, []), .. Frame(0x80, [0x91, 0x8D])], null },
        { "binary bytes are not text", Frame(0x82, [0xFF, 0xFE]), null },
        { "a stray byte", Frame(0x81, [0x41, 0xFF, 0x41]), WebSocketCloseStatus.InvalidPayloadData },
        { "a message ending inside a character", Frame(0x81, [0x41, 0xE2, 0x82]), WebSocketCloseStatus.InvalidPayloadData },
        { "a final fragment too short for its character", [.. Frame(0x01, [0xE2]), .. Frame(0x80, [0x82])], WebSocketCloseStatus.InvalidPayloadData },
        { "an empty final fragment after half a character", [.. Frame(0x01, [0xE2]), .. Frame(0x80, [])], WebSocketCloseStatus.InvalidPayloadData },
        { "a header declaring 2^40 bytes", [0x81, 0x80 | 127, 0, 0, 1, 0, 0, 0, 0, 0], WebSocketCloseStatus.MessageTooBig },
    };

    [Theory]
    [MemberData(nameof(Streams))]
    public void Refusals_are_found_whatever_the_reads(string @case, byte[] stream, WebSocketCloseStatus? refused)
    {
        var parser = new ClientFrameParser(64 * 1024);
        foreach (var b in stream)
            parser.Inspect([b]);
        // Read only after the last byte, so a refusal found early has to remain.
        Assert.True(refused == parser.Refusal?.Status, @case);
    }
}
