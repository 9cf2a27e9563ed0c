using Microsoft.Extensions.DependencyInjection;
using Tasino.App.Rooms;
using Tasino.App.Tests.Shell;
using Tasino.Engine;
using Tasino.Server.Accounts;
using Tasino.Server.Data;

namespace Tasino.App.Tests.Rooms;

/// <summary>Players of the room tests: signed in on the real server, home screen started, profile complete.</summary>
internal static class RoomPlayers
{
    // under a loaded machine the server may answer after many quick frames; the real-time bound still holds
    public const int NetworkFrames = 40_000;

    /// <summary>
    /// A player whose home screen has started, with the complete profile the room guards ask for (a name, a default
    /// avatar and a mobile number) and VIP time when asked, kept on the server so that every account reload keeps it.
    /// </summary>
    public static HomeClient OpenPlayer(this HomeRun run, HomeServer server, string name, string displayName, bool vip = false, HttpMessageHandler? http = null)
    {
        var app = run.App;
        var player = HomeClient.SignIn(app, server, name, http);
        run.Owned.Add(player);
        var userId = player.Session.UserId!;
        var services = server.Server.Services;
        var accounts = services.GetRequiredService<AccountService>();
        app.Await(accounts.UpdateMetadataAsync(userId, m =>
        {
            m["a"] = 1;
            if (vip)
                m["V"] = DateTimeOffset.UtcNow.AddDays(1).ToUnixTimeMilliseconds();
        }), name + "'s avatar");
        var number = "09" + Random.Shared.NextInt64(100_000_000, 999_999_999).ToString(System.Globalization.CultureInfo.InvariantCulture);
        app.Await(services.GetRequiredService<IDatabase>().InTransactionAsync(async (c, tx) =>
        {
            await MobileRepository.SetNumberAsync(c, userId, number, DateTimeOffset.UtcNow.ToUnixTimeMilliseconds(), tx);
            // players change their name through the shop; the test names them directly
            await Dapper.SqlMapper.ExecuteAsync(c, "UPDATE users SET display_name = @displayName WHERE id = @userId", new { displayName, userId }, tx);
            return 0;
        }), name + "'s mobile and name");
        var hub = player.Open(app);
        app.Until(() => hub.Startup is { IsCompleted: true } && !hub.View.loadingScene.ActiveSelf && !hub.readMatchStorageBool, name + "'s start-up", NetworkFrames);
        player.View._roomsMenuUI.Layer = player.Layer;
        return player;
    }

    /// <summary>The room view the player's match host shows, once it does.</summary>
    public static RoomScript RoomOf(this AppHarness app, HomeClient player, string what)
    {
        RoomScript? room = null;
        var host = player.View._matchHost;
        try
        {
            app.Until(() => (room = host.matchContainer?.Children.Select(c => c.GetBehaviour<RoomScript>()).OfType<RoomScript>().FirstOrDefault()) is not null, what, NetworkFrames);
        }
        catch (Xunit.Sdk.XunitException e)
        {
            throw new Xunit.Sdk.XunitException($"{e.Message}: match {player.Layer.matchId}, shown {host.ShownStatus}, view {host.CurrentView?.GetType().Name}, log {string.Join(" | ", player.Notify.Log.TakeLast(8))}");
        }
        return room!;
    }
}
