using System.Net.WebSockets;

namespace Tasino.Server.Realtime;

/// <summary>The close status and reason a refused frame closes its socket with.</summary>
internal readonly record struct FrameRefusal(WebSocketCloseStatus Status, string Reason);

/// <summary>
/// Follows a client's frames as their bytes arrive: a frame that declares more than the largest message, and a text
/// message whose bytes are no UTF-8, are refused at the first byte that shows it. After a refusal the bytes are only
/// watched for the peer's close frame.
/// </summary>
internal sealed class ClientFrameParser(long maxFrameBytes)
{
    public const string NotUtf8Reason = "text frames must be UTF-8";
    private const int CloseOpcode = 0x8;

    private enum Stage { First, Length, ExtendedLength, Mask, Payload }

    private readonly byte[] _mask = new byte[4];
    private Stage _stage = Stage.First;
    private int _need;
    private int _opcode;
    private bool _final;
    private bool _masked;
    private long _length;
    private int _maskIndex;
    private bool _inText;
    private bool _checked;
    private Utf8Check _utf8;
    // A refused size leaves nothing to follow: the frame's end cannot be found.
    private bool _lost;
    private int _refusedAt;
    // What the WebSocket is still owed of the refused frame, so it can be led to a clean close.
    private bool _completable;
    private long _owed;
    private bool _owedMasked;
    private readonly byte[] _owedMask = new byte[4];
    private int _owedMaskIndex;
    private Utf8Check _owedUtf8;

    public FrameRefusal? Refusal { get; private set; }

    /// <summary>The peer's close frame has arrived since the refusal.</summary>
    public bool PeerClosed { get; private set; }

    /// <summary>How many leading bytes of <paramref name="chunk"/> may reach the WebSocket: none once a frame was refused.</summary>
    public int Inspect(ReadOnlySpan<byte> chunk)
    {
        if (Refusal is not null)
        {
            Follow(chunk);
            return 0;
        }
        _refusedAt = chunk.Length;
        Follow(chunk);
        return _refusedAt;
    }

    private void Follow(ReadOnlySpan<byte> chunk)
    {
        // A header begun in an earlier chunk has partly reached the WebSocket already.
        var headerStart = _stage is Stage.First or Stage.Payload ? 0 : -1;
        var i = 0;
        while (i < chunk.Length && !_lost && !PeerClosed)
        {
            switch (_stage)
            {
                case Stage.First:
                    headerStart = i;
                    _final = (chunk[i] & 0x80) != 0;
                    _opcode = chunk[i++] & 0x0F;
                    _stage = Stage.Length;
                    break;
                case Stage.Length:
                    _masked = (chunk[i] & 0x80) != 0;
                    _length = chunk[i++] & 0x7F;
                    if (_length >= 126)
                    {
                        _need = _length == 126 ? 2 : 8;
                        _length = 0;
                        _stage = Stage.ExtendedLength;
                    }
                    else
                    {
                        LengthRead(headerStart);
                    }
                    break;
                case Stage.ExtendedLength:
                    _length = (_length << 8) | chunk[i++];
                    if (--_need == 0)
                        LengthRead(headerStart);
                    break;
                case Stage.Mask:
                    _mask[4 - _need] = chunk[i++];
                    if (--_need == 0)
                        StartPayload();
                    break;
                case Stage.Payload:
                    i = _checked ? CheckPayload(chunk, i) : SkipPayload(chunk, i);
                    break;
            }
        }
    }

    // A 64-bit length with its top bit set reads as negative.
    private void LengthRead(int headerStart)
    {
        if (Refusal is null && (_length < 0 || _length > maxFrameBytes))
        {
            RefuseFrame(headerStart, new FrameRefusal(WebSocketCloseStatus.MessageTooBig, SocketConnection.TooBigReason));
            _lost = true;
            return;
        }
        if (_opcode == 0x1)
            _inText = true;
        else if (_opcode == 0x2)
            _inText = false;
        _checked = Refusal is null && _inText && _opcode is 0x0 or 0x1;
        if (_checked && _final && _utf8.Need > _length)
        {
            // The message would end inside a character.
            RefuseFrame(headerStart, NotUtf8);
            _checked = false;
        }
        _maskIndex = 0;
        if (_masked)
        {
            _need = 4;
            _stage = Stage.Mask;
        }
        else
        {
            StartPayload();
        }
    }

    private void StartPayload()
    {
        if (_length > 0)
            _stage = Stage.Payload;
        else
            EndFrame();
    }

    private int SkipPayload(ReadOnlySpan<byte> chunk, int i)
    {
        var skipped = (int)Math.Min(_length, chunk.Length - i);
        _length -= skipped;
        if (_length == 0)
            EndFrame();
        return i + skipped;
    }

    private int CheckPayload(ReadOnlySpan<byte> chunk, int i)
    {
        for (; i < chunk.Length && _length > 0; i++)
        {
            var before = _utf8;
            var b = _masked ? (byte)(chunk[i] ^ _mask[_maskIndex & 3]) : chunk[i];
            // A final frame also has to leave room for the rest of a character begun.
            if (!_utf8.Add(b) || (_final && _utf8.Need > _length - 1))
            {
                RefuseWithin(i, before);
                return SkipPayload(chunk, i);
            }
            _maskIndex++;
            if (--_length == 0)
            {
                EndFrame();
                return i + 1;
            }
        }
        return i;
    }

    private void EndFrame()
    {
        if (Refusal is not null && _opcode == CloseOpcode)
            PeerClosed = true;
        if (_final && _opcode < CloseOpcode)
        {
            _inText = false;
            _utf8 = default;
        }
        _checked = false;
        _stage = Stage.First;
    }

    private static readonly FrameRefusal NotUtf8 = new(WebSocketCloseStatus.InvalidPayloadData, NotUtf8Reason);

    /// <summary>Refused from its header: the WebSocket has seen none of it, unless the header began in an earlier chunk.</summary>
    private void RefuseFrame(int headerStart, FrameRefusal refusal)
    {
        Refuse(Math.Max(headerStart, 0), refusal);
        _completable = headerStart >= 0;
        _owed = 0;
    }

    /// <summary>Refused inside its payload: the WebSocket is owed the rest, from the byte at <paramref name="at"/>.</summary>
    private void RefuseWithin(int at, Utf8Check before)
    {
        Refuse(at, NotUtf8);
        _completable = true;
        _owed = _length;
        _owedMasked = _masked;
        _mask.CopyTo(_owedMask, 0);
        _owedMaskIndex = _maskIndex;
        _owedUtf8 = before;
    }

    private void Refuse(int at, FrameRefusal refusal)
    {
        Refusal = refusal;
        _refusedAt = at;
        _checked = false;
    }

    /// <summary>
    /// The bytes that lead the WebSocket from where the refusal left it to a clean close once the peer has closed:
    /// the rest of the refused frame as valid text, then an empty close frame; null when that cannot be made.
    /// </summary>
    public byte[]? Completion()
    {
        if (!_completable)
            return null;
        var bytes = new byte[_owed + 6];
        for (var k = 0; k < _owed; k++)
        {
            var plain = _owedUtf8.Need > 0 ? _owedUtf8.Next() : (byte)' ';
            bytes[k] = _owedMasked ? (byte)(plain ^ _owedMask[(_owedMaskIndex + k) & 3]) : plain;
        }
        bytes[_owed] = 0x80 | CloseOpcode;
        bytes[_owed + 1] = 0x80; // masked with a zero key, no payload
        return bytes;
    }

    /// <summary>UTF-8 as RFC 3629 has it: no overlong forms, no surrogates, nothing past U+10FFFF.</summary>
    private struct Utf8Check
    {
        private int _need;
        private byte _low;
        private byte _high;

        public readonly int Need => _need;

        /// <summary>The smallest byte that goes on the character begun, taken as its next byte.</summary>
        public byte Next()
        {
            var next = _low;
            Add(next);
            return next;
        }

        public bool Add(byte b)
        {
            if (_need > 0)
            {
                if (b < _low || b > _high)
                    return false;
                _need--;
                (_low, _high) = (0x80, 0xBF);
                return true;
            }
            (_need, _low, _high) = b switch
            {
                < 0x80 => (0, (byte)0, (byte)0),
                >= 0xC2 and <= 0xDF => (1, (byte)0x80, (byte)0xBF),
                0xE0 => (2, (byte)0xA0, (byte)0xBF),
                0xED => (2, (byte)0x80, (byte)0x9F),
                >= 0xE1 and <= 0xEF => (2, (byte)0x80, (byte)0xBF),
                0xF0 => (3, (byte)0x90, (byte)0xBF),
                >= 0xF1 and <= 0xF3 => (3, (byte)0x80, (byte)0xBF),
                0xF4 => (3, (byte)0x80, (byte)0x8F),
                _ => (-1, (byte)0, (byte)0),
            };
            if (_need >= 0)
                return true;
            _need = 0;
            return false;
        }
    }
}
