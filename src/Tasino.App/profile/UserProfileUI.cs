using System.Globalization;
using System.Text.Json.Nodes;
using Tasino.App.Backend;
using Tasino.App.State;
using Tasino.Engine;
using Tasino.Engine.Text;
using Tasino.Engine.Widgets;
using Tasino.App.Widgets;
using Tasino.Platform.Settings;

namespace Tasino.App.Profile;

/// <summary>
/// One player's card: picture and frame, names, level and score, league, clan, description, statistics, trophies and
/// the join date, with the actions one player takes on another (friendship, report, note, paid last seen, the
/// operator's view) or, on the own card, the profile editor and the hot profile. Every field is read by itself: a
/// missing or unreadable metadata key shows that field's fallback.
/// </summary>
public sealed partial class UserProfileUI : Menu
{
    private const float ToastSeconds = 3;

    public static UserProfileUI? Instance => Live<UserProfileUI>.Instance;

    // handed over by the home hub
    public IBackendSessionHost? Host { get; set; }
    public GameStorage? Storage { get; set; }
    public INotifySink? Notify { get; set; }
    public ISecurePrefs? Prefs { get; set; }
    public Report? ReportDialog { get; set; }
    /// <summary>Joins the clan of that name under the clans menu's own checks and messages.</summary>
    public Func<string, Task>? JoinClan { get; set; }
    /// <summary>Opens the clans menu (the own clan's jump).</summary>
    public Action? OpenClansMenu { get; set; }
    /// <summary>Reads the profile strips' data again and rebuilds them.</summary>
    public Func<Task>? RefreshProfiles { get; set; }
    public AnalyticsSender? Analytics { get; set; }
    /// <summary>The server clock in milliseconds; the device's clock unless handed over.</summary>
    public Func<double>? ServerClock { get; set; }
    /// <summary>Its loads refresh the own card (a rename or a new picture shows on it).</summary>
    public NakamaStorageManager? StorageManager
    {
        get => _storageManager;
        set
        {
            if (_storageManager is { } old)
                old.onLoadedData -= ObtainName;
            _storageManager = value;
            if (value is not null)
                value.onLoadedData += ObtainName;
        }
    }

    private NakamaStorageManager? _storageManager;

    /// <summary>Raised after each friend change the card made (the friends menu lists its friends again).</summary>
    public event Action OnDataChanged = () => { };

    private Label _name = null!, _level = null!, _score = null!, _userName = null!, _createTime = null!, _league = null!, _clan = null!, _clanScore = null!, _description = null!;
    private Label _gameLevel = null!, _gameNum = null!, _gameTime = null!, _gamePercent = null!, _endGamePercent = null!;
    private ProgressBar _levelBar = null!;
    private Node _cupsRect = null!;
    private AvatarPicture? _avatar;
    private Node _avatarHolder = null!;

    public string myID { get; private set; } = "";
    /// <summary>The player shown, or null before the first card.</summary>
    public PlayerInfo? playerInfo { get; private set; }
    public PlayerInfo? Shown => playerInfo;
    /// <summary>The shown player's last view, server milliseconds; 0 when not known.</summary>
    public double lv { get; private set; }
    public float LevelFill => _levelBar.Value;

    private double serverNow => ServerClock?.Invoke() ?? DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
    private bool IsOwn => playerInfo is { } p && p.ID == myID;

    /// <summary>How many entries of the friend states hold <paramref name="state"/> (0: mutual friends).</summary>
    public static int friendNum(int state, GameStorage? storage) =>
        storage?.friendStateDic.Values.Count(s => s == state) ?? 0;

    protected override void Awake()
    {
        Live<UserProfileUI>.Claim(this);
        WhenDestroyed(() => StorageManager = null);
        Hide(false);
    }

    /// <summary>The own card, or a card that shows nobody yet, takes the own record again.</summary>
    public void ObtainName()
    {
        if ((playerInfo is null || IsOwn) && Storage?.myPlayerInfo is { } me)
            Init(me);
    }

    public override void Hide(bool isMuteButtonClick = false)
    {
        base.Hide(isMuteButtonClick);
        StopAllRoutines();
    }

    /// <summary>Fills the card for <paramref name="pi"/>; each step reads its own keys and falls back by itself.</summary>
    public void Init(PlayerInfo pi)
    {
        _lastViewExact.Node.Parent!.SetActive(false);
        StopAllRoutines();
        myID = Host?.Account?.User.Id ?? Storage?.myPlayerInfo?.ID ?? "";
        playerInfo = pi;
        SetHotPrice();
        StartRoutine(checkHotProfile());
        updateFriendButton();
        var m = JsonRead.ParseObject(pi.M);
        var score = m.GetLong("S");
        var level = Storage?.getLevel(score) ?? 1;
        _score.Text = string.Format(CultureInfo.InvariantCulture, ProfileTexts.ScoreFormat, score);
        _level.Text = string.Format(CultureInfo.InvariantCulture, ProfileTexts.LevelFormat, level);
        _levelBar.Value = Storage?.getLevelProgress(score) ?? 0;
        ShowAvatar(pi);
        _userName.Text = pi.UN;
        ShowFrame(m);
        _league.Text = ProfileRules.LeagueTitle(m.GetStringOrNull("L"));
        _clan.Text = m.GetObject("C").GetStringOrNull("DN") ?? ProfileTexts.NoClan;
        _clanScore.Text = m.GetLongOrNull("CS")?.ToString(CultureInfo.InvariantCulture) ?? "0";
        _description.Text = m.GetString("D");
        lv = m.GetDouble("LV");
        if (IsOwn)
            _lastViewObject.SetActive(false);
        else
            setLastView();
        _gameLevel.Text = level.ToString(CultureInfo.InvariantCulture);
        var games = m.GetLongOrNull("LuG");
        _gameNum.Text = games?.ToString(CultureInfo.InvariantCulture) ?? "-";
        _gameTime.Text = ProfileRules.PlayTime(m.GetLongOrNull("LuT"));
        _gamePercent.Text = ProfileRules.WinPercent(m.GetLongOrNull("LuW"), games);
        _endGamePercent.Text = m is null ? string.Format(CultureInfo.InvariantCulture, ProfileTexts.AboveFormat, 95) : ProfileRules.FinishPercent(games, m.GetLongOrNull("LuGN"));
        _createTime.Text = ProfileRules.CreatedDate(pi.CT);
        ShowTrophies(m);
    }

    /// <summary>The card's picture is built anew for each player, as a widget shows one user for its life.</summary>
    private void ShowAvatar(PlayerInfo pi)
    {
        _avatar?.Node.Destroy();
        _avatar = new AvatarPicture(230);
        _avatarHolder.AddChild(_avatar.CreateNode("Avatar", Rect.Stretch));
        if (Storage is { } s && pi.ID.Length > 0)
            s.allPlayerInfo[pi.ID] = pi;
        // the card draws the frame around this picture itself
        _avatar.ShowPlayer(pi, serverNow, frame: false);
        _avatar.OpenLargeOnPress();
        _name.Text = _avatar.DN;
    }

    private void ShowFrame(JsonObject? m)
    {
        var frame = ProfileRules.FrameIndex(m, serverNow);
        for (var i = 0; i < _frames.Length; i++)
            _frames[i].SetActive(i == frame);
    }

    public IReadOnlyList<(string Name, string Num)> TrophyTiles =>
        [.. _cupsRect.Children.Select(t => (t.Find("Name")!.GetBehaviour<Label>()!.Text, t.Find("Num")!.GetBehaviour<Label>()!.Text))];

    private void ShowTrophies(JsonObject? m)
    {
        foreach (var tile in _cupsRect.Children.ToList())
            tile.Destroy();
        foreach (var (title, count) in ProfileRules.HeldTrophies(m))
            _cupsRect.AddChild(new Node("Cup")
            {
                Rect = Rect.Box(150, 150),
                Behaviours = [new Image { Color = new Color(90, 70, 20), CornerRadius = 24 }],
                Children =
                [
                    new Node("Icon") { Rect = Rect.Band(new(0, 0.02f), new(1, 0.4f)), Behaviours = [AppWidgets.Text("🏆", 44, Palette.Accent)] },
                    new Node("Name") { Rect = Rect.Band(new(0.04f, 0.4f), new(0.96f, 0.7f)), Behaviours = [new Label { Text = title, FontSize = 26, MinFontSize = 16, Align = TextAlign.Center, Wrap = false }] },
                    new Node("Num") { Rect = Rect.Band(new(0, 0.68f), new(1, 0.98f)), Behaviours = [new Label { Text = count.ToString(CultureInfo.InvariantCulture), FontSize = 34, Align = TextAlign.Center, Color = Palette.Accent }] },
                ],
            });
    }

    private void Toast(string text) => Notify?.setNotify(text, ToastSeconds, NotifyColor.White, false);

    private int Price(string key) => Storage?.storeData?.otherIDs.TryGetValue(key, out var p) == true ? p : throw new KeyNotFoundException(key);
}
