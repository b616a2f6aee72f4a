using System.Security.Cryptography;
using System.Text;
using Org.BouncyCastle.Crypto;
using Org.BouncyCastle.Crypto.Engines;
using Org.BouncyCastle.Crypto.Modes;
using Org.BouncyCastle.Crypto.Paddings;
using Org.BouncyCastle.Crypto.Parameters;
using Wrenmark.Engine.Media;
using Wrenmark.Engine.Platform;

namespace Wrenmark;

/// <summary>
/// The account protocol's cryptography over <see cref="Portico.Session"/>: a fresh Rijndael key and vector
/// per not-logged-in request, sealed with the server's RSA key; items sealed with Rijndael-256 (a 32-byte
/// block, not AES's 16) in CBC with PKCS#7. Key material never reaches the log.
/// </summary>
public static class Portico_Security
{
    public const string separator = "<DATA_SEPARATOR>";
    public const string delimitor = "<ENCRYPTED_DATA_DELIMITOR>";
    public const string endMarker = "<ENC_END>";
    public const string certificateSeparator = "<CERTIFICATE_SEPARATOR>";
    public const string PublicCertificateResource = "PublicCertificate";
    public const int keySize = 256;
    public const int blockSize = 256;
    public const int tokenSize = 128;
    public const string stringCharacters = "ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz1234567890?#";

    private static readonly UTF8Encoding StrictUtf8 = new(false, throwOnInvalidBytes: true);

    /// <summary>The password as the server receives it: SHA-256 in lower-case hex; the empty text stays empty.</summary>
    public static string hash(string input) => string.IsNullOrEmpty(input) ? "" : GetShaHash(input);

    public static string GetShaHash(string input) => Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(input ?? "")));

    /// <summary>A new key, vector and token for the next request, and the server's public key.</summary>
    public static void PrepareSecurityInformation()
    {
        generateAESkeyAndIV();
        generateToken();
        readPublicCertificate();
    }

    public static void generateAESkeyAndIV()
    {
        var session = Portico.Session;
        session.AES_Key = Convert.ToBase64String(RandomNumberGenerator.GetBytes(keySize / 8));
        session.AES_IV = Convert.ToBase64String(RandomNumberGenerator.GetBytes(blockSize / 8));
        if (session.AES_Key.Length == 0 || session.AES_IV.Length == 0)
            Log.Error("Security information problem: the conversation key or vector is empty.");
    }

    public static void generateToken() => Portico.Session.Session_token = randomString(tokenSize);

    /// <summary>Characters drawn uniformly from <see cref="stringCharacters"/> by the system's cryptographic generator.</summary>
    public static string randomString(int size) =>
        size <= 0 ? "" : RandomNumberGenerator.GetString(stringCharacters, size);

    /// <summary>
    /// Reads the server's public key: the certificate handed over in memory, else the configured file,
    /// else the "PublicCertificate" resource.
    /// </summary>
    public static void readPublicCertificate()
    {
        var session = Portico.Session;
        var text = CertificateText() ?? "";
        var pieces = text.Split(certificateSeparator);
        session.PublicModulus = pieces[0].Trim();
        session.PublicExponent = pieces.Length > 1 ? pieces[1].Trim() : "";
        if (session.PublicModulus.Length == 0 || session.PublicExponent.Length == 0)
            Log.Error("Security information problem:\nModulus = [" + session.PublicModulus + "]\n\nExponent = [" + session.PublicExponent + "]");
    }

    /// <summary>The certificate text a request would use now: given by hand first, else the pinned one; null when there is none.</summary>
    public static string? CertificateText()
    {
        if (!string.IsNullOrWhiteSpace(Portico_LocalSettings.PublicCertificate))
            return Portico_LocalSettings.PublicCertificate;
        if (Portico_LocalSettings.PublicCertificateFile is { Length: > 0 } file)
        {
            try
            {
                return File.ReadAllText(file);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error("The account server's public certificate " + file + " could not be read: " + e.Message);
                return null;
            }
        }
        return Resources.LoadText(PublicCertificateResource) ?? Portico_LocalSettings.PinnedCertificate;
    }

    /// <summary>The modulus and exponent of a certificate text, or null when it is not two Base64 pieces.</summary>
    private static (byte[] Modulus, byte[] Exponent)? Parts(string? certificate)
    {
        var pieces = (certificate ?? "").Split(certificateSeparator);
        if (pieces.Length != 2) return null;
        try
        {
            return (Convert.FromBase64String(pieces[0].Trim()), Convert.FromBase64String(pieces[1].Trim()));
        }
        catch (FormatException)
        {
            return null;
        }
    }

    /// <summary>
    /// Whether an RSA key of this text can seal a conversation's key and vector: the modulus must be at
    /// least 146 bytes for the 104 it carries under OAEP.
    /// </summary>
    public static bool IsUsableCertificate(string? certificate)
    {
        if (Parts(certificate) is not var (modulus, exponent) || modulus.Length < 146 || exponent.Length is 0 or > 8) return false;
        try
        {
            using var rsa = RSA.Create();
            rsa.ImportParameters(new RSAParameters { Modulus = modulus, Exponent = exponent });
            return true;
        }
        catch (CryptographicException)
        {
            return false;
        }
    }

    /// <summary>Whether two certificate texts hold the same key, however their Base64 is laid out.</summary>
    public static bool SameCertificate(string? a, string? b) =>
        Parts(a) is var (am, ae) && Parts(b) is var (bm, be) && am.AsSpan().SequenceEqual(bm) && ae.AsSpan().SequenceEqual(be);

    /// <summary>Base64 of the text under RSA-OAEP (SHA-1) with the session's public key; empty on any failure.</summary>
    public static string RSA_encrypt(string text)
    {
        var session = Portico.Session;
        if (session.PublicModulus.Length == 0 || session.PublicExponent.Length == 0)
        {
            Log.Error("EncryptWithPublicKey : Modulus or Exponent not received !");
            return "";
        }
        try
        {
            using var rsa = RSA.Create();
            rsa.ImportParameters(new RSAParameters
            {
                Modulus = Convert.FromBase64String(session.PublicModulus),
                Exponent = Convert.FromBase64String(session.PublicExponent),
            });
            return Convert.ToBase64String(rsa.Encrypt(Encoding.UTF8.GetBytes(text ?? ""), RSAEncryptionPadding.OaepSHA1));
        }
        catch (Exception e) when (e is CryptographicException or FormatException or ArgumentException)
        {
            Log.Error(e.Message);
            return "";
        }
    }

    /// <summary>Base64 of the input and the end marker under the session's key and vector; empty when they cannot be used.</summary>
    public static string AES_encrypt(string input) => TryEncrypt(input) ?? "";

    /// <summary>The plaintext with every end marker removed; empty for an empty input or one that does not decrypt.</summary>
    public static string AES_decrypt(string input)
    {
        if (string.IsNullOrEmpty(input))
        {
            Log.Error("The string to decrypt in AES is empty");
            return "";
        }
        return TryDecrypt(input) ?? "";
    }

    internal static string? TryEncrypt(string input)
    {
        try
        {
            return Convert.ToBase64String(Cipher(true).DoFinal(Encoding.UTF8.GetBytes((input ?? "") + endMarker)));
        }
        catch (Exception e) when (e is FormatException or ArgumentException or CryptoException)
        {
            Log.Error("AES encryption failed: " + e.Message);
            return null;
        }
    }

    /// <summary>Null when the text is not Base64, does not decrypt under the session's key, or is not UTF-8.</summary>
    internal static string? TryDecrypt(string input)
    {
        try
        {
            var plain = Cipher(false).DoFinal(Convert.FromBase64String(input));
            return StrictUtf8.GetString(plain).Replace(endMarker, "", StringComparison.Ordinal);
        }
        catch (Exception e) when (e is FormatException or ArgumentException or CryptoException or DecoderFallbackException)
        {
            Log.Error("AES decryption failed: " + e.Message);
            return null;
        }
    }

    /// <summary>An enumeration value by name, case ignored; <paramref name="fallback"/> for anything else.</summary>
    public static T ToEnum<T>(string value, T fallback = default) where T : struct, Enum
    {
        foreach (var known in Enum.GetValues<T>())
            if (string.Equals(known.ToString(), value?.Trim(), StringComparison.OrdinalIgnoreCase))
                return known;
        return fallback;
    }

    private static PaddedBufferedBlockCipher Cipher(bool encrypt)
    {
        var session = Portico.Session;
        var key = Convert.FromBase64String(session.AES_Key);
        var iv = Convert.FromBase64String(session.AES_IV);
        if (key.Length != keySize / 8 || iv.Length != blockSize / 8)
            throw new ArgumentException("The conversation key or vector has the wrong length.");
        var cipher = new PaddedBufferedBlockCipher(new CbcBlockCipher(new RijndaelEngine(blockSize)), new Pkcs7Padding());
        cipher.Init(encrypt, new ParametersWithIV(new KeyParameter(key), iv));
        return cipher;
    }
}
