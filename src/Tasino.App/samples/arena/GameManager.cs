using Tasino.Engine;

namespace Tasino.App.Samples;

/// <summary>
/// The arena sample's game manager. Nothing in the app places one; quick match still calls
/// <see cref="setGamePrefab"/> through <see cref="Instance"/>, which is then empty.
/// </summary>
public sealed class GameManager : Behaviour
{
    public const int VictoriesRequiredToWin = 3;
    public const string Ludo4PlayerPrefab = "Ludo4PlayerPrefab";

    public static GameManager? Instance { get; private set; }

    public int GamePrefab { get; } = -1;
    public int[] PlayersWins { get; } = new int[4];
    public int? Winner { get; set; } = 0;

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        if (Instance == this)
            Instance = null;
    }

    public void setGamePrefab(string gP) { }

    public void GoToHome() { }

    public void GoToLobby() { }
}
