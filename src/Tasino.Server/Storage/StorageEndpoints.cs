/*
 * Binds four storage routes to StorageService. Each handler takes the caller's id from the
 * session, reads its input from the JSON body or the query, and leaves names, counts, permissions
 * and versions for the service to check. A list missing from the body becomes an empty one, which
 * the service refuses as a bad request.
 */
using Tasino.Server.Auth;
using Tasino.Server.Http;

namespace Tasino.Server.Storage;

internal static class StorageEndpoints
{
    public static void Map(RouteGroupBuilder bearer)
    {
        bearer.MapPost("/storage", async (HttpContext context, StorageService storage) =>
        {
            var body = await JsonBody.ReadAsync(context, JsonBody.Protocol.ReadStorageRequest);
            var objects = await storage.ReadAsync(context.Session().UserId, body.ObjectIds ?? []);
            return JsonBody.Reply(new() { Objects = objects }, JsonBody.Protocol.StorageObjectsReply);
        });

        bearer.MapPut("/storage", async (HttpContext context, StorageService storage) =>
        {
            var body = await JsonBody.ReadAsync(context, JsonBody.Protocol.WriteStorageRequest);
            var acks = await storage.WriteAsync(context.Session().UserId, body.Objects ?? []);
            return JsonBody.Reply(new() { Acks = acks }, JsonBody.Protocol.StorageAcksReply);
        });

        bearer.MapPut("/storage/delete", async (HttpContext context, StorageService storage) =>
        {
            var body = await JsonBody.ReadAsync(context, JsonBody.Protocol.DeleteStorageRequest);
            await storage.DeleteAsync(context.Session().UserId, body.ObjectIds ?? []);
            return JsonBody.Empty();
        });

        bearer.MapGet("/storage/{collection}", async (string collection, HttpContext context, StorageService storage) =>
        {
            var query = context.Request.Query;
            // An absent "limit" reads as empty text and falls back to the largest page; the range
            // itself is checked in ListAsync.
            var limit = QueryInt(query["limit"].ToString(), StorageService.MaxListLimit, "limit");
            var reply = await storage.ListAsync(context.Session().UserId, collection, query["user_id"].ToString(), limit, query["cursor"].ToString());
            return JsonBody.Reply(reply, JsonBody.Protocol.StorageListReply);
        });
    }

    /// <summary>
    /// NumberStyles.None accepts digits alone, so "25" gives 25, while "-1", "+5", " 5" and a
    /// number too large for an int are refused. "0" parses here and is left to the caller's range
    /// check.
    /// </summary>
    internal static int QueryInt(string text, int fallback, string name) =>
        text.Length == 0 ? fallback
        : int.TryParse(text, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var value) ? value
        : throw ApiException.BadRequest($"{name} must be a whole number");
}
