/*
 * Opens a room view on a prepared state, feeds it chat and member messages, and scrolls its chat,
 * phrase and member lists, saving a picture at each stop. RoomView delivers the messages and
 * clicks without a server; the window's renderer serves to write the pictures. The three stops
 * share one view, so each starts from what the one before left on screen, and their order matters.
 */
using System.Text.Json.Nodes;
using Tasino.App.Tests.Shell;
using Tasino.App.Tests.WordGame;
using Tasino.Engine.Rendering;
using Code = Tasino.App.Backend.MultiplayerManager.Code;

namespace Tasino.App.Tests.Rooms;

/// <summary>The real window draws a room's long lists at their ends: forty members, a tab of sixteen phrases, a chat read from above.</summary>
[Collection(AppStatics.Name)]
public sealed class RoomListsWindowTests
{
    [WindowFact]
    public void The_ends_of_the_long_lists_are_drawn()
    {
        // Shoot adds a path for each picture that SaveScreenshot reports as written, so three
        // means that none of its three Save calls failed.
        var saved = RoomWindowTests.InWindow(Shoot);
        Assert.Equal(3, saved.Count);
    }

    private static void Shoot(RaylibRenderer window, List<string> saved)
    {
        Directory.CreateDirectory(RoomWindowTests.ShotFolder);
        using var view = new RoomView();
        view.Storage.rAD = true;
        var chats = new JsonObject { ["ایموجی"] = new JsonArray([.. Enumerable.Range(1, 16).Select(i => (JsonNode)JsonValue.Create("😀 جملهٔ آماده " + i)!)]) };
        var room = view.Open(new JsonObject
        {
            ["admin"] = RoomView.Player(RoomView.Me.ID, RoomView.Me.UN, RoomView.Me.DN), ["pRoom"] = true, ["roomName"] = "روم شلوغ", ["roomId"] = 40,
            ["members"] = new JsonObject { [RoomView.Me.UN] = RoomView.Player(RoomView.Me.ID, RoomView.Me.UN, RoomView.Me.DN) }, ["memberNum"] = 41,
            ["speakers"] = new JsonArray(), ["chats"] = chats,
        });
        void Save(string name)
        {
            view.Ui.Steps(2);
            var path = Path.Combine(RoomWindowTests.ShotFolder, name);
            if (view.Ui.SaveScreenshot(window, path))
                saved.Add(path);
        }

        // Thirty lines overflow the chat, which lets the list be scrolled away from its newest
        // end; the line delivered after the scroll then arrives while the reader is above it.
        for (var i = 0; i < 30; i++)
            view.Deliver(Code.Chat, new JsonObject { ["TX"] = "پیام شمارهٔ " + i, ["PI"] = RoomView.Player("other", "user_other", "سارا") }.ToJsonString(), "other");
        view.Ui.Steps(2);
        var list = view.Ui.Find("Room/MessageList");
        view.ScrollUntil(list, 3, () => room.NewestButtonShown, "the newest-lines button");
        view.Deliver(Code.Chat, new JsonObject { ["TX"] = "پیام تازه", ["PI"] = RoomView.Player("other", "user_other", "سارا") }.ToJsonString(), "other");
        Save("room-chat-reading-above.png");

        view.Ui.Click("Room/Phrases");
        view.Ui.Click("Room/ChatPanel/Tab2");
        view.ScrollUntil(view.Ui.Find("Room/ChatPanel/Phrases"), -1, () => room.PhraseList.Scroll.VerticalNormalizedPosition <= 0, "the last phrase");
        Save("room-phrases-end.png");
        // The chat panel is closed so that it does not stay open over the member list in the last
        // picture.
        view.Ui.Find("Room/ChatPanel").SetActive(false);

        var all = new JsonObject();
        // These forty and the player himself make up the 41 that memberNum gave when the room was
        // opened.
        for (var i = 1; i <= 40; i++)
            all["user_" + i] = new JsonArray(RoomView.Player("id-" + i, "user_" + i, "عضو شمارهٔ " + i));
        view.Deliver(Code.Members, new JsonObject { ["allMembers"] = all, ["Block"] = new JsonArray("user_40") }.ToJsonString());
        view.Ui.Steps(2);
        view.ScrollUntil(view.Ui.Find("Room/MemberList/Card/Rows"), -1, () => room.MemberList.Rows.Scroll.VerticalNormalizedPosition <= 0, "the last member");
        Save("room-members-end.png");
    }
}
