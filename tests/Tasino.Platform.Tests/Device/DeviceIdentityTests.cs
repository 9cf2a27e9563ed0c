/*
 * Checks that a profile's device identity is made once, kept on disk and replaced when malformed,
 * and what DesktopDevice reports to the game. xUnit makes a new instance per test, so each test
 * has its own temporary folder. Prefs opens a new store over that folder, and calling it twice
 * with one profile plays the part of a restart.
 */
using Tasino.Platform.Device;
using Tasino.Platform.Settings;
using Tasino.Platform.Tests.Settings;

namespace Tasino.Platform.Tests.Device;

public sealed class DeviceIdentityTests : IDisposable
{
    private readonly TempFolder _temp = new();

    private SecurePrefs Prefs(string profile) => new(new ProfilePaths(profile, _temp.File("cfg"), _temp.File("data")));

    public void Dispose() => _temp.Dispose();

    [Fact]
    public void One_profile_keeps_one_identity_across_restarts()
    {
        var first = DeviceIdentity.GetOrCreate(Prefs("p1"));
        // This store shares no memory with the first, so an equal ID can only have come from the
        // file.
        var afterRestart = new DesktopDevice(Prefs("p1")).DeviceId;

        Assert.Equal(first, afterRestart);
        Assert.Matches("^[0-9a-f]{32}$", first);
    }

    [Fact]
    public void Each_profile_is_its_own_device()
    {
        var ids = new[] { "p1", "p2", "p3" }.Select(p => DeviceIdentity.GetOrCreate(Prefs(p))).ToList();
        Assert.Equal(3, ids.Distinct().Count());
    }

    /// <summary>
    /// Against 32 lowercase hex digits these fail in turn by being empty, too short, in upper case,
    /// and ending in a g.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("short")]
    [InlineData("ABCDEF0123456789ABCDEF0123456789")]
    [InlineData("0123456789abcdef0123456789abcdeg")]
    public void A_malformed_kept_identity_is_replaced_once(string kept)
    {
        var prefs = Prefs("p1");
        prefs.Set(PrefKeys.DeviceIdentity, kept);

        var made = DeviceIdentity.GetOrCreate(prefs);

        Assert.NotEqual(kept, made);
        // Read through a new store, this shows the replacement was saved and is not made afresh on
        // each call.
        Assert.Equal(made, DeviceIdentity.GetOrCreate(Prefs("p1")));
    }

    [Fact]
    public void The_desktop_reports_the_version_code_and_no_installed_store_apps()
    {
        var device = new DesktopDevice(Prefs("p1"));
        Assert.Equal((25, false), (device.VersionCode, device.IsAppInstalled("ir.mservices.market")));
    }

    [Fact]
    public void Vibration_is_handed_to_the_shell_as_an_event()
    {
        var device = new DesktopDevice(Prefs("p1"));
        var seen = new List<int>();
        device.Vibrated += seen.Add;

        device.Vibrate(200);
        // A zero duration must raise no event, so only the 200 is seen.
        device.Vibrate(0);

        Assert.Equal([200], seen);
    }
}
