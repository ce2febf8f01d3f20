namespace Ashgrove.Engine.Assets;

/// <summary>
/// Turns the bytes of one file into an asset. Registered by file extension in
/// <see cref="AssetImporters"/>; the engine registers images, text, templates, configuration
/// assets and scenes, other subsystems add theirs (audio clips, fonts).
/// </summary>
public abstract class AssetImporter
{
    /// <summary>The type of the asset <see cref="Import"/> makes (a base type when it varies by file).</summary>
    public abstract Type AssetType { get; }

    /// <summary>Makes the asset; a bad file throws with a message that says what is wrong.</summary>
    public abstract EngineObject Import(AssetImportContext context);

    /// <summary>Other types the asset can also be loaded as (a sprite of an image).</summary>
    public virtual bool CanConvert(Type type) => false;

    /// <summary>Makes the asset of <paramref name="type"/> from the imported one; called once per asset and type.</summary>
    public virtual EngineObject? Convert(EngineObject asset, Type type) => null;

    /// <summary>Whether a request for <paramref name="type"/> may be answered from a file of this kind.</summary>
    public bool CanProvide(Type type) =>
        type.IsAssignableFrom(AssetType) || AssetType.IsAssignableFrom(type) || CanConvert(type);
}
