using Concentus;

namespace Tasino.Platform.Voice;

/// <summary>
/// One remote speaker: a jitter buffer that plays each talk spurt a fixed delay (40 ms, 60 ms after a late packet)
/// behind its first packet's arrival, decodes in order, and conceals a lost frame from the next packet's in-band
/// FEC or by Opus's loss concealment. A spurt ends after a few concealed frames with nothing behind them.
/// </summary>
internal sealed class SpeakerStream(string senderId)
{
    public const double TargetDelayMs = 40;
    public const double MaxDelayMs = 60;
    private const int MaxConcealedFrames = 3;
    private const int MaxFrameSamples = 60 * VoiceCodecSettings.SamplesPerMs;
    // A packet more than this ahead of what plays means the spurt fell behind (a stall): it starts over.
    private const double CatchUpMs = 200;
    // Playing later than the quickest recent packet plus the delay by more than this: a block is skipped to catch up.
    private const double LateMarginMs = 15;
    private const double TransitWindowMs = 2000;

    private readonly IOpusDecoder _decoder = OpusCodecFactory.CreateDecoder(VoiceCodecSettings.SampleRate, 1);
    private readonly SortedDictionary<long, Pending> _pending = [];
    private readonly short[] _fifo = new short[MaxFrameSamples * 4];
    private readonly short[] _frame = new short[MaxFrameSamples];
    private int _fifoCount;
    private double _fifoSourceMs;
    private bool _fifoConcealed;
    private bool _playing;
    private long _nextSeq;
    private long _highestSeq = -1;
    private int _concealed;
    private int _frameSamples = 20 * VoiceCodecSettings.SamplesPerMs;
    private double _delayMs = TargetDelayMs;
    private double _minTransit = double.PositiveInfinity;
    private double _previousMinTransit = double.PositiveInfinity;
    private double _windowStartMs = double.NegativeInfinity;

    public string SenderId => senderId;
    public double LastPacketAtMs { get; private set; } = double.NegativeInfinity;
    public long Late { get; private set; }
    public long Concealed { get; private set; }
    /// <summary>Samples skipped to bring a spurt that started late (a slow first packet) back to its delay.</summary>
    public long Skipped { get; private set; }

    private sealed record Pending(double SourceMs, double ArrivedMs, byte[] Opus);

    public void Push(VoicePacket packet, double arrivedMs)
    {
        LastPacketAtMs = arrivedMs;
        var seq = Unwrap(packet.Seq);
        if (_playing && seq < _nextSeq)
        {
            // Its slot was concealed already; later spurts wait longer.
            Late++;
            _delayMs = MaxDelayMs;
            return;
        }
        var sourceMs = VoiceClock.Unwrap(packet.SourceMs, arrivedMs);
        _pending.TryAdd(seq, new Pending(sourceMs, arrivedMs, packet.Opus));
        if (arrivedMs - _windowStartMs > TransitWindowMs)
        {
            _previousMinTransit = _minTransit;
            _minTransit = double.PositiveInfinity;
            _windowStartMs = arrivedMs;
        }
        _minTransit = Math.Min(_minTransit, arrivedMs - sourceMs);
    }

    /// <summary>How late a sample may play: the quickest recent packet's transit plus the jitter delay.</summary>
    private double PlayoutTargetMs => Math.Min(_minTransit, _previousMinTransit) + _delayMs;

    /// <summary>Adds this speaker's next block to <paramref name="mix"/>; false when it is silent.</summary>
    public bool Pull(double blockStartMs, Span<int> mix, IVoiceSink? sink, bool fec)
    {
        if (!_playing && _fifoCount == 0 && !TryStartSpurt(blockStartMs))
            return false;
        while (_fifoCount < mix.Length && _playing)
            Fill(fec);
        if (_playing && blockStartMs - _fifoSourceMs > PlayoutTargetMs + LateMarginMs)
            SkipBlock(mix.Length, fec);
        var count = Math.Min(_fifoCount, mix.Length);
        if (count == 0)
            return false;
        for (var i = 0; i < count; i++)
            mix[i] += _fifo[i];
        sink?.Played(new VoicePlayed(senderId, _fifoSourceMs, blockStartMs, _fifo[..count], _fifoConcealed));
        Array.Copy(_fifo, count, _fifo, 0, _fifoCount - count);
        _fifoCount -= count;
        _fifoSourceMs += count / (double)VoiceCodecSettings.SamplesPerMs;
        return true;
    }

    private void SkipBlock(int samples, bool fec)
    {
        while (_fifoCount < 2 * samples && _playing)
            Fill(fec);
        if (_fifoCount < 2 * samples)
            return;
        Array.Copy(_fifo, samples, _fifo, 0, _fifoCount - samples);
        _fifoCount -= samples;
        _fifoSourceMs += samples / (double)VoiceCodecSettings.SamplesPerMs;
        Skipped += samples;
    }

    private bool TryStartSpurt(double blockStartMs)
    {
        if (_pending.Count == 0)
            return false;
        var (seq, first) = _pending.First();
        if (blockStartMs < first.ArrivedMs + _delayMs)
            return false;
        _playing = true;
        _nextSeq = seq;
        _fifoCount = 0;
        _fifoSourceMs = first.SourceMs;
        _concealed = 0;
        return true;
    }

    private void Fill(bool fec)
    {
        if (_pending.Remove(_nextSeq, out var packet))
        {
            var expected = _fifoSourceMs + _fifoCount / (double)VoiceCodecSettings.SamplesPerMs;
            if (_fifoCount == 0 || Math.Abs(packet.SourceMs - expected) < 1)
            {
                Append(Decode(packet.Opus, fec: false), concealed: false, packet.SourceMs);
                _nextSeq++;
                _concealed = 0;
                if (_pending.Count > 0 && _pending.Last().Value.SourceMs - expected > CatchUpMs)
                    EndSpurt();
                return;
            }
            // The sender's gate was shut in between: the next words are a new spurt with its own delay.
            _pending[_nextSeq] = packet;
            EndSpurt();
            return;
        }
        if (_concealed >= MaxConcealedFrames && _pending.Count == 0)
        {
            EndSpurt();
            return;
        }
        var samples = fec && _pending.TryGetValue(_nextSeq + 1, out var next) ? Decode(next.Opus, fec: true) : Decode(null, fec: false);
        Append(samples, concealed: true, null);
        Concealed++;
        _concealed++;
        _nextSeq++;
    }

    private ReadOnlySpan<short> Decode(byte[]? opus, bool fec)
    {
        try
        {
            var n = _decoder.Decode(opus ?? ReadOnlySpan<byte>.Empty, _frame, opus is null || fec ? _frameSamples : MaxFrameSamples, fec);
            if (opus is not null && !fec && n > 0)
                _frameSamples = n;
            return _frame.AsSpan(0, Math.Max(n, 0));
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or IndexOutOfRangeException)
        {
            // A corrupt packet plays as silence of its length rather than stopping the speaker.
            _frame.AsSpan(0, _frameSamples).Clear();
            return _frame.AsSpan(0, _frameSamples);
        }
    }

    private void Append(ReadOnlySpan<short> samples, bool concealed, double? sourceMs)
    {
        if (_fifoCount == 0)
        {
            _fifoConcealed = concealed;
            if (sourceMs is { } at)
                _fifoSourceMs = at;
        }
        samples = samples[..Math.Min(samples.Length, _fifo.Length - _fifoCount)];
        samples.CopyTo(_fifo.AsSpan(_fifoCount));
        _fifoCount += samples.Length;
    }

    private void EndSpurt()
    {
        _playing = false;
        if (_pending.Count > 0 && _pending.Last().Value.SourceMs - _pending.First().Value.SourceMs > CatchUpMs)
        {
            // Fell far behind: only the newest stays.
            var newest = _pending.Last();
            _pending.Clear();
            _pending[newest.Key] = newest.Value;
        }
        if (_delayMs > TargetDelayMs && Late == 0)
            _delayMs = TargetDelayMs;
    }

    private long Unwrap(ushort seq)
    {
        if (_highestSeq < 0)
            return _highestSeq = seq;
        var candidate = _highestSeq + unchecked((short)(seq - (ushort)_highestSeq));
        if (candidate > _highestSeq)
            _highestSeq = candidate;
        return candidate;
    }
}
