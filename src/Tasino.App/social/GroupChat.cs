/*
 * Shows one group's chat lines and sends the player's posts and voice. The state lives in the
 * groups menu's model, reached through the constructor's menu; the view itself keeps only its
 * widgets and the time of the last post. Add puts an arriving line into Model.Messages, and the
 * binding made in Awake passes the new list to the ListView. SendMessage checks the post and
 * writes it to the channel but adds no line itself, so a post appears only once Add receives it.
 * Talk opens or mutes the microphone of the group's voice room.
 */
using Tasino.App.State;
using System.Text.Json.Nodes;
using Tasino.App.Voice;
using Tasino.App.Widgets;
using Tasino.Engine;
using Tasino.Engine.Screens;
using Tasino.Engine.Text;
using Tasino.Engine.Widgets;
using Tasino.Platform.Backend;
using Tasino.Protocol.Realtime;

namespace Tasino.App.Social;

/// <summary>
/// A closed group's chat view: the lines that arrived while it was open (the channel keeps none), the post box with
/// the group's own rules and the push-to-talk button of the group's voice room. Shows the groups menu's model.
/// </summary>
public sealed class GroupChat(GroupsMenuUI menu) : Screen
{
    /// <summary>
    /// Counted after trimming: 100 characters pass and 101 are refused. The input box takes 200, so
    /// the refusal can really occur.
    /// </summary>
    public const int MaxPost = 100;

    /// <summary>At most one post in this time, as the server's rate limit allows.</summary>
    public const double PostEverySeconds = 1;

    private const float ToastSeconds = 3;
    private ListView<ChannelMessage> _list = null!;
    private InputField _input = null!;
    /// <summary>
    /// Null until the first post, which therefore never waits. It belongs to the view and not to a
    /// channel, so the wait also holds after a change of group.
    /// </summary>
    private double? _lastPost;

    private GroupMenuUIState Model => menu.Model;

    public override string Name => "GroupChat";

    /// <summary>The post box and the talk button; hidden for a request.</summary>
    public Node chatPanel { get; private set; } = null!;

    protected override IEnumerable<Node> Build()
    {
        Button send;
        MicrophoneScript talk;
        Node[] tree =
        [
            new Node("Messages") { Rect = Rect.Band(new(0, 0), new(1, 0.8f)), Behaviours = [_list = new ListView<ChannelMessage>(MessageRow) { RowHeight = 130, Spacing = 8, EmptyState = Empty() }] },
            chatPanel = new Node("Post")
            {
                Rect = Rect.Band(new(0, 0.82f), new(1, 1)),
                Children =
                [
                    new Node("Input") { Rect = Rect.Band(new(0.4f, 0), new(1, 1)), Behaviours = [new Image { Color = Palette.Card, CornerRadius = 30 }, _input = new InputField { Placeholder = FriendTexts.PostHint, CharacterLimit = 200 }] },
                    AppWidgets.Button("Send", FriendTexts.Send, Palette.ButtonColor, Rect.Band(new(0.2f, 0), new(0.38f, 1)), out send, size: 36),
                    new Node("Microphone")
                    {
                        Rect = Rect.Band(new(0, 0), new(0.18f, 1)),
                        Behaviours = [new Image { Color = new Color(60, 150, 90), CornerRadius = 30 }, talk = new MicrophoneScript()],
                        Children = [new Node("Text") { Rect = Rect.Stretch, Behaviours = [AppWidgets.Text(FriendTexts.Talk, 34, Color.White)] }],
                    },
                ],
            },
        ];
        // The button and the box's Submit take the same path, so both obey the same checks.
        send.Click += () => EventGuard.Forget(SendMessage(), "group post");
        _input.Submit += _ => EventGuard.Forget(SendMessage(), "group post");
        talk.MicrophoneOn += () => Talk(true);
        talk.MicrophoneOff += () => Talk(false);
        return tree;
    }

    protected override void Awake()
    {
        base.Awake();
        // The callback needs _list, which is null until Build has run, hence the place after
        // base.Awake.
        Model.Messages.Bind(this, messages => _list.SetItems(messages));
    }

    /// <summary>Push-to-talk: the microphone opens while held, for a member without a chat ban.</summary>
    public void Talk(bool on)
    {
        // The voice room bears the channel's id as its name. Comparing them keeps the button from
        // acting on a room other than that of the group shown.
        if (menu.Voice is not { roomName: not null } voice || voice.roomName != Model.ChannelId.Value)
            return;
        // Checked only on opening: a release always gets past this line, so a ban that begins
        // while the button is held cannot keep the microphone open.
        if (on && menu.Storage?.isLimit("chat", FriendTexts.Talk) == true)
            return;
        EventGuard.Run(() => voice.Mute(!on), "group microphone");
    }

    public void Add(ChannelMessage m)
    {
        // A message delivered twice is dropped by its id, and the first copy stays.
        if (Model.Messages.Value.Any(x => x.MessageId == m.MessageId))
            return;
        // Assigns a new list instead of adding to the old one, because the binding reacts to the
        // property being set.
        Model.Messages.Value = [.. Model.Messages.Value, m];
    }

    public InputField PostInput => _input;

    public void ClearMessages() => Model.Messages.Value = [];

    /// <summary>The group's refusal of a post (trimmed), or null when it may go; the server checks the same.</summary>
    public static string? CheckPost(string trimmed, double now, double? lastPost) =>
        trimmed.Length > MaxPost ? FriendTexts.PostTooLong
        : lastPost is { } last && now - last < PostEverySeconds ? FriendTexts.PostTooSoon
        : null;

    public async Task SendMessage()
    {
        var text = _input.Text.Trim();
        // Each of these exits leaves the typed text in the box, as do the ban and CheckPost below.
        if (text.Length == 0 || Model.ChannelId.Value is not { } channel || !Model.MayChat || menu.Socket is not { } socket)
            return;
        if (menu.Storage?.isLimit("chat", FriendTexts.PostChatAction) == true)
            return;
        // Unscaled time keeps the wait in real seconds even if the game's time is slowed or
        // paused.
        var now = GameHost.Instance.Time.UnscaledTime;
        // Length is tested before time. With the last post at 10.0, one at 10.9 is refused as too
        // soon and one at 11.0 passes.
        if (CheckPost(text, now, _lastPost) is { } refusal)
        {
            menu.Notify?.setNotify(refusal, ToastSeconds, NotifyColor.White, false);
            return;
        }
        // The box is emptied and the time noted before the await, so a second Enter during the
        // send finds no text, and new text has to wait its second. A post that then fails still
        // counts towards the wait.
        _input.SetTextWithoutNotify("");
        _lastPost = now;
        try
        {
            // Building the body as a JsonObject escapes quotes and line breaks in the player's
            // text.
            await socket.WriteChatMessageAsync(channel, new JsonObject { [""] = text }.ToJsonString());
        }
        catch (BackendException error)
        {
            Log.Warn("group post refused: " + error.Kind);
            // The text is not put back into the box; the player has to type it again.
            menu.Notify?.setNotify(FriendTexts.PostRefused, ToastSeconds, NotifyColor.White, false);
        }
    }

    private static Node Empty() => new("Empty") { Rect = Rect.Stretch, Behaviours = [new Label { Text = FriendTexts.NoPosts, FontSize = 40, Align = TextAlign.Center }] };

    /// <summary>
    /// Creates one reusable row; the callback at the end fills its two labels for each message it
    /// is given. RichText is off for the message, so markup typed by a player appears as plain
    /// characters.
    /// </summary>
    private ListRow<ChannelMessage> MessageRow()
    {
        Label sender, text;
        var node = new Node("Message")
        {
            Behaviours = [new Image { Color = Palette.Card, CornerRadius = 24 }],
            Children =
            [
                new Node("Sender") { Rect = Rect.Band(0.05f, 0.4f, 24), Behaviours = [sender = new Label { FontSize = 32, MinFontSize = 20, Align = TextAlign.Right, Color = Palette.Accent, Wrap = false }] },
                new Node("Text") { Rect = Rect.Band(0.42f, 0.95f, 24), Behaviours = [text = new Label { FontSize = 36, MinFontSize = 20, Align = TextAlign.Right, RichText = false }] },
            ],
        };
        return new ListRow<ChannelMessage>(node, m =>
        {
            // The name is looked up when the row is filled, and is blank for a sender not in
            // Members. This view binds only to Messages, so a later change of Members does not by
            // itself refresh rows already shown.
            sender.Text = Model.Members.Value.FirstOrDefault(u => u.User.Id == m.SenderId)?.User.DisplayName ?? "";
            text.Text = ClanChat.TextOf(m.Content);
        });
    }
}
