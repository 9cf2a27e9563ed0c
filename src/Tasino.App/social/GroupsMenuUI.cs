using Tasino.App.Backend;
using Tasino.App.State;
using Tasino.App.Voice;
using Tasino.App.Widgets;
using Tasino.Engine;
using Tasino.Platform.Backend;
using Tasino.Protocol.Api;

namespace Tasino.App.Social;

/// <summary>
/// The closed groups menu, opened from the friends menu: the user's groups, founding one, finding one by exact name
/// and asking to join, and a group's chat half with its members, live chat and push-to-talk voice room. It reads
/// with the friends menu's session; every label binds to <see cref="Model"/>.
/// </summary>
public sealed partial class GroupsMenuUI(FriendsMenuUI friends) : Menu
{
    public const int ListLimit = 100;

    public GroupMenuUIState Model { get; } = new();

    public NakamaManager? _connection { get; private set; }

    /// <summary>The voice set-up the group's voice room runs on; handed over with the connection.</summary>
    public DissonanceSetup? Voice { get; set; }

    public IBackendSessionHost? Host => friends.Host;
    public GameStorage? Storage => friends.Storage;
    public INotifySink? Notify => friends.Notify ?? friends.Storage?.NotifySink;

    private BackendClient? client => Host?.client;
    private BackendSession? session => Host?.session;
    private string userId => session?.UserId ?? "";

    public override string Name => "GroupsMenu";

    /// <summary>Keeps the connection and the voice set-up; the creation panel founds with the same session.</summary>
    public void Init(NakamaManager? connection, object? profilePopup)
    {
        _connection = connection;
        Voice = DissonanceSetup.Instance;
    }

    public override void Show(bool isMuteButtonClick = false)
    {
        base.Show(isMuteButtonClick);
        _chat.ClearMessages();
        EventGuard.Forget(GroupList(), "group list");
        Model.SubMenu.Value = GroupSubMenu.Groups;
        BindSocket();
    }

    /// <summary>Hiding the menu (a menu switch included) closes the shown group's chat and voice.</summary>
    public override void Hide(bool isMuteButtonClick = false)
    {
        base.Hide(isMuteButtonClick);
        backToGroupsButton();
    }

    /// <summary>The user's closed groups; a failed read keeps the rows shown.</summary>
    public async Task GroupList()
    {
        if (client is not { } c || session is not { } s)
            return;
        try
        {
            var reply = await c.ListUserGroupsAsync(s, userId, limit: ListLimit);
            Model.Groups.Value = [.. reply.UserGroups.Where(g => !g.Group.Open)];
        }
        catch (BackendException error)
        {
            Log.Warn("An exception has occured when searching groups: " + error.Message);
        }
    }

    /// <summary>A row of the list: the group opens in the chat half, with the user's state in it.</summary>
    public void OpenGroup(UserGroup entry)
    {
        Model.DisplayedGroup.Value = entry.Group;
        Model.UserGroup.Value = entry.Group;
        Model.UserGroupRank.Value = entry.State;
        Model.SubMenu.Value = GroupSubMenu.Chat;
        EventGuard.Forget(EnterShown(), "group chat");
    }

    // members first (the rank may have moved), then the chat and voice of a member
    private async Task EnterShown()
    {
        await LoadMembers();
        if (Model.MayChat)
            await StartChat();
    }

    /// <summary>Finds a group by its exact name: the user's own opens, another shows with its join button.</summary>
    public async Task FindGroup(string name)
    {
        if (name.Length == 0 || client is not { } c || session is not { } s)
            return;
        try
        {
            var found = (await c.ListGroupsAsync(s, name, limit: 1)).Groups.FirstOrDefault(g => !g.Open);
            if (found is null)
            {
                Notify?.setNotify(FriendTexts.GroupNotFound, 3, NotifyColor.White, false);
                return;
            }
            if (Model.Groups.Value.FirstOrDefault(g => g.Group.Id == found.Id) is { } own)
            {
                OpenGroup(own);
                return;
            }
            CloseChat();
            Model.ForgetShown();
            Model.UserGroup.Value = null;
            Model.UserGroupRank.Value = null;
            Model.DisplayedGroup.Value = found;
            Model.SubMenu.Value = GroupSubMenu.Chat;
        }
        catch (BackendException error)
        {
            Log.Warn("An exception has occured when searching groups: " + error.Message);
        }
    }

    /// <summary>Asks to join the found group: a request, shown with its withdraw caption and no chat.</summary>
    public async Task JoinDisplayedGroup()
    {
        if (Model.DisplayedGroup.Value is not { } group || client is not { } c || session is not { } s)
            return;
        try
        {
            await c.JoinGroupAsync(s, group.Id);
            Model.UserGroup.Value = group;
            Model.UserGroupRank.Value = GroupStates.JoinRequest;
            await GroupList();
        }
        catch (BackendException error)
        {
            Log.Warn("group not joined: " + error.Message);
        }
    }

    /// <summary>The group's people with their states; the user's own row gives the rank.</summary>
    public async Task LoadMembers()
    {
        if (Model.UserGroup.Value is not { } group || client is not { } c || session is not { } s)
            return;
        try
        {
            OnGroupUserListReceived((await c.ListGroupUsersAsync(s, group.Id, limit: ListLimit)).GroupUsers);
        }
        catch (BackendException error)
        {
            // a request is no member: the server shows it no members
            Log.Info("group members not read: " + error.Kind);
        }
    }

    public void OnGroupUserListReceived(IReadOnlyList<GroupUser> userList)
    {
        if (userList.FirstOrDefault(u => u.User.Id == userId) is { } me)
            Model.UserGroupRank.Value = me.State;
        Model.SelectedMember.Value = null;
        Model.Members.Value = userList;
    }

    /// <summary>Back to the list: the chat and voice close, nothing of the group stays shown.</summary>
    public void backToGroupsButton()
    {
        CloseChat();
        Model.ForgetShown();
    }

    /// <summary>The superadmin deletes the shown group.</summary>
    public Task DeleteGroup() => Depart(Model.UserGroup.Value, (c, s, id) => c.DeleteGroupAsync(s, id),
        error => Log.Error("Could not delete group: " + error.Message));

    /// <summary>Leaves the shown group, or withdraws the request to it.</summary>
    public Task LeaveGroup() => Depart(Model.UserGroup.Value ?? Model.DisplayedGroup.Value, (c, s, id) => c.LeaveGroupAsync(s, id),
        error => Log.Warn("group not left: " + error.Message));

    // a refusal changes nothing; done, the group's chat, voice and rows go and the list is read again
    private async Task Depart(ApiGroup? group, Func<BackendClient, BackendSession, string, Task> call, Action<BackendException> refused)
    {
        if (group is null || client is not { } c || session is not { } s)
            return;
        try
        {
            await call(c, s, group.Id);
        }
        catch (BackendException error)
        {
            refused(error);
            return;
        }
        GroupGone();
        await GroupList();
    }

    // every way out of the shown group: its chat and voice close and its rows go
    private void GroupGone()
    {
        CloseChat();
        Model.ForgetShown();
        Model.UserGroup.Value = null;
        Model.UserGroupRank.Value = null;
    }

    public void OnUserSelected(string userId) =>
        Model.SelectedMember.Value = Model.SelectedMember.Value == userId ? null : userId;

    public async Task OnUserKick(string kickedUser)
    {
        if (Model.UserGroup.Value is not { } group || client is not { } c || session is not { } s)
            return;
        try
        {
            await c.KickGroupUsersAsync(s, group.Id, [kickedUser]);
            OnGroupUserListReceived((await c.ListGroupUsersAsync(s, group.Id, limit: ListLimit)).GroupUsers);
        }
        catch (BackendException error)
        {
            Log.Warn("An exception has occured when kicking user " + error.Message);
        }
    }

    /// <summary>Promotes a member, or accepts a request; the rows follow the channel's event and the reload.</summary>
    public async Task OnUserPromote(GroupUser user)
    {
        if (Model.UserGroup.Value is not { } group || client is not { } c || session is not { } s)
            return;
        try
        {
            await c.PromoteGroupUsersAsync(s, group.Id, [user.User.Id]);
            await LoadMembers();
        }
        catch (BackendException error)
        {
            Log.Warn("An exception has occured when promoting user " + user.User.Username + " in group " + group.Name + ": " + error.Message);
        }
    }
}
