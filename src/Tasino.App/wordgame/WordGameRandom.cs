namespace Tasino.App.WordGame;

/// <summary>The one source of every random choice of the word game, so tests can seed it.</summary>
public interface IWordGameRandom
{
    /// <summary>A whole number from <paramref name="minInclusive"/> up to, not including, <paramref name="maxExclusive"/>.</summary>
    int Range(int minInclusive, int maxExclusive);

    /// <summary>A non-negative whole number, for ordering by random keys.</summary>
    int Next();
}

/// <summary>The game's random source over a seedable generator; unseeded it differs on every run.</summary>
public sealed class WordGameRandom(int? seed = null) : IWordGameRandom
{
    private readonly Random _random = seed is { } s ? new Random(s) : new Random();

    public int Range(int minInclusive, int maxExclusive) => _random.Next(minInclusive, maxExclusive);

    public int Next() => _random.Next();
}
