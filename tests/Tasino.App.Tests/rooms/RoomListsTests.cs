/*
 * Checks that long lists in the room view can be used to their last entry, with a scripted
 * connection in place of a server. RoomView opens the room from a state object, Deliver plays
 * server messages into it, and SentOf returns what the view sent back. The list tests scroll with
 * the wheel until a row's centre is visible, click it through its panel and check the single
 * message that results. The chat test follows the scroll position through new lines, and the last
 * test checks the layout with long texts.
 */
using System.Text.Json.Nodes;
using Tasino.App.Rooms;
using Tasino.App.Social;
using Tasino.App.State;
using Tasino.App.Tests.Backend;
using Tasino.Engine;
using Tasino.Engine.Input;
using Tasino.Engine.Widgets;
using Tasino.Protocol.Api;
using Code = Tasino.App.Backend.MultiplayerManager.Code;

namespace Tasino.App.Tests.Rooms;

/// <summary>The room view's long lists: members, invitations, ready phrases and the chat, each read to its end.</summary>
[Collection(ManagerSingletons.Name)]
public sealed class RoomListsTests : IDisposable
{
    private readonly RoomView _view = new();

    public void Dispose() => _view.Dispose();

    /// <summary>
    /// Two digits with a leading zero, so Name(2) is user_02 and matches the names written out in
    /// the JSON of these tests.
    /// </summary>
    private static string Name(int i) => "user_" + i.ToString("00", System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// A room with the viewer as admin and only member; chats holds the ready phrases by tab name
    /// and is empty when null.
    /// </summary>
    private static JsonObject State(JsonObject? chats = null) => new()
    {
        ["admin"] = RoomView.Player(RoomView.Me.ID, RoomView.Me.UN, RoomView.Me.DN),
        ["pRoom"] = true,
        ["roomName"] = "روم آزمون",
        ["roomId"] = 12,
        ["members"] = new JsonObject { [RoomView.Me.UN] = RoomView.Player(RoomView.Me.ID, RoomView.Me.UN, RoomView.Me.DN) },
        ["memberNum"] = 1,
        ["speakers"] = new JsonArray(),
        ["chats"] = chats ?? new JsonObject(),
    };

    [Fact]
    public void With_forty_members_the_last_row_is_scrolled_to_and_its_block_button_pressed()
    {
        _view.Storage.rAD = true;
        var room = _view.Open(State());
        var all = new JsonObject { [RoomView.Me.UN] = new JsonArray(RoomView.Player(RoomView.Me.ID, RoomView.Me.UN, RoomView.Me.DN)) };
        // Forty members plus the viewer make the 41 rows expected below. The list is the view's
        // answer to the delivered Members message.
        for (var i = 1; i <= 40; i++)
            all[Name(i)] = new JsonArray(RoomView.Player("id-" + i, Name(i), "عضو " + i));
        _view.Deliver(Code.Members, new JsonObject { ["allMembers"] = all, ["Block"] = new JsonArray() }.ToJsonString());
        _view.Ui.Step();

        Assert.Equal(41, room.MemberList.Rows.Items.Count);
        PressTheFortieth(room.MemberList, "Room/MemberList/Card");

        Assert.Equal("""{"B":1,"UN":"user_40"}""", Assert.Single(_view.SentOf(Code.Block)));
    }

    [Fact]
    public void With_forty_friends_the_last_one_is_scrolled_to_and_invited()
    {
        _view.Storage.VIP = true;
        for (var i = 1; i <= 40; i++)
            _view.Storage.friendDic["id-" + i] = new Friend(0, new ApiUser { Id = "id-" + i, Username = Name(i), DisplayName = "دوست " + i });
        // An entry with a different first value, 2 instead of 0, which the list must leave out: 41
        // entries in the dictionary, 40 rows.
        _view.Storage.friendDic["id-x"] = new Friend(2, new ApiUser { Id = "id-x", Username = "asked", DisplayName = "درخواست" });
        var room = _view.Open(State());
        // Marks user_02 as already invited before anything is scrolled, which the check at the top
        // of the list relies on.
        _view.Deliver(Code.Invitation, """{"Invitation":["user_02"]}""");
        _view.Ui.Step();

        var list = room.InvitationList;
        Assert.Equal(40, list.Rows.Items.Count);
        var last = PressTheFortieth(list, "Room/InvitationPanel/Card");

        var sent = JsonNode.Parse(Assert.Single(_view.SentOf(Code.Invitation)))!;
        Assert.Equal(("id-40", Name(40)), (sent["ID"]!.GetValue<string>(), sent["UN"]!.GetValue<string>()));
        // The row is marked at once after the click, with no reply from the server.
        Assert.True(last.Invited);

        // back at the top the friend invited before still reads as invited, a reused row or not
        _view.ScrollUntil(_view.Ui.Find("Room/InvitationPanel/Card/Rows"), 1, () => list.Rows.Scroll.VerticalNormalizedPosition >= 1, "the top");
        var second = list.ShownRows.Single(r => r.Player?.UN == Name(2));
        Assert.True(second.Invited);
        // The control case: a neighbour who was not invited must not inherit the mark from a row
        // that showed someone else.
        Assert.False(list.ShownRows.Single(r => r.Player?.UN == Name(1)).Invited);
    }

    /// <summary>
    /// Tab number, its key in chats, and its phrase count. The counts are repeated in the test
    /// body, and both places must agree.
    /// </summary>
    public static TheoryData<int, string, int> Tabs => new()
    {
        { 0, "عمومی", 12 },
        { 1, "لاتی", 10 },
        { 2, "ایموجی", 16 },
    };

    [Theory]
    [MemberData(nameof(Tabs))]
    public void Every_ready_phrase_of_a_tab_can_be_reached_and_sent(int tab, string tabName, int count)
    {
        var chats = new JsonObject();
        // All three tabs are filled each time, so a view that shows the wrong tab fails on the
        // count or on the text. The last phrase of tab 1, for example, is its name followed by 10.
        foreach (var (_, name, n) in new[] { (0, "عمومی", 12), (1, "لاتی", 10), (2, "ایموجی", 16) })
            chats[name] = new JsonArray([.. Enumerable.Range(1, n).Select(i => (JsonNode)JsonValue.Create(name + " " + i)!)]);
        var room = _view.Open(State(chats));
        _view.Ui.Click("Room/Phrases");
        _view.Ui.Click("Room/ChatPanel/Tab" + tab);
        _view.Ui.Step();

        var panel = _view.Ui.Find("Room/ChatPanel");
        var phrases = _view.Ui.Find("Room/ChatPanel/Phrases");
        // Finds the row showing a text, but only if it is active and its centre lies inside the
        // list; rows outside the visible area don't count as reached.
        Node? Phrase(string text) => room.PhraseList.Rows.Select(r => r.Node)
            .FirstOrDefault(n => n.ActiveSelf && n.Find("Text")?.GetBehaviour<Label>()?.Text == text && UiTreeInside(n, phrases));
        // Items holds the data and Rows the nodes, so the full count is checked on Items.
        Assert.Equal(count, room.PhraseList.Items.Count);
        var last = tabName + " " + count;
        _view.ScrollUntil(phrases, -1, () => Phrase(last) is not null, "the last phrase");
        _view.ClickInside(Phrase(last)!, panel, "the last phrase");

        var sent = JsonNode.Parse(Assert.Single(_view.SentOf(Code.Chat)))!;
        Assert.Equal(last, sent["TX"]!.GetValue<string>());
    }

    /// <summary>
    /// Plays in a chat line with the same sender id in the payload and in the envelope; passing the
    /// viewer's own id makes it an own line.
    /// </summary>
    private void Line(string senderId, string text) =>
        _view.Deliver(Code.Chat, new JsonObject { ["TX"] = text, ["PI"] = RoomView.Player(senderId, "user_" + senderId, "نام " + senderId) }.ToJsonString(), senderId);

    [Fact]
    public void The_chat_follows_a_reader_at_the_newest_line_or_their_own_line_and_offers_the_newest_button_otherwise()
    {
        _view.Open(State());
        var list = _view.Ui.Find("Room/MessageList");
        var scroll = list.GetBehaviour<ScrollView>()!;
        var room = _view.Room;
        for (var i = 0; i < 30; i++)
            Line("other", "پیام " + i);
        _view.Ui.Steps(2);
        // A precondition: without overflow the position would equal the maximum trivially and the
        // checks below would prove nothing.
        Assert.True(scroll.MaxScroll.Y > 0, "thirty lines overflow the list");
        Assert.Equal(scroll.MaxScroll.Y, scroll.Scrolled.Y, 1);
        Assert.False(room.NewestButtonShown);

        // More than 600 above the end, well clear of the bottom, so the reader counts as having
        // left the newest lines.
        _view.ScrollUntil(list, 3, () => scroll.Scrolled.Y < scroll.MaxScroll.Y - 600, "a place above the newest lines");
        var reading = scroll.Scrolled.Y;
        Assert.True(room.NewestButtonShown);
        Line("other", "پیام تازه");
        _view.Ui.Steps(2);
        // Another player's line must not move someone who is reading further up; only the button
        // tells of it.
        Assert.Equal(reading, scroll.Scrolled.Y, 1);
        Assert.True(room.NewestButtonShown);

        // The reader's own line is the exception: it jumps to the end even from far up and hides
        // the button.
        Line(RoomView.Me.ID, "پیام خودم");
        _view.Ui.Steps(2);
        Assert.Equal(scroll.MaxScroll.Y, scroll.Scrolled.Y, 1);
        Assert.False(room.NewestButtonShown);

        _view.ScrollUntil(list, 3, () => room.NewestButtonShown, "the newest-lines button");
        _view.Ui.Click("Room/MessageList/Newest");
        _view.Ui.Steps(2);
        Assert.Equal(scroll.MaxScroll.Y, scroll.Scrolled.Y, 1);
        Assert.False(room.NewestButtonShown);
        // After the button press the list must follow again, so another player's line now keeps it
        // at the bottom.
        Line("other", "پیام بعدی");
        _view.Ui.Steps(2);
        Assert.Equal(scroll.MaxScroll.Y, scroll.Scrolled.Y, 1);
    }

    [Fact]
    public void The_room_and_its_panels_keep_their_texts_inside_their_nodes()
    {
        // One short phrase with an emoji and one longer than a button is likely to hold on one
        // line, to strain the text fitting.
        var chats = new JsonObject { ["عمومی"] = new JsonArray("سلام به همه! خوش اومدید 👋", "یک جملهٔ آماده که کمی بلندتر از بقیه است و باید در دکمه‌اش جا شود") };
        var room = _view.Open(State(chats));
        for (var i = 0; i < 15; i++)
            Line("other", "پیامی برای آزمودن چیدمان، شمارهٔ " + i);
        _view.Ui.Steps(2);
        // Scrolled up so that the newest-lines button is visible when its layout is checked
        // further down.
        _view.ScrollUntil(_view.Ui.Find("Room/MessageList"), 3, () => room.NewestButtonShown, "the newest-lines button");
        _view.Ui.Click("Room/Phrases");
        var all = new JsonObject();
        for (var i = 1; i <= 12; i++)
            all[Name(i)] = new JsonArray(RoomView.Player("id-" + i, Name(i), "عضوی با نامی بلند " + i));
        _view.Ui.Steps(2);
        // the open panel lies over the list and its buttons; its own controls stay apart
        _view.Ui.CheckLayout("Room/ChatPanel/Close", "Room/ChatPanel/Tab0", "Room/ChatPanel/Tab1", "Room/ChatPanel/Tab2", "Room/ChatPanel/Phrases");
        // Closed before the room's own controls are checked, as the panel would cover them.
        _view.Ui.Find("Room/ChatPanel").SetActive(false);
        _view.Ui.CheckLayout("Room/MessageList", "Room/Phrases", "Room/CreateGame");
        _view.Ui.CheckLayout("Room/MessageList/Newest", "Room/Phrases", "Room/CreateGame");
        // Delivering the members also opens the member list, which the final assertion confirms.
        _view.Deliver(Code.Members, new JsonObject { ["allMembers"] = all, ["Block"] = new JsonArray() }.ToJsonString());
        _view.Ui.Steps(2);
        _view.Ui.CheckLayout("Room/MemberList/Card/Rows", "Room/MemberList/Card/Close");
        Assert.True(room.MemberList.Node.ActiveSelf);
    }

    /// <summary>Wheels the list down until the fortieth person's row shows inside it, then presses its button.</summary>
    private AvatarLoading PressTheFortieth(RoomPeopleList list, string card)
    {
        var rows = _view.Ui.Find(card + "/Rows");
        // Evaluated afresh on each scroll step, because which row shows user_40 can change as the
        // list moves.
        Node? Last() => list.Rows.Rows.Select(r => r.Node).FirstOrDefault(n => n.ActiveSelf
            && n.GetBehaviour<AvatarLoading>()?.Player?.UN == Name(40) && UiTreeInside(n, rows));
        _view.ScrollUntil(rows, -1, () => Last() is not null, "the fortieth row");
        var row = Last()!;
        // The click goes to the row's Choose button within the card; the returned row lets the
        // caller check its state afterwards.
        _view.ClickInside(row.Find("Choose")!, _view.Ui.Find(card), "the fortieth row's button");
        return row.GetBehaviour<AvatarLoading>()!;
    }

    /// <summary>
    /// Only the centre has to be inside, so a row partly cut off at the edge still counts as
    /// visible.
    /// </summary>
    private static bool UiTreeInside(Node node, Node within) =>
        UiTree.VisualRect(within).Contains(TestInput.CentreOf(node));
}
