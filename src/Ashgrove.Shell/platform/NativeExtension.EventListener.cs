using Ashgrove.Shell.Engine;

namespace Ashgrove.Shell.Platform;

public partial class NativeExtension
{
    /// <summary>
    /// The plugin's movie listener. The plugin calls <see cref="callback"/> on its own thread, so
    /// <see cref="listener"/> must only hand the work on (to the bridge's queue).
    /// </summary>
    public sealed class EventListener : NativeProxy
    {
        public Action<string>? listener;

        public EventListener() : base(NativeClassNames.EventListener)
        {
        }

        public void callback(string data) => listener?.Invoke(data);

        public override object? Invoke(string methodName, object?[] args)
        {
            if (methodName != "callback") throw new MissingMethodException(NativeClassNames.EventListener, methodName);
            callback(args.Length > 0 ? args[0] as string ?? "" : "");
            return null;
        }
    }
}
