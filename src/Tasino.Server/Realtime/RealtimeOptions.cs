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

    /// <summary>Client frames per second, sustained and as a burst; frames beyond get error 8.</summary>
    public double MessagesPerSecond { get; set; } = 20;
    public int MessageBurst { get; set; } = 40;

    /// <summary>Refused frames tolerated (refilled at one a second) before the socket is closed with 1008.</summary>
    public int RefusedFramesTolerated { get; set; } = 40;

    /// <summary>How long a closing socket waits for the peer's close frame.</summary>
    public TimeSpan CloseTimeout { get; set; } = TimeSpan.FromSeconds(2);
}
