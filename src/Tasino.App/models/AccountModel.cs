using Tasino.Engine;

namespace Tasino.App.Models;

/// <summary>
/// The signed-in player's progress and wallet as the screens show them. Set only from the server's replies (the
/// account, its wallet and metadata) and from Wallet notifications; the header and the hub bind to it and never write
/// it. The name and picture are the account reply itself (<c>NakamaManager.AccountState</c>), which screens bind to.
/// </summary>
public sealed class AccountModel
{
    public Bindable<int> Level { get; } = new(1);
    public Bindable<long> Score { get; } = new(0);
    public Bindable<long> Coins { get; } = new(0);
    public Bindable<long> Gems { get; } = new(0);

    /// <summary>When the VIP subscription ends, server time in ms (0: never had one).</summary>
    public Bindable<double> VipEnds { get; } = new(0);

    /// <summary>When the paid removal of ads ends, server time in ms.</summary>
    public Bindable<double> RemoveAdsEnds { get; } = new(0);

    /// <summary>The league letter of the metadata; the state object starts it at the default league.</summary>
    public Bindable<string> League { get; } = new("");

    /// <summary>The clan's group id; empty outside a clan.</summary>
    public Bindable<string> Clan { get; } = new("");

    /// <summary>Both wallet amounts, as a reply or a Wallet notification carries them.</summary>
    public void SetWallet(long coins, long gems)
    {
        Coins.Value = coins;
        Gems.Value = gems;
    }
}
