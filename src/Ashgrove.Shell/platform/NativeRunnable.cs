using Ashgrove.Shell.Engine;
using Ashgrove.Shell.Shell;

namespace Ashgrove.Shell.Platform;

/// <summary>An action handed to the plugin as a runnable; run from the plugin's thread, it is queued for the main thread.</summary>
public sealed class NativeRunnable : NativeProxy
{
    private readonly Action? action;

    public NativeRunnable(Action? action) : base(NativeClassNames.Runnable)
    {
        this.action = action;
    }

    public void run()
    {
        if (action != null) CallbackHelp.CallOnMainThread(action);
    }

    public override object? Invoke(string methodName, object?[] args)
    {
        if (methodName != "run") throw new MissingMethodException(NativeClassNames.Runnable, methodName);
        run();
        return null;
    }
}
