/*
 * Tests loading a skeleton document into skeleton data. The first test loads the fixture's own
 * document and checks bones, slots, sprites and animation lengths. The second passes broken
 * documents through the same Load and checks that the exception names both the document and the
 * fault.
 */
using Ashgrove.Engine.Skeleton;

namespace Ashgrove.Engine.Tests.Skeleton;

public class SkeletonDataTests
{
    [Fact]
    public void ADocumentLoadsThroughTheImporterWithItsSprites()
    {
        using var host = new HeadlessHost();
        var fixture = new SkeletonFixture();

        var data = fixture.Load();

        Assert.Equal("hero", data.name);
        Assert.Equal(10f, data.pixelsPerUnit);
        // List order matters: a parent has to come before its children, and the slot order below
        // is also the drawing order.
        Assert.Equal(["root", "arm", "hand"], data.bones.Select(b => b.name));
        Assert.Same(data.FindBone("arm"), data.FindBone("hand")!.parent);
        Assert.Equal(10f, data.FindBone("arm")!.x);
        Assert.Equal(["body", "arm", "item"], data.slots.Select(s => s.name));
        // Two decimals leave room for a colour stored in 8 bits, where one half becomes 128 / 255
        // = 0.502.
        Assert.Equal(0.5f, data.FindSlot("arm")!.color.a, 2);
        // An empty slot is valid: item starts without a sprite and gets hero/sword only while wave
        // plays.
        Assert.Null(data.FindSlot("item")!.attachment);
        Assert.Same(fixture.Sprites["hero/sword"], data.GetSprite("hero/sword"));
        // The playback tests count on these lengths for their loops and queues.
        Assert.Equal(1f, data.FindAnimation("wave")!.duration);
        Assert.Equal(2f, data.FindAnimation("idle")!.duration);
        Assert.Null(data.FindAnimation("nope"));
    }

    /// <summary>
    /// Each document breaks one rule and is kept small, so the message can be tied to that fault.
    /// In the timeline case, for example, a key at 0.5 follows one at 1, and the last text breaks
    /// off before its brackets close.
    /// </summary>
    [Theory]
    [InlineData("""{ "bones": [] }""", "at least one bone")]
    [InlineData("""{ "bones": [ { "name": "a" }, { "name": "b", "parent": "c" } ] }""", "parent 'c' must be listed before it")]
    [InlineData("""{ "bones": [ { "name": "a" }, { "name": "b" } ] }""", "only the first bone may have no parent")]
    [InlineData("""{ "bones": [ { "name": "a", "length": 3 } ] }""", "unknown field \"length\"")]
    [InlineData("""{ "bones": [ { "name": "a" } ], "slots": [ { "name": "s", "bone": "a", "attachment": "missing" } ] }""", "sprite 'missing' not found")]
    [InlineData("""{ "bones": [ { "name": "a" } ], "slots": [ { "name": "s", "bone": "x" } ] }""", "unknown bone 'x'")]
    [InlineData("""{ "bones": [ { "name": "a" } ], "animations": { "m": { "bones": { "a": { "rotate": [ { "time": 1 }, { "time": 0.5 } ] } } } } }""", "must not go back")]
    [InlineData("""{ "bones": [ { "name": "a" } ], "animations": { "m": { "bones": { "a": { "shear": [ { "time": 0 } ] } } } } }""", "unknown timeline 'shear'")]
    [InlineData("""{ "bones": [ { "name": "a" } ], "animations": { "m": { "bones": { "a": { "rotate": [ { "time": 0, "curve": "bezier" } ] } } } } }""", "curve must be")]
    [InlineData("""{ "bones": [ { "name": "a" } ], "slots": [ { "name": "s", "bone": "a", "color": "pink-ish" } ] }""", "a colour must be written")]
    [InlineData("""{ "bones": [ { "name": "a" } """, "not valid JSON")]
    public void ABadDocumentFailsWithWhatIsWrong(string json, string expected)
    {
        using var host = new HeadlessHost();
        // Assert.Throws accepts only this exact type, so a JSON syntax error must also arrive as a
        // SkeletonFormatException, not as the parser's own exception.
        var e = Assert.Throws<SkeletonFormatException>(() => new SkeletonFixture().Load(json));
        Assert.Contains("Skeleton 'hero.skeleton'", e.Message);
        Assert.Contains(expected, e.Message);
    }
}
