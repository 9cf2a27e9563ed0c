using System.Text.RegularExpressions;

namespace Tasino.Server.Chat;

/// <summary>A chat picture is named by its number and ".jpg"; the stored file is "user_match_number.jpg".</summary>
public static partial class ChatPictureNames
{
    public const string Suffix = ".jpg";

    public static bool IsPictureName(string text) => PictureName().IsMatch(text);

    public static string FileName(string userName, string matchId, string name) => userName + "_" + matchId + "_" + name;

    [GeneratedRegex(@"^[0-9]{1,9}\.jpg$", RegexOptions.CultureInvariant)]
    private static partial Regex PictureName();
}

/// <summary>What the chat relay asks of the uploads.</summary>
public interface IChatPictures
{
    /// <summary>True once for a picture this user uploaded for this match: it may be announced, and only once.</summary>
    Task<bool> TryClaimAsync(string userId, string matchId, string name);
}
