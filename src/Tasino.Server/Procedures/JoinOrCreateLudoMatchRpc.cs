using System.Globalization;
using Tasino.Server.Ludo;
using Tasino.Server.Matches;
using Tasino.Server.Rpc;

namespace Tasino.Server.Procedures;

/// <summary>
/// A Ludo game to join: {"public", "label", "modern", "team", "players", …}. A public request fills the oldest open
/// match of the same kind, size and team first and creates one when none has a seat; any other request gets a match
/// of its own. Who asks is the session's user: the payload's "userID", "username" and "score" are not used. Replies
/// the match id as plain text, or "no" when no match can be had now. The user's "Match"/"GameID" object is written
/// when the game starts with the user in a seat, not here: a player who leaves the lobby before then has no
/// unfinished game to be offered back into.
/// </summary>
internal sealed class JoinOrCreateLudoMatchRpc(MatchRegistry matches, IGrainFactory grains) : IRpcHandler
{
    public const string NoMatch = "no";
    private const int MaxLabelLength = 64;
    private const int TeamPlayers = 4;
    private const int MinPlayers = 2;
    private const int MaxPlayers = 4;
    /// <summary>Quick matches come with the chat list and the ready-made phrases.</summary>
    private const bool MatchChat = true;

    public string Id => "JoinOrCreateLudoMatchRpc";

    public async Task<string> HandleAsync(RpcContext context, string payload)
    {
        var body = ProcedureJson.Object(payload);
        var isPublic = ProcedureJson.Bool(body, "public", true);
        var label = ProcedureJson.Text(body, "label") ?? "";
        var modern = ProcedureJson.Bool(body, "modern", true);
        var team = ProcedureJson.Bool(body, "team");
        var players = ProcedureJson.Long(body, "players", team ? TeamPlayers : MaxPlayers);
        if (label.Length is 0 or > MaxLabelLength || ProcedureJson.HasControl(label))
            throw ProcedureJson.Invalid(string.Create(CultureInfo.InvariantCulture, $"the label must be 1 to {MaxLabelLength} characters"));
        if (team ? players != TeamPlayers : players is < MinPlayers or > MaxPlayers)
            throw ProcedureJson.Invalid(team ? "a team game has four players" : "a game has two to four players");
        if (!matches.IsKnownKind(LudoMatchHandler.Kind))
            return NoMatch;

        var size = (int)players;
        var parameters = LudoMatchHandler.Parameters(size, team, modern, isPublic, MatchChat);
        string matchId;
        if (isPublic)
        {
            var kind = string.Create(CultureInfo.InvariantCulture, $"{LudoMatchHandler.Kind}:{label}:{(modern ? "modern" : "classic")}");
            matchId = await grains.GetGrain<IQuickMatchGrain>(MatchRegistry.MatchmakingKey(kind, size, team)).FindOrCreateAsync(new QuickMatchRequest
            {
                UserId = context.UserId,
                Kind = LudoMatchHandler.Kind,
                Size = size,
                Label = label,
                Parameters = parameters,
            });
        }
        else
        {
            matchId = await matches.CreateAsync(LudoMatchHandler.Kind, size, label, parameters);
        }
        return matchId;
    }
}
