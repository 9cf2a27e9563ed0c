using System.Collections.Concurrent;
using System.Diagnostics;
using System.Text.Json;
using System.Text.RegularExpressions;
using Tasino.Server.Hosting;

namespace Tasino.EndToEnd;

/// <summary>
/// The set-up the README shows for two players on one machine: the server started alone as its own process, then
/// two app processes, each with its own profile, pointed at it; headless, each playing its own seat unattended.
/// Marked to run alone (`.ci/run` runs it after the others): its three processes beside the other test projects
/// load the machine enough to fail their frame-bounded waits.
/// </summary>
[Collection(WholeApp.Name)]
[Trait("Run", "Alone")]
public sealed partial class TwoAppsTests : IDisposable
{
    private static readonly TimeSpan ServerStartBound = TimeSpan.FromSeconds(60);
    // each app ends itself at its winner panel; this bound is for an app that never gets there
    private static readonly TimeSpan GameBound = TimeSpan.FromSeconds(150);
    private readonly DirectoryInfo _folder = Directory.CreateTempSubdirectory("tasino-two-apps-");
    private readonly List<Run> _runs = [];

    private sealed record Run(string Name, Process Process, ConcurrentQueue<string> Lines)
    {
        public string Output => string.Join('\n', Lines);
    }

    [Fact]
    public async Task Two_apps_with_their_own_profiles_meet_in_one_quick_match_and_each_sees_the_other_play_to_the_winner_panel()
    {
        var port = TasinoServerHost.FreePort();
        var url = $"http://127.0.0.1:{port}";
        var serverData = Path.Combine(_folder.FullName, "server");
        var server = Start("server", Path.Combine(AppContext.BaseDirectory, "Tasino.Server.dll"), ["--urls", url], new()
        {
            ["XDG_DATA_HOME"] = serverData,
            // the two players, not bots, fill the match; the server's own turns come without pauses
            ["Tasino__Ludo__BotFillDelay"] = "00:05:00",
            ["Tasino__Ludo__AutoRollDelay"] = "00:00:00.05",
            ["Tasino__Ludo__AutoMoveDelay"] = "00:00:00.05",
            ["Tasino__Ludo__TickInterval"] = "00:00:00.05",
        });
        await WaitAnsweringAsync(server, new Uri(url + "/healthz-probe"));
        var key = ServerKey(Path.Combine(serverData, "tasino-server", "secrets.json"));

        var apps = new[] { "ali", "sara" }.Select(profile => Start(profile, Path.Combine(AppContext.BaseDirectory, "Tasino.App.dll"),
            ["--profile", profile, "--server", url, "--headless", "--quit-after", ((int)GameBound.TotalSeconds).ToString(System.Globalization.CultureInfo.InvariantCulture),
             "--set", "ludo.autoPlay=true"],
            new()
            {
                ["TASINO_SERVER_KEY"] = key,
                ["XDG_CONFIG_HOME"] = Path.Combine(_folder.FullName, profile, "config"),
                ["XDG_DATA_HOME"] = Path.Combine(_folder.FullName, profile, "data"),
            })).ToList();

        using var bound = new CancellationTokenSource(GameBound + TimeSpan.FromSeconds(20));
        foreach (var app in apps)
            await app.Process.WaitForExitAsync(bound.Token);

        var ends = apps.Select(app => (app, End: WinnerLine().Match(app.Output))).ToList();
        foreach (var (app, end) in ends)
        {
            Assert.True(app.Process.ExitCode == 0 && end.Success, $"{app.Name} did not reach the winner panel:\n{Tail(app)}\nserver:\n{Tail(server)}");
        }
        // one match: each app's result lists the same two players, no bot among them, one winner and one loser
        var results = apps.Select(app => JsonDocument.Parse(ResultLine().Match(app.Output).Groups[1].Value).RootElement).ToList();
        var listed = results.Select(r => r.GetProperty("P").EnumerateArray().Select(p => p.GetString()!).Order().ToList()).ToList();
        Assert.Equal(listed[0], listed[1]);
        Assert.Equal(2, listed[0].Count);
        Assert.DoesNotContain(listed[0], id => id.StartsWith("bot-", StringComparison.Ordinal));
        Assert.Equal(["Lost", "Won"], ends.Select(e => e.End.Groups["outcome"].Value).Order());

        // each board saw the other seat's moves, as many as that seat's own board made
        var seats = ends.Select(e => int.Parse(e.End.Groups["seat"].Value, System.Globalization.CultureInfo.InvariantCulture)).ToList();
        var seen = ends.Select(e => e.End.Groups["seen"].Value.Split(',').Select(int.Parse).ToArray()).ToList();
        Assert.NotEqual(seats[0], seats[1]);
        for (var i = 0; i < 2; i++)
        {
            var other = seats[1 - i];
            Assert.True(seen[i][other] > 0, $"{apps[i].Name} saw no move of seat {other}");
            Assert.Equal(seen[1 - i][other], seen[i][other]);
        }
    }

    [GeneratedRegex(@"Ludo winner panel shown: (?<outcome>\w+), seat (?<seat>\d), moves seen by seat (?<seen>[\d,]+)")]
    private static partial Regex WinnerLine();

    [GeneratedRegex(@"Ludo winner: (\{.*\})")]
    private static partial Regex ResultLine();

    private static string ServerKey(string secrets)
    {
        using var json = JsonDocument.Parse(File.ReadAllText(secrets));
        return json.RootElement.GetProperty("server_key").GetString()!;
    }

    private Run Start(string name, string assembly, string[] args, Dictionary<string, string> environment)
    {
        var start = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        start.ArgumentList.Add(assembly);
        foreach (var arg in args)
            start.ArgumentList.Add(arg);
        foreach (var (key, value) in environment)
            start.Environment[key] = value;
        var process = Process.Start(start) ?? throw new InvalidOperationException(name + " did not start");
        var run = new Run(name, process, new ConcurrentQueue<string>());
        process.OutputDataReceived += (_, e) => { if (e.Data is { } line) run.Lines.Enqueue(line); };
        process.ErrorDataReceived += (_, e) => { if (e.Data is { } line) run.Lines.Enqueue(line); };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        _runs.Add(run);
        return run;
    }

    private static async Task WaitAnsweringAsync(Run server, Uri probe)
    {
        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(5) };
        var deadline = DateTime.UtcNow + ServerStartBound;
        while (true)
        {
            Assert.False(server.Process.HasExited, "the server ended before it answered:\n" + Tail(server));
            try
            {
                using var _ = await http.GetAsync(probe);
                return;
            }
            catch (HttpRequestException) when (DateTime.UtcNow < deadline)
            {
                await Task.Delay(200);
            }
        }
    }

    private static string Tail(Run run) => string.Join('\n', run.Lines.TakeLast(40));

    public void Dispose()
    {
        foreach (var run in _runs)
        {
            if (!run.Process.HasExited)
            {
                run.Process.Kill(entireProcessTree: true);
                run.Process.WaitForExit();
            }
            run.Process.Dispose();
        }
        try
        {
            _folder.Delete(recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
