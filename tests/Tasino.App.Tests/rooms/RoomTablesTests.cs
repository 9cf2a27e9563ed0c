/*
 * Feeds hand-written JSON, names and addresses to the functions behind the rooms and compares what
 * they return, with no server or window involved. The upper half calls the row, lobby and message
 * rules directly. The lower half goes through State, which parses a room state from JSON, and
 * Draw, which turns that state into the panel one player sees. Where a table row carries a case
 * name, the name is often compared in one tuple with the result, so that a failure tells which row
 * broke.
 */
using System.Text.Json.Nodes;
using Tasino.App.Rooms;
using Tasino.App.State;
using Tasino.Engine;

namespace Tasino.App.Tests.Rooms;

/// <summary>The pure rules of the rooms: label → row, state → panel, the lobby's rows and name rules, chat pictures.</summary>
public sealed class RoomTablesTests
{
    /// <summary>
    /// The viewer's user name. The JSON texts below spell it out as "me", so changing only this
    /// constant would turn the own game, the blocked player and the creator into strangers.
    /// </summary>
    private const string Me = "me";

    /// <summary>
    /// Columns after the case name: label, room size, VIP, "room|user", counts, type, background
    /// and watch text. In the first row S 3, VN 1 and size 4 give 3 speakers, 1 listener and 4
    /// members; size 0 also changes the colour, although R is still 1. Rows with T -1 are games and
    /// count PN, not the size: the own game has size 4 but no PN and shows 0 players. V 0 blocks
    /// watching for the VIP viewer only, and the viewer's own game offers the way back instead.
    /// </summary>
    public static TheoryData<string, string, int, bool, string, string, string, Color, string?> Labels => new()
    {
        { "a public chat room", """{"N":"x","UN":"u","S":"3","VN":"1","T":0,"R":1}""", 4, false,
            "x|u", "3" + RoomsTexts.Speakers + "1" + RoomsTexts.Listeners + "4" + RoomsTexts.Members, RoomsTexts.Chatting, RoomColours.Public, null },
        { "the same room empty", """{"N":"x","UN":"u","S":"3","VN":"1","T":0,"R":1}""", 0, false,
            "x|u", "3" + RoomsTexts.Speakers + "1" + RoomsTexts.Listeners + "0" + RoomsTexts.Members, RoomsTexts.Chatting, RoomColours.Empty, null },
        { "a private room, MY over UN", """{"N":"x","UN":"u","MY":"owner","T":0,"R":0}""", 2, false,
            "x|owner", "2" + RoomsTexts.Members, RoomsTexts.Chatting, RoomColours.Private, null },
        { "a team Ludo room", """{"N":"x","T":1,"GO":[1,0]}""", 2, false, "x|", "2" + RoomsTexts.Members, RoomsTexts.LudoTeam, RoomColours.Public, null },
        { "no T: the counts end after VN", """{"N":"x","S":"1","VN":"2"}""", 5, false, "x|", "1" + RoomsTexts.Speakers + "2" + RoomsTexts.Listeners, "", RoomColours.Public, null },
        { "a game without spectators, VIP", """{"N":"g","T":-1,"V":0,"G":1,"GO":[0],"PN":4}""", 4, true,
            "g|", "4" + RoomsTexts.Players, RoomsTexts.LudoSolo, RoomColours.Game, RoomsTexts.WatchBlocked },
        { "the same game, no VIP", """{"N":"g","T":-1,"V":0,"G":1,"GO":[0],"PN":4}""", 4, false,
            "g|", "4" + RoomsTexts.Players, RoomsTexts.LudoSolo, RoomColours.Game, RoomsTexts.WatchMatch },
        { "the own game", """{"N":"g","T":-1,"MY":"me","V":0,"G":0}""", 4, true, "g|me", "0" + RoomsTexts.Players, "", RoomColours.Game, RoomsTexts.BackToMatch },
    };

    /// <summary>
    /// Runs one label through RoomRowView.From and compares the whole visible row, so a rule that
    /// moves one column cannot pass unnoticed in another.
    /// </summary>
    [Theory]
    [MemberData(nameof(Labels))]
    public void A_label_draws_its_row(string @case, string label, int size, bool vip, string nameAndUser, string counts, string type, Color background, string? watch)
    {
        var row = RoomRowView.From(label, size, Me, "My Name", vip);
        Assert.Equal((@case, nameAndUser), (@case, row.RoomName + "|" + row.UserName));
        Assert.Equal(counts, row.Counts);
        Assert.Equal(type, row.TypeText);
        Assert.Equal(background, row.Background);
        Assert.Equal(watch, row.WatchText);
        // The flag has to agree with the text: it is true for the blocked wording and false for
        // the other wordings and for a row with no watch text.
        Assert.Equal(watch == RoomsTexts.WatchBlocked, row.WatchBlocked);
    }

    [Fact]
    public void A_gift_is_marked_a_missing_display_name_is_the_own_and_a_label_that_is_no_JSON_leaves_the_row_blank()
    {
        // The label has GR but no display name, so the row takes the name handed in as the fourth
        // argument.
        var gift = RoomRowView.From("""{"N":"x","T":0,"GR":50}""", 1, Me, "My Name", false);
        Assert.Equal("🎁 50 سکه", gift.Reward);
        Assert.Equal("My Name", gift.DisplayName);
        // Text that cannot be parsed must come back as an unreadable row and not as an exception,
        // or one bad label would stop the list from being built.
        Assert.False(RoomRowView.From("not json", 1, Me, "", false).Readable);
    }

    /// <summary>
    /// Builds a room whose label names its owner in MY. The default owner differs from the viewer,
    /// so a room counts as someone else's unless a test passes Me.
    /// </summary>
    private static RoomDic1 Room(string id, int size, string owner = "u") =>
        new(id, size, new JsonObject { ["N"] = id, ["MY"] = owner, ["T"] = 0 }.ToJsonString());

    /// <summary>
    /// The number is a count of rooms, except -1, which asks for a single empty room. An ad comes
    /// first and then again after each four rooms, so nine rooms get ads before the 1st, 5th and
    /// 9th, which makes twelve rows.
    /// </summary>
    public static TheoryData<string, int, bool, bool, string> Lists => new()
    {
        { "nine rooms with ads", 9, false, false, "ad r r r r ad r r r r ad r" },
        { "nine rooms, ads removed", 9, false, true, "r r r r r r r r r" },
        { "an empty room of someone else is left out", -1, false, true, "" },
        { "an admin sees it", -1, true, true, "r" },
    };

    [Theory]
    [MemberData(nameof(Lists))]
    public void The_lobby_places_its_rows_and_ads(string @case, int rooms, bool admin, bool adsRemoved, string expected)
    {
        // The counted rooms have size 2, so the rule that drops empty rooms cannot disturb the ad
        // pattern.
        var list = rooms < 0 ? [Room("empty", 0)] : Enumerable.Range(1, rooms).Select(i => Room("r" + i, 2)).ToList();
        var rows = RoomsMenuUI.Rows(list, Me, admin, adsRemoved);
        // A row without a room is an ad; reducing the rows to words lets one string check number,
        // kind and order.
        Assert.Equal((@case, expected), (@case, string.Join(' ', rows.Select(r => r.Room is null ? "ad" : "r"))));
    }

    /// <summary>
    /// Same empty room and same non-admin viewer as in the table above, but with the viewer as
    /// owner: ownership alone keeps it in the list.
    /// </summary>
    [Fact]
    public void An_empty_room_is_listed_to_its_owner()
    {
        Assert.Single(RoomsMenuUI.Rows([Room("mine", 0, Me)], Me, false, true));
    }

    /// <summary>
    /// The accepted length runs from 3 to 15 characters, with 2 and 16 just outside. The app's name
    /// is refused in the listed spellings, while all capitals pass, so the comparison does not
    /// ignore case altogether. A null refusal means that the name is accepted.
    /// </summary>
    [Theory]
    [InlineData("ab", RoomsTexts.NameLength)]
    [InlineData("abc", null)]
    [InlineData("123456789012345", null)]
    [InlineData("1234567890123456", RoomsTexts.NameLength)]
    [InlineData("روم Tasino", RoomsTexts.NoAppName)]
    [InlineData("روم tasino", RoomsTexts.NoAppName)]
    [InlineData("روم تاسینو", RoomsTexts.NoAppName)]
    [InlineData("روم TASINO", null)]
    public void Room_names_follow_the_lobby_rules(string name, string? refusal) => Assert.Equal(refusal, RoomsMenuUI.NameRefusal(name));

    /// <summary>
    /// The whole text has to be digits followed by .jpg: letters, a query at the end or a folder in
    /// front disqualify it. Ten digits are refused too, so the length of the number is bounded.
    /// </summary>
    [Theory]
    [InlineData("12.jpg", true)]
    [InlineData("photo.jpg", false)]
    [InlineData("12.jpg?x", false)]
    [InlineData("../12.jpg", false)]
    [InlineData("1234567890.jpg", false)]
    public void Only_the_uploads_names_are_pictures(string text, bool picture) => Assert.Equal(picture, RoomMessage.IsPictureName(text));

    [Fact]
    public void A_picture_address_is_the_fixed_prefix_with_escaped_parts()
    {
        // The parts are escaped one by one and then joined with underscores: "a/b" becomes a%2Fb
        // and "m 1" becomes m%201. Without the escaping, a slash inside a part would open another
        // path segment.
        Assert.Equal("https://h/p/a%2Fb_m%201_3.jpg", RoomMessage.PictureAddress("https://h/p/", "a/b", "m 1", "3.jpg"));
    }

    // state → panel

    private static readonly PlayerInfo Own = new() { ID = "id-me", UN = Me, DN = "من" };
    private static readonly PlayerInfo Boss = new() { ID = "id-boss", UN = "boss", DN = "رئیس" };
    /// <summary>
    /// Left out of the Members text on purpose of the lookup: the panel can learn this display name
    /// only through the function that Draw passes in.
    /// </summary>
    private static readonly PlayerInfo Guest = new() { ID = "id-guest", UN = "guest", DN = "مهمان" };

    /// <summary>
    /// Draws the panel as one player sees it. Lists missing from the JSON are replaced by empty
    /// ones, so a test writes only the fields it needs. The last argument stands for names known
    /// outside the room: it answers "cached" with Guest and everything else with null. Unless told
    /// otherwise the viewer has no VIP and both notice switches are on.
    /// </summary>
    private static RoomPanel Draw(RoomStateData s, bool vip = false, bool commuting = true, bool serverMessage = true, PlayerInfo? own = null) =>
        RoomPanel.From(s, s.speakers ?? [], s.Block ?? [], s.gamers ?? [], own ?? Own, vip, commuting, serverMessage, name => name == "cached" ? Guest : null);

    private static RoomStateData State(string json) => RoomStateData.Parse(json);

    /// <summary>
    /// A fragment without outer braces, to be spliced into a state. Its keys are user names, not
    /// IDs, and speakers, Block and the notices refer to players by these names.
    /// </summary>
    private const string Members = "\"members\":{\"me\":{\"ID\":\"id-me\",\"UN\":\"me\",\"DN\":\"من\"},\"boss\":{\"ID\":\"id-boss\",\"UN\":\"boss\",\"DN\":\"رئیس\"}}";

    [Fact]
    public void Blocks_manager_away_and_blocked_take_the_layer_and_the_chat_bar()
    {
        // The block flag alone means that the manager is away: the layer lets input through and
        // the chat can still be opened, but the bar for writing is gone.
        var away = Draw(State("{\"block\":true," + Members + "}"));
        Assert.Equal(new BlockLayer(true, false, RoomsTexts.ManagerAway, 0), away.Layer);
        Assert.True(away.ChatOpenShown);
        Assert.False(away.ChatBarShown);
        // The flag is still set here, so this also shows that being listed in Block wins over the
        // manager-away layer. It takes the input and hides the chat opener as well.
        var blocked = Draw(State("{\"block\":true,\"Block\":[\"me\"]," + Members + "}"));
        Assert.Equal(new BlockLayer(true, true, RoomsTexts.Blocked, 0.3f), blocked.Layer);
        Assert.False(blocked.ChatOpenShown);
        Assert.True(Draw(State("{" + Members + "}")) is { Layer.Shown: false, ChatBarShown: true, ChatOpenShown: true });
    }

    [Fact]
    public void Tools_counts_speakers_pin_and_match_counter()
    {
        // One state fills several independent parts of the panel. The viewer is its admin, which
        // is what makes the unpin button appear further down.
        var panel = Draw(State("{\"ACG\":false,\"OP\":{\"DM\":20},\"memberNum\":7,\"speakers\":[\"boss\"],\"pin\":\"سنجاق\",\"matchNum\":3,\"admin\":{\"ID\":\"id-me\",\"UN\":\"me\"}," + Members + "}"));
        Assert.Equal(string.Format(RoomsTexts.DeleteMessages, 20), panel.DeleteText);
        Assert.Equal(RoomsTexts.OthersCreateOff, panel.AllowCreateText);
        // The viewer count is memberNum as sent; the one speaker is not subtracted from the 7.
        Assert.Equal((1, 7), (panel.SpeakerCount, panel.ViewerCount));
        Assert.Equal(["boss"], panel.SpeakerRow.Select(p => p.UN));
        Assert.Equal(("سنجاق", true, 3), (panel.Pin, panel.UnpinShown, panel.MatchNum));
        // A match number of 0 is drawn as no counter at all, not as a zero.
        Assert.Null(Draw(State("{\"matchNum\":0}")).MatchNum);
        // A pin is present, but the admin is somebody else, so the viewer may read it and not
        // remove it.
        Assert.False(Draw(State("{\"pin\":\"x\",\"admin\":{\"ID\":\"id-boss\"}}")).UnpinShown);
        Assert.Equal(RoomsTexts.OthersCreateOn, Draw(State("{\"ACG\":true}")).AllowCreateText);
    }

    /// <summary>
    /// The viewer is listed as a speaker in both cases. Without VIP the microphone goes off, the
    /// panel raises GiveUpSpeaking and the button invites him to become a speaker again; Voice
    /// stays on either way.
    /// </summary>
    [Theory]
    [InlineData(true, false, RoomsTexts.StopSpeaking)]
    [InlineData(false, true, RoomsTexts.BecomeSpeaker)]
    public void A_speaker_keeps_the_microphone_only_with_VIP_time(bool vip, bool givesUp, string text)
    {
        var panel = Draw(State("{\"speakers\":[\"me\"]," + Members + "}"), vip);
        Assert.Equal((vip, givesUp, text, true), (panel.Microphone, panel.GiveUpSpeaking, panel.SpeakerText, panel.Voice));
    }

    /// <summary>
    /// An entry is split at the stars into a kind and a user name, or into a text, the word Server
    /// and an optional colour. A name is resolved through the members or the lookup, and otherwise
    /// replaced by a general word for a user. An unknown kind is shown as it stands. With commuting
    /// off, the red server notice remains while a colourless one disappears; an empty text or an
    /// entry without a star gives nothing.
    /// </summary>
    public static TheoryData<string, bool, string[]> NoticeCases => new()
    {
        { "joinRoom*boss", true, ["رئیس وارد روم شد"] },
        { "joinRoom*boss", false, [] },
        { "joinRoom*nobody", true, ["کاربر وارد روم شد"] },
        { "joinRoom*cached", true, ["مهمان وارد روم شد"] },
        { "leaveCancelGame*boss", true, ["ارتباط رئیس با روم قطع شد و بازی به صورت خودکار لغو شد"] },
        { "odd*boss", true, ["odd"] },
        { "hello*Server*red", false, ["hello"] },
        { "hello*Server", false, [] },
        { "hello*Server", true, ["hello"] },
        { "*Server*red", true, [] },
        { "no fields", true, [] },
    };

    [Theory]
    [MemberData(nameof(NoticeCases))]
    public void Notices_follow_the_commuting_switch(string entry, bool commuting, string[] expected)
    {
        // Serializing the entry adds the quotes and any escapes, so the table can hold plain text.
        var s = State("{\"sendState\":[" + System.Text.Json.JsonSerializer.Serialize(entry) + "]," + Members + "}");
        Assert.Equal(expected, Draw(s, commuting: commuting).Notices.Select(n => n.Text));
        // The server-message switch outranks the commuting one: turned off, it silences each of
        // these entries, the red notice included.
        Assert.Empty(Draw(s, commuting: commuting, serverMessage: false).Notices);
    }

    [Fact]
    public void A_red_server_notice_is_red_and_a_white_one_goes_with_commuting()
    {
        var notices = Draw(State("{\"sendState\":[\"a*Server*red\",\"b*Server\",\"c*Server*blue\"]}")).Notices;
        // Blue falls back to white and is tied to commuting, just like a notice without a colour;
        // red is not.
        Assert.Equal([(RoomColours.Named("red"), false), (Color.White, true), (Color.White, true)], notices.Select(n => (n.Colour, n.Commuting)));
        Assert.Equal(RoomColours.Of(1, 235 / 255f, 4 / 255f), RoomColours.Named("yellow"));
    }

    /// <summary>
    /// Another fragment without braces. The tests below change it with exact text replacements, and
    /// a replacement that finds nothing leaves the text as it was without an error, so spacing and
    /// number format must stay as they are.
    /// </summary>
    private const string TeamGame = "\"game\":{\"UN\":\"boss\",\"G\":1,\"GO\":[1],\"Min\":2,\"Max\":4,\"GR\":0,\"SH\":1,\"V\":1,\"P\":0,\"S\":{\"W\":30,\"L\":5}}";

    [Fact]
    public void The_game_panel_draws_the_game_entry()
    {
        // G 1 with GO [1] names the team game and V 1 says that spectators are allowed. GR is 0,
        // so no prize line appears among the rules.
        var g = Draw(State("{" + TeamGame + "}")).Game;
        Assert.Equal("منچ تیمی", g.GameName);
        Assert.Equal(
            [("تماشاگر", "دارد"), ("حداقل بازیکن", "2"), ("حداکثر بازیکن", "4"), ("امتیاز برنده", "30"), ("امتیاز بازنده", "5")],
            g.Rules);
        // With Min raised to 4 it equals Max, and the two limits merge into one line for the
        // number of players.
        var same = Draw(State("{" + TeamGame.Replace("\"Min\":2", "\"Min\":4", StringComparison.Ordinal) + "}")).Game;
        Assert.Contains(("تعداد بازیکن", "4"), same.Rules);
        // A prize is put in front of the other rules, hence the check on the first entry.
        var prize = Draw(State("{" + TeamGame.Replace("\"GR\":0", "\"GR\":50", StringComparison.Ordinal) + "}")).Game;
        Assert.Equal(("جایزه بازی", "50🪙"), prize.Rules[0]);
        // G 0 means that there is no game to draw, even though the viewer is named as its creator.
        Assert.False(Draw(State("{\"game\":{\"G\":0,\"UN\":\"me\"}}")).Game.Visible);
    }

    /// <summary>
    /// The buttons follow from who created the game, who manages the room and whether the viewer is
    /// in gamers. The manager may cancel a game he did not create, and registering only swaps join
    /// for unjoin.
    /// </summary>
    [Theory]
    [InlineData("creator", "me", "[]", "start cancel options")]
    [InlineData("manager, not registered", "boss", "[]", "join cancel")]
    [InlineData("manager, registered", "boss", "[\"me\"]", "unjoin cancel")]
    [InlineData("member", "guest", "[]", "join")]
    public void Each_role_gets_its_game_buttons(string @case, string creator, string gamers, string buttons)
    {
        // The case name decides who manages the room. The admin's ID matches no player here, so
        // the manager is recognised by user name alone.
        var json = "{" + TeamGame.Replace("\"UN\":\"boss\"", "\"UN\":\"" + creator + "\"", StringComparison.Ordinal) + ",\"gamers\":" + gamers + ",\"admin\":{\"ID\":\"x\",\"UN\":\"" + (@case.StartsWith("manager", StringComparison.Ordinal) ? Me : "boss") + "\"}}";
        var g = Draw(State(json)).Game;
        // The fixed order of this list is the order of the words in the expected string.
        var shown = new[] { ("join", g.Join), ("unjoin", g.Unjoin), ("start", g.Start), ("cancel", g.Cancel), ("options", g.Options) };
        Assert.Equal(buttons, string.Join(' ', shown.Where(b => b.Item2).Select(b => b.Item1)));
        Assert.Equal(RoomsTexts.StartGame, g.StartText);
    }

    /// <summary>
    /// C, SH, V and GR tell what the game already has. C 1 replaces the colour offer with the
    /// panel, and SH 0 removes the hidden offer and the spectator offer too, even with V at 1. A GR
    /// of 50 turns the prize text from adding a prize into raising it.
    /// </summary>
    [Theory]
    [InlineData("nothing bought", "\"C\":0,\"SH\":1,\"V\":1,\"GR\":0", "colour hidden spectators", "بازی جایزه‌ای   10💎", true)]
    [InlineData("colour choice bought", "\"C\":1,\"SH\":1,\"V\":1,\"GR\":0", "panel hidden spectators", "بازی جایزه‌ای   10💎", false)]
    [InlineData("hidden bought: no spectator option either", "\"C\":0,\"SH\":0,\"V\":1,\"GR\":0", "colour", "بازی جایزه‌ای   10💎", true)]
    [InlineData("a prize already", "\"C\":0,\"SH\":1,\"V\":0,\"GR\":50", "colour", "افزایش جایزه   10💎", true)]
    public void The_creator_is_offered_the_options_not_bought_yet(string @case, string options, string offered, string prize, bool clears)
    {
        // OP holds the prices; the 10 in the prize text comes from there.
        var json = "{\"game\":{\"UN\":\"me\",\"G\":1,\"GO\":[0],\"Min\":2,\"Max\":4,\"P\":0," + options + "},"
            + "\"OP\":{\"C\":10,\"SH\":10,\"V\":10,\"R\":10}}";
        var g = Draw(State(json)).Game;
        var shown = new[] { ("panel", g.ColourPanel), ("colour", g.ColourOffered), ("hidden", g.HiddenOffered), ("spectators", g.NoSpectatorsOffered) };
        Assert.Equal((@case, offered), (@case, string.Join(' ', shown.Where(b => b.Item2).Select(b => b.Item1))));
        Assert.Equal(prize, g.PrizeText);
        // The colours are cleared exactly in the cases where the choice of colours has not been
        // bought.
        Assert.Equal(clears, g.ClearColours);
        // a member who did not create the game is offered nothing and keeps no colours to send
        var member = Draw(State(json.Replace("\"UN\":\"me\"", "\"UN\":\"boss\"", StringComparison.Ordinal))).Game;
        Assert.False(member.ColourPanel || member.ColourOffered || member.HiddenOffered || member.NoSpectatorsOffered);
        Assert.Null(member.PrizeText);
    }
}
