namespace Ashgrove.Engine.Assets;

/// <summary>The importers by file extension. Registrations are code, so they survive engine resets.</summary>
public static class AssetImporters
{
    private static readonly object Gate = new();
    private static readonly Dictionary<string, AssetImporter> ByExtension = new(StringComparer.OrdinalIgnoreCase);

    static AssetImporters()
    {
        Register(".png", new PngImporter());
        var text = new TextAssetImporter();
        foreach (var ext in TextAssetImporter.Extensions) Register(ext, text);
        Register(".prefab", new TemplateImporter());
        Register(".asset", new ConfigurationAssetImporter());
        Register(".mat", new MaterialImporter());
        Register(".scene", new SceneImporter());
    }

    /// <summary>Registers (or replaces) the importer of an extension such as ".wav".</summary>
    public static void Register(string extension, AssetImporter importer)
    {
        ArgumentNullException.ThrowIfNull(importer);
        if (string.IsNullOrWhiteSpace(extension)) throw new ArgumentException("an extension is needed", nameof(extension));
        if (!extension.StartsWith('.')) extension = "." + extension;
        lock (Gate) ByExtension[extension] = importer;
    }

    public static AssetImporter? Find(string extension)
    {
        if (string.IsNullOrEmpty(extension)) return null;
        if (!extension.StartsWith('.')) extension = "." + extension;
        lock (Gate) return ByExtension.GetValueOrDefault(extension);
    }

    /// <summary>Imports a file by its extension; null when no importer knows it.</summary>
    public static EngineObject? Import(string path, byte[] bytes, IAssetResolver? resolver = null) =>
        Find(Path.GetExtension(path))?.Import(new AssetImportContext(path, bytes, resolver));
}
