using Tasino.App.State;
using Tasino.Engine;

namespace Tasino.App.Rooms;

/// <summary>The full-screen block layer of the match host: shown, catching input, its text and backdrop opacity.</summary>
public sealed record BlockLayer(bool Shown, bool CatchesInput, string Text, float Alpha)
{
    public static readonly BlockLayer Hidden = new(false, false, "", 0);
}

/// <summary>One notice line of the message list; a commuting line goes when the commuting switch is turned off.</summary>
public sealed record RoomNotice(string Text, Color Colour, bool Commuting, PlayerInfo? Member);

/// <summary>The game panel as a state draws it.</summary>
public sealed record RoomGamePanel
{
    public bool Visible { get; init; }
    public bool Join { get; init; }
    public bool Unjoin { get; init; }
    public bool Start { get; init; }
    public bool Cancel { get; init; }
    public bool Options { get; init; }
    public string StartText { get; init; } = "";
    public string GameName { get; init; } = "";
    public IReadOnlyList<(string Title, string Text)> Rules { get; init; } = [];
    /// <summary>The creator chooses colours (bought): the colour buttons show.</summary>
    public bool ColourPanel { get; init; }
    /// <summary>The option buttons still on offer to the creator; a null text (no price known) leaves the label as it was.</summary>
    public bool ColourOffered { get; init; }
    public string? ColourText { get; init; }
    public bool HiddenOffered { get; init; }
    public string? HiddenText { get; init; }
    public bool NoSpectatorsOffered { get; init; }
    public string? NoSpectatorsText { get; init; }
    public string? PrizeText { get; init; }
    /// <summary>The colours chosen on this device are dropped: no game, or the creator's game without colour choice.</summary>
    public bool ClearColours { get; init; } = true;
}

/// <summary>
/// What one room state draws for one member: the role's controls, counts, speaker row, game panel, notices, pin and
/// match counter. The room view applies it; keeping it apart keeps the rules testable without widgets.
/// </summary>
public sealed record RoomPanel
{
    public string DeleteText { get; init; } = "";
    public string AllowCreateText { get; init; } = "";
    public BlockLayer Layer { get; init; } = BlockLayer.Hidden;
    public bool ChatOpenShown { get; init; } = true;
    public bool ChatBarShown { get; init; } = true;
    public bool Muted { get; init; }
    public int SpeakerCount { get; init; }
    public int ViewerCount { get; init; }
    public IReadOnlyList<PlayerInfo> SpeakerRow { get; init; } = [];
    public string SpeakerText { get; init; } = RoomsTexts.BecomeSpeaker;
    public bool Microphone { get; init; }
    /// <summary>Listed among the speakers without VIP time: the view gives up speaking at once.</summary>
    public bool GiveUpSpeaking { get; init; }
    public bool Voice { get; init; }
    public RoomGamePanel Game { get; init; } = new();
    public IReadOnlyList<RoomNotice> Notices { get; init; } = [];
    public string Pin { get; init; } = "";
    public bool UnpinShown { get; init; }
    /// <summary>Null leaves the counter as it was.</summary>
    public int? MatchNum { get; init; }

    /// <param name="speakers">The view's speaker list after the state (a state without one keeps the old).</param>
    /// <param name="block">The view's block list after the state.</param>
    /// <param name="findPlayer">The app's player cache by user name, for notices about members who have gone.</param>
    public static RoomPanel From(RoomStateData s, IReadOnlyList<string> speakers, IReadOnlyList<string> block, IReadOnlyList<string> gamers,
        PlayerInfo own, bool vip, bool commuting, bool serverMessage, Func<string, PlayerInfo?> findPlayer)
    {
        var blocked = block.Contains(own.UN);
        var layer = blocked ? new BlockLayer(true, true, RoomsTexts.Blocked, 0.3f)
            : s.block ? new BlockLayer(true, false, RoomsTexts.ManagerAway, 0)
            : BlockLayer.Hidden;
        var isSpeaker = speakers.Contains(own.UN);
        var row = new List<PlayerInfo>();
        foreach (var name in speakers)
        {
            if (!s.members.TryGetValue(name, out var member))
                break;
            row.Add(member);
        }
        var roleApplies = row.Count == speakers.Count;
        return new RoomPanel
        {
            DeleteText = string.Format(RoomsTexts.DeleteMessages, s.OP.GetValueOrDefault("DM")),
            AllowCreateText = s.ACG ? RoomsTexts.OthersCreateOn : RoomsTexts.OthersCreateOff,
            Layer = layer,
            ChatOpenShown = !blocked,
            ChatBarShown = !blocked && !s.block,
            Muted = blocked || s.block,
            SpeakerCount = speakers.Count,
            ViewerCount = s.memberNum,
            SpeakerRow = row,
            Voice = speakers.Count > 0,
            Microphone = roleApplies && isSpeaker && vip,
            SpeakerText = roleApplies && isSpeaker && vip ? RoomsTexts.StopSpeaking : RoomsTexts.BecomeSpeaker,
            GiveUpSpeaking = roleApplies && isSpeaker && !vip,
            Game = GamePanel(s, own, gamers),
            Notices = serverMessage ? NoticesOf(s, commuting, findPlayer) : [],
            Pin = s.pin,
            UnpinShown = s.admin is { } admin && admin.ID == own.ID,
            MatchNum = s.matchNum >= 1 ? s.matchNum : null,
        };
    }

    private static RoomGamePanel GamePanel(RoomStateData s, PlayerInfo own, IReadOnlyList<string> gamers)
    {
        var g = s.game;
        if (g.G < 1)
            return new RoomGamePanel();
        var creator = g.UN == own.UN;
        var manager = !creator && s.admin is { } admin && admin.UN == own.UN;
        var registered = gamers.Contains(own.UN);
        var rules = new List<(string, string)>();
        if (g.GR > 0)
            rules.Add((RoomsTexts.GamePrize, g.GR + RoomsTexts.Coin));
        rules.Add(g.SH == 1 ? (RoomsTexts.Spectator, g.V != 0 ? RoomsTexts.Has : RoomsTexts.HasNot)
            : (RoomsTexts.PublicShow, g.SH != 0 ? RoomsTexts.Has : RoomsTexts.HasNot));
        if (g.Min == g.Max)
            rules.Add((RoomsTexts.PlayerCount, g.Max.ToString(System.Globalization.CultureInfo.InvariantCulture)));
        else
            rules.AddRange([(RoomsTexts.MinPlayers, g.Min.ToString(System.Globalization.CultureInfo.InvariantCulture)),
                (RoomsTexts.MaxPlayers, g.Max.ToString(System.Globalization.CultureInfo.InvariantCulture))]);
        // a missing winner's or loser's score ends the rule lines there
        if (g.S.TryGetValue("W", out var win))
        {
            rules.Add((RoomsTexts.WinnerScore, win.ToString(System.Globalization.CultureInfo.InvariantCulture)));
            if (g.S.TryGetValue("L", out var lose))
                rules.Add((RoomsTexts.LoserScore, lose.ToString(System.Globalization.CultureInfo.InvariantCulture)));
        }
        string? Price(string format, string option) =>
            s.OP.TryGetValue(option, out var price) ? string.Format(System.Globalization.CultureInfo.InvariantCulture, format, price) : null;
        // the hidden-game and no-spectators options are offered only while neither is bought
        var bothOpen = g.SH == 1 && g.V == 1;
        return new RoomGamePanel
        {
            Visible = true,
            ColourPanel = creator && g.C == 1,
            ColourOffered = creator && g.C != 1,
            ColourText = creator && g.C != 1 ? Price(RoomsTexts.ColourChoice, "C") : null,
            HiddenOffered = creator && bothOpen,
            HiddenText = creator && g.SH == 1 ? Price(RoomsTexts.HiddenGame, "SH") : null,
            NoSpectatorsOffered = creator && bothOpen,
            NoSpectatorsText = creator && g.V == 1 ? Price(RoomsTexts.NoSpectators, "V") : null,
            PrizeText = creator ? Price(g.GR != 0 ? RoomsTexts.RaisePrize : RoomsTexts.PrizeGame, "R") : null,
            ClearColours = creator && g.C != 1,
            Start = creator,
            Cancel = creator || manager,
            Options = creator,
            Join = !creator && !registered,
            Unjoin = !creator && registered,
            StartText = g.P >= 1 ? string.Format(RoomsTexts.StartGamePrice, g.P) : RoomsTexts.StartGame,
            GameName = g.G == 1
                ? RoomsTexts.LudoGame + (g.GO.Length > 0 ? g.GO[0] switch { 0 => RoomsTexts.Solo, 1 => RoomsTexts.Team, _ => "" } : "")
                : "",
            Rules = rules,
        };
    }

    private static List<RoomNotice> NoticesOf(RoomStateData s, bool commuting, Func<string, PlayerInfo?> findPlayer)
    {
        var notices = new List<RoomNotice>();
        foreach (var entry in s.sendState)
        {
            var fields = entry.Split('*');
            if (fields.Length < 2)
                continue;
            if (fields[1] == "Server")
            {
                var colour = RoomColours.Named(fields.Length > 2 ? fields[2] : null);
                var white = colour == Color.White;
                if (fields[0].Length > 0 && (!white || commuting))
                    notices.Add(new RoomNotice(fields[0], colour, white, null));
                continue;
            }
            if (!commuting)
                continue;
            var member = s.members.GetValueOrDefault(fields[1]) ?? findPlayer(fields[1]);
            var name = member?.DN ?? RoomsTexts.User;
            var text = RoomsTexts.Events.TryGetValue(fields[0], out var format) ? string.Format(format, name) : fields[0];
            notices.Add(new RoomNotice(text, Color.White, true, member));
        }
        return notices;
    }
}
