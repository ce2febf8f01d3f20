/*
 * Loads the PNGs into memory, proves that both codecs agree on their pixels, and only then times
 * decoding and encoding. Compare runs the two sides alternately and returns their pass times,
 * which Report reduces to the best pass, a throughput and a ratio. Textures keep their rows
 * bottom-up and stb top-down, so TopDownBytes stands between them wherever pixels are compared or
 * handed to stb.
 */
using System.Diagnostics;
using Ashgrove.Engine;
using Ashgrove.Engine.Assets;
using StbImageSharp;
using StbImageWriteSharp;

namespace Ashgrove.Bench;

/// <summary>
/// Decodes and encodes the game's own PNGs (every file under content/) with the engine's codec
/// and with the stb libraries alone, in turn in one run; the pixels of both must agree. The
/// codec is stb behind its chunk checks and row order, so the ratio is what those cost.
/// </summary>
public static class PngBenchmark
{
    public static int Run(BenchArgs args)
    {
        var folder = FindContent();
        // Reading everything up front keeps the disk out of the timings, and the ordinal sort
        // gives a file the same index on every run, which the error messages of CheckSamePixels
        // rely on.
        var files = Directory.GetFiles(folder, "*.png", SearchOption.AllDirectories).Order(StringComparer.Ordinal).Select(File.ReadAllBytes).ToArray();
        if (files.Length == 0) throw new ArgumentException($"no PNG files under {folder}");
        int reps = args.Int("reps", 20);
        var textures = files.Select(f => PngCodec.Decode(f)).ToArray();
        CheckSamePixels(files, textures);
        long pixels = textures.Sum(t => (long)t.width * t.height);
        Console.WriteLine($"png: {files.Length} files under {folder}, {files.Sum(f => (long)f.Length) / 1024} KiB, {pixels / 1e6:0.00} Mpixel; best of {reps} after warm-up");

        var decode = Compare(reps, () => Each(files, f => PngCodec.Decode(f)), () => Each(files, f => ImageResult.FromMemory(f, StbImageSharp.ColorComponents.RedGreenBlueAlpha)));
        // The rows are flipped before the clock starts, so stb's encode time holds no conversion,
        // whereas PngCodec starts from the texture itself.
        var stbInputs = textures.Select(TopDownBytes).ToArray();
        // Each encode pass overwrites these totals; after Compare they hold the sizes from the
        // last pass.
        long oursBytes = 0, stbBytes = 0;
        var encode = Compare(reps,
            () => oursBytes = textures.Sum(t => (long)PngCodec.Encode(t).Length),
            () => stbBytes = textures.Select((t, i) => StbEncode(stbInputs[i], t.width, t.height)).Sum(b => (long)b.Length));
        Report("decode", pixels, decode);
        Report("encode", pixels, encode);
        Console.WriteLine($"  encoded size: PngCodec {oursBytes / 1024} KiB, stb {stbBytes / 1024} KiB (stb/PngCodec {(double)stbBytes / oursBytes:0.00}x)");
        return 0;
    }

    private static string FindContent()
    {
        // Climbs from the build folder towards the root and takes the nearest content folder that
        // has an assets folder inside; a content folder without one is passed over.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content");
            if (Directory.Exists(Path.Combine(candidate, "assets"))) return candidate;
        }
        throw new ArgumentException("no content/assets folder above the benchmark's build folder");
    }

    // stb's rows run top-down, the texture's bottom-up.
    private static void CheckSamePixels(byte[][] files, Texture2D[] textures)
    {
        for (int i = 0; i < files.Length; i++)
        {
            var stb = ImageResult.FromMemory(files[i], StbImageSharp.ColorComponents.RedGreenBlueAlpha);
            if (!stb.Data.AsSpan().SequenceEqual(TopDownBytes(textures[i])))
                throw new InvalidOperationException($"file {i}: the pixels of PngCodec and stb differ");
            // Encoding and decoding again shows that StbEncode, given the right width, height and
            // channel order, loses nothing, so the encode timing compares complete work.
            var back = ImageResult.FromMemory(StbEncode(stb.Data, stb.Width, stb.Height), StbImageSharp.ColorComponents.RedGreenBlueAlpha);
            if (!back.Data.AsSpan().SequenceEqual(stb.Data)) throw new InvalidOperationException($"file {i}: stb's round trip changed pixels");
        }
    }

    private static byte[] TopDownBytes(Texture2D t)
    {
        var pixels = t.GetPixels32();
        var bytes = new byte[pixels.Length * 4];
        for (int y = 0; y < t.height; y++)
        {
            // Row y of the output comes from row height - 1 - y of the texture. For 4 x 3 pixels,
            // y = 0 copies from pixel 8 to byte 0, and y = 1 from pixel 4 to byte 16.
            var row = System.Runtime.InteropServices.MemoryMarshal.AsBytes(pixels.AsSpan((t.height - 1 - y) * t.width, t.width));
            row.CopyTo(bytes.AsSpan(y * t.width * 4));
        }
        return bytes;
    }

    private static byte[] StbEncode(byte[] rgba, int width, int height)
    {
        using var ms = new MemoryStream();
        new ImageWriter().WritePng(rgba, width, height, StbImageWriteSharp.ColorComponents.RedGreenBlueAlpha, ms);
        return ms.ToArray();
    }

    private static void Each(byte[][] files, Action<byte[]> action)
    {
        foreach (var f in files) action(f);
    }

    // Seconds per pass over every file, ours and stb taken in turn; the first passes warm the JIT.
    private static (List<double> Ours, List<double> Stb) Compare(int reps, Action ours, Action stb)
    {
        // Warm-up passes run in addition to reps, so 20 reps make 23 passes, of which the first 3
        // are dropped.
        const int warmup = 3;
        var result = (Ours: new List<double>(), Stb: new List<double>());
        for (int r = 0; r < warmup + reps; r++)
        {
            // Taking both times within one pass lets a slow spell of the machine fall on both
            // sides instead of skewing the ratio.
            double o = Time(ours), s = Time(stb);
            if (r < warmup) continue;
            result.Ours.Add(o);
            result.Stb.Add(s);
        }
        return result;
    }

    private static double Time(Action action)
    {
        var sw = Stopwatch.StartNew();
        action();
        return sw.Elapsed.TotalSeconds;
    }

    private static void Report(string what, long pixels, (List<double> Ours, List<double> Stb) r)
    {
        // Min needs at least one kept pass and throws on an empty list, so reps must be 1 or more.
        // With 8,000,000 pixels and a best pass of 0.1 s, the line shows 100 ms and 80 Mpixel/s; a
        // ratio above 1 means PngCodec took longer.
        double ours = r.Ours.Min(), stb = r.Stb.Min();
        Console.WriteLine($"  {what}: PngCodec {ours * 1e3,8:0.00} ms ({pixels / ours / 1e6,6:0.0} Mpixel/s)   stb {stb * 1e3,8:0.00} ms ({pixels / stb / 1e6,6:0.0} Mpixel/s)   PngCodec/stb time {ours / stb:0.00}x");
    }
}
