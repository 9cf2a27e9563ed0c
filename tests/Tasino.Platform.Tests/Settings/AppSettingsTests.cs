/*
 * Checks how AppSettings is put together: defaults first, then the JSON file, then --set options
 * from the command line, each winning over the one before. Most tests pass the file as text to
 * Parse, with overrides that ParseOverrides has made from raw arguments; the last goes through
 * Load and a real profile folder. Input that cannot be applied must throw InvalidDataException and
 * not be passed over.
 */
using Tasino.Platform.Settings;

namespace Tasino.Platform.Tests.Settings;

public class AppSettingsTests
{
    /// <summary>
    /// Goes through the real argument parser, so the override tests cover both the splitting of
    /// arguments and their use.
    /// </summary>
    private static IReadOnlyList<KeyValuePair<string, string>> Set(params string[] args) => AppSettings.ParseOverrides(args);

    [Fact]
    public void With_nothing_configured_everything_is_empty_and_there_are_two_connection_records()
    {
        var settings = AppSettings.Parse(null, []);

        // The two blank records matter: they let an override set connections.1.host when the file
        // names no connections.
        Assert.Equal(2, settings.Connections.Count);
        Assert.All(settings.Connections, c => Assert.Equal(("", "", 0), (c.Scheme, c.Host, c.Port)));
        Assert.Equal("", settings.ServerKey);
        Assert.Empty(settings.NoticeMirrors);
        Assert.Empty(settings.TimeProbeUrls);
        Assert.Empty(settings.AdminUserNames);
    }

    [Fact]
    public void The_file_fills_what_it_names_and_leaves_the_rest_at_the_defaults()
    {
        // The comment and the comma after the last member are both outside strict JSON, so the
        // reader has to allow them.
        const string file = """
            {
              // comments are allowed
              "connections": [ { "scheme": "http", "host": "localhost", "port": 7350 } ],
              "serverKey": "k1",
              "noticeMirrors": ["http://127.0.0.1:1/a", "http://127.0.0.1:1/b"],
              "adIds": { "banner": "b-1" },
            }
            """;
        var settings = AppSettings.Parse(file, []);

        Assert.Equal(("http", "localhost", 7350), (settings.Connections[0].Scheme, settings.Connections[0].Host, settings.Connections[0].Port));
        // A list in the file replaces the default list whole: one record is left, not one filled
        // and one blank.
        Assert.Single(settings.Connections);
        Assert.Equal("k1", settings.ServerKey);
        Assert.Equal(2, settings.NoticeMirrors.Count);
        Assert.Equal("b-1", settings.AdIds["banner"]);
        Assert.Equal("", settings.SupportLink);
    }

    public static TheoryData<string[], Func<AppSettings, object>, object> Overrides => new()
    {
        { ["--set", "serverKey=abc"], s => s.ServerKey, "abc" },
        { ["--set=ServerKey=a=b"], s => s.ServerKey, "a=b" },
        { ["--set", "connections.1.host=localhost"], s => s.Connections[1].Host, "localhost" },
        { ["--set", "connections.0.port=7351"], s => s.Connections[0].Port, 7351 },
        { ["--set", "noticeMirrors=http://a/1, http://a/2,,http://a/3"], s => string.Join("|", s.NoticeMirrors), "http://a/1|http://a/2|http://a/3" },
        { ["--set", "timeProbeUrls.0=http://t/0", "--set", "timeProbeUrls.1=http://t/1"], s => string.Join("|", s.TimeProbeUrls), "http://t/0|http://t/1" },
        { ["--set", "adminUserNames=1234567890"], s => s.AdminUserNames.Single(), "1234567890" },
        { ["--set", "adIds.rewarded=r-9"], s => s.AdIds["rewarded"], "r-9" },
        { ["--profile", "p2", "--set", "supportLink=https://s/"], s => s.SupportLink, "https://s/" },
    };

    [Theory]
    [MemberData(nameof(Overrides))]
    public void Command_line_overrides(string[] args, Func<AppSettings, object> read, object expected)
    {
        // The file sets serverKey as well, so the serverKey cases also show the command line
        // winning.
        var settings = AppSettings.Parse("""{"serverKey":"from-file"}""", Set(args));
        Assert.Equal(expected, read(settings));
    }

    [Fact]
    public void An_override_wins_over_the_file()
    {
        // Only the named field of the named record changes; the second host still comes from the
        // file.
        var settings = AppSettings.Parse("""{"connections":[{"host":"file"},{"host":"file2"}]}""", Set("--set", "connections.0.host=cli"));
        Assert.Equal(("cli", "file2"), (settings.Connections[0].Host, settings.Connections[1].Host));
    }

    /// <summary>
    /// In turn: an unknown name, a port that is no number, an index past the two default records,
    /// no equals sign, and plain text for a list of records.
    /// </summary>
    [Theory]
    [InlineData("--set", "nosuch=1")]
    [InlineData("--set", "connections.0.port=seven")]
    [InlineData("--set", "connections.5.host=x")]
    [InlineData("--set", "serverKey")]
    [InlineData("--set", "connections=x")]
    public void Bad_overrides_are_reported(string option, string value)
    {
        // Set is called inside the lambda, so the test holds whether the argument parser or Parse
        // is the one to throw.
        Assert.Throws<InvalidDataException>(() => AppSettings.Parse(null, Set(option, value)));
    }

    /// <summary>
    /// The first is no JSON, the second is valid JSON with an array at its root, and the third has
    /// text where a number belongs.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1]")]
    [InlineData("""{"connections":[{"port":"abc"}]}""")]
    public void A_bad_file_is_reported(string file)
    {
        Assert.Throws<InvalidDataException>(() => AppSettings.Parse(file, []));
    }

    [Fact]
    public void Keys_never_show_in_the_text_form()
    {
        var settings = AppSettings.Parse("""{"serverKey":"s3cr3t-server","httpKey":"s3cr3t-http","analyticsKey":"s3cr3t-an"}""", []);
        var text = settings.ToString();

        // All three keys share this prefix, so one check covers them; "(set)" still tells a reader
        // of the log that a key is there.
        Assert.DoesNotContain("s3cr3t", text);
        Assert.Contains("ServerKey = (set)", text);
    }

    [Fact]
    public void The_profile_file_is_read_from_the_config_folder()
    {
        using var temp = new TempFolder();
        var paths = new ProfilePaths("p1", temp.File("cfg"), temp.File("data"));
        // WriteAllText does not create missing folders, and ProfilePaths has only worked out the
        // path.
        Directory.CreateDirectory(paths.ConfigFolder);
        File.WriteAllText(paths.SettingsFile, """{"webSiteLink":"https://tasino.example/"}""");

        // Load takes the raw arguments, where Parse takes parsed overrides.
        var settings = AppSettings.Load(paths, ["--set", "storeLink=https://store.example/"]);

        Assert.Equal(("https://tasino.example/", "https://store.example/"), (settings.WebSiteLink, settings.StoreLink));
    }
}
