/*
 * Builds a whole battle in its constructor and then leaves it to the caller to step the host and
 * take a census. The constructor's order matters: the host supplies the data folder, the content
 * is written there before anything loads it, and the script defines its setup function before
 * Build looks it up. Build then creates the walkers and towers, Preload steps the host until the
 * bullet and effect content is ready, and Fire launches from the tower heads at the walkers. The
 * lists of walkers, tower heads and bullets link these stages, and Census reads the walkers and
 * bullets back.
 */
using System.Numerics;
using Ashgrove.Engine;
using Ashgrove.Engine.Assets;
using Ashgrove.Lua;
using Ashgrove.Shell.Battle;
using Ashgrove.Shell.Resource;
using Ashgrove.Shell.Script;
using Ashgrove.Shell.Shell;

namespace Ashgrove.Bench;

/// <summary>
/// A steady battle in a headless host: walkers on long map lines, aiming towers, bullets that stay
/// in flight (slow arcs, slow homing shots, long beams) and looping pooled effects. Each walker is
/// ticked either by a script through its own bridge component or by one C# loop.
/// </summary>
internal sealed class BattleWorld : IDisposable
{
    public const int Entities = 300;
    public const int Towers = 40;
    public const int ArcBullets = 80;
    public const int HomingBullets = 70;
    public const int BeamBullets = 50;
    public const int Effects = 150;

    // The script tick: its arithmetic is the C# ticker's, line for line.
    private const string TickScript = """
        local function tick(self, dt)
            local t = self.t + dt
            self.t = t
            local p = self.transform.position
            local x, z = p.x, p.z
            self.d2 = x * x + z * z
            self.body.localPosition = Vector3(0, math.sin(t * 9 + self.phase) * 0.06, 0)
        end
        function setup(go, body, phase)
            local e = { transform = go.transform, body = body, t = 0, phase = phase, d2 = 0 }
            LuaBridgeBase.Bind(LuaBridgeType.Application, go, e, { { LuaBridgeFunc.Tick, tick } })
        end
        """;

    /// <summary>
    /// Stays null in the C# variant; Build tests it to decide who ticks the walkers.
    /// </summary>
    private readonly string folder;
    private readonly LuaServer? lua;
    private readonly List<EntityMovement> movers = new();
    private readonly List<Bullet> bullets = new();

    public BattleWorld(bool scriptTicks)
    {
        ShellReset.Register();
        Host = new HeadlessHost();
        Log.ToConsole = false;
        folder = Path.Combine(Host.DataFolder, "builtin");
        BattleContent.WriteTo(folder);
        Application.builtinResourcesPath = folder;
        Application.streamingAssetsPath = Path.Combine(Host.DataFolder, "streaming");
        XRes.Initialize(false);
        var container = new GameObject("Effects").transform;
        EngineObject.DontDestroyOnLoad(container.gameObject);
        EffectManager.Instance.objectContainer = container;

        if (scriptTicks)
        {
            // The chunk only defines the global function setup; nothing ticks until Build calls it
            // once per walker.
            lua = new LuaServer();
            lua.Start(null, null);
            lua.State.DoString(TickScript, "battle_bench");
        }
        Build();
        Preload();
        Fire();
    }

    public HeadlessHost Host { get; }

    /// <summary>Walkers still on their way, live bullets still flying, live effects of the looping path.</summary>
    public (int Walking, int Flying, int Effects) Census()
    {
        // A bullet or effect counts when its gid is above zero and it is still active, so one that
        // has ended drops out of the census. Effects are also matched by path, which keeps those
        // of other paths out of the figure.
        int walking = movers.Count(m => m.remainDistance > 0.01f);
        int flying = bullets.Count(b => b.gid > 0 && b.isActiveAndEnabled);
        int effects = EngineObject.FindObjectsOfType<Effect>().Count(e => e.gid > 0 && e.resPath == BattleContent.LoopEffect && e.isActiveAndEnabled);
        return (walking, flying, effects);
    }

    /// <summary>
    /// Creates the same walkers, speeds and phases in both variants, so that the measured
    /// difference comes from the way they are ticked. Throws if either template cannot be loaded.
    /// </summary>
    private void Build()
    {
        var walker = Resources.Load<GameObject>("bench/tpl/walker") ?? throw new InvalidOperationException("the walker template did not load");
        var tower = Resources.Load<GameObject>("bench/tpl/tower") ?? throw new InvalidOperationException("the tower template did not load");
        var maps = new MapData[6];
        for (int m = 0; m < maps.Length; m++)
        {
            // The six lines start 12 units apart in x. Neighbouring points differ by 6 in x and 4
            // in z, about 7.2 units, so the 199 stretches of a line add up to roughly 1,435 units.
            maps[m] = ScriptableObject.CreateInstance<MapData>();
            // Long zigzags, far more than the run can walk, so every walker is moving throughout.
            for (int i = 0; i < 200; i++) maps[m].landLine.Add(new Vector3(-30 + m * 12 + i % 2 * 6, 0, -100 + i * 4));
        }
        var transforms = new Transform[Entities];
        var bodies = new Transform[Entities];
        var phases = new float[Entities];
        // Null without a script runtime; the call in the loop below is then skipped.
        using var setup = lua?.State.GetGlobal<LuaFunction>("setup");
        for (int i = 0; i < Entities; i++)
        {
            var go = EngineObject.Instantiate(walker);
            var mover = go.GetComponent<EntityMovement>()!;
            // Speeds run from 1.5 to 3.75 in ten steps; walker 7 gets 1.5 + 7 × 0.25 = 3.25. With
            // six maps, a pairing of map and speed repeats every 30 walkers.
            mover.speed = 1.5f + i % 10 * 0.25f;
            mover.Go(MapLineType.Land, maps[i % maps.Length], null);
            movers.Add(mover);
            transforms[i] = go.transform;
            bodies[i] = go.transform.Find("Body")!;
            phases[i] = i * 0.37f;
            setup?.Call(go, bodies[i], phases[i]);
        }
        // One component ticks the whole crowd here, in place of a bridge per walker. Adding it
        // next to the bridges would tick every walker twice.
        if (lua == null) new GameObject("Ticker").AddComponent<BattleTicker>().Init(transforms, bodies, phases);

        for (int i = 0; i < Towers; i++)
        {
            // Eight towers to a row, five rows: tower 10 has column 2 and row 1 and stands at x =
            // -16, z = -82.
            var go = EngineObject.Instantiate(tower, new Vector3(-36 + i % 8 * 10, 0, -90 + i / 8 * 8), Quaternion.Identity);
            var sight = go.transform.Find("Head")!.GetComponent<TowerGunsight>()!;
            sight.yLimit = 1f;
            // Multiplying by 7 spreads the aim over the crowd; the last tower, 39, aims at walker
            // 273, so no two towers share a target.
            sight.Aim(movers[i * 7 % Entities].transform);
            towerHeads.Add(sight.transform);
        }
    }

    private readonly List<Transform> towerHeads = new();

    private void Preload()
    {
        // The callbacks set these flags while the host is stepped, so the wait must come after
        // both requests. Fire relies on the content being loaded by then.
        bool bulletsReady = false, effectsReady = false;
        EffectManager.Instance.PreloadBulletPrefabs([BattleContent.ArcBullet, BattleContent.HomingBullet, BattleContent.BeamBullet], _ => bulletsReady = true);
        EffectManager.Instance.PreloadEffectPrefabs([BattleContent.LoopEffect], _ => effectsReady = true);
        if (!Host.StepUntil(() => bulletsReady && effectsReady)) throw new InvalidOperationException("the battle content did not load");
    }

    /// <summary>
    /// Fires the three kinds in index order: 0 to 79 arcs, 80 to 149 homing shots, 150 to 199
    /// beams. Arcs go to a fixed point 20 units away in x and z, while the other two are also
    /// handed the walker's transform.
    /// </summary>
    private void Fire()
    {
        // Slow enough that nothing arrives while the frames are measured.
        var arc = new BulletProperty { gravity = 9.8f, flyTime = 1000, hitRange = 0.01f };
        var homing = new BulletProperty { speed = 0.05f, hitRange = 0.01f };
        var beam = new BulletProperty { flyTime = 1000 };
        Action<Bullet> keep = bullets.Add;
        for (int i = 0; i < ArcBullets + HomingBullets + BeamBullets; i++)
        {
            var owner = towerHeads[i % Towers];
            // 13 and 300 share no factor, so the 200 shots pick 200 different walkers; shot 24
            // picks 312 % 300 = 12. Owners repeat every 40 shots, five for each tower.
            var target = movers[i * 13 % Entities].transform;
            var from = owner.position;
            if (i < ArcBullets)
                EffectManager.GenerateBullet(BattleContent.ArcBullet, owner, from, from + new Vector3(20, 0, 20), arc, null, null, keep);
            else if (i < ArcBullets + HomingBullets)
                EffectManager.GenerateBullet(BattleContent.HomingBullet, owner, from, target.position, homing, null, target, keep);
            else
                EffectManager.GenerateBullet(BattleContent.BeamBullet, owner, from, target.position, beam, null, target, keep);
        }
        for (int i = 0; i < Effects; i++)
        {
            // A grid of 15 columns and 10 rows: effect 17 lands at x = -28, z = -70.
            EffectManager.Generate(null, new Vector3(-40 + i % 15 * 6, 0.1f, -80 + i / 15 * 10), Quaternion.Identity, BattleContent.LoopEffect, Effect.LOOP_TIME, null);
        }
        // The host is not stepped between the shots and this check, so the callbacks must have
        // delivered their bullets during the calls themselves. A shortfall stops the run rather
        // than letting it time a smaller battle.
        if (bullets.Count != ArcBullets + HomingBullets + BeamBullets) throw new InvalidOperationException($"only {bullets.Count} bullets were fired");
    }

    public void Dispose()
    {
        // Tearing the world down releases the bridges' script references before the runtime goes.
        Host.Dispose();
        lua?.Dispose();
    }
}
