/*
 * Supplies a small hero skeleton for tests: a JSON document, an atlas texture and three sprites
 * cut from it. The fixture itself is the asset resolver, so Load hands `this` to the importer and
 * attachment paths are looked up through LoadAsset in the Sprites dictionary. Sprites is open to
 * change, and a test whose document names other paths must add them before it calls Load.
 */
using System.Numerics;
using System.Text;
using Ashgrove.Engine.Assets;
using Ashgrove.Engine.Skeleton;

namespace Ashgrove.Engine.Tests.Skeleton;

/// <summary>A two-bone skeleton with sprites on one atlas texture, served by an in-memory resolver.</summary>
internal sealed class SkeletonFixture : IAssetResolver
{
    /// <summary>
    /// The "wave" and "point" animations state no duration, while "idle" states 2 although its
    /// single key is at 0. The "item" slot starts without an attachment and gets "hero/sword" from
    /// the key at 0.5 in "wave".
    /// </summary>
    public const string Document = """
    {
      "pixelsPerUnit": 10,
      "bones": [
        { "name": "root" },
        { "name": "arm", "parent": "root", "x": 10, "y": 0, "rotation": 0 },
        { "name": "hand", "parent": "arm", "x": 5 }
      ],
      "slots": [
        { "name": "body", "bone": "root", "attachment": "hero/body" },
        { "name": "arm", "bone": "arm", "attachment": "hero/arm", "color": "#FF000080" },
        { "name": "item", "bone": "hand" }
      ],
      "animations": {
        "wave": {
          "bones": {
            "arm": {
              "rotate": [ { "time": 0, "angle": 0 }, { "time": 1, "angle": 90 } ],
              "translate": [ { "time": 0, "x": 0, "y": 0, "curve": "stepped" }, { "time": 0.5, "x": 4, "y": 2 } ],
              "scale": [ { "time": 0, "x": 1, "y": 1 }, { "time": 1, "x": 3, "y": 1 } ]
            }
          },
          "slots": {
            "item": { "attachment": [ { "time": 0, "name": null }, { "time": 0.5, "name": "hero/sword" } ] },
            "body": { "color": [ { "time": 0, "color": "#FFFFFF" }, { "time": 1, "color": "#000000" } ] }
          }
        },
        "idle": {
          "duration": 2,
          "bones": { "hand": { "rotate": [ { "time": 0, "angle": 10 } ] } }
        },
        "point": {
          "bones": { "arm": { "rotate": [ { "time": 0, "angle": -30 } ] } }
        }
      }
    }
    """;

    public readonly Texture2D Atlas = new(64, 64) { name = "atlas" };
    public readonly Dictionary<string, Sprite> Sprites = new();

    public SkeletonFixture()
    {
        Sprites["hero/body"] = Sprite.Create(Atlas, new Rect(0, 0, 8, 8), new Vector2(0.5f, 0.5f));
        Sprites["hero/arm"] = Sprite.Create(Atlas, new Rect(8, 0, 4, 2), new Vector2(0f, 0.5f));
        Sprites["hero/sword"] = Sprite.Create(Atlas, new Rect(16, 0, 2, 8), new Vector2(0.5f, 0f));
    }

    /// <summary>
    /// The requested type is ignored, and a path that is not in the dictionary gives null instead
    /// of throwing.
    /// </summary>
    public EngineObject? LoadAsset(string path, Type type) => Sprites.GetValueOrDefault(path);

    /// <summary>
    /// The cast makes a result of another type fail here and not later in the test.
    /// </summary>
    public SkeletonData Load(string json = Document) =>
        (SkeletonData)AssetImporters.Import("hero.skeleton", Encoding.UTF8.GetBytes(json), this)!;
}
