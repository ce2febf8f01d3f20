using System.Text;
using Ashgrove.Shell.Tests.Resource;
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
