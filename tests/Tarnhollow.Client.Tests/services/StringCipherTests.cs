/*
 * Checks the password cipher against a second implementation assembled here from BouncyCastle
 * parts, against a stored text, and against itself by round trip. Fixed salts and vectors make the
 * output repeatable for comparison, while the overload without them is tested for fresh
 * randomness. The layout under test is base64 over a 32 byte salt, a 32 byte vector and then the
 * encrypted blocks. Changing any of these breaks texts that were saved earlier.
 */
using System.Text;
using Org.BouncyCastle.Crypto.Digests;
using Org.BouncyCastle.Crypto.Engines;
using Org.BouncyCastle.Crypto.Generators;
using Org.BouncyCastle.Crypto.Parameters;
using Tarnhollow.Client.Services;

namespace Tarnhollow.Client.Tests.Services;

[Collection(BackendRoundTrips.Name)]
public class StringCipherTests
{
    /// <summary>
    /// 32 consecutive byte values, the size of both salt and vector: Counting(0) gives 0 to 31 and
    /// Counting(64) gives 64 to 95.
    /// </summary>
    static byte[] Counting(int start) => Enumerable.Range(start, 32).Select(i => (byte)i).ToArray();

    // The format built by hand from its parts: BouncyCastle's own PBKDF2, the bare Rijndael block with CBC chaining
    // and PKCS#7 padding written out here, so a fault in how the class wires them up shows.
    static string Reference(string password, string passPhrase, byte[] salt, byte[] iv)
    {
        var derive = new Pkcs5S2ParametersGenerator(new Sha1Digest());
        derive.Init(Encoding.UTF8.GetBytes(passPhrase), salt, 1000);
        var key = ((KeyParameter)derive.GenerateDerivedMacParameters(256)).GetKey();
        var engine = new RijndaelEngine(256);
        engine.Init(true, new KeyParameter(key));

        var plain = Encoding.UTF8.GetBytes(password).ToList();
        // Padding is never empty: 7 bytes get 25 more, while 0 or 32 bytes get a whole extra block
        // of 32.
        var pad = 32 - plain.Count % 32;
        plain.AddRange(Enumerable.Repeat((byte)pad, pad));
        var output = new List<byte>(salt.Concat(iv));
        var previous = iv;
        for (var offset = 0; offset < plain.Count; offset += 32)
        {
            // Select counts from 0 within the block, so i lines up with the previous sealed block,
            // or with the vector for the first one.
            var block = plain.Skip(offset).Take(32).Select((b, i) => (byte)(b ^ previous[i])).ToArray();
            var sealedBlock = new byte[32];
            engine.ProcessBlock(block, 0, sealedBlock, 0);
            output.AddRange(sealedBlock);
            previous = sealedBlock;
        }
        return Convert.ToBase64String(output.ToArray());
    }

    // Made once by Reference above; kept so that a change to both sides at once still shows.
    const string KnownText =
        "AAECAwQFBgcICQoLDA0ODxAREhMUFRYXGBkaGxwdHh9AQUJDREVGR0hJSktMTU5PUFFSU1RVVldYWVpbXF1eX/ZabupiIsJZtVYFgUzj5Ig+TjmYdD8CKZgDeI6+7prW";

    /// <summary>
    /// The rows cover an ordinary short password, an empty one, one of exactly 32 bytes that needs
    /// a full padding block, and multi-byte characters over several blocks.
    /// </summary>
    [Theory]
    [InlineData("hunter2", "Tarn0Pass1")]
    [InlineData("", "Tarn0Pass1")]
    [InlineData("exactly thirty-two bytes long!!!", "k3yk3yk3yk")]
    [InlineData("pässwörd ✓ with a longer tail that spans blocks", "Tarn0Pass1")]
    public void A_known_salt_and_vector_give_the_reference_text_and_back(string password, string passPhrase)
    {
        var salt = Counting(0);
        var iv = Counting(64);
        var text = StringCipher.Encrypt(password, passPhrase, salt, iv);

        Assert.Equal(Reference(password, passPhrase, salt, iv), text);
        Assert.Equal(password, StringCipher.Decrypt(text, passPhrase));
    }

    [Fact]
    public void The_known_vector_holds()
    {
        var text = StringCipher.Encrypt("hunter2", "Tarn0Pass1", Counting(0), Counting(64));
        Assert.Equal(KnownText, text);
        Assert.Equal(KnownText, Reference("hunter2", "Tarn0Pass1", Counting(0), Counting(64)));
    }

    [Fact]
    public void Every_save_draws_a_fresh_salt_and_vector_and_still_decrypts()
    {
        var texts = Enumerable.Range(0, 5).Select(_ => StringCipher.Encrypt("hunter2", "Tarn0Pass1")).ToList();

        Assert.Equal(5, texts.Distinct().Count());
        // The first 64 bytes are salt and vector. Comparing them apart from the rest shows that
        // the fresh values themselves differ, not just the encrypted part.
        Assert.Equal(5, texts.Select(t => Convert.FromBase64String(t)[..64]).Select(Convert.ToBase64String).Distinct().Count());
        Assert.All(texts, t => Assert.Equal("hunter2", StringCipher.Decrypt(t, "Tarn0Pass1")));
    }

    [Fact]
    public void A_wrong_pass_phrase_or_a_mangled_text_is_a_format_error()
    {
        // A fixed text: a wrong key gives good padding by chance once in a few hundred keys.
        var text = KnownText;
        Assert.ThrowsAny<FormatException>(() => StringCipher.Decrypt(text, "WrongPass9"));
        // 40 base64 characters decode cleanly to 30 bytes, too few even for the salt, so this
        // tests the length and not the base64 parsing.
        Assert.ThrowsAny<FormatException>(() => StringCipher.Decrypt(text[..40], "Tarn0Pass1"));
        Assert.ThrowsAny<FormatException>(() => StringCipher.Decrypt("not base64!", "Tarn0Pass1"));
    }
}
