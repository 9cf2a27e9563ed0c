using System.Collections;
using System.Globalization;
using Tasino.App.Backend;
using Tasino.App.State;
using Tasino.Engine;
using Tasino.Protocol.Realtime;
using Code = Tasino.App.Backend.MultiplayerManager.Code;

namespace Tasino.App.Ludo;

/// <summary>The die: the local roll, the paid re-roll in its 2-second window, and every roll shown to everyone.</summary>
public sealed partial class LudoScript
{
    public const float DiceRotateSeconds = 0.5f;
    public const float DiceAnimSeconds = 0.9f;
    private const float RollShowSeconds = 0.5f;
    private const float CountdownStep = 0.1f;

    /// <summary>The seat whose die is rolling now; -1 when every die rests.</summary>
    public int rolling { get; private set; } = -1;

    /// <summary>The face each seat's die shows now.</summary>
    public int[] shownFace { get; } = [6, 6, 6, 6];

    /// <summary>The value a listed user typed for a hero die.</summary>
    public string diceInput { get; set; } = "";

    /// <summary>The die button: one press sends one roll.</summary>
    public void DiceRoll()
    {
        diceInteraction = false;
        sendDice1();
    }

    /// <summary>Asks the server to roll the local player's die (a listed user may name the value).</summary>
    public void sendDice1()
    {
        if (!isLocal || selectDice != 0 || isDice || !myHeart || !IsPlayer)
            return;
        falseAllPlayer();
        falseAllButton();
        notify?.Loading(true, false);
        if (heroDice.Contains(myUserName))
        {
            var typed = int.TryParse(diceInput.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) && v is >= 0 and <= 6;
            if (typed)
                layer?.Send(Code.Dice1, new Dictionary<string, int> { ["HeroDice"] = v });
            else
                layer?.Send(Code.Dice1, 1);
            diceInput = "";
        }
        else
            layer?.Send(Code.Dice1, 1);
        StartLocalRoll();
    }

    /// <summary>The re-roll button inside the window.</summary>
    public void diceAgain()
    {
        diceTime = 0;
        diceTimer = false;
        sendDice2(true);
    }

    /// <summary>Pays for a re-roll (x) or keeps the roll; without the coins the roll is kept.</summary>
    public void sendDice2(bool x)
    {
        if (!isLocal || isDice || !myHeart || !IsPlayer)
            return;
        if (!x || !CanPayReRoll())
        {
            if (x)
                notify?.setNotify(LudoTexts.ReRollNoCoins, ReRollToastSeconds, NotifyColor.White, false);
            notify?.Loading(true, false);
            layer?.Send(Code.Dice2);
            isDice = false;
            return;
        }
        notify?.Loading(true, false);
        falseAllPlayer();
        falseAllButton();
        layer?.Send(Code.Dice2, 1);
        StartLocalRoll();
        storage?.Analytics?.Send("DiceAgain", AnalyticsTargets.Second);
    }

    /// <summary>Free while the turn counter is within the free rounds; else either purse may pay.</summary>
    public bool CanPayReRoll()
    {
        if (help.Length < 2 || gameTurn <= help[0])
            return true;
        var price = help[1];
        var wallet = storage?.myCoin ?? 0;
        return wallet >= price || gameCoins.ElementAtOrDefault(myPlayerNumber) >= price;
    }

    private void StartLocalRoll()
    {
        sendDiceNum = DiceImage[playerTurn];
        rolling = playerTurn;
        PlaySound(DiceSound);
        StartRoutine(nameof(DiceRotateTime), DiceRotateTime());
        isDice = true;
        RefreshView();
    }

    public void ReceivedDice1(MultiplayerMessage message)
    {
        if (Read(message) is { } state)
            StartRoutine(receivedDice1(state));
    }

    public void ReceivedServerDice(MultiplayerMessage message)
    {
        if (Read(message) is { } state)
            StartRoutine(receivedServerDice(state));
    }

    public void ReceivedDice2(MultiplayerMessage message)
    {
        if (Read(message) is { } state)
            StartRoutine(receivedDice2(state, message.UserId == myID));
    }

    /// <summary>The roller's result: after the rest of the spin the face shows and the re-roll window opens.</summary>
    public IEnumerator receivedDice1(LudoState state)
    {
        disconnectTimeLeft = onlineTime;
        selectDice = state.Dice;
        WhichPlayer = [.. state.WhichPlayer ?? [0, 0, 0, 0]];
        changeState(state, false, true, false);
        yield return diceRotateTime > 0 ? new WaitForSeconds(diceRotateTime) : null;
        diceTime = diceTimeConst;
        diceTimer = true;
        ShowFace(state.Dice, fallback: true);
        movablePlayers();
        isDice = false;
    }

    /// <summary>The outcome of the re-roll window, for the roller and for everyone watching.</summary>
    public IEnumerator receivedDice2(LudoState state, bool my)
    {
        disconnectTimeLeft = onlineTime;
        selectDice = state.Dice;
        changeState(state, false, true, false);
        if (state.Dice == 6 && state.DiceMove == 0)
            timeLeft = TimeAfterSix;
        WhichPlayer = [0, 0, 0, 0];
        if (!my)
        {
            falseAllPlayer();
            ShowRoll();
            yield return new WaitForSeconds(RollShowSeconds);
            ShowFace(state.Dice, fallback: true);
            isDice = false;
            yield break;
        }
        WhichPlayer = [.. state.WhichPlayer ?? [0, 0, 0, 0]];
        if (isDice)
        {
            yield return diceRotateTime > 0 ? new WaitForSeconds(diceRotateTime) : null;
            ShowFace(state.Dice, fallback: true);
        }
        if (state.DiceMove == 1)
            autoPlay(true, true);
        isDice = false;
    }

    /// <summary>A roll the server made for the seat in turn.</summary>
    public IEnumerator receivedServerDice(LudoState state)
    {
        disconnectTimeLeft = onlineTime;
        falseAllPlayer();
        selectDice = state.Dice;
        changeState(state, false, true, false);
        ShowRoll();
        yield return new WaitForSeconds(RollShowSeconds);
        ShowFace(state.Dice, fallback: false);
        isDice = false;
    }

    /// <summary>The local spin lasts at least half a second; the result waits for it.</summary>
    public IEnumerator DiceRotateTime()
    {
        diceRotateTime = DiceRotateSeconds;
        while (diceRotateTime > 0)
        {
            yield return new WaitForSeconds(CountdownStep);
            diceRotateTime -= CountdownStep;
        }
    }

    /// <summary>Another seat's roll animates for 0.9 s; a move or turn change waits for it.</summary>
    public IEnumerator disableDiceAnim()
    {
        diceAnimTime = DiceAnimSeconds;
        while (diceAnimTime >= 0)
        {
            yield return new WaitForSeconds(CountdownStep);
            diceAnimTime -= CountdownStep;
        }
    }

    private void ShowRoll()
    {
        rolling = playerTurn;
        PlaySound(DiceSound);
        StartRoutine(nameof(disableDiceAnim), disableDiceAnim());
        RefreshView();
    }

    /// <summary>The seat in turn rests on face v; outside 1-6 its last die when asked, else the face stays.</summary>
    private void ShowFace(int v, bool fallback)
    {
        rolling = -1;
        if (playerTurn is < 0 or > 3)
            return;
        if (v is >= 1 and <= 6)
            shownFace[playerTurn] = v;
        else if (fallback && lastDice[playerTurn] is >= 1 and <= 6)
            shownFace[playerTurn] = lastDice[playerTurn];
        RefreshView();
    }
}
