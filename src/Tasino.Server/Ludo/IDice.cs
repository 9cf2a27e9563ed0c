using System.Security.Cryptography;

namespace Tasino.Server.Ludo;

/// <summary>The game's only source of chance, injected so that a match can be replayed in tests.</summary>
public interface IDice
{
    /// <summary>A die face, 1 to 6.</summary>
    int Roll();

    /// <summary>A uniform choice among <paramref name="count"/> options, 0 to count-1.</summary>
    int Pick(int count);
}

/// <summary>Dice from the operating system's cryptographic random source.</summary>
public sealed class CryptoDice : IDice
{
    public static readonly CryptoDice Instance = new();

    public int Roll() => RandomNumberGenerator.GetInt32(1, 7);

    public int Pick(int count) => RandomNumberGenerator.GetInt32(count);
}
