/*
 * Keeps the user's clan membership in step with the backend and publishes the result through
 * Model, which the screens bind to. Opening the menu looks the own clan up if that has not yet
 * succeeded, then refreshes members, rank, block state and chat. Founding and joining put the new
 * clan in through SetClan before refreshState, which works on whatever clan the model holds;
 * leaving and deleting end in ClanGone. No request goes out without both a client and a session,
 * and a BackendException is caught and logged inside the operation that met it.
 */
using Tasino.App.Backend;
using Tasino.App.State;
using Tasino.Engine;
using Tasino.Platform.Backend;
using Tasino.Protocol.Api;

namespace Tasino.App.Social;

// Finding the own clan, founding, searching, joining, leaving, deleting and the member chooser.
public sealed partial class ClansMenuUI
{
    private const float ToastSeconds = 3;
    private static readonly Random Numbers = new();
    /// <summary>
    /// True once a lookup has succeeded, even one that found no clan. A failed lookup leaves it as
    /// it was and ClanGone resets it, so the next opening asks again.
    /// </summary>
    private bool _looked;

    private BackendClient? client => Host?.client;
    private BackendSession? session => Host?.session;
    private string userId => session?.UserId ?? "";

    public override void Show(bool isMuteButtonClick = false)
    {
        base.Show(isMuteButtonClick);
        // the home screen left every match on the way here
        match = null;
        // Results of an earlier search are dropped before the asynchronous part starts, so the
        // menu does not open on them.
        Model.Found.Value = [];
        EventGuard.Forget(ShowAsync(), "clans menu");
    }

    private async Task ShowAsync()
    {
        if (!_looked)
            await updateMyClan();
        await refreshState();
        // Tested only after the lookup, which may have just set or cleared the clan.
        if (Model.Clan.Value is not null)
        {
            _chat.MarkRead();
            await readStorage();
        }
    }

    /// <summary>Looks the own clan up (the first open group of the user's); at start-up and after the clan went.</summary>
    public async Task<List<string>> updateMyClan()
    {
        if (client is not { } c || session is not { } s)
            return [];
        Notify?.Loading(true, true);
        try
        {
            // MaxMembers serves here as the page size: up to 100 of the user's groups are read,
            // not members.
            var groups = (await c.ListUserGroupsAsync(s, userId, limit: ClanRules.MaxMembers)).UserGroups;
            if (groups.FirstOrDefault(g => g.Group.Open) is { } own)
                SetClan(own.Group, own.State);
            else
                Model.Forget();
            // Reached only when the request succeeded; setting it earlier would stop a retry after
            // a failure.
            _looked = true;
            // Holds the ids of all groups listed, including those that are not open and so cannot
            // become the own clan.
            return [.. groups.Select(g => g.Group.Id)];
        }
        catch (BackendException error)
        {
            Log.Warn("own clan not read: " + error.Kind);
            return [];
        }
        finally
        {
            Notify?.Loading(false, false);
        }
    }

    /// <summary>After the account loads: the founder's clan takes the founder's current picture.</summary>
    public static Task updateClanInfo() => Instance?.FollowAvatar() ?? Task.CompletedTask;

    /// <summary>The founder's clan takes the founder's picture when it differs; nothing for another member.</summary>
    public async Task FollowAvatar()
    {
        if (Model.Clan.Value is not { } clan || clan.CreatorId != userId || client is not { } c || session is not { } s)
            return;
        var picture = Storage?.myPlayerInfo?.A ?? "";
        // A missing picture and an empty one count as equal, so a founder without a picture causes
        // no update on each account load.
        if ((clan.AvatarUrl ?? "") == picture)
            return;
        try
        {
            await c.UpdateGroupAsync(s, clan.Id, new UpdateGroupRequest { AvatarUrl = picture });
            // The record is read back by the group's name, which is the clan number, and matched
            // by id so that another listed group cannot replace the own clan. Without a match the
            // model keeps the old record.
            if ((await c.ListGroupsAsync(s, clan.Name)).Groups.FirstOrDefault(g => g.Id == clan.Id) is { } again)
                Model.Clan.Value = again;
        }
        catch (BackendException error)
        {
            Log.Warn("clan picture not followed: " + error.Kind);
        }
    }

    private void SetClan(ApiGroup clan, int? rank)
    {
        // Compared before the model is overwritten. Setting the same clan again keeps its chat,
        // while a different clan, or the first one after none, drops the chat held so far.
        var changed = Model.Clan.Value?.Id != clan.Id;
        Model.Clan.Value = clan;
        Model.Rank.Value = rank;
        Model.SubMenu.Value = ClanSubMenu.Details;
        Model.MemberCount.Value = clan.EdgeCount;
        if (Storage is { } st)
            st.myClanId = clan.Id;
        if (changed)
            _chat.Forget();
    }

    /// <summary>Forgets the clan on every way out of it: left, kicked, deleted.</summary>
    private void ClanGone()
    {
        // the clan's room is no place once the clan is gone
        if (MatchHost is { Clan: true } host)
            host.destroyAllMatch(false, false, false, false);
        Model.Forget();
        _chat.Forget();
        _looked = false;
        if (Storage is { } st)
            (st.myClanId, st.myClanChannelId) = ("", "");
    }

    /// <summary>Members, block state, chat and the member rows from the server.</summary>
    public async Task refreshState()
    {
        if (Model.Clan.Value is not { } clan || client is not { } c || session is not { } s)
            return;
        try
        {
            var users = (await c.ListGroupUsersAsync(s, clan.Id, limit: ClanRules.MaxMembers)).GroupUsers;
            Model.Members.Value = users;
            // The member list overrides the rank SetClan stored. When the user is not among the
            // rows read, the earlier rank stays.
            if (users.FirstOrDefault(u => u.User.Id == userId) is { } me)
                Model.Rank.Value = me.State;
            // The block time comes from the clan record already held, not from the member request
            // above. A record without a readable "L" gives 0, which counts as not blocked.
            var blockedUntil = ClanInfo.Of(clan).BlockedUntil;
            Model.Blocked.Value = blockedUntil > 0 ? Storage?.getLimitData(blockedUntil) : null;
            // The chat starts only for ranks 0 to 2 in an unblocked clan; an unknown rank or a
            // pending join request (3) leaves it alone.
            if (Model.Blocked.Value is null && Model.Rank.Value is not (null or GroupStates.JoinRequest))
                await _chat.StartChat(clan);
        }
        catch (BackendException error)
        {
            Log.Warn("clan not refreshed: " + error.Kind);
        }
    }

    // ---- founding

    private void createClicked()
    {
        if (Storage is not { } st || st.isLevelLimit(6))
            return;
        if (!st.isProfile(ClanTexts.CreateAction))
        {
            Toast(ClanTexts.CreateNeedsProfile);
            return;
        }
        // A user who already has a clan gets no panel, and the limit is then not even consulted.
        if (Model.Clan.Value is null && !st.isLimit("clan", ClanTexts.CreateLimitAction))
            _createPanel.SetActive(true);
    }

    private void createDone()
    {
        // A refusal leaves the panel open with the typed text, so the user can correct it.
        if (ClanRules.CheckFounding(_nameInput.Text, _descriptionInput.Text) is { } refusal)
        {
            Toast(refusal);
            return;
        }
        _createPanel.SetActive(false);
        EventGuard.Forget(CreateClan(_nameInput.Text, _descriptionInput.Text), "founding a clan");
    }

    /// <summary>Founds the clan with the founder's own picture; the founder becomes its superadmin.</summary>
    public async Task CreateClan(string name, string description)
    {
        if (client is not { } c || session is not { } s)
            return;
        Notify?.Loading(true, true);
        try
        {
            var avatar = Storage?.myPlayerInfo?.A is { Length: > 0 } own ? own : null;
            // The generated number, 999999 to 99999998 since the upper bound is exclusive, becomes
            // the group's name. The name the user typed travels in the description: " Lions " with
            // "Hi" is sent as {"N":"Lions","D":"Hi"}.
            var clan = await c.CreateGroupAsync(s, ClanRules.NewNumber(Numbers), ClanRules.Description(name, description), avatar, null, true, ClanRules.MaxMembers);
            // Cleared only on success; after a failure the typed name is still there.
            _nameInput.SetTextWithoutNotify("");
            SetClan(clan, GroupStates.Superadmin);
            Storage?.Analytics?.Send("CreateClan");
            await refreshState();
        }
        catch (BackendException error)
        {
            Log.Warn("clan not founded: " + error.Kind + " " + error.Message);
            Notify?.setNotify(ClanTexts.Failed, ToastSeconds, NotifyColor.Red, false);
        }
        finally
        {
            Notify?.Loading(false, false);
        }
    }

    // ---- search and join

    /// <summary>Finds a clan by its number (VIP only); every path empties the input.</summary>
    public async Task SearchClan()
    {
        var text = _searchInput.Text;
        _searchInput.SetTextWithoutNotify("");
        if (text.Length == 0 || Storage is not { } st || client is not { } c || session is not { } s)
            return;
        // Name holds the clan number, so this catches a search for the own clan before the VIP
        // check and without a request.
        if (text == Model.Clan.Value?.Name)
        {
            Toast(ClanTexts.SameClan);
            return;
        }
        if (!st.isVIP(ClanTexts.SearchAction, true))
            return;
        Notify?.Loading(true, true);
        try
        {
            // Without an own clan the id compared is null, so only the open test filters. A failed
            // request leaves the earlier results in place.
            var found = (await c.ListGroupsAsync(s, text)).Groups.Where(g => g.Open && g.Id != Model.Clan.Value?.Id).ToList();
            Model.Found.Value = found;
            if (found.Count == 0)
                Toast(ClanTexts.NothingFound);
        }
        catch (BackendException error)
        {
            Log.Warn("clan search failed: " + error.Kind);
        }
        finally
        {
            Notify?.Loading(false, false);
        }
    }

    private async Task JoinFound(ApiGroup clan)
    {
        // The results disappear whether or not the join succeeds; the chosen record lives on in
        // the parameter.
        Model.Found.Value = [];
        await joinClan(clan, null);
    }

    /// <summary>Joins a clan given as a record or by its number.</summary>
    public async Task joinClan(ApiGroup? clan, string? number)
    {
        if (Model.Clan.Value is not null)
        {
            Toast(ClanTexts.LeaveFirst);
            return;
        }
        // The checks run left to right and stop at the first that refuses, so later ones are not
        // called.
        if (Storage is not { } st || st.isLevelLimit(7) || !st.isProfile(ClanTexts.JoinAction) || st.isLimit("all", ClanTexts.JoinAction))
            return;
        if (client is not { } c || session is not { } s)
            return;
        Notify?.Loading(true, true);
        try
        {
            // A given record wins and saves the lookup; the number is used only without one. With
            // neither, or with no group found, the method ends quietly and the finally block still
            // ends the loading display.
            clan ??= number is null ? null : (await c.ListGroupsAsync(s, number)).Groups.FirstOrDefault();
            if (clan is null)
                return;
            await c.JoinGroupAsync(s, clan.Id);
            // The record was read before the join, so its count lacks the user: 41 members become
            // 42 here without another group request.
            SetClan(clan with { EdgeCount = clan.EdgeCount + 1 }, GroupStates.Member);
            await refreshState();
        }
        catch (BackendException error)
        {
            // Recognised by the exact message text, so a different wording would leave the failure
            // only logged.
            if (error.Message == "Group is full.")
                Toast(ClanTexts.ClanFull);
            Log.Warn("clan not joined: " + error.Kind);
        }
        finally
        {
            Notify?.Loading(false, false);
        }
    }

    // ---- leaving and deleting (both confirmed first)

    public Task LeaveClan() => EndClan(leave: true);

    public Task DeleteClan() => EndClan(leave: false);

    /// <summary>
    /// The local state is cleared only after the server has accepted; on a failure the clan stays
    /// in the model.
    /// </summary>
    private async Task EndClan(bool leave)
    {
        if (Model.Clan.Value is not { } clan || client is not { } c || session is not { } s)
            return;
        try
        {
            if (leave)
                await c.LeaveGroupAsync(s, clan.Id);
            else
                await c.DeleteGroupAsync(s, clan.Id);
            if (!leave)
                Storage?.Analytics?.Send("DeleteClan");
            ClanGone();
        }
        catch (BackendException error)
        {
            Log.Warn("clan not left: " + error.Kind);
        }
    }

    // ---- the member chooser

    /// <summary>Sends the open act for the picked members; the chooser closes and drops its picks whatever the answer.</summary>
    public async Task selectActionDone()
    {
        // Act and picks are read out first because CloseChooser resets both. It assigns a new
        // empty list, so the one held here keeps its ids.
        var act = Model.Chooser.Value;
        var picks = Model.Picks.Value;
        Model.CloseChooser();
        if (picks.Count == 0 || Model.Clan.Value is not { } clan || client is not { } c || session is not { } s)
            return;
        try
        {
            await (act switch
            {
                ClanAct.Kick => c.KickGroupUsersAsync(s, clan.Id, picks),
                ClanAct.Promote => c.PromoteGroupUsersAsync(s, clan.Id, picks),
                ClanAct.Demote => c.DemoteGroupUsersAsync(s, clan.Id, picks),
                _ => Task.CompletedTask,
            });
        }
        catch (BackendException error)
        {
            Log.Warn("clan members not changed: " + error.Kind);
            Toast(ClanTexts.Failed);
        }
        // Runs after a failure too, so the rows show the states the server reports rather than
        // assumed ones.
        await refreshState();
    }

    private void Toast(string text) => Notify?.setNotify(text, ToastSeconds, NotifyColor.White, false);
}
