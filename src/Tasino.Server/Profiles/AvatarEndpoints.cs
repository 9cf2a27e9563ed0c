using System.Text.Json.Nodes;
using Tasino.Server.Auth;
using Tasino.Server.Http;

namespace Tasino.Server.Profiles;

/// <summary>
/// POST /v2/account/avatar with the picture's bytes: the signed-in player's own profile picture, stored, served and paid
/// in one step; DELETE takes it off again. No storage credential ever leaves the server.
/// </summary>
internal static class AvatarEndpoints
{
    public const string Path = "/account/avatar";

    public static void Map(RouteGroupBuilder bearer)
    {
        bearer.MapPost(Path, async (HttpContext context, AvatarStore avatars, PlayerStandings standings) =>
        {
            var userId = context.Session().UserId;
            var upload = await JsonBody.ReadBytesAsync(context, AvatarStore.MaxBytes);
            await standings.RequireAsync(userId, ProfileBans.Profile);
            var value = await avatars.SaveAsync(userId, AvatarStore.Prepare(upload));
            return Results.Text(new JsonObject { ["avatar_url"] = value }.ToJsonString(), "application/json");
        });

        bearer.MapDelete(Path, async (HttpContext context, AvatarStore avatars) =>
        {
            await avatars.ClearAsync(context.Session().UserId);
            return JsonBody.Empty();
        });
    }
}
