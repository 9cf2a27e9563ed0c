/*
 * Plays bot games part of the way, turns the save into JSON text and back, and checks that the
 * restored game behaves like one restored from the save object itself. Both copies get equal dice
 * and the same clock, so a difference in their frames points to state lost in the text. Two
 * further tests cover what is not carried over: a turn's clock starts again, and reflection over
 * the private fields forces a decision about each one.
 */
using System.Reflection;
using System.Text.Json;
using Tasino.Server.Ludo;
using static Tasino.Server.Tests.Ludo.LudoTestKit;

namespace Tasino.Server.Tests.Ludo;

/// <summary>A game saved mid-play and brought back goes on exactly as the one it was saved from.</summary>
public class LudoSavedGameTests
{
    private const long TickMs = 100;
    /// <summary>
    /// Six simulated hours, shared by both loops through now, so a game that stalls fails an
    /// assertion instead of hanging the run.
    /// </summary>
    private const long Limit = 6 * 60 * 60 * 1000;

    [Theory]
    [InlineData(4, false, true, 31u, 40)]
    [InlineData(4, true, true, 32u, 25)]
    [InlineData(2, false, false, 33u, 60)]
    public void A_game_brought_back_from_its_save_plays_on_as_the_original(int players, bool team, bool modern, uint seed, int frames)
    {
        var variant = new LudoVariant(players, team, modern);
        var config = Config(variant);
        var game = new LudoGame(config, Seats(players, bots: true), 0, new TestDice(seed));
        game.Chat("user-0", "سلام", 0);
        var now = 0L;
        // Stops at the first tick that brings the total to frames or more. The increment runs
        // after that tick, so now is already the next tick's time when the game is saved.
        for (var sent = 0; sent < frames && now < Limit; now += TickMs)
            sent += game.Tick(now).Messages.Count;
        // A finished game would skip the comparison loop below and prove nothing.
        Assert.NotEqual(LudoPhase.Ended, game.Phase);

        var text = JsonSerializer.Serialize(game.Save());
        var saved = JsonSerializer.Deserialize<LudoGameSaved>(text)!;
        // Nothing is rolled between restoring and saving again, so default dice will do here.
        Assert.Equal(text, JsonSerializer.Serialize(LudoGame.Restore(config, saved, now, new TestDice()).Save()));

        // From the save on, the same dice give the same game to its end.
        var original = LudoGame.Restore(config, game.Save(), now, new TestDice(seed + 100));
        // Dice are not part of the save, so each copy needs its own instance with an equal seed; a
        // shared one would split the sequence between them.
        var restored = LudoGame.Restore(config, saved, now, new TestDice(seed + 100));
        Assert.Equal(original.StatePayload(now), restored.StatePayload(now));
        for (; original.Phase != LudoPhase.Ended && now < Limit; now += TickMs)
        {
            var a = original.Tick(now);
            var b = restored.Tick(now);
            Assert.Equal(a.Messages.Select(m => m.Payload), b.Messages.Select(m => m.Payload));
        }
        Assert.Equal(LudoPhase.Ended, restored.Phase);
        Assert.Equal(original.Outcome!.Winners, restored.Outcome!.Winners);
    }

    [Fact]
    public void The_turn_of_a_game_brought_back_gets_its_whole_time_again()
    {
        var variant = new LudoVariant(2, false, true);
        var game = new LudoGame(Config(variant), Seats(2), 0, new TestDice(5));
        const long lateInTheTurn = LudoGame.TurnTimeMs - 1_000;

        var back = LudoGame.Restore(Config(variant), game.Save(), lateInTheTurn, new TestDice(5));

        // The deadline counts from the restore time, not from the time the turn began.
        Assert.Equal(lateInTheTurn + LudoGame.TurnTimeMs, back.Deadline);
        Assert.Equal(game.TurnSeat, back.TurnSeat);
        Assert.Equal(4, back.Lights(game.TurnSeat));
        // This tick falls exactly at TurnTimeMs, where a deadline counted from time 0 would run
        // out and roll for the player.
        Assert.DoesNotContain(back.Tick(lateInTheTurn + 1_000).Messages, m => m.OpCode == Tasino.Protocol.MatchOpCodes.ServerDice);
    }

    /// <summary>A field added to the game must be saved, or named here as one a restored game starts afresh.</summary>
    [Fact]
    public void Every_field_of_the_game_is_saved_or_started_afresh()
    {
        string[] afresh = ["_deadline", "_autoAt", "_rolledAt", "_lastMatchStatesAt", "_chatTimes"];
        string[] fromTheMatch = ["_config", "_dice", "_bot", "_order"];
        // Turns a property name into its field name, as TurnSeat into _turnSeat. Steps and Bombs
        // both stand for _board, and Distinct later merges the two.
        var saved = typeof(LudoGameSaved).GetProperties()
            .Select(p => p.Name is "Steps" or "Bombs" ? "_board" : "_" + char.ToLowerInvariant(p.Name[0]) + p.Name[1..]);
        var fields = typeof(LudoGame).GetFields(BindingFlags.Instance | BindingFlags.NonPublic).Select(f => f.Name);

        // Compares both ways: a new field missing from the lists fails, and so does a listed name
        // whose field is gone. An auto-property's backing field would be counted too.
        Assert.Equal(fields.Order(), saved.Concat(afresh).Concat(fromTheMatch).Distinct().Order());
    }
}
