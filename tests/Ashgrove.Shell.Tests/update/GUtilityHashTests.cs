using System.Text;
using Ashgrove.Shell.Tests.Resource;
using Ashgrove.Shell.Tests.Script;
using Ashgrove.Shell.Update;

namespace Ashgrove.Shell.Tests.Update;

public class GUtilityHashTests
{
    [Theory]
    [InlineData("123456789", 0xCBF43926u)]
    [InlineData("", 0u)]
    [InlineData("The quick brown fox jumps over the lazy dog", 0x414FA339u)]
    public void CrcMatchesZipVectors(string text, uint expected)
    {
        Assert.Equal(expected, GUtility.CrcHash(text));
        Assert.Equal(expected, GUtility.CrcHash(Encoding.ASCII.GetBytes(text)));
    }

    [Fact]
    public void CrcOfTextCountsEveryNonAsciiCodeUnitAsQuestionMark()
    {
        Assert.Equal(GUtility.CrcHash("a?b??"), GUtility.CrcHash("aéb😀"));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2 * 1024 * 1024 + 3)] // more than two read buffers
    [InlineData(8 * 1024 * 1024)] // the smallest file read on a helper thread: whole chunks only
    [InlineData(9 * 1024 * 1024 + 12345)] // many trips round the chunk ring, a short last chunk
    public void FileChecksumIsTheCrcOfItsBytes(int size)
    {
        using var world = new ContentWorld();
        var bytes = new byte[size];
        new Random(size).NextBytes(bytes);
        var path = Path.Combine(world.Data, "blob");
        File.WriteAllBytes(path, bytes);
        Assert.Equal(ReferenceCrc(bytes), GUtility.ComputeFileChecksum(path));
    }

    [Fact]
    public void FileChecksumOfAMissingFileThrows()
    {
        using var world = new ContentWorld();
        Assert.Throws<FileNotFoundException>(() => GUtility.ComputeFileChecksum(Path.Combine(world.Data, "none")));
    }

    [Theory]
    [InlineData("", 0x011C9DC5)] // the offset basis with its top bit cleared
    [InlineData("a", 0x640C292C)]
    [InlineData("foobar", 0x3F9CF968)]
    public void HashStringIsFnv1aWithoutTheTopBit(string text, int expected)
    {
        Assert.Equal(expected, GUtility.HashString(text));
    }

    [Fact]
    public void HashStringWorksOnUtf16CodeUnits()
    {
        // One code unit 0xE9, not its two UTF-8 bytes.
        uint h = unchecked((2166136261u ^ 0xE9u) * 16777619u);
        Assert.Equal((int)(h & 0x7FFFFFFF), GUtility.HashString("é"));
    }

    [Theory]
    [InlineData("", "d41d8cd98f00b204e9800998ecf8427e")]
    [InlineData("abc", "900150983cd24fb0d6963f7d28e17f72")]
    public void Md5IsLowercaseHex(string text, string expected)
    {
        Assert.Equal(expected, GUtility.Md5Sum(text));
        Assert.Equal(expected, GUtility.Md5Sum(Encoding.UTF8.GetBytes(text)));
    }

    [Theory]
    [InlineData("\"abc\"", "616263", false)]
    [InlineData("\"\\u{4E2D}\\u{6587}\"", "E4B8ADE69687", false)] // Chinese text: its CRC counts each character as "?"
    [InlineData("\"a\\0b\"", "610062", false)] // a NUL is valid UTF-8
    [InlineData("12", "3132", false)] // a number reads as its text
    [InlineData("\"\\xff\\xfe\\0a\"", "FFFE0061", true)] // not UTF-8 at all
    [InlineData("\"ok\\xe4\\xb8\"", "6F6BE4B8", true)] // a character cut short
    public void ScriptStringsHashAsTextUnlessTheyAreNotUtf8(string luaValue, string hex, bool asBytes)
    {
        using var world = new ScriptWorld();
        var bytes = Convert.FromHexString(hex);
        var text = Encoding.UTF8.GetString(bytes);

        world.Run($"md5, crc = GUtility.Md5Sum({luaValue}), GUtility.CrcHash({luaValue})");

        Assert.Equal(asBytes ? GUtility.Md5Sum(bytes) : GUtility.Md5Sum(text), world.Global<string>("md5"));
        Assert.Equal(asBytes ? GUtility.CrcHash(bytes) : GUtility.CrcHash(text), (uint)world.Global<long>("crc"));
        Assert.Equal(GUtility.Md5Sum(bytes), world.Global<string>("md5")); // the MD5 of text is that of its UTF-8 bytes
    }

    // Bit by bit, straight from the definition: reflected 0xEDB88320, all-ones start and end.
    private static uint ReferenceCrc(byte[] data)
    {
        uint crc = 0xFFFFFFFF;
        foreach (var b in data)
        {
            crc ^= b;
            for (int k = 0; k < 8; k++) crc = (crc & 1) != 0 ? (crc >> 1) ^ 0xEDB88320 : crc >> 1;
        }
        return ~crc;
    }
}
