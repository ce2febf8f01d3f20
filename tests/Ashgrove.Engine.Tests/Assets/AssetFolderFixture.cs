/*
 * Gives each derived test class a new HeadlessHost and an empty folder for built-in resources,
 * which it fills through WriteResource before loading through the engine. The constructor points
 * the static Application.builtinResourcesPath at that folder, and Dispose puts back the value read
 * before the constructor ran. An override of Dispose must therefore call the base, or later tests
 * would look in this host's folder.
 */
using System.IO.Compression;
using System.Text;
using Ashgrove.Engine.Assets;

namespace Ashgrove.Engine.Tests.Assets;

/// <summary>A fresh host with its own built-in resources folder, and helpers to write assets and packages.</summary>
public abstract class AssetFolderFixture : IDisposable
{
    private readonly string previousResources = Application.builtinResourcesPath;

    protected AssetFolderFixture()
    {
        // The host comes first because the resources path is built from its data folder.
        Host = new HeadlessHost();
        ResourcesFolder = Path.Combine(Host.DataFolder, "builtin");
        Directory.CreateDirectory(ResourcesFolder);
        Application.builtinResourcesPath = ResourcesFolder;
        Log.ToConsole = false;
    }

    protected HeadlessHost Host { get; }

    protected string ResourcesFolder { get; }

    public virtual void Dispose()
    {
        Host.Dispose();
        Application.builtinResourcesPath = previousResources;
    }

    protected void WriteResource(string relativePath, string text) => WriteResource(relativePath, Encoding.UTF8.GetBytes(text));

    protected void WriteResource(string relativePath, byte[] bytes)
    {
        var full = Path.Combine(ResourcesFolder, relativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllBytes(full, bytes);
    }

    /// <summary>Writes a zip file with the given entries (archive path -> bytes or text).</summary>
    protected string WritePackage(string fileName, params (string Entry, object Content)[] entries)
    {
        var path = Path.Combine(Host.DataFolder, "bundle", fileName);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        // Create mode makes a new file and throws if one exists, so a test must give each package
        // its own name.
        using var zip = ZipFile.Open(path, ZipArchiveMode.Create);
        foreach (var (entry, content) in entries)
        {
            using var s = zip.CreateEntry(entry).Open();
            // Content must be a byte array or a string; anything else fails on the cast.
            s.Write(content as byte[] ?? Encoding.UTF8.GetBytes((string)content));
        }
        return path;
    }

    protected static byte[] Png(int width, int height, Color32 fill)
    {
        var pixels = new Color32[width * height];
        Array.Fill(pixels, fill);
        return PngCodec.Encode(new Texture2D(width, height, pixels));
    }

    protected static bool HasError(string fragment) =>
        Log.Memory.Any(e => e.Level == LogLevel.Error && e.Message.Contains(fragment, StringComparison.Ordinal));
}
