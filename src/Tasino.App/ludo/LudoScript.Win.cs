using Tasino.App.Backend;
using Tasino.App.State;
using Tasino.Engine;
using Tasino.Platform.Settings;
using Tasino.Protocol.Realtime;
using Tasino.App.Voice;

namespace Tasino.App.Ludo;

/// <summary>The end of the game on the board: the Winner payload read and handed to the winner panel.</summary>
public sealed partial class LudoScript
{
    /// <summary>The room players' leaderboard, whose cache a game with room points makes stale.</summary>
    public const string RoomBoard = "RG";

    private LudoWinPanel _winPanel = null!;

    /// <summary>The last Winner payload that was read.</summary>
    public LudoWinnerDic? Winner { get; private set; }

    public LudoWinPanel WinPanel => _winPanel;

    /// <summary>Set when an unattended game's winner panel has unlocked its return: the run may end there.</summary>
    public static bool AutoPlayFinished { get; private set; }

    private Node WinPanelNode()
    {
        _winPanel = new LudoWinPanel();
        _winPanel.TearingDown += () =>
        {
            EventGuard.Run(() => DissonanceSetup.Instance?.closeRoom(), "closing the voice room");
            EventGuard.Run(() => DissonanceSetup.Instance?.Mute(true), "muting the microphone");
            EventGuard.Run(() => host?.hideChatInput(), "hiding the chat input");
            EventGuard.Run(() => host?.setLeaveButton(false), "hiding the leave button");
        };
        _winPanel.Shown += () => EventGuard.Forget(NakamaUserManager.Instance?.getMyAccount(false, true) ?? Task.CompletedTask, "account after the game");
        _winPanel.Unlocked += toRoom =>
        {
            if (!toRoom)
                host?.setLeaveButton(true);
            disconnectTimeLeft = -1;
            Log.Info($"Ludo winner panel shown: {LudoWinnerResults.OutcomeOf(_winPanel.Winner!, myID)}, seat {myPlayerNumber}, moves seen by seat {string.Join(",", MovesSeen)}");
            if (storage?.Settings.Ludo.AutoPlay == true)
                AutoPlayFinished = true;
        };
        _winPanel.ReturnPressed += () => returnToMenu(true);
        _winPanel.Decided += outcome =>
        {
            if (outcome != LudoOutcome.None)
                storage?.Analytics?.Send(outcome == LudoOutcome.Won ? "WinLudo" : "LoseLudo");
        };
        _winPanel.RoomPointsEarned += () => layer?.BoardStale.Raise(RoomBoard);
        // offered twice at most over all games, and only in builds sold through one of the two stores
        _winPanel.RatingOffered = () => storage?.market is 1 or 2 && (Prefs?.GetInt(GameConstants.CommentToBazaar) ?? 0) <= 1;
        _winPanel.RatePressed += () =>
        {
            if (Prefs is { } prefs)
                prefs.SetInt(GameConstants.CommentToBazaar, prefs.GetInt(GameConstants.CommentToBazaar) + 1);
            storage?.CommentInMarket();
        };
        return _winPanel.CreateNode();
    }

    /// <summary>An unreadable result leaves the board as it is, without a panel.</summary>
    private void ShowWinner(MultiplayerMessage message)
    {
        if (LudoWinnerResults.Read(message.json) is not { } winner)
            return;
        Winner = winner;
        Log.Info("Ludo winner: " + message.json);
        _winPanel.winPanel(winner, new LudoWinContext(myID, players, roomID, IsPlayer ? FaceEmojiImage.ElementAtOrDefault(myPlayerNumber) : 0));
    }
}
