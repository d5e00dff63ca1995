using System.Security.Cryptography;
using System.Text;

namespace Featherfall.Server.Players;

/// <summary>
/// Bearer tokens: "PLAYERID.SECRET" with 32 random bytes of secret. Only the SHA-256 of the whole token is stored;
/// the id part finds the stored hash, which is then compared in constant time.
/// </summary>
public static class PlayerTokens
{
    private const int SecretBytes = 32;
    private const int MaxTokenLength = 128;

    public static string Create(Guid playerId) =>
        playerId.ToString("N") + "." + Base64Url(RandomNumberGenerator.GetBytes(SecretBytes));

    public static byte[] Hash(string token) => SHA256.HashData(Encoding.UTF8.GetBytes(token));

    /// <summary>The player the token claims to be, or false when it is not shaped like one of ours.</summary>
    public static bool TryReadPlayer(string token, out Guid playerId)
    {
        playerId = default;
        if (token.Length > MaxTokenLength) return false;
        var dot = token.IndexOf('.');
        return dot == 32 && Guid.TryParseExact(token.AsSpan(0, dot), "N", out playerId);
    }

    public static bool Matches(string token, byte[] storedHash) =>
        CryptographicOperations.FixedTimeEquals(Hash(token), storedHash);

    private static string Base64Url(byte[] bytes) =>
        Convert.ToBase64String(bytes).TrimEnd('=').Replace('+', '-').Replace('/', '_');
}
