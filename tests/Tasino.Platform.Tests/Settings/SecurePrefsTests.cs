/*
 * Checks the preference store that keeps small typed values in one JSON file: defaults, types,
 * deletion, file permissions, whole-file replacement, and recovery from a damaged file. Most tests
 * write through one SecurePrefs and read through a second on the same path, so what they see has
 * been to disk and is not just held in memory. The typed keys in PrefKeys and the raw string names
 * reach the same values, and several tests use one to check the other.
 */
using Tasino.Platform.Settings;

namespace Tasino.Platform.Tests.Settings;

public sealed class SecurePrefsTests : IDisposable
{
    private readonly TempFolder _temp = new();

    /// <summary>
    /// Each call loads the file anew. The folders below the temporary one do not exist yet, so the
    /// first write has to create them.
    /// </summary>
    private SecurePrefs Open() => new(_temp.File("cfg", "tasino", "p1", "prefs.json"));

    public void Dispose() => _temp.Dispose();

    /// <summary>
    /// Each row is a stored name, a tag for its type and the default. The tag stands in for the
    /// type argument, which the switch in the test below supplies. Changing a name here without
    /// changing PrefKeys fails the test.
    /// </summary>
    public static TheoryData<string, string, object> KeyTable => new()
    {
        { "nakama.deviceId", "text", "" },
        { "nakama.authToken", "text", "" },
        { "nakama.refreshToken", "text", "" },
        { "lastReadNotification", "double", 0d },
        { "lastReadClanMessage", "double", 0d },
        { "myId", "text", "" },
        { "deviceStart", "double", 0d },
        { "privateMessage", "text", "" },
        { "rewardedAdTime", "double", 0d },
        { "reportTime", "double", 0d },
        { "lastReport", "text", "" },
        { "lastMessage", "text", "" },
        { "lastMessage0", "text", "" },
        { "ludoVibration", "bool", false },
        { "ludoSound", "bool", false },
        { "commentToBazaar", "int", 0 },
    };

    [Theory]
    [MemberData(nameof(KeyTable))]
    public void Every_key_reads_its_default_before_it_is_written(string name, string type, object expected)
    {
        var prefs = Open();
        // The arms share no type but object, so each value is boxed as what its key returned and
        // compared as that.
        object actual = type switch
        {
            "text" => prefs.Get(Key<string>(name)),
            "double" => prefs.Get(Key<double>(name)),
            "bool" => prefs.Get(Key<bool>(name)),
            "int" => prefs.Get(Key<int>(name)),
            _ => throw new ArgumentException(type),
        };
        Assert.Equal(expected, actual);
        // Reading a default must not create the key.
        Assert.False(prefs.HasKey(name));
    }

    // The typed keys must carry exactly the names the rest of the app (and earlier installs) use.
    private static PrefKey<T> Key<T>(string name) =>
        typeof(PrefKeys).GetFields()
            .Select(f => f.GetValue(null))
            .OfType<PrefKey<T>>()
            .SingleOrDefault(k => k.Name == name)
        ?? throw new Xunit.Sdk.XunitException($"no {typeof(T).Name} key named {name}");

    [Fact]
    public void Values_survive_reopening_with_their_types()
    {
        var prefs = Open();
        prefs.Set(PrefKeys.AuthToken, "توکن-۱");
        prefs.Set(PrefKeys.CommentToBazaar, 3);
        // Too large for an int and too fine for a float, so only a double brings it back exactly.
        prefs.Set(PrefKeys.DeviceStart, 1_735_600_000_123.5);
        prefs.Set(PrefKeys.LudoSound, true);
        // Read back below as "dice7": the key's name is its two parts joined, and the value
        // returns as the double 42.
        prefs.Set(PrefKeys.AssetCooldown("dice", "7"), 42);

        var again = Open();

        Assert.Equal(("توکن-۱", 3, 1_735_600_000_123.5, true, 42d),
            (again.Get(PrefKeys.AuthToken), again.Get(PrefKeys.CommentToBazaar), again.Get(PrefKeys.DeviceStart),
                again.Get(PrefKeys.LudoSound), again.GetDouble("dice7")));
    }

    /// <summary>
    /// A stored value is never converted: the text "12" does not become the number 12, and 2.5 is
    /// not cut down to 2.
    /// </summary>
    [Fact]
    public void A_value_of_another_type_reads_as_the_default()
    {
        var prefs = Open();
        prefs.SetString("k", "12");
        prefs.SetDouble("d", 2.5);

        // The defaults passed in differ from 0 and false, so a store that answered with the type's
        // zero value would fail.
        Assert.Equal((-1, -1d, true, -1), (prefs.GetInt("k", -1), prefs.GetDouble("k", -1), prefs.GetBool("k", true), prefs.GetInt("d", -1)));
    }

    [Fact]
    public void Deleted_keys_stay_deleted_after_reopening()
    {
        var prefs = Open();
        prefs.Set(PrefKeys.AuthToken, "a");
        prefs.Set(PrefKeys.RefreshToken, "r");
        prefs.Delete(PrefKeys.AuthToken);

        // Checked on a new store, because a delete that only changed memory would bring the old
        // token back at the next start.
        var again = Open();

        Assert.False(again.Has(PrefKeys.AuthToken));
        Assert.Equal("", again.Get(PrefKeys.AuthToken));
        Assert.Equal("r", again.Get(PrefKeys.RefreshToken));
    }

    [Fact]
    public void The_file_and_its_folder_are_readable_by_the_user_alone()
    {
        // Unix file modes are not supported on Windows, where reading them throws, so the test
        // ends early there.
        if (OperatingSystem.IsWindows())
            return;
        var prefs = Open();
        prefs.SetString("x", "y");

        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(prefs.FilePath));
        // A folder needs the execute bit before its owner can reach the files in it.
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute,
            File.GetUnixFileMode(Path.GetDirectoryName(prefs.FilePath)!));
    }

    [Fact]
    public void A_file_left_open_to_others_is_closed_by_the_next_write()
    {
        if (OperatingSystem.IsWindows())
            return;
        var path = _temp.File("loose", "prefs.json");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, """{"myId":"u1"}""");
        // Read and write for the owner, read for everyone else (644); the folder below gets 755.
        File.SetUnixFileMode(path, (UnixFileMode)0b110_100_100);
        File.SetUnixFileMode(Path.GetDirectoryName(path)!, (UnixFileMode)0b111_101_101);

        var prefs = new SecurePrefs(path);
        prefs.SetString("x", "y");

        // Closing the permissions must not cost the values that were already in the file.
        Assert.Equal("u1", prefs.GetString("myId"));
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(path));
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(Path.GetDirectoryName(path)!));
    }

    [Fact]
    public void Writes_replace_the_file_whole_and_leave_no_temporary_files()
    {
        var prefs = Open();
        for (var i = 0; i < 20; i++)
            prefs.SetInt("n" + i, i);

        var folder = Path.GetDirectoryName(prefs.FilePath)!;
        // After twenty writes a temporary file left by any of them would show up in this list.
        Assert.Equal(["prefs.json"], Directory.GetFiles(folder).Select(Path.GetFileName));
        Assert.Equal(19, new SecurePrefs(prefs.FilePath).GetInt("n19"));
    }

    [Fact]
    public void A_replaced_file_is_a_new_file_so_an_open_reader_keeps_the_old_whole_text()
    {
        var prefs = Open();
        prefs.SetString("a", "old");
        // FileShare.Delete lets Windows replace the file while this handle is open. The handle is
        // opened before the second write but read only after it.
        using var reader = new FileStream(prefs.FilePath, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);

        prefs.SetString("a", "new-and-much-longer-than-before");

        using var text = new StreamReader(reader);
        // Had the store rewritten the file in place, this handle would now give the new text, or a
        // mix of both.
        Assert.Contains("\"old\"", text.ReadToEnd());
        Assert.Equal("new-and-much-longer-than-before", new SecurePrefs(prefs.FilePath).GetString("a"));
    }

    /// <summary>
    /// In turn: no JSON, valid JSON that is not an object, and an object cut off halfway, as a
    /// broken write might leave it.
    /// </summary>
    [Theory]
    [InlineData("not json at all")]
    [InlineData("[1,2,3]")]
    [InlineData("{\"myId\": ")]
    public void An_unreadable_file_reads_as_empty_and_is_replaced_by_the_next_write(string content)
    {
        var path = _temp.File("bad", "prefs.json");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, content);

        var prefs = new SecurePrefs(path);
        // Neither opening nor reading may throw here, or a damaged file would keep the app from
        // starting with empty preferences.
        Assert.Equal("", prefs.Get(PrefKeys.MyId));
        prefs.Set(PrefKeys.MyId, "u2");

        Assert.Equal("u2", new SecurePrefs(path).Get(PrefKeys.MyId));
    }

    /// <summary>
    /// JSON has no way to write NaN or infinity as a number.
    /// </summary>
    [Theory]
    [InlineData(double.NaN)]
    [InlineData(double.PositiveInfinity)]
    public void Numbers_the_file_cannot_hold_are_refused(double value)
    {
        var prefs = Open();
        Assert.Throws<ArgumentOutOfRangeException>(() => prefs.SetDouble("x", value));
        // The refusal comes before anything is stored, so the key stays absent.
        Assert.False(prefs.HasKey("x"));
    }
}
