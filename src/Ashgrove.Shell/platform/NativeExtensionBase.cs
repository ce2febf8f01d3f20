using System.Net.NetworkInformation;
using Ashgrove.Engine;

namespace Ashgrove.Shell.Platform;

/// <summary>
/// The bottom layer of the native bridge: fixed answers, the SDK start-up flag and the per-frame
/// queue that brings plugin callbacks (arriving on any thread) to the main thread.
/// </summary>
public class NativeExtensionBase : Behaviour
{
    /// <summary>Login type: no SDK login.</summary>
    public const int TYPE_DEFAULT = -1;

    /// <summary>Login type: the device is the account.</summary>
    public const int TYPE_DEVICE = 0;

    public bool isInitSDKs;

    /// <summary>Guarded by itself, and only while an action is added or taken out.</summary>
    public readonly Queue<Action> actionQueue = new();

    private static readonly object BoxedFalse = false;

    public virtual object IsFunc(string funcName) => BoxedFalse;

    public virtual object? TryCallNative(string method, object?[]? args) =>
        method == "GetMacByNetworkInterface" ? GetMacByNetworkInterface() : null;

    public virtual object? GetValueNative(string name) => name switch
    {
        "sdk_value" => 0,
        "social_type" => TYPE_DEVICE,
        "sdk_name" => TYPE_DEFAULT,
        _ => null,
    };

    public virtual bool isFuncNative(string name) => false;

    /// <summary>
    /// The hardware address of the first network interface that has one, loopback left out, as
    /// upper-case hex without separators; "NULL" when there is none or the system cannot list them.
    /// </summary>
    public string GetMacByNetworkInterface() => FirstHardwareAddress(NetworkInterface.GetAllNetworkInterfaces);

    internal static string FirstHardwareAddress(Func<IEnumerable<NetworkInterface>> list)
    {
        try
        {
            foreach (var ni in list())
            {
                // Loopback's all-zero address and an empty one (a tunnel) name no device.
                if (ni.NetworkInterfaceType == NetworkInterfaceType.Loopback) continue;
                var bytes = ni.GetPhysicalAddress().GetAddressBytes();
                if (bytes.Length > 0) return Convert.ToHexString(bytes);
            }
        }
        catch (Exception e)
        {
            Log.Warning("GetMacByNetworkInterface: cannot list the network interfaces: " + e.Message);
        }
        return "NULL";
    }

    /// <summary>The first call only marks the SDKs as started; later calls call <paramref name="finish"/> at once.</summary>
    public void InitSDKS(Action? finish)
    {
        if (isInitSDKs)
        {
            finish?.Invoke();
            return;
        }
        isInitSDKs = true;
    }

    /// <summary>Queues an action for the main thread; safe from any thread.</summary>
    public void addCallbackFunc(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        lock (actionQueue) actionQueue.Enqueue(action);
    }

    protected override void Update()
    {
        // Actions queued by a running action run in this same drain.
        while (true)
        {
            Action action;
            lock (actionQueue)
            {
                if (!actionQueue.TryDequeue(out action!)) return;
            }
            try
            {
                action();
            }
            catch (Exception e)
            {
                EngineLoop.Caught(CaughtErrorKind.Posted, e);
            }
        }
    }
}
