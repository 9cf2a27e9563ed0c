using Tasino.App.Backend;
using Tasino.App.Rooms;
using Tasino.App.State;
using Tasino.App.Widgets;
using Tasino.Engine;
using Tasino.Engine.Text;
using Tasino.Engine.Widgets;

namespace Tasino.App.Social;

// The score list and the clan's rooms, each a pane of the clan half.
public sealed partial class ClansMenuUI
{
    private ListView<Shop.AdLine<ClanScore>> _scores = null!;
    private readonly Shop.ListAdSlots _scoreAds = new();
    private ListView<RoomListItem> _rooms = null!;
    private readonly Shop.ListAdSlots _roomAds = new();

    /// <summary>Opens a player's card by user id; handed over by the home screen.</summary>
    public Action<string>? OpenProfile { get; set; }

    /// <summary>The rooms lobby, whose overview holds the clan's rooms; handed over by the home screen.</summary>
    public RoomsMenuUI? Rooms { get; set; }

    private Node ScoreList()
    {
        Button clanScore, allScore;
        var node = new Node("ScoreList")
        {
            Rect = Rect.Stretch,
            Children =
            [
                AppWidgets.Button("ClanScore", ClanTexts.ClanScore, Palette.Card, Rect.Band(new(0.5f, 0), new(1, 0.09f)).Shrunk(4), out clanScore, size: 34),
                AppWidgets.Button("AllScore", ClanTexts.AllScore, Palette.Card, Rect.Band(new(0, 0), new(0.5f, 0.09f)).Shrunk(4), out allScore, size: 34),
                new Node("Rows") { Rect = Rect.Band(new(0, 0.1f), new(1, 1)), Behaviours = [_scores = new ListView<Shop.AdLine<ClanScore>>(() => Shop.AdLines.Row(ScoreRow(), _scoreAds, () => _scores.Items)) { RowHeight = 110, Spacing = 8 }] },
            ],
        };
        clanScore.Click += () => setClanUserScore(ClanScoreKind.Clan);
        allScore.Click += () => setClanUserScore(ClanScoreKind.All);
        // the list's own kind is the one not offered
        Model.ScoreKind.Bind(this, kind => (clanScore.Interactable, allScore.Interactable) = (kind != ClanScoreKind.Clan, kind != ClanScoreKind.All));
        // a slot heads the scores and follows every fifth
        Model.Scores.Bind(this, rows => _scores.SetItems(Shop.AdLines.Place(rows, Storage?.rAD != false, first: true, every: 5)));
        return node;
    }

    /// <summary>Opens the score list on the clan score of the members as last read.</summary>
    public void ClanUserScore() => setClanUserScore(ClanScoreKind.Clan);

    public void setClanUserScore(ClanScoreKind kind)
    {
        Model.ScoreKind.Value = kind;
        Model.Scores.Value = ClanModel.Ranked(Model.Members.Value, kind);
    }

    private ListRow<ClanScore> ScoreRow()
    {
        Label rank, value;
        var avatar = new AvatarLoading(90);
        Button open;
        ClanScore? shown = null;
        var node = new Node("Score")
        {
            Behaviours = [new Image { Color = Palette.Card, CornerRadius = 24 }, open = new Button()],
            Children =
            [
                new Node("Rank") { Rect = Rect.Band(new(0.86f, 0), new(0.98f, 1)), Behaviours = [rank = RowLabel(40)] },
                avatar.CreateNode("Avatar", Rect.Band(new(0.25f, 0.09f), new(0.85f, 0.91f))),
                new Node("Value") { Rect = Rect.Band(new(0.02f, 0), new(0.24f, 1)), Behaviours = [value = RowLabel(36)] },
            ],
        };
        open.Click += () =>
        {
            if (shown is { } row)
                OpenProfile?.Invoke(row.Player.ID);
        };
        return new ListRow<ClanScore>(node, row =>
        {
            shown = row;
            rank.Text = Format("{0}", row.Rank);
            avatar.Reuse();
            avatar.init(row.Player);
            value.Text = Format("{0}", row.Value);
        });
    }

    private Node RoomList()
    {
        var node = new Node("RoomList")
        {
            Rect = Rect.Stretch,
            Behaviours = [_rooms = new ListView<RoomListItem>(RoomRow) { RowHeight = 200, Spacing = 16, EmptyState = new Node("Empty") { Rect = Rect.Stretch, Behaviours = [new Label { Text = ClanTexts.NoRooms, FontSize = 40, Align = TextAlign.Center }] } }],
        };
        Model.Rooms.Bind(this, rows => _rooms.SetItems(rows));
        return node;
    }

    private ListRow<RoomListItem> RoomRow()
    {
        var result = new RoomSearchResult();
        var row = result.CreateNode();
        return new ListRow<RoomListItem>(row, item =>
        {
            if (item.Room is { } room)
                result.SetRoom(room.matchId, room.label, room.size, id => EventGuard.Forget(JoinClanRoom(id, item.T), "clan room join"), Storage);
            else
                result.SetAd(item.AdPosition, _roomAds, _rooms.Items);
        });
    }

    /// <summary>The clan's room and its games from a fresh rooms overview (the server answers for the caller's clan).</summary>
    public async Task readStorage()
    {
        if (Rooms is not { } rooms)
            return;
        try
        {
            await rooms.getRoomsList0();
        }
        catch (InvalidOperationException)
        {
            // no overview could be read: the list keeps the last one
        }
        var list = rooms.roomsExist?.GetValueOrDefault("ClanRooms");
        if (list is null)
            return;
        var own = Storage?.myPlayerInfo?.UN ?? "";
        Model.Rooms.Value = RoomsMenuUI.Rows(list, own, Storage?.Admin() == true, Storage?.rAD == true);
    }

    /// <summary>Enters a clan room (as a room) or one of its games (T −1, as a game); the server checks membership.</summary>
    public async Task JoinClanRoom(string matchId, int t)
    {
        if (Layer is not { } layer)
            return;
        Notify?.Loading(true, true);
        try
        {
            var joined = await layer.JoinMatchAsync(matchId, t == -1 ? MultiplayerManager.JoinGame : MultiplayerManager.JoinRoom);
            if (joined is not null && t != -1)
                Model.Pane.Value = ClanPane.Room;
        }
        finally
        {
            Notify?.Loading(false, false);
        }
    }
}
