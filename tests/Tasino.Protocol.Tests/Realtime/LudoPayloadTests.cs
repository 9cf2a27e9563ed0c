/*
 * Checks the JSON form of the Ludo payload types by passing values through LudoPayloadJson.Write
 * and Read. Key names, defaults for absent fields, rejected input and the nested view state each
 * have a test.
 */
using System.Text.Json;
using Tasino.Protocol.Realtime;

namespace Tasino.Protocol.Tests.Realtime;

public sealed class LudoPayloadTests
{
    [Fact]
    public void A_state_travels_under_its_own_key_names_and_persian_stays_readable()
    {
        var json = LudoPayloadJson.Write(new LudoState { PlayerTurn = 2, gLable = new() { ["GR"] = 500 }, gsi = "امتیاز", OldChat = [["1", "سلام"]] });
        using var doc = JsonDocument.Parse(json);
        var names = doc.RootElement.EnumerateObject().Select(p => p.Name).ToList();

        // Only four properties were set above, so 51 names show that unset ones are written too;
        // adding or removing a property changes this count.
        Assert.Equal(51, names.Count);
        Assert.Equal(["PlayerTurn", "PlayerPosition", "MainPosition"], names.Take(3));
        Assert.Contains("gLable", names);
        // Compares raw text because parsing would hide escaped Persian letters.
        Assert.Contains("\"gsi\":\"امتیاز\"", json);
    }

    [Fact]
    public void A_missing_number_reads_zero_and_a_missing_list_or_text_reads_null_so_the_board_keeps_its_own()
    {
        var state = LudoPayloadJson.Read<LudoState>("""{"Dice":"4","players":["a"]}""");
        // The quoted "4" is read as the number 4.
        Assert.Equal((4, 0, 0), (state.Dice, state.PlayerTurn, state.turn));
        Assert.Null(state.PlayerPosition);
        Assert.Null(state.admin);
        Assert.Equal(["a"], state.players!);
    }

    /// <summary>
    /// Covers a JSON null, a cut-off array and a bare string.
    /// </summary>
    [Theory]
    [InlineData("null")]
    [InlineData("[1,2")]
    [InlineData("\"text\"")]
    public void Text_that_is_no_state_fails_to_read(string json) =>
        Assert.ThrowsAny<JsonException>(() => LudoPayloadJson.Read<LudoState>(json));

    [Fact]
    public void The_host_state_carries_the_view_state_as_text()
    {
        var host = LudoPayloadJson.Read<LudoHostState>(LudoPayloadJson.Write(new LudoHostState { Status = -1, State = "{\"players\":[]}", MatchId = "m", Clan = true }));
        Assert.Equal((-1, "{\"players\":[]}", "m", true), (host.Status, host.State, host.MatchId, host.Clan));
    }
}
