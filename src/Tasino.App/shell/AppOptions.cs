using System.Globalization;
using Tasino.Platform.Settings;

namespace Tasino.App.Shell;

/// <summary>
/// Command-line options: --profile NAME, --server URL, --server-key KEY, --set name=value (repeatable),
/// --screenshot PATH, --quit-after SECONDS, --headless, --word-game.
/// </summary>
public sealed record AppOptions(string Profile, string? ScreenshotPath, double? QuitAfterSeconds, bool Headless)
{
    public const string DefaultProfile = ProfilePaths.DefaultProfile;

    /// <summary>Read when --server-key is not given, so the key need not show in the process list.</summary>
    public const string ServerKeyVariable = "TASINO_SERVER_KEY";

    public const string Usage =
        "usage: Tasino.App [--profile NAME] [--server URL [--server-key KEY]] [--set name=value]... " +
        "[--screenshot PATH] [--quit-after SECONDS] [--headless] [--word-game]";

    /// <summary>The options of this run (set once at start-up).</summary>
    public static AppOptions Current { get; set; } = new(DefaultProfile, null, null, false);

    /// <summary>An outside server to use instead of the embedded one.</summary>
    public Uri? Server { get; init; }

    public string? ServerKey { get; init; }

    /// <summary>The "--set" arguments as given, for the settings loader.</summary>
    public IReadOnlyList<string> SettingArgs { get; init; } = [];

    /// <summary>Opens the offline word game at start, with no login and no server.</summary>
    public bool WordGame { get; init; }

    /// <summary>Parses the arguments; null with an error message when they are not valid.</summary>
    public static AppOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        string profile = DefaultProfile; string? screenshot = null; double? quitAfter = null; bool headless = false, wordGame = false;
        Uri? server = null; string? serverKey = null;
        var settingArgs = new List<string>();
        error = null;
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            string? inline = null;
            var eq = arg.IndexOf('=');
            if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 2)
                (arg, inline) = (arg[..eq], arg[(eq + 1)..]);
            string? Value() => inline ?? (i + 1 < args.Count ? args[++i] : null);
            switch (arg)
            {
                case "--profile":
                    var p = Value();
                    if (!ProfilePaths.IsValidProfileName(p)) { error = "--profile needs a name of letters, digits, '-' or '_'"; return null; }
                    profile = p!;
                    break;
                case "--server":
                    if (!Uri.TryCreate(Value(), UriKind.Absolute, out server) || (server.Scheme != Uri.UriSchemeHttp && server.Scheme != Uri.UriSchemeHttps))
                    { error = "--server needs an http or https address"; return null; }
                    break;
                case "--server-key":
                    serverKey = Value();
                    if (string.IsNullOrEmpty(serverKey)) { error = "--server-key needs the server's key"; return null; }
                    break;
                case "--set":
                    var setting = Value();
                    if (setting is null || setting.IndexOf('=') <= 0) { error = "--set needs name=value"; return null; }
                    settingArgs.Add("--set");
                    settingArgs.Add(setting);
                    break;
                case "--screenshot":
                    screenshot = Value();
                    if (string.IsNullOrWhiteSpace(screenshot)) { error = "--screenshot needs a file path"; return null; }
                    break;
                case "--quit-after":
                    if (!double.TryParse(Value(), NumberStyles.Float, CultureInfo.InvariantCulture, out var s) || !double.IsFinite(s) || s < 0)
                    { error = "--quit-after needs a number of seconds"; return null; }
                    quitAfter = s;
                    break;
                case "--headless":
                    headless = true;
                    break;
                case "--word-game":
                    wordGame = true;
                    break;
                default:
                    error = $"unknown option '{args[i]}'";
                    return null;
            }
        }
        if (serverKey != null && server is null) { error = "--server-key goes with --server"; return null; }
        return new AppOptions(profile, screenshot, quitAfter, headless)
        {
            Server = server,
            ServerKey = serverKey ?? (server is null ? null : NonEmpty(Environment.GetEnvironmentVariable(ServerKeyVariable))),
            SettingArgs = settingArgs,
            WordGame = wordGame,
        };
    }

    private static string? NonEmpty(string? value) => string.IsNullOrEmpty(value) ? null : value;
}
