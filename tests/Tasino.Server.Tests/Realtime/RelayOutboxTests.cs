/*
 * Tests the outbox that sends relayed messages to another host, and the byte format of its
 * batches. HeldHost stands on the receiving side: each RelayBatchAsync call is decoded, queued as
 * a HeldCall and left pending until the test calls Release or Fail. That makes the time a batch
 * spends travelling a state the test controls, so it can post more messages meanwhile and see
 * which batch they land in. NextCallAsync must be awaited to get hold of a batch before it can be
 * released.
 */
using System.Buffers;
using System.Text;
using Microsoft.Extensions.Logging.Abstractions;
using Tasino.Server.Realtime;

namespace Tasino.Server.Tests.Realtime;

/// <summary>Messages relayed to another host: gathered while a batch is on its way, sent in order, never stuck.</summary>
public sealed class RelayOutboxTests
{
    /// <summary>
    /// Limits each wait, so an outbox that gets stuck fails the test with a timeout instead of
    /// hanging the run.
    /// </summary>
    private static readonly TimeSpan Bound = TimeSpan.FromSeconds(10);

    [Fact]
    public async Task Messages_posted_while_a_batch_travels_go_together_next_in_order_and_each_waits_for_its_batch()
    {
        var host = new HeldHost();
        var outbox = new RelayOutbox(host, NullLogger.Instance);

        var first = outbox.Post("m", "s1", Frame("1"));
        var firstBatch = await host.NextCallAsync();
        // The first batch is still held, so these two have to wait. They differ in match and
        // sender, yet are expected in one batch, in the order posted.
        var second = outbox.Post("m", "s2", Frame("2"));
        var third = outbox.Post("n", "s1", Frame("3"));
        Assert.False(first.IsCompleted);

        firstBatch.Release();
        await first.WaitAsync(Bound);
        var secondBatch = await host.NextCallAsync();
        // The second batch has been handed to the host but not returned, so its posts must still
        // be pending: completion means the call came back, not that it was sent.
        Assert.False(second.IsCompleted);
        Assert.Equal(["m s1 1"], firstBatch.Messages);
        Assert.Equal(["m s2 2", "n s1 3"], secondBatch.Messages);

        secondBatch.Release();
        await Task.WhenAll(second, third).WaitAsync(Bound);
    }

    [Fact]
    public async Task A_host_that_cannot_be_reached_fails_its_batch_and_the_next_still_goes()
    {
        var host = new HeldHost();
        var outbox = new RelayOutbox(host, NullLogger.Instance);

        var lost = outbox.Post("m", "s1", Frame("1"));
        (await host.NextCallAsync()).Fail(new TimeoutException("host gone"));
        // The await returns normally although the call failed: a lost batch completes its posts
        // without throwing at whoever posted them.
        await lost.WaitAsync(Bound);

        var next = outbox.Post("m", "s1", Frame("2"));
        var batch = await host.NextCallAsync();
        batch.Release();
        await next.WaitAsync(Bound);
        Assert.Equal(["m s1 2"], batch.Messages);
    }

    [Fact]
    public void A_batch_reads_back_as_written_and_a_cut_or_overlong_one_is_refused()
    {
        var written = new ArrayBufferWriter<byte>();
        // The Arabic letters take two bytes each in UTF-8, so a length counted in characters would
        // misread this id. The second message has an empty frame, which must still read back as a
        // message.
        RelayBatch.Write(written, "match.سلام", "session", Encoding.UTF8.GetBytes("{\"x\":1}"));
        RelayBatch.Write(written, "m2", "s2", []);
        Assert.Equal(["match.سلام session {\"x\":1}", "m2 s2 "], Read(written.WrittenSpan.ToArray()));

        var whole = written.WrittenSpan.ToArray();
        // Cuts near the start and one byte before the end; the last shows that a batch whose final
        // message is incomplete is refused as a whole.
        foreach (var cut in new[] { 1, 5, whole.Length - 1 })
            Assert.Throws<InvalidDataException>(() => Read(whole[..cut]));

        var overlong = new ArrayBufferWriter<byte>();
        // Writing a 300-character id does not throw; the refusal comes on reading.
        RelayBatch.Write(overlong, new string('m', 300), "s", []);
        Assert.Throws<InvalidDataException>(() => Read(overlong.WrittenSpan.ToArray()));
    }

    private static RealtimeFrame Frame(string text) => new(Encoding.UTF8.GetBytes(text));

    private static List<string> Read(ReadOnlyMemory<byte> batch)
    {
        var messages = new List<string>();
        RelayBatch.Read(batch, (matchId, sender, frame) =>
            messages.Add($"{matchId} {sender} {Encoding.UTF8.GetString(frame.Span)}"));
        return messages;
    }

    /// <summary>A remote host whose every batch call waits until the test lets it return.</summary>
    private sealed class HeldHost : IRealtimeHost
    {
        private readonly System.Threading.Channels.Channel<HeldCall> _calls = System.Threading.Channels.Channel.CreateUnbounded<HeldCall>();

        public async Task<HeldCall> NextCallAsync() => await _calls.Reader.ReadAsync().AsTask().WaitAsync(Bound);

        public Task RelayBatchAsync(ReadOnlyMemory<byte> batch)
        {
            // Decoded during the call, so the assertions work on strings and do not depend on the
            // batch's memory after it.
            var call = new HeldCall(Read(batch));
            // The channel is unbounded and is not completed, so TryWrite succeeds.
            _calls.Writer.TryWrite(call);
            return call.Returned.Task;
        }

        public Task DeliverAsync(string[] connectionIds, RealtimeFrame frame) => Task.CompletedTask;
        public Task CloseAsync(string connectionId, string reason) => Task.CompletedTask;
        public Task AdmitAsync(string connectionId, string matchId, RealtimeFrame? reply) => Task.CompletedTask;
        public Task SetRelayRosterAsync(string matchId, RelayMember[] members) => Task.CompletedTask;
    }

    private sealed class HeldCall(List<string> messages)
    {
        public List<string> Messages { get; } = messages;
        /// <summary>
        /// Continuations run asynchronously, so Release and Fail return at once and do not run the
        /// outbox's next step inside the test's own call.
        /// </summary>
        public TaskCompletionSource Returned { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);
        public void Release() => Returned.SetResult();
        public void Fail(Exception e) => Returned.SetException(e);
    }
}
