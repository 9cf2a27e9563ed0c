using System.Text.Json.Nodes;
using Tasino.Server.Accounts;
using Tasino.Server.Auth;
using Tasino.Server.Http;
using Tasino.Server.Matches;
using Tasino.Server.Operators;

namespace Tasino.Server.Chat;

/// <summary>
/// POST /v2/chat/picture/{matchId} with the picture's bytes: the signed-in member of that match uploads a chat
/// picture and gets its name back for the chat line. No storage credentials ever leave the server.
/// </summary>
internal static class ChatPictureEndpoints
{
    public const string Path = "/chat/picture/";
    public const string NotAllowed = "در این بازی نمی‌توانید عکس بفرستید";
    public const string NotEnough = "الماس کافی ندارید";

    public static void Map(RouteGroupBuilder bearer)
    {
        bearer.MapPost(Path + "{matchId}", async (string matchId, HttpContext context, MatchRegistry matches, ChatPictureStore store) =>
        {
            var session = context.Session();
            if (!FileEndpoints.IsSafeName(matchId))
                throw ApiException.BadRequest("bad match id");
            // Decoded before anything is checked further, charged or stored.
            var picture = ChatPicture.Decode(await JsonBody.ReadBytesAsync(context, ChatPictureStore.MaxBytes))
                ?? throw ApiException.BadRequest("a JPEG or PNG picture is expected");
            if (!await matches.Get(matchId).MayPostPictureAsync(session.SessionId))
                throw ApiException.Forbidden(NotAllowed);
            ChatPictureUpload upload;
            try
            {
                upload = await store.SaveAsync(session.UserId, session.Username, matchId, picture);
            }
            catch (InsufficientFundsException)
            {
                throw ApiException.Precondition(NotEnough);
            }
            return Results.Text(new JsonObject
            {
                ["name"] = upload.Name,
                ["price"] = upload.Price.Amount,
                ["currency"] = upload.Price.Currency,
            }.ToJsonString(), "application/json");
        });
    }
}
