using System.Text.Json.Nodes;
using Ashgrove.Engine;
using Ashgrove.Shell.Update;
using Stage = Ashgrove.Shell.Update.Updater.UpdateStage;

namespace Ashgrove.EndToEnd.Tests;

/// <summary>Manifests from the server that the client must not install as they stand.</summary>
public class PublishedManifestTests
{
    private static async Task<(UpdateWorld World, JsonObject Manifest, string Path)> WorldAsync()
    {
        var world = new UpdateWorld();
        world.BuildBuiltin(world.Source(Sources.Installed));
        var next = world.Publish(world.Source(Sources.OneChange), "2.22.30");
        await world.StartServerAsync();
        var path = Path.Combine(world.Releases, next.ManifestPath);
        return (world, (JsonObject)JsonNode.Parse(File.ReadAllText(path))!, path);
    }

    private static JsonObject ChangedFile(JsonObject manifest) =>
        manifest["files"]!.AsArray().Select(f => f!.AsObject()).Single(f => f["name"]!.GetValue<string>() == GUtility.Md5Sum("main"));

    [Fact]
    public async Task A_zip_entry_is_never_committed_without_its_file()
    {
        var (world, manifest, path) = await WorldAsync();
        await using var _ = world;
        ChangedFile(manifest)["compressionType"] = 1;
        File.WriteAllText(path, manifest.ToJsonString());
        world.Answers.Enqueue(UpdaterHander.ConfirmResult.CANCEL);

        world.Run();

        Assert.Equal(3, Log.Memory.Count("not support zip file"));
        Assert.Single(world.Questions);
        Assert.DoesNotContain(Stage.Finish, world.Stages);
        Assert.False(File.Exists(world.ExternalManifest));
        Assert.Equal(22229, world.LocalVersionRecord);
        Assert.Empty(Directory.GetFiles(Path.Combine(world.DataFolder, "files")));
    }

    [Theory]
    [InlineData("../../escaped")]
    [InlineData("/tmp/escaped")]
    [InlineData("a\\..\\..\\escaped")]
    public async Task An_entry_name_that_leaves_the_store_fails_the_manifest(string name)
    {
        var (world, manifest, path) = await WorldAsync();
        await using var _ = world;
        ChangedFile(manifest)["name"] = name;
        File.WriteAllText(path, manifest.ToJsonString());

        world.Run();

        Assert.Equal((Stage.Unknow, 1f, ""), world.Reports.Last());
        Assert.Contains(Log.Memory.Messages, m => m.StartsWith("Updater.UpdateResource: parse manifest failed. ", StringComparison.Ordinal));
        Assert.Empty(world.Requests("/content/rv2/" + UpdateWorld.Platform + "/files/"));
        Assert.Empty(Directory.GetFiles(world.Root, "escaped*", SearchOption.AllDirectories));
    }
}
