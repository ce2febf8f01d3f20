/*
 * Checks GUtility's file helpers, hex conversions and version numbers against temporary content
 * folders. Reads from the streaming folder must answer null, not throw, for missing, outside or
 * malformed paths, and the same holds when a script calls them. ContentWorld supplies the
 * Streaming and Data folders that the static helpers read, so it must exist before they are
 * called.
 */
using Ashgrove.Engine;
using Ashgrove.Shell.Shell;
using Ashgrove.Shell.Tests.Resource;
using Ashgrove.Shell.Tests.Script;
using Ashgrove.Shell.Update;

namespace Ashgrove.Shell.Tests.Update;

public class GUtilityFilesTests
{
    [Fact]
    public void StreamingReadsGiveTextAndBytesOrNull()
    {
        using var world = new ContentWorld();
        world.WriteStreaming("cfg/a.json", "{\"k\":\"é\"}");
        // Three bytes of UTF-8 byte order mark, then "hi". The text read drops the mark and gives
        // two characters, while the byte read keeps all five.
        File.WriteAllBytes(Path.Combine(world.Streaming, "bom.txt"), [0xEF, 0xBB, 0xBF, (byte)'h', (byte)'i']);

        Assert.Equal("{\"k\":\"é\"}", GUtility.LoadTextFromStreamingAssets("cfg/a.json"));
        Assert.Equal("hi", GUtility.LoadTextFromStreamingAssets("bom.txt"));
        Assert.Equal(5, GUtility.LoadBytesFromStreamingAssets("bom.txt")!.Length);
        Assert.Null(GUtility.LoadTextFromStreamingAssets("missing.txt"));
        // "cfg" exists but is a folder, which counts as nothing to read.
        Assert.Null(GUtility.LoadBytesFromStreamingAssets("cfg"));
    }

    [Fact]
    public void StreamingReadsStayInsideTheStreamingFolder()
    {
        using var world = new ContentWorld();
        world.WriteData("secret.txt", "s");
        var relative = Path.GetRelativePath(world.Streaming, Path.Combine(world.Data, "secret.txt"));
        // Makes sure the path really climbs out of the streaming folder. The target file exists,
        // so the null below comes from the refusal and not from a missing file.
        Assert.StartsWith("..", relative);

        Assert.Null(GUtility.LoadTextFromStreamingAssets(relative));
        Assert.True(Log.Memory.Any(e => e.Level == LogLevel.Error && e.Message.Contains(relative)));
    }

    /// <summary>
    /// Each path fails for a reason of its own: a NUL, a name or path that is too long, or text
    /// that has no valid UTF-8 form.
    /// </summary>
    public static TheoryData<string> UnreadablePaths => new()
    {
        "cfg/a.json\0", // the name of a file that exists, then a NUL
        "\0",
        "cfg/\0/a.json",
        new string('x', 300) + ".txt", // longer than a file name may be
        "cfg/" + new string('y', 5000),
        "\uD800.txt", // half a surrogate pair
    };

    [Theory]
    [MemberData(nameof(UnreadablePaths))]
    public void StreamingReadsOfPathsTheFileSystemRefusesAnswerNull(string path)
    {
        using var world = new ContentWorld();
        // The file exists so that the first case would find it if the path were cut at its NUL.
        world.WriteStreaming("cfg/a.json", "{}");

        Assert.Null(GUtility.LoadTextFromStreamingAssets(path));
        Assert.Null(GUtility.LoadBytesFromStreamingAssets(path));
    }

    [Fact]
    public void ScriptsGetNilForAPathWithANul()
    {
        using var world = new ScriptWorld();
        world.Content.WriteStreaming("cfg/a.json", "{}");

        // The last read shows that the binding and the file work, so the two nils are due to the
        // NUL alone.
        world.Run("""
            text = GUtility.LoadTextFromStreamingAssets("cfg/a.json\0")
            bytes = GUtility.LoadBytesFromStreamingAssets("cfg/a.json\0")
            good = GUtility.LoadTextFromStreamingAssets("cfg/a.json")
            """);

        Assert.Null(world.Global<object>("text"));
        Assert.Null(world.Global<object>("bytes"));
        Assert.Equal("{}", world.Global<string>("good"));
        Assert.Empty(world.Errors);
        // The warning shows the NUL as a visible backslash and zero, not as the raw character.
        Assert.Contains(Log.Memory.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("cfg/a.json\\0"));
    }

    [Fact]
    public void FileNamesUnderThePersistentFolderSkipMetaFilesAndFolders()
    {
        using var world = new ContentWorld();
        world.WriteData("a.txt", "");
        world.WriteData("a.txt.meta", "");
        world.WriteData("files/inner.1", "");
        var names = GUtility.GetFileNamesUnderPath();
        Assert.Equal(["a.txt"], names);
        Assert.Equal(world.Data + "/", GUtility.GetPersistentDataPath());

        // With the folder itself gone, the listing is empty instead of throwing.
        Directory.Delete(world.Data, recursive: true);
        Assert.Empty(GUtility.GetFileNamesUnderPath());
    }

    [Fact]
    public void CreateDirectoryMakesParentsAndToleratesAnExistingFolder()
    {
        using var world = new ContentWorld();
        var path = Path.Combine(world.Data, "x", "y");
        GUtility.CreateDirectory(path);
        GUtility.CreateDirectory(path);
        Assert.True(Directory.Exists(path));
    }

    [Fact]
    public void HexConversions()
    {
        // The arguments are a start and an exclusive end: 1 to 3 covers AB and FF. Each byte is
        // followed by a space, the last one too.
        Assert.Equal("AB FF ", GUtility.ByteArrayToHexString([0x01, 0xAB, 0xFF, 0x02], 1, 3));
        Assert.Equal("", GUtility.ByteArrayToHexString([0x01], 0, 0));
        // Digits are read in pairs and in either case: aB, ff, 0c. The seventh digit has no
        // partner and is dropped.
        Assert.Equal(new byte[] { 0xAB, 0xFF, 0x0C }, GUtility.HexStringToByteArray("aBff0c7"));
        Assert.Throws<FormatException>(() => GUtility.HexStringToByteArray("zz"));
    }

    [Fact]
    public void GameVersionFollowsTheRunningVersion()
    {
        using var world = new ContentWorld();
        // The code splits as 2, 22 and 29. Setting SubVersion to 2305 replaces the lower four
        // digits, giving 2 * 10000 + 2305 = 22305, and the text form drops the leading zero of 05.
        GameConfig.version = new GameConfig.VersionInfo(22229);
        Assert.Equal("2.22.29", GUtility.GameVersion());
        Assert.Equal(22229, GUtility.GameVersionCode());
        GameConfig.version.SubVersion = 2305;
        Assert.Equal("2.23.5", GUtility.GameVersion());
        Assert.Equal(22305, GUtility.GameVersionCode());
    }
}
