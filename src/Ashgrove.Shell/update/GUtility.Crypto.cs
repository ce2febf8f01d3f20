using System.Security.Cryptography;
using System.Text;
using Ashgrove.Shell.Platform;

namespace Ashgrove.Shell.Update;

public static partial class GUtility
{
    private static string? deviceCryptKey_;

    /// <summary>
    /// A 32-character key bound to this device: the identifier's UTF-8 bytes, padded with the
    /// byte equal to the position, read as ASCII. Built on first read; "" or null builds it again.
    /// </summary>
    public static string Device32BitCryptKey
    {
        get
        {
            if (string.IsNullOrEmpty(deviceCryptKey_)) deviceCryptKey_ = BuildDeviceKey(PhoneUtility.DeviceUDID());
            return deviceCryptKey_;
        }
        set => deviceCryptKey_ = value;
    }

    /// <summary>AES (ECB, PKCS#7) of the UTF-8 text with the UTF-8 key (16, 24 or 32 bytes), as Base64.</summary>
    public static string EncryptText(string data, string cryptKey)
    {
        using var aes = CreateAes(cryptKey);
        return Convert.ToBase64String(aes.EncryptEcb(Encoding.UTF8.GetBytes(data), PaddingMode.PKCS7));
    }

    /// <summary>The reverse of <see cref="EncryptText"/>; bad Base64, a wrong key or bad padding throw.</summary>
    public static string DecryptText(string data, string cryptKey)
    {
        using var aes = CreateAes(cryptKey);
        return Encoding.UTF8.GetString(aes.DecryptEcb(Convert.FromBase64String(data), PaddingMode.PKCS7));
    }

    public static string? DecryptTextSafely(string data, string cryptKey)
    {
        try
        {
            return DecryptText(data, cryptKey);
        }
        catch (Exception e) when (e is CryptographicException or FormatException or ArgumentException)
        {
            return null;
        }
    }

    /// <summary>
    /// A payload with a short signature: URL-safe Base64 of <paramref name="j"/> without padding,
    /// followed by 16 digits of the MD5 of that token and <paramref name="s"/>.
    /// </summary>
    public static string EncodeXY(string j, string s)
    {
        var token = Convert.ToBase64String(Encoding.UTF8.GetBytes(j)).Replace('+', '-').Replace('/', '_').Replace("=", "");
        var digest = Convert.ToHexString(MD5.HashData(Encoding.UTF8.GetBytes(token + s)));
        return token + digest.Substring(8, 16).ToLowerInvariant();
    }

    private static Aes CreateAes(string cryptKey)
    {
        ArgumentNullException.ThrowIfNull(cryptKey);
        var aes = Aes.Create();
        try
        {
            aes.Key = Encoding.UTF8.GetBytes(cryptKey);
        }
        catch
        {
            aes.Dispose();
            throw;
        }
        return aes;
    }

    private static string BuildDeviceKey(string udid)
    {
        var id = Encoding.UTF8.GetBytes(udid ?? "");
        var key = new char[32];
        for (int i = 0; i < 32; i++)
        {
            byte b = i < id.Length ? id[i] : (byte)i;
            key[i] = b <= 127 ? (char)b : '?';
        }
        return new string(key);
    }
}
