/*
 * Checks that DemoScriptHost runs the Lua module it is given and that, with no module, it logs an
 * error and creates no Lua state. The first test stores a probe module in the streaming folder,
 * lists it in the manifest and steps frames. The probe copies what it sees into globals, which are
 * then read from the host's Lua state.
 */
using System.Text;
using Ashgrove.Engine;
using Ashgrove.Shell.Audio;
using Ashgrove.Shell.Battle;
using Ashgrove.Shell.Resource;
using Ashgrove.Shell.Script;
using Ashgrove.Shell.Tests.Resource;

namespace Ashgrove.Shell.Tests.Script;

public class DemoScriptHostTests
{
    [Fact]
    public void RunsItsModuleFromTheBuiltInTableWithTheHostObjectAndTheContainersInPlace()
    {
        using var world = new XResWorld();
        // One entry serves both sides: the manifest lists it by name, and the script is written
        // under its StoredFileName.
        var module = new XFat.File { name = LuaFilePicker.IndexKey("demo/probe"), checksum = 7, location = XFat.Location.Streaming };
        ScriptWorld.WriteStored(world.Streaming, module.StoredFileName, Encoding.UTF8.GetBytes("""
            function main()
                seen_host = host.name
                seen_effects = EffectManager.Instance.objectContainer.name
                LuaBridgeBase.Bind(LuaBridgeType.Application, host, { n = 0 },
                    { { LuaBridgeFunc.Tick, function(self, dt) self.n = self.n + 1; ticks = self.n end } })
            end
            """));
        world.Start(files: [module]);
        // The table the host reads is the one on disk: an entry only in memory would be lost.
        XFat.Instance.Clear();

        var host = new GameObject("Demo").AddComponent<DemoScriptHost>();
        // The module must be set before the first frame, since the host reads it when it starts.
        host.module = "demo/probe";
        world.Host.Step(3);

        var lua = host.Lua!.State;
        Assert.Equal("Demo", lua.GetGlobal<string>("seen_host"));
        Assert.Equal("Effects", lua.GetGlobal<string>("seen_effects"));
        // The module runs in the first frame's start phase, so its bridge ticks from that frame on.
        Assert.Equal(3L, lua.GetGlobal<long>("ticks"));
        Assert.Equal("Sounds", AudioManager.Instance.objectContainer!.name);
        Assert.Empty(XResWorld.Errors);
    }

    [Fact]
    public void WithoutAModuleItSaysSoAndStartsNothing()
    {
        using var world = new XResWorld();
        var host = new GameObject("Demo").AddComponent<DemoScriptHost>();
        world.Host.Step(1);

        Assert.True(XResWorld.HasError("DemoScriptHost on 'Demo': no module to run"));
        Assert.Null(host.Lua);
        // The missing container shows that the host stopped before setting up effects, not just
        // before creating its Lua state.
        Assert.Null(EffectManager.Instance.objectContainer);
    }
}
