/*
 * Checks that scene and configuration documents written as JSON into a resource folder load into
 * live objects. The constructor registers the component types and writes one scene with deliberate
 * mistakes; the tests then load it at once or asynchronously and look at objects, fields and
 * logged errors. A scene skips its bad parts and loads the rest, whereas a configuration asset
 * with a bad field isn't loaded at all.
 */
using Ashgrove.Engine.Assets;
using Ashgrove.Engine.Documents;
using Ashgrove.Engine.Tests.Assets;

namespace Ashgrove.Engine.Tests.Documents;

public class SceneDocumentTests : AssetFolderFixture
{
    public SceneDocumentTests()
    {
        // A document's "type" is looked up under the name given here, so it has to be registered
        // before anything loads.
        TypeRegistry.Register<TestTower>("TestTower");
        TypeRegistry.Register<TestConfig>("TestConfig");
        WriteResource("ui/icon.png", Png(2, 2, new Color32(1, 2, 3, 255)));
        // "root" refers to "gun", which comes later in the list, so references can't be resolved
        // until the objects exist. "Nope.Missing" and "spede" are wrong on purpose, and the error
        // checks depend on their spelling.
        WriteResource("Scenes/Battle.scene", """
            {
              "objects": [
                { "id": "root", "name": "Map", "components": [ { "type": "TestTower", "fields": { "speed": 4, "barrel": { "ref": "gun" }, "icon": { "asset": "ui/icon", "type": "Sprite" } } } ] },
                { "id": "gun", "name": "Gun", "parent": "root", "components": [ { "type": "Nope.Missing" }, { "type": "TestTower", "fields": { "speed": 1, "spede": 3 } } ] },
                { "id": "hud", "name": "Hud", "active": false, "components": [ { "type": "TestTower" } ] }
              ]
            }
            """);
    }

    [Fact]
    public void A_built_in_scene_loads_by_its_exact_name_and_keeps_loading_past_bad_parts()
    {
        // Only the letter case differs from the file's name, and that is enough to fail.
        Assert.False(SceneManager.LoadScene("battle"));
        Assert.True(HasError("Scene 'battle' couldn't be loaded"));

        Assert.True(SceneManager.LoadScene("Battle"));

        Assert.Equal("Battle", SceneManager.GetActiveScene().name);
        var map = GameObject.Find("Map")!;
        var tower = map.GetComponent<TestTower>()!;
        var gun = map.transform.Find("Gun")!;
        // The document names an object, and the field's type makes the reference its Transform.
        Assert.Same(gun, tower.barrel);
        // Both values were noted by the component itself: 4 shows that fields are filled in before
        // the after-load callback and before Awake.
        Assert.Equal(4f, tower.speedSeenAfterLoad);
        Assert.Equal(4f, tower.speedSeenInAwake);
        Assert.Equal(1, tower.awakeCount);
        Assert.NotNull(tower.icon);
        // The unknown field next to it is skipped, but the good one is still set.
        Assert.Equal(1f, gun.GetComponent<TestTower>()!.speed);
        // Gun has a parent and isn't a root; Hud is listed although it is inactive.
        Assert.Equal(["Map", "Hud"], SceneManager.GetActiveScene().GetRootGameObjects().Select(g => g.name));
        var hud = SceneManager.GetActiveScene().GetRootGameObjects()[1];
        Assert.False(hud.activeSelf);
        // Awake waits until the object is active, so the inactive Hud has had none.
        Assert.Equal(0, hud.GetComponent<TestTower>()!.awakeCount);

        Assert.True(HasError("Document 'Scenes/Battle.scene', object 'Gun' (id gun), component 'Nope.Missing': unknown component type 'Nope.Missing'"));
        Assert.True(HasError("Document 'Scenes/Battle.scene', object 'Gun' (id gun), component 'TestTower', field 'spede': TestTower has no such field or settable property"));
    }

    [Fact]
    public void A_built_in_scene_loads_asynchronously_in_a_later_frame()
    {
        var op = SceneManager.LoadSceneAsync("Battle")!;
        Assert.False(op.isDone);
        Assert.Null(GameObject.Find("Map"));

        Host.Step();

        Assert.True(op.isDone);
        Assert.NotNull(GameObject.Find("Map"));
    }

    [Fact]
    public void Configuration_assets_read_their_registered_type_and_fields()
    {
        // Written first because the configuration below refers to it by asset path.
        WriteResource("towers/arrow.prefab", """{ "objects": [ { "id": 1, "name": "Arrow" } ] }""");
        WriteResource("config/arrow.asset", """
            { "type": "TestConfig", "fields": { "id": "arrow", "damage": 12.5, "mode": 1, "levels": [1, 2, 3], "prefab": { "asset": "towers/arrow" } } }
            """);
        WriteResource("config/broken.asset", """{ "type": "TestConfig", "fields": { "damge": 1 } }""");
        WriteResource("config/unknown.asset", """{ "type": "NoConfig", "fields": {} }""");

        var config = Resources.Load<TestConfig>("config/arrow")!;

        // The document gives the mode as the number 1, which is read as the enum member with that
        // value, Firing.
        Assert.Equal(("arrow", "arrow", 12.5f, TestTower.Mode.Firing), (config.name, config.id, config.damage, config.mode));
        Assert.Equal([1, 2, 3], config.levels);
        Assert.Same(Resources.Load<GameObject>("towers/arrow"), config.prefab);
        // Loading enables the asset once, just as CreateInstance does at the end of this test.
        Assert.Equal(1, config.enableCount);
        // Asking by the base type returns the same cached object, not a second one.
        Assert.Same(config, Resources.Load<ScriptableObject>("config/arrow"));

        Assert.Null(Resources.Load<TestConfig>("config/broken"));
        Assert.True(HasError("Document 'config/broken.asset', TestConfig, field 'damge': TestConfig has no such field or settable property"));
        Assert.Null(Resources.Load("config/unknown"));
        Assert.True(HasError("unknown configuration type 'NoConfig'"));

        var made = ScriptableObject.CreateInstance<TestConfig>();
        Assert.Equal(1, made.enableCount);
    }
}
