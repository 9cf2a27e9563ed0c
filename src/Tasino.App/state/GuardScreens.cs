namespace Tasino.App.State;

/// <summary>The screens a refused guard opens. The home hub, the shop and the help menu register themselves.</summary>
public interface IGuardScreens
{
    /// <summary>The own-profile editor.</summary>
    void editProfile();

    /// <summary>The shop at a section: 0 gems, 1 VIP, 2 coins.</summary>
    void setBorder(int section);

    void setHelp(int topic, int page);

    /// <summary>The home hub's message panel.</summary>
    void setMessagePanel(string text);
}

public static class GuardScreensHub
{
    private static IGuardScreens _screens = NoScreens.Instance;

    public static IGuardScreens Screens
    {
        get => _screens;
        set => _screens = value ?? NoScreens.Instance;
    }

    private sealed class NoScreens : IGuardScreens
    {
        public static readonly NoScreens Instance = new();

        public void editProfile() { }

        public void setBorder(int section) { }

        public void setHelp(int topic, int page) { }

        public void setMessagePanel(string text) { }
    }
}
