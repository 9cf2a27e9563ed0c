using System.Globalization;
using Tasino.App.State;
using Tasino.Ludo;
using Code = Tasino.App.Backend.MultiplayerManager.Code;

namespace Tasino.App.Ludo;

/// <summary>The board's own input: cell taps, the defuse-code keys, the heart reset and the sound and vibration switches.</summary>
public sealed partial class LudoScript
{
    public const double BombInHand = 10;
    public const string VibrationKey = "ludoVibration";
    public const string SoundKey = "ludoSound";
    private const float PromptSeconds = 0.9f;
    private const float CoinsToastSeconds = 1.5f;
    private const float SwitchToastSeconds = 3f;

    /// <summary>The cell chosen for a bomb while the defuse-code keys are shown; null while they are hidden.</summary>
    public int? bombState { get; private set; }

    /// <summary>A tap on cell mp: with the bomb in hand before the roll it opens the defuse-code keys; else it moves the first own piece there.</summary>
    public void safeHomeButton(int mp)
    {
        falseAllButton();
        falseAllPlayer();
        if (isLocal && Bombs.ElementAtOrDefault(myPlayerNumber) == BombInHand && Lights.ElementAtOrDefault(myPlayerNumber) >= 1
            && selectDice == 0 && !isDice)
        {
            bombState = mp;
            notify?.setNotify(LudoTexts.ChooseDefuseCode, PromptSeconds, NotifyColor.White, false);
            RefreshView();
            return;
        }
        if (myPlayerNumber is < 0 or >= LudoRules.SeatCount)
            return;
        var first = LudoRules.FirstPiece(myPlayerNumber);
        for (var piece = first; piece < first + LudoRules.PiecesPerSeat; piece++)
            if (MainPosition.ElementAtOrDefault(piece) == mp)
            {
                sendMove(piece);
                return;
            }
    }

    /// <summary>A defuse-code key: plants the bomb on the chosen cell, paid by either purse once the free rounds are over.</summary>
    public void bombing(int key)
    {
        diceInteraction = true;
        var cell = bombState;
        bombState = null;
        RefreshView();
        if (!isLocal || !myHeart || cell is not { } chosen)
            return;
        var free = help.ElementAtOrDefault(0);
        var price = help.ElementAtOrDefault(2);
        if ((storage?.myCoin ?? 0) < price && gameTurn > free && gameCoins.ElementAtOrDefault(myPlayerNumber) < price)
        {
            notify?.setNotify(LudoTexts.BombNoCoins, CoinsToastSeconds, NotifyColor.White, false);
            return;
        }
        notify?.Loading(true, false);
        layer?.Send(Code.Bomb, string.Create(CultureInfo.InvariantCulture, $",{chosen},{key}"));
        storage?.Analytics?.Send(gameTurn <= free ? "BombF" : "Bomb", AnalyticsTargets.Second);
    }

    public void stopBombing()
    {
        diceInteraction = true;
        bombState = null;
        RefreshView();
    }

    /// <summary>The shop's price of the heart reset, in coins.</summary>
    public int HeartResetPrice => storage?.storeData?.ludo.GetValueOrDefault("help")?.GetValueOrDefault("reset") ?? 0;

    /// <summary>The heart reset, at the shop's price; either purse may pay.</summary>
    public void resetLight()
    {
        var price = HeartResetPrice;
        if ((storage?.myCoin ?? 0) < price && gameCoins.ElementAtOrDefault(myPlayerNumber) < price)
        {
            notify?.setNotify(LudoTexts.ResetNoCoins, CoinsToastSeconds, NotifyColor.White, false);
            return;
        }
        notify?.Loading(true, false);
        layer?.Send(Code.ResetLight);
        storage?.Analytics?.Send("ResetLight", AnalyticsTargets.Second);
    }

    /// <summary>With x the switch flips and says so; always the setting is kept and the button shows it.</summary>
    public void vibrationButtonClicked(bool x)
    {
        if (x)
        {
            vibrationBlock = !vibrationBlock;
            notify?.setNotify(vibrationBlock ? LudoTexts.VibrationOff : LudoTexts.VibrationOn, SwitchToastSeconds, NotifyColor.White, false);
        }
        Prefs?.SetBool(VibrationKey, vibrationBlock);
        RefreshView();
    }

    public void soundButtonClicked(bool x)
    {
        if (x)
        {
            soundBlock = !soundBlock;
            notify?.setNotify(soundBlock ? LudoTexts.SoundOff : LudoTexts.SoundOn, SwitchToastSeconds, NotifyColor.White, false);
        }
        Prefs?.SetBool(SoundKey, soundBlock);
        RefreshView();
    }
}
