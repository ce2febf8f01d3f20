using Ashgrove.Engine;
using Ashgrove.Engine.Assets;

namespace Ashgrove.ContentBuild.Tests;

public class PackLoadingTests : ContentFixture
{
    [Fact]
    public void A_built_pack_opens_in_the_engine_with_its_asset_and_scene()
    {
        Write("assets/UI/Readme.txt", "text in a pack");
        Write("scenes/Lobby.scene", Scene("LobbyRoot"));
        Write("packs.json", """{ "packs": [ { "name": "ui", "assets": ["ui"], "scenes": ["Lobby"] } ] }""");
        var pack = Build().Manifest.packs.Single();
        Assert.Equal(["ui/readme.txt"], pack.files);

        using var host = new HeadlessHost();
        var bundle = AssetBundle.LoadFromFile(Path.Combine(Output(), "StreamingAssets", "bundle", pack.StoredFileName));

        Assert.NotNull(bundle);
        Assert.Equal(["assets/resources/ui/readme.txt"], bundle.GetAllAssetNames());
        // The package manager asks for "assets/resources/" joined with the manifest's path.
        Assert.Equal("text in a pack", bundle.LoadAsset<TextAsset>("assets/resources/" + pack.files[0])!.text);
        Assert.True(bundle.isStreamedSceneAssetBundle);
        Assert.True(SceneManager.LoadScene("Lobby"));
        Assert.NotNull(GameObject.Find("LobbyRoot"));
        bundle.Unload(false);
    }
}
