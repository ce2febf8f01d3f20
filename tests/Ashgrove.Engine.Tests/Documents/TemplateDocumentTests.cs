/*
 * Checks how prefab documents become templates, and templates become live copies. The constructor
 * writes a two-object prefab that fills a TestTower with many kinds of field, and the tests load
 * it through Resources, compare each value and then instantiate it. A template is an asset: it
 * lives in no scene and gets no Awake, while its copies do. Other tests cover inactive templates,
 * documents that must be refused, and templates that refer to other templates or to themselves.
 */
using System.Numerics;
using Ashgrove.Engine.Assets;
using Ashgrove.Engine.Documents;
using Ashgrove.Engine.Tests.Assets;

namespace Ashgrove.Engine.Tests.Documents;

public class TemplateDocumentTests : AssetFolderFixture
{
    /// <summary>
    /// The two towers name each other as partner, so loading and cloning must both cope with a
    /// cycle. Barrel is inactive and its component disabled, which the tests use to show that both
    /// states are read and kept. Changing a value here means changing the matching assert.
    /// </summary>
    private const string Tower = """
        {
          "objects": [
            { "id": 1, "name": "Tower", "layer": 5, "tag": "Turret",
              "transform": { "position": [1, 2, 3], "rotation": [0, 90, 0], "scale": [2, 2, 2] },
              "components": [
                { "type": "TestTower", "fields": {
                    "speed": 2.5, "count": -3, "big": 5000000000, "armed": true, "title": "Arrow",
                    "mode": "Firing", "v2": [1, 2], "v3": { "x": 1, "y": 2, "z": 3 }, "v4": [1, 2, 3, 4],
                    "turn": [0, 0, 0, 1], "tint": "#FF000080", "tint32": [0, 0.5, 1, 1], "area": { "x": 1, "y": 2, "width": 3, "height": 4 },
                    "steps": [3, 1, 2], "words": ["a", "b"], "levels": [{ "range": 1 }, { "range": 2, "label": "far" }],
                    "settings": { "range": 7.5, "label": "near", "offset": [1, 1] },
                    "hidden": 42, "Power": 9,
                    "other": { "ref": 2 }, "barrel": { "ref": 2 }, "partner": { "ref": 2, "component": "TestTower" },
                    "icon": { "asset": "ui/icon", "type": "Sprite" }, "texture": { "asset": "ui/icon" },
                    "notes": { "asset": "text/notes.txt" } } }
              ] },
            { "id": 2, "name": "Barrel", "parent": 1, "active": false,
              "transform": { "position": [0, 1, 0] },
              "components": [ { "type": "TestTower", "enabled": false, "fields": { "mode": 2, "partner": { "ref": 1, "component": "TestTower" } } } ] }
          ]
        }
        """;

    public TemplateDocumentTests()
    {
        TypeRegistry.Register<TestTower>("TestTower");
        WriteResource("ui/icon.png", Png(4, 2, new Color32(9, 8, 7, 255)));
        WriteResource("text/notes.txt", "hello");
        WriteResource("towers/arrow.prefab", Tower);
    }

    [Fact]
    public void Template_fields_of_every_kind_are_read_and_it_gets_no_life_cycle()
    {
        var template = Resources.Load<GameObject>("towers/arrow")!;
        Assert.NotNull(template);
        // Stepping gives a wrongly active template the chance to run its life cycle; awakeCount is
        // checked further down.
        Host.Step(2);

        Assert.True(template.isTemplate);
        Assert.Equal(("Tower", 5, "Turret"), (template.name, template.layer, template.tag));
        Assert.Equal(new Vector3(1, 2, 3), template.transform.localPosition);
        // Rotation is given in degrees as Euler angles and stored as a quaternion, so it is
        // compared to three decimals only.
        Assert.Equal(90, template.transform.localEulerAngles.Y, 3);
        Assert.Equal(new Vector3(2, 2, 2), template.transform.localScale);

        var t = template.GetComponent<TestTower>()!;
        // 5000000000 is above the largest int, 2147483647, so it shows that long fields are read
        // at full width.
        Assert.Equal((2.5f, -3, 5000000000L, true, "Arrow", TestTower.Mode.Firing), (t.speed, t.count, t.big, t.armed, t.title, t.mode));
        Assert.Equal((new Vector2(1, 2), new Vector3(1, 2, 3), new Vector4(1, 2, 3, 4)), (t.v2, t.v3, t.v4));
        Assert.Equal(Quaternion.Identity, t.turn);
        // The last two hex digits are alpha: 80 is 128, so 128 / 255.
        Assert.Equal(new Color(1, 0, 0, 128 / 255f), t.tint);
        // Arrays hold parts from 0 to 1 even for a byte colour: 0.5 * 255 = 127.5, rounded to 128.
        Assert.Equal(new Color32(0, 128, 255, 255), t.tint32);
        Assert.Equal(new Rect(1, 2, 3, 4), t.area);
        Assert.Equal([3, 1, 2], t.steps);
        Assert.Equal(["a", "b"], t.words);
        // The first entry has no label in the document and keeps the default, "".
        Assert.Equal(["", "far"], t.levels.Select(l => l.label));
        Assert.Equal((7.5f, "near", Vector2.One), (t.settings.range, t.settings.label, t.settings.offset));
        Assert.Equal((42, 9f), (t.Hidden, t.Power));

        var barrel = template.transform.GetChild(0).gameObject;
        Assert.Same(barrel, t.other);
        Assert.Same(barrel.transform, t.barrel);
        Assert.Same(barrel.GetComponent<TestTower>(), t.partner);
        // Following partner twice comes back to the start, so the cycle joins the same two
        // components.
        Assert.Same(t, t.partner!.partner);
        // Here the mode is the number 2, while the tower above gives it by name.
        Assert.Equal(TestTower.Mode.Reloading, t.partner.mode);
        Assert.False(t.partner.enabled);
        Assert.False(barrel.activeSelf);

        // A sprite made from a plain image covers all of it, 4 by 2 pixels, with the pivot in the
        // middle.
        Assert.Equal(new Rect(0, 0, 4, 2), t.icon!.rect);
        Assert.Equal(new Vector2(0.5f, 0.5f), t.icon.pivot);
        // The sprite and the texture field name the same asset and must share one texture object.
        Assert.Same(t.texture, t.icon.texture);
        Assert.Equal("hello", t.notes!.text);

        // An asset: in no scene, no Awake, and found by no scene search.
        Assert.Equal(0, t.awakeCount);
        // The after-load callback does run on a template, once its fields are set, although Awake
        // doesn't.
        Assert.Equal(2.5f, t.speedSeenAfterLoad);
        Assert.Null(EngineObject.FindObjectOfType<TestTower>());
        // A second load returns the cached template, so a change made to it would show up for
        // later users.
        Assert.Same(template, Resources.Load<GameObject>("towers/arrow"));
    }

    [Fact]
    public void Instantiate_remaps_references_inside_the_template_and_keeps_asset_references()
    {
        var template = Resources.Load<GameObject>("towers/arrow")!;
        var original = template.GetComponent<TestTower>()!;

        var copy = EngineObject.Instantiate(template);
        var c = copy.GetComponent<TestTower>()!;
        var copyBarrel = copy.transform.GetChild(0).gameObject;

        Assert.False(copy.isTemplate);
        Assert.Equal("Tower(Clone)", copy.name);
        Assert.Equal(1, c.awakeCount);
        // The speed is already 2.5 inside Awake, so a copy has its fields before its life cycle
        // starts.
        Assert.Equal(2.5f, c.speedSeenInAwake);
        Assert.Same(copyBarrel, c.other);
        Assert.Same(copyBarrel.transform, c.barrel);
        Assert.Same(copyBarrel.GetComponent<TestTower>(), c.partner);
        // The cycle now joins the two copies and no longer leads back to the template.
        Assert.Same(c, c.partner!.partner);
        // Plain data such as settings is duplicated for each copy, but the icon and notes are
        // assets and stay shared.
        Assert.NotSame(original.settings, c.settings);
        Assert.Equal("near", c.settings.label);
        Assert.Same(original.icon, c.icon);
        Assert.Same(original.notes, c.notes);
        Assert.Equal(42, c.Hidden);

        // The child was inactive in the template, and stays so in the copy.
        Assert.False(copyBarrel.activeSelf);
        Assert.Equal(0, c.partner.awakeCount);
        // The search finds the copy: the template is in no scene.
        Assert.Same(c, EngineObject.FindObjectOfType<TestTower>());
        Assert.Equal(0, original.awakeCount);
    }

    [Fact]
    public void An_inactive_template_gives_inactive_copies()
    {
        WriteResource("towers/sleepy.prefab", """{ "objects": [ { "id": 1, "name": "Sleepy", "active": false, "components": [ { "type": "TestTower" } ] } ] }""");
        var template = Resources.Load<GameObject>("towers/sleepy")!;
        // Switching a template on and off must not wake it; being active isn't enough without a
        // scene.
        template.SetActive(true);
        template.SetActive(false);
        Assert.Equal(0, template.GetComponent<TestTower>()!.awakeCount);

        var copy = EngineObject.Instantiate(template);

        Assert.False(copy.activeSelf);
        Assert.Equal(0, copy.GetComponent<TestTower>()!.awakeCount);
        // The first activation runs the Awake that was held back while the copy was inactive.
        copy.SetActive(true);
        Assert.Equal(1, copy.GetComponent<TestTower>()!.awakeCount);
    }

    /// <summary>
    /// Each entry pairs a document with text its error must contain. Some texts start at the field
    /// because the part before it is covered by the entries above. The cases go from unknown types
    /// and fields, through bad values, references and assets, to the object tree and the JSON
    /// itself.
    /// </summary>
    public static TheoryData<string, string> BadTemplates() => new()
    {
        {
            """{ "objects": [ { "id": 1, "name": "Root", "components": [ { "type": "NoSuchThing" } ] } ] }""",
            "Document 'towers/bad.prefab', object 'Root' (id 1), component 'NoSuchThing': unknown component type 'NoSuchThing'"
        },
        {
            """{ "objects": [ { "id": 1, "name": "Root", "components": [ { "type": "TestTower", "fields": { "sped": 1 } } ] } ] }""",
            "Document 'towers/bad.prefab', object 'Root' (id 1), component 'TestTower', field 'sped': TestTower has no such field or settable property"
        },
        {
            """{ "objects": [ { "id": 1, "name": "Root", "components": [ { "type": "TestTower", "fields": { "count": "three" } } ] } ] }""",
            "Document 'towers/bad.prefab', object 'Root' (id 1), component 'TestTower', field 'count': expected a number, got \"three\""
        },
        {
            """{ "objects": [ { "id": 1, "name": "Root", "components": [ { "type": "TestTower", "fields": { "other": { "ref": 9 } } } ] } ] }""",
            "field 'other': no object with id 9 in this document"
        },
        {
            """{ "objects": [ { "id": 1, "name": "Root", "components": [ { "type": "TestTower", "fields": { "icon": { "asset": "ui/missing", "type": "Sprite" } } } ] } ] }""",
            "field 'icon': asset 'ui/missing' (Sprite) not found"
        },
        {
            """{ "objects": [ { "id": 1, "name": "A" }, { "id": 2, "name": "B" } ] }""",
            "a template needs exactly one root object, found 2"
        },
        {
            """{ "objects": [ { "id": 1, "name": "A", "parent": 7 } ] }""",
            "object 'A' (id 1): parent id 7 is not in the document"
        },
        { """{ "things": [] }""", "Document 'towers/bad.prefab' has no \"objects\" array" },
        { """{ "objects": [ """, "Document 'towers/bad.prefab' is not valid JSON" },
    };

    [Theory]
    [MemberData(nameof(BadTemplates))]
    public void A_bad_template_fails_with_an_error_naming_document_object_and_member(string json, string expected)
    {
        WriteResource("towers/bad.prefab", json);

        // Unlike a scene, a template isn't loaded in part: one bad member makes the whole load
        // return null.
        Assert.Null(Resources.Load<GameObject>("towers/bad"));

        // The second argument prints the whole log if the check fails, to show which message came
        // instead.
        Assert.True(HasError("Failed to load 'towers/bad.prefab' from the built-in resources: "), string.Join("\n", Log.Memory.Messages));
        Assert.True(HasError(expected), string.Join("\n", Log.Memory.Messages));
    }

    [Fact]
    public void A_template_may_use_another_template_as_an_asset_but_not_itself()
    {
        // Each document loads its "shell" while it is being loaded itself. For launcher that leads
        // to arrow and ends; for loop it leads back to loop, which has to be noticed or the load
        // would never end.
        WriteResource("towers/launcher.prefab", """{ "objects": [ { "id": 1, "name": "Launcher", "components": [ { "type": "TestTower", "fields": { "shell": { "asset": "towers/arrow" } } } ] } ] }""");
        WriteResource("towers/loop.prefab", """{ "objects": [ { "id": 1, "name": "Loop", "components": [ { "type": "TestTower", "fields": { "shell": { "asset": "towers/loop" } } } ] } ] }""");

        var launcher = Resources.Load<GameObject>("towers/launcher")!;
        // The nested load and the direct one give the same object, so both go through one cache.
        Assert.Same(Resources.Load<GameObject>("towers/arrow"), launcher.GetComponent<TestTower>()!.shell);

        Assert.Null(Resources.Load<GameObject>("towers/loop"));
        Assert.True(HasError("it refers to itself"));
    }
}
