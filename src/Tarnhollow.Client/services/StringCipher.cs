using System.Security.Cryptography;
using System.Text;
using Org.BouncyCastle.Crypto;
using Org.BouncyCastle.Crypto.Engines;
using Org.BouncyCastle.Crypto.Modes;
using Org.BouncyCastle.Crypto.Paddings;
using Org.BouncyCastle.Crypto.Parameters;

namespace Tarnhollow.Client.Services;

/// <summary>
/// The stored password's format: Base64 of a 32-byte salt, a 32-byte vector and the cipher text, Rijndael with a
/// 256-bit block in CBC with PKCS#7, keyed by PBKDF2-HMAC-SHA1 (1000 rounds) of the pass phrase and the salt.
/// .NET's own Rijndael refuses a 256-bit block, so the cipher is BouncyCastle's.
/// </summary>
public static class StringCipher
{
    const int KeySize = 32;
    const int DerivationIterations = 1000;

    public static string Encrypt(string plainText, string passPhrase) =>
        Encrypt(plainText, passPhrase, RandomNumberGenerator.GetBytes(KeySize), RandomNumberGenerator.GetBytes(KeySize));

    /// <summary>With a given salt and vector, so a known answer can be checked.</summary>
    public static string Encrypt(string plainText, string passPhrase, byte[] salt, byte[] iv)
    {
        var cipher = Run(true, passPhrase, salt, iv, Encoding.UTF8.GetBytes(plainText));
        return Convert.ToBase64String([.. salt, .. iv, .. cipher]);
    }

    /// <summary>Throws <see cref="FormatException"/> when the text is not one this class made with this pass phrase.</summary>
    public static string Decrypt(string cipherText, string passPhrase)
    {
        var all = Convert.FromBase64String(cipherText);
        if (all.Length <= 2 * KeySize) throw new FormatException("The stored text is too short");
        try
        {
            var plain = Run(false, passPhrase, all[..KeySize], all[KeySize..(2 * KeySize)], all[(2 * KeySize)..]);
            return new UTF8Encoding(false, true).GetString(plain);
        }
        catch (Exception e) when (e is CryptoException or DecoderFallbackException)
        {
            throw new FormatException("The stored text does not decrypt with this pass phrase", e);
        }
    }

    static byte[] Run(bool encrypt, string passPhrase, byte[] salt, byte[] iv, byte[] input)
    {
        var key = Rfc2898DeriveBytes.Pbkdf2(Encoding.UTF8.GetBytes(passPhrase), salt, DerivationIterations, HashAlgorithmName.SHA1, KeySize);
        var cipher = new PaddedBufferedBlockCipher(new CbcBlockCipher(new RijndaelEngine(256)), new Pkcs7Padding());
        cipher.Init(encrypt, new ParametersWithIV(new KeyParameter(key), iv));
        return cipher.DoFinal(input);
    }
}
