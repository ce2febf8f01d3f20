/*
 * Binds RectTransform and its Axis and Edge enums to Lua on top of Transform. The corner queries
 * go through two private Corners overloads: one has the engine fill a new array, and the other
 * calls it and also copies the result into a table supplied by the script. Register ends by
 * passing the type to ScriptTypes.Expose.
 */
using System.Numerics;
using Ashgrove.Engine;
using Ashgrove.Engine.UI;
using Ashgrove.Lua;

namespace Ashgrove.Shell.Script.Engine;

/// <summary>GetWorldCorners and GetLocalCorners return the four corners as a sequence table (bottom-left first, clockwise).</summary>
public static class RectTransformLua
{
    public static void Register(LuaState lua)
    {
        // SetSizeWithCurrentAnchors takes an Axis and SetInsetAndSizeFromParentEdge takes an Edge,
        // so scripts need these enum values by name.
        lua.Enum<RectTransform.Axis>("RectTransform.Axis");
        lua.Enum<RectTransform.Edge>("RectTransform.Edge");
        lua.Class<RectTransform>("RectTransform")
            .Base<Transform>()
            .Property("anchorMin", r => r.anchorMin, (r, v) => r.anchorMin = v)
            .Property("anchorMax", r => r.anchorMax, (r, v) => r.anchorMax = v)
            .Property("pivot", r => r.pivot, (r, v) => r.pivot = v)
            .Property("sizeDelta", r => r.sizeDelta, (r, v) => r.sizeDelta = v)
            .Property("anchoredPosition", r => r.anchoredPosition, (r, v) => r.anchoredPosition = v)
            .Property("anchoredPosition3D", r => r.anchoredPosition3D, (r, v) => r.anchoredPosition3D = v)
            .Property("offsetMin", r => r.offsetMin, (r, v) => r.offsetMin = v)
            .Property("offsetMax", r => r.offsetMax, (r, v) => r.offsetMax = v)
            .Property("rect", r => r.rect)
            .Method("GetWorldCorners", (RectTransform r) => Corners(r, world: true))
            .Method("GetWorldCorners", (RectTransform r, LuaTable? into) => Corners(r, into, world: true))
            .Method("GetLocalCorners", (RectTransform r) => Corners(r, world: false))
            .Method("GetLocalCorners", (RectTransform r, LuaTable? into) => Corners(r, into, world: false))
            .Method("SetSizeWithCurrentAnchors", (RectTransform r, RectTransform.Axis axis, float size) => r.SetSizeWithCurrentAnchors(axis, size))
            .Method("SetInsetAndSizeFromParentEdge", (RectTransform r, RectTransform.Edge edge, float inset, float size) => r.SetInsetAndSizeFromParentEdge(edge, inset, size))
            .Method("ForceUpdateRectTransforms", (RectTransform r) => r.ForceUpdateRectTransforms());
        ScriptTypes.Expose<RectTransform>(lua, "RectTransform");
    }

    /// <summary>
    /// The engine methods write into an array given by the caller, so a new four-element array is
    /// allocated per call and no result is shared between calls.
    /// </summary>
    private static Vector3[] Corners(RectTransform r, bool world)
    {
        var corners = new Vector3[4];
        if (world) r.GetWorldCorners(corners);
        else r.GetLocalCorners(corners);
        return corners;
    }

    // Scripts written against the array form pass a table to fill; it is filled at 1..4 and returned.
    private static Vector3[] Corners(RectTransform r, LuaTable? into, bool world)
    {
        var corners = Corners(r, world);
        if (into != null)
        {
            // The table wrapper is disposed when this block ends, even if RawSet throws, so into
            // must not be used after it.
            using (into)
            {
                // Array indexes are shifted by one for Lua: corners[0] goes to key 1 and
                // corners[3] to key 4.
                for (int i = 0; i < 4; i++) into.RawSet(i + 1, corners[i]);
            }
        }
        // A null table just skips the copy; the array is returned either way.
        return corners;
    }
}
