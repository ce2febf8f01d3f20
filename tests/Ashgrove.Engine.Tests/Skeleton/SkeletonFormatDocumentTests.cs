/*
 * Keeps the example in the skeleton format document loadable: its first JSON block is cut out and
 * imported through SkeletonFixture.
 */
namespace Ashgrove.Engine.Tests.Skeleton;

public class SkeletonFormatDocumentTests
{
    [Fact]
    public void TheDocumentedExampleLoads()
    {
        using var host = new HeadlessHost();
        // Climbs from the build output to the nearest ancestor holding the document; dir ends as
        // null when the root is passed.
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "docs", "skeleton-format.md"))) dir = dir.Parent;
        Assert.NotNull(dir);
        string text = File.ReadAllText(Path.Combine(dir!.FullName, "docs", "skeleton-format.md"));
        int start = text.IndexOf("```json", StringComparison.Ordinal) + "```json".Length;
        string json = text[start..text.IndexOf("```", start, StringComparison.Ordinal)];
        var fixture = new SkeletonFixture();
        // The example's own paths borrow the body sprite, so the resolver can answer them.
        foreach (var path in new[] { "heroes/knight_body", "heroes/knight_arm", "fx/slash" }) fixture.Sprites[path] = fixture.Sprites["hero/body"];

        var data = fixture.Load(json);

        Assert.Equal(3, data.bones.Count);
        Assert.Equal(0.4f, data.FindAnimation("attack")!.duration, 4);
    }
}
