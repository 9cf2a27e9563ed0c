namespace Tasino.Platform.Device;

public static class AppVersion
{
    /// <summary>The app's own version code; a notice file announcing a higher one asks for an update.</summary>
    public const int Code = Tasino.Protocol.AppRelease.VersionCode;
}
