using Tasino.App.Backend;
using Tasino.App.Shop;
using Tasino.App.State;
using Tasino.App.Voice;
using Tasino.App.Widgets;
using Tasino.Engine;
using Tasino.Engine.Widgets;
using Tasino.Platform.Backend;
using Tasino.Protocol.Api;

namespace Tasino.App.Profile;

/// <summary>
/// The notification inbox: the stored invitations, system texts, notes and gifts the home hub keeps, oldest first,
/// each with its age; an invitation joins its room. Notifications that get no row are deleted on the server.
/// </summary>
public sealed class NotificationMenuUI : Menu
{
    public const float RowHeight = 260;

    public static NotificationMenuUI? Instance => Live<NotificationMenuUI>.Instance;

    public Bindable<IReadOnlyList<InboxLine>> Lines { get; } = new([]);

    // ---- handed over by the home screen
    public GameStorage? Storage { get; set; }
    public INotifySink? Notify { get; set; }
    public IBackendSessionHost? Host { get; set; }
    /// <summary>The match layer, whose news of a gone invited room closes the inbox, from whenever it is handed over.</summary>
    public MultiplayerManager? Layer { get => _layer.Value; set => _layer.Set(value); }
    public IMicrophoneGate? MatchHost { get; set; }
    /// <summary>Reloads the friend list (and with it the cached players); once per opening.</summary>
    public Func<Task>? ReloadFriends { get; set; }
    /// <summary>Fetches a sender the cache does not hold; null when the server knows no such user.</summary>
    public Func<string, Task<PlayerInfo?>>? FetchUser { get; set; }
    public Func<double>? ServerClock { get; set; }

    private readonly HandedOver<MultiplayerManager> _layer;
    private ListView<InboxLine> _rows = null!;
    private readonly ListAdSlots _adSlots = new();
    private Task _rebuild = Task.CompletedTask;
    private int _generation;

    public NotificationMenuUI() => _layer = new(Follow);

    public override string Name => "NotificationMenu";

    public ListView<InboxLine> Rows => _rows;

    /// <summary>The last rebuild; tests wait on it.</summary>
    public Task Rebuilding => _rebuild;

    protected override IEnumerable<Node> Build()
    {
        Button back;
        Node[] tree =
        [
            new Node("Shade") { Rect = Rect.Stretch, Behaviours = [new Image { Color = Palette.Shade }, new Button()] },
            new Node("Card")
            {
                Rect = Rect.Band(0.08f, 0.92f, 32),
                Behaviours = [new Image { Color = Palette.Background, CornerRadius = 40 }],
                Children =
                [
                    new Node("Title") { Rect = Rect.Band(new(0.2f, 0.01f), new(0.8f, 0.07f)), Behaviours = [AppWidgets.Text(BoardTexts.Inbox, 56, Palette.Accent)] },
                    AppWidgets.Button("Back", BoardTexts.Back, Palette.Card, Rect.Band(new(0.03f, 0.012f), new(0.25f, 0.068f)), out back, size: 36, back: true),
                    new Node("Rect")
                    {
                        Rect = Rect.Band(0.085f, 0.985f, 30),
                        Behaviours = [_rows = new ListView<InboxLine>(LineRow) { RowHeight = RowHeight, Spacing = 16 }],
                    },
                ],
            },
        ];
        back.Click += () => Hide(false);
        return tree;
    }

    protected override void Awake()
    {
        base.Awake();
        Live<NotificationMenuUI>.Claim(this);
        Hide(false);
        Lines.Bind(this, lines =>
        {
            _rows.SetItems(lines);
            _rows.Scroll.VerticalNormalizedPosition = 1;
        });
        _layer.Wake();
    }

    // an invitation to a room that is gone: the inbox closes and the invitation goes on the server too
    private void Follow(MultiplayerManager l) => l.InvitationGone.Listen(this, n =>
    {
        if (!ReferenceEquals(Layer, l))
            return;
        Hide(false);
        EventGuard.Forget(DeleteAsync([n.Id]), "deleting a gone room's invitation");
    });

    public override void Show(bool isMuteButtonClick = false)
    {
        base.Show(isMuteButtonClick);
        Init();
    }

    /// <summary>Rebuilds the rows; a rebuild started later wins over one still under way.</summary>
    public void Init() => _rebuild = Rebuild(++_generation);

    private async Task Rebuild(int generation)
    {
        Notify?.Loading(true, true);
        try
        {
            Lines.Value = [];
            if (Storage is not { } state)
                return;
            if (ReloadFriends is { } reload)
                await reload();
            var now = ServerClock?.Invoke() ?? DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
            var rows = new List<InboxLine>();
            var unshown = new List<string>();
            foreach (var (key, n) in state.notificationDic.OrderBy(kv => kv.Value.CreateTime).ToList())
            {
                var line = InboxLines.Of(n, await SenderAsync(state, n), InboxLines.Age(n.CreateTime, now) ?? "");
                if (line is not null)
                    rows.Add(line);
                else
                {
                    unshown.Add(n.Id);
                    state.notificationDic.Remove(key);
                }
            }
            if (generation != _generation)
                return;
            Lines.Value = InboxLines.WithAds(rows, state.rAD);
            if (rows.Count == 0)
            {
                Notify?.setNotify(BoardTexts.NothingToShow, 3, NotifyColor.White, false);
                Hide(false);
            }
            await DeleteAsync(unshown);
        }
        finally
        {
            Notify?.Loading(false, false);
        }
    }

    private async Task<PlayerInfo?> SenderAsync(GameStorage state, ApiNotification n)
    {
        if (state.allPlayerInfo.TryGetValue(n.SenderId, out var cached))
            return cached;
        if (!InboxLines.NeedsSender(n) || FetchUser is not { } fetch)
            return null;
        try
        {
            return await fetch(n.SenderId);
        }
        catch (Exception error) when (error is BackendException or InvalidOperationException)
        {
            Log.Warn("inbox sender not read: " + error.Message);
            return null;
        }
    }

    private async Task DeleteAsync(IReadOnlyList<string> ids)
    {
        if (ids.Count == 0 || Host is not { client: { } client, session: { } session })
            return;
        try
        {
            await client.DeleteNotificationsAsync(session, ids);
        }
        catch (BackendException error)
        {
            Log.Warn("inbox notifications not deleted: " + error.Kind);
        }
    }

    private ListRow<InboxLine> LineRow()
    {
        var item = new NotificationItem(RowHeight);
        Node row = item.CreateNode("Item"), ad = new("AdSlot") { Rect = Rect.Stretch };
        var node = new Node("Line") { Children = [row, ad] };
        return new ListRow<InboxLine>(node, line =>
        {
            // named by the notification, so each row has a path of its own
            node.Name = line.Kind == InboxKind.Ad ? "Ad" + line.Ad : line.Kind + "-" + line.Notification?.Id;
            row.SetActive(line.Kind != InboxKind.Ad);
            ad.SetActive(line.Kind == InboxKind.Ad);
            if (line.Kind == InboxKind.Ad)
                _adSlots.Show(ad, _rows.Items, line.Ad);
            (item.Layer, item.MatchHost, item.Storage, item.Inbox) = (Layer, MatchHost, Storage, this);
            if (line.Kind != InboxKind.Ad)
                item.Init(line);
        });
    }
}
