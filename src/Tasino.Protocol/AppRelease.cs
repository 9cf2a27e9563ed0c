namespace Tasino.Protocol;

/// <summary>The release both sides agree on: the server's update notice compares against this version code.</summary>
public static class AppRelease
{
    public const int VersionCode = 25;
}
