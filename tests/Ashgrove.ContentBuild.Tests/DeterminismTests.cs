using System.IO.Compression;
using Ashgrove.Shell.Resource;

namespace Ashgrove.ContentBuild.Tests;

public class DeterminismTests : ContentFixture
{
    public DeterminismTests()
    {
        Write("scripts/auto_update.lua", "function main() end\n");
        Write("scripts/ui/main.lua", "return {}\n");
        Write("assets/ui/main.txt", "main");
        Write("assets/ui/list.prefab", Scene("List"));
        Write("assets/loose/a.txt", "loose");
        Write("scenes/Lobby.scene", Scene("LobbyRoot"));
        Write("packs.json", """{ "packs": [ { "name": "ui", "assets": ["ui"], "scenes": ["Lobby"], "cache": "InScene" } ] }""");
    }

    [Fact]
    public void Two_builds_of_the_same_source_are_byte_identical()
    {
        Build("a");
        // Different file times must not matter.
        foreach (var f in Directory.EnumerateFiles(Source, "*", SearchOption.AllDirectories)) File.SetLastWriteTimeUtc(f, new DateTime(2001, 2, 3, 4, 5, 6, DateTimeKind.Utc));
        Build("b");

        var a = Snapshot("a");
        var b = Snapshot("b");
        Assert.Equal(a.Keys.Order(StringComparer.Ordinal), b.Keys.Order(StringComparer.Ordinal));
        foreach (var (path, bytes) in a) Assert.True(bytes.AsSpan().SequenceEqual(b[path]), $"{path} differs");
        Assert.Contains("StreamingAssets/fat", a.Keys);
        var pack = Assert.Single(a.Keys, k => k.StartsWith("StreamingAssets/bundle/ui.", StringComparison.Ordinal));

        // Builds a second apart would still agree on a clock-based stamp, so check the stamp and order directly.
        using var zip = new ZipArchive(new MemoryStream(a[pack]), ZipArchiveMode.Read);
        Assert.Equal(["assets/resources/ui/list.prefab", "assets/resources/ui/main.txt", "scenes/Lobby.scene"], zip.Entries.Select(e => e.FullName));
        Assert.All(zip.Entries, e => Assert.Equal(new DateTime(1980, 1, 1), e.LastWriteTime.DateTime));
    }

    [Fact]
    public void An_unchanged_source_rewrites_nothing()
    {
        Build();
        var times = Directory.EnumerateFiles(Output(), "*", SearchOption.AllDirectories)
            .Where(f => !f.EndsWith(ContentBuilder.DefaultStateFile, StringComparison.Ordinal))
            .ToDictionary(f => f, File.GetLastWriteTimeUtc);

        var again = Build();

        Assert.Empty(again.Written);
        Assert.Empty(again.Deleted);
        foreach (var (f, t) in times) Assert.Equal(t, File.GetLastWriteTimeUtc(f));
    }

    [Fact]
    public void Changing_one_script_changes_only_its_stored_name_and_the_manifest()
    {
        var first = Build();
        var before = Snapshot();
        var name = ScriptNames.ManifestName("ui/main");
        var oldEntry = first.Manifest.files.Single(f => f.name == name);

        Write("scripts/ui/main.lua", "return { changed = true }\n");
        var second = Build();
        var after = Snapshot();

        var newEntry = second.Manifest.files.Single(f => f.name == name);
        Assert.NotEqual(oldEntry.checksum, newEntry.checksum);
        var oldPath = $"StreamingAssets/files/{oldEntry.StoredFileName}";
        var newPath = $"StreamingAssets/files/{newEntry.StoredFileName}";
        Assert.Equal([newPath, "StreamingAssets/fat"], second.Written);
        Assert.Equal([oldPath], second.Deleted);
        Assert.DoesNotContain(oldPath, after.Keys);

        var unchanged = before.Keys.Where(k => k != oldPath && k != "StreamingAssets/fat").ToList();
        Assert.Equal(unchanged.Order(StringComparer.Ordinal), after.Keys.Where(k => k != newPath && k != "StreamingAssets/fat").Order(StringComparer.Ordinal));
        foreach (var k in unchanged) Assert.True(before[k].AsSpan().SequenceEqual(after[k]), $"{k} changed");

        // The manifest differs in that one entry only.
        var oldFat = XFat.XFatInfo.Parse(System.Text.Encoding.UTF8.GetString(before["StreamingAssets/fat"]))!;
        var newFat = XFat.XFatInfo.Parse(System.Text.Encoding.UTF8.GetString(after["StreamingAssets/fat"]))!;
        oldFat.files.Single(f => f.name == name).checksum = newEntry.checksum;
        oldFat.files.Single(f => f.name == name).size = newEntry.size;
        Assert.Equal(oldFat.ToJson(), newFat.ToJson());
    }

    [Fact]
    public void Removed_inputs_and_packs_leave_the_output_and_a_damaged_output_is_rebuilt()
    {
        var first = Build();
        var ui = first.Manifest.packs.Single();
        var packPath = Path.Combine(Output(), "StreamingAssets", "bundle", ui.StoredFileName);

        // An output file changed behind the build's back is made again.
        File.WriteAllText(packPath, "damaged");
        var repaired = Build();
        Assert.Equal([$"StreamingAssets/bundle/{ui.StoredFileName}"], repaired.Written);
        Assert.Equal(ui.checksum, Ashgrove.Shell.Update.GUtility.ComputeFileChecksum(packPath));

        Delete("assets/loose/a.txt");
        Write("packs.json", """{ "packs": [] }""");
        var second = Build();

        Assert.Empty(second.Manifest.packs);
        Assert.Empty(second.Manifest.scenes);
        Assert.Contains($"StreamingAssets/bundle/{ui.StoredFileName}", second.Deleted);
        Assert.Contains("Resources/loose/a.txt", second.Deleted);
        Assert.False(Directory.Exists(Path.Combine(Output(), "Resources", "loose")));
        // What the pack held now ships as built-in resources.
        Assert.Contains("Resources/ui/main.txt", Snapshot().Keys);
        Assert.Contains("Resources/Scenes/Lobby.scene", Snapshot().Keys);
    }

    [Fact]
    public void An_asset_renamed_only_in_case_ships_under_its_new_spelling_only()
    {
        Build();
        File.Move(Path.Combine(Source, "assets/loose/a.txt"), Path.Combine(Source, "assets/loose/tmp.txt"));
        File.Move(Path.Combine(Source, "assets/loose/tmp.txt"), Path.Combine(Source, "assets/loose/A.txt"));

        Build();

        Assert.Equal(["A.txt"], Directory.GetFiles(Path.Combine(Output(), "Resources", "loose")).Select(Path.GetFileName));
        Assert.Equal("loose", File.ReadAllText(Path.Combine(Output(), "Resources", "loose", "A.txt")));
    }
}
