namespace Tasino.App.Backend;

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

/// <summary>The marks kept in memory until the home hub registers its own.</summary>
public sealed class HomeMatchMarks : IHomeMatchMarks
{
    public string? lastMatchID { get; set; }

    public string? lastRoomID { get; set; }

    public string? matchIdRejoin { get; set; }

    public string? menuTitle { get; set; }

    public int ReturnButtonHidden { get; private set; }

    public void hideReturnToMatchButton() => ReturnButtonHidden++;
}
