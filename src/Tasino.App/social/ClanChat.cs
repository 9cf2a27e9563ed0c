using System.Text.Json.Nodes;
using Tasino.App.Backend;
using Tasino.App.State;
using Tasino.App.Widgets;
using Tasino.Engine;
using Tasino.Engine.Screens;
using Tasino.Engine.Text;
using Tasino.Engine.Widgets;
using Tasino.Platform.Backend;
using Tasino.Protocol.Realtime;

namespace Tasino.App.Social;

/// <summary>
/// The clan's chat channel: its history and live appointments, and the post box with the clan's rules. Shows the
/// menu's model; only its own channel's messages reach it.
/// </summary>
public sealed partial class ClanChat(ClansMenuUI menu) : Screen
{
    public const string ContentKey = "Public";
    private const float ToastSeconds = 4;
    private const float TimeRefreshSeconds = 62;
    public const string LastReadKey = "lastReadClanMessage";
    private ListView<ChannelMessage> _list = null!;
    private InputField _input = null!;
    private RealtimeChannel? _channel;
    private string? _groupId;

    private ClanModel Model => menu.Model;

    public override string Name => "ClanChat";

    protected override IEnumerable<Node> Build()
    {
        Button send;
        Node[] tree =
        [
            new Node("Messages") { Rect = Rect.Band(new(0, 0), new(1, 0.86f)), Behaviours = [_list = new ListView<ChannelMessage>(MessageRow) { RowHeight = 150, Spacing = 8, EmptyState = Empty() }] },
            new Node("Post")
            {
                Rect = Rect.Band(new(0, 0.88f), new(1, 1)),
                Children =
                [
                    new Node("Input") { Rect = Rect.Band(new(0.26f, 0), new(1, 1)), Behaviours = [new Image { Color = Palette.Card, CornerRadius = 30 }, _input = new InputField { Placeholder = ClanTexts.PostHint, CharacterLimit = 200 }] },
                    AppWidgets.Button("Send", ClanTexts.Send, Palette.ButtonColor, Rect.Band(new(0, 0), new(0.24f, 1)), out send, size: 40),
                ],
            },
        ];
        send.Click += () => EventGuard.Forget(SendMessage(), "clan post");
        _input.Submit += _ => EventGuard.Forget(SendMessage(), "clan post");
        return tree;
    }

    protected override void Awake()
    {
        base.Awake();
        Model.Messages.Bind(this, messages => _list.SetItems(messages));
    }

    // a hidden pane stops its routines: the ages start ageing again each time the chat is shown
    protected override void OnEnable()
    {
        base.OnEnable();
        _list.Refresh();
        StartRoutine(nameof(RefreshTimes), RefreshTimes());
    }

    // the relative times age on screen; the rows are drawn again every 62 seconds, not every frame
    private System.Collections.IEnumerator RefreshTimes()
    {
        while (true)
        {
            yield return new WaitForSeconds(TimeRefreshSeconds);
            _list.Refresh();
        }
    }

    private BackendSocket? Socket => (menu.Host?.socket as Tasino.App.Backend.BackendMatchSocket)?.Socket;

    /// <summary>Joins the clan's channel once (again after a new socket or after closing), then reads its history.</summary>
    public async Task StartChat(Tasino.Protocol.Api.ApiGroup clan)
    {
        if (_channel is not null && _groupId == clan.Id)
            return;
        if (Socket is not { } socket)
            return;
        try
        {
            var channel = await socket.JoinChatAsync(clan.Id);
            (_channel, _groupId) = (channel, clan.Id);
            Model.ChannelId.Value = channel.Id;
            if (menu.Storage is { } st)
                st.myClanChannelId = channel.Id;
            socket.ReceivedChannelMessage -= NewMessage;
            socket.ReceivedChannelMessage += NewMessage;
            await History(channel.Id);
        }
        catch (BackendException error)
        {
            Log.Warn("clan chat not joined: " + error.Kind);
        }
    }

    /// <summary>After a new socket: the old one's channel is gone, so the chat joins again.</summary>
    public void Rejoin()
    {
        if (_groupId is null || menu.Model.Clan.Value is not { } clan)
            return;
        _channel = null;
        EventGuard.Forget(StartChat(clan), "clan chat again");
    }

    /// <summary>Closing forgets the channel: a later opening joins again.</summary>
    public void Forget()
    {
        if (_channel is { } channel && Socket is { } socket)
        {
            socket.ReceivedChannelMessage -= NewMessage;
            EventGuard.Forget(socket.LeaveChatAsync(channel.Id), "leaving the clan chat");
        }
        (_channel, _groupId) = (null, null);
        Model.ChannelId.Value = null;
        Model.Messages.Value = [];
    }

    private async Task History(string channelId)
    {
        if (menu.Host is not { client: { } c, session: { } s })
            return;
        var page = await c.ListChannelMessagesAsync(s, channelId);
        if (Model.ChannelId.Value != channelId)
            return;
        // an operator's edit keeps the post with its new text (code 1); a removal (code 2) drops it
        Model.Messages.Value = Merge(page.Messages.Where(m => m.Code is ChannelMessageCodes.Chat or ChannelMessageCodes.Edited));
        await LookUpSenders(Model.Messages.Value.Select(m => m.SenderId));
        var own = menu.Host?.session?.UserId;
        Model.Unread.Value = !menu.IsShown && Model.Messages.Value.Any(m => m.SenderId != own && m.CreateTime.ToUnixTimeMilliseconds() > LastRead() * 1000);
    }

    /// <summary>The senders no member row or player record names, asked in one request; a failure leaves them unnamed.</summary>
    private async Task LookUpSenders(IEnumerable<string> senders)
    {
        if (menu.Host is not { client: { } c, session: { } s } || menu.Storage is not { } st)
            return;
        var unknown = senders.Distinct().Where(id => id.Length > 0 && SenderOf(id) is null).ToList();
        if (unknown.Count == 0)
            return;
        try
        {
            foreach (var user in await c.GetUsersAsync(s, unknown))
                st.allPlayerInfo[user.Id] = ClansMenuUI.Player(user);
            _list.Refresh();
        }
        catch (BackendException error)
        {
            Log.Warn("clan senders not read: " + error.Kind);
        }
    }

    /// <summary>The sender's record: from the member page, else the player cache; null while unknown.</summary>
    public PlayerInfo? SenderOf(string id) =>
        Model.Members.Value.FirstOrDefault(u => u.User.Id == id) is { } member ? ClansMenuUI.Player(member.User)
        : menu.Storage?.allPlayerInfo.GetValueOrDefault(id);

    private double LastRead() => menu._connection?.Prefs.GetDouble(LastReadKey) ?? 0;

    /// <summary>Marks the clan chat read at the server's time: the unread mark goes out.</summary>
    public void MarkRead()
    {
        Model.Unread.Value = false;
        if (menu._connection is not { } connection)
            return;
        try
        {
            connection.Prefs.SetDouble(LastReadKey, connection.ServerTimeNum / 1000.0);
        }
        catch (ArgumentOutOfRangeException)
        {
            // a clock not read yet has nothing to record
        }
    }

    // live messages may arrive before the history: one row per message id, oldest first
    private IReadOnlyList<ChannelMessage> Merge(IEnumerable<ChannelMessage> more) =>
        [.. Model.Messages.Value.Concat(more).GroupBy(m => m.MessageId).Select(g => g.Last()).OrderBy(m => m.CreateTime)];

    private void NewMessage(ChannelMessage m)
    {
        if (m.ChannelId != Model.ChannelId.Value)
            return;
        switch (m.Code)
        {
            case ChannelMessageCodes.Chat:
                Model.Messages.Value = Merge([m]);
                if (menu.IsShown)
                    MarkRead();
                else if (m.SenderId != menu.Host?.session?.UserId)
                    Model.Unread.Value = true;
                EventGuard.Forget(LookUpSenders([m.SenderId]), "clan sender");
                break;
            case ChannelMessageCodes.Edited:
                // only a message on screen takes the edit; an edit of one not shown adds nothing
                if (Model.Messages.Value.Any(x => x.MessageId == m.MessageId))
                    Model.Messages.Value = [.. Model.Messages.Value.Select(x => x.MessageId == m.MessageId ? x with { Content = m.Content } : x)];
                break;
            case ChannelMessageCodes.Removed:
                Model.Messages.Value = [.. Model.Messages.Value.Where(x => x.MessageId != m.MessageId)];
                break;
        }
    }

    /// <summary>The text of a message: the empty key's, else "Public"'s.</summary>
    public static string TextOf(string content)
    {
        var o = JsonRead.ParseObject(content);
        string? Read(string key) => o?[key] is JsonValue v && v.TryGetValue<string>(out var t) ? t : null;
        return Read("") ?? Read(ContentKey) ?? "";
    }

    /// <summary>The refusal of this post by the clan's rules, or null when it may go.</summary>
    public string? CheckPost(string text)
    {
        var st = menu.Storage;
        var score = st?.myPlayerInfo?.ReadMetadata().CS ?? 0;
        if (score < ClanRules.PostMinClanScore && Model.Rank.Value is not (0 or 1))
            return ClanTexts.PostNotAllowed;
        var now = st?.ServerNow() ?? 0;
        var own = menu.Host?.session?.UserId;
        if (Model.Messages.Value.Any(m => m.SenderId == own && now - m.CreateTime.ToUnixTimeMilliseconds() < ClanRules.PostEveryMs))
            return ClanTexts.PostOncePerDay;
        return text.Length > ClanRules.MaxPost ? ClanTexts.PostTooLong : null;
    }

    public async Task SendMessage()
    {
        var text = _input.Text.Trim();
        if (text.Length == 0 || _channel is not { } channel || Socket is not { } socket || menu.Storage is not { } st)
        {
            _input.SetTextWithoutNotify("");
            return;
        }
        if (!st.getAuth(ClanTexts.PostAuthAction) || st.isLimit("chat", ClanTexts.PostChatAction))
            return;
        if (CheckPost(text) is { } refusal)
        {
            menu.Notify?.setNotify(refusal, ToastSeconds, NotifyColor.White, false);
            if (refusal != ClanTexts.PostTooLong)
                _input.SetTextWithoutNotify("");
            return;
        }
        _input.SetTextWithoutNotify("");
        try
        {
            await socket.WriteChatMessageAsync(channel.Id, new JsonObject { [ContentKey] = text }.ToJsonString());
        }
        catch (BackendException error)
        {
            Log.Warn("clan post refused: " + error.Kind);
            menu.Notify?.setNotify(ClanTexts.PostRefused, ToastSeconds, NotifyColor.White, false);
        }
    }

    private static Node Empty() => new("Empty") { Rect = Rect.Stretch, Behaviours = [new Label { Text = ClanTexts.NoPosts, FontSize = 40, Align = TextAlign.Center }] };
}
