using Ashgrove.Engine;
using Ashgrove.Engine.Audio;

namespace Ashgrove.Shell.Platform;

/// <summary>
/// The scripts' door to the device plugin by method name, and the "Receiver" object that the
/// plugin's messages are sent to.
/// </summary>
public partial class NativeExtension : NativeExtensionBase
{
    public const string ReceiverName = "Receiver";

    /// <summary>The plugin class the calls go to unless another one is named.</summary>
    public string clz_JavaClazz = NativeClassNames.NAPI;

    private static NativeExtension? _instance;

    static NativeExtension()
    {
        EngineLoop.RegisterReset(() => _instance = null);
    }

    /// <summary>The single bridge component, made on first use on a "Receiver" object that survives scene changes.</summary>
    public static NativeExtension instance
    {
        get
        {
            if (_instance == null)
            {
                var receiver = new GameObject(ReceiverName);
                EngineObject.DontDestroyOnLoad(receiver);
                _instance = receiver.AddComponent<NativeExtensionPlugin>();
            }
            return _instance;
        }
    }

    public static object? TryCall(string method, object?[]? args) => instance.TryCallNative(method, args);

    public static object? GetValue(string name) => instance.GetValueNative(name);

    public static new bool IsFunc(string funcName) => instance.isFuncNative(funcName);

    public override object? TryCallNative(string method, object?[]? args) =>
        TryCallPlugin(method, args, out var result) ? result : base.TryCallNative(method, args);

    /// <summary>Message from the plugin: the movie ended.</summary>
    public void PlayMovieFinish(string message) => OnMovieFinished();

    /// <summary>Message from the plugin about a login.</summary>
    public void LoginCallback(string msg) => Log.Info("LoginCallback ->" + msg);

    /// <summary>Message from the plugin about a failed login.</summary>
    public void ErrorCallback(string msg) => Log.Info("LoginCallback ->" + msg);

    private static void OnMovieFinished()
    {
        Log.Info("PlayMovieFinish");
        AudioListener.pause = false;
    }

    private void PlayMovie(object?[]? args)
    {
        var fileName = NativeArgs.String("PlayMovie", args, 0, "fileName");
        bool canSkip = NativeArgs.Bool("PlayMovie", args, 1, "canSkip");
        NativeArgs.Bool("PlayMovie", args, 2, "isPause");
        AudioListener.pause = true;
        var listener = new EventListener { listener = _ => addCallbackFunc(OnMovieFinished) };
        AndroidDevTools.CallJavaStatic(clz_JavaClazz, "playMovie", fileName, canSkip, listener);
    }
}
