namespace Tasino.Server.Ludo;

/// <summary>What the match needs to know of its users, and the marks it leaves on their accounts.</summary>
public interface ILudoPlayers
{
    /// <summary>The user's seat record: the PlayerInfo JSON and the die and piece skins chosen in the user's storage.</summary>
    Task<LudoSeat> SeatAsync(string userId, string userName);

    /// <summary>The user's current skins (after the board reported that they differ from the match's).</summary>
    Task<(LudoSkin Dice, LudoSkin Nut)> SkinsAsync(string userId);

    /// <summary>Whether the user's VIP time runs: turning voice on and watching a room game need it.</summary>
    Task<bool> IsVipAsync(string userId);

    /// <summary>Writes each player's "Match"/"GameID" object so the home screen can offer a re-join.</summary>
    Task GameStartedAsync(string matchId, IReadOnlyList<string> userIds);

    /// <summary>Deletes each player's "Match"/"GameID" object.</summary>
    Task GameEndedAsync(string matchId, IReadOnlyList<string> userIds);
}

/// <summary>
/// Stand-ins for a host without the account services (see <c>AddTasinoLudo(withAccounts: false)</c>): records carry
/// only the user's name, paid helps are refused (the free ones still work), results are not stored.
/// </summary>
public sealed class LudoStandIns : ILudoPlayers, ILudoEconomy
{
    public Task<LudoSeat> SeatAsync(string userId, string userName) =>
        Task.FromResult(new LudoSeat(userId, userName, LudoBots.PlayerInfo(userId, userName, userName, 0)));

    public Task<(LudoSkin Dice, LudoSkin Nut)> SkinsAsync(string userId) => Task.FromResult((LudoSkin.None, LudoSkin.None));

    public Task<bool> IsVipAsync(string userId) => Task.FromResult(false);

    public Task GameStartedAsync(string matchId, IReadOnlyList<string> userIds) => Task.CompletedTask;

    public Task GameEndedAsync(string matchId, IReadOnlyList<string> userIds) => Task.CompletedTask;

    public Task<bool> TryChargeAsync(string userId, string matchId, LudoCharge charge) => Task.FromResult(false);

    public Task<LudoResultsApplied> ApplyResultsAsync(string matchId, LudoOutcome outcome) => Task.FromResult(LudoResultsApplied.None);
}
