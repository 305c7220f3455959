using System.Security.Cryptography;

namespace Tarvelo.Server.Game;

/// <summary>The production source of chance and salt: the operating system's cryptographic generator.</summary>
public sealed class CryptoRandomSource : IRandomSource, ISaltSource
{
    public static CryptoRandomSource Shared { get; } = new();

    public int Next(int maxExclusive) => RandomNumberGenerator.GetInt32(maxExclusive);

    public void Fill(Span<byte> salt) => RandomNumberGenerator.Fill(salt);
}
