/*
 * Runs Lua snippets against the registered battle and sound classes and reads the results back
 * from Lua globals. World joins a headless engine with a script server and registers the classes,
 * so each test gets a fresh Lua state. Globals last from one Run to the next, which lets a test
 * start something in a script, step the engine and then inspect it with a second script. Script
 * errors go to the log or, where a test expects them, through pcall.
 */
using System.Numerics;
using Ashgrove.Engine;
using Ashgrove.Engine.Rendering;
using Ashgrove.Lua;
using Ashgrove.Shell.Audio;
using Ashgrove.Shell.Battle;
using Ashgrove.Shell.Script;

namespace Ashgrove.Shell.Tests.Battle;

/// <summary>What scripts see of the battle and sound classes.</summary>
public class BattleLuaTests
{
    private sealed class World : IDisposable
    {
        public readonly HeadlessHost Host = new();
        public readonly LuaServer Server = new();

        public World()
        {
            // The server starts before the registrations, which write into its Lua state. A class
            // that a test's script names must be registered here.
            Server.Start(null, null);
            MapDataLua.Register(Lua);
            EntityMovementLua.Register(Lua);
            TowerGunsightLua.Register(Lua);
            RotationObjectLua.Register(Lua);
            CameraShakeLua.Register(Lua);
            AudioManagerLua.Register(Lua);
            AudioConfigLua.Register(Lua);
        }

        public LuaState Lua => Server.State;

        public void Run(string code) => Lua.DoString(code, "test");

        public T Global<T>(string name) => Lua.GetGlobal<T>(name);

        /// <summary>
        /// Read from the log again at each use, so it also shows errors logged by callbacks during
        /// later frames.
        /// </summary>
        public string[] Errors => [.. Log.Memory.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Message)];

        public void Dispose()
        {
            // The script server goes first, while the engine objects its scripts refer to still
            // exist.
            Server.Dispose();
            Host.Dispose();
        }
    }

    [Fact]
    public void ScriptsWalkAnEntityAlongAMapTheyBuilt()
    {
        using var w = new World();
        // Enum arguments are passed as plain numbers, and the Lua table becomes the map's list of
        // points.
        w.Run("""
            map = MapData()
            map.landLine = { Vector3(0, 0, 0), Vector3(0, 0, 2) }
            go = GameObject("enemy")
            mover = go:AddComponent(EntityMovement)
            mover.speed = 4
            events = {}
            mover:Go(0, map, function(e) events[#events + 1] = e end)
            total = mover:GetTotalDistance()
            start = map:GetStartPoint(0)
            ends = map:GetEndPoint(2)
            """);
        Assert.Equal(2.0, w.Global<double>("total"));
        Assert.Equal(new Vector3(0, 0, 2), w.Global<Vector3>("ends"));
        // The path is 2 long and the speed 4, so the walk takes 0.5 s. The other half of this
        // second shows that arrival is reported once and not in each later frame.
        w.Host.Step(10, 0.1f);
        w.Run("n = #events; first = events[1]; remain = mover.remainDistance");
        // Lua integers are read back as long and fractional numbers as double, so the event passed
        // to the callback is compared as a long.
        Assert.Equal(1L, w.Global<long>("n"));
        Assert.Equal((long)EntityMovement.MoveEvent.Reach, w.Global<long>("first"));
        Assert.True(w.Global<double>("remain") < 0.01);
        Assert.Empty(w.Errors);
    }

    [Fact]
    public void ScriptsSpinTheWheelAndShakeTheCamera()
    {
        using var w = new World();
        var cam = new GameObject("cam").AddComponent<Camera>();
        // The component is attached from C#, and the script reaches it only through the static
        // members of CameraShake.
        var shake = cam.gameObject.AddComponent<CameraShake>();
        w.Run("""
            wheel = GameObject("wheel"):AddComponent(RotationObject)
            wheel.pointer = GameObject("pointer")
            done = 0
            wheel.onRotateCompleted = function() done = done + 1 end
            wheel:Rotate(90, 1)
            CameraShake.Shake(1, Vector3(1, 0, 0), Vector3(0, 0, 0), 0.5, 50, 0.2, 1, false, function() shook = true end)
            shaking = CameraShake.isShaking and CameraShake.instance:IsShaking()
            """);
        // Set inside the script right after the Shake call, so the shake must count as running
        // before any frame passes.
        Assert.True(w.Global<bool>("shaking"));
        // 100 frames of 0.01 s make the 1 s given to Rotate. The shake must be over by then too,
        // and done equal to 1 means the wheel's callback ran once.
        w.Host.Step(100, 0.01f);
        Assert.Equal(1L, w.Global<long>("done"));
        Assert.True(w.Global<bool>("shook"));
        Assert.False(shake.IsShaking());
        Assert.Empty(w.Errors);
    }

    [Fact]
    public void ScriptsUseTheSoundManagerStatics()
    {
        using var w = new World();
        // An unknown sound name is only logged, so the script runs on, while a repeated id raises
        // a Lua error that pcall catches and returns as text.
        w.Run("""
            AudioManager.SetVolumeLevel(2, 0.25)
            level = AudioManager.GetVolumeLevel(2)
            other = AudioManager.GetVolumeLevel(3)
            AudioManager.Mute(true)
            AudioManager.Play("nothing", function(id) end)
            AudioManager.RegisterConfig(1, "a", "sounds/a", false, false)
            ok, err = pcall(AudioManager.RegisterConfig, 1, "b", "sounds/b", false, false)
            config = AudioConfig()
            config.loop = true
            config.volume = 1
            loop = config.loop
            same = AudioManager.Instance == AudioManager.Instance
            """);
        // 0.25 is exact in binary, so it survives the way from double to float and back; a value
        // such as 0.4 would not compare equal.
        Assert.Equal(0.25, w.Global<double>("level"));
        Assert.Equal(1.0, w.Global<double>("other"));
        // The script's Mute call sets the same static flag that GameSound reads in C#.
        Assert.True(GameSound.mute);
        Assert.False(w.Global<bool>("ok"));
        Assert.Contains("sound id 1 is already registered", w.Global<string>("err"));
        Assert.True(w.Global<bool>("loop"));
        Assert.True(w.Global<bool>("same"));
        Assert.Contains("[AudioManager.Play]: Can't find define(nothing) audio config!", w.Errors);
    }

    /// <summary>
    /// Each snippet must raise an error whose text contains the second value. The write-only case
    /// reads a callback that scripts may assign, as the wheel test does.
    /// </summary>
    [Theory]
    [InlineData("return GameObject('g'):AddComponent(TowerGunsight):Direction(nil)", "Direction")]
    [InlineData("return GameObject('g'):AddComponent(EntityMovement):MoveNextPoint()", "MoveNextPoint")]
    [InlineData("return GameObject('g'):AddComponent(RotationObject).onRotateCompleted", "write-only")]
    [InlineData("return GameObject('g'):AddComponent(RotationObject).m_angle", "m_angle")]
    [InlineData("return CameraShake.isShaking2", "isShaking2")]
    public void MembersOutsideTheListAreHidden(string code, string expected)
    {
        using var w = new World();
        // The snippet is wrapped in a function for pcall, so its error becomes a value and does
        // not end the script.
        w.Run("ok, err = pcall(function() " + code + " end)");
        Assert.False(w.Global<bool>("ok"));
        Assert.Contains(expected, w.Global<string>("err"));
    }
}
