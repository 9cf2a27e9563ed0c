namespace Tasino.Platform.Settings;

/// <summary>
/// Where one profile keeps its files: settings and prefs under the config folder,
/// analytics and other data under the data folder. Several profiles on one machine are several players.
/// </summary>
public sealed class ProfilePaths
{
    public const string DefaultProfile = "default";
    private const string AppFolder = "tasino";
    private const int MaxProfileLength = 64;

    public ProfilePaths(string profile, string configRoot, string dataRoot)
    {
        if (!IsValidProfileName(profile))
            throw new ArgumentException("A profile name is 1 to 64 letters, digits, '-' or '_'.", nameof(profile));
        ArgumentException.ThrowIfNullOrEmpty(configRoot);
        ArgumentException.ThrowIfNullOrEmpty(dataRoot);
        Profile = profile;
        ConfigFolder = Path.Combine(Path.GetFullPath(configRoot), AppFolder, profile);
        DataFolder = Path.Combine(Path.GetFullPath(dataRoot), AppFolder, profile);
    }

    public string Profile { get; }

    /// <summary>$XDG_CONFIG_HOME/tasino/&lt;profile&gt; (else ~/.config/tasino/&lt;profile&gt;).</summary>
    public string ConfigFolder { get; }

    /// <summary>$XDG_DATA_HOME/tasino/&lt;profile&gt; (else ~/.local/share/tasino/&lt;profile&gt;).</summary>
    public string DataFolder { get; }

    public string PrefsFile => Path.Combine(ConfigFolder, "prefs.json");

    public string SettingsFile => Path.Combine(ConfigFolder, "settings.json");

    /// <summary>The profile's folders from the XDG variables of the environment.</summary>
    public static ProfilePaths FromEnvironment(string? profile = null)
    {
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return new ProfilePaths(
            profile ?? DefaultProfile,
            XdgFolder("XDG_CONFIG_HOME", home, ".config"),
            XdgFolder("XDG_DATA_HOME", home, Path.Combine(".local", "share")));
    }

    /// <summary>The value of "--profile NAME" (or "--profile=NAME") on the command line, or null.</summary>
    public static string? ProfileFromArgs(IReadOnlyList<string> args)
    {
        for (var i = 0; i < args.Count; i++)
        {
            if (args[i] == "--profile" && i + 1 < args.Count)
                return args[i + 1];
            if (args[i].StartsWith("--profile=", StringComparison.Ordinal))
                return args[i]["--profile=".Length..];
        }
        return null;
    }

    // The name becomes a folder name, so nothing that could climb out of the app's folder is allowed.
    public static bool IsValidProfileName(string? name) =>
        !string.IsNullOrEmpty(name)
        && name.Length <= MaxProfileLength
        && name.All(c => char.IsAsciiLetterOrDigit(c) || c == '-' || c == '_');

    private static string XdgFolder(string variable, string home, string fallback)
    {
        var value = Environment.GetEnvironmentVariable(variable);
        // The XDG rules ignore relative paths.
        return !string.IsNullOrEmpty(value) && Path.IsPathRooted(value) ? value : Path.Combine(home, fallback);
    }
}
