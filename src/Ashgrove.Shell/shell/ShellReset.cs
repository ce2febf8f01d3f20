using Ashgrove.Engine;
using Ashgrove.Engine.Documents;

namespace Ashgrove.Shell.Shell;

/// <summary>
/// Registers how the shell's class-wide services return to their first state with the engine's
/// reset, and the names under which scene documents find the shell's components.
/// </summary>
public static class ShellReset
{
    private static bool registered;

    public static void Register()
    {
        if (registered) return;
        registered = true;
        EngineLoop.RegisterReset(GamePrefs.Reset);
        EngineLoop.RegisterReset(GameConfig.Reset);
        EngineLoop.RegisterReset(CallbackHelp.Reset);
        EngineLoop.RegisterReset(Coroutines.Reset);
        EngineLoop.RegisterReset(Game.ResetStatics);
        // Scene documents name the shell's components by their class names.
        TypeRegistry.Register<Game>("Game");
        TypeRegistry.Register<DevelopmentTips>("DevelopmentTips");
        TypeRegistry.Register<Ashgrove.Shell.Publisher.RewardAd>("RewardAd");
    }
}
