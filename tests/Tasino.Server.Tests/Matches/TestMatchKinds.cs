using System.Globalization;
using System.Text;
using Microsoft.Extensions.DependencyInjection;
using Tasino.Protocol;
using Tasino.Server.Matches;

namespace Tasino.Server.Tests.Matches;

/// <summary>Match kinds the tests create through the registry, beside the built-in relay.</summary>
public static class TestMatchKinds
{
    public const string Refusing = "test-refusing";
    public const string Scripted = "test-scripted";
    public const string RefusalReason = "Entry refused: closed for testing";
    public const string TickParameter = "tick_ms";

    public static void Register(IServiceCollection services)
    {
        services.AddMatchHandler<RefusingHandler>(Refusing);
        services.AddMatchHandler<ScriptedHandler>(Scripted);
    }

    private sealed class RefusingHandler : MatchHandlerBase
    {
        public override Task<MatchJoinDecision> JoinAttemptAsync(IMatchContext match, MatchPresence presence, IReadOnlyDictionary<string, string> metadata) =>
            Task.FromResult(MatchJoinDecision.Refuse(RefusalReason));
    }

    /// <summary>
    /// Greets each joiner with a server State frame, ticks PlayerTurn frames when asked to, and obeys
    /// StartGame (started) and EndMatch (end) from any member.
    /// </summary>
    private sealed class ScriptedHandler : MatchHandlerBase
    {
        private int _ticks;

        public override Task InitAsync(IMatchContext match)
        {
            if (match.Parameters.TryGetValue(TickParameter, out var ms))
                match.SetTickInterval(TimeSpan.FromMilliseconds(int.Parse(ms, CultureInfo.InvariantCulture)));
            return Task.CompletedTask;
        }

        public override Task JoinedAsync(IMatchContext match, MatchPresence presence) =>
            match.BroadcastAsync(MatchOpCodes.State, Encoding.UTF8.GetBytes($"{{\"joined\":\"{presence.Username}\"}}"), [presence]);

        public override Task MessageAsync(IMatchContext match, MatchPresence sender, long opCode, byte[]? data)
        {
            if (opCode == MatchOpCodes.StartGame)
                match.MarkStarted();
            else if (opCode == MatchOpCodes.EndMatch)
                match.EndMatch();
            return Task.CompletedTask;
        }

        // A tick before the first join reaches nobody and is not counted: the first member sees 1 however long
        // its join took after the match was made.
        public override Task TickAsync(IMatchContext match) => match.Presences.Count == 0
            ? Task.CompletedTask
            : match.BroadcastAsync(MatchOpCodes.PlayerTurn, Encoding.UTF8.GetBytes((++_ticks).ToString(CultureInfo.InvariantCulture)));
    }
}
