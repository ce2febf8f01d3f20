/*
 * Casts rays at two known shapes and checks the reported collider, distance, point and normal
 * against values worked out by geometry. World builds the shared pair, a turned box and a scaled
 * sphere, and each test calls it or makes its own box after opening a HeadlessHost. The theory
 * takes its rays from a table, while the other tests narrow what a cast may hit by distance, layer
 * mask, enabled state and trigger setting. Hit reduces a cast to the collider found, and
 * VectorTolerance allows for rounding when vectors are compared.
 */
using System.Numerics;
using Ashgrove.Engine.Physics;
using Ashgrove.Engine.Rendering;
using PhysicsQuery = Ashgrove.Engine.Physics.Physics;

namespace Ashgrove.Engine.Tests.Physics;

public class PhysicsRaycastTests
{
    /// <summary>
    /// Half the diagonal of the box's 2 x 2 footprint: after the 45 degree turn its corners lie
    /// this far, about 1.414, from the centre along X and Z.
    /// </summary>
    private static readonly float Root2 = MathF.Sqrt(2);

    // A 2x2x2 box at the origin turned 45 degrees about Y (a diamond seen from above), and a
    // sphere of local radius 1 at (10, 0, 0) on an object scaled by 2.
    private static (BoxCollider Box, SphereCollider Sphere) World()
    {
        var box = new GameObject("box").AddComponent<BoxCollider>();
        box.size = new Vector3(2, 2, 2);
        box.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 4);
        var sphere = new GameObject("sphere").AddComponent<SphereCollider>();
        sphere.radius = 1;
        sphere.transform.position = new Vector3(10, 0, 0);
        sphere.transform.localScale = new Vector3(2, 2, 2);
        return (box, sphere);
    }

    /// <summary>
    /// The columns are a label, origin, direction, expected name (null for a miss), distance and
    /// normal. For the off-centre sphere, world radius 2 gives a height of sqrt(4 - 1.5²) = 1.323
    /// at z = 1.5, so a ray from y = 10 travels 8.677. The cut-off corner misses because (0.9 +
    /// 0.9) / sqrt2 = 1.273 is more than the half-width 1. The last row fixes the rule that a ray
    /// starting inside a collider does not report it.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3, string?, float, Vector3> Rays => new()
    {
        // Through a slanted face of the diamond: enters where (-x + z) / sqrt2 = 1.
        { "box face", new(-10, 0, 0.5f), Vector3.UnitX, "box", 10.5f - Root2, Vector3.Normalize(new(-1, 0, 1)) },
        // Outside the unturned box (|z| > 1) but inside the diamond.
        { "box beyond the unturned extent", new(-10, 0, 1.3f), Vector3.UnitX, "box", 11.3f - Root2, Vector3.Normalize(new(-1, 0, 1)) },
        // Inside the unturned box's footprint but outside the diamond.
        { "box corner cut off by the turn", new(0.9f, 10, 0.9f), -Vector3.UnitY, null, 0, default },
        { "box top", new(0, 10, 0), -Vector3.UnitY, "box", 9, Vector3.UnitY },
        { "sphere top", new(10, 10, 0), -Vector3.UnitY, "sphere", 8, Vector3.UnitY },
        // Only a radius scaled to 2 reaches z = 1.5.
        { "sphere off centre", new(10, 10, 1.5f), -Vector3.UnitY, "sphere", 10 - MathF.Sqrt(4 - 2.25f), Vector3.Normalize(new(0, MathF.Sqrt(4 - 2.25f), 1.5f)) },
        { "sphere behind the origin", new(10, 10, 0), Vector3.UnitY, null, 0, default },
        { "nearest of two along the line", new(20, 0, 0), -Vector3.UnitX, "sphere", 8, Vector3.UnitX },
        { "starting inside the box", new(0, 0, 0), Vector3.UnitY, null, 0, default },
    };

    [Theory]
    [MemberData(nameof(Rays))]
    public void Raycast_finds_the_nearest_entry_point(string _, Vector3 origin, Vector3 direction, string? expected, float distance, Vector3 normal)
    {
        using var host = new HeadlessHost();
        World();

        bool hit = PhysicsQuery.Raycast(new Ray(origin, direction), out var info);

        Assert.Equal(expected != null, hit);
        // A miss has no collider to look at, so the zero distance and default normal in the null
        // rows are never compared.
        if (expected == null) return;
        Assert.Equal(expected, info.collider!.name);
        Assert.Same(info.collider.transform, info.transform);
        Assert.Equal(distance, info.distance, 4);
        // The point is rebuilt from the expected distance along the normalized direction, which
        // ties info.point and info.distance to the same world units.
        Assert.True(Vector3.Distance(origin + Vector3.Normalize(direction) * distance, info.point) < 1e-4f, $"point {info.point}");
        Assert.True(Vector3.Distance(normal, info.normal) < 1e-4f, $"normal {info.normal}");
    }

    /// <summary>
    /// Scale and rotation act together here. The stretch of 4 lies along the box's own X, so the Z
    /// face stays 0.5 from the centre and a ray from 10 away must travel 9.5. The turn alone
    /// decides the normal, about (0.707, 0, 0.707).
    /// </summary>
    [Fact]
    public void Stretched_box_keeps_its_normals_perpendicular_to_the_faces()
    {
        using var host = new HeadlessHost();
        var box = new GameObject("box").AddComponent<BoxCollider>();
        box.transform.localScale = new Vector3(4, 1, 1);
        box.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 4);
        // The long face's outward normal after the turn; a ray straight at it from 10 away.
        var faceNormal = Vector3.Normalize(Vector3.Transform(Vector3.UnitZ, box.transform.rotation));

        Assert.True(PhysicsQuery.Raycast(new Ray(faceNormal * 10, -faceNormal), out var info));

        Assert.Equal(9.5f, info.distance, 4);
        Assert.True(Vector3.Distance(faceNormal, info.normal) < 1e-4f, $"normal {info.normal}");
    }

    [Fact]
    public void Distance_layers_and_switched_off_colliders_limit_what_is_hit()
    {
        using var host = new HeadlessHost();
        var (box, sphere) = World();
        var along = new Ray(new Vector3(-10, 0, 0), Vector3.UnitX);

        // The box's nearest corner is at x = -1.414, 8.586 from the origin of the ray, so a limit
        // of 5 ends short of it.
        Assert.False(PhysicsQuery.Raycast(along, 5));
        Assert.Equal("box", Hit(along)?.name);

        box.gameObject.layer = 2; // ignored by default
        Assert.Equal("sphere", Hit(along)?.name);
        // An explicit mask replaces the default one, so the box on layer 2 is found again and,
        // being nearer, wins over the sphere.
        Assert.True(PhysicsQuery.Raycast(along, out var all, float.PositiveInfinity, PhysicsQuery.AllLayers));
        Assert.Same(box, all.collider);
        // The mask holds one bit per layer. 1 << 5 admits layer 5 alone, and neither collider is
        // on it.
        Assert.False(PhysicsQuery.Raycast(along, out _, float.PositiveInfinity, 1 << 5));
        // Each switch is put back before the next is tried, so that one cause at a time explains
        // why the sphere is hit instead of the box.
        box.gameObject.layer = 0;

        box.enabled = false;
        Assert.Equal("sphere", Hit(along)?.name);
        box.enabled = true;
        box.gameObject.SetActive(false);
        Assert.Equal("sphere", Hit(along)?.name);
        box.gameObject.SetActive(true);

        box.isTrigger = true;
        // This setting is static, shared by all queries rather than held by the box, so it is
        // turned on again below before the trigger is expected to be hit.
        PhysicsQuery.queriesHitTriggers = false;
        Assert.Equal("sphere", Hit(along)?.name);
        PhysicsQuery.queriesHitTriggers = true;
        Assert.Equal("box", Hit(along)?.name);

        // With the sphere destroyed at once and the box disabled, nothing is left on the line and
        // Hit gives null.
        EngineObject.DestroyImmediate(sphere.gameObject);
        box.enabled = false;
        Assert.Null(Hit(along));
    }

    [Fact]
    public void RaycastAll_lists_every_hit_nearest_first_and_bounds_cover_the_shapes()
    {
        using var host = new HeadlessHost();
        var (box, sphere) = World();

        // Coming from x = 30, the ray meets the sphere at x = 12 after 18 units and the box's
        // corner at x = 1.414 after about 28.586.
        var hits = PhysicsQuery.RaycastAll(new Ray(new Vector3(30, 0, 0), -Vector3.UnitX));

        Assert.Equal(["sphere", "box"], hits.Select(h => h.collider!.name));
        Assert.Equal(18f, hits[0].distance, 3);
        Assert.Equal(30 - Root2, hits[1].distance, 3);
        // Bounds are axis-aligned, so the turned box needs cos 45 + sin 45 = 1.414 on X and Z,
        // while Y keeps its half-height of 1. The sphere's full size is 2 * radius 1 * scale 2 =
        // 4.
        Assert.Equal(new Vector3(Root2, 1, Root2), box.bounds.extents, new VectorTolerance());
        Assert.Equal(new Bounds(new Vector3(10, 0, 0), new Vector3(4, 4, 4)), sphere.bounds);
    }

    /// <summary>
    /// Uses the default distance and layer mask, and turns a miss into null so a test can compare
    /// names with ?. in one step.
    /// </summary>
    private static Collider? Hit(Ray ray) => PhysicsQuery.Raycast(ray, out var info) ? info.collider : null;

    private sealed class VectorTolerance : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) < 1e-4f;

        /// <summary>
        /// Vectors that differ slightly can count as equal, and equal values must share a hash
        /// code. A constant is the simple way to keep that rule.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
