using Ashgrove.Engine;
using Ashgrove.Shell.Engine;

namespace Ashgrove.Shell.Privacy;

/// <summary>
/// The publisher SDK as the privacy center reaches it. Its answers may come on any thread, so
/// every answer that touches pages or scripts is handed to the SDK's main-thread dispatcher.
/// </summary>
internal static class PIPSdk
{
    /// <summary>The installed SDK, or null with a warning naming the caller.</summary>
    public static IPublisherSdk? Get(string caller)
    {
        var sdk = PublisherServices.Sdk;
        if (sdk == null) Log.Warning($"{caller}: no publisher SDK installed");
        return sdk;
    }

    public static Action<T> OnMain<T>(IPublisherSdk sdk, Action<T> action) => v => sdk.MainThread.Post(() => action(v));

    public static Action<T1, T2> OnMain<T1, T2>(IPublisherSdk sdk, Action<T1, T2> action) => (a, b) => sdk.MainThread.Post(() => action(a, b));
}
