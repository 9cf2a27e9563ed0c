/*
 * Checks how AnalyticsSender forwards events and errors from the game state to two recording
 * services, and how the time gates in GameStorage drop what comes too soon. The fixture's clock is
 * the time source, so a test sends, moves the clock with At, sends again and compares what
 * FakeFirst and FakeSecond collected. Both event gates and the error gate live in the storage that
 * the sender shares, which is why the order and the times of the sends decide the result. The last
 * test swaps the fakes for the JSON-lines writers and reads the files back.
 */
using System.Text.Json;
using Tasino.App.State;
using Tasino.Platform.Analytics;
using Tasino.Platform.Settings;

namespace Tasino.App.Tests.State;

public class AnalyticsTests
{
    /// <summary>
    /// Records what arrives. With Throws set, ReportEvent raises before it adds to Events, so a
    /// failed event leaves no trace here.
    /// </summary>
    private sealed class FakeFirst : IReportAnalytics
    {
        public List<(string Name, string Json)> Events { get; } = [];
        public List<(string Name, string Message)> Errors { get; } = [];
        public bool Throws { get; set; }

        public void Activate(string apiKey) { }

        public void ReportEvent(string name, string jsonParameters)
        {
            if (Throws)
                throw new IOException("service down");
            Events.Add((name, jsonParameters));
        }

        public void ReportError(string name, string message) => Errors.Add((name, message));

        public void ReportUserProfile(IReadOnlyDictionary<string, string> attributes) { }
    }

    private sealed class FakeSecond : ILogAnalytics
    {
        public List<(string Name, IReadOnlyList<KeyValuePair<string, object?>> Parameters)> Events { get; } = [];

        public void LogEvent(string name, IReadOnlyList<KeyValuePair<string, object?>> parameters) => Events.Add((name, parameters));
    }

    private readonly StateFixture _f = new();
    private readonly FakeFirst _first = new();
    private readonly FakeSecond _second = new();
    private readonly AnalyticsSender _sender;

    public AnalyticsTests() => _sender = new AnalyticsSender(_f.Storage, _first, _second);

    /// <summary>
    /// Takes a time counted from the start of the test, not a step: At(2) followed by At(6)
    /// advances by 4 seconds. Times within a test therefore have to rise.
    /// </summary>
    private void At(double seconds) => _f.Clock.Advance(seconds - _f.Clock.Seconds);

    [Theory]
    // second call after, passes
    [InlineData(3, false)]
    [InlineData(4.99, false)]
    [InlineData(5, true)]
    [InlineData(6, true)]
    public void Each_event_gate_passes_one_event_per_5_seconds(double after, bool passes)
    {
        // The first calls find the gates open and shut them, setting both delays to 5. At 4.99
        // seconds the second calls are still refused, and at exactly 5 they pass.
        var s = _f.Storage;
        Assert.True(s.appmetricaOK());
        Assert.True(s.firebaseOK());
        Assert.Equal((5, 5), (s.appmetricaDelayTime, s.firebaseDelayTime));

        At(after);

        Assert.Equal(passes, s.appmetricaOK());
        Assert.Equal(passes, s.firebaseOK());
    }

    [Fact]
    public void The_counters_count_down_once_a_second()
    {
        var s = _f.Storage;
        s.reportOK();
        var seen = new List<int>();
        for (var t = 0; t <= 11; t++)
        {
            // Samples in the middle of a second, away from the moment the counter changes: 0.5
            // gives 10, 1.5 gives 9, 10.5 gives 0. The sample at 11.5 shows that the counter stays
            // at 0 and does not go negative.
            At(t + 0.5);
            seen.Add(s.reportDelayTime);
        }
        Assert.Equal([10, 9, 8, 7, 6, 5, 4, 3, 2, 1, 0, 0], seen);
    }

    [Fact]
    public void Two_events_3_seconds_apart_the_second_reaches_neither_service()
    {
        _sender.Send("HomeLoaded");
        At(3);
        _sender.Send("EndLudoGame");

        Assert.Equal(["HomeLoaded"], _first.Events.Select(e => e.Name));
        Assert.Equal(["HomeLoaded"], _second.Events.Select(e => e.Name));
    }

    [Fact]
    public void A_menu_switch_2_seconds_after_home_is_dropped_and_6_seconds_after_is_logged()
    {
        // Sent to both services, so it shuts both gates at 0. RoomMenu at 2 meets a shut second
        // gate, while ClanMenu at 6 finds it open again; neither is aimed at the first service.
        _sender.Send("HomeLoaded");
        At(2);
        _sender.Send("RoomMenu", AnalyticsTargets.Second);
        At(6);
        _sender.Send("ClanMenu", AnalyticsTargets.Second);

        Assert.Equal(["HomeLoaded", "ClanMenu"], _second.Events.Select(e => e.Name));
        Assert.Equal(["HomeLoaded"], _first.Events.Select(e => e.Name));
    }

    [Fact]
    public void The_two_gates_are_independent()
    {
        // Shuts the second gate only. One second later WinLudo goes to both targets, passes the
        // first gate and is dropped at the second.
        _sender.Send("DiceAgain", AnalyticsTargets.Second);
        At(1);
        _sender.Send("WinLudo");

        Assert.Equal(["WinLudo"], _first.Events.Select(e => e.Name));
        Assert.Equal(["DiceAgain"], _second.Events.Select(e => e.Name));
    }

    [Fact]
    public void Errors_pass_once_per_10_seconds_and_do_not_touch_the_event_gates()
    {
        // Shuts the error gate for 10 seconds, so the error at 4 is lost and the one at 11 passes.
        // HomeLoaded, also at 4, still gets through because errors do not use up the event gates.
        _sender.ReportError("RPC a", "m1");
        At(4);
        _sender.ReportError("RPC b", "m2");
        _sender.Send("HomeLoaded");
        At(11);
        _sender.ReportError("RPC c", "m3");

        Assert.Equal([("RPC a", "m1"), ("RPC c", "m3")], _first.Errors);
        Assert.Single(_first.Events);
    }

    [Fact]
    public void The_login_event_reaches_the_first_service_past_a_shut_gate_and_leaves_the_gate_as_it_was()
    {
        _sender.Send("HomeLoaded");
        At(1);
        // Gets through at 1 although HomeLoaded shut the gate at 0. Had it restarted the 5
        // seconds, the gate would stay shut until 6 and WinLudo at 5 would be missing from the
        // first service.
        _sender.SendToFirstUngated("localhost");
        _sender.Send("localhost", AnalyticsTargets.Second);
        At(5);
        _sender.SendToFirstUngated("localhost");
        _sender.Send("WinLudo");

        Assert.Equal(["HomeLoaded", "localhost", "localhost", "WinLudo"], _first.Events.Select(e => e.Name));
        Assert.Equal(["HomeLoaded", "WinLudo"], _second.Events.Select(e => e.Name));
        // Events[1] is the ungated login event, sent without parameters of its own, so its JSON
        // holds just the shared context, in this key order.
        Assert.Equal(["ID", "U", "W", "DM", "DN", "BV", "T", "ST"],
            JsonDocument.Parse(_first.Events[1].Json).RootElement.EnumerateObject().Select(p => p.Name));
    }

    [Fact]
    public void A_failing_service_never_stops_the_other()
    {
        // The sender has to swallow the exception from the first service, or the second would not
        // receive the event and Send would throw into the test.
        _first.Throws = true;
        _sender.Send("HomeLoaded");
        Assert.Single(_second.Events);
    }

    [Fact]
    public void Both_forms_of_the_context()
    {
        var s = _f.Storage;
        s.myPlayerInfo = new PlayerInfo("u1", "5550001111", "", "", "", 0, 0, "", "", "");
        s.myCoin = 120;
        s.myScore = 450;
        At(125);

        // Each service gets its own parameter list, with its own spelling of the key, and the
        // caller's entries come ahead of the context.
        _sender.Send("GetVIP", AnalyticsTargets.Both, [new("VIP", 7)], [new("vip", 7)]);

        var first = JsonDocument.Parse(_first.Events.Single().Json).RootElement;
        Assert.Equal(["VIP", "ID", "U", "W", "DM", "DN", "BV", "T", "ST"], first.EnumerateObject().Select(p => p.Name));
        Assert.Equal(("u1", "5550001111", 120, 25, "1735700125000", 2), (first.GetProperty("ID").GetString(), first.GetProperty("U").GetString(),
            first.GetProperty("W").GetInt32(), first.GetProperty("BV").GetInt32(), first.GetProperty("T").GetString(), first.GetProperty("ST").GetInt32()));

        var second = _second.Events.Single().Parameters;
        Assert.Equal(["vip", "id", "u", "s", "w", "bv", "t", "st", "dm", "dn"], second.Select(p => p.Key));
        // These casts unbox, so they check the stored types too: an int in place of the long score
        // would throw. The time is a double here but a string in the first form, and the score of
        // 450 appears in this form only.
        Assert.Equal((450L, 1_735_700_125_000d, 2), ((long)second[3].Value!, (double)second[6].Value!, (int)second[7].Value!));
    }

    [Fact]
    public void Events_reach_the_json_lines_files_through_the_gates()
    {
        // A fresh folder name for each run keeps lines appended by another run out of the counts
        // below.
        var folder = Path.Combine(Path.GetTempPath(), "tasino-test-" + Guid.NewGuid().ToString("N"));
        try
        {
            var paths = new ProfilePaths("p1", folder, folder);
            var sender = new AnalyticsSender(_f.Storage, new JsonLinesReportAnalytics(paths), new JsonLinesLogAnalytics(paths));

            sender.Send("HomeLoaded");
            At(1);
            sender.Send("Dropped");
            At(5);
            sender.Send("WinLudo");
            sender.ReportError("RPC x", "boom");

            // The files are read right after the last send, with nothing closed or flushed first,
            // so the writers must have put their lines on disk by then. The error shares the first
            // file with the events.
            var one = File.ReadAllLines(Path.Combine(paths.DataFolder, "analytics-1.jsonl"));
            var two = File.ReadAllLines(Path.Combine(paths.DataFolder, "analytics-2.jsonl"));
            Assert.Equal(["HomeLoaded", "WinLudo", "RPC x"], one.Select(l => JsonDocument.Parse(l).RootElement.GetProperty("name").GetString()));
            Assert.Equal(["HomeLoaded", "WinLudo"], two.Select(l => JsonDocument.Parse(l).RootElement.GetProperty("name").GetString()));
        }
        finally
        {
            // The folder may be missing if the test failed before anything was written, and
            // deleting a missing folder would throw and hide the real failure.
            if (Directory.Exists(folder))
                Directory.Delete(folder, recursive: true);
        }
    }
}
