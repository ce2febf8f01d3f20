/*
 * Covers how the table is filled and searched: which manifest Initialize picks, what remains after
 * a failed load, and how Find, GetFile, GetPack and GetScene look names up. Most tests write a
 * "fat" file to the streaming folder (built-in) or the data folder (external), then call
 * Initialize, whose argument says whether the external one is wanted. Find uses an index keyed by
 * path without the last extension, while the Get methods take the full entry name.
 */
using System.Text.Json;
using Ashgrove.Engine;
using Ashgrove.Shell.Resource;
using static Ashgrove.Shell.Tests.Resource.ManifestText;

namespace Ashgrove.Shell.Tests.Resource;

public class XFatTableTests
{
    [Fact]
    public void FastIndexKeysDropTheLastExtension()
    {
        using var world = new ContentWorld();
        // Two keys are of interest: "cfg" comes from both cfg.txt in a pack and the loose
        // cfg.json, and "dot.dir/plain" has a dot in its folder but no extension.
        world.WriteStreaming("fat", Json(
            packs:
            [
                Pack("ui", 1, files: ["a/b.ext", "x/y.c.d", "noext", "cfg.txt", "dot.dir/plain"]),
                Pack("res", 2, XFat.Location.Resource, files: ["r/t.png"]),
                Pack("later", 3, XFat.Location.Data, files: ["dup.png"]),
            ],
            files: [File("cfg.json", 7, XFat.Location.Data), File("m.lua", 9)],
            scenes: [Scene("Battle", "ui")]));
        var fat = XFat.Instance;
        fat.Initialize(false);

        var ab = fat.Find("a/b")!;
        Assert.Equal((XFat.Location.Bundle, "ui", "a/b.ext"), (ab.location, ab.bundle, ab.fullName));
        // Find does not strip the extension from its argument, so callers must pass the key form
        // themselves.
        Assert.Null(fat.Find("a/b.ext"));
        Assert.Null(fat.Find("A/b")); // unchanged, case-sensitive
        Assert.Equal("x/y.c.d", fat.Find("x/y.c")!.fullName);
        Assert.NotNull(fat.Find("noext"));
        Assert.NotNull(fat.Find("dot.dir/plain"));

        var m = fat.Find("m")!;
        // A loose file has no bundle, and its full name is the stored name with the checksum,
        // m.lua plus 9. An asset in a pack keeps its plain path instead.
        Assert.Equal((XFat.Location.Streaming, (string?)null, "m.lua.9"), (m.location, m.bundle, m.fullName));
        // Losing the index key to the pack asset does not remove the loose file from the table;
        // its full name still finds it.
        Assert.Equal("cfg.json.7", fat.GetFile("cfg.json")!.StoredFileName);
        var cfg = fat.Find("cfg")!; // the pack asset replaced the loose file of the same key
        Assert.Equal(("ui", "cfg.txt"), (cfg.bundle, cfg.fullName));

        // Assets of a Resource pack report Resource. Those of Streaming and Data packs, such as
        // "a/b" and "dup", both report Bundle.
        var t = fat.Find("r/t")!;
        Assert.Equal((XFat.Location.Resource, "res"), (t.location, t.bundle));
        Assert.Equal(XFat.Location.Bundle, fat.Find("dup")!.location);

        Assert.Equal("ui", fat.GetScene("Battle")!.bundle);
        Assert.Null(fat.Find("Battle")); // scenes are not indexed
        Assert.Null(fat.GetScene("battle"));
        Assert.Equal(["ui", "res", "later"], fat.GetPacks().Select(p => p.Key));
        Assert.Same(fat.GetPack("res"), fat.GetPacks()[1].Value);
    }

    [Fact]
    public void ALaterPackReplacesAnEarlierOneInTheIndex()
    {
        using var world = new ContentWorld();
        // The two assets differ only in extension, so both get the key "same" and the pack added
        // last wins.
        world.WriteStreaming("fat", Json(packs: [Pack("first", 1, files: ["same.png"]), Pack("second", 2, files: ["same.prefab"])]));
        XFat.Instance.Initialize(false);
        Assert.Equal(("second", "same.prefab"), (XFat.Instance.Find("same")!.bundle, XFat.Instance.Find("same")!.fullName));
    }

    /// <summary>
    /// Only a dot in the last segment counts, so "a.b/c" is unchanged. A trailing dot has nothing
    /// after it and is kept, as "a/b." shows.
    /// </summary>
    [Theory]
    [InlineData("a/b.c.d", "a/b.c")]
    [InlineData("a/b", "a/b")]
    [InlineData("a.b/c", "a.b/c")]
    [InlineData("a/b.", "a/b.")]
    [InlineData("cfg.json", "cfg")]
    public void IndexKey(string path, string key) => Assert.Equal(key, XFat.IndexKey(path));

    [Fact]
    public void AnEmptyExternalManifestIsDeletedAndTheNextLoadTakesTheBuiltInOne()
    {
        using var world = new ContentWorld();
        world.WriteStreaming("fat", Json(files: [File("builtin", 1)]));
        var external = world.WriteData("fat", "");
        var fat = XFat.Instance;

        fat.Initialize(true);
        // The load that finds the damaged file deletes it and ends with an empty table; it does
        // not go on to the built-in manifest. A second Initialize is needed for that.
        Assert.Null(fat.Find("builtin"));
        Assert.False(fat.isExternal);
        Assert.False(System.IO.File.Exists(external));
        var p = XFat.ExternalManifestPath;
        Assert.Equal(
            [$"...Load Fat in ext path: {p}...", $"...ext Fat damaged, delete now: {p}...", "...Manifest not exist..."],
            Log.Memory.Messages);

        fat.Initialize(true);
        Assert.NotNull(fat.Find("builtin"));
        Assert.False(fat.isExternal);
    }

    [Fact]
    public void TheExternalManifestIsUsedOnlyWhenWanted()
    {
        using var world = new ContentWorld();
        world.WriteStreaming("fat", Json(files: [File("builtin", 1)]));
        world.WriteData("fat", Json(files: [File("downloaded", 2, XFat.Location.Data)]));
        var fat = XFat.Instance;

        fat.Initialize(true);
        Assert.True(fat.isExternal);
        Assert.NotNull(fat.Find("downloaded"));
        Assert.Null(fat.Find("builtin"));

        fat.Initialize(false);
        Assert.False(fat.isExternal);
        Assert.Null(fat.Find("downloaded"));
        Assert.NotNull(fat.Find("builtin"));
    }

    /// <summary>
    /// A missing file and an empty one are treated alike and logged as Info. The text "null" is
    /// valid JSON without a manifest in it, so it is logged as an Error.
    /// </summary>
    [Theory]
    [InlineData(null, "...Manifest not exist...", LogLevel.Info)]
    [InlineData("", "...Manifest not exist...", LogLevel.Info)]
    [InlineData("null", "...Parse FAT info failed...", LogLevel.Error)]
    public void NoUsableManifestLeavesAnEmptyTable(string? builtin, string message, LogLevel level)
    {
        using var world = new ContentWorld();
        world.WriteData("fat", Json(files: [File("downloaded", 2)])); // not wanted below
        if (builtin != null) world.WriteStreaming("fat", builtin);
        // The stale entry shows that Initialize empties the table even when it finds nothing to
        // load.
        XFat.Instance.Add(File("stale", 1));

        XFat.Instance.Initialize(false);

        Assert.Null(XFat.Instance.Find("stale"));
        Assert.Empty(XFat.Instance.GetPacks());
        Assert.True(Log.Memory.Contains(level, message));
    }

    [Fact]
    public void TextThatIsNoManifestReachesTheCallerWithAnEmptyTable()
    {
        using var world = new ContentWorld();
        // The closing bracket and brace are missing, so parsing throws. The exception passes
        // through Initialize, but the old entries are already gone by then.
        world.WriteStreaming("fat", "{\"files\":[{\"name\":\"x\",\"checksum\":1}");
        XFat.Instance.Add(File("stale", 1));
        Assert.ThrowsAny<JsonException>(() => XFat.Instance.Initialize(false));
        Assert.Null(XFat.Instance.GetFile("stale"));
    }

    [Fact]
    public void AnUnsafeNameInTheDownloadedManifestIsRefusedAndTouchesNothing()
    {
        using var world = new ContentWorld();
        var external = world.WriteData("fat", "{\"files\":[{\"name\":\"../../outside\",\"checksum\":1,\"location\":1}]}");
        Assert.ThrowsAny<JsonException>(() => XFat.Instance.Initialize(true));
        Assert.Null(XFat.Instance.GetFile("../../outside"));
        // Unlike an empty external manifest, a refused one stays on disk.
        Assert.True(System.IO.File.Exists(external));
    }

    [Fact]
    public void ARepeatedNameFailsAndKeepsWhatCameBefore()
    {
        using var world = new ContentWorld();
        // Entries are added one by one and the third repeats "a". The first "a" keeps checksum 1,
        // "b" is in, and "c" is never reached; nothing is rolled back.
        world.WriteStreaming("fat", Json(files: [File("a", 1), File("b", 2), File("a", 3), File("c", 4)]));
        Assert.Throws<ArgumentException>(() => XFat.Instance.Initialize(false));
        Assert.Equal(1u, XFat.Instance.GetFile("a")!.checksum);
        Assert.NotNull(XFat.Instance.GetFile("b"));
        Assert.Null(XFat.Instance.GetFile("c"));
    }

    [Fact]
    public void TheTableIsOnePerProcessUntilTheEngineResets()
    {
        XFat first;
        using (new ContentWorld())
        {
            // The reference is held beyond the first world so that it can be compared with the
            // instance of the second.
            first = XFat.Instance;
            Assert.Same(first, XFat.Instance);
        }
        using (new ContentWorld())
        {
            Assert.NotSame(first, XFat.Instance);
        }
    }

    /// <summary>
    /// A platform without a folder gives null, not an exception, as LinuxPlayer shows.
    /// </summary>
    [Theory]
    [InlineData(RuntimePlatform.OSXPlayer, "osx")]
    [InlineData(RuntimePlatform.WindowsPlayer, "windows")]
    [InlineData(RuntimePlatform.IPhonePlayer, "ios")]
    [InlineData(RuntimePlatform.Android, "android")]
    [InlineData(RuntimePlatform.LinuxPlayer, null)]
    public void PlatformFolder(RuntimePlatform platform, string? folder)
    {
        using var world = new ContentWorld();
        Assert.Equal(folder, XFat.GetPlatformFolder(platform));
        // The overload without an argument reads the current platform, so it has to be set before
        // the call.
        Application.platform = platform;
        Assert.Equal(folder, XFat.GetPlatformFolder());
    }
}
