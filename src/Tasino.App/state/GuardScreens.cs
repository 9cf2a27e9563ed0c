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

/// <summary>No screens to open (before the home hub and the shop hand theirs over).</summary>
public sealed class NoGuardScreens : IGuardScreens
{
    public static readonly NoGuardScreens Instance = new();

    private NoGuardScreens() { }

    public void editProfile() { }

    public void setBorder(int section) { }

    public void setHelp(int topic, int page) { }

    public void setMessagePanel(string text) { }
}
