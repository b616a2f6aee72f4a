/*
 * Derives PBKDF2-SHA256 password hashes under a fresh random salt and checks them. Hash returns
 * the salt and iteration count beside the hash, and the caller must keep all three, because Verify
 * repeats the derivation from them.
 */
using System.Security.Cryptography;
using System.Text;

namespace Wrenmark.Server.Security;

internal sealed class PasswordHasher(int iterations)
{
    private const int SaltBytes = 16;
    /// <summary>
    /// Verify derives this many bytes too, so after a change here no hash stored at the old length
    /// would match.
    /// </summary>
    private const int HashBytes = 32;

    public int Iterations { get; } = iterations;

    public (byte[] Hash, byte[] Salt, int Iterations) Hash(string password)
    {
        var salt = RandomNumberGenerator.GetBytes(SaltBytes);
        return (Derive(password, salt, Iterations), salt, Iterations);
    }

    /// <summary>Checks with the iteration count stored beside the hash, so raising the default does not lock anyone out.</summary>
    public static bool Verify(string password, byte[] hash, byte[] salt, int iterations) =>
        CryptographicOperations.FixedTimeEquals(Derive(password, salt, iterations), hash);

    private static byte[] Derive(string password, byte[] salt, int iterations) =>
        Rfc2898DeriveBytes.Pbkdf2(Encoding.UTF8.GetBytes(password), salt, iterations, HashAlgorithmName.SHA256, HashBytes);
}
