using System.Buffers.Text;
using System.Security.Cryptography;
using System.Text;

namespace BurgerCounter.Service.Security;

/// <summary>Random credentials and their stored form: only a SHA-256 hash of a token or guest id is kept.</summary>
public static class Secrets
{
    /// <summary>A new random 256-bit credential as base64url text.</summary>
    public static string NewCredential() => Base64Url.EncodeToString(RandomNumberGenerator.GetBytes(32));

    public static byte[] Hash(string credential) => SHA256.HashData(Encoding.UTF8.GetBytes(credential));

    /// <summary>Constant-time comparison of two keys of any length (both are hashed to equal length first).</summary>
    public static bool KeyEquals(string? presented, string? configured)
    {
        if (string.IsNullOrEmpty(presented) || string.IsNullOrEmpty(configured)) return false;
        return CryptographicOperations.FixedTimeEquals(Hash(presented), Hash(configured));
    }
}
