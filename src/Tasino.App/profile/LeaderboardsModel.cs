using Tasino.Engine;

namespace Tasino.App.Profile;

/// <summary>The boards menu's tabs: 0 players, 1 clans, 2 leagues, 3 tournament, 4 public rooms.</summary>
public static class BoardTab
{
    public const int Players = 0, Clans = 1, Leagues = 2, Tournament = 3, PublicRooms = 4;
}

/// <summary>What the boards menu shows; set by the menu's loads, bound by its screen.</summary>
public sealed class LeaderboardsModel
{
    public Bindable<int> Type { get; } = new(BoardTab.Clans);
    /// <summary>1 this week, 0 all time.</summary>
    public Bindable<int> Time { get; } = new(1);
    public Bindable<string> League { get; } = new("C");
    /// <summary>The board shown (or being loaded).</summary>
    public Bindable<string> Board { get; } = new("");
    public Bindable<IReadOnlyList<BoardLine>> Lines { get; } = new([]);
    /// <summary>The pinned own row; null shows none.</summary>
    public Bindable<LeaderboardRowView?> Own { get; } = new(null);
    public Bindable<string> RulesText { get; } = new("");
    /// <summary>The help topic of the board's help button; 0 hides it.</summary>
    public Bindable<int> HelpTopic { get; } = new(0);
}
