using System.Runtime.CompilerServices;
using Ashgrove.Engine.Assets;

namespace Ashgrove.Engine.Audio;

/// <summary>".wav" and ".ogg" files as audio clips.</summary>
public sealed class AudioClipImporter : AssetImporter
{
    public static readonly string[] Extensions = [".wav", ".ogg"];

    public override Type AssetType => typeof(AudioClip);

    public override EngineObject Import(AssetImportContext context) => AudioClipCodec.Decode(context.bytes, context.name);

    // Sound files must be known before the first asset loads, whoever loads it; the engine has no
    // other start-up point that runs before every host.
#pragma warning disable CA2255
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void RegisterAtLoad() => Register();

    /// <summary>Makes the asset importers know sound files (again does no harm).</summary>
    public static void Register()
    {
        var importer = new AudioClipImporter();
        foreach (var ext in Extensions) AssetImporters.Register(ext, importer);
    }
}
