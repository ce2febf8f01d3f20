using Ashgrove.Engine;

namespace Ashgrove.Shell.Shell;

/// <summary>Registers how the shell's class-wide services return to their first state with the engine's reset.</summary>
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
    }
}
