/*
 * Turns a clip binding into a write of one float on a component. Target resolves the path and
 * component type below a root, and Set then writes either one axis of a transform vector or a
 * member found by name. Member setters are looked up through EngineTypes once per type and name
 * and kept in a static dictionary shared by all callers.
 */
using System.Numerics;
using Ashgrove.Engine.Tables;

namespace Ashgrove.Engine.Rendering;

/// <summary>Finds and writes the float that a clip's curve drives.</summary>
internal static class AnimatedProperty
{
    // Setters of component members by type and name; found once, used every frame.
    private static readonly Dictionary<(Type, string), Action<Component, float>?> Setters = new();

    internal static bool IsTransformProperty(string property)
    {
        // The last dot must sit just before a one-letter axis: "localScale.x" has 12 characters
        // and its dot at index 10.
        int dot = property.LastIndexOf('.');
        if (dot < 0 || dot != property.Length - 2 || property[^1] is not ('x' or 'y' or 'z')) return false;
        return property.AsSpan(0, dot) is "localPosition" or "localEulerAngles" or "localScale";
    }

    /// <summary>The object a binding's path names under <paramref name="root"/>; null when there is none.</summary>
    internal static Component? Target(Transform root, AnimationClip.Binding b)
    {
        var t = b.Path.Length == 0 ? root : root.Find(b.Path);
        if (t == null) return null;
        return b.Type == typeof(Transform) ? t : t.gameObject.GetComponent(b.Type);
    }

    internal static void Set(Transform root, AnimationClip.Binding b, float value)
    {
        if (Target(root, b) is { } target) Set(target, b.Property, value);
    }

    internal static void Set(Component target, string property, float value)
    {
        if (target is Transform t && IsTransformProperty(property))
        {
            // Maps 'x', 'y', 'z' to 0, 1, 2; the check above admits no other last letter.
            int axis = property[^1] - 'x';
            switch (property[0..^2])
            {
                case "localPosition":
                    t.localPosition = With(t.localPosition, axis, value);
                    break;
                case "localEulerAngles":
                    t.localEulerAngles = With(t.localEulerAngles, axis, value);
                    break;
                // Only localScale can reach this case, because IsTransformProperty accepts just
                // three names.
                default:
                    t.localScale = With(t.localScale, axis, value);
                    break;
            }
            return;
        }
        var type = target.GetType();
        if (!Setters.TryGetValue((type, property), out var setter))
        {
            setter = Find(type, property);
            // A failed lookup is stored as null too, so the search and its warning happen once per
            // type and name, not every frame.
            Setters[(type, property)] = setter;
            if (setter == null) Log.Warning($"Animation: {type.Name} has no float '{property}' to animate");
        }
        setter?.Invoke(target, value);
    }

    private static Vector3 With(Vector3 v, int axis, float value)
    {
        if (axis == 0) v.X = value;
        else if (axis == 1) v.Y = value;
        else v.Z = value;
        return v;
    }

    // A float property first, then a float field, of the class or one of its bases.
    private static Action<Component, float>? Find(Type type, string name)
    {
        foreach (bool property in new[] { true, false })
        {
            // Walks from the concrete class up to its bases, so a member of the derived class wins
            // over one of the same name and kind below it.
            for (var t = type; t != null && t != typeof(object); t = t.BaseType)
            {
                var f = EngineTypes.Find(t)?.Floats.FirstOrDefault(m => m.IsProperty == property && m.Name == name);
                if (f != null) return (c, v) => f.Set(c, v);
            }
        }
        return null;
    }
}
