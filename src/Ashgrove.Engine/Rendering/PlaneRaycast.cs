using System.Numerics;

namespace Ashgrove.Engine.Rendering;

/// <summary>
/// Ray casts and point tests against <see cref="Plane"/> (the points p with dot(Normal, p) + D = 0),
/// so that the engine needs no plane type of its own beside System.Numerics'.
/// </summary>
public static class PlaneRaycast
{
    /// <summary>The plane through <paramref name="point"/> facing <paramref name="normal"/>.</summary>
    public static Plane FromNormalAndPoint(Vector3 normal, Vector3 point)
    {
        var n = Vector3.Normalize(normal);
        return new Plane(n, -Vector3.Dot(n, point));
    }

    public static float GetDistanceToPoint(this Plane plane, Vector3 point) => Vector3.Dot(plane.Normal, point) + plane.D;

    public static bool GetSide(this Plane plane, Vector3 point) => plane.GetDistanceToPoint(point) > 0f;

    public static Vector3 ClosestPointOnPlane(this Plane plane, Vector3 point) => point - plane.Normal * plane.GetDistanceToPoint(point);

    /// <summary>
    /// Distance along the ray to the plane. False when the ray is parallel to the plane or the
    /// plane lies behind the origin; the second case still gives the (negative) distance.
    /// </summary>
    public static bool Raycast(this Plane plane, Ray ray, out float enter)
    {
        float denom = Vector3.Dot(ray.direction, plane.Normal);
        float num = -Vector3.Dot(ray.origin, plane.Normal) - plane.D;
        if (MathF.Abs(denom) < 1e-7f)
        {
            enter = 0f;
            return false;
        }
        enter = num / denom;
        return enter > 0f;
    }
}
