/*
 * Checks which package table is in use after starting on a damaged manifest, and that the
 * manager's records agree with it. Each test starts an XResWorld on a good built-in manifest,
 * writes a manifest over it or beside it, and starts again. XRes.Initialize lets the load error
 * out to the caller, while XRes.InitializeOrRecover logs it; in these tests it returns true only
 * where a bad downloaded manifest gave way to the built-in one.
 */
using Ashgrove.Engine;
using Ashgrove.Shell.Resource;
using static Ashgrove.Shell.Tests.Resource.XResWorld;

namespace Ashgrove.Shell.Tests.Resource;

/// <summary>Starting the resource system on a damaged store: the package records always describe the table in use.</summary>
public class XResRecoveryTests
{
    /// <summary>
    /// Keeps the manager's order, so comparing with Packs() checks the sequence as well as the
    /// names.
    /// </summary>
    private static string[] Records() => Manager.BundleInfos.Select(i => i.pack.name).ToArray();

    private static string[] Packs() => XFat.Instance.GetPacks().Select(p => p.Key).ToArray();

    // A downloaded manifest that names its second pack twice: loading stops after "dl".
    private static string RepeatedPack(XResWorld world)
    {
        var path = Path.Combine(world.Data, XFat.name);
        File.WriteAllText(path, ManifestText.Json(packs: [Pack("dl"), Pack("twice"), Pack("twice")]));
        return path;
    }

    [Fact]
    public void A_failed_load_still_rebuilds_the_package_records_from_what_the_table_holds()
    {
        using var world = new XResWorld();
        world.Start([Pack("a"), Pack("b")]);
        Assert.Equal(["a", "b"], Records());
        RepeatedPack(world);

        Assert.Throws<ArgumentException>(() => XRes.Initialize(true));

        // The records of the first start, a and b, must be gone even though the second start
        // threw.
        Assert.Equal(Packs(), Records());
        // The first "twice" is already in the table when its repeat throws, so two of the three
        // listed packs remain.
        Assert.Equal(["dl", "twice"], Records());
    }

    /// <summary>
    /// The samples are JSON cut off before its array closes, blank text, well-formed JSON whose
    /// file name climbs out of the folder, and NUL characters. The third shows that content is
    /// refused as well as syntax.
    /// </summary>
    public static TheoryData<string> Damaged => new()
    {
        "{\"packs\":[{\"name\":\"dl\",\"checksum\":1}",
        "\n  \n",
        "{\"files\":[{\"name\":\"../outside\",\"checksum\":1}]}",
        "\0\0\0\0",
    };

    [Theory]
    [MemberData(nameof(Damaged))]
    public void An_unreadable_downloaded_manifest_is_logged_deleted_and_the_built_in_table_takes_its_place(string text)
    {
        using var world = new XResWorld();
        world.Start([Pack("a"), Pack("b")]);
        var path = Path.Combine(world.Data, XFat.name);
        File.WriteAllText(path, text);

        Assert.True(XRes.InitializeOrRecover(true));

        Assert.False(File.Exists(path));
        Assert.Contains(Errors, e => e.Contains(XFat.ExternalManifestPath, StringComparison.Ordinal));
        Assert.True(HasInfo($"[XFat.DeleteLocal] {XFat.ExternalManifestPath}"));
        Assert.False(XFat.Instance.isExternal);
        Assert.Equal(["a", "b"], Packs());
        Assert.Equal(["a", "b"], Records());
    }

    [Fact]
    public void A_repeated_name_in_the_downloaded_manifest_leaves_none_of_its_entries()
    {
        using var world = new XResWorld();
        world.Start([Pack("a")]);
        var path = RepeatedPack(world);

        // Plain Initialize leaves dl and twice behind for this same manifest. Here the partial
        // table has to go before the built-in one is read, or dl would stand beside a.
        Assert.True(XRes.InitializeOrRecover(true));

        Assert.False(File.Exists(path));
        Assert.Equal(["a"], Packs());
        Assert.Equal(["a"], Records());
    }

    [Fact]
    public void An_unreadable_built_in_manifest_leaves_an_empty_table_and_no_records()
    {
        using var world = new XResWorld();
        world.Start([Pack("a")]);
        File.WriteAllText(Path.Combine(world.Streaming, XFat.name), ManifestText.Json(packs: [Pack("x"), Pack("x")]));

        // Nothing stands behind the built-in manifest, so the result is false and even the first
        // x, read before its repeat, is not kept.
        Assert.False(XRes.InitializeOrRecover(false));

        Assert.Contains(Errors, e => e.Contains(XFat.BuiltinManifestPath, StringComparison.Ordinal));
        Assert.Empty(Packs());
        Assert.Empty(Records());
    }

    [Fact]
    public void A_readable_downloaded_manifest_is_used_and_kept()
    {
        using var world = new XResWorld();
        world.Start([Pack("a")]);
        var path = Path.Combine(world.Data, XFat.name);
        File.WriteAllText(path, ManifestText.Json(packs: [Pack("dl", location: XFat.Location.Data)]));

        // False here means that no recovery was needed. A failed built-in manifest also gives
        // false, so the result alone does not tell whether a table was loaded.
        Assert.False(XRes.InitializeOrRecover(true));

        Assert.True(File.Exists(path));
        Assert.True(XFat.Instance.isExternal);
        Assert.Equal(["dl"], Records());
        Assert.DoesNotContain(Errors, e => e.Contains(path, StringComparison.Ordinal));
    }
}
