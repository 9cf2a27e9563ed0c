using Tasino.Engine;
using Tasino.Protocol.Api;
using Tasino.Protocol.Realtime;

namespace Tasino.App.Social;

public enum GroupSubMenu { Groups = 0, Chat = 1 }

/// <summary>
/// What the groups menu shows: the user's closed groups, the group opened in the chat half and the user's state in
/// it, its members and its live chat. Set by the menu from the server's answers; its screens bind to it.
/// </summary>
public sealed class GroupMenuUIState
{
    /// <summary>The group opened in the chat half: one of the user's, or one found by name.</summary>
    public Bindable<ApiGroup?> DisplayedGroup { get; } = new(null);

    /// <summary>The group the user acts on as one of its people (a request included); null for a found group.</summary>
    public Bindable<ApiGroup?> UserGroup { get; } = new(null);

    /// <summary>0 superadmin, 1 admin, 2 member, 3 join request; null when unknown.</summary>
    public Bindable<int?> UserGroupRank { get; } = new(null);

    public Bindable<GroupSubMenu> SubMenu { get; } = new(GroupSubMenu.Groups);

    /// <summary>The user's closed groups with the user's state in each; clans are never among them.</summary>
    public Bindable<IReadOnlyList<UserGroup>> Groups { get; } = new([]);

    /// <summary>The shown group's people, requests included, by state.</summary>
    public Bindable<IReadOnlyList<GroupUser>> Members { get; } = new([]);

    /// <summary>The member row whose actions are open.</summary>
    public Bindable<string?> SelectedMember { get; } = new(null);

    /// <summary>The joined channel (it keeps nothing: only what arrived while it was open shows) and its lines.</summary>
    public Bindable<string?> ChannelId { get; } = new(null);
    public Bindable<IReadOnlyList<ChannelMessage>> Messages { get; } = new([]);

    /// <summary>The chat's input shows to members only, never to a request.</summary>
    public bool MayChat => UserGroup.Value is not null && UserGroupRank.Value is GroupStates.Superadmin or GroupStates.Admin or GroupStates.Member;

    /// <summary>The leave button's caption: withdrawing a request or leaving; null hides it.</summary>
    public string? LeaveCaption => UserGroupRank.Value switch
    {
        GroupStates.JoinRequest => FriendTexts.WithdrawRequest,
        <= GroupStates.Member => FriendTexts.LeaveGroup,
        _ => null,
    };

    /// <summary>Whether the user of <paramref name="rank"/> may kick or accept a row of <paramref name="state"/>.</summary>
    public static bool CanManageUser(int? rank, int state) =>
        rank is GroupStates.Superadmin or GroupStates.Admin && state > rank;

    /// <summary>Back to the list: no group shown, no members, no chat.</summary>
    public void ForgetShown()
    {
        DisplayedGroup.Value = null;
        SubMenu.Value = GroupSubMenu.Groups;
        Members.Value = [];
        SelectedMember.Value = null;
        ChannelId.Value = null;
        Messages.Value = [];
    }
}
