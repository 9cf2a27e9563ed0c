using System.Buffers;
using System.Buffers.Binary;
using System.Text;

namespace Tasino.Server.Realtime;

/// <summary>
/// Relayed messages as one block of bytes between hosts: for each, its match id, its sender's session and its
/// frame, every part prefixed by its length. The receiving host queues a message for its own members of the match.
/// </summary>
internal static class RelayBatch
{
    // Match ids and session ids are short; a longer one is refused rather than decoded onto the stack.
    private const int MaxIdBytes = 256;

    public delegate void OnMessage(ReadOnlySpan<char> matchId, ReadOnlySpan<char> senderSessionId, ReadOnlyMemory<byte> frame);

    public static void Write(ArrayBufferWriter<byte> to, string matchId, string senderSessionId, ReadOnlySpan<byte> frame)
    {
        WriteText(to, matchId);
        WriteText(to, senderSessionId);
        WriteLength(to, frame.Length);
        to.Write(frame);
    }

    /// <summary>
    /// Hands each message of <paramref name="batch"/> on in order, its ids decoded into characters on the stack and
    /// its frame a slice of the batch (not a copy); a malformed batch throws before the rest.
    /// </summary>
    public static void Read(ReadOnlyMemory<byte> batch, OnMessage onMessage)
    {
        Span<char> matchId = stackalloc char[MaxIdBytes];
        Span<char> sender = stackalloc char[MaxIdBytes];
        var at = 0;
        while (at < batch.Length)
        {
            var matchIdLength = ReadId(batch.Span, ref at, matchId);
            var senderLength = ReadId(batch.Span, ref at, sender);
            var length = ReadLength(batch.Span, ref at);
            onMessage(matchId[..matchIdLength], sender[..senderLength], batch.Slice(at, length));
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

    private static int ReadId(ReadOnlySpan<byte> batch, ref int at, Span<char> into)
    {
        var length = ReadLength(batch, ref at);
        if (length > MaxIdBytes)
            throw new InvalidDataException("relayed id too long");
        var chars = Encoding.UTF8.GetChars(batch.Slice(at, length), into);
        at += length;
        return chars;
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
