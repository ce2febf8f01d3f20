namespace Ashgrove.ArtGen;

/// <summary>
/// Writes the generated art and sounds of the content source:
/// <c>dotnet run --project tools/Ashgrove.ArtGen -- [content folder]</c> (default: ./content).
/// The output depends only on this code, so running it again gives the same bytes.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length > 1)
        {
            Console.Error.WriteLine("usage: Ashgrove.ArtGen [content folder]");
            return 2;
        }
        var content = Path.GetFullPath(args.Length == 1 ? args[0] : "content");
        if (!Directory.Exists(Path.Combine(content, "scripts")))
        {
            Console.Error.WriteLine($"Ashgrove.ArtGen: {content} has no scripts folder; give the content source folder");
            return 2;
        }
        int written = 0;
        foreach (var (path, bytes) in BattleArt.Files().Concat(BattleSounds.Files()).Concat(GameSounds.Files()).Concat(MenuArt.Files()))
        {
            var full = Path.Combine(content, "assets", path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            // Unchanged files are left alone, so their dates (and the content build's state) stay.
            if (File.Exists(full) && File.ReadAllBytes(full).AsSpan().SequenceEqual(bytes)) continue;
            File.WriteAllBytes(full, bytes);
            Console.WriteLine($"wrote assets/{path} ({bytes.Length} bytes)");
            written++;
        }
        Console.WriteLine($"Ashgrove.ArtGen: {written} file(s) written");
        return 0;
    }
}
