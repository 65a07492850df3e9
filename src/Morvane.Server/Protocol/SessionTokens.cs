using System.Security.Cryptography;
using System.Text;

namespace Morvane.Server.Protocol;

/// <summary>Session tokens: 256 random bits, kept only as a SHA-256 hash, compared in constant time.</summary>
public static class SessionTokens
{
    public const int TokenLength = 64;

    private static readonly string NoToken = Hash(new string('0', TokenLength));

    public static string NewToken() => RandomNumberGenerator.GetHexString(TokenLength, lowercase: true);

    public static string Hash(string token) =>
        Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(token)));

    /// <summary>True when the token hashes to the stored value; an empty stored hash (ended session) never matches.</summary>
    public static bool Matches(string token, string storedHash)
    {
        var presented = Encoding.ASCII.GetBytes(Hash(token));
        var stored = Encoding.ASCII.GetBytes(storedHash.Length == NoToken.Length ? storedHash : NoToken);
        return CryptographicOperations.FixedTimeEquals(presented, stored) && storedHash.Length == NoToken.Length;
    }

    /// <summary>The code shown on the ending screen of a player who finished level 100.</summary>
    public static string NewEndCode() => RandomNumberGenerator.GetString("ABCDEFGHJKLMNPQRSTUVWXYZ23456789", 6);
}
