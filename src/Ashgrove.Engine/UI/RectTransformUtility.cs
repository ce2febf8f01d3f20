/*
 * Converts screen points into world or local points on a UI rectangle's plane and tests whether
 * they fall inside. The containment test builds on the local conversion, which builds on the world
 * conversion, so a failed plane hit passes up as false.
 */
using System.Numerics;
using Ashgrove.Engine.Rendering;

namespace Ashgrove.Engine.UI;

/// <summary>
/// Conversions between screen points and UI rectangles. With no camera (overlay canvases) a
/// screen point is the world point (x, y) and is projected along the view axis onto the rectangle.
/// </summary>
public static class RectTransformUtility
{
    public static bool ScreenPointToWorldPointInRectangle(RectTransform rect, Vector2 screenPoint, Camera? cam, out Vector3 worldPoint)
    {
        worldPoint = Vector3.Zero;
        Vector3 origin;
        Vector3 direction;
        if (cam is null)
        {
            // The start depth sets no limit, since t may be negative. For an unrotated rectangle
            // at depth 0, t is 1000 and the result is (x, y, 0).
            origin = new Vector3(screenPoint, -1000f);
            direction = Vector3.UnitZ;
        }
        else
        {
            var ray = cam.ScreenPointToRay(screenPoint);
            origin = ray.origin;
            direction = ray.direction;
        }
        var normal = Vector3.Transform(Vector3.UnitZ, rect.rotation);
        float denom = Vector3.Dot(direction, normal);
        // A ray nearly parallel to the plane has no usable hit; the point stays zero. The plane is
        // unbounded, so true does not mean that the point lies inside the rectangle.
        if (MathF.Abs(denom) < 1e-6f) return false;
        float t = Vector3.Dot(rect.position - origin, normal) / denom;
        worldPoint = origin + direction * t;
        return true;
    }

    public static bool ScreenPointToLocalPointInRectangle(RectTransform rect, Vector2 screenPoint, Camera? cam, out Vector2 localPoint)
    {
        localPoint = Vector2.Zero;
        if (!ScreenPointToWorldPointInRectangle(rect, screenPoint, cam, out var world)) return false;
        var local = rect.InverseTransformPoint(world);
        localPoint = new Vector2(local.X, local.Y);
        return true;
    }

    public static bool RectangleContainsScreenPoint(RectTransform rect, Vector2 screenPoint) => RectangleContainsScreenPoint(rect, screenPoint, null);

    public static bool RectangleContainsScreenPoint(RectTransform rect, Vector2 screenPoint, Camera? cam) =>
        RectangleContainsScreenPoint(rect, screenPoint, cam, Vector4.Zero);

    /// <summary>With insets (left, bottom, right, top) taken off the rectangle first.</summary>
    public static bool RectangleContainsScreenPoint(RectTransform rect, Vector2 screenPoint, Camera? cam, Vector4 offset)
    {
        if (!ScreenPointToLocalPointInRectangle(rect, screenPoint, cam, out var p)) return false;
        var r = rect.rect;
        // Edges count as inside. Positive insets shrink the area and negative ones enlarge it: a
        // left edge at -50 with inset 10 accepts X from -40.
        return p.X >= r.xMin + offset.X && p.X <= r.xMax - offset.Z && p.Y >= r.yMin + offset.Y && p.Y <= r.yMax - offset.W;
    }

    public static Vector2 WorldToScreenPoint(Camera? cam, Vector3 worldPoint)
    {
        if (cam is null) return new Vector2(worldPoint.X, worldPoint.Y);
        var s = cam.WorldToScreenPoint(worldPoint);
        return new Vector2(s.X, s.Y);
    }
}
