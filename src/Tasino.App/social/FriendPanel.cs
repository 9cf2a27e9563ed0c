/*
 * Shows one player as a row whose press opens a strip of action buttons. CreateNode must run
 * first, because Init writes to the labels and buttons it makes; ActualizeFriendState comes after
 * Init, which resets the button visibility that the state then narrows. Server actions pass
 * through Send, which drops them without a player id or a live session, and SendAsync, which
 * reports success through OnDataChanged. The row does not change its own look after a call:
 * whoever listens has to load the new state and initialise it again.
 */
using Tasino.App.Backend;
using Tasino.App.Rooms;
using Tasino.App.State;
using Tasino.App.Widgets;
using Tasino.Engine;
using Tasino.Engine.Text;
using Tasino.Engine.Widgets;
using Tasino.Platform.Backend;
using Tasino.Protocol.Api;

namespace Tasino.App.Social;

/// <summary>
/// A friend row with its own actions: names and avatar on the row, and a fold-out of add, accept, reject or remove,
/// block or unblock, play, chat and profile buttons by the friend's state. It sends the friend calls itself and
/// raises <see cref="OnDataChanged"/> once the server took one; a refusal changes nothing and raises nothing.
/// </summary>
public sealed class FriendPanel(float height = 130) : Behaviour
{
    private const float ButtonWidth = 170;
    /// <summary>
    /// Sized from the row height: the default 130 gives an avatar of 104.
    /// </summary>
    private readonly AvatarLoading avatarLoading = new(height * 0.8f, withName: false);
    private Label _userNameText = null!, _displayNameText = null!;
    private Label _blockFriendButtonText = null!, _removeFriendButtonText = null!;
    private Button _friendButton = null!, _removeFriendButton = null!, _blockFriendButton = null!, _startChatButton = null!;
    private Button _acceptInviteButton = null!, _gameWithFriendButton = null!, _friendProfileButton = null!, _addFriendButton = null!;
    private Node panel = null!;
    /// <summary>
    /// Set by SetBlockedState and read by the block button, which uses it to choose between
    /// unblocking and blocking.
    /// </summary>
    private bool _blocked;

    /// <summary>
    /// The events start with empty handlers, so they can be raised without a null check.
    /// </summary>
    public event Action<FriendPanel> OnSelected = _ => { };
    public event Action OnDataChanged = () => { };
    public event Action<string, string> OnChatStartButtonClicked = (_, _) => { };

    /// <summary>Opens the player's card: the row's profile button.</summary>
    public Action<string>? OpenProfile { get; set; }

    /// <summary>
    /// The server's record of the relation. It is null for a player with none, and
    /// ActualizeFriendState then changes nothing.
    /// </summary>
    public Friend? _friend { get; private set; }
    public PlayerInfo? playerInfo { get; private set; }
    public bool _panelOpened { get; private set; }
    public IBackendSessionHost? _connection { get; private set; }

    /// <summary>
    /// The row takes the upper half of the rectangle and the buttons the lower, so the rectangle
    /// should be twice the height given to the constructor. With 130, the avatar starts at 13 and
    /// is 104 tall, which fits a row of 130 and so a rectangle of 260.
    /// </summary>
    public Node CreateNode(string name, Rect rect)
    {
        var node = new Node(name)
        {
            Rect = rect,
            Behaviours = [this],
            Children =
            [
                new Node("Row")
                {
                    Rect = Rect.Band(new(0, 0), new(1, 0.5f)),
                    Behaviours = [new Image { Color = Palette.Card, CornerRadius = 30 }, _friendButton = new Button()],
                    Children =
                    [
                        avatarLoading.CreateNode("Avatar", Rect.FromStart(16, height * 0.1f, height * 0.8f, height * 0.8f)),
                        new Node("DisplayName") { Rect = Rect.Band(new(0.2f, 0.05f), new(0.8f, 0.55f)), Behaviours = [_displayNameText = new Label { FontSize = 42, MinFontSize = 22, Align = TextAlign.Right, Wrap = false }] },
                        new Node("UserName") { Rect = Rect.Band(new(0.2f, 0.55f), new(0.8f, 0.95f)), Behaviours = [_userNameText = new Label { FontSize = 32, MinFontSize = 20, Align = TextAlign.Right, Color = Palette.Accent, Wrap = false }] },
                    ],
                },
                panel = new Node("Panel")
                {
                    Rect = Rect.Band(new(0, 0.52f), new(1, 1)), Active = false,
                    Behaviours = [new HorizontalLayout { RightToLeft = true, Spacing = 10, ChildAlignment = ChildAlignment.MiddleCenter }],
                    Children =
                    [
                        Action("Add", FriendTexts.Add, Palette.ButtonColor, out _addFriendButton, out _),
                        Action("Accept", FriendTexts.Accept, Palette.ButtonColor, out _acceptInviteButton, out _),
                        Action("Remove", FriendTexts.Remove, new Color(200, 60, 60), out _removeFriendButton, out _removeFriendButtonText),
                        Action("Block", FriendTexts.Block, new Color(128, 128, 128), out _blockFriendButton, out _blockFriendButtonText),
                        Action("Play", FriendTexts.Play, Palette.ButtonColor, out _gameWithFriendButton, out _),
                        Action("Chat", FriendTexts.Chat, Palette.ButtonColor, out _startChatButton, out _),
                        Action("Profile", FriendTexts.Profile, Palette.Track, out _friendProfileButton, out _),
                    ],
                },
            ],
        };
        return node;
    }

    /// <summary>
    /// Makes one button of the strip and also hands out its label, since the remove and block
    /// captions change with the friend's state.
    /// </summary>
    private Node Action(string name, string text, Color color, out Button button, out Label caption)
    {
        var node = AppWidgets.Button(name, text, color, Rect.Box(ButtonWidth, height * 0.7f), out button, size: 32);
        // Relies on the button's first child carrying the label. If AppWidgets.Button were laid
        // out otherwise, the next line would fail on null.
        caption = node.Children[0].GetBehaviour<Label>()!;
        caption.MinFontSize = 20;
        return node;
    }

    /// <summary>Shows the player and wires the buttons; a row of a player who is no friend offers only the add button.</summary>
    public void Init(IBackendSessionHost? connection, bool isFriend, PlayerInfo? playerinfo, Friend? friend)
    {
        (_connection, playerInfo, _friend) = (connection, playerinfo, friend);
        // Without a player the old texts stay, but Id becomes empty, so the server actions do
        // nothing.
        if (playerinfo is not null)
        {
            _userNameText.Text = playerinfo.UN;
            _displayNameText.Text = playerinfo.DN;
            avatarLoading.init0(playerinfo);
        }
        // Everything is shown first because an earlier Init or state may have hidden some buttons;
        // the lines after it only take away.
        foreach (var b in new[] { _addFriendButton, _acceptInviteButton, _removeFriendButton, _blockFriendButton, _gameWithFriendButton, _startChatButton, _friendProfileButton })
            b.Node.SetActive(true);
        // Hidden for friends and others alike; only SetInvitingState brings it back.
        _acceptInviteButton.Node.SetActive(false);
        _addFriendButton.Node.SetActive(!isFriend);
        // What remains for a player who is no friend is the add button and the profile button,
        // with the strip closed. A friend keeps remove, block, play, chat and profile.
        if (!isFriend)
        {
            _gameWithFriendButton.Node.SetActive(false);
            _removeFriendButton.Node.SetActive(false);
            _blockFriendButton.Node.SetActive(false);
            _startChatButton.Node.SetActive(false);
            ClosePanelImmediately();
        }
        Wire();
    }

    private bool _wired;

    /// <summary>
    /// Init may run again on the same row. Attaching the handlers a second time would send each
    /// call twice per press, so the flag lets them be attached once. They read the player at the
    /// time of the click, so a later Init needs no new wiring.
    /// </summary>
    private void Wire()
    {
        if (_wired)
            return;
        _wired = true;
        // The strip opens before the event is raised, so a listener already sees _panelOpened as
        // true. The row passes itself so the listener can tell it from the others.
        _friendButton.Click += () => { TogglePanel(); OnSelected(this); };
        _removeFriendButton.Click += RemoveThisFriend;
        _blockFriendButton.Click += BlockOrUnblockThisFriend;
        _acceptInviteButton.Click += AcceptInviteFromThisFriend;
        _gameWithFriendButton.Click += StartGameWithFriend;
        _startChatButton.Click += StartChatWithThisFriend;
        _friendProfileButton.Click += ShowFriendProfile;
        _addFriendButton.Click += AddFriend;
    }

    /// <summary>The look of the record's state: blocked, invitation received, invitation sent; friends keep theirs.</summary>
    public void ActualizeFriendState()
    {
        // A missing record gives a null state, which matches no case, just as a plain friend's
        // state does.
        switch (_friend?.State)
        {
            case FriendStates.Blocked: SetBlockedState(); break;
            case FriendStates.InviteReceived: SetInvitingState(); break;
            case FriendStates.InviteSent: SetInvitedState(); break;
        }
    }

    /// <summary>
    /// An invitation the user sent: after an Init as a friend, this leaves remove, block, chat and
    /// profile. Remove then withdraws the invitation.
    /// </summary>
    public void SetInvitedState()
    {
        _gameWithFriendButton.Node.SetActive(false);
        ShowRemove(FriendTexts.Remove);
        _addFriendButton.Node.SetActive(false);
        ClosePanelImmediately();
    }

    /// <summary>
    /// An invitation waiting for the user's answer: accept, reject and block remain. Unlike the
    /// other two states, this one leaves the strip open or closed as it was.
    /// </summary>
    public void SetInvitingState()
    {
        _gameWithFriendButton.Node.SetActive(false);
        ShowRemove(FriendTexts.Reject);
        _acceptInviteButton.Node.SetActive(true);
        _addFriendButton.Node.SetActive(false);
        _friendProfileButton.Node.SetActive(false);
        _startChatButton.Node.SetActive(false);
    }

    /// <summary>
    /// Leaves remove, unblock, chat and profile. The flag must change together with the caption, as
    /// it decides what the button sends.
    /// </summary>
    public void SetBlockedState()
    {
        _gameWithFriendButton.Node.SetActive(false);
        ShowRemove(FriendTexts.Remove);
        _addFriendButton.Node.SetActive(false);
        _blockFriendButtonText.Text = FriendTexts.Unblock;
        _blocked = true;
        ClosePanelImmediately();
    }

    /// <summary>
    /// Reject and Remove are one button under two captions, and both delete the friend record.
    /// </summary>
    private void ShowRemove(string caption)
    {
        _removeFriendButton.Node.SetActive(true);
        _removeFriendButtonText.Text = caption;
    }

    /// <summary>
    /// The null-forgiving marks rest on Send, which has checked client and session before it runs
    /// the lambda.
    /// </summary>
    public void AddFriend() => Send(c => c.client!.AddFriendsAsync(c.session!, [Id]), true);

    /// <summary>
    /// In Nakama, adding a user who has already sent an invitation accepts it, so no separate call
    /// is needed.
    /// </summary>
    public void AcceptInviteFromThisFriend() => AddFriend();

    public void StartGameWithFriend() => AddFriend();

    public void RemoveThisFriend() => Send(c => c.client!.DeleteFriendsAsync(c.session!, [Id]), true);

    /// <summary>Unblocking removes the record and raises nothing; blocking raises the change.</summary>
    public void BlockOrUnblockThisFriend()
    {
        if (_blocked)
            Send(c => c.client!.DeleteFriendsAsync(c.session!, [Id]), false);
        else
            Send(c => c.client!.BlockFriendsAsync(c.session!, [Id]), true);
    }

    /// <summary>
    /// Raises the event only; opening the chat is up to the listener. An unknown player is passed
    /// as two empty strings.
    /// </summary>
    public void StartChatWithThisFriend() => OnChatStartButtonClicked(Id, playerInfo?.UN ?? "");

    public void ShowFriendProfile() => OpenProfile?.Invoke(Id);

    public void TogglePanel()
    {
        if (!_panelOpened)
            OpenPanel();
    }

    /// <summary>
    /// _panelOpened mirrors the strip's visibility. Change both together, here and in ClosePanel,
    /// or presses on the row will be judged by the wrong state.
    /// </summary>
    public void OpenPanel()
    {
        panel.SetActive(true);
        _panelOpened = true;
    }

    public void ClosePanel()
    {
        panel.SetActive(false);
        _panelOpened = false;
    }

    public void ClosePanelImmediately() => ClosePanel();

    public void Deselect(bool closeImmediately)
    {
        if (!_panelOpened)
            return;
        if (closeImmediately)
            ClosePanelImmediately();
        ClosePanel();
    }

    /// <summary>
    /// Empty when no player is set, which Send takes as the sign to do nothing.
    /// </summary>
    private string Id => playerInfo?.ID ?? "";

    private void Send(Func<IBackendSessionHost, Task> call, bool raise)
    {
        // The host is copied to a local and passed on, so a later Init with another connection
        // cannot switch it under a running call.
        if (Id.Length == 0 || _connection is not { client: not null, session: not null } c)
            return;
        // SendAsync runs up to its first await before Send returns, so the lambda reads Id for the
        // player shown at the press, even if the row is given another player while the call is
        // under way.
        EventGuard.Forget(SendAsync(c, call, raise), "friend row");
    }

    private async Task SendAsync(IBackendSessionHost c, Func<IBackendSessionHost, Task> call, bool raise)
    {
        try
        {
            await call(c);
        }
        catch (BackendException error)
        {
            // Only a backend refusal ends here, with its kind in the log. Other exceptions leave
            // through the task handed to EventGuard.
            Log.Warn("friend call refused: " + error.Kind);
            return;
        }
        // Raised outside the try, so an error in a listener is not logged as a refused friend
        // call.
        if (raise)
            OnDataChanged();
    }
}
