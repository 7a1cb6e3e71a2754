using System.Security.Cryptography;
using System.Text;

namespace KwRacer.Matchmaker;

/// <summary>Match ids, host tokens and match passwords: made at random, hashed for storage and checked in constant time.</summary>
public static class Secrets
{
    private const int PasswordIterations = 100_000;

    /// <summary>A fresh host token: 32 random bytes, URL-safe base 64.</summary>
    public static string NewToken() => Convert.ToBase64String(RandomNumberGenerator.GetBytes(32)).TrimEnd('=').Replace('+', '-').Replace('/', '_');

    /// <summary>A fresh match id: 53 random bits (exact in any JSON reader), never 0.</summary>
    public static ulong NewMatchId()
    {
        while (true)
        {
            ulong id = BitConverter.ToUInt64(RandomNumberGenerator.GetBytes(8)) >> 11;
            if (id != 0) return id;
        }
    }

    public static string HashToken(string token) => Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(token)));

    public static bool TokenMatches(string token, string storedHash) =>
        CryptographicOperations.FixedTimeEquals(Encoding.ASCII.GetBytes(HashToken(token)), Encoding.ASCII.GetBytes(storedHash));

    /// <summary>Salt and PBKDF2-SHA256 hash of a password, or empty for a match without one.</summary>
    public static string HashPassword(string password)
    {
        if (password.Length == 0) return "";
        byte[] salt = RandomNumberGenerator.GetBytes(16);
        byte[] hash = Rfc2898DeriveBytes.Pbkdf2(password, salt, PasswordIterations, HashAlgorithmName.SHA256, 32);
        return Convert.ToHexString(salt) + ":" + Convert.ToHexString(hash);
    }

    public static bool PasswordMatches(string password, string stored)
    {
        if (stored.Length == 0) return true;
        string[] parts = stored.Split(':');
        if (parts.Length != 2) return false;
        byte[] hash = Rfc2898DeriveBytes.Pbkdf2(password, Convert.FromHexString(parts[0]), PasswordIterations, HashAlgorithmName.SHA256, 32);
        return CryptographicOperations.FixedTimeEquals(hash, Convert.FromHexString(parts[1]));
    }
}
