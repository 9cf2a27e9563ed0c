/*
 * Two independent behaviours that do their work in Awake and report through the log. Test starts
 * an asynchronous download, picks one table cell out of the HTML with a plain text scan and logs
 * its number, or logs why it could not. test0 runs sorting, list and JSON operations on its own
 * fields, changing them as it goes, so its later steps depend on the earlier ones.
 */
using System.Net;
using Tasino.App.Backend;
using Tasino.Engine;
using Tasino.Platform.Net;
using Tasino.Platform.Settings;

namespace Tasino.App.Samples;

/// <summary>A developer script: logs the open-market dollar price read from a web page.</summary>
public sealed class Test(AppSettings settings) : Behaviour
{
    /// <summary>
    /// Already completed until Awake replaces it, so awaiting it before then returns at once.
    /// </summary>
    public Task Run { get; private set; } = Task.CompletedTask;

    protected override void Awake() => Run = ReadPrice();

    private async Task ReadPrice()
    {
        Log.Info("start");
        // A request running longer than 20 seconds ends in an exception, which the catch below
        // turns into a log line.
        var http = new HttpClient(LocalhostResolution.CreateHandler()) { Timeout = TimeSpan.FromSeconds(20) };
        try
        {
            // Thrown inside the try so that a missing address is logged the same way as a failed
            // download.
            if (settings.PricePageAddress.Length == 0)
                throw new InvalidOperationException("no price page is set");
            var page = await http.GetStringAsync(settings.PricePageAddress);
            // Thousands separators are taken out before logging: " 1,234,500 " is written as
            // 1234500.
            if (FirstCellOfClass(page, "nf") is { } cell)
                Log.Info("💵 قیمت لحظهای دلار بازار آزاد: " + cell.Trim().Replace(",", "") + " ریال");
            else
                Log.Info("❌ قیمت پیدا نشد. شاید ساختار HTML تغییر کرده.");
        }
        catch (Exception error)
        {
            Log.Info("❌ خطا: " + error.Message);
        }
        finally
        {
            http.Dispose();
        }
    }

    /// <summary>The inner text of the first td whose class is exactly the name, tags inside taken out; a plain scan.</summary>
    public static string? FirstCellOfClass(string html, string name)
    {
        // Resuming at + 3 steps past the "<td" just examined; searching from the same position
        // would find it again for ever.
        for (int at = html.IndexOf("<td", StringComparison.OrdinalIgnoreCase); at >= 0; at = html.IndexOf("<td", at + 3, StringComparison.OrdinalIgnoreCase))
        {
            var close = html.IndexOf('>', at);
            if (close < 0)
                return null;
            // The slice stops before '>', so the class is looked for in the opening tag's
            // attributes and not in the cell's text. The quotes belong to the search text, so a
            // cell with two classes does not match.
            var tag = html[at..close];
            if (!tag.Contains($"class=\"{name}\"", StringComparison.Ordinal) && !tag.Contains($"class='{name}'", StringComparison.Ordinal))
                continue;
            // Tags are stripped before entities are decoded, so a "<" that was written as &lt;
            // survives as text. A cell without a closing tag gives null.
            var end = html.IndexOf("</td", close, StringComparison.OrdinalIgnoreCase);
            return end < 0 ? null : WebUtility.HtmlDecode(StripTags(html[(close + 1)..end]));
        }
        return null;
    }

    /// <summary>
    /// Copies the characters outside angle brackets. The brackets themselves are dropped, including
    /// a '&gt;' that no '&lt;' opened.
    /// </summary>
    private static string StripTags(string text)
    {
        var kept = new System.Text.StringBuilder();
        var inTag = false;
        foreach (var c in text)
        {
            if (c == '<') inTag = true;
            else if (c == '>') inTag = false;
            else if (!inTag) kept.Append(c);
        }
        return kept.ToString();
    }
}

/// <summary>A developer script trying out collections and JSON on fixed data; each result goes to the log.</summary>
public sealed class test0 : Behaviour
{
    /// <summary>
    /// The parameter names equal the keys of roomName, which Awake turns into this record by way of
    /// JSON.
    /// </summary>
    public sealed record roomDic(string roomID, string ownerId, int max);

    public Dictionary<string, int> RoomsDic = new() { ["0"] = 5, ["1"] = 2, ["3"] = 9, ["4"] = 3 };
    public Dictionary<string, List<string>> testDic = new() { ["roomID0"] = ["player0", "player1", "player2", "player1", "player3"] };
    public Dictionary<string, List<object>> testInfoDic = new() { ["roomID0"] = [8, true] };
    public Dictionary<string, object> roomName = new() { ["roomID"] = "roomID", ["ownerId"] = "ownerId", ["max"] = 8 };
    public Dictionary<string, object> roomValue = new() { ["players"] = new List<string> { "player0", "player1", "player2", "player3" }, ["ownerId"] = "ownerId", ["max"] = 8 };
    public Dictionary<string, object> players = [];
    public List<string> roomID = ["1", "2", "3", "4", "5"];
    public List<int> score = [1300, 1200, 5900, 120, 9200], members = [13, 32, 12, 1, 5], sum = [], index = [];

    protected override void Awake()
    {
        // Refills the dictionary by falling value, so keys go in as 3, 0, 4, 1 (values 9, 5, 3,
        // 2).
        RoomsDic = RoomsDic.OrderByDescending(e => e.Value).ToDictionary(e => e.Key, e => e.Value);
        Log.Info("RoomsDicRoomsDicRoomsDic=> " + JSONExtensions.Serialize(RoomsDic));
        testDic["roomID0"].Add("newPlayer");
        // Remove takes out the first match alone: the second "player1" stays in the list.
        testDic["roomID0"].Remove("player1");
        Log.Info("testDictestDic 1=> " + JSONExtensions.Serialize(testDic));
        var info = testInfoDic["roomID0"];
        Log.Info("testDictestDic info=> " + Convert.ToInt32(info[0]) + " - " + Convert.ToBoolean(info[1]));
        // Pairs the lists by position, so score and members need at least as many entries as
        // roomID. The sums are 1313, 1232, 5912, 121 and 9205.
        for (int i = 0; i < roomID.Count; i++)
            sum.Add(score[i] + members[i]);
        // Turns the sums into a ranking of positions, highest first: 4, 2, 0, 1, 3. Equal sums
        // would give one entry, because Distinct merges them and IndexOf returns the first
        // position.
        foreach (var value in sum.Distinct().OrderByDescending(v => v))
            index.Add(sum.IndexOf(value));
        foreach (var position in index)
            Log.Info(position.ToString());
        var room = JSONExtensions.Deserialize<roomDic>(JSONExtensions.Serialize(roomName))!;
        Log.Info(room.ownerId + "--" + room.max);
    }
}
