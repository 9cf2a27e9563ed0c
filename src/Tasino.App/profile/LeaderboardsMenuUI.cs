using Tasino.App.Backend;
using Tasino.App.State;
using Tasino.App.Widgets;
using Tasino.Engine;
using Tasino.Protocol.Api;

namespace Tasino.App.Profile;

/// <summary>
/// The leaderboards menu (menu 1 of the bottom bar): one board at a time with last period's winner, the first page,
/// its rules and rewards and the own standing. Boards are cached until the score changes, a game makes one stale, or
/// the weekly reset passes. Its screen binds to <see cref="Model"/>.
/// </summary>
public sealed partial class LeaderboardsMenuUI : Menu
{
    public const int _recordsPerPage = 10;
    public const double CachedWaitSeconds = 0.3;

    public static LeaderboardsMenuUI? Instance => Live<LeaderboardsMenuUI>.Instance;

    public LeaderboardsModel Model { get; } = new();

    public NakamaManager? _connection { get; private set; }

    // ---- handed over by the home screen
    public IBackendSessionHost? Host { get; set; }
    public GameStorage? Storage { get; set; }
    public INotifySink? Notify { get; set; }
    /// <summary>The own clan as the clans menu knows it; null outside a clan.</summary>
    public Bindable<ApiGroup?>? OwnClan { get; set; }
    public IRowOpener? Opener { get; set; }
    /// <summary>The server clock in milliseconds, for the reset that empties the cache.</summary>
    public Func<double>? ServerClock { get; set; }

    /// <summary>The boards whose cached records were dropped, to be fetched again when shown.</summary>
    public HashSet<string> StaleBoards { get; } = new(StringComparer.Ordinal);

    /// <summary>Fetched boards by the id asked for.</summary>
    public Dictionary<string, LeaderboardRecordListReply> lDic { get; } = new(StringComparer.Ordinal);

    /// <summary>How many backend reads the menu made (tests tell a cached board from a fetched one).</summary>
    public int Fetches { get; private set; }

    /// <summary>The match layer whose news of changed boards the menu follows, from whenever it is handed over.</summary>
    public MultiplayerManager? Layer { get => _layer.Value; set => _layer.Set(value); }

    private readonly HandedOver<MultiplayerManager> _layer;
    private long _score = 1, _lastScore;
    private string _myLeague = "C", _myId = "";
    private double _cacheUntilMs = double.MaxValue;
    private Task _load = Task.CompletedTask;

    public LeaderboardsMenuUI() => _layer = new(Follow);

    /// <summary>The last load; tests wait on it.</summary>
    public Task Loading => _load;

    public string myLeague => _myLeague;

    protected override void Awake()
    {
        base.Awake();
        Live<LeaderboardsMenuUI>.Claim(this);
        _layer.Wake();
    }

    private void Follow(MultiplayerManager l) => l.BoardStale.Listen(this, key => { if (ReferenceEquals(Layer, l)) resetLeaderboards(key); });

    /// <summary>Drops one cached board; it is fetched again when next shown.</summary>
    public void resetLeaderboards(string key)
    {
        StaleBoards.Add(key);
        lDic.Remove(key);
    }

    public void Init(NakamaManager? connection, object? profilePopup) => _connection = connection;

    public override void Show(bool isMuteButtonClick = false)
    {
        base.Show(isMuteButtonClick);
        var meta = JsonRead.ParseObject(Storage?.myPlayerInfo?.M);
        _score = meta.GetLongOrNull("S") ?? _score;
        _myLeague = meta.GetStringOrNull("L") is { Length: > 0 } league ? league : "C";
        _myId = Storage?.myPlayerInfo?.ID ?? "";
        Model.League.Value = _myLeague;
        Model.Type.Value = BoardTab.Tournament;
        ShowLeaderboards(null);
    }

    /// <summary>A tab or sub-button: sets the state it names, then loads the board it selects.</summary>
    public void Choose(int? type = null, int? time = null, string? league = null)
    {
        if (type is { } t)
            Model.Type.Value = t;
        if (time is { } w)
            Model.Time.Value = w;
        if (league is not null)
            Model.League.Value = league;
        ShowLeaderboards(null);
    }

    /// <summary>The board <see cref="Model"/>'s tab, time and league select.</summary>
    public static string BoardOf(int type, int time, string league) => type switch
    {
        BoardTab.Players => time == 1 ? "GW" : "G",
        BoardTab.Clans => time == 1 ? "ClW" : "Cl",
        BoardTab.Leagues => league,
        BoardTab.Tournament => "T",
        _ => "RG",
    };

    public static int HelpTopicOf(int type) => type switch { BoardTab.Leagues => 6, BoardTab.Tournament => 5, BoardTab.PublicRooms => 7, _ => 0 };

    public void ShowLeaderboards(string? cursor) => _load = Load(cursor);
}
