/*
 * Checks how real-name results travel from the SDK handlers and the plugin messages to the Lua
 * account table. SDK results are logged at once but wait in a queue until CallbackHelp.DoAction
 * runs, while plugin messages reach the table directly. The Lua setup writes each call down as one
 * text, including whether the table itself was passed as self and the type of the last value, so a
 * test can compare whole calls. The table must be registered through SDKAccount.Init before
 * results are delivered, or they are dropped.
 */
using Ashgrove.Engine;
using Ashgrove.Lua;
using Ashgrove.Shell.Publisher;
using Ashgrove.Shell.Shell;

namespace Ashgrove.Shell.Tests.Publisher;

public class SDKAccountTests
{
    // The account table records each call as "name:self-is-table:value1:value2:type-of-value2".
    private const string Account = """
        got = {}
        acct = {}
        local function record(name)
          return function(self, a, b)
            got[#got + 1] = table.concat({ name, tostring(self == acct), tostring(a), tostring(b), math.type(b) or type(b) }, ":")
          end
        end
        acct.on_real_name_verified_callback = record("verified")
        acct.on_device_real_name_verified_callback = record("device")
        SDKAccount.Init(acct)
        """;

    /// <summary>
    /// Copies the Lua list into C#. Lua indexes start at 1, hence the loop bounds, and an empty
    /// table gives an empty list.
    /// </summary>
    private static List<string> Got(PublisherWorld world)
    {
        using var got = world.Global<LuaTable>("got");
        var result = new List<string>();
        for (int i = 1; i <= got.RawLength; i++) result.Add(got.RawGet<string>(i));
        return result;
    }

    [Fact]
    public void VerificationOutcomesReachTheTableInTheMethodFormOnTheMainThreadQueue()
    {
        using var world = new PublisherWorld();
        // Registers the account table first and then asks for verification, which is what puts the
        // two global handlers on the SDK.
        world.Run(Account + "SDKAccount.RealNameVerified()");
        Assert.Contains("RealName.StartVerification", world.Sdk.Calls);

        world.Sdk.GlobalSuccessHandler!(true);
        // Only the log keeps 1003 and the text; the table receives plain false twice.
        world.Sdk.GlobalFailHandler!(1003, "id mismatch");
        Assert.Empty(Got(world)); // logged at once, delivered by the queue
        Assert.True(Log.Memory.Contains("RealNameVerified onSuc isAdult:True"));
        Assert.True(Log.Memory.Contains("RealNameVerified OnFail:1003,errmsg:id mismatch"));

        CallbackHelp.DoAction();
        // A failure gives (false, false), never the error number.
        Assert.Equal(new[] { "verified:true:true:true:boolean", "verified:true:false:false:boolean" }, Got(world));
    }

    [Fact]
    public void DeviceCheckGivesTheAdultFlagOrTheErrorNumberAsAnInteger()
    {
        using var world = new PublisherWorld();
        world.Run(Account + "SDKAccount.GetDeviceRealNameVerifiedInfo()");
        // Takes out both handlers so that one request can be answered twice, once each way.
        var (success, failure) = world.Sdk.DeviceCheck!.Value;

        // Answered but not verified still delivers true first; the verified flag is only logged.
        success(false, false);
        // The number must arrive as a Lua integer: math.type would report "float" for 42.0, and
        // the recorded text would then differ.
        failure(42, "network");
        CallbackHelp.DoAction();

        Assert.Equal(new[] { "device:true:true:false:boolean", "device:true:false:42:integer" }, Got(world));
        Assert.True(Log.Memory.Contains("get device Verified onSuc isRealNameVerified:False---isAdult:False"));
        Assert.True(Log.Memory.Contains("get device Verified info OnFail:42,errmsg:network"));
    }

    [Fact]
    public void HandlersCalledOffTheMainThreadCaptureTheirValuesAndDeliverOnTheMainThread()
    {
        using var world = new PublisherWorld();
        world.Run(Account + "SDKAccount.RealNameVerified()");

        var sdkThread = new Thread(() => world.Sdk.GlobalSuccessHandler!(false));
        sdkThread.Start();
        // After the join the handler has finished on its own thread, so an empty error list means
        // it did not touch Lua wrongly from there.
        sdkThread.Join();
        Assert.Empty(world.Errors);
        CallbackHelp.DoAction();

        Assert.Equal(new[] { "verified:true:true:false:boolean" }, Got(world));
    }

    [Fact]
    public void PluginMessagesAreDeliveredAtOnceWithTheText()
    {
        using var world = new PublisherWorld();
        world.Run(Account);

        // No DoAction follows: the table has both results as soon as these calls return. The text
        // is passed as the second value, giving "ok:string".
        SDKAccount.RealNameVerifiedSuccess("ok");
        SDKAccount.RealNameVerifiedFail("no");

        Assert.Equal(new[] { "verified:true:true:ok:string", "verified:true:false:no:string" }, Got(world));
    }

    [Fact]
    public void ResultsWithoutATableOrWithoutAFunctionAreDropped()
    {
        using var world = new PublisherWorld();
        world.Run("SDKAccount.RealNameVerified()");
        world.Sdk.GlobalSuccessHandler!(true);
        CallbackHelp.DoAction(); // no table yet

        // A table is registered now, but its callback field holds a string, so both the queued
        // path and the direct one must ignore it without an error.
        world.Run("""
            got = {}
            SDKAccount.Init({ on_real_name_verified_callback = "not a function" })
            """);
        world.Sdk.GlobalSuccessHandler!(true);
        CallbackHelp.DoAction();
        SDKAccount.RealNameVerifiedSuccess("x");

        // A later table replaces the earlier one.
        world.Run(Account);
        SDKAccount.RealNameVerifiedSuccess("y");

        Assert.Equal(new[] { "verified:true:true:y:string" }, Got(world));
        Assert.Empty(world.Errors);
    }

    [Fact]
    public void PlayersAreAlwaysGuests()
    {
        using var world = new PublisherWorld();
        // The three account calls are made only to show that scripts can run them; the visitor
        // flag stays true afterwards. The result object shows that a field set from Lua can be
        // read back.
        world.Run("""
            SDKAccount.NormalLogin()
            SDKAccount.SwitchAccount()
            SDKAccount.VisitAccountBind()
            visitor = SDKAccount.IsVisitor()
            local r = LoginResultData()
            r.isSuc = true
            suc = r.isSuc
            """);

        Assert.True(world.Global<bool>("visitor"));
        Assert.True(world.Global<bool>("suc"));
    }
}
