namespace Tasino.Server.Realtime;

/// <summary>The "Tasino:Realtime" settings section: limits of each socket.</summary>
public sealed class RealtimeOptions
{
    public const string Section = "Tasino:Realtime";

    /// <summary>Largest text frame a client may send; a larger one closes the socket with 1009.</summary>
    public int MaxMessageBytes { get; set; } = 64 * 1024;

    /// <summary>WebSocket ping interval; a peer that answers no ping within the timeout is dropped.</summary>
    public TimeSpan KeepAliveInterval { get; set; } = TimeSpan.FromSeconds(10);
    public TimeSpan KeepAliveTimeout { get; set; } = TimeSpan.FromSeconds(30);

    /// <summary>Frames waiting to be written to one socket; a client that lets more pile up is disconnected.</summary>
    public int OutgoingQueueLimit { get; set; } = 512;

    /// <summary>Bytes one socket may hold queued (a single larger frame still goes when the queue is empty).</summary>
    public int OutgoingQueueBytes { get; set; } = 1024 * 1024;

    /// <summary>
    /// How long a socket whose queue ran full may take to write what it holds and the 1008 close; past it the
    /// socket is cut off and its queue let go.
    /// </summary>
    public TimeSpan SlowConsumerGrace { get; set; } = TimeSpan.FromSeconds(3);

    /// <summary>Live sockets one account may hold across the cluster; a new one beyond this closes the oldest.</summary>
    public int MaxSocketsPerUser { get; set; } = 5;

    /// <summary>Client frames per second, sustained and as a burst; frames beyond get error 8.</summary>
    public double MessagesPerSecond { get; set; } = 20;
    public int MessageBurst { get; set; } = 40;

    /// <summary>Refused frames tolerated (refilled at one a second) before the socket is closed with 1008.</summary>
    public int RefusedFramesTolerated { get; set; } = 40;

    /// <summary>
    /// How long the server relays messages among in-memory sockets before it takes players, so the first rush runs
    /// compiled code; zero skips it (the embedded server, tests). The stand-alone server's settings set a second.
    /// </summary>
    public TimeSpan WarmUp { get; set; }

    /// <summary>How long a closing socket waits for the peer's close frame.</summary>
    public TimeSpan CloseTimeout { get; set; } = TimeSpan.FromSeconds(2);
}
