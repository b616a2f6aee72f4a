using System.Security.Cryptography;
using System.Text;
using Wrenmark.Io;

namespace Wrenmark.Server.Portico;

/// <summary>
/// The server's RSA key pair, made at first start. The private key stays in the data folder, readable by
/// its owner only; clients get the public half as the certificate text.
/// </summary>
internal sealed class PorticoKeys : IDisposable
{
    public const string FileName = "account-key.pem";
    private const int Bits = 2048;

    private readonly RSA _rsa;

    private PorticoKeys(RSA rsa) => _rsa = rsa;

    /// <summary>Base64 of the modulus, the certificate separator, Base64 of the exponent (both big-endian).</summary>
    public string Certificate
    {
        get
        {
            var p = _rsa.ExportParameters(false);
            return Convert.ToBase64String(p.Modulus!) + PorticoWire.CertificateSeparator + Convert.ToBase64String(p.Exponent!);
        }
    }

    public static PorticoKeys LoadOrCreate(string path)
    {
        var rsa = RSA.Create();
        try
        {
            if (File.Exists(path))
                Load(rsa, path);
            else
            {
                rsa.KeySize = Bits;
                // Another start on the same key file may have made it first: its key is the one, so
                // every instance seals and opens with the same.
                if (!TryWrite(path, rsa.ExportPkcs8PrivateKeyPem()))
                    Load(rsa, path);
            }
            if (rsa.KeySize < 1168)
                throw new InvalidOperationException($"The account key in {path} is too short for the key and vector it must carry.");
            return new PorticoKeys(rsa);
        }
        catch
        {
            rsa.Dispose();
            throw;
        }
    }

    private static void Load(RSA rsa, string path)
    {
        PrivateFiles.Restrict(path);
        rsa.ImportFromPem(File.ReadAllText(path));
    }

    /// <summary>The text under OAEP with SHA-1, or null when it does not decrypt under this key.</summary>
    public string? Decrypt(string base64)
    {
        try
        {
            return new UTF8Encoding(false, true).GetString(_rsa.Decrypt(Convert.FromBase64String(base64), RSAEncryptionPadding.OaepSHA1));
        }
        catch (Exception e) when (e is FormatException or CryptographicException or DecoderFallbackException)
        {
            return null;
        }
    }

    /// <summary>A key for what the server seals into the store; every instance given the same key file derives the same one.</summary>
    public byte[] DeriveStoreKey(string purpose) =>
        HKDF.DeriveKey(HashAlgorithmName.SHA256, _rsa.ExportPkcs8PrivateKey(), 32, info: Encoding.UTF8.GetBytes(purpose));

    public void Dispose() => _rsa.Dispose();

    // Written in full under a name of its own first, so a crash never leaves half a key where the next
    // start looks, and moved only where no key is yet: false when another start's key got there first.
    private static bool TryWrite(string path, string pem)
    {
        PrivateFiles.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        var temp = $"{path}.{Convert.ToHexString(RandomNumberGenerator.GetBytes(6))}.new";
        try
        {
            using (var stream = new FileStream(temp, PrivateFiles.Options(FileMode.CreateNew, FileAccess.Write)))
            using (var writer = new StreamWriter(stream, new UTF8Encoding(false)))
                writer.Write(pem);
            try
            {
                File.Move(temp, path, overwrite: false);
                return true;
            }
            catch (IOException) when (File.Exists(path))
            {
                return false;
            }
        }
        finally
        {
            File.Delete(temp);
        }
    }
}
