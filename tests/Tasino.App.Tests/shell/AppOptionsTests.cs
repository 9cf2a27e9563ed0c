/*
 * Checks how AppOptions.Parse reads command-line arguments. Accepted input gives an options object
 * and a null error; refused input gives null and a non-empty error text.
 */
using Tasino.App.Shell;

namespace Tasino.App.Tests.Shell;

public sealed class AppOptionsTests
{
    [Fact]
    public void SettingsOverridesAreRepeatableAndPassedOnAsGiven()
    {
        // Both spellings, "--set x" and "--set=x", come out as two separate arguments in the order
        // given, and the profile between them is left out of SettingArgs.
        var options = AppOptions.Parse(["--set", "supportLink=https://t.me/x", "--profile", "p2", "--set=webSiteLink=https://a.b"], out var error);

        Assert.Null(error);
        Assert.NotNull(options);
        Assert.Equal("p2", options.Profile);
        Assert.Equal(["--set", "supportLink=https://t.me/x", "--set", "webSiteLink=https://a.b"], options.SettingArgs);
        Assert.Null(options.Server);
    }

    [Fact]
    public void AnOutsideServerComesWithItsKey()
    {
        var options = AppOptions.Parse(["--server", "http://127.0.0.1:7350", "--server-key", "k1"], out _);

        Assert.Equal(new Uri("http://127.0.0.1:7350"), options!.Server);
        Assert.Equal("k1", options.ServerKey);
    }

    [Fact]
    public void TheWordGameOptionOpensTheGameAlone()
    {
        Assert.True(AppOptions.Parse(["--word-game", "--quit-after", "3"], out _)!.WordGame);
        Assert.False(AppOptions.Parse([], out _)!.WordGame);
    }

    /// <summary>
    /// Each option is parsed alone, so "--server-key" is refused here for lack of a "--server",
    /// though the pair is accepted above. "=x" fails for its empty name.
    /// </summary>
    [Theory]
    [InlineData("--profile", "../up")]
    [InlineData("--server", "ftp://host")]
    [InlineData("--server", "not an address")]
    [InlineData("--set", "novalue")]
    [InlineData("--set", "=x")]
    [InlineData("--server-key", "k")]
    [InlineData("--quit-after", "-1")]
    [InlineData("--unknown", "x")]
    public void BadArgumentsAreRefused(string option, string value)
    {
        Assert.Null(AppOptions.Parse([option, value], out var error));
        Assert.False(string.IsNullOrEmpty(error));
    }
}
