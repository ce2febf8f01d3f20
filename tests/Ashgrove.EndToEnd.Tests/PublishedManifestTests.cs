/*
 * Checks that the client refuses a bad manifest as a whole, before it downloads files or changes
 * its installed state. The shared setup publishes a valid one-change release and starts the
 * server, then hands back the manifest both as parsed JSON and as a path. A test edits one entry
 * in that JSON, writes it over the published file and runs the client, which therefore fetches the
 * altered manifest.
 */
using System.Text.Json.Nodes;
using Ashgrove.Engine;
using Ashgrove.Shell.Update;
using Stage = Ashgrove.Shell.Update.Updater.UpdateStage;

namespace Ashgrove.EndToEnd.Tests;

/// <summary>Manifests from the server that the client must not install as they stand.</summary>
public class PublishedManifestTests
{
    /// <summary>
    /// The caller owns the returned world and must dispose it. Edits to the JSON reach the client
    /// only when written back to Path before the run.
    /// </summary>
    private static async Task<(UpdateWorld World, JsonObject Manifest, string Path)> WorldAsync()
    {
        var world = new UpdateWorld();
        world.BuildBuiltin(world.Source(Sources.Installed));
        var next = world.Publish(world.Source(Sources.OneChange), "2.22.30");
        await world.StartServerAsync();
        var path = Path.Combine(world.Releases, next.ManifestPath);
        return (world, (JsonObject)JsonNode.Parse(File.ReadAllText(path))!, path);
    }

    /// <summary>
    /// Manifest entries are named by the MD5 of their plain name. Single throws unless exactly one
    /// matches, and the node returned is part of the manifest tree, so changing it changes what is
    /// written back.
    /// </summary>
    private static JsonObject ChangedFile(JsonObject manifest) =>
        manifest["files"]!.AsArray().Select(f => f!.AsObject()).Single(f => f["name"]!.GetValue<string>() == GUtility.Md5Sum("main"));

    [Fact]
    public async Task A_zip_entry_refuses_the_manifest_before_anything_is_fetched_or_committed()
    {
        var (world, manifest, path) = await WorldAsync();
        await using var _ = world;
        var zip = ChangedFile(manifest);
        zip["compressionType"] = 1;
        File.WriteAllText(path, manifest.ToJsonString());

        world.Run();

        // The count proves the message is logged once, the next line that it is logged as an
        // error.
        Assert.Equal(1, Log.Memory.Count("not support zip file"));
        Assert.True(Log.Memory.Contains(LogLevel.Error, "not support zip file"));
        Assert.Contains(Log.Memory.Messages, m => m.Contains(zip["name"]!.GetValue<string>(), StringComparison.Ordinal) && m.Contains("zip", StringComparison.Ordinal));
        Assert.Equal((Stage.Unknow, 1f, ""), world.Reports.Last());
        Assert.DoesNotContain(Stage.DownloadRes, world.Stages);
        Assert.Empty(world.Questions);
        Assert.Empty(world.Requests("/content/rv2/" + UpdateWorld.Platform + "/files/"));
        Assert.Empty(world.Requests("/content/rv2/" + UpdateWorld.Platform + "/bundle/"));
        // No manifest saved, and both the stored record and the version in memory still name the
        // installed release.
        Assert.False(File.Exists(world.ExternalManifest));
        Assert.Equal(22229, world.LocalVersionRecord);
        Assert.Equal("2.22.29", Ashgrove.Shell.Shell.GameConfig.version.GetVersion());
        // A refused run need not have created these folders, and listing a missing one would
        // throw.
        foreach (var folder in new[] { "files", "bundle" }.Select(f => Path.Combine(world.DataFolder, f)).Where(Directory.Exists))
            Assert.Empty(Directory.GetFiles(folder, "*", SearchOption.AllDirectories));
    }

    /// <summary>
    /// Three ways out of a folder: climbing with "..", an absolute path, which makes Path.Combine
    /// drop the folder before it, and backslashes, which only some platforms treat as separators.
    /// In the last, "a" goes down one level and the two ".." go up two, ending one above the start.
    /// </summary>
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
        // The refusal comes from parsing, so the name is rejected before it is used for a
        // download.
        Assert.Contains(Log.Memory.Messages, m => m.StartsWith("Updater.UpdateResource: parse manifest failed. ", StringComparison.Ordinal));
        Assert.Empty(world.Requests("/content/rv2/" + UpdateWorld.Platform + "/files/"));
        Assert.Empty(Directory.GetFiles(world.Root, "escaped*", SearchOption.AllDirectories));
    }
}
