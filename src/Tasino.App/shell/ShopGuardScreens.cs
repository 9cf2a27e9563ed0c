using Tasino.App.Shop;
using Tasino.App.State;

namespace Tasino.App.Shell;

/// <summary>The screens a refused guard opens, as far as they exist yet: the shop's sections, help and the message panel.</summary>
public sealed class ShopGuardScreens : IGuardScreens
{
    public void editProfile() => MainMenuController.Instance?.editProfile();

    public void setBorder(int section) => MarketMenuUI.Instance?.setBorder(section);

    public void setHelp(int topic, int page) => HelpMenuUI.Instance?.setHelp(topic, true);

    public void setMessagePanel(string text) => MainMenuController.Instance?.setMessagePanel(text);
}
