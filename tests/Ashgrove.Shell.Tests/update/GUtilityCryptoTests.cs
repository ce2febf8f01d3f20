/*
 * Pins the exact output of GUtility's AES text encryption, its signed URL token and the key it
 * derives from the device identifier. Known results fix the formats, and round trips cover the key
 * sizes and the padding. The device key is cached in static state, so the order of setting the
 * identifier, reading the key and clearing it matters in the last two tests.
 */
using System.Security.Cryptography;
using Ashgrove.Engine;
using Ashgrove.Shell.Platform;
using Ashgrove.Shell.Update;

namespace Ashgrove.Shell.Tests.Update;

public class GUtilityCryptoTests
{
    [Fact]
    public void EncryptTextIsAesEcbWithPkcs7InBase64()
    {
        // Same as: printf 'hello, 世界' | openssl enc -aes-128-ecb -K <hex of the key> -base64
        Assert.Equal("371M9HBO8gt7KxgvMoO5PQ==", GUtility.EncryptText("hello, 世界", "0123456789abcdef"));
    }

    /// <summary>
    /// The keys are 16, 24 and 32 characters long, which selects AES-128, AES-192 and AES-256.
    /// </summary>
    [Theory]
    [InlineData("0123456789abcdef")]
    [InlineData("0123456789abcdef01234567")]
    [InlineData("0123456789abcdef0123456789abcdef")]
    public void RoundTripWithEveryKeySize(string key)
    {
        // The texts cover padding and encoding: an empty text, a short one, one that fills a
        // 16-byte block so that PKCS7 adds a whole further block, and one with multi-byte
        // characters.
        foreach (var text in new[] { "", "x", "exactly 16 bytes", "{\"gold\":12,\"名\":\"é😀\"}" })
        {
            var sealedText = GUtility.EncryptText(text, key);
            Assert.Equal(text, GUtility.DecryptText(sealedText, key));
            Assert.Equal(text, GUtility.DecryptTextSafely(sealedText, key));
        }
    }

    [Fact]
    public void DecryptFailuresThrowAndTheSafeFormAnswersNull()
    {
        const string key = "0123456789abcdef";
        var sealedText = GUtility.EncryptText("some longer secret text", key);
        Assert.Throws<FormatException>(() => GUtility.DecryptText("not base64!", key));
        // A wrong key is noticed only through bad padding. ECB takes no random input, so this
        // fixed text and key pair gives the same result on every run.
        Assert.ThrowsAny<CryptographicException>(() => GUtility.DecryptText(sealedText, "fedcba9876543210"));
        // The 23-byte text pads to 32 bytes, or 44 base64 characters. Swapping the last four
        // characters replaces the final two bytes, so the last block decrypts to garbage and its
        // padding is rejected.
        Assert.ThrowsAny<CryptographicException>(() => GUtility.DecryptText(sealedText[..^4] + "AAA=", key)); // length no longer a block
        Assert.ThrowsAny<CryptographicException>(() => GUtility.EncryptText("x", "short key"));
        Assert.Null(GUtility.DecryptTextSafely("not base64!", key));
        Assert.Null(GUtility.DecryptTextSafely(sealedText, "fedcba9876543210"));
        Assert.Null(GUtility.DecryptTextSafely(sealedText, "short key"));
    }

    /// <summary>
    /// The tildes and question marks encode to + and /, so the result shows them turned into - and
    /// _ and the trailing = dropped.
    /// </summary>
    [Fact]
    public void EncodeXYSignsAUrlSafeToken()
    {
        // token "eyJuIjoifn5+Pz8/In0=" made URL-safe, then 16 digits of the MD5 of token + s.
        Assert.Equal("eyIfAlffia9-Tr9_Jl7699d012833o74l3r", GUtility.EncodeXY("{\"n\":\"~~~???\"}", "secret"));
    }

    [Fact]
    public void DeviceKeyIsTheIdentifierPaddedWithPositionBytes()
    {
        using var host = new HeadlessHost();
        SystemInfo.deviceUniqueIdentifier = "abé";
        var key = GUtility.Device32BitCryptKey;
        Assert.Equal(32, key.Length);
        // "abé" is four bytes in UTF-8. The first two stay, each byte of é becomes a question
        // mark, and positions 4 to 31 are filled with their own index.
        Assert.Equal("ab??", key[..4]); // é is two bytes above 127
        for (int i = 4; i < 32; i++) Assert.Equal((char)i, key[i]);
        // The key works as a 256-bit AES key.
        Assert.Equal("x", GUtility.DecryptText(GUtility.EncryptText("x", key), key));
    }

    [Fact]
    public void DeviceKeyIsCachedUntilTheIdentifierIsCleared()
    {
        using var host = new HeadlessHost();
        SystemInfo.deviceUniqueIdentifier = new string('z', 40);
        // An identifier of 40 characters is cut to the 32 that the key holds.
        Assert.Equal(new string('z', 32), GUtility.Device32BitCryptKey);

        SystemInfo.deviceUniqueIdentifier = "0123456789abcdef0123456789abcdef";
        Assert.Equal(new string('z', 32), GUtility.Device32BitCryptKey);

        PhoneUtility.ClearDeviceID();
        Assert.Equal("0123456789abcdef0123456789abcdef", GUtility.Device32BitCryptKey);

        // The setter stores the value as given, without padding it to 32 characters.
        GUtility.Device32BitCryptKey = "replaced";
        Assert.Equal("replaced", GUtility.Device32BitCryptKey);
    }
}
