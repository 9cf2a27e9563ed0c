using System.Collections;
using System.Text.Json.Nodes;
using Tasino.App.Backend;
using Tasino.App.State;
using Tasino.Engine;

namespace Tasino.App.Shell;

/// <summary>
/// Fetches the server's local-notification list once, through the user's session like every procedure (no key of
/// the server is in the app or in an address), and keeps the reply under "Notify". Nothing schedules them yet.
/// </summary>
public sealed class NotificationManager : Behaviour
{
    public const string Rpc = "GetNotificationDataRpc";
    public const string NotifyKey = "Notify";

    /// <summary>A local notification as the server lists it.</summary>
    public sealed record Entry(string Id, string title, string text, string largeIcon, string smallIcon, long fireTime);

    public IBackendSessionHost? Host { get; set; }
    public Platform.Settings.ISecurePrefs? Prefs { get; set; }

    /// <summary>The entries of the last reply (none before it).</summary>
    public IReadOnlyList<Entry> Entries { get; private set; } = [];

    /// <summary>The fetch, to be observed by tests.</summary>
    public Task? Fetch { get; private set; }

    protected override void Start()
    {
        Fetch = rpc();
        EventGuard.Forget(Fetch, "notification data");
    }

    public async Task rpc()
    {
        if ((Host ?? NakamaManager.Instance) is not IBackendSessionHost host || await host.SendRPC(Rpc, "{}") is not { } reply)
            return;
        (Prefs ?? NakamaManager.Instance?.Prefs)?.SetString(NotifyKey, reply);
        Log.Info("notification data: " + reply);
        Entries = Read(reply);
    }

    /// <summary>The entries of a reply; a reply shorter than 3 characters or no JSON object has none.</summary>
    public static IReadOnlyList<Entry> Read(string reply)
    {
        if (reply.Length < 3 || JsonRead.ParseObject(reply) is not { } all)
            return [];
        var entries = new List<Entry>();
        foreach (var (id, node) in all)
        {
            if (node is not JsonObject o || o.GetStringOrNull("title") is not { } title || o.GetStringOrNull("text") is not { } text
                || o.GetLongOrNull("fireTime") is not { } fireTime)
                continue;
            entries.Add(new Entry(id, title, text, o.GetString("largeIcon"), o.GetString("smallIcon"), fireTime));
        }
        return entries;
    }

    public void createNotificationChannel(string channelID, string title, string text, string largeIcon, string smallIcon, int fireTime) { }

    public void sendNotification(string channelID, string title, string text, string largeIcon, string smallIcon, int fireTime) { }
}
