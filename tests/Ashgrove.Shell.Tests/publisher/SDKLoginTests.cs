/*
 * Checks the sign-in functions offered to Lua: a script starts a sign-in or sign-out, the test
 * answers through the handlers kept by the recording SDK, and the script's callback runs in a
 * later frame. Without an installed SDK the failure comes back before the call returns. Results
 * are gathered in a Lua list and read back as one joined text.
 */
using Ashgrove.Engine;
using Ashgrove.Shell.Engine;
using Ashgrove.Shell.Publisher;

namespace Ashgrove.Shell.Tests.Publisher;

public class SDKLoginTests
{
    /// <summary>
    /// Each answer becomes "ok value type", for example "true 3 integer"; the type part tells an
    /// integer from a float or a string.
    /// </summary>
    private const string Record = """
        got = {}
        function record(ok, value) got[#got + 1] = tostring(ok) .. " " .. tostring(value) .. " " .. (math.type(value) or type(value)) end
        """;

    /// <summary>
    /// Registers the login functions before running any script, since the Lua code in the tests
    /// calls SDKLogin. Pass false to get a world without a publisher SDK.
    /// </summary>
    private static PublisherWorld World(bool installSdk = true)
    {
        var world = new PublisherWorld(installSdk);
        SDKLoginLua.Register(world.Lua);
        world.Run(Record);
        return world;
    }

    private static List<string> Got(PublisherWorld world)
    {
        world.Run("joined = table.concat(got, '|')");
        var joined = world.Global<string>("joined");
        // Splitting an empty text would give one empty entry, so that case returns an empty list.
        // A recorded value must not contain the separator.
        return joined.Length == 0 ? [] : joined.Split('|').ToList();
    }

    [Fact]
    public void ASignInAnsweredOffTheMainThreadReachesTheScriptInALaterFrame()
    {
        using var world = World();
        // The script's number selects the login type: 3 arrives at the SDK as ThirdApp, and the
        // same 3 comes back on success.
        world.Run("SDKLogin.Login(3, record)");
        Assert.Contains("Account.Login ThirdApp", world.Sdk.Calls);

        var (success, failure) = world.Sdk.Signing!.Value;
        var sdkThread = new Thread(() => success(new PublisherUser("u1", PublisherLoginType.ThirdApp)));
        sdkThread.Start();
        sdkThread.Join();
        Assert.Empty(Got(world));
        world.Host.Step();
        Assert.Equal(new[] { "true 3 integer" }, Got(world));

        world.Run("SDKLogin.Login(5, record)");
        // The script gets the error number, 9, and not the message.
        world.Sdk.Signing!.Value.Failure(9, "not offered");
        world.Host.Step();
        Assert.Equal(new[] { "true 3 integer", "false 9 integer" }, Got(world));
        Assert.Empty(world.Errors);
    }

    [Fact]
    public void SigningOutCallsBackOnceTheSdkHasDoneIt()
    {
        using var world = World();
        world.Run("SDKLogin.Logout(function() got[#got + 1] = 'out' end)");
        Assert.Contains("Account.Logout", world.Sdk.Calls);
        // A frame passes without an answer, to show that the callback waits for the SDK and not
        // merely for the next frame.
        world.Host.Step();
        Assert.Empty(Got(world));

        world.Sdk.SigningOut!();
        world.Host.Step();
        Assert.Equal(new[] { "out" }, Got(world));
    }

    [Theory]
    [InlineData(null, 0)]
    [InlineData(PublisherLoginType.Phone, 4)]
    [InlineData(PublisherLoginType.ThirdApp, 3)]
    public void TheLoginTypeIsTheSignedInUsersOrZero(PublisherLoginType? type, int expected)
    {
        using var world = World();
        // A missing user stands for nobody signed in, for which the script must see 0.
        world.Sdk.User = type is { } t ? new PublisherUser("u1", t) : null;
        world.Run("kind = SDKLogin.LoginType()");
        Assert.Equal(expected, world.Global<long>("kind"));
    }

    [Fact]
    public void WithoutAnSdkASignInFailsAtOnceWithAWarning()
    {
        using var world = World(installSdk: false);
        world.Run("SDKLogin.Login(1, record) SDKLogin.Logout(nil) kind = SDKLogin.LoginType()");

        // Read without a frame step, so the failure must already have been delivered. Logging out
        // with a nil callback in the same script must not raise an error either.
        Assert.Equal(new[] { $"false {SDKLogin.NoSdk} integer" }, Got(world));
        Assert.Equal(0L, world.Global<long>("kind"));
        Assert.Contains(Log.Memory.Entries, e => e.Level == LogLevel.Warning && e.Message == "SDKLogin.Login: no publisher SDK installed");
    }
}
