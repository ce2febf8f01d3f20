using Ashgrove.Engine;
using Ashgrove.Engine.Assets;
using Ashgrove.Shell.Battle;
using Ashgrove.Shell.Tests.Resource;

namespace Ashgrove.Shell.Tests.Battle;

/// <summary>
/// A headless engine with a built-in resources folder for effect and bullet content, the resource
/// system started on an empty table, and the pool container in place.
/// </summary>
internal sealed class EffectWorld : IDisposable
{
    /// <summary>A template with nothing that plays: a one-shot effect of it is over at once.</summary>
    public const string Plain = """{ "objects": [ { "id": 1, "name": "Plain" } ] }""";

    /// <summary>A template whose line renderer makes a bullet a beam.</summary>
    public const string Beam = """{ "objects": [ { "id": 1, "name": "Beam", "components": [ { "type": "LineRenderer" } ] } ] }""";

    private readonly XResWorld res = new();

    public EffectWorld()
    {
        res.Start();
        Container = new GameObject("Effects").transform;
        EngineObject.DontDestroyOnLoad(Container.gameObject);
        EffectManager.Instance.objectContainer = Container;
    }

    public HeadlessHost Host => res.Host;

    public Transform Container { get; }

    public static EffectManager Manager => EffectManager.Instance;

    /// <summary>A template of one particle system (and a child with a second one) that stops after <paramref name="duration"/> seconds.</summary>
    public static string Particles(float duration, float lifetime, bool loop = false, float childLifetime = 0f)
    {
        string System(float life) => $$"""
            { "type": "ParticleSystem", "fields": {
                "mainField": { "loop": {{(loop ? "true" : "false")}}, "duration": {{F(duration)}},
                               "startLifetime": { "constantMin": {{F(life)}}, "constantMax": {{F(life)}} } },
                "emissionField": { "rateOverTime": { "constantMin": 20, "constantMax": 20 } } } },
            { "type": "ParticleSystemRenderer" }
            """;
        string child = childLifetime > 0
            ? $$""", { "id": 2, "name": "Child", "parent": 1, "components": [ {{System(childLifetime)}} ] }"""
            : "";
        return $$"""{ "objects": [ { "id": 1, "name": "Sparks", "components": [ {{System(lifetime)}} ] }{{child}} ] }""";
    }

    /// <summary>Writes the template "tpl/<paramref name="name"/>".</summary>
    public void Template(string name, string document) => res.WriteBuiltin($"tpl/{name}.prefab", document);

    /// <summary>Writes an effect configuration at <paramref name="path"/> whose prefab is the template <paramref name="template"/>.</summary>
    public void EffectConfigAt(string path, string template, int sortingOrder = 0)
    {
        res.WriteBuiltin(path + ".asset", $$"""
            { "type": "EffectConfig", "fields": {
                "prefab": { "asset": "tpl/{{template}}", "type": "GameObject" }, "sortingOrder": {{sortingOrder}} } }
            """);
    }

    /// <summary>Writes a bullet configuration at <paramref name="path"/>; a null template leaves that effect out.</summary>
    public void BulletConfigAt(string path, string? fire, string? fly, string? hit)
    {
        static string Ref(string? t) => t == null ? "null" : $$"""{ "asset": "tpl/{{t}}", "type": "GameObject" }""";
        res.WriteBuiltin(path + ".asset", $$"""
            { "type": "BulletConfig", "fields": {
                "fireEffectPrefab": {{Ref(fire)}}, "flyEffectPrefab": {{Ref(fly)}}, "hitEffectPrefab": {{Ref(hit)}} } }
            """);
    }

    public static GameObject LoadTemplate(string name) =>
        Resources.Load<GameObject>($"tpl/{name}") ?? throw new InvalidOperationException($"template {name} did not load");

    /// <summary>Generates an effect at the origin and steps until its callback ran.</summary>
    public Effect? Generate(string path, float time = Effect.LOOP_TIME)
    {
        bool called = false;
        Effect? got = null;
        EffectManager.Generate(null, System.Numerics.Vector3.Zero, System.Numerics.Quaternion.Identity, path, time, e => (called, got) = (true, e));
        StepUntil(() => called);
        return got;
    }

    /// <summary>Loads configurations up front so that later requests are served within the call.</summary>
    public void PreloadEffects(params string[] paths)
    {
        bool done = false;
        Manager.PreloadEffectPrefabs(paths, ok => done = ok);
        StepUntil(() => done);
    }

    public void PreloadBullets(params string[] paths)
    {
        bool done = false;
        Manager.PreloadBulletPrefabs(paths, ok => done = ok);
        StepUntil(() => done);
    }

    public void StepUntil(Func<bool> condition) => res.StepUntil(condition);

    /// <summary>The pooled (inactive) objects under the container, once deferred destroys have run.</summary>
    public int PooledCount => Container.childCount;

    public static int ErrorCount(string message) => Log.Memory.Entries.Count(e => e.Level == LogLevel.Error && e.Message == message);

    private static string F(float v) => v.ToString(System.Globalization.CultureInfo.InvariantCulture);

    public void Dispose() => res.Dispose();
}
