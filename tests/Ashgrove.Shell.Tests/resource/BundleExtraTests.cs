/*
 * Checks how bundle policy is read and applied: which cache type a pack gets from the scene and
 * always lists, how the policy JSON parses and writes back, and where the policy text is loaded
 * from. The list and JSON tests work on values in memory. The two loading tests open a
 * ContentWorld for real folders and a log, and swap the static Application.builtinResourcesPath,
 * which they put back in a finally block so that the next test sees the old value.
 */
using Ashgrove.Engine;
using Ashgrove.Shell.Resource;

namespace Ashgrove.Shell.Tests.Resource;

public class BundleExtraTests
{
    /// <summary>
    /// A pack named in both lists ends as InScene, so the scene list outranks the always list. A
    /// pack in neither list keeps the type it came with, which is why "neither" runs from two
    /// different starting values.
    /// </summary>
    [Theory]
    [InlineData("both", XFat.CacheType.None, XFat.CacheType.InScene)]
    [InlineData("scene", XFat.CacheType.AllTime, XFat.CacheType.InScene)]
    [InlineData("always", XFat.CacheType.None, XFat.CacheType.AllTime)]
    [InlineData("neither", XFat.CacheType.None, XFat.CacheType.None)]
    [InlineData("neither", XFat.CacheType.AllTime, XFat.CacheType.AllTime)]
    public void CacheListsSetTheCacheType(string name, XFat.CacheType before, XFat.CacheType after)
    {
        var pack = new XFat.Pack { name = name, cacheType = before };
        XFat.SetupBundleCacheType(pack, ["both", "scene"], ["both", "always"]);
        Assert.Equal(after, pack.cacheType);
    }

    [Fact]
    public void NullListsChangeNothing()
    {
        var pack = new XFat.Pack { name = "p", cacheType = XFat.CacheType.AllTime };
        XFat.SetupBundleCacheType(pack, null, null);
        Assert.Equal(XFat.CacheType.AllTime, pack.cacheType);
    }

    [Fact]
    public void CompressionDefaultsFollowTheCacheLists()
    {
        // NotCompress starts as ["x"] so that the reset has something to overwrite, and "Other" is
        // an unknown member that parsing must tolerate.
        var info = BundleExtraCacheInfo.Parse("{\"NotCache\":[\"n\"],\"CacheInScene\":[\"s\"],\"CacheAllTime\":[\"a\"],\"NotCompress\":[\"x\"],\"Other\":1}");
        info.ResetCompressToDefault();
        // The reset assigns the cache lists themselves, not copies, so each compression list
        // shares one object with its cache list, and a later change to either shows in both.
        Assert.Same(info.CacheAllTime, info.NotCompress);
        Assert.Same(info.CacheInScene, info.CompressLZ4);
        Assert.Same(info.NotCache, info.CompressLZMA);
        Assert.Equal(["a"], info.NotCompress);

        // The shared lists are written out as separate arrays, so the values survive the round
        // trip. Null members and empty text also read as empty lists, never null.
        var again = BundleExtraCacheInfo.Parse(info.ToJson());
        Assert.Equal(["s"], again.CompressLZ4);
        Assert.Empty(BundleExtraCacheInfo.Parse("{\"NotCache\":null}").NotCache);
        Assert.Empty(BundleExtraCacheInfo.Parse("").CacheAllTime);
    }

    [Fact]
    public void PackageCategoriesRoundTrip()
    {
        var info = new BundleExtraPackageInfo { PackgesCategory2 = ["ui", "battle"] };
        var again = BundleExtraPackageInfo.Parse(info.ToJson());
        Assert.Equal(["ui", "battle"], again.PackgesCategory2);
        Assert.Empty(again.PackgesCategory1);
    }

    [Fact]
    public void PolicyTextComesFromTheFileThenTheBuiltInResource()
    {
        using var world = new ContentWorld();
        var previous = Application.builtinResourcesPath;
        try
        {
            Application.builtinResourcesPath = Path.Combine(world.Streaming, "Resources");
            var file = world.WriteData("policy.txt", "{\"from\":\"file\"}");

            Assert.Equal("{\"from\":\"file\"}", BundleExtraInfoUtils.GetBundleExtraText(file));
            Assert.True(Log.Memory.Contains($"...Load BundleExtraInfo in path: {file}..."));

            var missing = Path.Combine(world.Data, "none.txt");
            // Neither the file nor a built-in resource exists here, since the Resources folder was
            // never created. The result is an empty string plus a log message, not null or an
            // exception.
            Assert.Equal("", BundleExtraInfoUtils.GetBundleExtraText(missing));
            Assert.True(Log.Memory.Contains("...BundleExtraInfo not exist..."));
        }
        finally
        {
            Application.builtinResourcesPath = previous;
        }
    }

    [Fact]
    public void PolicyTextFallsBackToTheBuiltInResource()
    {
        using var world = new ContentWorld();
        var previous = Application.builtinResourcesPath;
        try
        {
            // The resource must carry the name BundleExtraInfo.txt inside the built-in folder; the
            // missing file's own name, none.txt, plays no part in the fallback.
            world.WriteStreaming("Resources/BundleExtraInfo.txt", "{\"from\":\"resources\"}");
            Application.builtinResourcesPath = Path.Combine(world.Streaming, "Resources");

            Assert.Equal("{\"from\":\"resources\"}", BundleExtraInfoUtils.GetBundleExtraText(Path.Combine(world.Data, "none.txt")));
            Assert.True(Log.Memory.Contains("...Load BundleExtraInfo in Resources..."));
            Assert.False(Log.Memory.Contains("...BundleExtraInfo not exist..."));
        }
        finally
        {
            Application.builtinResourcesPath = previous;
        }
    }

    [Fact]
    public void ArrayToListCopiesInOrder()
    {
        Assert.Null(BundleExtraInfoUtils.ArrayToList<string>(null));
        Assert.Equal(["b", "a"], BundleExtraInfoUtils.ArrayToList(new[] { "b", "a" })!);
    }
}
