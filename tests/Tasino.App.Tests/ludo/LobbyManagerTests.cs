/*
 * Checks what a LobbyManager shows for a lobby state: rules, game name, tournament text, player
 * count, help topic, seats and waiting text. Lobby mounts the manager's node, passes the state to
 * lobbyInit and steps once; later changes arrive as Players messages on the fake socket. The
 * stored player is "me" while the joined account is u0, so the seat order checked here can only
 * come from the storage.
 */
using System.Text.Json;
using Tasino.App.Backend;
using Tasino.App.Ludo;
using Tasino.App.State;
using Tasino.App.Tests.Backend;
using Tasino.Protocol.Realtime;
using Code = Tasino.App.Backend.MultiplayerManager.Code;

namespace Tasino.App.Tests.Ludo;

/// <summary>
/// Test classes in one xUnit collection do not run in parallel with each other.
/// </summary>
[Collection(ManagerSingletons.Name)]
public sealed class LobbyManagerTests : IDisposable
{
    private readonly ManagerHarness _app = new();
    private readonly FakeMatchSocket _socket = new();
    private readonly MultiplayerManager _layer;

    public LobbyManagerTests()
    {
        _layer = JoinedMatch.Join(_app, _socket, "m");
    }

    public void Dispose() => _app.Dispose();

    /// <summary>
    /// Builds a lobby payload with one info entry per player id, so ids must be unique or
    /// ToDictionary throws. The first entry of GO selects the solo game (0) or the team game (1).
    /// </summary>
    public static string State(string[] players, int min = 4, int max = 4, int team = 0, int win = 20) => LudoPayloadJson.Write(new LudoLobbyState
    {
        players = players,
        playersInfo = players.ToDictionary(id => id, id => JsonSerializer.SerializeToElement(new { ID = id, UN = "user_" + id, DN = "بازیکن " + id })),
        game = new LudoLobbyGame { G = 1, Min = min, Max = max, S = new() { ["W"] = win, ["L"] = 0 }, GO = [team, 1] },
    });

    private LobbyManager Lobby(string state, bool vip = false)
    {
        var lobby = new LobbyManager { Layer = _layer, Overlay = _app.Notify, Storage = new GameStorage { myPlayerInfo = new PlayerInfo("me", "user_me", "", "", "", 0, 0, "", "", ""), VIP = vip } };
        _app.Root.AddChild(lobby.CreateNode());
        lobby.lobbyInit(state, "m");
        _app.Step();
        return lobby;
    }

    /// <summary>
    /// Different limits give two lines, minimum and maximum; equal limits, as with 4 and 4,
    /// collapse into a single player count.
    /// </summary>
    [Theory]
    [InlineData(2, 4, 0, "حداقل بازیکن:2|حداکثر بازیکن:4|امتیاز برنده:20|امتیاز بازنده:0", "منچ انفرادی")]
    [InlineData(4, 4, 1, "تعداد بازیکن:4|امتیاز برنده:20|امتیاز بازنده:0", "منچ تیمی")]
    public void The_rules_and_the_name_follow_the_game(int min, int max, int team, string rules, string name)
    {
        var lobby = Lobby(State(["me"], min, max, team));
        Assert.Equal(rules, string.Join("|", lobby.Rules.Select(r => r.Title + ":" + r.Value)));
        Assert.Equal(name, lobby.GameNameText);
    }

    /// <summary>
    /// The base is the winner's 20 points of the default state, so a VIP reads 20 * 10 = 200.
    /// </summary>
    [Theory]
    [InlineData(true, "200")]
    [InlineData(false, "20")]
    public void A_vip_sees_ten_times_the_tournament_points(bool vip, string points)
    {
        var lobby = Lobby(State(["me"]), vip);
        Assert.StartsWith($"در صورت <color=red><b=true>برد</b></color>، در تورنومنت <color=red><b=true>{points}</b></color>", lobby.LeagueText);
    }

    [Fact]
    public void The_lobby_counts_the_joined_players_and_its_help_button_opens_the_ludo_rules()
    {
        var lobby = Lobby(State(["u1", "me"]));
        Assert.Equal("2", lobby.Node.Find("PlayerNum")!.GetBehaviour<Tasino.Engine.Widgets.Label>()!.Text);
        Assert.Equal(LobbyManager.LudoHelpTopic, lobby.Node.Find("Help")!.GetBehaviour<Tasino.App.Widgets.helpButton>()!.helpeIndex);
    }

    [Fact]
    public void Seats_fill_with_the_local_player_first_and_the_full_lobby_says_the_game_starts()
    {
        var lobby = Lobby(State(["u1", "me"]));
        // The state lists u1 before "me", yet the local player takes the first seat; the others
        // keep their order and free seats are empty strings.
        Assert.Equal(["me", "u1", "", ""], lobby.Seats);
        _app.Step(25);
        Assert.Equal(LudoTexts.Searching + "2", lobby.WaitingText);

        // The Players message carries a whole lobby state. With four players of at most four, the
        // waiting text changes from searching to starting.
        _socket.Deliver("m", Code.Players, State(["u1", "me", "u2", "u3"]));
        _app.Step(25);
        Assert.Equal(["me", "u1", "u2", "u3"], lobby.Seats);
        Assert.Equal(LudoTexts.Starting, lobby.WaitingText);
    }
}
