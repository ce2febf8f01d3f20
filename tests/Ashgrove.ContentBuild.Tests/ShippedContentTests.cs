namespace Ashgrove.ContentBuild.Tests;

public class ShippedContentTests : ContentFixture
{
    [Fact]
    public void The_games_content_builds_and_holds_the_entry_module()
    {
        var repo = AppContext.BaseDirectory;
        while (!File.Exists(Path.Combine(repo, "Ashgrove.slnx"))) repo = Path.GetDirectoryName(repo) ?? throw new InvalidOperationException("repository root not found");
        var source = Path.Combine(repo, "content");

        var result = new ContentBuilder(source, Output(), Path.Combine(Root, "state.json")).Build();

        var entry = Assert.Single(result.Manifest.files, f => f.name == ScriptNames.ManifestName("auto_update"));
        var stored = Path.Combine(Output(), "StreamingAssets", "files", entry.StoredFileName);
        Assert.Equal(File.ReadAllBytes(Path.Combine(source, "scripts", "auto_update.lua")), File.ReadAllBytes(stored));
    }
}
