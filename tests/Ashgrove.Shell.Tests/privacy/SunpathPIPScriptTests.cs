/*
 * Drives the privacy center from Lua, as the game's scripts would. The engine classes and
 * SunpathPIP are registered in a fresh LuaState, and the script sets a restart action and starts
 * queries; the test then answers those through the recorded handlers and reads the results back
 * from Lua globals.
 */
using Ashgrove.Engine;
using Ashgrove.Lua;
using Ashgrove.Shell.Privacy;
using Ashgrove.Shell.Script;

namespace Ashgrove.Shell.Tests.Privacy;

public class SunpathPIPScriptTests
{
    [Fact]
    public void Scripts_open_the_center_set_the_restart_and_receive_query_answers()
    {
        using var world = new PrivacyWorld();
        using var lua = new LuaState();
        // Sends script errors to the engine log, so the check for error entries below also catches
        // a failure inside a Lua callback.
        lua.LogError = Log.Error;
        foreach (var register in LuaBinder.BindEngine) register(lua);
        SunpathPIPLua.Register(lua);
        lua.SetGlobal("pip", world.Center);

        lua.DoString("""
            restarted = 0
            assert(SunpathPIP.instance == pip and pip.ageLimit == 12)
            pip.funcRestart = function() restarted = restarted + 1 end
            pip:OpenSetting()
            pip:QueryAccountInfo(function(info) mobile = info.mobile; stamp = info.register_time end,
                                 function(code, msg) failed = code end)
            pip:QueryDevicePrivacyInfo(nil, function(code, msg) failed = code .. msg end)
            pip:BlockPersonalizedAds(true)
            """, "pip");
        world.Sdk.AccountQueries[0].Success(new Dictionary<string, object?> { ["mobile"] = "139", ["register_time"] = 42L });
        // The script passed nil as the success handler of this query, so only failure can report;
        // it joins 9 and "x" into "9x".
        world.Sdk.DeviceQueries[0].Failure(9, "x");
        world.Frame(2);
        // Has to reach the Lua function, which raises restarted from 0 to 1 and takes the place of
        // quitting.
        world.Settings.CallRestart();

        Assert.DoesNotContain(Log.Memory.Entries, e => e.Level == LogLevel.Error);
        Assert.Same(world.Settings, PIPPage.currentPage);
        Assert.Equal("139", lua.GetGlobal<string>("mobile"));
        Assert.Equal(42L, lua.GetGlobal<long>("stamp"));
        Assert.Equal("9x", lua.GetGlobal<string>("failed"));
        Assert.Equal(1L, lua.GetGlobal<long>("restarted"));
        Assert.Contains("Ads.BlockPersonalizedAds True", world.Sdk.Calls);
        Assert.False(Application.quitRequested);
    }
}
