using Tasino.Platform.Analytics;
using Tasino.Platform.Device;
using Tasino.Platform.Settings;

namespace Tasino.App.Shell;

/// <summary>What the scenes are built with: the profile's settings, prefs, device and analytics services.</summary>
public sealed record AppServices(
    AppSettings Settings,
    ISecurePrefs Prefs,
    IDeviceServices Device,
    IReportAnalytics FirstAnalytics,
    ILogAnalytics SecondAnalytics);
