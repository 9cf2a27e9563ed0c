/*
 * Holds the small data types of the arena: compass directions, message records with fixed JSON
 * names, player and map data, frame animation and per-tick history. Most are plain carriers; the
 * behaviour sits in the direction helpers, Animation and RollbackVar. An Animation is driven by
 * its caller, who passes the elapsed time whenever it asks for a picture. A RollbackVar is written
 * by tick, read back exactly or by the nearest earlier tick, and cut with EraseFuture before ticks
 * are simulated again.
 */
using System.Text.Json.Serialization;
using Tasino.Engine.Rendering;
using Tasino.Protocol.Realtime;

namespace Tasino.App.Samples;

/// <summary>
/// The numbers matter: opposite directions add up to 3, which Opposite relies on, and InputData
/// carries this type in its direction field.
/// </summary>
public enum Direction { North = 0, West = 1, East = 2, South = 3 }

public static class DirectionMethods
{
    /// <summary>
    /// North is +y and East is +x. A number outside the four directions gives a zero step instead
    /// of an exception.
    /// </summary>
    public static Int2 ToVector2(this Direction direction) => direction switch
    {
        Direction.North => new(0, 1),
        Direction.West => new(-1, 0),
        Direction.East => new(1, 0),
        Direction.South => new(0, -1),
        _ => new(0, 0),
    };

    /// <summary>
    /// Mirrors the number around the middle of the range: West (1) becomes 3 - 1 = 2, East. A value
    /// outside 0 to 3 falls back to West.
    /// </summary>
    public static Direction Opposite(this Direction direction) =>
        direction is >= Direction.North and <= Direction.South ? (Direction)(3 - (int)direction) : Direction.West;
}

public sealed record DrawData([property: JsonPropertyName("tick")] int Tick);

public sealed record InputData([property: JsonPropertyName("tick")] int Tick, [property: JsonPropertyName("direction")] Direction Direction);

public sealed record PlayerWonData([property: JsonPropertyName("tick")] int Tick, [property: JsonPropertyName("playerNumber")] int PlayerNumber);

public sealed record PresenceData([property: JsonPropertyName("sessionId")] string SessionId, [property: JsonPropertyName("userId")] string UserId);

public sealed record TrophiesData([property: JsonPropertyName("amount")] int Amount);

/// <summary>A player of the arena; the presence it is made with is not kept.</summary>
public sealed class PlayerData
{
    [JsonPropertyName("userId")] public string UserId { get; set; } = "";
    [JsonPropertyName("username")] public string userName { get; set; } = "";
    [JsonPropertyName("displayName")] public string DisplayName { get; set; } = "";
    [JsonPropertyName("avatarURL")] public string avatarULR { get; set; } = "";
    [JsonPropertyName("metaData")] public string metaData { get; set; } = "";

    public PlayerData() { }

    public PlayerData(UserPresence? presence, string usrId, string username, string displayName, string avatarurl, string metadata) =>
        (UserId, userName, DisplayName, avatarULR, metaData) = (usrId, username, displayName, avatarurl, metadata);
}

/// <summary>An arena map (a data asset).</summary>
public sealed class MapData
{
    public int Width, Height, MinimumPlayers, MaximumPlayers;
    public List<Int2> Walls = [], Jumpables = [];
    public List<SpawnPoint> SpawnPoints = [];
}

public sealed class SpawnPoint
{
    public Int2 Coordinates = new(0, 0);
    public Direction Direction = Direction.West;
}

public sealed class AnimationData
{
    public Animation RunAnimation = new(), JumpAnimation = new(), DeathAnimation = new();
}

/// <summary>Frames played at a rate, looping or holding the last.</summary>
public sealed class Animation
{
    public List<PictureTexture?> frames = [];
    public float framesPerSecond = 12;
    public bool loop = true;
    /// <summary>
    /// Fractional position, so time shorter than a frame adds up between calls; CurrentFrame cuts
    /// it down to an index.
    /// </summary>
    public float frame;

    public int CurrentFrame => (int)frame;

    public void Reset() => frame = 0;

    /// <summary>
    /// Advances first and reads afterwards, so the time passed in already counts for the picture
    /// returned. At 12 frames per second a delta of 0.25 moves 3 frames on.
    /// </summary>
    public PictureTexture? GetCurrentFrame(float deltaTime)
    {
        frame += framesPerSecond * deltaTime;
        // Looping restarts at exactly 0 and drops the overshoot: with 4 frames, 4.3 becomes 0, not
        // 0.3.
        if (frame >= frames.Count)
            frame = loop ? 0 : frames.Count - 1;
        return frames.Count == 0 ? null : frames[CurrentFrame];
    }
}

/// <summary>A value kept per simulation tick, for rolling back to an earlier tick.</summary>
public sealed class RollbackVar<T>
{
    private readonly Dictionary<int, T> history = [];

    /// <summary>
    /// A tick without an entry reads as default, which for a value type looks like a stored zero;
    /// HasValue tells the two apart.
    /// </summary>
    public T? this[int tick]
    {
        get => history.TryGetValue(tick, out var value) ? value : default;
        set => history[tick] = value!;
    }

    public bool HasValue(int tick) => history.ContainsKey(tick);

    /// <summary>
    /// Steps down one tick at a time to 0, so the cost grows with the gap. With entries at 2 and 5,
    /// asking for 4 gives the one at 2; a negative tick gives default.
    /// </summary>
    public T? GetLastValue(int tick)
    {
        for (int i = tick; i >= 0; i--)
            if (history.TryGetValue(i, out var value))
                return value;
        return default;
    }

    public void EraseFuture(int tick)
    {
        // The entry at the given tick itself stays. ToList gathers the keys first, so the
        // dictionary is not changed while it is being walked.
        foreach (var later in history.Keys.Where(k => k > tick).ToList())
            history.Remove(later);
    }
}
