/*
 * Wraps a ScriptWorld, which supplies the host, the Lua state and the collected script errors, and
 * adds the publisher side. The constructor installs the recorders first and then registers the
 * publisher classes in Lua; Dispose hands the teardown to the wrapped world.
 */
using Ashgrove.Engine;
using Ashgrove.Lua;
using Ashgrove.Shell.Engine;
using Ashgrove.Shell.Publisher;
using Ashgrove.Shell.Tests.Script;

namespace Ashgrove.Shell.Tests.Publisher;

/// <summary>A headless engine with a started script runtime that sees the publisher classes, and a recording SDK and crash reporter installed.</summary>
internal sealed class PublisherWorld : IDisposable
{
    private readonly ScriptWorld scripts = new();

    public PublisherWorld(bool installSdk = true)
    {
        // When false, Sdk and Crash still exist but are not installed, so they record nothing; the
        // Lua classes are registered either way.
        if (installSdk)
        {
            PublisherServices.Sdk = Sdk;
            PublisherServices.CrashReporter = Crash;
        }
        GameSDKLua.Register(Lua);
        SDKAccountLua.Register(Lua);
        LoginResultDataLua.Register(Lua);
        VelmoraSDK_SignInWithAppleLua.Register(Lua);
        RewardAdLua.Register(Lua);
    }

    public RecordingPublisherSdk Sdk { get; } = new();

    public RecordingCrashReporter Crash { get; } = new();

    public HeadlessHost Host => scripts.Host;

    public LuaState Lua => scripts.Lua;

    public void Run(string code) => scripts.Run(code);

    public T Global<T>(string name) => scripts.Global<T>(name);

    public IEnumerable<string> Errors => scripts.Errors;

    public void Dispose() => scripts.Dispose();
}
