using Tasino.Engine;

namespace Tasino.App.Shop;

#pragma warning disable CS8981 // the ad component keeps the name the app's screens call it by
/// <summary>The ad network's start, as the login screen calls it. No ad network is configured on the desktop.</summary>
public static class adivery
#pragma warning restore CS8981
{
    public static bool Started { get; private set; }

    /// <summary>Starts the ad network once; with none configured it only notes that ads stay off.</summary>
    public static void startAdivery()
    {
        if (Started)
            return;
        Started = true;
        Log.Info("no ad network configured: ads stay off");
    }
}
