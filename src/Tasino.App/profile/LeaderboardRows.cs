using System.Globalization;
using Tasino.App.State;
using Tasino.Engine;
using Tasino.Protocol.Api;

namespace Tasino.App.Profile;

/// <summary>What pressing a leaderboard row opens.</summary>
public enum RowPress { None, Player, Clan, ClansMenu }

/// <summary>How one leaderboard row is shown: its texts, colour, badges, picture and what a press opens.</summary>
public sealed record LeaderboardRowView
{
    public string Rank { get; init; } = "";
    public string Rank0 { get; init; } = "";
    public string? Name { get; init; }
    public string Username { get; init; } = "";
    public string Score { get; init; } = "";
    public string Score0 { get; init; } = "";
    public Color Color { get; init; } = LeaderboardRows.Plain;
    public string? Trophy { get; init; }
    public string? Coin { get; init; }
    public string? Money { get; init; }
    /// <summary>The picture reference; null leaves the default look.</summary>
    public string? Picture { get; init; }
    public RowPress Press { get; init; }
    public string UserId { get; init; } = "";
    public string ClanId { get; init; } = "";
    public string ClanUn { get; init; } = "";
}

/// <summary>
/// The one row of every ranked list: a board record, the own standing, last period's winner, a finished game's
/// player and a clan member's score. Each fill reads its inputs only; a missing key or cache entry is skipped.
/// </summary>
public static class LeaderboardRows
{
    public static readonly Color Plain = Of(0.282353f, 0.3372549f, 0.5058824f);
    public static readonly Color Highlight = Of(0.291062f, 0.5058824f, 0.282353f);
    public static readonly Color Red = Of(0.9245283f, 0.1703472f, 0.1238519f);

    public static Color Of(float r, float g, float b) => new((byte)MathF.Round(r * 255), (byte)MathF.Round(g * 255), (byte)MathF.Round(b * 255));

    public static LeaderboardRowView Player(GameStorage? state, string username, string rank, string score, string metaData, Color color,
        string reward, string rewardT, string userid, string clanid) =>
        Resolve(state, username, metaData, color, reward, rewardT, userid, clanid) with { Rank = rank, Score = score };

    public static LeaderboardRowView Winner(GameStorage? state, string username, string score, string metaData, Color color,
        string reward, string rewardT, string userid, string clanid, string? cupName = null)
    {
        var row = Resolve(state, username, metaData, color, reward, rewardT, userid, clanid) with { Trophy = BoardTexts.LastWeekWinner };
        return string.IsNullOrEmpty(cupName) ? row with { Score = score } : row with { Score0 = score, Trophy = cupName };
    }

    /// <summary>The own standing: the player's (<paramref name="pI"/>) or the own clan's (<paramref name="cI"/>).</summary>
    public static LeaderboardRowView MyScore(PlayerInfo? pI, ApiGroup? cI, string rank, string score, Color color, string message,
        string reward, string rewardT, string userid, string clanid)
    {
        var row = new LeaderboardRowView { UserId = userid, ClanId = clanid, ClanUn = cI?.Name ?? "", Color = color };
        if (pI is not null)
            row = row with { Press = RowPress.Player, Username = pI.UN, Name = pI.DN.Length > 0 ? pI.DN : BoardTexts.UserPrefix + First5(pI.UN), Picture = pI.A };
        else if (cI is not null)
            // a clan description that is no object, or has no "N", leaves the name empty
            row = row with { Press = RowPress.ClansMenu, Username = cI.Name, Name = JsonRead.ParseObject(cI.Description).GetString("N"), Picture = cI.AvatarUrl };
        var s = string.IsNullOrEmpty(score) ? "0" : score;
        row = row with { Score = s, Rank = s == "0" || string.IsNullOrEmpty(rank) ? "؟" : rank };
        if (!string.IsNullOrEmpty(message))
            row = row with { Score = "", Score0 = s + "\n<color=white>" + message + "</color>" };
        return row with
        {
            Coin = string.IsNullOrEmpty(reward) || reward == "0" ? null : reward,
            Money = string.IsNullOrEmpty(rewardT) ? null : rewardT,
        };
    }

    /// <summary>One player of a finished game: the winner's trophy, a leaver's red row.</summary>
    public static LeaderboardRowView GameResult(PlayerInfo pi, int score, bool win)
    {
        var row = win
            ? new LeaderboardRowView { Trophy = BoardTexts.Winner, Color = Highlight }
            : new LeaderboardRowView { Rank0 = BoardTexts.Experience, Color = Plain };
        if (score == 0)
            row = row with { Rank0 = BoardTexts.LeftGame, Color = Red };
        return Member(row, pi, score);
    }

    /// <summary>One member of the clan's score list: red without points, highlighted at rank 1.</summary>
    public static LeaderboardRowView ClanScore(PlayerInfo pi, int rank, int score) =>
        Member(new LeaderboardRowView
        {
            Rank0 = rank.ToString(CultureInfo.InvariantCulture),
            Color = score == 0 ? Red : rank == 1 ? Highlight : Plain,
        }, pi, score);

    private static LeaderboardRowView Member(LeaderboardRowView row, PlayerInfo pi, int score) => row with
    {
        Press = RowPress.Player, UserId = pi.ID, Username = pi.UN, Name = pi.DN, Picture = pi.A,
        Score0 = score.ToString(CultureInfo.InvariantCulture) + BoardTexts.PointsSuffix,
    };

    private static LeaderboardRowView Resolve(GameStorage? state, string username, string metaData, Color color,
        string reward, string rewardT, string userid, string clanid)
    {
        PlayerInfo? cached = null;
        if (state is not null && userid.Length > 0)
            state.allPlayerInfo.TryGetValue(userid, out cached);
        var meta = JsonRead.ParseObject(metaData);
        string? name = meta.GetString("DN");
        if (cached is not null)
            name = cached.DN;
        if (name.Length == 0)
            // neither a user nor a clan: the name stays as it was
            name = userid.Length > 0 ? BoardTexts.UserPrefix + First5(username) : clanid.Length > 0 ? BoardTexts.ClanPrefix + username : null;
        var picture = meta.GetString("A");
        var avatar = meta.GetIntOrNull("a") ?? LastDigit(username);
        if (cached is not null)
        {
            picture = cached.A;
            avatar = JsonRead.ParseObject(cached.M).GetIntOrNull("a") ?? avatar;
        }
        if (picture.Length == 0)
            picture = state?.avatarDataDic.GetValueOrDefault(avatar.ToString(CultureInfo.InvariantCulture))?.A ?? "";
        return new LeaderboardRowView
        {
            UserId = userid, ClanId = clanid, ClanUn = username, Press = userid.Length > 0 ? RowPress.Player : clanid.Length > 0 ? RowPress.Clan : RowPress.None,
            Username = username, Name = name, Picture = picture, Color = color,
            Coin = string.IsNullOrEmpty(reward) ? null : reward,
            Money = string.IsNullOrEmpty(rewardT) ? null : rewardT,
        };
    }

    private static string First5(string text) => text.Length > 5 ? text[..5] : text;

    private static int LastDigit(string text) => text.Length > 0 && char.IsAsciiDigit(text[^1]) ? text[^1] - '0' : 0;
}
