/*
 * Turns JSON strings into .prefab and .asset files below a given folder, laid out so that a load
 * path such as bench/arc or bench/tpl/trail is the file's path without its extension. WriteTo is
 * the entry point: it takes its texts from literals or from the two template builders and hands
 * them to Write. The configurations name their templates by those same extension-less paths, so
 * renaming a template file means changing the configurations that refer to it. The files have to
 * be on disk before anything tries to load them.
 */
namespace Ashgrove.Bench;

/// <summary>
/// The templates and configurations of the battle benchmark, written as content files into a
/// built-in resources folder so that the pools load them the way they load game content.
/// </summary>
internal static class BattleContent
{
    /// <summary>
    /// These values serve both as load paths and, with .asset appended, as file names, so the shots
    /// fired and the files written cannot drift apart.
    /// </summary>
    public const string ArcBullet = "bench/arc";
    public const string HomingBullet = "bench/homing";
    public const string BeamBullet = "bench/beam";
    public const string LoopEffect = "bench/glow";

    public static void WriteTo(string folder)
    {
        // A looping system settles at about rate times lifetime particles: 8 × 0.5 = 4 for the
        // trail and 10 × 1 = 10 for the glow, below their caps of 8 and 12.
        Write(folder, "bench/tpl/trail.prefab", Particles("Trail", rate: 8, lifetime: 0.5f, max: 8, loop: true));
        Write(folder, "bench/tpl/burst.prefab", Particles("Burst", rate: 0, lifetime: 0.3f, max: 8, loop: false));
        Write(folder, "bench/tpl/glow.prefab", Particles("Glow", rate: 10, lifetime: 1f, max: 12, loop: true));
        Write(folder, "bench/tpl/beam.prefab", """{ "objects": [ { "id": 1, "name": "Beam", "components": [ { "type": "LineRenderer", "fields": { "startWidth": 0.2, "endWidth": 0.1 } } ] } ] }""");
        Write(folder, ArcBullet + ".asset", Bullet("trail", "burst"));
        Write(folder, HomingBullet + ".asset", Bullet("trail", "burst"));
        Write(folder, BeamBullet + ".asset", Bullet("beam", "burst"));
        Write(folder, LoopEffect + ".asset", """{ "type": "EffectConfig", "fields": { "prefab": { "asset": "bench/tpl/glow", "type": "GameObject" } } }""");
        Write(folder, "bench/tpl/walker.prefab", """
            { "objects": [
              { "id": 1, "name": "Walker", "components": [ { "type": "Ashgrove.Shell.Battle.EntityMovement", "fields": { "speed": 2 } } ] },
              { "id": 2, "name": "Body", "parent": 1, "transform": { "scale": [0.6, 0.6, 0.6] },
                "components": [ { "type": "MeshFilter", "fields": { "primitive": "Sphere" } }, { "type": "MeshRenderer" } ] } ] }
            """);
        Write(folder, "bench/tpl/tower.prefab", """
            { "objects": [
              { "id": 1, "name": "Tower", "components": [ { "type": "MeshFilter", "fields": { "primitive": "Cylinder" } }, { "type": "MeshRenderer" } ] },
              { "id": 2, "name": "Head", "parent": 1, "transform": { "position": [0, 1.2, 0] },
                "components": [ { "type": "Ashgrove.Shell.Battle.TowerGunsight", "fields": { "speed": 4 } } ] } ] }
            """);
    }

    private static void Write(string folder, string path, string text)
    {
        // The paths contain subfolders, which File.WriteAllText does not create by itself. A file
        // already there is overwritten.
        var full = Path.Combine(folder, path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, text);
    }

    /// <summary>
    /// The lifetime is formatted with the invariant culture because a decimal comma would turn 0.5
    /// into 0,5 and break the JSON. The loop flag also picks the burst count: 0 when looping, 6
    /// otherwise, which is what gives the burst template particles at a rate of 0.
    /// </summary>
    private static string Particles(string name, int rate, float lifetime, int max, bool loop) => $$"""
        { "objects": [ { "id": 1, "name": "{{name}}", "components": [
          { "type": "ParticleSystem", "fields": {
              "mainField": { "loop": {{(loop ? "true" : "false")}}, "duration": 1, "startLifetime": { "constant": {{lifetime.ToString(System.Globalization.CultureInfo.InvariantCulture)}} },
                             "startSpeed": { "constant": 0.5 }, "startSize": { "constant": 0.2 }, "maxParticles": {{max}} },
              "emissionField": { "rateOverTime": { "constant": {{rate}} },
                                 "bursts": [ { "time": 0, "count": { "constant": {{(loop ? 0 : 6)}} }, "cycleCount": 1, "repeatInterval": 0.01, "probability": 1 } ] } } },
          { "type": "ParticleSystemRenderer" } ] } ] }
        """;

    private static string Bullet(string fly, string hit) => $$"""
        { "type": "BulletConfig", "fields": {
            "flyEffectPrefab": { "asset": "bench/tpl/{{fly}}", "type": "GameObject" },
            "hitEffectPrefab": { "asset": "bench/tpl/{{hit}}", "type": "GameObject" } } }
        """;
}
