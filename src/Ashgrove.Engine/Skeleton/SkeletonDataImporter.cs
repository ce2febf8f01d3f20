using System.Runtime.CompilerServices;
using Ashgrove.Engine.Assets;

namespace Ashgrove.Engine.Skeleton;

/// <summary>".skeleton" documents as <see cref="SkeletonData"/>; their sprites come from the same source.</summary>
public sealed class SkeletonDataImporter : AssetImporter
{
    public const string Extension = ".skeleton";

    public override Type AssetType => typeof(SkeletonData);

    public override EngineObject Import(AssetImportContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        var data = SkeletonData.Parse(context.bytes, context.path, context.resolver);
        data.name = context.name;
        return data;
    }

    // Skeletons must be known before the first asset loads, whoever loads it.
#pragma warning disable CA2255
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void RegisterAtLoad() => Register();

    public static void Register() => AssetImporters.Register(Extension, new SkeletonDataImporter());
}
