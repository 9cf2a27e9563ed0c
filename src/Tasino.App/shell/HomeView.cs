using Tasino.App.Ludo;
using Tasino.App.Profile;
using Tasino.App.Rooms;
using Tasino.App.Social;
using Tasino.App.Widgets;
using Tasino.Engine;
using Tasino.Engine.Widgets;

namespace Tasino.App.Shell;

/// <summary>The home screen's parts that the hub drives, as the home layout builds them.</summary>
public sealed record HomeView(
    Node loadingScene,
    Image fillImage,
    Label text,
    Button _homeButton,
    Button _friendsButton,
    Button _clansButton,
    Button _roomsButton,
    Button _leaderboardsButton,
    Button _soloButton,
    Node _soloPlayerNumberPanel,
    Button _solo2PlayerButton,
    Button _solo3PlayerButton,
    Button _solo4PlayerButton,
    Button _teamButton,
    Button returnToMatchButton,
    Node _largeImageObject,
    Button _closeImageButton,
    Node messagePanel,
    Button messageCloseButton,
    Node isNewFriend,
    Node isRoom,
    Node isClanLight,
    LeaderboardsMenuUI _leaderboardMenuUI,
    FriendsMenuUI _friendsMenuUI,
    RoomsMenuUI _roomsMenuUI,
    ClansMenuUI _clansMenuUI,
    GameScript _matchHost)
{
    /// <summary>The bottom bar's buttons in the order the hub highlights them.</summary>
    public Button[] BarButtons => [_homeButton, _friendsButton, _clansButton, _roomsButton, _leaderboardsButton];

    /// <summary>The menus the bottom bar opens, in the order the hub hides them.</summary>
    public Menu[] Menus => [_clansMenuUI, _friendsMenuUI, _leaderboardMenuUI, _roomsMenuUI];
}
