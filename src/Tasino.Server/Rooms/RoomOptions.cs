namespace Tasino.Server.Rooms;

/// <summary>The "Tasino:Rooms" settings section: the room's timers, caps and prices.</summary>
public sealed class RoomOptions
{
    public const string Section = "Tasino:Rooms";

    /// <summary>Some frame reaches every member at least this often; the app's watchdog gives up after 16 s of silence.</summary>
    public TimeSpan FrameInterval { get; set; } = TimeSpan.FromSeconds(8);

    /// <summary>How often the members of a public room earn room points ("RG").</summary>
    public TimeSpan ScoreInterval { get; set; } = TimeSpan.FromMinutes(5);

    /// <summary>The room's free chat closes once its manager has been away this long, and opens on their return.</summary>
    public TimeSpan ManagerAway { get; set; } = TimeSpan.FromSeconds(60);

    /// <summary>A room nobody is in stays open this long (listed to its owner).</summary>
    public TimeSpan EmptyKeep { get; set; } = TimeSpan.FromMinutes(10);

    /// <summary>How often the room looks at its timers.</summary>
    public TimeSpan Tick { get; set; } = TimeSpan.FromSeconds(1);

    public int MaxMembers { get; set; } = 50;

    /// <summary>How many may speak at once.</summary>
    public int MaxSpeakers { get; set; } = 6;

    /// <summary>Lines a newcomer gets as earlier chat.</summary>
    public int ChatHistory { get; set; } = 50;

    public int MaxChatLength { get; set; } = 200;
    public int MaxPinLength { get; set; } = 200;

    /// <summary>Each member may send this many chat lines at once, refilled at <see cref="ChatPerSecond"/>.</summary>
    public int ChatBurst { get; set; } = 5;
    public double ChatPerSecond { get; set; } = 0.5;

    /// <summary>Most rooms one room-list reply holds.</summary>
    public int MaxListed { get; set; } = 100;

    /// <summary>Gems a room game costs its creator at the start before any option is bought ("P").</summary>
    public int GameStartPrice { get; set; }

    /// <summary>Coins the "R" option adds to the game's prize each time it is bought.</summary>
    public int PrizeStep { get; set; } = 50;

    /// <summary>Gem prices of the room's paid actions: "DM" delete the earlier chat; "C", "SH", "V", "R" game options.</summary>
    public Dictionary<string, int> Prices { get; set; } = new(StringComparer.Ordinal)
    {
        ["DM"] = 20,
        ["C"] = 10,
        ["SH"] = 10,
        ["V"] = 10,
        ["R"] = 10,
    };
}
