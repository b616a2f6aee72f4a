/*
 * Checks the client's cryptographic helpers without sending requests: the cipher against fixed
 * vectors and the server's own decryption, then the hash, random text, enum parsing, and the
 * reading of the certificate. The helpers take their key, vector and public key from the static
 * session, which the constructor resets and fills for each test. Certificate settings are static
 * too, so the tests that change them put them back in a finally block.
 */
using System.Security.Cryptography;
using System.Text;
using Wrenmark.Server.Portico;

namespace Wrenmark.Tests.AccountServer;

public sealed class PorticoSecurityTests : IDisposable
{
    // Computed once with an independent Rijndael implementation (32-byte block, CBC, PKCS#7) over
    // UTF-8 of the input followed by "<ENC_END>".
    private const string Key = "AwoRGB8mLTQ7QklQV15lbHN6gYiPlp2kq7K5wMfO1dw=";
    /// <summary>
    /// As long as the key, 32 bytes, because the vector must fill one block. Standard AES has
    /// blocks of 16 bytes, so it can't reproduce these vectors.
    /// </summary>
    private const string Iv = "//r18Ovm4dzX0s3Iw765tK+qpaCblpGMh4J9eHNuaWQ=";

    /// <summary>
    /// "hello" is 5 bytes and the marker 9, so 18 bytes of padding fill one block of 32, written as
    /// 44 Base64 characters. The second input has 23 letters, which with the marker make 32.
    /// </summary>
    public static TheoryData<string, string> Vectors => new()
    {
        { "hello", "wZCpBkbHfhkntI44KdoVDmswFAsO7tqeXeUJj8umj3Y=" },
        // With the marker exactly one block: the padding adds a whole block.
        { "abcdefghijklmnopqrstuvw", "1F4Q05lvfXgrkzQsAHzXMCUFTtzdAbjw+C6sUmG1nh9FyuAx4n2/ERKPTtS9mMskcIWhNGVVHYjbjA23J2E5Ew==" },
        { "Привет, ферма! 🐔 é", "2z8z8csYUGITZF2+iK0kbn/Pprzp84X31cr7U6ZKjW+4cDpKIWb2H4ODCKALegP+2dso7lhG9SfJGdbZhhY0iw==" },
        { "a<ENC_END>b", "mx/8bkQo52eJgtPhDhMI/oJIDkkTXl5LpzcyYtfiyt8=" },
        { "", "lOZPPRIemY+bq3KHDrO5Q6Fyw//wIHF43NoXXnmlhm4=" },
    };

    public PorticoSecurityTests()
    {
        // The reset comes first, or it would discard the key and vector set next.
        Portico.ResetSession();
        Portico.Session.AES_Key = Key;
        Portico.Session.AES_IV = Iv;
    }

    public void Dispose() => Portico.ResetSession();

    [Theory]
    [MemberData(nameof(Vectors))]
    public void The_cipher_matches_fixed_vectors_both_ways(string input, string sealedText)
    {
        Assert.Equal(sealedText, Portico_Security.AES_encrypt(input));
        // Decryption takes every end marker out, also one that was part of the text.
        Assert.Equal(input.Replace("<ENC_END>", ""), Portico_Security.AES_decrypt(sealedText));
        // The server's side takes off just the marker at the end: "a<ENC_END>b" comes back whole
        // here, while the client's decryption gives "ab".
        Assert.Equal(input, PorticoWire.Decrypt(Convert.FromBase64String(Key), Convert.FromBase64String(Iv), sealedText));
    }

    /// <summary>
    /// The texts fail at different points: the first isn't valid Base64, the second is the "hello"
    /// vector with its first letter changed, and the third decodes to 3 bytes, less than a block.
    /// </summary>
    [Theory]
    [InlineData("not base64 at all")]
    [InlineData("xZCpBkbHfhkntI44KdoVDmswFAsO7tqeXeUJj8umj3Y=")]
    [InlineData("AAAA")]
    public void A_text_that_does_not_decrypt_gives_the_empty_text_without_throwing(string sealedText) =>
        Assert.Equal("", Portico_Security.AES_decrypt(sealedText));

    [Fact]
    public void Password_hash_token_alphabet_and_enum_names()
    {
        // Empty input stays empty instead of getting the SHA-256 value that "abc" gets below.
        Assert.Equal("", Portico_Security.hash(""));
        Assert.Equal("ba7816bf8f01cfea414140de5dae2223b00361a396177a9cb410ff61f20015ad", Portico_Security.hash("abc"));
        Assert.Equal(64, Portico_Security.stringCharacters.Distinct().Count());

        var token = Portico_Security.randomString(Portico_Security.tokenSize);
        Assert.Equal(128, token.Length);
        Assert.All(token, c => Assert.Contains(c, Portico_Security.stringCharacters));
        Assert.NotEqual(token, Portico_Security.randomString(128));

        Assert.Equal(Portico_UserRole.Admin, Portico_Security.ToEnum<Portico_UserRole>("aDmIn"));
        // A name that isn't in the enum gives the fallback passed in.
        Assert.Equal(Portico_UserRole.Trial, Portico_Security.ToEnum("Overlord", Portico_UserRole.Trial));
    }

    [Fact]
    public void The_key_and_vector_travel_under_the_servers_public_key_and_a_bad_certificate_gives_nothing()
    {
        using var rsa = RSA.Create(2048);
        var p = rsa.ExportParameters(false);
        // The line break at the end stands for a certificate read from a text file; the exponent
        // must still be read correctly.
        Portico_LocalSettings.PublicCertificate = Convert.ToBase64String(p.Modulus!) + "<CERTIFICATE_SEPARATOR>" + Convert.ToBase64String(p.Exponent!) + "\n";
        try
        {
            Portico_Security.PrepareSecurityInformation();
            var s = Portico.Session;
            // 32 bytes make 44 Base64 characters, for the key and for the vector below.
            Assert.Equal(44, s.AES_Key.Length);
            Assert.Equal(44, s.AES_IV.Length);
            Assert.NotEqual(Key, s.AES_Key);
            var text = s.AES_Key + Portico_Security.separator + s.AES_IV;
            var sealedKeys = Portico_Security.RSA_encrypt(text);
            Assert.Equal(text, Encoding.UTF8.GetString(rsa.Decrypt(Convert.FromBase64String(sealedKeys), RSAEncryptionPadding.OaepSHA1)));

            // The last entry is well formed, but its modulus has 3 bytes, too few for the padding
            // alone. Each entry is read after a working certificate, so the empty result also
            // shows that the earlier public key isn't kept.
            foreach (var broken in new[] { "", "no separator here", "@@@<CERTIFICATE_SEPARATOR>AQAB", "AQAB<CERTIFICATE_SEPARATOR>AQAB" })
            {
                Portico_LocalSettings.PublicCertificate = broken;
                Portico_Security.readPublicCertificate();
                Assert.Equal("", Portico_Security.RSA_encrypt(text));
            }
        }
        finally { Portico_LocalSettings.PublicCertificate = null; }
    }

    [Fact]
    public void The_certificate_comes_from_memory_else_the_file_else_the_resource()
    {
        var dir = Directory.CreateTempSubdirectory("wrenmark-cert-");
        // Keeps the current resource root, which is static, to put it back at the end.
        var (root, file) = (Wrenmark.Engine.Media.Resources.Root, Path.Combine(dir.FullName, "given.txt"));
        File.WriteAllText(Path.Combine(dir.FullName, "PublicCertificate.txt"), "UkVT<CERTIFICATE_SEPARATOR>AQAB");
        File.WriteAllText(file, "RklMRQ==<CERTIFICATE_SEPARATOR>AQAB\n");
        try
        {
            Wrenmark.Engine.Media.Resources.Root = dir.FullName;
            // Reads the certificate again on each call, so every check sees the settings as they
            // are at that moment.
            string Modulus()
            {
                Portico_Security.readPublicCertificate();
                return Portico.Session.PublicModulus;
            }
            // No setting is given yet, so the resource file is used; each source set after this
            // takes precedence over the ones before.
            Assert.Equal("UkVT", Modulus());
            Portico_LocalSettings.PublicCertificateFile = file;
            Assert.Equal("RklMRQ==", Modulus());
            Portico_LocalSettings.PublicCertificate = "TUVN<CERTIFICATE_SEPARATOR>AQAB";
            Assert.Equal("TUVN", Modulus());
            Portico_LocalSettings.PublicCertificate = null;
            Portico_LocalSettings.PublicCertificateFile = Path.Combine(dir.FullName, "missing.txt");
            // A file that is named but missing gives nothing, although the resource is still
            // there: the fallback depends on the setting being absent, not on the file failing to
            // open.
            Assert.Equal("", Modulus());
        }
        finally
        {
            (Wrenmark.Engine.Media.Resources.Root, Portico_LocalSettings.PublicCertificateFile, Portico_LocalSettings.PublicCertificate) = (root, null, null);
            dir.Delete(recursive: true);
        }
    }
}
