using Tasino.Platform.Backend;
using Tasino.Platform.Settings;

namespace Tasino.Platform.Ads;

/// <summary>The ad network's local settings.</summary>
public sealed record AdNetworkSettings
{
    /// <summary>Off: no network ad is asked for or shown (house ads are the server's lists and stay).</summary>
    public bool Enabled { get; init; } = true;
}

/// <summary>The names of the ad ids in the settings ("adIds"), and the ids our server serves by default.</summary>
public static class AdNetworkIds
{
    public const string App = "app";
    public const string Banner = "banner";
    public const string Native = "native";
    public const string Interstitial = "interstitial";
    public const string Rewarded = "rewarded";

    public static IReadOnlyDictionary<string, string> Defaults { get; } = new Dictionary<string, string>(StringComparer.Ordinal)
    {
        [App] = "7a3c1e52-4b6d-4f0a-9c21-5e8d3b7f6a10",
        [Banner] = "1b2f4c6e-8a0d-4e2f-b4a6-c8e0f2a4b6d8",
        [Native] = "2c3e5f70-9b1e-4f30-a5b7-d9f1a3b5c7e9",
        [Interstitial] = "3d4f6081-ac2f-4041-b6c8-e0a2b4c6d8fa",
        [Rewarded] = "4e507192-bd30-4152-87d9-f1b3c5d7e90b",
    };

    /// <summary>The id of <paramref name="name"/> from the settings, else our default.</summary>
    public static string Of(AppSettings settings, string name) =>
        settings.AdIds.TryGetValue(name, out var id) && id.Length > 0 ? id : Defaults.GetValueOrDefault(name, "");
}

public static class AdNetworks
{
    /// <summary>The network the settings ask for: ours over the game server, or none when switched off.</summary>
    public static IAdNetwork Create(AppSettings settings, IAdServer server, IMainThreadDispatcher dispatcher) =>
        settings.AdNetwork.Enabled ? new OwnAdNetwork(server, dispatcher) : new NoAdNetwork(dispatcher);
}
