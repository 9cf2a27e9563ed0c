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
    public delegate void OnMessage(string matchId, string senderSessionId, string[] connectionIds, ReadOnlyMemory<byte> frame);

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

    /// <summary>
    /// Hands each message of <paramref name="batch"/> on in order, its frame a slice of the batch (not a copy); a
    /// malformed batch throws before the rest.
    /// </summary>
    public static void Read(ReadOnlyMemory<byte> batch, OnMessage onMessage)
    {
        var at = 0;
        while (at < batch.Length)
        {
            var matchId = ReadText(batch.Span, ref at);
            var sender = ReadText(batch.Span, ref at);
            var ids = new string[ReadLength(batch.Span, ref at)];
            for (var i = 0; i < ids.Length; i++)
                ids[i] = ReadText(batch.Span, ref at);
            var length = ReadLength(batch.Span, ref at);
            onMessage(matchId, sender, ids, batch.Slice(at, length));
            at += length;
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

    private static string ReadText(ReadOnlySpan<byte> batch, ref int at)
    {
        var length = ReadLength(batch, ref at);
        var text = Encoding.UTF8.GetString(batch.Slice(at, length));
        at += length;
        return text;
    }

    // A length is followed by at least as many bytes.
    private static int ReadLength(ReadOnlySpan<byte> batch, ref int at)
    {
        if (batch.Length - at < 4)
            throw new InvalidDataException("relayed batch cut short");
        var length = BinaryPrimitives.ReadInt32LittleEndian(batch[at..]);
        at += 4;
        if (length < 0 || length > batch.Length - at)
            throw new InvalidDataException("relayed batch cut short");
        return length;
    }
}
