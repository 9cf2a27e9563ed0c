using System.Text.Json.Nodes;

namespace Tasino.App.State;

/// <summary>
/// The server's remote settings (the system data's "messages" entry), read one key at a time with the fallback its
/// reader gives; the text is parsed on every read, so a new fetch is seen at once.
/// </summary>
public static class RemoteSettings
{
    public const string UpdateKey = "UPDATE";
    public const string LinkKey = "LINK";
    public const string CronKey = "CRON";
    public const string BannerKey = "banner";

    /// <summary>The settings object, or null when the system data holds none.</summary>
    public static JsonObject? Of(GameStorage state) => JsonRead.ParseObject(state.RemoteSettings);

    /// <summary>The version codes that offer and force an update and the notice text; fails when "UPDATE" is missing or unreadable.</summary>
    public static UpdateNotice Update(GameStorage state)
    {
        var update = Of(state).GetObject(UpdateKey)
            ?? throw new InvalidOperationException("the remote settings carry no readable \"UPDATE\"");
        return new UpdateNotice(
            update.GetIntOrNull("optional") ?? throw new InvalidOperationException("\"UPDATE\" has no \"optional\""),
            update.GetIntOrNull("unoptional") ?? throw new InvalidOperationException("\"UPDATE\" has no \"unoptional\""),
            update.GetString("info"));
    }

    /// <summary>The site link; null when the key is missing.</summary>
    public static string? Link(GameStorage state) => Of(state).GetStringOrNull(LinkKey);

    /// <summary>The cron expression of the next reset; null when the key is missing.</summary>
    public static string? Cron(GameStorage state) => Of(state).GetStringOrNull(CronKey);

    /// <summary>The banner strips' timing numbers; null when "banner" is not an array (the strips keep their own timing).</summary>
    public static double[]? Banner(GameStorage state) => Of(state).GetArray(BannerKey) is { } array
        ? [.. array.Select(n => JsonRead.TryDouble(n, out var v) ? v : 0)]
        : null;
}

/// <summary>"UPDATE": a higher <see cref="Optional"/> offers an update, a higher <see cref="Forced"/> forces it.</summary>
public sealed record UpdateNotice(int Optional, int Forced, string Info)
{
    public bool IsNewerThan(int versionCode) => Optional > versionCode || Forced > versionCode;

    public bool IsForcedFor(int versionCode) => Forced > versionCode;
}
