using Tasino.App.Samples;

namespace Tasino.App.Shell;

// The card-battle sample's two menus: the hub keeps their places and never reads them, and no scene fills them.
public sealed partial class MainMenuController
{
    public BattleMenuUI? _battleMenuUI { get; set; }
    public CardsMenuUI? _cardsMenuUI { get; set; }
}
