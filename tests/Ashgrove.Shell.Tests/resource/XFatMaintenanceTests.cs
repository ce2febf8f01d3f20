/*
 * Covers the work done on a loaded table: comparing it with a newer manifest, verifying and
 * clearing stored files, replacing the table, and saving or deleting the external manifest. Most
 * tests fill the shared XFat.Instance through LoadTable, without a manifest on disk; those about
 * external tables call Initialize on real files instead. Stored files live under the data folder
 * in "bundle" for packs and "files" for loose files, named as the entry name, a dot and the
 * checksum.
 */
using Ashgrove.Engine;
using Ashgrove.Shell.Resource;
using static Ashgrove.Shell.Tests.Resource.ManifestText;

namespace Ashgrove.Shell.Tests.Resource;

public class XFatMaintenanceTests
{
    /// <summary>
    /// Builds new entries on every call, so a table and the manifest compared with it never share
    /// objects, and equality has to come from their values.
    /// </summary>
    private static XFat.XFatInfo Local() => Info(
        packs: [Pack("ui", 5), Pack("common", 1)],
        files: [File("ab", 7), File("only-local", 1)],
        scenes: [Scene("Battle", "ui"), Scene("Home", "ui")]);

    private static XFat LoadTable(XFat.XFatInfo info)
    {
        var fat = XFat.Instance;
        // The instance is shared and Add refuses a repeated name, so old entries have to go first.
        fat.Clear();
        foreach (var f in info.files) fat.Add(f);
        foreach (var p in info.packs) fat.Add(p);
        foreach (var s in info.scenes) fat.Add(s);
        return fat;
    }

    [Fact]
    public void IdenticalManifestsGiveNoDifference()
    {
        using var world = new ContentWorld();
        Assert.Empty(LoadTable(Local()).GenerateFatDiff(Local()));
    }

    [Fact]
    public void DifferencesComeInManifestOrderPacksThenFilesThenScenes()
    {
        using var world = new ContentWorld();
        var fat = LoadTable(Local());
        // The arguments are given in reverse to show that the result order does not depend on
        // them. Pack "ui" has a new checksum (5 to 6), scene "Battle" has a new bundle, and
        // "added", "fresh" and "New" are unknown to the table. Scene "Home" differs only in its
        // checksum, 99 instead of 1, and is not reported. "only-local" is missing from the newer
        // manifest and is not reported either.
        var newer = Info(
            scenes: [Scene("Battle", "battle-pack"), Scene("Home", "ui", checksum: 99), Scene("New", "ui")],
            files: [File("fresh", 3), File("ab", 7)],
            packs: [Pack("ui", 6), Pack("common", 1), Pack("added", 1)]);

        var diffs = fat.GenerateFatDiff(newer).ToArray();

        Assert.Equal(
            [(XFat.EntryType.Pack, "ui"), (XFat.EntryType.Pack, "added"), (XFat.EntryType.File, "fresh"), (XFat.EntryType.Scene, "Battle"), (XFat.EntryType.Scene, "New")],
            diffs.Select(d => (d.type, d.remote.name)));
        // Each difference carries the table's own entry as local and the manifest's entry as
        // remote, not copies. Local is null when the name is new.
        Assert.Same(fat.GetPack("ui"), diffs[0].local);
        Assert.Same(newer.packs[0], diffs[0].remote);
        Assert.Null(diffs[1].local);
        Assert.Null(diffs[2].local);
        Assert.Same(fat.GetScene("Battle"), diffs[3].local);
    }

    [Fact]
    public void VerifyChecksTheDownloadedFilesOfAnExternalTableOnly()
    {
        using var world = new ContentWorld();
        // Both folders get the same text, so the results below differ only by where the table came
        // from and which stored files exist.
        var manifest = Json(packs: [Pack("ui", 5, XFat.Location.Data), Pack("shipped", 1)], files: [File("ab", 7, XFat.Location.Data)]);
        world.WriteStreaming("fat", manifest);
        var fat = XFat.Instance;

        fat.Initialize(false);
        // A built-in table passes without any file being present, even though two of its entries
        // are located in Data.
        Assert.True(fat.Verify()); // built-in table, empty folders

        world.WriteData("fat", manifest);
        world.WriteData("files/ab.7", "x");
        fat.Initialize(true);
        Assert.False(fat.Verify()); // bundle/ui.5 is missing though every loose file is there

        world.WriteData("bundle/ui.5", "x");
        Assert.True(fat.Verify()); // the Streaming pack is not looked for
    }

    [Fact]
    public void ClearUnuseAssetDeletesOnlyStoredFilesTheTableDoesNotName()
    {
        using var world = new ContentWorld();
        // The table names ui.5, ab.7 and zero with checksum 0. So ab.8 (old checksum) and gone.3
        // (unknown name) are deleted, while ab.8.temp and readme are left alone. The suffix x is
        // no number: zero.x stays and ab.x goes, as if x were read as 0.
        LoadTable(Info(packs: [Pack("ui", 5)], files: [File("ab", 7), File("zero", 0)]));
        foreach (var f in new[] { "ab.7", "ab.8", "ab.8.temp", "readme", "gone.3", "zero.x", "ab.x" }) world.WriteData("files/" + f, "");
        world.WriteData("files/sub/ab.8", "");
        world.WriteData("bundle/ui.5", "");
        world.WriteData("bundle/ui.4", "");

        XFat.Instance.ClearUnuseAsset();

        // Directory.GetFiles promises no order, so the names are sorted before the comparison.
        Assert.Equal(["ab.7", "ab.8.temp", "readme", "zero.x"], Directory.GetFiles(Path.Combine(world.Data, "files")).Select(Path.GetFileName).Order());
        // Only files directly in the folder are considered; the same stale name in a subfolder
        // survives.
        Assert.True(System.IO.File.Exists(Path.Combine(world.Data, "files", "sub", "ab.8")));
        Assert.Equal(["ui.5"], Directory.GetFiles(Path.Combine(world.Data, "bundle")).Select(Path.GetFileName));
        Assert.Equal(
            ["delete bundle:ui.4", "delete file:ab.8", "delete file:ab.x", "delete file:gone.3"],
            Log.Memory.Messages.Where(m => m.StartsWith("delete")).Order(StringComparer.Ordinal));
    }

    [Fact]
    public void ClearUnuseAssetWithoutFoldersDoesNothing()
    {
        using var world = new ContentWorld();
        LoadTable(Local()).ClearUnuseAsset();
        Assert.Empty(Log.Memory.Messages);
    }

    [Fact]
    public void RepleaceWithLocatesEntriesWhereTheirFilesAreAndSavesTheTable()
    {
        using var world = new ContentWorld();
        // Only got.2 and f.3 exist on disk. Those two entries must become Data whatever the
        // manifest says, and the packs and files without a stored file must become Streaming, even
        // where the manifest said Resource or Data.
        world.WriteData("bundle/got.2", "x");
        world.WriteData("files/f.3", "x");
        var fat = LoadTable(Local());
        var newer = Info(
            packs: [Pack("got", 2, XFat.Location.Streaming), Pack("missing", 4, XFat.Location.Resource)],
            files: [File("f", 3, XFat.Location.Resource), File("g", 5, XFat.Location.Data)],
            scenes: [Scene("Battle", "got")]);
        // The helper creates scenes as Streaming, so a different value is needed to show that a
        // scene's location is left as it was.
        newer.scenes[0].location = XFat.Location.Resource;

        fat.RepleaceWith(newer);

        Assert.Equal(XFat.Location.Data, fat.GetPack("got")!.location);
        Assert.Equal(XFat.Location.Streaming, fat.GetPack("missing")!.location);
        Assert.Equal(XFat.Location.Data, fat.GetFile("f")!.location);
        Assert.Equal(XFat.Location.Streaming, fat.GetFile("g")!.location);
        Assert.Equal(XFat.Location.Resource, fat.GetScene("Battle")!.location);
        Assert.Null(fat.GetPack("ui"));
        Assert.Null(fat.Find("only-local"));
        // Replacing the table writes the external manifest but does not mark the table as
        // external; that happens at the next Initialize(true), below.
        Assert.False(fat.isExternal);

        var saved = System.IO.File.ReadAllText(XFat.ExternalManifestPath);
        // The manifest is serialised after the call, so the comparison includes the locations that
        // RepleaceWith has set on its entries.
        Assert.Equal(newer.ToJson(), saved);
        Assert.DoesNotContain('\n', saved);
        fat.Initialize(true);
        Assert.True(fat.isExternal);
        Assert.Equal(XFat.Location.Data, fat.GetPack("got")!.location);
    }

    [Fact]
    public void SaveWritesTheTableInAddedOrderAndLeavesNoTemporaryFile()
    {
        using var world = new ContentWorld();
        var fat = LoadTable(Local());
        // The "out" folder does not exist yet, so Save has to create it.
        var target = Path.Combine(world.Data, "out", "fat.pretty");

        fat.Save(target, pretty: true);
        // A null or empty path both mean the external manifest path.
        fat.Save(null, pretty: false);
        fat.Save("", pretty: false);

        Assert.Equal(Local().ToJson(), XFat.XFatInfo.Parse(System.IO.File.ReadAllText(target))!.ToJson());
        Assert.Contains("\n", System.IO.File.ReadAllText(target));
        var bytes = System.IO.File.ReadAllBytes(XFat.ExternalManifestPath);
        Assert.Equal(Local().ToUtf8Bytes(), bytes);
        // A byte-order mark in UTF-8 would begin with 0xEF; the file must start with the opening
        // brace.
        Assert.NotEqual(0xEF, bytes[0]); // no byte-order mark
        // Listing the whole folder catches a temporary file under any name, not just an expected
        // one.
        Assert.Equal(["fat"], Directory.GetFiles(world.Data).Select(Path.GetFileName));
        Assert.Equal(["fat.pretty"], Directory.GetFiles(Path.Combine(world.Data, "out")).Select(Path.GetFileName));
    }

    [Fact]
    public void DeleteLocalRemovesOnlyTheExternalManifest()
    {
        using var world = new ContentWorld();
        var external = world.WriteData("fat", Json(files: [File("x", 1)]));
        var fat = XFat.Instance;
        fat.Initialize(true);

        fat.DeleteLocal();
        // The second call finds no file; it must not throw, and it still logs, hence the count of
        // 2. The table in memory keeps its entries.
        fat.DeleteLocal();

        Assert.False(System.IO.File.Exists(external));
        Assert.NotNull(fat.GetFile("x"));
        Assert.Equal(2, Log.Memory.Count($"[XFat.DeleteLocal] {XFat.ExternalManifestPath}"));
    }
}
