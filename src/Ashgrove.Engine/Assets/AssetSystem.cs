using System.Runtime.CompilerServices;

namespace Ashgrove.Engine.Assets;

/// <summary>The asset system's place in the engine: the built-in scene provider, known before any host runs a frame.</summary>
internal static class AssetSystem
{
    private static readonly BuiltinSceneProvider BuiltinScenes = new(Resources.Builtin);

#pragma warning disable CA2255 // The engine's scene providers must exist before any host runs a frame.
    [ModuleInitializer]
    internal static void Initialize()
#pragma warning restore CA2255
    {
        SceneManager.AddProvider(BuiltinScenes);
    }

    internal static void Reset()
    {
        MainThreadDispatch.OnReset();
        AssetBundle.UnloadAllForReset();
        Resources.Reset();
        BuiltinScenes.Forget();
        // SceneManager dropped every provider; later providers are asked first, so the
        // built-in one goes in first.
        SceneManager.AddProvider(BuiltinScenes);
    }
}
