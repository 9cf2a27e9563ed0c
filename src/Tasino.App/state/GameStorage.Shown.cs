namespace Tasino.App.State;

// What the screens show of the player: the account model they bind to instead of polling.
public sealed partial class GameStorage
{
    public AccountModel Account { get; } = new();
}
