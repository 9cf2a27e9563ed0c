using System.Buffers;
using System.Buffers.Binary;
using System.Text;

namespace Tasino.Server.Realtime;

/// <summary>
/// Relayed messages as one block of bytes between hosts: for each, its match id, its sender's session, the
/// connections it is for on the receiving host, and its frame, every part prefixed by its length.
/// </summary>
internal static class RelayBatch
{
    public delegate void OnMessage(string matchId, string senderSessionId, string[] connectionIds, RealtimeFrame frame);

    public static void Write(ArrayBufferWriter<byte> to, string matchId, string senderSessionId, string[] connectionIds, byte[] frame)
    {
        WriteText(to, matchId);
        WriteText(to, senderSessionId);
        WriteLength(to, connectionIds.Length);
        foreach (var id in connectionIds)
            WriteText(to, id);
        WriteLength(to, frame.Length);
        to.Write(frame);
    }

    /// <summary>Hands each message of <paramref name="batch"/> on in order; a malformed batch throws before the rest.</summary>
    public static void Read(ReadOnlySpan<byte> batch, OnMessage onMessage)
    {
        while (!batch.IsEmpty)
        {
            var matchId = ReadText(ref batch);
            var sender = ReadText(ref batch);
            var ids = new string[ReadLength(ref batch)];
            for (var i = 0; i < ids.Length; i++)
                ids[i] = ReadText(ref batch);
            var frame = Take(ref batch, ReadLength(ref batch)).ToArray();
            onMessage(matchId, sender, ids, new RealtimeFrame(frame));
        }
    }

    private static void WriteText(ArrayBufferWriter<byte> to, string text)
    {
        var length = Encoding.UTF8.GetByteCount(text);
        WriteLength(to, length);
        Encoding.UTF8.GetBytes(text, to.GetSpan(length));
        to.Advance(length);
    }

    private static void WriteLength(ArrayBufferWriter<byte> to, int length)
    {
        BinaryPrimitives.WriteInt32LittleEndian(to.GetSpan(4), length);
        to.Advance(4);
    }

    private static string ReadText(ref ReadOnlySpan<byte> from) => Encoding.UTF8.GetString(Take(ref from, ReadLength(ref from)));

    private static int ReadLength(ref ReadOnlySpan<byte> from)
    {
        var length = BinaryPrimitives.ReadInt32LittleEndian(Take(ref from, 4));
        if (length < 0 || length > from.Length)
            throw new InvalidDataException("relayed batch cut short");
        return length;
    }

    private static ReadOnlySpan<byte> Take(ref ReadOnlySpan<byte> from, int count)
    {
        if (count > from.Length)
            throw new InvalidDataException("relayed batch cut short");
        var taken = from[..count];
        from = from[count..];
        return taken;
    }
}
