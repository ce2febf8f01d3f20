namespace Ashgrove.Engine.Assets;

/// <summary>
/// A place assets are loaded from (the built-in resources folder, a content package): finds the
/// file for a path and type, imports it once and hands out the same object afterwards.
/// Main thread only.
/// </summary>
internal abstract class AssetSource : IAssetResolver
{
    private readonly HashSet<string> importing = new(StringComparer.Ordinal);

    public AssetCache Cache { get; } = new();

    /// <summary>How logs name this source.</summary>
    public abstract string SourceName { get; }

    protected abstract IReadOnlyList<string> Candidates(string path);

    protected abstract byte[] ReadBytes(string file);

    /// <summary>Document references: this source, and for packages the built-in resources after it.</summary>
    public virtual EngineObject? LoadAsset(string path, Type type) => Load(path, type);

    public bool Contains(string path) => Candidates(path).Count > 0;

    /// <summary>The asset at <paramref name="path"/> that is a <paramref name="type"/>; null (with an error logged when a file is bad) otherwise.</summary>
    public EngineObject? Load(string path, Type type)
    {
        if (string.IsNullOrWhiteSpace(path)) return null;
        foreach (var file in Candidates(path))
        {
            var importer = AssetImporters.Find(Path.GetExtension(file));
            if (importer == null || !importer.CanProvide(type)) continue;
            var primary = Cache.Get(file) ?? Import(file, importer);
            if (primary == null) continue;
            if (type.IsInstanceOfType(primary)) return primary;
            if (!importer.CanConvert(type)) continue;
            string key = file + "|" + type.FullName;
            var converted = Cache.Get(key);
            if (converted == null)
            {
                converted = importer.Convert(primary, type);
                if (converted == null) continue;
                Cache.Put(key, converted);
            }
            return converted;
        }
        return null;
    }

    private EngineObject? Import(string file, AssetImporter importer)
    {
        if (!importing.Add(file))
        {
            Log.Error($"Failed to load '{file}' from {SourceName}: it refers to itself through its references");
            return null;
        }
        try
        {
            var asset = importer.Import(new AssetImportContext(file, ReadBytes(file), this));
            if (string.IsNullOrEmpty(asset.name)) asset.name = Path.GetFileNameWithoutExtension(file);
            Cache.Put(file, asset);
            return asset;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Error($"Failed to load '{file}' from {SourceName}: {e.Message}");
            return null;
        }
        finally
        {
            importing.Remove(file);
        }
    }
}
