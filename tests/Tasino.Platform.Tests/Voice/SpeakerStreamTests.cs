/*
 * Drives a SpeakerStream by hand: the tests encode a tone with Opus, Push the packets at chosen
 * times and Pull sound in 10 ms steps. Time is a number passed to each call, so no real clock is
 * involved and the results repeat exactly. Collect keeps the played blocks, from which the tests
 * read what was real, what was concealed and when each block was due.
 */
using Concentus;
using Concentus.Enums;
using Tasino.Platform.Voice;

namespace Tasino.Platform.Tests.Voice;

/// <summary>The jitter buffer on a made-up timeline: when it starts playing, what it conceals, what it throws away.</summary>
public sealed class SpeakerStreamTests
{
    private const int FrameMs = 20;
    private const int FrameSamples = FrameMs * VoiceCodecSettings.SamplesPerMs;
    private const double TransitMs = 25;
    private const double T0 = 1_000_000;

    private static List<byte[]> EncodeTone(int frames)
    {
        var encoder = OpusCodecFactory.CreateEncoder(VoiceCodecSettings.SampleRate, 1, OpusApplication.OPUS_APPLICATION_VOIP);
        // Opus puts a rough copy of the previous frame into a packet only when FEC is on and some
        // loss is expected. Without these two settings frame 7 could not be rebuilt from packet 8.
        encoder.UseInbandFEC = true;
        encoder.PacketLossPercent = 10;
        var tone = new ToneSourceSamples(440);
        var packets = new List<byte[]>();
        var output = new byte[VoiceWire.MaxOpusBytes];
        for (var f = 0; f < frames; f++)
        {
            var n = encoder.Encode(tone.Next(FrameSamples), FrameSamples, output, output.Length);
            // Slicing an array with a range copies it, which is needed because the next frame
            // overwrites the output buffer.
            packets.Add(output[..n]);
        }
        return packets;
    }

    private sealed class ToneSourceSamples(double hz)
    {
        /// <summary>
        /// The position runs on between calls, so one frame joins the next without a jump in the
        /// wave.
        /// </summary>
        private long _at;

        public short[] Next(int count)
        {
            var s = new short[count];
            for (var i = 0; i < count; i++, _at++)
                s[i] = (short)(Math.Sin(2 * Math.PI * hz * _at / VoiceCodecSettings.SampleRate) * 16000);
            return s;
        }
    }

    private sealed class Collect : IVoiceSink
    {
        public List<VoicePlayed> Blocks { get; } = [];
        public void Played(in VoicePlayed block) => Blocks.Add(block);
    }

    /// <summary>
    /// A frame rebuilt from FEC counts as concealed just as a guessed one does, so losing frame 7
    /// gives 1 with FEC and without.
    /// </summary>
    [Theory]
    [InlineData("nothing lost", new int[0], true, 0)]
    [InlineData("one lost, rebuilt from the next packet's FEC", new[] { 7 }, true, 1)]
    [InlineData("one lost without FEC: loss concealment", new[] { 7 }, false, 1)]
    [InlineData("two in a row", new[] { 7, 8 }, true, 2)]
    public void Plays_every_frame_in_order_a_jitter_delay_after_the_first_arrives(string @case, int[] lost, bool fec, int concealedFrames)
    {
        const int frames = 30;
        var packets = EncodeTone(frames);
        var stream = new SpeakerStream("a");
        var sink = new Collect();
        // Half a 20 ms frame: 10 ms of sound, matching the loop's step. The loop runs 200 ms past
        // the last frame to let the buffer empty.
        var mix = new int[FrameSamples / 2];
        var next = 0;
        for (var now = T0; now < T0 + frames * FrameMs + 200; now += 10)
        {
            // each frame arrives one transit after it was complete
            while (next < frames && T0 + (next + 1) * FrameMs + TransitMs <= now)
            {
                // A lost frame still uses up its sequence number, so the stream sees a gap and not
                // a shorter run.
                if (!lost.Contains(next))
                    stream.Push(new VoicePacket("a", (ushort)next, VoiceClock.Wire(T0 + next * FrameMs), packets[next]), now);
                next++;
            }
            Array.Clear(mix);
            stream.Pull(now, mix, sink, fec);
        }

        // after the last packet a few frames are concealed before the spurt ends
        var spurt = sink.Blocks.Take(sink.Blocks.FindLastIndex(b => !b.Concealed) + 1).ToList();
        Assert.True(spurt.Where(b => b.Concealed).Sum(b => b.Samples.Length) == concealedFrames * FrameSamples, @case);
        // Lost frames are included: 30 frames sent must fill 30 frames of time whatever went
        // missing.
        Assert.Equal(frames * FrameSamples, spurt.Sum(b => b.Samples.Length));
        // Six blocks of 10 ms are three frames of 20 ms.
        Assert.True(sink.Blocks.Count - spurt.Count <= 6, "the tail is three frames at most");
        var firstArrival = T0 + FrameMs + TransitMs;
        // The extra 10 ms is the loop's step: frame 0 is due at T0 + 45 but is first seen by the
        // tick at T0 + 50.
        Assert.InRange(sink.Blocks[0].PlayedMs, firstArrival + SpeakerStream.TargetDelayMs, firstArrival + SpeakerStream.TargetDelayMs + 10);
        // source time runs on without a gap: concealment fills the lost frame's own place
        for (var i = 1; i < sink.Blocks.Count; i++)
            Assert.Equal(sink.Blocks[i - 1].SourceMs + sink.Blocks[i - 1].Samples.Length / 48.0, sink.Blocks[i].SourceMs, 3);
    }

    [Fact]
    public void A_packet_after_its_place_was_concealed_is_dropped_and_counted_late()
    {
        var packets = EncodeTone(3);
        var stream = new SpeakerStream("a");
        var mix = new int[FrameSamples / 2];
        stream.Push(new VoicePacket("a", 0, VoiceClock.Wire(T0), packets[0]), T0 + 45);
        // Packet 1 is held back, so the stream knows of a later frame while the one before it is
        // missing.
        stream.Push(new VoicePacket("a", 2, VoiceClock.Wire(T0 + 40), packets[2]), T0 + 85);
        // Four pulls of 10 ms cover two frames: frame 0, then the empty place of frame 1, which is
        // concealed because FEC is off.
        for (var now = T0 + 85; now < T0 + 125; now += 10)
            stream.Pull(now, mix, null, fec: false);

        // Its place has been played already, so playing it now would put sound out of order; it
        // adds to Late and leaves Concealed at 1.
        stream.Push(new VoicePacket("a", 1, VoiceClock.Wire(T0 + 20), packets[1]), T0 + 125);

        Assert.Equal((1, 1), (stream.Late, stream.Concealed));
    }
}
