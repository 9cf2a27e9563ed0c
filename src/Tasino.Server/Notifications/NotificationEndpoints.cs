/*
 * Lets the signed-in user list and delete their own stored notifications over HTTP. Both routes
 * take the user id from the session, not from the query, and leave the page and count limits to
 * NotificationService.
 */
using Tasino.Server.Auth;
using Tasino.Server.Http;
using Tasino.Server.Storage;

namespace Tasino.Server.Notifications;

internal static class NotificationEndpoints
{
    public static void Map(RouteGroupBuilder bearer)
    {
        bearer.MapGet("/notification", async (HttpContext context, NotificationService notifications) =>
        {
            var limit = StorageEndpoints.QueryInt(context.Request.Query["limit"].ToString(), NotificationService.MaxPage, "limit");
            var reply = await notifications.ListAsync(context.Session().UserId, limit, context.Request.Query["cursor"].ToString());
            return JsonBody.Reply(reply, JsonBody.Protocol.NotificationListReply);
        });

        bearer.MapDelete("/notification", async (HttpContext context, NotificationService notifications) =>
        {
            // "?ids=a&ids=a&ids=" becomes the single id "a", so blanks and repeats do not count
            // towards the service's limit.
            var ids = context.Request.Query["ids"].Where(id => !string.IsNullOrEmpty(id)).Select(id => id!).Distinct().ToList();
            await notifications.DeleteAsync(context.Session().UserId, ids);
            return JsonBody.Empty();
        });
    }
}
