/*
 * Checks the two JSON-lines analytics writers by reading back the files they append to. Each test
 * builds its own writer over a temporary folder and a clock that stands still until moved, reports
 * something, then parses the file line by line with Lines. The tests fix the file names, the
 * timestamp format, how parameters keep their JSON types, the Unix file mode and the count of
 * writes that could not be made. xUnit builds a new instance per test, so the folder and clock are
 * not shared between tests, and Dispose releases the folder.
 */
using System.Text.Json;
using Tasino.Platform.Analytics;
using Tasino.Platform.Settings;
using Tasino.Platform.Tests.Settings;

namespace Tasino.Platform.Tests.Analytics;

public sealed class JsonLinesAnalyticsTests : IDisposable
{
    private readonly TempFolder _temp = new();
    /// <summary>
    /// The 678 milliseconds make the expected timestamp end in .678Z, so a writer that drops the
    /// fraction fails.
    /// </summary>
    private readonly ManualTime _time = new(new DateTimeOffset(2025, 1, 2, 3, 4, 5, 678, TimeSpan.Zero));
    private readonly ProfilePaths _paths;

    public JsonLinesAnalyticsTests() => _paths = new ProfilePaths("p1", _temp.File("cfg"), _temp.File("data"));

    public void Dispose() => _temp.Dispose();

    /// <summary>
    /// Time moves only when a test sets Now, so expected timestamps can be written out as exact
    /// text.
    /// </summary>
    private sealed class ManualTime(DateTimeOffset now) : TimeProvider
    {
        public DateTimeOffset Now { get; set; } = now;

        public override DateTimeOffset GetUtcNow() => Now;
    }

    /// <summary>
    /// Clone detaches the element from its JsonDocument, so it stays valid on its own. A line that
    /// is not complete JSON throws here and fails the test.
    /// </summary>
    private static List<JsonElement> Lines(string path) =>
        File.ReadAllLines(path).Select(l => JsonDocument.Parse(l).RootElement.Clone()).ToList();

    [Fact]
    public void The_first_service_writes_events_errors_and_profiles_as_json_lines()
    {
        var first = new JsonLinesReportAnalytics(_paths, _time);

        // The parameters go in as JSON text and must come out as a nested object: W is read below
        // with GetInt32, which throws if the value was stored as a string.
        first.ReportEvent("HomeLoaded", """{"ID":"u1","W":50,"T":"1735700000000"}""");
        _time.Now = _time.Now.AddSeconds(1);
        first.ReportError("RPC getSystemData", "timeout");
        first.ReportUserProfile(new Dictionary<string, string> { ["name"] = "نام" });

        Assert.Equal(Path.Combine(_paths.DataFolder, "analytics-1.jsonl"), first.FilePath);
        var lines = Lines(first.FilePath);
        Assert.Equal(3, lines.Count);
        Assert.Equal(("2025-01-02T03:04:05.678Z", "HomeLoaded", 50), (lines[0].GetProperty("time").GetString(), lines[0].GetProperty("name").GetString(), lines[0].GetProperty("parameters").GetProperty("W").GetInt32()));
        // The kind property marks error lines; a plain event must not have it.
        Assert.False(lines[0].TryGetProperty("kind", out _));
        Assert.Equal(("2025-01-02T03:04:06.678Z", "error", "timeout"), (lines[1].GetProperty("time").GetString(), lines[1].GetProperty("kind").GetString(), lines[1].GetProperty("parameters").GetProperty("message").GetString()));
        Assert.Equal("نام", lines[2].GetProperty("parameters").GetProperty("name").GetString());
    }

    [Fact]
    public void Parameter_text_that_is_not_json_is_kept_as_text()
    {
        var first = new JsonLinesReportAnalytics(_paths, _time);
        // The text cannot be parsed, so it must end up under a "text" property instead of breaking
        // the line or being lost.
        first.ReportEvent("E", "{broken");
        Assert.Equal("{broken", Lines(first.FilePath)[0].GetProperty("parameters").GetProperty("text").GetString());
    }

    [Fact]
    public void The_second_service_keeps_each_parameter_with_its_type()
    {
        var second = new JsonLinesLogAnalytics(_paths, _time);
        // One value of each kind: string, long, int, a double with a fraction, bool and null. The
        // null must still appear as a JSON null rather than be left out, and the order must hold.
        second.LogEvent("DiceAgain",
        [
            new("id", "u1"), new("s", 1200L), new("bv", 25), new("t", 1735700000000.5), new("flag", true), new("none", null),
        ]);

        Assert.Equal(Path.Combine(_paths.DataFolder, "analytics-2.jsonl"), second.FilePath);
        var p = Lines(second.FilePath).Single().GetProperty("parameters");
        Assert.Equal(["id", "s", "bv", "t", "flag", "none"], p.EnumerateObject().Select(x => x.Name));
        Assert.Equal(("u1", 1200L, 25, 1735700000000.5, true, JsonValueKind.Null),
            (p.GetProperty("id").GetString(), p.GetProperty("s").GetInt64(), p.GetProperty("bv").GetInt32(), p.GetProperty("t").GetDouble(),
                p.GetProperty("flag").GetBoolean(), p.GetProperty("none").ValueKind));
    }

    [Fact]
    public void The_files_are_readable_by_the_user_alone()
    {
        // File.GetUnixFileMode is not supported on Windows, so there is nothing to check there.
        if (OperatingSystem.IsWindows())
            return;
        var second = new JsonLinesLogAnalytics(_paths, _time);
        second.LogEvent("E", []);
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(second.FilePath));
    }

    [Fact]
    public void A_write_that_fails_is_dropped_without_stopping_the_app()
    {
        // A folder where the file should be makes every append fail.
        var blocked = _temp.File("blocked.jsonl");
        Directory.CreateDirectory(blocked);
        var first = new JsonLinesReportAnalytics(blocked, _time);

        first.ReportEvent("E", "{}");
        first.ReportError("E", "m");

        // Both calls must return normally, and each failed append adds one to the count.
        Assert.Equal(2, first.DroppedWrites);
    }
}
