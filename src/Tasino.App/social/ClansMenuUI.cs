/*
 * Builds the whole clans menu once and lets Model decide what is visible. Build creates the search
 * half, the clan half, the room pane and two dialogs, and wires their buttons; Awake binds the
 * lists to Model and attaches the socket. From then on control runs in a circle: a click writes
 * Model or starts a server call, and the bindings show, hide, recolour or refill nodes when a
 * value changes. Code that changes what is on screen should therefore set Model values, as nodes
 * switched directly are overruled at the next change. The home screen's properties may be null,
 * and Init should come before Awake.
 */
using System.Globalization;
using Tasino.App.Backend;
using Tasino.App.State;
using Tasino.App.Widgets;
using Tasino.Engine;
using Tasino.Engine.Text;
using Tasino.Engine.Widgets;
using Tasino.Protocol.Api;

namespace Tasino.App.Social;

/// <summary>
/// The clans menu (menu 5 of the bottom bar): the search half for a player outside a clan, the own clan's half with
/// its header, members, roles and chat for a member. Every label binds to <see cref="Model"/>.
/// </summary>
public sealed partial class ClansMenuUI : Menu
{
    private static readonly Color Danger = new(200, 60, 60);
    // an open pane's button, and a member row that may be picked
    private static readonly Color Chosen = new(70, 84, 140);

    /// <summary>
    /// Awake claims the slot, so callers must allow for null before the menu has awoken.
    /// </summary>
    public static ClansMenuUI? Instance => Live<ClansMenuUI>.Instance;

    /// <summary>
    /// The state shared by the search, the clan half, the chat and the socket handlers. It is
    /// created with the menu, so bindings can be made while the tree is being built.
    /// </summary>
    public ClanModel Model { get; } = new();

    // ---- handed over by the home screen
    public IBackendSessionHost? Host { get; set; }
    /// <summary>
    /// Optional: without it levels read 1, progress bars are empty and the advert flag counts as
    /// on.
    /// </summary>
    public GameStorage? Storage { get; set; }
    public MultiplayerManager? Layer { get; set; }
    public INotifySink? Notify { get; set; }
    public NakamaUserManager? Users { get; set; }
    public Tasino.App.Ludo.GameScript? MatchHost { get; set; }
    public NakamaManager? _connection { get; private set; }

    /// <summary>
    /// These fields are assigned as a side effect of building the tree, here and down to the member
    /// list. They are null until Build has run, whatever their types say.
    /// </summary>
    private InputField _searchInput = null!, _nameInput = null!, _descriptionInput = null!;
    private Node _createPanel = null!, _confirmPanel = null!;
    private Label _confirmText = null!;
    /// <summary>
    /// What the confirm dialog's Yes will run. Each Confirm call replaces it, so one dialog serves
    /// both leaving and deleting.
    /// </summary>
    private Action? _confirmed;
    private ClanChat _chat = null!;
    private ListView<Shop.AdLine<ApiGroup>> _found = null!;
    /// <summary>
    /// One instance handed to each found row, so the advert places are shared over the list and not
    /// kept per row.
    /// </summary>
    private readonly Shop.ListAdSlots _foundAds = new();
    private ListView<Shop.AdLine<GroupUser>> _members = null!;

    public ClanChat Chat => _chat;

    /// <summary>
    /// Where the match host puts a member's clan-room view; handed to the host by the home screen. Made with the
    /// menu, so it exists before the tree is built.
    /// </summary>
    public Node ClanRoomFrame { get; } = new("ClanRoomFrame") { Rect = Rect.Stretch };

    /// <summary>
    /// How far above the menu the clan room reaches (the home header's height, handed by the home screen): a room
    /// is laid out for the match host's whole area, not for the pane under the clan's header.
    /// </summary>
    public float RoomFrameReach { get; init; }

    public override string Name => "ClansMenu";

    /// <summary>
    /// Call it before Awake: BindSocket subscribes to this connection's onNewSocket from there, and
    /// a connection handed over later would not be subscribed by it.
    /// </summary>
    public void Init(NakamaManager? connection, object? profilePopup) => _connection = connection;

    /// <summary>
    /// Joins the built tree to Model and the socket. The bindings use _found and _members, which
    /// Build assigns, so the tree must exist before they run.
    /// </summary>
    protected override void Awake()
    {
        base.Awake();
        // The advert flag below is compared with false, not true: with no Storage the value is
        // null, null != false holds, and adverts are placed.
        Live<ClansMenuUI>.Claim(this);
        // a slot heads the clans found
        Model.Found.Bind(this, clans => _found.SetItems(Shop.AdLines.Place(clans, Storage?.rAD != false, first: true, every: 0)));
        Model.Members.Bind(this, users =>
        {
            // an ad tile follows a member two times in three
            var draws = new Random();
            // Next(3) gives 0, 1 or 2 and only 1 answers no. The draws are made anew for each
            // member list, so the advert tiles may move when a member joins or leaves.
            _members.SetItems(Tasino.App.Rooms.AvatarAdLines.Tiles(users, Storage?.rAD != false, () => draws.Next(3) != 1));
            // The scores are worked out again for the new members only while their pane is open;
            // opening the pane later computes them anyway.
            if (Model.Pane.Value == ClanPane.Scores)
                setClanUserScore(Model.ScoreKind.Value);
        });
        // A member row reads the chooser and the picks only while it is being filled. Without
        // these two refreshes the visible rows would keep their old colours after a pick or a
        // cancel.
        Model.Chooser.Bind(this, _ => _members.Refresh());
        Model.Picks.Bind(this, _ => _members.Refresh());
        // the menu's title would sit over the room's messages
        Model.Pane.Bind(this, shown => Node.Find("Title")?.SetActive(shown != ClanPane.Room));
        // Comes last because it tries the current socket at once, and with one present it calls
        // _chat.Rejoin, which needs the chat made by Build.
        BindSocket();
    }

    /// <summary>
    /// Creates the top-level nodes and then wires the search button and the dialogs. The handlers
    /// follow the array because the buttons reach these locals through out parameters of the calls
    /// inside it.
    /// </summary>
    protected override IEnumerable<Node> Build()
    {
        Button search, create, done, close, yes, no;
        Node[] tree =
        [
            SearchHalf(out search, out create),
            ClanHalf(),
            RoomPane(),
            _createPanel = Dialog("CreatePanel", out done, out close, ClanTexts.Create, ClanTexts.Close,
                new Node("Name") { Rect = Rect.Band(new(0.06f, 0.08f), new(0.94f, 0.3f)), Behaviours = [new Image { Color = Palette.Background, CornerRadius = 30 }, _nameInput = new InputField { Placeholder = ClanTexts.NameHint, CharacterLimit = 30 }] },
                new Node("Description") { Rect = Rect.Band(new(0.06f, 0.36f), new(0.94f, 0.58f)), Behaviours = [new Image { Color = Palette.Background, CornerRadius = 30 }, _descriptionInput = new InputField { Placeholder = ClanTexts.DescriptionHint, CharacterLimit = 80 }] }),
            _confirmPanel = Dialog("Confirm", out yes, out no, ClanTexts.Yes, ClanTexts.No,
                new Node("Text") { Rect = Rect.Band(new(0.06f, 0.08f), new(0.94f, 0.6f)), Behaviours = [_confirmText = new Label { FontSize = 44, Align = TextAlign.Center, MinFontSize = 28 }] }),
        ];
        search.Click += () => EventGuard.Forget(SearchClan(), "clan search");
        // Submitting the field and pressing the button run the same search.
        _searchInput.Submit += _ => EventGuard.Forget(SearchClan(), "clan search");
        create.Click += createClicked;
        done.Click += createDone;
        // Only hides the dialog; the name and description typed so far are not cleared here.
        close.Click += () => _createPanel.SetActive(false);
        // The dialog is hidden before the action runs, so an action that asked another question
        // would keep its dialog open.
        yes.Click += () => { _confirmPanel.SetActive(false); _confirmed?.Invoke(); };
        no.Click += () => _confirmPanel.SetActive(false);
        return tree;
    }

    /// <summary>
    /// The half for a player outside a clan: a number field of at most 8 characters, the results
    /// and the create button. The row factory reaches the list through a lambda because _found is
    /// still being assigned while the factory is made; reading the field directly there would pass
    /// null.
    /// </summary>
    private Node SearchHalf(out Button search, out Button create)
    {
        var node = new Node("SearchTab")
        {
            Rect = Rect.Stretch,
            Children =
            [
                new Node("Search")
                {
                    Rect = Rect.Band(new(0.03f, 0.21f), new(0.97f, 0.27f)),
                    Children =
                    [
                        new Node("Input") { Rect = Rect.Band(new(0.28f, 0), new(1, 1)), Behaviours = [new Image { Color = Palette.Card, CornerRadius = 30 }, _searchInput = new InputField { Placeholder = ClanTexts.SearchHint, CharacterLimit = 8, ContentType = ContentType.IntegerNumber }] },
                        AppWidgets.Button("SearchButton", ClanTexts.Search, Palette.ButtonColor, Rect.Band(new(0, 0), new(0.25f, 1)), out search, size: 40),
                    ],
                },
                new Node("Found") { Rect = Rect.Band(new(0.03f, 0.29f), new(0.97f, 0.86f)), Behaviours = [_found = new ListView<Shop.AdLine<ApiGroup>>(() => Shop.AdLines.Row(FoundRow(), _foundAds, () => _found.Items)) { RowHeight = 240, Spacing = 16 }] },
                AppWidgets.Button("CreateClan", ClanTexts.CreateClan, Palette.ButtonColor, Rect.Band(new(0.2f, 0.88f), new(0.8f, 0.97f)), out create),
            ],
        };
        // ClanHalf tests the same value for Details, so the two halves cannot be visible together.
        Model.SubMenu.Bind(this, half => node.SetActive(half == ClanSubMenu.Search));
        return node;
    }

    /// <summary>
    /// The half for a clan member, hidden until Model.SubMenu becomes Details. The bars at the top
    /// share their space: Roles and Chooser have the same rectangle and take turns, and below them
    /// each Pane covers the same area. The second part wires everything to Model, after the tree
    /// has assigned the buttons.
    /// </summary>
    private Node ClanHalf()
    {
        Button members, scores, rooms, kick, promote, demote, leave, delete, room, report, done, cancel;
        Node roles, chooser;
        var node = new Node("ClanTab")
        {
            Rect = Rect.Stretch, Active = false,
            Children =
            [
                Header(),
                Blocked(),
                new Node("Actions")
                {
                    Rect = Rect.Band(new(0.03f, 0.395f), new(0.97f, 0.44f)),
                    Children =
                    [
                        AppWidgets.Button("Members", ClanTexts.Members, Palette.Card, Rect.Band(new(0.8f, 0), new(1, 1)).Shrunk(4), out members, size: 34),
                        AppWidgets.Button("Scores", ClanTexts.Scores, Palette.Card, Rect.Band(new(0.6f, 0), new(0.8f, 1)).Shrunk(4), out scores, size: 34),
                        AppWidgets.Button("Rooms", ClanTexts.Rooms, Palette.Card, Rect.Band(new(0.4f, 0), new(0.6f, 1)).Shrunk(4), out rooms, size: 34),
                        AppWidgets.Button("Room", ClanTexts.Room, Palette.ButtonColor, Rect.Band(new(0.2f, 0), new(0.4f, 1)).Shrunk(4), out room, size: 34),
                        AppWidgets.Button("Report", ClanTexts.Report, Danger, Rect.Band(new(0, 0), new(0.2f, 1)).Shrunk(4), out report, size: 34),
                    ],
                },
                roles = new Node("Roles")
                {
                    Rect = Rect.Band(new(0.03f, 0.448f), new(0.97f, 0.493f)),
                    Children =
                    [
                        AppWidgets.Button("Kick", ClanTexts.Kick, Palette.Card, Rect.Band(new(0.8f, 0), new(1, 1)).Shrunk(4), out kick, size: 34),
                        AppWidgets.Button("Promote", ClanTexts.Promote, Palette.Card, Rect.Band(new(0.6f, 0), new(0.8f, 1)).Shrunk(4), out promote, size: 34),
                        AppWidgets.Button("Demote", ClanTexts.Demote, Palette.Card, Rect.Band(new(0.4f, 0), new(0.6f, 1)).Shrunk(4), out demote, size: 34),
                        AppWidgets.Button("Leave", ClanTexts.Leave, Danger, Rect.Band(new(0, 0), new(0.4f, 1)).Shrunk(4), out leave, size: 34),
                        AppWidgets.Button("Delete", ClanTexts.Delete, Danger, Rect.Band(new(0, 0), new(0.4f, 1)).Shrunk(4), out delete, size: 34),
                    ],
                },
                chooser = new Node("Chooser")
                {
                    Rect = Rect.Band(new(0.03f, 0.448f), new(0.97f, 0.493f)), Active = false,
                    Children =
                    [
                        new Node("Count") { Rect = Rect.Band(new(0.45f, 0), new(1, 1)), Behaviours = [new Label { FontSize = 34, MinFontSize = 22, Align = TextAlign.Center }.BindText(Model.Picks, picks => picks.Count == 0 ? ClanTexts.PleaseChoose : string.Format(CultureInfo.InvariantCulture, ClanTexts.ChosenFormat, picks.Count))] },
                        AppWidgets.Button("Done", ClanTexts.Done, Palette.ButtonColor, Rect.Band(new(0.22f, 0), new(0.44f, 1)).Shrunk(4), out done, size: 34),
                        AppWidgets.Button("Cancel", ClanTexts.Cancel, Palette.Card, Rect.Band(new(0, 0), new(0.22f, 1)).Shrunk(4), out cancel, size: 34, back: true),
                    ],
                },
                Pane(ClanPane.Members, new Node("MemberList") { Rect = Rect.Stretch, Behaviours = [_members = new ListView<Shop.AdLine<GroupUser>>(() => Tasino.App.Rooms.AvatarAdLines.TileRow(MemberRow(), 90)) { RowHeight = 110, Spacing = 8 }] }),
                Pane(ClanPane.Scores, ScoreList()),
                Pane(ClanPane.Rooms, RoomList()),
                Pane(ClanPane.Chat, new Node("ChatView") { Rect = Rect.Stretch, Behaviours = [_chat = new ClanChat(this)] }),
            ],
        };
        Model.SubMenu.Bind(this, half => node.SetActive(half == ClanSubMenu.Details));
        // The role buttons follow the rank in Model, so a promotion or demotion arriving over the
        // socket changes them with no further call.
        Model.Rank.Bind(this, rank => ShowRoles(roles, rank, kick, promote, demote, leave, delete));
        // The chooser lies exactly over the role buttons, so opening it hides them and ending it
        // brings them back.
        Model.Chooser.Bind(this, act =>
        {
            roles.SetActive(act == ClanAct.None);
            chooser.SetActive(act != ClanAct.None);
        });
        // A player cannot report a clan they created. While the player's own id is unknown the
        // right side is null, so a clan that has a creator id shows the button.
        Model.Clan.Bind(this, clan => report.Node.SetActive(clan is not null && clan.CreatorId != Storage?.myPlayerInfo?.ID));
        // Marks the button of the open pane. With the chat or the room open none matches, and the
        // three go back to the plain colour.
        foreach (var (button, pane) in new[] { (members, ClanPane.Members), (scores, ClanPane.Scores), (rooms, ClanPane.Rooms) })
            if (button.Node.GetBehaviour<Image>() is { } look)
                Model.Pane.Bind(this, open => look.Color = open == pane ? Chosen : Palette.Card);
        members.Click += () => Toggle(ClanPane.Members);
        // The scores are computed only when the press opened the pane; the press that closes it
        // returns false and starts no work. The rooms button follows the same rule before reading
        // from the server.
        scores.Click += () => { if (Toggle(ClanPane.Scores)) ClanUserScore(); };
        rooms.Click += () => { if (Toggle(ClanPane.Rooms)) EventGuard.Forget(readStorage(), "clan rooms"); };
        kick.Click += () => OpenChooser(ClanAct.Kick);
        promote.Click += () => OpenChooser(ClanAct.Promote);
        demote.Click += () => OpenChooser(ClanAct.Demote);
        cancel.Click += Model.CloseChooser;
        done.Click += () => EventGuard.Forget(selectActionDone(), "clan members");
        // Leaving and deleting start only from the dialog's Yes, so a single stray tap cannot end
        // a membership.
        leave.Click += () => Confirm(ClanTexts.ConfirmLeave, () => EventGuard.Forget(LeaveClan(), "leaving the clan"));
        delete.Click += () => Confirm(ClanTexts.ConfirmDelete, () => EventGuard.Forget(DeleteClan(), "deleting the clan"));
        room.Click += () => EventGuard.Forget(_roomButtonClickedAsync(), "clan room");
        report.Click += sendReport;
        return node;
    }

    // the clan room over the whole menu and the header above it; its button turns back to the clan's chat
    private Node RoomPane()
    {
        // The negative inset raises the top edge above the menu: a reach of 160 starts the pane
        // 160 units higher. RoomFrameReach can only be set at creation, so it is fixed by the time
        // this reads it.
        var node = new Node("RoomPane")
        {
            Rect = Rect.Inset(0, -RoomFrameReach, 0, 0), Active = false,
            Children = [ClanRoomFrame, AppWidgets.Button("BackToClan", ClanTexts.BackToClan, Palette.Accent, Rect.FromEnd(30, 40, 170, 90), out var back, size: 40, back: true)],
        };
        Model.Pane.Bind(this, shown => node.SetActive(shown == ClanPane.Room));
        // Changes the pane only. The joined match is kept, so the room button can return to it
        // while the match layer still holds it.
        back.Click += () => Model.Pane.Value = ClanPane.Chat;
        return node;
    }

    /// <summary>
    /// A notice spanning 0.395 to 0.5, which covers both the action bar and the role bar, so
    /// neither can be read under it. Model.Blocked supplies the value in its text and also its
    /// visibility: null hides it.
    /// </summary>
    private Node Blocked()
    {
        var blocked = new Node("Blocked")
        {
            Rect = Rect.Band(new(0.03f, 0.395f), new(0.97f, 0.5f)), Active = false,
            Behaviours = [new Image { Color = Danger, CornerRadius = 24 }],
            Children = [new Node("Text") { Rect = Rect.Inset(16), Behaviours = [new Label { FontSize = 34, MinFontSize = 22, Align = TextAlign.Center }.BindText(Model.Blocked, left => left is null ? "" : string.Format(CultureInfo.InvariantCulture, ClanTexts.BlockedFormat, left))] }],
        };
        Model.Blocked.Bind(this, left => blocked.SetActive(left is not null));
        return blocked;
    }

    // the area under the bars shows one pane at a time
    private Node Pane(ClanPane pane, Node content)
    {
        // Starts active only for the chat, the pane that the others fall back to. The band begins
        // at 0.505, just under the role bar's end at 0.493.
        var node = new Node(pane + "Pane") { Rect = Rect.Band(new(0.03f, 0.505f), new(0.97f, 0.99f)), Active = pane == ClanPane.Chat, Children = [content] };
        Model.Pane.Bind(this, shown => node.SetActive(shown == pane));
        return node;
    }

    /// <summary>Opens a pane, or goes back to the chat when it is open already; whether it opened.</summary>
    public bool Toggle(ClanPane pane)
    {
        // With Members open, Toggle(Members) goes to Chat and returns false, while Toggle(Scores)
        // goes to Scores and returns true. Chat is its own fallback, so toggling it ends on Chat
        // and returns true either way.
        Model.Pane.Value = Model.Pane.Value == pane ? ClanPane.Chat : pane;
        return Model.Pane.Value == pane;
    }

    // the role buttons by the user's own state; a join request or an unknown state changes none
    private static void ShowRoles(Node roles, int? rank, Button kick, Button promote, Button demote, Button leave, Button delete)
    {
        // A null rank matches none of the three and also returns here, leaving the buttons as they
        // were.
        if (rank is not (GroupStates.Superadmin or GroupStates.Admin or GroupStates.Member))
            return;
        roles.SetActive(true);
        // A superadmin gets delete, kick, promote and demote; an admin gets kick and leave; a
        // plain member gets leave alone. Delete and Leave occupy the same rectangle, so their
        // conditions must stay exact opposites.
        delete.Node.SetActive(rank == GroupStates.Superadmin);
        leave.Node.SetActive(rank != GroupStates.Superadmin);
        kick.Node.SetActive(rank != GroupStates.Member);
        promote.Node.SetActive(rank == GroupStates.Superadmin);
        demote.Node.SetActive(rank == GroupStates.Superadmin);
    }

    /// <summary>
    /// Starts choosing members for one act. selectActionDone runs when the choice is confirmed.
    /// </summary>
    private void OpenChooser(ClanAct act)
    {
        // Emptied before the act changes, so members picked for a kick cannot carry over into a
        // promotion.
        Model.Picks.Value = [];
        Model.Chooser.Value = act;
        // Set directly and not through Toggle, which would close the member list if it was already
        // open.
        Model.Pane.Value = ClanPane.Members;
    }

    /// <summary>
    /// Text and action are replaced before the dialog is shown, so Yes runs the action that belongs
    /// to the visible question.
    /// </summary>
    private void Confirm(string text, Action then)
    {
        _confirmText.Text = text;
        _confirmed = then;
        _confirmPanel.SetActive(true);
    }

    /// <summary>
    /// A hidden, shaded full-size layer with a card in the middle. Callers get the two buttons back
    /// and must attach the clicks themselves, including the one that closes it. The body shares the
    /// card with the buttons, which begin at 0.7 of its height, so its nodes should end above that.
    /// </summary>
    private static Node Dialog(string name, out Button ok, out Button close, string okText, string closeText, params Node[] body) => new(name)
    {
        Rect = Rect.Stretch, Active = false,
        Behaviours = [new Image { Color = Palette.Shade }],
        Children =
        [
            new Node("Card")
            {
                Rect = Rect.Band(new(0.06f, 0.3f), new(0.94f, 0.66f)),
                Behaviours = [new Image { Color = Palette.Card, CornerRadius = 40 }],
                Children =
                [
                    .. body,
                    AppWidgets.Button("Ok", okText, Palette.ButtonColor, Rect.Band(new(0.52f, 0.7f), new(0.94f, 0.92f)), out ok),
                    AppWidgets.Button("Close", closeText, Palette.Background, Rect.Band(new(0.06f, 0.7f), new(0.48f, 0.92f)), out close, back: true),
                ],
            },
        ],
    };
}
