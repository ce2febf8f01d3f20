/*
 * Checks how a camera maps points between world, screen and viewport, how its view matrix can be
 * overridden, and how the main camera is chosen. MakeCamera places and aims a camera, and the
 * tests then project known points and compare them with values worked out by hand or by going
 * there and back. The expected pixels assume a screen of 1280 x 720, with the origin at the bottom
 * left and depth in Z. Screen rays are checked by meeting them with a ground plane from
 * PlaneRaycast, which also has a test of its own.
 */
using System.Numerics;
using Ashgrove.Engine.Rendering;

namespace Ashgrove.Engine.Tests.Rendering;

public class CameraTests
{
    private static Camera MakeCamera(bool orthographic, Vector3 position, Vector3 lookAt)
    {
        var go = new GameObject("Camera");
        var cam = go.AddComponent<Camera>();
        cam.orthographic = orthographic;
        go.transform.position = position;
        // LookAt comes after the position is set, because the direction to the target depends on
        // where the camera stands.
        go.transform.LookAt(lookAt);
        return cam;
    }

    /// <summary>
    /// Each row gives the projection and a point in the camera's own space, where z is the depth in
    /// front of it. Depths run from 0.31 to 40 because errors in the perspective inverse grow with
    /// distance.
    /// </summary>
    public static TheoryData<bool, float, float, float> RoundTripPoints => new()
    {
        { false, 0f, 0f, 5f },
        { false, 3f, -2f, 12f },
        { false, -7.5f, 4f, 40f },
        { false, 0.25f, 0.5f, 0.31f },
        { true, 0f, 0f, 5f },
        { true, 3f, -2f, 12f },
        { true, -7.5f, 4f, 40f },
    };

    [Theory]
    [MemberData(nameof(RoundTripPoints))]
    public void World_to_screen_and_back_returns_the_point(bool orthographic, float x, float y, float z)
    {
        using var host = new HeadlessHost();
        var cam = MakeCamera(orthographic, new Vector3(1, 2, -3), new Vector3(1.5f, 1.8f, 10));
        // Going from camera space to world space makes the expected depth known in advance: it is
        // z itself, however the camera is turned.
        var world = cam.transform.TransformPoint(new Vector3(x, y, z));

        var screen = cam.WorldToScreenPoint(world);
        var back = cam.ScreenToWorldPoint(screen);

        Assert.Equal(z, screen.Z, 3);
        // The tolerance grows with depth: 0.04 at z = 40, but never below 0.001 for near points.
        Assert.True(Vector3.Distance(world, back) < 1e-3f * Math.Max(1f, z), $"{world} came back as {back}");
        var viewport = cam.WorldToViewportPoint(world);
        Assert.True(Vector3.Distance(world, cam.ViewportToWorldPoint(viewport)) < 1e-3f * Math.Max(1f, z));
    }

    [Fact]
    public void Screen_axes_run_right_and_up_from_the_bottom_left()
    {
        using var host = new HeadlessHost();
        var cam = MakeCamera(true, Vector3.Zero, new Vector3(0, 0, 1));
        // This is half the visible height, so y = 5 lands on the top edge at 720 and y = -5 on the
        // bottom edge at 0.
        cam.orthographicSize = 5;

        // 1280 x 720: the half-width in world units is 5 * 16 / 9.
        float halfWidth = 5f * 1280f / 720f;
        Assert.Equal(new Vector3(640, 360, 10), Round(cam.WorldToScreenPoint(new Vector3(0, 0, 10))));
        Assert.Equal(new Vector3(1280, 720, 10), Round(cam.WorldToScreenPoint(new Vector3(halfWidth, 5, 10))));
        // The opposite corner at another depth: without perspective, depth changes only the Z of
        // the result.
        Assert.Equal(new Vector3(0, 0, 3), Round(cam.WorldToScreenPoint(new Vector3(-halfWidth, -5, 3))));
    }

    [Fact]
    public void Perspective_point_on_the_view_axis_is_the_screen_centre_at_its_distance()
    {
        using var host = new HeadlessHost();
        var cam = MakeCamera(false, new Vector3(0, 10, -10), Vector3.Zero);
        // The camera looks straight at the origin, so the point falls on the centre of the screen,
        // and its depth is the full distance sqrt(10² + 10²) = 14.142.
        var s = cam.WorldToScreenPoint(Vector3.Zero);
        Assert.Equal(640, s.X, 2);
        Assert.Equal(360, s.Y, 2);
        Assert.Equal(MathF.Sqrt(200), s.Z, 3);
        // Something above the target shows higher on the screen.
        Assert.True(cam.WorldToScreenPoint(new Vector3(0, 1, 0)).Y > 360);
    }

    [Fact]
    public void Overridden_view_matrix_moves_the_view_not_the_transform_and_reset_restores_it()
    {
        using var host = new HeadlessHost();
        var cam = MakeCamera(false, new Vector3(0, 0, -10), Vector3.Zero);
        var before = cam.WorldToScreenPoint(Vector3.Zero);
        // Kept so an offset can be multiplied on its right. Vectors here are rows, so a point goes
        // through the default view first and is then shifted by -1 in camera space, which moves it
        // left on the screen.
        var defaultView = cam.worldToCameraMatrix;

        // Offset the view one unit to the right, in the camera's own space.
        cam.worldToCameraMatrix = defaultView * Matrix4x4.CreateTranslation(-1, 0, 0);

        Assert.True(cam.hasWorldToCameraOverride);
        Assert.Equal(new Vector3(0, 0, -10), cam.transform.position);
        var shaken = cam.WorldToScreenPoint(Vector3.Zero);
        Assert.True(shaken.X < before.X - 1, $"the view did not move: {before} -> {shaken}");

        // While overridden, moving the transform does not move the view.
        cam.transform.position = new Vector3(0, 0, -20);
        // The comparison can be exact, since the same override matrix is used and the new position
        // plays no part.
        Assert.Equal(shaken, cam.WorldToScreenPoint(Vector3.Zero));

        cam.ResetWorldToCameraMatrix();
        Assert.False(cam.hasWorldToCameraOverride);
        Assert.Equal(cam.DefaultWorldToCamera(), cam.worldToCameraMatrix);
        // Reset goes back to the transform as it is now, not as it was at the override: the camera
        // stands at z = -20, so the depth is 20 and not 10.
        Assert.Equal(20f, cam.WorldToScreenPoint(Vector3.Zero).Z, 3);
    }

    [Fact]
    public void Default_view_matrix_is_world_to_local_with_z_flipped()
    {
        using var host = new HeadlessHost();
        var cam = MakeCamera(false, new Vector3(2, 3, 4), new Vector3(5, 0, 9));
        // A point straight ahead of the camera lies on camera-space -z.
        var ahead = cam.transform.position + cam.transform.forward * 7;
        // The transform's forward is its local +z while the view looks down -z, so 7 units ahead
        // must come out as (0, 0, -7).
        var v = Vector3.Transform(ahead, cam.worldToCameraMatrix);
        Assert.Equal(0, v.X, 3);
        Assert.Equal(0, v.Y, 3);
        Assert.Equal(-7, v.Z, 3);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Ray_through_a_screen_point_hits_the_ground_where_the_point_was(bool orthographic)
    {
        using var host = new HeadlessHost();
        var cam = MakeCamera(orthographic, new Vector3(0, 10, -10), Vector3.Zero);
        var ground = PlaneRaycast.FromNormalAndPoint(Vector3.UnitY, Vector3.Zero);
        foreach (var target in new[] { new Vector3(3, 0, 2), new Vector3(-4, 0, -1), Vector3.Zero })
        {
            // Projects a ground point and sends a ray back through the same pixel. The ray has to
            // meet the ground at that point again, in both projections.
            var ray = cam.ScreenPointToRay(cam.WorldToScreenPoint(target));
            // The out value is the distance along the ray, which GetPoint turns back into a
            // position.
            Assert.True(ground.Raycast(ray, out var enter));
            Assert.True(Vector3.Distance(target, ray.GetPoint(enter)) < 1e-3f, $"{target} hit at {ray.GetPoint(enter)}");
        }
    }

    /// <summary>
    /// Needs no host, as it only does plane arithmetic. A ray along X never meets the plane y = 0.
    /// One going up from y = 1 meets its line at -1, so the result is false but the signed distance
    /// is still given.
    /// </summary>
    [Fact]
    public void Plane_raycast_refuses_parallel_rays_and_planes_behind()
    {
        var ground = PlaneRaycast.FromNormalAndPoint(Vector3.UnitY, Vector3.Zero);
        Assert.False(ground.Raycast(new Ray(new Vector3(0, 1, 0), Vector3.UnitX), out _));
        Assert.False(ground.Raycast(new Ray(new Vector3(0, 1, 0), Vector3.UnitY), out var behind));
        Assert.Equal(-1f, behind, 4);
    }

    [Fact]
    public void Main_camera_is_the_enabled_one_tagged_main_else_the_first_enabled()
    {
        using var host = new HeadlessHost();
        Assert.Null(Camera.main);
        var first = new GameObject("A").AddComponent<Camera>();
        // The tag is set before the camera component is added. This camera comes second, so being
        // picked shows that the tag outranks the order.
        var tagged = new GameObject("B") { tag = "MainCamera" }.AddComponent<Camera>();
        Assert.Same(tagged, Camera.main);
        tagged.enabled = false;
        Assert.Same(first, Camera.main);
        // Enabled again so that the next check depends on the inactive GameObject alone.
        tagged.enabled = true;
        tagged.gameObject.SetActive(false);
        Assert.Same(first, Camera.main);
        // Only the first camera counts, as the other sits on an inactive object.
        Assert.Equal(1, Camera.allCamerasCount);
        EngineObject.DestroyImmediate(first.gameObject);
        Assert.Null(Camera.main);
    }

    /// <summary>
    /// Two decimals take away rounding noise, so whole vectors can be compared with plain equality.
    /// </summary>
    private static Vector3 Round(Vector3 v) => new(MathF.Round(v.X, 2), MathF.Round(v.Y, 2), MathF.Round(v.Z, 2));
}
