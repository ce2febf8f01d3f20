namespace Ashgrove.Shell.Platform;

/// <summary>The device plugin's classes and interfaces, by full name.</summary>
public static class NativeClassNames
{
    /// <summary>Device facts, movie playback, installs and links.</summary>
    public const string NAPI = "com.velmora.ane.NAPI";

    /// <summary>Device identifier, clipboard, dialogs, settings pages, restart and quit.</summary>
    public const string NativeExtension = "com.corvanta.minigame.NativeExtension";

    public const string FixAndroidOCrash = "com.corvanta.minigame.FixAndroidOCrash";

    /// <summary>The listener interface of movie playback: one method, callback(String data).</summary>
    public const string EventListener = "com.corvanta.quil.fun.EventListener";

    /// <summary>What dialog buttons run: one method, run().</summary>
    public const string Runnable = "java.lang.Runnable";
}
