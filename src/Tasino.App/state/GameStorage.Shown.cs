using Tasino.Engine;

namespace Tasino.App.State;

// What the screens show of the player, as values they bind to instead of polling.
public sealed partial class GameStorage
{
    public Bindable<long> Coins { get; } = new(0);
    public Bindable<long> Gems { get; } = new(0);
    public Bindable<long> Score { get; } = new(0);
    public Bindable<int> Level { get; } = new(1);
}
