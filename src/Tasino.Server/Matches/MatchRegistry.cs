/*
 * Turns a kind and a size into a new match under a fresh id. CreateAsync checks both, packs them
 * into a MatchSetup and passes it to the grain that Get addresses; a refusal there surfaces as an
 * exception.
 */
using System.Globalization;

namespace Tasino.Server.Matches;

/// <summary>Creates matches of a kind, wherever in the cluster they live; <see cref="IQuickMatchGrain"/> finds open ones.</summary>
public sealed class MatchRegistry(IGrainFactory grains, IEnumerable<MatchKind> kinds)
{
    /// <summary>
    /// Filled from the MatchKind singletons that AddMatchHandler registers; names are
    /// case-sensitive.
    /// </summary>
    private readonly HashSet<string> _kinds = kinds.Select(k => k.Name).ToHashSet(StringComparer.Ordinal);

    public bool IsKnownKind(string kind) => _kinds.Contains(kind);

    /// <summary>
    /// Kind "dice", size 4, no team gives "dice/4/solo"; the invariant culture keeps the key
    /// identical on differently configured hosts.
    /// </summary>
    public static string MatchmakingKey(string kind, int size, bool team) =>
        string.Create(CultureInfo.InvariantCulture, $"{kind}/{size}/{(team ? "team" : "solo")}");

    /// <summary>
    /// Only builds a reference; the match is not contacted until a method is called on it.
    /// </summary>
    public IMatchGrain Get(string matchId) => grains.GetGrain<IMatchGrain>(matchId);

    /// <summary>Creates a match and returns its id. Nobody is in it yet.</summary>
    public async Task<string> CreateAsync(string kind, int size, string label = "",
        IReadOnlyDictionary<string, string>? parameters = null, string? matchmakingKey = null)
    {
        if (!IsKnownKind(kind))
            throw new ArgumentException($"No handler for match kind '{kind}'.", nameof(kind));
        ArgumentOutOfRangeException.ThrowIfLessThan(size, 1);
        var id = Guid.NewGuid().ToString("D");
        var setup = new MatchSetup
        {
            Kind = kind,
            Size = size,
            Label = label,
            Parameters = parameters is null ? [] : new Dictionary<string, string>(parameters),
            MatchmakingKey = matchmakingKey,
        };
        if (!await Get(id).CreateAsync(setup))
            throw new InvalidOperationException($"Match of kind '{kind}' could not be created.");
        return id;
    }
}
