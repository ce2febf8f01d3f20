/*
 * Checks the points, bounds, width and colour a line renderer reports. Stored points are either
 * world positions or offsets that follow the transform, and reading them back gives the stored
 * values in both cases. The other tests fix what happens when the point count changes, and how
 * width and colour blend along the line.
 */
using System.Numerics;
using Ashgrove.Engine.Rendering;

namespace Ashgrove.Engine.Tests.Rendering;

public class LineRendererTests
{
    [Theory]
    [InlineData(true, 0f, 2f)]
    [InlineData(false, 10f, 14f)]
    public void Points_are_world_positions_or_follow_the_transform(bool useWorldSpace, float firstX, float lastX)
    {
        using var host = new HeadlessHost();
        var go = new GameObject("Beam");
        // With a shift of 10 and a scale of 2, the local point x = 2 ends up at 10 + 2 * 2 = 14.
        // In world space mode the transform is ignored and it stays at 2.
        go.transform.position = new Vector3(10, 0, 0);
        go.transform.localScale = new Vector3(2, 2, 2);
        var line = go.AddComponent<LineRenderer>();
        line.useWorldSpace = useWorldSpace;
        line.positionCount = 3;
        line.SetPosition(0, new Vector3(0, 0, 0));
        line.SetPosition(1, new Vector3(1, 0, 0));
        line.SetPosition(2, new Vector3(2, 0, 0));
        // Zero width keeps the bounds from reaching past the end points, so their min and max can
        // be compared with the points themselves.
        line.startWidth = line.endWidth = 0f;

        var world = new Vector3[3];
        Assert.Equal(3, line.GetWorldPositions(world));
        Assert.Equal(firstX, world[0].X, 4);
        Assert.Equal(lastX, world[2].X, 4);
        Assert.Equal(new Vector3(2, 0, 0), line.GetPosition(2));
        var b = line.bounds;
        Assert.Equal(firstX, b.min.X, 4);
        Assert.Equal(lastX, b.max.X, 4);
    }

    [Fact]
    public void Point_count_grows_and_shrinks_and_indices_outside_it_are_refused()
    {
        using var host = new HeadlessHost();
        var line = new GameObject("Line").AddComponent<LineRenderer>();
        line.SetPositions([new Vector3(1, 2, 3), new Vector3(4, 5, 6)]);
        // Growing keeps the points already set and fills the new places with zero.
        line.positionCount = 5;
        Assert.Equal(new Vector3(4, 5, 6), line.GetPosition(1));
        Assert.Equal(Vector3.Zero, line.GetPosition(4));
        // Shrinking makes index 1 invalid even though a point was stored there before: the limit
        // is the current count.
        line.positionCount = 1;
        Assert.Throws<ArgumentOutOfRangeException>(() => line.GetPosition(1));
        Assert.Throws<ArgumentOutOfRangeException>(() => line.SetPosition(-1, Vector3.One));
        Assert.Throws<ArgumentOutOfRangeException>(() => line.positionCount = -1);
        // The buffer is larger than needed. The return value tells how many entries were filled,
        // here 1.
        var copy = new Vector3[4];
        Assert.Equal(1, line.GetPositions(copy));
    }

    [Fact]
    public void Width_and_colour_blend_from_start_to_end()
    {
        using var host = new HeadlessHost();
        var line = new GameObject("Line").AddComponent<LineRenderer>();
        line.startWidth = 1f;
        line.endWidth = 3f;
        line.widthMultiplier = 0.5f;
        line.startColor = Color.black;
        line.endColor = Color.white;
        // The halfway width is (1 + 3) / 2 = 2, and the multiplier of 0.5 brings it to 1.
        Assert.Equal(1f, line.WidthAt(0.5f), 4);
        // Halfway between black and white is grey. Both ends are opaque, so alpha stays at 1.
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 1f), line.ColorAt(0.5f));
    }
}
