using Tasino.App.Backend;
using Tasino.App.Ludo;
using Tasino.App.State;
using Tasino.Engine;
using Tasino.Platform.Backend;
using Tasino.Protocol.Api;
using Tasino.Server.Hosting;

namespace Tasino.EndToEnd;

/// <summary>The real server whose public matches fill with bots at once.</summary>
public class BotMatchServer : IAsyncLifetime
{
    protected virtual Dictionary<string, string?> Settings => new() { ["Tasino:Ludo:BotFillDelay"] = "00:00:01" };

    private readonly string _dataDirectory = Directory.CreateTempSubdirectory("tasino-ludo-").FullName;

    public EmbeddedServer Server { get; private set; } = null!;

    public async Task InitializeAsync() => Server = await EmbeddedServer.StartAsync(new EmbeddedServerOptions
    {
        DataDirectory = _dataDirectory,
        Settings = Settings,
    });

    public async Task DisposeAsync()
    {
        await Server.DisposeAsync();
        try
        {
            Directory.Delete(_dataDirectory, recursive: true);
        }
        catch (IOException)
        {
            // a file still held open only leaves a temporary folder behind
        }
    }
}

/// <summary>
/// A quick match against the server's bots, through the match host: lobby, start, rolls, a re-roll, leaving. It runs
/// alone: a failed join elsewhere tears down the registered match host, which is this one.
/// </summary>
[Collection(WholeApp.Name)]
public sealed class LudoMatchTests(BotMatchServer fixture) : LudoServerTest, IClassFixture<BotMatchServer>
{
    [Fact]
    public void A_quick_match_shows_the_lobby_then_the_board_and_plays_rolls_and_a_re_roll_until_the_player_leaves()
    {
        var (matchHost, layer, session) = SignIn(fixture.Server);

        var ask = layer.CreateLudoMatchTask(true, "PublicSoloModern", true, false, 2);
        Debug = () => $" ask={ask.Status} match={layer.match?.MatchId} shown={matchHost.ShownStatus} view={matchHost.CurrentView} toasts={string.Join(";", session.Overlay.Toasts)} failures={string.Join(";", session.Failures)} instance={GameScript.Instance == matchHost}";
        Until(() => matchHost.CurrentView is LobbyManager, "the lobby");
        var lobby = (LobbyManager)matchHost.CurrentView!;
        Assert.Equal(LudoTexts.Ludo + LudoTexts.LobbyOptionSolo, lobby.GameNameText);
        Assert.Contains((LudoTexts.PlayerCount, "2"), lobby.Rules);
        Assert.Equal(session.Account!.User.Id, lobby.Seats[0]);

        Until(() => matchHost.CurrentView is LudoScript, "the board");
        Assert.True(ask.IsCompleted);
        var board = (LudoScript)matchHost.CurrentView!;
        Assert.True(board.IsPlayer);
        Assert.Equal(2, board.players.Length);
        Assert.StartsWith(LudoTexts.Ludo + LudoTexts.Solo, board.gameTypeText);
        Assert.All(board.PlayerPosition, p => Assert.Equal(0, p));

        // a few turns: on each of our turns roll; on the first roll pay for one re-roll inside the window
        var rolls = 0;
        var reRolled = false;
        while (rolls < 3)
        {
            Until(() => board.isLocal && board.diceInteraction && board.selectDice == 0 && !board.isDice && board.timeLeft > 5, "our turn");
            board.DiceRoll();
            Assert.True(board.isDice);
            Until(() => board.diceTimer, "our die and its re-roll window");
            Assert.InRange(board.selectDice, 1, 6);
            rolls++;
            if (!reRolled)
            {
                board.diceAgain();
                reRolled = true;
                Assert.True(board.isDice);
                Until(() => !board.isDice && board.rolling == -1, "the re-rolled die");
            }
            // a choice left to us: take the first lit piece
            Until(() => board.selectDice == 0 || board.highlighted.Count > 0 || !board.isLocal, "the move or the choice");
            if (board.highlighted.Count > 0)
                board.sendMove(board.highlighted.Min());
        }
        // (the manual clock runs ahead of the server's real time, so the watchdog is tested on its own)

        matchHost.closeButton();
        Until(() => matchHost.CurrentView is null && matchHost.matchContainer!.Children.Count == 0 && layer.match is null, "the board torn down");
        Assert.False(matchHost.IsShown);
        Assert.Contains(LudoTexts.LeaveIsLoss, session.Overlay.Toasts);
    }

    [Fact]
    public void In_a_quick_match_a_phrase_comes_back_as_the_own_chat_line_and_an_overlong_line_is_refused()
    {
        var (matchHost, layer, session) = SignIn(fixture.Server);
        layer.CreateLudoMatchTask(true, "PublicSoloModern", true, false, 2);
        Until(() => matchHost.CurrentView is LudoScript, "the board");
        var board = (LudoScript)matchHost.CurrentView!;
        Assert.True(board.chat);
        var phrase = board.chats[ChatTexts.TabGeneral][0];

        board.sendReadyChat(phrase);
        Until(() => board.chatLines.Count == 1, "the own line");
        Assert.Equal((phrase, true, board.myPlayerNumber), (board.chatLines[0].Text, board.chatLines[0].Own, board.chatLines[0].Seat));
        Assert.Equal("", board.BubbleText(board.myPlayerNumber));

        // past the app's own check, the server holds the line to 100 characters too
        board.sendReadyChat(new string('ب', 101));
        Until(() => session.Overlay.Toasts.Contains("درخواست نامعتبر است"), "the server's refusal");
        Assert.Single(board.chatLines);

        matchHost.closeButton();
        Until(() => matchHost.CurrentView is null && layer.match is null, "the board torn down");
    }
}
