using Ashgrove.Engine.Assets;

namespace Ashgrove.Desktop.Tests;

public class GalleryArtTests
{
    /// <summary>
    /// The committed pictures are the generator's: a change to one without the other fails here.
    /// Pixels are compared, not bytes, so that a change of PNG writer alone does not count.
    /// With ASHGROVE_WRITE_GALLERY_ART=1 the files are written instead (and the test passes).
    /// </summary>
    [Fact]
    public void CommittedGalleryArtIsWhatTheGeneratorDraws()
    {
        var assets = Path.Combine(RepositoryRoot(), "content", "assets");
        bool write = Environment.GetEnvironmentVariable("ASHGROVE_WRITE_GALLERY_ART") == "1";
        foreach (var (path, bytes) in GalleryArt.Files())
        {
            var file = Path.Combine(assets, path);
            if (write)
            {
                Directory.CreateDirectory(Path.GetDirectoryName(file)!);
                if (!File.Exists(file) || !SamePixels(File.ReadAllBytes(file), bytes)) File.WriteAllBytes(file, bytes);
                continue;
            }
            Assert.True(File.Exists(file), $"content/assets/{path} is missing; run the gallery art test with ASHGROVE_WRITE_GALLERY_ART=1");
            Assert.True(SamePixels(File.ReadAllBytes(file), bytes), $"content/assets/{path} differs from what GalleryArt draws");
        }
    }

    private static bool SamePixels(byte[] committed, byte[] drawn)
    {
        var a = PngCodec.Decode(committed);
        var b = PngCodec.Decode(drawn);
        return a.width == b.width && a.height == b.height && a.GetPixels32().AsSpan().SequenceEqual(b.GetPixels32());
    }

    internal static string RepositoryRoot()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Ashgrove.slnx"))) dir = dir.Parent;
        return dir?.FullName ?? throw new InvalidOperationException("cannot find the repository root above " + AppContext.BaseDirectory);
    }
}
