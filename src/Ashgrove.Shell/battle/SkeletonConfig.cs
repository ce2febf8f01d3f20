using Ashgrove.Engine;
using System.Runtime.CompilerServices;
using Ashgrove.Engine.Assets;
using Ashgrove.Engine.Documents;

namespace Ashgrove.Shell.Battle;

/// <summary>
/// Points at the skeleton data of a skeletal animation. The shell never reads it; scripts hand
/// <see cref="data"/> to the skeletal animation runtime.
/// </summary>
public sealed class SkeletonConfig : ScriptableObject
{
    public EngineObject? data;

#pragma warning disable CA2255
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void RegisterType() => TypeRegistry.Register<SkeletonConfig>(nameof(SkeletonConfig));
}
