namespace Tasino.Server.Ludo;

public enum LudoPurchase
{
    ReRoll,
    Bomb,
    HeartReset,
    Gift,
    DeleteMessages,
}

public enum LudoCurrency
{
    Coins,
    Gems,
}

/// <summary>A wallet charge an action needs before it can go ahead.</summary>
public sealed record LudoCharge(LudoPurchase Purchase, int Amount, LudoCurrency Currency);

/// <summary>
/// The match's reach into wallets and leaderboards. A charge and the ledger row commit together; a refused charge
/// changes nothing.
/// </summary>
public interface ILudoEconomy
{
    /// <summary>Charges the user's wallet; false when the wallet holds too little.</summary>
    Task<bool> TryChargeAsync(string userId, string matchId, LudoCharge charge);

    /// <summary>Applies the end-of-game results (score metadata, prizes, leaderboards) before Winner is sent.</summary>
    Task<LudoResultsApplied> ApplyResultsAsync(string matchId, LudoOutcome outcome);
}

/// <summary>What applying the results gave each seat: room points ("RS") and tournament points ("T", −1 for none).</summary>
public sealed record LudoResultsApplied(IReadOnlyList<int> RoomPoints, IReadOnlyList<int> TournamentPoints)
{
    public static readonly LudoResultsApplied None = new([0, 0, 0, 0], [-1, -1, -1, -1]);
}
