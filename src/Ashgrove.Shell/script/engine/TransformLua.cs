/*
 * Binds Transform and the Space enum to Lua on top of Component, covering position, rotation,
 * scale, the parent and child hierarchy, and conversion between local and world space. The lambdas
 * forward to the engine's Transform without keeping state of their own. RectTransform is
 * registered with this type as its base, so a change here reaches UI scripts as well.
 */
using System.Numerics;
using Ashgrove.Engine;
using Ashgrove.Lua;

namespace Ashgrove.Shell.Script.Engine;

public static class TransformLua
{
    public static void Register(LuaState lua)
    {
        // Some Rotate and Translate overloads take a Space, so scripts need its values by name.
        lua.Enum<Space>("Space");
        // Overloads that share a name are told apart by the number and types of their arguments,
        // so a new one must differ from those present. The three-number forms pack their arguments
        // into a vector: Rotate(0, 90, 0) becomes a call with Vector3(0, 90, 0). SetParent
        // declares its parent as nullable, so nil is an accepted argument. GetChild and
        // SetSiblingIndex pass the index on unchanged, with no shift from Lua's habit of counting
        // from 1. lossyScale, root and childCount have no setters.
        lua.Class<Transform>("Transform")
            .Base<Component>()
            .Property("position", t => t.position, (t, v) => t.position = v)
            .Property("localPosition", t => t.localPosition, (t, v) => t.localPosition = v)
            .Property("rotation", t => t.rotation, (t, v) => t.rotation = v)
            .Property("localRotation", t => t.localRotation, (t, v) => t.localRotation = v)
            .Property("eulerAngles", t => t.eulerAngles, (t, v) => t.eulerAngles = v)
            .Property("localEulerAngles", t => t.localEulerAngles, (t, v) => t.localEulerAngles = v)
            .Property("localScale", t => t.localScale, (t, v) => t.localScale = v)
            .Property("lossyScale", t => t.lossyScale)
            .Property("parent", t => t.parent, (t, v) => t.parent = v)
            .Property("root", t => t.root)
            .Property("childCount", t => t.childCount)
            .Property("forward", t => t.forward, (t, v) => t.forward = v)
            .Property("up", t => t.up, (t, v) => t.up = v)
            .Property("right", t => t.right, (t, v) => t.right = v)
            .Method("SetParent", (Transform t, Transform? parent) => t.SetParent(parent))
            .Method("SetParent", (Transform t, Transform? parent, bool worldPositionStays) => t.SetParent(parent, worldPositionStays))
            .Method("Find", (Transform t, string path) => t.Find(path))
            .Method("GetChild", (Transform t, int index) => t.GetChild(index))
            .Method("GetSiblingIndex", (Transform t) => t.GetSiblingIndex())
            .Method("SetSiblingIndex", (Transform t, int index) => t.SetSiblingIndex(index))
            .Method("SetAsLastSibling", (Transform t) => t.SetAsLastSibling())
            .Method("SetAsFirstSibling", (Transform t) => t.SetAsFirstSibling())
            .Method("IsChildOf", (Transform t, Transform other) => t.IsChildOf(other))
            .Method("DetachChildren", (Transform t) => t.DetachChildren())
            .Method("LookAt", (Transform t, Vector3 target) => t.LookAt(target))
            .Method("LookAt", (Transform t, Transform target) => t.LookAt(target))
            .Method("LookAt", (Transform t, Vector3 target, Vector3 worldUp) => t.LookAt(target, worldUp))
            .Method("Rotate", (Transform t, Vector3 eulers) => t.Rotate(eulers))
            .Method("Rotate", (Transform t, Vector3 eulers, Space relativeTo) => t.Rotate(eulers, relativeTo))
            .Method("Rotate", (Transform t, float x, float y, float z) => t.Rotate(new Vector3(x, y, z)))
            .Method("Rotate", (Transform t, Vector3 axis, float angle, Space relativeTo) => t.Rotate(axis, angle, relativeTo))
            .Method("Translate", (Transform t, Vector3 translation) => t.Translate(translation))
            .Method("Translate", (Transform t, Vector3 translation, Space relativeTo) => t.Translate(translation, relativeTo))
            .Method("Translate", (Transform t, float x, float y, float z) => t.Translate(new Vector3(x, y, z)))
            .Method("TransformPoint", (Transform t, Vector3 p) => t.TransformPoint(p))
            .Method("InverseTransformPoint", (Transform t, Vector3 p) => t.InverseTransformPoint(p))
            .Method("TransformDirection", (Transform t, Vector3 d) => t.TransformDirection(d))
            .Method("InverseTransformDirection", (Transform t, Vector3 d) => t.InverseTransformDirection(d))
            .Method("SetPositionAndRotation", (Transform t, Vector3 p, Quaternion r) => t.SetPositionAndRotation(p, r));
        // Expose runs after the class registration and uses the same type and name, so the two
        // calls must be kept in step.
        ScriptTypes.Expose<Transform>(lua, "Transform");
    }
}
