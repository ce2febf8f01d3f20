using Ashgrove.Engine;

namespace Ashgrove.Shell.Engine;

/// <summary>
/// How the plugin's messages reach the engine: a method name and one string, sent to the engine
/// object of the given name. Any thread may send; delivery is always on the main thread, in the
/// next frame, to every component of that object that has the method.
/// </summary>
public static class NativeMessenger
{
    public static void SendMessage(string objectName, string methodName, string message)
    {
        ArgumentNullException.ThrowIfNull(objectName);
        ArgumentNullException.ThrowIfNull(methodName);
        EngineLoop.Post(() => Deliver(objectName, methodName, message ?? ""));
    }

    private static void Deliver(string objectName, string methodName, string message)
    {
        var target = GameObject.Find(objectName);
        if (target == null)
        {
            Log.Warning($"NativeMessenger: no object named '{objectName}' for {methodName}");
            return;
        }
        target.SendMessage(methodName, message, SendMessageOptions.DontRequireReceiver);
    }
}
