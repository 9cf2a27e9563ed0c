using Tasino.Engine;

namespace Tasino.App.Models;

/// <summary>
/// The home hub's marks that point at a match: the game and room to return to, the match to re-join after a
/// reconnect, and the open menu. A join that finds the match gone clears the marks that point at it.
/// </summary>
public interface IHomeMatchMarks
{
    string? lastMatchID { get; set; }

    string? lastRoomID { get; set; }

    string? matchIdRejoin { get; set; }

    /// <summary>The name of the open menu ("RoomMenu" for the rooms list).</summary>
    string? menuTitle { get; }

    /// <summary>Hides the home hub's return-to-match button.</summary>
    void hideReturnToMatchButton();
}

/// <summary>
/// The home marks as bound values, made with each home screen and handed to the match layer and the match host:
/// they set them, the hub and the rooms lobby show them. (The bottom bar's red marks are the hub's own nodes.)
/// </summary>
public sealed class HomeMatchMarks : IHomeMatchMarks
{
    public Bindable<string?> LastMatch { get; } = new(null);
    public Bindable<string?> LastRoom { get; } = new(null);
    public Bindable<string?> Rejoin { get; } = new(null);

    /// <summary>The shown menu's title ("HomeMenu", "RoomMenu", …).</summary>
    public Bindable<string?> ShownMenu { get; } = new(null);

    /// <summary>Whether the return-to-match button shows.</summary>
    public Bindable<bool> ReturnShown { get; } = new(false);

    public string? lastMatchID
    {
        get => LastMatch.Value;
        set
        {
            LastMatch.Value = value;
            LastMatchSettings++;
        }
    }

    /// <summary>Counts every setting of the last match, equal or not: a storage read begun before a newer one is older news.</summary>
    public int LastMatchSettings { get; private set; }

    public string? lastRoomID { get => LastRoom.Value; set => LastRoom.Value = value; }

    public string? matchIdRejoin { get => Rejoin.Value; set => Rejoin.Value = value; }

    public string? menuTitle { get => ShownMenu.Value; set => ShownMenu.Value = value; }

    /// <summary>How often the button was hidden (a hide of a hidden button counts too).</summary>
    public int ReturnButtonHidden { get; private set; }

    public void hideReturnToMatchButton()
    {
        ReturnButtonHidden++;
        ReturnShown.Value = false;
    }
}
