/*
 * Checks transforms and the object tree: how local and world placement convert through a parent,
 * how the rotation and movement helpers behave, and how objects are found by name or path. The
 * tests need a running host because they create game objects, but they step no frames, so each
 * result is visible straight after the call. Positions are compared with a small tolerance, since
 * rotations leave rounding errors.
 */
using System.Numerics;
using Ashgrove.Engine;

namespace Ashgrove.Engine.Tests.Core;

public class HierarchyTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    [Fact]
    public void WorldAndLocalPlacementFollowTheParent()
    {
        var parent = new GameObject("p").transform;
        parent.position = new Vector3(10, 0, 0);
        parent.rotation = MathEx.Euler(0, 90, 0);
        parent.localScale = new Vector3(2, 2, 2);
        var child = new GameObject("c").transform;
        child.SetParent(parent, false);
        child.localPosition = new Vector3(0, 0, 1);

        // +z turned 90 degrees about y points along +x, scaled by 2.
        Near(new Vector3(12, 0, 0), child.position);
        // The direction keeps unit length: the parent's rotation applies to it, the scale of 2
        // does not.
        Near(new Vector3(1, 0, 0), child.forward);

        // The reverse conversion: the point is 4 above the parent, the turn about y leaves that
        // offset alone, and dividing by the scale gives 2.
        child.position = new Vector3(10, 4, 0);
        Near(new Vector3(0, 2, 0), child.localPosition);

        var loose = new GameObject("l").transform;
        loose.position = new Vector3(1, 1, 1);
        // With true the world position is kept and the local one recomputed; the false used above
        // keeps the local values and lets the object move.
        loose.SetParent(parent, true);
        Near(new Vector3(1, 1, 1), loose.position);
    }

    [Fact]
    public void LookAtAndTowardsHelpers()
    {
        var t = new GameObject("t").transform;
        t.LookAt(new Vector3(0, 0, -5));
        Near(new Vector3(0, 0, -1), t.forward);
        Assert.Equal(180f, t.eulerAngles.Y, 3);

        t.rotation = Quaternion.Identity;
        // The target is 90 degrees away and the step is capped at 30, so the turn stops a third of
        // the way.
        t.RotateTowards(MathEx.Euler(0, 90, 0), 30);
        Assert.Equal(30f, MathEx.Angle(Quaternion.Identity, t.rotation), 2);

        Assert.Equal(new Vector3(0, 0, 1), MathEx.MoveTowards(Vector3.Zero, new Vector3(0, 0, 5), 1));
        // Only 0.5 remains and the step allows 1, so the result is the target itself and does not
        // overshoot.
        Assert.Equal(new Vector3(0, 0, 5), MathEx.MoveTowards(new Vector3(0, 0, 4.5f), new Vector3(0, 0, 5), 1));
        // The result tells whether the target was reached: one of 3 units is covered here, and the
        // next call covers the other 2.
        Assert.False(t.MoveTowards(new Vector3(3, 0, 0), 1));
        Assert.True(t.MoveTowards(new Vector3(3, 0, 0), 5));
    }

    [Theory]
    [InlineData(30, 0, 0)]
    [InlineData(0, 45, 0)]
    [InlineData(0, 0, 60)]
    [InlineData(10, 20, 30)]
    [InlineData(80, 200, 300)]
    public void EulerAnglesRoundTrip(float x, float y, float z)
    {
        var q = MathEx.Euler(x, y, z);
        // The rotations are compared, not the three numbers, because different angles can describe
        // the same rotation, as may happen for (80, 200, 300).
        Assert.True(MathEx.Angle(q, MathEx.Euler(MathEx.ToEuler(q))) < 0.01f);
    }

    [Fact]
    public void FindByNameAndPath()
    {
        var ui = new GameObject("UI");
        var canvas = new GameObject("Canvas");
        canvas.transform.SetParent(ui.transform);
        var button = new GameObject("Button");
        button.transform.SetParent(canvas.transform);

        // A bare name matches at any depth. A leading slash ties the path to a root object, so
        // "/Canvas/Button" fails because Canvas has a parent.
        Assert.Same(canvas, GameObject.Find("Canvas"));
        Assert.Same(button, GameObject.Find("UI/Canvas/Button"));
        Assert.Same(button, GameObject.Find("/UI/Canvas/Button"));
        Assert.Null(GameObject.Find("/Canvas/Button"));
        Assert.Same(button.transform, ui.transform.Find("Canvas/Button"));

        canvas.SetActive(false);
        // The button itself was not switched off, but an inactive parent hides it from
        // GameObject.Find. The search through a transform ignores the active state.
        Assert.Null(GameObject.Find("UI/Canvas/Button"));
        Assert.Same(button.transform, ui.transform.Find("Canvas/Button"));
    }

    [Fact]
    public void ParentingUnderADescendantIsRefused()
    {
        var a = new GameObject("a");
        var b = new GameObject("b");
        b.transform.SetParent(a.transform);
        // Accepting this would make a its own ancestor, and a walk up the parents would not end.
        Assert.Throws<InvalidOperationException>(() => a.transform.SetParent(b.transform));
    }

    [Fact]
    public void HideFlagsAreKept()
    {
        // The combined value has to contain the single flags that are tested below.
        var go = new GameObject("hidden") { hideFlags = HideFlags.HideAndDontSave };
        Assert.True(go.hideFlags.HasFlag(HideFlags.HideInHierarchy));
        Assert.True(go.hideFlags.HasFlag(HideFlags.DontSaveInBuild));
    }
}
