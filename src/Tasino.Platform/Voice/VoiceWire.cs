using System.Buffers.Binary;

namespace Tasino.Platform.Voice;

/// <summary>A relayed voice packet: who spoke, its sequence number, the source time of its first sample, the Opus data.</summary>
public sealed record VoicePacket(string SenderId, ushort Seq, uint SourceMs, byte[] Opus);

/// <summary>
/// The voice socket's binary frames: sent [seq u16][source ms u32][Opus ≤ 1275 B], received with the sender's
/// user id (16 bytes) in front. Big-endian throughout.
/// </summary>
public static class VoiceWire
{
    public const int HeaderBytes = 6;
    public const int SenderBytes = 16;
    public const int MaxOpusBytes = 1275;

    public static byte[] Packet(ushort seq, uint sourceMs, ReadOnlySpan<byte> opus)
    {
        if (opus.Length is 0 or > MaxOpusBytes)
            throw new ArgumentOutOfRangeException(nameof(opus), "An Opus packet holds 1 to 1275 bytes.");
        var packet = new byte[HeaderBytes + opus.Length];
        BinaryPrimitives.WriteUInt16BigEndian(packet, seq);
        BinaryPrimitives.WriteUInt32BigEndian(packet.AsSpan(2), sourceMs);
        opus.CopyTo(packet.AsSpan(HeaderBytes));
        return packet;
    }

    public static VoicePacket? ReadRelayed(ReadOnlySpan<byte> frame)
    {
        if (frame.Length <= SenderBytes + HeaderBytes || frame.Length > SenderBytes + HeaderBytes + MaxOpusBytes)
            return null;
        var sender = new Guid(frame[..SenderBytes], bigEndian: true).ToString("D");
        var body = frame[SenderBytes..];
        return new VoicePacket(sender, BinaryPrimitives.ReadUInt16BigEndian(body), BinaryPrimitives.ReadUInt32BigEndian(body[2..]),
            body[HeaderBytes..].ToArray());
    }
}
