/*
 * Runs the whole voice path on one thread in 10 ms blocks. Other threads reach it only through
 * Receive, which queues packets, and Work, an immutable record replaced whole. Each block feeds
 * queued packets to a SpeakerStream per sender, mixes and plays them, then cuts captured audio
 * into frames that are gated, encoded and sent, and finally reports changes in who is speaking.
 * The source, encoder, speakers and buffers are used by the worker thread alone and so need no
 * locks. Dispose ends the loop, which releases the source itself.
 */
using System.Collections.Concurrent;
using Concentus;
using Concentus.Enums;
using Tasino.Engine.Audio;

namespace Tasino.Platform.Voice;

/// <summary>What the worker is to do, as the main thread last set it (swapped whole, read each block).</summary>
internal sealed record VoiceWork(
    bool Transmit,
    bool Listen,
    string LocalId,
    VoiceCodecSettings Codec,
    VoiceSocketClient? Socket);

/// <summary>
/// The real-time voice worker: every 10 ms it takes the packets that arrived, mixes each speaker's jitter buffer into
/// the playback stream, and encodes and sends what the source captured. It runs on its own thread, never on the
/// frame; what reaches the main thread is only who started or stopped speaking.
/// </summary>
internal sealed class VoiceWorker : IDisposable
{
    public const int BlockMs = 10;
    private const int BlockSamples = BlockMs * VoiceCodecSettings.SamplesPerMs;
    /// <summary>Speaking ends this long after the last voiced frame.</summary>
    public const double SpeakingHoldMs = 300;
    // Beyond this the worker was held up (a pause of the machine): it resumes from now rather than catching up.
    private const double MaxLagMs = 100;

    private readonly ConcurrentQueue<(VoicePacket Packet, double ArrivedMs)> _incoming = new();
    private readonly Dictionary<string, SpeakerStream> _speakers = new(StringComparer.Ordinal);
    private readonly HashSet<string> _speaking = new(StringComparer.Ordinal);
    private readonly Func<IVoiceSource?> _openSource;
    private readonly IPcmStreamOutput _output;
    private readonly IVoiceSink? _sink;
    /// <summary>
    /// Called on the worker thread, so the receiver has to pass it on to the main thread itself.
    /// </summary>
    private readonly Action<string, bool> _speakingChanged;
    private readonly Thread _thread;
    /// <summary>
    /// Wider than 16 bits so that several loud speakers can add up without wrapping before Play
    /// clamps the sum.
    /// </summary>
    private readonly int[] _mix = new int[BlockSamples];
    private readonly short[] _block = new short[BlockSamples];
    /// <summary>
    /// Holds one second; the first _captureCount samples are waiting to fill a frame.
    /// </summary>
    private readonly short[] _capture = new short[VoiceCodecSettings.SampleRate];
    private readonly byte[] _encoded = new byte[VoiceWire.MaxOpusBytes];
    private volatile VoiceWork _work;
    private volatile bool _stopping;
    private IVoiceSource? _source;
    private bool _sourceTried;
    private int _captureCount;
    /// <summary>
    /// Capture time of _capture[0].
    /// </summary>
    private double _captureSourceMs;
    private IOpusEncoder? _encoder;
    private VoiceCodecSettings? _encoderSettings;
    private NoiseGate? _gate;
    private ushort _seq;
    private double _localVoicedMs = double.NegativeInfinity;

    public VoiceWorker(VoiceWork work, Func<IVoiceSource?> openSource, IPcmStreamOutput output, IVoiceSink? sink, Action<string, bool> speakingChanged)
    {
        _work = work;
        _openSource = openSource;
        _output = output;
        _sink = sink;
        _speakingChanged = speakingChanged;
        _thread = new Thread(Run) { IsBackground = true, Name = "voice", Priority = ThreadPriority.Highest };
        // Started last, because Run reads the fields set above.
        _thread.Start();
    }

    public VoiceWork Work { get => _work; set => _work = value; }

    /// <summary>Null until the worker first wanted the source; then whether it opened.</summary>
    public bool? SourceAvailable { get; private set; }

    public long SentPackets { get; private set; }

    /// <summary>From the socket's thread: a packet and when it arrived.</summary>
    public void Receive(VoicePacket packet, double arrivedMs) => _incoming.Enqueue((packet, arrivedMs));

    private void Run()
    {
        var next = VoiceClock.NowMs;
        while (!_stopping)
        {
            var now = VoiceClock.NowMs;
            if (now < next)
            {
                // At least 1 ms, as a remainder such as 0.4 ms would truncate to zero.
                Thread.Sleep(Math.Max(1, (int)(next - now)));
                continue;
            }
            try
            {
                Block(now);
            }
            catch (Exception e) when (e is ArgumentException or InvalidOperationException or IndexOutOfRangeException)
            {
                // One bad block is skipped; voice goes on with the next.
                _incoming.Clear();
            }
            // Counts from the planned time, not from now, so small delays do not add up: a block
            // due at 1000 that runs at 1003 is followed by one due at 1010.
            next += BlockMs;
            if (now - next > MaxLagMs)
                next = now + BlockMs;
        }
        _source?.Dispose();
    }

    private void Block(double now)
    {
        // Read once so that the whole block works with the same settings even if Work is replaced
        // meanwhile.
        var work = _work;
        TakeIncoming(work.Listen);
        Play(now, work);
        Capture(now, work);
        UpdateSpeaking(now, work);
    }

    private void TakeIncoming(bool listen)
    {
        // Emptied even when not listening, so that old packets neither pile up nor play later.
        while (_incoming.TryDequeue(out var item))
        {
            if (!listen)
                continue;
            if (!_speakers.TryGetValue(item.Packet.SenderId, out var speaker))
                _speakers[item.Packet.SenderId] = speaker = new SpeakerStream(item.Packet.SenderId);
            speaker.Push(item.Packet, item.ArrivedMs);
        }
        if (!listen && _speakers.Count > 0)
            _speakers.Clear();
    }

    private void Play(double now, VoiceWork work)
    {
        if (_speakers.Count == 0)
            return;
        Array.Clear(_mix);
        var any = false;
        // The non-short-circuit |= pulls every speaker; with || the ones after the first success
        // would be skipped.
        foreach (var speaker in _speakers.Values)
            any |= speaker.Pull(now, _mix, _sink, work.Codec.InbandFec);
        if (!any)
            return;
        // Two speakers at 30000 and 10000 sum to 40000, which becomes 32767.
        for (var i = 0; i < _mix.Length; i++)
            _block[i] = (short)Math.Clamp(_mix[i], short.MinValue, short.MaxValue);
        _output.Write(_block);
    }

    private void Capture(double now, VoiceWork work)
    {
        if (!work.Transmit)
        {
            // The microphone keeps running once open; what it hears while not sending is thrown away.
            if (_source is not null)
                _ = _source.Read(_capture, out _);
            // Drops a partly filled frame, so the next transmission starts with new samples and a
            // new time.
            _captureCount = 0;
            return;
        }
        if (!EnsureSource())
            return;
        var read = _source!.Read(_capture.AsSpan(_captureCount), out var firstMs);
        // Only an empty buffer takes the new time; otherwise older samples are in front and their
        // time still holds.
        if (_captureCount == 0)
            _captureSourceMs = firstMs;
        _captureCount += read;
        EnsureEncoder(work.Codec);
        var frame = work.Codec.FrameSamples;
        // With 60 ms frames, 3000 waiting samples give one frame of 2880; the other 120 move to
        // the front and the time advances by 60 ms. Less than a frame is ever left over, so the
        // next read has room.
        while (_captureCount >= frame)
        {
            var samples = _capture.AsSpan(0, frame);
            // A frame the gate holds back uses no sequence number, but the source time still
            // advances, so the pause shows only in the times.
            if (_gate!.Pass(samples, _captureSourceMs))
                Send(work, samples);
            _capture.AsSpan(frame, _captureCount - frame).CopyTo(_capture);
            _captureCount -= frame;
            _captureSourceMs += work.Codec.FrameMs;
        }
    }

    /// <summary>
    /// Without a socket the frame is dropped before it counts as voiced, so the local player is not
    /// shown as speaking.
    /// </summary>
    private void Send(VoiceWork work, ReadOnlySpan<short> samples)
    {
        var length = _encoder!.Encode(samples, samples.Length, _encoded, _encoded.Length);
        if (length <= 0 || work.Socket is not { } socket)
            return;
        _localVoicedMs = VoiceClock.NowMs;
        if (socket.SendPacket(VoiceWire.Packet(_seq, VoiceClock.Wire(_captureSourceMs), _encoded.AsSpan(0, length))))
            SentPackets++;
        _seq++;
    }

    /// <summary>
    /// Opens the source at the first transmission, on the worker thread. The flag is set before the
    /// attempt, so a failed one is not repeated every block.
    /// </summary>
    private bool EnsureSource()
    {
        if (!_sourceTried)
        {
            _sourceTried = true;
            _source = _openSource();
            SourceAvailable = _source is not null;
        }
        return _source is not null;
    }

    private void EnsureEncoder(VoiceCodecSettings codec)
    {
        // Compares by value, so an equal but newly created settings record keeps the running
        // encoder.
        if (_encoder is not null && _encoderSettings == codec)
            return;
        var encoder = OpusCodecFactory.CreateEncoder(VoiceCodecSettings.SampleRate, 1, OpusApplication.OPUS_APPLICATION_VOIP);
        encoder.Bitrate = codec.Bitrate;
        encoder.UseInbandFEC = codec.InbandFec;
        // Opus adds its recovery data only when it expects loss, so FEC needs a figure above zero.
        encoder.PacketLossPercent = codec.InbandFec ? 10 : 0;
        encoder.SignalType = OpusSignal.OPUS_SIGNAL_VOICE;
        encoder.Complexity = 5;
        _encoder = encoder;
        _encoderSettings = codec;
        if (_gate is null)
            _gate = new NoiseGate(codec.GateDbfs);
        else
            _gate.ThresholdDbfs = codec.GateDbfs;
    }

    private void UpdateSpeaking(double now, VoiceWork work)
    {
        // A last voiced frame at 1000 keeps the player speaking until just before 1300, which
        // bridges short pauses.
        Mark(work.LocalId, work.Transmit && now - _localVoicedMs < SpeakingHoldMs);
        foreach (var speaker in _speakers.Values)
            Mark(speaker.SenderId, work.Listen && now - speaker.LastPacketAtMs < SpeakingHoldMs);
        // Ends ids that no longer have a stream: all remote ones once listening stops, or a former
        // LocalId. Loops over a copy because Mark removes from the set.
        if (_speaking.Count > 0)
            foreach (var id in _speaking.ToArray())
                if (id != work.LocalId && !_speakers.ContainsKey(id))
                    Mark(id, false);
    }

    private void Mark(string id, bool speaking)
    {
        // Add and Remove return false when nothing changed, so the callback fires only on a real
        // start or stop.
        if (id.Length == 0 || (speaking ? !_speaking.Add(id) : !_speaking.Remove(id)))
            return;
        _speakingChanged(id, speaking);
    }

    public void Dispose()
    {
        _stopping = true;
        // A Dispose from within the speaking callback runs on the worker itself, which would
        // otherwise wait for its own end.
        if (Thread.CurrentThread != _thread)
            _thread.Join(TimeSpan.FromSeconds(2));
    }
}
