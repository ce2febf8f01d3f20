/*
 * Drives XRes through asset and scene loads, both asynchronous and synchronous, against packages,
 * built-in resources and loose files. Each test writes its content with XResWorld, calls Start so
 * that the manifest is read, and only then loads. Asynchronous answers arrive in callbacks that
 * fill locals, so the tests step frames until those are set; synchronous calls are checked as soon
 * as they return. Failures show as a null or false answer, or as none, and the log tells which
 * step refused.
 */
using Ashgrove.Engine;
using Ashgrove.Engine.Assets;
using Ashgrove.Shell.Resource;
using static Ashgrove.Shell.Tests.Resource.XResWorld;

namespace Ashgrove.Shell.Tests.Resource;

public class XResTests
{
    [Fact]
    public void NamesAreLowerCasedSoEitherCaseFindsThePackAsset()
    {
        using var world = new XResWorld();
        var ui = Pack("ui", files: ["ui/main.txt"]);
        world.WritePackage(ui);
        world.Start([ui]);

        EngineObject? upper = null, lower = null;
        // UI/Main becomes ui/main, which finds the manifest entry ui/main.txt without its
        // extension.
        XRes.Load("UI/Main", o => upper = o);
        XRes.Load<TextAsset>("ui/main", o => lower = o);
        Assert.Null(upper); // never inside the call
        world.StepUntil(() => upper != null && lower != null);

        // Both requests must give the same object, not two copies with equal text, although one
        // named a type and the other did not.
        Assert.Same(upper, lower);
        Assert.Equal("ui/main.txt", Text(upper));
    }

    [Fact]
    public void NamesOutsidePacksComeFromTheBuiltInResources()
    {
        using var world = new XResWorld();
        world.WriteBuiltin("shared/note.txt", "built in");
        world.WriteBuiltin("res/icon.txt", "resource pack");
        world.Start([Pack("res", files: ["res/icon.txt"], location: XFat.Location.Resource)]);

        var got = new Dictionary<string, EngineObject?>();
        XRes.Load("Shared/Note", o => got["note"] = o);
        XRes.Load("res/icon", o => got["icon"] = o);
        XRes.Load("nothing/here", o => got["missing"] = o);
        // The note exists but is text, so asking for a texture is answered like a missing path,
        // with null and the same error.
        XRes.Load<Texture2D>("shared/note", o => got["wrongType"] = o);
        // Null answers are stored under their key too, so a count of 4 means that all four
        // callbacks have run.
        world.StepUntil(() => got.Count == 4);

        Assert.Equal("built in", Text(got["note"]));
        Assert.Equal("resource pack", Text(got["icon"]));
        Assert.Null(got["missing"]);
        Assert.Null(got["wrongType"]);
        Assert.True(HasError("[XRes] Can't find nothing/here in Resources"));
        Assert.True(HasError("[XRes] Can't find shared/note in Resources"));
    }

    [Theory]
    [InlineData(XFat.Location.Data)]
    [InlineData(XFat.Location.Streaming)]
    public void ALooseFileIsAnsweredWithNone(XFat.Location location)
    {
        using var world = new XResWorld();
        world.WriteBuiltin("cfg.txt", "a built-in resource of the same name is not used");
        // The manifest entry alone decides the outcome: cfg matches cfg.json, no such file is
        // written, and the built-in cfg.txt is not tried as a fallback.
        world.Start(files: [new XFat.File { name = "cfg.json", checksum = 7, location = location }]);

        bool called = false;
        EngineObject? result = null;
        XRes.Load("cfg", o => (called, result) = (true, o));
        // Even a refusal must wait for a later frame, so callers can rely on the callback not
        // running inside Load.
        Assert.False(called);
        world.StepUntil(() => called);

        Assert.Null(result);
        Assert.True(HasError($"[XRes] Can't find cfg in Location({location})"));
    }

    [Fact]
    public void AnAssetOfAPackThatFailsIsAnsweredWithNone()
    {
        using var world = new XResWorld();
        // The pack is listed but its package file is not written, so the bundle manager logs the
        // failed load and XRes then logs the missing asset.
        world.Start([Pack("ui", files: ["ui/main.txt"])]);

        bool called = false;
        EngineObject? result = null;
        XRes.Load("ui/main", o => (called, result) = (true, o));
        world.StepUntil(() => called);

        Assert.Null(result);
        Assert.True(HasError("AssetBundleManager.LoadAssetBundle can't async load bundle: ui"));
        Assert.True(HasError("[XRes] Can't find ui/main in Location(Bundle)"));
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    public void AnEmptyPathIsRefusedAndNeverAnswered(string? path)
    {
        using var world = new XResWorld();
        world.Start();

        bool called = false;
        var routine = XRes.Load(path!, _ => called = true);
        // Three frames give a late callback the chance to show itself before called is checked.
        world.Host.Step(3);

        // The routine ends although the callback is not run, so code waiting only on the callback
        // would wait forever.
        Assert.True(routine.IsFinished);
        Assert.False(called);
        Assert.True(HasError("[XRes.Load] sent empty/null path!"));
    }

    [Fact]
    public void LoadMultiAnswersOnceInOrderWithNoneForMissingAndEmptyPaths()
    {
        using var world = new XResWorld();
        var ui = Pack("ui", files: ["ui/a.txt"]);
        world.WritePackage(ui);
        world.WriteBuiltin("b.txt", "b");
        world.Start([ui]);

        var answers = new List<EngineObject?[]>();
        // The answer has one slot for each path, in request order: slots 0 and 2 hold assets, 1
        // and 3 hold null. An empty path, which gets no answer from Load, must still fill its slot
        // here or the batch would not complete.
        XRes.LoadMulti(["ui/a", "missing", "b", ""], r => answers.Add(r));
        world.StepUntil(() => answers.Count > 0);
        // Further frames would bring out a second answer, which Assert.Single then catches.
        world.Host.Step(3);

        var result = Assert.Single(answers);
        Assert.Equal(["ui/a.txt", null, "b", null], result.Select(Text));
        Assert.True(HasError("[XRes] Can't find missing in Resources"));
        Assert.True(HasError("[XRes.Load] sent empty/null path!"));

        var empty = new List<EngineObject?[]>();
        XRes.LoadMulti([], r => empty.Add(r));
        Assert.Empty(Assert.Single(empty)); // at once, inside the call
    }

    [Fact]
    public void LoadSyncReadsBuiltInResourcesAndRefusesPacksAndLooseFiles()
    {
        using var world = new XResWorld();
        world.WriteBuiltin("shared/note.txt", "built in");
        world.WriteBuiltin("ui/main.txt", "a built-in copy is not used for a pack asset");
        world.Start([Pack("ui", files: ["ui/main.txt"])], [new XFat.File { name = "cfg.lua", checksum = 3, location = XFat.Location.Data }]);

        Assert.Equal("built in", XRes.LoadSync<TextAsset>("Shared/Note")!.text);
        // The first message carries the path as the caller wrote it, the second the lower-cased
        // one used for the lookup.
        Assert.True(HasInfo("[XRes] SyncLoading: (Shared/Note : TextAsset)"));
        Assert.True(HasInfo("[XRes] (shared/note : TextAsset) Loaded."));
        Assert.Null(XRes.LoadSync<Texture2D>("shared/note"));

        // The manifest gives this path to a pack, so the lookup ends there with null although a
        // built-in ui/main.txt exists.
        Assert.Null(XRes.LoadSync("UI/Main", typeof(EngineObject)));
        Assert.True(HasError("[XRes] can't load bundle in sync load ui/main"));
        Assert.True(HasError("[XRes] Can't find ui/main in Location(Bundle)"));

        Assert.Null(XRes.LoadSync("cfg", typeof(EngineObject)));
        Assert.True(HasError("[XRes] Can't find cfg in Location(Data)"));

        Assert.Null(XRes.LoadSync("", typeof(EngineObject)));
        Assert.True(HasError("[XRes.LoadSync] sent empty/null path!"));
    }

    [Fact]
    public void LoadSceneLoadsAPackedSceneAndComparesTheLowerCasedActiveName()
    {
        using var world = new XResWorld();
        // InScene ties the pack to the current scene, so the next LoadScene call releases it.
        var scenes = Pack("scenes", XFat.CacheType.InScene);
        world.WritePackage(scenes, "Lobby", "arena");
        world.Start([scenes], scenes: [new XFat.Scene { name = "Lobby", bundle = "scenes" }, new XFat.Scene { name = "arena", bundle = "scenes" }]);

        var answers = new List<bool>();
        XRes.LoadScene("Lobby", answers.Add);
        world.StepUntil(() => answers.Count == 1);
        Assert.Equal("Lobby", SceneManager.GetActiveScene().name);
        Assert.NotNull(GameObject.Find("LobbyRoot"));
        // The flag is not a success flag. Lobby did load, but the lower-cased request "lobby" is
        // compared with the active name "Lobby" and differs; "arena" is lower case already, so the
        // second load answers true.
        Assert.False(answers[0]);
        Assert.True(HasInfo("XRes.LoadScene bundle loading: Lobby"));
        Assert.True(HasInfo("XRes.LoadScene lobby loaded"));

        XRes.LoadScene("arena", answers.Add);
        // The switch released the scene's own pack first, so it was loaded again.
        Assert.True(HasInfo("AssetManager.UnloadAssetBundle bundle:scenes unloaded ref:0 cache type: InScene"));
        world.StepUntil(() => answers.Count == 2);
        Assert.True(answers[1]);
        Assert.NotNull(GameObject.Find("arenaRoot"));
    }

    [Fact]
    public void LoadSceneReleasesSceneCachedPacksEvenWhenTheSceneFails()
    {
        using var world = new XResWorld();
        var ui = Pack("ui", XFat.CacheType.InScene, ["ui/a.txt"]);
        var resPack = Pack("respack", location: XFat.Location.Resource);
        var broken = Pack("broken");
        world.WritePackage(ui);
        world.WriteBuiltinScene("Start");
        world.Start(
            [ui, resPack, broken],
            scenes:
            [
                new XFat.Scene { name = "inres", bundle = "respack" },
                new XFat.Scene { name = "lost", bundle = "nopack" },
                new XFat.Scene { name = "broken", bundle = "broken" },
            ]);
        // Making a known scene active first lets the end of the test show that none of the failed
        // loads replaced it.
        SceneManager.LoadScene("Start");
        EngineObject? asset = null;
        XRes.Load("ui/a", o => asset = o);
        world.StepUntil(() => asset != null);

        var answers = new List<bool>();
        XRes.LoadScene("nowhere", answers.Add);
        // Checked with no frame stepped, so the release happens inside the LoadScene call, before
        // it is known whether the scene can be loaded.
        Assert.True(HasInfo("AssetManager.UnloadAssetBundle bundle:ui unloaded ref:0 cache type: InScene"));
        Assert.False(Manager.GetAssetBundleInfo("ui")!.isDone);
        Assert.True(HasInfo("XRes.LoadScene native loading: nowhere"));

        // These three fail at different points: the first scene's pack lies in Resources, the
        // second names a pack the manifest lacks, and the third's package file does not exist.
        XRes.LoadScene("inres", answers.Add);
        XRes.LoadScene("lost", answers.Add);
        XRes.LoadScene("broken", answers.Add);
        world.StepUntil(() => answers.Count == 4);

        // Each failed load still answers once, so a caller waiting for its callback is not left
        // hanging.
        Assert.Equal([false, false, false, false], answers);
        Assert.Equal("Start", SceneManager.GetActiveScene().name);
        Assert.True(HasError("XRes.LoadScene can't load bundled scene inres in resource!"));
        Assert.True(HasError("XRes.LoadScene can't find bundle nopack of scene lost"));
        Assert.True(HasError("AssetBundleManager.LoadAssetBundle can't async load bundle: broken"));
    }

    [Fact]
    public void LoadSceneSyncLoadsOnlyScenesOutsidePacks()
    {
        using var world = new XResWorld();
        var scenes = Pack("scenes");
        world.WritePackage(scenes, "Lobby");
        world.WriteBuiltinScene("Start");
        world.Start(
            [scenes, Pack("respack", location: XFat.Location.Resource)],
            scenes: [new XFat.Scene { name = "Lobby", bundle = "scenes" }, new XFat.Scene { name = "inres", bundle = "respack" }]);

        // Start is not in the manifest, so it takes the native path and is already active when the
        // call returns.
        XRes.LoadSceneSync("Start");
        Assert.Equal("Start", SceneManager.GetActiveScene().name);
        Assert.True(HasInfo("XRes.LoadSceneSync loading: Start"));

        XRes.LoadSceneSync("Lobby");
        XRes.LoadSceneSync("inres");
        // A load started by mistake would have these frames to change the scene or bring in the
        // pack.
        world.Host.Step(2);
        Assert.Equal("Start", SceneManager.GetActiveScene().name);
        Assert.False(Loaded("scenes"));
        Assert.True(HasError("[XRes] can't load scene in sync load Lobby"));
        Assert.True(HasError("XRes.LoadSceneSync can't load bundled scene inres in resource!"));
    }
}
