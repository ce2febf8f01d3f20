using System.Numerics;

namespace Ashgrove.Engine.Assets;

/// <summary>PNG files: a texture, or a sprite covering the whole image with its pivot in the centre.</summary>
internal sealed class PngImporter : AssetImporter
{
    public override Type AssetType => typeof(Texture2D);

    public override EngineObject Import(AssetImportContext context) => PngCodec.Decode(context.bytes, context.name);

    public override bool CanConvert(Type type) => type.IsAssignableFrom(typeof(Sprite));

    public override EngineObject? Convert(EngineObject asset, Type type)
    {
        if (asset is not Texture2D t || !type.IsAssignableFrom(typeof(Sprite))) return null;
        return Sprite.Create(t, new Rect(0, 0, t.width, t.height), new Vector2(0.5f, 0.5f));
    }
}
