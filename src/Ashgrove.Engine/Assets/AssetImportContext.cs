namespace Ashgrove.Engine.Assets;

/// <summary>What an importer is given: the file's bytes, its path inside its source, and where referenced assets come from.</summary>
public sealed class AssetImportContext
{
    public AssetImportContext(string path, byte[] bytes, IAssetResolver? resolver = null)
    {
        this.path = path;
        this.bytes = bytes;
        this.resolver = resolver;
    }

    /// <summary>The file's path inside its source, "/"-separated, with its extension.</summary>
    public string path { get; }

    public byte[] bytes { get; }

    /// <summary>The file name without folder and extension: the asset's name.</summary>
    public string name => Path.GetFileNameWithoutExtension(path);

    /// <summary>The extension in lower case, dot included.</summary>
    public string extension => Path.GetExtension(path).ToLowerInvariant();

    /// <summary>Finds assets this file refers to (its own package first, then the built-in resources).</summary>
    public IAssetResolver? resolver { get; }
}
