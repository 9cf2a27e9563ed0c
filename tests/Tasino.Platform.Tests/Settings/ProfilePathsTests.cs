/*
 * Checks the rule for profile names and the folders made from them. A name becomes the last part
 * of both the config and the data path, so one holding a separator or dots could point elsewhere.
 */
using Tasino.Platform.Settings;

namespace Tasino.Platform.Tests.Settings;

public class ProfilePathsTests
{
    /// <summary>
    /// The accepted names use ASCII letters, digits, dash and underscore.
    /// </summary>
    [Theory]
    [InlineData("default", true)]
    [InlineData("player-2", true)]
    [InlineData("A_b9", true)]
    [InlineData("", false)]
    [InlineData("..", false)]
    [InlineData("../other", false)]
    [InlineData("a/b", false)]
    [InlineData("a b", false)]
    [InlineData("بازیکن", false)]
    [InlineData("x\0", false)]
    public void Profile_names_can_never_leave_the_app_folder(string name, bool valid)
    {
        Assert.Equal(valid, ProfilePaths.IsValidProfileName(name));
        if (valid)
        {
            var paths = new ProfilePaths(name, "/tmp/cfg", "/tmp/data");
            Assert.Equal(("/tmp/cfg/tasino/" + name, "/tmp/data/tasino/" + name), (paths.ConfigFolder, paths.DataFolder));
        }
        else
        {
            // The constructor applies the rule itself, so a caller that skips IsValidProfileName
            // still gets no paths.
            Assert.Throws<ArgumentException>(() => new ProfilePaths(name, "/tmp/cfg", "/tmp/data"));
        }
    }

    /// <summary>
    /// Each character is allowed, so the length alone is the reason to refuse.
    /// </summary>
    [Fact]
    public void A_name_of_65_characters_is_refused() =>
        Assert.False(ProfilePaths.IsValidProfileName(new string('a', 65)));

    /// <summary>
    /// An option without its value reads as null, the same as no option.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--profile", "p2" }, "p2")]
    [InlineData(new[] { "--x", "--profile=p3" }, "p3")]
    [InlineData(new[] { "--profile" }, null)]
    [InlineData(new string[0], null)]
    public void The_profile_option(string[] args, string? expected) =>
        Assert.Equal(expected, ProfilePaths.ProfileFromArgs(args));
}
