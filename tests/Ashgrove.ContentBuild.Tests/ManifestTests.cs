using System.IO.Compression;
using System.Security.Cryptography;
using System.Text;
using Ashgrove.Engine;
using Ashgrove.Shell.Resource;
using Ashgrove.Shell.Update;

namespace Ashgrove.ContentBuild.Tests;

public class ManifestTests : ContentFixture
{
    private static string Md5(string s) => Convert.ToHexStringLower(MD5.HashData(Encoding.UTF8.GetBytes(s)));

    [Fact]
    public void Scripts_become_loose_files_named_by_the_md5_of_their_module_path_that_the_table_reads()
    {
        Write("scripts/auto_update.lua", "function main() end\n");
        Write("scripts/ui/main.lua", "return {}\n");
        Write("scripts/ui/login.view.lua", "return 1\n");
        Write("packs.json", """{ "packs": [] }""");
        Build();

        using var host = new HeadlessHost();
        var streaming = Path.Combine(Output(), "StreamingAssets");
        Application.streamingAssetsPath = streaming;
        XFat.Instance.Initialize(false);

        foreach (var (module, key, file) in new[]
        {
            ("auto_update", "auto_update", "scripts/auto_update.lua"),
            ("ui/main", "ui+main", "scripts/ui/main.lua"),
            ("ui.login.view", "ui+login+view", "scripts/ui/login.view.lua"),
        })
        {
            var name = Md5(key);
            Assert.Equal(name, ScriptNames.ManifestName(module));
            var entry = XFat.Instance.GetFile(name);
            Assert.NotNull(entry);
            var sourceFile = Path.Combine(Source, file);
            Assert.Equal(GUtility.ComputeFileChecksum(sourceFile), entry.checksum);
            Assert.Equal((uint)new FileInfo(sourceFile).Length, entry.size);
            Assert.Equal(XFat.Location.Streaming, entry.location);
            var info = XFat.Instance.Find(name)!;
            Assert.Equal($"{name}.{entry.checksum}", info.fullName);
            var stored = Path.Combine(streaming, "files", info.fullName);
            Assert.Equal(File.ReadAllBytes(sourceFile), File.ReadAllBytes(stored));
            Assert.Equal(entry.checksum, GUtility.ComputeFileChecksum(stored));
        }
    }

    [Fact]
    public void Packs_get_policy_cache_types_complete_dependencies_and_their_own_locations()
    {
        Write("assets/ui/main.txt", "main");
        Write("assets/ui/icons/a.txt", "a");
        Write("assets/common/font.txt", new string('x', 4000));
        Write("assets/base/shader.txt", "shader");
        Write("assets/boot/logo.txt", "logo");
        Write("assets/loose/Readme.TXT", "not in any pack");
        Write("scenes/Lobby.scene", Scene("LobbyRoot"));
        Write("scenes/Boot.scene", Scene("BootRoot"));
        Write("scenes/Loose.scene", Scene("LooseRoot"));
        Write("packs.json", """
            { "packs": [
              { "name": "ui", "assets": ["ui/**"], "scenes": ["Lobby"], "cache": "InScene", "dependencies": ["common"] },
              { "name": "common", "assets": ["common"], "cache": "AllTime", "dependencies": ["base"] },
              { "name": "base", "assets": ["base/*.txt"] },
              { "name": "boot", "assets": ["boot/logo.txt"], "scenes": ["Boot"], "builtin": true }
            ] }
            """);
        var result = Build();

        var packs = result.Manifest.packs.ToDictionary(p => p.name);
        Assert.Equal(["base", "boot", "common", "ui"], result.Manifest.packs.Select(p => p.name));
        Assert.Equal(["ui/icons/a.txt", "ui/main.txt"], packs["ui"].files);
        Assert.Equal(["base", "common"], packs["ui"].dependencies);
        Assert.Equal(["base"], packs["common"].dependencies);
        Assert.Empty(packs["base"].dependencies);
        Assert.Equal(XFat.CacheType.InScene, packs["ui"].cacheType);
        Assert.Equal(XFat.CacheType.AllTime, packs["common"].cacheType);
        Assert.Equal(XFat.CacheType.None, packs["base"].cacheType);

        // Packed files have their file's size and checksum; a built-in pack has no package file.
        var bundle = Path.Combine(Output(), "StreamingAssets", "bundle");
        foreach (var name in new[] { "ui", "common", "base" })
        {
            var path = Path.Combine(bundle, packs[name].StoredFileName);
            Assert.Equal(packs[name].checksum, GUtility.ComputeFileChecksum(path));
            Assert.Equal(packs[name].size, (uint)new FileInfo(path).Length);
            Assert.Equal(XFat.Location.Streaming, packs[name].location);
        }
        Assert.Equal(XFat.Location.Resource, packs["boot"].location);
        Assert.Equal(3, Directory.GetFiles(bundle).Length);

        // Packs kept all the time are stored uncompressed, the others deflated.
        using (var common = ZipFile.OpenRead(Path.Combine(bundle, packs["common"].StoredFileName)))
        {
            var e = common.GetEntry("assets/resources/common/font.txt")!;
            Assert.Equal(e.Length, e.CompressedLength);
        }
        Write("assets/ui/big.txt", new string('y', 4000));
        var ui = Build().Manifest.packs.Single(p => p.name == "ui");
        using (var zip = ZipFile.OpenRead(Path.Combine(bundle, ui.StoredFileName)))
        {
            var e = zip.GetEntry("assets/resources/ui/big.txt")!;
            Assert.True(e.CompressedLength < e.Length / 10);
        }

        var scenes = result.Manifest.scenes.ToDictionary(s => s.name);
        Assert.Equal(["Boot", "Lobby"], result.Manifest.scenes.Select(s => s.name));
        Assert.Equal(("ui", XFat.Location.Streaming), (scenes["Lobby"].bundle, scenes["Lobby"].location));
        Assert.Equal(("boot", XFat.Location.Resource), (scenes["Boot"].bundle, scenes["Boot"].location));
        Assert.Equal(GUtility.ComputeFileChecksum(Path.Combine(Source, "scenes/Lobby.scene")), scenes["Lobby"].checksum);

        // Built-in pack contents and everything no pack took are built-in resources.
        var resources = Snapshot().Keys.Where(k => k.StartsWith("Resources/", StringComparison.Ordinal)).Order(StringComparer.Ordinal);
        Assert.Equal(["Resources/Scenes/Boot.scene", "Resources/Scenes/Loose.scene", "Resources/boot/logo.txt", "Resources/loose/Readme.TXT"], resources);
    }

    [Theory]
    [InlineData("ui/**", "ui/a.png ui/deep/b.txt")]
    [InlineData("ui", "ui/a.png ui/deep/b.txt")]
    [InlineData("ui/*", "ui/a.png")]
    [InlineData("UI/*.PNG", "ui/a.png")]
    [InlineData("**/*.txt", "top.txt ui/deep/b.txt uix/c.txt")]
    [InlineData("ui/?.png", "ui/a.png")]
    [InlineData("top.txt", "top.txt")]
    public void Asset_patterns_select_files_folders_and_wildcards(string pattern, string expected)
    {
        Write("assets/ui/a.png", "a");
        Write("assets/ui/deep/b.txt", "b");
        Write("assets/top.txt", "t");
        Write("assets/uix/c.txt", "c");
        Write("packs.json", $$"""{ "packs": [ { "name": "p", "assets": ["{{pattern}}"] } ] }""");

        var pack = Build().Manifest.packs.Single();

        Assert.Equal(expected.Split(' '), pack.files);
    }
}
