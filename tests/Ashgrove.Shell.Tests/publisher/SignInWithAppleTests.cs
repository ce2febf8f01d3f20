/*
 * Checks that signing in with Apple is answered as unsupported, with a JSON text passed to the
 * callback before Login returns, and that repeated initialisation leaves a single receiver object
 * in the persistent scene.
 */
using System.Text.Json;
using Ashgrove.Engine;
using Ashgrove.Shell.Publisher;

namespace Ashgrove.Shell.Tests.Publisher;

public class SignInWithAppleTests
{
    [Fact]
    public void LoginAnswersNotSupportedBeforeItReturns()
    {
        using var world = new PublisherWorld();
        // Copies the answer right after Login returns. Were the callback delayed, the copy would
        // be nil and the checks below would fail.
        world.Run("""
            VelmoraSDK_SignInWithApple.Login(function(text) answer = text end)
            returned_after = answer
            os = VelmoraSDK_SignInWithApple.GetOSVersion()
            """);

        var text = world.Global<string>("returned_after");
        using var doc = JsonDocument.Parse(text);
        Assert.Equal(-1, doc.RootElement.GetProperty("code").GetInt32());
        Assert.Equal(VelmoraSDK_SignInWithApple.NotSupportedMessage, doc.RootElement.GetProperty("msg").GetString());
        // The logged error has to carry the very same JSON text that the script received.
        Assert.Contains(Log.Memory.Entries, e => e.Level == LogLevel.Error && e.Message == "-Sign in with apple err call back " + text);
        Assert.True(Log.Memory.Contains("Sign in with Apple login Begin"));
        Assert.Equal("android", world.Global<string>("os"));
    }

    [Fact]
    public void InitMakesOneReceiverThatSurvivesSceneChanges()
    {
        using var world = new PublisherWorld();
        // Initialises twice on purpose: the second call must find the first receiver and not add
        // another.
        world.Run("VelmoraSDK_SignInWithApple.Init() VelmoraSDK_SignInWithApple.Init()");

        Assert.True(VelmoraSDK_SignInWithApple.is_inited);
        Assert.Single(EngineObject.FindObjectsOfType<SignInWithApple>());
        Assert.Same(VelmoraSDK_SignInWithApple.sdk, GameObject.Find("SDK_SignInWithApple")!.GetComponent<SignInWithApple>());
        // Being in the persistent scene is what keeps the receiver alive when other scenes are
        // replaced.
        Assert.Same(SceneManager.PersistentScene, VelmoraSDK_SignInWithApple.receiverObject!.scene);
    }
}
