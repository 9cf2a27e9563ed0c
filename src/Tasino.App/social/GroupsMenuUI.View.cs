/*
 * Builds the groups menu's node tree and keeps it in step with the model. Build creates the chat
 * and creation screens, then places ListHalf and ChatHalf under one content node, where the
 * model's SubMenu decides which half is active. Clicks call the menu's actions, and the bindings
 * on Model redraw the lists, captions and buttons, so a change to what is shown goes through the
 * model. Awake relies on Build having filled the fields it uses.
 */
using Tasino.App.State;
using Tasino.App.Widgets;
using Tasino.Engine;
using Tasino.Engine.Text;
using Tasino.Engine.Widgets;
using Tasino.Protocol.Api;

namespace Tasino.App.Social;

// The menu's two halves and its rows, bound to the menu's state.
public sealed partial class GroupsMenuUI
{
    /// <summary>
    /// Marks the actions that remove something: leave and delete here, kick in the member rows.
    /// </summary>
    private static readonly Color Danger = new(200, 60, 60);
    /// <summary>
    /// This and the two fields below are null until Build has run.
    /// </summary>
    private GroupChat _chat = null!;
    private GroupCreationPanel _creation = null!;
    private InputField _findInput = null!;

    public GroupChat Chat => _chat;
    public GroupCreationPanel CreationPanel => _creation;

    protected override IEnumerable<Node> Build()
    {
        Button back;
        // Both screens must exist before the tree is built: ChatHalf attaches _chat to a node as
        // it runs, and the creation node takes _creation.
        _chat = new GroupChat(this);
        _creation = new GroupCreationPanel(this);
        Node[] tree =
        [
            new Node("Title") { Rect = Rect.Box(Anchors.Top, new(0, 140)) with { AnchorMin = Anchors.TopLeft, AnchorMax = Anchors.TopRight, Position = new(0, 40) }, Behaviours = [AppWidgets.Text(FriendTexts.GroupsTitle, 64, Palette.Accent)] },
            AppWidgets.Button("Back", FriendTexts.FriendsTab, Palette.Card, Rect.FromEnd(30, 55, 220, 110), out back, size: 36, back: true),
            new Node("Content") { Rect = Rect.Inset(0, FriendsMenuUI.ContentTop, 0, 0), Children = [ListHalf(), ChatHalf()] },
            new Node("Creation") { Rect = Rect.Stretch, Active = false, Behaviours = [_creation] },
        ];
        _backButton = back;
        back.Click += () => Hide(false);
        // The panel only raises the event once the server has answered, so a refused creation adds
        // no row.
        _creation.OnGroupCreated += GroupCreated;
        return tree;
    }

    protected override void Awake()
    {
        base.Awake();
        // Init attaches handlers to buttons that the panel's own Build assigns, so the panel must
        // be built by this point.
        _creation.Init();
        // opened only from the friends menu
        Hide(false);
    }

    // the new group shows in the list at once, once however the list's read and this answer cross
    private void GroupCreated(ApiGroup group)
    {
        var entry = new UserGroup { Group = group, State = GroupStates.Superadmin };
        // Any row with the same id is dropped before the new one is appended: with A and B listed,
        // an answer for B gives A, B and not A, B, B. A new list is assigned instead of changing
        // the old one, so that the binding sees a new value.
        Model.Groups.Value = [.. Model.Groups.Value.Where(g => g.Group.Id != group.Id), entry];
        OpenGroup(entry);
    }

    /// <summary>
    /// The list half: search field, the user's groups, and the create and refresh buttons. It is
    /// active while SubMenu is Groups.
    /// </summary>
    private Node ListHalf()
    {
        Button find, create, refresh;
        ListView<UserGroup> list;
        var node = new Node("GroupsTab")
        {
            Rect = Rect.Stretch,
            Children =
            [
                new Node("Find")
                {
                    // The bands share the half's height without overlapping: 0 to 0.08 for the
                    // search, 0.1 to 0.86 for the list, 0.88 to 0.98 for the buttons. Moving one
                    // edge means checking its neighbour.
                    Rect = Rect.Band(new(0.03f, 0), new(0.97f, 0.08f)),
                    Children =
                    [
                        new Node("Input") { Rect = Rect.Band(new(0.28f, 0), new(1, 1)), Behaviours = [new Image { Color = Palette.Card, CornerRadius = 30 }, _findInput = new InputField { Placeholder = FriendTexts.FindHint, CharacterLimit = ClosedGroups.MaxName }] },
                        AppWidgets.Button("FindButton", FriendTexts.Find, Palette.ButtonColor, Rect.Band(new(0, 0), new(0.26f, 1)), out find, size: 38),
                    ],
                },
                new Node("List") { Rect = Rect.Band(new(0.03f, 0.1f), new(0.97f, 0.86f)), Behaviours = [list = new ListView<UserGroup>(GroupRow) { RowHeight = 150, Spacing = 12, EmptyState = Empty(FriendTexts.NoGroups) }] },
                AppWidgets.Button("CreateGroup", FriendTexts.CreateGroup, Palette.ButtonColor, Rect.Band(new(0.36f, 0.88f), new(0.97f, 0.98f)), out create, size: 44),
                AppWidgets.Button("Refresh", FriendTexts.Refresh, Palette.Track, Rect.Band(new(0.03f, 0.88f), new(0.33f, 0.98f)), out refresh, size: 38),
            ],
        };
        find.Click += () => EventGuard.Forget(FindGroup(_findInput.Text), "finding a group");
        // Submitting the field does the same as the find button; the event's argument is ignored
        // and the text is read from the field in both cases.
        _findInput.Submit += _ => EventGuard.Forget(FindGroup(_findInput.Text), "finding a group");
        create.Click += () => _creation.Show();
        refresh.Click += () => EventGuard.Forget(GroupList(), "group list");
        Model.Groups.Bind(this, groups => list.SetItems(groups));
        Model.SubMenu.Bind(this, half => node.SetActive(half == GroupSubMenu.Groups));
        return node;
    }

    /// <summary>
    /// The chat half: header, action buttons, member list and chat for the displayed group. It
    /// starts inactive and is switched on by SubMenu.
    /// </summary>
    private Node ChatHalf()
    {
        Button close, leave, delete, join;
        Label leaveCaption, name, number;
        Image picture;
        Node chatNode, members;
        ListView<GroupUser> memberList;
        var node = new Node("ChatTab")
        {
            Rect = Rect.Stretch, Active = false,
            Children =
            [
                new Node("Header")
                {
                    Rect = Rect.Band(0, 0.09f, 32),
                    Behaviours = [new Image { Color = Palette.Card, CornerRadius = 30 }],
                    Children =
                    [
                        new Node("Picture") { Rect = Rect.FromStart(16, 6, 60, 60), Behaviours = [picture = new Image { CornerRadius = 40 }], Children = [new Node("Number") { Rect = Rect.Stretch, Behaviours = [number = AppWidgets.Text("", 40, Color.White)] }] },
                        new Node("Name") { Rect = Rect.Inset(120, 0, 20, 0), Behaviours = [name = new Label { FontSize = 44, MinFontSize = 22, Align = TextAlign.Right, RichText = false }] },
                    ],
                },
                new Node("Buttons")
                {
                    Rect = Rect.Band(new(0.03f, 0.1f), new(0.97f, 0.17f)),
                    Behaviours = [new HorizontalLayout { RightToLeft = true, Spacing = 12 }],
                    Children =
                    [
                        AppWidgets.Button("CloseChat", FriendTexts.Back, Palette.Card, Rect.Box(220, 80), out close, size: 34),
                        AppWidgets.Button("Join", FriendTexts.JoinGroup, Palette.ButtonColor, Rect.Box(300, 80), out join, size: 34),
                        AppWidgets.Button("Leave", FriendTexts.LeaveGroup, Danger, Rect.Box(340, 80), out leave, size: 32),
                        AppWidgets.Button("Delete", FriendTexts.Delete, Danger, Rect.Box(220, 80), out delete, size: 34),
                    ],
                },
                members = new Node("Members") { Rect = Rect.Band(0.18f, 0.42f, 32), Behaviours = [memberList = new ListView<GroupUser>(MemberRow) { RowHeight = 80, Spacing = 6 }] },
                chatNode = new Node("Chat") { Rect = Rect.Band(0.43f, 0.99f, 32), Behaviours = [_chat] },
            ],
        };
        // Taken from the button's first child, where AppWidgets.Button keeps its label, because
        // the wording changes between leaving and withdrawing a request.
        leaveCaption = leave.Node.Children[0].GetBehaviour<Label>()!;
        close.Click += backToGroupsButton;
        join.Click += () => EventGuard.Forget(JoinDisplayedGroup(), "asking to join");
        leave.Click += () => EventGuard.Forget(LeaveGroup(), "leaving a group");
        delete.Click += () => EventGuard.Forget(DeleteGroup(), "deleting a group");
        Model.SubMenu.Bind(this, half => node.SetActive(half == GroupSubMenu.Chat));
        Model.DisplayedGroup.Bind(this, group =>
        {
            // The group is null after ForgetShown; the name then empties and Draw, given a null
            // picture name, clears the disc and its number.
            name.Text = group?.Name ?? "";
            GroupPictures.Draw(group?.AvatarUrl, picture, number);
        });
        Model.Members.Bind(this, users => memberList.SetItems(users));
        // The selection is not part of the row items, so the rows have to be refreshed for each to
        // compare its user with the new selection and open or close its actions.
        Model.SelectedMember.Bind(this, _ => memberList.Refresh());
        // Decides every button from the current model, whichever value changed. A group found by
        // name (no UserGroup) shows only join; a request (3) shows leave with the withdraw caption
        // and the members, but no chat panel; a superadmin (0) shows delete in place of leave.
        void Buttons()
        {
            var inGroup = Model.UserGroup.Value is not null;
            var rank = Model.UserGroupRank.Value;
            join.Node.SetActive(!inGroup && Model.DisplayedGroup.Value is not null);
            // LeaveCaption looks at the rank alone and is not null for a superadmin, as 0 is
            // within its member range, so the rank test is what hides the button there.
            leave.Node.SetActive(inGroup && rank != GroupStates.Superadmin && Model.LeaveCaption is not null);
            leaveCaption.Text = Model.LeaveCaption ?? "";
            delete.Node.SetActive(inGroup && rank == GroupStates.Superadmin);
            _chat.chatPanel.SetActive(Model.MayChat);
            members.SetActive(inGroup);
        }
        // Buttons reads all three values and they are set one at a time, so each has its own
        // binding; the run after the last change settles the result.
        Model.UserGroup.Bind(this, _ => Buttons());
        Model.UserGroupRank.Bind(this, _ => Buttons());
        Model.DisplayedGroup.Bind(this, _ => Buttons());
        return node;
    }

    private static Node Empty(string text) => new("Empty") { Rect = Rect.Stretch, Behaviours = [new Label { Text = text, FontSize = 40, Align = TextAlign.Center }] };

    // a group of the user's: its picture and name; the row opens its chat
    private ListRow<UserGroup> GroupRow()
    {
        Label name, number, role;
        Image picture;
        Button open;
        // The group the row holds now. The click handler is wired once and reads this variable, so
        // a row filled again for another group opens that one.
        UserGroup? shown = null;
        var node = new Node("Group")
        {
            Behaviours = [new Image { Color = Palette.Card, CornerRadius = 30 }],
            Children =
            [
                new Node("Picture") { Rect = Rect.FromStart(20, 15, 120, 120), Behaviours = [picture = new Image { CornerRadius = 60 }], Children = [new Node("Number") { Rect = Rect.Stretch, Behaviours = [number = AppWidgets.Text("", 56, Color.White)] }] },
                new Node("Name") { Rect = Rect.Inset(160, 15, 300, 60), Behaviours = [name = new Label { FontSize = 42, MinFontSize = 22, Align = TextAlign.Right, RichText = false }] },
                new Node("Role") { Rect = Rect.Inset(160, 90, 300, 12), Behaviours = [role = new Label { FontSize = 30, MinFontSize = 20, Align = TextAlign.Right, Color = Palette.Accent }] },
                AppWidgets.Button("Open", FriendTexts.Open, Palette.ButtonColor, Rect.Band(new(0.03f, 0.2f), new(0.27f, 0.8f)), out open, size: 38),
            ],
        };
        open.Click += () =>
        {
            if (shown is { } g)
                OpenGroup(g);
        };
        return new ListRow<UserGroup>(node, g =>
        {
            shown = g;
            name.Text = g.Group.Name;
            role.Text = RoleText(g.State);
            GroupPictures.Draw(g.Group.AvatarUrl, picture, number);
        });
    }

    /// <summary>
    /// A plain member has no caption, so the role label stays empty for state 2 as for any state
    /// not listed.
    /// </summary>
    private static string RoleText(int state) => state switch
    {
        GroupStates.Superadmin => FriendTexts.Superadmin,
        GroupStates.Admin => FriendTexts.Admin,
        GroupStates.JoinRequest => FriendTexts.Request,
        _ => "",
    };
}
