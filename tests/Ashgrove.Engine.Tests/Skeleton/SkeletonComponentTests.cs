/*
 * Tests the two components that show a skeleton. SkeletonAnimation builds a tree of bone
 * transforms with a sprite renderer per slot, and SkeletonGraphic builds one UI mesh; both advance
 * with the host's frames. The first places bones in units, pixels divided by the data's 10 pixels
 * per unit, while the second keeps pixels, so the same arm sits at x = 1 in one and x = 10 in the
 * other.
 */
using System.Numerics;
using Ashgrove.Engine.Rendering;
using Ashgrove.Engine.Skeleton;
using Ashgrove.Engine.UI;

namespace Ashgrove.Engine.Tests.Skeleton;

public class SkeletonComponentTests
{
    [Fact]
    public void SkeletonAnimationBuildsBonesAndSlotsAndPosesThemEachFrame()
    {
        using var host = new HeadlessHost();
        var fixture = new SkeletonFixture();
        var go = new GameObject("hero");
        var sa = SkeletonAnimation.AddToGameObject(go, fixture.Load(), "wave", loop: true);
        sa.sortingOrder = 5;

        var arm = sa.FindBoneTransform("arm")!;
        Assert.Equal("[Skeleton]/root/arm", PathOf(arm, go.transform));
        Assert.Equal(new Vector3(1f, 0f, 0f), arm.localPosition);
        var armRenderer = sa.FindSlotRenderer("arm")!;
        Assert.Same(fixture.Sprites["hero/arm"], armRenderer.sprite);
        // A slot draws at the component's order plus its own index: 5 + 1 for arm, the second
        // slot.
        Assert.Equal(6, armRenderer.sortingOrder);
        Assert.False(sa.FindSlotRenderer("item")!.enabled);

        host.Step(3, 0.25f);

        // Three frames of 0.25 s reach 0.75 s of wave: 90 × 0.75 = 67.5 degrees, at (14, 2) px or
        // (1.4, 0.2) units.
        Assert.Equal(67.5f, arm.localEulerAngles.Z, 2);
        Assert.Equal(new Vector3(1.4f, 0.2f, 0f), arm.localPosition);
        Assert.True(sa.FindSlotRenderer("item")!.enabled);
        Assert.IsAssignableFrom<IAnimationStateComponent>(sa);
    }

    [Fact]
    public void ACopiedSkeletonRebuildsItsOwnBonesOnce()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("hero");
        SkeletonAnimation.AddToGameObject(go, new SkeletonFixture().Load());

        var copy = EngineObject.Instantiate(go);
        host.Step(1);

        var containers = copy.transform.Children.Where(c => c.name == SkeletonAnimation.ContainerName).ToList();
        // The copy must end up with one container, and its arm lookup must lead into that
        // container, not to the bone of the source object.
        Assert.Single(containers);
        Assert.Same(containers[0].Find("root/arm"), copy.GetComponent<SkeletonAnimation>()!.FindBoneTransform("arm"));
    }

    [Fact]
    public void SkeletonGraphicDrawsAQuadPerShownSlotInDrawOrder()
    {
        using var host = new HeadlessHost();
        var fixture = new SkeletonFixture();
        var go = new GameObject("hero", typeof(RectTransform));
        var graphic = go.AddComponent<SkeletonGraphic>();
        graphic.skeletonData = fixture.Load();

        graphic.Rebuild();
        var v = graphic.meshVertices;
        // Body and arm show, item has no attachment yet: two quads of 4 vertices and 6 indices.
        Assert.Equal(8, v.Count);
        Assert.Equal(12, graphic.meshIndices.Count);
        Assert.Same(fixture.Atlas, graphic.mainTexture);
        // body: 8x8 around the root.
        Assert.Equal(new Vector3(-4, -4, 0), v[0].position);
        Assert.Equal(new Vector3(4, 4, 0), v[2].position);
        // arm: 4x2, pivot at its left middle, on the arm bone 10 px right; tinted by the slot.
        Assert.Equal(new Vector3(10, -1, 0), v[4].position);
        Assert.Equal(new Vector3(14, 1, 0), v[6].position);
        // The arm's region starts 8 px into the 64 px wide atlas. Below, its alpha of 0.5 gives
        // 127.5, rounded to 128.
        Assert.Equal(new Vector2(8 / 64f, 0), v[4].uv0);
        Assert.Equal(128, v[4].color.a);

        // Setting TrackTime jumps to wave's end, and the step after it changes nothing because the
        // entry doesn't loop.
        graphic.AnimationState!.SetAnimation(0, "wave", false).TrackTime = 1f;
        host.Step(1, 0.25f);
        graphic.Rebuild();

        // Turned a quarter: the arm quad now points up from (14, 2), scaled 3 times along its length.
        Assert.Equal(12, graphic.meshVertices.Count);
        // Corner (0, -1) turns to (1, 0) and lands at (15, 2). Corner (4, 1) is scaled to (12, 1),
        // turns to (-1, 12) and lands at y = 14.
        Assert.Equal(15f, graphic.meshVertices[4].position.X, 3);
        Assert.Equal(2f, graphic.meshVertices[4].position.Y, 3);
        Assert.Equal(14f, graphic.meshVertices[6].position.Y, 3);
    }

    /// <summary>
    /// Climbs from the bone and inserts each name in front, so the path reads downwards; root
    /// itself is left out.
    /// </summary>
    private static string PathOf(Transform t, Transform root)
    {
        var parts = new List<string>();
        for (var c = t; c != null && c != root; c = c.parent) parts.Insert(0, c.name);
        return string.Join("/", parts);
    }
}
