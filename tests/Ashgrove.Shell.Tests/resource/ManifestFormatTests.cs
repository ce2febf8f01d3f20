/*
 * Pins down the manifest text format through XFatInfo.Parse and ToJson. One canonical string
 * serves as the reference: exact output is compared with it directly, while pretty or loosely
 * written input is parsed and written again to see that it comes back to the same text. The
 * remaining tests draw the line between input that is tolerated, such as missing arrays and
 * unknown members, and input that must throw, such as wrong types and names that are not plain
 * relative paths.
 */
using System.Text.Json;
using Ashgrove.Shell.Resource;

namespace Ashgrove.Shell.Tests.Resource;

public class ManifestFormatTests
{
    /// <summary>
    /// Member order and the lack of white space matter, since the output is compared character for
    /// character. The numbers 3000000000 and 2147483648 exceed int.MaxValue (2147483647) and
    /// 4294967295 is uint.MaxValue, so reading through a signed int would fail.
    /// </summary>
    private const string Canonical =
        "{\"packs\":[{\"checksum\":3000000000,\"name\":\"ui/main\",\"location\":2,\"cacheType\":1,\"compressionType\":1,\"size\":4294967295,"
        + "\"files\":[\"ui/main.prefab\",\"ui/icon.png\"],\"dependencies\":[\"common\"]}],"
        + "\"files\":[{\"checksum\":7,\"name\":\"0cc175b9c0f1b6a831c399e269772661\",\"location\":1,\"cacheType\":0,\"compressionType\":0,\"size\":12}],"
        + "\"scenes\":[{\"checksum\":2147483648,\"name\":\"Battle\",\"location\":3,\"cacheType\":2,\"compressionType\":0,\"size\":0,\"bundle\":\"scenes/battle\"}]}";

    [Fact]
    public void ReadsAndWritesTheExactFormat()
    {
        var info = XFat.XFatInfo.Parse(Canonical)!;

        var pack = Assert.Single(info.packs);
        Assert.Equal((3000000000u, 4294967295u), (pack.checksum, pack.size));
        Assert.Equal((XFat.Location.Streaming, XFat.CacheType.InScene, XFat.CompressionType.Zip), (pack.location, pack.cacheType, pack.compressionType));
        Assert.Equal(["ui/main.prefab", "ui/icon.png"], pack.files);
        Assert.Equal(["common"], pack.dependencies);
        Assert.Equal(XFat.EntryType.Pack, pack.Type());
        Assert.Equal(XFat.EntryType.File, Assert.Single(info.files).Type());
        var scene = Assert.Single(info.scenes);
        Assert.Equal((2147483648u, "scenes/battle", XFat.EntryType.Scene), (scene.checksum, scene.bundle, scene.Type()));

        Assert.Equal(Canonical, info.ToJson());
    }

    [Fact]
    public void PrettyOutputPutsEachMemberOnItsOwnLine()
    {
        var pretty = XFat.XFatInfo.Parse(Canonical)!.ToJson(pretty: true);
        var lines = pretty.Split('\n');
        Assert.Contains(lines, l => l.Trim() == "\"checksum\": 3000000000,");
        Assert.Contains(lines, l => l.Trim() == "\"bundle\": \"scenes/battle\"");
        // Names sit inside entries, so their lines must be indented by at least two spaces; a flat
        // layout with line breaks alone would not pass.
        Assert.All(lines.Where(l => l.Contains("\"name\"")), l => Assert.StartsWith("  ", l));
        // Parsing the pretty text and writing it compactly must lose nothing, so the two layouts
        // differ in white space only.
        Assert.Equal(Canonical, XFat.XFatInfo.Parse(pretty)!.ToJson());
    }

    /// <summary>
    /// Each row holds a label and a text that must mean the same as Canonical. Both rows leave out
    /// members whose canonical value is 0, such as the loose file's cacheType, so they also show
    /// that a missing number reads as 0. The scene's "type":9 is skipped as unknown, and the entry
    /// type is not taken from it.
    /// </summary>
    public static TheoryData<string, string> SameTable => new()
    {
        {
            "members in another order, unknown members skipped",
            "{\"extra\":{\"deep\":[1,{\"x\":null}]},\"scenes\":[{\"bundle\":\"scenes/battle\",\"size\":0,\"type\":9,\"compressionType\":0,\"cacheType\":2,\"location\":3,\"name\":\"Battle\",\"checksum\":2147483648}],"
            + "\"files\":[{\"size\":12,\"name\":\"0cc175b9c0f1b6a831c399e269772661\",\"checksum\":7,\"location\":1,\"note\":\"x\"}],"
            + "\"packs\":[{\"dependencies\":[\"common\"],\"files\":[\"ui/main.prefab\",\"ui/icon.png\"],\"size\":4294967295,\"compressionType\":1,\"cacheType\":1,\"location\":2,\"name\":\"ui/main\",\"checksum\":3000000000}]}"
        },
        {
            "white space and a byte-order mark",
            "\uFEFF {\n  \"packs\" : [ {\"checksum\":3000000000,\"name\":\"ui/main\",\"location\":2,\"cacheType\":1,\"compressionType\":1,\"size\":4294967295,\"files\":[\"ui/main.prefab\",\"ui/icon.png\"],\"dependencies\":[\"common\"]} ],\n"
            + "\"files\":[{\"checksum\":7,\"name\":\"0cc175b9c0f1b6a831c399e269772661\",\"location\":1,\"size\":12}],\"scenes\":[{\"checksum\":2147483648,\"name\":\"Battle\",\"location\":3,\"cacheType\":2,\"bundle\":\"scenes/battle\"}] }\n"
        },
    };

    [Theory]
    [MemberData(nameof(SameTable))]
    public void LenientReadingGivesTheSameTable(string why, string text)
    {
        // The label only tells the cases apart in the test results; the comparison below does the
        // real check.
        Assert.True(why.Length > 0);
        Assert.Equal(Canonical, XFat.XFatInfo.Parse(text)!.ToJson());
    }

    [Theory]
    [InlineData("{}")]
    [InlineData("{\"packs\":null,\"files\":null,\"scenes\":null}")]
    [InlineData("{\"packs\":[{\"name\":\"p\"}]}")]
    [InlineData("{\"packs\":[{\"name\":\"p\",\"files\":null,\"dependencies\":null,\"checksum\":null}]}")]
    public void MissingOrNullArraysReadAsEmpty(string text)
    {
        var info = XFat.XFatInfo.Parse(text)!;
        Assert.Empty(info.files);
        Assert.Empty(info.scenes);
        // The first two inputs hold no packs, so this loop does its work for the last two, where
        // the arrays or the checksum are absent or null.
        foreach (var p in info.packs)
        {
            Assert.Empty(p.files);
            Assert.Empty(p.dependencies);
            Assert.Equal(0u, p.checksum);
        }
    }

    [Fact]
    public void TheLiteralNullParsesToNothing()
    {
        // The literal null is valid JSON and gives a null result without throwing, so callers must
        // handle null apart from the exception for malformed text.
        Assert.Null(XFat.XFatInfo.Parse("null"));
        Assert.Null(XFat.XFatInfo.Parse(" null \n"));
    }

    /// <summary>
    /// The checksum cases sit just outside the uint range: -1 is below 0, and 4294967296 is one
    /// above the maximum. Null is accepted for a whole array, as tested above, but not for an
    /// element inside one.
    /// </summary>
    [Theory]
    [InlineData("{")]
    [InlineData("[]")]
    [InlineData("{} {}")]
    [InlineData("{\"packs\":{}}")]
    [InlineData("{\"files\":[{\"name\":\"f\",\"checksum\":-1}]}")]
    [InlineData("{\"files\":[{\"name\":\"f\",\"checksum\":4294967296}]}")]
    [InlineData("{\"files\":[{\"name\":\"f\",\"checksum\":\"7\"}]}")]
    [InlineData("{\"files\":[{\"name\":\"f\",\"location\":1.5}]}")]
    [InlineData("{\"files\":[{\"name\":7}]}")]
    [InlineData("{\"packs\":[{\"name\":\"p\",\"files\":[1]}]}")]
    [InlineData("{\"packs\":[{\"name\":\"p\",\"files\":[null]}]}")]
    [InlineData("{\"files\":[null]}")]
    public void MalformedTextIsAnError(string text)
    {
        // ThrowsAny also accepts subclasses of JsonException, which the JSON reader itself throws
        // for broken syntax; a plain Throws would demand the exact type.
        Assert.ThrowsAny<JsonException>(() => XFat.XFatInfo.Parse(text));
    }

    [Theory]
    [InlineData("../x")]
    [InlineData("a/../../x")]
    [InlineData("..")]
    [InlineData("/etc/passwd")]
    [InlineData("a\\b")]
    [InlineData("..\\x")]
    [InlineData("a//b")]
    [InlineData("a/")]
    [InlineData("./a")]
    [InlineData("c:x")]
    [InlineData("C:/x")]
    [InlineData("")]
    public void NamesThatCouldLeaveTheirFolderRejectTheManifest(string name)
    {
        // Serialising escapes the backslash. Pasted in raw, a\b would be read as the JSON escape
        // for a backspace, and the test would check a different name.
        var quoted = JsonSerializer.Serialize(name);
        var asPack = Assert.ThrowsAny<JsonException>(() => XFat.XFatInfo.Parse("{\"packs\":[{\"name\":" + quoted + "}]}"));
        // The message has to say which kind of entry was refused, so packs and loose files are
        // checked separately.
        Assert.Contains("pack name", asPack.Message);
        var asFile = Assert.ThrowsAny<JsonException>(() => XFat.XFatInfo.Parse("{\"files\":[{\"checksum\":1,\"name\":" + quoted + "}]}"));
        Assert.Contains("file name", asFile.Message);
        Assert.False(XFat.IsSafeEntryName(name));
    }

    /// <summary>
    /// Dots are refused only as a whole segment: "c..d" contains two dots but is an ordinary name,
    /// unlike "..". Letters outside ASCII are accepted too.
    /// </summary>
    [Theory]
    [InlineData("ui/main")]
    [InlineData("0cc175b9c0f1b6a831c399e269772661")]
    [InlineData("a.b/c..d")]
    [InlineData("名字")]
    public void PlainRelativeNamesAreAccepted(string name) => Assert.True(XFat.IsSafeEntryName(name));

    [Fact]
    public void StoredFilePathsStayInsideTheirFolder()
    {
        var folder = Path.Combine(Path.GetTempPath(), "store");
        // The stored name is the entry name, a dot and the checksum. 4000000000 is above
        // int.MaxValue, so a signed conversion would print a negative number here.
        var pack = new XFat.Pack { name = "ui/main", checksum = 4000000000 };
        Assert.Equal(folder.Replace('\\', '/') + "/ui/main.4000000000", XFat.GetStoredFilePath(folder, pack));
        // These entries are built in code and never pass through Parse, so the path builder has to
        // check the name itself.
        Assert.Throws<InvalidDataException>(() => XFat.GetStoredFilePath(folder, new XFat.File { name = "../x" }));
        Assert.Throws<InvalidDataException>(() => XFat.GetStoredFilePath(folder, new XFat.File { name = "/x" }));
    }
}
