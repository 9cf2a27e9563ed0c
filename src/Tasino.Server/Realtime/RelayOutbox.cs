using System.Buffers;

namespace Tasino.Server.Realtime;

/// <summary>
/// The messages this host relays to one other host. While one batch is on its way the next gathers, so a busy pair
/// of hosts makes one call per round trip rather than one per message, and messages arrive in the order queued.
/// A batch travels as one block of bytes (<see cref="RelayBatch"/>), not as a graph of objects for the cluster's
/// serializer to track. Each message's task ends when its batch has been taken (or given up on), so a sender still
/// waits for its previous message before its next is read.
/// </summary>
internal sealed partial class RelayOutbox(IRealtimeHost host, ILogger log)
{
    private readonly Lock _gate = new();
    private ArrayBufferWriter<byte> _gathering = new();
    private ArrayBufferWriter<byte> _spare = new();
    private int _gatheredCount;
    private TaskCompletionSource _gathered = NewBatch();
    private bool _sending;

    public Task Post(string matchId, string senderSessionId, RealtimeFrame frame)
    {
        lock (_gate)
        {
            RelayBatch.Write(_gathering, matchId, senderSessionId, frame.Utf8Json);
            _gatheredCount++;
            if (!_sending)
            {
                _sending = true;
                // Off the caller's thread: it may hold a match's member list.
                ThreadPool.UnsafeQueueUserWorkItem(static outbox => _ = outbox.SendAsync(), this, preferLocal: true);
            }
            return _gathered.Task;
        }
    }

    private async Task SendAsync()
    {
        while (true)
        {
            ArrayBufferWriter<byte> batch;
            int count;
            TaskCompletionSource taken;
            lock (_gate)
            {
                if (_gatheredCount == 0)
                {
                    _sending = false;
                    return;
                }
                batch = _gathering;
                count = _gatheredCount;
                _gathering = _spare;
                _gatheredCount = 0;
                taken = _gathered;
                _gathered = NewBatch();
            }
            try
            {
                await host.RelayBatchAsync(batch.WrittenMemory);
                // Answered, so sent: its buffer gathers again. A failed call's buffer is let go instead, in case
                // the call failed before its bytes were read.
                batch.ResetWrittenCount();
            }
            catch (Exception e)
            {
                // The matches notice the lost host at their next delivery and let its members go.
                LogHostUnreachable(e, count);
                batch = new ArrayBufferWriter<byte>();
            }
            lock (_gate)
                _spare = batch;
            taken.SetResult();
        }
    }

    private static TaskCompletionSource NewBatch() => new(TaskCreationOptions.RunContinuationsAsynchronously);

    [LoggerMessage(LogLevel.Warning, "A host of match members cannot be reached: {Count} relayed messages not delivered")]
    private partial void LogHostUnreachable(Exception e, int count);
}
