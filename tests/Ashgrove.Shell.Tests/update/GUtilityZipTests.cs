/*
 * Checks that GUtility packs bytes into a one-entry zip and unpacks archives into a folder. Each
 * test works in a ContentWorld, whose data folder is then inspected on disk. Archives with several
 * or hostile entries are built by the Zip helper, since CompressBytes writes a single entry.
 */
using System.IO.Compression;
using System.Text;
using Ashgrove.Engine;
using Ashgrove.Shell.Tests.Resource;
using Ashgrove.Shell.Update;

namespace Ashgrove.Shell.Tests.Update;

public class GUtilityZipTests
{
    [Fact]
    public void CompressedBytesUnzipToTheSameFile()
    {
        using var world = new ContentWorld();
        var data = Encoding.UTF8.GetBytes(string.Concat(Enumerable.Repeat("save data é ", 500)));
        int length = GUtility.CompressBytes("dir/save.json", data, out var archive);

        Assert.Equal(archive.Length, length);
        Assert.True(length < data.Length); // deflated
        using (var zip = new ZipArchive(new MemoryStream(archive)))
        {
            var entry = Assert.Single(zip.Entries);
            Assert.Equal("dir/save.json", entry.FullName);
            // The entry carries a fixed date, the earliest a zip can hold, so equal input gives
            // equal archive bytes, as the second call below confirms.
            Assert.Equal(new DateTime(1980, 1, 1), entry.LastWriteTime.DateTime);
        }

        var outPath = Path.Combine(world.Data, "out") + "/";
        GUtility.CompressBytes("dir/save.json", data, out var again);
        Assert.Equal(archive, again); // nothing of the moment goes in

        GUtility.UnZipFile(archive, outPath);
        Assert.Equal(data, File.ReadAllBytes(Path.Combine(world.Data, "out", "dir", "save.json")));
    }

    [Fact]
    public void UnzipReplacesFilesAndMakesFolderEntriesAndWorksWithoutATrailingSlash()
    {
        using var world = new ContentWorld();
        var outPath = Path.Combine(world.Data, "out");
        // The old text is longer than the new, so a file overwritten without being truncated would
        // show a leftover tail.
        world.WriteData("out/a.txt", "old and longer");
        GUtility.UnZipFile(Zip(("a.txt", "new"), ("empty/", null), ("d/e/f.txt", "deep")), outPath);

        Assert.Equal("new", File.ReadAllText(Path.Combine(outPath, "a.txt")));
        Assert.True(Directory.Exists(Path.Combine(outPath, "empty")));
        Assert.Equal("deep", File.ReadAllText(Path.Combine(outPath, "d", "e", "f.txt")));
        // If the path and entry name were simply joined without a separator, "out" and "a.txt"
        // would become "outa.txt" in this directory.
        Assert.Empty(Directory.GetFiles(world.Data)); // nothing beside the folder
    }

    [Fact]
    public void UnzipSkipsEntriesThatWouldLeaveTheFolder()
    {
        using var world = new ContentWorld();
        // The target lies two levels down, so "../x" would land in "a" and still be seen by the
        // listing below.
        var outPath = Path.Combine(world.Data, "a", "out") + "/";
        // The names cover climbing out directly, climbing out after going down, a rooted path, a
        // backslash, a drive prefix and the bare parent. One bad entry must not stop the good one
        // that follows them.
        string[] bad = ["../x", "ok/../../y", "/abs", "back\\slash", "c:/drive", ".."];
        var entries = bad.Select(n => (n, (string?)"evil")).Append(("good.txt", "fine")).ToArray();

        GUtility.UnZipFile(Zip(entries), outPath);

        Assert.Equal("fine", File.ReadAllText(Path.Combine(outPath, "good.txt")));
        var everything = Directory.GetFileSystemEntries(world.Data, "*", SearchOption.AllDirectories)
            .Select(p => Path.GetRelativePath(world.Data, p).Replace('\\', '/'))
            .Order()
            .ToArray();
        // The full listing also shows that no folder such as "ok" was made for a refused entry.
        Assert.Equal(["a", "a/out", "a/out/good.txt"], everything);
        foreach (var name in bad)
        {
            // Each refused entry leaves an error in the log that ends with its name.
            Assert.True(Log.Memory.Any(e => e.Level == LogLevel.Error && e.Message.EndsWith(": " + name)), name);
        }
    }

    [Fact]
    public void UnzipOfBytesThatAreNoArchiveThrows()
    {
        using var world = new ContentWorld();
        Assert.Throws<InvalidDataException>(() => GUtility.UnZipFile(Encoding.ASCII.GetBytes("not a zip"), world.Data + "/z/"));
    }

    /// <summary>
    /// Builds an archive in memory; a null text makes an entry without content, used with a
    /// trailing slash for a folder.
    /// </summary>
    private static byte[] Zip(params (string Name, string? Text)[] entries)
    {
        var buffer = new MemoryStream();
        // The zip's directory is written when the archive is disposed, so the buffer has to stay
        // open and is read only after this block.
        using (var zip = new ZipArchive(buffer, ZipArchiveMode.Create, leaveOpen: true))
        {
            foreach (var (name, text) in entries)
            {
                var entry = zip.CreateEntry(name);
                if (text == null) continue;
                // Disposed at the end of each round, because an archive being created allows just
                // one entry stream open at a time.
                using var s = entry.Open();
                s.Write(Encoding.UTF8.GetBytes(text));
            }
        }
        return buffer.ToArray();
    }
}
