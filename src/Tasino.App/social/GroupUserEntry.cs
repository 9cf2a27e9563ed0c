/*
 * Builds the member rows for the chat half's member list. MemberRow makes the nodes and wires the
 * clicks once, then hands the list a callback that fills the row for a given GroupUser; the two
 * share the captured variable shown, so a click acts on whoever the row holds at that moment. The
 * row also reads UserGroupRank and SelectedMember from the model, but only while it is being
 * filled, so a change of either appears when the row is filled again.
 */
using Tasino.App.State;
using Tasino.App.Widgets;
using Tasino.Engine;
using Tasino.Engine.Text;
using Tasino.Engine.Widgets;
using Tasino.Protocol.Api;

namespace Tasino.App.Social;

// A member row of the shown group: name and role, the own row in green; selected, its kick, promote (a request's
// accept) and profile buttons by the user's own state.
public sealed partial class GroupsMenuUI
{
    private static readonly Color Own = new(0, 255, 0);

    /// <summary>Whether the user of <paramref name="rank"/> may promote a row of <paramref name="state"/>: accept a request, or make a member admin.</summary>
    public static bool CanPromote(int? rank, int state) =>
        (state == GroupStates.JoinRequest && rank is GroupStates.Superadmin or GroupStates.Admin)
        || (state == GroupStates.Member && rank == GroupStates.Superadmin);

    private ListRow<GroupUser> MemberRow()
    {
        Label name, role, promoteCaption;
        Button select, kick, promote, profile;
        Node actions;
        // Null until the row is first filled, which is why each click handler tests it before
        // acting.
        GroupUser? shown = null;
        var node = new Node("Member")
        {
            Behaviours = [new Image { Color = Palette.Card, CornerRadius = 24 }, select = new Button()],
            Children =
            [
                new Node("Name") { Rect = Rect.Inset(24, 0, 440, 0), Behaviours = [name = new Label { FontSize = 36, MinFontSize = 20, Align = TextAlign.Right, Wrap = false }] },
                new Node("Role") { Rect = Rect.Band(new(0.42f, 0), new(0.55f, 1)), Behaviours = [role = new Label { FontSize = 30, MinFontSize = 18, Align = TextAlign.Center, Color = Palette.Accent }] },
                actions = new Node("Actions")
                {
                    Rect = Rect.Band(new(0.01f, 0.1f), new(0.41f, 0.9f)), Active = false,
                    Behaviours = [new HorizontalLayout { RightToLeft = true, Spacing = 8 }],
                    Children =
                    [
                        AppWidgets.Button("Promote", FriendTexts.Promote, Palette.ButtonColor, Rect.Box(130, 64), out promote, size: 28),
                        AppWidgets.Button("Kick", FriendTexts.Kick, Danger, Rect.Box(130, 64), out kick, size: 28),
                        AppWidgets.Button("Profile", FriendTexts.Profile, Palette.Track, Rect.Box(130, 64), out profile, size: 28),
                    ],
                },
            ],
        };
        // Relies on AppWidgets.Button keeping its caption label on the button's first child.
        promoteCaption = promote.Node.Children[0].GetBehaviour<Label>()!;
        select.Click += () =>
        {
            if (shown is { } u)
                OnUserSelected(u.User.Id);
        };
        kick.Click += () =>
        {
            if (shown is { } u)
                EventGuard.Forget(OnUserKick(u.User.Id), "kicking a member");
        };
        promote.Click += () =>
        {
            if (shown is { } u)
                EventGuard.Forget(OnUserPromote(u), "promoting a member");
        };
        profile.Click += () =>
        {
            // OpenCard may be unset; the completed task then gives Forget something to take and
            // the click does nothing.
            if (shown is { } u)
                EventGuard.Forget(friends.OpenCard?.Invoke(u.User.Id) ?? Task.CompletedTask, "player card");
        };
        return new ListRow<GroupUser>(node, u =>
        {
            shown = u;
            var rank = Model.UserGroupRank.Value;
            name.Text = u.User.DisplayName ?? u.User.Username;
            name.Color = u.User.Id == userId ? Own : Color.White;
            role.Text = RoleText(u.State);
            actions.SetActive(Model.SelectedMember.Value == u.User.Id);
            // An admin (1) gets the button on a member (2) or a request (3), but not on another
            // admin, since 1 > 1 fails; an unknown rank gets none.
            kick.Node.SetActive(GroupMenuUIState.CanManageUser(rank, u.State));
            promote.Node.SetActive(CanPromote(rank, u.State));
            // One button serves both actions, so the caption is set on every fill, or a reused row
            // would keep the previous person's wording.
            promoteCaption.Text = u.State == GroupStates.JoinRequest ? FriendTexts.AcceptRequest : FriendTexts.Promote;
        });
    }
}
