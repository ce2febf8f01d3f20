using Ashgrove.Engine.Documents;

namespace Ashgrove.Engine.Assets;

/// <summary>A scene document read from a file; loading the scene builds its objects.</summary>
public sealed class SceneAsset : EngineObject
{
    internal SceneAsset(ObjectDocument document, IAssetResolver resolver)
    {
        Document = document;
        Resolver = resolver;
        name = document.Name;
    }

    internal ObjectDocument Document { get; }

    internal IAssetResolver Resolver { get; }

    public int objectCount => Document.Objects.Count;
}
