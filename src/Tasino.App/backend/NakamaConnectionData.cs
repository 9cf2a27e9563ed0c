using Tasino.Platform.Settings;

namespace Tasino.App.Backend;

/// <summary>One configured backend connection record; the backend is reached at <see cref="Host"/>, never the bare host.</summary>
public sealed record NakamaConnectionData(string scheme, string host, int port)
{
    public const string HostPrefix = "game.";

    public string Host => HostPrefix + host;

    public bool IsUsable => !string.IsNullOrEmpty(scheme) && !string.IsNullOrEmpty(host);

    public static NakamaConnectionData From(ConnectionSettings? settings) =>
        settings is null ? new("", "", 0) : new(settings.Scheme, settings.Host, settings.Port);
}
