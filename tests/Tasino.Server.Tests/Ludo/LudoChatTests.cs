/*
 * Tests who may speak in a running Ludo game, how fast, and what the admin can do about it. The
 * tests build a two-seat game, call it with user ids and times in milliseconds, and look at the
 * refusal or the messages that come back, so no server or real waiting is involved. User-0 is the
 * admin unless a test says otherwise, and the id watcher has no seat and stands for a spectator.
 */
using Tasino.Protocol;
using Tasino.Server.Ludo;
using static Tasino.Server.Tests.Ludo.LudoTestKit;

namespace Tasino.Server.Tests.Ludo;

/// <summary>The chat relay and the admin's tools of a running game.</summary>
public sealed class LudoChatTests
{
    private static readonly LudoVariant TwoModern = new(2, false, true);
    /// <summary>
    /// One of the ready-made general phrases, which a seated player may send even where typed chat
    /// is off.
    /// </summary>
    private static readonly string Phrase = LudoPhrases.Defaults()[LudoPhrases.General][0];

    private static LudoGame ChatGame(bool chat = true, string admin = "user-0") =>
        Game(TwoModern, new TestDice(3), config: Config(TwoModern) with
        {
            Admin = admin,
            Chat = chat,
            Chats = LudoPhrases.Defaults().ToDictionary(t => t.Key, t => (IReadOnlyList<string>)t.Value),
        });

    /// <summary>
    /// Columns are case name, the match's chat flag, sender, text and expected refusal, where null
    /// means accepted. The limit of 100 characters is inclusive. A spectator is turned away with or
    /// without the chat flag, and even with a ready-made phrase.
    /// </summary>
    public static TheoryData<string, bool, string, string, LudoRefusal?> Lines => new()
    {
        { "a seated player's line", true, "user-1", "سلام", null },
        { "exactly 100 characters", true, "user-1", new string('ب', 100), null },
        { "101 characters", true, "user-1", new string('ب', 101), LudoRefusal.BadPayload },
        { "white space only", true, "user-1", "   ", LudoRefusal.BadPayload },
        { "a spectator in a match with chat", true, "watcher", "سلام", LudoRefusal.SpectatorChat },
        { "a phrase where the match has no chat", false, "user-1", Phrase, null },
        { "typed text where the match has no chat", false, "user-1", "هرچی", LudoRefusal.NoChat },
        { "a spectator's phrase where the match has no chat", false, "watcher", Phrase, LudoRefusal.SpectatorChat },
    };

    [Theory]
    [MemberData(nameof(Lines))]
    public void Only_seated_unblocked_players_speak_and_typed_lines_need_the_chat_flag(string why, bool chat, string sender, string text, LudoRefusal? refusal)
    {
        _ = why;
        var result = ChatGame(chat).Chat(sender, text, 10);
        Assert.Equal(refusal, result.Refusal);
        // An accepted line goes out as one Chat message under the sender's id, while a refused one
        // must reach nobody.
        if (refusal is null)
            Assert.Equal(sender, Single(result, MatchOpCodes.Chat).SenderUserId);
        else
            Assert.Empty(result.Messages);
    }

    [Fact]
    public void A_fast_sender_is_held_back_until_the_window_passes()
    {
        var game = ChatGame();
        for (var i = 0; i < LudoGame.ChatBurst; i++)
            Assert.Null(game.Chat(User(1), "سلام", 100 + i).Refusal);
        // The burst was sent from 100 on, one millisecond apart, so at 200 the allowance is used
        // up.
        Assert.Equal(LudoRefusal.ChatTooFast, game.Chat(User(1), "سلام", 200).Refusal);
        Assert.Null(game.Chat(User(0), "سلام", 200).Refusal); // another seat has its own allowance
        // One full window after the first line, to the millisecond, the seat may speak again.
        Assert.Null(game.Chat(User(1), "سلام", 100 + LudoGame.ChatWindowMs).Refusal);
    }

    public static TheoryData<string, string, LudoRefusal?> AdminTools => new()
    {
        { "the admin", "user-0", null },
        { "another player", "user-1", LudoRefusal.NotAdmin },
        { "a spectator", "watcher", LudoRefusal.NotAdmin },
    };

    [Theory]
    [MemberData(nameof(AdminTools))]
    public void Block_and_delete_are_the_admins_alone(string who, string user, LudoRefusal? refusal)
    {
        _ = who;
        var game = ChatGame();
        Assert.Equal(refusal, game.ToggleBlock(user, 1, 10).Refusal);
        // An accepted toggle blocks seat 1, and a refused one leaves it free.
        Assert.Equal(refusal is null, game.IsBlocked(1));
        var delete = game.DeleteMessages(user, 20);
        Assert.Equal(refusal, delete.Refusal);
        // The admin's call is not refused but answered with a price of 5 gems, as nothing says the
        // wallet was charged. Others get no quote at all.
        Assert.Equal(refusal is null ? new LudoCharge(LudoPurchase.DeleteMessages, 5, LudoCurrency.Gems) : null, delete.ChargeNeeded);
    }

    [Fact]
    public void A_blocked_player_is_silent_until_unblocked_and_deleting_empties_the_history()
    {
        var game = ChatGame();
        game.Chat(User(1), "سلام", 5);
        game.ToggleBlock(User(0), 1, 10);
        // The block covers typed lines and, in the next check, pictures too.
        Assert.Equal(LudoRefusal.ChatBlocked, game.Chat(User(1), "سلام", 20).Refusal);
        Assert.Equal(LudoRefusal.ChatBlocked, game.ChatRefusal(User(1), picture: true));
        game.ToggleBlock(User(0), 1, 30);
        Assert.Null(game.Chat(User(1), "سلام", 40).Refusal);

        // The lines sent at 5 and 40 are in the history. The one refused at 20 was not stored.
        Assert.Equal(2, State(Single(game.Rejoin("watcher", 50), MatchOpCodes.State)).GetProperty("OldChat").GetArrayLength());
        // With walletCharged set the deletion is carried out, where without it the call would
        // return a quote.
        Single(game.DeleteMessages(User(0), 60, walletCharged: true), MatchOpCodes.Notify);
        Assert.Equal(0, State(Single(game.Rejoin("watcher", 70), MatchOpCodes.State)).GetProperty("OldChat").GetArrayLength());
    }

    [Fact]
    public void A_bot_that_captures_says_a_banter_line_with_its_seat()
    {
        var config = Config(TwoModern) with { Chats = LudoPhrases.Defaults().ToDictionary(t => t.Key, t => (IReadOnlyList<string>)t.Value) };
        var game = new LudoGame(config, [Seat(0, bot: true), Seat(1)], 0, new TestDice(faces: 4));
        Place(game.LiveBoard, (0, 10), (4, 38)); // blue on the cell red reaches with a 4
        // The bot acts through ticks: this one makes it roll the 4, and the next, one move delay
        // later, takes red from step 10 to 14, where blue stands.
        game.Tick(LudoGame.AutoRollDelayMs);
        var result = game.Tick(LudoGame.AutoRollDelayMs + LudoGame.AutoMoveDelayMs);

        var line = Single(result, MatchOpCodes.ChatBot);
        // The line has no sender, so the payload itself must say which seat speaks: a JSON string
        // of the form text,seat. Splitting at the comma works as long as the banter text contains
        // none.
        Assert.Null(line.SenderUserId);
        var text = System.Text.Json.JsonSerializer.Deserialize<string>(line.Payload)!;
        var parts = text.Split(',');
        Assert.Equal("0", parts[1]);
        Assert.Contains(parts[0], LudoPhrases.Defaults()[LudoPhrases.Banter]);
    }
}
