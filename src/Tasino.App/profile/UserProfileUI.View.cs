/*
 * Builds the widget tree of the profile card and connects its buttons to the actions in the
 * class's other halves. Build lays out the whole card in one nested expression, and small helpers
 * produce the repeated shapes: tiles, figures, priced buttons and places in the action row. While
 * the tree is being made, its labels and nodes are stored in fields, which the rest of the class
 * later fills, shows or hides. Buttons come back through locals and out parameters, and their
 * handlers are attached once the tree is complete. Positions are mostly fractions of the parent,
 * with y growing downwards.
 */
using System.Numerics;
using Tasino.App.State;
using Tasino.Engine;
using Tasino.Engine.Text;
using Tasino.Engine.Widgets;
using Tasino.App.Widgets;

namespace Tasino.App.Profile;

// The card's tree: who the player is on top, figures in the middle, the blocks and the actions below.
public sealed partial class UserProfileUI
{
    /// <summary>
    /// Cell has an alpha of 18 out of 255, about 7 percent, so the tiles only slightly lighten the
    /// card beneath them.
    /// </summary>
    private static readonly Color Danger = new(200, 60, 60), Gold = new(200, 140, 30), Cell = new(255, 255, 255, 18);
    // an image with no fill draws nothing, its border included: a fill the eye does not see
    private static readonly Color Unseen = new(255, 255, 255, 1);

    public override string Name => "UserProfile";

    /// <summary>
    /// The fields declared with null! get their values here, so methods that touch the card's nodes
    /// need Build to have run. When adding a block, keep the vertical bands apart: the stats end at
    /// 0.54, the cups start at 0.55 and the action row takes 0.885 to 0.97. The note and hot blocks
    /// are the exception and share one band.
    /// </summary>
    protected override IEnumerable<Node> Build()
    {
        // Declared ahead of the tree because the expression assigns them deep inside its
        // initialisers, and the click handlers after it need them.
        Button close, profile, send, accept, reject, cancel, unfriend, report, gift, clan, note, reset, inquiry, hot;
        Node[] tree =
        [
            new Node("Shade") { Rect = Rect.Stretch, Behaviours = [new Image { Color = Palette.Shade }] },
            new Node("Card")
            {
                Rect = Rect.Band(new(0.03f, 0.03f), new(0.97f, 0.97f)),
                Behaviours = [new Image { Color = Palette.Card, CornerRadius = 40 }],
                Children =
                [
                    new Node("Frames") { Rect = Rect.Box(new Vector2(0.5f, 0.004f), new Vector2(270, 270), new Vector2(0.5f, 0)), Children = [.. Frames()] },
                    _avatarHolder = new Node("Picture") { Rect = Rect.Box(new Vector2(0.5f, 0.015f), new Vector2(230, 230), new Vector2(0.5f, 0)) },
                    Line("Name", 0.172f, 70, _name = new Label { FontSize = 56, MinFontSize = 30, Align = TextAlign.Center, Wrap = false }),
                    Line("UserName", 0.207f, 50, _userName = new Label { FontSize = 36, Align = TextAlign.Center, Color = Palette.Accent }),
                    LevelRow(),
                    Cell2("League", new(0.52f, 0.285f), new(0.97f, 0.335f), _league = Value()),
                    new Node("Clan")
                    {
                        Rect = Rect.Band(new(0.03f, 0.285f), new(0.48f, 0.335f)),
                        Behaviours = [new Image { Color = Cell, CornerRadius = 20 }, clan = new Button()],
                        Children = [new Node("Text") { Rect = Rect.Inset(12, 4, 12, 4), Behaviours = [_clan = Value()] }],
                    },
                    Cell2("ClanScore", new(0.52f, 0.345f), new(0.97f, 0.395f), _clanScore = Value()),
                    Cell2("Created", new(0.03f, 0.345f), new(0.48f, 0.395f), _createTime = Value()),
                    new Node("Description") { Rect = Rect.Band(new(0.05f, 0.4f), new(0.95f, 0.45f)), Behaviours = [_description = new Label { FontSize = 34, MinFontSize = 22, Align = TextAlign.Center }] },
                    new Node("Stats")
                    {
                        Rect = Rect.Band(new(0.03f, 0.455f), new(0.97f, 0.54f)),
                        Children =
                        [
                            Stat("Level", 0, ProfileTexts.LevelLabel, _gameLevel = Value()), Stat("Games", 1, ProfileTexts.Games, _gameNum = Value()),
                            Stat("Time", 2, ProfileTexts.PlayTimeLabel, _gameTime = Value()), Stat("Wins", 3, ProfileTexts.WinsLabel, _gamePercent = Value()),
                            Stat("Finished", 4, ProfileTexts.FinishedLabel, _endGamePercent = Value()),
                        ],
                    },
                    _cupsRect = new Node("Cups")
                    {
                        Rect = Rect.Band(new(0.03f, 0.55f), new(0.97f, 0.635f)),
                        Behaviours = [new HorizontalLayout { RightToLeft = true, Spacing = 10, ControlChildHeight = false, ChildAlignment = ChildAlignment.MiddleCenter }],
                    },
                    _lastViewObject = new Node("LastView")
                    {
                        Rect = Rect.Band(new(0.03f, 0.645f), new(0.97f, 0.7f)),
                        Behaviours = [new Image { Color = Cell, CornerRadius = 20 }],
                        Children =
                        [
                            new Node("Text") { Rect = Rect.Band(new(0.36f, 0), new(0.97f, 1)), Behaviours = [_lastViewText = new Label { FontSize = 32, MinFontSize = 20, Align = TextAlign.Center, Wrap = false }] },
                            _lastViewButton = PriceButton("Inquiry", ProfileTexts.Inquiry, Rect.Band(new(0.02f, 0.1f), new(0.34f, 0.9f)), out inquiry, out _lastViewPrice),
                        ],
                    },
                    new Node("LastViewExact")
                    {
                        Rect = Rect.Band(new(0.03f, 0.705f), new(0.97f, 0.745f)), Active = false,
                        Children = [new Node("Text") { Rect = Rect.Stretch, Behaviours = [_lastViewExact = new Label { FontSize = 30, MinFontSize = 18, Align = TextAlign.Center, Color = Palette.Accent, Wrap = false }] }],
                    },
                    NoteBlock(out note, out reset),
                    HotBlock(out hot),
                    new Node("Buttons")
                    {
                        Rect = Rect.Band(new(0.02f, 0.885f), new(0.98f, 0.97f)),
                        Children =
                        [
                            _profileButton = Slot("EditProfile", ProfileTexts.EditProfile, 0, Palette.ButtonColor, out profile, span: 2),
                            _sendRequest = Slot("SendRequest", ProfileTexts.AddFriend, 0, Palette.ButtonColor, out send, span: 2),
                            _acceptRequest = Slot("Accept", ProfileTexts.Accept, 0, Palette.ButtonColor, out accept),
                            _rejectRequest = Slot("Reject", ProfileTexts.Reject, 1, Danger, out reject),
                            _cancelRequest = Slot("CancelRequest", ProfileTexts.CancelRequest, 0, Danger, out cancel, span: 2),
                            _unfriend = Slot("Unfriend", ProfileTexts.Unfriend, 0, Danger, out unfriend, span: 2),
                            _reportButton = Slot("Report", ProfileTexts.ReportProfile, 2, Danger, out report),
                            _giftButton = Slot("Admin", ProfileTexts.AdminView, 3, Gold, out gift),
                            Slot("Close", ProfileTexts.Close, 4, new Color(90, 100, 140), out close, back: true),
                        ],
                    },
                ],
            },
        ];
        close.Click += () => Hide(false);
        // The edit screen is asked for before the card is hidden.
        profile.Click += () => { Storage?.Screens.editProfile(); Hide(false); };
        // A click handler cannot await, so the task goes to EventGuard.Forget with a short label
        // naming the action.
        send.Click += () => EventGuard.Forget(sendRequest(), "friend request");
        // Accepting goes straight to AddFriend and skips the pending-request limits of
        // sendRequest, since it answers a request and does not add one. AddFriend sees state 2 and
        // turns it into 0, a friendship.
        accept.Click += () => EventGuard.Forget(AddFriend(), "friend accept");
        // Rejecting, cancelling and unfriending are the same server call, a deletion of the link
        // between the two players. The null makes RemoveFriend take the player the card shows at
        // the time of the click.
        foreach (var remove in new[] { reject, cancel, unfriend })
            remove.Click += () => EventGuard.Forget(RemoveFriend(null), "friend removal");
        // Attached directly because sendReport returns no task; it just opens the dialog.
        report.Click += sendReport;
        gift.Click += () => EventGuard.Forget(adminView(), "operator view");
        clan.Click += clanJump;
        // Kept in a field because updateFriendButton makes the button interactable again whenever
        // it refreshes the card.
        _messageButton = note;
        // The argument separates the two ways to send: false is the ordinary note, which has to
        // respect the wait, and true is the priced button in the cool-down panel, which passes
        // over it.
        note.Click += () => EventGuard.Forget(sendPrivateMessage(false), "note");
        reset.Click += () => EventGuard.Forget(sendPrivateMessage(true), "note again");
        inquiry.Click += () => EventGuard.Forget(setLastView1(), "last seen");
        hot.Click += () => EventGuard.Forget(hotProfile(), "hot profile");
        // _messageInput is created by NoteBlock inside the tree expression, so its alignment and
        // handler can be set only after that.
        _messageInput.PlaceholderLabel.Align = _messageInput.TextLabel.Align = TextAlign.Center;
        _messageInput.ValueChanged += setMessageTextNum;
        // Gives the counter its text for an empty note before the first change of the input.
        setMessageTextNum("");
        return tree;
    }

    /// <summary>
    /// Makes one ring per entry of AvatarPicture.FrameColours, stacked in the same square around
    /// the picture. The corner radius of 135 is half the 270 side, which turns the square into a
    /// circle. Ring 0 has no border and is the one active at first, so a new card shows no frame
    /// until another is switched on.
    /// </summary>
    private IEnumerable<Node> Frames()
    {
        // Turned into an array at once: a lazy query would make new nodes on each pass, and
        // _frames would not be the nodes in the tree.
        _frames = [.. AvatarPicture.FrameColours.Select((c, i) => new Node("Frame" + i)
        {
            Rect = Rect.Stretch, Active = i == 0,
            Behaviours = [new Image { Color = Unseen, BorderColor = c, BorderThickness = i == 0 ? 0 : 14, CornerRadius = 135 }],
        })];
        return _frames;
    }

    /// <summary>
    /// Reads from right to left: the level at the right edge, the progress bar in the middle and
    /// the score at the left. The bar fills from its right end to match.
    /// </summary>
    private Node LevelRow()
    {
        // Held in a local because the image and its ProgressBar are siblings in one list, and the
        // bar needs a reference to the image.
        Image fill;
        var row = new Node("LevelRow")
        {
            Rect = Rect.Band(new(0.03f, 0.235f), new(0.97f, 0.275f)),
            Children =
            [
                new Node("Level") { Rect = Rect.Band(new(0.76f, 0), new(0.98f, 1)), Behaviours = [_level = new Label { FontSize = 34, Align = TextAlign.Center, Wrap = false }] },
                new Node("Bar")
                {
                    Rect = Rect.Band(new(0.26f, 0.25f), new(0.74f, 0.75f)),
                    Behaviours = [new Image { Color = Palette.Track, CornerRadius = 14 }],
                    Children = [new Node("Fill") { Rect = Rect.Stretch, Behaviours = [fill = new Image { Color = Palette.Accent, CornerRadius = 14, FillMethod = FillMethod.Horizontal, FillOrigin = FillOrigin.Right }, _levelBar = new ProgressBar()] }],
                },
                new Node("Score") { Rect = Rect.Band(new(0.02f, 0), new(0.24f, 1)), Behaviours = [_score = new Label { FontSize = 32, MinFontSize = 20, Align = TextAlign.Center, Wrap = false }] },
            ],
        };
        // Connects the bar to the image it drives; this has to wait until the expression above has
        // created both.
        _levelBar.Fill = fill;
        return row;
    }

    /// <summary>
    /// Assigns the panel to its field and returns it in the same expression, while the two buttons
    /// go out to Build for their handlers. The panel starts hidden and updateFriendButton opens it
    /// for friendship state 0. The cool-down part inside has its own switch, worked by
    /// checkSendMessageTime, so the input stays visible while the wait runs.
    /// </summary>
    private Node NoteBlock(out Button note, out Button reset) =>
        _messagePanel = new Node("Note")
        {
            Rect = Rect.Band(new(0.03f, 0.755f), new(0.97f, 0.875f)), Active = false,
            Behaviours = [new Image { Color = Cell, CornerRadius = 20 }],
            Children =
            [
                new Node("Input")
                {
                    // The input's limit of 200 applies to typing; MaxNote is a separate rule,
                    // applied to the trimmed text by the counter colour and again on sending. A
                    // change to one does not move the other.
                    Rect = Rect.Band(new(0.3f, 0.08f), new(0.98f, 0.6f)),
                    Behaviours = [new Image { Color = new Color(0, 0, 0, 80), CornerRadius = 16 }, _messageInput = new InputField { Placeholder = ProfileTexts.NoteHint, FontSize = 32, CharacterLimit = 200 }],
                },
                new Node("Counter") { Rect = Rect.Band(new(0.75f, 0.62f), new(0.97f, 0.95f)), Behaviours = [_messageInputNum = new Label { FontSize = 28, Align = TextAlign.Center }] },
                AppWidgets.Button("Send", ProfileTexts.SendNote, Palette.ButtonColor, Rect.Band(new(0.02f, 0.08f), new(0.28f, 0.6f)), out note, size: 34),
                _messageTimePanel = new Node("CoolDown")
                {
                    Rect = Rect.Band(new(0.02f, 0.62f), new(0.73f, 0.97f)), Active = false,
                    Children =
                    [
                        new Node("Time") { Rect = Rect.Band(new(0.42f, 0), new(1, 1)), Behaviours = [_messageTimeText = new Label { FontSize = 30, Align = TextAlign.Center, Color = Palette.Accent, Wrap = false }] },
                        PriceButton("Again", ProfileTexts.NoteAgain, Rect.Band(new(0, 0), new(0.4f, 1)), out reset, out _resetMessageTimePrice),
                    ],
                },
            ],
        };

    /// <summary>
    /// Occupies the same band as the note block, 0.755 to 0.875. That works because this one is for
    /// the own profile and the note is for a friend, so the two are not shown together. The time
    /// part stays hidden until checkHotProfile finds an end time for the own ID.
    /// </summary>
    private Node HotBlock(out Button hot) =>
        _hotProfileObject = new Node("Hot")
        {
            Rect = Rect.Band(new(0.03f, 0.755f), new(0.97f, 0.875f)), Active = false,
            Behaviours = [new Image { Color = Cell, CornerRadius = 20 }],
            Children =
            [
                PriceButton("Buy", ProfileTexts.HotAction, Rect.Band(new(0.52f, 0.15f), new(0.97f, 0.85f)), out hot, out _hotProfilePrice),
                _hotTimeObject = new Node("Time")
                {
                    Rect = Rect.Band(new(0.03f, 0.15f), new(0.48f, 0.85f)), Active = false,
                    Children = [new Node("Text") { Rect = Rect.Stretch, Behaviours = [_hotTimeText = new Label { FontSize = 36, Align = TextAlign.Center, Color = new Color(255, 120, 60), Wrap = false }] }],
                },
            ],
        };

    /// <summary>A button with its action over its price.</summary>
    private static Node PriceButton(string name, string text, Rect rect, out Button button, out Label price) => new(name)
    {
        Rect = rect,
        Behaviours = [new Image { Color = Gold, CornerRadius = 24 }, button = new Button()],
        Children =
        [
            new Node("Text") { Rect = Rect.Band(new(0.04f, 0.02f), new(0.96f, 0.54f)), Behaviours = [new Label { Text = text, FontSize = 26, MinFontSize = 16, Align = TextAlign.Center, Wrap = false }] },
            new Node("Price") { Rect = Rect.Band(new(0.04f, 0.5f), new(0.96f, 0.98f)), Behaviours = [price = new Label { FontSize = 24, MinFontSize = 14, Align = TextAlign.Center, Wrap = false }] },
        ],
    };

    /// <summary>A place in the action row; slot 0 is rightmost.</summary>
    private static Node Slot(string name, string text, int slot, Color color, out Button button, int span = 1, bool back = false)
    {
        // Five slots of 0.2 fill the row. Actions that exclude each other may reuse a slot: slot 0
        // serves editing, sending, accepting, cancelling and unfriending, of which
        // updateFriendButton shows one.
        const float width = 0.2f;
        // Counted from the right edge: slot 0 ends at 1, slot 2 at 0.6 and slot 4 at 0.2.
        var right = 1 - slot * width;
        // The span grows to the left, with 0.008 kept free on each side. Slot 0 with span 2 runs
        // from 0.608 to 0.992 and so covers slot 1 as well, which is why Accept, with Reject
        // beside it, takes a span of 1.
        var node = AppWidgets.Button(name, text, color, Rect.Band(new(right - span * width + 0.008f, 0), new(right - 0.008f, 1)), out button, size: 32, back: back);
        // Relies on the button having a child named "Text" that carries a Label; without it this
        // line would throw while the card is being built. The minimum of 18 lets a long caption
        // shrink below its size of 32.
        node.Find("Text")!.GetBehaviour<Label>()!.MinFontSize = 18;
        return node;
    }

    private static Node Line(string name, float y, float height, Label label) => new(name) { Rect = Rect.Row(y, height, 30), Behaviours = [label] };

    /// <summary>
    /// The corners are fractions of the card. The label is the very object the caller stored in a
    /// field, so a text set there later appears in this tile. The clan tile is written out in Build
    /// with the same look because it also needs a Button.
    /// </summary>
    private static Node Cell2(string name, Vector2 min, Vector2 max, Label label) => new(name)
    {
        Rect = Rect.Band(min, max),
        Behaviours = [new Image { Color = Cell, CornerRadius = 20 }],
        Children = [new Node("Text") { Rect = Rect.Inset(12, 4, 12, 4), Behaviours = [label] }],
    };

    /// <summary>
    /// Columns count from the right, each a fifth of the row less 0.005 on both sides: column 0
    /// covers 0.805 to 0.995 and column 4 covers 0.005 to 0.195. A sixth figure would fall outside
    /// the row unless the 0.2 is changed. The value sits above its title.
    /// </summary>
    private static Node Stat(string name, int column, string title, Label value) => new(name)
    {
        Rect = Rect.Band(new(1 - (column + 1) * 0.2f + 0.005f, 0), new(1 - column * 0.2f - 0.005f, 1)),
        Behaviours = [new Image { Color = Cell, CornerRadius = 18 }],
        Children =
        [
            new Node("Value") { Rect = Rect.Band(new(0.04f, 0.05f), new(0.96f, 0.55f)), Behaviours = [value] },
            new Node("Title") { Rect = Rect.Band(new(0.04f, 0.55f), new(0.96f, 0.95f)), Behaviours = [new Label { Text = title, FontSize = 26, MinFontSize = 16, Align = TextAlign.Center, Color = Palette.Accent, Wrap = false }] },
        ],
    };

    /// <summary>
    /// Returns a new label on each call, as it must: with a shared one, the fields would all point
    /// to the same object and the last figure written would replace the others.
    /// </summary>
    private static Label Value() => new() { FontSize = 32, MinFontSize = 18, Align = TextAlign.Center, Wrap = false };
}
