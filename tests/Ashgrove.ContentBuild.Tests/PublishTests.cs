using System.Text.Json;
using Ashgrove.Shell.Resource;
using Ashgrove.Shell.Update;

namespace Ashgrove.ContentBuild.Tests;

public class PublishTests : ContentFixture
{
    private string Releases => Output("releases");

    private JsonElement ReadJson(string name) => JsonDocument.Parse(File.ReadAllText(Path.Combine(Releases, name))).RootElement;

    [Fact]
    public void Publish_lays_out_a_release_and_a_later_version_adds_to_it()
    {
        Write("scripts/main.lua", "return 1\n");
        Write("assets/ui/a.txt", "a");
        Write("packs.json", """{ "packs": [ { "name": "ui", "assets": ["ui/**"] } ] }""");
        var error = new StringWriter();

        Assert.Equal(Program.ExitOk, Program.Run(["publish", Source, Releases, "--version", "2.22.30", "--client-ver", "22229", "--profile", """{"res_url":""}"""], error));

        var first = new ContentPublisher(Source, Output("again"), new PublishOptions { VersionCode = 22230 }).Publish();
        var version = ReadJson("version.json");
        Assert.Equal(2, version.GetProperty("MainVersion").GetInt32());
        Assert.Equal(2230, version.GetProperty("SubVersion").GetInt32());
        uint checksum = version.GetProperty("FatChecksumGroup").GetUInt32();
        Assert.Equal(first.ManifestChecksum, checksum);
        Assert.Equal("", version.GetProperty("ResRootPublish").GetString());
        var gateway = ReadJson("gateway.json");
        Assert.Equal("22229", gateway.GetProperty("client_ver").GetString());
        Assert.Equal("""{"res_url":""}""", gateway.GetProperty("profile").GetString());

        var root = Path.Combine(Releases, "content", "rv2", "android");
        var manifestBytes = File.ReadAllBytes(Path.Combine(root, "fat." + checksum));
        Assert.Equal(checksum, GUtility.CrcHash(manifestBytes));
        var manifest = XFat.XFatInfo.Parse(System.Text.Encoding.UTF8.GetString(manifestBytes))!;
        var main = manifest.files.Single();
        var pack = manifest.packs.Single();
        Assert.Equal(main.checksum, GUtility.ComputeFileChecksum(Path.Combine(root, "files", main.StoredFileName)));
        Assert.Equal(pack.checksum, GUtility.ComputeFileChecksum(Path.Combine(root, "bundle", pack.StoredFileName)));

        // The next version keeps what was published and adds only what changed.
        Write("scripts/main.lua", "return 2\n");
        var next = new ContentPublisher(Source, Releases, new PublishOptions { VersionCode = 22231 }).Publish();
        Assert.Single(next.Added);
        Assert.True(File.Exists(Path.Combine(root, "files", main.StoredFileName)));
        Assert.True(File.Exists(Path.Combine(root, "fat." + checksum)));
        Assert.Equal(2231, ReadJson("version.json").GetProperty("SubVersion").GetInt32());
        Assert.Equal("22229", ReadJson("gateway.json").GetProperty("client_ver").GetString());
    }

    [Fact]
    public void The_inner_area_has_its_own_folder_and_a_manifest_without_checksum()
    {
        Write("scripts/main.lua", "return 1\n");
        var result = new ContentPublisher(Source, Releases, new PublishOptions { VersionCode = 22229, Inner = true, Platform = "windows" }).Publish();
        Assert.Equal("content/cn/windows/fat", result.ManifestPath);
        var version = ReadJson("version.json");
        Assert.Equal("inner", version.GetProperty("area").GetString());
        Assert.Equal(0u, version.GetProperty("FatChecksumGroup").GetUInt32());
    }

    [Fact]
    public void Bad_publish_input_is_refused_before_the_release_changes()
    {
        Write("scripts/main.lua", "return 1\n");
        Assert.Equal(Program.ExitUsage, Program.Run(["publish", Source, Releases], new StringWriter()));
        foreach (var args in new[] { new[] { "--version", "2.222.1" }, ["--version", "1", "--platform", "linux"], ["--version", "1", "--profile", "{not json"] })
        {
            var error = new StringWriter();
            Assert.Equal(Program.ExitBadInput, Program.Run(["publish", Source, Releases, .. args], error));
            Assert.StartsWith("content build: error: ", error.ToString());
        }
        Assert.False(Directory.Exists(Releases));

        // A published file never changes: the same stored name with other bytes is refused.
        var first = new ContentPublisher(Source, Releases, new PublishOptions { VersionCode = 22230 }).Publish();
        var published = Path.Combine(Releases, first.Added.Single());
        File.WriteAllText(published, "tampered");
        Assert.Throws<ContentBuildException>(() => new ContentPublisher(Source, Releases, new PublishOptions { VersionCode = 22231 }).Publish());
        Assert.Equal(2230, ReadJson("version.json").GetProperty("SubVersion").GetInt32());
    }
}
