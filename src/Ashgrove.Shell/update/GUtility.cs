using System.IO.Hashing;
using System.Security.Cryptography;
using System.Text;
using Ashgrove.Engine;
using Ashgrove.Shell.Shell;

namespace Ashgrove.Shell.Update;

/// <summary>
/// Class-wide helpers of the shell and the scripts: hashing and checksums, clocks, streaming
/// folder reads, zip, text measuring and filtering, the device-bound text cipher and friends.
/// </summary>
public static partial class GUtility
{
    static GUtility()
    {
        EngineLoop.RegisterReset(Reset);
    }

    public static string GetPlatformName() => Application.platform switch
    {
        RuntimePlatform.WindowsPlayer => "windows",
        RuntimePlatform.IPhonePlayer => "ios",
        RuntimePlatform.Android => "android",
        _ => "unkown",
    };

    /// <summary>32-bit FNV-1a over the UTF-16 code units, top bit cleared.</summary>
    public static int HashString(string str)
    {
        uint h = 2166136261;
        foreach (char c in str ?? "")
        {
            h = unchecked((h ^ c) * 16777619);
        }
        return (int)(h & 0x7FFFFFFF);
    }

    public static string Md5Sum(string input) => Md5Sum(Encoding.UTF8.GetBytes(input ?? ""));

    public static string Md5Sum(byte[] bytes) => Convert.ToHexStringLower(MD5.HashData(bytes));

    /// <summary>CRC-32 of the text as ASCII: every code unit above 127 counts as "?".</summary>
    public static uint CrcHash(string input)
    {
        input ??= "";
        var bytes = new byte[input.Length];
        for (int i = 0; i < input.Length; i++) bytes[i] = input[i] <= 127 ? (byte)input[i] : (byte)'?';
        return Crc32.HashToUInt32(bytes);
    }

    public static uint CrcHash(byte[] bytes) => Crc32.HashToUInt32(bytes);

    public static bool IsLowMemoryDevice() => SystemInfo.systemMemorySize < 1100;

    /// <summary>Two uppercase hexadecimal digits and a blank for each byte from <paramref name="offset"/> up to, not including, <paramref name="size"/>.</summary>
    public static string ByteArrayToHexString(byte[] bytes, int offset, int size)
    {
        var sb = new StringBuilder(Math.Max(0, size - offset) * 3);
        for (int i = offset; i < size; i++) sb.Append(bytes[i].ToString("X2")).Append(' ');
        return sb.ToString();
    }

    /// <summary>Length / 2 bytes from pairs of hexadecimal digits (either case); a trailing odd digit is ignored.</summary>
    public static byte[] HexStringToByteArray(string hex) => Convert.FromHexString(hex.AsSpan(0, hex.Length / 2 * 2));

    public static string GameVersion() => GameConfig.version.GetVersion();

    public static int GameVersionCode() => GameConfig.version.MainVersion * 10000 + GameConfig.version.SubVersion;

    /// <summary>Back to the first state (the engine's reset between runs).</summary>
    public static void Reset()
    {
        serverTimeOffset = 0;
        deviceCryptKey_ = null;
    }
}
