using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.Unicode;
using Ashgrove.Engine;

namespace Ashgrove.Shell.Publisher;

/// <summary>Sign in with Apple for the scripts; on this platform every login answers that it is not supported.</summary>
public static class VelmoraSDK_SignInWithApple
{
    public const string receiver = "SDK_SignInWithApple";
    public const string NotSupportedMessage = "该平台不支持苹果账号登录";

    // Keeps the message readable in the log and in the text the script receives.
    private static readonly JsonSerializerOptions Readable = new() { Encoder = JavaScriptEncoder.Create(UnicodeRanges.All) };

    public static SignInWithApple? sdk;
    public static Action<string>? callback;
    public static GameObject? receiverObject;
    public static bool is_inited;

    static VelmoraSDK_SignInWithApple()
    {
        EngineLoop.RegisterReset(() =>
        {
            sdk = null;
            callback = null;
            receiverObject = null;
            is_inited = false;
        });
    }

    public static void Init()
    {
        if (is_inited) return;
        receiverObject = new GameObject(receiver);
        EngineObject.DontDestroyOnLoad(receiverObject);
        sdk = receiverObject.AddComponent<SignInWithApple>();
        is_inited = true;
    }

    public static void Login(Action<string>? cb)
    {
        callback = cb;
        Log.Info("Sign in with Apple login Begin");
        var answer = new JsonObject { ["code"] = -1, ["msg"] = NotSupportedMessage }.ToJsonString(Readable);
        Log.Error("-Sign in with apple err call back " + answer);
        cb?.Invoke(answer);
    }

    public static string GetOSVersion() => "android";
}
