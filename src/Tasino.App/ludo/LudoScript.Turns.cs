using Tasino.App.Backend;
using Tasino.App.State;
using Tasino.Engine;
using Tasino.Ludo;
using Tasino.Protocol.Realtime;
using Code = Tasino.App.Backend.MultiplayerManager.Code;

namespace Tasino.App.Ludo;

/// <summary>The clockwork: new turns, the turn timer, the re-roll window, forced moves and the connection watchdog.</summary>
public sealed partial class LudoScript
{
    private const int TurnWaitMs = 50;
    private const int TurnWaitSteps = 59;
    private const int MoveVibrationMs = 40;
    private const int WinVibrationMs = 500;
    private const float DelayRollSeconds = 0.3f, DelayFaceSeconds = 0.5f;

    private int _turnsApplied;
    // PlayerTurn messages by arrival, and the latest of them applied
    private int _turnsReceived, _lastTurnApplied;

    /// <summary>Pieces the local player may pick now (their frames are lit).</summary>
    public HashSet<int> highlighted { get; } = [];

    // the frame's steps as delegates made once: a method group passed on makes a new one each frame
    private Action? _bordStep, _timerStep, _diceTweenStep, _autoPlayStep;

    protected override void Update()
    {
        Guard(_bordStep ??= Bord);
        Guard(_timerStep ??= timer);
        Guard(_diceTweenStep ??= diceTween);
        if (storage?.Settings.Ludo.AutoPlay == true)
            Guard(_autoPlayStep ??= AutoPlayTurn);
        if (endMatch)
            return;
        if (disconnectTimeLeft > 0)
            disconnectTimeLeft -= Time.UnscaledDeltaTime;
        else if (ConnectionLost is { } lost)
            lost(DisconnectReason);
        else
            layer?.Host?.Disconnect(DisconnectReason);
    }

    /// <summary>The unattended seat: keeps its die at once, moves the first lit piece, else rolls when the die is free.</summary>
    private void AutoPlayTurn()
    {
        if (!isLocal || !IsPlayer || WinPanel.IsUp)
            return;
        if (diceTimer)
        {
            diceTimer = false;
            diceTime = 0;
            sendDice2(false);
        }
        else if (highlighted.Count > 0)
            sendMove(highlighted.Min());
        else if (diceInteraction && selectDice == 0 && !isDice && rolling == -1)
            DiceRoll();
    }

    /// <summary>Where the watchdog reports a silent connection; the backend connection unless set.</summary>
    public Action<string>? ConnectionLost { get; set; }

    // The turn ring, the re-roll window and the watchdog follow the server's clock, so they run on unscaled time;
    // only the animations follow a faster pace (an unattended run).
    private static Time Time => GameHost.Instance.Time;

    /// <summary>The seat in turn and the local dice controls, every frame.</summary>
    public void Bord()
    {
        isLocal = playerTurn == myPlayerNumber;
        var rollable = isLocal && IsPlayer && playerWin.ElementAtOrDefault(myPlayerNumber) < LudoRules.PiecesPerSeat && diceInteraction;
        RefreshControls(rollable, isLocal && IsPlayer && diceTimer);
    }

    /// <summary>The turn ring counts down; at 0 the controls go until the server's next message.</summary>
    public void timer()
    {
        if (!timerOn)
            return;
        if (timeLeft > 0)
            timeLeft -= Time.UnscaledDeltaTime;
        if (timeLeft > 0)
            return;
        timeLeft = 0;
        timerOn = false;
        diceInteraction = false;
        falseAllPlayer();
        falseAllButton();
    }

    /// <summary>The paid re-roll window: when it runs out the roll is kept.</summary>
    public void diceTween()
    {
        if (!diceTimer)
            return;
        if (diceTime > 0)
        {
            diceTime -= Time.UnscaledDeltaTime;
            if (diceTime > 0)
                return;
        }
        diceTimer = false;
        diceTime = 0;
        sendDice2(false);
    }

    public void ReceivedPlayerTurn(MultiplayerMessage message)
    {
        disconnectTimeLeft = onlineTime;
        if (Read(message) is { } state)
            EventGuard.Forget(ReceivedPlayerTurn1(state, ++_turnsReceived), "turn change");
    }

    /// <summary>Waits for a move or another seat's roll to finish (at most 59 × 50 ms), then hands the turn over.</summary>
    /// <remarks>
    /// Turns that come in while a move still plays each wait, and several waits may end in one frame in any order:
    /// a turn older than one already applied is dropped, so the board never goes back to an earlier turn.
    /// </remarks>
    public async Task ReceivedPlayerTurn1(LudoState state, int received = 0)
    {
        for (var n = 1; (moveState && n <= TurnWaitSteps) || (diceAnimTime > 0 && n < TurnWaitSteps + 1); n++)
            await GameHost.Delay(TurnWaitMs);
        if (Node is null || Node.IsDestroyed || (received > 0 && received < _lastTurnApplied))
            return;
        _lastTurnApplied = Math.Max(_lastTurnApplied, received);
        _turnsApplied++;
        selectDice = 0;
        isDice = false;
        TakeBombs(state);
        BombPlayers = [.. state.BombPlayers ?? []];
        if (Bombs.ElementAtOrDefault(myPlayerNumber) != 10)
            bombUsed = true;
        WhichPlayer = [0, 0, 0, 0];
        falseAllPlayer();
        falseAllButton();
        changeState(state, true, true, false);
        changeTurn(state.PlayerTurn);
        diceInteraction = true;
    }

    /// <summary>Makes a seat current: its die shows its last face, the die moves to its corner.</summary>
    public void changeTurn(int turn)
    {
        rolling = -1;
        oldPlayer = currentPlayer;
        currentPlayer = -1;
        playerTurn = turn;
        if (turn is >= 0 and < LudoRules.SeatCount)
            shownFace[turn] = lastDice[turn];
        if (turn == myPlayerNumber && IsPlayer && !vibrationBlock)
            Guard(() => storage?.Device?.Vibrate((int)TurnVibrationMs));
        RefreshView();
    }

    public void ReceivedOnline(MultiplayerMessage message)
    {
        notify?.Loading(false, false);
        disconnectTimeLeft = onlineTime;
        if (Read(message) is not { } state)
            return;
        // every Online carries the header, also one without the pieces
        Guard(() => Model.ApplySide(state, withChat: true));
        Guard(() =>
        {
            if (!chat && host is { } h)
                h.block = false;
            changeBlock();
        });
        if (state.PlayerPosition is not { Length: > 0 })
        {
            RefreshView();
            return;
        }
        Guard(() =>
        {
            if (state.PlayerTurn >= 0)
                playerTurn = state.PlayerTurn;
            if (state.Dice >= 0)
                selectDice = state.Dice;
            if (state.PlayerTurn < 0 || !IsPlayer || state.PlayerTurn != myPlayerNumber)
                return;
            WhichPlayer = [.. state.WhichPlayer ?? [0, 0, 0, 0]];
            if (state.DiceMove == 1 && selectDice != 0 && WhichPlayer.Contains(1))
            {
                falseAllPlayer();
                falseAllButton();
                autoPlay(false, true);
            }
            else if (!isDice)
            {
                rolling = -1;
                diceInteraction = true;
            }
        });
        changeState(state, false, true, true);
    }

    /// <summary>The periodic full state only proves the connection alive; the board is kept as it is.</summary>
    public void ReceivedMatchStates(MultiplayerMessage message) => disconnectTimeLeft = onlineTime;

    public void ReceivedLeave(MultiplayerMessage message) => disconnectTimeLeft = onlineTime;

    public void ReceivedVoiceRequest(MultiplayerMessage message)
    {
        voice = true;
        disconnectTimeLeft = onlineTime;
        notify?.Loading(false, false);
    }

    public void ReceivedjoinRoom(MultiplayerMessage message)
    {
        try
        {
            roomID = message.GetData1<string>();
        }
        catch (System.Text.Json.JsonException)
        {
            // an unreadable room leaves the board returning home
        }
    }

    /// <summary>The game ended: the watchdog stops, the match is no longer one to re-join, the return is offered.</summary>
    public void ReceivedWinner(MultiplayerMessage message)
    {
        disconnectTimeLeft = onlineTime;
        endMatch = true;
        marks.lastMatchID = null;
        marks.matchIdRejoin = null;
        marks.hideReturnToMatchButton();
        if (storage is { } s)
            s.gameVideoAD = true;
        if (!vibrationBlock)
            Guard(() => storage?.Device?.Vibrate(WinVibrationMs));
        // the game's clock stops where the game ended
        StopRoutine(nameof(setGameTime));
        ShowWinner(message);
        Guard(() => storage?.Analytics?.Send("EndLudoGame", AnalyticsTargets.Second));
    }

    /// <summary>Back to the room the game came from, else home.</summary>
    public void returnToMenu(bool ad)
    {
        if (string.IsNullOrEmpty(roomID) || !IsPlayer)
            host?.destroyAllMatch(ad, false, true, false);
        else
            EventGuard.Forget(layer?.JoinMatchAsync(roomID, MultiplayerManager.JoinRoom) ?? Task.CompletedTask, "return to the room");
    }

    /// <summary>Sends a forced move at once; otherwise lights the movable pieces for the player to pick.</summary>
    public void autoPlay(bool id, bool autorun)
    {
        if (!IsPlayer)
            return;
        var movable = Enumerable.Range(0, LudoRules.PiecesPerSeat).Where(k => WhichPlayer.ElementAtOrDefault(k) == 1).ToList();
        if (playerTurn is >= 0 and < LudoRules.SeatCount)
        {
            var first = LudoRules.FirstPiece(playerTurn);
            if (movable.Count == 1 && autorun)
            {
                sendMove(first + movable[0]);
                return;
            }
            if (movable.Count >= 2 && selectDice == LudoRules.EntryDie && autorun
                && movable.All(k => PlayerPosition[first + k] == 0))
            {
                sendMove(first + movable[0]);
                return;
            }
        }
        movablePlayers();
    }

    /// <summary>Lights the local seat's movable pieces and makes them tappable.</summary>
    public void movablePlayers()
    {
        highlighted.Clear();
        if (playerTurn == myPlayerNumber && IsPlayer)
            for (var k = 0; k < LudoRules.PiecesPerSeat; k++)
                if (WhichPlayer.ElementAtOrDefault(k) == 1)
                    highlighted.Add(LudoRules.FirstPiece(myPlayerNumber) + k);
        RefreshView();
    }

    /// <summary>Picks piece m: closes the re-roll window and, on the own turn with hearts, sends the move.</summary>
    public void sendMove(int m)
    {
        diceInteraction = false;
        diceTimer = false;
        diceTime = 0;
        falseAllButton();
        falseAllPlayer();
        if (!isLocal || !myHeart || !IsPlayer)
            return;
        selectDice = 0;
        isDice = false;
        if (!vibrationBlock)
            Guard(() => storage?.Device?.Vibrate(MoveVibrationMs));
        notify?.Loading(true, false);
        layer?.Send(Code.Move, m);
    }

    /// <summary>A move from the server: the pieces glide to their new places, then the turn may pass.</summary>
    /// <summary>Moves this board was told of, by the seat that made them (the unattended run reports them).</summary>
    public int[] MovesSeen { get; } = new int[LudoRules.SeatCount];

    public void ReceivedMove(MultiplayerMessage message)
    {
        disconnectTimeLeft = onlineTime;
        if (Read(message) is not { } state)
            return;
        falseAllPlayer();
        falseAllButton();
        if (state.PlayerTurn is >= 0 and < LudoRules.SeatCount)
            MovesSeen[state.PlayerTurn]++;
        currentPlayer = state.CurrentPlayer;
        playerTurn = state.PlayerTurn;
        if (state.Dice >= 1)
            selectDice = state.Dice;
        StartRoutine(ReceivedMove1(state));
    }

    private System.Collections.IEnumerator ReceivedMove1(LudoState state)
    {
        moveState = true;
        // a roll made inside the re-roll window reached the others only now: they see it before the walk
        var mover = state.CurrentPlayer is >= 0 and < LudoRules.PieceCount ? LudoRules.SeatOf(state.CurrentPlayer) : state.PlayerTurn;
        var delay = state.delay && (mover != myPlayerNumber || !IsPlayer);
        if (diceAnimTime > 0 && !delay)
            yield return new WaitForSeconds(diceAnimTime);
        rolling = -1;
        if (delay && mover is >= 0 and < LudoRules.SeatCount)
        {
            PlaySound(DiceSound);
            rolling = mover;
            RefreshView();
            yield return new WaitForSeconds(DelayRollSeconds);
            rolling = -1;
            if (state.Dice is >= 1 and <= 6)
                shownFace[mover] = state.Dice;
            RefreshView();
            yield return new WaitForSeconds(DelayFaceSeconds);
        }
        changeState(state, false, true, false);
        if (state.CurrentPlayerMove is { Length: > 0 })
            PlaySound(StepSound);
        if (state.Dice == LudoRules.EntryDie)
            timeLeft = TimeAfterSix;
        moveState = false;
        var turn = _turnsApplied;
        yield return new WaitWhile(() => PiecesMoving);
        // a turn handed over while the pieces walked has its own die already
        if (turn == _turnsApplied)
            selectDice = 0;
        timerOn = true;
    }

    /// <summary>Hides every piece highlight.</summary>
    public void falseAllPlayer()
    {
        highlighted.Clear();
        RefreshView();
    }

    /// <summary>No piece or cell takes a tap until the board offers one again.</summary>
    public void falseAllButton()
    {
        piecesTappable = false;
        bombCells.Clear();
    }
}
