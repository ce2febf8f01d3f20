namespace Ashgrove.Shell.Platform;

/// <summary>The bridge component that is made: its own login calls, then the plugin layer.</summary>
public class NativeExtensionPlugin : NativeExtension
{
    private static readonly object SdkValue = 1;

    public override object? TryCallNative(string method, object?[]? args)
    {
        switch (method)
        {
            case "Login":
                // The error function is not used: this build has no login that can fail.
                NativeArgs.Function(method, args, 1, "error");
                NativeArgs.Function(method, args, 0, "login")?.Invoke();
                return null;
            case "Logout":
                NativeArgs.Function(method, args, 0, "function")?.Invoke();
                return null;
            default:
                return base.TryCallNative(method, args);
        }
    }

    public override object? GetValueNative(string name) => name == "sdk_value" ? SdkValue : base.GetValueNative(name);

    public override bool isFuncNative(string name) => false;
}
