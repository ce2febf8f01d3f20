/*
 * Checks how the manager loads packs for assets, shares them between requests, and releases them
 * by cache type. Each test describes packs, writes their package files, starts the resource system
 * and then steps frames, because loads run as routines over several frames. A pack's record tells
 * whether it is loading or done, how many loads are using it and which packs depend on it; these
 * values decide what a release pass may drop. Starting the resource system again replaces the
 * records.
 */
using Ashgrove.Engine;
using Ashgrove.Engine.Assets;
using Ashgrove.Shell.Resource;
using static Ashgrove.Shell.Tests.Resource.XResWorld;

namespace Ashgrove.Shell.Tests.Resource;

public class AssetBundleManagerTests
{
    [Fact]
    public void TwoAssetsOfOneUnloadedPackInOneFrameLoadThePackOnce()
    {
        using var world = new XResWorld();
        var ui = Pack("ui", files: ["ui/a.txt", "ui/b.txt"]);
        world.WritePackage(ui);
        world.Start([ui]);

        var got = new Dictionary<string, string?>();
        // Both requests are made before any frame runs, so the second one finds the pack already
        // loading and has to wait for that load.
        Manager.LoadAsset(XFat.Instance.Find("ui/a")!, o => got["a"] = Text(o));
        Manager.LoadAsset(XFat.Instance.Find("ui/b")!, o => got["b"] = Text(o));
        world.StepUntil(() => got.Count == 2);

        Assert.Equal("ui/a.txt", got["a"]);
        Assert.Equal("ui/b.txt", got["b"]);
        Assert.Single(AssetBundle.GetAllLoadedAssetBundles());
        Assert.Empty(Errors); // a second load of the same file would be refused by the engine with an error
        var record = Manager.GetAssetBundleInfo("ui")!;
        Assert.True(record.isDone);
        Assert.False(record.isLoading);
        // The count covers running loads only: once both assets are delivered it is back to zero,
        // though the pack stays loaded.
        Assert.Equal(0, record.Ref());
    }

    [Fact]
    public void DependenciesStartTogetherAndThePackLoadsAfterThem()
    {
        using var world = new XResWorld();
        var a = Pack("a", files: ["a/x.txt"]);
        var b = Pack("b", files: ["b/x.txt"]);
        // "gone" is named as a dependency but has no pack, to show that a missing name does not
        // stop the other two.
        var main = Pack("main", files: ["main/x.txt"], dependencies: ["a", "gone", "b"]);
        foreach (var p in new[] { a, b, main }) world.WritePackage(p);
        world.Start([a, b, main]);
        var ra = Manager.GetAssetBundleInfo("a")!;
        var rb = Manager.GetAssetBundleInfo("b")!;
        var rmain = Manager.GetAssetBundleInfo("main")!;

        string? result = null;
        Manager.LoadAsset(XFat.Instance.Find("main/x")!, o => result = Text(o));

        // Both dependency loads are under way before the routine first waits; a name without a record is skipped.
        Assert.True(ra.isLoading && rb.isLoading);
        // The dependency remembers who needs it, from the moment its load starts.
        Assert.Equal(["main"], ra.depended);
        Assert.Equal(["main"], rb.depended);
        // The main pack already counts as loading while it waits for its dependencies, although
        // its own file has not been opened.
        Assert.True(rmain.isLoading);
        Assert.False(Loaded("main"));

        var doneFrame = new Dictionary<string, int>();
        // A time limit, so that a load that never finishes fails the test instead of hanging it.
        var deadline = DateTime.UtcNow.AddSeconds(20);
        while (result == null && DateTime.UtcNow < deadline)
        {
            world.StepFrame();
            foreach (var (n, r) in new[] { ("a", ra), ("b", rb), ("main", rmain) })
            {
                // TryAdd keeps the first frame in which a pack was seen done; later frames do not
                // overwrite it.
                if (r.isDone) doneFrame.TryAdd(n, world.Host.FrameCount);
            }
            // The pack's own file is not asked for while a dependency is still loading.
            if (ra.isLoading || rb.isLoading) Assert.False(Loaded("main"));
        }

        Assert.Equal("main/x.txt", result);
        // Strictly later than both dependencies: the main pack may not even finish in the same
        // frame as the slower one.
        Assert.True(doneFrame["main"] > Math.Max(doneFrame["a"], doneFrame["b"]));
        Assert.Empty(rmain.depended);
    }

    [Fact]
    public void DependenciesLoadOneLevelDeep()
    {
        using var world = new XResWorld();
        var c = Pack("c", files: ["c/x.txt"]);
        // Builds the chain main, a, c. Loading from main has to load a but must leave c untouched,
        // as only the direct dependencies of the requested pack are followed.
        var a = Pack("a", files: ["a/x.txt"], dependencies: ["c"]);
        var main = Pack("main", files: ["main/x.txt"], dependencies: ["a"]);
        foreach (var p in new[] { a, c, main }) world.WritePackage(p);
        world.Start([c, a, main]);

        string? result = null;
        Manager.LoadAsset(XFat.Instance.Find("main/x")!, o => result = Text(o));
        world.StepUntil(() => result != null);

        Assert.True(Manager.GetAssetBundleInfo("a")!.isDone);
        var rc = Manager.GetAssetBundleInfo("c")!;
        Assert.False(rc.isDone || rc.isLoading);
        Assert.Empty(rc.depended);
        Assert.False(Loaded("c"));
    }

    [Fact]
    public void ReleasePassesGoByCacheTypeAndKeepWhatIsInUseOrDependedOn()
    {
        using var world = new XResWorld();
        var inScene = Pack("ins", XFat.CacheType.InScene, ["ins/x.txt"]);
        var none = Pack("none", XFat.CacheType.None, ["none/x.txt"]);
        var dep = Pack("dep", XFat.CacheType.InScene, ["dep/x.txt"]);
        var allTime = Pack("all", XFat.CacheType.AllTime, ["all/x.txt"], ["dep"]);
        // Has two assets so that one can be loaded now and the other can be in flight during the
        // release pass.
        var busy = Pack("busy", XFat.CacheType.InScene, ["busy/x.txt", "busy/y.txt"]);
        // A dependency of a pack that goes in the same pass goes with it.
        var lib = Pack("lib", XFat.CacheType.InScene, ["lib/x.txt"]);
        var user = Pack("user", XFat.CacheType.InScene, ["user/x.txt"], ["lib"]);
        var packs = new[] { inScene, none, dep, allTime, busy, lib, user };
        foreach (var p in packs) world.WritePackage(p);
        world.Start(packs);

        var assets = new Dictionary<string, EngineObject?>();
        // The packs dep and lib are not requested here; they get loaded only because all and user
        // depend on them.
        foreach (var key in new[] { "ins/x", "none/x", "all/x", "busy/x", "user/x" })
        {
            Manager.LoadAsset(XFat.Instance.Find(key)!, o => assets[key] = o);
        }
        world.StepUntil(() => assets.Count == 5);
        Assert.Equal(["all"], Manager.GetAssetBundleInfo("dep")!.depended);

        // A load running against "busy" keeps it through the pass.
        EngineObject? late = null;
        Manager.LoadAsset(XFat.Instance.Find("busy/y")!, o => late = o);
        // The running load raises the count to 1, and that is what protects this pack in the pass
        // below.
        Assert.Equal(1, Manager.GetAssetBundleInfo("busy")!.Ref());

        Manager.ReleaseSceneCachedBundleOnSceneSwitch();
        Assert.True(HasInfo("AssetManager.UnloadAssetBundle bundle:ins unloaded ref:0 cache type: InScene"));
        Assert.True(HasInfo("AssetManager.UnloadAssetBundle bundle:none unloaded ref:0 cache type: None"));
        var state = packs.ToDictionary(p => p.name, p => Manager.GetAssetBundleInfo(p.name)!.isDone);
        // The packs ins, none and user are idle and may go, and lib goes along with user. The pack
        // all stays because of its cache type and keeps dep with it, while busy stays because of
        // its running load.
        Assert.Equal(new Dictionary<string, bool> { ["ins"] = false, ["none"] = false, ["dep"] = true, ["all"] = true, ["busy"] = true, ["lib"] = false, ["user"] = false }, state);
        Assert.False(Loaded("ins") || Loaded("none"));
        Assert.Equal("ins/x.txt", Text(assets["ins/x"])); // assets taken out before the release stay usable

        world.StepUntil(() => late != null);
        Assert.Equal("busy/y.txt", Text(late));

        // The pass nothing in the system calls: uncached packs only.
        assets.Clear();
        foreach (var key in new[] { "ins/x", "none/x" }) Manager.LoadAsset(XFat.Instance.Find(key)!, o => assets[key] = o);
        world.StepUntil(() => assets.Count == 2);
        // Drops none but leaves ins and busy, although both are idle by now: this pass does not
        // touch InScene packs.
        Manager.Update();
        Assert.False(Manager.GetAssetBundleInfo("none")!.isDone);
        Assert.True(Manager.GetAssetBundleInfo("ins")!.isDone);
        Assert.True(Manager.GetAssetBundleInfo("busy")!.isDone);

        // With its load finished, busy is released by the same call that spared it before. The
        // pack dep still stays, since all continues to depend on it.
        Manager.ReleaseSceneCachedBundleOnSceneSwitch();
        Assert.False(Manager.GetAssetBundleInfo("busy")!.isDone);
        Assert.True(Manager.GetAssetBundleInfo("dep")!.isDone);
    }

    [Fact]
    public void APackThatFailedToLoadIsTriedAgainByTheNextRequest()
    {
        using var world = new XResWorld();
        // The package file is deliberately not written yet, so the first load finds nothing to
        // open.
        var ui = Pack("ui", files: ["ui/a.txt"], location: XFat.Location.Data);
        world.Start([ui]);

        bool called = false;
        var first = Manager.LoadAsset(XFat.Instance.Find("ui/a")!, _ => called = true);
        // Waits for the routine to end and not for the callback, because a failed pack load never
        // calls back.
        world.StepUntil(() => first.IsFinished);
        Assert.False(called); // the pack could not be loaded: no answer from the manager
        Assert.True(HasError("AssetBundleManager.LoadAssetBundle can't async load bundle: ui"));
        var record = Manager.GetAssetBundleInfo("ui")!;
        // Both flags have to be clear after a failure. A record left as loading would make later
        // requests wait for a load that is no longer running.
        Assert.False(record.isDone || record.isLoading);

        // The file now exists, and the next request succeeds on the same record without a restart.
        world.WritePackage(ui);
        string? result = null;
        Manager.LoadAsset(XFat.Instance.Find("ui/a")!, o => result = Text(o));
        world.StepUntil(() => result != null);
        Assert.Equal("ui/a.txt", result);
        Assert.EndsWith("/data/bundle/ui.11", record.url);
    }

    [Fact]
    public void InitializeReleasesLoadedPacksAndALoadCaughtMidwayEndsWithoutResult()
    {
        using var world = new XResWorld();
        var ui = Pack("ui", XFat.CacheType.AllTime, ["ui/a.txt"]);
        world.WritePackage(ui);
        world.Start([ui]);

        EngineObject? kept = null;
        Manager.LoadAsset(XFat.Instance.Find("ui/a")!, o => kept = o);
        world.StepUntil(() => kept != null);
        // Kept to show that Initialize builds a new record and does not reset this one.
        var oldRecord = Manager.GetAssetBundleInfo("ui")!;

        // Releases even an AllTime pack. The asset already taken from it stays usable, as the text
        // check below shows.
        XRes.Initialize(false);
        Assert.False(Loaded("ui"));
        Assert.NotSame(oldRecord, Manager.GetAssetBundleInfo("ui"));
        Assert.False(Manager.GetAssetBundleInfo("ui")!.isDone);
        Assert.Equal("ui/a.txt", Text(kept));

        // A load whose package file is still being read when the records are rebuilt.
        bool called = false;
        var caught = Manager.LoadAsset(XFat.Instance.Find("ui/a")!, _ => called = true);
        // No frame has run since the request, so the load is caught in progress and its record is
        // replaced under it.
        XRes.Initialize(false);
        world.StepUntil(() => caught.IsFinished);
        Assert.False(called);
        Assert.False(Loaded("ui")); // the orphaned package does not stay loaded

        // A fresh request must work afterwards, which shows that the abandoned load left nothing
        // behind to block the same file.
        string? again = null;
        Manager.LoadAsset(XFat.Instance.Find("ui/a")!, o => again = Text(o));
        world.StepUntil(() => again != null);
        Assert.Equal("ui/a.txt", again);
    }

    [Fact]
    public void AnAssetOrSceneNamingAPackWithoutARecordEndsQuietly()
    {
        using var world = new XResWorld();
        world.Start();

        bool called = false;
        // Built by hand, since the asset has to name a pack for which no record exists.
        var asset = Manager.LoadAsset(new XFat.AssetInfo { location = XFat.Location.Bundle, bundle = "nowhere", fullName = "x.txt" }, _ => called = true);
        var scene = Manager.LoadScene(new XFat.Scene { name = "Lobby", bundle = "nowhere" });
        world.Host.Step(2);

        // Both routines must end by themselves within the two frames, with no callback and no
        // logged error.
        Assert.True(asset.IsFinished && scene.IsFinished);
        Assert.False(called);
        Assert.Empty(Errors);
    }
}
