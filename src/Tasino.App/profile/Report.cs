using System.Globalization;
using System.Text.Json.Nodes;
using Tasino.App.Backend;
using Tasino.App.State;
using Tasino.Engine;
using Tasino.Engine.Text;
using Tasino.Engine.Widgets;
using Tasino.Platform.Backend;
using Tasino.Platform.Settings;
using Tasino.App.Widgets;

namespace Tasino.App.Profile;

/// <summary>
/// The one report dialog: shows what is reported with the caution of its kind, and on send applies the app's own
/// limits, then hands the report to the server ("reportUser"). It says the report was sent only when the server
/// took it; a report held back by a limit says why.
/// </summary>
public sealed class Report : Menu
{
    public const double ReportGapMs = 120_000;
    private const float ToastSeconds = 3;

    public static Report? Instance => Live<Report>.Instance;

    private Label _reportText = null!;
    private Label _cautionText = null!;

    public IBackendSessionHost? Host { get; set; }
    public GameStorage? Storage { get; set; }
    public INotifySink? Notify { get; set; }
    public ISecurePrefs? Prefs { get; set; }
    /// <summary>Raised with the user's id once a reported friend was removed: the friends list reads itself again.</summary>
    public Signal<string> FriendRemoved { get; } = new();
    /// <summary>The server clock in milliseconds, handed over with the connection; the device's clock unless set.</summary>
    public Func<double>? ServerClock { get; set; }

    private IBackendSessionHost? host => Host;
    private GameStorage? storage => Storage;
    private INotifySink? notify => Notify ?? storage?.NotifySink;
    private ISecurePrefs? prefs => Prefs;
    private double serverNow => ServerClock?.Invoke() ?? DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();

    /// <summary>Raised with the clan's id once a report of the clan was sent: the reporter leaves it.</summary>
    public Signal<string> ClanReported { get; } = new();

    private string? _clan;

    public JsonObject? reportData { get; private set; }
    public PlayerInfo? playerInfo { get; private set; }
    public string ShownText => _reportText.Text;
    public string ShownCaution => _cautionText.Text;

    /// <summary>The send that the last press started, for those who wait on it.</summary>
    public Task? Sending { get; private set; }

    protected override void Awake()
    {
        Live<Report>.Claim(this);
        Hide(false);
    }

    /// <summary>
    /// Opens the dialog for <paramref name="data"/>. The send switch is kept for the callers' sake only: a report
    /// always goes to the server, as nothing else could honestly say it was sent.
    /// </summary>
    public void Init(JsonObject data, string text, PlayerInfo? pi, string? clan, bool report)
    {
        reportData = data;
        playerInfo = pi;
        _clan = clan;
        _reportText.Text = text;
        _cautionText.Text = ReportTexts.Caution(data["TYPE"] is JsonValue v && v.TryGetValue<string>(out var type) ? type : null);
        Show(false);
    }

    /// <summary>The line naming a reported user, with the note that a friend reported is a friend no more.</summary>
    public static string Sentence(string line, string name, string userId, GameStorage? storage) =>
        string.Format(CultureInfo.InvariantCulture, line, name)
        + (storage?.friendStateDic.GetValueOrDefault(userId, -1) == 0 ? string.Format(CultureInfo.InvariantCulture, ReportTexts.FriendNote, name) : "");

    public void close()
    {
        reportData = null;
        Hide(false);
    }

    public void sendReport() => Sending = SendAsync();

    private async Task SendAsync()
    {
        if (reportData is not { } data)
            return;
        // a banned reporter is refused: nothing is sent and nothing follows
        if (storage?.isLimit("report", ReportTexts.BanAction) == true)
            return;
        var heldBack = !NextReport() ? ReportTexts.TooSoon : !LastReport(record: false) ? ReportTexts.AlreadyReported : !checkProfile() ? ReportTexts.EmptyProfile : null;
        if (heldBack is not null)
        {
            // held back here, the report still stands for the reporter: a reported friend or clan is left all the same
            notify?.setNotify(heldBack, ToastSeconds, NotifyColor.White, false);
            close();
            await FollowUpsAsync();
            return;
        }
        notify?.Loading(true, true);
        string? reply;
        try
        {
            reply = host is { } h ? await h.SendRPC("reportUser", data.ToJsonString()) : null;
        }
        finally
        {
            notify?.Loading(false, false);
        }
        if (reply is null)
        {
            // the dialog stays open for another try
            notify?.setNotify(ReportTexts.NotSent, ToastSeconds, NotifyColor.White, false);
            return;
        }
        prefs?.Set(PrefKeys.ReportTime, serverNow);
        LastReport(record: true);
        notify?.setNotify(ReportTexts.Sent, ToastSeconds, NotifyColor.White, false);
        close();
        await FollowUpsAsync();
    }

    /// <summary>One report per two minutes of server time.</summary>
    public bool NextReport()
    {
        var last = prefs?.Get(PrefKeys.ReportTime) ?? 0;
        if (last == 0 && storage is { } s)
            prefs?.Set(PrefKeys.ReportTime, s.deviceStartTime);
        return last + ReportGapMs < serverNow;
    }

    /// <summary>Each target once a calendar month per kind; recorded once the server has the report.</summary>
    public bool LastReport(bool record)
    {
        if (reportData is not { } data || Text(data, "TYPE") is not { } type || Text(data, "ID") is not { } id)
            return true;
        var month = DateTimeOffset.FromUnixTimeMilliseconds((long)serverNow).UtcDateTime.ToString("yyyyMM", CultureInfo.InvariantCulture);
        JsonObject last;
        try
        {
            last = JsonNode.Parse(prefs?.Get(PrefKeys.LastReport) is { Length: > 0 } t ? t : "{}") as JsonObject ?? [];
        }
        catch (System.Text.Json.JsonException)
        {
            last = [];
        }
        if (last["TIME"] is not JsonArray { Count: > 0 } time || (string?)time[0] != month)
            last = new JsonObject { ["TIME"] = new JsonArray(month) };
        if (last[type] is JsonArray ids && ids.Any(n => (string?)n == id))
            return false;
        if (record)
        {
            if (last[type] is not JsonArray list)
                last[type] = list = [];
            list.Add(id);
            prefs?.Set(PrefKeys.LastReport, last.ToJsonString());
        }
        return true;
    }

    /// <summary>An untouched default profile (default name, no picture, no description) has nothing to report.</summary>
    public bool checkProfile()
    {
        if (reportData is not { } data || Text(data, "TYPE") != "profile" || playerInfo is not { } pi)
            return true;
        return !(pi.DN.Contains("کاربر", StringComparison.Ordinal) && pi.A.Length == 0) || pi.ReadMetadata().D.Length > 0;
    }

    /// <summary>A reported friend is a friend no more.</summary>
    private async Task FollowUpsAsync()
    {
        if (_clan is { Length: > 0 } clan)
            ClanReported.Raise(clan);
        if (playerInfo is not { } pi || storage is not { } s || !s.friendStateDic.ContainsKey(pi.ID))
            return;
        try
        {
            if (host is { client: { } client, session: { } session })
                await client.DeleteFriendsAsync(session, [pi.ID]);
            s.friendStateDic[pi.ID] = -1;
            s.friendDic.Remove(pi.ID);
            FriendRemoved.Raise(pi.ID);
        }
        catch (BackendException error)
        {
            Log.Warn("reported friend not removed: " + error.Kind);
        }
    }

    private static string? Text(JsonObject o, string key) => o[key] is JsonValue v && v.TryGetValue<string>(out var s) ? s : null;

    public override string Name => "Report";

    /// <summary>The dialog over the screen that carries it, hidden until a report is opened.</summary>
    protected override IEnumerable<Node> Build()
    {
        Button send, cancel;
        Node[] tree =
        [
            new Node("Shade") { Rect = Rect.Stretch, Behaviours = [new Image { Color = Palette.Shade }] },
            new Node("Card")
            {
                Rect = Rect.Band(new(0.06f, 0.28f), new(0.94f, 0.7f)),
                Behaviours = [new Image { Color = Palette.Card, CornerRadius = 40 }],
                Children =
                [
                    new Node("Text") { Rect = Rect.Band(new(0.05f, 0.05f), new(0.95f, 0.32f)), Behaviours = [_reportText = new Label { FontSize = 44, Align = TextAlign.Center }] },
                    new Node("Caution") { Rect = Rect.Band(new(0.05f, 0.34f), new(0.95f, 0.76f)), Behaviours = [_cautionText = new Label { FontSize = 34, Align = TextAlign.Right, Color = Palette.Accent }] },
                    AppWidgets.Button("Send", ReportTexts.Send, new Color(200, 60, 60), Rect.Band(new(0.52f, 0.8f), new(0.92f, 0.95f)), out send, size: 40),
                    AppWidgets.Button("Close", ReportTexts.Close, Palette.ButtonColor, Rect.Band(new(0.08f, 0.8f), new(0.48f, 0.95f)), out cancel, size: 40, back: true),
                ],
            },
        ];
        send.Click += sendReport;
        cancel.Click += close;
        return tree;
    }
}
