namespace Tasino.Server.Voice;

/// <summary>The "Tasino:Voice" settings section: limits of each voice socket.</summary>
public sealed class VoiceOptions
{
    public const string Section = "Tasino:Voice";

    /// <summary>Sequence number (2 bytes) and source time (4 bytes) before the Opus data.</summary>
    public const int HeaderBytes = 6;
    /// <summary>The largest Opus packet.</summary>
    public const int MaxOpusBytes = 1275;
    /// <summary>The sender's user id, first in every relayed packet.</summary>
    public const int SenderBytes = 16;

    /// <summary>Packets a socket may send per second, sustained and at once (10 ms frames are 100 a second).</summary>
    public double PacketsPerSecond { get; set; } = 110;
    public int PacketBurst { get; set; } = 60;

    /// <summary>Joins and leaves per second, sustained and at once.</summary>
    public double ControlsPerSecond { get; set; } = 5;
    public int ControlBurst { get; set; } = 10;

    /// <summary>Packets waiting for one listener; beyond, the newest are dropped (late voice is no use).</summary>
    public int OutgoingQueueLimit { get; set; } = 64;
}
