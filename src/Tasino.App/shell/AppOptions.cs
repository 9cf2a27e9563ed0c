using System.Globalization;
using System.Text.RegularExpressions;

namespace Tasino.App.Shell;

/// <summary>Command-line options: --profile NAME, --screenshot PATH, --quit-after SECONDS, --headless.</summary>
public sealed partial record AppOptions(string Profile, string? ScreenshotPath, double? QuitAfterSeconds, bool Headless)
{
    public const string DefaultProfile = "default";

    public const string Usage = "usage: Tasino.App [--profile NAME] [--screenshot PATH] [--quit-after SECONDS] [--headless]";

    /// <summary>The options of this run (set once at start-up).</summary>
    public static AppOptions Current { get; set; } = new(DefaultProfile, null, null, false);

    // A profile name becomes a folder name: keep it to characters that cannot climb out of the data folder.
    [GeneratedRegex("^[A-Za-z0-9_-]{1,40}$")]
    private static partial Regex ProfilePattern();

    /// <summary>Parses the arguments; null with an error message when they are not valid.</summary>
    public static AppOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        string profile = DefaultProfile; string? screenshot = null; double? quitAfter = null; bool headless = false;
        error = null;
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            string? Value() => i + 1 < args.Count ? args[++i] : null;
            switch (arg)
            {
                case "--profile":
                    var p = Value();
                    if (p is null || !ProfilePattern().IsMatch(p)) { error = "--profile needs a name of letters, digits, '-' or '_'"; return null; }
                    profile = p;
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
                default:
                    error = $"unknown option '{arg}'";
                    return null;
            }
        }
        if (screenshot != null && quitAfter is null) { error = "--screenshot is taken at --quit-after SECONDS; give both"; return null; }
        return new AppOptions(profile, screenshot, quitAfter, headless);
    }
}
