/*
 * Checks the life of a content package: loading it at once or over several frames, finding assets
 * and scenes in it, unloading it, and refusing repeated or unreadable files. xUnit creates the
 * class anew for each test, so the constructor writes a fresh package with a picture, a text, a
 * template and a scene, plus one loose resource outside it. Each test opens the package itself.
 * Host.Step moves the asynchronous requests on, and HasError checks the errors that failures must
 * log.
 */
using Ashgrove.Engine.Assets;
using Ashgrove.Engine.Documents;
using Ashgrove.Engine.Tests.Documents;

namespace Ashgrove.Engine.Tests.Assets;

public class AssetBundleTests : AssetFolderFixture
{
    private readonly string packagePath;

    public AssetBundleTests()
    {
        // The template and the scene name their component by this string, so the type has to be
        // registered before either is loaded.
        TypeRegistry.Register<TestTower>("TestTower");
        // Lies outside the package on purpose: the template in the package refers to it as
        // shared/glow, which can be found only among the built-in resources.
        WriteResource("shared/glow.png", Png(1, 1, new Color32(0, 0, 255, 255)));
        packagePath = WritePackage("ui.pack",
            ("assets/resources/ui/main.png", Png(4, 4, new Color32(10, 20, 30, 255))),
            ("assets/resources/ui/readme.txt", "text in a pack"),
            ("assets/resources/ui/button.prefab", """
                { "objects": [ { "id": 1, "name": "Button", "components": [ { "type": "TestTower", "fields": {
                    "icon": { "asset": "ui/main.png", "type": "Sprite" }, "texture": { "asset": "shared/glow" } } } ] } ] }
                """),
            ("assets/scenes/Lobby.scene", """
                { "objects": [ { "id": 1, "name": "LobbyRoot", "components": [ { "type": "TestTower", "fields": { "icon": { "asset": "ui/main", "type": "Sprite" } } } ] } ] }
                """),
            ("other/ignored.txt", "not an asset"));
    }

    [Fact]
    public void A_package_loads_now_and_lists_its_assets_and_scenes()
    {
        var bundle = AssetBundle.LoadFromFile(packagePath)!;

        Assert.NotNull(bundle);
        Assert.Equal(["assets/resources/ui/button.prefab", "assets/resources/ui/main.png", "assets/resources/ui/readme.txt"], bundle.GetAllAssetNames().Order());
        Assert.Equal(["assets/scenes/Lobby.scene"], bundle.GetAllScenePaths());
        Assert.True(bundle.isStreamedSceneAssetBundle);
        Assert.True(bundle.Contains("assets/resources/ui/main.png"));
        // A short name leaves out assets/resources/ and the extension and ignores case, so UI/Main
        // finds assets/resources/ui/main.png.
        Assert.True(bundle.Contains("UI/Main"));
        Assert.False(bundle.Contains("other/ignored.txt"));
        Assert.Contains(bundle, AssetBundle.GetAllLoadedAssetBundles());

        var tex = bundle.LoadAsset("assets/resources/ui/main.png") as Texture2D;
        Assert.Equal(4, tex!.width);
        // The full and the short name lead to the same object; a second load does not create a
        // second texture.
        Assert.Same(tex, bundle.LoadAsset<Texture2D>("ui/main"));
        Assert.Equal("text in a pack", bundle.LoadAsset<TextAsset>("ui/readme.txt")!.text);

        // A template in the package finds its own assets first, then the built-in ones.
        var button = bundle.LoadAsset<GameObject>("assets/resources/ui/button.prefab")!;
        var tower = button.GetComponent<TestTower>()!;
        Assert.Same(tex, tower.icon!.texture);
        Assert.Same(Resources.Load<Texture2D>("shared/glow"), tower.texture);
        // Loading a package does not add its assets to Resources; they are reached through the
        // bundle.
        Assert.Null(Resources.Load("ui/main"));
    }

    [Fact]
    public void A_package_loads_asynchronously_and_its_assets_in_a_later_frame()
    {
        var request = AssetBundle.LoadFromFileAsync(packagePath);
        Assert.False(request.isDone);

        // Loading the file may take a varying number of frames, so the test waits with a limit;
        // the asset request further down must finish in a single step.
        Assert.True(Host.StepUntil(() => request.isDone, maxFrames: 300));
        var bundle = request.assetBundle!;
        Assert.NotNull(bundle);

        var assetRequest = bundle.LoadAssetAsync<Sprite>("assets/resources/ui/main.png");
        Assert.False(assetRequest.isDone);
        Host.Step();
        Assert.True(assetRequest.isDone);
        Assert.Equal(new Rect(0, 0, 4, 4), ((Sprite)assetRequest.asset!).rect);

        // An unknown name still completes the request, with a null asset, so code waiting for
        // isDone does not hang.
        var none = bundle.LoadAssetAsync("ui/none");
        Host.Step();
        Assert.True(none.isDone);
        Assert.Null(none.asset);
    }

    [Fact]
    public void Unload_false_keeps_loaded_assets_and_unload_true_destroys_them()
    {
        var bundle = AssetBundle.LoadFromFile(packagePath)!;
        var kept = bundle.LoadAsset<Texture2D>("ui/main")!;
        bundle.Unload(false);

        Assert.True(kept != null);
        Assert.Equal(4, kept!.width);
        // The engine's == reports a destroyed object as null although the C# reference is still
        // set. That is why LoadAsset can still be called on it below, where it returns null and
        // logs an error.
        Assert.True(bundle == null);
        Assert.Empty(AssetBundle.GetAllLoadedAssetBundles());
        Assert.Null(bundle!.LoadAsset("ui/main"));
        Assert.True(HasError("was unloaded"));

        var again = AssetBundle.LoadFromFile(packagePath)!;
        var tex = again.LoadAsset<Texture2D>("ui/main")!;
        var template = again.LoadAsset<GameObject>("ui/button")!;
        // After Unload(false) the old texture no longer belongs to any package, so loading the
        // file again creates a new one beside it.
        Assert.NotSame(kept, tex);
        again.Unload(true);

        Assert.True(tex == null);
        Assert.True(template == null);
        // Unload(true) destroys what this second bundle loaded, and the texture kept from the
        // first one survives.
        Assert.True(kept != null);
    }

    [Fact]
    public void The_same_file_is_refused_while_loaded_and_bad_files_give_no_package()
    {
        var first = AssetBundle.LoadFromFile(packagePath)!;
        // Cleared so that the errors checked below can come only from the refused loads.
        Log.Memory.Clear();

        Assert.Null(AssetBundle.LoadFromFile(packagePath));
        Assert.True(HasError("can't be loaded because another content package with the same file is already loaded"));
        // The asynchronous path refuses the repeated file too: the request completes with a null
        // bundle after one step.
        var asyncTwice = AssetBundle.LoadFromFileAsync(packagePath);
        Host.Step();
        Assert.True(asyncTwice.isDone);
        Assert.Null(asyncTwice.assetBundle);

        var missing = Path.Combine(Host.DataFolder, "bundle", "missing.pack");
        Assert.Null(AssetBundle.LoadFromFile(missing));
        Assert.True(HasError($"Unable to open archive file: {missing}"));

        var corrupt = Path.Combine(Host.DataFolder, "bundle", "corrupt.pack");
        // Five bytes that form no readable package: the file exists and opens, so this reaches a
        // different error from the missing file above.
        File.WriteAllBytes(corrupt, [1, 2, 3, 4, 5]);
        var asyncCorrupt = AssetBundle.LoadFromFileAsync(corrupt);
        Assert.True(Host.StepUntil(() => asyncCorrupt.isDone));
        Assert.Null(asyncCorrupt.assetBundle);
        Assert.True(HasError($"Failed to read content package '{corrupt}'"));

        // None of the failed loads leaves an entry behind or pushes out the bundle that was loaded
        // first.
        Assert.Equal([first], AssetBundle.GetAllLoadedAssetBundles());
    }

    [Fact]
    public void A_scene_in_a_loaded_package_loads_by_its_case_sensitive_name_until_unloaded()
    {
        Assert.False(SceneManager.HasScene("Lobby"));
        var bundle = AssetBundle.LoadFromFile(packagePath)!;

        // Scene names are case-sensitive, unlike the short asset names, so lobby does not find
        // Lobby.scene.
        Assert.False(SceneManager.LoadScene("lobby"));
        var op = SceneManager.LoadSceneAsync("Lobby")!;
        Host.Step();

        Assert.True(op.isDone);
        Assert.Equal("Lobby", SceneManager.GetActiveScene().name);
        var root = GameObject.Find("LobbyRoot")!;
        // The scene's icon and a direct load share one texture, so references in a packaged scene
        // resolve through the same bundle.
        Assert.Same(bundle.LoadAsset<Texture2D>("ui/main"), root.GetComponent<TestTower>()!.icon!.texture);
        Assert.Equal(1, root.GetComponent<TestTower>()!.awakeCount);

        // Unloading takes the scene's name out of reach, but with false the objects already
        // created from it stay alive.
        bundle.Unload(false);
        Assert.False(SceneManager.HasScene("Lobby"));
        Assert.True(root != null);
    }
}
