using Tasino.App.Rooms;
using Tasino.App.State;
using Tasino.Engine;
using Tasino.Protocol.Api;
using Tasino.Protocol.Realtime;

namespace Tasino.App.Social;

public enum ClanSubMenu { Search = 0, Details = 1 }

/// <summary>The chooser's acts on members.</summary>
public enum ClanAct { None, Kick, Promote, Demote }

/// <summary>What the clan half shows under its header: the chat, the members, the score list or the clan's rooms.</summary>
public enum ClanPane { Chat, Members, Scores, Rooms, Room }

/// <summary>Which score the score list ranks by: the points earned for the clan ("CS") or the player's own ("S").</summary>
public enum ClanScoreKind { Clan = 0, All = 1 }

/// <summary>One row of the score list.</summary>
public sealed record ClanScore(PlayerInfo Player, int Rank, long Value);

/// <summary>
/// What the clans menu shows: the own clan and the user's state in it, its members, the found clans, the chooser and
/// the chat. Set by the menu's operations from the server's answers; its screens bind to it and never write it.
/// </summary>
public sealed class ClanModel
{
    /// <summary>The own clan, null outside one.</summary>
    public Bindable<ApiGroup?> Clan { get; } = new(null);

    /// <summary>0 superadmin, 1 admin, 2 member, 3 join request; null when unknown.</summary>
    public Bindable<int?> Rank { get; } = new(null);

    public Bindable<ClanSubMenu> SubMenu { get; } = new(ClanSubMenu.Search);

    public Bindable<int> MemberCount { get; } = new(0);

    public Bindable<IReadOnlyList<GroupUser>> Members { get; } = new([]);

    /// <summary>The last search's clans.</summary>
    public Bindable<IReadOnlyList<ApiGroup>> Found { get; } = new([]);

    /// <summary>The remaining block as a short text, null while the clan is not blocked.</summary>
    public Bindable<string?> Blocked { get; } = new(null);

    /// <summary>The chooser's open act (None: closed) and the ids picked, in picking order.</summary>
    public Bindable<ClanAct> Chooser { get; } = new(ClanAct.None);
    public Bindable<IReadOnlyList<string>> Picks { get; } = new([]);

    /// <summary>The chat's ordinary messages on screen, oldest first, and the bound channel's id.</summary>
    public Bindable<IReadOnlyList<ChannelMessage>> Messages { get; } = new([]);
    public Bindable<string?> ChannelId { get; } = new(null);

    public Bindable<ClanPane> Pane { get; } = new(ClanPane.Chat);

    /// <summary>The score list's rows, ranked by <see cref="ScoreKind"/>.</summary>
    public Bindable<ClanScoreKind> ScoreKind { get; } = new(ClanScoreKind.Clan);
    public Bindable<IReadOnlyList<ClanScore>> Scores { get; } = new([]);

    /// <summary>The clan's room and its games, with their ad places, from the last rooms overview.</summary>
    public Bindable<IReadOnlyList<RoomListItem>> Rooms { get; } = new([]);

    /// <summary>Whether the clan's chat holds a message newer than the last reading.</summary>
    public Bindable<bool> Unread { get; } = new(false);

    /// <summary>Whether a member row of this state may be picked for the open act.</summary>
    public bool Pickable(int state) => Chooser.Value switch
    {
        ClanAct.Kick => state != GroupStates.Superadmin,
        ClanAct.Promote => state == GroupStates.Member,
        ClanAct.Demote => state == GroupStates.Admin,
        _ => false,
    };

    /// <summary>Closes the chooser and drops its picks: every way out of it goes through here.</summary>
    public void CloseChooser()
    {
        Chooser.Value = ClanAct.None;
        Picks.Value = [];
    }

    /// <summary>Forgets the clan: the search half, no members, no chat.</summary>
    public void Forget()
    {
        CloseChooser();
        Clan.Value = null;
        Rank.Value = null;
        SubMenu.Value = ClanSubMenu.Search;
        MemberCount.Value = 0;
        Members.Value = [];
        Blocked.Value = null;
        Messages.Value = [];
        ChannelId.Value = null;
        Pane.Value = ClanPane.Chat;
        Scores.Value = [];
        Rooms.Value = [];
        Unread.Value = false;
    }

    /// <summary>The members ranked by the chosen score, highest first; equal scores keep the member page's order.</summary>
    public static IReadOnlyList<ClanScore> Ranked(IEnumerable<GroupUser> members, ClanScoreKind kind) =>
    [
        .. members
            .Select(u => (Player: PlayerInfo.FromUser(u.User), Value: ScoreOf(u.User.Metadata, kind)))
            .OrderByDescending(p => p.Value)
            .Select((p, i) => new ClanScore(p.Player, i + 1, p.Value)),
    ];

    private static long ScoreOf(string metadata, ClanScoreKind kind)
    {
        var m = UserMetadata.FromJson(metadata);
        return kind == ClanScoreKind.Clan ? m.CS ?? 0 : m.S;
    }
}
