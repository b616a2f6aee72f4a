using System.Text;
using Org.BouncyCastle.Crypto;
using Org.BouncyCastle.Crypto.Engines;
using Org.BouncyCastle.Crypto.Modes;
using Org.BouncyCastle.Crypto.Paddings;
using Org.BouncyCastle.Crypto.Parameters;

namespace Wrenmark.Server.Portico;

/// <summary>The account protocol's markers and its symmetric cipher: Rijndael with a 32-byte block, CBC, PKCS#7.</summary>
internal static class PorticoWire
{
    public const string Separator = "<DATA_SEPARATOR>";
    public const string Delimiter = "<ENCRYPTED_DATA_DELIMITOR>";
    public const string EndMarker = "<ENC_END>";
    public const string CertificateSeparator = "<CERTIFICATE_SEPARATOR>";
    public const int KeyBytes = 32;
    public const int BlockBytes = 32;

    public static string Encrypt(byte[] key, byte[] iv, string text)
    {
        var cipher = Cipher(true, key, iv);
        return Convert.ToBase64String(cipher.DoFinal(Encoding.UTF8.GetBytes(text + EndMarker)));
    }

    /// <summary>The plaintext without its end marker, or null when the piece is not Base64, does not decrypt or is not UTF-8.</summary>
    public static string? Decrypt(byte[] key, byte[] iv, string base64)
    {
        try
        {
            var plain = Cipher(false, key, iv).DoFinal(Convert.FromBase64String(base64));
            var text = new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(plain);
            return text.EndsWith(EndMarker, StringComparison.Ordinal) ? text[..^EndMarker.Length] : null;
        }
        catch (Exception e) when (e is FormatException or CryptoException or DecoderFallbackException or ArgumentException)
        {
            return null;
        }
    }

    /// <summary>The reply body: items each followed by the separator, then the conversation's token, encrypted.</summary>
    public static string Answer(byte[] key, byte[] iv, string token, IEnumerable<string> items)
    {
        var plain = new StringBuilder();
        foreach (var item in items)
            plain.Append(item).Append(Separator);
        plain.Append(token);
        return Delimiter + Encrypt(key, iv, plain.ToString()) + Delimiter;
    }

    private static PaddedBufferedBlockCipher Cipher(bool encrypt, byte[] key, byte[] iv)
    {
        var cipher = new PaddedBufferedBlockCipher(new CbcBlockCipher(new RijndaelEngine(BlockBytes * 8)), new Pkcs7Padding());
        cipher.Init(encrypt, new ParametersWithIV(new KeyParameter(key), iv));
        return cipher;
    }
}
