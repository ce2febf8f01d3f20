/*
 * Joins a started ScriptWorld to the platform services, so tests can reach the native bridge from
 * C# or from Lua. The remaining members forward to that ScriptWorld, and disposing this object
 * disposes it.
 */
using Ashgrove.Engine;
using Ashgrove.Lua;
using Ashgrove.Shell.Engine;
using Ashgrove.Shell.Platform;
using Ashgrove.Shell.Tests.Script;

namespace Ashgrove.Shell.Tests.Platform;

/// <summary>A headless engine with a started script runtime that sees the bridge, and a recording plugin installed.</summary>
internal sealed class PlatformWorld : IDisposable
{
    private readonly ScriptWorld scripts = new();

    public PlatformWorld(bool android = true)
    {
        // The script world and the plugin are created by initialisers before this runs. Passing
        // false leaves the platform as it was.
        if (android) Application.platform = RuntimePlatform.Android;
        PlatformServices.Plugin = Plugin;
        NativeExtensionBaseLua.Register(Lua);
        NativeExtensionLua.Register(Lua);
    }

    public RecordingPlugin Plugin { get; } = new();

    public HeadlessHost Host => scripts.Host;

    public string Data => Host.DataFolder;

    public LuaState Lua => scripts.Lua;

    public void Run(string code) => scripts.Run(code);

    public T Global<T>(string name) => scripts.Global<T>(name);

    public IEnumerable<string> Errors => scripts.Errors;

    public void Dispose() => scripts.Dispose();
}
