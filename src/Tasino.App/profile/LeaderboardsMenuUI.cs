using Tasino.App.Backend;
using Tasino.App.Widgets;
using Tasino.Engine;

namespace Tasino.App.Profile;

/// <summary>The leaderboards menu (menu 1 of the bottom bar): an empty panel until the leaderboard screens land.</summary>
public sealed class LeaderboardsMenuUI : Menu
{
    public static LeaderboardsMenuUI? Instance => Live<LeaderboardsMenuUI>.Instance;

    public NakamaManager? _connection { get; private set; }

    /// <summary>The boards whose cached records were dropped, to be fetched again when shown.</summary>
    public HashSet<string> StaleBoards { get; } = new(StringComparer.Ordinal);

    /// <summary>The match layer whose news of changed boards the menu follows, from whenever it is handed over.</summary>
    public MultiplayerManager? Layer { get => _layer.Value; set => _layer.Set(value); }

    private readonly HandedOver<MultiplayerManager> _layer;

    public LeaderboardsMenuUI() => _layer = new(Follow);

    protected override void Awake()
    {
        base.Awake();
        Live<LeaderboardsMenuUI>.Claim(this);
        _layer.Wake();
    }

    private void Follow(MultiplayerManager l) => l.BoardStale.Listen(this, key => { if (ReferenceEquals(Layer, l)) resetLeaderboards(key); });

    public void resetLeaderboards(string key) => StaleBoards.Add(key);

    public void Init(NakamaManager? connection, object? profilePopup) => _connection = connection;
}
