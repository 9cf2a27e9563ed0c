using Tasino.App.State;
using Tasino.Engine;

namespace Tasino.App.Rooms;

/// <summary>What one room state changed in the model; the view redraws from the model.</summary>
[Flags]
public enum RoomChange
{
    None = 0,
    Manager = 1 << 0,
    Visibility = 1 << 1,
    Speakers = 1 << 2,
    Members = 1 << 3,
    Audience = 1 << 4,
    Game = 1 << 5,
    Gamers = 1 << 6,
    Blocks = 1 << 7,
    Pin = 1 << 8,
    MatchCounter = 1 << 9,
    Options = 1 << 10,
    ReportFlag = 1 << 11,
    Notices = 1 << 12,
}

/// <summary>
/// The room's state as the room view shows it, one bindable value per field the room state writes. The server's
/// RoomState frames reach it through <see cref="Apply"/>, which answers what changed; a value that did not change
/// keeps its object, so nothing bound to it hears of the frame.
/// </summary>
public sealed class RoomModel
{
    public Bindable<PlayerInfo?> admin { get; } = new(null);
    public Bindable<bool> pRoom { get; } = new(false);
    public Bindable<int> max { get; } = new(0);
    public Bindable<Dictionary<string, PlayerInfo>> members { get; } = new([]);
    public Bindable<Dictionary<string, PlayerInfo>> allMembers { get; } = new([]);
    public Bindable<int> memberNum { get; } = new(0);
    public Bindable<List<string>> speakers { get; } = new([]);
    public Bindable<RoomGame> game { get; } = new(new RoomGame());
    public Bindable<List<string>> gamers { get; } = new([]);
    public Bindable<string> gameId { get; } = new("");
    public Bindable<string[]> sendState { get; } = new([]);
    public Bindable<List<string>> Block { get; } = new([]);
    public Bindable<bool> isAdmin { get; } = new(false);
    public Bindable<string> pin { get; } = new("");
    public Bindable<bool> block { get; } = new(false);
    public Bindable<int> matchNum { get; } = new(0);
    public Bindable<bool> ACG { get; } = new(false);
    public Bindable<Dictionary<string, int>> OP { get; } = new([]);

    /// <summary>
    /// Takes one room state: every key it carries replaces the model's value; a state without `speakers`, `gamers`
    /// or `Block` leaves that list as it was. Answers what changed.
    /// </summary>
    public RoomChange Apply(RoomStateData s)
    {
        var changed = RoomChange.None;
        changed |= Set(admin, s.admin, SamePlayer, RoomChange.Manager);
        changed |= Set(pRoom, s.pRoom, RoomChange.Visibility);
        changed |= Set(max, s.max, RoomChange.Speakers);
        changed |= Set(members, s.members, SamePlayers, RoomChange.Members);
        changed |= Set(allMembers, s.allMembers, SamePlayers, RoomChange.Members);
        changed |= Set(memberNum, s.memberNum, RoomChange.Audience);
        if (s.speakers is { } speaking)
            changed |= Set(speakers, [.. speaking], SameList, RoomChange.Speakers);
        changed |= Set(game, s.game, SameGame, RoomChange.Game);
        if (s.gamers is { } players)
            changed |= Set(gamers, [.. players], SameList, RoomChange.Gamers);
        changed |= Set(gameId, s.gameId, RoomChange.Game);
        Set(sendState, s.sendState, (a, b) => a.SequenceEqual(b), RoomChange.None);
        if (s.Block is { } blocked)
            changed |= Set(Block, [.. blocked], SameList, RoomChange.Blocks);
        changed |= Set(isAdmin, s.isAdmin, RoomChange.ReportFlag);
        changed |= Set(pin, s.pin, RoomChange.Pin);
        changed |= Set(block, s.block, RoomChange.Blocks);
        changed |= Set(matchNum, s.matchNum, RoomChange.MatchCounter);
        changed |= Set(ACG, s.ACG, RoomChange.Options);
        changed |= Set(OP, s.OP, (a, b) => a.Count == b.Count && a.All(e => b.TryGetValue(e.Key, out var v) && v == e.Value), RoomChange.Options);
        // notices are news of this frame alone, even when the same words came before
        if (s.sendState.Length > 0)
            changed |= RoomChange.Notices;
        return changed;
    }

    private static RoomChange Set<T>(Bindable<T> value, T next, RoomChange change) =>
        Set(value, next, EqualityComparer<T>.Default.Equals, change);

    private static RoomChange Set<T>(Bindable<T> value, T next, Func<T, T, bool> same, RoomChange change)
    {
        if (same(value.Value, next))
            return RoomChange.None;
        value.Value = next;
        return change;
    }

    private static bool SamePlayer(PlayerInfo? a, PlayerInfo? b) =>
        ReferenceEquals(a, b) || (a is not null && b is not null && a.ToJson() == b.ToJson());

    private static bool SamePlayers(Dictionary<string, PlayerInfo> a, Dictionary<string, PlayerInfo> b) =>
        a.Count == b.Count && a.All(e => b.TryGetValue(e.Key, out var other) && SamePlayer(e.Value, other));

    private static bool SameList(List<string> a, List<string> b) => a.SequenceEqual(b);

    private static bool SameGame(RoomGame a, RoomGame b) =>
        a with { S = b.S, GO = b.GO } == b && a.GO.SequenceEqual(b.GO)
        && a.S.Count == b.S.Count && a.S.All(e => b.S.TryGetValue(e.Key, out var v) && v == e.Value);
}
